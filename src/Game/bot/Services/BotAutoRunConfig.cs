/*
 * Carries the choices for an automatic bot run as plain public fields with defaults, then copies
 * them into a BotData object. BotCommandLineRun loads it from its asset, turns AllLevels off, sets
 * LevelsRange and calls the parameterless SetBotSettings, which looks up the bot and the level
 * count and passes them to the overload that does the copying. Data.Bot and
 * Data.Configs.LevelConfig must exist before that call, and a field changed afterwards reaches the
 * bot only through another call. LevelsRange is corrected in place, so this object changes too.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs.EditorConfigs;

/// <summary>
/// The settings of an automatic bot run, for the development tools: <see cref="SetBotSettings()"/> fixes the level
/// range and copies every setting into the bot's persistent settings.
/// </summary>
public sealed class BotAutoRunConfig
{
    /// <summary>
    /// Stays in this object: SetBotSettings hands neither this flag nor AllLevels itself to the
    /// bot.
    /// </summary>
    public bool AutoStart;
    public float TimeScale = 100f;
    public bool CameraAutoDrag = true;
    public bool ClearProgress = true;
    public bool CollectAllCardsCheat = true;
    public WarriorMoveStrategy WarriorMoveStrategy = WarriorMoveStrategy.Default;
    /// <summary>
    /// While true, SetBotSettings overwrites LevelsRange with 1 to the level count, so a caller
    /// with its own range must clear this first, as BotCommandLineRun.Start does.
    /// </summary>
    public bool AllLevels = true;

    /// <summary>(start level, end level).</summary>
    public Vector2Int LevelsRange = new(1, 10);

    public int UpgradesCardsStartLevel = 2;
    public bool UpgradesCardsCommonRare = true;
    public bool UpgradesCardsEpicLegendary = true;
    public bool UpgradesBuildingAutomation = true;
    public HeroSummonStrategy HeroesSummonStrategy = HeroSummonStrategy.FreeOrAds;
    public int HeroesMaxCount;
    public bool WatchBankRewarded = true;
    public bool WatchSpinningWheel = true;
    public float WrWarriorProbability = 100f;
    public float WrHammersProbability = 100f;
    public float WrGoldProbability = 100f;
    public float WrBafferProbability = 100f;
    public float WrHeroProbability = 100f;
    public float WrDynamiteProbability = 100f;
    public bool DoubleIncome = true;
    public bool BafferLogicActive = true;
    public float UpgradeBuildingCostThreshold = 30f;
    public bool ReportCompletionData = true;
    public bool ReportCardUpgrades = true;
    public bool ReportPerformance = true;
    public bool ReportHeroUpgrades = true;

    /// <summary>The run's watchdog restarts a level that makes no progress (run state, not stored).</summary>
    public bool EnableWatchdog;

    /// <summary>The report carries the settings line (run state, not stored).</summary>
    public bool ReportBotConfig;

    /// <summary>Fixes the level range against the level list and writes every setting to <c>Data.Bot</c>.</summary>
    public void SetBotSettings()
    {
        // Both lookups come before any write, so when one fails the bot's settings and LevelsRange
        // stay as they were.
        LevelConfig? levels = Data.Configs.LevelConfig;
        if (levels == null)
        {
            ErrorLog.Write("BotAutoRunConfig.SetBotSettings: the level list is not built");
            return;
        }

        // Nothing here creates the bot's settings; BotCommandLineRun.Start makes them before it
        // calls.
        if (Data.Bot == null)
        {
            ErrorLog.Write("BotAutoRunConfig.SetBotSettings: the bot's settings do not exist");
            return;
        }

        SetBotSettings(Data.Bot, levels.GetLevelsCount());
    }

    /// <summary>Fixes the level range for <paramref name="levelsCount"/> levels and writes every setting to <paramref name="bot"/>.</summary>
    public void SetBotSettings(BotData bot, int levelsCount)
    {
        ArgumentNullException.ThrowIfNull(bot);
        if (AllLevels)
        {
            LevelsRange = new Vector2Int(1, levelsCount);
        }

        // An end of zero or less stands for the last level: with 40 levels, (3, 0) becomes (3,
        // 40). The start is left as given.
        if (LevelsRange.Y <= 0)
        {
            LevelsRange.Y = levelsCount;
        }
        else if (LevelsRange.Y < LevelsRange.X)
        {
            // An end before the start shrinks the run to the start level alone: (5, 2) becomes (5,
            // 5).
            LevelsRange.Y = LevelsRange.X;
        }

        // Has to follow the corrections above, since the bot receives the two ends as separate
        // numbers.
        bot.StartLevel.Value = LevelsRange.X;
        bot.EndLevel.Value = LevelsRange.Y;
        bot.Timescale.Value = TimeScale;
        bot.CameraAutoDrag.Value = CameraAutoDrag;
        bot.ClearProgress.Value = ClearProgress;
        bot.CollectAllCards.Value = CollectAllCardsCheat;
        bot.MoveStrategy.Value = WarriorMoveStrategy;
        bot.UpgradesCardsStartLevel.Value = UpgradesCardsStartLevel;
        bot.IsUpgradeCommonRareCards.Value = UpgradesCardsCommonRare;
        bot.IsUpgradeEpicLegendaryCards.Value = UpgradesCardsEpicLegendary;
        bot.IsUpgradeBuildingAutomation.Value = UpgradesBuildingAutomation;
        bot.HeroesSummonStrategy.Value = HeroesSummonStrategy;
        bot.HeroesMaxCount.Value = HeroesMaxCount;
        bot.IsWatchBankRewarded.Value = WatchBankRewarded;
        bot.IsWatchSpinningWheel.Value = WatchSpinningWheel;
        bot.WatchRewardedWarriorProbability.Value = WrWarriorProbability;
        bot.WatchRewardedHammersProbability.Value = WrHammersProbability;
        bot.WatchRewardedGoldProbability.Value = WrGoldProbability;
        bot.WatchRewardedBafferProbability.Value = WrBafferProbability;
        bot.WatchRewardedHeroProbability.Value = WrHeroProbability;
        bot.WatchRewardedDynamiteProbability.Value = WrDynamiteProbability;
        bot.IsDoubleIncome.Value = DoubleIncome;
        bot.IsBafferActive.Value = BafferLogicActive;
        bot.UpgradeBuildingCostThreshold.Value = UpgradeBuildingCostThreshold;
        bot.ReportCompletionData.Value = ReportCompletionData;
        bot.ReportCardUpgrades.Value = ReportCardUpgrades;
        bot.ReportPerformance.Value = ReportPerformance;
        bot.ReportHeroUpgrades.Value = ReportHeroUpgrades;
        // These two are set directly, without a Value wrapper, and BotReportBuilder.Settings
        // leaves them out, so they do not appear in the report's settings line.
        bot.EnableWatchdog = EnableWatchdog;
        bot.ReportBotConfig = ReportBotConfig;
    }
}
