namespace Halvorn.Engine.UI;

/// <summary>A pointer event: where the pointer is (screen pixels from the lower-left), how far it moved since the
/// last event, which pointer it is, where the press began and the wheel movement of a scroll.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, int PointerId)
{
    public Vector2 PressPosition { get; init; }

    public Vector2 ScrollDelta { get; init; }
}

/// <summary>Receives a press on the object or a child that has no handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the release (or the loss) of a press that went to <see cref="IPointerDownHandler"/>.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Receives a release over the object that took the press, unless a drag took the pointer.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives pointer movement while a drag that began on the object goes on.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Told when a drag begins (the pointer moved past the drag threshold with the button held).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Told when a drag ends with the release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>Receives the mouse wheel over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>A drag handler that follows the pointer from the press on, without the drag threshold (sliders).</summary>
public interface IImmediateDragHandler : IDragHandler
{
}
