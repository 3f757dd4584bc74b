using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the attack and damage systems (target checks, start, hits, damage, fall checks, priorities, deaths,
/// enemy specials) with the clock before and the clean-up after, on a field of 20 rows by 5 columns: 50 warriors,
/// each with the three tiles in front of it in reach, attack 50 enemies that never fall; every frame is 1/60 s of
/// game time, so every warrior hits once a second. With <see cref="ProtectedBuildings"/> two protected buildings are
/// guarded by six of those enemies (three each), and the protected-buildings system runs after the attack systems:
/// every hit on a protector plays the building's hit reaction. Budget: 0 B per frame; the protected buildings add at
/// most 5 µs.
/// </summary>
[MemoryDiagnoser]
public class AttackFrameBenchmark
{
    private static readonly Vector2Int[] FrontArea = { new(1, 0), new(1, -1), new(1, 1) };

    private ManualSystemClock _device = null!;
    private TestRuntime _runtime = null!;
    private FieldSetup _setup = null!;
    private EcsSystems _systems = null!;

    private readonly List<Animator> _buildingAnimators = new();

    [Params(false, true)]
    public bool ProtectedBuildings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _device = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        _runtime = TestRuntime.Create(systemClock: _device);
        BenchmarkStatics.Clear();
        WorldComponents.Register();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices([.. GameTables.FieldServices, "TimestampService", "DamageService", "CreateUnitService", "AnalyticsService", "AttackService", "EnemiesService", "AttackAnimationService", "ProtectedBuildingService"]);
        GameTables.MapPanels();
        Data.Configs.WarriorConfig = new WarriorConfig(_runtime.Runtime.Resources.Load<TextAsset>("Configs/" + WarriorConfig.Key)?.Text);

        GameLevel level = new SceneObject("Level").AddComponent<GameLevel>();
        level.Height = 20;
        level.Width = 5;
        FieldSetup.StoreLevelFacts(level.SceneObject);
        _setup = FieldSetup.Run();
        EcsWorld world = _setup.World;
        Data.Battle.Empty.World = world;
        for (int row = 0; row < 20; row += 2)
        {
            for (int column = 0; column < 5; column++)
            {
                Warrior(world, new Vector2Int(row, column));
                Enemy(world, new Vector2Int(row + 1, column));
            }
        }

        if (ProtectedBuildings)
        {
            // Three protectors in a row ahead of the first two rows of warriors for each building.
            ProtectedBuilding(world, new[] { new Vector2Int(1, 0), new Vector2Int(1, 1), new Vector2Int(1, 2) });
            ProtectedBuilding(world, new[] { new Vector2Int(3, 2), new Vector2Int(3, 3), new Vector2Int(3, 4) });
        }

        _systems = new EcsSystems(world);
        _systems.Add(new TimeSystem());
        _systems.Add(new StartAttackSystem());
        _systems.Add(new WarriorAttacksDamageSystem());
        _systems.Add(new SplashDamageSystem());
        _systems.Add(new ExplosionsDamageSystem());
        _systems.Add(new DealDamageSystem());
        _systems.Add(new CancelAttacksOnDestroyedEnemiesSystem());
        _systems.Add(new FinishAttackSystem());
        _systems.Add(new WarriorOrientationSystem());
        _systems.Add(new CleanupPriorityAttacksSystem());
        _systems.Add(new ExplosionSkeletonTryUsingSystem());
        _systems.Add(new ImmediateDeathSystem());
        _systems.Add(new StartDeathAnimationSystem());
        _systems.Add(new FinishDeathAnimationSystem());
        _systems.Add(new ExplosionSkeletonApplySystem());
        _systems.Add(new DestroyedEnemiesSystem());
        if (ProtectedBuildings)
        {
            _systems.Add(new ProtectedBuildingsSystem());
        }

        _systems.Add(new CleanupDestroyedSystem());
        _systems.Add(new ResetTimeSystem());
        _systems.Init();

        // Warm up: the attacks start and every warrior has hit a few times.
        for (int i = 0; i < 300; i++)
        {
            AttackFrame();
        }

        if (world.Filter<AttackComponent>().Exc<DestroyedComponent>().End().Count != 50)
        {
            throw new InvalidOperationException("not every warrior attacks");
        }

        if (ProtectedBuildings && !_buildingAnimators.TrueForAll(a => a.GetBool(ProtectedBuildingsSystem.HitTrigger)))
        {
            throw new InvalidOperationException("a protected building never played its hit reaction");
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
    public void AttackFrame()
    {
        _device.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        _systems.Run();
    }

    private static void Warrior(EcsWorld world, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        int entity = OnTile(world, tile);
        pools.IdPool.Add(entity).Id = "warrior";
        pools.LevelPool.Add(entity).Level = 3;
        pools.ShapeshifterPool.Add(entity).OnGround = true;
        pools.AttackerPool.Add(entity).DamageTimeout = TimeSpan.FromSeconds(1);
        pools.EffectAreaPool.Add(entity).AreaMask = FrontArea;
    }

    private static void Enemy(EcsWorld world, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        int entity = OnTile(world, tile);
        pools.EnemyPool.Add(entity);
        pools.IdPool.Add(entity).Id = "skeleton";
        pools.LevelPool.Add(entity).Level = 1;
        pools.HealthPool.Add(entity) = new HealthComponent { MaxHealth = new LargeNumber(1e300), CurrentHealth = new LargeNumber(1e300) };
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;
    }

    /// <summary>A building off the field with a chain to each of the enemies on <paramref name="protectorTiles"/>.</summary>
    private void ProtectedBuilding(EcsWorld world, Vector2Int[] protectorTiles)
    {
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        var obj = new SceneObject("ProtectedBuilding");
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = "Animations/ProtectedHall";
        var links = new SceneObject[protectorTiles.Length];
        for (int i = 0; i < links.Length; i++)
        {
            links[i] = new SceneObject("Link", null, obj.Transform);
        }

        pools.ProtectedBuildingPool.Add(entity).ProtectorTiles = protectorTiles;
        ref ProtectedBuildingVisualComponent visual = ref pools.ProtectedBuildingVisualPool.Add(entity);
        visual.CentralObject = new SceneObject("Central", null, obj.Transform);
        visual.Animator = animator;
        _buildingAnimators.Add(animator);
        visual.ProtectorPositions = protectorTiles;
        visual.LinkObjects = links;
        visual.AttachedObjects = new SceneObject[protectorTiles.Length];
    }

    private static int OnTile(EcsWorld world, Vector2Int tile)
    {
        int entity = world.NewEntity();
        Data.Battle.Pools.PositionPool.Add(entity).Position = tile;
        Service.Mappings!.OccupiedMap.CreateNewEntity(entity, tile);
        return entity;
    }
}
