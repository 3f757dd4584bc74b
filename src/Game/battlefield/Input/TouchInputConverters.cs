using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.TouchInput;

/// <summary>Turns a screen position of the touch into the field tile and the world points under it.</summary>
public abstract class TouchInputConverter
{
    /// <summary>Hits whose normal rises less than this are on a steep face rather than a tile's top.</summary>
    private const float _steepNormalY = 0.5f;

    /// <summary>How far a face hit moves into the face: past a bridge's half width and the edge's border.</summary>
    private const float _faceDepth = 0.15f;

    /// <summary>The ground: the plane y = 0, normal up.</summary>
    protected readonly Plane _baseLevelPlane = new(Vector3.UnitY, Vector3.Zero);

    protected TouchInputConverter(InputContext context)
    {
        Context = context ?? throw new ArgumentNullException(nameof(context));
    }

    public InputContext Context { get; }

    /// <summary>The tile and world points for <paramref name="screenPosition"/>; false when the touch meets nothing to resolve it with.</summary>
    public abstract bool GetGamePositionsFromScreenTouch(Vector3 screenPosition, out InternalInputData data);

    /// <summary>The tile under a world point: row ⌊z⌋ and column ⌊x⌋, each clamped to the map.</summary>
    public static Vector2Int GetFieldPointFromRaycastPoint(Vector3 point)
    {
        int rows = Data.Battle.Empty.MapRows;
        int columns = Data.Battle.Empty.MapColumns;
        return new Vector2Int(Clamp((int)MathF.Floor(point.Z), 0, rows - 1), Clamp((int)MathF.Floor(point.X), 0, columns - 1));
    }

    /// <summary>
    /// The tile under a world point, unless the point lies within <see cref="InputContext.BorderWidth"/> of the tile's
    /// edges (or outside the field): then the tile last reported.
    /// </summary>
    public Vector2Int GetFieldPointFromRaycastPointWithBorderCheck(Vector3 point)
    {
        float border = Context.BorderWidth;
        int column = Clamp((int)MathF.Floor(point.X), 0, Data.Battle.Empty.MapColumns - 1);
        if (column + 1 - point.X < border || point.X - column < border)
        {
            return Context.LastFieldPos;
        }

        int row = Clamp((int)MathF.Floor(point.Z), 0, Data.Battle.Empty.MapRows - 1);
        if (row + 1 - point.Z < border || point.Z - row < border)
        {
            return Context.LastFieldPos;
        }

        return new Vector2Int(row, column);
    }

    /// <summary>
    /// The point of a hit on the field's surface that names its tile. The surface joins a raised tile (a tower's top,
    /// a raised floor) to its lower neighbours by steep bridges across the tiles' shared edge, and an object's drop
    /// area rises from its tiles, so a pointer on the lower part of what a raised tile or an object draws hits a steep
    /// face on or near a tile's edge, where the plain point names the tile in front, or keeps the last one within the
    /// edge's border. A hit on such a face belongs to what stands behind it: the point moves that far into the face.
    /// </summary>
    public static Vector3 SurfacePoint(in RaycastHit hit) =>
        MathF.Abs(hit.Normal.Y) < _steepNormalY ? hit.Point - (hit.Normal * _faceDepth) : hit.Point;

    /// <summary>Where the ray crosses the ground; zero when it does not.</summary>
    public Vector3 GetBaseLevelPosition(Ray ray) =>
        _baseLevelPlane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.Zero;

    /// <summary>The value held between the bounds (below the lower gives the lower, else above the upper gives the upper).</summary>
    private static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}

/// <summary>
/// Resolves a touch begin: the chosen ray's hits on every layer, prioritised objects first; a touch on an object takes
/// the tile straight below the object's hit.
/// </summary>
public sealed class TouchStartInputConverter : TouchInputConverter
{
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private readonly RaycastHitComparer _comparer = new();

    public TouchStartInputConverter(InputContext context)
        : base(context)
    {
    }

