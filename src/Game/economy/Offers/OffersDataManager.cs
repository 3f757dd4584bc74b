using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.AnalyticsLogWrappers;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The offers' run-time state: which offers are active (with cohort, expiry and purchase count), which wait in the
/// show queue or behind a show delay, how often each ended, was bought or skipped, each one's weight and the
/// conditions that activated it. Every change is written through to the store at once, as the texts described at
/// each loader; <see cref="Load"/> rebuilds the state from them at each level start.
/// </summary>
/// <remarks>Main thread only. A stored piece that does not parse is skipped and logged; the rest still loads.</remarks>
public sealed class OffersDataManager
{
    private const char EntrySeparator = ';';
    private const char ValueSeparator = ':';
    private const char ConditionSeparator = '#';
    private const char ConditionValueSeparator = '@';

    private static readonly ScreenGroup[] Groups = [ScreenGroup.Left, ScreenGroup.Right];

    /// <summary>The analytics wrapper of each condition kind; built by <see cref="Init"/>.</summary>
    public Dictionary<ConditionType, BaseConditionAnalyticsWrapper>? ConditionAnalyticsWrappers { get; private set; }

    /// <summary>The ids of the offers configured for each side; built by <see cref="Init"/>.</summary>
    public Dictionary<ScreenGroup, HashSet<string>>? CachedScreenGroups { get; private set; }

    private UiManager _ui = null!;
    private AnalyticsService _analytics = null!;

    private static Offers State => Data.Meta.Offers;

    private static OffersConfigData? Config => Data.Configs.OfferConfig?.Data;

    private static IReadOnlyList<OfferItemData> Items => (IReadOnlyList<OfferItemData>?)Config?.Items ?? Array.Empty<OfferItemData>();

    public void Init()
    {
        _ui = Service.Require<UiManager>(nameof(OffersDataManager));
        _analytics = Service.Require<AnalyticsService>(nameof(OffersDataManager));
        ConditionAnalyticsWrappers = BaseConditionAnalyticsWrapper.CreateAll();
        SetupData();
        CachingScreenGroups();
        foreach (OfferItemData offer in Items)
        {
            offer.InitConditions();
        }
    }

    public void DeInit()
    {
        ConditionAnalyticsWrappers = null;
        foreach (OfferItemData offer in Items)
        {
            offer.DeInitConditions();
        }

        CachedScreenGroups = null;
    }

    /// <summary>Every configured offer starts never shown and never used, then the stored state is loaded over it.</summary>
    public void SetupData()
    {
        foreach (OfferItemData offer in Items)
        {
            State.LastShownTime[offer.Id] = DateTime.MinValue;
            State.OfferUsesCount[offer.Id] = 0;
        }

        Load();
    }

    public void CachingScreenGroups()
    {
        CachedScreenGroups = new Dictionary<ScreenGroup, HashSet<string>>();
        foreach (ScreenGroup group in Groups)
        {
            CachedScreenGroups[group] = new HashSet<string>(StringComparer.Ordinal);
        }

        foreach (OfferItemData offer in Items)
        {
            if (!CachedScreenGroups.TryGetValue(offer.OnScreenGroup, out HashSet<string>? ids))
            {
                ids = new HashSet<string>(StringComparer.Ordinal);
                CachedScreenGroups[offer.OnScreenGroup] = ids;
            }

            ids.Add(offer.Id);
        }
    }

    /// <summary>Active offers, expiry times, purchase counts, last-shown times, use counts, the queue, analytics conditions.</summary>
    public void Load()
    {
        LoadActiveOffers();
        LoadExpirationTimes();
        LoadPurchaseCounts();
        LoadLastShownTimes();
        LoadUsesCounts();
        LoadWaitingQueue();
        LoadAnalyticsConditions();
    }

