namespace Halvorn.Engine;

/// <summary>The system clipboard's text (the desktop host reads and writes the window system's clipboard).</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives in memory: the headless stand-in and the test double.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public MemoryClipboard(string? text = null)
    {
        Text = text;
    }

    public string? Text { get; set; }

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}
