/*
 * Drives the fortune wheel service and its battle-start system through a headless battle world and
 * checks stock counts, timestamps, drawn slots, granted prizes and logged errors. Tests build a
 * Wheel fixture, which installs a slot table and a fixed clock while the world is being prepared.
 * They then move the clock or edit the wheel's meta data, call the service and read the result
 * from Data or from recorded events. Data and RemoteConfigWrapper are static, so the class sits in
 * the "Runtime" collection, whose tests xUnit does not run in parallel with one another, and the
 * fixture must be disposed.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Economy.Wheel;

/// <summary>The wheel's stock and free spin on the simulation clock, its draws, its grants and the prize left pending.</summary>
[Collection("Runtime")]
public class FortuneWheelTests
{
    /// <summary>
    /// Expected times are worked out from this fixed instant, so no result depends on the machine's
    /// clock.
    /// </summary>
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class Wheel : IDisposable
    {
        private readonly IDisposable _table;

        public Wheel(string table = WheelTable.EightSlots, int maxUnits = 0)
        {
            IDisposable? used = null;
            Battle = new BattleWorld(services: ["CreateUnitService", "BuildingIncomeService", "FortuneWheelService", "UnitService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService"], prepare: _ =>
            {
                RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = maxUnits };
                used = WheelTable.Use(table);
                Data.Battle.Time.CurrSimulationTimestamp = Now;
            });
            // The table scope is created inside the prepare callback, so this relies on
            // BattleWorld having run that callback before its constructor returns.
            _table = used!;
            Service = Client.Scripts.Korvath.Services.Service.Get<FortuneWheelService>();
        }

        public BattleWorld Battle { get; }

        public FortuneWheelService Service { get; }

        public FortuneWheelMeta Meta => Data.Meta.FortuneWheel;

        /// <summary>
        /// Counts from Now and not from the current simulation time, so calls do not add up:
        /// At(120) and then At(240) ends at 16:00, not 18:00.
        /// </summary>
        public void At(double minutesFromNow) => Data.Battle.Time.CurrSimulationTimestamp = Now.AddMinutes(minutesFromNow);

        public void Dispose()
        {
            // Undone in reverse order: the table went in while the world was being built, so the
            // previous one goes back before the world is torn down.
            _table.Dispose();
            Battle.Dispose();
        }
    }

    [Fact]
    public void ANewPlayerHasAFullStockAndTheFreeSpinAfterTheFirstRefill()
    {
        using var w = new Wheel();
        // A count of -1 means the stock has not been filled yet, which differs from 0, a stock
        // that is used up.
        Assert.Equal(-1, w.Meta.AvailableSpinsCount.Value);

        w.Service.Refill();

        Assert.Equal(5, w.Meta.AvailableSpinsCount.Value);
        Assert.True(w.Service.IsSpinAvailable());
        Assert.True(w.Service.IsFreeSpinAvailable());
        // The next-spin time of a new player already lies in the past, so the remaining time is
        // negative and not zero.
        Assert.True(w.Service.GetTimeUntilNextSpin() < TimeSpan.Zero);
    }

    [Fact]
    public void SpinsRefillOneCooldownApartAndOnlyOnceTheRefillTimeIsPast()
    {
        using var w = new Wheel();
        w.Service.Refill();
        w.Service.UseSpin();
        // Taking a spin from the full stock starts the 120-minute cooldown; the second spin below
        // finds it running and leaves its end at 14:00.
        Assert.Equal((4, Now.AddMinutes(120)), (w.Meta.AvailableSpinsCount.Value, w.Meta.NextSpinAtTimestamp.Value));
        w.Service.UseSpin();
        Assert.Equal((3, Now.AddMinutes(120)), (w.Meta.AvailableSpinsCount.Value, w.Meta.NextSpinAtTimestamp.Value));

        // The refill time must be strictly past: at exactly 120 minutes nothing is added.
        w.At(120);
        w.Service.Refill();
        Assert.Equal(3, w.Meta.AvailableSpinsCount.Value);
        // The refill due at 120 is now past and adds one spin, while the next is due at 240 itself
        // and has to wait, so 3 becomes 4 and not 5.
        w.At(240);
        w.Service.Refill();
        Assert.Equal(4, w.Meta.AvailableSpinsCount.Value);
        w.At(241);
        w.Service.Refill();
        Assert.Equal(5, w.Meta.AvailableSpinsCount.Value);
        // Reaching the total of 5 leaves the timestamp at 240 and does not move it on to 360.
        Assert.Equal(Now.AddMinutes(240), w.Meta.NextSpinAtTimestamp.Value);
    }

    [Fact]
    public void ALongAbsenceFillsTheStockOnlyUpToTheTotal()
    {
        using var w = new Wheel();
        w.Meta.AvailableSpinsCount.Value = 1;
        // 300 days hold 3600 cooldowns of 120 minutes, yet the stock gains four spins and stops at
        // 5.
        w.Meta.NextSpinAtTimestamp.Value = Now.AddDays(-300);

        w.Service.Refill();

        Assert.Equal(5, w.Meta.AvailableSpinsCount.Value);
        w.Service.UseSpin();
        w.Service.UseSpin();
        w.Service.UseSpin();
        w.Service.UseSpin();
        w.Service.UseSpin();
        // The sixth use meets an empty stock and must leave 0, not fall to -1, the value of an
        // unfilled stock.
        w.Service.UseSpin();
        Assert.Equal(0, w.Meta.AvailableSpinsCount.Value);
        Assert.False(w.Service.IsSpinAvailable());
    }

    [Fact]
    public void TheFreeSpinOpensOneTickAfterItsBlockAndIsBlockedForItsCooldownWhenUsed()
    {
        using var w = new Wheel();
        // A block that ends exactly now still holds; the free spin opens one tick later.
        w.Meta.FreeSpinBlockedUntilTimestamp.Value = Now;
        Assert.False(w.Service.IsFreeSpinAvailable());
        Data.Battle.Time.CurrSimulationTimestamp = Now.AddTicks(1);
        Assert.True(w.Service.IsFreeSpinAvailable());

        w.Service.UseFreeSpin();
        Assert.Equal(Now.AddTicks(1).AddMinutes(1440), w.Meta.FreeSpinBlockedUntilTimestamp.Value);
        w.Service.UseFreeSpin();
        Assert.Equal(Now.AddTicks(1).AddMinutes(1440), w.Meta.FreeSpinBlockedUntilTimestamp.Value);
    }

    [Fact]
    public void SlotsAreSortedByIdAndDrawnByTheirWeights()
    {
        using var w = new Wheel();
        Assert.Equal(Enumerable.Range(0, 8), w.Service.Slots.Select(s => s.Id));

        // Slot 7 alone has a free-spin weight above zero in this table, so the random draw has a
        // single possible outcome.
        FortuneWheelSlot free = w.Service.GetFreeSpinReward()!;

        Assert.Equal(7, free.Id);
        Assert.Equal(7, w.Service.GetIndexBySlot(free));
        // A separate slot object with the same Id is not found, so callers must pass the slot the
        // service handed out.
        Assert.Equal(-1, w.Service.GetIndexBySlot(new FortuneWheelSlot { Id = 7 }));
    }

    [Fact]
    public void OnAFullFieldAWarriorIsNeverDrawnAndWithEveryOtherWeightZeroSlotZeroComes()
    {
        // With MaxUnits 0 there is no room for a warrior, so the one slot with weight is ruled
        // out. The remaining weights add up to 0 and the draw falls back to index 0.
        using var w = new Wheel(WheelTable.OnlyWarriorWeighs(), maxUnits: 0);
        // Draws are random, so both kinds are repeated to catch a warrior that slips through.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(0, w.Service.GetIndexBySlot(w.Service.GetSpinReward()));
            Assert.Equal(0, w.Service.GetIndexBySlot(w.Service.GetFreeSpinReward()));
        }
    }

    [Fact]
    public void EachSlotTypeGrantsItsPrizeWithTheWheelsPlace()
    {
        using var w = new Wheel();
        w.Battle.StartSystems();
        GameTables.RegisterServices("CreateUnitService", "AnalyticsService");
        List<HardChangedEvent> crystals = w.Battle.Record<HardChangedEvent>();
        List<SoftChangedEvent> hammers = w.Battle.Record<SoftChangedEvent>();
        List<GoldIncomeEvent> gold = w.Battle.RecordGold();

        for (int i = 0; i < 8; i++)
        {
            w.Service.TryGiveReward(i);
        }

        // Index 8 is one past the last slot; a grant from it would show up in the counts below.
        w.Service.TryGiveReward(8);

        // Gems at indexes 0 and 5 raise the hard currency events, Hammers at 2 and 6 the soft
        // currency events, and the Soft slots at 3 and 7 raise gold income.
        Assert.Equal(new[] { 10, 25 }, crystals.Select(c => c.Amount));
        Assert.Equal(new[] { 50d, 150d }, hammers.Select(h => h.Amount.Value));
        Assert.Equal(2, gold.Count);
        Assert.All(crystals, c => Assert.Equal("roulette_spin", c.Place));
        Assert.All(gold, g => Assert.Equal("roulette_spin", g.Reason));
        Assert.Equal(TimeSpan.FromMinutes(30), Data.Battle.Time.Timeskip);
        Assert.Equal(30, Data.Battle.Pools.TimeSkipperAnalyticsPool.Get(w.Battle.StaticEntity).Minutes);
        int request = w.Battle.World.Filter<CreateUnitRequestComponent>().End().First();
        // The warrior slot's Value1 of 1 is added to the current warrior level, so without a shop
        // config the requested level is 1 + 1 = 2.
        Assert.Equal((Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1) + 1, Data.Battle.Pools.LevelPool.Get(request).Level);
    }

    [Fact]
    public void APrizeLeftPendingIsGrantedOnceAtTheNextBattleStart()
    {
        using var w = new Wheel();
        List<HardChangedEvent> crystals = w.Battle.Record<HardChangedEvent>();
        // Index 5 is the Gems slot worth 25. It must be set before the systems start, because the
        // offline system grants it in its Init.
        w.Meta.SlotIndexToGive.Value = 5;
        w.Meta.IsSlotIndexToGiveFree.Value = true;

        w.Battle.StartSystems(new FortuneWheelOfflineSystem());
        // A second Init plays the next battle start: the index is back at -1, so no second prize
        // comes.
        new FortuneWheelOfflineSystem().Init(w.Battle.Systems);

        HardChangedEvent granted = Assert.Single(crystals);
        Assert.Equal(25, granted.Amount);
        Assert.Equal(-1, w.Meta.SlotIndexToGive.Value);
        // The free flag keeps its value after the grant; the index alone tells whether a prize is
        // pending.
        Assert.True(w.Meta.IsSlotIndexToGiveFree.Value);
    }

    [Fact]
    public void APendingIndexBeyondTheSlotsGrantsNothingAndIsCleared()
    {
        using var w = new Wheel();
        List<HardChangedEvent> crystals = w.Battle.Record<HardChangedEvent>();
        w.Meta.SlotIndexToGive.Value = 8;

        w.Battle.StartSystems(new FortuneWheelOfflineSystem());

        Assert.Empty(crystals);
        // The invalid index is cleared as well, so it is not tried again at the next start.
        Assert.Equal(-1, w.Meta.SlotIndexToGive.Value);
    }

    /// <summary>
    /// The count must be exactly eight: one slot too many is refused just like one too few.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(0)]
    public void ATableWithoutEightSlotsIsLoggedAndTheWheelOffersNothing(int slots)
    {
        string json = "{ \"Slots\": [" + string.Join(",", Enumerable.Range(0, slots).Select(i =>
            "{ \"Id\": " + i + ", \"Type\": \"Gems\", \"Value1\": 1, \"SpinWeight\": 1, \"FreeSpinWeight\": 1 }")) + "] }";
        using var w = new Wheel(json);

        // Called first because a ready wheel would hold five spins after it, so the refusals below
        // come from the table and not from an unfilled stock.
        w.Service.Refill();

        Assert.Contains("the wheel needs 8", w.Battle.ErrorText, StringComparison.Ordinal);
        Assert.False(w.Service.IsReady);
        Assert.False(w.Service.IsFreeSpinAvailable());
        Assert.False(w.Service.IsSpinAvailable());
        Assert.Null(w.Service.GetSpinReward());
        Assert.Null(w.Service.GetFreeSpinReward());
    }

    [Fact]
    public void AnUnknownSlotTypeIsLoggedAndGrantsNothing()
    {
        using var w = new Wheel();
        List<HardChangedEvent> crystals = w.Battle.Record<HardChangedEvent>();
        // Slot types are matched with their case: "Gems" grants crystals, "gems" is unknown.
        var slot = new FortuneWheelSlot { Type = "gems", Value1 = 5 };

        w.Service.GiveReward(slot);

        Assert.Empty(crystals);
        Assert.Contains("Invalid Fortune Wheel slot type: gems", w.Battle.ErrorText, StringComparison.Ordinal);
    }
}
