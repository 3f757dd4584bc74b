namespace Halvorn.Engine.UI;

/// <summary>Conversions between screen points and rect transforms.</summary>
public static class UiGeometry
{
    /// <summary>
    /// The point of the rect's plane under a screen point, in the rect's local space (relative to its pivot). False
    /// when the rect is under no canvas or the point does not reach its plane.
    /// </summary>
    public static bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        Canvas? canvas = rect.FindRootCanvas();
        Runtime? runtime = Runtime.Current;
        if (canvas == null || runtime == null)
        {
            return false;
        }

        canvas.UpdatePlacement(runtime);
        Matrix4x4 m = rect.LocalToWorldMatrix;
        if (canvas.TargetIsWorld)
        {
            Camera? eye = canvas.EventCamera;
            if (eye == null)
            {
                return false;
            }

            Ray ray = eye.ScreenPointToRay(screenPoint);
            Vector3 origin = Vector3.Transform(Vector3.Zero, m);
            Vector3 u = Vector3.Transform(Vector3.UnitX, m) - origin;
            Vector3 v = Vector3.Transform(Vector3.UnitY, m) - origin;
            if (!CanvasRaycaster.RayQuadUnbounded(ray.Origin, ray.Direction, origin, u, v, out float a, out float b))
            {
                return false;
            }

            local = new Vector2(a, b);
            return true;
        }

        if (canvas.EffectiveMode == CanvasMode.ScreenSpaceCamera)
        {
            m *= canvas.WorldToTarget;
        }

        Vector3 p0 = Vector3.Transform(Vector3.Zero, m);
        Vector3 px = Vector3.Transform(Vector3.UnitX, m) - p0;
        Vector3 py = Vector3.Transform(Vector3.UnitY, m) - p0;
        float det = px.X * py.Y - px.Y * py.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        float dx = screenPoint.X - p0.X;
        float dy = screenPoint.Y - p0.Y;
        local = new Vector2((dx * py.Y - dy * py.X) / det, (px.X * dy - px.Y * dx) / det);
        return true;
    }

    /// <summary>The screen point (pixels from the lower-left) of a point given in the rect's local space.</summary>
    public static bool LocalToScreen(RectTransform rect, Vector2 local, out Vector2 screen)
    {
        screen = default;
        Canvas? canvas = rect.FindRootCanvas();
        Runtime? runtime = Runtime.Current;
        if (canvas == null || runtime == null)
        {
            return false;
        }

        canvas.UpdatePlacement(runtime);
        Vector3 world = rect.TransformPoint(new Vector3(local, 0f));
        if (canvas.TargetIsWorld)
        {
            Camera? eye = canvas.EventCamera;
            if (eye == null)
            {
                return false;
            }

            Vector3 s = eye.WorldToScreenPoint(world);
            screen = new Vector2(s.X, s.Y);
            return s.Z > 0f;
        }

        Vector3 p = canvas.EffectiveMode == CanvasMode.ScreenSpaceCamera ? Vector3.Transform(world, canvas.WorldToTarget) : world;
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The axis-aligned box of a rect's four corners in another transform's local space (empty without a rect).</summary>
    public static Bounds BoundsIn(RectTransform? source, Transform target)
    {
        if (source == null)
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        source.GetWorldCorners(corners);
        Vector3 min = target.InverseTransformPoint(corners[0]);
        Vector3 max = min;
        for (int i = 1; i < 4; i++)
        {
            Vector3 p = target.InverseTransformPoint(corners[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
