using Client.Scripts.Korvath;

namespace Client.Scripts.Korvath.Components;

/// <summary>Counters of a running time skip, on the static entity; sent when the skip ends.</summary>
public struct TimeSkipperAnalyticsComponent
{
    public int Minutes;
    public int BoxesSpawned;
    public LargeNumber TotalIncome;
    public int EnemiesKilled;
}
