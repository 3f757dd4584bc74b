/*
 * Times the automatic player's bookkeeping in one class and its dynamite targeting in another. The
 * first class builds a fixed set of made-up results once in setup, then measures three independent
 * things over it: turning the results into text, adding a value to a stand-alone histogram, and
 * the results system's own sampling. The second boots a real battle and attaches a single system
 * to its world, calling that system's search methods directly instead of running frames. Both rely
 * on setup having run first, and each cleanup disposes the runtime its setup made.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The bot's results: the report text of a run of ten levels (four gates each, every section on), one sample of the
/// frame-rate histogram, and the per-frame sampling of the results system (budget 0 B for both).
/// </summary>
[MemoryDiagnoser]
public class BotResultsBenchmark
{
    private TestRuntime _runtime = null!;
    private IDisposable _store = null!;
    private BotData _bot = null!;
    private HistogramCollector _collector = null!;
    private BotResultsCollectSystem _results = null!;
    /// <summary>
    /// Carried over between HistogramSample calls, so successive samples differ instead of hitting
    /// one bucket repeatedly.
    /// </summary>
    private float _sample;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _store = PlayerPrefs.UseStore(new MemoryKeyValueStore());
        _bot = new BotData { ReportBotConfig = true, StartRealtime = 1f, EndRealtime = 900f, Events = ["Bot got stuck on level 4 Level_4, restarting"] };
        // ToList builds the ten records here; left as a lazy query, they would be rebuilt inside
        // the measured report.
        _bot.LevelResults = Enumerable.Range(1, 10).Select(Level).ToList();
        // Used by HistogramSample alone; the results system is not given this collector.
        _collector = new HistogramCollector(0f, BotStagePerformance.PerformanceMaxFps, BotStagePerformance.HistogramBucketsCount * 20);
        _results = new BotResultsCollectSystem(createTemperatureInfo: () => new NoTemperature());

        // The first sample makes the stage record, the collectors and the readout; the measured ones only add.
        _runtime.RunFrames(2);
        _results.UpdatePerformance();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The preference store is released before the runtime, the reverse of the order in which
        // setup made them.
        _store.Dispose();
        _runtime.Dispose();
    }

    [Benchmark]
    public string ReportOfTenLevels() => BotReportBuilder.GenerateResultTable(_bot, "1.0.0")!;

    [Benchmark]
    public void HistogramSample()
    {
        // The remainder keeps the value from 0 up to but not including 70: 7.3, 14.6 and so on to
        // 65.7, then 73 wraps to about 3.
        _sample = (_sample + 7.3f) % 70f;
        _collector.AddSample(_sample);
    }

    /// <summary>
    /// No frame runs between calls, so this measures the sampling call by itself, with the engine's
    /// frame work left out.
    /// </summary>
    [Benchmark]
    public void PerFrameSampling() => _results.UpdatePerformance();

    /// <summary>
    /// Figures depend only on the level number, so every run reports the same data. Level 3, for
    /// example, gets 6 minutes of game time, 90 seconds of real time, and 30 crystals and 3703.5
    /// hammers at each gate.
    /// </summary>
    private static BotLevelResult Level(int number)
    {
        // One instance is shared by the level and its four gates, so changing it through any of
        // them changes all five. The percentile array takes its length from
        // BotStagePerformance.Percentiles and so follows that table when it grows.
        var perf = new BotStagePerformance
        {
            FpsAverage = 55.5f,
            FpsPercentiles = Enumerable.Range(0, BotStagePerformance.Percentiles.Length).Select(i => 30f + i).ToArray(),
            FpsHistogram = [0f, 0.05f, 0.05f, 0.1f, 0.3f, 0.5f],
            StartTemperature = "40.0",
            EndTemperature = "42.5",
        };
        return new BotLevelResult
        {
            LevelNumber = number,
            LevelName = "Level_" + number,
            GameTime = TimeSpan.FromMinutes(number * 2),
            RealTime = TimeSpan.FromSeconds(number * 30),
            GateResults = Enumerable.Range(0, 4).Select(i => new BotGateResult
            {
                Index = i,
                Id = "Frontier_" + (i + 1),
                GameTime = TimeSpan.FromSeconds(40 + i),
                RealTime = TimeSpan.FromSeconds(8 + i),
                MaxWarriorLevel = 4 + i,
                CrystalsCount = 10 * number,
                HammersCount = new LargeNumber(1234.5 * number),
                HammersSpentCount = 50 * i,
                Performance = perf,
            }).ToList(),
            CardsInfos = Enumerable.Range(0, 12).Select(i => new BotCardsInfo { CardInfo = new CardInfo { Id = "card_" + i }, Level = 1 + (i % 4) }).ToList(),
            BuildingInfos = [new BotBuildingInfo { Id = "house", IsAutomation = true }, new BotBuildingInfo { Id = "farm" }, new BotBuildingInfo { Id = "mill" }],
            HeroResults =
            [
                new BotHeroInfo { Id = "knight", Level = 3, Abilities = [new BotAbilityInfo { Id = "knight_passive", Level = 2 }, new BotAbilityInfo { Id = "knight_active", Level = 2, UseCount = 5 }] },
                new BotHeroInfo { Id = "mage", Level = 1, Abilities = [new BotAbilityInfo { Id = "mage_passive", Level = 1 }, new BotAbilityInfo { Id = "mage_active", Level = 1, UseCount = 2 }] },
            ],
            Performance = perf,
        };
    }

    /// <summary>A readout without sensors: the benchmark measures the sampling, not the file reads.</summary>
    private sealed class NoTemperature : ITemperatureInfo
    {
        public void Init()
        {
        }

        public string GetResultString() => string.Empty;

        public void CollectTemperatureInfo()
        {
        }

        public string GetShortResultString() => string.Empty;

        public void Dispose()
        {
        }
    }
}

/// <summary>The dynamite's target search on the running battle of level 10, the largest shipped level, towers' reach included.</summary>
[MemoryDiagnoser]
public class BotDynamiteBenchmark
{
    private TestRuntime _runtime = null!;
    private BotDynamiteMoveSystem _dynamite = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = LevelTenBattle.Boot();
        Data.Bot = new BotData();
        _dynamite = new BotDynamiteMoveSystem();
        // Only Init is called on this group, never Run; the benchmark drives the system by hand.
        var systems = new Halvorn.Engine.Ecs.EcsSystems(Data.Battle.Empty.World!);
        systems.Add(_dynamite);
        systems.Init();
        // Without a target the benchmark would time an empty search, so setup stops here instead.
        if (_dynamite.GetAttackTargetPositions().Count == 0)
        {
            throw new InvalidOperationException("level 10 offers the dynamite no target");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int TargetSearch()
    {
        // Refreshing the tower tiles is part of the measured work. Returning the count hands the
        // result to BenchmarkDotNet, which keeps the search from being optimized away.
        _dynamite.UpdatePossibleTowerAttackTiles();
        return _dynamite.GetAttackTargetPositions().Count;
    }
}
