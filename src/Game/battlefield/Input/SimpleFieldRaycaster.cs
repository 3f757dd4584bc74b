using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.TouchInput;

/// <summary>The distinct tiles that the field camera's ray through a tap passes over, nearest hit first.</summary>
public sealed class SimpleFieldRaycaster
{
    /// <summary>How far below y = 0 a hit may lie and still count as on the ground (a hit on the ground itself is a
    /// few millionths off either way); the trigger plane under the field lies well below it.</summary>
    private const float _groundTolerance = 1e-3f;

    private readonly RaycastHit[] _raycastResults = new RaycastHit[10];
    private readonly InputService _inputService;

    public SimpleFieldRaycaster(InputService inputService)
    {
        _inputService = inputService ?? throw new ArgumentNullException(nameof(inputService));
    }

    /// <summary>The tiles found by the last <see cref="RaycastField"/>; the first <see cref="CountPositions"/> are valid.</summary>
    public Vector2Int[] FieldPositions { get; } = new Vector2Int[10];

    public int CountPositions { get; private set; }

    /// <summary>
    /// Lists the tile of every hit at or above the ground (y ≥ 0, within the tolerance) of the camera ray through
    /// <paramref name="screenPosition"/> on every layer within 100 units; nothing for a point off the screen.
    /// </summary>
    public void RaycastField(Vector3 screenPosition)
    {
        CountPositions = 0;
        Camera? camera = Data.Battle.Empty.MainCamera;
        if (camera == null || _inputService.IsOutOfScreenPosition(screenPosition))
        {
            return;
        }

        int count = Physics.RaycastAll(camera.ScreenPointToRay(screenPosition), _raycastResults, 100f, Physics.DefaultRaycastLayers);
        for (int i = 0; i < count; i++)
        {
            Vector3 point = _raycastResults[i].Point;
            if (point.Y >= -_groundTolerance)
            {
                AddPoint(TouchInputConverter.GetFieldPointFromRaycastPoint(TouchInputConverter.SurfacePoint(_raycastResults[i])));
            }
        }

        Array.Clear(_raycastResults, 0, count);
    }

    /// <summary>Appends a tile that is not listed yet (while there is room).</summary>
    public void AddPoint(Vector2Int tile)
    {
        for (int i = 0; i < CountPositions; i++)
        {
            if (FieldPositions[i] == tile)
            {
                return;
            }
        }

        if (CountPositions < FieldPositions.Length)
        {
            FieldPositions[CountPositions++] = tile;
        }
    }
}
