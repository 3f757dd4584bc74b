/*
 * Checks how the purchase history and the named time measures are stored, and how the history
 * decides the player's cohort. The history service decodes its block from the static Data.Meta,
 * and the cohort service takes the median of the recent values, finds the group holding it and
 * reports a change through analytics. Tests that need stored state open a BattleWorld first, then
 * fill Data.Meta and Data.Configs, and only then create or register the services, because these
 * read that state as they start. Cohort reports appear only after frames have run, so those tests
 * call RunFrames before looking at the recorder.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.World.Battle;
using Newtonsoft.Json.Linq;
using Item = Client.Scripts.Korvath.Purchases.PurchasesHistoryService.PurchaseHistoryItem;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Economy;

public sealed class PurchaseHistoryTests
{
    /// <summary>
    /// The ranges touch without overlapping: 1 belongs to the second group and 5 to the third. A
    /// median of 1000 or more belongs to none.
    /// </summary>
    private const string Groups = """{ "Enabled": 1, "PaymentDays": 7, "Groups": [ { "Index": 0, "Min": 0, "Max": 1 }, { "Index": 1, "Min": 1, "Max": 5 }, { "Index": 2, "Min": 5, "Max": 1000 } ] }""";

    /// <summary>
    /// Unix seconds, the unit of an item's time. Callers cast it to int because the block holds
    /// four bytes for it.
    /// </summary>
    private static long Now => new DateTimeOffset(BattleWorld.Start).ToUnixTimeSeconds();

    [Fact]
    public void TheBlockIsACountThenTimeAndValuePairsLittleEndian()
    {
        // The time has four different bytes, so a wrong byte order would show: 0x01020304 is
        // written 04 03 02 01. As floats, 1 is 0000803F and 0.5 is 0000003F.
        byte[] block = PurchasesHistoryService.Encode(new[] { new Item(0x01020304, 1f), new Item(7, 0.5f) });

        Assert.Equal(
            "02000000" + "04030201" + "0000803F" + "07000000" + "0000003F",
            Convert.ToHexString(block));
        Assert.Equal(new[] { new Item(0x01020304, 1f), new Item(7, 0.5f) }, PurchasesHistoryService.Decode(block, out string? error));
        Assert.Null(error);
    }

    /// <summary>
    /// The first block claims three items but holds one whole item and half of a second, so one is
    /// kept. The second has a count of -1, and the third is too short to hold a count.
    /// </summary>
    [Theory]
    [InlineData("03000000" + "01000000" + "0000803F" + "02000000", 1)]
    [InlineData("FFFFFFFF", 0)]
    [InlineData("0100", 0)]
    public void ADamagedBlockKeepsTheWholePurchasesBeforeTheDamageAndSaysWhy(string hex, int kept)
    {
        List<Item> items = PurchasesHistoryService.Decode(Convert.FromHexString(hex), out string? error);

        Assert.Equal(kept, items.Count);
        Assert.NotNull(error);
    }

    [Fact]
    public void ADamagedStoredHistoryIsLoggedAndThePurchasesReadSoFarStay()
    {
        using var world = new BattleWorld();
        // The count says two, but only one item follows: time 10 and value 3. Init must keep that
        // one and log the damage instead of throwing.
        Data.Meta.Purchases.History.Value = Convert.FromHexString("02000000" + "0A000000" + "00004040");
        var history = new PurchasesHistoryService(_ => 1f, world.Device);

        history.Init();

        Assert.Equal(new[] { new Item(10, 3f) }, history.Purchases);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("PurchasesHistoryService.Load:", StringComparison.Ordinal));
    }

    [Fact]
    public void APurchaseIsMeasuredInReferenceProductsAndASecondOneInTheSameSecondIsDroppedButStillSaved()
    {
        using var world = new BattleWorld();
        // Values are stored as a price divided by the reference price, so the pack at 9 becomes 9
        // / 2 = 4.5.
        var prices = new Dictionary<string, float> { [PurchasesHistoryService.ReferenceProductId] = 2f, ["pack"] = 9f };
        var history = new PurchasesHistoryService(id => prices.GetValueOrDefault(id), world.Device);
        history.Init();
        int changes = 0;
        history.HistoryChanged += () => changes++;

        history.AddPurchase("pack");
        // The clock has not moved, so this purchase has the same second as the first. The list
        // stays at one item, yet HistoryChanged is raised a second time.
        history.AddPurchase(4f);

        Assert.Equal(new[] { new Item((int)Now, 4.5f) }, history.Purchases);
        Assert.Equal(2, changes);
        Assert.Equal(PurchasesHistoryService.Encode(history.Purchases.ToList()), Data.Meta.Purchases.History.Value);
    }

    [Fact]
    public void WithoutAReferencePriceNothingIsRecordedOrRaised()
    {
        using var world = new BattleWorld();
        // A price of 0 for every id leaves no reference to divide by, so the purchase must be
        // ignored without an event.
        var history = new PurchasesHistoryService(_ => 0f, world.Device);
        history.Init();
        int changes = 0;
        history.HistoryChanged += () => changes++;

        history.AddPurchase(5f);

        Assert.Empty(history.Purchases);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void APurchaseExactlyThePaymentDaysOldFallsOutsideTheWindowAndBecomesASkippedPrice()
    {
        using var world = new BattleWorld();
        // The window is open at its old end: the item exactly 7 * 86400 = 604800 seconds old is
        // out, and the one a second younger is in.
        long threshold = Now - (7 * 86400);
        Data.Meta.Purchases.History.Value = PurchasesHistoryService.Encode(new[] { new Item((int)threshold, 8f), new Item((int)threshold + 1, 2f) });
        var history = new PurchasesHistoryService(_ => 1f, world.Device);
        history.Init();

        Assert.Equal(new[] { 2f }, history.GetHistorySliceByDays(7));
        Assert.Equal(new[] { 8f }, Data.Meta.Purchases.CohortSkipPrices);
    }

    /// <summary>
    /// The inputs are unsorted on purpose. 10, 1, 3 sorts to 1, 3, 10 with 3 in the middle; adding
    /// 20 makes the middle pair 3 and 10, whose mean is 6.5. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 10f, 1f, 3f }, 3f)]
    [InlineData(new[] { 10f, 1f, 3f, 20f }, 6.5f)]
    public void TheMedianIsTheMiddleValueOrTheMeanOfTheTwoMiddleOnes(float[] values, float median)
    {
        Assert.Equal(median, PurchasesCohortService.Median(values.ToList()));
    }

    /// <summary>
    /// With no purchases the median is 0, which lies in the group from 0 to 1. 4.99 stays below the
    /// bound at 5, while 5 itself moves up to the next group.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0)]
    [InlineData(new[] { 4.99f }, 1)]
    [InlineData(new[] { 5f }, 2)]
    public void TheCohortIsTheFirstGroupHoldingTheMedianMinInclusiveMaxExclusive(float[] values, int cohort)
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        Data.Configs.CohortSettings = new CohortSettingsConfig(Groups);
        // Each value gets its own second, just before now, so that all of them lie inside the
        // payment window.
        Data.Meta.Purchases.History.Value = PurchasesHistoryService.Encode(values.Select((v, i) => new Item((int)Now - i - 1, v)).ToList());

        PurchasesCohortService service = StartServices(world.Device);

        Assert.Equal(cohort, service.Cohort);
        Assert.Equal(cohort, PurchasesCohortService.CurrentCohort);
    }

    [Fact]
    public void ACohortChangeAtLevelStartIsReportedOnceOneFrameLaterAsExpiredAndTheNextStartReportsNothing()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        Data.Configs.CohortSettings = new CohortSettingsConfig(Groups);
        GameTables.RegisterServices("AnalyticsService");
        // Only the 7 is recent enough to count, so the median is 7 and the cohort 2. The 1 is 30
        // days old and must turn up among the expired prices.
        Data.Meta.Purchases.History.Value = PurchasesHistoryService.Encode(new[] { new Item((int)Now - 60, 7f), new Item((int)Now - (30 * 86400), 1f) });

        StartServices(world.Device);
        // The report is deferred, so nothing may be recorded until frames run.
        Assert.Empty(recorder.Tagged("cohort_change"));
        world.Test.RunFrames(2);

        object?[] args = Assert.Single(recorder.Tagged("cohort_change"));
        JObject record = JObject.Parse((string)args[6]!);
        Assert.Equal("iap_expired", (string?)record["trigger"]);
        Assert.Equal((0, 2), ((int)record["current_cohort"]!, (int)record["new_cohort"]!));
        Assert.Equal(new[] { 1f }, record["expired_iap_prices"]!.Select(p => (float)p));
        Assert.Equal(2, Data.Meta.Purchases.Cohort.Value);

        // Both services are stopped before new ones are registered. The stored cohort is now 2 and
        // the new start finds 2 again, so the recorder must still hold a single report.
        Service.Get<PurchasesCohortService>()!.DeInit();
        Service.Get<PurchasesHistoryService>()!.DeInit();
        StartServices(world.Device);
        world.Test.RunFrames(2);
        Assert.Single(recorder.Tagged("cohort_change"));
    }

    [Fact]
    public void ANewPurchaseThatMovesTheCohortIsReportedAsANewPurchase()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        Data.Configs.CohortSettings = new CohortSettingsConfig(Groups);
        GameTables.RegisterServices("AnalyticsService");
        StartServices(world.Device);
        Data.Meta.Purchases.LastPurchaseBundle = "halvorn.crystals_small";

        // The empty history started in cohort 0. This value makes the median 2, which lies between
        // 1 and 5, so the cohort moves to 1.
        Service.Get<PurchasesHistoryService>()!.AddPurchaseValue(2f);
        world.Test.RunFrames(2);

        JObject record = JObject.Parse((string)Assert.Single(recorder.Tagged("cohort_change"))[6]!);
        Assert.Equal(("iap_new", "halvorn.crystals_small", 1), ((string?)record["trigger"], (string?)record["iap_id"], (int)record["new_cohort"]!));
    }

    [Fact]
    public void AMedianOutsideEveryGroupGivesCohortZeroForTheLevelAndKeepsTheStoredOne()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        Data.Configs.CohortSettings = new CohortSettingsConfig(Groups);
        Data.Meta.Purchases.Cohort.Value = 2;
        // 5000 is above the last group's upper bound of 1000, so no group matches. The service
        // then answers 0, but neither overwrites the stored 2 nor reports a change.
        Data.Meta.Purchases.History.Value = PurchasesHistoryService.Encode(new[] { new Item((int)Now - 5, 5000f) });

        PurchasesCohortService service = StartServices(world.Device);
        world.Test.RunFrames(2);

        Assert.Equal(0, service.Cohort);
        Assert.Equal(2, Data.Meta.Purchases.Cohort.Value);
        Assert.Empty(recorder.Tagged("cohort_change"));
    }

    /// <summary>
    /// The history is registered before the cohort service, which works from its purchases. Callers
    /// read Cohort straight after this returns, so stored data and configs must be set before the
    /// call.
    /// </summary>
    private static PurchasesCohortService StartServices(Halvorn.Engine.ISystemClock clock)
    {
        Service.Register(new PurchasesHistoryService(_ => 1f, clock));
        var cohort = new PurchasesCohortService();
        Service.Register(cohort);
        return cohort;
    }
}

public sealed class TimeAnalyticsTests
{
    [Fact]
    public void AMeasureSurvivesARestartAndCountsGameTimeFromItsStart()
    {
        using var world = new BattleWorld();
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start;
        var times = new TimeAnalytics();
        times.StartTimeMeasure("knight_active_upgrade");
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start.AddMinutes(1);
        // Starting a measure that already runs must not move its start: the time read below is 5
        // minutes, not the 4 since this second call.
        times.StartTimeMeasure("knight_active_upgrade");

        // A new instance stands for the restart, as it can know the measure only from what the
        // first one stored.
        var restarted = new TimeAnalytics();
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start.AddMinutes(5);

        Assert.True(restarted.HasMeasure("knight_active_upgrade"));
        Assert.Equal(TimeSpan.FromMinutes(5), restarted.GetTimeSinceMeasureStart("knight_active_upgrade"));
        Assert.Equal(TimeSpan.Zero, restarted.GetTimeSinceMeasureStart("mage_active_upgrade"));
        restarted.StopTimeMeasure("knight_active_upgrade");
        Assert.False(new TimeAnalytics().HasMeasure("knight_active_upgrade"));
    }

    /// <summary>
    /// The name is a length byte and its characters, so for "a" the ticks begin at offset 4 + 1 + 1
    /// = 6. A UTC time sets bit 62 above the ticks, which lets the kind survive storage.
    /// </summary>
    [Fact]
    public void TheStoredFormIsACountThenNameAndTicksWithTheKindInTheTopBits()
    {
        var start = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

        byte[] block = Convert.FromBase64String(TimeAnalytics.Encode(new Dictionary<string, DateTime> { ["a"] = start }));

        Assert.Equal(1, BitConverter.ToInt32(block, 0));
        Assert.Equal((byte)1, block[4]);
        Assert.Equal((byte)'a', block[5]);
        Assert.Equal(start.Ticks | (1L << 62), BitConverter.ToInt64(block, 6));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AgAAAAFhAAAAAAAAAAA=")]
    public void ADamagedStoredTextIsLoggedAndKeepsWhatWasReadWhole(string stored)
    {
        using var world = new BattleWorld();
        // The constructor reads this text, so it has to be set beforehand. Damage is logged and
        // must not escape as an exception.
        Data.Meta.Analytics.TimeAnalytics.Value = stored;

        var times = new TimeAnalytics();

        Assert.False(times.HasMeasure("b"));
        Assert.Contains(world.Log.Errors, e => e.StartsWith("TimeAnalytics.Load:", StringComparison.Ordinal));
    }
}
