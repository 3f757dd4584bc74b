namespace Halvorn.Engine.UI;

/// <summary>
/// Something with a size of its own for layout: minimum, preferred and flexible sizes per axis (negative: no
/// opinion). Layout asks for the horizontal values of a subtree first (children before parents), then places
/// widths, then the vertical values, then heights.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

/// <summary>Sets sizes and positions: its own rect (a self controller) or its children's (a layout group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rect (runs before groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Layout requests: rebuild a rect's layout at once, or mark it for the frame's layout step.</summary>
public static class Layout
{
    /// <summary>
    /// Lays out the subtree of <paramref name="rect"/> now: sizes are gathered children before parents, then set
    /// parents before children, horizontally first, then vertically.
    /// </summary>
    public static void ForceRebuild(RectTransform rect) => LayoutRebuilder.Rebuild(rect);

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for rebuilding in the frame's layout step.</summary>
    public static void MarkForRebuild(RectTransform rect) => LayoutRebuilder.MarkForRebuild(rect);

    public static float GetMinSize(RectTransform rect, int axis) => LayoutUtility.GetMinSize(rect, axis);

    public static float GetPreferredSize(RectTransform rect, int axis) => LayoutUtility.GetPreferredSize(rect, axis);

    public static float GetFlexibleSize(RectTransform rect, int axis) => LayoutUtility.GetFlexibleSize(rect, axis);
}

/// <summary>Reads the layout sizes of a rect from the layout elements on its object.</summary>
internal static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, Property.Min, 0f);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), Get(rect, axis, Property.Preferred, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, Property.Flexible, 0f);

    public static bool IgnoresLayout(RectTransform rect)
    {
        List<Component> components = rect.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement e && e.IsActiveAndEnabled && e.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }

    private enum Property
    {
        Min,
        Preferred,
        Flexible,
    }

    private static float Get(RectTransform rect, int axis, Property property, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        List<Component> components = rect.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || (components[i] is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }

            float value = property switch
            {
                Property.Min => axis == 0 ? element.MinWidth : element.MinHeight,
                Property.Preferred => axis == 0 ? element.PreferredWidth : element.PreferredHeight,
                _ => axis == 0 ? element.FlexibleWidth : element.FlexibleHeight,
            };
            if (value < 0f)
            {
                continue;
            }

            int priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }

        return best;
    }
}

/// <summary>Finds layout roots, keeps the dirty ones and rebuilds them.</summary>
internal static class LayoutRebuilder
{
    [ThreadStatic]
    private static int _rebuilding;

    /// <summary>Marks the topmost rect of the unbroken chain of layout groups above <paramref name="rect"/>.</summary>
    public static void MarkForRebuild(RectTransform rect)
    {
        if (_rebuilding > 0 || rect._owner == null || rect.IsDestroyed)
        {
            return;
        }

        UiSystem? ui = Runtime.Current?.Ui;
        if (ui == null)
        {
            return;
        }

        RectTransform root = rect;
        for (Transform? p = rect.Parent; p is RectTransform parent && HasLayoutGroup(parent); p = parent.Parent)
        {
            root = parent;
        }

        if (ReferenceEquals(root, rect) && !HasController(rect))
        {
            return;
        }

        ui.AddDirtyLayout(root);
    }

    public static void Rebuild(RectTransform root)
    {
        if (root._owner == null || root.IsDestroyed)
        {
            return;
        }

        _rebuilding++;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally
        {
            _rebuilding--;
        }

        root._layoutDirty = false;
        if (Runtime.Current?.Ui is UiSystem ui)
        {
            ui.LayoutRebuildCount++;
        }
    }

    public static bool HasLayoutGroup(RectTransform rect)
    {
        if (rect._owner == null)
        {
            return false;
        }

        List<Component> components = rect._owner._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasController(RectTransform rect)
    {
        List<Component> components = rect.SceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }

        return false;
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        SceneObject obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (HasLayoutGroup(rect))
        {
            for (int i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectTransform child)
                {
                    Calculate(child, horizontal);
                }
            }
        }

        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                try
                {
                    if (horizontal)
                    {
                        element.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        element.CalculateLayoutInputVertical();
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Layout of " + components[i].GetType().Name + " on '" + obj.Name + "'", e);
                }
            }
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        SceneObject obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        List<Component> components = obj._components;
        bool any = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || (components[i] is Behaviour b && !b.IsActiveAndEnabled))
                {
                    continue;
                }

                // Self controllers first, so the groups see the rect's final size.
                if ((controller is ILayoutSelfController) != (pass == 0))
                {
                    continue;
                }

                any = true;
                try
                {
                    if (horizontal)
                    {
                        controller.SetLayoutHorizontal();
                    }
                    else
                    {
                        controller.SetLayoutVertical();
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Layout of " + components[i].GetType().Name + " on '" + obj.Name + "'", e);
                }
            }
        }

        if (!any)
        {
            return;
        }

        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
            {
                Control(child, horizontal);
            }
        }
    }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its group's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    /// <summary>The group above lays its other children out as if this one were not there.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    internal override void EngineEnable() => Mark();

    internal override void EngineDisable() => Mark();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Mark();
    }

    private void Mark()
    {
        if (_owner?.Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkForRebuild(rt);
        }
    }
}
