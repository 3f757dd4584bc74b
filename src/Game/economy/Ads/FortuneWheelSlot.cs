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

    /// <summary>The slot's type; <see cref="FortuneWheelSlotType.Unknown"/> for a name outside the enumeration.</summary>
    [JsonIgnore]
    public FortuneWheelSlotType SlotType =>
        Enum.TryParse(Type, ignoreCase: false, out FortuneWheelSlotType type) && Enum.IsDefined(type) && !int.TryParse(Type, out _) ? type : FortuneWheelSlotType.Unknown;
}
