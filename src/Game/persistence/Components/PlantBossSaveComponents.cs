namespace Client.Scripts.Korvath.Components.PlantBoss;

/// <summary>
/// The plant boss's health exactly as the battle save held it; the health codecs add it on load and the load system
/// rescales the boss's health from it once every entity is restored.
/// </summary>
public struct PlantBossLoadHealthComponent
{
    public LargeNumber MaxHealth;
    public LargeNumber CurrentHealth;
}
