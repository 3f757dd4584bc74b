using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One full battle frame of the battle controller (every system of the fixed order that is in the game, in order) on
/// a level of 1,000 entities: 400 level objects with tile, id, level, health and persistent id, their 400
/// occupied-tile records, 100 running delayed destructions and 100 running countdowns.
/// <see cref="BattleFrameWithMarkers"/> also puts a one-frame marker on 100 of the level objects and creates 10
/// event entities before each frame, which the frame's clean-up removes again.
/// Budget: ≤ 0.5 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int LevelObjects = 400;
    private const int Delays = 100;
    private const int Countdowns = 100;

    private readonly int[] _marked = new int[100];
    private TestRuntime _runtime = null!;
    private DefaultBattleController _battle = null!;
    private EcsPool<JustSpawnedComponent> _spawned = null!;
    private EcsPool<Client.Scripts.Korvath.Components.Events.ExplodeEventComponent> _explode = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        Halvorn.Game.GameTypes.RegisterAll();
        GlobalService.Create();
        Service.Create();
        // Every system of the battle resolves its services as it starts: the level's whole table, as a level
        // registers it before its battle starts.
        Data.Configs.Ui = _runtime.Runtime.Resources.Load<UiTemplates>(ConfigPath.Ui);
        LevelTemplatesConfig templates = _runtime.Runtime.Resources.Load<LevelTemplatesConfig>(ConfigPath.LevelTemplatesConfig)!;
        templates.Init();
        Data.Configs.LevelTemplatesConfig = templates;
        GameTables.RegisterServices(LevelServiceOrder.Rows.Select(r => r.Name));
        GameTables.MapPanels();

        // The frame without the battle save, which has its own benchmark (BattleSaveWorldBenchmark).
        Data.Debug.DisableSave = true;
        _battle = new DefaultBattleController();
        EcsWorld world = _battle.World!;
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < LevelObjects; i++)
        {
            int entity = world.NewEntity();
            var tile = new Vector2Int(i / 10, i % 10);
            pools.PositionPool.Add(entity).Position = tile;
            pools.IdPool.Add(entity).Id = "building";
            pools.LevelPool.Add(entity).Level = 1 + (i % 7);
            pools.HealthPool.Add(entity) = new HealthComponent { MaxHealth = new LargeNumber(100), CurrentHealth = new LargeNumber(100) };
            pools.PersistentIdPool.Add(entity).Id = "building_" + tile.X + "_" + tile.Y;
            int record = world.NewEntity();
            pools.OccupiedTilePool.Add(record) = new OccupiedTileComponent { Position = tile, Entity = entity };
            if (i % 4 == 0)
            {
                _marked[i / 4] = entity;
            }
        }

        _spawned = world.GetPool<JustSpawnedComponent>();
        _explode = world.GetPool<Client.Scripts.Korvath.Components.Events.ExplodeEventComponent>();

        for (int i = 0; i < Delays; i++)
        {
            pools.DelayedDestroyPool.Add(world.NewEntity()).TimeLeft = TimeSpan.FromDays(30);
        }

        for (int i = 0; i < Countdowns; i++)
        {
            pools.CountdownTimerPool.Add(world.NewEntity()).CurrentValue = TimeSpan.FromDays(30);
        }

        if (world.GetAllocatedEntitiesCount() < 1000)
        {
            throw new InvalidOperationException("the level holds " + world.GetAllocatedEntitiesCount() + " entities");
        }

        _battle.Start();

        // Warm up: the first frames settle the clock and size every list.
        for (int i = 0; i < 10; i++)
        {
            _battle.OnUpdate();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void BattleFrame() => _battle.OnUpdate();

    [Benchmark]
    public void BattleFrameWithMarkers()
    {
        for (int i = 0; i < _marked.Length; i++)
        {
            _spawned.Add(_marked[i]);
        }

        EcsWorld world = _battle.World!;
        for (int i = 0; i < 10; i++)
        {
            _explode.Add(world.NewEntity());
        }

        _battle.OnUpdate();
    }
}
