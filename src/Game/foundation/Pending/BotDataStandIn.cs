/*
 * Binds each setting of the automatic player to a stored preference by giving a typed wrapper its
 * storage key and a default. The fields are readonly, so the wrapper object stays the same for the
 * life of an instance while the setting behind it can change. An instance is published through
 * Data.Bot, which may be null, so callers test for that before reading a setting. The two enums
 * below supply the choices for the move and summon settings.
 */
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The automatic player's persistent settings, each bound to its "Bot." key. Stand-in holding only the settings that
/// the bot auto-run configuration writes, until the bot records land with the player-data container; this file then
/// goes.
/// </summary>
public sealed class BotData
{
    /// <summary>
    /// The key text, not the field name, ties a setting to its stored value: a changed key no
    /// longer finds what was saved under the old one.
    /// </summary>
    public readonly PlayerPrefsBool ClearProgress = new("Bot.ClearProgress", false);
    public readonly PlayerPrefsBool CollectAllCards = new("Bot.CollectAllCards", false);
    public readonly PlayerPrefsInt StartLevel = new("Bot.StartLevel", 1);
    /// <summary>
    /// The default 0 lies below StartLevel's default 1, so the untouched pair is not an ascending
    /// range.
    /// </summary>
    public readonly PlayerPrefsInt EndLevel = new("Bot.EndLevel", 0);
    public readonly PlayerPrefsFloat Timescale = new("Bot.Timescale", 1f);
    public readonly PlayerPrefsBool CameraAutoDrag = new("Bot.CameraAutoDrag", true);
    /// <summary>
    /// The one key that differs from its field name; keep it when renaming either.
    /// </summary>
    public readonly PlayerPrefsEnum<WarriorMoveStrategy> MoveStrategy = new("Bot.WarriorMoveStrategy", WarriorMoveStrategy.Default);
    public readonly PlayerPrefsInt UpgradesCardsStartLevel = new("Bot.UpgradesCardsStartLevel", 2);
    public readonly PlayerPrefsBool IsUpgradeCommonRareCards = new("Bot.IsUpgradeCommonRareCards", true);
    public readonly PlayerPrefsBool IsUpgradeEpicLegendaryCards = new("Bot.IsUpgradeEpicLegendaryCards", true);
    public readonly PlayerPrefsBool IsUpgradeBuildingAutomation = new("Bot.IsUpgradeBuildingAutomation", true);
    public readonly PlayerPrefsBool IsWatchBankRewarded = new("Bot.IsWatchBankRewarded", true);
    /// <summary>
    /// Nothing in this class limits the six probabilities to a range.
    /// </summary>
    public readonly PlayerPrefsFloat WatchRewardedWarriorProbability = new("Bot.WatchRewardedWarriorProbability", 100f);
    public readonly PlayerPrefsFloat WatchRewardedHammersProbability = new("Bot.WatchRewardedHammersProbability", 100f);
    public readonly PlayerPrefsFloat WatchRewardedGoldProbability = new("Bot.WatchRewardedGoldProbability", 100f);
    public readonly PlayerPrefsFloat WatchRewardedBafferProbability = new("Bot.WatchRewardedBafferProbability", 100f);
    public readonly PlayerPrefsFloat WatchRewardedHeroProbability = new("Bot.WatchRewardedHeroProbability", 100f);
    public readonly PlayerPrefsFloat WatchRewardedDynamiteProbability = new("Bot.WatchRewardedDynamiteProbability", 100f);
    public readonly PlayerPrefsBool IsDoubleIncome = new("Bot.IsDoubleIncome", true);
    public readonly PlayerPrefsBool IsWatchSpinningWheel = new("Bot.IsWatchSpinningWheel", true);
    public readonly PlayerPrefsBool IsBafferActive = new("Bot.IsBafferActive", true);
    public readonly PlayerPrefsFloat UpgradeBuildingCostThreshold = new("Bot.UpgradeBuildingCostThreshold", 30f);
    public readonly PlayerPrefsInt HeroesMaxCount = new("Bot.HeroesMaxCount", 1);
    public readonly PlayerPrefsEnum<HeroSummonStrategy> HeroesSummonStrategy = new("Bot.HeroesSummonStrategy", HeroSummonStrategy.FreeOrAds);
    public readonly PlayerPrefsBool ReportCompletionData = new("Bot.ReportCompletionData", true);
    public readonly PlayerPrefsBool ReportCardUpgrades = new("Bot.ReportCardUpgrades", true);
    public readonly PlayerPrefsBool ReportHeroUpgrades = new("Bot.ReportHeroUpgrades", true);
    public readonly PlayerPrefsBool ReportPerformance = new("Bot.ReportPerformance", true);
}

/// <summary>How the automatic player moves its warriors.</summary>
public enum WarriorMoveStrategy
{
    /// <summary>
    /// Numbering starts at 1, so default(WarriorMoveStrategy), which is 0, names no member.
    /// </summary>
    Default = 1,
    KillAll = 2,
    ShortPath = 3,
}

/// <summary>How the automatic player pays for hero summons.</summary>
public enum HeroSummonStrategy
{
    /// <summary>
    /// Being 0, this is also what default(HeroSummonStrategy) gives.
    /// </summary>
    FreeOrAds = 0,
    Crystals = 1,
}
