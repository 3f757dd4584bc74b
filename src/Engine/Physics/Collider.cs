namespace Halvorn.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point;

    /// <summary>The unit surface normal at the hit in world space, facing back along the ray.</summary>
    public Vector3 Normal;

    /// <summary>The distance from the ray's origin to <see cref="Point"/> in world units.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The number of the hit triangle of a mesh collider (its indices start at 3 × this); −1 for boxes.</summary>
    public int TriangleIndex;

    public readonly Transform Transform => Collider.Transform;

    public readonly SceneObject SceneObject => Collider.SceneObject;

    public override readonly string ToString() => $"{Collider?.Name} at {Point}, distance {Distance}";
}

/// <summary>
/// A shape that rays can hit. A collider counts for ray casts while it is enabled and its object is active in the
/// hierarchy; triggers are hit like any other collider. Shapes are defined in the object's local space and follow its
/// transform (position, rotation and scale).
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Marks a collider that only detects; ray casts still hit it.</summary>
    public bool IsTrigger;

    private int _matrixVersion = -1;
    private bool _invertible;
    private Matrix4x4 _worldToLocal;
    private Matrix4x4 _normalToWorld;

    /// <summary>The axis-aligned box in world space that holds the whole shape.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (!TryGetLocalBounds(out Vector3 min, out Vector3 max))
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform((min + max) * 0.5f, m);
            Vector3 half = (max - min) * 0.5f;

            // Each world axis gathers the absolute contribution of every local axis.
            Vector3 extents = new(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(center, extents * 2f);
        }
    }

    /// <summary>
    /// Casts a ray against this collider alone, whatever its layer or enabled state. A ray that starts inside a box
    /// does not hit it; mesh triangles are hit from both sides.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !IsFinite(ray.Origin) || !IsFinite(ray.Direction))
        {
            return false;
        }

        return RaycastWorld(ray, maxDistance, out hit);
    }

    internal override void EngineEnable() => Runtime.RequireCurrent().Colliders.Add(this);

    internal override void EngineDisable() => Runtime.RequireCurrent().Colliders.Remove(this);

    /// <summary>The ray in local space: the direction is not renormalised, so local ray distances equal world ones.</summary>
    internal bool RaycastWorld(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Transform t = Transform;
        int version = t.Version;
        if (version != _matrixVersion)
        {
            _matrixVersion = version;
            _invertible = Matrix4x4.Invert(t.LocalToWorldMatrix, out _worldToLocal);
            _normalToWorld = Matrix4x4.Transpose(_worldToLocal);
        }

        if (!_invertible)
        {
            // A zero scale flattens the shape to nothing a ray can enter.
            return false;
        }

        Vector3 origin = Vector3.Transform(ray.Origin, _worldToLocal);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, _worldToLocal);
        if (!RaycastLocal(origin, direction, maxDistance, out float distance, out Vector3 localNormal, out int triangle))
        {
            return false;
        }

        Vector3 normal = Vector3.TransformNormal(localNormal, _normalToWorld);
        float length = normal.Length();
        normal = length > 0f ? normal / length : -ray.Direction;
        if (Vector3.Dot(normal, ray.Direction) > 0f)
        {
            normal = -normal;
        }

        hit.Point = ray.GetPoint(distance);
        hit.Normal = normal;
        hit.Distance = distance;
        hit.Collider = this;
        hit.TriangleIndex = triangle;
        return true;
    }

    /// <summary>
    /// Intersects the shape with a local-space ray (origin + t × direction). Returns the smallest t in
    /// [0, <paramref name="maxDistance"/>], the local surface normal there (any length, either side) and the triangle.
    /// </summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle);

    /// <summary>The local-space box of the shape; false when the shape is empty.</summary>
    internal abstract bool TryGetLocalBounds(out Vector3 min, out Vector3 max);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
