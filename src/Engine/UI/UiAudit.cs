namespace Halvorn.Engine.UI;

/// <summary>Marks an object whose interface belongs to the development tools: the UI audit passes over it and what it holds.</summary>
public interface IDevelopmentOverlay
{
}

/// <summary>
/// Looks over what the canvases draw now for the two faults a player reads as broken art: an image that draws as a
/// flat box (no sprite, or a sprite whose texture did not load) where a picture belongs, and a label whose text does
/// not fit its rect (it overflows or is cut by a mask) even at its smallest auto-size. A plain colour is fine where it
/// stretches across its parent (a dim, a backdrop, a bar along an edge), is nearly invisible (a hit area) or is a thin
/// line.
/// </summary>
public static class UiAudit
{
    /// <summary>Below this drawn alpha a graphic counts as invisible.</summary>
    public const float VisibleAlpha = 0.1f;

    /// <summary>A plain colour no thicker than this (layout units) is a line, not a box.</summary>
    public const float LineThickness = 6f;

    /// <summary>How far (layout units) a text may pass its rect before it counts as not fitting.</summary>
    public const float TextTolerance = 2f;

    /// <summary>The problems of every active root canvas of the runtime, one line each; empty when all is well.</summary>
    public static IReadOnlyList<string> Check(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var problems = new List<string>();
        List<Canvas> canvases = runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.RectTransform is RectTransform rt)
            {
                Walk(rt, 1f, null, problems);
            }
        }

        return problems;
    }

    /// <summary>The problems under one object (tests and tools).</summary>
    public static IReadOnlyList<string> Check(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var problems = new List<string>();
        Walk(root, 1f, null, problems);
        return problems;
    }

    private static void Walk(Transform t, float alpha, RectTransform? mask, List<string> problems)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        List<Component> components = obj._components;
        bool masks = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IDevelopmentOverlay)
            {
                return;
            }

            if (components[i] is CanvasGroup group && group.Enabled)
            {
                alpha *= group.Alpha;
            }
            else if (components[i] is RectMask m && m.Enabled)
            {
                masks = true;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        if (t is RectTransform rect)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed || g.DrawColor(alpha).A < VisibleAlpha)
                {
                    continue;
                }

                if (g is Image image && IsFlatBox(image, rect))
                {
                    problems.Add("flat box: " + PathOf(t) + " (" + Size(rect) + ")");
                }
                else if (g is TextGraphic text && Clipped(text, rect, mask) is string why)
                {
                    problems.Add("label does not fit: " + PathOf(t) + " \"" + Shorten(text.Text) + "\" " + why);
                }
            }

            // A scroll view's viewport cuts its content on purpose; only a fixed mask must hold its labels whole.
            if (masks && !IsScrollViewport(rect))
            {
                mask = rect;
            }
        }

        List<Transform> children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], alpha, mask, problems);
        }
    }

    private static bool IsScrollViewport(RectTransform rect)
    {
        for (Transform? t = rect; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } scroll && (ReferenceEquals(scroll.Viewport, rect) || ReferenceEquals(t, rect)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsFlatBox(Image image, RectTransform rect)
    {
        Sprite? sprite = image.Sprite;
        if (sprite != null && sprite.Texture.Width > 0 && sprite.Texture.Height > 0 && File.Exists(sprite.Texture.FilePath))
        {
            return false;
        }

        Vector2 size = rect.Rect.Size;
        if (MathF.Min(size.X, size.Y) <= LineThickness)
        {
            return false;
        }

        // Stretched across its parent (both ways: a dim or a backdrop; one way: a bar along an edge) it is a fill.
        bool acrossWidth = rect.AnchorMin.X == 0f && rect.AnchorMax.X == 1f;
        bool acrossHeight = rect.AnchorMin.Y == 0f && rect.AnchorMax.Y == 1f;
        return !acrossWidth && !acrossHeight;
    }

    private static string? Clipped(TextGraphic text, RectTransform rect, RectTransform? mask)
    {
        if (string.IsNullOrWhiteSpace(text.Text))
        {
            return null;
        }

        Vector2 size = rect.Rect.Size;
        Vector2 extent = text.TextExtent;
        if (extent.X > size.X + TextTolerance || extent.Y > size.Y + TextTolerance)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "(text {0:0}x{1:0} in {2})", extent.X, extent.Y, Size(rect));
        }

        if (mask != null && !Inside(rect, mask))
        {
            return "(cut by the mask of " + mask.SceneObject.Name + ")";
        }

        return null;
    }

    /// <summary>True when the text's rect lies within the mask's rect, both taken in world space.</summary>
    private static bool Inside(RectTransform inner, RectTransform outer)
    {
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        inner.GetWorldCorners(a);
        outer.GetWorldCorners(b);
        float slack = TextTolerance * MathF.Abs(outer.LossyScale.X);
        return a[0].X >= b[0].X - slack && a[0].Y >= b[0].Y - slack && a[2].X <= b[2].X + slack && a[2].Y <= b[2].Y + slack;
    }

    private static string Size(RectTransform rect) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}x{1:0}", rect.Rect.Width, rect.Rect.Height);

    private static string Shorten(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..40] + "...";
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? p = t; p != null; p = p.Parent)
        {
            names.Add(p.SceneObject.Name);
            if (p.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true })
            {
                break;
            }
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
