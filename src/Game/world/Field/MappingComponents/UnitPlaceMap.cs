using Client.Scripts.Korvath.LevelObjects;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>Where a unit may stand: ground places and archer places on buildings, as grids and as lists.</summary>
public sealed class UnitPlaceMap
{
    private readonly FieldGrid _grid = new(nameof(UnitPlaceMap));
    private readonly List<Vector2Int> _groundUnitPlaces = new();
    private readonly List<Vector2Int> _buildingUnitPlaces = new();
    private readonly List<Vector2Int> _allUnitPlaces = new();
    private bool[,] _groundUnitPlaceMap = new bool[0, 0];
    private bool[,] _buildingUnitPlaceMap = new bool[0, 0];

    /// <summary>The ground places, each once. Callers only read the lists.</summary>
    public List<Vector2Int> GroundUnitPlaces => _groundUnitPlaces;

    public List<Vector2Int> BuildingUnitPlaces => _buildingUnitPlaces;

    /// <summary>Every tile that is a place of either kind, each once.</summary>
    public List<Vector2Int> AllUnitPlaces => _allUnitPlaces;

    /// <summary>Two new grids of the field's size, every tile false; the lists are kept.</summary>
    public void InitMap()
    {
        _grid.Resize(FieldBounds.Rows, FieldBounds.Columns);
        _groundUnitPlaceMap = new bool[_grid.Rows, _grid.Columns];
        _buildingUnitPlaceMap = new bool[_grid.Rows, _grid.Columns];
    }

    public void AddGroundUnitPlace(Vector2Int tile)
    {
        if (_grid.Accept(tile, nameof(AddGroundUnitPlace)))
        {
            _groundUnitPlaceMap[tile.X, tile.Y] = true;
            AddOnce(_groundUnitPlaces, tile);
            AddOnce(_allUnitPlaces, tile);
        }
    }

    public void AddBuildingUnitPlace(Vector2Int tile)
    {
        if (_grid.Accept(tile, nameof(AddBuildingUnitPlace)))
        {
            _buildingUnitPlaceMap[tile.X, tile.Y] = true;
            AddOnce(_buildingUnitPlaces, tile);
            AddOnce(_allUnitPlaces, tile);
        }
    }

    /// <summary>Every open archer place of a building on <paramref name="buildingTile"/> becomes a building unit place.</summary>
    public void AddArcherPlaces(Vector2Int buildingTile, ObstacleMapItem[]? places)
    {
        foreach (ObstacleMapItem? place in places ?? Array.Empty<ObstacleMapItem>())
        {
            if (place != null && !place.IsObstacle)
            {
                AddBuildingUnitPlace(buildingTile + place.Offset);
            }
        }
    }

    public void RemoveUnitPlace(Vector2Int tile)
    {
        if (!_grid.Accept(tile, nameof(RemoveUnitPlace)))
        {
            return;
        }

        _groundUnitPlaceMap[tile.X, tile.Y] = false;
        _buildingUnitPlaceMap[tile.X, tile.Y] = false;
        _groundUnitPlaces.Remove(tile);
        _buildingUnitPlaces.Remove(tile);
        _allUnitPlaces.Remove(tile);
    }

    public bool HasGroundUnitPlace(Vector2Int tile) => _grid.Contains(tile) && _groundUnitPlaceMap[tile.X, tile.Y];

    public bool HasBuildingUnitPlace(Vector2Int tile) => _grid.Contains(tile) && _buildingUnitPlaceMap[tile.X, tile.Y];

    public bool HasAnyUnitPlace(Vector2Int tile) => HasGroundUnitPlace(tile) || HasBuildingUnitPlace(tile);

    private static void AddOnce(List<Vector2Int> list, Vector2Int tile)
    {
        if (!list.Contains(tile))
        {
            list.Add(tile);
        }
    }
}
