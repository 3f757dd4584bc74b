using Client.Scripts.Tools.Services;
namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The fortune wheel's slots ("fortune_wheel_config"), sorted by <c>Id</c> once at load: a slot's place in that order
/// is its index everywhere, and cell i of the wheel shows slot i. The wheel has eight cells, so any other number of
/// slots is logged and the table is not ready: the wheel then offers no spin and draws no prize.
/// </summary>
public sealed class FortuneWheelConfig : RawConfigTable
{
    public const string Key = "fortune_wheel_config";

    /// <summary>The number of prize cells on the wheel.</summary>
    public const int SlotCount = 8;

    public FortuneWheelConfig()
        : this(RemoteConfigWrapper.FortuneWheelConfig)
    {
    }

    public FortuneWheelConfig(string? json)
        : base(json, nameof(FortuneWheelConfig), Key, RawConfigShape.Object)
    {
        FortuneWheelConfigData data;
        try
        {
            data = RawData?.ToObject<FortuneWheelConfigData>() ?? new FortuneWheelConfigData();
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ConfigJson.LogCannotParse(nameof(FortuneWheelConfig), Key, e.Message);
            data = new FortuneWheelConfigData();
        }

        List<FortuneWheelSlot> slots = (data.Slots ?? new List<FortuneWheelSlot>()).Where(static s => s != null).ToList();
        data.Slots = slots.OrderBy(static s => s.Id).ToList();
        Data = data;
        SpinWeights = data.Slots.Select(static s => s.SpinWeight).ToArray();
        FreeSpinWeights = data.Slots.Select(static s => s.FreeSpinWeight).ToArray();
        TotalSpinWeight = SpinWeights.Sum(static w => (long)w);
        TotalFreeSpinWeight = FreeSpinWeights.Sum(static w => (long)w);
        IsReady = data.Slots.Count == SlotCount;
        if (!IsReady)
        {
            ErrorLog.Write(nameof(FortuneWheelConfig) + ": " + Key + " holds " + data.Slots.Count + " slots, the wheel needs " + SlotCount
                + "; the wheel stays closed");
        }
    }

    public FortuneWheelConfigData Data { get; }

    /// <summary>The ad-spin weights in slot order.</summary>
    public int[] SpinWeights { get; }

    /// <summary>The free-spin weights in slot order.</summary>
    public int[] FreeSpinWeights { get; }

    public long TotalSpinWeight { get; }

    public long TotalFreeSpinWeight { get; }

    /// <summary>True when the table holds exactly one slot per cell.</summary>
    public bool IsReady { get; }
}

public sealed class FortuneWheelConfigData
{
    public List<FortuneWheelSlot> Slots = new();
}
