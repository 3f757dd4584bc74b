using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector;

/// <summary>
/// Chooses the next HUD bonus and keeps the bookkeeping that shapes later choices: price kinds rotate through a
/// stored queue, and within a kind the rows that make sense now, are unlocked, not resting and not just shown compete
/// by a stored weight. Built anew for every battle world.
/// </summary>
public sealed class HudBonusRewardSelector
{
    private readonly BaseRewardSelectorLogic _logic;
    private readonly Dictionary<HudBonusRewardConfig, HudBonusRewardOptionItem?> _optionItems = new();

    public HudBonusRewardSelector(EcsWorld world)
    {
        bool refill = Data.Configs.HudBonusConfig?.ConfigData?.IsRefillRewards ?? false;
        _logic = refill ? new RefillingRewardsSelectorLogic(world) : new SkipSourceTypeSelectorLogic(world);
    }

    public BaseRewardSelectorLogic Logic => _logic;

    private static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>The next reward to offer, or null when nothing is available.</summary>
    public HudBonusRewardItem? TryCreateReward()
    {
        List<HudBonusRewardConfig>? candidates = _logic.TryGetAvailableRewards();
        if (candidates == null || candidates.Count == 0)
        {
            return null;
        }

        HudBonusRewardConfig best = candidates[0];
        int bestWeight = Meta.RewardsWeight.GetWeight(best.Id);
        for (int i = 1; i < candidates.Count; i++)
        {
            int weight = Meta.RewardsWeight.GetWeight(candidates[i].Id);
            if (weight > bestWeight)
            {
                best = candidates[i];
                bestWeight = weight;
            }
        }

        return TryCreateReward(best);
    }

    /// <summary>An item for the row without any test; null for no row.</summary>
    public HudBonusRewardItem? TryCreateReward(HudBonusRewardConfig? rewardConfig)
    {
        if (rewardConfig == null)
        {
            return null;
        }

        HudBonusRewardOptionItem? option = GetBonusRewardOptionItem(rewardConfig);
        return option == null ? null : new HudBonusRewardItem(rewardConfig.Id, option.Logic.GetRewardValue(rewardConfig.Parameters));
    }

    public HudBonusRewardItem? TryCreateReward(string rewardId) => TryCreateReward(_logic.TryGetAvailableRewardConfig(rewardId));

    public HudBonusRewardItem? TryCreateReward(RewardType rewardType, int option) => TryCreateReward(_logic.TryGetAvailableRewardConfig(rewardType, option));

    public HudBonusRewardItem? TryForceCreateReward(string rewardId)
    {
        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardId);
        if (row == null)
        {
            ErrorLog.Write("TryForceCreateReward: hudBonusRewardConfig is NULL! bonusRewardId=" + rewardId);
            return null;
        }

