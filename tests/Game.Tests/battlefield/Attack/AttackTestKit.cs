using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// A battle world over a level (hand-built or shipped) with the field's services, the shipped tables, a device clock
/// the test moves, the attack, damage, enemy, gate and attack animation services, and the attack and damage systems
/// in their frame order between the clock and the frame clean-up. Warriors, enemies, buildings and gates are added as entities
/// with the components their level objects give them, entered in the occupied map.
/// </summary>
internal sealed class AttackTestKit : IDisposable
{
    public static readonly DateTime BattleStart = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public static readonly TimeSpan FrameStep = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>The warrior's ground attack area: the three tiles in front of it (row + 1).</summary>
    public static readonly Vector2Int[] FrontArea = { new(1, 0), new(1, -1), new(1, 1) };

    /// <param name="services">Further rows of the level's service order a kit built on this one needs.</param>
    /// <param name="prepare">What that kit puts in place before the services are registered.</param>
    public AttackTestKit(string[]? services = null, Action<FieldTestKit>? prepare = null)
    {
        Device = new ManualSystemClock(BattleStart);
        Kit = new FieldTestKit(
            services: ["TimestampService", "DamageService", "CreateUnitService", "ChestService", "CardsService", "TutorialService", "AnalyticsService", "AttackService", "EnemiesService", "AttackAnimationService", "ProtectedBuildingService", .. services ?? []],
            prepare: k =>
            {
                GlobalService.Create();
                k.Test.Runtime.SystemClock = Device;
                prepare?.Invoke(k);
            });
        Attack = Service.Require<AttackService>(nameof(AttackTestKit));
        Data.Battle.StartNewBattle();
    }

    public FieldTestKit Kit { get; }

    public ManualSystemClock Device { get; }

    public AttackService Attack { get; }

    public EcsSystems Systems { get; private set; } = null!;

    public EcsWorld World => Kit.Setup.World;

    public static Pools Pools => Data.Battle.Pools;

    /// <summary>The systems after the clock and before the clean-up, in frame order.</summary>
    public static IEcsSystem[] AttackSystems() => GameTables.Systems(AttackSystemNames);

    /// <summary>The rows of <see cref="AttackSystems"/>.</summary>
    public static readonly string[] AttackSystemNames =
    [
        "StartAttackSystem", "WarriorAttacksDamageSystem", "SplashDamageSystem", "ExplosionsDamageSystem", "DealDamageSystem",
        "CancelAttacksOnDestroyedEnemiesSystem", "FinishAttackSystem", "WarriorOrientationSystem", "CleanupPriorityAttacksSystem",
        "ExplosionSkeletonTryUsingSystem", "ImmediateDeathSystem", "StartDeathAnimationSystem", "FinishDeathAnimationSystem",
        "ExplosionSkeletonApplySystem", "DestroyedEnemiesSystem", "HideShieldEnemySystem", "SpawnOnDestroySystem",
    ];

    /// <summary>An empty level's object.</summary>
    public static SceneObject NewLevelObject(int rows = 8, int columns = 5) => FieldTestKit.NewLevel(rows, columns).SceneObject;

    /// <summary>An empty level of the given size.</summary>
    public void Start(int rows = 8, int columns = 5, Action<EcsWorld>? populate = null) => Start(FieldTestKit.NewLevel(rows, columns).SceneObject, populate);

    /// <summary>Sets the level up, lets <paramref name="populate"/> add entities, then starts the clock, the attack systems and the clean-up.</summary>
    public void Start(SceneObject level, Action<EcsWorld>? populate = null, Func<IEcsSystem[]>? systems = null)
    {
        Kit.RunSetup(level);
        Data.Battle.Empty.World = World;
        populate?.Invoke(World);
        Systems = new EcsSystems(World);
        Systems.Add(new TimeSystem());
        foreach (IEcsSystem system in (systems ?? AttackSystems)())
        {
            Systems.Add(system);
        }

        Systems.Add(new CleanupDestroyedSystem());
        Systems.Add(new ResetTimeSystem());
        Systems.Init();
    }

    /// <summary>Moves the device clock on by <paramref name="step"/> (one 60th of a second by default) and runs the systems once.</summary>
    public void Frame(TimeSpan? step = null)
    {
        Device.Advance(step ?? FrameStep);
        AdvanceAnimators(step ?? FrameStep);
        Systems.Run();
    }

    /// <summary>The engine's animation step for the field's animators (no engine frame runs here), so deaths play through; what the systems set shows in the next frame.</summary>
    private void AdvanceAnimators(TimeSpan step)
    {
        var seen = new HashSet<Animator>();
        foreach (int entity in World.Filter<GroupAnimatorComponent>().End())
        {
            foreach (Animator animator in Pools.GroupAnimatorPool.Get(entity).Animators ?? [])
            {
                seen.Add(animator);
            }
        }

        foreach (int entity in World.Filter<AnimatorComponent>().End())
        {
            if (Pools.AnimatorPool.Get(entity).Animator is { } animator)
            {
                seen.Add(animator);
            }
        }

        foreach (Animator animator in seen)
        {
            if (animator.IsAlive() && animator.RuntimeController != null)
            {
                animator.Update((float)step.TotalSeconds);
            }
        }
    }

