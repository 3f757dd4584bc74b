using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.GameHelpers.Convertors;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs.OffersConfig;

/// <summary>
/// The offers table, from "offers_config", read with the condition and reward converters (each entry's class chosen
/// by its "ConditionType" or "RewardType"). Offers whose id would break the stored offer texts are refused here.
/// </summary>
public sealed class OfferConfig
{
    public const string Key = "offers_config";

    /// <summary>The separators of the stored offer texts; an id holding one of them could not be read back.</summary>
    public static readonly char[] ForbiddenIdCharacters = [';', ':', '#', '@', ','];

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
            data.Items.RemoveAll(static item => !IsUsable(item));
            foreach (OfferItemData item in data.Items)
            {
                LogNullElements(item);
            }

            Data = data;
        }
    }

    /// <summary>The root record; null when the text could not be read.</summary>
    public OffersConfigData? Data { get; }

    /// <summary>The first offer with that id, or null.</summary>
    public OfferItemData? TryGetDataById(string? id)
    {
        if (Data == null || id == null)
        {
            return null;
        }

        List<OfferItemData> items = Data.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (string.Equals(items[i].Id, id, StringComparison.Ordinal))
            {
                return items[i];
            }
        }

        return null;
    }

    /// <summary>The first offer (in table order) with a variant sold as that product, or null.</summary>
    public OfferItemData? TryGetDataByProductId(string? productId)
    {
        if (Data == null || productId == null)
        {
            return null;
        }

        foreach (OfferItemData item in Data.Items)
        {
            if (item.Cohorts == null)
            {
                continue;
            }

            foreach (CohortRewards variant in item.Cohorts)
            {
                if (variant != null && string.Equals(variant.ProductId, productId, StringComparison.Ordinal))
                {
                    return item;
                }
            }
        }

        return null;
    }

    private static bool IsUsable(OfferItemData? item)
    {
        if (item == null)
        {
            ErrorLog.Write("OfferConfig: an empty offer entry is skipped");
            return false;
        }

        if (string.IsNullOrEmpty(item.Id) || item.Id.IndexOfAny(ForbiddenIdCharacters) >= 0)
        {
            ErrorLog.Write("OfferConfig: the offer id \"" + item.Id + "\" is empty or holds one of ; : # @ , and is refused");
            return false;
        }

        return true;
    }

    private static void LogNullElements(OfferItemData item)
    {
        int conditions = CountNulls(item.StartConditions) + CountNulls(item.RepeatabilityConditions);
        int rewards = 0;
        if (item.Cohorts != null)
        {
            item.Cohorts.RemoveAll(static c => c == null);
            foreach (CohortRewards variant in item.Cohorts)
            {
                rewards += variant.Rewards?.Count(static r => r == null) ?? 0;
            }
        }

        if (conditions > 0 || rewards > 0)
        {
            ErrorLog.Write("OfferConfig: the offer " + item.Id + " has " + conditions + " unreadable conditions and " + rewards + " unreadable rewards; they are skipped");
        }
    }

    private static int CountNulls(ConditionsContainer? container)
    {
        if (container == null)
        {
            return 0;
        }

        int count = container.AndConditions?.Count(static c => c == null) ?? 0;
        if (container.OrConditionGroups != null)
        {
            foreach (ConditionsGroup? group in container.OrConditionGroups)
            {
                count += group?.Conditions?.Count(static c => c == null) ?? 0;
            }
        }

        return count;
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

/// <summary>The offer ids and id prefixes the game knows by name.</summary>
public static class OffersIdConstants
{
    public const string NoAds = "no_ads";
    public const string DailyPack = "daily_pack";
    public const string StarterPack = "starter_pack";
    public const string CardPack = "card_pack";
    public const string HeroExp = "hero_exp";
    public const string HeroLevel = "hero_level";
}

/// <summary>One offer: its variants, its timing and the conditions of its first and later activations.</summary>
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

    // The passing conditions of the last check, reused so that a check allocates nothing; read at once by the caller.
    private readonly List<BaseCondition> _successConditions = new();

    /// <summary>A timed offer: it has an access time and is neither permanent nor one-time.</summary>
    public bool IsHasTimer => AccessTime > 0 && !AccessPermanent && !IsOneTimeOffer;

    /// <summary>The analytics place of every grant of this offer.</summary>
    public string AnalyticsOfferId => "offer_" + Id;

    /// <summary>The first variant of the cohort, or null.</summary>
    public CohortRewards? TryGetCohortRewards(int cohort)
    {
        if (Cohorts == null)
        {
            return null;
        }

        for (int i = 0; i < Cohorts.Count; i++)
        {
            if (Cohorts[i].CohortId == cohort)
            {
                return Cohorts[i];
            }
        }

        return null;
    }

    /// <summary>The type of the last main reward of the variant; crystals when it has none or the variant is missing.</summary>
    public OfferRewardType GetMainRewardType(int cohort)
    {
        CohortRewards? variant = VariantOrLog(cohort, nameof(GetMainRewardType));
        OfferRewardType type = OfferRewardType.Crystals;
        foreach (BaseReward reward in Rewards(variant))
        {
            if (reward.PriorityType == PriorityType.Main)
            {
                type = reward.RewardType;
            }
        }

        return type;
    }

    /// <summary>The types of the additional rewards of the variant, in order.</summary>
    public List<OfferRewardType> GetAdditionalRewardsTypes(int cohort)
    {
        var types = new List<OfferRewardType>();
        foreach (BaseReward reward in Rewards(VariantOrLog(cohort, nameof(GetAdditionalRewardsTypes))))
        {
            if (reward.PriorityType == PriorityType.Additional)
            {
                types.Add(reward.RewardType);
            }
        }

        return types;
    }

    /// <summary>The amount of the first reward of that type, 0 when none.</summary>
    public int GetRewardAmount(OfferRewardType rewardType, int cohort)
    {
        foreach (BaseReward reward in Rewards(VariantOrLog(cohort, nameof(GetRewardAmount))))
        {
            if (reward.RewardType == rewardType)
            {
                return reward.Amount;
            }
        }

        return 0;
    }

    /// <summary>The first reward of that type, or null.</summary>
    public BaseReward? GetRewardByType(OfferRewardType rewardType, int cohort)
    {
        foreach (BaseReward reward in Rewards(VariantOrLog(cohort, nameof(GetRewardByType))))
        {
            if (reward.RewardType == rewardType)
            {
                return reward;
            }
        }

        return null;
    }

    /// <summary>
    /// Grants the variant of the cohort after a completed purchase and records what it granted, name to amount, in
    /// the last purchase's content; a name granted twice records the sum.
    /// </summary>
    public void ApplyRewards(int cohort)
    {
        Dictionary<string, int> content = Data.Meta.Purchases.LastPurchaseContent;
        content.Clear();
        CohortRewards? variant = VariantOrLog(cohort, nameof(ApplyRewards));
        foreach (BaseReward reward in Rewards(variant))
        {
            reward.Award(this, cohort);
            string name = reward.GetRewardName();
            content[name] = content.TryGetValue(name, out int before) ? before + reward.Amount : reward.Amount;
        }
    }

    /// <summary>
    /// The start conditions hold; <paramref name="successConditions"/> are those that passed (a list reused by the
    /// next check of this offer).
    /// </summary>
    public bool CanActivate(out List<BaseCondition> successConditions, int cohort, bool isCheckEveryInterval, bool isCheckOnStart)
    {
        successConditions = _successConditions;
        successConditions.Clear();
        return StartConditions != null && IsContainerSuccess(StartConditions, successConditions, cohort, isCheckEveryInterval, isCheckOnStart);
    }

    /// <summary>The repeat conditions hold; a repeat needs at least one AND condition.</summary>
    public bool CanReactivate(out List<BaseCondition> successConditions, int currentCohort, bool isCheckEveryInterval, bool isCheckOnStart)
    {
        successConditions = _successConditions;
        successConditions.Clear();
        if (!Repeatability || RepeatabilityConditions == null || RepeatabilityConditions.AndConditions == null
            || RepeatabilityConditions.AndConditions.Count == 0)
        {
            return false;
        }

        return IsContainerSuccess(RepeatabilityConditions, successConditions, currentCohort, isCheckEveryInterval, isCheckOnStart);
    }

    /// <summary>
    /// One list: an empty or absent list passes only in an event check; otherwise every condition must pass, one that
    /// may not take part in this kind of check failing. Unreadable (null) elements are skipped.
    /// </summary>
    public bool IsSuccessConditions(List<BaseCondition?>? conditions, int cohort, bool isCheckEveryInterval, bool isCheckOnStart)
    {
        if (conditions == null || conditions.Count == 0)
        {
            return !isCheckEveryInterval && !isCheckOnStart;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            BaseCondition? condition = conditions[i];
            if (condition == null)
            {
                continue;
            }

            if (isCheckEveryInterval && !condition.CheckEveryInterval)
            {
                return false;
            }

            if (condition.CheckOnStart != isCheckOnStart)
            {
                return false;
            }

            if (!condition.Check(this, cohort))
            {
                return false;
            }
        }

        return true;
    }

    public void InitConditions() => ForEachCondition(c => c.Init(this));

    public void DeInitConditions() => ForEachCondition(static c => c.DeInit());

    private bool IsContainerSuccess(ConditionsContainer container, List<BaseCondition> success, int cohort, bool interval, bool onStart)
    {
        if (!IsSuccessConditions(container.AndConditions, cohort, interval, onStart))
        {
            return false;
        }

        AddPresent(container.AndConditions, success);
        if (container.OrConditionGroups == null)
        {
            return true;
        }

        // Absent groups mean no OR requirement; a present but empty array can never pass.
        foreach (ConditionsGroup? group in container.OrConditionGroups)
        {
            if (group != null && IsSuccessConditions(group.Conditions, cohort, interval, onStart))
            {
                AddPresent(group.Conditions, success);
                return true;
            }
        }

        return false;
    }

    private static void AddPresent(List<BaseCondition?>? conditions, List<BaseCondition> into)
    {
        if (conditions == null)
        {
            return;
        }

        foreach (BaseCondition? condition in conditions)
        {
            if (condition != null)
            {
                into.Add(condition);
            }
        }
    }

    private void ForEachCondition(Action<BaseCondition> action)
    {
        foreach (ConditionsContainer? container in new[] { StartConditions, RepeatabilityConditions })
        {
            if (container == null)
            {
                continue;
            }

            ForEach(container.AndConditions, action);
            if (container.OrConditionGroups != null)
            {
                foreach (ConditionsGroup? group in container.OrConditionGroups)
                {
                    ForEach(group?.Conditions, action);
                }
            }
        }
    }

    private static void ForEach(List<BaseCondition?>? conditions, Action<BaseCondition> action)
    {
        if (conditions == null)
        {
            return;
        }

        foreach (BaseCondition? condition in conditions)
        {
            if (condition != null)
            {
                action(condition);
            }
        }
    }

    private CohortRewards? VariantOrLog(int cohort, string caller)
    {
        CohortRewards? variant = TryGetCohortRewards(cohort);
        if (variant == null)
        {
            ErrorLog.Write("OfferItemData." + caller + ": cohortRewards (cohort=" + cohort + ") is NULL!");
        }

        return variant;
    }

    private static IEnumerable<BaseReward> Rewards(CohortRewards? variant)
    {
        if (variant?.Rewards == null)
        {
            yield break;
        }

        foreach (BaseReward? reward in variant.Rewards)
        {
            if (reward != null)
            {
                yield return reward;
            }
        }
    }
}

/// <summary>One spend cohort's variant of an offer.</summary>
public sealed class CohortRewards
{
    public int CohortId;
    public string ProductId = string.Empty;
    public List<BaseReward?>? Rewards;
}