        return TryCreateReward(row);
    }

    /// <summary>The option item of a row, cached per row.</summary>
    public HudBonusRewardOptionItem? GetBonusRewardOptionItem(HudBonusRewardConfig? rewardConfig)
    {
        if (rewardConfig == null)
        {
            ErrorLog.Write("GetBonusRewardOptionItem: bonusRewardConfig is NULL!");
            return null;
        }

        if (!_optionItems.TryGetValue(rewardConfig, out HudBonusRewardOptionItem? item))
        {
            item = _logic.FindOptionItem(rewardConfig.RewardType, rewardConfig.Option);
            _optionItems[rewardConfig] = item;
        }

        return item;
    }

    public void HandleAcceptCurrentHudBonusReward(string rewardId, LargeNumber value)
    {
        Service.AnalyticsService.SendHudBonusPurchased();
        HandleAcceptCurrentBonusReward(rewardId, value);
    }

    public void HandleRefuseCurrentHudBonus(string rewardId, LargeNumber value)
    {
        Service.AnalyticsService.SendHudBonusExpired();
        HandleRefuseCurrentBonus(rewardId, value);
    }

    public void HandleAcceptCurrentPortalBonusReward(string rewardId, LargeNumber value)
    {
        Service.AnalyticsService.SendPortalBonusPurchased();
        HandleAcceptCurrentBonusReward(rewardId, value);
    }

    public void HandleRefuseCurrentPortalBonus(string rewardId, LargeNumber value)
    {
        Service.AnalyticsService.SendPortalBonusExpired();
        HandleRefuseCurrentBonus(rewardId, value);
    }

    /// <summary>Empties the held list of rests; the stored text changes with the next rest written.</summary>
    public static void ResetRewardCooldowns() => Meta.RewardsCooldown.Clear();

    private static void HandleAcceptCurrentBonusReward(string rewardId, LargeNumber value)
    {
        if (!RecordChoice(rewardId, value, accepted: true, out HudBonusRewardConfig? row, out SourceType kind))
        {
            return;
        }

        AdditionalBonusCooldown? limit = row.ShowLimitAdditionalBonusCooldown;
        if (limit != null && limit.Count > 0)
        {
            TryRest(Meta.AcceptedForCooldownRewardsList, rewardId, limit);
        }

        AdaptiveQueueSourceInfo? info = AdaptiveInfo(kind);
        if (info != null && info.Interest > 0 && CountOf(Meta.AcceptedForQueueSourceTypesList.RealtimeValue, kind) >= info.Interest)
        {
            RemoveAllHeld(Meta.AcceptedForQueueSourceTypesList, kind);
            Meta.SourceTypeQueue.Insert(0, kind);
        }

        if (row.AdaptiveBalanceWeight > 0)
        {
            Meta.RewardsWeight.AddDelta(rewardId, row.AdaptiveBalanceWeight);
        }
    }

    private static void HandleRefuseCurrentBonus(string rewardId, LargeNumber value)
    {
        if (!RecordChoice(rewardId, value, accepted: false, out HudBonusRewardConfig? row, out SourceType kind))
        {
            return;
        }

        AdditionalBonusCooldown? noInterest = row.NoInterestAdditionalBonusCooldown;
        if (noInterest != null && noInterest.Count != 0)
        {
            TryRest(Meta.RefusedForCooldownRewardsList, rewardId, noInterest);
        }

        AdaptiveQueueSourceInfo? info = AdaptiveInfo(kind);
        if (info != null && info.Ignore > 0 && CountOf(Meta.RefusedForQueueSourceTypesList.RealtimeValue, kind) >= info.Ignore)
        {
            RemoveAllHeld(Meta.RefusedForQueueSourceTypesList, kind);
            if (CountOf(Meta.SourceTypeQueue.RealtimeValue, kind) > info.Default)
            {
                Meta.SourceTypeQueue.Remove(kind);
            }
        }

        if (row.AdaptiveBalanceWeight > 0)
        {
            Meta.RewardsWeight.AddDelta(rewardId, -row.AdaptiveBalanceWeight);
        }
    }

    /// <summary>
    /// The common first steps of a choice: the opposite lists forget the id and its price kind, and this choice's
    /// lists record them. False, with the opposite removal already done, for an id without a row.
    /// </summary>
    private static bool RecordChoice(string rewardId, LargeNumber value, bool accepted, [NotNullWhen(true)] out HudBonusRewardConfig? row, out SourceType kind)
    {
        kind = default;
        RemoveAllHeld(accepted ? Meta.RefusedForCooldownRewardsList : Meta.AcceptedForCooldownRewardsList, rewardId);
        row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardId);
        if (row == null)
        {
            // A refusal's fault goes to the platform log directly, as the choice's own bookkeeping is never logged.
            if (accepted)
            {
                ErrorLog.Write("HandleAcceptCurrentReward: Unknown bonus reward id: " + rewardId);
            }
            else
            {
                EngineLog.Error("HandleRefuseCurrentReward: Unknown bonus reward id: " + rewardId);
            }

            return false;
        }

        kind = KindOf(row, value);
        RemoveAllHeld(accepted ? Meta.RefusedForQueueSourceTypesList : Meta.AcceptedForQueueSourceTypesList, kind);
        (accepted ? Meta.AcceptedForCooldownRewardsList : Meta.RefusedForCooldownRewardsList).Add(rewardId);
        (accepted ? Meta.AcceptedForQueueSourceTypesList : Meta.RefusedForQueueSourceTypesList).Add([kind]);
        return true;
    }

    /// <summary>Once the list holds the id the rule's count of times, the list forgets it and the row rests.</summary>
    private static void TryRest(PlayerPrefsListString list, string rewardId, AdditionalBonusCooldown rule)
    {
        if (CountOf(list.RealtimeValue, rewardId) >= rule.Count)
        {
            RemoveAllHeld(list, rewardId);
            Meta.RewardsCooldown.Add(rewardId, Now.AddMinutes(rule.CooldownMinutes));
        }
    }

    private static AdaptiveQueueSourceInfo? AdaptiveInfo(SourceType kind)
    {
        AdaptiveQueue? adaptive = Data.Configs.HudBonusConfig?.ConfigData?.AdaptiveQueue;
        return adaptive is { Enabled: true } ? adaptive.GetSourceInfo(kind) : null;
    }

    private static SourceType KindOf(HudBonusRewardConfig row, LargeNumber value) =>
        Service.HudBonusService.GetPriceWrapper(row.Id, value)?.SourceType ?? BasePriceWrapper.ToPriceWrapper(row, value).SourceType;

    // "Held" removals change the list in memory; its stored text follows with the list's next write.
    private static void RemoveAllHeld(PlayerPrefsListString list, string id) => list.RealtimeValue.RemoveAll(e => string.Equals(e, id, StringComparison.Ordinal));

    private static void RemoveAllHeld(PlayerPrefsSourceTypePool list, SourceType kind) => list.RealtimeValue.RemoveAll(e => e == kind);

    private static int CountOf<T>(List<T> list, T item)
    {
        int count = 0;
        foreach (T entry in list)
        {
            if (EqualityComparer<T>.Default.Equals(entry, item))
            {
                count++;
            }
        }

        return count;
    }

    private static DateTime Now => TimestampService.Resolve(nameof(HudBonusRewardSelector)).GetSimulationTimestamp();
}

