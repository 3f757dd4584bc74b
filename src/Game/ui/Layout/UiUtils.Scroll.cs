using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>The scroll functions: the normalised position that brings a target to the top or centre of a scroll view.</summary>
public static partial class UiUtils
{
    /// <summary>The vertical normalised position that puts the top of <paramref name="target"/> at the viewport's top, within 0..1.</summary>
    public static float GetTargetTop(ScrollView scroll, RectTransform target)
    {
        RectTransform viewport = scroll.Viewport!;
        Rect v = viewport.Rect;
        Bounds b = TransformBoundsTo(target, viewport);
        float p = scroll.VerticalNormalizedPosition - NormalizeScrollDistance(scroll, v.YMax - b.Max.Y);
        return Math.Clamp(p, 0f, 1f);
    }

    /// <summary>The vertical normalised position that puts the centre of <paramref name="target"/> at the viewport's centre, within 0..1.</summary>
    public static float GetTargetCenter(ScrollView scroll, RectTransform target)
    {
        RectTransform viewport = scroll.Viewport!;
        Rect v = viewport.Rect;
        Bounds b = TransformBoundsTo(target, viewport);
        float p = scroll.VerticalNormalizedPosition - NormalizeScrollDistance(scroll, v.Center.Y - b.Center.Y);
        return Math.Clamp(p, 0f, 1f);
    }

    /// <summary>A vertical distance in viewport units as a share of the content's scrollable height.</summary>
    internal static float NormalizeScrollDistance(ScrollView scroll, float distance)
    {
        RectTransform viewport = scroll.Viewport!;
        Bounds c = TransformBoundsTo(scroll.Content, viewport);
        return distance / (c.Size.Y - viewport.Rect.Height);
    }

    /// <summary>The box of <paramref name="source"/>'s four world corners in <paramref name="target"/>'s local space; empty without a source.</summary>
    internal static Bounds TransformBoundsTo(RectTransform? source, Transform target)
    {
        if (source == null || !source.SceneObject.IsAlive())
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        source.GetWorldCorners(corners);
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (Vector3 corner in corners)
        {
            Vector3 local = target.InverseTransformPoint(corner);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }

        return Bounds.FromMinMax(min, max);
    }
}
