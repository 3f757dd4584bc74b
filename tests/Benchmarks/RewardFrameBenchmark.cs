using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the reward systems (enemy drops, building chests, claims and collection) on a field of 20 rows by 5
/// columns holding 50 unclaimed gold rewards, 25 warriors beside them, 20 buildings and one ended touch on a tile
/// without a reward: the steady state while loot waits on the field. Budget: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class RewardFrameBenchmark
{
    private TestRuntime _runtime = null!;
    private FieldSetup _setup = null!;
    private EcsSystems _systems = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        WorldComponents.Register();
        FieldRewardTypes.Register();
        GlobalService.Create();
        Service.Create();
        // The field's rows (the portal among them reports to analytics) and the reward service, in the game's order.
        GameTables.RegisterServices([.. GameTables.FieldServices, "TouchService", "InputService", "AnalyticsService", "FieldRewardService"]);
        GameTables.MapPanels();
        FieldRewardService rewards = Service.Require<FieldRewardService>(nameof(RewardFrameBenchmark));
        Data.Configs.GameConfig = _runtime.Runtime.Resources.Load<GameConfig>(ConfigPath.GameConfig);

        GameLevel level = new SceneObject("Level").AddComponent<GameLevel>();
        level.Height = 20;
        level.Width = 5;
        FieldSetup.StoreLevelFacts(level.SceneObject);
        _setup = FieldSetup.Run();
        EcsWorld world = _setup.World;
        Data.Battle.Empty.World = world;
        Pools pools = Data.Battle.Pools;
        for (int row = 0; row < 10; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                if (rewards.CreateSoftReward(new Vector2Int(row, column), new LargeNumber(10)) < 0)
                {
                    throw new InvalidOperationException("the gold template is missing");
                }
            }
        }

        for (int i = 0; i < 25; i++)
        {
            int warrior = world.NewEntity();
            pools.PositionPool.Add(warrior).Position = new Vector2Int(10 + i / 5, i % 5);
            pools.DraggablePool.Add(warrior);
        }

        for (int i = 0; i < 20; i++)
        {
            int building = world.NewEntity();
            pools.PositionPool.Add(building).Position = new Vector2Int(15 + i / 5, i % 5);
            pools.BuildingPool.Add(building);
            pools.ChestPool.Add(building).ChestType = "wooden";
        }

        int touch = world.NewEntity();
        ref TileTouchComponent record = ref pools.TileTouchPool.Add(touch);
        record.TilePosition = new Vector2Int(12, 2);
        record.TouchStarted = false;

        _systems = new EcsSystems(world);
        _systems.Add(new EnemyRewardsSystem());
        _systems.Add(new BuildingRewardsSystem());
        _systems.Add(new CollectRewardsSystem());
        _systems.Init();
        for (int i = 0; i < 60; i++)
        {
            RewardFrame();
        }

        if (world.Filter<FieldRewardComponent>().End().Count != 50)
        {
            throw new InvalidOperationException("a reward was collected");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _systems.Destroy();
        _setup.Dispose();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void RewardFrame() => _systems.Run();
}
