namespace Halvorn.Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging and by the mouse wheel, on the allowed axes, always clamped so
/// that the content covers the viewport (content smaller than the viewport sticks to its top and left). The
/// normalised position runs from 0 (bottom, left) to 1 (top, right); <see cref="Changed"/> reports every change of it.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private bool _dragging;
    private Vector2 _reported = new(float.NaN, float.NaN);

    /// <summary>The visible area (default: the scroll view's own rect).</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? _owner?.Transform as RectTransform;
        set => _viewport = value;
    }

    /// <summary>The moving rect, normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public event Action<Vector2>? Changed;

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
            Report();
        }
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set
        {
            SetNormalized(1, value);
            Report();
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set
        {
            SetNormalized(0, value);
            Report();
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Viewport is not RectTransform viewport || Content is not RectTransform content ||
            !UiGeometry.ScreenToLocal(viewport, e.Position, out _dragStartPointer))
        {
            return;
        }

        _dragStartContent = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Viewport is not RectTransform viewport || Content is not RectTransform content ||
            !UiGeometry.ScreenToLocal(viewport, e.Position, out Vector2 pointer))
        {
            return;
        }

        Vector2 delta = ToContentParent(pointer - _dragStartPointer);
        Vector2 target = _dragStartContent;
        if (Horizontal)
        {
            target.X += delta.X;
        }

        if (Vertical)
        {
            target.Y += delta.Y;
        }

        content.AnchoredPosition = target;
        Clamp();
        Report();
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content is not RectTransform content)
        {
            return;
        }

        Vector2 wheel = e.ScrollDelta;
        Vector2 step = Vector2.Zero;
        if (Vertical)
        {
            step.Y = -(MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) || Horizontal ? wheel.Y : wheel.X) * ScrollSensitivity;
        }

        if (Horizontal)
        {
            step.X = (Vertical ? wheel.X : (MathF.Abs(wheel.X) >= MathF.Abs(wheel.Y) ? wheel.X : -wheel.Y)) * ScrollSensitivity;
        }

        content.AnchoredPosition += ToContentParent(step);
        Clamp();
        Report();
    }

    /// <summary>The layout step: keeps the content in range after size changes and reports a moved position.</summary>
    internal void UpdateContent()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Clamp();
        Report();
    }

    internal override void EngineEnable() => Runtime.RequireCurrent().Ui.ScrollViews.Add(this);

    internal override void EngineDisable()
    {
        _dragging = false;
        Runtime.RequireCurrent().Ui.ScrollViews.Remove(this);
    }

    private bool Measure(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Viewport is not RectTransform viewport || Content is not RectTransform c)
        {
            return false;
        }

        view = viewport.Rect;
        Bounds b = UiGeometry.BoundsIn(c, viewport);
        content = Rect.MinMax(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Measure(out Rect view, out Rect content))
        {
            return 0f;
        }

        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? content.X : content.Y;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.0001f)
        {
            return viewMin > contentMin + 0.0001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not RectTransform c || !Measure(out Rect view, out Rect content))
        {
            return;
        }

        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f)
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? content.X : content.Y;
        float offset = viewMin - value * hidden - contentMin;
        c.AnchoredPosition += ToContentParent(axis == 0 ? new Vector2(offset, 0f) : new Vector2(0f, offset));
    }

    private void Clamp()
    {
        if (Content is not RectTransform c || !Measure(out Rect view, out Rect content))
        {
            return;
        }

        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width)
            {
                offset.X = view.X - content.X;
            }
            else if (content.X > view.X)
            {
                offset.X = view.X - content.X;
            }
            else if (content.XMax < view.XMax)
            {
                offset.X = view.XMax - content.XMax;
            }
        }

        if (Vertical)
        {
            if (content.Height <= view.Height)
            {
                offset.Y = view.YMax - content.YMax;
            }
            else if (content.YMax < view.YMax)
            {
                offset.Y = view.YMax - content.YMax;
            }
            else if (content.Y > view.Y)
            {
                offset.Y = view.Y - content.Y;
            }
        }

        if (MathF.Abs(offset.X) > 0.0001f || MathF.Abs(offset.Y) > 0.0001f)
        {
            c.AnchoredPosition += ToContentParent(offset);
        }
    }

    /// <summary>A movement in the viewport's space as a movement of the content's anchored position.</summary>
    private Vector2 ToContentParent(Vector2 delta)
    {
        if (Viewport is not RectTransform viewport || Content?.Parent is not Transform parent || ReferenceEquals(parent, viewport))
        {
            return delta;
        }

        Vector3 world = viewport.TransformVector(new Vector3(delta, 0f));
        Vector3 local = parent.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }

    private void Report()
    {
        Vector2 now = NormalizedPosition;
        if (now == _reported)
        {
            return;
        }

        bool first = float.IsNaN(_reported.X);
        _reported = now;
        if (first)
        {
            // The first position seen is where the view starts, not a change.
            return;
        }

        UiCallbacks.Invoke(Changed, now, this, "ScrollView.Changed");
    }
}
