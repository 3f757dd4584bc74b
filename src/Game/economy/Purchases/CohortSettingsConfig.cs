namespace Client.Scripts.Korvath.Configs;

/// <summary>The spend cohorts ("cohort_settings"), read field by field; a damaged text gives the disabled defaults.</summary>
public sealed class CohortSettingsConfig : RawConfigTable
{
    public const string Key = "cohort_settings";

    public CohortSettingsConfig()
        : this(RemoteConfigWrapper.CohortSettings)
    {
    }

    public CohortSettingsConfig(string? json)
        : base(json, nameof(CohortSettingsConfig), Key, RawConfigShape.Object)
    {
        try
        {
            Data = RawData?.ToObject<CohortSettingsData>() ?? new CohortSettingsData();
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            ConfigJson.LogCannotParse(nameof(CohortSettingsConfig), Key, e.Message);
            Data = new CohortSettingsData();
        }

        Data.Groups ??= new List<CohortGroupData>();
    }

    public CohortSettingsData Data { get; }
}

public sealed class CohortSettingsData
{
    /// <summary>Cohorts are computed only when this is exactly 1.</summary>
    public int Enabled;

    /// <summary>The window, in days.</summary>
    public int PaymentDays;

    /// <summary>Tested in order; the first holding the median gives the cohort.</summary>
    public List<CohortGroupData> Groups = new();
}

/// <summary>A cohort group: its number and its median range, <see cref="Min"/> inclusive, <see cref="Max"/> exclusive.</summary>
public sealed class CohortGroupData
{
    public int Index;
    public float Min;
    public float Max;
}
