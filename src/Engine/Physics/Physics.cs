namespace Halvorn.Engine;

/// <summary>
/// Ray casts into the ambient runtime's colliders. A collider counts when it is enabled, its object is active in the
/// hierarchy and the object's layer is in the mask; trigger colliders count too. Each collider gives at most one hit,
/// its nearest. Hits are ordered by distance, equal distances by the collider's instance number.
/// </summary>
public static class Physics
{
    /// <summary>The mask of casts that do not name layers: every layer.</summary>
    public const int DefaultRaycastLayers = ~0;

    public const int AllLayers = ~0;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(Runtime.RequireCurrent(), ray, out hit, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="buffer"/> with the nearest hits (one per collider) in order of distance and returns how
    /// many were written; hits beyond the buffer's length are dropped.
    /// </summary>
    public static int RaycastAll(Ray ray, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(Runtime.RequireCurrent(), ray, buffer, maxDistance, layerMask);

    internal static bool Raycast(Runtime runtime, Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!IsCastable(ray, maxDistance))
        {
            return false;
        }

        bool found = false;
        List<Collider> colliders = runtime.Colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Counts(c, layerMask))
            {
                continue;
            }

            float limit = found ? hit.Distance : maxDistance;
            if (c.RaycastWorld(ray, limit, out RaycastHit candidate) && (!found || Before(candidate, hit)))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    internal static int RaycastAll(Runtime runtime, Ray ray, RaycastHit[] buffer, float maxDistance, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0 || !IsCastable(ray, maxDistance))
        {
            return 0;
        }

        int count = 0;
        List<Collider> colliders = runtime.Colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Counts(c, layerMask))
            {
                continue;
            }

            // Once the buffer is full, only hits nearer than its last one can get in.
            float limit = count == buffer.Length ? buffer[count - 1].Distance : maxDistance;
            if (!c.RaycastWorld(ray, limit, out RaycastHit hit))
            {
                continue;
            }

            if (count == buffer.Length && !Before(hit, buffer[count - 1]))
            {
                continue;
            }

            int at = count < buffer.Length ? count++ : count - 1;
            while (at > 0 && Before(hit, buffer[at - 1]))
            {
                buffer[at] = buffer[at - 1];
                at--;
            }

            buffer[at] = hit;
        }

        return count;
    }

    private static bool IsCastable(in Ray ray, float maxDistance) =>
        maxDistance >= 0f && Collider.IsFinite(ray.Origin) && Collider.IsFinite(ray.Direction);

    private static bool Counts(Collider c, int layerMask)
    {
        if (!c.IsActiveAndEnabled)
        {
            return false;
        }

        return (layerMask & (1 << c.SceneObject.Layer)) != 0;
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.InstanceId < b.Collider.InstanceId);
}

/// <summary>The engine's named layers and their masks (bit n stands for layer n).</summary>
public static class LayerMask
{
    public const int DefaultLayer = 0;
    public const int LevelLayer = 3;
    public const int UILayer = 5;
    public const int WorldUILayer = 6;

    public const int Default = 1 << DefaultLayer;

    /// <summary>The level's ground colliders.</summary>
    public const int Level = 1 << LevelLayer;

    public const int UI = 1 << UILayer;

    /// <summary>World-space panels, drawn by their own camera.</summary>
    public const int WorldUI = 1 << WorldUILayer;

    /// <summary>The layer of a name ("Default", "Level", "UI", "WorldUI"; exact case), −1 for any other.</summary>
    public static int NameToLayer(string? name) => name switch
    {
        "Default" => DefaultLayer,
        "Level" => LevelLayer,
        "UI" => UILayer,
        "WorldUI" => WorldUILayer,
        _ => -1,
    };

    /// <summary>The name of a layer, empty for a layer without one.</summary>
    public static string LayerToName(int layer) => layer switch
    {
        DefaultLayer => "Default",
        LevelLayer => "Level",
        UILayer => "UI",
        WorldUILayer => "WorldUI",
        _ => string.Empty,
    };

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
