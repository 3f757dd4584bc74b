/*
 * Measures and places child rects in rows, columns and grids, and lets a rect take the size its
 * own layout asks for. LayoutRebuilder drives it one axis at a time: the calculate step runs
 * children first and stores each group's totals, then the set step runs parents first and turns
 * those totals into positions and sizes. The whole horizontal pass ends before the vertical one
 * starts, so heights may depend on final widths. The horizontal calculate step also refills the
 * child list that the three later steps reuse, so it has to come first. Changed settings mark the
 * layout for a later rebuild instead of moving anything at once.
 */
namespace Halvorn.Engine.UI;

/// <summary>
/// The base of the layout groups: padding, child alignment, the list of children that take part (active, not
/// ignoring layout) and the group's own layout sizes computed from them. Groups keep a signature of their children's
/// active flags; the layout step notices a child switched on or off through it.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Index 0 is horizontal and 1 vertical, here and in each axis parameter. The calculate step
    /// writes these totals, padding included; the group above and this group's own set step read
    /// them.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];
    /// <summary>
    /// Hash taken when the children were last collected. The start value stands for no collection
    /// yet, so CheckChildren marks a group that has not been laid out.
    /// </summary>
    private int _signature = int.MinValue;

    /// <summary>
    /// Children that take part, in sibling order. It is refilled in the horizontal calculate step
    /// and stays as it is through the rest of the rebuild.
    /// </summary>
    private protected readonly List<RectTransform> _children = new();

    public RectOffset Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public float MinWidth => _totalMin[0];

    public float PreferredWidth => _totalPreferred[0];

    public float FlexibleWidth => _totalFlexible[0];

    public float MinHeight => _totalMin[1];

    public float PreferredHeight => _totalPreferred[1];

    public float FlexibleHeight => _totalFlexible[1];

    /// <summary>
    /// Lower than the default of 1 in LayoutElement, so such an element on the same object
    /// overrides each size for which it has a value of zero or more, and the group's totals fill in
    /// the others.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>The group's rect transform.</summary>
    public RectTransform? RectTransform => _owner?.Transform as RectTransform;

    /// <summary>
    /// Overrides call this before they compute anything, since their totals are built from the
    /// refilled child list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    internal override void EngineEnable()
    {
        Runtime.RequireCurrent().Ui.LayoutGroups.Add(this);
        Mark();
    }

    internal override void EngineDisable()
    {
        Runtime.RequireCurrent().Ui.LayoutGroups.Remove(this);
        Mark();
    }

    /// <summary>Marks the group for rebuilding when a child was switched on or off since the last layout.</summary>
    internal void CheckChildren()
    {
        // The stored hash is left alone here; a rebuild updates it when it collects the children.
        // Until then each check finds the difference and marks again.
        if (ChildSignature() != _signature)
        {
            Mark();
        }
    }

    private protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    private protected float TotalMin(int axis) => _totalMin[axis];

    private protected float TotalPreferred(int axis) => _totalPreferred[axis];

    private protected float TotalFlexible(int axis) => _totalFlexible[axis];

    private protected float Size(int axis)
    {
        // Without a rect transform the size is zero on both axes.
        Rect r = RectTransform?.Rect ?? default;
        return axis == 0 ? r.Width : r.Height;
    }

    /// <summary>Where a block of <paramref name="required"/> units (padding excluded) starts along an axis.</summary>
    private protected float StartOffset(int axis, float required)
    {
        float withPadding = required + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        // With a size of 200, a left padding of 10, 20 in all, and 100 required, the surplus is
        // 80; an alignment of 0.5 starts the block at 10 + 40 = 50. A block that is too large
        // gives a negative surplus, so at 0.5 it sticks out equally at both ends.
        float surplus = Size(axis) - withPadding;
        float alignment = axis == 0 ? AnchorMath.Horizontal(_childAlignment) : AnchorMath.FromTop(_childAlignment);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * alignment;
    }

    private protected float Alignment(int axis) =>
        axis == 0 ? AnchorMath.Horizontal(_childAlignment) : AnchorMath.FromTop(_childAlignment);

    /// <summary>
    /// Position counts from the parent's left or top edge, and the child's anchors on this axis are
    /// moved to that edge. A negative size keeps the child's own size.
    /// </summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSize(axis, position, size);

    private protected void Set<T>(ref T field, T value)
    {
        // An equal value returns early, so assigning the same setting every frame causes no
        // rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Mark();
    }

    private protected void Mark()
    {
        if (RectTransform is RectTransform rt)
        {
            // Ignored while a rebuild runs on this thread, so size changes made by the layout
            // itself do not queue another one.
            LayoutRebuilder.MarkForRebuild(rt);
        }
    }

    private void CollectChildren()
    {
        _children.Clear();
        RectTransform? rt = RectTransform;
        if (rt == null)
        {
            return;
        }

        for (int i = 0; i < rt.ChildCount; i++)
        {
            // A child that is skipped keeps the placement it has. The signature does not cover the
            // ignore flag; LayoutElement marks the layout itself when that flag changes.
            if (rt.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child))
            {
                _children.Add(child);
            }
        }

        _signature = ChildSignature();
    }

    private int ChildSignature()
    {
        if (_owner == null)
        {
            return 0;
        }

        Transform t = _owner.Transform;
        int hash = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Order counts, not just the number of active children. Two active children give 2,
            // then 2 * 31 + 1 = 63, then 63 * 31 + 1 = 1954; with the second one off the result is
            // 1955. ActiveSelf is read so that switching an ancestor does not look like a change
            // among the children.
            hash = (hash * 31) + (t.GetChild(i).SceneObject.ActiveSelf ? 1 : 2);
        }

        return hash;
    }
}

