using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>The level's analytics service as the game starts it: its row of the service order with the rows it brings.</summary>
internal static class LevelAnalytics
{
    /// <summary>Registers the analytics row and <paramref name="rows"/> in the game's order (rows already there stay) and answers the level's analytics service.</summary>
    public static AnalyticsService Start(params string[] rows)
    {
        GameTables.RegisterServices(["AnalyticsService", .. rows]);
        return Service.AnalyticsService;
    }
}
