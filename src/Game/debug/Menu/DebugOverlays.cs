/*
 * Runs the overlays that sit outside the menu's pages: the floating button, the drag handles and
 * the log console. The button and the handles subscribe to TouchService, note at the start of a
 * touch whether it landed on their own rect, and turn later positions into small steps through
 * OverlayGeometry. The button reaches the menu only through values in Data.Debug, which hold its
 * visibility, its place and whether the menu is shown. The console collects EngineLog messages in
 * a bounded queue and rebuilds its text in Update.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>Screen points in the local space of a rect, for the overlays' own hit tests and drags.</summary>
internal static class OverlayGeometry
{
    /// <summary>
    /// A point that cannot be converted to the rect's local space counts as outside.
    /// </summary>
    public static bool Contains(RectTransform rect, Vector3 screen) =>
        UiGeometry.ScreenToLocal(rect, new Vector2(screen.X, screen.Y), out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>How far the pointer moved from <paramref name="from"/> to <paramref name="to"/> in the local space of <paramref name="parent"/>.</summary>
    public static Vector2 Delta(RectTransform? parent, Vector3 from, Vector3 to)
    {
        // Both points are converted before subtracting, so the parent's scale is accounted for:
        // under a parent drawn at twice its size, a move of 20 pixels gives a step of 10.
        if (parent != null && UiGeometry.ScreenToLocal(parent, new Vector2(from.X, from.Y), out Vector2 a) && UiGeometry.ScreenToLocal(parent, new Vector2(to.X, to.Y), out Vector2 b))
        {
            return b - a;
        }

        // Without a parent, or when either point fails to convert, the step is the plain screen
        // difference: (100, 50) to (130, 40) gives (30, -10).
        return new Vector2(to.X - from.X, to.Y - from.Y);
    }
}

/// <summary>
/// The floating debug button: a tap opens the menu, a drag moves the button and stores its place at the release.
/// It follows <c>DebugData.ShowMenuButton</c> every frame and ignores touches while the menu is open.
/// </summary>
public sealed class DebugMenuButtonUi : Behaviour, IDevelopmentOverlay
{
    [Serialized] private RectTransform? _contentRectTransform = null;
    [Serialized] private RectTransform? _buttonTransform = null;
    private readonly Action<Vector3> _onTouchBegin;
    private readonly Action<Vector3> _onTouch;
    private readonly Action<Vector3> _onTouchEnd;
    private readonly Action<Vector3> _onClick;
    /// <summary>
    /// The state last applied, which Update compares with the setting so that SetUp and TearDown
    /// run only on a change.
    /// </summary>
    private bool _isActive;
    /// <summary>
    /// True from a touch that lands on the button while the menu is closed until its release;
    /// dragging, storing and opening all depend on it.
    /// </summary>
    private bool _touchBegin;
    private Vector3 _prevTouchPos;
    private TouchService? _touches;

    public DebugMenuButtonUi()
    {
        _onTouchBegin = OnTouchBegin;
        _onTouch = OnTouch;
        _onTouchEnd = OnTouchEnd;
        _onClick = OnClick;
    }

    public bool IsShown => _isActive;

    public RectTransform? Button => _buttonTransform;

    /// <summary>
    /// Starts hidden to match _isActive being false, so the first Update with the setting on sees a
    /// change and runs SetUp.
    /// </summary>
    protected override void Awake() => _contentRectTransform?.SceneObject.SetActive(false);

    protected override void Update()
    {
        bool show = Data.Debug.ShowMenuButton.Value;
        if (show == _isActive)
        {
            return;
        }

        if (show)
        {
            _contentRectTransform?.SceneObject.SetActive(true);
            SetUp();
        }
        else
        {
            TearDown();
            _contentRectTransform?.SceneObject.SetActive(false);
        }

        _isActive = show;
    }

    protected override void OnDestroy() => TearDown();

    internal void OnTouchBegin(Vector3 pos)
    {
        // Cleared before the checks, so a touch that misses the button or comes while the menu is
        // open cannot continue an earlier drag.
        _touchBegin = false;
        if (Data.Debug.DebugMenuShown.Value || _buttonTransform == null)
        {
            return;
        }

        if (OverlayGeometry.Contains(_buttonTransform, pos))
        {
            _prevTouchPos = pos;
            _touchBegin = true;
        }
    }

    internal void OnTouch(Vector3 pos)
    {
        if (_touchBegin && _buttonTransform != null)
        {
            // Moving by the step since the last position keeps the button at the same offset from
            // the pointer instead of jumping to it.
            Vector2 delta = OverlayGeometry.Delta(_buttonTransform.ParentRect, _prevTouchPos, pos);
            _buttonTransform.AnchoredPosition += delta;
        }

        _prevTouchPos = pos;
    }

    /// <summary>
    /// Opens the menu by setting the shared flag. Clearing _touchBegin here and in OnTouchEnd means
    /// one touch either opens the menu or stores the place, whichever handler runs first.
    /// </summary>
    internal void OnClick(Vector3 pos)
    {
        if (_touchBegin)
        {
            _touchBegin = false;
            Data.Debug.DebugMenuShown.Value = true;
        }
    }

    internal void OnTouchEnd(Vector3 pos)
    {
        if (_touchBegin && _buttonTransform != null)
        {
            // The cast cuts the fraction toward zero, so 12.7 is stored as 12 and -12.7 as -12.
            // The button itself stays where it was dropped until SetUp next reads the stored
            // place.
            Data.Debug.MenuButtonX.Value = (int)_buttonTransform.AnchoredPosition.X;
            Data.Debug.MenuButtonY.Value = (int)_buttonTransform.AnchoredPosition.Y;
            _touchBegin = false;
        }
    }

    private void SetUp()
    {
        if (_buttonTransform != null)
        {
            _buttonTransform.AnchoredPosition = new Vector2(Data.Debug.MenuButtonX.Value, Data.Debug.MenuButtonY.Value);
        }

        _touches = Service.Require<TouchService>(nameof(DebugMenuButtonUi));
        if (_touches != null)
        {
            _touches.OnTouchBegin += _onTouchBegin;
            _touches.OnTouch += _onTouch;
            // The names cross here: the service's OnTouchHoldEnd runs OnTouchEnd, which stores the
            // place, and its OnTouchEnd runs OnClick, which opens the menu.
            _touches.OnTouchHoldEnd += _onTouchEnd;
            _touches.OnTouchEnd += _onClick;
        }
    }

    /// <summary>
    /// Setting _touches to null makes a second call do nothing, as when the button is hidden first
    /// and destroyed later.
    /// </summary>
    private void TearDown()
    {
        if (_touches != null)
        {
            _touches.OnTouchBegin -= _onTouchBegin;
            _touches.OnTouch -= _onTouch;
            _touches.OnTouchHoldEnd -= _onTouchEnd;
            _touches.OnTouchEnd -= _onClick;
            _touches = null;
        }
    }
}

/// <summary>A handle inside an overlay: a drag that starts on it moves (position) or resizes (size) the overlay's rect.</summary>
public abstract class WidgetHandler : Behaviour
{
    [Serialized] private RectTransform? _targetTransform = null;
    private readonly Action<Vector3> _onBegin;
    private readonly Action<Vector3> _onHeld;
    private readonly Action<Vector3> _onRelease;
    private bool _touchBegin;
    private Vector3 _prevTouchPos;
    /// <summary>
    /// The handle's own rect, used for the hit test; _targetTransform is the rect that the drag
    /// changes.
    /// </summary>
    private RectTransform? _chachedTransform;
    private TouchService? _touches;

    protected WidgetHandler()
    {
        _onBegin = OnTouchBegin;
        _onHeld = OnTouch;
        // This lambda has to live in a field: writing it again at the unsubscribe would create a
        // different delegate and leave the first one attached.
        _onRelease = _ => _touchBegin = false;
    }

    protected RectTransform? Target => _targetTransform;

    protected override void Awake() => _chachedTransform = Transform as RectTransform;

    protected override void OnEnable()
    {
        _touches = Service.Require<TouchService>(nameof(WidgetHandler));
        if (_touches != null)
        {
            _touches.OnTouchBegin += _onBegin;
            _touches.OnTouch += _onHeld;
            _touches.OnTouchHoldEnd += _onRelease;
        }
    }

    protected override void OnDisable()
    {
        if (_touches != null)
        {
            _touches.OnTouchBegin -= _onBegin;
            _touches.OnTouch -= _onHeld;
            _touches.OnTouchHoldEnd -= _onRelease;
            _touches = null;
        }
    }

    /// <summary>
    /// Takes the step since the previous touch position, not the total since the drag began, so
    /// implementations add it to the current value.
    /// </summary>
    protected abstract void Apply(Vector2 delta);

    private void OnTouchBegin(Vector3 pos)
    {
        _touchBegin = false;
        if (_chachedTransform != null && OverlayGeometry.Contains(_chachedTransform, pos))
        {
            _prevTouchPos = pos;
            _touchBegin = true;
        }
    }

    private void OnTouch(Vector3 pos)
    {
        if (!_touchBegin || _targetTransform == null)
        {
            return;
        }

        Apply(OverlayGeometry.Delta(_targetTransform.ParentRect, _prevTouchPos, pos));
        _prevTouchPos = pos;
    }
}

/// <summary>Moves its overlay with the drag.</summary>
public sealed class WidgetPositionHandler : WidgetHandler
{
    protected override void Apply(Vector2 delta)
    {
        if (Target != null)
        {
            Target.AnchoredPosition += delta;
        }
    }
}

/// <summary>Resizes its overlay: dragging right widens it, dragging down makes it taller.</summary>
public sealed class WidgetSizeHandler : WidgetHandler
{
    protected override void Apply(Vector2 delta)
    {
        if (Target != null)
        {
            // Local Y grows upward, so a downward drag has a negative Y and is negated: a step of
            // (10, -15) adds 10 to the width and 15 to the height.
            Target.SizeDelta += new Vector2(delta.X, -delta.Y);
        }
    }
}

/// <summary>
/// The console overlay: the latest log lines (the debug log lets through only the kinds its type mask allows), shown
/// from the menu's "Console" entry and closed with its own button.
/// </summary>
public sealed class DebugConsoleUi : Behaviour
{
    /// <summary>
    /// Counts messages, not rows on screen: a message with line breaks inside takes one place.
    /// </summary>
    public const int MaxLines = 40;

    [Serialized] private RectTransform? _window = null;
    [Serialized] private TextGraphic? _text = null;
    [Serialized] private Button? _closeButton = null;
    private readonly Queue<string> _lines = new();
    private readonly Action<string, string, LogType> _onMessage;
    private bool _dirty;

    public DebugConsoleUi()
    {
        _onMessage = OnMessage;
    }

    public bool IsShown => _window != null && _window.SceneObject.ActiveSelf;

    public string Text => string.Join("\n", _lines);

    protected override void Awake()
    {
        // Listening starts here and not in Show, so messages logged while the window is hidden are
        // there when it opens.
        EngineLog.MessageReceived += _onMessage;
        _window?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (_closeButton != null)
        {
            _closeButton.Clicked += () => _window?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Without this the log event would keep a reference to the destroyed console and go on calling
    /// it.
    /// </summary>
    protected override void OnDestroy() => EngineLog.MessageReceived -= _onMessage;

    public void Show()
    {
        _window?.SceneObject.SetActive(true);
        _dirty = true;
    }

    protected override void Update()
    {
        // The flag stays set while the window is hidden, so the text is rebuilt once after it is
        // shown, and several messages between two updates cost a single rebuild.
        if (_dirty && _text != null && IsShown)
        {
            _dirty = false;
            _text.Text = Text;
        }
    }

    /// <summary>
    /// Keeps the message with a short mark for its kind and drops the stack trace. Once the queue
    /// is full, each new line pushes out the oldest.
    /// </summary>
    private void OnMessage(string message, string stackTrace, LogType type)
    {
        string prefix = type switch
        {
            LogType.Error or LogType.Exception or LogType.Assert => "E ",
            LogType.Warning => "W ",
            _ => string.Empty,
        };
        _lines.Enqueue(prefix + message);
        while (_lines.Count > MaxLines)
        {
            _lines.Dequeue();
        }

        _dirty = true;
    }
}
