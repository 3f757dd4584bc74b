using System.Globalization;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services.MappingComponents;

/// <summary>
/// The bounds shared by the grid maps: a tile is inside when its row and column index a grid of the size the map was
/// built with. A change asked for a tile outside is ignored and reported once per map and tile; level data can name
/// such tiles (decoration beside the field, a shield past its edge).
/// </summary>
internal sealed class FieldGrid
{
    private readonly string _mapName;
    private readonly DataErrorLog _errors = new();

    public FieldGrid(string mapName)
    {
        _mapName = mapName;
    }

    public int Rows { get; private set; }

    public int Columns { get; private set; }

    /// <summary>Takes the size of the current field (negative sizes count as 0).</summary>
    public void Resize(int rows, int columns)
    {
        Rows = Math.Max(0, rows);
        Columns = Math.Max(0, columns);
    }

    public bool Contains(Vector2Int tile) => tile.X >= 0 && tile.X < Rows && tile.Y >= 0 && tile.Y < Columns;

    /// <summary>True for a tile inside; otherwise reports the ignored operation once and returns false.</summary>
    public bool Accept(Vector2Int tile, string operation)
    {
        if (Contains(tile))
        {
            return true;
        }

        _errors.Write(string.Format(
            CultureInfo.InvariantCulture,
            "{0}.{1}: tile {2} is outside the {3}x{4} field; ignored",
            _mapName,
            operation,
            tile,
            Rows,
            Columns));
        return false;
    }
}
