using Halvorn.Engine.UI;

namespace Halvorn.Engine;

/// <summary>The interface module of a runtime: canvases, layout, pointer events and the clipboard.</summary>
public sealed partial class Runtime
{
    /// <summary>Canvases, layout scheduling, text caches and the event system of this runtime.</summary>
    public UiSystem Ui { get; private set; } = null!;

    /// <summary>The clipboard input fields paste from; the desktop host sets the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    partial void InstallUi() => Ui = new UiSystem(this);
}
