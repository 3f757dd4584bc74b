using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>
/// Which entities stand on each tile, in the order they arrived, kept from the occupied-tile records (one entity with
/// <see cref="OccupiedTileComponent"/> per covered tile). A tile stays a key after its last occupant left.
/// </summary>
/// <remarks>
/// The battle asks for tiles' occupants many times a frame (reach, damage on a tower, free tiles, highlights): the
/// lists of tiles with small non-negative coordinates are also kept in a grid by row and column, read without hashing;
/// a tile outside the grid is looked up by its key.
/// </remarks>
public sealed class OccupiedMap
{
    private readonly EcsWorld _world;
    private readonly EcsFilter _occupiedTileEntities;
    private readonly List<int> _emptyList;
    private Dictionary<Vector2Int, List<int>> _occupiedMap = new();

    // The lists of the keys inside the grid's rows and columns by row * columns + column; a cell without a key is null.
    private List<int>?[] _cells = Array.Empty<List<int>?>();
    private int _rows;
    private int _columns;

    public OccupiedMap(EcsWorld world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _occupiedTileEntities = world.Filter<OccupiedTileComponent>().End();
        _emptyList = new List<int>(0);
    }

    /// <summary>Every tile occupied since the last rebuild, also those whose list is empty now.</summary>
    public Dictionary<Vector2Int, List<int>>.KeyCollection OccupiedPositions => _occupiedMap.Keys;

    private static EcsPool<OccupiedTileComponent> Records => Data.Battle.Pools.OccupiedTilePool;

    /// <summary>Rebuilds the map from every occupied-tile record in filter order and announces it with an event entity.</summary>
    public void ForceOccupiedMapRebuild()
    {
        _occupiedMap = new Dictionary<Vector2Int, List<int>>();
        Array.Clear(_cells);
        EcsPool<OccupiedTileComponent> records = Records;
        foreach (int record in _occupiedTileEntities)
        {
            ref OccupiedTileComponent tile = ref records.Get(record);
            AddEntity(tile.Entity, tile.Position);
        }

        Data.Battle.Pools.MapRebuildedEventPool.Add(_world.NewEntity());
    }

    /// <summary>The tile's occupants in arrival order, or a shared empty list. Callers only read it.</summary>
    public List<int> GetEntitiesAtPosition(Vector2Int tile)
    {
        if ((uint)tile.X < (uint)_rows && (uint)tile.Y < (uint)_columns)
        {
            return _cells[(tile.X * _columns) + tile.Y] ?? _emptyList;
        }

        return _occupiedMap.TryGetValue(tile, out List<int>? list) ? list : _emptyList;
    }

    public bool HasEntityAtPosition(Vector2Int tile, int entity) => GetEntitiesAtPosition(tile).Contains(entity);

    /// <summary>
    /// The first occupant of the tile, in arrival order, that <paramref name="match"/> accepts (given the battle's
    /// pools, the occupant and the tile); -1 when none.
    /// </summary>
    public int FirstEntityAtPosition(Vector2Int tile, Func<Pools, int, Vector2Int, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        Pools pools = Data.Battle.Pools;
        List<int> occupants = GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (match(pools, occupants[i], tile))
            {
                return occupants[i];
            }
        }

        return -1;
    }

    /// <summary>A new list of the occupied-tile records (not tiles) of <paramref name="entity"/>, in filter order.</summary>
    public List<int> GetOccupiedTilesForEntity(int entity)
    {
        var result = new List<int>();
        EcsPool<OccupiedTileComponent> records = Records;
        foreach (int record in _occupiedTileEntities)
        {
            if (records.Get(record).Entity == entity)
            {
                result.Add(record);
            }
        }

        return result;
    }

    /// <summary>A new record of <paramref name="entity"/> on <paramref name="tile"/>, listed at once.</summary>
    public void CreateNewEntity(int entity, Vector2Int tile)
    {
        int record = _world.NewEntity();
        ref OccupiedTileComponent data = ref Records.Add(record);
        data.Position = tile;
        data.Entity = entity;
        AddEntity(entity, tile);
    }

    /// <summary>Moves every record of <paramref name="entity"/> to <paramref name="tile"/> (so only single-tile objects move this way).</summary>
    public void MoveEntityToPosition(int entity, Vector2Int tile)
    {
        EcsPool<OccupiedTileComponent> records = Records;
        foreach (int record in _occupiedTileEntities)
        {
            if (records.Get(record).Entity == entity)
            {
                MoveOccupiedTile(record, tile);
            }
        }
    }

    public void MoveOccupiedTile(int occupiedTileEntity, Vector2Int toTile)
    {
        ref OccupiedTileComponent data = ref Records.Get(occupiedTileEntity);
        RemoveFirst(data.Position, data.Entity);
        data.Position = toTile;
        AddEntity(data.Entity, toTile);
    }

    /// <summary>Removes every record of <paramref name="entity"/>; records of other entities stay.</summary>
    public void RemoveEntity(int entity)
    {
        EcsPool<OccupiedTileComponent> records = Records;
        foreach (int record in _occupiedTileEntities)
        {
            if (records.Has(record) && records.Get(record).Entity == entity)
            {
                RemoveOccupiedEntity(record);
            }
        }
    }

    public void RemoveOccupiedEntity(int occupiedTileEntity)
    {
        OccupiedTileComponent data = Records.Get(occupiedTileEntity);
        RemoveFirst(data.Position, data.Entity);
        _world.DelEntity(occupiedTileEntity);
    }

    private void AddEntity(int entity, Vector2Int tile)
    {
        if (!_occupiedMap.TryGetValue(tile, out List<int>? list))
        {
            list = new List<int>();
            _occupiedMap.Add(tile, list);
            KeepInGrid(tile, list);
        }

        list.Add(entity);
    }

    // Puts a new key's list into the grid, first growing the grid to take the tile when it lies within the largest one.
    private void KeepInGrid(Vector2Int tile, List<int> list)
    {
        if (tile.X < 0 || tile.Y < 0 || tile.X >= MaxGridRows || tile.Y >= MaxGridColumns)
        {
            return;
        }

        if (tile.X >= _rows || tile.Y >= _columns)
        {
            _rows = Math.Max(_rows, Math.Min(MaxGridRows, Math.Max(tile.X + 1, _rows * 2)));
            _columns = Math.Max(_columns, Math.Min(MaxGridColumns, Math.Max(tile.Y + 1, 16)));
            _cells = new List<int>?[_rows * _columns];
            foreach (KeyValuePair<Vector2Int, List<int>> kept in _occupiedMap)
            {
                Vector2Int key = kept.Key;
                if (key.X >= 0 && key.Y >= 0 && key.X < _rows && key.Y < _columns)
                {
                    _cells[(key.X * _columns) + key.Y] = kept.Value;
                }
            }

            return;
        }

        _cells[(tile.X * _columns) + tile.Y] = list;
    }

    private const int MaxGridRows = 1024;
    private const int MaxGridColumns = 64;

    private void RemoveFirst(Vector2Int tile, int entity)
    {
        if (_occupiedMap.TryGetValue(tile, out List<int>? list))
        {
            list.Remove(entity);
        }
    }
}
