namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The one-time crystals offer ("offer_gems_one_time", general reader), read only while the offer is switched on
/// and kept as read until the offer work gives it its records; without data otherwise.
/// </summary>
public sealed class OfferGemsConfig : RawConfigTable
{
    public const string Key = "offer_gems_one_time";

    public OfferGemsConfig()
        : this(RemoteConfigWrapper.OfferGemsOneTimeActive)
    {
    }

    public OfferGemsConfig(bool enabled)
    {
        if (enabled)
        {
            Read(RemoteConfigWrapper.OfferGemsOneTime, nameof(OfferGemsConfig), Key, RawConfigShape.Any);
        }
    }

    public OfferGemsConfig(string? json)
        : base(json, nameof(OfferGemsConfig), Key, RawConfigShape.Any)
    {
    }
}
