/*
 * Drives four popups tied to crystals and the bank: two sell a configured row for crystals, one
 * offers the bank when crystals are short, and one sends the player to the chest shelf for a card.
 * Init binds the panel and must run first; the caller then supplies the row, card id or bank
 * reason, and DeInit detaches the handlers. The two sellers charge through TrySpendCrystals and
 * change nothing further when it returns false. Hammers are granted after a coin-style flight,
 * while a time skip takes effect at once. Except for the crystal-shortage popup, they hide
 * themselves on BankScreenShownEvent.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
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

    /// <summary>
    /// Held in a field so that Init and DeInit hand the same delegate instance to AddListener and
    /// RemoveListener; a fresh lambda at removal would not match the registered one.
    /// </summary>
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
    /// Set once the crystals are spent, while _granted is set once the hammers are given. Two flags
    /// are needed because the flight lies between the two moments.
    /// </summary>
    private bool _bought;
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
        // OnBuyButton switches this button off during a purchase, so Init puts it on explicitly.
        // The null check covers a panel without a close button.
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = true;
        }

        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Popup.Title.BuyHammers");
        // NotEnoughCrystalsPopup toggles objects of the same names the other way round, so both
        // popups set all four explicitly rather than rely on the state the panel arrives in.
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

    /// <summary>
    /// Must follow Init, which creates the labels written here. A null row throws, while null
    /// resources are accepted: the purchase then grants the hammers without a flight.
    /// </summary>
    public void Setup(BankHammersData row, ResourcesTopPanel? resources)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        _resources = resources;
        _countText.SetLocalisation(row.HammersLocaleKey);
        _headerText.Text = row.HammersAmount.ToString(CultureInfo.InvariantCulture);
        // This only picks the price colour. The buy button stays enabled even for a red price, and
        // whether the crystals suffice is decided again by TrySpendCrystals at the press.
        _price.Show(row.CrystalsCost);
        _hammerIcon.Sprite = BaseBankCardAppearance.BankIcon(row.Icon);
    }

    /// <summary>
    /// After a purchase the button handler is already detached; removing it a second time does
    /// nothing, so no check is needed.
    /// </summary>
    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankShown);
        _buyButton.Triggered -= OnBuyButton;
        base.DeInit();
    }

    private void OnBuyButton()
    {
        BankHammersData? row = _row;
        // The order matters: the row and _bought are tested before the spend, so a press without a
        // row or after a purchase never reaches TrySpendCrystals and cannot charge. A failed spend
        // returns with the button still live, and the player can try again.
        if (row == null || _bought || !Data.Meta.Crystals.TrySpendCrystals(row.CrystalsCost, row.AnalyticsPlace, BankOpenReason.NotEnoughCrystals))
        {
            return;
        }

        // From here the crystals are gone and the hammers still owed. Both buttons are shut so the
        // player can neither buy again nor close the popup before Grant hides it.
        _bought = true;
        _buyButton.Triggered -= OnBuyButton;
        _buyButton.IsInteractable = false;
        if (CloseButton != null)
        {
            CloseButton.IsInteractable = false;
        }

        // A flight needs a living counter and a RectTransform to start from. If the bar is
        // missing, its counter is dead or the icon has another transform, the hammers are granted
        // immediately, so a purchase does not depend on the animation.
        Transform? counter = _resources?.HammerCounterTransform;
        if (counter == null || !counter.SceneObject.IsAlive() || _iconHammers.SceneObject.Transform is not RectTransform from)
        {
            Grant();
            return;
        }

        // Takes the popup's own local Z less 100, so a popup at Z 0 gives -100 and one at -50
        // gives -150. The same value is passed twice, for both depth arguments.
        float depth = Panel.Transform.LocalPosition.Z - 100f;
        // Grant is passed as the end callback, so the hammers and the hiding of the popup come
        // from there and not from this method.
        new FlyingMoney(FlightItem, from, counter, depth, depth).StartFly(null, Grant);
    }

    /// <summary>
    /// Reached directly from OnBuyButton or from the end of the flight. It reads the amount from
    /// _row at that moment, so Setup must not replace the row between the spend and this call.
    /// </summary>
    private void Grant()
    {
        if (_granted || _row == null)
        {
            return;
        }

        // Set before the command and the hide, so that a further call arriving while either of
        // them runs finds the flag and adds no second pack.
        _granted = true;
        new SoftChangeCommand(_row.HammersAmount, _row.AnalyticsPlace, CurrencyActionType.Increase).Execute();
        Service.UiManager.Hide(PanelName);
    }
}

/// <summary>
/// The time-skipper buy popup ("TimeSkipperPopup"): a time skip for crystals. A purchase sets the game clock to run
/// the skipped time, reports the activation and plays the result screen.
/// </summary>
public sealed class BuyTimeSkipperPopup : BasePopup
{
    public const string PanelName = "TimeSkipperPopup";
    public const string BuyButtonId = "TimeSkipper_BuyButton";

    private readonly Action<BankScreenShownEvent> _onBankShown;
    private LocalisedLabelBind _title = null!;
    private LocalisedLabelBind _description = null!;
    private LocalisedLabelBind _priceDescription = null!;
    private LabelBind _timeHeader = null!;
    private LabelBind _rewardText = null!;
    private CrystalPriceLabels _price = null!;
    private ImageBind _icon = null!;
    private ActionBind _buyButton = null!;
    private BankTimeSkipper? _row;
    /// <summary>
    /// True while the button handler and the bank listener are attached. It lets Setup be repeated
    /// with another row without subscribing twice; a doubled handler would charge twice for one
    /// press.
    /// </summary>
    private bool _listening;

    public BuyTimeSkipperPopup()
    {
        _onBankShown = _ => Service.UiManager.Hide(PanelName);
    }

    public override string PopupName => PanelName;

    public ActionBind BuyButton => _buyButton;

    public bool IsPriceRed => _price.IsRed;

    public string RewardText => _rewardText.Text;

    public string TimeHeader => _timeHeader.Text;

    public string PriceText => _price.Text;

    /// <summary>The analytics place of a skip's crystal spend: "timeskip_" and its length in seconds.</summary>
    public static string AnalyticsPlace(int minutes) => string.Format(CultureInfo.InvariantCulture, "timeskip_{0}", minutes * 60);

    /// <summary>
    /// The buy button is created here but gets its handler in Setup, so a press before a row is
    /// supplied does nothing.
    /// </summary>
    public override void Init(Panel panel)
    {
        base.Init(panel);
        _title = panel.Bind<LocalisedLabelBind>("Header");
        _description = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _priceDescription = panel.Bind<LocalisedLabelBind>("PriceDescriptionText");
        _timeHeader = panel.Bind<LabelBind>("TimeHeader");
        _rewardText = panel.Bind<LabelBind>("RewardText");
        _price = new CrystalPriceLabels(panel, "Price", "PriceNotResources");
        _icon = panel.Bind<ImageBind>("Icon");
        _buyButton = UiUtils.CreateActionBind(panel, "BuyButton", BuyButtonId, true);
    }

    public void Setup(BankTimeSkipper row)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        int minutes = row.TimeSkipperActivationTime;
        _icon.Sprite = BaseBankCardAppearance.BankIcon(row.Icon);
        // Estimated afresh here for display, so it can differ from the figure the bank card worked
        // out at its own setup. The purchase does not use it; it works from the row's minutes.
        LargeNumber income = BankTimeSkipperCard.Income(minutes);
        _price.Show(row.TimeSkipperPrice);
        _title.SetLocalisation("UI.TimerSkipper.Header");
        _description.SetLocalisation("UI.TimerSkipper.Description1");
        _priceDescription.SetLocalisation("UI.TimerSkipper.Description2");
        _rewardText.Text = BaseBankCardAppearance.GoldSprite + " " + income.ToStringFormatted(3);
        _timeHeader.Text = BankTimeSkipperCard.DurationText(minutes);
        if (!_listening)
        {
            _buyButton.Triggered += BuyButtonClicked;
            Service.GlobalEvent.AddListener(_onBankShown);
            _listening = true;
        }
    }

    /// <summary>
    /// Clearing _listening along with the handlers lets a later Setup attach them again.
    /// </summary>
    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankShown);
        _buyButton.Triggered -= BuyButtonClicked;
        _listening = false;
        base.DeInit();
    }

    private void BuyButtonClicked()
    {
        BankTimeSkipper? row = _row;
        if (row == null)
        {
            return;
        }

        int minutes = row.TimeSkipperActivationTime;
        // The place is built in seconds: a skip of 240 minutes is reported as "timeskip_14400".
        // When the spend fails, the clock is untouched and the popup stays open.
        if (!Data.Meta.Crystals.TrySpendCrystals(row.TimeSkipperPrice, AnalyticsPlace(minutes), BankOpenReason.NotEnoughCrystals))
        {
            return;
        }

        TimeSpan duration = TimeSpan.FromMinutes(minutes);
        // The clock is set before the activation is reported and before the result screen opens,
        // and the clock and the command get the same duration. The screen receives the local row,
        // so it does not depend on the popup that has just been hidden.
        Service.Get<TimestampService>().SetTimeskip(duration);
        new ActivateTimeSkipperCommand(duration, ItemsSourcesNames.Bank, SourceType.HardCurrency).Execute();
        UiManager ui = Service.Require<UiManager>(nameof(BuyTimeSkipperPopup));
        ui.Hide(PanelName);
        ui.Show<TimeSkipperScreen>(TimeSkipperScreen.ScreenPanelName).Setup(row);
    }
}

/// <summary>
/// The popup a crystal spend opens when the crystals fall short ("NotEnoughCrystalsPopup"): its button opens the bank
/// on the crystal shelf with the reason the spender gave. It stays when the bank opens by other means.
/// </summary>
public sealed class NotEnoughCrystalsPopup : BasePopup
{
    public const string PanelName = "NotEnoughCrystalsPopup";
    public const string BankButtonId = "NotEnoughCrystal_Bank";

    private ActionBind _bankButton = null!;
    /// <summary>
    /// The reason used when the spender sets none. DeInit does not reset it, so a value given
    /// through SetBankOpenReason stays until it is replaced.
    /// </summary>
    private BankOpenReason _bankOpenReason = BankOpenReason.NotEnoughCrystals;

    public override string PopupName => PanelName;

    /// <summary>Why the bank would be opened from this popup.</summary>
    public BankOpenReason BankOpenReason => _bankOpenReason;

    public ActionBind BankButton => _bankButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Popup.Title.NotEnoughGems");
        // Shows the crystal icon and button and hides the hammer ones, the reverse of
        // BuyHammersPopup.
        panel.Bind<SceneObjectBind>("IconCrystals").SceneObject.SetActive(true);
        panel.Bind<SceneObjectBind>("IconHammers").SceneObject.SetActive(false);
        panel.Bind<LocalisedLabelBind>("TextCrystals").SetLocalisation("UI.PopUp.Description.NotEnoughGems");
        panel.Bind<SceneObjectBind>("ButtonCrystals").SceneObject.SetActive(true);
        _bankButton = UiUtils.CreateActionBind(panel, "ButtonCrystals", BankButtonId, true);
        _bankButton.Triggered += OnBankButton;
        panel.Bind<SceneObjectBind>("ButtonHammers").SceneObject.SetActive(false);
        panel.Bind<LocalisedLabelBind>("ButtonCrystalsText").SetLocalisation("UI.Bank.DirectButton");
    }

    /// <summary>
    /// Takes effect at the button press, where the field is read, so it may be called at any time
    /// before that.
    /// </summary>
    public void SetBankOpenReason(BankOpenReason reason) => _bankOpenReason = reason;

    public override void DeInit()
    {
        _bankButton.Triggered -= OnBankButton;
        base.DeInit();
    }

    /// <summary>
    /// This popup has no listener for the bank being shown, so it must hide itself here after
    /// opening the bank.
    /// </summary>
    private void OnBankButton()
    {
        BankScreen.Show(BankShelfType.Crystals, _bankOpenReason);
        Service.AnalyticsService.SendClick("ui_not_enough_crystals", "ui_bank_not_enough_crystals_popup");
        Service.UiManager.Hide(PanelName);
    }
}

/// <summary>
/// The library's popup for a card that is found but not owned ("CardBuyPopupBank"): the card's texts and a button that
/// sends the player to the bank's chests, where such cards come from. It hides itself when the bank is shown.
/// </summary>
public sealed class BuyCardBankPopup : BasePopup
{
    public const string PanelName = "CardBuyPopupBank";
    public const string UpdateButtonId = "LibraryUpdateCardPopup_UpgradeButton";

    private readonly Action<BankScreenShownEvent> _onBankShown;
    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _boostedText = null!;
    private LocalisedLabelBind _incomeText = null!;
    /// <summary>
    /// Null until the first UpdateState, because the button is made there and not in Init.
    /// </summary>
    private ActionBind? _updateButton;

    public BuyCardBankPopup()
    {
        _onBankShown = _ => Service.UiManager.Hide(PanelName);
    }

    public override string PopupName => PanelName;

    public string? CardId { get; private set; }

    public ActionBind? UpdateButton => _updateButton;

    public string HeaderText => _headerText.Text;

    public string IncomeText => _incomeText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        Service.GlobalEvent.AddListener(_onBankShown);
        panel.Bind<LocalisedLabelBind>("BankText").SetLocalisation("UI.CardFound.FindInChest");
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _boostedText = panel.Bind<LocalisedLabelBind>("BoostedText");
        panel.Bind<LocalisedLabelBind>("BuyButtonText").SetLocalisation("UI.CardFound.BuyButton");
        _incomeText = panel.Bind<LocalisedLabelBind>("IncomeText");
    }

    /// <summary>Shows a card's texts; an unknown card is logged and shows none.</summary>
    public void Setup(string cardId)
    {
        CardId = cardId ?? throw new ArgumentNullException(nameof(cardId));
        UpdateState();
    }

    /// <summary>
    /// Can be called again to refresh the texts, but Init must have run. The button bind is made
    /// anew on each call, so the handler is first taken off the old one; otherwise DeInit, which
    /// knows just the latest bind, would leave it attached.
    /// </summary>
    public void UpdateState()
    {
        if (_updateButton != null)
        {
            _updateButton.Triggered -= OnUpdateButtonClicked;
        }

        _updateButton = UiUtils.CreateActionBind(Panel, "UpdateButton", UpdateButtonId, true);
        _updateButton.Triggered += OnUpdateButtonClicked;
        _levelText.SetLocalisation("UI.CardFound.Description");
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(CardId);
        // By now the button and the level text are set, so the way to the bank still works for an
        // unknown card. The remaining four labels keep whatever they held before.
        if (card == null)
        {
            Client.Scripts.Tools.Services.ErrorLog.Write("BuyCardBankPopup: unknown card " + CardId);
            return;
        }

        _descriptionText.SetLocalisation(card.Description);
        _boostedText.SetLocalisation(card.EffectTitle, card.CurrencyIcon);
        // The value is computed for the card level saved at this moment; a later level change
        // appears after another UpdateState.
        _incomeText.SetLocalisation(card.ValueFormat, card.GetFormattedValue(Data.Meta.Cards.GetCardLevelOrFirst(card.Id)));
        _headerText.SetLocalisation(card.Title);
    }

    /// <summary>
    /// The button may still be null here, when the popup is closed before Setup.
    /// </summary>
    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onBankShown);
        if (_updateButton != null)
        {
            _updateButton.Triggered -= OnUpdateButtonClicked;
        }

        base.DeInit();
    }

    /// <summary>
    /// There is no Hide call here: opening the bank raises the event that _onBankShown answers by
    /// hiding the popup.
    /// </summary>
    private void OnUpdateButtonClicked() => BankScreen.Show(BankShelfType.Chests, BankOpenReason.LibraryFindCard);
}
