using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>
/// The height of each tile's walkable surface and the floors a unit on it reaches. Bit i of a mask is floor i + 1; a
/// target on tile B is in reach of a unit on tile A when (attacker mask of A) AND (target mask of B) is not zero.
/// Also fills <see cref="Battle.FloorsByChunk"/>, the highest floor of each stage.
/// </summary>
public sealed class HeightMapping
{
    private readonly FieldGrid _grid = new(nameof(HeightMapping));
    private readonly DataErrorLog _errors = new();
    private readonly EcsFilter _archerPlaces;
    private readonly EcsFilter _tilesHeight;
    private float[,] _heightMap = new float[0, 0];
    private int[,] _attackerMaskMap = new int[0, 0];
    private int[,] _targetMaskMap = new int[0, 0];

    public HeightMapping(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _archerPlaces = world.Filter<TileArcherPlacesComponent>().End();
        _tilesHeight = world.Filter<TileHeightComponent>().End();
    }

    /// <summary>Rows of the grids, as built.</summary>
    public int Rows => _grid.Rows;

    /// <summary>Columns of the grids, as built.</summary>
    public int Columns => _grid.Columns;

    /// <summary>Grows with every build: what is worked out from the heights and masks compares it.</summary>
    public int Changes { get; private set; }

    /// <summary>Allocates the grids for the current field, then clears them, adds the floors and the towers and fills the floors per stage.</summary>
    public void BuildHeightMap()
    {
        Changes++;
        _grid.Resize(FieldBounds.Rows, FieldBounds.Columns);
        _heightMap = new float[_grid.Rows, _grid.Columns];
        _attackerMaskMap = new int[_grid.Rows, _grid.Columns];
        _targetMaskMap = new int[_grid.Rows, _grid.Columns];
        ClearMap();
        AddTilesHeight();
        AddTowersHeight();
        FillFloorsByChunk();
    }

    public float GetTileHeight(Vector2Int tile) => _grid.Contains(tile) ? _heightMap[tile.X, tile.Y] : 0f;

    public float GetTileHeight(int row, int column) => GetTileHeight(new Vector2Int(row, column));

    /// <summary>The floors a unit on the tile reaches; 0 (nothing) outside the field.</summary>
    public int GetTileAttackerMask(Vector2Int tile) => _grid.Contains(tile) ? _attackerMaskMap[tile.X, tile.Y] : 0;

    /// <summary>The tile's floor as a target; 0 (never reached) outside the field.</summary>
    public int GetTileTargetMask(Vector2Int tile) => _grid.Contains(tile) ? _targetMaskMap[tile.X, tile.Y] : 0;

    private void ClearMap()
    {
        for (int r = 0; r < _grid.Rows; r++)
        {
            for (int c = 0; c < _grid.Columns; c++)
            {
                _heightMap[r, c] = 0f;
                _attackerMaskMap[r, c] = 1;
                _targetMaskMap[r, c] = 1;
            }
        }
    }

    private void AddTilesHeight()
    {
        float floorHeight = Data.Configs.GameConfig?.FloorHeight ?? 0f;
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        EcsPool<TileHeightComponent> heights = Data.Battle.Pools.TileHeightPool;
        foreach (int entity in _tilesHeight)
        {
            if (!positions.Has(entity))
            {
                continue;
            }

            Vector2Int tile = positions.Get(entity).Position;
            if (!_grid.Accept(tile, "AddTilesHeight"))
            {
                continue;
            }

            // The shift count is taken modulo 32, so floor 33 wraps to floor 1.
            int floor = heights.Get(entity).HeightIndex - 1;
            int mask = 1 << floor;
            _attackerMaskMap[tile.X, tile.Y] = mask;
            _targetMaskMap[tile.X, tile.Y] = mask;
            if (floor > 0)
            {
                _heightMap[tile.X, tile.Y] += floorHeight * floor;
            }
        }
    }

    private void AddTowersHeight()
    {
        float towerHeight = Data.Configs.GameConfig?.TowerHeight ?? 0f;
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        EcsPool<TileArcherPlacesComponent> archerPlaces = Data.Battle.Pools.TileArcherPlacesPool;
        foreach (int entity in _archerPlaces)
        {
            ObstacleMapItem[]? places = archerPlaces.Get(entity).Places;
            if (places == null || !positions.Has(entity))
            {
                continue;
            }

            Vector2Int origin = positions.Get(entity).Position;
            foreach (ObstacleMapItem place in places)
            {
                if (place == null || place.IsObstacle)
                {
                    continue;
                }

                Vector2Int tile = origin + place.Offset;
                if (_grid.Accept(tile, "AddTowersHeight"))
                {
                    _heightMap[tile.X, tile.Y] += towerHeight;
                    _attackerMaskMap[tile.X, tile.Y] |= 7;
                }
            }
        }
    }

    private void FillFloorsByChunk()
    {
        List<int> floors = Data.Battle.FloorsByChunk;
        floors.Clear();
        List<int> gates = Data.Battle.GatesPos ?? new List<int>();
        for (int i = 0; i < gates.Count; i++)
        {
            floors.Add(1);
        }

        if (gates.Count == 0)
        {
            return;
        }

        // Gate rows past the field's edge are taken as its last row, so the table is never written out of range.
        int rows = _grid.Rows;
        var rowToChunk = new int[rows];
        for (int i = 0; i < gates.Count - 1; i++)
        {
            int from = ClampRow(gates[i], rows);
            int to = ClampRow(gates[i + 1], rows);
            for (int r = Math.Max(0, from); r <= to; r++)
            {
                rowToChunk[r] = i;
            }
        }

        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        EcsPool<TileHeightComponent> heights = Data.Battle.Pools.TileHeightPool;
        int lastGateRow = gates[^1];
        foreach (int entity in _tilesHeight)
        {
            if (!positions.Has(entity))
            {
                continue;
            }

            int row = positions.Get(entity).Position.X;
            if (row > lastGateRow || row < 0 || row >= rows)
            {
                continue;
            }

            int chunk = rowToChunk[row];
            floors[chunk] = Math.Max(floors[chunk], heights.Get(entity).HeightIndex);
        }
    }

    private int ClampRow(int row, int rows)
    {
        if (row < rows)
        {
            return row;
        }

        _errors.Write(string.Format(CultureInfo.InvariantCulture, "HeightMapping.FillFloorsByChunk: gate row {0} is beyond the field's last row {1}; taken as that row", row, rows - 1));
        return rows - 1;
    }
}