    /// <summary>Frames of <paramref name="step"/> until <paramref name="done"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, TimeSpan step, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Frame(step);
        }

        return done();
    }

    /// <summary>A warrior as the warrior object sets it up: level, attack period and area, on the tile.</summary>
    public static int Warrior(EcsWorld world, int row, int column, int level = 1, Vector2Int[]? area = null, double timeoutSeconds = 1d) =>
        WarriorOn(world, world.NewEntity(), row, column, level, area, timeoutSeconds);

    /// <summary>A warrior as <see cref="Warrior"/> sets it up, on an entity without components.</summary>
    public static int WarriorOn(EcsWorld world, int entity, int row, int column, int level = 1, Vector2Int[]? area = null, double timeoutSeconds = 1d)
    {
        PutOnTile(entity, row, column);
        Pools pools = Pools;
        pools.IdPool.Add(entity).Id = Shapeshifter.WarriorId;
        pools.LevelPool.Add(entity).Level = level;
        pools.DraggablePool.Add(entity);
        pools.MergeablePool.Add(entity);
        ref ShapeshifterComponent shape = ref pools.ShapeshifterPool.Add(entity);
        shape.OnGround = true;
        shape.GroundAttackMask = area ?? FrontArea;
        pools.AttackerPool.Add(entity).DamageTimeout = TimeSpan.FromSeconds(timeoutSeconds);
        pools.EffectAreaPool.Add(entity).AreaMask = area ?? FrontArea;
        return entity;
    }

    /// <summary>An enemy as the enemy object sets it up: health, level, leaves after its death.</summary>
    public static int Enemy(EcsWorld world, int row, int column, double health, int level = 1, string id = "skeleton")
    {
        int entity = OnTile(world, row, column);
        Pools pools = Pools;
        pools.EnemyPool.Add(entity);
        pools.IdPool.Add(entity).Id = id;
        pools.LevelPool.Add(entity).Level = level;
        ref HealthComponent hp = ref pools.HealthPool.Add(entity);
        hp.MaxHealth = new LargeNumber(health);
        hp.CurrentHealth = new LargeNumber(health);
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;
        pools.DamageAnalyticsPool.Add(entity);
        return entity;
    }

    /// <summary>A producing building on one tile, not the player's yet.</summary>
    public static int Building(EcsWorld world, int row, int column, double health)
    {
        int entity = OnTile(world, row, column);
        Pools pools = Pools;
        pools.BuildingPool.Add(entity);
        pools.CanProducePool.Add(entity);
        pools.SiegeTargetPool.Add(entity);
        ref HealthComponent hp = ref pools.HealthPool.Add(entity);
        hp.MaxHealth = new LargeNumber(health);
        hp.CurrentHealth = new LargeNumber(health);
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = false;
        return entity;
    }

    /// <summary>A gate across <paramref name="columns"/> columns of the row.</summary>
    public static int Gate(EcsWorld world, int row, int columns, double health, string id = "gates_1")
    {
        int entity = OnTile(world, row, 0);
        for (int c = 1; c < columns; c++)
        {
            FieldTestKit.Maps.OccupiedMap.CreateNewEntity(entity, new Vector2Int(row, c));
        }

        Pools pools = Pools;
        pools.GatesPool.Add(entity);
        pools.IdPool.Add(entity).Id = id;
        pools.LevelPool.Add(entity).Level = 1;
        pools.SiegeTargetPool.Add(entity);
        ref HealthComponent hp = ref pools.HealthPool.Add(entity);
        hp.MaxHealth = new LargeNumber(health);
        hp.CurrentHealth = new LargeNumber(health);
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = false;
        return entity;
    }

    public static int OnTile(EcsWorld world, int row, int column) => PutOnTile(world.NewEntity(), row, column);

    private static int PutOnTile(int entity, int row, int column)
    {
        var tile = new Vector2Int(row, column);
        Pools.PositionPool.Add(entity).Position = tile;
        FieldTestKit.Maps.OccupiedMap.CreateNewEntity(entity, tile);
        return entity;
    }

    /// <summary>The errors logged besides the level set-up's notes on the hand-built level.</summary>
    public IEnumerable<string> OwnErrors => Kit.Log.Errors.Where(e => !e.StartsWith("SetupLevelSytem", StringComparison.Ordinal));

    public double Health(int entity) => Pools.HealthPool.Get(entity).CurrentHealth.Value;

    public bool Has<T>(int entity)
        where T : struct => World.IsEntityAlive(entity) && World.GetPool<T>().Has(entity);

    /// <summary>The attacks that have not ended: (attacker, target) pairs in filter order.</summary>
    public List<(int Attacker, int Target)> RunningAttacks()
    {
        var result = new List<(int, int)>();
        foreach (int attack in World.Filter<AttackComponent>().Exc<DestroyedComponent>().End())
        {
            AttackComponent record = Pools.AttackPool.Get(attack);
            result.Add((record.AttackerEntity, record.TargetEntity));
        }

        return result;
    }

    public void Dispose()
    {
        if (Systems != null)
        {
            Systems.Destroy();
        }

        Kit.Dispose();
    }
}
