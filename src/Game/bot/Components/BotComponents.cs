using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>An emulated drag of the automatic player; its record comes with the bot.</summary>
public struct BotDragEmulationComponent
{
    public bool DragInProcess;
    public Vector2Int StartPosition;
    public DateTime EndDragTime;
    public Vector2Int DropPosition;
}
