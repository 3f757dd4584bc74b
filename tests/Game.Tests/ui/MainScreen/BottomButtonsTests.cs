/*
 * Exercises the main screen's bottom bar and the double-income button on a HudWorld, a HUD whose
 * level, configs and services each test picks. Bar creates the bottom bar, after which a test
 * changes the shared state under Data and refreshes a button, either with UpdateState or by
 * running frames. Presses go through InvokeButtonClick, and their effect is read from the screens
 * that are then shown. Since Data and Service are static, state must be set on the current world
 * before the part that reads it is created.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Economy.Wheel;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>The bottom bar's screen buttons (locks, badges, captions) and the double-income button.</summary>
[Collection("Runtime")]
public class BottomButtonsTests
{
    /// <summary>
    /// Two cards with two levels each, so level 2 is the last. Going from level 1 to 2 takes 2
    /// copies and 50 for the house, 3 copies and 10 for the tower. CostBottles is paid from
    /// HammersCount.
    /// </summary>
    private const string TwoCards = """
        { "CardInfos": [
          { "Id": "house", "RarityType": 0, "CardLevels": [ { "Level": 1, "CostCards": 0, "CostBottles": 0 }, { "Level": 2, "CostCards": 2, "CostBottles": 50 } ] },
          { "Id": "tower", "RarityType": 0, "CardLevels": [ { "Level": 1, "CostCards": 0, "CostBottles": 0 }, { "Level": 2, "CostCards": 3, "CostBottles": 10 } ] }
        ] }
        """;

    private static MainBottomButtons Bar(HudWorld w)
    {
        MainBottomButtons bar = w.Add<MainBottomButtons>(MainBottomButtons.TemplateName, MainScreenParent.BottomParent);
        // An ECS world is supplied only when there is none yet, so one that a test has already set
        // up is kept.
        Data.Battle.Empty.World ??= new Halvorn.Engine.Ecs.EcsWorld();
        return bar;
    }

    [Fact]
    public void ALockedButtonShowsItsLockHidesItsContentIsSilentAndIgnoresPresses()
    {
        // Level 1 is below the bank's unlock level, which is what locks the button.
        using var w = new HudWorld(level: 1);
        MainBottomButtons bar = Bar(w);
        bar.BankButton.UpdateState();

        Assert.True(bar.BankButton.LockIsActive);
        Assert.False(bar.BankButton.ContentIsActive);
        Assert.False(bar.BankButton.Button.SoundEnabled);
        // The click is raised on the button directly, so the lock itself has to stop it; a hidden
        // content object would not.
        bar.BankButton.Button.InvokeButtonClick();
        Assert.False(w.Ui.IsShown(BankScreen.PanelName));

        // No hero service yet: the heroes button is locked too.
        Assert.True(bar.HeroesButton.LockIsActive);
        // A locked button still carries its caption.
        Assert.Equal("Heroes", bar.HeroesButton.ButtonText.Text);

        // The library is open from the start and opens its screen.
        Assert.False(bar.LibraryButton.LockIsActive);
        Assert.True(bar.LibraryButton.Button.SoundEnabled);
        bar.LibraryButton.Button.InvokeButtonClick();
        Assert.True(w.Ui.IsShown(LibraryScreen.PanelName));
    }

    [Fact]
    public void AnUnlockReachedMidLevelShowsInTheNextFrameAndTheBankButtonOpensTheChestShelf()
    {
        using var w = new HudWorld(level: 1);
        MainBottomButtons bar = Bar(w);
        // The level rises only after the bar was made, and UpdateState is not called: the bar has
        // to notice the change in its own frame update.
        Data.Meta.CurrentLevel.Value = RemoteConfigWrapper.UnlockLevelBank;

        w.RunFrames(1);

        Assert.False(bar.BankButton.LockIsActive);
        bar.BankButton.Button.InvokeButtonClick();
        Assert.Equal(BankShelfType.Chests, w.Ui.TryGet<BankScreen>(BankScreen.PanelName)!.Shelf);
        Assert.Equal(BankOpenReason.BottomMenuButton, w.Ui.TryGet<BankScreen>(BankScreen.PanelName)!.OpenReason);
    }

    /// <summary>
    /// The first row meets both costs exactly: 2 copies and 50 hammers. The next three each break
    /// one condition: a copy short, a hammer short, or the library locked by the tutorial. In the
    /// last the house is at level 2, so no amount of copies or hammers can buy more. The tower gets
    /// no copies, so it cannot light the badge in any row.
    /// </summary>
    [Theory]
    [InlineData(2, 50, false, 1, true)]
    [InlineData(1, 50, false, 1, false)]
    [InlineData(2, 49, false, 1, false)]
    [InlineData(2, 50, true, 1, false)]
    [InlineData(9, 500, false, 2, false)]
    public void TheLibraryBadgeNeedsACardsNextLevelPaidForAndAnOpenLibrary(int houseCards, int hammers, bool tutorialLock, int houseLevel, bool badge)
    {
        // The card table is replaced before the HUD is shown and before Setup, so both work with
        // the two test cards.
        using var w = new HudWorld(beforeShow: _ => Data.Configs.CardsConfig = new CardsConfig(TwoCards));
        Data.Meta.Cards.Setup();
        Data.Meta.Cards.AddCards("house", houseCards);
        Data.Meta.Cards.SetCardLevel("house", houseLevel);
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);
        Data.Battle.UiButtons!.LibraryButtonDisabled = tutorialLock;
        MainBottomButtons bar = Bar(w);

        bar.LibraryButton.UpdateState();

        Assert.Equal(badge, bar.LibraryButton.ExclamationIsActive);
        // Only the tutorial flag locks the library here; a missing upgrade hides the badge but
        // leaves the button open.
        Assert.Equal(tutorialLock, bar.LibraryButton.LockIsActive);
    }

    /// <summary>
    /// One button instance is refreshed after each change, so an answer remembered from an earlier
    /// check must be dropped when copies, level or hammers change.
    /// </summary>
    [Fact]
    public void TheLibraryBadgeFollowsCopiesLevelsAndHammersChangedAfterItWasShown()
    {
        using var w = new HudWorld(beforeShow: _ => Data.Configs.CardsConfig = new CardsConfig(TwoCards));
        CardsMeta cards = Data.Meta.Cards;
        cards.Setup();
        Data.Meta.HammersCount.Value = new LargeNumber(50);
        MainBottomButtons bar = Bar(w);
        MainScreenLibraryButton library = bar.LibraryButton;
        library.UpdateState();
        // 50 hammers are enough, but the house has no copies yet.
        Assert.False(library.ExclamationIsActive);

        cards.AddCards("house", 2);
        library.UpdateState();
        Assert.True(library.ExclamationIsActive);

        // A level written through the card's observable counts as a change too: level 2 has no next level here.
        cards.GetCardLevel("house")!.Value = 2;
        library.UpdateState();
        Assert.False(library.ExclamationIsActive);

        // Back at level 1 with its 2 copies the house lacks only one hammer, which isolates the
        // currency as the reason.
        cards.GetCardLevel("house")!.Value = 1;
        Data.Meta.HammersCount.Value = new LargeNumber(49);
        library.UpdateState();
        Assert.False(library.ExclamationIsActive);

        Data.Meta.HammersCount.Value = new LargeNumber(50);
        library.UpdateState();
        Assert.True(library.ExclamationIsActive);
    }

    [Fact]
    public void TheFortuneWheelCaptionSwitchesBetweenTheFreeSpinAndTheSpinsLeft()
    {
        using var w = new HudWorld(level: 5);
        using IDisposable wheel = WheelTable.Use(WheelTable.EightSlots);
        Service.Register(new FortuneWheelService());
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = 3;
        // A fixed clock makes the free spin depend on the two timestamps alone: it is 12:00 and
        // the spin is blocked until 13:00.
        Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = Data.Battle.Time.CurrSimulationTimestamp.AddHours(1);
        MainBottomButtons bar = Bar(w);

        bar.FortuneWheelButton.UpdateState();
        Assert.Equal("3/" + RemoteConfigWrapper.FortuneWheelSpinTotalAmount, bar.FortuneWheelButton.ButtonText.Text);
        Assert.False(bar.FortuneWheelButton.ExclamationIsActive);

        // Now it is 14:00, an hour past the block, so the free spin takes the caption's place and
        // lights the badge although 3 spins are still in stock.
        Data.Battle.Time.CurrSimulationTimestamp = Data.Battle.Time.CurrSimulationTimestamp.AddHours(2);
        bar.FortuneWheelButton.UpdateState();
        Assert.Equal("Free spin", bar.FortuneWheelButton.ButtonText.Text);
        Assert.True(bar.FortuneWheelButton.ExclamationIsActive);

        // Blocked again until 15:00, the caption has to return to the count.
        Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = Data.Battle.Time.CurrSimulationTimestamp.AddHours(1);
        bar.FortuneWheelButton.UpdateState();
        Assert.Equal("3/" + RemoteConfigWrapper.FortuneWheelSpinTotalAmount, bar.FortuneWheelButton.ButtonText.Text);

        // A new player's stock before the first refill counts as none, not as -1.
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = -1;
        bar.FortuneWheelButton.UpdateState();
        Assert.Equal("0/" + RemoteConfigWrapper.FortuneWheelSpinTotalAmount, bar.FortuneWheelButton.ButtonText.Text);
    }

    [Fact]
    public void BelowItsUnlockLevelTheDoubleIncomeButtonIsHiddenForTheWholeLevel()
    {
        // The panel is created one level short; the level rises only afterwards. The button
        // decides once, at creation, so running frames must not bring it up.
        using var w = new HudWorld(level: RemoteConfigWrapper.DoubleIncomeUnlockLevel - 1);
        OffersPanel offers = w.Add<OffersPanel>(OffersPanel.TemplateName);
        Data.Meta.CurrentLevel.Value = RemoteConfigWrapper.DoubleIncomeUnlockLevel;

        w.RunFrames(2);

        Assert.False(offers.DoubleIncomeButton.IsInitialized);
        Assert.False(offers.DoubleIncomeButton.ButtonObject.ActiveSelf);
        // Closing the panel has to work with a button that was never initialised; an exception
        // here fails the test.
        offers.DeInit();
    }

    [Fact]
    public void TheDoubleIncomeButtonShowsTheActiveStateWithItsTimerAndOpensThePopupFromItsContent()
    {
        using var w = new HudWorld(level: RemoteConfigWrapper.DoubleIncomeUnlockLevel);
        // Both services and the clock are in place before the panel is created, since the button
        // shows its state straight away.
        Service.Register(new DoubleIncomeService());
        Service.Register(new TimeService());
        Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        OffersPanel offers = w.Add<OffersPanel>(OffersPanel.TemplateName);
        DoubleIncomeButtonSubpanel button = offers.DoubleIncomeButton;
        Assert.True(button.DisabledState.ActiveSelf);
        Assert.False(button.ActiveState.ActiveSelf);

        // Five minutes ahead of the game clock, so the bonus counts as active at the next
        // UpdateState.
        Data.Meta.DoubleIncomeActiveUntil.Value = Data.Battle.Time.CurrSimulationTimestamp.AddMinutes(5);
        button.UpdateState();

        Assert.True(button.ActiveState.ActiveSelf);
        Assert.False(button.DisabledState.ActiveSelf);
        Assert.StartsWith(DoubleIncomeButtonSubpanel.TimerColour, button.TimerText.Text);
        // The text must be longer than its colour prefix, otherwise an empty timer would pass the
        // check above.
        Assert.True(button.TimerText.Text.Length > DoubleIncomeButtonSubpanel.TimerColour.Length);

        button.Button.InvokeButtonClick();
        // The popup needs a transform to animate from, and the button has to hand it one when
        // opening it.
        Assert.NotNull(w.Ui.TryGet<DoubleIncomePopup>(DoubleIncomePopup.PanelName)!.AnimationRootTransform);
    }
}
