using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The progress that outlives a level: the player's level and gate, the level save's versions, dates and counters,
/// the hammers, and the sub-holders of the meta game (built in field order, after the values).
/// </summary>
public sealed class Meta
{
    /// <summary>The application version of the last start; the preference migration rewrites it.</summary>
    public readonly PlayerPrefsString LastApplicationVersion = new("Meta.LastApplicationVersion", string.Empty);

    /// <summary>The player's level number, from 1; one more for every won level.</summary>
    public readonly PlayerPrefsInt CurrentLevel = new("Meta.CurrentLevel", 1);

    /// <summary>The level number whose new-level start was last handled.</summary>
    public readonly PlayerPrefsInt LastPlayedLevel = new("Meta.LastPlayedLevel", 0);

    /// <summary>The index of the current level in the configured level list.</summary>
    public readonly PlayerPrefsInt CurrentLevelIndx = new("Meta.CurrentLevelIndx", 0);
    public readonly PlayerPrefsInt LevelCount = new("Meta.LevelsCount", -1);

    /// <summary>The gate (stage) the player has reached in the current level, from 1.</summary>
    public readonly PlayerPrefsInt GateNumber = new("Meta.GateNumber", 1);
    public readonly PlayerPrefsInt NextLevelIndx = new("Meta.NextLevelNumber", 0);

    /// <summary>Names of the completed tutorials (the key is spelled so).</summary>
    public readonly PlayerPrefsListString CompletedTutorials = new("Meta.CompetedTutorials");
    public readonly PlayerPrefsBool IsRatePopupShown = new("Meta.IsRatePopupShown", false);

    /// <summary>The level template of the battle save on disk.</summary>
    public readonly PlayerPrefsString CurrentLevelTemplate = new("Meta.CurrentLevelTemplate", string.Empty);

    /// <summary>The level version of the battle save on disk.</summary>
    public readonly PlayerPrefsInt CurrentLevelVersion = new("Meta.CurrentLevelVersion", 1);

    /// <summary>The balance version of the battle save on disk.</summary>
    public readonly PlayerPrefsInt CurrentBalanceVersion = new("Meta.CurrentBalanceVersion", 1);

    /// <summary>Interstitials shown so far.</summary>
    public readonly PlayerPrefsInt InterstitialNumber = new("Meta.InterstitialNumber", 0);

    /// <summary>The end of the double-income period; no date when none ran.</summary>
    public readonly PlayerPrefsDateTime DoubleIncomeActiveUntil = new("Meta.DoubleIncomeActiveUntil_1.2.0");
    public readonly PlayerPrefsDateTime LastWarriorButtonUpdateTime = new("Meta.LastWarriorButtonUpdateTime_1.2.0");

    /// <summary>Free portal boxes left at level start.</summary>
    public readonly PlayerPrefsInt PortalLevelStartFreeBoxCountLeft = new("Meta.PortalLevelStartFreeBoxCountLeft", 0);

    /// <summary>The hammers (soft currency); changed through the soft-currency command.</summary>
    public readonly PlayerPrefsLargeNumber HammersCount = new("Meta.HammersCount");

    public readonly Crystals Crystals = new();
    public readonly BankFreeChest BankFreeChest = new();
    public readonly CardsMeta Cards = new();
    public readonly Offers Offers = new();
    public readonly FortuneWheelMeta FortuneWheel = new();
    public readonly AnalyticsMeta Analytics = new();
    public readonly HudBonusMeta HudBonusMeta = new();
    public readonly PurchasesData Purchases = new();
    public readonly OfferGemsMeta OfferGemsMeta = new();
    public readonly HeroesMeta Heroes = new();
    public readonly RaceEventsHistoryMeta RaceEventsHistory = new();
}
