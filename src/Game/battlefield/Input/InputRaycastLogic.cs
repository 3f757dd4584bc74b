using Client.Scripts.DataStorage;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.TouchInput;

/// <summary>Scores a candidate ray for the touch-begin search, and says whether the search runs at all.</summary>
public abstract class BaseRaycastFilter
{
    /// <summary>The greatest priority of the prioritised objects the ray hits; −1 for none.</summary>
    public abstract int GetRaycastMaxPriority(Ray ray);

    /// <summary>True when rays beside the camera ray are tried too.</summary>
    public abstract bool AdditionalRaycast { get; }
}

/// <summary>The touch-begin filter: a ray scores the greatest <see cref="RaycastPriorityTarget.Priority"/> among its hits.</summary>
public sealed class TouchRaycastFilter : BaseRaycastFilter
{
    private readonly RaycastHit[] _hits = new RaycastHit[10];

    public override bool AdditionalRaycast => true;

    public override int GetRaycastMaxPriority(Ray ray)
    {
        int count = Physics.RaycastAll(ray, _hits, float.PositiveInfinity, Physics.DefaultRaycastLayers);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            RaycastPriorityTarget? target = _hits[i].Collider.SceneObject.GetComponent<RaycastPriorityTarget>();
            if (target != null && (int)target.Priority > best)
            {
                best = (int)target.Priority;
            }
        }

        Array.Clear(_hits, 0, count);
        return best;
    }
}

/// <summary>The filter of a moving finger: the camera ray alone.</summary>
public sealed class DragRaycastFilter : BaseRaycastFilter
{
    public override bool AdditionalRaycast => false;

    public override int GetRaycastMaxPriority(Ray ray) => -1;
}

/// <summary>
/// Chooses the ray a touch is resolved with: the field camera's ray through the screen point, or for a touch begin
/// over the field the best scoring of 16 rays fanned closely around it, so that a finger landing slightly beside a
/// small object still picks it.
/// </summary>
public sealed class InputRaycastLogic
{
    private const float _raycastRadius = 0.015f;

    private readonly TouchRaycastFilter _touchRaycastFilter = new();
    private readonly DragRaycastFilter _dragRaycastFilter = new();
    private readonly Vector2[] _offsets = BuildOffsets();

    public TouchRaycastFilter TouchFilter => _touchRaycastFilter;

    public DragRaycastFilter DragFilter => _dragRaycastFilter;

    /// <summary>The 16 direction offsets in the order they are tried.</summary>
    public ReadOnlySpan<Vector2> Offsets => _offsets;

    /// <summary>
    /// The camera ray through <paramref name="screenPosition"/>; when the filter asks for more and that ray meets the
    /// level within 100 units, the first of the offset rays with the strictly greatest score above −1 instead.
    /// </summary>
    /// <exception cref="InvalidOperationException">The battle has no field camera (callers check it first).</exception>
    public Ray GetRayForInputRaycast(Vector3 screenPosition, BaseRaycastFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        Camera camera = Data.Battle.Empty.MainCamera ?? throw new InvalidOperationException("InputRaycastLogic: the battle has no field camera");
        Ray cameraRay = camera.ScreenPointToRay(screenPosition);
        if (!filter.AdditionalRaycast || !Physics.Raycast(cameraRay, out _, 100f, LayerMasks.Level))
        {
            return cameraRay;
        }

        Vector3 d = cameraRay.Direction;
        Vector3 up = Vector3.UnitY;
        Vector3 right = Vector3.Cross(d, up);
        int best = -1;
        Ray chosen = cameraRay;
        for (int i = 0; i < _offsets.Length; i++)
        {
            Vector2 o = _offsets[i];
            var ray = new Ray(cameraRay.Origin, d + (up * o.Y) + (right * o.X));
            int priority = filter.GetRaycastMaxPriority(ray);
            if (priority > best)
            {
                best = priority;
                chosen = ray;
            }
        }

        return chosen;
    }

    /// <summary>Eight directions on the radius, then eight on half the radius between them.</summary>
    private static Vector2[] BuildOffsets()
    {
        var offsets = new Vector2[16];
        const float step = 45f * Rotations.Deg2Rad;
        for (int k = 0; k < 8; k++)
        {
            offsets[k] = new Vector2(_raycastRadius * MathF.Cos(k * step), _raycastRadius * MathF.Sin(k * step));
            offsets[8 + k] = new Vector2(_raycastRadius * 0.5f * MathF.Cos((k + 0.5f) * step), _raycastRadius * 0.5f * MathF.Sin((k + 0.5f) * step));
        }

        return offsets;
    }
}
