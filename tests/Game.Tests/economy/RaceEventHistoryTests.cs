/*
 * Checks the per-day counters of game events that the race event cohort history keeps. Start sets
 * the configuration, creates the service on the world's device clock and calls Init, after which
 * events dispatched on world.Events raise the counters of the current day. Day 0 is the newest
 * day, and each change is written back to Data.Meta.RaceEventsHistory as a block of a version
 * byte, a day count and six 16-bit counters per day. A test that needs an earlier history must
 * store the block and its save time before calling Start.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Purchases;
using Halvorn.Game.Tests.World.Battle;
using Kind = Client.Scripts.Korvath.Purchases.RaceEventCohortHistoryEventType;

namespace Halvorn.Game.Tests.Economy;

public sealed class RaceEventHistoryTests
{
    /// <summary>
    /// A maxDays value limits how many days are kept. Init loads whatever Data.Meta holds at that
    /// moment, so stored history must already be in place.
    /// </summary>
    private static RaceEventCohortHistoryService Start(BattleWorld world, int maxDays = 3)
    {
        Data.Configs.RaceEventConfig = new RaceEventConfig("{ \"history\": { \"cohort_min_days_count\": 1, \"cohort_max_days_count\": " + maxDays + " } }");
        var history = new RaceEventCohortHistoryService(world.Device);
        history.Init();
        return history;
    }

    [Fact]
    public void AFirstStartCreatesOneEmptyDayAndSavesItAsAVersionedBlock()
    {
        using var world = new BattleWorld();

        RaceEventCohortHistoryService history = Start(world);

        Assert.Equal(1, history.GetDaysCount());
        // Version 1, a day count of 1, then 24 hex zeros: twelve bytes, or six empty two-byte
        // counters.
        Assert.Equal("01" + "01000000" + new string('0', 24), Convert.ToHexString(Data.Meta.RaceEventsHistory.History.Value));
        Assert.Equal(BattleWorld.Start, history.LastHistorySaveTime);
    }

    [Fact]
    public void TheGameEventsCountOnTodayAndTheBlockHoldsThemInFieldOrder()
    {
        using var world = new BattleWorld();
        RaceEventCohortHistoryService history = Start(world);
        int warrior = world.StartSystems().GetWorld().NewEntity();
        // This component is what separates the two units: the merge of the entity without it is
        // not counted.
        world.Add<AttackerComponent>(warrior);
        int dynamite = world.World.NewEntity();

        world.Events.Dispatch(new GameStageCompleteEvent());
        world.Events.Dispatch(new ChestOpenedEvent());
        world.Events.Dispatch(new CardsAddEvent { CardId = "card_a", Count = 5 });
        world.Events.Dispatch(new UnitMovedEvent(warrior, "merge"));
        world.Events.Dispatch(new UnitMovedEvent(dynamite, "merge"));
        // Only the "merge" reason counts, so this move leaves the merge counter at 1.
        world.Events.Dispatch(new UnitMovedEvent(warrior, "move"));
        world.Events.Dispatch(new HeroActiveAbilityUseEvent { AbilityId = "knight_active" });
        world.Events.Dispatch(new HeroActiveAbilityUseEvent { AbilityId = "mage_active" });
        world.Events.Dispatch(new HeroActiveAbilityUseEvent { AbilityId = "mage_active" });
        // This ability has no counter of its own and must not change the knight or mage counts.
        world.Events.Dispatch(new HeroActiveAbilityUseEvent { AbilityId = "merchant_active" });

        Assert.Equal(new[] { 1, 1, 5, 1, 1, 2 }, Enum.GetValues<Kind>().Select(k => history.GetDayEventCountByType(k, 0)));
        Assert.Equal("01" + "01000000" + "0100" + "0100" + "0500" + "0100" + "0100" + "0200", Convert.ToHexString(Data.Meta.RaceEventsHistory.History.Value));
        // A kind outside the enum reads as 0 instead of throwing.
        Assert.Equal(0, RaceEventCohortHistoryService.GetEventCountByType(default, (Kind)9));
    }

    [Fact]
    public void TheFirstEventOfANewUtcDayStartsADayAndDropsTheOldestBeyondTheLimit()
    {
        using var world = new BattleWorld();
        RaceEventCohortHistoryService history = Start(world, maxDays: 3);
        world.Events.Dispatch(new GameStageCompleteEvent());
        world.Device.Advance(TimeSpan.FromDays(1));
        world.Events.Dispatch(new GameStageCompleteEvent());
        world.Events.Dispatch(new GameStageCompleteEvent());
        world.Device.Advance(TimeSpan.FromDays(1));
        world.Events.Dispatch(new ChestOpenedEvent());

        Assert.Equal(3, history.GetDaysCount());
        // Newest first: today has only a chest, yesterday two stages, the first day one. The
        // average divides by all three days, so it is (0 + 2 + 1) / 3 = 1.
        Assert.Equal(new[] { 0, 2, 1 }, Enumerable.Range(0, 3).Select(d => history.GetDayEventCountByType(Kind.ChunkCompleted, d)));
        Assert.Equal(1f, history.GetAverageEventCountByType(Kind.ChunkCompleted));

        world.Device.Advance(TimeSpan.FromDays(7));
        world.Events.Dispatch(new ChestOpenedEvent());

        // A week away is one new day, and the oldest day goes.
        Assert.Equal(3, history.GetDaysCount());
        Assert.Equal(new[] { 0, 0, 2 }, Enumerable.Range(0, 3).Select(d => history.GetDayEventCountByType(Kind.ChunkCompleted, d)));
    }

    [Fact]
    public void ACounterAt65535PlusOneReadsZero()
    {
        using var world = new BattleWorld();
        // The first counter is at 65535 and the third, the cards, at 65534. Sixteen bits wrap
        // without an error, so one more stage gives 0 and three more cards give 65537 - 65536 = 1.
        Data.Meta.RaceEventsHistory.History.Value = Convert.FromHexString("01" + "01000000" + "FFFF" + "0000" + "FEFF" + "000000000000");
        // The save time makes the stored day count as today. With an older date the first event
        // would open a new day and the wrap would not be seen at day 0.
        Data.Meta.RaceEventsHistory.LastHistorySaveTime.Value = BattleWorld.Start;
        RaceEventCohortHistoryService history = Start(world);

        world.Events.Dispatch(new GameStageCompleteEvent());
        world.Events.Dispatch(new CardsAddEvent { Count = 3 });

        Assert.Equal(0, history.GetDayEventCountByType(Kind.ChunkCompleted, 0));
        Assert.Equal(1, history.GetDayEventCountByType(Kind.CardsCollected, 0));
    }

    [Fact]
    public void ABlockClaimingMoreDaysThanItHoldsKeepsTheCompleteDaysAndLogs()
    {
        using var world = new BattleWorld();
        // Five days are claimed, but after the first twelve-byte day only four bytes remain. That
        // partial day is dropped, so its counter of 3 never appears.
        Data.Meta.RaceEventsHistory.History.Value = Convert.FromHexString("01" + "05000000" + "0200" + "0000" + "0000" + "0000" + "0000" + "0000" + "0300" + "0000");
        Data.Meta.RaceEventsHistory.LastHistorySaveTime.Value = BattleWorld.Start;

        // A limit of 14 lies above the claimed 5, so it cannot be what cuts the list down to one
        // day.
        RaceEventCohortHistoryService history = Start(world, maxDays: 14);

        Assert.Equal(1, history.GetDaysCount());
        Assert.Equal(2, history.GetDayEventCountByType(Kind.ChunkCompleted, 0));
        Assert.Contains(world.Log.Errors, e => e.Contains("claims 5 days but holds 1", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearingStoresAnEmptyBlockAndDeInitStopsCounting()
    {
        using var world = new BattleWorld();
        RaceEventCohortHistoryService history = Start(world);
        DateTime saved = history.LastHistorySaveTime;
        // The clock moves so that a save time rewritten by ClearHistory would differ from the one
        // noted above.
        world.Device.Advance(TimeSpan.FromHours(1));

        history.ClearHistory();
        Assert.Empty(Data.Meta.RaceEventsHistory.History.Value);
        Assert.Equal(saved, history.LastHistorySaveTime);

        history.DeInit();
        // After DeInit the event must reach no counter. Otherwise it would open a new day in the
        // cleared history.
        world.Events.Dispatch(new GameStageCompleteEvent());
        Assert.Equal(0, history.GetDaysCount());
        Assert.Empty(Data.Meta.RaceEventsHistory.History.Value);
    }

    [Fact]
    public void AConfigurationKeepingNoDaysStillKeepsToday()
    {
        using var world = new BattleWorld();
        // Trimming to 0 days would remove the day being counted, so the current day has to stay
        // whatever the limit says.
        RaceEventCohortHistoryService history = Start(world, maxDays: 0);

        world.Events.Dispatch(new ChestOpenedEvent());

        Assert.Equal(1, history.GetDayEventCountByType(Kind.ChestsOpened, 0));
    }
}
