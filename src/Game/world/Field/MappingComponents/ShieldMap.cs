using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>Which tiles an enemy mage shields, and the shielded tiles in the order they were shielded.</summary>
public sealed class ShieldMap
{
    private readonly FieldGrid _grid = new(nameof(ShieldMap));
    private readonly List<Vector2Int> _shieldPositions = new();
    private bool[,] _shieldMap = new bool[0, 0];

    /// <summary>The shielded tiles, each once, in the order they were shielded. Callers only read it.</summary>
    public List<Vector2Int> ShieldPositions => _shieldPositions;

    /// <summary>Grows with every build and every switch: what is worked out from the shields compares it.</summary>
    public int Changes { get; private set; }

    /// <summary>A new grid of the field's size with every tile unshielded; the list is kept.</summary>
    public void InitMap()
    {
        _grid.Resize(FieldBounds.Rows, FieldBounds.Columns);
        _shieldMap = new bool[_grid.Rows, _grid.Columns];
        Changes++;
    }

    public bool IsPointShielded(Vector2Int tile) => _grid.Contains(tile) && _shieldMap[tile.X, tile.Y];

    public void SwitchShield(Vector2Int tile, bool enabled)
    {
        if (!_grid.Accept(tile, nameof(SwitchShield)))
        {
            return;
        }

        _shieldMap[tile.X, tile.Y] = enabled;
        Changes++;
        if (enabled)
        {
            if (!_shieldPositions.Contains(tile))
            {
                _shieldPositions.Add(tile);
            }
        }
        else
        {
            for (int i = _shieldPositions.Count - 1; i >= 0; i--)
            {
                if (_shieldPositions[i] == tile)
                {
                    _shieldPositions.RemoveAt(i);
                }
            }
        }
    }
}
