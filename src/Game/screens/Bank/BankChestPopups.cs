/*
 * Shows a bank chest with its already rolled reward and, on a claim, hands it to the battle world
 * for payment and opens the reward screen. Calls run Init, Setup, DeInit: Init binds the controls
 * and subscribes, Setup fills them, and DeInit takes the subscriptions back. The base class holds
 * the shared state and ApplyChestReward, while the free and premium popups add their buttons and
 * settle the cost (a used free chest, a finished ad or spent crystals) before calling it. The free
 * popup also follows the global timer and added-chest events.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The confirmation popup of a bank chest: the chest's name, icon and reward view (the pre-rolled reward), and a
/// claim. Claiming turns the roll entity into a claimed chest reward, which the battle's reward collection pays from
/// the same seed in the next frame, and opens the reward chest screen on the shown reward. The popup hides itself when
/// a chest screen or the bank is shown.
/// </summary>
public abstract class BankChestPopupBase : BasePopup
{
    /// <summary>The tile outside every field where claimed bank chests stand until they are paid.</summary>
    public static readonly Vector2Int OffFieldTile = new(999, 999);

    /// <summary>
    /// Held in fields so that DeInit removes the very delegates Init added; a second lambda written
    /// there would not match and the popup would stay subscribed.
    /// </summary>
    private readonly Action<ChestScreenShown> _onChestScreenShown;
    private readonly Action<BankScreenShownEvent> _onBankScreenShown;
    private LocalisedLabelBind _title = null!;
    private LocalisedLabelBind _header = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ChestRewardAppearance? _chestRewardAppearance;
    private bool _canShowInterstitial;
    private string _chestId = string.Empty;

    protected BankChestPopupBase()
    {
        _onChestScreenShown = _ => Service.UiManager.Hide(PopupName);
        _onBankScreenShown = _ => Service.UiManager.Hide(PopupName);
    }

    public BankChestsData? BankChestsData { get; private set; }

    public ChestVisualData? ChestVisual { get; private set; }

    public RewardData? Reward { get; private set; }

    /// <summary>
    /// Stays -1 until Setup, and is also -1 when the roll was made without a battle world;
    /// ApplyChestReward then writes no components.
    /// </summary>
    public int BankEntity { get; private set; } = -1;

    public bool CanShowInterstitial => _canShowInterstitial;

    public ChestRewardAppearance? RewardView => _chestRewardAppearance;

    public string TitleText => _title.Text;

    /// <summary>The header's text key.</summary>
    public virtual string HeaderLocale => string.Empty;

    /// <summary>The chest shown and claimed.</summary>
    public virtual string ChestId => _chestId;

    /// <summary>
    /// Gives subclasses the raw field. An override of ChestId has to go through this, since reading
    /// ChestId from inside itself would recurse.
    /// </summary>
    protected string StoredChestId
    {
        get => _chestId;
        set => _chestId = value;
    }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _icon = panel.Bind<ImageBind>("Icon");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _title = panel.Bind<LocalisedLabelBind>("Title");
        _header = panel.Bind<LocalisedLabelBind>("Header");
        Service.GlobalEvent.AddListener(_onChestScreenShown);
        Service.GlobalEvent.AddListener(_onBankScreenShown);
    }

    /// <summary>
    /// Takes the reward and the entity as a pair: the reward must be the one rolled from that
    /// entity's seed, or the screen and the payout would differ. The row and reward may not be
    /// null.
    /// </summary>
    public virtual void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(rewardData);
        // A null id becomes empty, which BankFreeChestPopup.ChestId treats as "ask the service for
        // the current chest".
        _chestId = chestId ?? string.Empty;
        BankChestsData = row;
        Reward = rewardData;
        BankEntity = bankEntity;
        _canShowInterstitial = canShowInterstitial;
        // Reads the virtual ChestId, not the parameter, so that a subclass's fallback id also
        // picks the look. It must come before SetupText, which takes the title from ChestVisual.
        ChestVisual = BankChestRoll.Visual(ChestId);
        SetupText();
        _icon.Sprite = ChestVisual?.UiSprite;
        // Setup can run again on a live popup, so the previous reward view is released before a
        // new one is bound to the same root.
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = new ChestRewardAppearance();
        _chestRewardAppearance.Init(UiUtils.PanelOf(_rewardRoot));
        _chestRewardAppearance.Setup(ChestId, rewardData);
    }

    protected virtual void SetupText()
    {
        _title.SetLocalisation(ChestVisual?.LocalisationKey ?? string.Empty);
        _header.SetLocalisation(HeaderLocale);
    }

    /// <summary>Claims the shown chest, paid by <paramref name="sourceType"/>, and opens the reward chest screen on it.</summary>
    protected void ApplyChestReward(SourceType sourceType)
    {
        RewardData? reward = Reward;
        BankChestsData? row = BankChestsData;
        // Both are set together by Setup, so this only stops a claim made before it.
        if (reward == null || row == null)
        {
            return;
        }

        int entity = BankEntity;
        EcsWorld? world = Data.Battle.Empty.World;
        // The entity may be missing (-1) or may have died with its world since the roll, so it is
        // checked again at claim time. When the check fails, only the reward screen below is
        // opened.
        if (entity >= 0 && world != null && world.IsAlive() && world.IsEntityAlive(entity))
        {
            Pools pools = Data.Battle.Pools;
            // The entity keeps its BankChestComponent with the seed; these components are added
            // around it. GetOrAdd lets a component that is already there be overwritten.
            pools.FieldRewardPool.GetOrAdd(entity) = new FieldRewardComponent { Claimed = true, DestroyEntityOnClaim = true };
            pools.ChestRewardPool.GetOrAdd(entity) = new ChestRewardComponent { ChestId = ChestId };
            pools.PositionPool.GetOrAdd(entity) = new PositionComponent { Position = OffFieldTile };
            // One id, built from the chest and the row's place, serves as both the income place
            // and the item source, so the two agree in analytics; only the source type tells free,
            // ad and crystal claims apart.
            string analyticsId = ChestService.ChestAnalyticsId(ChestId, row.AnalyticsPlace);
            pools.ChestAnalyticsDataPool.GetOrAdd(entity) = new ChestAnalyticsDataComponent
            {
                Source = ItemsSourcesNames.Bank,
                CurrencyIncomePlace = analyticsId,
                ItemSource = analyticsId,
                ItemSourceType = sourceType,
            };
        }

        // Only the free state of the bank card passes true here; the rewarded state and the
        // premium card pass false and get no interstitial placement.
        string placement = _canShowInterstitial ? Service.VelbrinService.InterstitialBankChest : string.Empty;
        Service.Require<UiManager>(nameof(BankChestPopupBase)).Show<RewardChestScreen>(Panels.RewardScreen).Setup(reward, false, placement, false, false);
    }

    /// <summary>
    /// Undoes Init and Setup in full before the base teardown. The reward view is null if Setup
    /// never ran, hence the conditional call.
    /// </summary>
    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onChestScreenShown);
        Service.GlobalEvent.RemoveListener(_onBankScreenShown);
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = null;
        base.DeInit();
    }
}

/// <summary>
/// The free chest's popup ("FreeChestPopup"): the free button while the bank holds a chest, else the rewarded-ad
/// button once per production cycle, else the disabled button. A chest added while it is open switches it at once.
/// </summary>
public sealed class BankFreeChestPopup : BankChestPopupBase
{
    public const string PanelName = "FreeChestPopup";
    public const string FreeButtonId = "FreeChestPopup_Free";

    private readonly Action _onUpdate;
    private readonly Action<AddFreeChestEvent> _onChestAdded;
    private readonly Action<bool> _onAdsFinished;
    private AdsPriceButton? _adsButton;
    private ActionBind _claimButton = null!;
    private LocalisedLabelBind _nextInText = null!;
    private LocalisedLabelBind _freeButtonText = null!;
    private LocalisedLabelBind _disableButtonText = null!;
    private SceneObjectBind _buttonObj = null!;
    private SceneObjectBind _freeButton = null!;
    private SceneObjectBind _disableButton = null!;
    private bool _listening;
    /// <summary>
    /// Starts at a value TimerKey cannot return, so the first OnUpdate writes the text.
    /// </summary>
    private long _shownKey = long.MinValue;
    private FreeChestService _freeChests = null!;

    public BankFreeChestPopup()
    {
        _onUpdate = OnUpdate;
        _onChestAdded = _ => SetupButtons();
        _onAdsFinished = AdsFinishedCallback;
    }

    public override string PopupName => PanelName;

    public override string HeaderLocale => "UI.Bank.FreeChestConfirm.Title";

    /// <summary>
    /// When no id is stored, takes the service's current chest and keeps it, so later reads name
    /// the same chest even after UseChest has moved on.
    /// </summary>
    public override string ChestId
    {
        get
        {
            if (StoredChestId.Length == 0)
            {
                StoredChestId = _freeChests.GetCurrentChestId();
            }

            return StoredChestId;
        }
    }

    public ActionBind ClaimButton => _claimButton;

    public AdsPriceButton? PriceButton => _adsButton;

    public bool IsFreeButtonShown => _freeButton.SceneObject.ActiveSelf;

    public bool IsAdsButtonShown => _buttonObj.SceneObject.ActiveSelf;

    public bool IsDisableButtonShown => _disableButton.SceneObject.ActiveSelf;

    public string NextText => _nextInText.Text;

    public override void Init(Panel panel)
    {
        // Fetched before the base initialisation, because ChestId and OnUpdate both depend on it.
        _freeChests = Service.Require<FreeChestService>(nameof(BankFreeChestPopup));
        base.Init(panel);
        _buttonObj = panel.Bind<SceneObjectBind>("ButtonObj");
        _freeButton = panel.Bind<SceneObjectBind>("FreeButton");
        _disableButton = panel.Bind<SceneObjectBind>("DisableButton");
        _claimButton = UiUtils.CreateActionBind(panel, "FreeButton", FreeButtonId, true);
        _claimButton.Triggered += ClaimButtonOnTriggered;
        _nextInText = panel.Bind<LocalisedLabelBind>("NextInText");
        _freeButtonText = panel.Bind<LocalisedLabelBind>("FreeButtonText");
        _disableButtonText = panel.Bind<LocalisedLabelBind>("DisableButtonText");
        Service.GlobalEvent.AddListener(_onChestAdded);
    }

    public override void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        // The base call reaches the SetupText override below, so the labels and timer text are
        // filled before a button is chosen.
        base.Setup(chestId, row, rewardData, bankEntity, canShowInterstitial);
        SetupButtons();
    }

    protected override void SetupText()
    {
        base.SetupText();
        // SetupText runs on every Setup; without the flag a second one would subscribe the timer
        // twice, and DeInit removes it only once.
        if (GlobalService.IsCreated && !_listening)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        _freeButtonText.SetLocalisation("UI.Bank.FreeButton");
        _disableButtonText.SetLocalisation("UI.Bank.NotReadyButton");
        // Fills the text at once instead of on the next tick, and is the only fill when no global
        // timer exists.
        OnUpdate();
    }

    /// <summary>The timer text, rebuilt only when the count or the whole seconds left change.</summary>
    public void OnUpdate()
    {
        // A full bank gives -1 minus the count and a countdown gives seconds rounded up, so the
        // two ranges never meet: a full bank of 3 gives -4, 12.3 seconds left gives 13, and an
        // overdue timer gives 0.
        long key = BaseFreeChestCardState.TimerKey(_freeChests, out bool full, out int count);
        if (key == _shownKey)
        {
            return;
        }

        _shownKey = key;
        _nextInText.Text = full ? BaseFreeChestCardState.ReadyText(count) : _freeChests.GetBankPopupText();
    }

    /// <summary>
    /// Runs from Setup and again on each added chest, so it first hides all three buttons and then
    /// shows exactly one. A held chest wins over the ad: with a count of 1 the free button shows
    /// whatever RewardShown says; with 0, RewardShown picks the disabled button or the ad.
    /// </summary>
    public void SetupButtons()
    {
        _buttonObj.SceneObject.SetActive(false);
        _freeButton.SceneObject.SetActive(false);
        _disableButton.SceneObject.SetActive(false);
        // The old ad button must let go of its callback before another is made, or one finished ad
        // could claim twice.
        ReleaseAdsButton();
        if (Data.Meta.BankFreeChest.FreeChestCount.Value > 0)
        {
            _freeButton.SceneObject.SetActive(true);
            return;
        }

        if (Data.Meta.BankFreeChest.RewardShown.Value)
        {
            _disableButton.SceneObject.SetActive(true);
            return;
        }

        _buttonObj.SceneObject.SetActive(true);
        _adsButton = new AdsPriceButton();
        _adsButton.Init(UiUtils.PanelOf(_buttonObj));
        string text = LocalisedTextSource.Get("UI.Popup.OpenNow", "<sprite=8>");
        _adsButton.Setup(Service.VelbrinService.FreeChest, text, text);
        // The matching removal is in ReleaseAdsButton, which uses the same stored delegate.
        _adsButton.EventFinishedCallback += _onAdsFinished;
    }

    public override void DeInit()
    {
        ReleaseAdsButton();
        _claimButton.Triggered -= ClaimButtonOnTriggered;
        Service.GlobalEvent.RemoveListener(_onChestAdded);
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        base.DeInit();
    }

    private void ClaimButtonOnTriggered()
    {
        // The id is read before the chest is used: using it moves the sequence to the next chest.
        _ = ChestId;
        // The chest is used before the reward screen opens, because FreeChestCard re-evaluates on
        // that screen's event and should see the bank as it is after the claim.
        _freeChests.UseChest();
        ApplyChestReward(SourceType.Free);
    }

    private void AdsFinishedCallback(bool success)
    {
        // An ad that did not succeed changes nothing: no flag is set, no chest is used, and the
        // button stays for another try.
        if (!success)
        {
            return;
        }

        // Fixes the id before UseChest, as in the free claim, so ApplyChestReward pays the chest
        // that was shown.
        _ = ChestId;
        // Set before the reward screen opens, since the free card rereads this flag then to choose
        // between its ready and not-ready looks.
        Data.Meta.BankFreeChest.RewardShown.Value = true;
        _freeChests.UseChest();
        ApplyChestReward(SourceType.Ads);
    }

    /// <summary>
    /// Does nothing when no ad button exists, so SetupButtons and DeInit can both call it in any
    /// state.
    /// </summary>
    private void ReleaseAdsButton()
    {
        if (_adsButton == null)
        {
            return;
        }

        _adsButton.EventFinishedCallback -= _onAdsFinished;
        _adsButton.DeInit();
        _adsButton = null;
    }
}

/// <summary>The premium chest's popup ("ChestPopup"): a claim for crystals; its price colour is decided once, at setup.</summary>
public sealed class BankPremiumChestPopup : BankChestPopupBase
{
    public const string PanelName = "ChestPopup";
    public const string ClaimButtonId = "ChestPopup_Claim";

    private ActionBind _claimButton = null!;
    private CrystalPriceLabels _price = null!;

    public override string PopupName => PanelName;

    public override string HeaderLocale => "UI.Bank.GemsChestConfirm.Title";

    public ActionBind ClaimButton => _claimButton;

    public bool IsPriceRed => _price.IsRed;

    public string PriceText => _price.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _claimButton = UiUtils.CreateActionBind(panel, "ClaimButton", ClaimButtonId, true);
        _claimButton.Triggered += ClaimButtonOnTriggered;
        _price = new CrystalPriceLabels(panel, "ClaimButtonText", "NoResoursesText");
    }

    public override void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        base.Setup(chestId, row, rewardData, bankEntity, canShowInterstitial);
        // Shows the same row cost that the claim spends, so the price seen is the price taken.
        _price.Show(row.CrystalsCost);
    }

    public override void DeInit()
    {
        _claimButton.Triggered -= ClaimButtonOnTriggered;
        base.DeInit();
    }

    private void ClaimButtonOnTriggered()
    {
        BankChestsData? row = BankChestsData;
        // The crystals are spent first and the chest is granted only if that succeeds; a refused
        // payment leaves the roll entity untouched. The null test comes first, so nothing is spent
        // before Setup has supplied a row.
        if (row != null && Data.Meta.Crystals.TrySpendCrystals(row.CrystalsCost, row.AnalyticsPlace, BankOpenReason.NotEnoughCrystals))
        {
            ApplyChestReward(SourceType.HardCurrency);
        }
    }
}
