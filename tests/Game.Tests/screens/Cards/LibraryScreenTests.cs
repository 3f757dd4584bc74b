/*
 * Opens the library over the shipped card table and checks its layout, what a tap on a card leads
 * to, how an upgrade redraws it, and the ways it closes. Ownership and currency are set through
 * LibraryWorld first, then the library is opened and its card buttons are clicked. Expected order
 * comes from CardsService, while clicks and screen views are read back from the analytics
 * recorder. The player stands at level 5, so the bank level given to the world decides whether the
 * bank is unlocked.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Screens.Cards.LibraryWorld;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The library over its shipped templates and the shipped card table: shelves, taps, redraws, closing.</summary>
[Collection("Runtime")]
public sealed class LibraryScreenTests
{
    /// <summary>
    /// Counts the rarity frames directly under the card. One is the right number after any redraw;
    /// two would mean the previous look was left behind.
    /// </summary>
    private static int Frames(LibraryShelfCard card) =>
        Enumerable.Range(0, card.Panel.Transform.ChildCount).Count(i => card.Panel.Transform.GetChild(i).SceneObject.Name.StartsWith("RarityCard", StringComparison.Ordinal));

    [Fact]
    public void TheLibraryHasOneShelfPerRarityInLibraryOrderWithOneScreenEventAndAClickPerCardPlaced()
    {
        using var w = new LibraryWorld();
        Own("farm", level: 2, copies: 1);
        int shown = 0;
        w.Chest.W.Events.AddListener<LibraryScreenShownEvent>(_ => shown++);
        // Taken after farm is owned, because owned cards sort first and the shelves are compared
        // with this order.
        Dictionary<RarityType, List<CardInfo>> expected = Service.TryGet<CardsService>()!.GetSortedCards();

        LibraryScreen library = w.OpenLibrary();

        // A shelf's rarity is read from its first card, so an empty shelf would throw here.
        Assert.Equal(expected.Keys, library.ShelfUis.Select(s => s.CardUis.Values.First().CardInfo!.RarityType));
        Assert.Equal([RarityType.Common, RarityType.Rare, RarityType.Epic, RarityType.Mythic], expected.Keys);
        foreach ((RarityType rarity, List<CardInfo> cards) in expected)
        {
            LibraryShelfUi shelf = library.ShelfOf(rarity)!;
            Assert.Equal(cards.Select(c => c.Id), shelf.CardUis.Keys);
            Assert.Equal(RarityStates[rarity], (shelf.Header!.ShownState, shelf.Header.ShownText));
        }

        int count = expected.Values.Sum(l => l.Count);
        // Pins the size of the shipped card table; adding or removing a card there means changing
        // this number.
        Assert.Equal(25, count);
        Assert.Equal(["ui_library"], w.Screens);
        // These clicks are reported while the cards are placed; nothing has been tapped yet.
        Assert.Equal(Enumerable.Repeat("ui_library:ui_library_card_tap", count), w.Clicks);
        Assert.Equal(1, shown);

        // The owned card goes first and shows its level and copies; building cards carry the tutorial's box.
        LibraryShelfCard farm = library.ShelfOf(RarityType.Common)!.CardUis.Values.First();
        Assert.Equal("farm", farm.CardId);
        Assert.Equal("1/4", farm.Appearance!.CounterText);
        Assert.False(farm.Appearance.IsLocked);
        Assert.NotNull(library.GetCardTutorialBox("house"));
        Assert.Null(library.GetCardTutorialBox("card_hero_exp"));
        Assert.Equal(1, Frames(farm));
    }

    /// <summary>
    /// Header state and text expected for each rarity. A rarity on the shelves but absent here
    /// fails the lookup in the shelf loop.
    /// </summary>
    private static readonly Dictionary<RarityType, (string?, string)> RarityStates = new()
    {
        [RarityType.Common] = ("BlueState", "Common"),
        [RarityType.Rare] = ("VioletState", "Rare"),
        [RarityType.Epic] = ("GoldState", "Epic"),
        [RarityType.Mythic] = ("PinkState", "Mythic"),
    };

    /// <summary>
    /// With the player at 5, bank level 3 means unlocked and 99 locked. The two house rows show
    /// that an owned card opens its popup either way; the locked rows keep the bank from answering
    /// the tap.
    /// </summary>
    public static TheoryData<string, bool, int, string?, bool> Taps => new()
    {
        // card, unlocked, bank level (the player is at 5), panel opened, click sound
        { "house", true, 3, LibraryUpdateCardPopup.PanelName, true },
        { "house", true, 99, LibraryUpdateCardPopup.PanelName, true },
        { "tavern", false, 99, null, false },           // opened, not found, bank locked
        { "barracks", false, 3, null, false },          // opens at level 9: nothing
        { "card_hard_work", true, 3, null, false },     // unlocked but not opened yet: not owned
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOpensTheUpgradePopupOnlyForAnOwnedCardAndCardsNotOwnedClickSilently(string id, bool unlocked, int bankLevel, string? opened, bool sound)
    {
        using var w = new LibraryWorld(bankLevel);
        // Ownership is set before the library opens, so the card is laid out in its final state.
        // Unlocking alone is not enough to own a card, as the card_hard_work row shows.
        if (unlocked)
        {
            Own(id);
        }

        LibraryShelfCard card = w.OpenLibrary().ShelfOf(Card(id).RarityType)!.CardUis[id];
        card.CardButton!.InvokeButtonClick();

        Assert.Equal(sound, card.CardButton.SoundEnabled);
        Assert.Equal("LibraryCard_" + id, card.CardButton.ButtonId);
        // The whole list is compared, so a tap that should do nothing also fails if it opens some
        // other panel.
        Assert.Equal(opened == null ? [LibraryScreen.PanelName] : new[] { LibraryScreen.PanelName, opened }, w.Ui.ShownScreensNames);
        if (opened != null)
        {
            Assert.Equal(id, w.Ui.TryGet<LibraryUpdateCardPopup>(opened)!.CardInfo!.Id);
        }
    }

    [Fact]
    public void AnOpenedCardNotFoundWithTheBankUnlockedOpensTheBanksCardPopup()
    {
        // Bank level 3 is below the player's 5, which is what separates this case from the silent
        // tavern tap with the bank at 99.
        using var w = new LibraryWorld(bankLevel: 3);
        using var log = new MemoryLog();
        LibraryShelfCard card = w.OpenLibrary().ShelfOf(RarityType.Rare)!.CardUis["tavern"];

        card.CardButton!.InvokeButtonClick();

        Assert.NotNull(w.Ui.TryGet<BuyCardBankPopup>(BuyCardBankPopup.PanelName));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnUpgradeWhileTheLibraryIsOpenRedrawsThatCardInOneFrameAndTheBankClosesEverything()
    {
        using var w = new LibraryWorld();
        // Two copies are exactly what level 2 costs, so the upgrade leaves none and the counter
        // moves on to the next cost: 0/4.
        Own("house", level: 1, copies: 2);
        Data.Meta.HammersCount.Value = new LargeNumber(500);
        LibraryScreen library = w.OpenLibrary();
        LibraryShelfCard house = library.ShelfOf(RarityType.Common)!.CardUis["house"];
        LibraryShelfCard farm = library.ShelfOf(RarityType.Common)!.CardUis["farm"];
        PopupRewardAppearance farmLook = farm.Appearance!;
        house.CardButton!.InvokeButtonClick();
        LibraryUpdateCardPopup popup = w.Ui.TryGet<LibraryUpdateCardPopup>(LibraryUpdateCardPopup.PanelName)!;

        popup.Button!.InvokeButtonClick();

        Assert.Equal("0/4", house.Appearance!.CounterText);
        // The counter is right straight after the click, but the frames are counted only once a
        // frame has run.
        w.Chest.W.RunFrames(1);
        Assert.Equal(1, Frames(house));
        // The same instance proves that farm was not rebuilt along with house.
        Assert.Same(farmLook, farm.Appearance);
        Assert.Equal([LibraryScreen.PanelName, LibraryUpdateCardPopup.PanelName, UpgradeCardScreen.PanelName], w.Ui.ShownScreensNames);

        w.Chest.W.Events.Dispatch(new BankScreenShownEvent());

        Assert.False(w.Ui.IsShown(LibraryScreen.PanelName));
        Assert.False(w.Ui.IsShown(LibraryUpdateCardPopup.PanelName));
        // Closing because the bank opened is not an exit by the player, so no exit click may be
        // reported.
        Assert.DoesNotContain("ui_library:ui_library_exit", w.Clicks);
    }

    [Fact]
    public void TheCloseButtonReportsTheExitAndTheTutorialCanStopTheScroll()
    {
        using var w = new LibraryWorld();
        LibraryScreen library = w.OpenLibrary();
        Halvorn.Engine.UI.ScrollView scroll = library.Panel.Transform.Find("Scroll")!.SceneObject.GetComponent<Halvorn.Engine.UI.ScrollView>()!;

        library.SetScrollEnabled(false);
        Assert.False(scroll.Enabled);
        library.SetScrollEnabled(true);
        Assert.True(scroll.Enabled);
        library.CloseButton.InvokeButtonClick();

        Assert.False(w.Ui.IsShown(LibraryScreen.PanelName));
        // The last entry is checked because the clicks reported for the placed cards come before
        // it.
        Assert.Equal("ui_library:ui_library_exit", w.Clicks[^1]);
    }
}
