using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The return screen ("ReturnScreen") after an offline period: it shows what the buildings earned meanwhile and pays
/// it on close, or doubles it with a rewarded ad and hands over to the doubled-reward popup. The amount on offer is
/// kept in the battle's pending offline income from the moment it is shown, so it is paid even if the game ends first.
/// </summary>
public sealed class ReturnPopup : BasePopup
{
    public const string Name = "ReturnScreen";
    public const string OfflineIncomeReason = "offline_income";
    public const string CoinPoolItem = "EnemyReward";
    public const string GetDoubleClick = "ui_game_return_get_double";

    private LargeNumber _totalMoney;
    private bool _x2PopupShown;
    private bool _paid;
    private bool _setUp;
    private AdsPriceButton _adsPriceButton = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _rewardText = null!;
    private LabelBind _dataText = null!;
    private AnalyticsService _analytics = null!;
    private TimeService _time = null!;

    public override string PopupName => Name;

    /// <summary>The amount the popup offers now (doubled after a successful ad).</summary>
    public LargeNumber TotalMoney => _totalMoney;

    public AdsPriceButton PriceButton => _adsPriceButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _analytics = Service.Require<AnalyticsService>(nameof(ReturnPopup));
        _time = Service.Require<TimeService>(nameof(ReturnPopup));
        _adsPriceButton = UiUtils.BindSubpanel<AdsPriceButton>(panel, "IncreaseButton");
        _adsPriceButton.Setup(
            Service.Require<VelbrinService>(nameof(ReturnPopup)).RewardedDoubleOffline,
            LocalisedTextSource.Get("UI.Return.Button2", "<sprite=8> ", "<sprite=4>"),
            LocalisedTextSource.Get("UI.Return.Button2", string.Empty, "<sprite=4>"));
        _adsPriceButton.EventFinishedCallback += OnAdFinished;
        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Return.Title");
        panel.Bind<LocalisedLabelBind>("CloseButtonText").SetLocalisation("UI.Return.Button1");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _rewardText = panel.Bind<LocalisedLabelBind>("RewardText");
        _dataText = panel.Bind<LabelBind>("DataText");
        _analytics.SendScreenEvent(AnalyticsUiConstants.ReturnScreen);
    }

    /// <summary>
    /// Shows the offline income (<paramref name="earn"/> plus the card's <paramref name="perkEarn"/>) over
    /// <paramref name="time"/> and keeps it pending. <paramref name="promiseStored"/> says the caller already stored
    /// this very amount as the pending promise (see <see cref="StorePromise"/>), so it is not paid out as an earlier one.
    /// </summary>
    public void Setup(LargeNumber earn, LargeNumber perkEarn, TimeSpan time, bool promiseStored = false)
    {
        if (!promiseStored)
        {
            PayEarlierPromise();
        }

        _totalMoney = earn + perkEarn;
        _setUp = true;
        Data.Battle.AwaitingOfflineIncome.Value = _totalMoney.GetPlayerPrefsString();
        _levelText.SetLocalisation("UI.Return.Level", Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture));
        _rewardText.SetLocalisation("UI.Return.Text2", _totalMoney.ToString());
        string duration = _time.SecondsToString(time.TotalSeconds);
        _dataText.Text = LocalisedTextSource.Get("UI.Return.Text1") + " " + duration;
    }

    public override void CloseButtonOnTriggered()
    {
        // Paid once: the doubled popup pays instead after an ad, and a second press during the close pays nothing.
        if (_setUp && !_x2PopupShown && !_paid)
        {
            _paid = true;
            _analytics.SendItemLossAnalytics("gold", _totalMoney, "offline", "gold", SourceType.Ads);
            FlyCoins(Panel, CloseButtonObject, "ReturnPopup");
            new AddGoldCommand(_totalMoney, OfflineIncomeReason).Execute();
            Data.Battle.AwaitingOfflineIncome.Value = string.Empty;
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        _adsPriceButton.EventFinishedCallback -= OnAdFinished;
        _adsPriceButton.DeInit();
        base.DeInit();
    }

    /// <summary>
    /// Keeps <paramref name="amount"/> as the pending promise while the popup waits in the main screen's queue, so a
    /// game that ends before the popup is shown pays it at the next loaded battle; an earlier promise is paid first.
    /// </summary>
    internal static void StorePromise(LargeNumber amount)
    {
        PayEarlierPromise();
        Data.Battle.AwaitingOfflineIncome.Value = amount.GetPlayerPrefsString();
    }

    /// <summary>
    /// A promise still kept from an earlier return screen (a level started fresh leaves it for a loaded battle) is
    /// paid now: the new offer takes its place in the store and would otherwise drop it.
    /// </summary>
    internal static void PayEarlierPromise()
    {
        string pending = Data.Battle.AwaitingOfflineIncome.Value ?? string.Empty;
        if (pending.Length == 0)
        {
            return;
        }

        Data.Battle.AwaitingOfflineIncome.Value = string.Empty;
        if (LargeNumber.TryParsePlayerPrefsString(pending, out LargeNumber earlier))
        {
            new AddGoldCommand(earlier, OfflineIncomeReason).Execute();
        }
        else
        {
            ErrorLog.Write("ReturnPopup: the pending offline income \"" + pending + "\" is not a number; dropped");
        }
    }

    /// <summary>Coins from the popup's close button to the main screen's gold counter, when both are there.</summary>
    internal static void FlyCoins(Panel panel, SceneObjectBind? from, string owner)
    {
        MainScreen? main = MainScreen.TryGetShown();
        if (main == null)
        {
            return;
        }

        ResourcesTopPanel? bar = main.TryGetSubpanel<ResourcesTopPanel>();
        if (bar == null)
        {
            ErrorLog.Write(owner + ": resourcesTopPanel is NULL");
            return;
        }

        Transform source = from != null && from.SceneObject.IsAlive() ? from.SceneObject.Transform : panel.Transform;
        new FlyingMoney(CoinPoolItem, source.Position, bar.MoneyCounterTransform.Position, 0f, Vector3.Zero).StartFly(null);
    }

    private void OnAdFinished(bool success)
    {
        _analytics.SendClick(AnalyticsUiConstants.ReturnScreen, GetDoubleClick);
        if (!success || !_setUp || _paid || _x2PopupShown)
        {
            CloseButtonOnTriggered();
            return;
        }

        _totalMoney *= 2d;
        Data.Battle.AwaitingOfflineIncome.Value = _totalMoney.GetPlayerPrefsString();
        Service.Require<UiManager>(nameof(ReturnPopup)).Show<ReturnX2Popup>(ReturnX2Popup.Name).Setup(_totalMoney);
        _x2PopupShown = true;
        CloseButtonOnTriggered();
    }
}

