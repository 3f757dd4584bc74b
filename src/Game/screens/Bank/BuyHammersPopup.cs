/*
 * Sells one hammer pack and holds the bought hammers back until a flight animation ends. Init
 * binds the panel and subscribes the button, then Setup supplies the row and the optional top
 * panel that the hammers fly to. A click spends the crystals, locks the popup and starts the
 * flight, whose end calls Grant; with no usable target, Grant runs at once. Two flags, one for the
 * spend and one for the grant, keep each step from happening twice.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The hammers buy popup ("BuyHammersPopup"): a hammer pack for crystals. After the spend the hammers fly to the bar's
/// counter; the grant and the popup's close wait for the flight's once-only end, so that the crystals are never lost
/// and the popup never keeps dead buttons when another screen cuts the flight.
/// </summary>
public sealed class BuyHammersPopup : BasePopup
{
    public const string PanelName = "BuyHammersPopup";
    public const string BuyButtonId = "BuyHammers_Buy";
    public const string FlightItem = "HammerReward";

    private readonly Action<BankScreenShownEvent> _onBankShown;
    private LocalisedLabelBind _countText = null!;
    private LabelBind _headerText = null!;
    private CrystalPriceLabels _price = null!;
    private SceneObjectBind _iconHammers = null!;
    private ImageBind _hammerIcon = null!;
    private ActionBind _buyButton = null!;
    private BankHammersData? _row;
    private ResourcesTopPanel? _resources;
    /// <summary>
    /// Set once the crystals are spent, and never cleared, so one popup object sells one pack at
    /// most.
    /// </summary>
    private bool _bought;
    /// <summary>
    /// Separate from _bought because the grant can come well after the spend, when the flight ends.
    /// </summary>
    private bool _granted;

    public BuyHammersPopup()
    {
        _onBankShown = _ => Service.UiManager.Hide(PanelName);
    }

    public override string PopupName => PanelName;

    public ActionBind BuyButton => _buyButton;

    public bool IsPriceRed => _price.IsRed;

    public string PriceText => _price.Text;

    public string AmountText => _headerText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        // OnBuyButton switches the close button off during the flight, so Init switches it on
        // again.
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = true;
        }

        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Popup.Title.BuyHammers");
        // The panel holds crystal and hammer variants of its icon and button;
        // NotEnoughCrystalsPopup sets the same names the opposite way round.
        panel.Bind<SceneObjectBind>("IconCrystals").SceneObject.SetActive(false);
        panel.Bind<SceneObjectBind>("ButtonCrystals").SceneObject.SetActive(false);
        _iconHammers = panel.Bind<SceneObjectBind>("IconHammers");
        _iconHammers.SceneObject.SetActive(true);
        panel.Bind<SceneObjectBind>("ButtonHammers").SceneObject.SetActive(true);
        _buyButton = UiUtils.CreateActionBind(panel, "ButtonHammers", BuyButtonId, true);
        _buyButton.IsInteractable = true;
        _buyButton.Triggered += OnBuyButton;
        panel.Bind<LocalisedLabelBind>("ButtonCrystalsText").SetLocalisation("UI.Bank.DirectButton");
        _countText = panel.Bind<LocalisedLabelBind>("CountText");
        _headerText = panel.Bind<LabelBind>("HeaderText");
        _price = new CrystalPriceLabels(panel, "PriceText", "NotHammersText");
        _hammerIcon = panel.Bind<ImageBind>("HammerIcon");
        Service.GlobalEvent.AddListener(_onBankShown);
    }

    public void Setup(BankHammersData row, ResourcesTopPanel? resources)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        _resources = resources;
        _countText.SetLocalisation(row.HammersLocaleKey);
        _headerText.Text = row.HammersAmount.ToString(CultureInfo.InvariantCulture);
        _price.Show(row.CrystalsCost);
        _hammerIcon.Sprite = BaseBankCardAppearance.BankIcon(row.Icon);
    }

    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankShown);
        _buyButton.Triggered -= OnBuyButton;
        base.DeInit();
    }

    private void OnBuyButton()
    {
        BankHammersData? row = _row;
        // The order matters: the spend comes last, so a missing row or a repeated click costs
        // nothing. A refused spend leaves the popup open and usable.
        if (row == null || _bought || !Data.Meta.Crystals.TrySpendCrystals(row.CrystalsCost, row.AnalyticsPlace, BankOpenReason.NotEnoughCrystals))
        {
            return;
        }

        _bought = true;
        _buyButton.Triggered -= OnBuyButton;
        _buyButton.IsInteractable = false;
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = false;
        }

        Transform? counter = _resources?.HammerCounterTransform;
        // The flight needs a living counter and a RectTransform to start from. If either is
        // missing, the paid hammers are granted straight away without animation.
        if (counter == null || !counter.SceneObject.IsAlive() || _iconHammers.SceneObject.Transform is not RectTransform from)
        {
            Grant();
            return;
        }

        // Start and end share one depth, 100 units below the panel's own local Z: a panel at 0
        // gives -100.
        float depth = Panel.Transform.LocalPosition.Z - 100f;
        new FlyingMoney(FlightItem, from, counter, depth, depth).StartFly(null, Grant);
    }

    private void Grant()
    {
        // Grant reads the stored row and no labels, so it still works if the bank's opening has
        // hidden the popup in mid-flight.
        if (_granted || _row == null)
        {
            return;
        }

        _granted = true;
        new SoftChangeCommand(_row.HammersAmount, _row.AnalyticsPlace, CurrencyActionType.Increase).Execute();
        // Hiding comes after the hammers are added, so the popup stays up, with its buttons
        // locked, for the whole flight.
        Service.UiManager.Hide(PanelName);
    }
}
