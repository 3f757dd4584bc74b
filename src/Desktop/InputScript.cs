using System.Globalization;
using Halvorn.Engine;

namespace Halvorn.Desktop;

/// <summary>What an input script step does.</summary>
public enum InputScriptAction
{
    Press,
    Move,
    Release,
    Tap,
    Key,
    KeyDown,
    KeyUp,
    ClickButton,
    Screenshot,
    Audit,
    Quit,
}

/// <summary>Where a pointer step goes: a window pixel, a field tile's drawn centre, or the pointer's current place.</summary>
public enum InputScriptTarget
{
    Current,
    Pixel,
    Tile,
}

/// <summary>One line of an input script.</summary>
public sealed record InputScriptStep(int Line, long Frame, InputScriptAction Action, InputScriptTarget Target, float X, float Y, Key Key, string? Text);

/// <summary>
/// A timed list of presses, moves, releases, key taps, button clicks and screenshots, one per line:
/// <c>at FRAME press X Y</c>, <c>at FRAME press tile ROW COL</c>, <c>at FRAME move ...</c>, <c>at FRAME release [...]</c>,
/// <c>at FRAME tap ...</c>, <c>at FRAME key NAME</c>, <c>at FRAME keydown NAME</c>, <c>at FRAME keyup NAME</c>,
/// <c>at FRAME click button NAME</c>, <c>at FRAME screenshot FILE</c>, <c>at FRAME audit</c>, <c>at FRAME quit</c>. Pixels count from the
/// window's upper-left corner; frames count from 1 and never go back; <c>#</c> starts a comment.
/// </summary>
public sealed class InputScript
{
    /// <summary>Longest script file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How long a script file may take to open (a pipe without a writer never opens).</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(2);

    private InputScript(IReadOnlyList<InputScriptStep> steps)
    {
        Steps = steps;
    }

    public IReadOnlyList<InputScriptStep> Steps { get; }

    /// <summary>
    /// Reads a script file; null with <paramref name="error"/> ("line N: ...", or what is wrong with the file) when it
    /// cannot be used. Only a regular file of at most <see cref="MaxFileBytes"/> bytes is read: a device or a pipe
    /// neither exhausts memory nor hangs the start.
    /// </summary>
    public static InputScript? Load(string path, out string? error)
    {
        byte[]? bytes = Halvorn.Platform.BoundedFile.TryRead(path, MaxFileBytes, OpenTimeout, out string? problem);
        if (bytes == null)
        {
            error = path + " " + problem;
            return null;
        }

        return Parse(new System.Text.UTF8Encoding(false).GetString(bytes), out error);
    }

    /// <summary>Parses a whole script; null with <paramref name="error"/> ("line N: ...") at the first bad line.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<InputScriptStep>();
        string[] lines = text.Split('\n');
        long lastFrame = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            InputScriptStep? step = ParseLine(lineNumber, words, out string? problem);
            if (step == null)
            {
                error = "line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": " + problem;
                return null;
            }

            if (step.Frame < lastFrame)
            {
                error = "line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": frame " + step.Frame.ToString(CultureInfo.InvariantCulture)
                    + " comes before frame " + lastFrame.ToString(CultureInfo.InvariantCulture) + " of an earlier line";
                return null;
            }

