namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The level's battle reports as the level start and the battle controller make them: "level_started",
/// "gen_spawn", "area_started" and "area_completed". The analytics work turns each into its SDK event (the area
/// events carry the game time elapsed since <see cref="Start"/>); until then a report only reaches
/// <see cref="AnalyticsService.LevelReported"/>.
/// </summary>
public readonly record struct LevelAnalyticsReport(string Name, DateTime Start);

/// <summary>The generator part of the analytics service, as far as the level start needs it.</summary>
public sealed class GeneratorAnalytics
{
    private readonly Action<LevelAnalyticsReport> _report;

    internal GeneratorAnalytics(Action<LevelAnalyticsReport> report)
    {
        _report = report;
    }

    /// <summary>Reports the generators of the current stage ("gen_spawn").</summary>
    public void SendGeneratorSpawn() => _report(new LevelAnalyticsReport("gen_spawn", default));
}
