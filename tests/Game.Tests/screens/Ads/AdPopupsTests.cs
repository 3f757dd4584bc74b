/*
 * Drives the ad popups through clicks on their panels and checks gold events, stored data and
 * which panels remain shown. World builds the services and a fixed simulation time, ShowReturn
 * opens a return screen worth 100 + 20, and RecordGold collects payments. The return-screen tests
 * follow one value, AwaitingOfflineIncome: Setup stores it as text, an ad may double it, and
 * closing pays and empties it. RecordGold has to be called before the step that pays, or the event
 * is missed.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Screens.Ads;

/// <summary>The return screens' promise and payment, the double-income popup's states and the pre-interstitial popup, through real clicks.</summary>
[Collection("Runtime")]
public class AdPopupsTests
{
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The mode string goes into the ads config and decides how a rewarded ad ends, so one helper
    /// serves both the success and the failure tests.
    /// </summary>
    private static PopupWorld World(string adsMode = "instant-success")
    {
        var w = new PopupWorld("{ \"sdk\": { \"framesPerStage\": 0 }, \"ads\": { \"mode\": \"" + adsMode + "\" } }");
        // Created only when none exists yet, so building another world does not create it a second
        // time.
        if (!GlobalService.IsCreated)
        {
            GlobalService.Create();
        }

        Service.Register(new TimestampService());
        Service.Register(new TimeService());
        Service.Register(new DoubleIncomeService());
        // The popups' time windows are measured from this timestamp, which lets the tests compare
        // with Now plus a number of minutes.
        Data.Battle.Time.CurrSimulationTimestamp = Now;
        // Setup pays a promise it finds stored, so a leftover from another test would add an
        // unexpected gold event.
        Data.Battle.AwaitingOfflineIncome.Value = string.Empty;
        return w;
    }

    /// <summary>
    /// Returns a popup whose offer is 100 + 20 = 120, after thirty frames on screen so that a click
    /// can follow at once.
    /// </summary>
    private static ReturnPopup ShowReturn(PopupWorld w)
    {
        ReturnPopup popup = w.Ui.Show<ReturnPopup>(ReturnPopup.Name);
        popup.Setup(new LargeNumber(100), new LargeNumber(20), TimeSpan.FromHours(2));
        w.RunFrames(30);
        return popup;
    }

    private static List<GoldIncomeEvent> RecordGold(PopupWorld w)
    {
        var gold = new List<GoldIncomeEvent>();
        // Copies the two fields into a new event, so the recorded list does not depend on the
        // dispatched instance after the listener returns.
        w.Events.AddListener<GoldIncomeEvent>(e => gold.Add(new GoldIncomeEvent { IncomeAmount = e.IncomeAmount, Reason = e.Reason }));
        return gold;
    }

    private static string Text(Panel panel, string path) => panel.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;

    [Fact]
    public void ClosingTheReturnScreenPaysTheOfferOnceAndClearsThePromise()
    {
        using PopupWorld w = World();
        List<GoldIncomeEvent> gold = RecordGold(w);
        ReturnPopup popup = ShowReturn(w);
        Assert.Equal("120", Data.Battle.AwaitingOfflineIncome.Value);
        Assert.Contains("120", Text(popup.Panel, "PopupAnimator/RewardText"), StringComparison.Ordinal);

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        // No frame runs between the two clicks, so the second one reaches a popup that has already
        // been told to close. A single gold event shows that it pays nothing more.
        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);

        GoldIncomeEvent paid = Assert.Single(gold);
        Assert.Equal((120d, "offline_income"), (paid.IncomeAmount.Value, paid.Reason));
        Assert.Equal(string.Empty, Data.Battle.AwaitingOfflineIncome.Value);
        Assert.False(w.Ui.IsShown(ReturnPopup.Name));
    }

    [Fact]
    public void AnEarlierUnpaidPromiseIsPaidWhenANewReturnScreenTakesItsPlace()
    {
        using PopupWorld w = World();
        List<GoldIncomeEvent> gold = RecordGold(w);
        Data.Battle.AwaitingOfflineIncome.Value = "50";

        // Setup finds the stored 50, pays it, and then writes its own 100 + 20 = 120. Without that
        // order the earlier income would be overwritten and lost.
        ShowReturn(w);

        Assert.Equal(50d, Assert.Single(gold).IncomeAmount.Value);
        Assert.Equal("120", Data.Battle.AwaitingOfflineIncome.Value);
    }

    [Fact]
    public void APromiseStoredWhileThePopupWaitsInTheQueueIsKeptAndPaidOnceWhenItIsClosed()
    {
        using PopupWorld w = World();
        List<GoldIncomeEvent> gold = RecordGold(w);
        Data.Battle.AwaitingOfflineIncome.Value = "50";

        // Queued: the earlier promise is paid and the new one is stored before anything shows.
        ReturnPopup.StorePromise(new LargeNumber(120));
        Assert.Equal(50d, Assert.Single(gold).IncomeAmount.Value);
        Assert.Equal("120", Data.Battle.AwaitingOfflineIncome.Value);

        ReturnPopup popup = w.Ui.Show<ReturnPopup>(ReturnPopup.Name);
        // The flag tells Setup that the 120 in the data is its own offer. By default it would
        // treat a stored amount as an earlier debt and pay it, as the 50 is paid in the test
        // above.
        popup.Setup(new LargeNumber(100), new LargeNumber(20), TimeSpan.FromHours(2), promiseStored: true);
        w.RunFrames(30);
        Assert.Single(gold);

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);

        // The order matters too: 50 was paid when the new promise was stored, 120 when the popup
        // closed.
        Assert.Equal(new[] { 50d, 120d }, gold.Select(g => g.IncomeAmount.Value));
        Assert.Equal(string.Empty, Data.Battle.AwaitingOfflineIncome.Value);
    }

    [Fact]
    public void AReturnScreenThatWasNeverSetUpPaysNothingAndKeepsThePromise()
    {
        using PopupWorld w = World();
        List<GoldIncomeEvent> gold = RecordGold(w);
        Data.Battle.AwaitingOfflineIncome.Value = "50";
        // Setup is left out on purpose, so the popup has no amount of its own and closing it must
        // leave the stored 50 alone.
        ReturnX2Popup popup = w.Ui.Show<ReturnX2Popup>(ReturnX2Popup.Name);
        w.RunFrames(30);

        w.Click(popup.Panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);

        Assert.Empty(gold);
        Assert.Equal("50", Data.Battle.AwaitingOfflineIncome.Value);
    }

    [Fact]
    public void AWatchedAdDoublesTheOfferWhichStaysPendingUntilTheDoubledPopupPaysIt()
    {
        using PopupWorld w = World();
        List<GoldIncomeEvent> gold = RecordGold(w);
        ReturnPopup popup = ShowReturn(w);

        w.Click(popup.Panel, "PopupAnimator/IncreaseButton/ButtonObj");
        w.RunFrames(60);

        // The ad pays no gold by itself. It swaps the popup and raises the stored promise from 120
        // to 240, so the income is still on record until the second popup is closed.
        Assert.Empty(gold);
        Assert.False(w.Ui.IsShown(ReturnPopup.Name));
        ReturnX2Popup doubled = w.Ui.TryGet<ReturnX2Popup>(ReturnX2Popup.Name)!;
        Assert.Equal(240d, doubled.Money.Value);
        Assert.Equal("240", Data.Battle.AwaitingOfflineIncome.Value);

        w.Click(doubled.Panel, "PopupAnimator/CloseButton");
        w.RunFrames(60);

        GoldIncomeEvent paid = Assert.Single(gold);
        Assert.Equal(240d, paid.IncomeAmount.Value);
        Assert.Equal(string.Empty, Data.Battle.AwaitingOfflineIncome.Value);
        Assert.False(w.Ui.IsShown(ReturnX2Popup.Name));
    }

    [Fact]
    public void AFailedAdPaysTheSingleOfferAndCloses()
    {
        using PopupWorld w = World("instant-fail");
        List<GoldIncomeEvent> gold = RecordGold(w);
        ReturnPopup popup = ShowReturn(w);

        w.Click(popup.Panel, "PopupAnimator/IncreaseButton/ButtonObj");
        w.RunFrames(60);

        // A failed ad still counts as accepting the offer: the undoubled 120 is paid and no
        // doubled popup appears.
        Assert.Equal(120d, Assert.Single(gold).IncomeAmount.Value);
        Assert.False(w.Ui.IsShown(ReturnX2Popup.Name));
        Assert.False(w.Ui.IsShown(ReturnPopup.Name));
    }

    /// <summary>
    /// Fill is the minutes left over a 720-minute span: 60 gives about 0.083 and 600 about 0.833.
    /// Another 180-minute ad would take 60 to 240, but 600 to 780, beyond the span, and there the
    /// maxed state replaces the ad button.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, 0f)]
    [InlineData(60, true, true, false, 60f / 720f)]
    [InlineData(600, true, false, true, 600f / 720f)]
    public void TheDoubleIncomePopupShowsTheWindowsStateAndTheMaxedStateNearTheCap(int minutesLeft, bool active, bool adButton, bool maxed, float fill)
    {
        using PopupWorld w = World();
        // With 0 minutes the end equals the current time, which has to count as inactive.
        Data.Meta.DoubleIncomeActiveUntil.Value = Now.AddMinutes(minutesLeft);

        DoubleIncomePopup popup = w.Ui.Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName);
        w.RunFrames(2);

        Transform window = popup.Panel.Transform.Find("PopupAnimator")!;
        Assert.Equal(active, window.Find("ProgressBar/ProgressTimeText")!.SceneObject.ActiveSelf);
        Assert.Equal(adButton, window.Find("AdsButton")!.SceneObject.ActiveSelf);
        Assert.Equal(maxed, window.Find("MaxedButtonState")!.SceneObject.ActiveSelf);
        Assert.Equal(fill, window.Find("ProgressBar/ProgressFill")!.SceneObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("X2", Text(popup.Panel, "PopupAnimator/MultiplierText"));
        Assert.StartsWith("<sprite=8> ", Text(popup.Panel, "PopupAnimator/AdsButton/ButtonObj/EnabledObject/EnabledText"), StringComparison.Ordinal);
    }

    [Fact]
    public void AWatchedAdOnTheDoubleIncomePopupStartsTheWindow()
    {
        using PopupWorld w = World();
        DoubleIncomePopup popup = w.Ui.Show<DoubleIncomePopup>(DoubleIncomePopup.PanelName);
        w.RunFrames(30);

        w.Click(popup.Panel, "PopupAnimator/AdsButton/ButtonObj");
        w.RunFrames(5);

        // One ad is worth 180 minutes counted from the simulation time, so noon becomes 15:00.
        Assert.Equal(Now.AddMinutes(180), Data.Meta.DoubleIncomeActiveUntil.Value);
        Assert.True(popup.Panel.Transform.Find("PopupAnimator/ProgressBar/ProgressTimeText")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePreInterstitialPopupHasNoCloseButtonAndItsButtonShowsTheInterstitialThenCloses(bool withCallback)
    {
        using PopupWorld w = World();
        // Level 5 lies past the start level of 1 and the rate popup is marked as shown, so the
        // press can lead to an interstitial, which the counter below confirms.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { LevelInterStart = 1, AdShowAfterOffer = 0 };
        Data.Meta.CurrentLevel.Value = 5;
        Data.Meta.IsRatePopupShown.Value = true;
        Service.Register(new Client.Scripts.Korvath.Analytics.AnalyticsService());
        int completed = 0;
        InterstitialPopup popup = w.Ui.Show<InterstitialPopup>(InterstitialPopup.Name);
        // The callback may be null; the popup must then still show the interstitial and close.
        popup.Setup("ad_interstitial_field_chest", withCallback ? () => completed++ : null);
        w.RunFrames(30);
        // Read just before the click, because the test compares the growth of the counter and not
        // its absolute value.
        int before = Data.Meta.InterstitialNumber.Value;

        Assert.False(popup.Panel.Transform.Find("PopupAnimator/CloseButton")!.SceneObject.ActiveSelf);
        w.Click(popup.Panel, "PopupAnimator/AdsButton");
        // A second press before any frame runs must neither show another interstitial nor call the
        // callback again.
        w.Click(popup.Panel, "PopupAnimator/AdsButton");
        w.RunFrames(60);

        Assert.Equal(before + 1, Data.Meta.InterstitialNumber.Value);
        Assert.Equal(withCallback ? 1 : 0, completed);
        Assert.False(w.Ui.IsShown(InterstitialPopup.Name));
    }
}
