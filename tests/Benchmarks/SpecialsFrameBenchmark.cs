/*
 * Times two ECS systems separately over one shared static battle state. Setup places warriors and
 * baffers, recording each tile both in the position pool and in the occupied map, then builds one
 * system group per benchmark on the same world. The baffer benchmark only runs its group. The
 * portal benchmark requests boxes, runs its group, counts the result through a filter and removes
 * the boxes again, so the next invocation finds the creation rows free.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The field specials on a 30 × 10 field: one frame of <see cref="BafferSystem"/> with three baffers (eight cells each)
/// over 40 warriors, boosts already made (budget 10 µs, 0 B); and one portal frame that spawns 20 boxes from the
/// shipped template on the two creation rows, their removal included.
/// </summary>
[MemoryDiagnoser]
public class SpecialsFrameBenchmark
{
    private const int Rows = 30;
    private const int Columns = 10;
    /// <summary>
    /// Row and column offsets of a cell's eight neighbours, with the centre (0, 0) left out. A
    /// baffer at (11, 4) therefore covers rows 10 to 12 and columns 3 to 5.
    /// </summary>
    private static readonly Vector2Int[] _mask = [new(1, -1), new(1, 0), new(1, 1), new(0, -1), new(0, 1), new(-1, -1), new(-1, 0), new(-1, 1)];

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private EcsSystems _baffers = null!;
    private EcsSystems _portal = null!;
    private EcsFilter _boxes = null!;
    private int _portalEntity;
    /// <summary>
    /// Scratch list for RemoveBoxes, kept in a field so its capacity is reused between invocations.
    /// </summary>
    private readonly List<int> _spawned = new();

    [GlobalSetup]
    public void Setup()
    {
        Halvorn.Game.GameTypes.RegisterAll();
        _runtime = TestRuntime.Create();
        GlobalEventDispatcher events = BenchmarkStatics.Reset();
        GameTables.RegisterServices("TimestampService", "FieldService", "LevelMapService", "CreateUnitService", "Pool");
        Data.Configs.GameConfig = _runtime.Runtime.Resources.Load<GameConfig>(ConfigPath.GameConfig);
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        Data.Battle.ClosedGatesRow = Rows - 1;

        _world = new EcsWorld();
        events.Dispatch(new WorldCreatedEvent(_world));
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        LevelMapService maps = Service.Require<LevelMapService>(nameof(SpecialsFrameBenchmark));
        maps.InitMappings();
        Pools pools = Data.Battle.Pools;

        // 40 warriors on rows 10 to 13, three baffers among them on row 11.
        for (int i = 0; i < 40; i++)
        {
            var tile = new Vector2Int(10 + (i / Columns), i % Columns);
            // Index 14 gives tile (11, 4), which a baffer takes below, so that warrior moves to
            // (14, 4). Columns 1 and 7 go the same way, which leaves 37 warriors on rows 10 to 13
            // and three on row 14.
            if (tile.X == 11 && tile.Y is 1 or 4 or 7)
            {
                tile = new Vector2Int(14, tile.Y);
            }

            int warrior = _world.NewEntity();
            pools.PositionPool.Add(warrior).Position = tile;
            pools.ShapeshifterPool.Add(warrior);
            pools.AttackerPool.Add(warrior);
            pools.LevelPool.Add(warrior).Level = 1 + (i % 5);
            maps.OccupiedMap.CreateNewEntity(warrior, tile);
        }

        // Columns three apart make the 3 × 3 areas touch without overlapping. Their 24 neighbour
        // cells all hold a warrior; the other 16 warriors, in column 9 or on rows 13 and 14, lie
        // outside.
        foreach (int column in new[] { 1, 4, 7 })
        {
            var tile = new Vector2Int(11, column);
            int baffer = _world.NewEntity();
            pools.PositionPool.Add(baffer).Position = tile;
            ref BafferComponent record = ref pools.BafferPool.Add(baffer);
            record.BaffMask = _mask;
            record.TimeUntil = TimeSpan.FromDays(365);
            maps.OccupiedMap.CreateNewEntity(baffer, tile);
        }

        _baffers = new EcsSystems(_world);
        _baffers.Add(new BafferSystem());
        _baffers.Init();

        // The tent's front row is 0, so boxes go on rows 1 and 2: exactly 20 tiles.
        pools.TentMaxRowPool.Add(_world.NewEntity()).MaxRow = 0;
        _portalEntity = _world.NewEntity();
        pools.PortalPool.Add(_portalEntity);
        pools.AnimatorPool.Add(_portalEntity);
        _boxes = _world.Filter<PortalRewardBoxComponent>().End();
        _portal = new EcsSystems(_world);
        _portal.Add(new PortalAnimationSystem());
        _portal.Init();

        // Warm-up runs, so that the first-time work of making the boosts is done before anything
        // is measured.
        for (int i = 0; i < 10; i++)
        {
            BafferFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both system groups go before the world they were built on, and the runtime goes last.
        _baffers.Destroy();
        _portal.Destroy();
        _world.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void BafferFrame() => _baffers.Run();

    [Benchmark]
    public int PortalFrameWithTwentyBoxes()
    {
        // Each invocation writes its own request for 20 boxes. The filter is counted after the run
        // and before the removal, so the result is the number really made, not the number asked
        // for.
        Data.Battle.Pools.PortalPool.Get(_portalEntity).BoxToGenerate = 20;
        _portal.Run();
        int made = _boxes.Count;
        RemoveBoxes();
        return made;
    }

    /// <summary>
    /// Takes back what a box holds: its tile lock, its occupied entry, its scene object and its
    /// entity. The creation rows have just 20 tiles, so one left taken would leave too few for the
    /// next invocation.
    /// </summary>
    private void RemoveBoxes()
    {
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.Require<LevelMapService>(nameof(SpecialsFrameBenchmark));
        _spawned.Clear();
        // Deleting an entity changes the filter being walked, so the ids are copied first and the
        // deletion walks the copy.
        foreach (int box in _boxes)
        {
            _spawned.Add(box);
        }

        foreach (int box in _spawned)
        {
            // The tile and the scene object are read from the entity's components, which is why
            // DelEntity comes last.
            Vector2Int tile = pools.PositionPool.Get(box).Position;
            maps.TilesLockMap.TryUnlockPosition(tile);
            maps.OccupiedMap.RemoveEntity(box);

            SceneObject.Destroy(pools.SceneObjectPool.Get(box).SceneObject!);
            _world.DelEntity(box);
        }

        // One engine frame: the destroyed boxes go, and their flights see it and stop.
        _runtime.RunFrames(1);
    }
}
