/*
 * Holds the settings and run state of an automatic player, and the records that describe what it
 * found in each level. BotData mixes store-backed settings with plain fields that last only as
 * long as the object. The records nest: a level result holds lists of cards, buildings, gates and
 * heroes, and a hero holds its abilities. Turning a level result into text walks down that tree,
 * because BotText.List appends each item, which calls the item's own ToString, which in turn
 * writes its values through BotText.Field. Every record builds its text in a StringBuilder of its
 * own and changes no state.
 */
using System.Globalization;
using System.Text;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;

namespace Client.Scripts.DataStorage;

/// <summary>How the automatic player moves its warriors.</summary>
public enum WarriorMoveStrategy
{
    /// <summary>
    /// The numbering starts at 1, so an unassigned value of this enum is 0 and matches none of the
    /// names; the BotData constructor therefore names Default explicitly as the fallback.
    /// </summary>
    Default = 1,
    KillAll = 2,
    ShortPath = 3,
}

/// <summary>How the automatic player pays for hero summons.</summary>
public enum HeroSummonStrategy
{
    FreeOrAds = 0,
    Crystals = 1,
}

/// <summary>
/// The automatic player's settings (stored under "Bot." keys) and run state. The container never creates it, so in
/// the live game <see cref="Data.Bot"/> is null; none of its values travels with the cloud copy.
/// </summary>
public sealed class BotData
{
    /// <summary>Restarts of one level after which a stuck run stops and reports the failure.</summary>
    public const int LevelMaxRetries = 2;

    /// <summary>Seconds of real time without any attack after which a run counts as stuck.</summary>
    public const float IdleTimeBeforeFailure = 10f;

    /// <summary>Logged exceptions a run tolerates; the next one counts it as stuck.</summary>
    public const int ExceptionsBeforeFailure = 1000;

    /// <summary>
    /// Unlike the settings below, this switch has no store key: it is false in every new BotData,
    /// whatever an earlier run set it to.
    /// </summary>
    public readonly Observable<bool> EnableBot;

    /// <summary>
    /// From here to ReportPerformance each field is a fixed reference to a store-backed value. A
    /// setting is changed through that object, never by replacing the field.
    /// </summary>
    public readonly PlayerPrefsBool ClearProgress;
    public readonly PlayerPrefsBool CollectAllCards;
    public readonly PlayerPrefsInt StartLevel;
    public readonly PlayerPrefsInt EndLevel;
    public readonly PlayerPrefsFloat Timescale;
    public readonly PlayerPrefsBool CameraAutoDrag;
    public readonly PlayerPrefsEnum<WarriorMoveStrategy> MoveStrategy;
    public readonly PlayerPrefsInt UpgradesCardsStartLevel;
    public readonly PlayerPrefsBool IsUpgradeCommonRareCards;
    public readonly PlayerPrefsBool IsUpgradeEpicLegendaryCards;
    public readonly PlayerPrefsBool IsUpgradeBuildingAutomation;
    public readonly PlayerPrefsBool IsWatchBankRewarded;
    public readonly PlayerPrefsFloat WatchRewardedWarriorProbability;
    public readonly PlayerPrefsFloat WatchRewardedHammersProbability;
    public readonly PlayerPrefsFloat WatchRewardedGoldProbability;
    public readonly PlayerPrefsFloat WatchRewardedBafferProbability;
    public readonly PlayerPrefsFloat WatchRewardedHeroProbability;
    public readonly PlayerPrefsFloat WatchRewardedDynamiteProbability;
    public readonly PlayerPrefsBool IsDoubleIncome;
    public readonly PlayerPrefsBool IsWatchSpinningWheel;
    public readonly PlayerPrefsBool IsBafferActive;
    public readonly PlayerPrefsFloat UpgradeBuildingCostThreshold;
    public readonly PlayerPrefsInt HeroesMaxCount;
    public readonly PlayerPrefsEnum<HeroSummonStrategy> HeroesSummonStrategy;
    public readonly PlayerPrefsBool ReportCompletionData;
    public readonly PlayerPrefsBool ReportCardUpgrades;
    public readonly PlayerPrefsBool ReportHeroUpgrades;
    public readonly PlayerPrefsBool ReportPerformance;

