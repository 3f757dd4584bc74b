namespace Client.Scripts.Korvath.Components;

/// <summary>Marker: the running tutorial is to be finished.</summary>
public struct FinishTutorialMarker
{
}
