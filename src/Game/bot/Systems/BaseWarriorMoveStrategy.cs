using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// The base of the warrior move strategies, with the tile tests that the drag emulation and the field-play systems
/// share. Unlike <see cref="BotPositionSelectUtils"/>, these tests count a hero on a tile as a baffer.
/// </summary>
public abstract partial class BaseWarriorMoveStrategy
{
    private static readonly List<int> EmptyOccupants = new();

    /// <summary>
    /// The tile of <paramref name="positions"/> nearest to <paramref name="target"/> by squared distance, skipping
    /// <paramref name="target"/> itself; on a tie the earlier tile wins. False (nearest = target) when the list is
    /// absent, empty, or only holds the target.
    /// </summary>
    public static bool SearchNearestPosition(Vector2Int target, IReadOnlyList<Vector2Int>? positions, out Vector2Int nearest)
    {
        nearest = target;
        if (positions == null || positions.Count == 0 || (positions.Count == 1 && positions[0] == target))
        {
            return false;
        }

        long best = long.MaxValue;
        for (int i = 0; i < positions.Count; i++)
        {
            Vector2Int p = positions[i];
            if (p == target)
            {
                continue;
            }

            long dx = p.X - target.X;
            long dy = p.Y - target.Y;
            long d = (dx * dx) + (dy * dy);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }

        return true;
    }

    /// <summary>The tile has a unit place of any kind and is neither shielded nor blocked.</summary>
    public static bool IsEmptyPoint(Vector2Int p)
    {
        LevelMapService maps = Service.Mappings;
        if (!maps.HasMaps)
        {
            return false;
        }

        return maps.UnitPlaceMap.HasAnyUnitPlace(p) && !maps.ShieldMap.IsPointShielded(p) && !maps.TilesLockMap.IsTileBlocked(p);
    }

    /// <summary>An enemy or a warrior stands on the tile.</summary>
    public static bool HasUnitInPosition(Vector2Int p)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in Occupants(p))
        {
            if (pools.EnemyPool.Has(entity) || pools.AttackerPool.Has(entity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A bomb lies on the tile.</summary>
    public static bool HasBombInPosition(Vector2Int p)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in Occupants(p))
        {
            if (pools.BombPool.Has(entity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A baffer or a hero stands on the tile.</summary>
    public static bool HasBafferInPosition(Vector2Int p)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in Occupants(p))
        {
            if (pools.BafferPool.Has(entity) || pools.HeroPool.Has(entity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The unit places (all of them, or only the ground ones) that are empty points with no unit, bomb or baffer on
    /// them, in the map's order.
    /// </summary>
    public static List<Vector2Int> GetFreePositionsList(bool canPlaceOnBuilding)
    {
        var free = new List<Vector2Int>();
        LevelMapService maps = Service.Mappings;
        if (!maps.HasMaps)
        {
            return free;
        }

        List<Vector2Int> places = canPlaceOnBuilding ? maps.UnitPlaceMap.AllUnitPlaces : maps.UnitPlaceMap.GroundUnitPlaces;
        for (int i = 0; i < places.Count; i++)
        {
            Vector2Int p = places[i];
            if (IsEmptyPoint(p) && !HasUnitInPosition(p) && !HasBombInPosition(p) && !HasBafferInPosition(p))
            {
                free.Add(p);
            }
        }

        return free;
    }

    /// <summary>The entities on the tile, in the occupancy map's order (empty without a field).</summary>
    protected internal static List<int> Occupants(Vector2Int p) =>
        Service.Mappings is { HasMaps: true } maps ? maps.OccupiedMap.GetEntitiesAtPosition(p) : EmptyOccupants;
}
