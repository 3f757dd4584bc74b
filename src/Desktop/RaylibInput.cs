using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>Samples the mouse, keys, typed text and wheel from Raylib into the engine's snapshot.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Key)[] _keys = BuildKeyTable();

    public void Sample(InputSnapshot snapshot, long frame)
    {
        int height = Raylib.GetScreenHeight();
        System.Numerics.Vector2 m = Raylib.GetMousePosition();
        snapshot.MousePosition = new Vector2(m.X, height - m.Y);
        snapshot.MouseInside = Raylib.IsCursorOnScreen();

        for (int b = 0; b < InputSnapshot.ButtonCount; b++)
        {
            var button = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(button))
            {
                snapshot.ButtonEvents.Add(new ButtonEvent(b, true));
            }

            if (Raylib.IsMouseButtonReleased(button))
            {
                snapshot.ButtonEvents.Add(new ButtonEvent(b, false));
            }
        }

        for (int i = 0; i < _keys.Length; i++)
        {
            (KeyboardKey rk, Key key) = _keys[i];
            if (Raylib.IsKeyPressed(rk))
            {
                snapshot.KeyEvents.Add(new KeyEvent(key, true));
            }

            if (Raylib.IsKeyReleased(rk))
            {
                snapshot.KeyEvents.Add(new KeyEvent(key, false));
            }
        }

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                snapshot.Text.Append((char)c);
            }
            else
            {
                snapshot.Text.Append(char.ConvertFromUtf32(c));
            }
        }

        System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
        snapshot.ScrollDelta = new Vector2(wheel.X, wheel.Y);

        int touches = Raylib.GetTouchPointCount();
        for (int t = 0; t < touches; t++)
        {
            System.Numerics.Vector2 p = Raylib.GetTouchPosition(t);
            snapshot.Touches.Add(new RawTouch(Raylib.GetTouchPointId(t), new Vector2(p.X, height - p.Y)));
        }
    }

    /// <summary>True while the key is held (for the F12 screenshot and similar host keys).</summary>
    public static bool IsHostKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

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
