namespace Halvorn.Engine;

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger (or the mirrored mouse) in this frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// Input of the current frame derived from the sampled snapshots: touches with phases, mouse buttons, keys, text and
/// the scroll wheel. Read through the <see cref="Input"/> facade.
/// </summary>
/// <remarks>
/// <para>Buttons and keys deliver at most one change per frame, so every frame reads as exactly one of "went down"
/// (down and held), "held", "went up" (up, not held) or "idle". Changes the device reports faster than that wait for
/// the following frames in order: a press and a release inside one frame read as down now and up in the next frame;
/// a release and a new press inside one frame (the button was held) read as up now and down in the next frame.</para>
/// <para>Touch phases are derived per finger id against the previous frame: a new id begins, a known id moved or
/// stayed, an id that is no longer reported ends at its last position. When the device cancels its touches (or the
/// application is paused) every live finger is reported once as cancelled.</para>
/// <para>With <see cref="MouseAsTouch"/> the touches come from mouse button 0 alone, as finger 0 (the desktop has no
/// touch screen otherwise); its phases follow the delivered button changes above.</para>
/// <para>Nothing is allocated per frame once the lists have grown to the number of fingers seen, except the
/// <see cref="TextInput"/> string on frames in which text was typed.</para>
/// </remarks>
public sealed partial class InputState
{
    /// <summary>The finger id the mouse is mirrored as.</summary>
    public const int MouseFingerId = 0;

    private readonly Runtime _runtime;
    private readonly ButtonTrack[] _buttons = new ButtonTrack[InputSnapshot.ButtonCount];
    private readonly ButtonTrack[] _keys = new ButtonTrack[InputSnapshot.KeyCount];
    private List<Finger> _fingers = new();
    private List<Finger> _nextFingers = new();
    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private bool _mouseFingerLive;
    private Vector2 _mouseFingerPosition;

    internal InputState(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Mirror the mouse as finger 0 (the desktop's <c>--touch-input</c>).</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>The pointer in pixels from the screen's lower-left corner (y up).</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The characters typed this frame (empty when none).</summary>
    public string TextInput { get; private set; } = string.Empty;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        }

        return _touches[index];
    }

    /// <summary>True in the frame the button went down (buttons 0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < (uint)_buttons.Length && _buttons[button].Down;

    /// <summary>True while the button is held, including the frame it went down.</summary>
    public bool GetMouseButton(int button) => (uint)button < (uint)_buttons.Length && _buttons[button].Held;

    /// <summary>True in the frame the button went up.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < (uint)_buttons.Length && _buttons[button].Up;

    public bool GetKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key].Down;

    public bool GetKey(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key].Held;

    public bool GetKeyUp(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key].Up;

    internal void BeginFrame(InputSnapshot snapshot)
    {
        MousePosition = snapshot.MousePosition;
        ScrollDelta = snapshot.ScrollDelta;
        TextInput = snapshot.Text.Length == 0 ? string.Empty : snapshot.Text.ToString();

        List<ButtonEvent> buttonEvents = snapshot.ButtonEvents;
        for (int i = 0; i < buttonEvents.Count; i++)
        {
            ButtonEvent e = buttonEvents[i];
            if ((uint)e.Button < (uint)_buttons.Length)
            {
                _buttons[e.Button].See(e.Down);
            }
        }

        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].Deliver();
        }

        List<KeyEvent> keyEvents = snapshot.KeyEvents;
        for (int i = 0; i < keyEvents.Count; i++)
        {
            KeyEvent e = keyEvents[i];
            if ((uint)e.Key < (uint)_keys.Length)
            {
                _keys[(int)e.Key].See(e.Down);
            }
        }

        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i].Deliver();
        }

        _touchCount = 0;
        if (MouseAsTouch)
        {
            _fingers.Clear();
            MirrorMouse();
        }
        else
        {
            _mouseFingerLive = false;
            DeriveTouches(snapshot.Touches, snapshot.TouchesCanceled || _runtime.Paused);
        }
    }

    private void MirrorMouse()
    {
        ref ButtonTrack b = ref _buttons[0];
        Vector2 position = MousePosition;
        if (b.Down)
        {
            _mouseFingerLive = true;
            _mouseFingerPosition = position;
            AddTouch(new Touch(MouseFingerId, TouchPhase.Began, position, Vector2.Zero));
        }
        else if (b.Held && _mouseFingerLive)
        {
            Vector2 delta = position - _mouseFingerPosition;
            _mouseFingerPosition = position;
            AddTouch(new Touch(MouseFingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta));
        }
        else if (b.Up && _mouseFingerLive)
        {
            Vector2 delta = position - _mouseFingerPosition;
            _mouseFingerLive = false;
            AddTouch(new Touch(MouseFingerId, TouchPhase.Ended, position, delta));
        }
    }

    private void DeriveTouches(List<RawTouch> raw, bool canceled)
    {
        List<Finger> previous = _fingers;
        List<Finger> next = _nextFingers;
        next.Clear();
        if (canceled)
        {
            for (int i = 0; i < previous.Count; i++)
            {
                AddTouch(new Touch(previous[i].Id, TouchPhase.Canceled, previous[i].Position, Vector2.Zero));
            }
        }
        else
        {
            for (int i = 0; i < raw.Count; i++)
            {
                RawTouch t = raw[i];
                if (IndexOf(next, t.FingerId) >= 0)
                {
                    // A device that reports one finger twice: the first report stands.
                    continue;
                }

                int p = IndexOf(previous, t.FingerId);
                if (p < 0)
                {
                    AddTouch(new Touch(t.FingerId, TouchPhase.Began, t.Position, Vector2.Zero));
                }
                else
                {
                    Vector2 delta = t.Position - previous[p].Position;
                    AddTouch(new Touch(t.FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, t.Position, delta));
                }

                next.Add(new Finger(t.FingerId, t.Position));
            }

            for (int i = 0; i < previous.Count; i++)
            {
                if (IndexOf(next, previous[i].Id) < 0)
                {
                    AddTouch(new Touch(previous[i].Id, TouchPhase.Ended, previous[i].Position, Vector2.Zero));
                }
            }
        }

        previous.Clear();
        _fingers = next;
        _nextFingers = previous;
    }

    private void AddTouch(in Touch touch)
    {
        if (_touchCount == _touches.Length)
        {
            Array.Resize(ref _touches, _touches.Length * 2);
        }

        _touches[_touchCount++] = touch;
    }

    private static int IndexOf(List<Finger> fingers, int id)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Finger(int Id, Vector2 Position);

    /// <summary>
    /// One button or key: the state the game sees and the changes the device reported that were not delivered yet.
    /// Changes alternate (a press can only follow a release), so a count of them is the whole queue.
    /// </summary>
    private struct ButtonTrack
    {
        /// <summary>More queued changes than this are folded in pairs (a press and release that cannot be told apart).</summary>
        private const int MaxPending = 3;

        public bool Held;
        public bool Down;
        public bool Up;

        private bool _deviceHeld;
        private int _pending;

        public void See(bool down)
        {
            if (down == _deviceHeld)
            {
                return;
            }

            _deviceHeld = down;
            _pending++;
            if (_pending > MaxPending)
            {
                _pending -= 2;
            }
        }

        public void Deliver()
        {
            Down = false;
            Up = false;
            if (_pending == 0)
            {
                return;
            }

            _pending--;
            Held = !Held;
            Down = Held;
            Up = !Held;
        }
    }
}
