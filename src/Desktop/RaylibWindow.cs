using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>The game's Raylib window: portrait by default, resizable, Escape does not close it.</summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private string _title;
    private int _targetFrameRate;
    private bool _closeSeen;

    public RaylibWindow(int width, int height, string title, int targetFrameRate, bool paced)
    {
        _title = title;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | (paced ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Paced = paced;
        TargetFrameRate = targetFrameRate;
    }

    /// <summary>False with a fixed frame time: frames run as fast as they can.</summary>
    public bool Paced { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimised => Raylib.IsWindowMinimized();

    public bool CloseRequested => _closeSeen || Raylib.WindowShouldClose();

    /// <summary>
    /// Keeps a close request seen by the poll just made. Raylib answers <see cref="Raylib.WindowShouldClose"/> from its
    /// last poll only and clears the request as it polls again, so with several polls a frame a request caught by an
    /// earlier one would be lost; every poll of the window calls this right after it.
    /// </summary>
    public void NoteCloseRequest()
    {
        _closeSeen |= Raylib.WindowShouldClose();
    }

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            Raylib.SetWindowTitle(value);
        }
    }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Raylib.SetTargetFPS(Paced ? value : 0);
        }
    }

    public void PollEvents()
    {
        // Raylib polls window events when a frame is presented (EndDrawing).
    }

    public void Dispose() => Raylib.CloseWindow();
}
