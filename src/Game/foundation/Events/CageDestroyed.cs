namespace Client.Scripts.Korvath.Events;

/// <summary>A cage was broken open and its prisoner freed (or, for an unknown prisoner, only the cage removed); the offers react to it.</summary>
public sealed class CageDestroyed : GlobalEvent
{
}
