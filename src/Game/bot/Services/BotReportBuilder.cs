/*
 * Builds the text report of a bot run from what BotData has gathered, without changing that data.
 * GenerateResultTable writes the header from totals over the level records, then lets one Append
 * method per report switch add its tables to the same StringBuilder. Those methods walk the levels
 * in stored order and send their rows through Row and Line, which fix the tab and line-end layout.
 * Each section opens with its own two empty lines, so one that is switched off leaves no gap.
 * BotCommandLineRun asks for the report when the bot has finished and saves the returned text; a
 * null result means there is nothing to save.
 */
using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Turns a run's level records and event log into one tab-separated text for a spreadsheet: the header, the optional
/// settings line, then the completion, card, hero and performance tables as the report switches ask, and the event
/// log. Sections are apart by two empty lines; a level's number is written on its first row of a table only. Times
/// print as hours, minutes and seconds of the day (days are dropped), the performance figures in the invariant
/// culture, every other number in the current one.
/// </summary>
public static class BotReportBuilder
{
    /// <summary>
    /// The colons are escaped because a custom TimeSpan format accepts literal characters only when
    /// escaped or quoted. Fractions of a second are cut, not rounded: 1 day 2 h 3 min 4.9 s prints
    /// as 02:03:04.
    /// </summary>
    public const string TimeFormat = @"hh\:mm\:ss";

    /// <summary>
    /// Shared by the main text and the separate ability table, so the whole report has one kind of
    /// line end, that of the platform it runs on.
    /// </summary>
    private static readonly string NewLine = Environment.NewLine;

    /// <summary>The report of the current run, or null when no level was recorded (such a run has no report).</summary>
    public static string? GenerateResultTable() =>
        Data.Bot is { } bot ? GenerateResultTable(bot, Velbrin.RuntimeInfo.version) : null;

