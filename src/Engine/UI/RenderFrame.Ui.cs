using Halvorn.Engine.UI;

namespace Halvorn.Engine;

/// <summary>The interface part of a frame: canvases that draw over every camera view.</summary>
public sealed partial class RenderFrame
{
    /// <summary>Overlay canvases (and camera canvases without a camera), lowest sort order first; drawn after every view.</summary>
    public List<UiDrawList> OverlayCanvases { get; } = new();

    /// <summary>Every canvas list built this frame, each once.</summary>
    public List<UiDrawList> AllCanvases { get; } = new();

    partial void BeginExtras()
    {
        OverlayCanvases.Clear();
        AllCanvases.Clear();
    }
}

/// <summary>The interface part of a camera's list.</summary>
public sealed partial class RenderList
{
    /// <summary>
    /// The canvases this camera draws after its renderers: the world canvases on its culling layers (farthest first),
    /// then the screen-space canvases that name it as their camera (lowest sort order first).
    /// </summary>
    public List<UiDrawList> Canvases { get; } = new();

    partial void BeginExtras() => Canvases.Clear();
}
