namespace Halvorn.Engine.UI;

/// <summary>
/// Turns the pointer (the mouse as pointer 0) and the keyboard into interface events. A press goes to the topmost
/// graphic under the pointer (overlay canvases by descending sort order, then camera canvases, then world canvases
/// nearest first); the nearest object from the hit upwards that has a handler of a kind gets events of that kind.
/// A release over the object that took the press is a click, unless a drag took the pointer: once the pointer moved
/// <see cref="DragThreshold"/> pixels, the nearest drag handler (a scroll view, say) takes it and the press target
/// gets its release at once. Typed text and editing keys go to the focused input field.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private static readonly Key[] _editKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter, Key.Escape };

    private readonly UiSystem _ui;
    private readonly Runtime _runtime;
    private readonly List<UiHit> _hits = new();
    private bool _down;
    private bool _dragging;
    private bool _clickCancelled;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _downTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;

    internal EventSystem(UiSystem ui, Runtime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    /// <summary>The event system of the ambient runtime.</summary>
    public static EventSystem? Current => Runtime.Current?.Ui.EventSystem;

    /// <summary>True while the pointer is held and the press began over an interface element.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>True from a press to its release.</summary>
    public bool IsPressed => _down;

    /// <summary>The object that took the current press (its pointer-down handler), or null.</summary>
    public SceneObject? PressedObject => _downTarget;

    /// <summary>The object a running drag goes to, or null.</summary>
    public SceneObject? DraggedObject => _dragging ? _dragTarget : null;

    /// <summary>The input field that receives typed text, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>
    /// True for a frame in which a focused input field takes the keyboard (also the frame its edit ended with Enter or
    /// Escape): game code reading keys through <see cref="Input"/> sees none of them then.
    /// </summary>
    public bool KeyboardCaptured { get; private set; }

    /// <summary>True when an interface element takes hits at the screen point (the field input ignores such presses).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => RaycastTop(screenPoint, out _);

    /// <summary>Fills <paramref name="hits"/> (cleared first) with every graphic under the point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> hits)
    {
        hits.Clear();
        List<Canvas> canvases = _ui.CanvasesForEvents();
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].Raycaster.Raycast(screenPoint, hits);
        }
    }

    /// <summary>The topmost graphic under the point.</summary>
    public bool RaycastTop(Vector2 screenPoint, out UiHit hit)
    {
        List<Canvas> canvases = _ui.CanvasesForEvents();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Raycaster.RaycastTop(screenPoint, out hit))
            {
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// Handles one frame of the pointer: its position (pixels from the lower-left), whether the button went down,
    /// is held or went up in this frame, and the wheel. The frame's input step does this with the mouse (on the
    /// layout of the last layout step); a direct call, as tests make, first brings the layout up to date.
    /// </summary>
    public void Process(Vector2 position, bool pressed, bool held, bool released, Vector2 scroll)
    {
        _ui.UpdateLayout();
        ProcessPointer(position, pressed, held, released, scroll);
    }

    private void ProcessPointer(Vector2 position, bool pressed, bool held, bool released, Vector2 scroll)
    {
        if (pressed)
        {
            if (_down)
            {
                Release(position);
            }

            Press(position);
        }

        if (_down && position != _lastPosition)
        {
            Move(position);
        }

        if (_down && (released || (!held && !pressed)))
        {
            Release(position);
        }

        if (scroll != Vector2.Zero)
        {
            Scroll(position, scroll);
        }

        _lastPosition = position;
    }

    /// <summary>Gives typed characters to the focused input field.</summary>
    public void ProcessText(string typed)
    {
        if (Focused != null && typed.Length > 0)
        {
            Focused.TypeText(typed);
        }
    }

    /// <summary>Gives an editing key (with Control held or not) to the focused input field.</summary>
    public void ProcessKey(Key key, bool control = false) => Focused?.HandleKey(key, control);

    /// <summary>
    /// Focuses an input field (null: none). The field that loses focus ends its edit and reports it as submitted.
    /// </summary>
    public void SetFocus(InputField? field)
    {
        if (ReferenceEquals(Focused, field))
        {
            return;
        }

        InputField? old = Focused;
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    /// <summary>The frame's input step: the mouse, then typed text and editing keys for the focused field.</summary>
    internal void RunFrame()
    {
        InputState input = _runtime.InputState;
        ProcessPointer(input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0), input.ScrollDelta);
        KeyboardCaptured = Focused != null;
        if (Focused == null)
        {
            return;
        }

        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (!control)
        {
            ProcessText(input.TextInput);
        }

        for (int i = 0; i < _editKeys.Length && Focused != null; i++)
        {
            if (input.GetKeyDown(_editKeys[i]))
            {
                ProcessKey(_editKeys[i], control);
            }
        }

        if (control && Focused != null)
        {
            if (input.GetKeyDown(Key.V))
            {
                ProcessKey(Key.V, true);
            }

            if (input.GetKeyDown(Key.C))
            {
                ProcessKey(Key.C, true);
            }
        }
    }

    private void Press(Vector2 position)
    {
        _down = true;
        _dragging = false;
        _clickCancelled = false;
        _pressPosition = position;
        _lastPosition = position;
        SceneObject? hitObject = RaycastTop(position, out UiHit hit) ? hit.SceneObject : null;
        PressBeganOverUi = hitObject != null;
        _downTarget = FindHandler<IPointerDownHandler>(hitObject);
        _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        _dragTarget = FindHandler<IDragHandler>(hitObject);

        InputField? field = null;
        for (Transform? t = hitObject?.Transform; t != null && field == null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<InputField>() is InputField f && f.IsActiveAndEnabled)
            {
                field = f;
            }
        }

        SetFocus(field != null && field.IsInteractable() ? field : null);
        Send<IPointerDownHandler>(_downTarget, Event(position), static (h, e) => h.OnPointerDown(e));
        if (_dragTarget != null && HasHandler<IImmediateDragHandler>(_dragTarget))
        {
            BeginDrag(position);
        }
    }

    private void Move(Vector2 position)
    {
        if (_dragTarget != null && !_dragging && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            BeginDrag(position);
        }

        if (_dragging)
        {
            PointerEvent e = Event(position) with { Delta = position - _lastPosition };
            Send<IDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
        }

        _lastPosition = position;
    }

    private void BeginDrag(Vector2 position)
    {
        _dragging = true;
        Send<IBeginDragHandler>(_dragTarget, Event(position), static (h, e) => h.OnBeginDrag(e));
        SceneObject? pressTarget = _clickTarget ?? _downTarget;
        if (pressTarget != null && !ReferenceEquals(_dragTarget, pressTarget))
        {
            // The drag takes the pointer: the pressed element lets go and will not be clicked.
            _clickCancelled = true;
            if (_downTarget != null && !ReferenceEquals(_downTarget, _dragTarget))
            {
                Send<IPointerUpHandler>(_downTarget, Event(position), static (h, e) => h.OnPointerUp(e));
                _downTarget = null;
            }
        }
    }

    private void Release(Vector2 position)
    {
        PointerEvent e = Event(position);
        SceneObject? down = _downTarget;
        SceneObject? click = _clickTarget;
        SceneObject? drag = _dragging ? _dragTarget : null;
        bool cancelled = _clickCancelled;
        _down = false;
        _dragging = false;
        _downTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        PressBeganOverUi = false;

        Send<IPointerUpHandler>(down, e, static (h, ev) => h.OnPointerUp(ev));
        if (!cancelled && click != null)
        {
            SceneObject? under = RaycastTop(position, out UiHit hit) ? FindHandler<IPointerClickHandler>(hit.SceneObject) : null;
            if (ReferenceEquals(under, click))
            {
                Send<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
            }
        }

        Send<IEndDragHandler>(drag, e, static (h, ev) => h.OnEndDrag(ev));
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        SceneObject? target = RaycastTop(position, out UiHit hit) ? FindHandler<IScrollHandler>(hit.SceneObject) : null;
        Send<IScrollHandler>(target, Event(position) with { ScrollDelta = delta }, static (h, e) => h.OnScroll(e));
    }

    private PointerEvent Event(Vector2 position) =>
        new(position, position - _lastPosition, 0) { PressPosition = _pressPosition };

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> of the object, each under its own catch.</summary>
    private static void Send<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call)
        where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        List<Component> components = target._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                try
                {
                    call(handler, e);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception("Pointer event " + typeof(T).Name + " of " + components[i].GetType().Name + " on '" + target.Name + "'", ex);
                }
            }
        }
    }
}