    /// <summary>Forgets every stored and loaded offer state (development tools).</summary>
    public void ClearData()
    {
        Offers state = State;
        PlayerPrefsBase[] values =
        [
            state.ActiveOffersString, state.ActiveOffersCohortString, state.ActiveOffersExpirationTimesString, state.ActiveOffersPurchaseString,
            state.OffersWaitingInQueue, state.LastShownOffersTimeString, state.OfferUsesCountString, state.SkippedOffers, state.BoughtOffers,
            state.OfferWeights, state.OfferDelays, state.DelayedOfferCohorts, state.QueueOfferCohorts, state.LastChunkTimeConditionChunkId,
            state.AnalyticsActiveOfferIds, state.AnalyticsOfferConditionsString, state.AnalyticsOfferIsRepeatability,
        ];
        foreach (PlayerPrefsBase value in values)
        {
            PlayerPrefs.DeleteKey(value.Key);
        }

        PlayerPrefs.Store.Save();
        foreach (PlayerPrefsBase value in values)
        {
            value.Refresh();
        }

        state.ActiveOffers.Clear();
        state.AnalyticsActiveOfferIds.Clear();
        state.ActiveOffersExpirationTimes.Clear();
        state.ActiveOfferPurchaseCount.Clear();
        state.LastShownTime.Clear();
        state.OfferUsesCount.Clear();
        state.ActivatedOffersCount.Clear();
        state.OffersAwaiting.Clear();
        state.AnalyticsOfferConditions.Clear();
    }

    // ---- Queries ----

    public bool IsActiveOffer(string offerId) => IsActive(offerId);

    /// <summary>True when an active offer has the id; no side effect.</summary>
    public static bool IsActive(string offerId) => FindActive(offerId) != null;

    public ActiveOfferData? TryGetActiveOfferData(string offerId) => FindActive(offerId);

    public int GetActiveOffersCount(ScreenGroup group) => State.ActivatedOffersCount.TryGetValue(GroupKey(group), out int count) ? count : 0;

    /// <summary>The number of offers a side may have active (and of icons it shows).</summary>
    public static int GetScreenOffersLimit(ScreenGroup group)
    {
        OffersConfigData? data = Config;
        if (data == null)
        {
            return 0;
        }

        return Math.Max(0, group == ScreenGroup.Right ? data.OnScreenLimitRight : data.OnScreenLimitLeft);
    }

