using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of a carried warrior on a 30 × 10 field: the drag and the five drop rules, the merge's effects and the
/// input clean-up, with the finger over a tile far behind rows that are no unit places, so that the warriors' search
/// walks two thirds of the field before it reaches the first tile it may take (the carried warrior's own; every other unit place holds a warrior).
/// <see cref="CarryOverUnitPlace"/> is the common case: the finger over a free unit place (the quick test).
/// Budget: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class DragPlaceBenchmark
{
    private const int Rows = 30;
    private const int Columns = 10;
    private static readonly int[] _rowNumbers = [9, 18, 19, 20, 21, 22, 34, 148];

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private EcsSystems _systems = null!;
    private EcsPool<DragTouchComponent> _dragTouches = null!;
    private int _warrior;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        GlobalEventDispatcher events = BenchmarkStatics.Reset();
        GameTables.RegisterServices("FieldService", "LevelMapService", "MergeService", "ProcedureAnimationService");
        Data.Configs.GameConfig = _runtime.Runtime.Resources.Load<GameConfig>(ConfigPath.GameConfig);
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        Data.Battle.ClosedGatesRow = Rows - 1;

        _world = new EcsWorld();
        events.Dispatch(new WorldCreatedEvent(_world));
        Data.Battle.Pools.Init(_world);
        LevelMapService maps = Service.Require<LevelMapService>(nameof(DragPlaceBenchmark));
        maps.InitMappings();
        Pools pools = Data.Battle.Pools;
        for (int row = 0; row < 10; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var tile = new Vector2Int(row, column);
                maps.UnitPlaceMap.AddGroundUnitPlace(tile);
                if (row == 0 && column == 0)
                {
                    continue;
                }

                int entity = _world.NewEntity();
                pools.PositionPool.Add(entity).Position = tile;
                pools.ShapeshifterPool.Add(entity);
                maps.OccupiedMap.CreateNewEntity(entity, tile);
                if (row == 9 && column == 9)
                {
                    _warrior = entity;
                    pools.DraggablePool.Add(entity);
                    pools.DragStartPool.Add(entity).Position = tile;
                    pools.LastAvailableTilePool.Add(entity).TilePosition = tile;
                }
            }
        }

        _systems = new EcsSystems(_world);
        foreach (BattleSystemRow row in BattleSystemOrder.Rows)
        {
            if (Array.IndexOf(_rowNumbers, row.Number) >= 0 && row.Create?.Invoke(null!) is { } system)
            {
                _systems.Add(system);
            }
        }

        _systems.Init();
        _dragTouches = _world.GetPool<DragTouchComponent>();
        for (int i = 0; i < 10; i++)
        {
            CarryFar();
            CarryOverUnitPlace();
        }

        if (pools.LastAvailableTilePool.Get(_warrior).TilePosition != new Vector2Int(5, 5))
        {
            throw new InvalidOperationException("the quick test did not take the free unit place");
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
    public void CarryFar()
    {
        Touch(new Vector2Int(Rows - 1, Columns - 1));
        _systems.Run();
    }

    [Benchmark]
    public void CarryOverUnitPlace()
    {
        Touch(new Vector2Int(5, 5));
        _systems.Run();
    }

    private void Touch(Vector2Int tile)
    {
        ref DragTouchComponent touch = ref _dragTouches.Add(_world.NewEntity());
        touch.TilePosition = tile;
        touch.WorldPosBaseLevel = new Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f);
        touch.ScreenPosition = new Vector3(540f, 960f, 0f);
    }
}
