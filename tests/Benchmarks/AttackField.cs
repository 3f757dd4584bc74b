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
/// A field five columns wide where rows of warriors alternate with rows of enemies that never fall, each warrior with
/// the three tiles in front of it in reach, and the attack and damage systems that run on it in the battle's order.
/// </summary>
internal static class AttackField
{
    private static readonly Vector2Int[] FrontArea = { new(1, 0), new(1, -1), new(1, 1) };

    /// <summary>Registers the services the attack systems need and fills a field with <paramref name="pairs"/> warriors and as many enemies.</summary>
    public static FieldSetup Create(TestRuntime runtime, int pairs)
    {
        // The field's services load their templates (the highlights' among them) as they register.
        BenchmarkStatics.Clear();
        Halvorn.Game.GameTypes.RegisterAll();
        WorldComponents.Register();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices([.. GameTables.FieldServices, "TimestampService", "DamageService", "CreateUnitService", "AnalyticsService", "AttackService", "EnemiesService", "AttackAnimationService", "ProtectedBuildingService"]);
        GameTables.MapPanels();
        Data.Configs.WarriorConfig = new WarriorConfig(runtime.Runtime.Resources.Load<TextAsset>("Configs/" + WarriorConfig.Key)?.Text);

        int rows = 2 * ((pairs + 4) / 5);
        GameLevel level = new SceneObject("Level").AddComponent<GameLevel>();
        level.Height = rows;
        level.Width = 5;
        FieldSetup.StoreLevelFacts(level.SceneObject);
        FieldSetup setup = FieldSetup.Run();
        EcsWorld world = setup.World;
        Data.Battle.Empty.World = world;
        for (int i = 0; i < pairs; i++)
        {
            int row = 2 * (i / 5);
            int column = i % 5;
            Warrior(world, new Vector2Int(row, column));
            Enemy(world, new Vector2Int(row + 1, column));
        }

        return setup;
    }

    /// <summary>The attack and damage systems with the clock before and the clean-up after, initialised.</summary>
    public static EcsSystems Systems(EcsWorld world, IEcsSystem? beforeCleanup = null)
    {
        var systems = new EcsSystems(world);
        systems.Add(new TimeSystem());
        systems.Add(new StartAttackSystem());
        systems.Add(new WarriorAttacksDamageSystem());
        systems.Add(new SplashDamageSystem());
        systems.Add(new ExplosionsDamageSystem());
        systems.Add(new DealDamageSystem());
        systems.Add(new CancelAttacksOnDestroyedEnemiesSystem());
        systems.Add(new FinishAttackSystem());
        systems.Add(new WarriorOrientationSystem());
        systems.Add(new CleanupPriorityAttacksSystem());
        systems.Add(new ExplosionSkeletonTryUsingSystem());
        systems.Add(new ImmediateDeathSystem());
        systems.Add(new StartDeathAnimationSystem());
        systems.Add(new FinishDeathAnimationSystem());
        systems.Add(new ExplosionSkeletonApplySystem());
        systems.Add(new DestroyedEnemiesSystem());
        if (beforeCleanup != null)
        {
            systems.Add(beforeCleanup);
        }

        systems.Add(new CleanupDestroyedSystem());
        systems.Add(new ResetTimeSystem());
        systems.Init();
        return systems;
    }

    public static void Warrior(EcsWorld world, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        int entity = OnTile(world, tile);
        pools.IdPool.Add(entity).Id = "warrior";
        pools.LevelPool.Add(entity).Level = 3;
        pools.ShapeshifterPool.Add(entity).OnGround = true;
        pools.AttackerPool.Add(entity).DamageTimeout = TimeSpan.FromSeconds(1);
        pools.EffectAreaPool.Add(entity).AreaMask = FrontArea;
    }

    public static void Enemy(EcsWorld world, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        int entity = OnTile(world, tile);
        pools.EnemyPool.Add(entity);
        pools.IdPool.Add(entity).Id = "skeleton";
        pools.LevelPool.Add(entity).Level = 1;
        pools.HealthPool.Add(entity) = new HealthComponent { MaxHealth = new LargeNumber(1e300), CurrentHealth = new LargeNumber(1e300) };
        pools.DamageAnimationsPool.Add(entity).DestroyAfterDeathAnimation = true;
    }

    public static int OnTile(EcsWorld world, Vector2Int tile)
    {
        int entity = world.NewEntity();
        Data.Battle.Pools.PositionPool.Add(entity).Position = tile;
        Service.Mappings!.OccupiedMap.CreateNewEntity(entity, tile);
        return entity;
    }
}
