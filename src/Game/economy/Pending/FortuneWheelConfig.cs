namespace Client.Scripts.Korvath.Configs;

/// <summary>The fortune wheel's slots ("fortune_wheel_config", simple mapping), kept as read until the wheel work gives them their records.</summary>
public sealed class FortuneWheelConfig : RawConfigTable
{
    public const string Key = "fortune_wheel_config";

    public FortuneWheelConfig()
        : this(RemoteConfigWrapper.FortuneWheelConfig)
    {
    }

    public FortuneWheelConfig(string? json)
        : base(json, nameof(FortuneWheelConfig), Key, RawConfigShape.Object)
    {
    }
}
