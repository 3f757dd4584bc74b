namespace Client.Scripts.Korvath.Events;

/// <summary>A free chest was added to the bank.</summary>
public sealed class AddFreeChestEvent : GlobalEvent
{
}
