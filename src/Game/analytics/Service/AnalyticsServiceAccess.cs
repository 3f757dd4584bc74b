using Client.Scripts.Korvath.Analytics;

namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the level's analytics service.</summary>
public static class AnalyticsServiceAccess
{
    extension(Service)
    {
        public static AnalyticsService AnalyticsService => Service.Get<AnalyticsService>();
    }
}
