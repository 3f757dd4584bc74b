namespace Halvorn.Engine;

/// <summary>The window (or the headless stand-in) the engine runs in.</summary>
public interface IWindow
{
    int Width { get; }

    int Height { get; }

    /// <summary>Dots per inch of the screen the window is on.</summary>
    float Dpi { get; }

    bool Focused { get; }

    bool Minimised { get; }

    bool CloseRequested { get; }

    string Title { get; set; }

    /// <summary>Frames per second the host paces to (0: unpaced).</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Asks the window system for new events; called once per frame before input sampling.</summary>
    void PollEvents();
}

/// <summary>A window that does not exist: a fixed size, always focused, never closed by itself.</summary>
public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(int width = 1080, int height = 1920, float dpi = 96f)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public float Dpi { get; set; }

    public bool Focused { get; set; } = true;

    public bool Minimised { get; set; }

    public bool CloseRequested { get; set; }

    public string Title { get; set; } = "Halvorn";

    public int TargetFrameRate { get; set; } = 60;

    public void PollEvents()
    {
    }
}

/// <summary>Opens links in the user's browser (or refuses to).</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>Logs the link instead of opening it.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url)
    {
        Opened.Add(url);
        EngineLog.Log("open link: " + url);
    }
}
