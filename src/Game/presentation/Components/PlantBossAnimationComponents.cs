namespace Client.Scripts.Korvath.Components.PlantBoss;

/// <summary>A damage sphere flying from a destroyed plant to its boss.</summary>
public struct PlantBossDamageSphereComponent
{
}