/// <summary>The rows and columns of a horizontal or vertical group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    /// <summary>Space between neighbouring children, in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>The group sets its children's widths (else only their positions).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>Children share spare width as if each were flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    private protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        // True when the axis runs across the line of children: width in a column, height in a row.
        // The children then share the same span, so the largest one counts instead of the sum.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop added a spacing after every child, but n children have n - 1 gaps. Three
        // children of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190. An empty group
        // skips this and reports its padding alone.
        if (!alongOtherAxis && _children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = Size(axis);
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = Alignment(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOtherAxis)
        {
            float inner = size - padding;
            for (int i = 0; i < _children.Count; i++)
            {
                RectTransform child = _children[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // With an inner size of 180, a minimum of 50 and a preferred size of 100, a child
                // that is not flexible gets 100 and a flexible one gets 180. Force expand makes
                // each child flexible, so by default children fill the cross axis.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and is aligned inside its slot: an own size of 60
                    // in a slot of 180 at alignment 0.5 moves it by 60.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, -1f);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            if (TotalFlexible(axis) == 0f)
            {
                // Nobody takes the spare room, so the whole line moves by the alignment.
                // StartOffset adds the padding again, hence it is taken off the total here.
                pos = StartOffset(axis, TotalPreferred(axis) - padding);
            }
            else if (TotalFlexible(axis) > 0f)
            {
                // Spare units per unit of flexible size: a size of 300 with 200 preferred and a
                // flexible total of 2 gives 50 to a child with flexible 1.
                itemFlexibleMultiplier = surplus / TotalFlexible(axis);
            }
        }

        float minMaxLerp = 0f;
        // Equal totals would divide by zero. The factor then stays 0, which is right because each
        // child's minimum equals its preferred size in that case.
        if (TotalMin(axis) != TotalPreferred(axis))
        {
            // How far children grow from minimum to preferred: totals of 100 and 200 in a size of
            // 150 give 0.5. Below the total minimum it stays 0, so children keep their minimum and
            // run past the end.
            minMaxLerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        }

        for (int i = 0; i < _children.Count; i++)
        {
            RectTransform child = _children[i];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, -1f);
            }

            // Advances by the slot, not by the child's own size, so an uncontrolled child smaller
            // than its slot leaves a gap.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Used for both measuring and placing, so that the two steps agree on each child's sizes.
    /// </summary>
    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // SizeDelta is the whole size once the anchors meet on the axis, as they do after
            // SetChildAlongAxis.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }

        if (expand)
        {
            // Only raises the value: a child with flexible 3 still gets three times the share of
            // one lifted from 0 to 1.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Places its children side by side from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Places its children one below the other from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width is the cross axis of a column, so the group asks for its widest child, not for the
        // sum.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}

/// <summary>
/// Places its children in cells of one size, row by row from the upper left: <see cref="Columns"/> per row, or as
/// many as the width allows when it is 0.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private int _columns;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns
    {
        get => _columns;
        // Negative counts become 0, which means fitting by width.
        set => Set(ref _columns, Math.Max(0, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = _children.Count;
        float padding = Padding.Horizontal;
        if (_columns > 0)
        {
            // Counts all columns even when there are fewer children: 3 cells of 100 with spacing
            // 10 and padding 20 ask for 340. The flexible size of -1 means no opinion.
            float w = padding + _columns * _cellSize.X + (_columns - 1) * _spacing.X;
            SetLayoutInputForAxis(w, w, -1f, 0);
        }
        else
        {
            // Aims at a roughly square block: 7 children prefer 3 columns, and an empty grid still
            // counts one. The minimum is a single column, as the rest can wrap into more rows.
            int preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
            SetLayoutInputForAxis(
                padding + _cellSize.X,
                padding + preferredColumns * _cellSize.X + (preferredColumns - 1) * _spacing.X,
                -1f,
                0);
        }
    }

    public override void CalculateLayoutInputVertical()
    {
        // Division rounded up: 7 children in 3 columns need 3 rows. With no fixed column count
        // this reads the current width, so it relies on the horizontal set step having run.
        int rows = (_children.Count + ColumnCount() - 1) / ColumnCount();
        float h = Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => Place(0);

    public override void SetLayoutVertical() => Place(1);

    private int ColumnCount()
    {
        if (_columns > 0)
        {
            return _columns;
        }

        float width = Size(0) - Padding.Horizontal;
        // Each column but the last carries a spacing, so one spacing is added to the width before
        // dividing: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small
        // addition keeps rounding from losing a column that fits exactly. A cell plus spacing of
        // zero or less cannot be divided by and falls back to one column.
        int fit = _cellSize.X + _spacing.X > 0f ? (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)) : 1;
        return Math.Max(1, fit);
    }

    private void Place(int axis)
    {
        int n = _children.Count;
        // Also keeps the column count below from becoming 0, by which the row count is divided.
        if (n == 0)
        {
            return;
        }

        // Capped at the number of children so that a single short row is aligned by the cells it
        // really has.
        int columns = Math.Min(ColumnCount(), n);
        int rows = (n + columns - 1) / columns;
        float blockWidth = columns * _cellSize.X + (columns - 1) * _spacing.X;
        float blockHeight = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        float startX = StartOffset(0, blockWidth);
        float startY = StartOffset(1, blockHeight);
        for (int i = 0; i < n; i++)
        {
            // Child 4 in 3 columns lands in column 1 of row 1. A short last row starts at the
            // block's left edge and is not aligned on its own.
            int column = i % columns;
            int row = i / columns;
            if (axis == 0)
            {
                SetChildAlongAxis(_children[i], 0, startX + column * (_cellSize.X + _spacing.X), _cellSize.X);
            }
            else
            {
                SetChildAlongAxis(_children[i], 1, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
            }
        }
    }
}

/// <summary>How a content-size fitter sizes an axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to the minimum or preferred size of its layout (a group or a label on the object).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                Mark();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                Mark();
            }
        }
    }

    /// <summary>
    /// As a self controller it runs before a group on the same object, which then places its
    /// children in the fitted size.
    /// </summary>
    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    internal override void EngineEnable() => Mark();

    internal override void EngineDisable() => Mark();

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so switching the mode off keeps the last fitted
        // size.
        if (mode == FitMode.Unconstrained || _owner?.Transform is not RectTransform rt)
        {
            return;
        }

        // Any active layout element on the object can supply the size, by priority. If none has an
        // opinion the result is 0 and the rect collapses on this axis.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Mark()
    {
        if (_owner?.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkForRebuild(rt);
        }
    }
}
