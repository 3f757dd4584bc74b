using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The drop rule of one kind of carried object: on every finger move it decides the tile where the object would
/// land if it were let go (<see cref="LastAvailableTileComponent"/>). The tile under the finger is taken when the
/// quick test passes; otherwise the kind's own search decides, starting from the object's own tile at the drag's
/// first move.
/// </summary>
/// <remarks>
/// The search's queue and visited flags are sized once at <see cref="Init"/> from the battle's map size and reused,
/// so a search allocates nothing; the map size must not change during a battle.
/// </remarks>
public abstract class BaseDragPlaceSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The search's steps, (row, column): toward the camp, lower column, higher column, toward the enemy.</summary>
    protected static readonly Vector2Int[] NeighbourOffsets =
    [
        new(-1, 0),
        new(0, -1),
        new(0, 1),
        new(1, 0),
    ];

    private LevelMapService _levelMapService = null!;
    private EcsFilter _dragTouches = null!;
    private EcsFilter _handledEntities = null!;
    private EcsPool<DragTouchComponent> _dragTouchPool = null!;
    private Vector2Int[] _searchQueuePool = Array.Empty<Vector2Int>();
    private int _searchQueueStartIndex;
    private int _searchQueueEndIndex = -1;
    private bool[] _visitedMap = Array.Empty<bool>();
    private int _mapColumns;

    protected EcsWorld World { get; private set; } = null!;

    protected Pools Pools => Data.Battle.Pools;

    public virtual void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(GetType().Name);
        World = systems.GetWorld();
        _handledEntities = GetHandledEntities();
        _dragTouches = World.Filter<DragTouchComponent>().End();
        _dragTouchPool = World.GetPool<DragTouchComponent>();
        int rows = Math.Max(0, Data.Battle.Empty.MapRows);
        _mapColumns = Math.Max(0, Data.Battle.Empty.MapColumns);
        _searchQueuePool = new Vector2Int[rows * _mapColumns];
        _visitedMap = new bool[rows * _mapColumns];
    }

    public void Run(EcsSystems systems)
    {
        if (_dragTouches.Count == 0)
        {
            return;
        }

        Vector2Int tile = _dragTouchPool.Get(_dragTouches.First()).TilePosition;
        EcsPool<LastAvailableTileComponent> lastTiles = Pools.LastAvailableTilePool;
        foreach (int entity in _handledEntities)
        {
            if (CanPlaceOnDragPosition(tile, entity))
            {
                UpdateLastAvailableTile(entity, tile);
                continue;
            }

            if (!lastTiles.Has(entity))
            {
                lastTiles.Add(entity).TilePosition = Pools.PositionPool.Get(entity).Position;
            }

            UpdateLastAvailableTile(entity, GetNearestAvailableTile(tile, entity));
        }
    }

    /// <summary>The carried entities this rule handles.</summary>
    protected abstract EcsFilter GetHandledEntities();

    /// <summary>True when the entity may land on the tile.</summary>
    protected abstract bool IsTileAvailable(int entity, Vector2Int tile);

    /// <summary>Where the entity lands when the tile under the finger does not pass the quick test.</summary>
    protected abstract Vector2Int GetNearestAvailableTile(Vector2Int tile, int entity);

    /// <summary>
    /// The quick test: the tile is a unit place (of either kind for an object that may stand on buildings, else a
    /// ground one), not shielded and not locked. Who stands on it does not matter.
    /// </summary>
    protected bool CanPlaceOnDragPosition(Vector2Int tile, int entity)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return false;
        }

        bool place = Pools.CanPlaceOnBuildingsPool.Has(entity) ? maps.UnitPlaceMap.HasAnyUnitPlace(tile) : maps.UnitPlaceMap.HasGroundUnitPlace(tile);
        return place && IsOpen(maps, tile);
    }

    /// <summary>
    /// A breadth-first search from <paramref name="position"/> over the four steps for the first tile the entity may
    /// land on, never beyond the nearest closed gate and never off the field; <paramref name="defaultResult"/> when
    /// there is none.
    /// </summary>
    protected Vector2Int WaveSearchAvailableTileNearestToPosition(int entity, Vector2Int position, Vector2Int defaultResult)
    {
        if (_visitedMap.Length == 0 || !FieldBounds.IsOnField(position))
        {
            return defaultResult;
        }

        Array.Clear(_visitedMap);
        _searchQueueStartIndex = 0;
        _searchQueueEndIndex = 0;
        _searchQueuePool[0] = position;
        _visitedMap[Index(position)] = true;
        int closedRow = Data.Battle.ClosedGatesRow;
        while (_searchQueueStartIndex <= _searchQueueEndIndex)
        {
            Vector2Int p = _searchQueuePool[_searchQueueStartIndex++];
            if (p.X > closedRow || !FieldBounds.IsOnField(p))
            {
                continue;
            }

            if (IsTileAvailable(entity, p))
            {
                _searchQueueEndIndex = -1;
                return p;
            }

            for (int i = 0; i < NeighbourOffsets.Length; i++)
            {
                Vector2Int q = p + NeighbourOffsets[i];
                if (!FieldBounds.IsOnField(q) || q.X > closedRow || _visitedMap[Index(q)])
                {
                    continue;
                }

                _visitedMap[Index(q)] = true;
                _searchQueuePool[++_searchQueueEndIndex] = q;
            }
        }

        _searchQueueEndIndex = -1;
        return defaultResult;
    }

    /// <summary>
    /// The occupant rule of units: every other entity on the tile is a unit moved aside for this drag, or a building
    /// when the entity may stand on buildings and the tile is a building's unit place.
    /// </summary>
    protected bool HasOnlyYieldingOccupants(LevelMapService maps, int entity, Vector2Int tile)
    {
        bool onBuildings = Pools.CanPlaceOnBuildingsPool.Has(entity) && maps.UnitPlaceMap.HasBuildingUnitPlace(tile);
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            int other = occupants[i];
            if (other == entity || Pools.TemporaryMovedPool.Has(other))
            {
                continue;
            }

            if (onBuildings && Pools.BuildingPool.Has(other))
            {
                continue;
            }

            return false;
        }

        return true;
    }

    /// <summary>The tile is neither shielded nor locked.</summary>
    protected static bool IsOpen(LevelMapService maps, Vector2Int tile) =>
        !maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile);

    /// <summary>The entity's current last available tile (its own tile before the drag's first move).</summary>
    protected Vector2Int LastAvailableTile(int entity)
    {
        EcsPool<LastAvailableTileComponent> lastTiles = Pools.LastAvailableTilePool;
        return lastTiles.Has(entity) ? lastTiles.Get(entity).TilePosition : Pools.PositionPool.Get(entity).Position;
    }

    private void UpdateLastAvailableTile(int entity, Vector2Int tile)
    {
        EcsPool<LastAvailableTileComponent> lastTiles = Pools.LastAvailableTilePool;
        if (lastTiles.Has(entity))
        {
            lastTiles.Get(entity).TilePosition = tile;
        }
        else
        {
            lastTiles.Add(entity).TilePosition = tile;
        }
    }

    private int Index(Vector2Int tile) => (tile.X * _mapColumns) + tile.Y;
}
