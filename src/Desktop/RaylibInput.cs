using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>
/// Samples the mouse, keys, typed text and wheel from Raylib into the engine's snapshot. Raylib only keeps the state
/// of the last poll (keys alone also queue their presses), so the window is also polled before each frame is drawn and
/// again before it is presented; every change seen at
/// any poll goes through a <see cref="DesktopInputQueue"/>, which hands a quick click or key tap to the engine as a
/// press in one frame and a release in the next. With an input script the real devices are not read at all.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Key)[] _keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> _keyByRaylib = BuildKeyLookup();

    private readonly DesktopInputQueue _queue = new();

    /// <summary>The script that replaces the real devices, or null.</summary>
    public InputScriptPlayer? Script { get; set; }

    /// <summary>The window whose close request each extra poll must keep (null: none kept).</summary>
    public RaylibWindow? Window { get; set; }

    public void Sample(InputSnapshot snapshot, long frame)
    {
        int height = Raylib.GetScreenHeight();
        if (Script != null)
        {
            Script.Feed(_queue, frame, height);
            snapshot.MousePosition = Script.Pointer;
            snapshot.MouseInside = true;
            _queue.Drain(snapshot);
            return;
        }

        Collect(readWheel: true);
        System.Numerics.Vector2 m = Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(m.X, height - m.Y);
        snapshot.MouseInside = Raylib.IsCursorOnScreen();
        _queue.Drain(snapshot);

        int touches = Raylib.GetTouchPointCount();
        for (int t = 0; t < touches; t++)
        {
            System.Numerics.Vector2 p = Raylib.GetTouchPosition(t);
            snapshot.Touches.Add(new RawTouch(Raylib.GetTouchPointId(t), new Vector2(p.X, height - p.Y)));
        }
    }

    /// <summary>
    /// Polls the window once more just before the frame is presented, keeping what the poll before saw. Presenting
    /// makes Raylib write its own screenshot when F12 went down since the last poll; polling until F12 is no longer
    /// new keeps that from happening, and the host writes the one screenshot itself.
    /// </summary>
    public void PollBeforePresent()
    {
        if (Script != null)
        {
            return;
        }

        PollNow();
        for (int i = 0; i < 8 && Raylib.IsKeyPressed(KeyboardKey.F12); i++)
        {
            Raylib.PollInputEvents();
            Window?.NoteCloseRequest();
            Collect(readWheel: true);
        }
    }

    /// <summary>
    /// Polls the window now, keeping what the poll before saw: between the game's update and its drawing, so a long
    /// frame is cut into shorter spans in which a click can begin and end unseen.
    /// </summary>
    public void PollNow()
    {
        if (Script != null)
        {
            return;
        }

        Collect(readWheel: false);
        Raylib.PollInputEvents();
        Window?.NoteCloseRequest();
        Collect(readWheel: true);
    }

    /// <summary>Queues what the last poll saw. The wheel is read once per poll, as Raylib does not reset it on reading.</summary>
    private void Collect(bool readWheel)
    {
        for (int b = 0; b < InputSnapshot.ButtonCount; b++)
        {
            var button = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(button))
            {
                _queue.Button(b, true);
            }

            if (Raylib.IsMouseButtonReleased(button))
            {
                _queue.Button(b, false);
            }

            _queue.Button(b, Raylib.IsMouseButtonDown(button));
        }

        // The pressed-key queue keeps a key that went down and up again before the poll; the state alone would not.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (_keyByRaylib.TryGetValue((KeyboardKey)k, out Key key))
            {
                _queue.Key(key, true);
                if (!Raylib.IsKeyDown((KeyboardKey)k))
                {
                    _queue.Key(key, false);
                }
            }
        }

        for (int i = 0; i < _keys.Length; i++)
        {
            (KeyboardKey rk, Key key) = _keys[i];
            if (Raylib.IsKeyPressed(rk))
            {
                _queue.Key(key, true);
            }

            if (Raylib.IsKeyReleased(rk))
            {
                _queue.Key(key, false);
            }
        }

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            _queue.Text(c < 0x10000 ? ((char)c).ToString() : char.ConvertFromUtf32(c));
        }

        if (readWheel)
        {
            System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
            _queue.Scroll(new Vector2(wheel.X, wheel.Y));
        }
    }

    private static Dictionary<KeyboardKey, Key> BuildKeyLookup()
    {
        var lookup = new Dictionary<KeyboardKey, Key>();
        foreach ((KeyboardKey rk, Key key) in BuildKeyTable())
        {
            lookup.TryAdd(rk, key);
        }

        return lookup;
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Grave, Key.BackQuote),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
        };
        for (int i = 0; i < 26; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        }

        for (int i = 0; i < 10; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Alpha0 + i)));
        }

        for (int i = 0; i < 12; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        }

        return list.ToArray();
    }
}