    public bool IsAnyOfferActivated()
    {
        foreach (int count in State.ActivatedOffersCount.Values)
        {
            if (count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The expiry time, or the zero date when the offer has none.</summary>
    public static DateTime GetOfferExpirationTime(string offerId) =>
        State.ActiveOffersExpirationTimes.TryGetValue(offerId, out DateTime expiry) ? expiry : DateTime.MinValue;

    /// <summary>Expiry minus the simulation clock's now: negative when past, hugely negative without an expiry.</summary>
    public static TimeSpan GetOfferSecondsLeft(string offerId) =>
        GetOfferExpirationTime(offerId) - TimestampService.Resolve(nameof(OffersDataManager)).GetSimulationTimestamp();

    /// <summary>The time left as display text; a time that has run out (or none) shows as zero.</summary>
    public static string GetOfferLocalizedTimeLeft(string offerId)
    {
        TimeSpan left = GetOfferSecondsLeft(offerId);
        double seconds = left < TimeSpan.Zero ? 0d : Math.Ceiling(left.TotalSeconds);
        return Service.Get<TimeService>().SecondsToString(seconds);
    }

    /// <summary>The active offers in activation order, or by weight (heaviest first, ties in order) with weights enabled.</summary>
    public static List<ActiveOfferData> GetSortedActiveOffers()
    {
        var offers = new List<ActiveOfferData>(State.ActiveOffers);
        if (Config?.OfferWeightEnable == true)
        {
            offers = offers.OrderByDescending(o => GetOfferWeight(o.OfferId ?? string.Empty)).ToList();
        }

        return offers;
    }

    /// <summary>The stored weight; the configured starting weight is stored on first use.</summary>
    public static int GetOfferWeight(string offerId)
    {
        KeyIntData? entry = State.OfferWeights.TryGetData(offerId);
        if (entry != null)
        {
            return entry.Value;
        }

        int weight = Data.Configs.OfferConfig?.TryGetDataById(offerId)?.OfferWeight ?? 0;
        State.OfferWeights.Add(new KeyIntData { Key = offerId, Value = weight });
        return weight;
    }

    public Dictionary<string, int> GetOffersWeight(IEnumerable<string> offerIds) =>
        offerIds.Distinct(StringComparer.Ordinal).ToDictionary(id => id, GetOfferWeight, StringComparer.Ordinal);

    public Dictionary<string, int> GetOffersWeight(IEnumerable<ActiveOfferData> activeOffers) =>
        GetOffersWeight(activeOffers.Select(static o => o.OfferId ?? string.Empty));

    /// <summary>1-based place in the waiting queue, 0 when not waiting.</summary>
    public int GetOfferQueueOrder(string offerId) => State.OffersAwaiting.IndexOf(offerId) + 1;

    /// <summary>True when no waiting offer belongs to the side (an empty queue included): nothing to show there.</summary>
    public bool HasQueueOffers(ScreenGroup group)
    {
        List<string> waiting = State.OffersAwaiting;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (IsOfGroup(waiting[i], group))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The waiting ids of the side, in queue order.</summary>
    public List<string> GetQueueOffers(ScreenGroup group)
    {
        var ids = new List<string>();
        foreach (string id in State.OffersAwaiting)
        {
            if (IsOfGroup(id, group))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    public int GetQueueOfferCohort(string offerId)
    {
        KeyIntData? entry = State.QueueOfferCohorts.TryGetData(offerId);
        if (entry == null)
        {
            ErrorLog.Write("GetQueueOfferCohort keyIntData is NULL! offerId=" + offerId);
            return 0;
        }

        return entry.Value;
    }

    public bool IsDelayedOffer(string offerId) => State.OfferDelays.TryGetData(offerId) != null;

    /// <summary>The delayed offers in stored order, split into due (now or earlier) and not yet due.</summary>
    public void GetDelayedOffers(out List<KeyDateTimeData> available, out List<KeyDateTimeData> notAvailable)
    {
        available = new List<KeyDateTimeData>();
        notAvailable = new List<KeyDateTimeData>();
        DateTime now = Now();
        foreach (KeyDateTimeData entry in State.OfferDelays.Value)
        {
            (entry.Value > now ? notAvailable : available).Add(entry);
        }
    }

    public int GetDelayedOfferCohort(string offerId)
    {
        KeyIntData? entry = State.DelayedOfferCohorts.TryGetData(offerId);
        if (entry == null)
        {
            ErrorLog.Write("GetDelayedOfferCohort: keyIntData is NULL! offerId=" + offerId);
            return 0;
        }

        return entry.Value;
    }

    public Dictionary<string, DateTime> GetOffersDelay(IEnumerable<string> offerIds)
    {
        var delays = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        foreach (string id in offerIds)
        {
            KeyDateTimeData? entry = State.OfferDelays.TryGetData(id);
            if (entry != null)
            {
                delays[id] = entry.Value;
            }
        }

        return delays;
    }

    public bool HasReward(string offerId, int cohort) => Data.Configs.OfferConfig?.TryGetDataById(offerId)?.TryGetCohortRewards(cohort) != null;

    public bool IsAvailablePurchaseCount(string offerId)
    {
        int available = Data.Configs.OfferConfig?.TryGetDataById(offerId)?.AvailableCount ?? 0;
        return GetPurchaseCount(offerId) < available;
    }

    /// <summary>
    /// An offer ends by time only when it is not permanent, no offer popup of any offer is on screen, and its time
    /// has run out.
    /// </summary>
    public bool CanDeactivateOfferAutomatically(string offerId)
    {
        if (Data.Configs.OfferConfig?.TryGetDataById(offerId)?.AccessPermanent == true)
        {
            return false;
        }

        foreach (IPanelController shown in _ui.ShownScreensControllers)
        {
            if (shown is OfferPopup)
            {
                return false;
            }
        }

        return GetOfferSecondsLeft(offerId) <= TimeSpan.Zero;
    }

    /// <summary>The recorded activating conditions, each value read back as an int, a bool or else the text.</summary>
    public Dictionary<string, object?> GetOfferAnalyticsConditions(string offerId)
    {
        var conditions = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!State.AnalyticsOfferConditions.TryGetValue(offerId, out Dictionary<string, string>? recorded))
        {
            return conditions;
        }

        foreach (KeyValuePair<string, string> entry in recorded)
        {
            if (int.TryParse(entry.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                conditions[entry.Key] = number;
            }
            else if (entry.Value == "True" || entry.Value == "False")
            {
                conditions[entry.Key] = entry.Value == "True";
            }
            else
            {
                conditions[entry.Key] = entry.Value;
            }
        }

        return conditions;
    }

    public bool GetOfferAnalyticsIsRepeatability(string offerId) => State.AnalyticsOfferIsRepeatability.TryGetData(offerId)?.Value ?? false;

    // ---- Changes ----

    public void AddOfferToWaitingQueue(OfferTrigger trigger, string offerId, int cohort)
    {
        if (State.OffersAwaiting.Contains(offerId))
        {
            return;
        }

        State.OffersAwaiting.Add(offerId);
        State.QueueOfferCohorts.Add(new KeyIntData { Key = offerId, Value = cohort });
        _analytics.SendOfferTriggeredEvent(offerId, cohort, trigger, 0, OfferTriggerResult.Queue);
        SaveWaitingQueue();
    }

    public void RemoveOfferFromQueue(string offerId)
    {
        if (!State.OffersAwaiting.Remove(offerId))
        {
            ErrorLog.Write("RemoveOfferFromQueue -> offerId=" + offerId);
            return;
        }

        State.QueueOfferCohorts.TryRemove(offerId);
        SaveWaitingQueue();
    }

    public void AddDelayedOffer(string offerId, DateTime dueTime, int cohort)
    {
        State.OfferDelays.Add(new KeyDateTimeData { Key = offerId, Value = dueTime });
        State.DelayedOfferCohorts.Add(new KeyIntData { Key = offerId, Value = cohort });
    }

    public void RemoveDelayedOffer(IEnumerable<string> offerIds)
    {
        foreach (string id in offerIds)
        {
            State.OfferDelays.TryRemove(id);
            State.DelayedOfferCohorts.TryRemove(id);
        }
    }

    public void AddNewActiveOffer(ActiveOfferData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string id = data.OfferId ?? string.Empty;
        int accessTime = Data.Configs.OfferConfig?.TryGetDataById(id)?.AccessTime ?? 0;
        DateTime expiry = Now().AddSeconds(accessTime);
        IncreaseActivatedOffersCount(id);
        TryAddActiveOffer(data);
        State.ActiveOfferPurchaseCount[id] = 0;
        State.ActiveOffersExpirationTimes[id] = expiry;
        SaveActiveOffers();
        SavePurchaseCounts();
        SaveExpirationTimes();
    }

    public void IncreaseActivatedOffersCount(string offerId)
    {
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(offerId);
        if (offer == null)
        {
            ErrorLog.Write("IncreaseActivatedOffersCount offerItemData is NULL! offerId=" + offerId);
            return;
        }

        string key = GroupKey(offer.OnScreenGroup);
        State.ActivatedOffersCount[key] = (State.ActivatedOffersCount.TryGetValue(key, out int count) ? count : 0) + 1;
    }

    public void TryAddActiveOffer(ActiveOfferData data)
    {
        if (FindActive(data.OfferId ?? string.Empty) != null)
        {
            return;
        }

        State.ActiveOffers.Add(data);
        string analyticsId = OffersAnalyticsManager.GetAnalyticsOfferId(data.OfferId, data.Cohort);
        if (!State.AnalyticsActiveOfferIds.Value.Contains(analyticsId))
        {
            State.AnalyticsActiveOfferIds.Add(analyticsId);
        }

        SaveActiveOffers();
    }

    /// <summary>One more purchase or refusal of an active offer.</summary>
    public void HandleOfferPurchase(string offerId)
    {
        State.ActiveOfferPurchaseCount[offerId] = GetPurchaseCount(offerId) + 1;
        SavePurchaseCounts();
    }

    /// <summary>Ends an active offer in the state: side count, purchase count, record, use count, last-shown time, expiry.</summary>
    public void DeactivationOffer(string offerId, bool wasBought)
    {
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(offerId);
        if (offer != null)
        {
            string key = GroupKey(offer.OnScreenGroup);
            State.ActivatedOffersCount[key] = (State.ActivatedOffersCount.TryGetValue(key, out int count) ? count : 0) - 1;
        }

        State.ActiveOfferPurchaseCount.Remove(offerId);
        ActiveOfferData? record = FindActive(offerId);
        if (record != null)
        {
            RemoveActiveOffer(record);
        }

        MarkAsUsedOfferGroup(offerId, wasBought);
        State.ActiveOffersExpirationTimes.Remove(offerId);
        SaveExpirationTimes();
        SaveLastShownTimes();
        SaveActiveOffers();
        SaveUsesCounts();
        SavePurchaseCounts();
        SaveAnalyticsConditions();
    }

    public void RemoveActiveOffer(ActiveOfferData data)
    {
        State.ActiveOffers.Remove(data);
        State.AnalyticsActiveOfferIds.Remove(OffersAnalyticsManager.GetAnalyticsOfferId(data.OfferId, data.Cohort));
        SaveActiveOffers();
    }

    /// <summary>One more use; last shown now when bought, else at the expiry it had (read before it is removed).</summary>
    public void MarkAsUsedOfferGroup(string offerId, bool isBought)
    {
        State.OfferUsesCount[offerId] = (State.OfferUsesCount.TryGetValue(offerId, out int uses) ? uses : 0) + 1;
        State.LastShownTime[offerId] = isBought ? Now() : GetOfferExpirationTime(offerId);
    }

    /// <summary>The bought or skipped counter + 1, then the weight change.</summary>
    public void HandleOfferDeactivation(string offerId, int cohort, bool wasBought)
    {
        (wasBought ? State.BoughtOffers : State.SkippedOffers).IncreaseValue(offerId);
        TryChangeOfferWeight(offerId, cohort, wasBought);
    }

    public void TryChangeOfferWeight(string offerId, int cohort, bool wasBought)
    {
        if (Config?.OfferWeightEnable != true)
        {
            return;
        }

        if (wasBought)
        {
            State.OfferWeights.IncreaseValue(offerId);
        }
        else
        {
            State.OfferWeights.DecreaseValue(offerId);
        }

        _analytics.SendOfferWeightChangedEvent(
            offerId, cohort, wasBought ? OfferWeightChangeReason.Buy : OfferWeightChangeReason.Timeout, wasBought ? 1 : -1);
    }

    /// <summary>Records the activating conditions as analytics name and value text; of two of one kind the later stays.</summary>
    public void AddOfferConditions(string offerId, List<BaseCondition> successConditions)
    {
        if (!State.AnalyticsOfferConditions.TryGetValue(offerId, out Dictionary<string, string>? recorded))
        {
            recorded = new Dictionary<string, string>(StringComparer.Ordinal);
            State.AnalyticsOfferConditions[offerId] = recorded;
        }

        recorded.Clear();
        foreach (BaseCondition condition in successConditions)
        {
            if (ConditionAnalyticsWrappers == null || !ConditionAnalyticsWrappers.TryGetValue(condition.ConditionType, out BaseConditionAnalyticsWrapper? wrapper))
            {
                continue;
            }

            recorded[wrapper.AnalyticsName] = ValueText(wrapper.GetCheckedValue(condition));
        }

        SaveAnalyticsConditions();
    }

    public void SetOfferIsRepeatability(string offerId, bool flag) =>
        State.AnalyticsOfferIsRepeatability.Add(new KeyBoolData { Key = offerId, Value = flag });

    // ---- Stored texts ----

    private static void LoadActiveOffers()
    {
        Offers state = State;
        state.ActivatedOffersCount.Clear();
        foreach (ScreenGroup group in Groups)
        {
            state.ActivatedOffersCount[GroupKey(group)] = 0;
        }

        string[] ids = Split(state.ActiveOffersString.Value, EntrySeparator);
        string[] cohorts = Split(state.ActiveOffersCohortString.Value, EntrySeparator);
        bool dropped = false;
        for (int i = 0; i < ids.Length; i++)
        {
            OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(ids[i]);
            if (offer == null)
            {
                dropped = true;
                continue;
            }

            int cohort = 0;
            if (i < cohorts.Length && !int.TryParse(cohorts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out cohort))
            {
                ErrorLog.Write("OffersDataManager.Load: the stored cohort \"" + cohorts[i] + "\" of " + ids[i] + " is not a number; cohort 0");
                cohort = 0;
            }

            string key = GroupKey(offer.OnScreenGroup);
            state.ActivatedOffersCount[key] = state.ActivatedOffersCount[key] + 1;
            bool present = FindActive(ids[i]) != null;
            if (!present)
            {
                state.ActiveOffers.Add(new ActiveOfferData { OfferId = ids[i], Cohort = cohort });
                string analyticsId = OffersAnalyticsManager.GetAnalyticsOfferId(ids[i], cohort);
                if (!state.AnalyticsActiveOfferIds.Value.Contains(analyticsId))
                {
                    state.AnalyticsActiveOfferIds.Add(analyticsId);
                }
            }
        }

        if (dropped)
        {
            SaveActiveOffers();
        }
    }

    private static void LoadExpirationTimes()
    {
        State.ActiveOffersExpirationTimes.Clear();
        foreach ((string id, string value) in Pairs(State.ActiveOffersExpirationTimesString.Value, "expiry times"))
        {
            if (TryParseDate(value, out DateTime date))
            {
                State.ActiveOffersExpirationTimes[id] = date;
            }
            else
            {
                LogBadPiece("expiry times", id, value);
            }
        }
    }

    private static void LoadPurchaseCounts()
    {
        State.ActiveOfferPurchaseCount.Clear();
        LoadCounts(State.ActiveOffersPurchaseString.Value, "purchase counts", State.ActiveOfferPurchaseCount);
    }

    private static void LoadLastShownTimes()
    {
        foreach ((string id, string value) in Pairs(State.LastShownOffersTimeString.Value, "last-shown times"))
        {
            if (TryParseDate(value, out DateTime date))
            {
                State.LastShownTime[id] = date;
            }
            else
            {
                LogBadPiece("last-shown times", id, value);
            }
        }
    }

    private static void LoadUsesCounts() => LoadCounts(State.OfferUsesCountString.Value, "use counts", State.OfferUsesCount);

    private static void LoadWaitingQueue()
    {
        State.OffersAwaiting.Clear();
        State.OffersAwaiting.AddRange(Split(State.OffersWaitingInQueue.Value, EntrySeparator));
    }

    private static void LoadAnalyticsConditions()
    {
        foreach (string piece in Split(State.AnalyticsOfferConditionsString.Value, EntrySeparator))
        {
            int colon = piece.IndexOf(ValueSeparator);
            if (colon <= 0)
            {
                LogBadPiece("analytics conditions", piece, string.Empty);
                continue;
            }

            var recorded = new Dictionary<string, string>(StringComparer.Ordinal);
            State.AnalyticsOfferConditions[piece[..colon]] = recorded;
            foreach (string condition in Split(piece[(colon + 1)..], ConditionSeparator))
            {
                int at = condition.IndexOf(ConditionValueSeparator);
                if (at < 0)
                {
                    LogBadPiece("analytics conditions", piece[..colon], condition);
                    continue;
                }

                recorded[condition[..at]] = condition[(at + 1)..];
            }
        }
    }

    private static void SaveActiveOffers()
    {
        var ids = new StringBuilder();
        var cohorts = new StringBuilder();
        List<ActiveOfferData> active = State.ActiveOffers;
        for (int i = 0; i < active.Count; i++)
        {
            if (i > 0)
            {
                ids.Append(EntrySeparator);
                cohorts.Append(EntrySeparator);
            }

            ids.Append(active[i].OfferId);
            cohorts.Append(active[i].Cohort.ToString(CultureInfo.InvariantCulture));
        }

        State.ActiveOffersString.Value = ids.ToString();
        State.ActiveOffersCohortString.Value = cohorts.ToString();
    }

    private static void SaveExpirationTimes()
    {
        var text = new StringBuilder();
        foreach (ActiveOfferData offer in State.ActiveOffers)
        {
            string id = offer.OfferId ?? string.Empty;
            if (State.ActiveOffersExpirationTimes.TryGetValue(id, out DateTime expiry))
            {
                text.Append(id).Append(ValueSeparator).Append(DateText(expiry)).Append(EntrySeparator);
            }
        }

        State.ActiveOffersExpirationTimesString.Value = text.ToString();
    }

    private static void SavePurchaseCounts()
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, int> entry in State.ActiveOfferPurchaseCount)
        {
            text.Append(entry.Key).Append(ValueSeparator).Append(entry.Value.ToString(CultureInfo.InvariantCulture)).Append(EntrySeparator);
        }

        State.ActiveOffersPurchaseString.Value = text.ToString();
    }

    private static void SaveWaitingQueue()
    {
        var text = new StringBuilder();
        foreach (string id in State.OffersAwaiting)
        {
            text.Append(id).Append(EntrySeparator);
        }

        State.OffersWaitingInQueue.Value = text.ToString();
    }

    private static void SaveLastShownTimes()
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, DateTime> entry in State.LastShownTime)
        {
            text.Append(entry.Key).Append(ValueSeparator).Append(DateText(entry.Value)).Append(EntrySeparator);
        }

        State.LastShownOffersTimeString.Value = text.ToString();
    }

    private static void SaveUsesCounts()
    {
        State.OfferUsesCountString.Value = string.Join(
            EntrySeparator, State.OfferUsesCount.Select(static e => e.Key + ValueSeparator + e.Value.ToString(CultureInfo.InvariantCulture)));
    }

    private static void SaveAnalyticsConditions()
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, Dictionary<string, string>> offer in State.AnalyticsOfferConditions)
        {
            text.Append(offer.Key).Append(ValueSeparator);
            foreach (KeyValuePair<string, string> condition in offer.Value)
            {
                text.Append(condition.Key).Append(ConditionValueSeparator).Append(condition.Value).Append(ConditionSeparator);
            }

            text.Append(EntrySeparator);
        }

        State.AnalyticsOfferConditionsString.Value = text.ToString();
    }

