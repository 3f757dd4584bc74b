using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Sectors;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using System.Runtime.CompilerServices;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Handles every entity whose health reached zero: a building is captured (it becomes the player's, its archer places
/// open), a cage is freed, and anything else (enemies, gates, sectors) is defeated. Its health is removed, the battle
/// is marked for saving and the clock is asked for an early next update.
/// </summary>
public sealed class FinishAttackSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private SectorsService _sectorsService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _buildings = null!;
    private EcsFilter _cages = null!;
    private EcsFilter _otherEntities = null!;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(FinishAttackSystem));
        _sectorsService = Service.Require<SectorsService>(nameof(FinishAttackSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _buildings = _world.Filter<HealthComponent>().Inc<BuildingComponent>().End();
        _cages = _world.Filter<HealthComponent>().Inc<CageComponent>().End();
        _otherEntities = _world.Filter<HealthComponent>().Exc<CageComponent>().Exc<BuildingComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        // Every entity with health is checked every frame: the walks read the health in place.
        EcsPool<HealthComponent> health = Data.Battle.Pools.HealthPool;
        Check(_buildings, health, Kind.Building);
        Check(_cages, health, Kind.Cage);
        Check(_otherEntities, health, Kind.Other);
    }

    // In most frames nothing falls: a look that changes nothing comes first, walked without a check after each member,
    // and only a filter with a fallen member is walked again to handle its falls in order.
    private void Check(EcsFilter filter, EcsPool<HealthComponent> health, Kind kind)
    {
        var look = default(AnyFallen);
        filter.Run(health, ref look);
        if (look.Found)
        {
            var fall = new Fall(this, kind);
            filter.Run(health, ref fall);
        }
    }

    /// <summary>The building becomes the player's: no more health, captured this frame, its open archer places become unit places.</summary>
    public void HandleBuildingCapture(int building)
    {
        Pools pools = Data.Battle.Pools;
        pools.HealthPool.Del(building);
        Data.Battle.HealthAndLevelChanges.Changed(building);
        pools.BuildingPool.Get(building).Owned = true;
        pools.JustDefeatedPool.GetOrAdd(building);
        if (!pools.TileArcherPlacesPool.Has(building) || !pools.PositionPool.Has(building))
        {
            return;
        }

        ObstacleMapItem[]? places = pools.TileArcherPlacesPool.Get(building).Places;
        LevelMapService maps = _levelMapService;
        if (places == null || !maps.HasMaps)
        {
            return;
        }

        maps.UnitPlaceMap.AddArcherPlaces(pools.PositionPool.Get(building).Position, places);
    }

    /// <summary>The cage is freed: no more health, owned by the player.</summary>
    public void HandleDestroyedCage(int cage)
    {
        Pools pools = Data.Battle.Pools;
        pools.HealthPool.Del(cage);
        Data.Battle.HealthAndLevelChanges.Changed(cage);
        pools.CagePool.Get(cage).Owned = true;
    }

    /// <summary>An octopus sector takes the lower tentacle sectors of its root with it; the root falls with its last sector.</summary>
    public void DestroySector(int sector)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.DestroyedPool.Has(sector) || !pools.OctopusSectorPool.Has(sector))
        {
            return;
        }

        DestroyOctopusTentacleSector(sector);
    }

    public void DestroyOctopusTentacleSector(int sector)
    {
        SectorsService sectors = _sectorsService;

        List<int> fallen = sectors.GetSectors(sector);
        for (int i = 0; i < fallen.Count; i++)
        {
            sectors.CleanupSector(fallen[i]);
        }

        Pools pools = Data.Battle.Pools;
        int rootNumber = pools.EnemySectorPool.Get(sector).RootNumber;
        if (sectors.GetSectorsCountWithRoot(rootNumber) != 0)
        {
            return;
        }

        int root = sectors.GetSectorEntityByRootNumber(rootNumber);
        if (root >= 0 && _world.IsEntityAlive(root))
        {
            pools.DefeatedPool.GetOrAdd(root);
        }
    }

    private void Defeat(int entity)
    {
        Pools pools = Data.Battle.Pools;
        pools.HealthPool.Del(entity);
        Data.Battle.HealthAndLevelChanges.Changed(entity);
        if (pools.DestroyedPool.Has(entity))
        {
            return;
        }

        pools.DefeatedPool.GetOrAdd(entity);
        pools.JustDefeatedPool.GetOrAdd(entity);
        if (pools.EnemyPlantPool.Has(entity))
        {
            Service.Require<EnemiesService>(nameof(FinishAttackSystem)).DestroyPlantEnemy(entity);
        }

        if (pools.EnemySectorPool.Has(entity))
        {
            DestroySector(entity);
        }
    }

    private enum Kind
    {
        Building,
        Cage,
        Other,
    }

    private struct AnyFallen : IEcsComponentStep<HealthComponent>
    {
        public bool Found;

        public static bool KeepsWalkedPools => true;

        // Written only when true: a write for every member would chain each run to the one before through memory.
        public void Run(ref HealthComponent health)
        {
            if (health.CurrentHealth <= 0d)
            {
                Found = true;
            }
        }
    }

    // The check stays small enough to be inlined into the walk's loop; a fall is handled out of line.
    private readonly struct Fall(FinishAttackSystem system, Kind kind) : IEcsStep<HealthComponent>
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(int entity, ref HealthComponent health)
        {
            if (health.CurrentHealth <= 0d)
            {
                system.Finish(entity, kind);
            }
        }
    }

    private void Finish(int entity, Kind kind)
    {
        switch (kind)
        {
            case Kind.Building:
                HandleBuildingCapture(entity);
                break;
            case Kind.Cage:
                HandleDestroyedCage(entity);
                break;
            default:
                Defeat(entity);
                break;
        }

        Finished(entity);
    }

    private static void Finished(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.DamageAnalyticsPool.Has(entity))
        {
            pools.DamageAnalyticsPool.Del(entity);
        }

        Data.Battle.Empty.NeedSave = true;
        TimestampService.Resolve(nameof(FinishAttackSystem)).SetMinimalNextImportantUpdateTimestamp(false);
    }
}
