/*
 * Builds the cards of the bank's shelves from one shared panel with several state roots.
 * BankCard.Init binds the roots and the button; a Setup method then activates one root, creates
 * the matching look on it and returns that look, whose own Setup the caller must feed with a
 * config row. A press goes from the button through BankCard.OnClick to the look. The crystal look
 * starts a store purchase itself, while the hammer and time-skip looks open a popup that does the
 * spending. CrystalPriceLabels is the two-coloured price display those popups use.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Store;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// One generic card of a bank shelf ("BankCard"): it switches itself into one of five looks, each on its own state
/// root, and forwards its button to the look. The look is chosen once, right after the card is made.
/// </summary>
public sealed class BankCard : ISubpanelController
{
    public const string ButtonId = "BankButton";

    /// <summary>
    /// The order is a contract: the Setup methods pass fixed indexes into this list, such as 2 for
    /// "CrystalsState" and 4 for "TimeSkipperState". Moving or inserting a name means changing
    /// those numbers too.
    /// </summary>
    private static readonly string[] StateRoots = { "ChestState", "HammersState", "CrystalsState", "ChestFreeState", "TimeSkipperState" };

    private readonly SceneObjectBind[] _states = new SceneObjectBind[StateRoots.Length];
    private Panel _panel = null!;
    private ActionBind _button = null!;
    /// <summary>
    /// Null until a look is chosen and again after DeInit; a press in that time is ignored by
    /// OnClick.
    /// </summary>
    private BaseBankCardAppearance? _cardAppearance;

    public Panel Panel => _panel;

    public ActionBind Button => _button;

    public BaseBankCardAppearance? CardAppearance => _cardAppearance;

    /// <summary>
    /// Binds every state root in advance, because choosing a look has to switch the others off as
    /// well. The button belongs to the card and not to a root, so it serves whichever look is
    /// active.
    /// </summary>
    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        for (int i = 0; i < StateRoots.Length; i++)
        {
            _states[i] = panel.Bind<SceneObjectBind>(StateRoots[i]);
        }

        _button = UiUtils.CreateActionBind(panel, "Button", ButtonId, true);
        _button.Triggered += OnClick;
    }

    /// <summary>
    /// Returns an initialised but empty look. Until its own Setup supplies a row, a press on it
    /// does nothing.
    /// </summary>
    public BankCardCrystals SetupCrystals() => Setup(new BankCardCrystals(), 2);

    public BankHammersCard SetupHammers() => Setup(new BankHammersCard(), 1);

    public BankTimeSkipperCard SetupTimeSkipper() => Setup(new BankTimeSkipperCard(), 4);

    public FreeChestCard SetupFreeChestCard() => Setup(new FreeChestCard(), 3);

    /// <summary>
    /// Both chest looks share root 0. Unavailable gives the locked look and any other type the
    /// premium one.
    /// </summary>
    public BankChestCardBase SetupChest(BankChestType type) =>
        type == BankChestType.Unavailable ? Setup<BankChestCardBase>(new LockedChestCard(), 0) : Setup<BankChestCardBase>(new PremiumChestCard(), 0);

    public void OnClick() => _cardAppearance?.OnClick();

    /// <summary>
    /// The button is detached before the look is released, so no press can reach a look that is
    /// being torn down.
    /// </summary>
    public void DeInit()
    {
        _button.Triggered -= OnClick;
        _cardAppearance?.DeInit();
        _cardAppearance = null;
    }

    /// <summary>
    /// Activates the root, releases the previous look if there is one, and initialises the new look
    /// on the chosen root's panel. The index must lie between 0 and 4. The old look is released
    /// before the new one binds, which matters when both use the same root, as the two chest looks
    /// do.
    /// </summary>
    private T Setup<T>(T look, int state)
        where T : BaseBankCardAppearance
    {
        for (int i = 0; i < _states.Length; i++)
        {
            // With state 2, "CrystalsState" becomes active and the other four roots inactive,
            // whatever was shown before.
            _states[i].SceneObject.SetActive(i == state);
        }

        _cardAppearance?.DeInit();
        look.Init(UiUtils.PanelOf(_states[state]));
        _cardAppearance = look;
        return look;
    }
}

/// <summary>The look of a bank card on its state root.</summary>
public abstract class BaseBankCardAppearance : ISubpanelController
{
    public const string CrystalSprite = "<sprite=2>";
    public const string GoldSprite = "<sprite=4>";

    /// <summary>
    /// Set between Init and DeInit, null outside that time. An override of either method has to
    /// call the base version to keep this true.
    /// </summary>
    protected Panel? Panel { get; private set; }

    /// <summary>"&lt;sprite=2&gt; 30": a crystal price as the bank shows it.</summary>
    public static string CrystalPrice(int crystals) => CrystalSprite + " " + crystals.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sprite of a bank icon id; null (logged by the icons) for an unknown id.</summary>
    public static Sprite? BankIcon(string id) => Data.Configs.BankConfig?.Icons?.GetBankIconWithId(id);

    public virtual void Init(Panel panel) => Panel = panel;

    public virtual void DeInit() => Panel = null;

    public abstract void OnClick();
}

/// <summary>A crystal pack sold in the store: the purchase, then crystals fly to the bar's counter.</summary>
public sealed class BankCardCrystals : BaseBankCardAppearance
{
    public const string FlightItem = "CrystalReward";

    private LocalisedLabelBind _headerText = null!;
    private LabelBind _countText = null!;
    private StorePriceSubpanel? _priceSubpanel;
    private ImageBind _icon = null!;
    private SceneObjectBind _iconObject = null!;
    private BankCrystalsInappData? _row;
    /// <summary>
    /// Not null while a purchase is running, which is how OnClick refuses a second press.
    /// </summary>
    private StorePurchaseRequest? _purchase;
    private ResourcesTopPanel? _resources;

    public BankCrystalsInappData? Row => _row;

    public string CountText => _countText.Text;

    public string HeaderText => _headerText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _countText = panel.Bind<LabelBind>("CountText");
        _priceSubpanel = UiUtils.BindSubpanel<StorePriceSubpanel>(panel, "PricePanel");
        _icon = panel.Bind<ImageBind>("Icon");
        // The same "Icon" object is bound twice: as an image to set its sprite, and as a scene
        // object to give the flight its starting point.
        _iconObject = panel.Bind<SceneObjectBind>("Icon");
    }

    /// <summary>
    /// Needs Init first. Without resources the purchase still runs, but no counter is paused and no
    /// crystals fly.
    /// </summary>
    public void Setup(BankCrystalsInappData row, ResourcesTopPanel? resources)
    {
        ArgumentNullException.ThrowIfNull(row);
        _row = row;
        _resources = resources;
        _headerText.SetLocalisation(row.Title);
        _countText.Text = row.CrystalsCount.ToString(CultureInfo.InvariantCulture);
        _icon.Sprite = BankIcon(row.Icon);
        _priceSubpanel?.SetProduct(row.ProductId);
    }

    /// <summary>
    /// Ignored without a row or while an earlier purchase is unfinished. The outcome arrives later
    /// in OnPurchaseDone.
    /// </summary>
    public override void OnClick()
    {
        if (_row == null || _purchase != null)
        {
            return;
        }

        Service.AnalyticsService.SendClick(BankScreen.AnalyticsScreenId, "ui_bank_show_" + _row.AnalyticsPlace);
        // Pauses the bar's crystal counter before the purchase starts, so the number does not jump
        // ahead of the flight. Every way out must restore it: OnPurchaseDone, the end of the
        // flight or DeInit.
        if (_resources != null)
        {
            _resources.EnabledCrystalCounterUpdate = false;
        }

        // Stored in the field before Start, so that an outcome reported during Start finds the
        // request there, disposes it and clears the field.
        _purchase = new StorePurchaseRequest(_row.ProductId, OnPurchaseDone);
        _purchase.Start();
    }

    /// <summary>
    /// May run in the middle of a purchase, so it resumes the paused counter and disposes the open
    /// request. Clearing the fields makes a repeated call harmless for the request and the price
    /// panel.
    /// </summary>
    public override void DeInit()
    {
        _resources?.RestoreEnabledCrystalCounterUpdate();
        _purchase?.Dispose();
        _purchase = null;
        _priceSubpanel?.DeInit();
        _priceSubpanel = null;
        base.DeInit();
    }

    /// <summary>
    /// This look never adds crystals itself; it handles the outcome on screen alone. The request is
    /// cleared first, whatever the outcome, so the card can be pressed again.
    /// </summary>
    private void OnPurchaseDone(PurchaseOutcome outcome)
    {
        _purchase?.Dispose();
        _purchase = null;
        ResourcesTopPanel? bar = _resources;
        if (outcome != PurchaseOutcome.Completed || bar == null || !_iconObject.SceneObject.IsAlive()
            || _iconObject.SceneObject.Transform is not RectTransform icon)
        {
            // Taken when the purchase did not complete, there is no bar, or the icon is dead or
            // lacks a RectTransform. No flight will resume the counter in these cases, so it is
            // done here.
            bar?.RestoreEnabledCrystalCounterUpdate();
            return;
        }

        // The counter resumes in the flight's once-only end, so a screen that cuts the flight cannot leave it paused.
        float depth = (Data.Configs.AnimationsConfig ?? new AnimationsConfig()).FlyingMoneyZOffset;
        new FlyingMoney(FlightItem, icon, bar.CrystalCounterTransform, depth, depth).StartFly(null, bar.RestoreEnabledCrystalCounterUpdate);
    }
}

/// <summary>A hammer pack bought with crystals through the hammers popup.</summary>
public sealed class BankHammersCard : BaseBankCardAppearance
{
    private LocalisedLabelBind _countText = null!;
    private LabelBind _headerText = null!;
    private LabelBind _priceText = null!;
    private ImageBind _icon = null!;
    private BankHammersData? _row;
    /// <summary>
    /// Not used by the card itself; it is handed to the popup, which needs the bar's hammer counter
    /// as the target of its flight.
    /// </summary>
    private ResourcesTopPanel? _resources;

    public BankHammersData? Row => _row;

    public string PriceText => _priceText.Text;

    public string HeaderText => _headerText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _countText = panel.Bind<LocalisedLabelBind>("CountText");
        _headerText = panel.Bind<LabelBind>("HeaderText");
        _priceText = panel.Bind<LabelBind>("PriceText");
        _icon = panel.Bind<ImageBind>("Icon");
    }

    /// <summary>
    /// The price is plain text here and does not show whether the crystals suffice; the popup shows
    /// that.
    /// </summary>
    public void Setup(BankHammersData row, ResourcesTopPanel? resources)
    {
        ArgumentNullException.ThrowIfNull(row);
        _row = row;
        _resources = resources;
        _countText.SetLocalisation(row.HammersLocaleKey);
        _headerText.Text = row.HammersAmount.ToString(CultureInfo.InvariantCulture);
        _priceText.Text = CrystalPrice(row.CrystalsCost);
        _icon.Sprite = BankIcon(row.Icon);
    }

    /// <summary>
    /// Opens the popup and passes on the row; no crystals are spent here.
    /// </summary>
    public override void OnClick()
    {
        if (_row != null)
        {
            Service.Require<UiManager>(nameof(BankHammersCard)).Show<BuyHammersPopup>(BuyHammersPopup.PanelName).Setup(_row, _resources);
        }
    }
}

/// <summary>A time skip bought with crystals through the time-skipper popup; its income is estimated once, at setup.</summary>
public sealed class BankTimeSkipperCard : BaseBankCardAppearance
{
    private LocalisedLabelBind _countText = null!;
    private LocalisedLabelBind _headerText = null!;
    private LabelBind _priceText = null!;
    private ImageBind _icon = null!;
    private BankTimeSkipper? _row;

    public BankTimeSkipper? Row => _row;

    public string HeaderText => _headerText.Text;

    public string CountText => _countText.Text;

    public string PriceText => _priceText.Text;

    /// <summary>The gold the buildings earn in <paramref name="minutes"/>.</summary>
    public static LargeNumber Income(int minutes) => Service.Get<BuildingIncomeService>().GetBuildingsIncome(TimeSpan.FromMinutes(minutes));

    /// <summary>The long duration text of a skip's minutes ("4 hours").</summary>
    public static string DurationText(int minutes) => Service.Get<TimeSkipperService>().GetPopupLocale(minutes);

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _countText = panel.Bind<LocalisedLabelBind>("CountText");
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _priceText = panel.Bind<LabelBind>("PriceText");
        _icon = panel.Bind<ImageBind>("Icon");
    }

    /// <summary>
    /// Needs Init first. Income and duration are both derived from the row's minutes, so 240
    /// minutes reads as "4 hours" beside the gold for that time. The texts are written directly and
    /// not through localisation keys.
    /// </summary>
    public void Setup(BankTimeSkipper row)
    {
        ArgumentNullException.ThrowIfNull(row);
        _row = row;
        _headerText.Text = "+" + GoldSprite + Income(row.TimeSkipperActivationTime).ToStringFormatted(3);
        _priceText.Text = CrystalPrice(row.TimeSkipperPrice);
        _countText.Text = DurationText(row.TimeSkipperActivationTime);
        _icon.Sprite = BankIcon(row.Icon);
    }

    /// <summary>
    /// Hands over the row but not the income shown on the card; the popup works out its own.
    /// </summary>
    public override void OnClick()
    {
        if (_row != null)
        {
            Service.Require<UiManager>(nameof(BankTimeSkipperCard)).Show<BuyTimeSkipperPopup>(BuyTimeSkipperPopup.PanelName).Setup(_row);
        }
    }
}

/// <summary>
/// A crystal price shown twice on top of each other, in white when the crystals suffice and in red when they fall
/// short; the colour is decided when the price is shown, later crystals do not change it.
/// </summary>
public sealed class CrystalPriceLabels
{
    /// <summary>
    /// Each colour is held twice, as a label to write the price and as a scene object to show or
    /// hide it.
    /// </summary>
    private readonly LabelBind _white;
    private readonly LabelBind _red;
    private readonly SceneObjectBind _whiteObj;
    private readonly SceneObjectBind _redObj;

    public CrystalPriceLabels(Panel panel, string white, string red)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _white = panel.Bind<LabelBind>(white);
        _red = panel.Bind<LabelBind>(red);
        _whiteObj = panel.Bind<SceneObjectBind>(white);
        _redObj = panel.Bind<SceneObjectBind>(red);
    }

    /// <summary>
    /// Read from the scene, so before the first Show it reflects the state the panel came with.
    /// </summary>
    public bool IsRed => _redObj.SceneObject.ActiveSelf;

    public string Text => _white.Text;

    /// <summary>
    /// Writes the price to both labels and then leaves one of them visible, which is why Text can
    /// read the white one even while red is shown.
    /// </summary>
    public void Show(int crystals)
    {
        string price = BaseBankCardAppearance.CrystalPrice(crystals);
        _white.Text = price;
        _red.Text = price;
        // An exact match is enough: a price of 30 is white with 30 crystals and red with 29.
        bool enough = Data.Meta.Crystals.CrystalsCount.Value >= crystals;
        _whiteObj.SceneObject.SetActive(enough);
        _redObj.SceneObject.SetActive(!enough);
    }
}