    public override bool GetGamePositionsFromScreenTouch(Vector3 screenPosition, out InternalInputData data)
    {
        data = default;
        if (Data.Battle.Empty.MainCamera == null)
        {
            return false;
        }

        Ray ray = Context.RaycastLogic.GetRayForInputRaycast(screenPosition, Context.RaycastLogic.TouchFilter);
        int count = Physics.RaycastAll(ray, _hits, 100f, Physics.DefaultRaycastLayers);
        try
        {
            if (count == 0)
            {
                return false;
            }

            Sort(count);
            if (count == 1)
            {
                Vector3 point = _hits[0].Point;
                data.FieldPos = GetFieldPointFromRaycastPoint(SurfacePoint(_hits[0]));
                data.WorldPosFirstCollision = point;
                data.WorldPosLastCollision = point;
            }
            else
            {
                if (!Physics.Raycast(new Ray(_hits[0].Point, -Vector3.UnitY), out RaycastHit down, 5f, LayerMasks.Level))
                {
                    return false;
                }

                data.FieldPos = GetFieldPointFromRaycastPoint(SurfacePoint(down));
                data.WorldPosFirstCollision = down.Point;
                data.WorldPosLastCollision = _hits[count - 1].Point;
                data.InputColliderHitPosition = _hits[0].Point;
            }

            data.WorldPosBaseLevel = GetBaseLevelPosition(ray);
            return true;
        }
        finally
        {
            // The buffer keeps no colliders alive between touches.
            Array.Clear(_hits, 0, count);
        }
    }

    /// <summary>An insertion sort of the first <paramref name="count"/> hits by <see cref="RaycastHitComparer"/> (stable, no allocation).</summary>
    private void Sort(int count)
    {
        for (int i = 1; i < count; i++)
        {
            RaycastHit hit = _hits[i];
            int j = i;
            while (j > 0 && _comparer.Compare(_hits[j - 1], hit) > 0)
            {
                _hits[j] = _hits[j - 1];
                j--;
            }

            _hits[j] = hit;
        }
    }
}

/// <summary>
/// The order of touch-begin hits: a hit on a prioritised object before one that is not; of two prioritised ones the
/// higher priority first; otherwise the nearer first.
/// </summary>
public sealed class RaycastHitComparer : IComparer<RaycastHit>
{
    public int Compare(RaycastHit x, RaycastHit y)
    {
        RaycastPriorityTarget? a = x.Collider?.SceneObject.GetComponent<RaycastPriorityTarget>();
        RaycastPriorityTarget? b = y.Collider?.SceneObject.GetComponent<RaycastPriorityTarget>();
        if (a != null && b == null)
        {
            return -1;
        }

        if (a == null && b != null)
        {
            return 1;
        }

        if (a != null && b != null && a.Priority != b.Priority)
        {
            return ((int)b.Priority).CompareTo((int)a.Priority);
        }

        return x.Distance.CompareTo(y.Distance);
    }
}

/// <summary>
/// Resolves a moving or lifted finger from the camera ray's hit on the level or on an object's drop area, so it names
/// the tile of what the finger shows rather than the ground hidden behind it. While the finger stays within 20 pixels
/// of a touch that began on an object, the tile is taken straight below where the ray crosses the height at which the
/// object was touched.
/// </summary>
public sealed class TouchInProgressInputConverter : TouchInputConverter
{
    private const float _dragSqrMagnitude = 400f;

    private readonly InputService _inputService;

    public TouchInProgressInputConverter(InputContext context, InputService inputService)
        : base(context)
    {
        _inputService = inputService ?? throw new ArgumentNullException(nameof(inputService));
    }

    public override bool GetGamePositionsFromScreenTouch(Vector3 screenPosition, out InternalInputData data)
    {
        if (_inputService.IsOutOfScreenPosition(screenPosition))
        {
            data = InternalInputData.AtTile(Context.LastFieldPos);
            return true;
        }

        data = default;
        if (Data.Battle.Empty.MainCamera == null)
        {
            return false;
        }

        Ray ray = Context.RaycastLogic.GetRayForInputRaycast(screenPosition, Context.RaycastLogic.DragFilter);
        if (!Physics.Raycast(ray, out RaycastHit cameraHit, 100f, LayerMasks.Field))
        {
            return false;
        }

        if (!Context.DragStarted && Vector3.DistanceSquared(screenPosition, Context.TouchStartScreePos) > _dragSqrMagnitude)
        {
            Context.DragStarted = true;
        }

        if (Context.HasInputPlane && Context.InputPlane.Raycast(ray, out float enter))
        {
            if (!Physics.Raycast(new Ray(ray.GetPoint(enter), -Vector3.UnitY), out RaycastHit down, 5f, LayerMasks.Level))
            {
                return false;
            }

            data.FieldPos = GetFieldPointFromRaycastPointWithBorderCheck(SurfacePoint(Context.DragStarted ? cameraHit : down));
            data.WorldPosFirstCollision = down.Point;
            data.WorldPosLastCollision = cameraHit.Point;
        }
        else
        {
            data.FieldPos = GetFieldPointFromRaycastPointWithBorderCheck(SurfacePoint(cameraHit));
            data.WorldPosFirstCollision = cameraHit.Point;
            data.WorldPosLastCollision = cameraHit.Point;
        }

        data.WorldPosBaseLevel = GetBaseLevelPosition(ray);
        return true;
    }
}