/// <summary>
/// The shared part of the two selector logics: the option items of the table, the row tests, the price-kind pass and
/// the rest filter.
/// </summary>
public abstract class BaseRewardSelectorLogic
{
    private readonly List<HudBonusRewardOptionItem> _optionItems = [];

    protected BaseRewardSelectorLogic(EcsWorld world)
    {
        List<HudBonusRewardConfig>? rows = Data.Configs.HudBonusConfig?.RewardsData?.Rewards;
        if (rows == null)
        {
            return;
        }

        foreach (HudBonusRewardConfig row in rows)
        {
            if (FindOptionItem(row.RewardType, row.Option) != null)
            {
                continue;
            }

            BaseOptionLogic? logic = BaseOptionLogic.Create(row.RewardType, row.Option, world);
            if (logic != null)
            {
                _optionItems.Add(new HudBonusRewardOptionItem(row.RewardType, row.Option, logic));
            }
        }
    }

    public IReadOnlyList<HudBonusRewardOptionItem> OptionItems => _optionItems;

    protected static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>The candidate rows of the next price kind, or null.</summary>
    public abstract List<HudBonusRewardConfig>? TryGetAvailableRewards();

    public HudBonusRewardConfig? TryGetAvailableRewardConfig(string rewardId) =>
        TryGetAvailableRewardConfig(Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardId));

    public HudBonusRewardConfig? TryGetAvailableRewardConfig(RewardType rewardType, int option) =>
        TryGetAvailableRewardConfig(Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardType, option));

    /// <summary>The row when its level gate holds and its option logic finds it useful now; else null.</summary>
    public HudBonusRewardConfig? TryGetAvailableRewardConfig(HudBonusRewardConfig? rewardConfig)
    {
        if (rewardConfig == null || !IsUnlocked(rewardConfig) || !IsOptionAvailable(rewardConfig))
        {
            return null;
        }

        return rewardConfig;
    }

    /// <summary>The first option item of the pair; a pair without one is a configuration error.</summary>
    public HudBonusRewardOptionItem GetHudBonusRewardOptionItem(RewardType rewardType, int option) =>
        FindOptionItem(rewardType, option)
        ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Reward option doesn't exist: rewardType={0}, option={1}", rewardType, option), nameof(rewardType));

    internal HudBonusRewardOptionItem? FindOptionItem(RewardType rewardType, int option)
    {
        foreach (HudBonusRewardOptionItem item in _optionItems)
        {
            if (item.RewardType == rewardType && item.Option == option)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The repeat rule: a listed type (every type when there is no list) may not follow itself.</summary>
    public static bool IsRewardTypeAvailable(RewardType rewardType)
    {
        RewardType[]? prohibited = Data.Configs.HudBonusConfig?.ConfigData?.ProhibitRepeatRewardTypes;
        if (prohibited != null && Array.IndexOf(prohibited, rewardType) < 0)
        {
            return true;
        }

        return rewardType != Meta.LastOfferedRewardType;
    }

    /// <summary>Refills the pass of price kinds from the queue when it is empty, after the spend-cohort check.</summary>
    protected static void TryInitCurrentSourceTypePool()
    {
        if (Meta.CurrentSourceTypePool.Count != 0)
        {
            return;
        }

        AdaptiveQueue? adaptive = Data.Configs.HudBonusConfig?.ConfigData?.AdaptiveQueue;
        if (adaptive is { Enabled: true } && PurchasesCohortService.IsEnabled)
        {
            int cohort = PurchasesCohortService.CurrentCohort;
            if (cohort > Meta.LastMaxCohort.Value)
            {
                TryRemoveSourceTypeFromQueue(SourceType.Ads, adaptive.CohortLevelUp * (cohort - Meta.LastMaxCohort.Value));
                Meta.LastMaxCohort.Value = cohort;
            }
        }

        Meta.CurrentSourceTypePool.Add(Meta.SourceTypeQueue);
    }

    /// <summary>Takes up to <paramref name="count"/> entries of a kind out of the queue, never below the kind's default.</summary>
    protected static void TryRemoveSourceTypeFromQueue(SourceType sourceType, int count)
    {
        AdaptiveQueue? adaptive = Data.Configs.HudBonusConfig?.ConfigData?.AdaptiveQueue;
        if (adaptive is not { Enabled: true })
        {
            return;
        }

        AdaptiveQueueSourceInfo info = adaptive.GetSourceInfo(sourceType)
            ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "No sourceInfo found for sourceType: {0}", sourceType), nameof(sourceType));
        int present = 0;
        foreach (SourceType entry in Meta.SourceTypeQueue.RealtimeValue)
        {
            if (entry == sourceType)
            {
                present++;
            }
        }

        if (present - count < info.Default)
        {
            if (present == info.Default)
            {
                return;
            }

            count = present - info.Default;
        }

        for (int i = 0; i < count; i++)
        {
            Meta.SourceTypeQueue.Remove(sourceType);
        }
    }

    /// <summary>Takes the next kind from the pass, passing over ignored ones; with an empty pass the kind is ads and there are no rows.</summary>
    protected List<HudBonusRewardConfig>? TryGetNextAvailableRewards(HashSet<SourceType>? ignore, out SourceType kind)
    {
        kind = SourceType.Ads;
        PlayerPrefsSourceTypePool pool = Meta.CurrentSourceTypePool;
        if (pool.Count == 0)
        {
            return null;
        }

        do
        {
            kind = pool.RealtimeValue[0];
            pool.Remove(kind);
        }
        while (ignore != null && ignore.Contains(kind) && pool.Count > 0);

        return TryGetAvailableRewardsBySourceType(ignore, kind);
    }

    /// <summary>The rows of a kind that pass the repeat rule, their option logic and their level gate, then the rest filter.</summary>
    protected List<HudBonusRewardConfig>? TryGetAvailableRewardsBySourceType(HashSet<SourceType>? ignore, SourceType kind)
    {
        if (ignore != null && ignore.Contains(kind) && Meta.CurrentSourceTypePool.Count == 0)
        {
            return null;
        }

        List<HudBonusRewardConfig>? rows = Data.Configs.HudBonusConfig?.RewardsData?.Rewards;
        if (rows == null)
        {
            return null;
        }

        List<HudBonusRewardConfig>? passed = null;
        foreach (HudBonusRewardConfig row in rows)
        {
            if (row.SourceType == kind && IsRewardTypeAvailable(row.RewardType) && IsOptionAvailable(row) && IsUnlocked(row))
            {
                (passed ??= []).Add(row);
            }
        }

        if (passed == null)
        {
            return null;
        }

        List<HudBonusRewardConfig> available = GetAvailableRewards(passed);
        return available.Count == 0 ? null : available;
    }

    /// <summary>Empties the kind's list of shown ids; true when the kind had an entry.</summary>
    protected static bool TryClearPrevIds(SourceType kind)
    {
        HudBonusSourceTypePrevId? entry = Meta.SourceTypesPrevId.GetHudBonusSourceTypePrevIdData(kind);
        if (entry == null)
        {
            return false;
        }

        Meta.SourceTypesPrevId.ClearPrevIds(entry);
        return true;
    }

    /// <summary>Drops the last shown row, the rows shown in this cycle and resting rows; a cycle that covers every row starts over.</summary>
    private static List<HudBonusRewardConfig> GetAvailableRewards(List<HudBonusRewardConfig> rows)
    {
        HudBonusSourceTypePrevId? entry = Meta.SourceTypesPrevId.GetHudBonusSourceTypePrevIdData(rows[0].SourceType);
        if (entry != null && entry.PrevIds.Count >= rows.Count)
        {
            Meta.SourceTypesPrevId.ClearPrevIds(entry);
        }

        string prev = Meta.PrevRewardId.Value;
        DateTime now = TimestampService.Resolve(nameof(BaseRewardSelectorLogic)).GetSimulationTimestamp();
        var available = new List<HudBonusRewardConfig>(rows.Count);
        foreach (HudBonusRewardConfig row in rows)
        {
            if (string.Equals(row.Id, prev, StringComparison.Ordinal) || (entry != null && entry.PrevIds.Contains(row.Id)) || IsResting(row.Id, now))
            {
                continue;
            }

            available.Add(row);
        }

        return available;
    }

    private static bool IsResting(string id, DateTime now)
    {
        foreach (HudBonusRewardCooldown rest in Meta.RewardsCooldown.RealtimeValue)
        {
            if (string.Equals(rest.Id, id, StringComparison.Ordinal))
            {
                return rest.DateTime > now;
            }
        }

        return false;
    }

    private static bool IsUnlocked(HudBonusRewardConfig row)
    {
        int level = Data.Meta.CurrentLevel.Value;
        int gate = Service.Get<GatesService>().GetCurrentGateNumber();
        return row.LevelRequired < level || (row.LevelRequired == level && gate >= row.ChunkRequired);
    }

    // A row whose pair has no logic is a configuration fault: logged once per pair and counted as unavailable, so
    // one bad row cannot stop the start rule.
    private bool IsOptionAvailable(HudBonusRewardConfig row)
    {
        try
        {
            return GetHudBonusRewardOptionItem(row.RewardType, row.Option).Logic.IsRewardAvailable(row.Parameters);
        }
        catch (ArgumentException error)
        {
            if (_reported.Add((row.RewardType, row.Option)))
            {
                ErrorLog.Write(error.Message);
            }

            return false;
        }
    }

    private readonly HashSet<(RewardType, int)> _reported = [];
}

