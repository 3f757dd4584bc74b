namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The level's battle reports as the level start, the stages and the battle controller make them: "level_started",
/// "level_completed", "gen_spawn", "hero_transfer", "area_started" and "area_completed". The analytics work turns each into its SDK event (the area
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

/// <summary>The hero part of the analytics service, as far as the stages need it.</summary>
public sealed class HeroAnalytics
{
    private readonly Action<LevelAnalyticsReport> _report;

    internal HeroAnalytics(Action<LevelAnalyticsReport> report)
    {
        _report = report;
    }

    /// <summary>Reports the heroes on the field when a stage is completed ("hero_transfer").</summary>
    public void HandleCompletedLevel() => _report(new LevelAnalyticsReport("hero_transfer", default));
}
