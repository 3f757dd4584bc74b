namespace Client.Scripts.Korvath.Components.Events;

/// <summary>One-frame event entity: the occupied map was rebuilt.</summary>
public struct MapRebuildedEventComponent
{
}
