namespace Client.Scripts.Korvath.Components.PlantBoss;

/// <summary>A damage sphere flying from a destroyed plant to its boss.</summary>
public struct PlantBossDamageSphereComponent
{
    /// <summary>The id of the boss gate the sphere flies to.</summary>
    public string? BossId;

    /// <summary>The levels the fallen plant took from its boss, shown when the sphere lands.</summary>
    public int LevelsToDecrease;
}
