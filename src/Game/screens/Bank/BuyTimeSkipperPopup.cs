/*
 * Sells a jump of game time for crystals and shows beforehand how much gold that time is worth.
 * Init binds the panel, and Setup fills it from a row and subscribes the handlers once, however
 * often it is called. A click spends the crystals first; when that succeeds, it sets the skip on
 * the clock, executes the activation command and swaps this popup for the result screen. Duration,
 * income and analytics place all come from the row's activation time in minutes.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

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
    /// True while the buy and bank handlers are attached. It lets Setup run again with another row
    /// without a second subscription, which would make one click buy twice.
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
        // The income is worked out when the popup is set up and is not refreshed while it stays
        // open.
        LargeNumber income = BankTimeSkipperCard.Income(minutes);
        _price.Show(row.TimeSkipperPrice);
        _title.SetLocalisation("UI.TimerSkipper.Header");
        _description.SetLocalisation("UI.TimerSkipper.Description1");
        _priceDescription.SetLocalisation("UI.TimerSkipper.Description2");
        _rewardText.Text = BaseBankCardAppearance.GoldSprite + " " + income.ToStringFormatted(3);
        _timeHeader.Text = BankTimeSkipperCard.DurationText(minutes);
        // Subscribing here rather than in Init means that the button does nothing until a row has
        // been stored.
        if (!_listening)
        {
            _buyButton.Triggered += BuyButtonClicked;
            Service.GlobalEvent.AddListener(_onBankShown);
            _listening = true;
        }
    }

    public override void DeInit()
    {
        // Both removals run even if Setup was never called; clearing the flag lets a later Setup
        // attach the handlers again.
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
        // Nothing is skipped unless the spend succeeds. The place carries seconds while the row
        // carries minutes, so a 30-minute skip is booked as "timeskip_1800".
        if (!Data.Meta.Crystals.TrySpendCrystals(row.TimeSkipperPrice, AnalyticsPlace(minutes), BankOpenReason.NotEnoughCrystals))
        {
            return;
        }

        TimeSpan duration = TimeSpan.FromMinutes(minutes);
        // The clock gets its skip before the command runs and before the result screen is set up,
        // so both follow a skip that is already in place.
        Service.Get<TimestampService>().SetTimeskip(duration);
        new ActivateTimeSkipperCommand(duration, ItemsSourcesNames.Bank, SourceType.HardCurrency).Execute();
        UiManager ui = Service.Require<UiManager>(nameof(BuyTimeSkipperPopup));
        // This popup is hidden before the result screen is shown; the row was copied to a local at
        // the start, so Setup there does not depend on this popup's state.
        ui.Hide(PanelName);
        ui.Show<TimeSkipperScreen>(TimeSkipperScreen.ScreenPanelName).Setup(row);
    }
}
