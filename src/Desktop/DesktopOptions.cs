using System.Globalization;

namespace Halvorn.Desktop;

/// <summary>The program's command-line options.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Halvorn [options]\n" +
        "  --data-dir DIR      folder for the player's files (default: the per-user data folder + Halvorn)\n" +
        "  --content DIR       content root (default: content/ beside the program)\n" +
        "  --frames N          run N frames, then quit\n" +
        "  --screenshot FILE   write the last frame as PNG to FILE (with --frames, or at quit)\n" +
        "  --fixed-dt S        every frame advances exactly S seconds; pacing off\n" +
        "  --paced             with --fixed-dt: each frame still lasts S seconds of real time\n" +
        "  --headless          run the frame loop without a window or audio\n" +
        "  --size WxH          screen size in pixels (default 540x960)\n" +
        "  --dpi N             dots per inch of the headless screen (default 96)\n" +
        "  --seed N            random seed\n" +
        "  --mute              no audio\n" +
        "  --touch-input       mirror the mouse as finger 0\n" +
        "  --log-level L       error, warning, info or debug (kept for the whole run)\n" +
        "  --settings FILE     deployment settings (default: settings.json in the data folder)\n" +
        "  --scene NAME        development: open the named scene instead of the first one\n" +
        "  --input-script FILE replay timed presses, moves, releases and keys from FILE (see the README)\n" +
        "  --no-dev-tools      development: run without the debug menu, the cheats and the development keys\n" +
        "  --debug-menu [PAGE] development: open the debug menu (or its page PAGE) once the first battle runs\n" +
        "  --bot FROM-TO       development: the automatic player plays levels FROM to TO, then the program quits\n" +
        "  --bot-timeout S     with --bot: seconds of real time after which an unfinished run fails (default 600)\n" +
        "  --bot-results FILE  with --bot: where the run's results go (default: bot-results.json in the data folder)\n" +
        "  --level-screenshots FROM-TO  development: write a picture of every stretch of levels FROM to TO, then quit\n" +
        "  --help              this text";

    public string? DataDir { get; private set; }

    public string? ContentDir { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public float? FixedDt { get; private set; }

    /// <summary>With <see cref="FixedDt"/>: the loop keeps to real time, a frame lasting its fixed time as a display's refresh would make it.</summary>
    public bool Paced { get; private set; }

    public bool Headless { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; private set; } = 96f;

    public int? Level { get; private set; }

    public int? Seed { get; private set; }

    public bool Mute { get; private set; }

    public bool TouchInput { get; private set; }

    public string? SettingsFile { get; private set; }

    public string LogLevel { get; private set; } = "info";

    /// <summary>True when <c>--log-level</c> was given: the level then holds for the whole run.</summary>
    public bool LogLevelGiven { get; private set; }

    public bool Help { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>Development: the player's composition for this run (no debug menu, cheats or development keys).</summary>
    public bool NoDevTools { get; private set; }

    /// <summary>Development: the debug menu's page to open once the first battle runs ("" for the main page), or null.</summary>
    public string? DebugMenu { get; private set; }

    /// <summary>Development: the first level of a bot run (with <see cref="BotTo"/>), or null for no run.</summary>
    public int? BotFrom { get; private set; }

    /// <summary>Development: the last level of a bot run.</summary>
    public int? BotTo { get; private set; }

    /// <summary>Seconds of real time after which an unfinished bot run ends as failed.</summary>
    public double BotTimeout { get; private set; } = DefaultBotTimeout;

    /// <summary>The bot run's results file, or null for bot-results.json in the data folder.</summary>
    public string? BotResults { get; private set; }

    /// <summary>The default of <c>--bot-timeout</c>.</summary>
    public const double DefaultBotTimeout = 600d;

    /// <summary>Development: the first level of a screenshot run (with <see cref="LevelScreenshotsTo"/>), or null for none.</summary>
    public int? LevelScreenshotsFrom { get; private set; }

    /// <summary>Development: the last level of a screenshot run.</summary>
    public int? LevelScreenshotsTo { get; private set; }

    /// <summary>The input script to replay instead of the mouse and keyboard, or null.</summary>
    public string? InputScript { get; private set; }

    private bool _botOptionGiven;

    /// <summary>Options that other parts of the program (the bot, tools) add to the same parser.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>Extra option names that take a value, registered before parsing.</summary>
    public static HashSet<string> ExtraValueOptions { get; } = new(StringComparer.Ordinal);

    /// <summary>Extra option names that are plain switches.</summary>
    public static HashSet<string> ExtraSwitches { get; } = new(StringComparer.Ordinal);

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--mute":
                    o.Mute = true;
                    break;
                case "--paced":
                    o.Paced = true;
                    break;
                case "--touch-input":
                    o.TouchInput = true;
                    break;
                case "--no-dev-tools":
                    o.NoDevTools = true;
                    break;
                case "--debug-menu":
                    // The page is optional: a following option is not a page title.
                    o.DebugMenu = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : string.Empty;
                    break;
                case "--bot":
                    if (!TryRange(Value(), out int from, out int to))
                    {
                        error = "--bot needs a level range FROM-TO, for example 1-3";
                        return null;
                    }

                    o.BotFrom = from;
                    o.BotTo = to;
                    break;
                case "--level-screenshots":
                    if (!TryRange(Value(), out int firstShot, out int lastShot))
                    {
                        error = "--level-screenshots needs a level range FROM-TO, for example 1-10";
                        return null;
                    }

                    o.LevelScreenshotsFrom = firstShot;
                    o.LevelScreenshotsTo = lastShot;
                    break;
                case "--bot-timeout":
                    string? timeout = Value();
                    if (timeout == null || !double.TryParse(timeout, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || !(seconds > 0d) || seconds > 604800d)
                    {
                        error = "--bot-timeout needs seconds above 0 (at most a week)";
                        return null;
                    }

                    o.BotTimeout = seconds;
                    o._botOptionGiven = true;
                    break;
                case "--bot-results":
                    o.BotResults = Value();
                    if (string.IsNullOrWhiteSpace(o.BotResults))
                    {
                        error = "--bot-results needs a file";
                        return null;
                    }

                    o._botOptionGiven = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }

                    break;
                case "--input-script":
                    o.InputScript = Value();
                    if (string.IsNullOrWhiteSpace(o.InputScript))
                    {
                        error = "--input-script needs a file";
                        return null;
                    }

                    break;
                case "--content":
                    o.ContentDir = Value();
                    if (string.IsNullOrWhiteSpace(o.ContentDir))
                    {
                        error = "--content needs a folder";
                        return null;
                    }

                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file";
                        return null;
                    }

                    break;
                case "--settings":
                    o.SettingsFile = Value();
                    if (string.IsNullOrWhiteSpace(o.SettingsFile))
                    {
                        error = "--settings needs a file";
                        return null;
                    }

                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int frames))
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--level":
                    if (!TryInt(Value(), 1, 100000, out int level))
                    {
                        error = "--level needs a level number from 1";
                        return null;
                    }

                    o.Level = level;
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--fixed-dt":
                    string? dt = Value();
                    if (dt == null || !float.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out float fixedDt) || !(fixedDt > 0f) || fixedDt > 1f)
                    {
                        error = "--fixed-dt needs seconds between 0 and 1";
                        return null;
                    }

                    o.FixedDt = fixedDt;
                    break;
                case "--dpi":
                    string? dpi = Value();
                    if (dpi == null || !float.TryParse(dpi, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) || !(d >= 24f) || d > 1000f)
                    {
                        error = "--dpi needs a number between 24 and 1000";
                        return null;
                    }

                    o.Dpi = d;
                    break;
                case "--size":
                    string? size = Value();
                    if (!TrySize(size, out int w, out int h))
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 540x960";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    break;
                case "--log-level":
                    string? level2 = Value();
                    if (level2 is not ("error" or "warning" or "info" or "debug"))
                    {
                        error = "--log-level needs error, warning, info or debug";
                        return null;
                    }

                    o.LogLevel = level2;
                    o.LogLevelGiven = true;
                    break;
                default:
                    if (ExtraValueOptions.Contains(a))
                    {
                        string? v = Value();
                        if (v == null)
                        {
                            error = a + " needs a value";
                            return null;
                        }

                        o.Extra[a] = v;
                        break;
                    }

                    if (ExtraSwitches.Contains(a))
                    {
                        o.Extra[a] = "true";
                        break;
                    }

                    error = "unknown option " + a;
                    return null;
            }
        }

