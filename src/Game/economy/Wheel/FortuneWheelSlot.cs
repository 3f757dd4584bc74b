using Client.Scripts.Tools.Services;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs;

/// <summary>What a fortune-wheel slot gives.</summary>
public enum FortuneWheelSlotType
{
    Unknown = 0,
    Gems = 1,
    Warrior = 2,
    Hammers = 3,
    Soft = 4,
    TimeSkipper = 5,
}

/// <summary>One slot of the fortune wheel's configuration.</summary>
public sealed class FortuneWheelSlot
{
    public int Id;

    /// <summary>The name of a <see cref="FortuneWheelSlotType"/> value, matched case-sensitively.</summary>
    public string Type = string.Empty;

    /// <summary>The amount: crystals, warrior levels above the shop's level, hammers, gold factor or time-skip minutes.</summary>
    public int Value1;

    /// <summary>Only for <see cref="FortuneWheelSlotType.Soft"/>: the seconds of passive income one unit of <see cref="Value1"/> is worth.</summary>
    public int Value2;

    public int SpinWeight;

    public int FreeSpinWeight;

    [JsonIgnore]
    private FortuneWheelSlotType? _slotType;

    /// <summary>
    /// The slot's type, parsed on first use and kept; a name outside the enumeration logs an error and reads as
    /// <see cref="FortuneWheelSlotType.Unknown"/> (parsed again next time).
    /// </summary>
    [JsonIgnore]
    public FortuneWheelSlotType SlotType
    {
        get
        {
            if (_slotType is { } known)
            {
                return known;
            }

            if (Enum.TryParse(Type, ignoreCase: false, out FortuneWheelSlotType type) && Enum.IsDefined(type) && !int.TryParse(Type, out _))
            {
                _slotType = type;
                return type;
            }

            ErrorLog.Write("Invalid Fortune Wheel slot type: " + Type);
            return FortuneWheelSlotType.Unknown;
        }
    }
}
