using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.AnalyticsLogWrappers;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>What started an activation pass.</summary>
public enum OfferTrigger
{
    OpenPortalBox = 0,
    TutorialStep = 1,
    BankClosed = 2,
    LibraryClosed = 3,
    RouletteClosed = 4,
    ChestClosed = 5,
    TimeskipClosed = 6,
    HeroesClosed = 7,
    CheckInterval = 8,
    Idle = 9,
    InterstitialClosed = 10,
    CageDestroyed = 11,
    HeroLevelup = 12,
    HeroSummoned = 13,
    HeroActiveAbilityUse = 14,
}

/// <summary>What a trigger did with an offer whose conditions held.</summary>
public enum OfferTriggerResult
{
    Queue = 0,
    FailedDelay = 1,
}

public enum OfferExpiredReason
{
    Time = 0,
    SoldOut = 1,
}

public enum OfferWeightChangeReason
{
    Buy = 0,
    Timeout = 1,
}

/// <summary>
/// Builds the payloads of the offer events: one base record that describes the offer as the player saw it, and the
/// event records derived from it. No state of its own.
/// </summary>
public sealed class OffersAnalyticsManager
{
    private readonly OffersService _service;

    public OffersAnalyticsManager(OffersService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <summary>The offer's id and cohort joined by "_" (starter_pack in cohort 2: starter_pack_2).</summary>
    public static string GetAnalyticsOfferId(string? offerId, int cohort) => offerId + "_" + cohort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GetTriggerName(OfferTrigger trigger, int tutorStep) => trigger switch
    {
        OfferTrigger.OpenPortalBox => "open_portal_box",
        OfferTrigger.TutorialStep => "tutorial_step_" + tutorStep.ToString(System.Globalization.CultureInfo.InvariantCulture),
        OfferTrigger.BankClosed => "bank_closed",
        OfferTrigger.LibraryClosed => "library_closed",
        OfferTrigger.RouletteClosed => "roulette_closed",
        OfferTrigger.ChestClosed => "chest_closed",
        OfferTrigger.TimeskipClosed => "timeskip_closed",
        OfferTrigger.HeroesClosed => "heroes_closed",
        OfferTrigger.CheckInterval => "check_interval",
        OfferTrigger.Idle => "idle",
        OfferTrigger.InterstitialClosed => "interstitial_closed",
        OfferTrigger.CageDestroyed => "hero_rescue",
        OfferTrigger.HeroLevelup => "hero_levelup",
        OfferTrigger.HeroSummoned => "hero_summon",
        OfferTrigger.HeroActiveAbilityUse => "hero_active",
        _ => throw new ArgumentOutOfRangeException(nameof(trigger), trigger, null),
    };

    public static string GetTriggerResultName(OfferTriggerResult triggerResult) => triggerResult switch
    {
        OfferTriggerResult.Queue => "queue",
        OfferTriggerResult.FailedDelay => "failed_delay",
        _ => throw new ArgumentOutOfRangeException(nameof(triggerResult), triggerResult, null),
    };

    public static string GetExpiredReasonName(OfferExpiredReason expiredReason) => expiredReason switch
    {
        OfferExpiredReason.Time => "time",
        OfferExpiredReason.SoldOut => "sold_out",
        _ => throw new ArgumentOutOfRangeException(nameof(expiredReason), expiredReason, null),
    };

    public static string GetWeightChangeReasonName(OfferWeightChangeReason weightChangeReason) => weightChangeReason switch
    {
        OfferWeightChangeReason.Buy => "buy",
        OfferWeightChangeReason.Timeout => "timeout",
        _ => throw new ArgumentOutOfRangeException(nameof(weightChangeReason), weightChangeReason, null),
    };

    /// <summary>The base record of the offer in the variant of the cohort; an unknown offer gives an empty record.</summary>
    public OfferExtraData GetOfferAnalyticsData(string offerId, int cohort, string currency)
    {
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(offerId);
        OffersDataManager manager = _service.DataManager;
        bool weights = Data.Configs.OfferConfig?.Data?.OfferWeightEnable == true;
        CohortRewards? variant = offer?.TryGetCohortRewards(cohort);
        string price = variant == null ? string.Empty : StorePlatform.Store?.Get(variant.ProductId)?.PriceText ?? string.Empty;
        int accessTime = offer?.AccessTime ?? 0;
        int weight = weights ? OffersDataManager.GetOfferWeight(offerId) : manager.GetOfferQueueOrder(offerId);
        return new OfferExtraData(
            GetAnalyticsOfferId(offerId, cohort), accessTime, offer?.AvailableCount ?? 0, 1, accessTime > 0 ? 1 : 0,
            offer == null ? 0 : manager.GetActiveOffersCount(offer.OnScreenGroup), currency, price,
            offer == null ? new Dictionary<string, int>() : GetOfferAnalyticsContent(offer, cohort), offer?.ShowOnStart == true ? 1 : 0, weight,
            new List<string>(Data.Meta.Offers.AnalyticsActiveOfferIds.Value), weights ? 1 : 0, GetOfferXp(variant));
    }

    public OfferConditionsExtraData GetOfferAnalyticsDataWithConditions(string offerId, int cohort, string currency) =>
        new(GetOfferAnalyticsData(offerId, cohort, currency), _service.DataManager.GetOfferAnalyticsConditions(offerId),
            _service.DataManager.GetOfferAnalyticsIsRepeatability(offerId) ? 1 : 0);

    public OfferBuyExtraData GetOfferAnalyticsData(string offerId, int cohort, string source, string currency, string? price)
    {
        OfferConditionsExtraData record = GetOfferAnalyticsDataWithConditions(offerId, cohort, currency);
        if (!string.IsNullOrEmpty(price))
        {
            record.Price = price;
        }

        return new OfferBuyExtraData(record, source);
    }

    public OfferExpiredExtraData GetOfferAnalyticsData(string offerId, int cohort, string currency, OfferExpiredReason reason) =>
        new(GetOfferAnalyticsDataWithConditions(offerId, cohort, currency), GetExpiredReasonName(reason));

    public OfferWeightChangeExtraData GetOfferAnalyticsData(string offerId, int cohort, string currency, OfferWeightChangeReason weightChangeReason, int weightDelta) =>
        new(GetOfferAnalyticsData(offerId, cohort, currency), GetWeightChangeReasonName(weightChangeReason), weightDelta);

    public OfferTriggeredExtraData GetOfferAnalyticsData(
        string offerId, int cohort, string currency, OfferTrigger trigger, int showDelay, OfferTriggerResult triggerResult, int tutorialStep) =>
        new(GetOfferAnalyticsData(offerId, cohort, currency), GetTriggerName(trigger, tutorialStep), showDelay, GetTriggerResultName(triggerResult));

    /// <summary>Reward analytics name to amount over the variant, in order; a name met twice holds the sum.</summary>
    public Dictionary<string, int> GetOfferAnalyticsContent(OfferItemData offerItemData, int cohort)
    {
        var content = new Dictionary<string, int>(StringComparer.Ordinal);
        CohortRewards? variant = offerItemData.TryGetCohortRewards(cohort);
        if (variant == null)
        {
            ErrorLog.Write("OffersService.GetOfferContent: cohortRewards (cohort=" + cohort + ") is NULL!");
            return content;
        }

        Dictionary<OfferRewardType, BaseRewardAnalyticsWrapper> wrappers = _service.Deactivator.RewardAnalyticsWrappers ?? BaseRewardAnalyticsWrapper.CreateAll();
        foreach (BaseReward? reward in variant.Rewards ?? new List<BaseReward?>())
        {
            if (reward == null || !wrappers.TryGetValue(reward.RewardType, out BaseRewardAnalyticsWrapper? wrapper))
            {
                continue;
            }

            string name = wrapper.GetAnalyticsName(reward);
            content[name] = content.TryGetValue(name, out int before) ? before + wrapper.GetAmount(reward) : wrapper.GetAmount(reward);
        }

        return content;
    }

    /// <summary>The amount of the variant's first hero-experience reward, 0 when none.</summary>
    public static int GetOfferXp(CohortRewards? cohortRewards)
    {
        if (cohortRewards?.Rewards == null)
        {
            return 0;
        }

        foreach (BaseReward? reward in cohortRewards.Rewards)
        {
            if (reward is HeroExperienceOfferReward)
            {
                return reward.Amount;
            }
        }

        return 0;
    }
}
