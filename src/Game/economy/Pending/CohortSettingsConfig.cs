namespace Client.Scripts.Korvath.Configs;

/// <summary>The spend cohorts ("cohort_settings", simple mapping), kept as read until the purchase work gives them their records.</summary>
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
    }
}
