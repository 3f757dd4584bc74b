#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>
/// The results of a level attempt on the booted third level (three gates), recorded by a fresh results system over
/// the running battle's world on a clock the test turns; the battle itself is not run, so its gates open only as the
/// test takes them away.
/// </summary>
[Collection("Runtime")]
public class BotResultsGameTests
{
    private float _now = 100f;

    private static StartupWorld Boot(out EcsWorld world, bool performance = false)
    {
        StartupWorld game = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 3, developmentTools: true);
        world = battle.World!;
        BotData bot = Data.Bot!;
        BotTestSettings.FieldPlayOnly(bot);
        bot.ReportPerformance.Value = performance;
        bot.EnableBot.Value = true;
        bot.LevelResults = null;
        return game;
    }

    private EcsSystems Results(EcsWorld world, out BotResultsCollectSystem results, FakeTemperature? temperature = null)
    {
        results = new BotResultsCollectSystem(() => _now, temperature != null ? () => temperature : null);
        var systems = new EcsSystems(world);
        systems.Add(results);
        systems.Init();
        return systems;
    }

    private static int[] Gates(EcsWorld world)
    {
        var gates = new List<int>();
        foreach (int gate in world.Filter<GatesComponent>().End())
        {
            gates.Add(gate);
        }

        return gates.ToArray();
    }

    private static string GateId(int gate) => Data.Battle.Pools.IdPool.Get(gate).Id!;

    private static void Open(int gate) => Data.Battle.Pools.GatesPool.Del(gate);

    private static void Hammers(CurrencyActionType direction, double amount) =>
        Service.TryGet<GlobalEventDispatcher>()!.Dispatch(new SoftChangedEvent { ActionType = direction, Amount = new LargeNumber(amount) });

    [Fact]
    public void ThreeGatesOpenedInAnyOrderGiveThreeGateRecordsAndALevelRecordOfTheirSums()
    {
        using StartupWorld game = Boot(out EcsWorld world);
        BotData bot = Data.Bot!;
        EcsSystems systems = Results(world, out BotResultsCollectSystem results);
        int[] gates = Gates(world);
        Assert.Equal(3, gates.Length);
        string[] ids = gates.Select(GateId).ToArray();
        TimeSpan step = Service.TryGet<TimestampService>()!.GetGameDeltaTime();

        systems.Run();
        BotLevelResult level = Assert.Single(bot.LevelResults!);
        Assert.Same(level, results.LevelResult);
        Assert.Equal((3, "Level_3"), (level.LevelNumber, level.LevelName));
        Assert.Equal(ids, results.RemainingGateIds);
        Assert.Equal(100f, bot.StartRealtime);

        // Spent hammers count at the gate they are spent at; earned ones do not.
        Hammers(CurrencyActionType.Decrease, 40);
        Hammers(CurrencyActionType.Increase, 500);
        Hammers(CurrencyActionType.Decrease, 60);
        _now = 103f;
        Open(gates[1]);
        systems.Run();
        _now = 110f;
        systems.Run();
        Open(gates[0]);
        systems.Run();
        Assert.Equal(2, level.GateResults!.Count);
        Assert.Same(level, results.LevelResult);

        _now = 112.5f;
        Open(gates[2]);
        systems.Run();
        Assert.Null(results.LevelResult);

        Assert.Equal([0, 1, 2], level.GateResults!.Select(g => g.Index));
        Assert.Equal([ids[1], ids[0], ids[2]], level.GateResults!.Select(g => g.Id));
        Assert.Equal([100d, 0d, 0d], level.GateResults!.Select(g => g.HammersSpentCount));
        Assert.Equal([step, 2 * step, step], level.GateResults!.Select(g => g.GameTime));
        Assert.Equal([3d, 7d, 2.5d], level.GateResults!.Select(g => g.RealTime.TotalSeconds));
        Assert.All(level.GateResults!, g => Assert.True(g.MaxWarriorLevel >= 1));
        Assert.All(level.GateResults!, g => Assert.Null(g.Performance));
        Assert.Equal(4 * step, level.GameTime);
        Assert.Equal(TimeSpan.FromSeconds(12.5), level.RealTime);
        Assert.Equal(112.5f, bot.EndRealtime);
        Assert.NotNull(level.CardsInfos);
        Assert.NotNull(level.BuildingInfos);
        Assert.Null(level.Performance);

        // A level that is recorded stays so: neither the end of the battle nor the bot's stop adds to it.
        systems.Destroy();
        bot.EnableBot.Value = false;
        Assert.Single(bot.LevelResults!);
        Assert.Equal(3, level.GateResults!.Count);
        BootedGame.AssertOnlyKnownErrors(game);
    }

    [Fact]
    public void StoppingTheBotOrEndingTheBattleMidLevelRecordsTheGateInProgressAndTheLevel()
    {
        using StartupWorld game = Boot(out EcsWorld world);
        BotData bot = Data.Bot!;
        EcsSystems systems = Results(world, out _);
        int[] gates = Gates(world);
        systems.Run();
        Open(gates[0]);
        systems.Run();

        // Stopped in the middle of the second gate: that gate and the level are recorded.
        bot.EnableBot.Value = false;
        BotLevelResult stopped = Assert.Single(bot.LevelResults!);
        Assert.Equal([GateId(gates[0]), GateId(gates[1])], stopped.GateResults!.Select(g => g.Id));

        // A restarted attempt keeps its partial record, and the next attempt opens a new one of the same level.
        bot.EnableBot.Value = true;
        EcsSystems restarted = Results(world, out _);
        restarted.Run();
        restarted.Destroy();
        EcsSystems next = Results(world, out BotResultsCollectSystem again);
        next.Run();
        Assert.Equal([3, 3, 3], bot.LevelResults!.Select(l => l.LevelNumber));
        Assert.Equal([2, 1, 0], bot.LevelResults!.Select(l => l.GateResults!.Count));
        Assert.Equal(GateId(gates[1]), bot.LevelResults![1].GateResults![0].Id);

        // An attempt that recorded no gate gives its place to the next one.
        next.Destroy();
        bot.LevelResults[^1].GateResults!.Clear();
        Results(world, out _).Run();
        Assert.Equal(3, bot.LevelResults!.Count);
        Assert.NotSame(again.LevelResult, bot.LevelResults[^1]);
        BootedGame.AssertOnlyKnownErrors(game);
    }

    [Fact]
    public void ALevelWithoutGatesOrAnAttemptBegunWithTheBotOffRecordsNothing()
    {
        using StartupWorld game = Boot(out EcsWorld world);
        BotData bot = Data.Bot!;

        bot.EnableBot.Value = false;
        EcsSystems begunOff = Results(world, out _);
        bot.EnableBot.Value = true;
        begunOff.Run();
        begunOff.Destroy();
        Assert.Null(bot.LevelResults);

        foreach (int gate in Gates(world))
        {
            Open(gate);
        }

        EcsSystems systems = Results(world, out _);
        systems.Run();
        systems.Destroy();
        Assert.Null(bot.LevelResults);
        BootedGame.AssertOnlyKnownErrors(game);
    }

    [Fact]
    public void AnAbilityTheBotFiredIsCountedOnceOnItsFirstRecord()
    {
        using StartupWorld game = Boot(out EcsWorld world);
        BotData bot = Data.Bot!;
        EcsSystems systems = Results(world, out BotResultsCollectSystem results);
        systems.Run();
        var knight = new BotHeroInfo { Id = "knight", Abilities = [new BotAbilityInfo { Id = "knight_passive" }, new BotAbilityInfo { Id = "knight_active" }] };
        var other = new BotHeroInfo { Id = "twin", Abilities = [new BotAbilityInfo { Id = "knight_active" }] };
        results.LevelResult!.HeroResults!.AddRange([knight, other]);

        bot.LastUsedHeroAbilityId = "knight_active";
        systems.Run();
        systems.Run();
        bot.LastUsedHeroAbilityId = "knight_active";
        systems.Run();

        Assert.Equal([0, 2], knight.Abilities.Select(a => a.UseCount));
        Assert.Equal(0, other.Abilities[0].UseCount);
        Assert.Null(bot.LastUsedHeroAbilityId);
        BootedGame.AssertOnlyKnownErrors(game);
    }

    [Fact]
    public void FrameRatesAndTemperaturesAreTakenPerGateAndPerLevel()
    {
        using StartupWorld game = Boot(out EcsWorld world, performance: true);
        BotData bot = Data.Bot!;
        var temperature = new FakeTemperature("40.0", "41.5", "42.0", "43.5");
        EcsSystems systems = Results(world, out BotResultsCollectSystem results, temperature);
        int[] gates = Gates(world);
        systems.Run();

        // The first gate at 20 frames a second, the second at 60; the samples come from the frame timer.
        game.Clock.Delta = 0.05f;
        game.RunFrames(10);
        Open(gates[0]);
        systems.Run();
        game.Clock.Delta = 1f / 60f;
        game.RunFrames(10);
        bot.EnableBot.Value = false;

        BotLevelResult level = Assert.Single(bot.LevelResults!);
        BotStagePerformance first = level.GateResults![0].Performance!;
        BotStagePerformance second = level.GateResults![1].Performance!;
        Assert.Equal(("40.0", "41.5"), (first.StartTemperature, first.EndTemperature));
        Assert.Equal(("42.0", "43.5"), (second.StartTemperature, second.EndTemperature));
        Assert.Equal(20f, first.FpsAverage, 3);
        Assert.All(first.FpsPercentiles!, p => Assert.Equal(20f, p));
        Assert.Equal([0f, 0f, 1f, 0f, 0f, 0f], first.FpsHistogram!);
        Assert.Equal(60f, second.FpsAverage, 3);
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 1f], second.FpsHistogram!);
        Assert.Equal(12, first.FpsPercentiles!.Length);

        BotStagePerformance whole = level.Performance!;
        Assert.Equal(("40.0", "43.5"), (whole.StartTemperature, whole.EndTemperature));
        Assert.Equal(40f, whole.FpsAverage, 1);
        Assert.Equal([0f, 0f, 0.5f, 0f, 0f, 0.5f], whole.FpsHistogram!);
        Assert.Equal(20f, whole.FpsPercentiles![0]);
        Assert.Equal(20, results.LevelFpsCollector!.TotalSamples);

        systems.Destroy();
        Assert.True(temperature.Disposed);

        // The battle's frames ran the bot's rows too; the screens they opened close as at a level's end.
        Service.UiManager!.DestroyAllPanels();
        BootedGame.AssertOnlyKnownErrors(game);
    }

    [Fact]
    public void WithThePerformanceReportOffNoReadoutIsMadeAndNoFigureIsTaken()
    {
        using StartupWorld game = Boot(out EcsWorld world);
        var temperature = new FakeTemperature("40.0");
        EcsSystems systems = Results(world, out BotResultsCollectSystem results, temperature);
        systems.Run();
        game.RunFrames(5);
        Data.Bot!.EnableBot.Value = false;
        systems.Destroy();

        Assert.Equal(0, temperature.Collected);
        Assert.Null(results.LevelFpsCollector);
        BotLevelResult level = Assert.Single(Data.Bot.LevelResults!);
        Assert.Null(level.Performance);
        Assert.All(level.GateResults!, g => Assert.Null(g.Performance));
        BootedGame.AssertOnlyKnownErrors(game);
    }

    /// <summary>A temperature readout that answers the given readings one collection after the other.</summary>
    private sealed class FakeTemperature(params string[] readings) : ITemperatureInfo
    {
        private string _current = string.Empty;

        public int Collected { get; private set; }

        public bool Disposed { get; private set; }

        public void Init()
        {
        }

        public string GetResultString() => _current;

        public void CollectTemperatureInfo() => _current = readings[Math.Min(Collected++, readings.Length - 1)];

        public string GetShortResultString() => _current;

        public void Dispose() => Disposed = true;
    }
}

