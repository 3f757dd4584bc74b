using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Turns game happenings into active offers. A trigger starts a pass: due delayed offers and offers whose conditions
/// hold join the waiting queue, then each side activates waiting offers while its on-screen limit allows, queueing
/// each activated offer's popup on the main screen.
/// </summary>
/// <remarks>Main thread only. A pass may run inside the hiding of a panel.</remarks>
public sealed class OffersActivator
{
    /// <summary>The screens whose closing starts a pass, by their exact controller class.</summary>
    public static readonly IReadOnlyDictionary<Type, OfferTrigger> ScreenTriggers = new Dictionary<Type, OfferTrigger>
    {
        [typeof(BankScreen)] = OfferTrigger.BankClosed,
        [typeof(LibraryScreen)] = OfferTrigger.LibraryClosed,
        [typeof(FortuneWheelScreen)] = OfferTrigger.RouletteClosed,
        [typeof(RewardChestScreen)] = OfferTrigger.ChestClosed,
        [typeof(HeroesScreen)] = OfferTrigger.HeroesClosed,
        [typeof(TimeSkipperScreen)] = OfferTrigger.TimeskipClosed,
    };

    private readonly OffersDataManager _data;
    private readonly Action<IPanelController> _onPanelHidden;
    private readonly Action _onInterval;
    private readonly Action<TutorialCompletedEvent> _onTutorialCompleted;
    private readonly Action<InterCompletedEvent> _onInterCompleted;
    private readonly Action<CageDestroyed> _onCageDestroyed;
    private readonly Action<HeroSummonedEvent> _onHeroSummoned;
    private readonly Action<HeroActiveAbilityUseEvent> _onHeroActiveAbilityUse;
    private readonly Action<string, int> _onHeroLevelIncreased;

    // Candidates of the running pass, kept between passes so that a pass that collects nothing allocates nothing.
    private readonly List<string> _ids = new();
    private readonly List<int> _cohorts = new();

    private UiManager _ui = null!;
    private GlobalEventDispatcher _events = null!;
    private HeroLevelupServiceComponent _heroLevels = null!;
    private AnalyticsService _analytics = null!;
    private bool _intervalListening;

    public OffersActivator(OffersDataManager data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _onPanelHidden = OnPanelHidden;
        _onInterval = OnIntervalTryShowOffer;
        _onTutorialCompleted = _ => TryActivateAndShowOffer(OfferTrigger.TutorialStep, true, false, false);
        _onInterCompleted = _ => TryActivateAndShowOffer(OfferTrigger.InterstitialClosed, true, false, false);
        _onCageDestroyed = _ => TryActivateAndShowOffer(OfferTrigger.CageDestroyed, true, false, false);
        _onHeroSummoned = _ => TryActivateAndShowOffer(OfferTrigger.HeroSummoned, true, false, false);
        _onHeroActiveAbilityUse = _ => TryActivateAndShowOffer(OfferTrigger.HeroActiveAbilityUse, true, false, false);
        _onHeroLevelIncreased = (_, _) => TryActivateAndShowOffer(OfferTrigger.HeroLevelup, true, false, false);
    }

    /// <summary>Raised after an offer became active.</summary>
    public event Action<ActiveOfferData>? Activated;

    public void Init()
    {
        _ui = Service.Require<UiManager>(nameof(OffersActivator));
        _events = Service.Require<GlobalEventDispatcher>(nameof(OffersActivator));
        _heroLevels = Service.Require<HeroService>(nameof(OffersActivator)).HeroLevelupServiceComponent;
        _analytics = Service.Require<AnalyticsService>(nameof(OffersActivator));
        _ui.EventPanelHidden += _onPanelHidden;

        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.AddListener(_onInterval, 1f);
            _intervalListening = true;
        }

