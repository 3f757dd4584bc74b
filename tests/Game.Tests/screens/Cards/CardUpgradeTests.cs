/*
 * Covers an upgrade from the popup's offer to the screen that celebrates it. Own and the hammer
 * count set what the player has, a press on the popup's button either pays and opens the
 * celebration or reports what is missing, and the events raised on the way show the order of
 * payment. The upgrade screen is also tested alone: it is set up after the level has risen,
 * rebuilds the earlier state of the card and then switches card and text by two separate animation
 * markers.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Screens.Cards.LibraryWorld;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The card upgrade popup and the upgrade card screen over their shipped templates and the shipped card table.</summary>
[Collection("Runtime")]
public sealed class CardUpgradeTests
{
    /// <summary>
    /// The popup writes the next level's value between these two strings, behind the current value.
    /// Expected texts are built from them, so they follow a change of the markup.
    /// </summary>
    private const string Open = LibraryUpdateCardPopup.NextLevelOpening;
    private const string Close = LibraryUpdateCardPopup.NextLevelClosing;

    [Fact]
    public void BelowTheMaximumThePopupShowsNowAndNextAndTheRibbonOnlyWhenAffordable()
    {
        using var w = new LibraryWorld();
        Own("house", level: 2, copies: 4);
        // The upgrade costs 120 hammers and 4 copies. The copies are exactly enough and the
        // hammers one short, so only the hammer text turns red and the ribbon stays hidden, while
        // the button remains.
        Data.Meta.HammersCount.Value = new LargeNumber(119);

        LibraryUpdateCardPopup popup = w.OpenPopup("house");

        Assert.Equal(("House", "Level 2", "Income x1.5" + Open + "Income x2" + Close), (popup.HeaderText, popup.LevelText, popup.IncomeText));
        Assert.Equal(("Raises the income of the house", "Income"), (popup.DescriptionText, popup.BoostedText));
        Assert.Equal((true, false, false), (popup.IsUpgradeButtonShown, popup.IsButtonDisabledShown, popup.IsRibbonShown));
        Assert.Equal(("<sprite=6>4/4", "<sprite=0> 120", true), (popup.BuyText!.CardText, popup.BuyText.HammerText, popup.BuyText.IsHammerTextRed));
        Assert.Equal(("BlueState", "Common card"), (popup.RarityHeader!.ShownState, popup.RarityHeader.ShownText));
        Assert.Null(popup.Shelf!.CardButton);
        Assert.Equal(["ui_library_card"], w.Screens);

        Data.Meta.HammersCount.Value = new LargeNumber(120);
        // The price is met exactly now, which must count as affordable once the popup is
        // refreshed.
        popup.UpdateState();
        Assert.True(popup.IsRibbonShown);
    }

    [Fact]
    public void AnAffordableUpgradePaysHammersThenCopiesRaisesTheLevelAndOpensTheCelebrationOverThePopup()
    {
        using var w = new LibraryWorld();
        Own("house", level: 4, copies: 15);
        Data.Meta.HammersCount.Value = new LargeNumber(600);
        // The listeners log the sequence of events. The upgrade listener also notes the copies
        // held at that moment, which shows whether they have already been taken.
        var order = new List<string>();
        ItemUpgradeEvent? upgrade = null;
        SoftChangedEvent? paid = null;
        string? updated = null;
        w.Chest.W.Events.AddListener<SoftChangedEvent>(e => { order.Add("hammers"); paid = e; });
        w.Chest.W.Events.AddListener<ItemUpgradeEvent>(e => { order.Add("copies " + Data.Meta.Cards.GetCardsCount("house")); upgrade = e; });
        w.Chest.W.Events.AddListener<CardUpdatedEvent>(e => { order.Add("updated"); updated = e.Id; });
        LibraryUpdateCardPopup popup = w.OpenPopup("house");
        Assert.True(popup.IsRibbonShown);

        popup.Button!.InvokeButtonClick();

        // "copies 15" means that the upgrade event goes out while the copies are still held;
        // listeners that read the count there see it before payment.
        Assert.Equal(["hammers", "copies 15", "updated"], order);
        // 15 - 15 copies leave 0, 600 - 500 hammers leave 100, and level 4 becomes 5.
        Assert.Equal((0, 100d, 5), (Data.Meta.Cards.GetCardsCount("house"), Data.Meta.HammersCount.Value.Value, Data.Meta.Cards.GetCardLevelOrFirst("house")));
        Assert.Equal(("house", 500d, CurrencyActionType.Decrease), (paid!.Place, paid.Amount.Value, paid.ActionType));
        Assert.Equal(("cards", "cards", "house", 4, 5, 15d, "card", "house", "Common"),
            (upgrade!.UpgradeMethod, upgrade.Currency, upgrade.Id, upgrade.PrevLevel, upgrade.NewLevel, upgrade.Price, upgrade.ItemType, upgrade.ItemId, upgrade.Rarity));
        Assert.Equal("house", updated);
        Assert.Equal([LibraryUpdateCardPopup.PanelName, UpgradeCardScreen.PanelName], w.Ui.ShownScreensNames);
        // The popup refreshes itself underneath. With no copies left the next upgrade is out of
        // reach, so the ribbon is gone.
        Assert.Equal(("Level 5", false), (popup.LevelText, popup.IsRibbonShown));

        // The celebration closes by its continue button; the popup below stays with the new level.
        w.Ui.TryGet<UpgradeCardScreen>(UpgradeCardScreen.PanelName)!.CloseButton.InvokeButtonClick();
        Assert.Equal([LibraryUpdateCardPopup.PanelName], w.Ui.ShownScreensNames);
    }

    /// <summary>
    /// A bank unlock level of 3 leaves the bank open to the player and 99 keeps it locked. The
    /// player is one hammer short of the 500 in both cases.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(99, false)]
    public void AShortUpgradeOffersTheMissingPartWhileTheBankIsUnlockedAndOnlyFlashesAMessageWhileItIsLocked(int bankLevel, bool offered)
    {
        using var w = new LibraryWorld(bankLevel);
        Own("house", level: 4, copies: 15);
        Data.Meta.HammersCount.Value = new LargeNumber(499);
        LibraryUpdateCardPopup popup = w.OpenPopup("house");

        popup.Button!.InvokeButtonClick();

        // A refused upgrade must take nothing: the copies are sufficient but may not be spent when
        // the hammers fall short.
        Assert.Equal((15, 499d, 4), (Data.Meta.Cards.GetCardsCount("house"), Data.Meta.HammersCount.Value.Value, Data.Meta.Cards.GetCardLevelOrFirst("house")));
        Assert.Equal(offered, w.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        Assert.False(w.Ui.IsShown(UpgradeCardScreen.PanelName));
        Assert.Equal(offered ? string.Empty : "Not enough resources", popup.NotEnoughMessage);
        Assert.Equal(!offered, popup.Panel.Transform.Find("PopupAnimator/NotEnoughResources")!.SceneObject.ActiveSelf);
        if (offered)
        {
            NotEnoughResourcesPopup notEnough = w.Ui.TryGet<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName)!;
            Assert.Equal((true, false), (notEnough.NotEnoughHammers, notEnough.NotEnoughCards));
            // The plate offers just the difference, 500 - 499 = 1 hammer.
            Assert.Equal("+1", notEnough.RewardsPlate!.Items[0].CountText);

            // Opening the bank from there closes both popups.
            w.Chest.W.Events.Dispatch(new BankScreenShownEvent());
            Assert.Empty(w.Ui.ShownScreensNames);
        }
    }

    [Fact]
    public void TheLastUpgradeReplacesTheButtonWithMaxLevelAndShowsOneValue()
    {
        using var w = new LibraryWorld();
        Own("card_princess_mercy", level: 3, copies: 8);
        Data.Meta.HammersCount.Value = new LargeNumber(250);
        LibraryUpdateCardPopup popup = w.OpenPopup("card_princess_mercy");

        popup.Button!.InvokeButtonClick();

        Assert.Equal((false, true, "Max level"), (popup.IsUpgradeButtonShown, popup.IsButtonDisabledShown, popup.ButtonDisabledText));
        // There is no next value at the maximum, so the text comes without the opening and closing
        // strings.
        Assert.Equal("Bonus 4", popup.IncomeText);
        Assert.False(popup.IsRibbonShown);

        // A stray press at the maximum (the button is hidden) changes nothing.
        Data.Meta.Cards.AddCards("card_princess_mercy", 50);
        // Copies and hammers are made plentiful so that the maximum level is the only thing left
        // to stop an upgrade.
        Data.Meta.HammersCount.Value = new LargeNumber(10000);
        // The celebration of the first upgrade is hidden beforehand; otherwise its presence at the
        // end would say nothing about the stray press.
        w.Ui.Hide(UpgradeCardScreen.PanelName);
        // The handler is called directly because the hidden button offers no way to press it.
        popup.OnUpdateButtonClicked();
        Assert.Equal(4, Data.Meta.Cards.GetCardLevelOrFirst("card_princess_mercy"));
        Assert.False(w.Ui.IsShown(UpgradeCardScreen.PanelName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheUpgradeScreenShowsTheOldCardThenSwitchesOnEachEventInEitherOrder(bool markerFirst)
    {
        using var w = new LibraryWorld();
        // This is the state after the upgrade: level 3 with 2 copies left. The screen has to work
        // out the earlier count by adding the price back, 2 + 4 = 6.
        Own("house", level: 3, copies: 2);
        UpgradeCardScreen screen = w.Ui.Show<UpgradeCardScreen>(UpgradeCardScreen.PanelName);
        screen.Setup("house");
        UpgradeCardAppearance card = screen.Card!.Appearance!;

        // Raised from 2 to 3 for 4 copies: before, level 2 with the 6 copies held then and the arrow.
        Assert.Equal((2, "6/4", true, false), (card.ShownLevel, card.CounterText, card.IsUpgradeArrowShown, card.IsCardsStateShown));
        // 6 of 4 copies is more than full, so the check allows a fill above 1 as well as one cut
        // to 1.
        Assert.True(card.ProgressFill >= 1f);
        Assert.Equal(("Income x1.5", "Income"), (screen.IncomeText, screen.ParametrText));

        // The marker under CardRoot switches the card and TextMarker switches the text. Neither
        // may depend on the other, so both orders are played and the half-switched state is
        // checked in between.
        AnimationMarkerTrigger marker = screen.Panel.Transform.Find("CardRoot/Marker")!.SceneObject.GetComponent<AnimationMarkerTrigger>()!;
        AnimationMarkerTrigger text = screen.Panel.Transform.Find("TextMarker")!.SceneObject.GetComponent<AnimationMarkerTrigger>()!;
        (markerFirst ? marker : text).Trigger();
        Assert.Equal(markerFirst ? 3 : 2, card.ShownLevel);
        Assert.Equal(markerFirst ? "Income x1.5" : "Income x2", screen.IncomeText);
        (markerFirst ? text : marker).Trigger();

        Assert.Equal((3, "2/8", false, true), (card.ShownLevel, card.CounterText, card.IsUpgradeArrowShown, card.IsCardsStateShown));
        // 2 copies of the 8 needed for the next level.
        Assert.Equal(0.25f, card.ProgressFill, 3);
        Assert.Equal("Income x2", screen.IncomeText);
    }

    [Fact]
    public void TheScreensOwnClipSwitchesTheCardAndTheTextAndAnUpgradeToTheMaximumShowsOnlyTheCopiesWithAFullBar()
    {
        using var w = new LibraryWorld();
        Own("card_princess_mercy", level: 4, copies: 3);
        UpgradeCardScreen screen = w.Ui.Show<UpgradeCardScreen>(UpgradeCardScreen.PanelName);
        screen.Setup("card_princess_mercy");
        UpgradeCardAppearance card = screen.Card!.Appearance!;
        // Level 4 was reached for 8 copies, so the card before it held 3 + 8 = 11.
        Assert.Equal((3, "11/8"), (card.ShownLevel, card.CounterText));

        // No marker is triggered by hand here: within these 90 frames the screen's own animation
        // has to reach both of them.
        w.Chest.W.RunFrames(90);

        Assert.Equal((4, "3", 1f), (card.ShownLevel, card.CounterText, card.ProgressFill));
        Assert.Equal("Bonus 4", screen.IncomeText);
    }
}
