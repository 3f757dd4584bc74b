/*
 * Follows purchases through the sandbox store, from the request to the reward, the history, the
 * cohort and the analytics events. A test creates a SandboxPurchaseStore on the world's runtime
 * and makes it current with StorePlatform.Use; prices and purchases then go through StorePlatform.
 * The store answers over the following frames, so tests run frames before they read a result, and
 * StoreSettings.Mode decides whether the purchase completes, fails or is deferred. Reward tables
 * must be set up before a purchase is made, or the store will not hand it over.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.Analytics;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Platform.Settings;
using Halvorn.Platform.Store;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy;

public sealed class StorePurchaseFlowTests
{
    private const string Groups = """{ "Enabled": 1, "PaymentDays": 7, "Groups": [ { "Index": 0, "Min": 0, "Max": 1 }, { "Index": 1, "Min": 1, "Max": 5 } ] }""";

    [Fact]
    public void ACompletedStorePurchaseIsGrantedEntersTheHistoryAndMovesTheCohortReportedAsANewPurchase()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        using var store = new SandboxPurchaseStore(world.Test.Runtime, new StoreSettings { Mode = StoreMode.Complete });
        StorePlatform.Use(store);

        // The level start builds the reward table; the store hands purchases over only once the game can grant them.
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();
        Data.Configs.CohortSettings = new CohortSettingsConfig(Groups);
        // The history takes its prices from the current store, so StorePlatform.Use has to come
        // first.
        GameTables.RegisterServices(["AnalyticsService", "PurchasesCohortService"], new PurchasesHistoryService(StorePlatform.PriceOf, world.Device));

        Assert.True(StorePlatform.Purchase("crystals_small"));
        world.Test.RunFrames(3);

        PurchasesHistoryService.PurchaseHistoryItem item = Assert.Single(Service.Get<PurchasesHistoryService>()!.Purchases);
        // The product costs 1.99 and the reference 0.99, so the stored value is about 2.01. That
        // lies between 1 and 5, hence cohort 1 below.
        Assert.Equal(1.99f / 0.99f, item.Value, 4);
        Assert.Equal(1, Service.Get<PurchasesCohortService>()!.Cohort);
        JObject record = JObject.Parse((string)Assert.Single(recorder.Tagged("cohort_change"))[6]!);
        Assert.Equal(("iap_new", "crystals_small"), ((string?)record["trigger"], (string?)record["iap_id"]));
        // The report carries the price in dollars, not the relative value kept in the history.
        Assert.Equal(1.99f, (float)record["price"]!, 4);
    }

    [Fact]
    public void TheDollarPriceIsRelativeToTheReferenceProductAndZeroWithoutOne()
    {
        using var world = new BattleWorld();
        // No store is in use yet, so there is no price to read and the answer is 0 rather than an
        // error.
        Assert.Equal(0f, AnalyticsService.GetDollarPrice("offer_gems_1"));

        using var store = new SandboxPurchaseStore(world.Test.Runtime, new StoreSettings());
        StorePlatform.Use(store);

        // The result is the dollar amount itself, not the multiple of the reference product that
        // the history would store.
        Assert.Equal(2.99f, AnalyticsService.GetDollarPrice("offer_gems_1"), 4);
    }

    [Fact]
    public void TheOneTimeOfferEventsCarryTheProductItsDollarPriceAndItsCrystals()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        using var store = new SandboxPurchaseStore(world.Test.Runtime, new StoreSettings());
        StorePlatform.Use(store);

        LevelAnalytics.Start().SendOnetimeOfferPopup(new OfferGemsBalanceParams { ProductId = "offer_gems_0", GemsAmount = 120 });

        JObject payload = JObject.Parse((string)Assert.Single(recorder.Tagged("onetime_offer_popup"))[5]!);
        Assert.Equal("offer_gems_0", (string?)payload["offer_id"]);
        Assert.Equal(0.99f, (float)payload["price"]!, 4);
        Assert.Equal(120, (int)payload["content"]!["crystalls"]!);
    }

    /// <summary>
    /// The prize type is matched by case: "Gems" gives an id and a type, "gems" leaves both empty.
    /// A value of 30 for the time skipper is written as thirty minutes.
    /// </summary>
    [Theory]
    [InlineData(true, "TimeSkipper", 30, "timeskip_00:30:00", "boosters", 5)]
    [InlineData(false, "Gems", 25, "crystalls", "hard", 3)]
    [InlineData(false, "gems", 25, "", "", 3)]
    public void AWheelSpinNamesItsPrizeAndAFreeSpinIsTheLastOfTheDay(bool free, string type, int value, string itemId, string itemType, int currentSpin)
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        // Four configured spins and the free one make max_spins 5. A paid spin with 2 left is
        // number 5 - 2 = 3, while a free spin is reported as 5 whatever is left.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { FortuneWheelSpinTotalAmount = 4 };
        Data.Meta.FortuneWheel.AvailableSpinsCount.Value = 2;

        LevelAnalytics.Start().SendFortuneWheelSpin(free, new FortuneWheelSlot { Type = type, Value1 = value }, 2);

        (string call, object?[] args) = Assert.Single(recorder.Calls);
        Assert.Equal(("trackEvent", "roulette_spin"), (call, (string)args[0]!));
        JObject payload = JObject.Parse((string)args[2]!);
        Assert.Equal((5, currentSpin), ((int)payload["max_spins"]!, (int)payload["current_spin"]!));
        Assert.Equal((itemId, itemType), ((string?)payload["item_id"], (string?)payload["item_type"]));
    }
}

public sealed class StorePurchaseRequestTests
{
    [Theory]
    [InlineData(StoreMode.Complete, PurchaseOutcome.Completed)]
    [InlineData(StoreMode.Fail, PurchaseOutcome.Failed)]
    [InlineData(StoreMode.Defer, PurchaseOutcome.Deferred)]
    public void ARequestIsAnsweredOnceWithItsOutcomeAndIgnoresOtherProducts(StoreMode mode, PurchaseOutcome outcome)
    {
        using var world = new BattleWorld();
        using var store = new SandboxPurchaseStore(world.Test.Runtime, new StoreSettings { Mode = mode });
        StorePlatform.Use(store);
        PurchaseRewardLogic.Instance.SetupPurchaseRewards();
        var answers = new List<PurchaseOutcome>();
        // This request would add a second entry if it reacted to the other product, so the single
        // answer expected below also proves that it stayed silent.
        using var other = new StorePurchaseRequest("crystals_large", _ => answers.Add(PurchaseOutcome.Failed));
        using var request = new StorePurchaseRequest("crystals_small", answers.Add);

        request.Start();
        world.Test.RunFrames(3);
        // Buying the same product again, after the request has its answer, must not call it a
        // second time.
        store.Purchase("crystals_small");
        world.Test.RunFrames(3);

        Assert.Equal(new[] { outcome }, answers);
        Assert.Equal(outcome, request.Outcome);
    }

    [Fact]
    public void WithoutAStoreARequestFailsAtOnceAndThePriceLabelIsEmpty()
    {
        using var world = new BattleWorld();
        var answers = new List<PurchaseOutcome>();

        // No frames are run, so the failure has to arrive inside Start itself.
        new StorePurchaseRequest("crystals_small", answers.Add).Start();

        Assert.Equal(new[] { PurchaseOutcome.Failed }, answers);
        Assert.Equal(string.Empty, Client.Scripts.Ui.Controllers.StorePriceSubpanel.PriceText("crystals_small"));
        using var store = new SandboxPurchaseStore(world.Test.Runtime, new StoreSettings());
        StorePlatform.Use(store);
        // The label is looked up at each call, so it changes as soon as a store is in use.
        Assert.Equal("$1.99", Client.Scripts.Ui.Controllers.StorePriceSubpanel.PriceText("crystals_small"));
    }
}