        _events.AddListener(_onTutorialCompleted);
        _events.AddListener(_onInterCompleted);
        _events.AddListener(_onCageDestroyed);
        _events.AddListener(_onHeroSummoned);
        _events.AddListener(_onHeroActiveAbilityUse);
        _heroLevels.HeroLevelIncreased.Add(_onHeroLevelIncreased);
    }

    public void DeInit()
    {
        _ui.EventPanelHidden -= _onPanelHidden;
        if (_intervalListening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Interval.RemoveListener(_onInterval);
        }

        _intervalListening = false;
        _events.RemoveListener(_onTutorialCompleted);
        _events.RemoveListener(_onInterCompleted);
        _events.RemoveListener(_onCageDestroyed);
        _events.RemoveListener(_onHeroSummoned);
        _events.RemoveListener(_onHeroActiveAbilityUse);
        _heroLevels.HeroLevelIncreased.Remove(_onHeroLevelIncreased);
    }

    /// <summary>The once-a-second pass.</summary>
    public void OnIntervalTryShowOffer() => TryActivateAndShowOffer(OfferTrigger.CheckInterval, true, true, false);

    /// <summary>
    /// One activation pass; true when a side took a waiting offer. With <paramref name="checkMainScreen"/> nothing
    /// happens unless the main screen is on top.
    /// </summary>
    public bool TryActivateAndShowOffer(OfferTrigger trigger, bool checkMainScreen, bool isCheckEveryInterval, bool isCheckOnStart)
    {
        if (checkMainScreen && _ui.TopPanelController is not MainScreen)
        {
            return false;
        }

        // While the interface is locked (a tutorial step, a falling gate) an offer's popup could not be closed, and
        // it would hide the main screen's buttons the step points at: the offer waits for a later pass.
        if (Data.Battle.UiButtons?.UiButtonsDisabled == true)
        {
            return false;
        }

        _ids.Clear();
        _cohorts.Clear();
        if (isCheckEveryInterval)
        {
            // The interval pass only scans conditions, and looks at the queue only when it collected something.
            CollectConditionsOffer(trigger, _ids, _cohorts, true, isCheckOnStart);
            if (_ids.Count == 0)
            {
                return false;
            }
        }
        else
        {
            CollectAvailableDelayedOffers(trigger, _ids, _cohorts);
            CollectConditionsOffer(trigger, _ids, _cohorts, false, isCheckOnStart);
        }

        for (int i = 0; i < _ids.Count; i++)
        {
            _data.AddOfferToWaitingQueue(trigger, _ids[i], _cohorts[i]);
        }

        bool left = TryActivateAndShowOffersFromQueue(ScreenGroup.Left);
        bool right = TryActivateAndShowOffersFromQueue(ScreenGroup.Right);
        return left || right;
    }

    /// <summary>Activates waiting offers of one side within its free places; true when it took at least one.</summary>
    public bool TryActivateAndShowOffersFromQueue(ScreenGroup group)
    {
        int free = OffersDataManager.GetScreenOffersLimit(group) - _data.GetActiveOffersCount(group);
        if (free <= 0 || Data.Meta.Offers.OffersAwaiting.Count == 0 || _data.HasQueueOffers(group))
        {
            return false;
        }

        List<string> waiting = _data.GetQueueOffers(group);
        if (Data.Configs.OfferConfig?.Data?.OfferWeightEnable == true)
        {
            waiting = waiting.OrderByDescending(OffersDataManager.GetOfferWeight).ToList();
        }

        int count = Math.Min(free, waiting.Count);
        for (int i = 0; i < count; i++)
        {
            string id = waiting[i];
            int cohort = _data.GetQueueOfferCohort(id);
            _data.RemoveOfferFromQueue(id);
            ShowOfferPopup(TryActivateOffer(id, cohort));
        }

        return true;
    }

    /// <summary>Due delayed offers, by weight or by due time; the ones not yet due are reported with their delay left.</summary>
    public void CollectAvailableDelayedOffers(OfferTrigger trigger, List<string> ids, List<int> cohorts)
    {
        if (Data.Meta.Offers.OfferDelays.Value.Count == 0)
        {
            return;
        }

        _data.GetDelayedOffers(out List<KeyDateTimeData> available, out List<KeyDateTimeData> notAvailable);
        DateTime now = TimestampService.Resolve(nameof(OffersActivator)).GetSimulationTimestamp();
        foreach (KeyDateTimeData entry in notAvailable)
        {
            _analytics.SendOfferTriggeredEvent(entry.Key, _data.GetDelayedOfferCohort(entry.Key), trigger, (entry.Value - now).Seconds, OfferTriggerResult.FailedDelay);
        }

        IEnumerable<KeyDateTimeData> ordered = Data.Configs.OfferConfig?.Data?.OfferWeightEnable == true
            ? available.OrderByDescending(e => OffersDataManager.GetOfferWeight(e.Key))
            : available.OrderBy(static e => e.Value);
        var due = new List<string>();
        foreach (KeyDateTimeData entry in ordered)
        {
            cohorts.Add(_data.GetDelayedOfferCohort(entry.Key));
            ids.Add(entry.Key);
            due.Add(entry.Key);
        }

        _data.RemoveDelayedOffer(due);
    }

    /// <summary>Offers (in table order) that are idle and whose first or repeat conditions hold in the cohort of now.</summary>
    public void CollectConditionsOffer(OfferTrigger trigger, List<string> ids, List<int> cohorts, bool isCheckEveryInterval, bool isCheckOnStart)
    {
        List<OfferItemData>? items = Data.Configs.OfferConfig?.Data?.Items;
        if (items == null)
        {
            return;
        }

        int cohort = PurchasesCohortService.CurrentCohort;
        Dictionary<string, int> uses = Data.Meta.Offers.OfferUsesCount;
        List<string> waiting = Data.Meta.Offers.OffersAwaiting;
        for (int i = 0; i < items.Count; i++)
        {
            OfferItemData offer = items[i];
            string id = offer.Id;
            if (OffersDataManager.IsActive(id) || _data.IsDelayedOffer(id) || waiting.Contains(id) || ids.Contains(id) || offer.TryGetCohortRewards(cohort) == null)
            {
                continue;
            }

            bool repeat = uses.TryGetValue(id, out int used) && used != 0;
            List<BaseCondition> success;
            bool passed = repeat
                ? offer.CanReactivate(out success, cohort, isCheckEveryInterval, isCheckOnStart)
                : offer.CanActivate(out success, cohort, isCheckEveryInterval, isCheckOnStart);
            if (!passed)
            {
                continue;
            }

            // Recorded before the show delay, so a delayed offer keeps the conditions that delayed it.
            _data.AddOfferConditions(id, success);
            _data.SetOfferIsRepeatability(id, repeat);
            HandleSuccessConditions(trigger, ids, cohorts, success, offer, cohort);
        }
    }

    /// <summary>The passing conditions act, then the offer is delayed or collected.</summary>
    public void HandleSuccessConditions(OfferTrigger trigger, List<string> ids, List<int> cohorts, List<BaseCondition> successConditions, OfferItemData offer, int cohort)
    {
        foreach (BaseCondition condition in successConditions)
        {
            condition.OfferActivatedByCondition(offer);
        }

        if (CheckShowDelay(trigger, offer, cohort))
        {
            return;
        }

        ids.Add(offer.Id);
        cohorts.Add(cohort);
    }

    /// <summary>An offer with a show delay waits behind it (reported) instead of joining the queue now.</summary>
    public bool CheckShowDelay(OfferTrigger trigger, OfferItemData offer, int cohort)
    {
        if (offer.ShowDelaySec <= 0)
        {
            return false;
        }

        _analytics.SendOfferTriggeredEvent(offer.Id, cohort, trigger, offer.ShowDelaySec, OfferTriggerResult.FailedDelay);
        DateTime now = TimestampService.Resolve(nameof(OffersActivator)).GetSimulationTimestamp();
        _data.AddDelayedOffer(offer.Id, now.AddSeconds(offer.ShowDelaySec), cohort);
        return true;
    }

    /// <summary>Makes an offer active in the cohort; null (logged) when it is already active or has no such variant.</summary>
    public ActiveOfferData? TryActivateOffer(string offerId, int cohort)
    {
        if (_data.IsActiveOffer(offerId))
        {
            ErrorLog.Write("TryActivateOffer: " + offerId + " has already activated!");
            return null;
        }

        if (!_data.HasReward(offerId, cohort))
        {
            ErrorLog.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1} doesn't have {2}={3}!", "TryActivateOffer", offerId, "cohort", cohort));
            return null;
        }

        var data = new ActiveOfferData { OfferId = offerId, Cohort = cohort };
        _data.AddNewActiveOffer(data);
        Activated?.Invoke(data);
        return data;
    }

    /// <summary>Queues the popup of a newly active offer on the shown main screen.</summary>
    public void ShowOfferPopup(ActiveOfferData? activeOfferData)
    {
        if (activeOfferData == null)
        {
            ErrorLog.Write("OffersActivator ShowOfferPopup activeOfferData is NULL!");
            return;
        }

        QueueOfferPopup(activeOfferData, OfferPopup.SourcePopup);
    }

    /// <summary>Opens the popup of an active offer at once, growing out of its HUD icon when it has one.</summary>
    public void ShowOfferPopup(string offerId)
    {
        ActiveOfferData? active = _data.TryGetActiveOfferData(offerId);
        if (active == null || !TryGetPopupName(offerId, out string panelName))
        {
            return;
        }

        OfferPopup popup = _ui.Show<OfferPopup>(panelName);
        popup.Setup(active, OfferPopup.SourcePopup);
        OfferButton? button = _ui.TryGet<MainScreen>(MainScreen.PanelName)?.TryGetSubpanel<OffersPanel>()?.TryGetOfferButton(offerId);
        if (button != null)
        {
            popup.SetAnimationRootTransform(button.Panel.Transform, true);
        }
    }

    /// <summary>Queues an offer's popup on the shown main screen with a set-up from <paramref name="source"/>.</summary>
    public static void QueueOfferPopup(ActiveOfferData activeOfferData, string source)
    {
        MainScreen? main = Service.UiManager.TryGet<MainScreen>(MainScreen.PanelName);
        if (main == null || !TryGetPopupName(activeOfferData.OfferId ?? string.Empty, out string panelName))
        {
            return;
        }

        main.AddPanelToQueue(new PanelQueueRequest(panelName, popup => (popup as OfferPopup)?.Setup(activeOfferData, source)));
    }

    private static bool TryGetPopupName(string offerId, out string panelName)
    {
        panelName = string.Empty;
        OffersVisualConfig? visuals = Data.Configs.OffersVisualConfig;
        if (visuals == null || !visuals.TryGetPanelNameByOfferId(offerId, out panelName))
        {
            // The offer stays active and keeps its icon; only its popup cannot be shown.
            ErrorLog.Write("OffersActivator: the offer " + offerId + " has no popup in the offers' visual configuration; no popup is shown");
            return false;
        }

        return true;
    }

    /// <summary>Announces an activation without changing the state (HUD tests).</summary>
    internal void RaiseActivated(ActiveOfferData offer) => Activated?.Invoke(offer);

    private void OnPanelHidden(IPanelController controller)
    {
        if (ScreenTriggers.TryGetValue(controller.GetType(), out OfferTrigger trigger))
        {
            TryActivateAndShowOffer(trigger, true, false, false);
        }
    }
}
