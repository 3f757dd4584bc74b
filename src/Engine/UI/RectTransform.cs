namespace Halvorn.Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle. The anchors (fractions of the parent rect) give a reference
/// area; the size is that area's size plus <see cref="SizeDelta"/>, and the pivot sits at the anchor reference point
/// (the area's point at the pivot's fractions) plus <see cref="AnchoredPosition"/>. The local position is the pivot's
/// position relative to the parent's pivot; the rect is given relative to the own pivot.
/// </summary>
/// <remarks>
/// The local position and the anchored position are kept in step both ways: a local position written directly
/// (by a tween or a placement) is read back as anchored position; a change of the parent's rect keeps the
/// anchored position and moves the local position. A change of size marks the layout for a rebuild.
/// </remarks>
public class RectTransform : Transform, IRectTransformData
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Rect _parentRect;
    private Transform? _placedParent;
    private bool _placed;
    private Vector2 _appliedLocal;

    internal bool _layoutDirty;

    public RectTransform()
    {
        _drawsGraphics = true;
    }

    public Vector2 AnchorMin
    {
        get
        {
            Place();
            return _anchorMin;
        }

        set
        {
            BeginEdit();
            if (_anchorMin == value)
            {
                return;
            }

            _anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get
        {
            Place();
            return _anchorMax;
        }

        set
        {
            BeginEdit();
            if (_anchorMax == value)
            {
                return;
            }

            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>The point the rect turns and scales around, as fractions of the rect (0, 0 lower-left).</summary>
    public Vector2 Pivot
    {
        get
        {
            Place();
            return _pivot;
        }

        set
        {
            BeginEdit();
            if (_pivot == value)
            {
                return;
            }

            _pivot = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            BeginEdit();
            return _anchoredPosition;
        }

        set
        {
            BeginEdit();
            if (_anchoredPosition == value)
            {
                return;
            }

            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size added to the anchors' area (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get
        {
            Place();
            return _sizeDelta;
        }

        set
        {
            BeginEdit();
            if (_sizeDelta == value)
            {
                return;
            }

            _sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            BeginEdit();
            return _anchoredPosition - _sizeDelta * _pivot;
        }

        set
        {
            BeginEdit();
            Vector2 offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            if (offset == Vector2.Zero)
            {
                return;
            }

            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            BeginEdit();
            return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        }

        set
        {
            BeginEdit();
            Vector2 offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            if (offset == Vector2.Zero)
            {
                return;
            }

            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Place();
            return _rect;
        }
    }

    /// <summary>The rect's size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The world position of the rect's centre (halfway between the lower-left and upper-right corners).</summary>
    public Vector3 WorldCenter => TransformPoint(new Vector3(Rect.Center, 0f));

    /// <summary>The screen pixel (lower-left origin) at which the rect's centre shows, through the nearest canvas above it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            Vector3 centre = (corners[0] + corners[2]) * 0.5f;
            Canvas? canvas = null;
            for (Transform? t = this; t != null; t = t.Parent)
            {
                canvas = t.SceneObject.GetComponent<Canvas>() ?? canvas;
            }

            return canvas?.WorldToScreenPoint(centre) ?? new Vector2(centre.X, centre.Y);
        }
    }

    /// <summary>The rect transform of the parent, or null at a root or under a plain transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>
    /// Writes the four corners in world space: 0 lower-left, 1 upper-left, 2 upper-right, 3 lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>Writes the four corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        BeginEdit();
        float parentSize = axis == 0 ? _parentRect.Width : _parentRect.Height;
        Vector2 sd = _sizeDelta;
        if (axis == 0)
        {
            sd.X = size - parentSize * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            sd.Y = size - parentSize * (_anchorMax.Y - _anchorMin.Y);
        }

        if (sd == _sizeDelta)
        {
            return;
        }

        _sizeDelta = sd;
        Apply();
    }

    /// <summary>Sets the size on both axes whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>Makes the rect fill its parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        BeginEdit();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>The nearest canvas at a root of the hierarchy above (itself included), or null.</summary>
    public Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t._owner == null)
            {
                break;
            }

            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// Places the rect along one axis at a distance from the parent's upper-left corner, as layout groups do:
    /// the axis's anchors move to the parent's left (x) or top (y) edge. A negative size keeps the current size.
    /// </summary>
    internal void SetInsetAndSize(int axis, float inset, float size)
    {
        BeginEdit();
        if (axis == 0)
        {
            _anchorMin.X = 0f;
            _anchorMax.X = 0f;
            if (size >= 0f)
            {
                _sizeDelta.X = size;
            }

            _anchoredPosition.X = inset + _sizeDelta.X * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 1f;
            _anchorMax.Y = 1f;
            if (size >= 0f)
            {
                _sizeDelta.Y = size;
            }

            _anchoredPosition.Y = -inset - _sizeDelta.Y * (1f - _pivot.Y);
        }

        Apply();
    }

    protected override void OnParentChanged()
    {
        if (_placed)
        {
            // A new parent: the local placement stays (the transform already kept the world placement or the
            // local values as asked), and the anchored position is read against the new parent's rect.
            _placedParent = _parent;
            _parentRect = ParentRectOf(_parent);
            Vector2 local = LocalXY;
            _anchoredPosition = local - AnchorReference();
            _appliedLocal = local;
            Apply();
        }

        LayoutRebuilder.MarkForRebuild(this);
    }

    protected override void OnChildrenChanged() => LayoutRebuilder.MarkForRebuild(this);

    private Vector2 LocalXY
    {
        get
        {
            Vector3 p = LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The parent rect changed: the anchored position stays, the local position and size follow.</summary>
    private void OnParentRectChanged(Rect parentRect)
    {
        SyncFromLocal();
        _parentRect = parentRect;
        Apply();
    }

    /// <summary>Makes sure the rect was placed in its current parent and the anchored position is current.</summary>
    private void BeginEdit()
    {
        Place();
        SyncFromLocal();
    }

    private void Place()
    {
        Transform? parent = _parent;
        if (_placed && ReferenceEquals(parent, _placedParent))
        {
            return;
        }

        // The first placement keeps a local position somebody wrote directly; otherwise the anchored position holds.
        bool keepLocal = _placed || LocalXY != _appliedLocal;
        _placed = true;
        _placedParent = parent;
        _parentRect = ParentRectOf(parent);
        if (keepLocal)
        {
            Vector2 local = LocalXY;
            _anchoredPosition = local - AnchorReference();
            _appliedLocal = local;
        }

        Apply();
    }

    private void SyncFromLocal()
    {
        Vector2 local = LocalXY;
        if (local != _appliedLocal)
        {
            _anchoredPosition = local - AnchorReference();
            _appliedLocal = local;
        }
    }

    private Vector2 AnchorReference()
    {
        Vector2 pmin = _parentRect.Min;
        Vector2 psize = _parentRect.Size;
        Vector2 aMin = pmin + psize * _anchorMin;
        Vector2 aMax = pmin + psize * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    private void Apply()
    {
        Vector2 psize = _parentRect.Size;
        Vector2 size = psize * (_anchorMax - _anchorMin) + _sizeDelta;
        Vector2 local = AnchorReference() + _anchoredPosition;
        _appliedLocal = local;
        Vector3 lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            LocalPosition = new Vector3(local.X, local.Y, lp.Z);
        }

        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            bool sizeChanged = rect.Width != _rect.Width || rect.Height != _rect.Height;
            _rect = rect;
            OnRectChanged(sizeChanged);
        }
    }

    private void OnRectChanged(bool sizeChanged)
    {
        MarkDrawChanged();
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child._placed && ReferenceEquals(child._placedParent, this))
            {
                child.OnParentRectChanged(_rect);
            }
        }

        if (!sizeChanged || _owner == null)
        {
            return;
        }

        List<Component> components = _owner._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectSizeListener listener)
            {
                listener.OnRectSizeChanged();
            }
        }

        LayoutRebuilder.MarkForRebuild(this);
    }

    private static Rect ParentRectOf(Transform? parent) => parent is RectTransform rt ? rt.Rect : default;
}

/// <summary>Components that react when their object's rect changes size (text layout, layout groups, masks).</summary>
internal interface IRectSizeListener
{
    void OnRectSizeChanged();
}
