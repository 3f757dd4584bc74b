using System.Text;

namespace Halvorn.Engine;

/// <summary>Keys the engine reads.</summary>
public enum Key
{
    None = 0,
    Space,
    Escape,
    BackQuote,
    Enter,
    Backspace,
    Delete,
    Tab,
    Home,
    End,
    Left,
    Right,
    Up,
    Down,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp,
    PageDown,
    Plus,
    Minus,
}

/// <summary>A button or key change, in the order it happened during the frame.</summary>
public readonly record struct ButtonEvent(int Button, bool Down);

public readonly record struct KeyEvent(Key Key, bool Down);

/// <summary>A finger on a touch screen as the device reports it this frame.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>
/// Everything the input device reported for one frame. Positions are pixels from the lower-left corner of the screen
/// (y up). The host (or a scripted test source) fills it; <see cref="Input"/> derives phases from it.
/// </summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 MousePosition;

    /// <summary>True when the pointer is over the window this frame.</summary>
    public bool MouseInside = true;

    /// <summary>Button presses and releases of this frame in order.</summary>
    public readonly List<ButtonEvent> ButtonEvents = new();

    /// <summary>Key presses and releases of this frame in order.</summary>
    public readonly List<KeyEvent> KeyEvents = new();

    /// <summary>Characters typed this frame.</summary>
    public readonly StringBuilder Text = new();

    public Vector2 ScrollDelta;

    /// <summary>Fingers touching the screen now (touch devices only).</summary>
    public readonly List<RawTouch> Touches = new();

    /// <summary>The device dropped every touch this frame (a system gesture or an incoming call took them).</summary>
    public bool TouchesCanceled;

    public void Clear()
    {
        ButtonEvents.Clear();
        KeyEvents.Clear();
        Text.Clear();
        ScrollDelta = Vector2.Zero;
        Touches.Clear();
        TouchesCanceled = false;
    }
}

/// <summary>Fills one input snapshot per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="snapshot"/> (already cleared) with the input of frame <paramref name="frame"/>.</summary>
    void Sample(InputSnapshot snapshot, long frame);
}

/// <summary>No input at all.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Sample(InputSnapshot snapshot, long frame)
    {
    }
}
