using Client.Scripts.Korvath.Services;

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

    /// <summary>Raised with every hero report the hero rules make; the analytics work turns each into its SDK event.</summary>
    public event Action<HeroAnalyticsReport>? HeroReported;

    /// <summary>Reports the heroes on the field when a stage is completed ("hero_transfer").</summary>
    public void HandleCompletedLevel() => _report(new LevelAnalyticsReport("hero_transfer", default));

    /// <summary>A hero summon ("hero_summon"); <paramref name="summonTime"/> in seconds, -1 for a permanent summon.</summary>
    public void HeroSummonAnalytics(string heroId, int cost, HeroService.HeroSummonCostType costType, string? sourceName, double summonTime) =>
        HeroReported?.Invoke(new HeroAnalyticsReport("hero_summon", heroId, summonTime, cost, sourceName, costType));

    /// <summary>Ability points gained ("skillpoints_income").</summary>
    public void SendAbilityPointsIncomeEvent(string heroId, int points) =>
        HeroReported?.Invoke(new HeroAnalyticsReport("skillpoints_income", heroId, points, 0, null, HeroService.HeroSummonCostType.Free));

    /// <summary>Experience gained ("xp_income"); the price and currency count only when the price is above 0.</summary>
    public void SendExpIncomeEvent(int expCount, int heroLevel, string? source, float price, HeroService.HeroSummonCostType costType) =>
        HeroReported?.Invoke(new HeroAnalyticsReport("xp_income", null, expCount, heroLevel, source, costType, price));

    /// <summary>A hero carried into a new level ("hero_transfer").</summary>
    public void SendHeroTransferEvent(string heroId) =>
        HeroReported?.Invoke(new HeroAnalyticsReport("hero_transfer", heroId, 0, 0, null, HeroService.HeroSummonCostType.Free));

    /// <summary>Re-checks which abilities can be upgraded; the analytics work keeps its time measures here.</summary>
    public void CheckAbilitiesUpgradeAvailable() =>
        HeroReported?.Invoke(new HeroAnalyticsReport("upgrade_check", null, 0, 0, null, HeroService.HeroSummonCostType.Free));

    /// <summary>The summon currency of an SDK source: Free, Ads and HardCurrency only.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Any other source.</exception>
    public static HeroService.HeroSummonCostType ToHeroSummonCostType(SourceType sourceType) => sourceType switch
    {
        SourceType.Free => HeroService.HeroSummonCostType.Free,
        SourceType.Ads => HeroService.HeroSummonCostType.Ads,
        SourceType.HardCurrency => HeroService.HeroSummonCostType.Crystals,
        _ => throw new ArgumentOutOfRangeException(nameof(sourceType), sourceType, "No hero summon cost type for this source"),
    };
}

/// <summary>One hero report: its name, the hero, the amount (points, experience, summon seconds), a level or cost, the source and currency.</summary>
public readonly record struct HeroAnalyticsReport(
    string Name,
    string? HeroId,
    double Amount,
    int LevelOrCost,
    string? Source,
    HeroService.HeroSummonCostType Currency,
    float Price = -1f);
