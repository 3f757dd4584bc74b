namespace Client.Scripts.Korvath.Components.Analytics;

/// <summary>The level reported to analytics for the entity.</summary>
public struct InitialLevelAnalyticsComponent
{
    public int Level;
}

/// <summary>Time since creation, for analytics.</summary>
public struct CollectTimeAnalyticsComponent
{
    public TimeSpan TimeFromCreation;
}
