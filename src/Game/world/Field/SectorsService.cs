using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.Sectors;

/// <summary>
/// Queries over the enemy sectors that grow from roots (octopus tentacles, worms): the sectors between a hit sector
/// and its root, how many octopus sectors a root still has, a root by number, and the clean-up of a sector's
/// armoured cells. Its filters are made anew for every announced world. Reached as <c>Service.Sectors</c>.
/// </summary>
public sealed class SectorsService : IService
{
    private EcsWorld? _world;
    private EcsFilter? _activeOctopusSectors;
    private EcsFilter? _nonDestroyedOctopusSectors;
    private EcsFilter? _sectorsRoots;
    private GlobalEventDispatcher? _events;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(SectorsService));
        _events.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events = null;
    }

    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        _world = worldCreated.World;
        _activeOctopusSectors = _world.Filter<EnemySectorComponent>().Inc<OctopusSectorComponent>().Exc<DefeatedComponent>().End();
        _nonDestroyedOctopusSectors = _world.Filter<EnemySectorComponent>().Inc<OctopusSectorComponent>().Exc<DestroyedComponent>().End();
        _sectorsRoots = _world.Filter<SectorRootComponent>().Exc<DefeatedComponent>().End();
    }

    /// <summary>
    /// The octopus sectors not destroyed on the same root as <paramref name="sectorEntityToDestroy"/> whose number is
    /// at most its own (itself included when it qualifies), by entity number.
    /// </summary>
    public List<int> GetSectors(int sectorEntityToDestroy)
    {
        var result = new List<int>();
        EcsPool<EnemySectorComponent> sectors = Data.Battle.Pools.EnemySectorPool;
        if (_nonDestroyedOctopusSectors == null || !sectors.Has(sectorEntityToDestroy))
        {
            return result;
        }

        EnemySectorComponent target = sectors.Get(sectorEntityToDestroy);
        foreach (int entity in _nonDestroyedOctopusSectors)
        {
            ref EnemySectorComponent sector = ref sectors.Get(entity);
            if (sector.RootNumber == target.RootNumber && sector.SectorNumber <= target.SectorNumber)
            {
                result.Add(entity);
            }
        }

        result.Sort();
        return result;
    }

    /// <summary>How many octopus sectors of the root are not defeated.</summary>
    public int GetSectorsCountWithRoot(int rootId)
    {
        if (_activeOctopusSectors == null)
        {
            return 0;
        }

        EcsPool<EnemySectorComponent> sectors = Data.Battle.Pools.EnemySectorPool;
        int count = 0;
        foreach (int entity in _activeOctopusSectors)
        {
            if (sectors.Get(entity).RootNumber == rootId)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The first root not defeated with that number, in filter order; -1 when none.</summary>
    public int GetSectorEntityByRootNumber(int rootNumber)
    {
        if (_sectorsRoots == null)
        {
            return -1;
        }

        EcsPool<SectorRootComponent> roots = Data.Battle.Pools.SectorRootPool;
        foreach (int entity in _sectorsRoots)
        {
            if (roots.Get(entity).RootNumber == rootNumber)
            {
                return entity;
            }
        }

        return -1;
    }

    /// <summary>Unlocks the tile of every armoured cell of the sector once.</summary>
    public void CleanupTiles(int sectorEntity)
    {
        EcsPool<EnemySectorComponent> sectors = Data.Battle.Pools.EnemySectorPool;
        LevelMapService? maps = Service.Mappings;
        if (!sectors.Has(sectorEntity) || maps == null || !maps.HasMaps)
        {
            return;
        }

        ref EnemySectorComponent sector = ref sectors.Get(sectorEntity);
        int[] blocked = sector.BlockedIndexes ?? Array.Empty<int>();
        Vector2Int[] positions = sector.Positions ?? Array.Empty<Vector2Int>();
        foreach (int index in blocked)
        {
            if (index >= 0 && index < positions.Length)
            {
                maps.TilesLockMap.TryUnlockPosition(positions[index]);
            }
        }
    }

    /// <summary>Unlocks the sector's armoured cells and marks it defeated (once).</summary>
    public void CleanupSector(int sectorEntity)
    {
        CleanupTiles(sectorEntity);
        EcsPool<DefeatedComponent> defeated = Data.Battle.Pools.DefeatedPool;
        if (Data.Battle.Pools.EnemySectorPool.Has(sectorEntity) && !defeated.Has(sectorEntity))
        {
            defeated.Add(sectorEntity);
        }
    }
}
