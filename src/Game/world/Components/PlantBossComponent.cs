namespace Client.Scripts.Korvath.Components.PlantBoss;

/// <summary>Marker of the plant boss.</summary>
public struct PlantBossComponent
{
}
