using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the dynamite rows (the marker, the blast, its finish and the bomb creation) with five bombs lying on
/// a 30 × 10 field and a sixth carried over an enemy, the marker shown above it. No bomb is released, so no blast is
/// made. Budget: 10 µs and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class DynamiteFrameBenchmark
{
    private const int Rows = 30;
    private const int Columns = 10;
    private static readonly int[] _rowNumbers = [23, 37, 71, 77];

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private EcsSystems _systems = null!;

    [GlobalSetup]
    public void Setup()
    {
        Halvorn.Game.GameTypes.RegisterAll();
        _runtime = TestRuntime.Create();
        GlobalEventDispatcher events = BenchmarkStatics.Reset();
        // The explosion finds what it hits through the attack service and reports what it destroyed.
        GameTables.RegisterServices("Pool", "FieldService", "AnalyticsService", "AttackService", "LevelMapService");
        Data.Configs.GameConfig = _runtime.Runtime.Resources.Load<GameConfig>(ConfigPath.GameConfig);
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        Data.Battle.ClosedGatesRow = Rows - 1;

        _world = new EcsWorld();
        events.Dispatch(new WorldCreatedEvent(_world));
        Data.Battle.Pools.Init(_world);
        LevelMapService maps = Service.Require<LevelMapService>(nameof(DynamiteFrameBenchmark));
        maps.InitMappings();
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < 6; i++)
        {
            var tile = new Vector2Int(0, i);
            int bomb = _world.NewEntity();
            pools.PositionPool.Add(bomb).Position = tile;
            pools.BombPool.Add(bomb).ExplosionEffect = PoolItemType.DynamiteExplosion;
            pools.DraggablePool.Add(bomb);
            maps.OccupiedMap.CreateNewEntity(bomb, tile);
            if (i == 5)
            {
                pools.DragStartPool.Add(bomb).Position = tile;
                pools.LastAvailableTilePool.Add(bomb).TilePosition = new Vector2Int(6, 4);
            }
        }

        int enemy = _world.NewEntity();
        pools.PositionPool.Add(enemy).Position = new Vector2Int(6, 4);
        pools.EnemyPool.Add(enemy);
        pools.HealthPool.Add(enemy).CurrentHealth = new LargeNumber(100);
        maps.OccupiedMap.CreateNewEntity(enemy, new Vector2Int(6, 4));

        _systems = new EcsSystems(_world);
        foreach (BattleSystemRow row in BattleSystemOrder.Rows)
        {
            if (Array.IndexOf(_rowNumbers, row.Number) >= 0 && row.Create?.Invoke(null!) is { } system)
            {
                _systems.Add(system);
            }
        }

        _systems.Init();
        for (int i = 0; i < 10; i++)
        {
            CarryOverEnemy();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _systems.Destroy();
        _world.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void CarryOverEnemy() => _systems.Run();
}