    /// <summary>Something was done this frame.</summary>
    public bool WasFrameAction;
    public string? LastUsedHeroAbilityId;
    public float StartRealtime;
    public float EndRealtime;

    /// <summary>The report includes the settings.</summary>
    public bool ReportBotConfig;
    /// <summary>
    /// Null after construction, like Events and ShortAttackPath, so a list has to be assigned
    /// before anything is added to it.
    /// </summary>
    public List<BotLevelResult>? LevelResults;

    /// <summary>The run's event log.</summary>
    public List<string>? Events;
    public List<Vector2Int>? ShortAttackPath;
    public bool AllowClaimGatesReward;
    public bool EnableWatchdog;
    public int LevelRetriesCount;
    public bool SuccessfulRun;

    /// <summary>
    /// Each setting is tied to the store by its key text and falls back to the second argument when
    /// the store has no value for it. Changing a key leaves the value saved under the old one
    /// unread, so the setting returns to its default. A second BotData gets the same stored
    /// settings but fresh run state.
    /// </summary>
    public BotData()
    {
        EnableBot = new Observable<bool>(false);
        ClearProgress = new PlayerPrefsBool("Bot.ClearProgress", false);
        CollectAllCards = new PlayerPrefsBool("Bot.CollectAllCards", false);
        StartLevel = new PlayerPrefsInt("Bot.StartLevel", 1);
        EndLevel = new PlayerPrefsInt("Bot.EndLevel", 0);
        Timescale = new PlayerPrefsFloat("Bot.Timescale", 1f);
        CameraAutoDrag = new PlayerPrefsBool("Bot.CameraAutoDrag", true);
        // The key says WarriorMoveStrategy although the field is MoveStrategy; aligning the two by
        // editing the key would lose the saved choice.
        MoveStrategy = new PlayerPrefsEnum<WarriorMoveStrategy>("Bot.WarriorMoveStrategy", WarriorMoveStrategy.Default);
        UpgradesCardsStartLevel = new PlayerPrefsInt("Bot.UpgradesCardsStartLevel", 2);
        IsUpgradeCommonRareCards = new PlayerPrefsBool("Bot.IsUpgradeCommonRareCards", true);
        IsUpgradeEpicLegendaryCards = new PlayerPrefsBool("Bot.IsUpgradeEpicLegendaryCards", true);
        IsUpgradeBuildingAutomation = new PlayerPrefsBool("Bot.IsUpgradeBuildingAutomation", true);
        IsWatchBankRewarded = new PlayerPrefsBool("Bot.IsWatchBankRewarded", true);
        WatchRewardedWarriorProbability = new PlayerPrefsFloat("Bot.WatchRewardedWarriorProbability", 100f);
        WatchRewardedHammersProbability = new PlayerPrefsFloat("Bot.WatchRewardedHammersProbability", 100f);
        WatchRewardedGoldProbability = new PlayerPrefsFloat("Bot.WatchRewardedGoldProbability", 100f);
        WatchRewardedBafferProbability = new PlayerPrefsFloat("Bot.WatchRewardedBafferProbability", 100f);
        WatchRewardedHeroProbability = new PlayerPrefsFloat("Bot.WatchRewardedHeroProbability", 100f);
        WatchRewardedDynamiteProbability = new PlayerPrefsFloat("Bot.WatchRewardedDynamiteProbability", 100f);
        IsDoubleIncome = new PlayerPrefsBool("Bot.IsDoubleIncome", true);
        IsWatchSpinningWheel = new PlayerPrefsBool("Bot.IsWatchSpinningWheel", true);
        IsBafferActive = new PlayerPrefsBool("Bot.IsBafferActive", true);
        UpgradeBuildingCostThreshold = new PlayerPrefsFloat("Bot.UpgradeBuildingCostThreshold", 30f);
        HeroesMaxCount = new PlayerPrefsInt("Bot.HeroesMaxCount", 1);
        HeroesSummonStrategy = new PlayerPrefsEnum<HeroSummonStrategy>("Bot.HeroesSummonStrategy", HeroSummonStrategy.FreeOrAds);
        ReportCompletionData = new PlayerPrefsBool("Bot.ReportCompletionData", true);
        ReportCardUpgrades = new PlayerPrefsBool("Bot.ReportCardUpgrades", true);
        ReportHeroUpgrades = new PlayerPrefsBool("Bot.ReportHeroUpgrades", true);
        ReportPerformance = new PlayerPrefsBool("Bot.ReportPerformance", true);
        // The one plain run-state field that does not start at its type's default: the others
        // begin as false, zero or null.
        AllowClaimGatesReward = true;
    }
}

