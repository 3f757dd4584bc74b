namespace Halvorn.Engine;

/// <summary>The ambient runtime's screen: pixel size, dots per inch and safe area.</summary>
public static class Screen
{
    public static int Width => Runtime.RequireCurrent().ScreenWidth;

    public static int Height => Runtime.RequireCurrent().ScreenHeight;

    public static float Dpi => Runtime.RequireCurrent().Window.Dpi;

    /// <summary>The part of the screen free of notches and rounded corners: the whole window on a desktop.</summary>
    public static Rect SafeArea => new(0f, 0f, Width, Height);

    /// <summary>Raised in the frame's time step when the window's pixel size changed (new width, new height).</summary>
    public static event Action<int, int>? SizeChanged
    {
        add => Runtime.RequireCurrent().ScreenSizeChanged += value;
        remove => Runtime.RequireCurrent().ScreenSizeChanged -= value;
    }
}

/// <summary>Log categories the application lets through (flags).</summary>
[Flags]
public enum LogFilter
{
    None = 0,
    Error = 1,
    Assert = 2,
    Warning = 4,
    Log = 8,
    Exception = 16,
    All = Error | Assert | Warning | Log | Exception,
}

/// <summary>Application-wide settings and state of the ambient runtime.</summary>
public static class Application
{
    private static Runtime Rt => Runtime.RequireCurrent();

    /// <summary>False on the desktop: input is read from the mouse.</summary>
    public static bool IsMobile => false;

    public static int TargetFrameRate
    {
        get => Rt.Window.TargetFrameRate;
        set => Rt.Window.TargetFrameRate = value;
    }

    public static bool RunInBackground { get; set; } = true;

    /// <summary>Seconds without input before the screen may sleep; −1 never sleeps.</summary>
    public static int SleepTimeout { get; set; } = -2;

    public static bool MultiTouchEnabled { get; set; } = true;

    public static int ShadowQuality { get; set; } = 2;

    /// <summary>The categories of engine log output let through; mapped onto the engine log's level.</summary>
    public static LogFilter LogFilter
    {
        get => _logFilter;
        set
        {
            _logFilter = value;
            EngineLog.Level = (value & LogFilter.Log) != 0 ? LogLevel.Info : (value & LogFilter.Warning) != 0 ? LogLevel.Warning : LogLevel.Error;
        }
    }

    private static LogFilter _logFilter = LogFilter.All;

    public static string Version => Rt.Version;

    public static string PersistentDataPath => Rt.PersistentDataPath;

    public static string ContentPath => Rt.ContentPath;

    public static bool Paused => Rt.Paused;

    public static bool Focused => Rt.Window.Focused;

    public static bool QuitRequested => Rt.QuitRequested;

    public static void Quit() => Rt.RequestQuit();

    /// <summary>Puts the process-wide settings back to their start values (a new runtime starts from these).</summary>
    internal static void ResetDefaults()
    {
        RunInBackground = true;
        SleepTimeout = -2;
        MultiTouchEnabled = true;
        ShadowQuality = 2;
        _logFilter = LogFilter.All;
    }
}
