using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The race-event history settings ("race_event_config"); a damaged text gives the defaults (nothing kept beyond one day).</summary>
public sealed class RaceEventConfig : RawConfigTable
{
    public const string Key = "race_event_config";

    public RaceEventConfig()
        : this(RemoteConfigWrapper.RaceEventConfig)
    {
    }

    public RaceEventConfig(string? json)
        : base(json, nameof(RaceEventConfig), Key, RawConfigShape.Object)
    {
        try
        {
            Data = RawData?.ToObject<RaceEventConfigData>() ?? new RaceEventConfigData();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ConfigJson.LogCannotParse(nameof(RaceEventConfig), Key, e.Message);
            Data = new RaceEventConfigData();
        }

        Data.Hystory ??= new RaceEventHistoryConfig();
    }

    public RaceEventConfigData Data { get; }
}

public sealed class RaceEventConfigData
{
    [JsonProperty("history")]
    public RaceEventHistoryConfig Hystory = new();
}

public sealed class RaceEventHistoryConfig
{
    /// <summary>Days of history wanted before a player is grouped.</summary>
    [JsonProperty("cohort_min_days_count")]
    public int CohortMinDaysCount;

    /// <summary>Most days kept.</summary>
    [JsonProperty("cohort_max_days_count")]
    public int CohortMaxDaysCount;
}