/// <summary>The watchdog on the booted first level, on a real-time clock the test turns.</summary>
[Collection("Runtime")]
public class BotWatchdogGameTests
{
    private float _now;

    private StartupWorld Boot(out EcsSystems systems, out BotWatchdogSystem watchdog, bool enabled = true)
    {
        // The bot plays without the tutorial (its runs switch it off): no tutorial message among the screens.
        StartupWorld game = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 1, developmentTools: true, tutorials: TutorialsAtBoot.Off);
        BotService.AutoPublishReport = false;
        BotData bot = Data.Bot!;
        bot.EnableBot.Value = true;
        bot.EnableWatchdog = enabled;
        bot.Events = [];
        watchdog = new BotWatchdogSystem(() => _now);
        systems = new EcsSystems(battle.World!);
        systems.Add(watchdog);
        systems.Init();
        return game;
    }

    private static void CleanStuckScreenshots()
    {
        string logs = Path.GetFullPath("Logs");
        foreach (string file in Directory.Exists(logs) ? Directory.GetFiles(logs, "stuck_*_level_1.png") : [])
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void TenSecondsOfRealTimeWithoutAnAttackCountAsStuckAndAnAttackResetsTheClock()
    {
        using StartupWorld game = Boot(out EcsSystems systems, out BotWatchdogSystem watchdog);
        BotData bot = Data.Bot!;
        EcsWorld world = systems.GetWorld();
        try
        {
            _now = 10f;
            systems.Run();
            Assert.Empty(bot.Events!);

            _now = 10.5f;
            systems.Run();
            Assert.Equal(["Bot is stuck for 10 seconds.\n Screens:MainScreen", "Bot got stuck on level 1 Level_1, restarting"], bot.Events);
            Assert.Equal(1, bot.LevelRetriesCount);
            Assert.Contains("Bot is stuck for 10 seconds.", Assert.Single(game.Log.Errors), StringComparison.Ordinal);

            // The clock restarts at the report; an attack in any frame restarts it again.
            _now = 19f;
            int attack = world.NewEntity();
            Data.Battle.Pools.AttackPool.Add(attack);
            systems.Run();
            world.DelEntity(attack);
            _now = 29f;
            systems.Run();
            Assert.Equal(1, bot.LevelRetriesCount);
            _now = 29.1f;
            systems.Run();
            Assert.Equal(2, bot.LevelRetriesCount);
            Assert.Equal(4, bot.Events!.Count);
        }
        finally
        {
            systems.Destroy();
            game.Log.Clear();
            CleanStuckScreenshots();
        }
    }

    [Fact]
    public void TheThousandAndFirstExceptionOfTheAttemptReportsItStuck()
    {
        using StartupWorld game = Boot(out EcsSystems systems, out BotWatchdogSystem watchdog);
        BotData bot = Data.Bot!;
        bool destroyed = false;
        try
        {
            for (int i = 0; i < BotData.ExceptionsBeforeFailure; i++)
            {
                EngineLog.Exception(new InvalidOperationException("fault " + i));
            }

            EngineLog.Error("an error line is no exception");
            Assert.Empty(bot.Events!);
            EngineLog.Exception("Timer.OnUpdate", new InvalidOperationException("the last one"));

            Assert.Equal(BotData.ExceptionsBeforeFailure + 1, watchdog.ExceptionsCount);
            Assert.Equal(2, bot.Events!.Count);
            string report = bot.Events[0];
            Assert.StartsWith("Too many exceptions, last one: Timer.OnUpdate: InvalidOperationException: the last one\n at ", report, StringComparison.Ordinal);
            Assert.Equal(1, bot.LevelRetriesCount);

            // Each exception past the limit reports again; the listener goes with the level attempt.
            EngineLog.Exception(new InvalidOperationException("once more"));
            Assert.Equal(2, bot.LevelRetriesCount);
            systems.Destroy();
            destroyed = true;
            EngineLog.Exception(new InvalidOperationException("after"));
            Assert.Equal(BotData.ExceptionsBeforeFailure + 2, watchdog.ExceptionsCount);
        }
        finally
        {
            if (!destroyed)
            {
                systems.Destroy();
            }

            game.Log.Clear();
            CleanStuckScreenshots();
        }
    }

    [Fact]
    public void WithTheWatchdogOffNothingIsWatched()
    {
        using StartupWorld game = Boot(out EcsSystems systems, out BotWatchdogSystem watchdog, enabled: false);
        _now = 1000f;
        systems.Run();
        EngineLog.Exception(new InvalidOperationException("ignored"));
        Assert.False(watchdog.IsWatching);
        Assert.Equal(0, watchdog.ExceptionsCount);
        Assert.Empty(Data.Bot!.Events!);
        systems.Destroy();
        game.Log.Clear();
    }
}
#endif
