/*
 * Measures three separate pieces of analytics work on one shared set-up: sending an event,
 * building the inventory record and recomputing the spend cohort. Setup installs a desktop SDK
 * whose sink writes JSON lines, fills the static Data with a battle and a purchase history, and
 * registers the services that read them. The event benchmark passes from AnalyticsService through
 * the SDK into FlushingSink, which forwards to the file sink and flushes it at intervals. Velbrin
 * and Service hold static registrations, so Cleanup resets both.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The analytics' own work: one tag event with the context record and a payload, through the desktop SDK into the
/// JSON-lines sink (flushed to the file every 256 events); the inventory record of a large battle (40 buildings, 60
/// warriors, every shipped card); and a spend-cohort recomputation over a year of purchases (three a day).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmark
{
    private TestRuntime _test = null!;
    private DesktopVelbrinSdk _sdk = null!;
    private AnalyticsService _analytics = null!;
    private PurchasesCohortService _cohort = null!;
    private EcsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Data.Create();
        GlobalService.Create();
        Service.Create();
        _sdk = new DesktopVelbrinSdk(_test.Runtime, DeploymentSettings.Defaults, new FlushingSink(new JsonLinesAnalyticsSink(_test.DataDir, () => 0, () => DateTime.UtcNow)));
        Velbrin.Use(_sdk);
        Data.Configs.CardsConfig = new CardsConfig(File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Configs", "cards_config.json")));
        Data.Meta.Cards.Setup();
        Data.Battle.FloorsByChunk.AddRange(new[] { 1, 2, 2, 3 });
        Data.Battle.PerkContainer.AddPerk("perk_gold");

        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        // Even indexes are owned, which gives 20 of the 40, and the levels cycle through 1 to 4,
        // ten buildings at each.
        for (int i = 0; i < 40; i++)
        {
            int building = _world.NewEntity();
            Data.Battle.Pools.BuildingPool.Add(building) = new BuildingComponent { Owned = i % 2 == 0, LocalLevel = new Observable<int>(1 + (i % 4)) };
            Data.Battle.Pools.IdPool.Add(building).Id = "building_" + i;
        }

        // Levels cycle through 1 to 9; as 60 = 6 * 9 + 6, levels 1 to 6 occur seven times and 7 to
        // 9 six times.
        for (int i = 0; i < 60; i++)
        {
            int warrior = _world.NewEntity();
            Data.Battle.Pools.ShapeshifterPool.Add(warrior);
            Data.Battle.Pools.LevelPool.Add(warrior).Level = 1 + (i % 9);
        }

        GameTables.RegisterServices("AnalyticsService");
        _analytics = Service.Get<AnalyticsService>();
        // The world is handed over once its entities and the card data exist, so the inventory
        // record has a full battle to describe.
        _analytics.InitWithWorld(_world);

        // Neighbouring groups share their bounds, 0.01 and 20, so the ranges leave no gap between
        // 0 and 1000.
        Data.Configs.CohortSettings = new CohortSettingsConfig("""{ "Enabled": 1, "PaymentDays": 30, "Groups": [ { "Index": 0, "Min": 0, "Max": 0.01 }, { "Index": 1, "Min": 0.01, "Max": 20 }, { "Index": 2, "Min": 20, "Max": 1000 } ] }""");
        long now = new DateTimeOffset(DateTime.UtcNow).ToUnixTimeSeconds();
        var year = new List<PurchasesHistoryService.PurchaseHistoryItem>();
        for (int i = 0; i < 365 * 3; i++)
        {
            // 28,800 seconds are eight hours, hence three purchases a day, newest first: i = 0
            // lies one second back and i = 1094 about 364.7 days. The amounts cycle from 1 to 17.
            year.Add(new PurchasesHistoryService.PurchaseHistoryItem((int)(now - (i * 28800L) - 1), 1f + (i % 17)));
        }

        Data.Meta.Purchases.History.Value = PurchasesHistoryService.Encode(year);
        Service.Register(new PurchasesHistoryService(_ => 1f));
        _cohort = new PurchasesCohortService();
        Service.Register(_cohort);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Detaches the SDK from the static Velbrin before disposing it, so nothing reaches a
        // disposed SDK through there.
        Velbrin.Reset();
        _sdk.Dispose();
        Service.Reset();
        _test.Dispose();
    }

    /// <summary>"gold_outcome": the context record and a five-key payload, as JSON, into the sink.</summary>
    [Benchmark]
    public void TagEventWithContext() => _analytics.SendOutcomeGold(1250.5, 40, "building", "house", "0.5,0.25");

    /// <summary>The inventory record of the battle, written as JSON.</summary>
    [Benchmark]
    public int InventoryRecord() => _analytics.GetInventarioData().ToString().Length;

    /// <summary>The window, the median and the group of 1,095 purchases.</summary>
    [Benchmark]
    public int CohortOverAYear()
    {
        _cohort.UpdateCohort(isInit: true);
        // Returning the result keeps the work from being optimised away as unused.
        return _cohort.Cohort;
    }

    /// <summary>
    /// Wraps the real sink so that the measured event carries its share of the file writing, while
    /// buffered events cannot pile up over a long run.
    /// </summary>
    private sealed class FlushingSink : IAnalyticsSink
    {
        private readonly IAnalyticsSink _inner;
        private int _count;

        public FlushingSink(IAnalyticsSink inner)
        {
            _inner = inner;
        }

        public void Track(string call, object?[] args)
        {
            _inner.Track(call, args);
            // Counts before testing, so the flush comes with calls 256, 512 and so on, not with
            // the first. The count runs on across iterations, and a direct Flush does not restart
            // it.
            if (++_count % 256 == 0)
            {
                _inner.Flush();
            }
        }

        public void Flush() => _inner.Flush();
    }
}
