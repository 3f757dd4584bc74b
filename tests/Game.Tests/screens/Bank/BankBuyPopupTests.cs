/*
 * Covers what happens between pressing a price in the bank and receiving the goods. Each purchase
 * test sets the crystal balance, opens a popup through its shelf card and checks the spend, the
 * grant and the panels left open. Hammers are granted when their flight ends or is cut short,
 * whereas a time skip sets the clock at the press and then plays a result screen. The last tests
 * run that screen alone and check that it ends once and leaves no tweens.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Screens.Bank;

/// <summary>The bank's buy popups, the not-enough-crystals popup and the time-skip result screen.</summary>
[Collection("Runtime")]
public sealed class BankBuyPopupTests
{
    /// <summary>
    /// Opens the popup through the card's own click, so the row picks both the card and the offer
    /// it shows. The hammers shelf must already exist in the bank passed in.
    /// </summary>
    private static BuyHammersPopup OpenHammers(BankWorld w, BankScreen bank, int row = 0)
    {
        bank.GetShelf<BankCardShelf>(BankShelfType.Hammers)!.Cards[row].OnClick();
        BuyHammersPopup popup = w.Ui.TryGet<BuyHammersPopup>(BuyHammersPopup.PanelName)!;
        w.RunFrames(30);
        return popup;
    }

    [Fact]
    public void TheHammersPopupPressedTwiceWithExactlyItsCostGrantsOnceWhenTheFlightEndsAndCloses()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open(BankShelfType.Hammers, BankOpenReason.HammersPlus);
        BankHammersData row = Data.Configs.BankConfig!.Hammers[0];
        // Exactly the cost of one purchase, so a second charge could not be covered and the
        // balance must end at 0.
        Data.Meta.Crystals.CrystalsCount.Value = row.CrystalsCost;
        BuyHammersPopup popup = OpenHammers(w, bank);
        Assert.False(popup.IsPriceRed);
        Assert.Equal(("500", "<sprite=2> 30"), (popup.AmountText, popup.PriceText));

        w.Click(popup.Panel, "PopupAnimator/ButtonHammers");
        // The first press has already taken the crystals and disabled both buttons, so this one
        // must add no second entry to the recorded spends.
        w.Click(popup.Panel, "PopupAnimator/ButtonHammers");

        Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(new[] { row.AnalyticsPlace }, w.CrystalSpends);
        Assert.False(popup.BuyButton.IsInteractable);
        Assert.False(popup.CloseButton!.IsInteractable);
        // The popup stays open during the flight, and its closing marks the moment the hammers are
        // granted. The limit of 300 frames keeps a stuck flight from hanging the test.
        Assert.True(w.RunUntil(() => !w.Ui.IsShown(BuyHammersPopup.PanelName), 300));
        Assert.Equal(new LargeNumber(row.HammersAmount), Data.Meta.HammersCount.Value);
        // Runs on after the close to catch a late second grant.
        w.RunFrames(120);
        Assert.Equal(new LargeNumber(row.HammersAmount), Data.Meta.HammersCount.Value);
    }

    [Fact]
    public void AScreenThatCutsTheHammersFlightStillGetsTheHammersGrantedAndThePopupClosed()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open(BankShelfType.Hammers, BankOpenReason.HammersPlus);
        Data.Meta.Crystals.CrystalsCount.Value = 1000;
        BuyHammersPopup popup = OpenHammers(w, bank, 1);

        popup.BuyButton.InvokeButtonClick();
        w.RunFrames(2);
        // Two frames in, the flight is still under way, so nothing has been granted yet.
        Assert.Equal(LargeNumber.Zero, Data.Meta.HammersCount.Value);
        w.Open(BankShelfType.Crystals, BankOpenReason.CrystalsPlus);

        Assert.False(w.Ui.IsShown(BuyHammersPopup.PanelName));
        // The second row gives 3000 hammers for 150 crystals, so 1000 becomes 850. Cutting the
        // flight must neither lose the hammers nor refund the price.
        Assert.Equal(new LargeNumber(3000), Data.Meta.HammersCount.Value);
        Assert.Equal(850, Data.Meta.Crystals.CrystalsCount.Value);
    }

    [Fact]
    public void ShortOfCrystalsTheHammersPopupStaysRedAndTheNotEnoughCrystalsPopupOpensTheBankWithItsReason()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open(BankShelfType.Hammers, BankOpenReason.HammersPlus);
        // One crystal short of the first row's price of 30.
        Data.Meta.Crystals.CrystalsCount.Value = 29;
        BuyHammersPopup popup = OpenHammers(w, bank);
        Assert.True(popup.IsPriceRed);

        w.Click(popup.Panel, "PopupAnimator/ButtonHammers");

        // A refused purchase leaves the buy popup open beneath the new one and records no spend.
        Assert.True(w.Ui.IsShown(BuyHammersPopup.PanelName));
        Assert.Empty(w.CrystalSpends);
        NotEnoughCrystalsPopup crystals = w.Ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName)!;
        Assert.Equal("Not enough crystals", crystals.Panel.Bind<LocalisedLabelBind>("Header").Text);

        // It does not react to the bank's own event; its button opens the bank (which then closes the buy popup).
        w.Events.Dispatch(new BankScreenShownEvent());
        Assert.True(w.Ui.IsShown(NotEnoughCrystalsPopup.PanelName));
        w.RunFrames(30);
        w.Click(crystals.Panel, "PopupAnimator/ButtonCrystals");
        Assert.False(w.Ui.IsShown(NotEnoughCrystalsPopup.PanelName));
        Assert.Equal(BankShelfType.Crystals, bank.Shelf);
        Assert.Equal(BankOpenReason.NotEnoughCrystals, w.OpenReasons[^1]);
        Assert.Contains(w.Recorder!.Calls, c => c.Call == "trackEvent" && (string?)c.Args[1] == "ui_not_enough_crystals:ui_bank_not_enough_crystals_popup");
    }

    /// <summary>
    /// The place name carries the skip in seconds while the config holds minutes: 60 minutes give
    /// 3600 and 240 give 14400.
    /// </summary>
    [Theory]
    [InlineData(0, "timeskip_3600", "1 hr")]
    [InlineData(1, "timeskip_14400", "4 hr")]
    public void ABoughtTimeSkipSpendsWithItsSecondsAsThePlaceSetsTheClockAndPlaysTheResultScreen(int row, string place, string duration)
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open(BankShelfType.TimeSkipper, BankOpenReason.BottomMenuButton);
        BankTimeSkipper data = Data.Configs.BankConfig!.TimeSkippers[row];
        Data.Meta.Crystals.CrystalsCount.Value = data.TimeSkipperPrice;
        var card = (BankTimeSkipperCard)bank.GetShelf<BankCardShelf>(BankShelfType.TimeSkipper)!.Cards[row].CardAppearance!;
        Assert.Equal((duration, "+<sprite=4>0"), (card.CountText, card.HeaderText));

        card.OnClick();
        BuyTimeSkipperPopup popup = w.Ui.TryGet<BuyTimeSkipperPopup>(BuyTimeSkipperPopup.PanelName)!;
        Assert.Equal((duration, false), (popup.TimeHeader, popup.IsPriceRed));
        w.RunFrames(30);
        w.Click(popup.Panel, "PopupAnimator/BuyButton");

        Assert.Equal(new[] { place }, w.CrystalSpends);
        // The skip is handed to the battle clock at the press, before the result screen has
        // played.
        Assert.Equal(TimeSpan.FromMinutes(data.TimeSkipperActivationTime), Data.Battle.Time.Timeskip);
        Assert.False(w.Ui.IsShown(BuyTimeSkipperPopup.PanelName));
        TimeSkipperScreen screen = w.Ui.TryGet<TimeSkipperScreen>(TimeSkipperScreen.ScreenPanelName)!;
        Assert.Equal(duration, screen.IconTime);
        // No frame has run since the screen appeared, so its counter still stands at zero.
        Assert.Equal("00:00:00", screen.TimeHeader);
    }

    [Theory]
    [InlineData(TimeSkipperScreen.ScreenPanelName)]
    [InlineData(TimeSkipperShadowScreen.ShadowPanelName)]
    public void TheResultScreenCountsTheSkipUpAndClosesItselfOnceAfterItsLength(string panelName)
    {
        using var w = new BankWorld();
        TimeSkipperScreen screen = w.Ui.Show<TimeSkipperScreen>(panelName);
        screen.Setup(new BankTimeSkipper { TimeSkipperActivationTime = 120 }, null);
        Assert.Equal("2 hr", screen.IconTime);

        int frames = 0;
        // The frame limit ends the loop if the screen never closes itself; the range check below
        // then decides the result.
        while (w.Ui.IsShown(panelName) && frames < 400)
        {
            w.RunFrames(1);
            frames++;
            // Two seconds in, the counter must have moved, which tells a running count from one
            // that jumps to its final value at the end.
            if (frames == 120)
            {
                Assert.NotEqual("00:00:00", screen.TimeHeader);
            }
        }

        // Frames are turned into seconds at 60 per second, so the tolerance of 0.1 is six frames
        // either way.
        Assert.InRange(frames / 60f, TimeSkipperScreen.TotalDuration - 0.1f, TimeSkipperScreen.TotalDuration + 0.1f);
        // 120 minutes end as 02:00:00, and the texts stay readable after the screen has closed.
        Assert.Equal(("02:00:00", "0"), (screen.TimeHeader, screen.RewardText));
        Assert.Single(w.Chests.W.Hidden, c => ReferenceEquals(c, screen));
        // Kill reports how many tweens it ended for the screen, so 0 means that none were left.
        Assert.Equal(0, Tweens.Kill(screen));
    }

    [Fact]
    public void AResultScreenTornDownEarlyIsHiddenOnceAndLeavesNoTweensBehind()
    {
        using var w = new BankWorld();
        TimeSkipperScreen screen = w.Ui.Show<TimeSkipperScreen>(TimeSkipperScreen.ScreenPanelName);
        screen.Setup(new BankTimeSkipper { TimeSkipperActivationTime = 60 });
        w.RunFrames(60);
        Assert.True(screen.IsPlaying);

        w.Ui.Hide(TimeSkipperScreen.ScreenPanelName);
        // Runs well beyond the hide, so a leftover tween or a second hide would have time to show
        // up.
        w.RunFrames(240);

        Assert.False(screen.IsPlaying);
        Assert.Single(w.Chests.W.Hidden, c => ReferenceEquals(c, screen));
        Assert.Equal(0, Tweens.Kill(screen));
        Assert.DoesNotContain("TimeSkipperScreen", w.Chests.W.World.ErrorText, StringComparison.Ordinal);
    }
}
