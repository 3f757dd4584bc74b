using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// A battle world the save collects: the services a save reaches (from the level's service order), the save's codec
/// tables, and warriors (tile, level and collection time) and owned buildings (health, level, production) in turns.
/// </summary>
internal static class SavedWorld
{
    /// <summary>In a new locator: the services the save stamps and reads (the game time, the warrior price's free warriors) and the codec tables.</summary>
    public static void RegisterServices()
    {
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices("TimestampService", "GlobalEventDispatcher", "CreateUnitService", "UnitService", "WarriorPriceService");
        Service.PersistentType = new PersistentTypeService();
        Service.SaveExtensionPool = new SaveExtensionPoolService();
    }

    /// <summary>A new world with its pools bound and <paramref name="count"/> saved entities, half warriors and half buildings.</summary>
    public static EcsWorld Create(int count)
    {
        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Add(world, 0, count);
        return world;
    }

    /// <summary>Adds saved entities numbered <paramref name="from"/> to <paramref name="to"/> (exclusive) to <paramref name="world"/>.</summary>
    public static void Add(EcsWorld world, int from, int to)
    {
        Pools pools = Data.Battle.Pools;
        bool[] warriorMask = PersistentTypeService.GetMask(PersistentObjectTypes.Warrior);
        bool[] buildingMask = PersistentTypeService.GetMask(PersistentObjectTypes.Building);
        for (int i = from; i < to; i++)
        {
            int entity = world.NewEntity();
            pools.PositionPool.Add(entity).Position = new Vector2Int(i / 10, i % 10);
            pools.LevelPool.Add(entity).Level = 1 + (i % 9);
            ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(entity);
            if (i % 2 == 0)
            {
                id.Id = "warrior_638500000000000000_" + i;
                id.TypesMask = warriorMask;
                pools.CollectTimeAnalyticsPool.Add(entity).TimeFromCreation = TimeSpan.FromSeconds(i);
            }
            else
            {
                id.Id = "building_" + (i / 10) + "_" + (i % 10);
                id.TypesMask = buildingMask;
                pools.HealthPool.Add(entity) = new HealthComponent { MaxHealth = new LargeNumber(500), CurrentHealth = new LargeNumber(250) };
                pools.BuildingPool.Add(entity) = new BuildingComponent { Owned = true, LocalLevel = new Observable<int>(2) };
                pools.BuildingProducePool.Add(entity) = new BuildingProduceComponent { StartProduceTimestamp = new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc), ProduceInterval = TimeSpan.FromSeconds(30) };
                pools.DamageAnalyticsPool.Add(entity).WarriorsLevels = new Dictionary<int, int> { [1] = 2 };
            }
        }
    }
}