            lastFrame = step.Frame;
            steps.Add(step);
        }

        error = null;
        return new InputScript(steps);
    }

    private static InputScriptStep? ParseLine(int line, string[] w, out string? problem)
    {
        problem = null;
        if (w.Length < 3 || !string.Equals(w[0], "at", StringComparison.OrdinalIgnoreCase))
        {
            problem = "expected 'at FRAME ACTION ...'";
            return null;
        }

        if (!long.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
        {
            problem = "the frame must be a whole number from 1, not '" + Shorten(w[1]) + "'";
            return null;
        }

        string action = w[2].ToLowerInvariant();
        ReadOnlySpan<string> rest = w.AsSpan(3);
        switch (action)
        {
            case "press":
            case "move":
            case "tap":
            case "release":
                InputScriptAction kind = action switch
                {
                    "press" => InputScriptAction.Press,
                    "move" => InputScriptAction.Move,
                    "tap" => InputScriptAction.Tap,
                    _ => InputScriptAction.Release,
                };
                if (rest.Length == 0 && kind == InputScriptAction.Release)
                {
                    return new InputScriptStep(line, frame, kind, InputScriptTarget.Current, 0f, 0f, Key.None, null);
                }

                if (rest.Length == 3 && string.Equals(rest[0], "tile", StringComparison.OrdinalIgnoreCase))
                {
                    if (!int.TryParse(rest[1], NumberStyles.None, CultureInfo.InvariantCulture, out int row) || !int.TryParse(rest[2], NumberStyles.None, CultureInfo.InvariantCulture, out int column))
                    {
                        problem = "'tile' needs a row and a column, whole numbers from 0";
                        return null;
                    }

                    return new InputScriptStep(line, frame, kind, InputScriptTarget.Tile, row, column, Key.None, null);
                }

                if (rest.Length == 2 && TryPixel(rest[0], out float x) && TryPixel(rest[1], out float y))
                {
                    return new InputScriptStep(line, frame, kind, InputScriptTarget.Pixel, x, y, Key.None, null);
                }

                problem = "'" + action + "' needs X Y (window pixels from the upper-left corner) or 'tile ROW COL'";
                return null;
            case "key":
            case "keydown":
            case "keyup":
                if (rest.Length != 1 || !TryKey(rest[0], out Key key))
                {
                    problem = rest.Length == 1 ? "unknown key '" + Shorten(rest[0]) + "'" : "'" + action + "' needs one key name";
                    return null;
                }

                InputScriptAction keyKind = action == "key" ? InputScriptAction.Key : action == "keydown" ? InputScriptAction.KeyDown : InputScriptAction.KeyUp;
                return new InputScriptStep(line, frame, keyKind, InputScriptTarget.Current, 0f, 0f, key, null);
            case "click":
                if (rest.Length != 2 || !string.Equals(rest[0], "button", StringComparison.OrdinalIgnoreCase))
                {
                    problem = "'click' needs 'button NAME'";
                    return null;
                }

                return new InputScriptStep(line, frame, InputScriptAction.ClickButton, InputScriptTarget.Current, 0f, 0f, Key.None, rest[1]);
            case "screenshot":
                if (rest.Length != 1)
                {
                    problem = "'screenshot' needs one file name without spaces";
                    return null;
                }

                return new InputScriptStep(line, frame, InputScriptAction.Screenshot, InputScriptTarget.Current, 0f, 0f, Key.None, rest[0]);
            case "audit":
                if (rest.Length != 0)
                {
                    problem = "'audit' takes nothing more";
                    return null;
                }

                return new InputScriptStep(line, frame, InputScriptAction.Audit, InputScriptTarget.Current, 0f, 0f, Key.None, null);
            case "quit":
                if (rest.Length != 0)
                {
                    problem = "'quit' takes nothing more";
                    return null;
                }

                return new InputScriptStep(line, frame, InputScriptAction.Quit, InputScriptTarget.Current, 0f, 0f, Key.None, null);
            default:
                problem = "unknown action '" + Shorten(w[2]) + "'";
                return null;
        }
    }

    private static bool TryPixel(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f && value <= 100000f;

    /// <summary>An engine key by name (case ignored); numbers are not names.</summary>
    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || !char.IsLetter(name[0]))
        {
            return false;
        }

        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

/// <summary>Finds on the screen what a script step names; pixels count from the window's upper-left corner.</summary>
public interface IInputScriptResolver
{
    /// <summary>The window pixel where the centre of the field tile is drawn; false (with a reason) when there is no field.</summary>
    bool TryTile(int row, int column, out Vector2 pixel, out string? problem);

    /// <summary>The window pixel of the centre of the shown, clickable button named <paramref name="name"/>.</summary>
    bool TryButton(string name, out Vector2 pixel, out string? problem);
}

/// <summary>
/// Replays an <see cref="InputScript"/> into a <see cref="DesktopInputQueue"/> frame by frame, as if the player did it
/// with the mouse and keyboard: tiles and buttons are found when their step is due. A press and release given for the
/// same frame (a tap, a click, a key) reach the engine in two frames, as a real quick click does.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly IInputScriptResolver _resolver;
    private readonly List<(long Frame, string File)> _screenshots = new();
    private readonly List<long> _audits = new();
    private int _next;
    private Vector2 _pointer;

    public InputScriptPlayer(InputScript script, IInputScriptResolver resolver)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _resolver = resolver ?? throw new ArgumentNullException(nameof(resolver));
    }

    /// <summary>The pointer, in engine screen pixels (lower-left origin).</summary>
    public Vector2 Pointer => _pointer;

    /// <summary>True once a due <c>quit</c> step was replayed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True when every step was replayed.</summary>
    public bool Finished => _next >= _script.Steps.Count;

    /// <summary>How many steps could not be replayed (each logged as an error).</summary>
    public int Failures { get; private set; }

    /// <summary>Replays the steps due by <paramref name="frame"/>; <paramref name="screenHeight"/> turns window pixels into engine pixels.</summary>
    public void Feed(DesktopInputQueue queue, long frame, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(queue);
        while (_next < _script.Steps.Count && _script.Steps[_next].Frame <= frame)
        {
            InputScriptStep step = _script.Steps[_next++];
            Replay(queue, step, screenHeight);
        }
    }

    /// <summary>Screenshot files due at or before <paramref name="frame"/>, each handed out once.</summary>
    public IReadOnlyList<string> TakeScreenshots(long frame)
    {
        var due = new List<string>();
        for (int i = _screenshots.Count - 1; i >= 0; i--)
        {
            if (_screenshots[i].Frame <= frame)
            {
                due.Insert(0, _screenshots[i].File);
                _screenshots.RemoveAt(i);
            }
        }

        return due;
    }

    /// <summary>How many audits are due at or before <paramref name="frame"/>; each is handed out once.</summary>
    public int TakeAudits(long frame) => _audits.RemoveAll(f => f <= frame);

    private void Replay(DesktopInputQueue queue, InputScriptStep step, int screenHeight)
    {
        switch (step.Action)
        {
            case InputScriptAction.Press:
            case InputScriptAction.Move:
            case InputScriptAction.Release:
            case InputScriptAction.Tap:
                if (!TryPoint(step, screenHeight))
                {
                    return;
                }

                if (step.Action is InputScriptAction.Press or InputScriptAction.Tap)
                {
                    queue.Button(0, true);
                }

                if (step.Action is InputScriptAction.Release or InputScriptAction.Tap)
                {
                    queue.Button(0, false);
                }

                break;
            case InputScriptAction.ClickButton:
                if (!_resolver.TryButton(step.Text!, out Vector2 button, out string? problem))
                {
                    Fail(step, problem);
                    return;
                }

                _pointer = new Vector2(button.X, screenHeight - button.Y);
                queue.Button(0, true);
                queue.Button(0, false);
                break;
            case InputScriptAction.Key:
                queue.Key(step.Key, true);
                queue.Key(step.Key, false);
                break;
            case InputScriptAction.KeyDown:
                queue.Key(step.Key, true);
                break;
            case InputScriptAction.KeyUp:
                queue.Key(step.Key, false);
                break;
            case InputScriptAction.Screenshot:
                _screenshots.Add((step.Frame, step.Text!));
                break;
            case InputScriptAction.Audit:
                _audits.Add(step.Frame);
                break;
            case InputScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    private bool TryPoint(InputScriptStep step, int screenHeight)
    {
        switch (step.Target)
        {
            case InputScriptTarget.Pixel:
                _pointer = new Vector2(step.X, screenHeight - step.Y);
                return true;
            case InputScriptTarget.Tile:
                if (!_resolver.TryTile((int)step.X, (int)step.Y, out Vector2 pixel, out string? problem))
                {
                    Fail(step, problem);
                    return false;
                }

                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "input script line {0}: tile {1} {2} is drawn at window pixel {3:0} {4:0}", step.Line, (int)step.X, (int)step.Y, pixel.X, pixel.Y));
                _pointer = new Vector2(pixel.X, screenHeight - pixel.Y);
                return true;
            default:
                return true;
        }
    }

    private void Fail(InputScriptStep step, string? problem)
    {
        Failures++;
        EngineLog.Error("input script line " + step.Line.ToString(CultureInfo.InvariantCulture) + " (frame " + step.Frame.ToString(CultureInfo.InvariantCulture) + "): " + problem);
    }
}

/// <summary>The input of a run without a window: only what an input script replays, through the same queue as the window's.</summary>
public sealed class ScriptInputSource : IInputSource
{
    private readonly IWindow _window;
    private readonly DesktopInputQueue _queue = new();

    public ScriptInputSource(IWindow window)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
    }

    /// <summary>The script replayed, or null for no input at all.</summary>
    public InputScriptPlayer? Script { get; set; }

    public void Sample(InputSnapshot snapshot, long frame)
    {
        if (Script == null)
        {
            return;
        }

        Script.Feed(_queue, frame, _window.Height);
        snapshot.MousePosition = Script.Pointer;
        _queue.Drain(snapshot);
    }
}
