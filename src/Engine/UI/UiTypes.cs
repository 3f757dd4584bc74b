namespace Halvorn.Engine.UI;

/// <summary>A point of a rectangle: where text and layout children sit inside their area.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Padding of a layout group, in canvas units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);

    public readonly bool Equals(RectOffset other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}

internal static class AnchorMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (distance from the top as a fraction).</summary>
    public static float FromTop(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>Runs event handlers of the interface one by one under a catch, so one bad handler spares the others.</summary>
internal static class UiCallbacks
{
    /// <summary>Runs <paramref name="handlers"/>; a failure is logged with the event's name and its source's object.</summary>
    public static void Invoke(Action? handlers, Component source, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action a in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                EngineLog.Exception(what + " on '" + source.Name + "'", e);
            }
        }
    }

    public static void Invoke<T>(Action<T>? handlers, T value, Component source, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action<T> a in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                EngineLog.Exception(what + " on '" + source.Name + "'", e);
            }
        }
    }
}
