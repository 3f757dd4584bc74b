using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>
/// An emulated drag of the automatic player: the system that orders it sets only <see cref="DropPosition"/>, and the
/// drag emulation plays it through the game's own drag components.
/// </summary>
public struct BotDragEmulationComponent
{
    /// <summary>False when ordered, true once the drag has started.</summary>
    public bool DragInProcess;

    /// <summary>The entity's tile when the drag started.</summary>
    public Vector2Int StartPosition;

    /// <summary>The time on the game clock at which the drag ends.</summary>
    public DateTime EndDragTime;

    /// <summary>Where the drag ends.</summary>
    public Vector2Int DropPosition;
}
