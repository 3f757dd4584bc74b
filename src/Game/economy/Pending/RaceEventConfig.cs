namespace Client.Scripts.Korvath.Configs;

/// <summary>The race-event history settings ("race_event_config", general reader), kept as read until the race-event work gives them their records.</summary>
public sealed class RaceEventConfig : RawConfigTable
{
    public const string Key = "race_event_config";

    public RaceEventConfig()
        : this(RemoteConfigWrapper.RaceEventConfig)
    {
    }

    public RaceEventConfig(string? json)
        : base(json, nameof(RaceEventConfig), Key, RawConfigShape.Any)
    {
    }
}
