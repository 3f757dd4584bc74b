using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The rules a thrown bomb shares between the player's drop and the automatic player's aim: the tiles archers on the
/// free places of owned towers reach, the tiles of an enemy sector a bomb may land on, and an enemy building a bomb
/// may hit for an owned tower beside it.
/// </summary>
public static class BombTargets
{
    /// <summary>
    /// Writes the towers' reach into <paramref name="zone"/> in the towers' filter order, their places' order and the
    /// mask's order, repeats included, and returns how many tiles it holds; tiles past its length are dropped.
    /// </summary>
    public static int FillTowerAttackZone(EcsFilter towerBuildings, Span<Vector2Int> zone)
    {
        ArgumentNullException.ThrowIfNull(towerBuildings);
        int count = 0;
        IReadOnlyList<Vector2Int> mask = Data.Configs.GameConfig?.WarriorTowerAttackMask ?? Array.Empty<Vector2Int>();
        Pools pools = Data.Battle.Pools;
        foreach (int building in towerBuildings)
        {
            if (!pools.BuildingPool.Get(building).Owned || !pools.PositionPool.Has(building) || pools.TileArcherPlacesPool.Get(building).Places is not { } places)
            {
                continue;
            }

            Vector2Int origin = pools.PositionPool.Get(building).Position;
            foreach (ObstacleMapItem place in places)
            {
                if (place == null || place.IsObstacle)
                {
                    continue;
                }

                for (int i = 0; i < mask.Count; i++)
                {
                    if (count == zone.Length)
                    {
                        return count;
                    }

                    zone[count++] = origin + place.Offset + mask[i];
                }
            }
        }

        return count;
    }

    /// <summary>A unit place of either kind, neither shielded nor locked; what stands on it is not looked at.</summary>
    public static bool IsEmptyPoint(LevelMapService maps, Vector2Int tile)
    {
        ArgumentNullException.ThrowIfNull(maps);
        return maps.UnitPlaceMap.HasAnyUnitPlace(tile) && !maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile);
    }

    /// <summary>
    /// The tile is no blocked cell of the sector, and one of the neighbour offsets from it reaches a neighbour tile of
    /// the sector that is an empty point.
    /// </summary>
    public static bool CanPlaceOnSectorPoint(LevelMapService maps, int sector, Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        ref EnemySectorComponent component = ref pools.EnemySectorPool.Get(sector);
        if (component.BlockedIndexes != null && component.Positions != null)
        {
            foreach (int index in component.BlockedIndexes)
            {
                if (index >= 0 && index < component.Positions.Length && component.Positions[index] == tile)
                {
                    return false;
                }
            }
        }

        if (!pools.NeighboursPool.Has(sector) || pools.NeighboursPool.Get(sector).Neighbours is not { } neighbours)
        {
            return false;
        }

        IReadOnlyList<Vector2Int> offsets = LevelObjectSupport.NeighbourOffsets;
        for (int i = 0; i < offsets.Count; i++)
        {
            Vector2Int candidate = tile + offsets[i];
            if (Array.IndexOf(neighbours, candidate) >= 0 && IsEmptyPoint(maps, candidate))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Some building counted as the entity's neighbouring tower is alive and owned.</summary>
    public static bool HasOwnedNeighbourTower(EcsWorld world, int building)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        if (!pools.NeighbourTowerPool.Has(building) || pools.NeighbourTowerPool.Get(building).NeighbourEntities is not { } towers)
        {
            return false;
        }

        for (int i = 0; i < towers.Count; i++)
        {
            int tower = towers[i];
            if (world.IsEntityAlive(tower) && pools.BuildingPool.Has(tower) && pools.BuildingPool.Get(tower).Owned)
            {
                return true;
            }
        }

        return false;
    }
}