/// <summary>What the automatic player found in one level.</summary>
public sealed class BotLevelResult
{
    public int LevelNumber;
    public string? LevelName;
    public TimeSpan GameTime;
    public TimeSpan RealTime;
    /// <summary>
    /// This list and the three after it may stay null; the text form then shows empty brackets,
    /// just as for an empty list.
    /// </summary>
    public List<BotCardsInfo>? CardsInfos;
    public List<BotBuildingInfo>? BuildingInfos;
    public List<BotGateResult>? GateResults;
    public List<BotHeroInfo>? HeroResults;
    public BotStagePerformance? Performance;

    /// <summary>
    /// Writes the level number and the four lists only. LevelName, both times and Performance are
    /// left out, so a reader who needs them must take them from the fields.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("BotLevelResult");
        BotText.Field(text, "LevelNumber", LevelNumber);
        BotText.List(text, "CardsInfos", CardsInfos);
        BotText.List(text, "BuildingInfos", BuildingInfos);
        BotText.List(text, "GateResults", GateResults);
        BotText.List(text, "HeroResults", HeroResults);
        return text.ToString();
    }
}

/// <summary>What the automatic player found at one gate.</summary>
public sealed class BotGateResult
{
    public int Index;
    public string? Id;
    public TimeSpan GameTime;
    public TimeSpan RealTime;
    public int MaxWarriorLevel;
    public int CrystalsCount;
    public LargeNumber HammersCount;
    public double HammersSpentCount;
    public BotStagePerformance? Performance;

    /// <summary>
    /// RealTime and Performance are not written. GameTime appears in the invariant TimeSpan form,
    /// so 90 seconds reads "GameTime=00:01:30".
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("BotGateResult");
        BotText.Field(text, "Index", Index);
        BotText.Field(text, "Id", Id);
        BotText.Field(text, "GameTime", GameTime);
        BotText.Field(text, "MaxWarriorLevel", MaxWarriorLevel);
        BotText.Field(text, "CrystalsCount", CrystalsCount);
        BotText.Field(text, "HammersCount", HammersCount);
        BotText.Field(text, "HammersSpentCount", HammersSpentCount);
        return text.ToString();
    }
}

/// <summary>A card and its level at the end of a level.</summary>
public sealed class BotCardsInfo
{
    public CardInfo? CardInfo;
    public int Level;

    public override string ToString()
    {
        var text = new StringBuilder("BotCardsInfo");
        // With no CardInfo the id is null and the text reads "Id=" with nothing after it, instead
        // of the call failing.
        BotText.Field(text, "Id", CardInfo?.Id);
        BotText.Field(text, "Level", Level);
        return text.ToString();
    }
}

/// <summary>A building at the end of a level, and whether it was automated.</summary>
public sealed class BotBuildingInfo
{
    public string? Id;
    public bool IsAutomation;

    public override string ToString()
    {
        var text = new StringBuilder("BotBuildingInfo");
        BotText.Field(text, "Id", Id);
        BotText.Field(text, "IsAutomation", IsAutomation);
        return text.ToString();
    }
}

