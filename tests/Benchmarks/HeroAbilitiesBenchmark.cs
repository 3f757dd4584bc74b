/*
 * Builds one battle world and measures three separate pieces of hero work on it. Setup registers
 * services, creates the world, its pools and its tile maps, then fills the field so that enemies,
 * warriors and buildings stand on separate rows. Systems picks battle systems by number into two
 * groups, which the drag and passives benchmarks run whole, while the lightning search is called
 * directly on its own system. The order in Setup matters: entities are added through the pools and
 * maps, and the systems are initialised over a field that is already filled.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The heroes' per-frame and per-strike work on a 14 × 10 field.
/// <see cref="LightningSearch"/>: one strike's chain search and draw at the longest shipped chain (5 targets) over a
/// dense 10 × 10 cluster of enemies, each with its four neighbours (budget 1 ms).
/// <see cref="DragFrameWithMergePartners"/>: one frame of the drag markers and the highlight display while a warrior
/// is carried over 20 possible merge partners (budget 20 µs, no pooled object taken per frame).
/// <see cref="PassivesFrame"/>: the knight's and the merchant's passive systems with 40 warriors and 10 buildings
/// (budget 20 µs, 0 B).
/// </summary>
[MemoryDiagnoser]
public class HeroAbilitiesBenchmark
{
    /// <summary>
    /// Tiles are written as Vector2Int(row, column) throughout, so X runs from 0 to 13 and Y from 0
    /// to 9.
    /// </summary>
    private const int Rows = 14;
    private const int Columns = 10;
    /// <summary>
    /// Matched against BattleSystemRow.Number in Systems. The order inside the array has no effect,
    /// and a number that matches no row is dropped without an error.
    /// </summary>
    private static readonly int[] _dragRows = [24, 25, 26, 28, 148];
    private static readonly int[] _passiveRows = [91, 92];

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private EcsSystems _dragSystems = null!;
    private EcsSystems _passiveSystems = null!;
    private EcsPool<DragTouchComponent> _dragTouches = null!;
    private ExplodeChainLightningSystem _lightning = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        Halvorn.Game.GameTypes.RegisterAll();
        GlobalEventDispatcher events = BenchmarkStatics.Reset();
        GameTables.RegisterServices("FieldService", "LevelMapService", "MergeService", "TimestampService", "Pool");
        Data.Configs.GameConfig = _runtime.Runtime.Resources.Load<GameConfig>(ConfigPath.GameConfig);
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        Data.Battle.ClosedGatesRow = Rows - 1;

        _world = new EcsWorld();
        // Dispatched after the services are registered, so that any of them listening for the new
        // world is already there to hear it.
        events.Dispatch(new WorldCreatedEvent(_world));
        Data.Battle.Pools.Init(_world);
        LevelMapService maps = Service.Require<LevelMapService>(nameof(HeroAbilitiesBenchmark));
        // The maps must exist before the loop below adds a unit place for each of the 140 tiles
        // and before the builders mark tiles as occupied.
        maps.InitMappings();
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                maps.UnitPlaceMap.AddGroundUnitPlace(new Vector2Int(row, column));
            }
        }

        Pools pools = Data.Battle.Pools;
        BuildCluster(pools, maps);
        BuildWarriors(pools, maps);
        BuildSources(pools);

        _dragSystems = Systems(_dragRows);
        _passiveSystems = Systems(_passiveRows);
        // The fixed seed gives the search the same sequence of random numbers in each run, which
        // keeps results comparable.
        _lightning = new ExplodeChainLightningSystem(new SeededRandom(7));
        // Initialised with the drag group but not added to it, so running the drag systems does
        // not run this instance.
        _lightning.Init(_dragSystems);
        _dragTouches = _world.GetPool<DragTouchComponent>();
        // Runs both frame benchmarks before measuring, so that first-time work and buffer growth
        // fall into the setup.
        for (int i = 0; i < 20; i++)
        {
            DragFrameWithMergePartners();
            PassivesFrame();
        }

        // Guards the measurement: a shorter chain would mean less searching and a time that looks
        // better than it is.
        if (LightningSearch() != 5)
        {
            throw new InvalidOperationException("the strike did not find a chain of five");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both system groups were built on the world, so they are destroyed before it, and the
        // runtime goes last.
        _dragSystems.Destroy();
        _passiveSystems.Destroy();
        _world.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    /// <summary>
    /// Tile (9, 4) lies inside the cluster: (8, 4), (10, 4), (9, 3) and (9, 5) all hold enemies, so
    /// the chain can grow in four directions from the start.
    /// </summary>
    [Benchmark]
    public int LightningSearch() => _lightning.ChooseChain(new Vector2Int(9, 4), 5).Length;

    [Benchmark]
    public void DragFrameWithMergePartners()
    {
        // Each call puts the touch on a new entity, so creating the entity and adding the
        // component are part of the measured time. The ref writes straight into the pool's
        // component. Tile (0, 0) is where the carried warrior started.
        ref DragTouchComponent touch = ref _dragTouches.Add(_world.NewEntity());
        touch.TilePosition = new Vector2Int(0, 0);
        touch.ScreenPosition = new Vector3(540f, 960f, 0f);
        _dragSystems.Run();
    }

    [Benchmark]
    public void PassivesFrame() => _passiveSystems.Run();

    /// <summary>
    /// Walks BattleSystemOrder.Rows rather than the given numbers, so the chosen systems keep their
    /// battle order. A row without a factory, or whose factory returns null, is skipped. The
    /// factories are invoked with null, so a row chosen here needs one that works without its
    /// argument.
    /// </summary>
    private EcsSystems Systems(int[] rows)
    {
        var systems = new EcsSystems(_world);
        foreach (BattleSystemRow row in BattleSystemOrder.Rows)
        {
            if (Array.IndexOf(rows, row.Number) >= 0 && row.Create?.Invoke(null!) is { } system)
            {
                systems.Add(system);
            }
        }

        systems.Init();
        return systems;
    }

    // Rows 8 to 13 of columns 0 to 9 hold enemies, each next to its four neighbours.
    private void BuildCluster(Pools pools, LevelMapService maps)
    {
        for (int row = 8; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                var tile = new Vector2Int(row, column);
                int enemy = _world.NewEntity();
                pools.PositionPool.Add(enemy).Position = tile;
                pools.EnemyPool.Add(enemy);
                ref HealthComponent health = ref pools.HealthPool.Add(enemy);
                health.MaxHealth = new Client.Scripts.Korvath.LargeNumber(100d);
                health.CurrentHealth = health.MaxHealth;
                maps.OccupiedMap.CreateNewEntity(enemy, tile);
                var neighbours = new List<Vector2Int>();
                foreach (Vector2Int offset in new Vector2Int[] { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) })
                {
                    Vector2Int n = tile + offset;
                    // Checked against the field, not the cluster: the enemy at (8, 0) lists (8,
                    // 1), (9, 0) and (7, 0), though no enemy stands on row 7. Enemies at the
                    // field's edge get three neighbours, and (13, 0) and (13, 9) get two.
                    if (n.X >= 0 && n.X < Rows && n.Y >= 0 && n.Y < Columns)
                    {
                        neighbours.Add(n);
                    }
                }

                ref NeighboursComponent record = ref pools.NeighboursPool.Add(enemy);
                record.Neighbours = neighbours.ToArray();
                record.NeighboursCount = neighbours.Count;
            }
        }
    }

    // 40 level-2 warriors on rows 0 to 3, one of them carried; 20 of them its merge partners.
    private void BuildWarriors(Pools pools, LevelMapService maps)
    {
        for (int i = 0; i < 40; i++)
        {
            // Fills the rows from left to right: warrior 23 stands at (2, 3).
            var tile = new Vector2Int(i / Columns, i % Columns);
            int warrior = _world.NewEntity();
            pools.PositionPool.Add(warrior).Position = tile;
            pools.ShapeshifterPool.Add(warrior);
            pools.AttackerPool.Add(warrior);
            pools.MergeablePool.Add(warrior);
            pools.IdPool.Add(warrior).Id = "warrior";
            // Warriors 0 to 20 get level 2 and the other 19 level 3. Warrior 0 is the carried one,
            // which leaves 20 others with its id and level.
            pools.LevelPool.Add(warrior).Level = i <= 20 ? 2 : 3;
            maps.OccupiedMap.CreateNewEntity(warrior, tile);
            if (i == 0)
            {
                pools.DragStartPool.Add(warrior).Position = tile;
                pools.LastAvailableTilePool.Add(warrior).TilePosition = tile;
            }
        }

        for (int i = 0; i < 10; i++)
        {
            int building = _world.NewEntity();
            // Five buildings to a row, two columns apart: building 7 stands at (5, 4) and with its
            // offsets covers (5, 4) and (5, 5). The ten together fill rows 4 and 5 without
            // overlapping.
            pools.PositionPool.Add(building).Position = new Vector2Int(4 + (i / 5), i % 5 * 2);
            pools.BuildingPool.Add(building).Owned = true;
            pools.CanProducePool.Add(building);
            pools.AdditionalTilesOffsetsPool.Add(building).Values = [new(0, 0), new(0, 1)];
        }
    }

    private void BuildSources(Pools pools)
    {
        int knight = _world.NewEntity();
        pools.HeroPool.Add(knight);
        pools.PositionPool.Add(knight).Position = new Vector2Int(2, 5);
        pools.IncreaseDamagePassiveAbilityPool.Add(knight).IncreaseDamagePercent = 10f;
        // The eight offsets around (2, 5) cover rows 1 to 3 and columns 4 to 6, which all hold
        // warriors.
        pools.EffectAreaPool.Add(knight).AreaMask = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, -1), new(1, -1), new(-1, 1)];
        int merchant = _world.NewEntity();
        pools.HeroPool.Add(merchant);
        pools.PositionPool.Add(merchant).Position = new Vector2Int(6, 5);
        pools.IncreaseBuildingIncomePassiveAbilityPool.Add(merchant).IncreaseIncomePercent = 10f;
        // From (6, 5) these offsets reach rows 4 and 5, columns 4 to 6, and so touch four
        // buildings: those at (4, 4), (4, 6), (5, 4) and (5, 6).
        pools.EffectAreaPool.Add(merchant).AreaMask = [new(-1, 0), new(-2, 0), new(-1, 1), new(-2, 1), new(-1, -1), new(-2, -1)];
        int passive = _world.NewEntity();
        pools.HeroPassiveAbilityPool.Add(passive);
        pools.IdPool.Add(passive).Id = HeroAbilitiesConfig.HeroAbilityIds.KnightPassive;
        pools.HeroAbilityAnalyticsPool.Add(passive).ActivationTimestamp = DateTime.MaxValue;
    }
}
