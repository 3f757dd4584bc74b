/*
 * Tests the popup that sells missing hammers and card copies for crystals, and the bubble that
 * hangs on such a popup. World sets known prices and empties the hammer and crystal balances; each
 * test then sets what the player owns and calls Open, which shows the popup and passes it the
 * needs. Balances have to be set before Open, since the gap between owned and needed gives the
 * price, the item list and the reason handed to the bank. Both a purchase and the bank opening
 * must close the popup and raise its closed event once.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Screens.Cards;

/// <summary>The not-enough-resources popup over its shipped template: the price, the list, the purchase; and the bubble.</summary>
[Collection("Runtime")]
public sealed class NotEnoughResourcesTests
{
    /// <summary>
    /// Replaces the remote settings and bank prices after the base world is built, since that world
    /// sets its own remote settings. The bank unlocks at level 3, below the player's 5.
    /// </summary>
    private static ChestScreenWorld World(float hammerPrice = 0.1f, float rare = 5f)
    {
        var w = new ChestScreenWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { LevelInterStart = 2, AdShowAfterOffer = 0, UnlockLevelBank = 3 };
        // The invariant culture keeps the decimal point: under a comma locale 0.1 would be written
        // as 0,1 and break the JSON.
        w.W.World.Configs.BankConfig = new BankConfig(
            "{ \"HammerCrystalPrice\": " + hammerPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"CardCrystalPriceCommon\": 2, \"CardCrystalPriceRare\": " + rare.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"CardCrystalPriceEpic\": 12, \"CardCrystalPriceMythic\": 30 }");
        Data.Meta.HammersCount.Value = LargeNumber.Zero;
        Data.Meta.Crystals.CrystalsCount.Value = 0;
        return w;
    }

    private static NotEnoughResourcesPopup Open(ChestScreenWorld w, string card, int cards, double hammers)
    {
        NotEnoughResourcesPopup popup = w.Ui.Show<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName);
        popup.Setup(card, cards, new LargeNumber(hammers));
        return popup;
    }

    /// <summary>
    /// At 0.1 per hammer and 5 per rare copy, the first row lacks 150 hammers and 3 copies: 15 + 15
    /// = 30. The second lacks 2 hammers, 0.2, which is cut to 0 and raised to the floor of 1. The
    /// third lacks 2 copies, 10. The last lacks nothing and still costs 1, with no slot shown.
    /// </summary>
    public static TheoryData<double, int, double, int, int, BankOpenReason> Prices => new()
    {
        // hammers owned, copies owned (of 3 needed, rare "bakery"), hammers needed, expected price, shown slots, reason
        { 50, 0, 200, 30, 2, BankOpenReason.NotEnoughCardsAndHammers },
        { 198, 3, 200, 1, 1, BankOpenReason.NotEnoughHammers },
        { 500, 1, 200, 10, 1, BankOpenReason.NotEnoughCards },
        { 500, 3, 200, 1, 0, BankOpenReason.NotEnoughCrystals },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void ThePriceIsEachPartCutTowardZeroWithAFloorOfOneAndTheReasonNamesWhatIsMissing(
        double hammers, int copies, double hammersNeed, int price, int slots, BankOpenReason reason)
    {
        using ChestScreenWorld w = World();
        Data.Meta.HammersCount.Value = new LargeNumber(hammers);
        Data.Meta.Cards.UnlockCard("bakery");
        Data.Meta.Cards.AddCards("bakery", copies);

        NotEnoughResourcesPopup popup = Open(w, "bakery", 3, hammersNeed);

        Assert.Equal(price, popup.GetCrystalsNeed());
        Assert.Equal(reason, popup.GetBankOpenReason());
        Assert.Equal("<sprite=2>" + price, popup.PriceText);
        // World leaves no crystals, so even a price of 1 cannot be paid and is shown red.
        Assert.True(popup.IsPriceRed);
        NotEnoughResourcesPopupRewardsPlate plate = popup.RewardsPlate!;
        Assert.Equal(new[] { slots > 0, slots > 1, false }, new[] { plate.IsSlotShown(0), plate.IsSlotShown(1), plate.IsSlotShown(2) });
        // A plus stands between two shown slots, so the first appears only when both hammers and
        // copies are missing.
        Assert.Equal(new[] { slots > 1, false }, new[] { plate.IsPlusShown(0), plate.IsPlusShown(1) });
    }

    [Fact]
    public void TheListPutsTheMissingHammersFirstThenTheMissingCopies()
    {
        using ChestScreenWorld w = World();
        Data.Meta.HammersCount.Value = new LargeNumber(50);
        Data.Meta.Cards.UnlockCard("bakery");
        Data.Meta.Cards.AddCards("bakery", 1);

        NotEnoughResourcesPopup popup = Open(w, "bakery", 3, 200);

        // The items show the gap, not the need: 200 - 50 = 150 hammers and 3 - 1 = 2 copies.
        IReadOnlyList<NotEnoughResourcesPopupPlateItem> items = popup.RewardsPlate!.Items;
        Assert.Equal(("+150", "Hammers"), (items[0].CountText, items[0].DescriptionText));
        Assert.Equal(("+2", "Cards"), (items[1].CountText, items[1].DescriptionText));
    }

    [Fact]
    public void APurchaseFillsTheGapAddsTheHammersDirectlyAndClosesThePopup()
    {
        using ChestScreenWorld w = World();
        // ChestScreenWorld does not list this service among those it asks for, so it is registered
        // here before the purchase.
        Client.Scripts.Korvath.Services.Service.Register(new Client.Scripts.Korvath.Analytics.AnalyticsService());
        Data.Meta.HammersCount.Value = new LargeNumber(50);
        Data.Meta.Crystals.CrystalsCount.Value = 100;
        Data.Meta.Cards.AddCards("bakery", 1);
        var closed = 0;
        w.W.Events.AddListener<NotEnoughResourcesPopupClosed>(_ => closed++);
        NotEnoughResourcesPopup popup = Open(w, "bakery", 3, 200);
        Assert.False(popup.IsPriceRed);
        w.RunFrames(30);

        popup.BuyButton.InvokeButtonClick();
        w.RunFrames(60);

        // The price is 150 missing hammers at 0.1 plus 2 missing copies at 5: 15 + 10 = 25.
        Assert.Equal(100 - 25, Data.Meta.Crystals.CrystalsCount.Value);
        // Only the gap is bought, so the totals land exactly on the need: 50 + 150 hammers and 1 +
        // 2 copies.
        Assert.Equal(200d, Data.Meta.HammersCount.Value.Value);
        Assert.Equal(3, Data.Meta.Cards.GetCardsCount("bakery"));
        Assert.True(Data.Meta.Cards.IsCardUnlocked("bakery"));
        Assert.False(w.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TooFewCrystalsOpenTheNotEnoughCrystalsPopupAndThisOneStays()
    {
        using ChestScreenWorld w = World();
        // Three rare copies cost 15, so 3 crystals fall short. With no hammers needed, the reason
        // passed on must name the cards alone.
        Data.Meta.Crystals.CrystalsCount.Value = 3;
        NotEnoughResourcesPopup popup = Open(w, "bakery", 3, 0);
        w.RunFrames(30);

        popup.BuyButton.InvokeButtonClick();
        w.RunFrames(30);

        Assert.True(w.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        Assert.Equal(BankOpenReason.NotEnoughCards, w.Ui.TryGet<NotEnoughCrystalsPopup>(NotEnoughCrystalsPopup.PanelName)!.BankOpenReason);
        Assert.Equal(3, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(0, Data.Meta.Cards.GetCardsCount("bakery"));
    }

    [Fact]
    public void TheBankOpeningClosesThePopupAtOnce()
    {
        using ChestScreenWorld w = World();
        var closed = 0;
        w.W.Events.AddListener<NotEnoughResourcesPopupClosed>(_ => closed++);
        Open(w, "bakery", 3, 0);

        // No frame runs between the event and the checks, so the popup has to close within the
        // dispatch itself.
        w.W.Events.Dispatch(new BankScreenShownEvent());

        Assert.False(w.Ui.IsShown(NotEnoughResourcesPopup.PanelName));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ACardOfAnUnsupportedRarityCountsNothingAndIsLogged()
    {
        using ChestScreenWorld w = World();
        // Rarity 7 has no price in the bank table. Setup runs again after the new card table is in
        // place, the same order as in the world's constructor.
        w.W.World.Configs.CardsConfig = new CardsConfig("""{"CardInfos":[{"Id":"odd","RarityType":7,"CardLevels":[{"Level":1},{"Level":2,"CostCards":4}]}]}""");
        Data.Meta.Cards.Setup();
        Data.Meta.HammersCount.Value = new LargeNumber(1000);

        NotEnoughResourcesPopup popup = Open(w, "odd", 4, 10);

        // The 1000 hammers cover the 10 needed and the unpriced copies add 0, so only the floor of
        // 1 remains.
        Assert.Equal(1, popup.GetCrystalsNeed());
        Assert.Contains(w.W.World.Log.Errors, e => e.Contains("Unsupported card rarity", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBubbleIsOpenOnlyWhileItsPopupIsOnTopSomethingIsMissingAndTheBankIsUnlocked()
    {
        using ChestScreenWorld w = World();
        NotEnoughResourcesPopup owner = Open(w, "bakery", 3, 0);
        // The bubble is not a subpanel controller here; the host exists to obtain the template's
        // panel, which the bubble is then initialised with.
        NotEnoughResourcesBubbleHost host = w.Ui.CreateSubpanel<NotEnoughResourcesBubbleHost>("NotEnoughResourcesBubble", w.Ui.RootTransform);
        var bubble = new NotEnoughResourcesBubble();
        bubble.Init(host.Panel);

        bubble.Setup(owner, isCardsEnough: false, isHammersEnough: true);
        Assert.True(bubble.IsOpen);
        Assert.Equal(NotEnoughResourcesBubble.BubbleArrowType.Left, bubble.Side);

        // Covering the owner closes the bubble, and uncovering it reopens the bubble without
        // another Setup.
        w.Ui.Show(NotEnoughCrystalsPopup.PanelName);
        Assert.False(bubble.IsOpen);
        w.Ui.Hide(NotEnoughCrystalsPopup.PanelName);
        Assert.True(bubble.IsOpen);

        // Level 1 is below the bank's level 3. Showing and hiding the other popup makes the bubble
        // evaluate its conditions again, and this time it must stay closed.
        Data.Meta.CurrentLevel.Value = 1;
        w.Ui.Show(NotEnoughCrystalsPopup.PanelName);
        w.Ui.Hide(NotEnoughCrystalsPopup.PanelName);
        Assert.False(bubble.IsOpen);

        bubble.Setup(owner, isCardsEnough: true, isHammersEnough: true);
        Assert.False(bubble.IsOpen);
        // The side follows what is missing even with the level still at 1: cards alone give Left,
        // hammers alone Right, both Mid.
        bubble.Setup(owner, isCardsEnough: true, isHammersEnough: false);
        Assert.Equal(NotEnoughResourcesBubble.BubbleArrowType.Right, bubble.Side);
        bubble.Setup(owner, isCardsEnough: false, isHammersEnough: false);
        Assert.Equal(NotEnoughResourcesBubble.BubbleArrowType.Mid, bubble.Side);
        bubble.DeInit();
    }

    /// <summary>
    /// Does nothing but keep the panel it is given, so the test can hand that panel to the bubble.
    /// </summary>
    private sealed class NotEnoughResourcesBubbleHost : ISubpanelController
    {
        /// <summary>
        /// Null until Init runs, so it may be read only after the subpanel has been created.
        /// </summary>
        public Panel Panel { get; private set; } = null!;

        public void Init(Panel panel) => Panel = panel;

        public void DeInit()
        {
        }
    }
}
