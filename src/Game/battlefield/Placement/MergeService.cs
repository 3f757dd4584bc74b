using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The rule of what merges with what: two mergeable objects of the same kind (warriors, bombs, or reward pieces that
/// are not in a bubble), with equal ids and equal levels, a baffer's raise not counted.
/// </summary>
public sealed class MergeService : IService
{
    /// <summary>The level's registered rule; a level without it is a wiring fault named with <paramref name="requiredBy"/>.</summary>
    internal static MergeService Resolve(string requiredBy) => Service.Require<MergeService>(requiredBy);

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>True when the two entities may merge into one of the next level.</summary>
    public bool CanMerge(EcsWorld world, int entity1, int entity2)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        if (!pools.MergeablePool.Has(entity1) || !pools.MergeablePool.Has(entity2) || !IsSameType(entity1, entity2))
        {
            return false;
        }

        string? id1 = pools.IdPool.Has(entity1) ? pools.IdPool.Get(entity1).Id : null;
        string? id2 = pools.IdPool.Has(entity2) ? pools.IdPool.Get(entity2).Id : null;
        return string.Equals(id1, id2, StringComparison.Ordinal) && RealLevel(entity1) == RealLevel(entity2);
    }

    /// <summary>Both are warriors, both are bombs, or both are reward pieces and neither is in a bubble.</summary>
    public bool IsSameType(int entity1, int entity2)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.ShapeshifterPool.Has(entity1) && pools.ShapeshifterPool.Has(entity2))
        {
            return true;
        }

        if (pools.BombPool.Has(entity1) && pools.BombPool.Has(entity2))
        {
            return true;
        }

        return pools.RewardPiecePool.Has(entity1) && pools.RewardPiecePool.Has(entity2)
            && !pools.RewardPieceBubblePool.Has(entity1) && !pools.RewardPieceBubblePool.Has(entity2);
    }

    /// <summary>The first mergeable entity the occupied map lists on the tile; −1 when there is none.</summary>
    public int GetMergeableEntityAtPos(Vector2Int tile) => FindMergeableAt(tile);

    /// <summary>The first mergeable entity the occupied map lists on the tile; −1 when there is none or no maps exist.</summary>
    internal static int FindMergeableAt(Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        if (!maps.HasMaps)
        {
            return -1;
        }

        EcsPool<MergeableComponent> mergeables = Data.Battle.Pools.MergeablePool;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (mergeables.Has(occupants[i]))
            {
                return occupants[i];
            }
        }

        return -1;
    }

    private static int RealLevel(int entity)
    {
        Pools pools = Data.Battle.Pools;
        int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 0;
        return pools.BaffedEntityPool.Has(entity) ? level - 1 : level;
    }
}

/// <summary>The locator's typed getter for the merge rule (null while no locator exists or it is not registered).</summary>
public static class MergeServiceAccess
{
    extension(Service)
    {
        public static MergeService MergeService => Service.Get<MergeService>();
    }
}