/// <summary>A hero at the end of a level, with its abilities.</summary>
public sealed class BotHeroInfo
{
    public string? Id;
    public int Level;
    /// <summary>
    /// Must stay non-null: ToString reads its Count without a check, unlike the nullable lists of
    /// the level result, which BotText.List guards.
    /// </summary>
    public List<BotAbilityInfo> Abilities = new();

    public override string ToString()
    {
        var text = new StringBuilder("BotHeroInfo");
        BotText.Field(text, "Id", Id);
        BotText.Field(text, "Level", Level);
        // Written by hand instead of through BotText.List, to give round brackets and semicolons
        // on one line. Two abilities read "Abilities=(BotAbilityInfo Id=a Level=1
        // UseCount=3;BotAbilityInfo Id=b Level=2 UseCount=0)", and none reads "Abilities=()".
        text.Append(" Abilities=(");
        for (int i = 0; i < Abilities.Count; i++)
        {
            if (i > 0)
            {
                text.Append(';');
            }

            text.Append(Abilities[i]);
        }

        return text.Append(')').ToString();
    }
}

/// <summary>A hero ability, its level and how often it was used.</summary>
public sealed class BotAbilityInfo
{
    public string? Id;
    public int Level;
    public int UseCount;

    public override string ToString()
    {
        var text = new StringBuilder("BotAbilityInfo");
        BotText.Field(text, "Id", Id);
        BotText.Field(text, "Level", Level);
        BotText.Field(text, "UseCount", UseCount);
        return text.ToString();
    }
}

/// <summary>Frame-rate and temperature figures of one stretch of a run.</summary>
public sealed class BotStagePerformance
{
    /// <summary>The frame-rate percentiles that <see cref="FpsPercentiles"/> holds, in this order.</summary>
    public static readonly int[] Percentiles = { 1, 5, 10, 20, 30, 40, 50, 60, 70, 80, 90, 95 };

    public const int PerformanceMaxFps = 60;
    public const int HistogramBucketsCount = 6;

    /// <summary>
    /// Index i belongs to Percentiles[i], so index 0 is the 1st percentile and index 6, for 50, is
    /// the median. The two arrays need the same length and order.
    /// </summary>
    public float[]? FpsPercentiles;
    public float[]? FpsHistogram;
    public float FpsAverage;
    public string? StartTemperature;
    public string? EndTemperature;

    /// <summary>
    /// Only the average is written. Passing either array to BotText.Field would print its type
    /// name, not its numbers; they would need a loop or BotText.List over a list.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder("BotStagePerformance");
        BotText.Field(text, "FpsAverage", FpsAverage);
        return text.ToString();
    }
}

/// <summary>The log text form shared by the bot's records: " name=value" per field, lists in brackets.</summary>
internal static class BotText
{
    /// <summary>
    /// The leading space separates the field from whatever precedes it, so callers add none. The
    /// invariant culture keeps a decimal point on every device: 59.5 gives " FpsAverage=59.5" even
    /// where a comma is customary. A null value becomes empty text, and values are not escaped, so
    /// a space or equals sign inside one is written as it is.
    /// </summary>
    public static void Field(StringBuilder text, string name, object? value) =>
        text.Append(' ').Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));

    /// <summary>
    /// Null and empty lists both give " name=[]". Items are separated by a comma and a line break,
    /// so a list of two or more spans several lines of the log, and nested lists add their own
    /// brackets.
    /// </summary>
    public static void List<T>(StringBuilder text, string name, List<T>? items)
    {
        text.Append(' ').Append(name).Append("=[");
        if (items != null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                // The separator goes before each item except the first, which leaves none after
                // the last: items a, b and c give "[a,\nb,\nc]".
                if (i > 0)
                {
                    text.Append(",\n");
                }

                // Uses the item's own ToString, without the invariant culture that Field applies.
                // A null item adds no text but keeps its separator.
                text.Append(items[i]);
            }
        }

        text.Append(']');
    }
}