    // ---- Helpers ----

    private static DateTime Now() => TimestampService.Resolve(nameof(OffersDataManager)).GetSimulationTimestamp();

    private static string GroupKey(ScreenGroup group) => group.ToString();

    private bool IsOfGroup(string offerId, ScreenGroup group) =>
        CachedScreenGroups != null
            ? CachedScreenGroups.TryGetValue(group, out HashSet<string>? ids) && ids.Contains(offerId)
            : Data.Configs.OfferConfig?.TryGetDataById(offerId)?.OnScreenGroup == group;

    private static ActiveOfferData? FindActive(string offerId)
    {
        List<ActiveOfferData> active = State.ActiveOffers;
        for (int i = 0; i < active.Count; i++)
        {
            if (string.Equals(active[i].OfferId, offerId, StringComparison.Ordinal))
            {
                return active[i];
            }
        }

        return null;
    }

    private static int GetPurchaseCount(string offerId) => State.ActiveOfferPurchaseCount.TryGetValue(offerId, out int count) ? count : 0;

    private static string[] Split(string? text, char separator) =>
        string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    private static IEnumerable<(string Id, string Value)> Pairs(string? text, string what)
    {
        foreach (string piece in Split(text, EntrySeparator))
        {
            int colon = piece.IndexOf(ValueSeparator);
            if (colon <= 0)
            {
                LogBadPiece(what, piece, string.Empty);
                continue;
            }

            yield return (piece[..colon], piece[(colon + 1)..]);
        }
    }

    private static void LoadCounts(string? text, string what, Dictionary<string, int> into)
    {
        foreach ((string id, string value) in Pairs(text, what))
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            {
                into[id] = count;
            }
            else
            {
                LogBadPiece(what, id, value);
            }
        }
    }

    private static bool TryParseDate(string text, out DateTime date)
    {
        date = DateTime.MinValue;
        return PackedDate.TryParseNumber(text, out long packed) && PackedDate.TryUnpack(packed, out date);
    }

    private static string DateText(DateTime date) => date == DateTime.MinValue ? "0" : PackedDate.ToText(date);

    private static void LogBadPiece(string what, string id, string value) =>
        ErrorLog.Write("OffersDataManager.Load: the stored " + what + " piece \"" + id + (value.Length > 0 ? ":" + value : string.Empty) + "\" does not parse; it is skipped");

    private static string ValueText(object? value) => value switch
    {
        bool flag => flag ? "True" : "False",
        int number => number.ToString(CultureInfo.InvariantCulture),
        null => string.Empty,
        _ => value.ToString() ?? string.Empty,
    };
}