    /// <summary>The report of <paramref name="bot"/>'s records, <paramref name="configVersion"/> in its header; null without records.</summary>
    public static string? GenerateResultTable(BotData bot, string configVersion)
    {
        ArgumentNullException.ThrowIfNull(bot);
        List<BotLevelResult>? levels = bot.LevelResults;
        // Checked before anything is written, so a caller gets either null or a report with at
        // least the header. BotCommandLineRun.SaveReport returns early on null and then waits for
        // no upload.
        if (levels == null || levels.Count == 0)
        {
            return null;
        }

        var text = new StringBuilder();
        // The opposite extremes make the first record replace both values; the check above
        // guarantees there is one.
        int first = int.MaxValue;
        int last = int.MinValue;
        TimeSpan gameTime = TimeSpan.Zero;
        // The range comes from the levels recorded, not from the configured StartLevel and
        // EndLevel, and does not depend on record order: records of levels 4, 3 and 4 print as
        // 3:4, with all three game times added.
        foreach (BotLevelResult level in levels)
        {
            first = Math.Min(first, level.LevelNumber);
            last = Math.Max(last, level.LevelNumber);
            gameTime += level.GameTime;
        }

        Line(text, string.Format(CultureInfo.CurrentCulture, "Levels:\t{0}:{1}\tConfig version\t{2}\tTime scale:\t{3:F1}", first, last, configVersion, bot.Timescale.Value));
        Line(text, "Game time:\t" + Span(gameTime));
        // Measured between the run's two time marks, in seconds, so it also covers real time
        // outside the level records. EndRealtime must therefore be set before the report is built.
        Line(text, "Real time:\t" + Span(TimeSpan.FromSeconds(bot.EndRealtime - bot.StartRealtime)));
        if (bot.ReportBotConfig)
        {
            // ConfigToString puts a tab before each name, so the settings start in the cell after
            // the "Config: " label.
            Line(text, "Config: " + ConfigToString(bot));
        }

        // The four switches are independent of each other, and the order of the sections is fixed
        // by these blocks, not by the settings.
        if (bot.ReportCompletionData.Value)
        {
            AppendCompletion(text, levels);
        }

        if (bot.ReportCardUpgrades.Value)
        {
            AppendCards(text, levels);
        }

        if (bot.ReportHeroUpgrades.Value)
        {
            AppendHeroes(text, levels);
        }

        if (bot.ReportPerformance.Value)
        {
            AppendPerformance(text, levels);
        }

        // A missing or empty log leaves out the heading as well. Entries go in unchanged, one call
        // to Line each.
        if (bot.Events is { Count: > 0 } events)
        {
            AddSpace(text, 2);
            Line(text, "Event log:");
            foreach (string e in events)
            {
                Line(text, e);
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Every stored setting of the bot, in the settings' order, as "\tName=value" on one line, each in its stored form
    /// (switches and choices as whole numbers). A setting never written shows its default, as the run used it.
    /// </summary>
    public static string ConfigToString() => Data.Bot is { } bot ? ConfigToString(bot) : string.Empty;

    public static string ConfigToString(BotData bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        var text = new StringBuilder();
        // Only what Settings lists is printed, so a new stored setting has to be added there to
        // show up here.
        foreach ((string name, PlayerPrefsBase setting) in Settings(bot))
        {
            // The wrapper's type decides the form: a true switch prints 1 and a choice prints its
            // enum number. A wrapper that matches no typed arm, such as one for another enum,
            // falls to the last arm and is read as a string by its key.
            text.Append('\t').Append(name).Append('=').Append(setting switch
            {
                PlayerPrefsBool flag => flag.Value ? "1" : "0",
                PlayerPrefsInt number => number.Value.ToString(CultureInfo.CurrentCulture),
                PlayerPrefsFloat number => number.Value.ToString(CultureInfo.CurrentCulture),
                PlayerPrefsEnum<WarriorMoveStrategy> choice => ((int)choice.Value).ToString(CultureInfo.CurrentCulture),
                PlayerPrefsEnum<HeroSummonStrategy> choice => ((int)choice.Value).ToString(CultureInfo.CurrentCulture),
                _ => PlayerPrefs.GetString(setting.Key, string.Empty),
            });
        }

        return text.ToString();
    }

    /// <summary>Appends <paramref name="rowsCount"/> empty lines.</summary>
    public static void AddSpace(StringBuilder text, int rowsCount)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Since Line ends every line it writes, each line end added here is one whole empty line.
        // A count of zero or less adds nothing.
        for (int i = 0; i < rowsCount; i++)
        {
            text.Append(NewLine);
        }
    }

    /// <summary>The stored settings with their names, in the order of the settings table.</summary>
    internal static (string Name, PlayerPrefsBase Setting)[] Settings(BotData bot) =>
    [
        (nameof(bot.ClearProgress), bot.ClearProgress),
        (nameof(bot.CollectAllCards), bot.CollectAllCards),
        (nameof(bot.StartLevel), bot.StartLevel),
        (nameof(bot.EndLevel), bot.EndLevel),
        (nameof(bot.Timescale), bot.Timescale),
        (nameof(bot.CameraAutoDrag), bot.CameraAutoDrag),
        (nameof(bot.MoveStrategy), bot.MoveStrategy),
        (nameof(bot.UpgradesCardsStartLevel), bot.UpgradesCardsStartLevel),
        (nameof(bot.IsUpgradeCommonRareCards), bot.IsUpgradeCommonRareCards),
        (nameof(bot.IsUpgradeEpicLegendaryCards), bot.IsUpgradeEpicLegendaryCards),
        (nameof(bot.IsUpgradeBuildingAutomation), bot.IsUpgradeBuildingAutomation),
        (nameof(bot.IsWatchBankRewarded), bot.IsWatchBankRewarded),
        (nameof(bot.WatchRewardedWarriorProbability), bot.WatchRewardedWarriorProbability),
        (nameof(bot.WatchRewardedHammersProbability), bot.WatchRewardedHammersProbability),
        (nameof(bot.WatchRewardedGoldProbability), bot.WatchRewardedGoldProbability),
        (nameof(bot.WatchRewardedBafferProbability), bot.WatchRewardedBafferProbability),
        (nameof(bot.WatchRewardedHeroProbability), bot.WatchRewardedHeroProbability),
        (nameof(bot.WatchRewardedDynamiteProbability), bot.WatchRewardedDynamiteProbability),
        (nameof(bot.IsDoubleIncome), bot.IsDoubleIncome),
        (nameof(bot.IsWatchSpinningWheel), bot.IsWatchSpinningWheel),
        (nameof(bot.IsBafferActive), bot.IsBafferActive),
        (nameof(bot.UpgradeBuildingCostThreshold), bot.UpgradeBuildingCostThreshold),
        (nameof(bot.HeroesMaxCount), bot.HeroesMaxCount),
        (nameof(bot.HeroesSummonStrategy), bot.HeroesSummonStrategy),
        (nameof(bot.ReportCompletionData), bot.ReportCompletionData),
        (nameof(bot.ReportCardUpgrades), bot.ReportCardUpgrades),
        (nameof(bot.ReportHeroUpgrades), bot.ReportHeroUpgrades),
        (nameof(bot.ReportPerformance), bot.ReportPerformance),
    ];

    /// <summary>
    /// Writes two tables: one row per level, then one row per gate.
    /// </summary>
    private static void AppendCompletion(StringBuilder text, List<BotLevelResult> levels)
    {
        AddSpace(text, 2);
        // The leading tab leaves the first column blank and matches the empty first cell of each
        // row below; change both together or the columns shift.
        Line(text, "\tLevel number\tLevel name\tDuration\tReal time\tMax warrior level\tCrystals\tHammers\tHammers spent\tAutomated buildings\tNo automated buildings");
        foreach (BotLevelResult level in levels)
        {
            // A level without gate results has no last gate to read, so it gets no row in either
            // table, though its game time is still part of the header's total.
            if (level.GateResults is not { Count: > 0 } gates)
            {
                continue;
            }

            // Warrior level, crystals and hammers are taken from the last gate as the level's
            // closing figures, while spending is added over all gates: gates that spent 10, 5 and
            // 0 give 15.
            BotGateResult lastGate = gates[^1];
            double spent = 0d;
            foreach (BotGateResult gate in gates)
            {
                spent += gate.HammersSpentCount;
            }

            // Each building goes to exactly one list by its IsAutomation flag. The ids are joined
            // with commas below so that each list stays within one cell.
            var automated = new List<string>();
            var manual = new List<string>();
            foreach (BotBuildingInfo building in level.BuildingInfos ?? [])
            {
                (building.IsAutomation ? automated : manual).Add(building.Id ?? string.Empty);
            }

            Row(text, string.Empty, Number(level.LevelNumber), level.LevelName ?? string.Empty, Span(level.GameTime), Span(level.RealTime),
                Number(lastGate.MaxWarriorLevel), Number(lastGate.CrystalsCount), lastGate.HammersCount.Value.ToString(CultureInfo.CurrentCulture),
                spent.ToString(CultureInfo.CurrentCulture), string.Join(", ", automated), string.Join(", ", manual));
        }

        AddSpace(text, 2);
        Line(text, "Level number\tChunk name\tDuration\tReal time\tMax warrior level\tCrystals\tHammers\tHammers spent");
        foreach (BotLevelResult level in levels)
        {
            List<BotGateResult> gates = level.GateResults ?? [];
            for (int i = 0; i < gates.Count; i++)
            {
                BotGateResult gate = gates[i];
                // The number depends on the gate's index, as every gate here gets a row. The
                // hammer count prints through its own ToString, whereas the level table prints its
                // Value in the current culture.
                Row(text, i == 0 ? Number(level.LevelNumber) : string.Empty, ChunkName(gate), Span(gate.GameTime), Span(gate.RealTime),
                    Number(gate.MaxWarriorLevel), Number(gate.CrystalsCount), gate.HammersCount.ToString(), gate.HammersSpentCount.ToString(CultureInfo.CurrentCulture));
            }
        }
    }

    private static void AppendCards(StringBuilder text, List<BotLevelResult> levels)
    {
        AddSpace(text, 2);
        Line(text, "Level number\tCard Id\tLevel");
        foreach (BotLevelResult level in levels)
        {
            // A level with no cards adds no row, and a card without info or id keeps its row with
            // an empty id cell, so its level stays in the right column.
            List<BotCardsInfo> cards = level.CardsInfos ?? [];
            for (int i = 0; i < cards.Count; i++)
            {
                Row(text, i == 0 ? Number(level.LevelNumber) : string.Empty, cards[i].CardInfo?.Id ?? string.Empty, Number(cards[i].Level));
            }
        }
    }

    private static void AppendHeroes(StringBuilder text, List<BotLevelResult> levels)
    {
        AddSpace(text, 2);
        Line(text, "Level number\tHero Id\tLevel");
        // Abilities are gathered in a second builder during the same pass over the heroes, because
        // their table must come after the complete hero table.
        var abilities = new StringBuilder();
        Line(abilities, "Level number\tAbility Id\tLevel\tUse Count");
        foreach (BotLevelResult level in levels)
        {
            List<BotHeroInfo> heroes = level.HeroResults ?? [];
            // Declared inside the level loop so that it starts afresh for every level.
            bool firstAbility = true;
            for (int i = 0; i < heroes.Count; i++)
            {
                BotHeroInfo hero = heroes[i];
                Row(text, i == 0 ? Number(level.LevelNumber) : string.Empty, hero.Id ?? string.Empty, Number(hero.Level));
                foreach (BotAbilityInfo ability in hero.Abilities)
                {
                    // Only the level's first hero's first ability carries the level number.
                    Row(abilities, firstAbility && i == 0 ? Number(level.LevelNumber) : string.Empty, ability.Id ?? string.Empty, Number(ability.Level), Number(ability.UseCount));
                    // Cleared by the first ability row of the level, whichever hero it belongs to.
                    firstAbility = false;
                }
            }
        }

        AddSpace(text, 2);
        // The builder already holds its heading, so the ability table appears even when no ability
        // was recorded.
        text.Append(abilities);
    }

    private static void AppendPerformance(StringBuilder text, List<BotLevelResult> levels)
    {
        var quantiles = new string[BotStagePerformance.Percentiles.Length];
        for (int i = 0; i < quantiles.Length; i++)
        {
            // D2 pads to two digits and works only on integers: a percentile of 5 is labelled "Q
            // 05".
            quantiles[i] = string.Format(CultureInfo.InvariantCulture, "Q {0:D2}", BotStagePerformance.Percentiles[i]);
        }

        int buckets = BotStagePerformance.HistogramBucketsCount;
        var labels = new string[buckets];
        for (int i = 0; i < buckets; i++)
        {
            // Multiplying before the integer division keeps the rounding from adding up over the
            // buckets. With a maximum of 100 and 8 buckets, bucket 3 starts at 300 / 8 = 37 and is
            // labelled 37-49, since the width 100 / 8 is cut to 12.
            int from = i * BotStagePerformance.PerformanceMaxFps / buckets;
            labels[i] = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", from, from + (BotStagePerformance.PerformanceMaxFps / buckets));
        }

        // The quantile names share one cell and so do the bucket labels, matching PerformanceRow,
        // which also joins each set of values into a single cell.
        string names = string.Join(",", quantiles);
        string bucketLabels = string.Join(" ", labels);
        AddSpace(text, 2);
        Line(text, "FPS Quantiles:  \t" + names);
        Line(text, "FPS Histogram:  \t" + bucketLabels);
        Line(text, "Level#\tLevel name\tAvg FPS\ttQuantiles " + names + "\tHist " + bucketLabels + "\tStart temp\tEnd temp");
        foreach (BotLevelResult level in levels)
        {
            // A level without measurements gets no row here, but its gates can still appear in the
            // table below.
            if (level.Performance is { } performance)
            {
                PerformanceRow(text, Number(level.LevelNumber), level.LevelName ?? string.Empty, performance);
            }
        }

        AddSpace(text, 2);
        Line(text, "Level#\tChunk name\tAvg FPS\tQuantiles " + names + "\tHist " + bucketLabels + "\tStart temp\tEnd temp");
        foreach (BotLevelResult level in levels)
        {
            bool first = true;
            foreach (BotGateResult gate in level.GateResults ?? [])
            {
                if (gate.Performance is { } performance)
                {
                    PerformanceRow(text, first ? Number(level.LevelNumber) : string.Empty, ChunkName(gate), performance);
                    // Cleared only once a row is written, because gates without measurements are
                    // skipped: if the first gate has none, the second gate's row carries the level
                    // number. A test on the gate's index would lose it.
                    first = false;
                }
            }
        }
    }

    private static void PerformanceRow(StringBuilder text, string number, string name, BotStagePerformance performance)
    {
        var percentiles = new List<string>();
        // The values are printed in stored order with nothing to pair them with their labels, so
        // they must follow the order of BotStagePerformance.Percentiles. A missing list gives an
        // empty cell.
        foreach (float p in performance.FpsPercentiles ?? [])
        {
            percentiles.Add(p.ToString("F1", CultureInfo.InvariantCulture));
        }

        var histogram = new List<string>();
        foreach (float share in performance.FpsHistogram ?? [])
        {
            // Shares are fractions and print as percentages: 0.125 becomes 12.50. The invariant
            // decimal point keeps the numbers distinct from the commas that separate them in the
            // cell.
            histogram.Add((share * 100f).ToString("F2", CultureInfo.InvariantCulture));
        }

        Row(text, number, name, performance.FpsAverage.ToString("F1", CultureInfo.InvariantCulture), string.Join(", ", percentiles),
            string.Join(", ", histogram), performance.StartTemperature ?? string.Empty, performance.EndTemperature ?? string.Empty);
    }

    /// <summary>
    /// The stored index counts from 0 and the printed one from 1, so index 0 with id "a" gives
    /// "1:a".
    /// </summary>
    private static string ChunkName(BotGateResult gate) => string.Format(CultureInfo.CurrentCulture, "{0}:{1}", gate.Index + 1, gate.Id);

    private static string Span(TimeSpan span) => span.ToString(TimeFormat, CultureInfo.CurrentCulture);

    private static string Number(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Cells are joined as they are, without quoting, so a cell's text must hold no tab or line
    /// break if the columns are to line up.
    /// </summary>
    private static void Row(StringBuilder text, params string[] cells) => Line(text, string.Join("\t", cells));

    private static void Line(StringBuilder text, string line) => text.Append(line).Append(NewLine);
}
