/*
 * Exercises the bank screen through a BankWorld, which loads the shipped templates and tables and
 * records what the bank reports. A test opens the bank by BankScreen.Show or w.Open, drives it by
 * clicks, dispatched events or offer activations, and then reads the shelves, the scroll position
 * and the recorded reasons. Scrolling and popups need frames to play out, so frames are run
 * between an action and the checks that depend on it. Offer order and card root height are checked
 * both on the open screen and, for the sizes, on the static height functions alone.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Screens.Bank;

/// <summary>The bank screen over its shipped templates: who opens it on which shelf, its shelves and the offers shelf.</summary>
[Collection("Runtime")]
public sealed class BankScreenTests
{
    /// <summary>
    /// Headers of the four card shelves from top to bottom. The offers shelf is left out because
    /// its place varies: tests prepend or append "Special offers" to this list.
    /// </summary>
    private static readonly string[] CardShelves = { "Chests", "Time skips", "Hammers", "Crystals" };

    /// <summary>
    /// BankWorld sets the unlock level to 3, so 2 is the last locked level and 3 the first open
    /// one. A locked bank returns null from Show and leaves no panel, no "bank_open" report and no
    /// shown event.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheBankOpensFromItsUnlockLevelAndALockedBankIgnoresTheCallSilently(int level, bool opens)
    {
        using var w = new BankWorld();
        // Set after the world is built, so that it replaces the level the world starts with.
        Data.Meta.CurrentLevel.Value = level;

        BankScreen? bank = BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton);

        Assert.Equal(opens, bank != null);
        Assert.Equal(opens, w.Ui.IsShown(BankScreen.PanelName));
        Assert.Equal(opens ? 1 : 0, w.OpenReasons.Count);
        Assert.Equal(opens ? 1 : 0, w.BankShown);
    }

    public static TheoryData<string, BankShelfType, BankOpenReason> EntryPoints => new()
    {
        { "hammer plus", BankShelfType.Hammers, BankOpenReason.HammersPlus },
        { "crystal plus", BankShelfType.Crystals, BankOpenReason.CrystalsPlus },
        { "not enough crystals", BankShelfType.Crystals, BankOpenReason.HudBonus },
        { "found card", BankShelfType.Chests, BankOpenReason.LibraryFindCard },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void EveryEntryPointAlsoWhileOpenScrollsTheSameScreenToItsShelfReportsItsReasonAndRaisesTheEventAgain(
        string entry, BankShelfType shelf, BankOpenReason reason)
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open(BankShelfType.Chests, BankOpenReason.BottomMenuButton);
        // The condition is never true, so this simply plays 40 frames and its result is ignored.
        // The entry point is then used on a bank that has already been open for a while.
        w.RunUntil(() => false, 40);

        switch (entry)
        {
            case "hammer plus":
                w.Click(bank.ResourcesTopPanel!.Panel, "HammerCounter");
                break;
            case "crystal plus":
                w.Click(bank.ResourcesTopPanel!.Panel, "CrystalCounter");
                break;
            case "not enough crystals":
                // BankWorld starts with 0 crystals, so spending 50 fails and brings up the popup
                // fetched on the next line. The reason given here travels through the popup to the
                // bank, where it is expected as the second reported reason.
                Assert.False(Data.Meta.Crystals.TrySpendCrystals(50, "test", BankOpenReason.HudBonus));
                NotEnoughCrystalsPopup popup = w.Ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName)!;
                w.RunFrames(30);
                w.Click(popup.Panel, "PopupAnimator/ButtonCrystals");
                Assert.False(w.Ui.IsShown(NotEnoughCrystalsPopup.PanelName));
                break;
            default:
                BuyCardBankPopup card = w.Ui.Show<BuyCardBankPopup>(BuyCardBankPopup.PanelName);
                card.Setup("bakery");
                w.RunFrames(30);
                w.Click(card.Panel, "PopupAnimator/UpdateButton");
                // The popup has to go away by itself once its button has led to the bank.
                Assert.False(w.Ui.IsShown(BuyCardBankPopup.PanelName));
                break;
        }

        // The second opening must reuse the open screen; a new instance would lose its scroll
        // position and its listeners.
        Assert.Same(bank, w.Bank);
        Assert.Equal(new[] { BankOpenReason.BottomMenuButton, reason }, w.OpenReasons);
        Assert.Equal(2, w.BankShown);
        // The scroll is animated, so the target is polled for up to 60 frames. For "found card"
        // the bank already stands at the chests and the condition can hold at once.
        Assert.True(w.RunUntil(() => AtShelf(bank, shelf), 60), entry + " did not scroll to " + shelf);
    }

    [Fact]
    public void TheShelvesStandInTheirOrderWithOneCardPerRowAndTheChestRowsChooseTheirCards()
    {
        using var w = new BankWorld();

        BankScreen bank = w.Open();

        Assert.Equal(CardShelves, BankWorld.ShelfHeaders(bank));
        BankConfig config = Data.Configs.BankConfig!;
        var chests = bank.GetShelf<BankCardShelf>(BankShelfType.Chests)!;
        // The type of each card's appearance shows which row kind was chosen: one free chest, two
        // premium chests and a locked one, in table order.
        Assert.Equal(
            new[] { typeof(FreeChestCard), typeof(PremiumChestCard), typeof(PremiumChestCard), typeof(LockedChestCard) },
            chests.Cards.Select(c => c.CardAppearance!.GetType()));
        Assert.Equal(config.TimeSkippers.Length, bank.GetShelf<BankCardShelf>(BankShelfType.TimeSkipper)!.Cards.Count);
        Assert.Equal(config.Hammers.Length, bank.GetShelf<BankCardShelf>(BankShelfType.Hammers)!.Cards.Count);
        Assert.Equal(config.Crystals.Length, bank.GetShelf<BankCardShelf>(BankShelfType.Crystals)!.Cards.Count);
        var locked = (LockedChestCard)chests.Cards[3].CardAppearance!;
        Assert.Equal("Coming soon", locked.Description);
        Assert.Equal("<sprite=2> 60", ((PremiumChestCard)chests.Cards[1].CardAppearance!).Description);
        // No offer is active in this world, and without offers the shelf does not exist at all,
        // rather than standing empty.
        Assert.Null(bank.GetShelf<OffersShelf>(BankShelfType.Offers));
    }

    [Fact]
    public void ActiveOffersComeFirstNewestFirstAndTheShelfComesAndGoesWithTheActivations()
    {
        using var w = new BankWorld(activeOffers: ["starter_pack_a", "card_pack_b"]);
        BankScreen bank = w.Open();

        OffersShelf offers = bank.GetShelf<OffersShelf>(BankShelfType.Offers)!;
        Assert.Equal(new[] { "Special offers" }.Concat(CardShelves), BankWorld.ShelfHeaders(bank));
        // The offers were added as starter_pack_a, then card_pack_b, so newest first reverses that
        // order.
        Assert.Equal(new[] { "card_pack_b", "starter_pack_a" }, CardOrder(offers));

        w.Deactivate("card_pack_b");
        // While one offer is left the shelf object is kept and only loses a card. It is removed
        // with the last offer, as checked below.
        Assert.Same(offers, bank.GetShelf<OffersShelf>(BankShelfType.Offers));
        Assert.Equal(new[] { "starter_pack_a" }, CardOrder(offers));

        w.Deactivate("starter_pack_a");
        Assert.Null(bank.GetShelf<OffersShelf>(BankShelfType.Offers));
        Assert.Equal(CardShelves, BankWorld.ShelfHeaders(bank));

        // Opened while the bank is open, the shelf stands below the crystals.
        w.Activate("daily_pack_c");
        Assert.Equal(CardShelves.Append("Special offers"), BankWorld.ShelfHeaders(bank));

        // A bank offer purchase rebuilds every shelf: the offers are back on top.
        w.Events.Dispatch(new BankOfferPurchased());
        Assert.Equal(new[] { "Special offers" }.Concat(CardShelves), BankWorld.ShelfHeaders(bank));
        Assert.Equal(new[] { "daily_pack_c" }, CardOrder(bank.GetShelf<OffersShelf>(BankShelfType.Offers)!));
        // Four card shelves and the offers shelf: the rebuild must replace the old shelves, not
        // add to them.
        Assert.Equal(5, bank.Shelves.Count);
    }

    /// <summary>
    /// Root height is the cards plus the gaps between them plus both paddings: 300 + 300 + 200 + 2
    /// x 20 + 10 + 10 = 860. The shelf adds the header of 71 and its own spacing: 860 + 71 + 15 =
    /// 946. One card has no gap (300 + 20 = 320), and with no cards only the paddings remain (20,
    /// and 91 with the header).
    /// </summary>
    [Theory]
    [InlineData(new float[] { 300, 300, 200 }, 20f, 10f, 10f, 15f, 860f, 946f)]
    [InlineData(new float[] { 300 }, 20f, 10f, 10f, 15f, 320f, 406f)]
    [InlineData(new float[0], 20f, 10f, 10f, 0f, 20f, 91f)]
    public void TheOffersShelfSizesItsCardRootToItsCardsAndItselfToTheRootAndHeader(
        float[] cards, float spacing, float top, float bottom, float shelfSpacing, float rootHeight, float shelfHeight)
    {
        float root = OffersShelf.CardRootHeight(cards, spacing, top, bottom);

        Assert.Equal(rootHeight, root);
        Assert.Equal(shelfHeight, OffersShelf.ShelfHeight(root, 0f, shelfSpacing));
    }

    [Fact]
    public void TheOpenOffersShelfTakesItsCardsHeight()
    {
        using var w = new BankWorld(activeOffers: ["starter_pack_a", "card_pack_b"]);
        BankScreen bank = w.Open();

        OffersShelf offers = bank.GetShelf<OffersShelf>(BankShelfType.Offers)!;

        // Two shipped offer cards with the shipped spacing 20 and padding 10 + 10; the header 71 and one spacing 16.
        float card = ((RectTransform)offers.OfferCards["starter_pack_a"].Panel.Transform).SizeDelta.Y;
        // With a card height of zero the sums below could hold without the cards counting at all.
        Assert.True(card > 0f);
        Assert.Equal((2f * card) + 40f, offers.Root.SizeDelta.Y, 0.01f);
        Assert.Equal((2f * card) + 40f + 87f, ((RectTransform)offers.Panel.Transform).SizeDelta.Y, 0.01f);
    }

    [Fact]
    public void AShelfMissingWhenTheScrollStartsLeavesTheBankAtTheTopAndIsLogged()
    {
        using var w = new BankWorld();
        // No offer is active, so the requested shelf is absent when the scroll looks for it.
        BankScreen bank = w.Open(BankShelfType.Offers, BankOpenReason.OfferButton);

        w.RunUntil(() => false, 60);

        // A normalized position of 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, bank.ScrollView!.VerticalNormalizedPosition, 0.001f);
        Assert.Contains("no shelf Offers", w.Chests.W.World.ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCloseButtonHidesTheBankAndItsCardsLetGoOfTheirListeners()
    {
        using var w = new BankWorld();
        BankScreen bank = w.Open();
        w.RunFrames(20);

        w.Click(bank.Panel, "CloseButton");

        Assert.False(w.Ui.IsShown(BankScreen.PanelName));
        Assert.Equal(0, w.Ui.FullScreenPanelsOpen);
        // Sent after closing, to reach any card listener still registered. Nothing is asserted
        // afterwards, so only an exception that reaches the test fails it.
        w.Events.Dispatch(new BankScreenShownEvent());
    }

    /// <summary>
    /// Compares the scroll position with the shelf's target within 0.002. Shelves other than the
    /// chests must also have left the top, so a bank that never scrolled does not pass. First
    /// throws if the shelf is not among the bank's shelves.
    /// </summary>
    private static bool AtShelf(BankScreen bank, BankShelfType type)
    {
        ScrollView scroll = bank.ScrollView!;
        BankShelfBase shelf = bank.Shelves.First(s => ReferenceEquals(s, bank.GetShelf<BankShelfBase>(type)));
        return Math.Abs(scroll.VerticalNormalizedPosition - UiUtils.GetTargetTop(scroll, shelf.ShelfRoot)) < 0.002f
            && (type == BankShelfType.Chests || scroll.VerticalNormalizedPosition < 0.999f);
    }

    private static IEnumerable<string> CardOrder(OffersShelf shelf) => shelf.OfferIds;
}
