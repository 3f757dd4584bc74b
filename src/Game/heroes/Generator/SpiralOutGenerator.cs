using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Offsets on a square spiral outward from a tile: the eight neighbours first, then ring after ring. Each ring starts
/// where the last one ended, so the first two offsets of the second ring are visited again. A value type, so a search
/// makes no garbage.
/// </summary>
public struct SpiralOutGenerator
{
    private int _layer;
    private int _leg;
    private Vector2Int _offset;

    public SpiralOutGenerator()
    {
        _layer = 1;
        _leg = 0;
        _offset = new Vector2Int(1, 1);
    }

    /// <summary>Moves one step and returns the new offset (row, column).</summary>
    public Vector2Int Next()
    {
        switch (_leg)
        {
            case 0:
                _offset = new Vector2Int(_offset.X - 1, _offset.Y);
                if (_offset.X == -_layer)
                {
                    _leg = 1;
                }

                break;
            case 1:
                _offset = new Vector2Int(_offset.X, _offset.Y - 1);
                if (_offset.Y == -_layer)
                {
                    _leg = 2;
                }

                break;
            case 2:
                _offset = new Vector2Int(_offset.X + 1, _offset.Y);
                if (_offset.X == _layer)
                {
                    _leg = 3;
                }

                break;
            default:
                _offset = new Vector2Int(_offset.X, _offset.Y + 1);
                if (_offset.Y == _layer)
                {
                    _layer++;
                    _leg = 0;
                }

                break;
        }

        return _offset;
    }
}
