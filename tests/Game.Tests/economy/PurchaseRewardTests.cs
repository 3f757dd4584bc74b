/*
 * Checks what PurchaseRewardLogic gives the player for a completed purchase. SetupPurchaseRewards
 * builds a table from product id to reward data out of the bank, offer and gem configurations, and
 * ProcessPurchase looks the product up there and grants it. Purchases that arrive before the first
 * setup wait in a queue, which setup then empties. The logic is a singleton working on static Data
 * and Service, so it is reset before and after use. The nested World prepares configurations and
 * services; the deferred-reward test uses HudWorld instead, because those grants depend on which
 * screen is on top.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Economy.Offers;
using Halvorn.Game.Tests.Ui.MainScreens;

namespace Halvorn.Game.Tests.Economy;

/// <summary>What a completed purchase grants: the reward table, the queue before it exists, the cohort, deferred grants.</summary>
[Collection("Runtime")]
public class PurchaseRewardTests
{
    // Two cohorts of one offer, the no-ads offer, and a card pack whose product is also a crystal pack's (a content fault).
    private static readonly string Offers = OffersWorld.Table(2, 1, false,
        ("starter_pack", "\"Cohorts\":[{\"CohortId\":2,\"ProductId\":\"starter_pack_1\",\"Rewards\":[{\"RewardType\":1,\"Amount\":300,\"PriorityType\":3}]},"
            + "{\"CohortId\":1,\"ProductId\":\"starter_pack_0\",\"Rewards\":[{\"RewardType\":1,\"Amount\":150,\"PriorityType\":3},{\"RewardType\":2,\"Amount\":1000,\"PriorityType\":2}]}]"),
        ("no_ads", "\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"no_ads\",\"Rewards\":[{\"RewardType\":1,\"Amount\":50,\"PriorityType\":2}]}]"),
        ("card_pack_1", "\"Cohorts\":[{\"CohortId\":0,\"ProductId\":\"crystals_small\",\"Rewards\":[{\"RewardType\":1,\"Amount\":999,\"PriorityType\":3}]}]"));

    /// <summary>
    /// Two rows share one product id but differ in cohort. The tests expect 120, the amount for
    /// cohort 0, so 999 would reveal that the wrong row was taken.
    /// </summary>
    private const string Gems = """{ "show_limit_session": 1, "balance_params": [ { "cohort": 0, "id": "offer_gems_0", "gems_amount": 120, "value": 50 }, { "cohort": 1, "id": "offer_gems_0", "gems_amount": 999, "value": 1 } ] }""";

    private sealed class World : IDisposable
    {
        /// <summary>
        /// A null offers argument selects the shared table above, whose name has to be qualified
        /// because World has a property called Offers too. OffersWorld is created first, since the
        /// history service below needs the device of its battle.
        /// </summary>
        public World(bool gemsActive = true, string offers = null!)
        {
            Offers = new OffersWorld(offers ?? PurchaseRewardTests.Offers);
            RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { OfferGemsOneTimeActive = gemsActive ? 1 : 0 };
            Data.Configs.BankConfig = new BankConfig(EconomyWorld.Shipped("bank_config"));
            Data.Configs.OfferGemsConfig = new OfferGemsConfig(Gems);
            Purchases = new OffersPurchaseService();
            Service.Register(Purchases);
            // The history asks this callback for prices, and the test uses the question as a
            // probe: a product that is priced is being entered. The reference product is asked for
            // as well and is kept out of the list. A constant 1 takes price differences out of the
            // tests.
            History = new PurchasesHistoryService(
                p =>
                {
                    if (p != PurchasesHistoryService.ReferenceProductId)
                    {
                        Entered.Add(p);
                    }

                    return 1f;
                },
                Offers.Battle.Device);
            Service.Register(History);
            // Drops any table or queue left in the singleton, so that a purchase made before
            // SetupPurchaseRewards really meets a logic without a table.
            PurchaseRewardLogic.Reset();
        }

        public OffersWorld Offers { get; }

        public OffersPurchaseService Purchases { get; }

        public PurchasesHistoryService History { get; }

        /// <summary>The products entered into the history, in order (its list keeps one purchase per second).</summary>
        public List<string> Entered { get; } = new();

        /// <summary>
        /// Read through Instance on each use, so the tests do not hold on to an object from before
        /// a Reset.
        /// </summary>
        public PurchaseRewardLogic Logic => PurchaseRewardLogic.Instance;

        public int Crystals => Data.Meta.Crystals.CrystalsCount.Value;

        /// <summary>
        /// Clears the static state along with the world; otherwise the next test could inherit this
        /// one's reward table or gem switch.
        /// </summary>
        public void Dispose()
        {
            PurchaseRewardLogic.Reset();
            RemoteConfigWrapper.RemoteConfig = null!;
            Offers.Dispose();
        }
    }

    [Fact]
    public void TheTableHoldsEachKindOnceAndAProductTwiceKeepsItsFirstEntryLogged()
    {
        // Both the bank and card_pack_1 in the offers table claim crystals_small, and the offer
        // would pay 999. The bank's entry is in the table first and stays, and the second claim is
        // only logged.
        using var w = new World();
        w.Logic.SetupPurchaseRewards();

        Assert.IsType<PurchaseBankRewardCrystalData>(w.Logic.Rewards["crystals_small"]);
        Assert.IsType<PurchaseRewardOfferData>(w.Logic.Rewards["starter_pack_0"]);
        Assert.IsType<PurchaseRewardOfferData>(w.Logic.Rewards["starter_pack_1"]);
        Assert.IsType<PurchaseRewardNoadsOfferData>(w.Logic.Rewards["no_ads"]);
        Assert.Equal(120, Assert.IsType<PurchaseOfferGemsData>(w.Logic.Rewards["offer_gems_0"]).OfferGemsBalanceParams.GemsAmount);
        Assert.Contains(w.Offers.Battle.Log.Errors, e => e.Contains("crystals_small has a reward already", StringComparison.Ordinal));

        // The crystal pack stays a crystal pack: its bank row's crystals, recorded as the last purchase's content.
        w.Logic.ProcessPurchase("crystals_small", "t1");
        int pack = Data.Configs.BankConfig!.Crystals[0].CrystalsCount;
        Assert.Equal(pack, w.Crystals);
        Assert.Equal(new Dictionary<string, int> { ["crystals"] = pack }, Data.Meta.Purchases.LastPurchaseContent);
    }

    [Fact]
    public void TheGemPacksAreSoldOnlyWhileTheOfferIsSwitchedOn()
    {
        // The switch counts while the table is built. With it off the product gets no entry, so
        // ProcessPurchase would treat it like an unknown product.
        using var w = new World(gemsActive: false);
        w.Logic.SetupPurchaseRewards();

        Assert.False(w.Logic.Rewards.ContainsKey("offer_gems_0"));
    }

    /// <summary>
    /// The amounts tell the variants apart: cohort 2 pays 300, cohort 1 pays 150 and 1000 hammers.
    /// Cohort 1 stands second in the configuration, so taking the lowest cohort is not the same as
    /// taking the first one listed.
    /// </summary>
    [Fact]
    public void AnOfferIsGrantedWithTheCohortItsPurchaseStartedForElseItsLowestCohort()
    {
        using var w = new World();
        w.Logic.SetupPurchaseRewards();

        // Started for cohort 2: the cohort-2 variant, whatever the product says.
        w.Purchases.LogStartPurchase("starter_pack_0", "starter_pack", 2);
        w.Logic.ProcessPurchase("starter_pack_0", "t1");
        Assert.Equal(300, w.Crystals);

        // No record: the lowest cohort of the offer (1), which also brings its hammers.
        w.Purchases.RemoveOfferPurchase("starter_pack_0");
        w.Logic.ProcessPurchase("starter_pack_0", "t2");
        Assert.Equal(450, w.Crystals);
        // The crystals add up to 300 + 150, but the content describes the latest purchase alone.
        // An offer's content uses the key "Crystals", while bank and gem packs use "crystals", so
        // a lookup has to match the case.
        Assert.Equal(150, Data.Meta.Purchases.LastPurchaseContent["Crystals"]);
        Assert.Equal(1000, Data.Meta.Purchases.LastPurchaseContent["Hammers"]);
    }

    [Fact]
    public void AnUnknownProductGrantsNothingLoggedButStillCountsThePlayerAsPaying()
    {
        using var w = new World();
        w.Logic.SetupPurchaseRewards();
        // Checked beforehand, so that the true below can come only from the purchase.
        Assert.False(Data.Settings.IsPremium.Value);

        w.Logic.ProcessPurchase("mystery", "t1");

        Assert.True(Data.Settings.IsPremium.Value);
        Assert.Equal(0, w.Crystals);
        Assert.Contains(w.Offers.Battle.Log.Errors, e => e.Contains("_purchasesRewards doesn't contain id=[mystery]", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOfferGoneFromTheConfigurationAndAMissingNoAdsOfferGrantNothing()
    {
        using var w = new World();
        w.Logic.SetupPurchaseRewards();
        // Replaced after the table was built. The products are still found in the table, but the
        // offer behind them is looked up again at the grant and is gone by then.
        Data.Configs.OfferConfig = new OfferConfig(OffersWorld.Table(2, 1, false, ("card_pack_9", string.Empty)));

        w.Logic.ProcessPurchase("starter_pack_0", "t1");
        w.Logic.ProcessPurchase("no_ads", "t2");

        Assert.Equal(0, w.Crystals);
        // Two grants fail, yet this message appears once, for starter_pack. The missing no-ads
        // offer grants nothing without logging it.
        string error = Assert.Single(w.Offers.Battle.Log.Errors, e => e.Contains("offerItemData is NULL", StringComparison.Ordinal));
        Assert.EndsWith("OfferId=starter_pack", error.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void PurchasesBeforeTheFirstTableAreGrantedInArrivalOrderAndEnteredIntoTheHistoryThen()
    {
        using var w = new World();
        // Recorded before the purchase completes, so the grant can still find cohort 2 after its
        // wait in the queue and pay 300.
        w.Purchases.LogStartPurchase("starter_pack_1", "starter_pack", 2);

        w.Logic.ProcessPurchase("starter_pack_1", "t1");
        w.Logic.ProcessPurchase("crystals_small", "t2");

        // Without a table a purchase has no effect beyond its place in the queue: no crystals, no
        // premium flag and no history entry. All of these follow when setup grants it.
        Assert.Equal(new[] { "starter_pack_1", "crystals_small" }, w.Logic.AwaitingPurchases.Select(p => p.PurchaseId));
        Assert.Equal(0, w.Crystals);
        Assert.False(Data.Settings.IsPremium.Value);
        Assert.Empty(w.Entered);

        w.Logic.SetupPurchaseRewards();

        Assert.Empty(w.Logic.AwaitingPurchases);
        Assert.Equal(300 + Data.Configs.BankConfig!.Crystals[0].CrystalsCount, w.Crystals);
        Assert.Equal(new[] { "starter_pack_1", "crystals_small" }, w.Entered);
        // Each grant overwrites the content, so finding the crystal pack here shows that it was
        // granted last, in the order of arrival.
        Assert.Equal(new Dictionary<string, int> { ["crystals"] = Data.Configs.BankConfig.Crystals[0].CrystalsCount }, Data.Meta.Purchases.LastPurchaseContent);

        // The record the store could not clear (its service listened only later) goes with its grant.
        Assert.Empty(w.Purchases.Purchases);
    }

    [Fact]
    public void AOneTimeGemPackGrantsItsRowsCrystalsAndReportsTheBuy()
    {
        using var w = new World();
        w.Logic.SetupPurchaseRewards();

        w.Logic.ProcessPurchase("offer_gems_0", "t1");

        // The amount comes from the row's gems_amount and not from its value of 50.
        Assert.Equal(120, w.Crystals);
        Assert.Equal(new Dictionary<string, int> { ["crystals"] = 120 }, Data.Meta.Purchases.LastPurchaseContent);
        Assert.Single(w.Offers.Recorder.Tagged("onetime_offer_buy"));
    }

    [Fact]
    public void DeferredRewardsAreGrantedOnePerCheckAndOnlyWhileTheMainScreenIsOnTop()
    {
        using var hud = new HudWorld(level: 3);
        Data.Configs.BankConfig = new BankConfig(EconomyWorld.Shipped("bank_config"));
        PurchaseRewardLogic.Reset();
        // The table has to exist before the first check, because without one ProcessPurchase
        // queues a product and grants nothing.
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();
        Data.Meta.Purchases.DeferredRewards.Add("crystals_small");
        Data.Meta.Purchases.DeferredRewards.Add("crystals_medium");
        // Created before the popup appears, since it reacts to screens being shown and hidden: the
        // grant after Hide below happens without a call to TryProcessReward.
        var service = new DeferredRewardService();
        Service.Register(service);
        int small = Data.Configs.BankConfig.Crystals[0].CrystalsCount;
        int medium = Data.Configs.BankConfig.Crystals[1].CrystalsCount;

        try
        {
            // A popup over the main screen: its showing is a check, but nothing is granted under it.
            hud.Ui.Show<Client.Scripts.Ui.ConfirmationPopup>(Client.Scripts.Ui.ConfirmationPopup.Name);
            // Asks once more while the popup is open, which shows that the covering popup prevents
            // the grant and not the lack of a check.
            service.TryProcessReward();
            Assert.Equal(0, Data.Meta.Crystals.CrystalsCount.Value);
            Assert.Equal(2, Data.Meta.Purchases.DeferredRewards.Value.Count);

            // Hiding it is the next check: one product, the first.
            hud.Ui.Hide(Client.Scripts.Ui.ConfirmationPopup.Name);
            Assert.Equal(small, Data.Meta.Crystals.CrystalsCount.Value);
            Assert.Equal(new[] { "crystals_medium" }, Data.Meta.Purchases.DeferredRewards.Value);

            // The main screen is still on top, but the second product was not granted along with
            // the first; it takes this further check.
            service.TryProcessReward();
            Assert.Equal(small + medium, Data.Meta.Crystals.CrystalsCount.Value);
            Assert.Empty(Data.Meta.Purchases.DeferredRewards.Value);
        }
        finally
        {
            // There is no World here to reset the singleton on disposal, so it is done by hand,
            // and in a finally block so that a failed assertion does not leave a built table to
            // the next test.
            PurchaseRewardLogic.Reset();
        }
    }
}
