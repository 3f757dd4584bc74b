/*
 * Offers a portal box's rewards for an advert or a price and writes the outcome into the box's
 * record. PortalAdsRewardPopup shows a single reward, PortalAdsDoubleRewardsPopup shows a group
 * through PortalRewardCell objects, and PortalPopupSupport gives them the box checks, ad
 * placements and optional panel parts. Both popups expect Init, then Setup, then DeInit. A
 * successful button callback marks the box opened and leaves through the base close, while the
 * overridden close loses the rewards of an unopened box and destroys it. The box can go while a
 * popup is up, so its state is read afresh at each step.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>What both portal ad popups and their cells share: the box, the ad placements and the ad button's texts.</summary>
internal static class PortalPopupSupport
{
    public const string AdsButtonKey = "UI.PortalBox.Button";

    /// <summary>
    /// Both button texts use one key and differ in the argument: a sprite tag here, an empty string
    /// for the disabled text. They are looked up on access, so a later read follows the locale in
    /// use at that time.
    /// </summary>
    public static string AdsEnabledText => Locale.GetLocalisedString(AdsButtonKey, "<sprite=8>");

    public static string AdsDisabledText => Locale.GetLocalisedString(AdsButtonKey, string.Empty);

    /// <summary>
    /// Tests the world, then the entity, then its portal record, so the pool is not asked about a
    /// dead entity. The popups' starting values, a null world and box -1, fail here, which lets
    /// their members be read before Setup.
    /// </summary>
    public static bool IsBoxAlive(EcsWorld? world, int box) =>
        world != null && world.IsAlive() && box >= 0 && world.IsEntityAlive(box) && Data.Battle.Pools.PortalRewardBoxPool.Has(box);

    /// <summary>
    /// Null means that the box has gone or that its record holds no group; callers treat the two
    /// alike.
    /// </summary>
    public static PortalRewardsGroup? Group(EcsWorld? world, int box) =>
        IsBoxAlive(world, box) ? Data.Battle.Pools.PortalRewardBoxPool.Get(box).RewardGroupData : null;

    /// <summary>
    /// False for a box that has gone as well as for one still closed; a caller that must tell them
    /// apart also asks IsBoxAlive.
    /// </summary>
    public static bool IsOpened(EcsWorld? world, int box) => IsBoxAlive(world, box) && Data.Battle.Pools.PortalRewardBoxPool.Get(box).Opened;

    /// <summary>Opens the box for the paying system, with the chosen reward.</summary>
    public static void Open(EcsWorld? world, int box, int rewardIndex)
    {
        if (!IsBoxAlive(world, box))
        {
            return;
        }

        // The ref local writes into the pool's own record. Without ref the two values would land
        // in a copy and the box would stay closed.
        ref PortalRewardBoxComponent record = ref Data.Battle.Pools.PortalRewardBoxPool.Get(box);
        record.Opened = true;
        record.RewardIndex = rewardIndex;
    }

    public static void Destroy(EcsWorld? world, int box)
    {
        // A box that has already gone is skipped, since PortalService is given the bare entity and
        // no world to check it against.
        if (IsBoxAlive(world, box))
        {
            PortalService.Destroy(box);
        }
    }

    /// <summary>The single popup's placement by the kind of the group's first reward.</summary>
    public static string SinglePlacement(RewardType? type) => type == RewardType.Warrior
        ? Service.VelbrinService.RewardedPortalChestWarrior
        : CellPlacement(type);

    /// <summary>A cell's placement by the kind of the group's first reward (not the cell's own).</summary>
    public static string CellPlacement(RewardType? type)
    {
        VelbrinService velbrin = Service.VelbrinService;
        // Kinds without a line here, such as Crystal and Timeskip, give an empty placement, and so
        // does null. Warrior gives the extended placement; SinglePlacement picks its own for that
        // kind before it falls back to this method.
        return type switch
        {
            RewardType.Baffer => velbrin.RewardedPortalChestBuffer,
            RewardType.Gold => velbrin.RewardedPortalChestGold,
            RewardType.Hammer => velbrin.RewardedPortalChestHammers,
            RewardType.Warrior => velbrin.RewardedPortalChestWarriorExtended,
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Null stands for a part the template lacks. Show, Write and Picture accept null, so callers
    /// can pass the result on without a check.
    /// </summary>
    public static T? Optional<T>(Panel panel, string name)
        where T : class, IBind, new() => panel.HasObjectToBind(name) ? panel.Bind<T>(name) : null;

    public static void Show(SceneObjectBind? bind, bool active)
    {
        // The bind can outlive its scene object, so both are tested before the switch.
        if (bind != null && bind.SceneObject.IsAlive())
        {
            bind.SceneObject.SetActive(active);
        }
    }

    public static void Write(LabelBind? label, string? text)
    {
        if (label != null)
        {
            // A null text clears the label, whereas Picture keeps the old sprite when it is given
            // null.
            label.Text = text ?? string.Empty;
        }
    }

    public static void Picture(ImageBind? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>
/// "PortalAdsPopup": a portal box's single reward for a rewarded advert. A watched advert opens the box (the portal
/// pays it on its tile); closing without one gives the reward up and the box goes.
/// </summary>
public sealed class PortalAdsRewardPopup : BasePopup
{
    /// <summary>
    /// Held in a field so that subscribing and unsubscribing use the same delegate.
    /// </summary>
    private readonly Action<bool> _onAdsComplete;
    /// <summary>
    /// Filled by Init with the kinds this popup can picture. An entry exists even when the template
    /// lacks its parts, which are then null inside the pair.
    /// </summary>
    private readonly Dictionary<RewardType, (SceneObjectBind? Image, LabelBind? Text)> _looks = new();
    private LocalisedLabelBind? _header;
    private LocalisedLabelBind? _description;
    private SceneObjectBind? _imageAds;
    private ImageBind? _iconWarrior;
    /// <summary>
    /// Null when the template has no ads button; SetupAdsButton and DeInit then leave it out.
    /// </summary>
    private AdsPriceButton? _adsPriceButton;
    private EcsWorld? _world;
    private int _rewardEntity = -1;
    private IPortalRewardWrapper? _portalRewardWrapper;
    private string _rewardsGroupId = string.Empty;

    public PortalAdsRewardPopup()
    {
        _onAdsComplete = OnAdsComplete;
    }

    public override string PopupName => Panels.PortalAdsPopup;

    /// <summary>The box the popup was set up with; -1 before <see cref="Setup"/>.</summary>
    public int Box => _rewardEntity;

    public string RewardsGroupId => _rewardsGroupId;

    public AdsPriceButton? AdsButton => _adsPriceButton;

    /// <summary>The box still carries its portal record (it has been neither paid nor given up).</summary>
    public bool IsBoxAlive => PortalPopupSupport.IsBoxAlive(_world, _rewardEntity);

    /// <summary>The box's reward group, or null once the box has gone.</summary>
    public PortalRewardsGroup? RewardsGroup => PortalPopupSupport.Group(_world, _rewardEntity);

    public string Header => _header?.Text ?? string.Empty;

    /// <summary>The reward kind whose picture is shown, or null.</summary>
    public RewardType? ShownLook
    {
        get
        {
            // SetupAppearance hides the looks before it shows one, so a single active picture is
            // expected and the order of the dictionary does not matter.
            foreach (KeyValuePair<RewardType, (SceneObjectBind? Image, LabelBind? Text)> pair in _looks)
            {
                if (pair.Value.Image != null && pair.Value.Image.SceneObject.ActiveSelf)
                {
                    return pair.Key;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Gives an empty string both for a kind without an entry and for an entry whose label is
    /// missing.
    /// </summary>
    public string LookText(RewardType type) => _looks.TryGetValue(type, out var look) ? look.Text?.Text ?? string.Empty : string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _header = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Header");
        _description = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Description");
        Look(panel, RewardType.Gold, "ImageGold", "TextGold");
        Look(panel, RewardType.Hammer, "ImageHammers", "TextHammer");
        Look(panel, RewardType.Warrior, "ImageWarrior", "TextWarrior");
        Look(panel, RewardType.Baffer, "ImageBaffer", "TextBaffer");
        Look(panel, RewardType.Crystal, "ImageCrystals", "TextCrystals");
        Look(panel, RewardType.Timeskip, "ImageTimeskip", "TextTimeskip");
        _imageAds = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageAds");
        _iconWarrior = PortalPopupSupport.Optional<ImageBind>(panel, "IconWarrior");
        if (panel.HasObjectToBind(AdsPriceButton.ButtonId))
        {
            _adsPriceButton = new AdsPriceButton();
            _adsPriceButton.Init(UiUtils.PanelOf(panel.Bind<SceneObjectBind>(AdsPriceButton.ButtonId)));
        }

        // The pictures stay hidden until Setup knows the reward's kind, whatever state the
        // template gave them.
        HideLooks();
    }

    public void Setup(EcsWorld world, int portalRewardEntity, string rewardsGroupId, IPortalRewardWrapper portalRewardWrapper)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(portalRewardWrapper);
        _world = world;
        _rewardEntity = portalRewardEntity;
        _rewardsGroupId = rewardsGroupId ?? string.Empty;
        _portalRewardWrapper = portalRewardWrapper;
        // The fields above must be set first: the ad placement and the picture are both chosen
        // from the box's first reward, and the texts come from the wrapper.
        SetupAdsButton();
        SetupAppearance();
    }

    public void SetupAdsButton()
    {
        if (_adsPriceButton == null)
        {
            return;
        }

        // Removing before adding leaves one subscription however often this runs, and removing a
        // handler that is not attached does nothing. Without it, two calls would make one finished
        // advert run OnAdsComplete twice.
        _adsPriceButton.EventFinishedCallback -= _onAdsComplete;
        _adsPriceButton.Setup(GetAdsPlacement(), PortalPopupSupport.AdsEnabledText, PortalPopupSupport.AdsDisabledText);
        _adsPriceButton.EventFinishedCallback += _onAdsComplete;
    }

    /// <summary>
    /// A box whose first reward is a Hammer gives RewardedPortalChestHammers; a box that has gone
    /// has no kind and gives an empty placement.
    /// </summary>
    public string GetAdsPlacement() => PortalPopupSupport.SinglePlacement(FirstKind);

    public void SetupAppearance()
    {
        _description?.SetLocalisation("UI.PortalBox.Text");
        _header?.SetLocalisation(_portalRewardWrapper?.PopupHeader ?? string.Empty);
        // Clears the look of an earlier reward, so that a repeated call cannot leave two pictures
        // on.
        HideLooks();
        // With no kind (the box has gone or its group is empty) or a kind without a look, the
        // popup keeps its header and description but shows no picture.
        if (FirstKind is not { } kind || !_looks.TryGetValue(kind, out var look))
        {
            return;
        }

        PortalPopupSupport.Show(look.Image, true);
        PortalPopupSupport.Write(look.Text, _portalRewardWrapper?.PopupText);
        // The warrior's picture is taken from the wrapper, while the other kinds use the one
        // already in the template.
        if (kind == RewardType.Warrior)
        {
            PortalPopupSupport.Picture(_iconWarrior, _portalRewardWrapper?.BigSprite);
        }
    }

    public void OnAdsComplete(bool success)
    {
        // A failed advert leaves the popup up and the box unopened.
        if (!success)
        {
            return;
        }

        // This popup shows the group's first reward, hence index 0.
        PortalPopupSupport.Open(_world, _rewardEntity, 0);
        // Takes the base close, past the override below, which is the path for giving the reward
        // up.
        base.CloseButtonOnTriggered();
    }

    /// <summary>Closing before the advert paid gives the reward up: one loss report and the box goes.</summary>
    public override void CloseButtonOnTriggered()
    {
        // A box that has gone also counts as not opened, so the second test is needed. An opened
        // box is left alone, because its reward is still to be paid.
        if (!PortalPopupSupport.IsOpened(_world, _rewardEntity) && PortalPopupSupport.IsBoxAlive(_world, _rewardEntity))
        {
            // The loss is reported while the box still exists, as the wrapper is given its entity;
            // destroying it first would hand over a dead one.
            _portalRewardWrapper?.LoseReward(_world!, _rewardEntity, SourceType.Ads, _rewardsGroupId);
            PortalPopupSupport.Destroy(_world, _rewardEntity);
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (_adsPriceButton != null)
        {
            // Detached before the button is taken down, so a callback that comes later no longer
            // reaches this popup.
            _adsPriceButton.EventFinishedCallback -= _onAdsComplete;
            _adsPriceButton.DeInit();
        }

        base.DeInit();
    }

    /// <summary>
    /// Read from the box on each use. The count test guards the index, and the result is null for a
    /// box that has gone, an empty group or a null first entry.
    /// </summary>
    private RewardType? FirstKind => PortalPopupSupport.Group(_world, _rewardEntity)?.Rewards is { Count: > 0 } rewards ? rewards[0]?.Type : null;

    /// <summary>
    /// Assigning through the indexer lets a second Init replace an entry, where Add would throw on
    /// the repeated key.
    /// </summary>
    private void Look(Panel panel, RewardType type, string image, string text) =>
        _looks[type] = (PortalPopupSupport.Optional<SceneObjectBind>(panel, image), PortalPopupSupport.Optional<LabelBind>(panel, text));

    private void HideLooks()
    {
        foreach ((SceneObjectBind? image, LabelBind? _) in _looks.Values)
        {
            PortalPopupSupport.Show(image, false);
        }

        PortalPopupSupport.Show(_imageAds, false);
    }
}

/// <summary>
/// "PortalAdsDoubleRewardsPopup": a portal group of several rewards, one cell per reward, each with its own price (an
/// advert, crystals, hammers or gold). Taking one opens the box with that reward; closing without taking loses them all.
/// </summary>
public sealed class PortalAdsDoubleRewardsPopup : BasePopup
{
    /// <summary>
    /// The number put in starts at 1: CellName(2) gives RewardCell2, the cell of the reward at
    /// index 1.
    /// </summary>
    public const string RewardCellFormat = "RewardCell{0}";
    public const string AnalyticsSource = "popup";

    /// <summary>
    /// Both handlers are held as fields, so the delegates removed in ReleaseCells and DeInit are
    /// the ones that were added.
    /// </summary>
    private readonly Action<PortalRewardCell> _onRewardApplied;
    private readonly Action<IPanelController> _onBankPanelShown;
    private readonly List<PortalRewardCell> _rewardCells = new();
    private LocalisedLabelBind? _header;
    private LocalisedLabelBind? _description;
    private EcsWorld? _world;
    private int _boxEntity = -1;
    private IPortalRewardWrapper[] _portalRewardWrappers = [];
    private string _rewardsGroupId = string.Empty;
    /// <summary>
    /// Found by SetupAppearance and read by SendOfferEvent. While it is null, no offer event is
    /// sent.
    /// </summary>
    private PortalRewardData? _noAdsRewardData;
    /// <summary>
    /// True between Init and DeInit. Since _ui is null before Init, DeInit relies on this flag
    /// before it unsubscribes.
    /// </summary>
    private bool _bankListening;
    private UiManager _ui = null!;

    public PortalAdsDoubleRewardsPopup()
    {
        _onRewardApplied = OnRewardApplied;
        _onBankPanelShown = OnBankPanelShown;
    }

    public override string PopupName => Panels.PortalAdsDoubleRewardsPopup;

    public IReadOnlyList<PortalRewardCell> RewardCells => _rewardCells;

    public int BoxEntity => _boxEntity;

    /// <summary>The box still carries its portal record (it has been neither paid nor given up).</summary>
    public bool IsBoxAlive => PortalPopupSupport.IsBoxAlive(_world, _boxEntity);

    public string Header => _header?.Text ?? string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _header = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Header");
        _description = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Description");
        _ui = Service.Require<UiManager>(nameof(PortalAdsDoubleRewardsPopup));
        _ui.EventPanelShown += _onBankPanelShown;
        _bankListening = true;

        // Cells the group does not use stay hidden.
        for (int i = 1; panel.HasObjectToBind(CellName(i)); i++)
        {
            // Counting ends at the first number the template lacks, so a cell placed after a gap
            // is not hidden here.
            panel.Bind<SceneObjectBind>(CellName(i)).SceneObject.SetActive(false);
        }
    }

    public void Setup(EcsWorld world, int boxEntity, string rewardsGroupId, IPortalRewardWrapper[] portalRewardWrappers)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(portalRewardWrappers);
        _world = world;
        _boxEntity = boxEntity;
        _rewardsGroupId = rewardsGroupId ?? string.Empty;
        _portalRewardWrappers = portalRewardWrappers;
        // Has to come before the show event: the cells' loop finds the priced reward whose
        // currency and price the event carries.
        SetupAppearance();
        SendOfferEvent("offer_popup_show");
    }

    public void SetupAppearance()
    {
        _header?.SetLocalisation("UI.PortalBox.SpecialWarriorTitle");
        _description?.SetLocalisation("UI.PortalBox.SpecialWarriorDescription");
        // A repeated call starts from an empty list; otherwise the old cells would keep their
        // buttons and their subscriptions.
        ReleaseCells();
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        // Reached when the box has gone: the old cells are already released and no new ones are
        // made.
        if (rewards == null)
        {
            return;
        }

        // The index pairs a reward with its wrapper, so the two must come in the same order. If
        // their lengths differ, the surplus is left out: 3 wrappers and 2 rewards give 2 cells.
        for (int i = 0; i < _portalRewardWrappers.Length && i < rewards.Count; i++)
        {
            string name = CellName(i + 1);
            if (!Panel.HasObjectToBind(name))
            {
                ErrorLog(name);
                // Goes on with the next reward, so the cells' list can be shorter than the
                // rewards' and must not be indexed by reward.
                continue;
            }

            SceneObjectBind cellObject = Panel.Bind<SceneObjectBind>(name);
            cellObject.SceneObject.SetActive(true);
            var cell = new PortalRewardCell();
            cell.Init(UiUtils.PanelOf(cellObject));
            // Must precede the cell's SetupAppearance, which may ask the box's group for an ad
            // placement.
            cell.Setup(_world!, _boxEntity);
            cell.SetupAppearance(rewards[i], _portalRewardWrappers[i]);
            if (!rewards[i].IsForAds)
            {
                // A later priced reward overwrites an earlier one, so the offer events describe
                // the last.
                _noAdsRewardData = rewards[i];
            }

            cell.EventRewardApplied += _onRewardApplied;
            _rewardCells.Add(cell);
        }
    }

    /// <summary>The box opens with the first reward of the group whose id is the cell's; a paid reward is reported as bought.</summary>
    public void OnRewardApplied(PortalRewardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        PortalRewardData? data = cell.PortalRewardData;
        // Nothing is opened or closed if the box has gone or the cell was not given a reward.
        if (rewards == null || data == null)
        {
            return;
        }

        // The index comes from the group as it is now, not from the cell's place. Of two rewards
        // sharing an id, the first is taken. No match gives -1, which Math.Max raises to 0.
        int index = rewards.FindIndex(r => r != null && string.Equals(r.Id, data.Id, StringComparison.Ordinal));
        PortalPopupSupport.Open(_world, _boxEntity, Math.Max(0, index));
        // Rewards for an advert have no purchase to report, so the buy event is left out for them.
        if (!data.IsForAds)
        {
            Service.AnalyticsService.SendOfferBuyEvent(_rewardsGroupId, PurchasesCohortService.CurrentCohort, AnalyticsSource, data.GetCurrencyName(), data.GetPrice());
        }

        // Leaves through the base close, so a taken reward is not also reported as
        // offer_popup_close.
        base.CloseButtonOnTriggered();
    }

    /// <summary>The crystal button sent the player to the bank.</summary>
    public void OnBankPanelShown(IPanelController panel)
    {
        // Other panels raise this event too, and they are ignored.
        if (panel is BankScreen)
        {
            SendOfferEvent("offer_bank_click");
        }
    }

    public override void CloseButtonOnTriggered()
    {
        // Sent on each call of this override, before the box is looked at, so closing is reported
        // even when the box has already gone.
        SendOfferEvent("offer_popup_close");
        // The first test alone would also pass for a box that has gone. Together they pick a box
        // that still exists and that no payment has opened.
        if (!PortalPopupSupport.IsOpened(_world, _boxEntity) && PortalPopupSupport.IsBoxAlive(_world, _boxEntity))
        {
            foreach (IPortalRewardWrapper wrapper in _portalRewardWrappers)
            {
                wrapper.LoseReward(_world!, _boxEntity, SourceType.Ads, _rewardsGroupId);
            }

            // Follows the loop, because the wrappers were given this box and must find it in
            // place.
            PortalPopupSupport.Destroy(_world, _boxEntity);
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (_bankListening)
        {
            _ui.EventPanelShown -= _onBankPanelShown;
        }

        _bankListening = false;
        ReleaseCells();
        base.DeInit();
    }

    private static string CellName(int number) => string.Format(CultureInfo.InvariantCulture, RewardCellFormat, number);

    private static void ErrorLog(string name) =>
        Client.Scripts.Tools.Services.ErrorLog.Write("PortalAdsDoubleRewardsPopup: the template has no cell " + name + "; that reward is not offered");

    private void ReleaseCells()
    {
        foreach (PortalRewardCell cell in _rewardCells)
        {
            // Unsubscribing first keeps a released cell from calling OnRewardApplied again.
            cell.EventRewardApplied -= _onRewardApplied;
            cell.DeInit();
        }

        _rewardCells.Clear();
    }

    // Every multi-reward ad group is expected to carry one priced reward; without one there is nothing to report.
    private void SendOfferEvent(string eventName)
    {
        if (_noAdsRewardData != null)
        {
            Service.AnalyticsService.SendOfferEvent(eventName, _rewardsGroupId, PurchasesCohortService.CurrentCohort, AnalyticsSource, _noAdsRewardData.GetCurrencyName(), _noAdsRewardData.GetPrice());
        }
    }
}

/// <summary>
/// One reward of the double popup ("RewardCell1", …): its picture and text, and the one price button that applies
/// (crystals, hammers, an advert when it costs no gold, else gold). A paid price raises <see cref="EventRewardApplied"/>.
/// </summary>
public sealed class PortalRewardCell
{
    public const string AnalyticsPlace = "DoublePortalReward";

    /// <summary>
    /// The four handlers are held as fields, so ReleaseButtons removes the same delegates that
    /// SetupButtons added.
    /// </summary>
    private readonly Action<bool> _onAds;
    private readonly Action<bool> _onCrystals;
    private readonly Action<bool> _onHammers;
    private readonly Action<bool> _onSoft;
    private Panel? _panel;
    private SceneObjectBind? _bgDefault;
    private SceneObjectBind? _bgCrystal;
    private SceneObjectBind? _adsObject;
    private SceneObjectBind? _crystalsObject;
    private SceneObjectBind? _hammersObject;
    private SceneObjectBind? _softObject;
    private AdsPriceButton? _adsPriceButton;
    private CrystalsPriceButton? _crystalsPriceButton;
    private HammersPriceButton? _hammersPriceButton;
    private SoftPriceButton? _softPriceButton;
    private SceneObjectBind? _imageGold;
    private LabelBind? _textGold;
    private SceneObjectBind? _imageWarrior;
    private LabelBind? _textWarriorDefault;
    private LabelBind? _textWarriorCrystals;
    /// <summary>
    /// The two warrior texts are bound twice under one name: as a label to write the text and as a
    /// scene object to switch it on or off.
    /// </summary>
    private SceneObjectBind? _textWarriorDefaultObj;
    private SceneObjectBind? _textWarriorCrystalsObj;
    private ImageBind? _iconWarrior;
    private SceneObjectBind? _shadowWarriorDefault;
    private SceneObjectBind? _shadowWarriorCrystals;
    private SceneObjectBind? _imageHammers;
    private LabelBind? _textHammer;
    private SceneObjectBind? _imageBaffer;
    private LabelBind? _textBaffer;
    private EcsWorld? _world;
    private int _boxEntity = -1;

    public PortalRewardCell()
    {
        _onAds = OnAdsComplete;
        _onCrystals = OnCrystalsComplete;
        _onHammers = OnHammersComplete;
        _onSoft = OnSoftCurrencyComplete;
    }

    /// <summary>
    /// Raised by Applied after a successful payment, whichever of the four buttons it came from. It
    /// passes the cell itself, so that the popup can read PortalRewardData.
    /// </summary>
    public event Action<PortalRewardCell>? EventRewardApplied;

    /// <summary>
    /// Set by SetupAppearance and kept after DeInit; null until the first reward is given.
    /// </summary>
    public PortalRewardData? PortalRewardData { get; private set; }

    public AdsPriceButton? AdsButton => _adsPriceButton;

    public CrystalsPriceButton? CrystalsButton => _crystalsPriceButton;

    public HammersPriceButton? HammersButton => _hammersPriceButton;

    public SoftPriceButton? SoftButton => _softPriceButton;

    /// <summary>The crystal background is shown (the reward has a price).</summary>
    public bool IsPricedLook => _bgCrystal != null && _bgCrystal.SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        // These parts are optional: a missing one is null, and the support methods skip it.
        _bgDefault = PortalPopupSupport.Optional<SceneObjectBind>(panel, "BgDefault");
        _bgCrystal = PortalPopupSupport.Optional<SceneObjectBind>(panel, "BgCrystal");
        _adsObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "AdsButton");
        _crystalsObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "CrystalsButton");
        _hammersObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "HammersButton");
        _softObject = PortalPopupSupport.Optional<SceneObjectBind>(panel, "SoftPriceButton");
        _imageGold = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageGold");
        _textGold = PortalPopupSupport.Optional<LabelBind>(panel, "TextGold");
        _imageWarrior = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageWarrior");
        _textWarriorDefault = PortalPopupSupport.Optional<LabelBind>(panel, "TextWarriorDefault");
        _textWarriorCrystals = PortalPopupSupport.Optional<LabelBind>(panel, "TextWarriorCrystals");
        _textWarriorDefaultObj = PortalPopupSupport.Optional<SceneObjectBind>(panel, "TextWarriorDefault");
        _textWarriorCrystalsObj = PortalPopupSupport.Optional<SceneObjectBind>(panel, "TextWarriorCrystals");
        _iconWarrior = PortalPopupSupport.Optional<ImageBind>(panel, "IconWarrior");
        _shadowWarriorDefault = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ShadowWarriorDefault");
        _shadowWarriorCrystals = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ShadowWarriorCrystals");
        _imageHammers = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageHammers");
        _textHammer = PortalPopupSupport.Optional<LabelBind>(panel, "TextHammer");
        _imageBaffer = PortalPopupSupport.Optional<SceneObjectBind>(panel, "ImageBaffer");
        _textBaffer = PortalPopupSupport.Optional<LabelBind>(panel, "TextBaffer");
        // The four pictures start hidden. SetupAppearance turns one on and hides none, so giving
        // the cell a reward of another kind needs a new Init first, or both pictures would show.
        PortalPopupSupport.Show(_imageGold, false);
        PortalPopupSupport.Show(_imageWarrior, false);
        PortalPopupSupport.Show(_imageBaffer, false);
        PortalPopupSupport.Show(_imageHammers, false);
    }

    public void Setup(EcsWorld world, int boxEntity)
    {
        // Call this before SetupAppearance: GetAdsPlacement reads the box's group through these
        // fields, and without a world it gives an empty placement.
        _world = world;
        _boxEntity = boxEntity;
    }

    public void SetupAppearance(PortalRewardData portalRewardData, IPortalRewardWrapper portalRewardWrapper)
    {
        ArgumentNullException.ThrowIfNull(portalRewardData);
        ArgumentNullException.ThrowIfNull(portalRewardWrapper);
        PortalRewardData = portalRewardData;
        // SetupButtons takes the reward from the property, so the property is set first.
        SetupButtons();
        // A count above 0 in one of the three currencies makes the reward priced. A reward for 3
        // hammers therefore gets the crystal background too, and one with three zeros gets the
        // default.
        bool priced = portalRewardData.CrystalsCount > 0 || portalRewardData.HammersCount > 0 || portalRewardData.SoftCount > 0;
        PortalPopupSupport.Show(_bgCrystal, priced);
        PortalPopupSupport.Show(_bgDefault, !priced);
        // Kinds without a case, such as Crystal and Timeskip, still get a background and a button,
        // but neither picture nor text.
        switch (portalRewardData.Type)
        {
            case RewardType.Warrior:
                PortalPopupSupport.Show(_imageWarrior, true);
                PortalPopupSupport.Show(_textWarriorCrystalsObj, priced);
                PortalPopupSupport.Show(_textWarriorDefaultObj, !priced);
                PortalPopupSupport.Show(_shadowWarriorCrystals, priced);
                PortalPopupSupport.Show(_shadowWarriorDefault, !priced);
                // Writes the label that was just made visible; the hidden one keeps its old text.
                PortalPopupSupport.Write(priced ? _textWarriorCrystals : _textWarriorDefault, portalRewardWrapper.PopupText);
                PortalPopupSupport.Picture(_iconWarrior, portalRewardWrapper.BigSprite);
                break;
            case RewardType.Baffer:
                PortalPopupSupport.Show(_imageBaffer, true);
                PortalPopupSupport.Write(_textBaffer, portalRewardWrapper.PopupText);
                break;
            case RewardType.Gold:
                PortalPopupSupport.Show(_imageGold, true);
                PortalPopupSupport.Write(_textGold, portalRewardWrapper.PopupText);
                break;
            case RewardType.Hammer:
                PortalPopupSupport.Show(_imageHammers, true);
                PortalPopupSupport.Write(_textHammer, portalRewardWrapper.PopupText);
                break;
        }
    }

    /// <summary>The first price that applies: crystals, hammers, an advert (no gold price), gold.</summary>
    public void SetupButtons()
    {
        // Releases the previous button before the fields are overwritten, or its callback would
        // stay attached with nothing left to remove it.
        ReleaseButtons();
        PortalPopupSupport.Show(_adsObject, false);
        PortalPopupSupport.Show(_crystalsObject, false);
        PortalPopupSupport.Show(_hammersObject, false);
        PortalPopupSupport.Show(_softObject, false);
        PortalRewardData? data = PortalRewardData;
        if (data == null)
        {
            return;
        }

        // A branch needs both its price and its button object. With 5 crystals, no hammers and no
        // gold in a template without CrystalsButton, the first two branches fail and the advert
        // branch is taken.
        if (data.CrystalsCount > 0 && _crystalsObject != null)
        {
            PortalPopupSupport.Show(_crystalsObject, true);
            _crystalsPriceButton = new CrystalsPriceButton();
            _crystalsPriceButton.Init(UiUtils.PanelOf(_crystalsObject));
            // One text is passed for both of the button's texts, while the advert button below
            // gets two different ones.
            string text = "<sprite=2> " + new LargeNumber(data.CrystalsCount).ToStringFormatted(3);
            _crystalsPriceButton.Setup(data.CrystalsCount, AnalyticsPlace, BankOpenReason.NotEnoughCrystals, text, text);
            _crystalsPriceButton.EventFinishedCallback += _onCrystals;
        }
        else if (data.HammersCount > 0 && _hammersObject != null)
        {
            // Reached when the crystal branch did not apply. A reward with 5 crystals and 3
            // hammers gets the crystals button if the template has one, and this one otherwise.
            PortalPopupSupport.Show(_hammersObject, true);
            _hammersPriceButton = new HammersPriceButton();
            _hammersPriceButton.Init(UiUtils.PanelOf(_hammersObject));
            string text = "<sprite=0> " + new LargeNumber(data.HammersCount).ToStringFormatted(3);
            _hammersPriceButton.Setup(data.HammersCount, AnalyticsPlace, text, text);
            _hammersPriceButton.EventFinishedCallback += _onHammers;
        }
        else if (data.SoftCount <= 0 && _adsObject != null)
        {
            // The test for no gold price sends rewards with gold on to the next branch: SoftCount
            // 0 lands here, SoftCount 100 goes on.
            PortalPopupSupport.Show(_adsObject, true);
            _adsPriceButton = new AdsPriceButton();
            _adsPriceButton.Init(UiUtils.PanelOf(_adsObject));
            _adsPriceButton.Setup(GetAdsPlacement(), PortalPopupSupport.AdsEnabledText, PortalPopupSupport.AdsDisabledText);
            _adsPriceButton.EventFinishedCallback += _onAds;
        }
        else if (data.SoftCount > 0 && _softObject != null)
        {
            // The last choice. A reward for 100 gold whose template has no SoftPriceButton matches
            // no branch and is left without a button.
            PortalPopupSupport.Show(_softObject, true);
            _softPriceButton = new SoftPriceButton();
            _softPriceButton.Init(UiUtils.PanelOf(_softObject));
            string text = "<sprite=4> " + new LargeNumber(data.SoftCount).ToStringFormatted(3);
            _softPriceButton.Setup(data.SoftCount, text, text);
            _softPriceButton.EventFinishedCallback += _onSoft;
        }
    }

    /// <summary>The placement follows the kind of the group's first reward, not the cell's own.</summary>
    public string GetAdsPlacement()
    {
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        // In a group of Gold first and Warrior second, the warrior's cell also asks for
        // RewardedPortalChestGold. A box that has gone, an empty group or a null first entry gives
        // an empty placement.
        return PortalPopupSupport.CellPlacement(rewards is { Count: > 0 } ? rewards[0]?.Type : null);
    }

    /// <summary>
    /// The four button callbacks end in Applied, so the popup hears of a payment in the same way
    /// for each price.
    /// </summary>
    public void OnAdsComplete(bool success) => Applied(success);

    public void OnCrystalsComplete(bool success) => Applied(success);

    public void OnHammersComplete(bool success) => Applied(success);

    public void OnSoftCurrencyComplete(bool success) => Applied(success);

    public void DeInit()
    {
        // Releases the button and forgets the panel without destroying it, because the cell's
        // scene object is part of the popup's panel.
        ReleaseButtons();
        _panel = null;
    }

    private void Applied(bool success)
    {
        // An unfinished advert or a refused payment raises nothing, so the popup stays up with the
        // cell as it was.
        if (success)
        {
            EventRewardApplied?.Invoke(this);
        }
    }

    private void ReleaseButtons()
    {
        // SetupButtons builds one button at most, so three or more of these fields are null here.
        // Each field is cleared after its button is taken down, which makes a second call, such as
        // DeInit after a release, do nothing.
        if (_adsPriceButton != null)
        {
            _adsPriceButton.EventFinishedCallback -= _onAds;
            _adsPriceButton.DeInit();
            _adsPriceButton = null;
        }

        if (_crystalsPriceButton != null)
        {
            _crystalsPriceButton.EventFinishedCallback -= _onCrystals;
            _crystalsPriceButton.DeInit();
            _crystalsPriceButton = null;
        }

        if (_hammersPriceButton != null)
        {
            _hammersPriceButton.EventFinishedCallback -= _onHammers;
            _hammersPriceButton.DeInit();
            _hammersPriceButton = null;
        }

        if (_softPriceButton != null)
        {
            _softPriceButton.EventFinishedCallback -= _onSoft;
            _softPriceButton.DeInit();
            _softPriceButton = null;
        }
    }
}
