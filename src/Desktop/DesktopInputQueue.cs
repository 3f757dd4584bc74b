using Halvorn.Engine;

namespace Halvorn.Desktop;

/// <summary>
/// The button and key changes the window saw since they were last handed to the engine, in order. Each frame takes
/// at most one change per button and per key, so a press and a release that both happened between two frames reach
/// the engine as a press in one frame and a release in the next; nothing seen is dropped.
/// </summary>
public sealed class DesktopInputQueue
{
    private readonly List<Change> _pending = new();
    private readonly List<Change> _kept = new();
    private readonly bool[] _buttonDown = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _keyDown = new bool[InputSnapshot.KeyCount];
    private readonly HashSet<int> _takenThisFrame = new();
    private readonly System.Text.StringBuilder _text = new();
    private Vector2 _scroll;

    /// <summary>Changes not handed over yet.</summary>
    public int Pending => _pending.Count;

    /// <summary>True when the last change queued for <paramref name="button"/> left it down.</summary>
    public bool IsButtonDown(int button) => _buttonDown[button];

    /// <summary>True when the last change queued for <paramref name="key"/> left it down.</summary>
    public bool IsKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>Queues a change of a mouse button; a change to the state it already has is ignored.</summary>
    public void Button(int button, bool down)
    {
        if ((uint)button >= InputSnapshot.ButtonCount || _buttonDown[button] == down)
        {
            return;
        }

        _buttonDown[button] = down;
        _pending.Add(new Change(button, down));
    }

    /// <summary>Queues a change of a key; a change to the state it already has is ignored.</summary>
    public void Key(Key key, bool down)
    {
        if (key == Halvorn.Engine.Key.None || (int)key >= _keyDown.Length || _keyDown[(int)key] == down)
        {
            return;
        }

        _keyDown[(int)key] = down;
        _pending.Add(new Change(KeyCode(key), down));
    }

    public void Text(string text) => _text.Append(text);

    public void Text(char c) => _text.Append(c);

    public void Scroll(Vector2 delta) => _scroll += delta;

    /// <summary>Hands this frame's share of the changes, the typed text and the wheel to <paramref name="snapshot"/>.</summary>
    public void Drain(InputSnapshot snapshot)
    {
        _takenThisFrame.Clear();
        _kept.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            Change change = _pending[i];

            // Once a button or key has changed this frame, its later changes wait for the next frames, in order.
            if (!_takenThisFrame.Add(change.Code))
            {
                _kept.Add(change);
                continue;
            }

            if (change.Code < 0)
            {
                snapshot.KeyEvents.Add(new KeyEvent((Key)(-change.Code - 1), change.Down));
            }
            else
            {
                snapshot.ButtonEvents.Add(new ButtonEvent(change.Code, change.Down));
            }
        }

        _pending.Clear();
        _pending.AddRange(_kept);
        snapshot.Text.Append(_text);
        _text.Clear();
        snapshot.ScrollDelta += _scroll;
        _scroll = Vector2.Zero;
    }

    private static int KeyCode(Key key) => -(int)key - 1;

    /// <summary>A button (code from 0) or key (code below 0) going down or up.</summary>
    private readonly record struct Change(int Code, bool Down);
}
