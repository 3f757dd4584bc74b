/*
 * Tests the battle's analytics by driving a small battle world and reading the SDK calls that a
 * recorder catches. A kit builds the world, the service and the system. Tests then reach the
 * handlers by running frames that let them look at components, by dispatching events they listen
 * to, or, for gold income, by letting engine frames run a 60 s timer. Two clocks matter: battle
 * frames move the game clock by hand, while engine frames set the frame time and feed timers. The
 * tests share static battle and meta data, so each kit is disposed before another is built.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>
/// A battle world with the analytics service, the analytics system and a recorder of the SDK calls. The game clock
/// is set by hand; the engine frame time is 0.25 s once <see cref="EngineFrames"/> has run.
/// </summary>
internal sealed class BattleAnalyticsKit : IDisposable
{
    /// <summary>
    /// The order counts: the battle world comes first because it brings up the services, the data
    /// the handlers may read is set next, and the system starts before the analytics service is
    /// bound to the same world. The optional callback goes to StartSystems together with the
    /// system.
    /// </summary>
    public BattleAnalyticsKit(Action<EcsWorld>? beforeInit = null)
    {
        World = new BattleWorld(services: ["DoubleIncomeService", "AnalyticsService", "FieldService", "UnitShopService", "ProtectedBuildingService"]);
        Recorder = new AnalyticsRecorder();
        Analytics = Service.AnalyticsService;
        // Level 4 and gate 2 return in the expected arguments of many reports as the text "4" and
        // the number 2, so changing them here breaks those assertions.
        Data.Meta.CurrentLevel.Value = 4;
        Data.Meta.GateNumber.Value = 2;
        // The clocks start at one instant, so the first battle frame covers exactly the step
        // passed to Frame and no leftover gap.
        Data.Battle.Time.LastGameTimestamp = BattleWorld.Start;
        Data.Battle.Time.CurrGameTimestamp = BattleWorld.Start;
        Data.Battle.Time.CurrSimulationTimestamp = BattleWorld.Start;
        System = new AnalyticsSystem();
        World.StartSystems(beforeInit, System);
        Analytics.InitWithWorld(World.World);
        // Sets the length of coming engine frames only. A test that checks summed frame time calls
        // EngineFrames(1) first, because battle frames do not advance the engine clock themselves.
        World.Test.Clock.Delta = 0.25f;
    }

    public BattleWorld World { get; }

    public AnalyticsRecorder Recorder { get; }

    public AnalyticsService Analytics { get; }

    public AnalyticsSystem System { get; }

    public EcsWorld Ecs => World.World;

    public static Pools Pools => Data.Battle.Pools;

    /// <summary>Engine frames of 0.25 s (the frame timer's listeners run in them); no battle system runs.</summary>
    public void EngineFrames(int count) => World.Test.RunFrames(count);

    /// <summary>Moves the game clock on by <paramref name="gameStep"/> and runs the battle systems once.</summary>
    public void Frame(TimeSpan? gameStep = null)
    {
        // The previous values must be taken over before the current ones move, otherwise the step
        // between them would be zero. The simulation clock is set equal to the game clock, so the
        // two do not drift apart in these tests.
        TimeData clock = Data.Battle.Time;
        clock.LastGameTimestamp = clock.CurrGameTimestamp;
        clock.CurrGameTimestamp += gameStep ?? TimeSpan.FromSeconds(0.25);
        clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp;
        clock.CurrSimulationTimestamp = clock.CurrGameTimestamp;
        World.Systems.Run();
    }

    /// <summary>
    /// Asserts that exactly one entity holds the level times before reading it. Tests call it again
    /// after each frame to see the new totals.
    /// </summary>
    public LevelTimeAnalyticsComponent Times()
    {
        EcsFilter filter = Ecs.Filter<LevelTimeAnalyticsComponent>().End();
        Assert.Equal(1, filter.Count);
        return Pools.LevelTimeAnalyticsPool.Get(filter.First());
    }

    /// <summary>
    /// Relies on the JSON payload being the last argument of a recorded call, however many
    /// arguments come before it.
    /// </summary>
    public static JObject Payload(object?[] args) => JObject.Parse((string)args[^1]!);

    /// <summary>
    /// The recorder goes before the world, the reverse of the order in which they were built.
    /// </summary>
    public void Dispose()
    {
        Recorder.Dispose();
        World.Dispose();
    }
}

/// <summary>
/// Each test builds its own kit, so recorded calls and entities start fresh. Where a report must go
/// out once, the test runs a further frame and still expects a single call.
/// </summary>
public sealed class BattleAnalyticsTests
{
    /// <summary>
    /// Compares the handlers' type names as an ordered list, so adding, removing or moving a
    /// handler fails here until the list is updated on purpose.
    /// </summary>
    [Fact]
    public void TheHandlersRunInTheirFixedOrder()
    {
        using var kit = new BattleAnalyticsKit();

        Assert.Equal(
            new[]
            {
                "CollectTimeAnalyticsHandler", "PortalAnalyticsHandler", "OpenChestAnalyticsHandler", "EnemyAttackAnalyticsHandler",
                "GoldIncomeAnalyticsHandler", "UnitMoveAnalyticsHandler", "HardCurrencyAnalyticsHandler", "SoftCurrencyAnalyticsHandler",
                "UpgradeItemAnalyticsHandler", "TimeSkipperHandler", "HeroAnalyticsHandler",
            },
            kit.System.Handlers.Select(h => h.GetType().Name));
    }

    /// <summary>
    /// The mask has one flag per entry of AllTypes at the same index. Filtering the types by their
    /// flags must leave only the level times, so no other component of this entity goes into the
    /// save.
    /// </summary>
    [Fact]
    public void TheLevelTimesLiveOnOnePersistentEntityThatOnlyTheyAreSavedFrom()
    {
        using var kit = new BattleAnalyticsKit();

        EcsFilter filter = kit.Ecs.Filter<LevelTimeAnalyticsComponent>().End();
        Assert.Equal(1, filter.Count);
        int entity = filter.First();
        PersistentIdComponent id = BattleAnalyticsKit.Pools.PersistentIdPool.Get(entity);
        Assert.Equal("level_time_analytics", id.Id);
        Assert.Equal(new[] { typeof(LevelTimeAnalyticsComponent) }, PersistentTypeService.AllTypes.Where((_, i) => id.TypesMask![i]));
    }

    /// <summary>
    /// The save is two hours old, which is 7200 s. Two battle frames add 0.25 s each to both
    /// totals, giving 0.5 and 7200.5. The first frame has a zero game step and still counts 0.25 s,
    /// which shows that the engine frame time is what is summed.
    /// </summary>
    [Fact]
    public void ALoadedSaveAddsItsAbsenceToTheOverallTimeOnlyAndGameTimeCountsFrames()
    {
        using var kit = new BattleAnalyticsKit();
        kit.EngineFrames(1);
        int loaded = kit.World.NewEntity<GameLoadedComponent>();
        kit.World.Add<CollectTimeAnalyticsComponent>(kit.Ecs.NewEntity());
        BattleAnalyticsKit.Pools.GameLoadedPool.Get(loaded).SaveTimestamp = BattleWorld.Start - TimeSpan.FromHours(2);

        kit.Frame(TimeSpan.Zero);
        // The load marker is removed before the second frame, so the absence is added once and not
        // again.
        kit.Ecs.DelEntity(loaded);
        kit.Frame();

        LevelTimeAnalyticsComponent times = kit.Times();
        Assert.Equal(0.5, times.TimeGame, 6);
        Assert.Equal(7200.5, times.TimeOverall, 6);
        Assert.Equal((0d, 0d), (times.DoubleIncomeTime, times.BufferTime));
    }

    /// <summary>
    /// In the first frame the 60 s gap and one 0.25 s frame make 60.25 s overall, while game time
    /// gets only the 0.25 s. Double income gets the 30 s of the gap that lie inside its window,
    /// with no share of the frame because the window has ended by then.
    /// </summary>
    [Fact]
    public void AResumeAddsItsGapAndDoubleIncomeAndBaffersAddTheirShares()
    {
        using var kit = new BattleAnalyticsKit();
        kit.EngineFrames(1);
        // The double-income window ends 30 s into a 60 s absence.
        Data.Meta.DoubleIncomeActiveUntil.Value = BattleWorld.Start + TimeSpan.FromSeconds(30);
        int chest = kit.World.NewEntity<CollectTimeAnalyticsComponent>();
        kit.World.Add<GameFocusedComponent>(kit.World.StaticEntity);

        kit.Frame(TimeSpan.FromSeconds(60));
        BattleAnalyticsKit.Pools.GameFocusedPool.Del(kit.World.StaticEntity);
        LevelTimeAnalyticsComponent times = kit.Times();
        Assert.Equal((0.25, 60.25, 30d), (times.TimeGame, times.TimeOverall, times.DoubleIncomeTime));
        Assert.Equal(TimeSpan.FromSeconds(120), BattleAnalyticsKit.Pools.CollectTimeAnalyticsPool.Get(chest).TimeFromCreation);

        // With the window open again, the next frame adds its 0.25 s to double income, from 30 to
        // 30.25. Of the two baffers one is destroyed, and buffer time grows by a single 0.25 s.
        // The focus marker was removed before, so no gap is added this time.
        Data.Meta.DoubleIncomeActiveUntil.Value = BattleWorld.Start + TimeSpan.FromHours(1);
        kit.World.NewEntity<BafferComponent>();
        int gone = kit.World.NewEntity<BafferComponent>();
        kit.World.Add<DestroyedComponent>(gone);
        kit.Frame();

        times = kit.Times();
        Assert.Equal((0.5, 30.25, 0.25), (times.TimeGame, times.DoubleIncomeTime, times.BufferTime));
    }

    /// <summary>
    /// Three frames of 0.25 s make 0.75 s, and the defeated gate at the reward popup stage does not
    /// reset them. Only the frame that sees the claimed stage clears the times.
    /// </summary>
    [Fact]
    public void TheCompletionOfAGateCarriesItsTimesAndTheyStartOverOnceItsRewardIsClaimed()
    {
        using var kit = new BattleAnalyticsKit();
        kit.EngineFrames(1);
        kit.Frame();
        kit.Frame();
        int gate = kit.World.NewEntity<GatesComponent>();
        kit.World.Add<DefeatedComponent>(gate);
        BattleAnalyticsKit.Pools.GatesPool.Get(gate).UnlockStage = GatesUnlockStage.RewardPopup;
        kit.Frame();
        Assert.Equal(0.75, kit.Times().TimeGame);

        // The stage system sends the completion earlier in the frame in which the reward is claimed.
        kit.Analytics.SendLevelCompleted();
        BattleAnalyticsKit.Pools.GatesPool.Get(gate).UnlockStage = GatesUnlockStage.RewardClaimed;
        kit.Frame();

        JObject context = JObject.Parse((string)Assert.Single(kit.Recorder.Calls, c => c.Call == "trackLevelCompleted").Args[3]!);
        Assert.Equal(0, (int)context["time_game"]!);
        Assert.Equal(default, kit.Times());
    }

    /// <summary>
    /// Three boxes separate the conditions: one opened and later destroyed, one destroyed without
    /// being opened, and one opened but destroyed as part of loading a save. Only the first may
    /// produce a report, and only once it is destroyed, not while it is merely open.
    /// </summary>
    [Fact]
    public void AnOpenedPortalBoxIsReportedOnceWithItsRecordAndAClosedOrLoadedOneNot()
    {
        using var kit = new BattleAnalyticsKit();
        int box = kit.Ecs.NewEntity();
        ref PortalBoxAnalyticsComponent record = ref kit.World.Add<PortalBoxAnalyticsComponent>(box);
        record.GenerationTime = TimeSpan.FromSeconds(90.7);
        record.UnitCount = 2;
        record.UnitLevel = 5;
        record.Gold = new LargeNumber(1500);
        record.Hammers = new LargeNumber(3);
        record.Crystals = new LargeNumber(7);
        record.ItemType = "unit";
        record.ItemId = "warrior";
        record.IsSuper = 1;
        kit.World.Add<PortalRewardBoxComponent>(box).Opened = true;
        // 12.9 s on the field, and two frames of 0.25 s until it is gone.
        kit.World.Add<CollectTimeAnalyticsComponent>(box).TimeFromCreation = TimeSpan.FromSeconds(12.9);
        int closed = kit.World.NewEntity<PortalBoxAnalyticsComponent>();
        kit.World.Add<PortalRewardBoxComponent>(closed);
        kit.World.Add<DestroyedComponent>(closed);
        int loaded = kit.World.NewEntity<PortalBoxAnalyticsComponent>();
        kit.World.Add<PortalRewardBoxComponent>(loaded).Opened = true;
        kit.World.Add<DestroyedComponent>(loaded);
        kit.World.Add<DestroyedFromSaveComponent>(loaded);

        kit.Frame();
        Assert.Empty(kit.Recorder.Tagged("open_portal_box"));
        kit.World.Add<DestroyedComponent>(box);
        kit.Frame();
        // The entity is deleted after the frame that reported it. The extra frame then shows that
        // nothing is sent a second time.
        kit.Ecs.DelEntity(box);
        kit.Frame();

        object?[] args = Assert.Single(kit.Recorder.Tagged("open_portal_box"));
        // The generation time of 90.7 s is sent as 90, so the fraction is dropped and not rounded.
        Assert.Equal(new object?[] { "4", 2, 90 }, args[1..4]);
        // Comparing the raw text fixes the key order and the number format too. The record also
        // holds 7 crystals, which have no key in this payload.
        Assert.Equal(
            """{"unit":2,"unit_level":5,"gold":1500.0,"hammers":3.0,"item_type":"unit","item_id":"warrior","open_time":13,"is_super":1}""",
            (string)args[5]!);
    }

    /// <summary>
    /// The report leaves during the dispatch of the event, with no frame run. Fractions are cut:
    /// 41.6 s on the field becomes 41, and 12.8 hammers become 12.
    /// </summary>
    [Fact]
    public void AnOpenedChestIsReportedOnceWithItsSourceTimeAndContent()
    {
        using var kit = new BattleAnalyticsKit();
        int chest = kit.Ecs.NewEntity();
        kit.World.Add<ChestAnalyticsDataComponent>(chest).Source = "portal_box";
        kit.World.Add<ChestRewardComponent>(chest).ChestId = "chest_common";
        kit.World.Add<CollectTimeAnalyticsComponent>(chest).TimeFromCreation = TimeSpan.FromSeconds(41.6);
        var reward = new RewardData { Soft = new LargeNumber(250), Hammer = new LargeNumber(12.8) };

        kit.World.Events.Dispatch(new ChestOpenedEvent { Entity = chest, Reward = reward });

        object?[] args = Assert.Single(kit.Recorder.Tagged("open_chest"));
        Assert.Equal(new object?[] { "4", 2, 0 }, args[1..4]);
        JObject payload = BattleAnalyticsKit.Payload(args);
        Assert.Equal(new[] { "source", "item_id", "open_time", "gold", "hammers" }, payload.Properties().Select(p => p.Name));
        Assert.Equal(("portal_box", 41L, 250d, 12d), ((string)payload["source"]!, (long)payload["open_time"]!, (double)payload["gold"]!, (double)payload["hammers"]!));
    }

    /// <summary>
    /// The attack component stays on the warrior for two frames, yet one report is sent. The start
    /// marker found on the attacker at the end is what tells a running attack from a new one.
    /// </summary>
    [Fact]
    public void EachAttackIsReportedOnceAsItBegins()
    {
        using var kit = new BattleAnalyticsKit();
        int enemy = kit.Ecs.NewEntity();
        BattleAnalyticsKit.Pools.IdPool.Add(enemy).Id = "skeleton";
        BattleAnalyticsKit.Pools.EnemyPool.Add(enemy);
        int warrior = kit.Ecs.NewEntity();
        BattleAnalyticsKit.Pools.IdPool.Add(warrior).Id = "warrior";
        BattleAnalyticsKit.Pools.LevelPool.Add(warrior).Level = 3;
        ref AttackComponent attack = ref kit.World.Add<AttackComponent>(warrior);
        attack.AttackerEntity = warrior;
        attack.TargetEntity = enemy;

        kit.Frame();
        kit.Frame();

        object?[] args = Assert.Single(kit.Recorder.Tagged("enemy_attack"));
        Assert.Equal(new object?[] { "4", 2, 0, 3, 1, "skeleton" }, args[1..7]);
        JObject payload = BattleAnalyticsKit.Payload(args);
        Assert.Equal(("unit", "warrior", "warrior"), ((string)payload["item_type"]!, (string)payload["item_id"]!, (string)payload["attack_reason"]!));
        Assert.True(kit.World.Has<StartAttackAnalyticsComponent>(warrior));
    }

    /// <summary>
    /// Move events are held until the next battle frame, so nothing is recorded right after the
    /// dispatch. The second frame proves that the held moves were cleared. The bomb is left out
    /// because of its component, although its event is like the others.
    /// </summary>
    [Fact]
    public void MovesAreReportedTheNextFrameInTheOrderRaisedAndADynamiteIsSilent()
    {
        using var kit = new BattleAnalyticsKit();
        int enemy = kit.Ecs.NewEntity();
        BattleAnalyticsKit.Pools.IdPool.Add(enemy).Id = "skeleton";
        int first = Unit(kit, "warrior", 2);
        int second = Unit(kit, "warrior", 5);
        ref AttackComponent attack = ref kit.World.Add<AttackComponent>(second);
        attack.AttackerEntity = second;
        attack.TargetEntity = enemy;
        // The marker makes this attack one that has already begun, so the frame sees a unit in the
        // middle of a fight.
        kit.World.Add<StartAttackAnalyticsComponent>(second);
        int bomb = Unit(kit, "bomb", 1);
        kit.World.Add<BombComponent>(bomb);

        kit.World.Events.Dispatch(new UnitMovedEvent(first, "move"));
        kit.World.Events.Dispatch(new UnitMovedEvent(bomb, "move"));
        kit.World.Events.Dispatch(new UnitMovedEvent(second, "merge"));
        Assert.Empty(kit.Recorder.Tagged("unit_move"));
        kit.Frame();
        kit.Frame();

        List<object?[]> moves = kit.Recorder.Tagged("unit_move").ToList();
        Assert.Equal(new object?[] { 2, 5 }, moves.Select(m => m[2]));
        Assert.All(moves, m => Assert.Equal(new object?[] { 0, 0, 0 }, m[3..6]));
        // The second unit was raised as "merge" but is attacking, so its purpose is replaced by
        // the target's id followed by "_attack".
        Assert.Equal(new[] { "move", "skeleton_attack" }, moves.Select(m => (string)BattleAnalyticsKit.Payload(m)["purporse"]!));
        Assert.Equal(new[] { "item_id", "action_coord", "purporse" }, BattleAnalyticsKit.Payload(moves[0]).Properties().Select(p => p.Name));
    }

    /// <summary>
    /// Gives the unit an id, a level and a fixed tile, the data that the move reports are checked
    /// with. Other components are added by the test that needs them.
    /// </summary>
    private static int Unit(BattleAnalyticsKit kit, string id, int level)
    {
        int unit = kit.Ecs.NewEntity();
        BattleAnalyticsKit.Pools.IdPool.Add(unit).Id = id;
        BattleAnalyticsKit.Pools.LevelPool.Add(unit).Level = level;
        BattleAnalyticsKit.Pools.PositionPool.Add(unit).Position = new Vector2Int(1, 2);
        return unit;
    }

    /// <summary>
    /// The direction in the event alone picks the SDK call, as the amount is 30 in both cases.
    /// Asserting a single recorded call also shows that the opposite one was not made.
    /// </summary>
    [Theory]
    [InlineData(CurrencyActionType.Increase, "trackHardIncome")]
    [InlineData(CurrencyActionType.Decrease, "trackHardOutcome")]
    public void CrystalChangesGoToTheirIncomeOrOutcomeCall(CurrencyActionType direction, string call)
    {
        using var kit = new BattleAnalyticsKit();

        kit.World.Events.Dispatch(new HardChangedEvent { Amount = 30, Total = 100, Place = "bank", ActionType = direction });

        (string sent, object?[] args) = Assert.Single(kit.Recorder.Calls);
        Assert.Equal(call, sent);
        Assert.Equal(new object?[] { 30, 100, "bank" }, args[..3]);
        Assert.Equal("1.0", (string)JObject.Parse((string)args[3]!)["area_version"]!);
    }

    /// <summary>
    /// Each value is cut to a whole number and limited to the 32-bit range on its own, with one
    /// warning per limited value. In the first case 5e9 and 2e10 both exceed 2147483647, so two
    /// warnings follow. In the second only -5e9 is out of range while 12.9 becomes 12, and in the
    /// third 40.7 becomes 40 without a warning.
    /// </summary>
    [Theory]
    [InlineData(5e9, 2e10, CurrencyActionType.Increase, "trackSoftIncome", int.MaxValue, int.MaxValue, 2)]
    [InlineData(-5e9, 12.9, CurrencyActionType.Decrease, "trackSoftOutcome", int.MinValue, 12, 1)]
    [InlineData(40.7, 100, CurrencyActionType.Increase, "trackSoftIncome", 40, 100, 0)]
    public void HammerChangesAreSentAs32BitNumbersClampedWithAWarning(double amount, double total, CurrencyActionType direction, string call, int sentAmount, int sentTotal, int warnings)
    {
        using var kit = new BattleAnalyticsKit();

        kit.World.Events.Dispatch(new SoftChangedEvent { Amount = new LargeNumber(amount), Total = new LargeNumber(total), Place = "cell", ActionType = direction });

        (string sent, object?[] args) = Assert.Single(kit.Recorder.Calls);
        Assert.Equal(call, sent);
        Assert.Equal(new object?[] { sentAmount, sentTotal, "cell" }, args[..3]);
        // The context repeats the amount and total as sent, after limiting, and not the raw values
        // of the event.
        JObject context = JObject.Parse((string)args[3]!);
        Assert.Equal((sentAmount, sentTotal), ((int)context["amount"]!, (int)context["total"]!));
        Assert.Equal(warnings, kit.World.Log.Warnings.Count(w => w == "Possible int overflow in soft changed analytics"));
    }

    /// <summary>
    /// The report is sent directly from the event. Level and gate come first in the arguments, then
    /// the old and new item levels and the id, while the rest travels in the payload. The upgrade
    /// time of 75.9 s is cut to 75.
    /// </summary>
    [Fact]
    public void AnUpgradeIsReportedWithItsLevelsItsIdAndItsRecord()
    {
        using var kit = new BattleAnalyticsKit();
        Data.Battle.FloorsByChunk.AddRange(new[] { 3, 4 });

        kit.World.Events.Dispatch(new ItemUpgradeEvent
        {
            Id = "warrior", PrevLevel = 2, NewLevel = 3, UpgradeMethod = "merge", Currency = "free", Price = 0, ItemType = "unit",
            ItemId = "warrior", Rarity = "", ActionCoord = "0.5,0.5", UpdateTime = TimeSpan.FromSeconds(75.9),
        });

        object?[] args = Assert.Single(kit.Recorder.Tagged("item_upgrade"));
        Assert.Equal(new object?[] { "4", 2, 2, 3, "warrior" }, args[1..6]);
        JObject payload = BattleAnalyticsKit.Payload(args);
        Assert.Equal((75, "merge", 3), ((int)payload["upgrade_time"]!, (string)payload["upgrade_method"]!, (int)payload["layers"]!));
    }

    /// <summary>
    /// While the clock still has skip time left, the handler waits. Once it is zero, the report
    /// goes out and the component is removed, which is why the third frame sends nothing more.
    /// </summary>
    [Fact]
    public void OneBoosterUsedFollowsEachFinishedTimeSkip()
    {
        using var kit = new BattleAnalyticsKit();
        ref TimeSkipperAnalyticsComponent skip = ref kit.World.Add<TimeSkipperAnalyticsComponent>(kit.World.StaticEntity);
        skip.Minutes = 30;
        skip.BoxesSpawned = 4;
        skip.TotalIncome = new LargeNumber(900);
        skip.EnemiesKilled = 6;
        Data.Battle.Time.Timeskip = TimeSpan.FromMinutes(10);

        kit.Frame();
        Assert.Empty(kit.Recorder.Tagged("booster_used"));
        Data.Battle.Time.Timeskip = TimeSpan.Zero;
        kit.Frame();
        kit.Frame();

        JObject payload = BattleAnalyticsKit.Payload(Assert.Single(kit.Recorder.Tagged("booster_used")));
        // The id is built from the component's 30 minutes, 30 x 60 = 1800 s, and not from the 10
        // minutes set on the clock, which would give 600.
        Assert.Equal(("timeskip_1800", 900d, 6, 4), ((string)payload["item_id"]!, (double)payload["gold_income"]!, (int)payload["enemies_killed"]!, (int)payload["portal_boxes"]!));
        Assert.False(kit.World.Has<TimeSkipperAnalyticsComponent>(kit.World.StaticEntity));
    }

    /// <summary>
    /// The lifetime comes from the initial value of the delayed destruction, 15 minutes or 900 s. A
    /// hero without that component has no limit and reports -1. The third hero is not destroyed and
    /// must not appear in the list.
    /// </summary>
    [Fact]
    public void AnExpiredHeroReportsItsLifetimeAndAPermanentOneMinusOne()
    {
        using var kit = new BattleAnalyticsKit();
        int temporary = kit.World.NewEntity<HeroComponent>();
        BattleAnalyticsKit.Pools.IdPool.Add(temporary).Id = "knight";
        BattleAnalyticsKit.Pools.DelayedDestroyPool.Add(temporary).InitialValue = TimeSpan.FromMinutes(15);
        kit.World.Add<DestroyedComponent>(temporary);
        int permanent = kit.World.NewEntity<HeroComponent>();
        BattleAnalyticsKit.Pools.IdPool.Add(permanent).Id = "mage";
        kit.World.Add<DestroyedComponent>(permanent);
        kit.World.NewEntity<HeroComponent>();

        kit.Frame();

        List<JObject> expired = kit.Recorder.Tagged("hero_expired").Select(BattleAnalyticsKit.Payload).ToList();
        Assert.Equal(new[] { ("knight", 900d), ("mage", -1d) }, expired.Select(p => ((string)p["item_id"]!, (double)p["summon_time_total"]!)));
    }
}

/// <summary>
/// Gold is summed per reason in memory and leaves in three ways: as a report after 60 s, as stored
/// text when the application pauses, and as a last report when the handler is shut down.
/// </summary>
public sealed class GoldIncomeAnalyticsTests
{
    /// <summary>
    /// The two "cell" gains of 60 and 40 become one sum of 100. The stored text stays empty until
    /// the pause event, then lists each sum as reason, colon, value and comma. At 0.25 s a frame,
    /// 239 frames are 59.75 s and send nothing, and the 240th completes the minute.
    /// </summary>
    [Fact]
    public void GoldSumsPerSourceAreSentAfter60SecondsAndTheStoredTextEmptied()
    {
        using var kit = new BattleAnalyticsKit();
        kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = "cell", IncomeAmount = new LargeNumber(60) });
        kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = "chest", IncomeAmount = new LargeNumber(50) });
        kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = "cell", IncomeAmount = new LargeNumber(40) });
        Assert.Equal(string.Empty, Data.Battle.GoldIncomeAnalyticsData.Value);
        kit.World.Events.Dispatch(new ApplicationPauseChangedEvent(true));
        Assert.Equal("cell:" + new LargeNumber(100).GetPlayerPrefsString() + ",chest:" + new LargeNumber(50).GetPlayerPrefsString() + ",", Data.Battle.GoldIncomeAnalyticsData.Value);

        kit.EngineFrames(239);
        Assert.Empty(kit.Recorder.Tagged("gold_income"));
        kit.EngineFrames(1);

        object?[] args = Assert.Single(kit.Recorder.Tagged("gold_income"));
        Assert.Equal(new object?[] { "4", 2, 0 }, args[1..4]);
        Assert.Equal("""{"cell":"100","chest":"50"}""", (string)args[5]!);
        Assert.Equal(string.Empty, Data.Battle.GoldIncomeAnalyticsData.Value);

        // Another full minute without any gold sends no empty report.
        kit.EngineFrames(240);
        Assert.Single(kit.Recorder.Tagged("gold_income"));
    }

    /// <summary>
    /// Two reports run through one handler with different reasons and amounts, so anything left
    /// over from the first would show in the second. The quoted reason tests JSON escaping, and
    /// 1.5e21 tests how a very large number is written.
    /// </summary>
    [Fact]
    public void ReportsInARowCarryTheContextAndSumsTheMapsOfTheirMomentWouldSend()
    {
        using var kit = new BattleAnalyticsKit();
        var sums = new[]
        {
            new Dictionary<string, double> { ["cell"] = 60, ["chest \"big\""] = 0.1 },
            new Dictionary<string, double> { ["building"] = 1.5e21, ["cell"] = 12345.5 },
        };

        for (int report = 0; report < sums.Length; report++)
        {
            foreach (KeyValuePair<string, double> sum in sums[report])
            {
                kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = sum.Key, IncomeAmount = new LargeNumber(sum.Value) });
            }

            // The money differs per round, and the expected context is taken after this change and
            // before the frames run, so it describes the moment of the report.
            Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1000 * (report + 1));
            string context = BaseExtraData.ToJson(kit.Analytics.GetContextData());
            kit.EngineFrames(240);

            object?[] args = kit.Recorder.Tagged("gold_income").ElementAt(report);
            Assert.Equal(new object?[] { "gold_income", "4", 2, 0, context }, args[..5]);
            Assert.Equal(BaseExtraData.ToJson(sums[report].ToDictionary(p => p.Key, p => p.Value.ToString(CultureInfo.InvariantCulture))), (string)args[5]!);
        }
    }

    /// <summary>
    /// The stored text is carried by hand from the first world to the second, as a saved game would
    /// do. The 1.5e6 from before the restart and the 5e5 after it must add up to one sum of
    /// 2000000.
    /// </summary>
    [Fact]
    public void TheSumsSurviveARestartAfterAPauseAndALevelEndSendsTheRestOnce()
    {
        Dictionary<string, string> stored;
        using (var kit = new BattleAnalyticsKit())
        {
            kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = "building", IncomeAmount = new LargeNumber(1.5e6) });
            // A pause event with false means the application resumes, and it must not write the
            // text.
            kit.World.Events.Dispatch(new ApplicationPauseChangedEvent(false));
            Assert.Equal(string.Empty, Data.Battle.GoldIncomeAnalyticsData.Value);
            kit.World.Events.Dispatch(new ApplicationPauseChangedEvent(true));
            stored = new Dictionary<string, string> { ["text"] = Data.Battle.GoldIncomeAnalyticsData.Value };
        }

        using (var kit = new BattleAnalyticsKit())
        {
            Data.Battle.GoldIncomeAnalyticsData.Value = stored["text"];
            // Init reads the stored text, so the text has to be set before this call. The kit's
            // system already started its own gold handler, which is why the test creates a second
            // one to do the loading.
            var handler = new GoldIncomeAnalyticsHandler();
            handler.Init(kit.Ecs);
            kit.World.Events.Dispatch(new GoldIncomeEvent { Reason = "building", IncomeAmount = new LargeNumber(5e5) });
            // 120 frames are 30 s, half of the interval, so neither gold handler sends by time and
            // the single report comes from DeInit.
            kit.EngineFrames(120);

            handler.DeInit(kit.Ecs);
            // The first call sent the sums and emptied them, so the repeated one has nothing left
            // to send.
            handler.DeInit(kit.Ecs);

            object?[] args = Assert.Single(kit.Recorder.Tagged("gold_income"));
            Assert.Equal("""{"building":"2000000"}""", (string)args[5]!);
            Assert.Equal(string.Empty, Data.Battle.GoldIncomeAnalyticsData.Value);
        }
    }

    /// <summary>
    /// The text splits at commas into five pieces. "cell" loads as 7, the piece without a colon and
    /// the one whose value is not a number log one error each, and the two empty pieces at the end
    /// are passed over silently, which keeps the count at 2.
    /// </summary>
    [Fact]
    public void ADamagedStoredPieceIsSkippedAndLoggedAndTheRestLoads()
    {
        using var kit = new BattleAnalyticsKit();
        Data.Battle.GoldIncomeAnalyticsData.Value = "cell:" + new LargeNumber(7).GetPlayerPrefsString() + ",nocolon,chest:abc,,";
        var handler = new GoldIncomeAnalyticsHandler();

        handler.Init(kit.Ecs);

        Assert.Equal(new[] { "cell" }, handler.Sums.Keys);
        Assert.Equal(7d, handler.Sums["cell"].Value);
        Assert.Equal(2, kit.World.Log.Errors.Count(e => e.StartsWith("GoldIncomeAnalyticsHandler:", StringComparison.Ordinal)));
        handler.DeInit(kit.Ecs);
    }
}
