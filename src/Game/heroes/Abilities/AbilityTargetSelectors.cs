/*
 * Works out, for abilities the player aims, which entities may be picked, which tiles to offer and
 * which entity a clicked tile stands for. Each selector builds its entity filters once in its
 * constructor and reads the pools afresh on each call, so its answers follow the battle. The
 * bottle's selector checks warriors against the bottles already linked. The lightning's selector
 * first rebuilds the tower attack zone, then gathers each candidate's tiles and tests them one by
 * one. The zone and the tile buffer are shared fields holding only the latest pass, so the helpers
 * depend on that order.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Abilities;

/// <summary>What a targeted ability may be aimed at: the marker kind, the targets with their clickable tiles, and the target on a clicked tile.</summary>
public abstract class BaseAbilityTargetSelector
{
    protected readonly EcsWorld World;

    protected BaseAbilityTargetSelector(EcsWorld world)
    {
        // Base constructors run first, so a null world is reported here by name before a derived
        // constructor calls Filter on it.
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public abstract HighlightType HighlightType { get; }

    /// <summary>The target entities, each once, and the tiles whose click picks a target (two new lists).</summary>
    public abstract void GetPossibleAbilityTargets(out List<int> targetEntities, out List<Vector2Int> targetPositions);

    /// <summary>The target on the tile; -1 when none.</summary>
    public abstract int GetTargetEntityAtPosition(Vector2Int position);

    /// <summary>Whether a marked target is gone so the markers must be built again; never, by default.</summary>
    public virtual bool HasDestroyedTargets(List<int> currentHighlights) => false;

    /// <summary>
    /// Looked up through Data.Battle at each use; a selector keeps no pools of its own.
    /// </summary>
    protected static Pools Pools => Data.Battle.Pools;
}

/// <summary>The bottle: any live warrior that no bottle links to yet.</summary>
public sealed class SplashDamageAbilityTargetSelector : BaseAbilityTargetSelector
{
    private readonly EcsFilter _warriors;
    private readonly EcsFilter _splashDamageFilter;

    public SplashDamageAbilityTargetSelector(EcsWorld world)
        : base(world)
    {
        _warriors = world.Filter<ShapeshifterComponent>().Exc<DestroyedComponent>().End();
        // A bottle is an entity of its own that points at its warrior through a persistent link,
        // so it needs a separate filter.
        _splashDamageFilter = world.Filter<SplashDamageComponent>().End();
    }

    public override HighlightType HighlightType => HighlightType.KnightActiveAbility;

    /// <summary>
    /// Both lists grow together, so the same index in each means the same warrior. A warrior
    /// without a position is left out, as there would be no tile to click.
    /// </summary>
    public override void GetPossibleAbilityTargets(out List<int> targetEntities, out List<Vector2Int> targetPositions)
    {
        targetEntities = new List<int>();
        targetPositions = new List<Vector2Int>();
        foreach (int warrior in _warriors)
        {
            if (CanTakeEffect(warrior) && Pools.PositionPool.Has(warrior))
            {
                targetEntities.Add(warrior);
                targetPositions.Add(Pools.PositionPool.Get(warrior).Position);
            }
        }
    }

    public override int GetTargetEntityAtPosition(Vector2Int position)
    {
        foreach (int warrior in _warriors)
        {
            // The same conditions as in GetPossibleAbilityTargets, so a click resolves only to a
            // warrior that would be offered now. If two warriors share the tile, the first in
            // filter order wins.
            if (CanTakeEffect(warrior) && Pools.PositionPool.Has(warrior) && Pools.PositionPool.Get(warrior).Position == position)
            {
                return warrior;
            }
        }

        return -1;
    }

    /// <summary>A warrior carries at most one bottle.</summary>
    private bool CanTakeEffect(int warrior)
    {
        // Scans the bottles for each warrior asked about. A bottle with no link component blocks
        // nobody.
        foreach (int effect in _splashDamageFilter)
        {
            if (Pools.PersistentEntityLinkPool.Has(effect) && Pools.PersistentEntityLinkPool.Get(effect).LinkedEntity == warrior)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The lightning: enemies, cages, enemy buildings, gates and enemy sectors that the player could otherwise reach: next
/// to an empty tile, inside the attack zone of archers on owned towers (enemies and cages), or next to an owned tower
/// (buildings). Shielded and locked tiles never count.
/// </summary>
public sealed class ChainLightningAbilityTargetSelector : BaseAbilityTargetSelector
{
    private readonly EcsFilter _objectsWithHealth;
    private readonly EcsFilter _towerBuildings;
    /// <summary>
    /// Filled by RebuildTowerAttackZone and read by IsTargetPoint. Overlapping towers put the same
    /// tile in more than once, which is harmless because it is only asked whether it contains a
    /// point.
    /// </summary>
    private readonly List<Vector2Int> _towerAttackZone = new();
    /// <summary>
    /// A buffer reused for each entity: CollectPoints clears and refills it, so it describes only
    /// the entity being examined.
    /// </summary>
    private readonly List<Vector2Int> _points = new();

    public ChainLightningAbilityTargetSelector(EcsWorld world)
        : base(world)
    {
        _objectsWithHealth = world.Filter<HealthComponent>().Exc<DestroyedComponent>().Exc<BlockedSectorComponent>().End();
        // Ownership is a value inside the building component, which a filter cannot test, so
        // RebuildTowerAttackZone checks it on each pass.
        _towerBuildings = world.Filter<BuildingComponent>().Inc<TileArcherPlacesComponent>().End();
    }

    public override HighlightType HighlightType => HighlightType.MageActiveAbility;

    /// <summary>
    /// The two lists do not match by index: an entity is added once, but each of its accepted tiles
    /// is added. A building with three accepted tiles gives one entity and three positions.
    /// </summary>
    public override void GetPossibleAbilityTargets(out List<int> targetEntities, out List<Vector2Int> targetPositions)
    {
        targetEntities = new List<int>();
        targetPositions = new List<Vector2Int>();
        LevelMapService maps = Service.Get<LevelMapService>();
        // The lists are already created, so a caller gets two empty lists, not nulls, while no
        // maps are loaded.
        if (!maps.HasMaps)
        {
            return;
        }

        // Must come before the loop, since IsTargetPoint reads the zone and would otherwise judge
        // by the towers of an earlier call.
        RebuildTowerAttackZone();
        Pools pools = Pools;
        foreach (int entity in _objectsWithHealth)
        {
            CollectPoints(pools, maps, entity);
            bool sector = pools.EnemySectorPool.Has(entity);
            bool added = false;
            foreach (Vector2Int point in _points)
            {
                if (!IsTargetPoint(pools, maps, entity, point))
                {
                    continue;
                }

                if (!added)
                {
                    targetEntities.Add(entity);
                    added = true;
                }

                if (sector)
                {
                    // One reachable point offers the whole sector.
                    targetPositions.AddRange(_points);
                    // Stopping here keeps the sector's tiles from being added again for each
                    // further reachable point.
                    break;
                }

                targetPositions.Add(point);
            }
        }
    }

    /// <summary>The first entity with health on the tile; -1 when none.</summary>
    public override int GetTargetEntityAtPosition(Vector2Int position) => Systems.DynamiteHighlightSystem.IsAboveDestroyableObject(position);

    public override bool HasDestroyedTargets(List<int> currentHighlights)
    {
        ArgumentNullException.ThrowIfNull(currentHighlights);
        foreach (int marker in currentHighlights)
        {
            // The list holds marker entities, not targets; the link leads from a marker to its
            // target. A marker without a link is passed over.
            if (Pools.PersistentEntityLinkPool.Has(marker) && !World.IsEntityAlive(Pools.PersistentEntityLinkPool.Get(marker).LinkedEntity))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The tiles archers on owned towers can hit; the mask's two components are exchanged as the warriors exchange them.</summary>
    private void RebuildTowerAttackZone()
    {
        _towerAttackZone.Clear();
        IReadOnlyList<Vector2Int> mask = Data.Configs.GameConfig?.WarriorTowerAttackMask ?? Array.Empty<Vector2Int>();
        Pools pools = Pools;
        foreach (int tower in _towerBuildings)
        {
            // Skips towers that are not owned, have no position or have no list of places. After
            // this line the places are known to be non-null.
            if (!pools.BuildingPool.Get(tower).Owned || !pools.PositionPool.Has(tower) || pools.TileArcherPlacesPool.Get(tower).Places is not { } places)
            {
                continue;
            }

            Vector2Int at = pools.PositionPool.Get(tower).Position;
            foreach (LevelObjects.ObstacleMapItem place in places)
            {
                // An obstacle place adds nothing. Any other place adds its whole mask, and no
                // check is made that an archer stands there.
                if (place.IsObstacle)
                {
                    continue;
                }

                foreach (Vector2Int m in mask)
                {
                    // With the tower at (10, 20), a place offset of (1, 0) and a mask entry of (2,
                    // 3), the tile is (10 + 1 + 3, 20 + 0 + 2) = (14, 22).
                    _towerAttackZone.Add(new Vector2Int(at.X + place.Offset.X + m.Y, at.Y + place.Offset.Y + m.X));
                }
            }
        }
    }

    /// <summary>
    /// Fills the buffer with the tiles the entity covers. An entity with no known tiles leaves it
    /// empty and so can never become a target.
    /// </summary>
    private void CollectPoints(Pools pools, LevelMapService maps, int entity)
    {
        _points.Clear();
        if (pools.OctopusSectorPool.Has(entity))
        {
            if (pools.EnemySectorPool.Get(entity).Positions is { } positions)
            {
                _points.AddRange(positions);
            }

            return;
        }

        if (!pools.PositionPool.Has(entity))
        {
            return;
        }

        Vector2Int at = pools.PositionPool.Get(entity).Position;
        if (!pools.DimensionsPool.Has(entity))
        {
            _points.Add(at);
            return;
        }

        Vector2Int size = pools.DimensionsPool.Get(entity).Dimensions;
        for (int i = 0; i < size.X; i++)
        {
            for (int j = 0; j < size.Y; j++)
            {
                var tile = new Vector2Int(at.X + i, at.Y + j);
                // The footprint is a full rectangle, but only tiles the occupied map assigns to
                // this entity count. A 2 by 3 footprint at (4, 7) tries X 4 to 5 and Y 7 to 9.
                if (maps.OccupiedMap.HasEntityAtPosition(tile, entity))
                {
                    _points.Add(tile);
                }
            }
        }
    }

    /// <summary>
    /// Decides for one tile of one entity. The kinds are tried in turn and a failed test falls
    /// through to the next, so an entity of several kinds needs to pass only one.
    /// </summary>
    private bool IsTargetPoint(Pools pools, LevelMapService maps, int entity, Vector2Int point)
    {
        if (maps.ShieldMap.IsPointShielded(point) || maps.TilesLockMap.IsTileBlocked(point))
        {
            return false;
        }

        // The tower zone helps cages and enemies only; buildings and gates have to pass a
        // neighbour test.
        bool inZone = _towerAttackZone.Contains(point);
        if (pools.CagePool.Has(entity) && (inZone || HasEmptyNeighbour(pools, maps, entity)))
        {
            return true;
        }

        if (pools.EnemyPool.Has(entity) && !pools.DefeatedPool.Has(entity))
        {
            // A sector is judged by the tile itself, because parts of it can be blocked. Other
            // enemies are judged as a whole, so the answer is the same for each of their tiles.
            bool reachable = pools.EnemySectorPool.Has(entity) ? IsSectorPointReachable(pools, maps, entity, point) : HasEmptyNeighbour(pools, maps, entity);
            if (inZone || reachable)
            {
                return true;
            }
        }

        if (pools.BuildingPool.Has(entity) && !pools.BuildingPool.Get(entity).Owned
            && (HasEmptyNeighbour(pools, maps, entity) || HasOwnedNeighbourTower(pools, entity)))
        {
            return true;
        }

        return pools.GatesPool.Has(entity) && HasEmptyNeighbour(pools, maps, entity);
    }

    /// <summary>
    /// Empty here means that the tile has a unit place and is neither shielded nor locked.
    /// </summary>
    private static bool IsEmpty(LevelMapService maps, Vector2Int tile) =>
        maps.UnitPlaceMap.HasAnyUnitPlace(tile) && !maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile);

    private static bool HasEmptyNeighbour(Pools pools, LevelMapService maps, int entity)
    {
        if (!pools.NeighboursPool.Has(entity))
        {
            return false;
        }

        NeighboursComponent neighbours = pools.NeighboursPool.Get(entity);
        // Only the first NeighboursCount entries are read, capped by the array's length; a null
        // array gives zero and the loop does not run. A count of 4 in an array of 8 reads entries
        // 0 to 3.
        int count = Math.Min(neighbours.NeighboursCount, neighbours.Neighbours?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (IsEmpty(maps, neighbours.Neighbours![i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasOwnedNeighbourTower(Pools pools, int entity)
    {
        if (!pools.NeighbourTowerPool.Has(entity) || pools.NeighbourTowerPool.Get(entity).NeighbourEntities is not { } towers)
        {
            return false;
        }

        foreach (int tower in towers)
        {
            if (pools.BuildingPool.Has(tower) && pools.BuildingPool.Get(tower).Owned)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsSectorPointReachable(Pools pools, LevelMapService maps, int entity, Vector2Int point)
    {
        EnemySectorComponent sector = pools.EnemySectorPool.Get(entity);
        if (sector.BlockedIndexes != null && sector.Positions != null)
        {
            foreach (int index in sector.BlockedIndexes)
            {
                // Blocked indexes point into Positions; one outside the array is ignored. A match
                // rules this tile out at once, whatever lies beside it.
                if (index >= 0 && index < sector.Positions.Length && sector.Positions[index] == point)
                {
                    return false;
                }
            }
        }

        if (!pools.NeighboursPool.Has(entity) || pools.NeighboursPool.Get(entity).Neighbours is not { } neighbours)
        {
            return false;
        }

        foreach (Vector2Int offset in Data.Configs.GameConfig?.NeighboursOffsets ?? Array.Empty<Vector2Int>())
        {
            Vector2Int next = point + offset;
            // The adjoining tile must be listed among the sector's neighbours and also be empty.
            // Without a game config there are no offsets to try, so the tile is unreachable.
            if (Array.IndexOf(neighbours, next) >= 0 && IsEmpty(maps, next))
            {
                return true;
            }
        }

        return false;
    }
}
