namespace Client.Scripts.Korvath.Components.PlantBoss;

/// <summary>The plant boss's health as saved; its record comes with the battle save.</summary>
public struct PlantBossLoadHealthComponent
{
}
