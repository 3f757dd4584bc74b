namespace Client.Scripts.Korvath.Components.Events;

/// <summary>One-frame event entity: the battle save could not be read.</summary>
public struct SaveCorruptedEventComponent
{
}
