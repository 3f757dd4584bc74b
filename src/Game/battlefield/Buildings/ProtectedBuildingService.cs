using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The protection questions of buildings guarded by protector enemies: who protects a building now, whether it is
/// still protected, and which building a protector tile belongs to. Only the active protector tiles of a building
/// (<see cref="ProtectedBuildingComponent.ProtectorTiles"/>) count; inactive links never protect.
/// </summary>
/// <remarks>Main thread only. Its filter of protected buildings is bound to each battle world as it is announced.</remarks>
public sealed class ProtectedBuildingService : BattleWorldService
{
    private EcsFilter? _protectedBuildings;

    public override void DeInit()
    {
        base.DeInit();
        _protectedBuildings = null;
    }

    /// <summary>
    /// The first entity on the tile, in occupied-map order, that is an enemy neither destroyed nor defeated; -1 when
    /// there is none.
    /// </summary>
    public int TryGetProtectorAtPos(Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps
            ? maps.OccupiedMap.FirstEntityAtPosition(tile, static (pools, entity, _) =>
                pools.EnemyPool.Has(entity) && !pools.DestroyedPool.Has(entity) && !pools.DefeatedPool.Has(entity))
            : -1;
    }

    /// <summary>The live protectors of the building's active protector tiles, in tile order.</summary>
    public List<int> GetProtectors(in ProtectedBuildingComponent building)
    {
        var protectors = new List<int>();
        Vector2Int[] tiles = building.ProtectorTiles ?? Array.Empty<Vector2Int>();
        for (int i = 0; i < tiles.Length; i++)
        {
            int protector = TryGetProtectorAtPos(tiles[i]);
            if (protector >= 0)
            {
                protectors.Add(protector);
            }
        }

        return protectors;
    }

    /// <summary>True while any active protector tile of the building holds a live protector.</summary>
    public bool IsProtected(in ProtectedBuildingComponent building)
    {
        Vector2Int[]? tiles = building.ProtectorTiles;
        if (tiles == null)
        {
            return false;
        }

        for (int i = 0; i < tiles.Length; i++)
        {
            if (TryGetProtectorAtPos(tiles[i]) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first protected building (filter order) with the tile among its active protector tiles; -1 when none.</summary>
    public int BuildingFromProtector(Vector2Int tile)
    {
        if (!EnsureWorld())
        {
            return -1;
        }

        EcsPool<ProtectedBuildingComponent> buildings = Data.Battle.Pools.ProtectedBuildingPool;
        foreach (int building in _protectedBuildings!)
        {
            Vector2Int[]? tiles = buildings.Get(building).ProtectorTiles;
            if (tiles != null && Array.IndexOf(tiles, tile) >= 0)
            {
                return building;
            }
        }

        return -1;
    }

    /// <summary>
    /// True when the entity is an enemy standing on an active protector tile of some protected building, defeated or
    /// not.
    /// </summary>
    public bool IsEnemyProtector(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.EnemyPool.Has(entity) || !pools.PositionPool.Has(entity))
        {
            return false;
        }

        return BuildingFromProtector(pools.PositionPool.Get(entity).Position) >= 0;
    }

    protected override void Bind(EcsWorld world)
    {
        _protectedBuildings = world.Filter<ProtectedBuildingComponent>().End();
    }
}