#if !DEBUG
        if (o.Scene != null || o.Level != null)
        {
            error = (o.Scene != null ? "--scene" : "--level") + " is a development option: run the development build (dotnet run --project src/Desktop)";
            return null;
        }

#endif
#if !FENWOLD_DEVELOPMENT
        if (o.NoDevTools || o.DebugMenu != null || o.BotFrom != null || o.LevelScreenshotsFrom != null)
        {
            error = (o.NoDevTools ? "--no-dev-tools" : o.DebugMenu != null ? "--debug-menu" : o.BotFrom != null ? "--bot" : "--level-screenshots") + " is a development option: run the development build (dotnet run --project src/Desktop)";
            return null;
        }

#endif
        if (o._botOptionGiven && o.BotFrom == null)
        {
            error = "--bot-timeout and --bot-results belong to a bot run: give --bot FROM-TO";
            return null;
        }

        if (o.NoDevTools && o.BotFrom != null)
        {
            error = "--bot needs the development tools, which --no-dev-tools leaves out";
            return null;
        }

        if (o.LevelScreenshotsFrom != null && (o.BotFrom != null || o.Scene != null))
        {
            error = "--level-screenshots plays its own scene: it cannot take " + (o.BotFrom != null ? "--bot" : "--scene");
            return null;
        }

        if (o.NoDevTools && o.DebugMenu != null)
        {
            error = "--debug-menu needs the development tools, which --no-dev-tools leaves out";
            return null;
        }

        if (o.Paced && o.FixedDt == null)
        {
            error = "--paced keeps the frames of a --fixed-dt run to real time: give --fixed-dt S (without it every run is paced)";
            return null;
        }

        if (o.Headless && o.Screenshot != null)
        {
            error = "--headless draws nothing, so it cannot take --screenshot";
            return null;
        }

        return o;
    }

    /// <summary>"FROM-TO" with 1 &lt;= FROM &lt;= TO &lt;= 100000.</summary>
    private static bool TryRange(string? s, out int from, out int to)
    {
        from = to = 0;
        int dash = s?.IndexOf('-', StringComparison.Ordinal) ?? -1;
        return dash > 0
            && TryInt(s![..dash], 1, 100000, out from)
            && TryInt(s[(dash + 1)..], 1, 100000, out to)
            && to >= from;
    }

    private static bool TryInt(string? s, int min, int max, out int value)
    {
        if (s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
        {
            return true;
        }

        value = 0;
        return false;
    }

    private static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null)
        {
            return false;
        }

        int x = s.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
