using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.GameHelpers.Convertors;

namespace Client.Scripts.Korvath.Configs.OffersConfig;

/// <summary>
/// The offers table, from "offers_config", read with the condition and reward converters (each entry's class chosen
/// by its "ConditionType" or "RewardType"). Holds the records only; the offers work adds what they do.
/// </summary>
public sealed class OfferConfig
{
    public const string Key = "offers_config";

    public OfferConfig()
        : this(RemoteConfigWrapper.OffersConfig)
    {
    }

    public OfferConfig(string? json)
    {
        var reader = ConfigJson.CreateGeneralReader(new ConditionConverter(), new OfferRewardConverter());
        if (ConfigJson.TryReadGeneral(json, nameof(OfferConfig), Key, reader, out OffersConfigData? data))
        {
            data!.Items ??= new List<OfferItemData>();
            Data = data;
        }
    }

    /// <summary>The root record; null when the text could not be read.</summary>
    public OffersConfigData? Data { get; }

    /// <summary>The first offer with that id, or null.</summary>
    public OfferItemData? TryGetDataById(string id)
    {
        if (Data == null)
        {
            return null;
        }

        foreach (OfferItemData item in Data.Items)
        {
            if (item != null && string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }
}

/// <summary>The root of "offers_config".</summary>
public sealed class OffersConfigData
{
    public int ShowOnStartLimit;
    public int OnScreenLimitLeft;
    public int OnScreenLimitRight;
    public bool OfferWeightEnable;
    public List<OfferItemData> Items = new();
}

/// <summary>The screen side of an offer's button.</summary>
public enum ScreenGroup
{
    Left = 0,
    Right = 1,
}

/// <summary>One offer.</summary>
public sealed class OfferItemData
{
    public string Id = string.Empty;
    public string VisualId = string.Empty;
    public string LocalizationId = string.Empty;
    public List<CohortRewards>? Cohorts;
    public int AccessTime;
    public bool AccessPermanent;
    public bool IsOneTimeOffer;
    public int AvailableCount;
    public int OfferWeight = 10;
    public ConditionsContainer? StartConditions;
    public bool Repeatability;
    public ConditionsContainer? RepeatabilityConditions;
    public bool ShowOnStart;
    public int Value = 2;
    public int ShowDelaySec;
    public ScreenGroup OnScreenGroup;

    /// <summary>A timed offer: it has an access time and is neither permanent nor one-time.</summary>
    public bool IsHasTimer => AccessTime > 0 && !AccessPermanent && !IsOneTimeOffer;
}

/// <summary>One spend cohort's variant of an offer.</summary>
public sealed class CohortRewards
{
    public int CohortId;
    public string ProductId = string.Empty;
    public List<BaseReward?>? Rewards;
}