/// <summary>The doubled offline income after the return screen's ad ("ReturnRewardScreen"); its button pays it once.</summary>
public sealed class ReturnX2Popup : BasePopup
{
    public const string Name = "ReturnRewardScreen";

    private LargeNumber _money;
    private bool _paid;
    private bool _setUp;
    private LocalisedLabelBind _rewardText = null!;

    public override string PopupName => Name;

    public LargeNumber Money => _money;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _rewardText = panel.Bind<LocalisedLabelBind>("RewardText");
        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Return.Title");
        panel.Bind<LocalisedLabelBind>("GreenButtonText").SetLocalisation("UI.Return.Button1");
    }

    /// <summary>Shows <paramref name="amount"/> and keeps it pending until the popup pays it.</summary>
    public void Setup(LargeNumber amount)
    {
        _money = amount;
        _setUp = true;
        Data.Battle.AwaitingOfflineIncome.Value = amount.GetPlayerPrefsString();
        _rewardText.SetLocalisation("UI.Return.Text3", amount.ToString(), "<sprite=4>");
    }

    public override void CloseButtonOnTriggered()
    {
        if (_setUp && !_paid)
        {
            _paid = true;
            ReturnPopup.FlyCoins(Panel, CloseButtonObject, "ReturnX2Popup");
            new AddGoldCommand(_money, ReturnPopup.OfflineIncomeReason).Execute();
            Data.Battle.AwaitingOfflineIncome.Value = string.Empty;
        }

        base.CloseButtonOnTriggered();
    }
}
