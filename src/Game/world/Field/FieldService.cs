using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services.MappingComponents;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// How tiles and world positions relate, and the common questions about a tile: on the field, who stands there, is a
/// building there, where is the nearest free tile. A tile is (row, column): the row counts from the tent toward the
/// enemy and runs along world z, the column along world x. A tile's pivot is its corner, its centre half a tile in.
/// Reached as <c>Service.FieldService</c>.
/// </summary>
public sealed class FieldService : IService
{
    private readonly Queue<Vector2Int> _queue = new();
    private readonly HashSet<Vector2Int> _visited = new();
    private EcsWorld? _world;
    private EcsFilter? _fieldRewardFilter;
    private GlobalEventDispatcher? _events;

    /// <summary>The battle's world, once announced.</summary>
    public EcsWorld? World => _world;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(FieldService));
        _events.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events = null;
    }

    /// <summary>Keeps the announced world, stops listening and makes the field-reward filter.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        _world = worldCreated.World;
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _fieldRewardFilter = _world.Filter<FieldRewardComponent>().End();
    }

    public bool IsOnField(Vector2Int position) => FieldBounds.IsOnField(position);

    public bool IsOnField(int row, int column) => FieldBounds.IsOnField(row, column);

    /// <summary>True when any entity the occupied map lists on the tile is a building.</summary>
    public bool IsBuildingAtPosition(Vector2Int position) => IsBuildingAtPosition(Maps.OccupiedMap, position);

    /// <summary>Whether an occupant of the tile in <paramref name="occupied"/> is a building.</summary>
    public static bool IsBuildingAtPosition(OccupiedMap occupied, Vector2Int position)
    {
        ArgumentNullException.ThrowIfNull(occupied);
        EcsPool<BuildingComponent> buildings = Data.Battle.Pools.BuildingPool;
        List<int> occupants = occupied.GetEntitiesAtPosition(position);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (buildings.Has(occupants[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>World (column, tile height, row): the tile's pivot on its surface.</summary>
    public Vector3 TileToPivotWorldPositionWithHeight(Vector2Int fieldPosition) =>
        new(fieldPosition.Y, Maps.Height.GetTileHeight(fieldPosition), fieldPosition.X);

    /// <summary>The first entity the occupied map lists on the tile; -1 and false when none.</summary>
    public bool GetEntityAtPos(Vector2Int pos, out int entity)
    {
        List<int> occupants = Maps.OccupiedMap.GetEntitiesAtPosition(pos);
        if (occupants.Count > 0)
        {
            entity = occupants[0];
            return true;
        }

        entity = -1;
        return false;
    }

    /// <summary>
    /// Breadth-first from <paramref name="startPosition"/> through <paramref name="neighbourOffsets"/> (their order breaks
    /// ties) over on-field tiles up to the closed gate's row: the first tile without occupant and without a field reward.
    /// (0, 0) and false when there is none.
    /// </summary>
    public bool FindNearestEmptyTile(Vector2Int startPosition, Vector2Int[] neighbourOffsets, out Vector2Int result)
    {
        ArgumentNullException.ThrowIfNull(neighbourOffsets);
        int closedRow = Data.Battle.ClosedGatesRow;
        _queue.Clear();
        _visited.Clear();
        _visited.Add(startPosition);
        _queue.Enqueue(startPosition);
        try
        {
            while (_queue.Count > 0)
            {
                Vector2Int p = _queue.Dequeue();
                if (p.X > closedRow || !IsOnField(p))
                {
                    continue;
                }

                if (IsFree(p))
                {
                    result = p;
                    return true;
                }

                foreach (Vector2Int offset in neighbourOffsets)
                {
                    Vector2Int n = p + offset;
                    if (IsOnField(n) && n.X <= closedRow && _visited.Add(n))
                    {
                        _queue.Enqueue(n);
                    }
                }
            }
        }
        finally
        {
            _queue.Clear();
            _visited.Clear();
        }

        result = Vector2Int.Zero;
        return false;
    }

    /// <summary>The tile's centre on the ground: world (column + 0.5, 0, row + 0.5).</summary>
    public static Vector3 TileToCenterWorldPosition(Vector2Int tilePosition) => new(tilePosition.Y + 0.5f, 0f, tilePosition.X + 0.5f);

    /// <summary>The tile of a pivot position: row = world z, column = world x, each rounded with halves to even.</summary>
    public static Vector2Int WorldToTile(Vector3 worldPosition) =>
        new(RoundToInt(worldPosition.Z), RoundToInt(worldPosition.X));

    /// <summary>(x + 0.5, 0, y + 0.5) for an offset given in an object's own frame; its first part goes to world x.</summary>
    public static Vector3 TileToWorldOffset(Vector2Int tilePosition) => new(tilePosition.X + 0.5f, 0f, tilePosition.Y + 0.5f);

    /// <summary>Rounds to the nearest integer, halves to the even one.</summary>
    public static int RoundToInt(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    private static LevelMapService Maps => Service.Mappings;

    private bool IsFree(Vector2Int tile)
    {
        if (_fieldRewardFilter != null)
        {
            EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
            foreach (int reward in _fieldRewardFilter)
            {
                if (positions.Has(reward) && positions.Get(reward).Position == tile)
                {
                    return false;
                }
            }
        }

        return Maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0;
    }
}
