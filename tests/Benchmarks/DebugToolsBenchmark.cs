/*
 * Measures two idle costs of the debug tools. Setup builds the static game data, the services and
 * one ECS world, then leaves a system group and the menu config in fields for the benchmarks.
 * IdleFrame runs that group over the unchanged field, while OpenAndCloseTheMainPage uses only the
 * config and builds a new menu on each call.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The debug tools with nothing to do: the cheats system and the debug widget system over a field of 300 objects
/// (gates, buildings, attackers, rewards) with the kill switch off and no request. Budget: 0 B per frame. A second
/// benchmark opens the debug menu on its main page from the shipped templates and closes it again.
/// </summary>
[MemoryDiagnoser]
public class DebugToolsBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsSystems _systems = null!;
    private DebugItemsConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        GameTables.RegisterServices("TimestampService", "BuildingIncomeService", "ChestService", "LevelService");
        _config = _runtime.Runtime.Resources.Load<DebugItemsConfig>("Configs/DebugItemsConfig")!;
        Data.Configs.DebugItems = _config;

        var world = new EcsWorld();
        // The pools are bound to this world before the loop below adds components through them.
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < 300; i++)
        {
            int e = world.NewEntity();
            // Five entities fill each row, so 300 make 60 rows: i = 7 lands on (1, 2).
            pools.PositionPool.Add(e).Position = new Vector2Int(i / 5, i % 5);
            pools.HealthPool.Add(e).CurrentHealth = new LargeNumber(100);
            switch (i % 4)
            {
                case 0:
                    pools.AttackerPool.Add(e);
                    break;
                case 1:
                    pools.BuildingPool.Add(e).LocalLevel = new Observable<int>(1);
                    pools.BuildingProduceSpeedPool.Add(e).TimestampDivider = 1f;
                    break;
                case 2:
                    pools.FieldRewardPool.Add(e);
                    break;
                default:
                    // Gates are sparse: i = 3, 43, ... 283 gives 8 of them. The other 67 entities
                    // of this case carry only a position and health.
                    if (i % 40 == 3)
                    {
                        pools.GatesPool.Add(e);
                    }

                    break;
            }
        }

        _systems = new EcsSystems(world);
        _systems.Add(new DebugUiSystem());
        _systems.Add(new CheatsSystem());
        _systems.Init();
        // One frame runs here so that first-run work stays out of the measured frames.
        _systems.Run();
    }

    [Benchmark]
    public void IdleFrame() => _systems.Run();

    [Benchmark]
    public int OpenAndCloseTheMainPage()
    {
        DDMMain menu = _config.MainTemplate!.Instantiate(null).GetComponent<DDMMain>()!;
        menu.Init(_config, null);
        // Rows are counted while the page is still open, and returning the count keeps the work
        // observable to the benchmark.
        int rows = menu.CurrentPage!.ContentParent.ChildCount;
        menu.CloseMenu();
        return rows;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Static game data is cleared while the runtime still exists, the reverse of the set-up
        // order.
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }
}
