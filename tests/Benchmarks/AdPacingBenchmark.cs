/*
 * Measures one battle frame of four ad and wheel systems followed by the fortune wheel's refill.
 * Setup builds the static game data, the services and a small ECS world once, and Frame is both
 * the measured body and the step Setup uses to bring that world into its steady state. The clock
 * lives in the static Data and moves on with every call, so successive frames continue one another
 * instead of repeating the same instant.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The ad economy's battle frame: the ad-income restore (98), the wheel's pending prize (103), the interstitial
/// blocks (138) and the delayed interstitials (139) with ten requests waiting under a soft block, plus the wheel's
/// per-frame refill. Nothing here may allocate per frame.
/// </summary>
[MemoryDiagnoser]
public class AdPacingBenchmark
{
    /// <summary>
    /// Feeds both the configured delays and the waiting requests, so each request has a delay entry
    /// and the length of this list sets how many wait.
    /// </summary>
    private static readonly string[] Placements =
    [
        "ad_interstitial_field_object", "ad_interstitial_buy_unit", "ad_interstitial_field_chest", "ad_interstitial_building_chest",
        "ad_interstitial_frontier_chest", "ad_interstitial_level_chest", "ad_interstitial_bank_chest", "placement_8", "placement_9", "placement_10",
    ];

    private TestRuntime _test = null!;
    private EcsWorld _world = null!;
    private EcsSystems _systems = null!;
    private FortuneWheelService _wheel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Data.Create();
        GlobalService.Create();
        Service.Create();
        // The delay text becomes "ad_interstitial_field_object:100000,
        // ad_interstitial_buy_unit:100000, ...", one pair per placement.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig
        {
            InterstitialShowDelay = string.Join(", ", Placements.Select(p => p + ":100000")),
            InterstitialChunkStartDelay = 1000000,
        };
        Data.Configs.FortuneWheelConfig = new FortuneWheelConfig(File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Configs", "fortune_wheel_config.json")));
        BenchmarkStatics.RegisterShippedUi(_test.Runtime.Resources);
        GameTables.RegisterServices("TimestampService", "GlobalEventDispatcher", "CreateUnitService", "BuildingIncomeService", "FortuneWheelService", "AnalyticsService", "VelbrinService");
        _wheel = Service.Get<FortuneWheelService>();

        TimeData time = Data.Battle.Time;
        // A fixed start makes runs comparable, and equal last and current stamps mean no time has
        // passed before the first frame.
        time.LastGameTimestamp = time.CurrGameTimestamp = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        time.LastSimulationTimestamp = time.CurrSimulationTimestamp = time.CurrGameTimestamp;

        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        int staticEntity = _world.NewEntity();
        _world.GetPool<StaticComponent>().Add(staticEntity);
        Data.Battle.Empty.StaticEntity = staticEntity;
        // Marks a level start for the first Frame call only; it is deleted before the requests are
        // added.
        _world.GetPool<NewLevelStartedComponent>().Add(_world.NewEntity());
        _systems = new EcsSystems(_world);
        _systems.Add(new AdsIncomeRestoreSystem());
        _systems.Add(new FortuneWheelOfflineSystem());
        _systems.Add(new InterstitialBlockSystem());
        _systems.Add(new DelayedInterstitialSystem());
        _systems.Init();

        // The level start's soft block stands; then the marker is gone, as at the end of the first frame.
        Frame();
        foreach (int marker in _world.Filter<NewLevelStartedComponent>().End())
        {
            _world.DelEntity(marker);
        }

        EcsPool<DelayedInterstitialComponent> requests = _world.GetPool<DelayedInterstitialComponent>();
        foreach (string placement in Placements)
        {
            ref DelayedInterstitialComponent request = ref requests.Add(_world.NewEntity());
            request.Placement = placement;
        }

        // Runs once with the requests present, so their first handling falls in the set-up and not
        // in the measurement.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The systems go before the world they were built on.
        _systems.Destroy();
        _world.Destroy();
        _test.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        TimeData time = Data.Battle.Time;
        // The last stamps must take the current ones before those advance, or the frame would show
        // no elapsed time.
        time.LastGameTimestamp = time.CurrGameTimestamp;
        time.LastSimulationTimestamp = time.CurrSimulationTimestamp;
        // Integer division gives 10,000,000 / 60 = 166,666 ticks, about 16.67 ms, for both clocks.
        time.CurrGameTimestamp = time.CurrGameTimestamp.AddTicks(TimeSpan.TicksPerSecond / 60);
        time.CurrSimulationTimestamp = time.CurrSimulationTimestamp.AddTicks(TimeSpan.TicksPerSecond / 60);
        _systems.Run();
        _wheel.Refill();
    }
}