/// <summary>Refills the pass once when it runs dry, and starts a new cycle of a kind whose rows were all shown.</summary>
public sealed class RefillingRewardsSelectorLogic : BaseRewardSelectorLogic
{
    public RefillingRewardsSelectorLogic(EcsWorld world)
        : base(world)
    {
    }

    public override List<HudBonusRewardConfig>? TryGetAvailableRewards()
    {
        bool refilled = false;
        SafeRefill();
        List<HudBonusRewardConfig>? candidates;
        do
        {
            candidates = TryGetNextAvailableRewards(null, out SourceType kind);
            if (Meta.CurrentSourceTypePool.Count == 0 && !refilled)
            {
                SafeRefill();
                refilled = true;
            }

            if (candidates != null)
            {
                return candidates;
            }

            if (TryClearPrevIds(kind))
            {
                candidates = TryGetAvailableRewardsBySourceType(null, kind);
            }
        }
        while (candidates == null && Meta.CurrentSourceTypePool.Count > 0);

        return candidates;
    }

    internal static void SafeRefill()
    {
        try
        {
            TryInitCurrentSourceTypePool();
        }
        catch (ArgumentException error)
        {
            // A cohort rise with no ads entry in the queue settings: logged, the pass is filled without the cut.
            ErrorLog.Write(error.Message);
            if (Meta.CurrentSourceTypePool.Count == 0)
            {
                Meta.CurrentSourceTypePool.Add(Meta.SourceTypeQueue);
            }
        }
    }
}

/// <summary>Passes over every kind already tried in this attempt, refilling the pass at most once.</summary>
public sealed class SkipSourceTypeSelectorLogic : BaseRewardSelectorLogic
{
    public SkipSourceTypeSelectorLogic(EcsWorld world)
        : base(world)
    {
    }

    public override List<HudBonusRewardConfig>? TryGetAvailableRewards()
    {
        bool refilled = false;
        RefillingRewardsSelectorLogic.SafeRefill();
        var ignore = new HashSet<SourceType>();
        List<HudBonusRewardConfig>? candidates;
        do
        {
            candidates = TryGetNextAvailableRewards(ignore, out SourceType kind);
            ignore.Add(kind);
            if (Meta.CurrentSourceTypePool.Count == 0 && !refilled)
            {
                RefillingRewardsSelectorLogic.SafeRefill();
                refilled = true;
            }
        }
        while (candidates == null && Meta.CurrentSourceTypePool.Count > 0);

        return candidates;
    }
}
