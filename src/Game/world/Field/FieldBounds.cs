using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>The size of the current battle's field (set by the level set-up) and the on-field test.</summary>
public static class FieldBounds
{
    public static int Rows => Data.IsCreated ? Data.Battle.Empty.MapRows : 0;

    public static int Columns => Data.IsCreated ? Data.Battle.Empty.MapColumns : 0;

    /// <summary>0 ≤ row &lt; rows and 0 ≤ column &lt; columns of the current field.</summary>
    public static bool IsOnField(int row, int column) => row >= 0 && row < Rows && column >= 0 && column < Columns;

    public static bool IsOnField(Vector2Int tile) => IsOnField(tile.X, tile.Y);
}
