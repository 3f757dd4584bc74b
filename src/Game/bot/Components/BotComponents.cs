namespace Client.Scripts.Korvath.Components;

/// <summary>An emulated drag of the automatic player; its record comes with the bot.</summary>
public struct BotDragEmulationComponent
{
}
