namespace Halvorn.Engine;

/// <summary>A box in the object's local space, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's centre in local space.</summary>
    public Vector3 Center;

    /// <summary>The box's edge lengths in local space (signs are ignored).</summary>
    public Vector3 Size = Vector3.One;

    internal override bool TryGetLocalBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        min = Center - half;
        max = Center + half;
        return true;
    }

    /// <summary>The slab test: the ray's entry into each pair of parallel faces, the latest entry wins.</summary>
    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        distance = 0f;
        normal = default;
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        Vector3 min = Center - half;
        Vector3 max = Center + half;

        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = direction[axis];
            float lo = min[axis];
            float hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this pair of faces: inside the slab or never.
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float t0 = (lo - o) * inv;
            float t1 = (hi - o) * inv;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
                enterSign = d > 0f ? -1f : 1f;
            }

            if (t1 < exit)
            {
                exit = t1;
            }

            if (enter > exit)
            {
                return false;
            }
        }

        // An origin inside the box (no entry ahead of it) does not count as a hit.
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        Vector3 n = Vector3.Zero;
        n[enterAxis] = enterSign;
        normal = n;
        return true;
    }
}
