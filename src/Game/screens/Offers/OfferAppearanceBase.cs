/*
 * Drives an offer's view from binding its template to the end of a store purchase, leaving the
 * final reaction to subclasses. Init must run first; Setup then resolves the offer and its cohort
 * variant and fills rewards, texts, price and timer, or logs and stops when either is missing. A
 * press creates a purchase request, whose outcome comes back through OnPurchaseDone and ends in
 * OnPurchaseComplete. While that request is held, further presses are ignored. DeInit detaches the
 * timer and buttons, disposes the request and destroys the panel's scene object.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Platform.Store;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One active offer as the player sees it in its popup or on its bank card: header and description, the main reward
/// in the look of its type, up to two additional rewards, the time left of a timed offer, and the purchase button
/// with the store price of the variant of the offer's cohort. A press starts the store purchase; a completed one is
/// reported, counted against the offer and handed to the form (<see cref="OnPurchaseComplete"/>). Binds marked
/// optional are taken only when the template has them.
/// </summary>
public abstract class OfferAppearanceBase : ISubpanelController
{
    public const string PurchaseButtonId = "OfferPanel_Button";
    public const string InfoButtonId = "InfoButton_Open";

    /// <summary>
    /// One stored delegate, so the listener removed in StopUpdating is the one that SetupTexts
    /// added.
    /// </summary>
    private readonly Action _onUpdate;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind? _descriptionAdditionText;
    private LocalisedLabelBind? _timerText;
    private LocalisedLabelBind? _additionalText;
    private SceneObjectBind _pricePanel = null!;
    private StorePriceSubpanel? _priceController;
    private LocalisedLabelBind? _valueFactorText;
    private SceneObjectBind _mainRewardsRoot = null!;
    private SceneObjectBind _additionalRewardsRoot = null!;
    private SceneObjectBind? _timerTextObject;
    private SceneObjectBind? _timerObject;
    private ActionBind _purchaseButton = null!;
    private ActionBind? _infoButton;
    private SceneObjectBind? _infoButtonObj;
    private SceneObjectBind? _heroIcon;
    private MainRewardsAppearanceBase? _mainRewardAppearance;
    private AdditionalRewardsAppearance? _additionalRewardsAppearance;
    private OfferLocalizationData? _offerLocalization;
    private ActiveOfferData? _activeOfferData;
    /// <summary>
    /// Non-null exactly while a purchase is in progress, which makes it the lock against a second
    /// press.
    /// </summary>
    private StorePurchaseRequest? _purchaseWrapper;
    private string _source = string.Empty;
    private bool _updating;
    /// <summary>
    /// Records that the info button was hooked, which happens only for chest and card offers, so
    /// DeInit knows whether there is a handler to remove.
    /// </summary>
    private bool _infoSubscribed;
    /// <summary>
    /// Starts at a value no real countdown can have, so the first refresh always writes the label.
    /// </summary>
    private long _shownSecondsLeft = long.MinValue;

    protected OfferAppearanceBase()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>Raised once a purchase from this appearance completed, before the offer is counted and the form reacts.</summary>
    public event Action? Purchased;

    public Panel Panel { get; private set; } = null!;

    public CohortRewards? CohortRewards { get; private set; }

    public OfferItemData? OfferItemData { get; private set; }

    public ActiveOfferData? ActiveOffer => _activeOfferData;

    public ActionBind PurchaseButton => _purchaseButton;

    public ActionBind? InfoButton => _infoButton;

    public MainRewardsAppearanceBase? MainRewardAppearance => _mainRewardAppearance;

    public AdditionalRewardsAppearance? AdditionalRewardsAppearance => _additionalRewardsAppearance;

    public string Source => _source;

    /// <summary>True while the per-frame timer refresh is subscribed.</summary>
    public bool IsTimerRunning => _updating;

    public string HeaderText => _headerText.Text;

    public string? TimerText => _timerText?.Text;

    public string PriceText => _pricePanel.SceneObject.IsAlive() ? PriceLabel() : string.Empty;

    public bool IsInfoButtonShown => _infoButtonObj?.SceneObject.ActiveSelf == true;

    public bool IsHeroIconShown => _heroIcon?.SceneObject.ActiveSelf == true;

    /// <summary>
    /// The two objects default differently: a template without the surrounding timer object counts
    /// as showing it, while a missing text object means no timer is shown.
    /// </summary>
    public bool IsTimerShown => (_timerObject?.SceneObject.ActiveSelf ?? true) && _timerTextObject?.SceneObject.ActiveSelf == true;

    public bool AreAdditionalRewardsShown => _additionalRewardsRoot.SceneObject.ActiveSelf;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _descriptionAdditionText = Optional<LocalisedLabelBind>(panel, "AdditionalDescriptionText");
        // The same template object is bound twice, once as a label to write the time and once as a
        // scene object to hide it.
        _timerText = Optional<LocalisedLabelBind>(panel, "TimerText");
        _timerTextObject = Optional<SceneObjectBind>(panel, "TimerText");
        _additionalText = Optional<LocalisedLabelBind>(panel, "AdditionalText");
        _pricePanel = panel.Bind<SceneObjectBind>("PricePanel");
        _valueFactorText = Optional<LocalisedLabelBind>(panel, "ValueText");
        _mainRewardsRoot = panel.Bind<SceneObjectBind>("MainRewardsRoot");
        _additionalRewardsRoot = panel.Bind<SceneObjectBind>("AdditionalRewardsRoot");
        _timerObject = Optional<SceneObjectBind>(panel, "OfferTimeObj");
        _purchaseButton = UiUtils.CreateActionBind(panel, "PurchaseButton", PurchaseButtonId, true);
        _purchaseButton.Triggered += PurchaseButtonOnClick;
        if (panel.HasObjectToBind("InfoButton"))
        {
            _infoButton = UiUtils.CreateActionBind(panel, "InfoButton", InfoButtonId, true);
            _infoButtonObj = panel.Bind<SceneObjectBind>("InfoButton");
            // Hidden until SetupMainReward finds a reward that has an info popup.
            _infoButtonObj.SceneObject.SetActive(false);
        }

        _heroIcon = Optional<SceneObjectBind>(panel, "HeroIcon");
        _heroIcon?.SceneObject.SetActive(false);
    }

    /// <summary>Fills the look from the offer's configuration for its stored cohort.</summary>
    public void Setup(ActiveOfferData activeOffer, string source)
    {
        ArgumentNullException.ThrowIfNull(activeOffer);
        _activeOfferData = activeOffer;
        _source = source ?? string.Empty;
        string offerId = activeOffer.OfferId ?? string.Empty;
        OffersVisualConfig? visuals = Data.Configs.OffersVisualConfig;
        // An offer without localisation is logged and tolerated: the field stays null, and
        // SetupTexts then works from an empty set of texts.
        try
        {
            _offerLocalization = visuals?.GetOfferLocalization(offerId);
        }
        catch (KeyNotFoundException e)
        {
            ErrorLog.Write("OfferAppearanceBase.Setup: " + e.Message);
        }

        OfferItemData = Data.Configs.OfferConfig?.TryGetDataById(offerId);
        CohortRewards = OfferItemData?.TryGetCohortRewards(activeOffer.Cohort);
        // Without an offer or a variant for the stored cohort nothing more is filled in, and the
        // null properties make the purchase and info buttons do nothing.
        if (OfferItemData == null || CohortRewards == null)
        {
            string message = string.Format(System.Globalization.CultureInfo.InvariantCulture, "OfferAppearanceBase.Setup: cohortRewards (cohort={0}) is NULL!", activeOffer.Cohort);
            if (GlobalService.IsCreated)
            {
                GlobalService.Debug.LogError(message);
            }
            else
            {
                EngineLog.Error(message);
            }

            return;
        }

        // These three steps rely on OfferItemData and CohortRewards being non-null, which the
        // check above guarantees; do not call them from elsewhere without it.
        SetupMainReward();
        SetupAdditionalRewards();
        SetupTexts();
    }

    /// <summary>The time left, written only when its whole seconds change; the label hides once the time is up.</summary>
    public void OnUpdate()
    {
        if (_timerText == null || OfferItemData == null)
        {
            return;
        }

        // Returns a TimeSpan despite its name, hence the conversion to whole seconds below.
        TimeSpan left = OffersDataManager.GetOfferSecondsLeft(OfferItemData.Id);
        if (left < TimeSpan.Zero)
        {
            if (_timerTextObject != null)
            {
                UiUtils.SetActiveIfChanged(_timerTextObject.SceneObject, false);
            }

            return;
        }

        // Rounded up, so 59.2 seconds left counts as 60 and the last fraction of a second counts
        // as 1. At 60 frames a second the label is thus written about once a second instead of on
        // each frame.
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds != _shownSecondsLeft)
        {
            _shownSecondsLeft = seconds;
            _timerText.Text = OffersDataManager.GetOfferLocalizedTimeLeft(OfferItemData.Id);
        }
    }

    /// <summary>Records the start for its cohort and starts the store purchase of the variant's product.</summary>
    public virtual void PurchaseButtonOnClick()
    {
        if (OfferItemData == null || CohortRewards == null || _purchaseWrapper != null)
        {
            return;
        }

        // Locals are captured by the callback, so the outcome is reported for the offer and
        // variant that were pressed, even if the properties change while the store is busy.
        OfferItemData offer = OfferItemData;
        CohortRewards variant = CohortRewards;
        Service.Get<OffersPurchaseService>().LogStartPurchase(variant.ProductId, offer.Id, variant.CohortId);
        _purchaseWrapper = new StorePurchaseRequest(variant.ProductId, outcome => OnPurchaseDone(offer, variant, outcome));
        // Started only after the field is set, so an outcome that arrives during Start still finds
        // the request to dispose.
        _purchaseWrapper.Start();
    }

    /// <summary>What the form does once a purchase attempt ended.</summary>
    public abstract void OnPurchaseComplete(bool success);

    public virtual void DeInit()
    {
        // The timer goes first, so no refresh can reach labels that are about to be destroyed.
        StopUpdating();
        _priceController?.DeInit();
        _priceController = null;
        _purchaseButton.Triggered -= PurchaseButtonOnClick;
        if (_infoButton != null && _infoSubscribed)
        {
            _infoButton.Triggered -= InfoButtonOnClick;
            _infoSubscribed = false;
        }

        // A request still running is dropped here together with the view.
        _purchaseWrapper?.Dispose();
        _purchaseWrapper = null;
        _mainRewardAppearance?.DeInit();
        _additionalRewardsAppearance?.DeInit();
        // The panel may already have been destroyed along with its parent, so it is destroyed here
        // only if it is still alive.
        if (Panel.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }
    }

    /// <summary>Opens the card or chest info popup of the main reward.</summary>
    public void InfoButtonOnClick()
    {
        if (OfferItemData == null || CohortRewards == null || _activeOfferData == null)
        {
            return;
        }

        UiManager ui = Service.UiManager;
        int cohort = CohortRewards.CohortId;
        // The when clauses also require the reward to have the expected class; any other main
        // reward type, or a mismatch, opens nothing.
        switch (OfferItemData.GetMainRewardType(cohort))
        {
            case OfferRewardType.Cards when OfferItemData.GetRewardByType(OfferRewardType.Cards, cohort) is CardOfferReward card:
                ui.Show<CardInfoPopup>(Panels.CardInfoPopup).Setup(card, _activeOfferData);
                break;
            case OfferRewardType.Chest when OfferItemData.GetRewardByType(OfferRewardType.Chest, cohort) is ChestOfferReward chest:
                // Must come before Setup, because the popup reads the seed from the chest's
                // entity.
                PrepareChestRoll(chest);
                ui.Show<ChestInfoPopup>(Panels.ChestInfoPopup).Setup(chest, _activeOfferData);
                break;
        }
    }

    /// <summary>Gives the chest a roll entity with a seed once, so every preview and the grant show the same chest.</summary>
    public static void PrepareChestRoll(ChestOfferReward chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        Halvorn.Engine.Ecs.EcsWorld? world = Data.Battle.Empty.World;
        // An Entity of -1 means not rolled yet. A chest that has one keeps its seed, and without a
        // living world the chest stays unrolled.
        if (chest.Entity != -1 || world == null || !world.IsAlive())
        {
            return;
        }

        int entity = world.NewEntity();
        int seed = Service.Get<ChestService>().GetRandomChestRewardsSeed();
        Data.Battle.Pools.BankChestPool.Add(entity).RandomSeed = seed;
        // Written last, once the seed is stored; from then on the early return above protects this
        // roll.
        chest.Entity = entity;
    }

    private static T? Optional<T>(Panel panel, string bindName)
        where T : class, IBind, new() =>
        panel.HasObjectToBind(bindName) ? panel.Bind<T>(bindName) : null;

    private void OnPurchaseDone(OfferItemData offer, CohortRewards variant, PurchaseOutcome outcome)
    {
        // Cleared before any callback runs, so a form that stays open accepts a new press, and one
        // that calls DeInit in response finds no request left to dispose.
        _purchaseWrapper?.Dispose();
        _purchaseWrapper = null;
        // Any outcome other than Completed is passed on as a failure, with no buy event and no
        // change to the offer.
        if (outcome != PurchaseOutcome.Completed)
        {
            OnPurchaseComplete(false);
            return;
        }

        Purchased?.Invoke();
        Service.AnalyticsService.SendOfferBuyEvent(offer.Id, variant.CohortId, _source);
        Service.Get<OffersService>().Deactivator.TryDeactivateOffer(offer.Id, true);
        // Runs last so that a form which rebuilds itself sees the offer after the deactivation
        // attempt.
        OnPurchaseComplete(true);
    }

    private void SetupMainReward()
    {
        OfferItemData offer = OfferItemData!;
        int cohort = CohortRewards!.CohortId;
        OfferRewardType type = offer.GetMainRewardType(cohort);
        // Null for a type that has no look of its own; the main reward area is then left as the
        // template has it.
        _mainRewardAppearance = MainRewardsAppearanceBase.For(type);
        if (_mainRewardAppearance != null)
        {
            _mainRewardAppearance.Init(UiUtils.PanelOf(_mainRewardsRoot));
            _mainRewardAppearance.Setup(offer, cohort);
        }

        // The button test applies to both types, since the or belongs to the pattern. The button
        // and its object are bound together in Init, so the object is non-null here.
        if (type is OfferRewardType.Chest or OfferRewardType.Cards && _infoButton != null)
        {
            _infoButtonObj!.SceneObject.SetActive(true);
            _infoButton.Triggered += InfoButtonOnClick;
            _infoSubscribed = true;
        }

        if (type == OfferRewardType.HeroExperience)
        {
            _heroIcon?.SceneObject.SetActive(true);
        }
    }

    private void SetupAdditionalRewards()
    {
        int count = OfferItemData!.GetAdditionalRewardsTypes(CohortRewards!.CohortId).Count;
        // The root is switched both ways, so an offer without extra rewards hides it whatever the
        // template's initial state.
        _additionalRewardsRoot.SceneObject.SetActive(count > 0);
        if (count > 0)
        {
            _additionalRewardsAppearance = new AdditionalRewardsAppearance();
            _additionalRewardsAppearance.Init(UiUtils.PanelOf(_additionalRewardsRoot));
            _additionalRewardsAppearance.Setup(OfferItemData, CohortRewards.CohortId);
        }
    }

    private void SetupTexts()
    {
        OfferItemData offer = OfferItemData!;
        OfferLocalizationData texts = _offerLocalization ?? new OfferLocalizationData();
        SetText(_headerText, texts.Header);
        SetText(_descriptionText, texts.Description);
        SetText(_descriptionAdditionText, texts.DescriptionAdditional);
        _priceController = new StorePriceSubpanel();
        _priceController.Init(UiUtils.PanelOf(_pricePanel));
        _priceController.SetProduct(CohortRewards!.ProductId);
        SetText(_additionalText, texts.Additional);
        bool timed = offer.IsHasTimer;
        if (_timerText != null && timed)
        {
            // Called once directly so the label holds a time before the first timer tick.
            OnUpdate();
            // The listener is added only when the global service exists; otherwise the time stays
            // as just written and _updating remains false.
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.AddListener(_onUpdate);
                _updating = true;
            }
        }

        // Both timer objects follow the offer's timer flag, so an untimed offer shows neither.
        _timerObject?.SceneObject.SetActive(timed);
        _timerTextObject?.SceneObject.SetActive(timed);
        _valueFactorText?.SetLocalisation("UI.Offer.MoreGemsValue", offer.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SetText(LocalisedLabelBind? label, string key)
    {
        // An empty key leaves the template's own text in place, and a null label is an optional
        // bind the template lacks.
        if (label != null && key.Length > 0)
        {
            label.SetLocalisation(key);
        }
    }

    /// <summary>
    /// Reads the label that the price subpanel's template holds, or gives an empty string when
    /// there is none.
    /// </summary>
    private string PriceLabel() =>
        UiUtils.PanelOf(_pricePanel).HasObjectToBind("PriceText") ? UiUtils.PanelOf(_pricePanel).Bind<LabelBind>("PriceText").Text : string.Empty;

    private void StopUpdating()
    {
        // Removal is skipped if nothing was added or the global service is already gone; the flag
        // is reset either way, so repeated calls do no harm.
        if (_updating && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _updating = false;
    }
}
