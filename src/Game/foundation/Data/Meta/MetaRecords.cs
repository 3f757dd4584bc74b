using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;
using Halvorn.Engine;

namespace Client.Scripts.DataStorage;

/// <summary>The fortune wheel's state.</summary>
public sealed class FortuneWheelMeta
{
    public readonly PlayerPrefsDateTime FreeSpinBlockedUntilTimestamp = new("Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds_1.2.0");

    /// <summary>Spins left; -1 until first set.</summary>
    public readonly PlayerPrefsInt AvailableSpinsCount = new("Meta.FortuneWheel.AvailableSpinsCount", -1);
    public readonly PlayerPrefsDateTime NextSpinAtTimestamp = new("Meta.FortuneWheel.NextSpinAtTimestampSeconds_1.2.0");

    /// <summary>The slot whose reward is still to be given; -1 for none.</summary>
    public readonly PlayerPrefsInt SlotIndexToGive = new("Meta.FortuneWheel.SlotIndexToGive", -1);
    public readonly PlayerPrefsBool IsSlotIndexToGiveFree = new("Meta.FortuneWheel.IsSlotIndexToGiveFree", false);

    /// <summary>Deletes the wheel's five keys; the values read their defaults at the next refresh.</summary>
    public void ClearData() =>
        MetaKeys.Delete(
            FreeSpinBlockedUntilTimestamp.Key, AvailableSpinsCount.Key, NextSpinAtTimestamp.Key, SlotIndexToGive.Key, IsSlotIndexToGiveFree.Key);
}

/// <summary>The heroes' progress. Its maps are stored with ":" between key and value and ";" between entries.</summary>
public sealed class HeroesMeta
{
    public readonly PlayerPrefsDictionary<string, int> Levels = new("Meta.HeroesMeta.HeroLevels", ":", ";");
    public readonly PlayerPrefsDictionary<string, int> Exp = new("Meta.HeroesMeta.HeroExp", ":", ";");

    /// <summary>Unspent ability points per hero.</summary>
    public readonly PlayerPrefsDictionary<string, int> AbilityPoints = new("Meta.HeroesMeta.AbilityPoints", ":", ";");
    public readonly PlayerPrefsDictionary<string, int> AbilityLevels = new("Meta.HeroesMeta.AbilityLevels", ":", ";");

    /// <summary>Summons since the daily reset.</summary>
    public readonly PlayerPrefsInt HeroesSummonedToday = new("Meta.HeroesMeta.HeroesSummonedToday", 0);
    public readonly PlayerPrefsList<int> HeroCostIndexes = new("Meta.HeroesMeta.HeroesCostIndexes");

    /// <summary>The time of the last summon; a fresh install reads the local time at which the holder was built.</summary>
    public readonly PlayerPrefsDateTime LastHeroSummonTimestamp = new("Meta.HeroesMeta.LastHeroSummonTimestamp", DateTime.Now);
    public readonly PlayerPrefsListString PermanentlySummonedHeroes = new("Meta.Heroes.PermanentlySummonedHeroes");
    public readonly PlayerPrefsListString UnlockedHeroes = new("Meta.Heroes.UnlockedHeroes");

    /// <summary>When each temporary hero leaves.</summary>
    public readonly PlayerPrefsDictionary<string, DateTime> HeroDestroyTimestamps = new("Meta.Heroes.HeroesDestroyTimestamp", ":", ";");
    public readonly PlayerPrefsDictionary<string, int> HeroesSummonCount = new("Meta.Heroes.HeroesSummonCount", ":", ";");
    public readonly PlayerPrefsDictionary<string, DateTime> HeroSummonTimestamps = new("Meta.Heroes.HeroesSummonTimestamp", ":", ";");

    /// <summary>Deletes the heroes' twelve keys and the analytics time record, then commits the store to disk.</summary>
    public void ClearData()
    {
        MetaKeys.Delete(
            Levels.Key, Exp.Key, AbilityPoints.Key, AbilityLevels.Key, HeroesSummonedToday.Key, HeroCostIndexes.Key,
            LastHeroSummonTimestamp.Key, PermanentlySummonedHeroes.Key, UnlockedHeroes.Key, HeroDestroyTimestamps.Key,
            HeroesSummonCount.Key, HeroSummonTimestamps.Key, AnalyticsMeta.TimeAnalyticsKey);
        PlayerPrefs.Store.Save();
    }
}

/// <summary>The analytics' persistent counters.</summary>
public sealed class AnalyticsMeta
{
    /// <summary>The key of the analytics time record.</summary>
    public const string TimeAnalyticsKey = "Meta.Analytics.TimeAnalytics";

    public readonly PlayerPrefsInt LastLevelStartedNumber = new("Meta.Analytics.LastLevelStartedNumber", 0);
    public readonly PlayerPrefsString TimeAnalytics = new(TimeAnalyticsKey, string.Empty);
}

/// <summary>The HUD bonus: its run-time pause state and its stored queues, lists and per-reward records.</summary>
public sealed class HudBonusMeta
{
    public bool IsTutorPause;
    public bool IsUnfocusPause;

    /// <summary>No bonus starts before this time (the hold after a long absence).</summary>
    public DateTime FocusCooldownDateTime;

    /// <summary>The last moment counted as player input.</summary>
    public DateTime LastTouchDateTime;

    /// <summary>The screen rectangle of the bonus button.</summary>
    public Rect ButtonScreenRect;
    public bool IsFade;
    public bool LastIsUnfocusPause;
    public RewardType LastOfferedRewardType;

    public readonly PlayerPrefsSourceTypePool SourceTypeQueue = new("Meta.HudBonus.SourceTypeQueue");
    public readonly PlayerPrefsSourceTypePool CurrentSourceTypePool = new("Meta.HudBonus.CurrentSourceTypePool");
    public readonly PlayerPrefsInt LastMaxCohort = new("Meta.HudBonus.LastMaxCohort", 0);
    public readonly PlayerPrefsString PrevRewardId = new("Meta.HudBonus.PrevRewardId", string.Empty);
    public readonly PlayerPrefsListString AcceptedForCooldownRewardsList = new("Meta.HudBonus.AcceptedForCooldownRewardsList");
    public readonly PlayerPrefsListString RefusedForCooldownRewardsList = new("Meta.HudBonus.RefusedForCooldownRewardsList");
    public readonly PlayerPrefsSourceTypePool AcceptedForQueueSourceTypesList = new("Meta.HudBonus.AcceptedForQueueSourceTypesList");
    public readonly PlayerPrefsSourceTypePool RefusedForQueueSourceTypesList = new("Meta.HudBonus.RefusedForQueueSourceTypesList");
    public readonly PlayerPrefsDateTime NextAvailableBonusDateTime = new("Meta.HudBonus.NextAvailableBonusDateTime");
    public readonly PlayerPrefsHudBonusSourceTypePrevId SourceTypesPrevId = new("Meta.HudBonus.SourceTypesPrevId");
    public readonly PlayerPrefsHudBonusRewardsWeight RewardsWeight = new("Meta.HudBonus.RewardsWeight");
    public readonly PlayerPrefsHudBonusRewardsCooldown RewardsCooldown = new("Meta.HudBonus.RewardsCooldown");
    public readonly PlayerPrefsBool DebugPanelEnabled = new("Meta.HudBonus.DebugPanelEnabled", false);
    public readonly PlayerPrefsInt LastBonusNumber = new("Meta.HudBonus.LastBonusNumber", 0);
    public readonly PlayerPrefsHudBonusRewardsSourceType RewardsSourceTypesList = new("Meta.HudBonus.RewardsSourceTypesList");
    public readonly PlayerPrefsHudBonusRewardsCost RewardsCostsList = new("Meta.HudBonus.RewardsCostsList");
}

/// <summary>
/// The offers' state: stored texts whose contents the offers' data manager fixes, the keyed records, and the
/// in-memory collections the data manager loads from and saves into them.
/// </summary>
public sealed class Offers
{
    public readonly PlayerPrefsString ActiveOffersString = new("Meta.ActiveOffers", string.Empty);
    public readonly PlayerPrefsString ActiveOffersCohortString = new("Meta.ActiveOffersCohort", string.Empty);
    public readonly PlayerPrefsString ActiveOffersExpirationTimesString = new("Meta.ActiveOffersTimers", string.Empty);
    public readonly PlayerPrefsString ActiveOffersPurchaseString = new("Meta.ActiveOffersPurchases", string.Empty);
    public readonly PlayerPrefsString OffersWaitingInQueue = new("Meta.OffersWaitingInQueue", string.Empty);
    public readonly PlayerPrefsString LastShownOffersTimeString = new("Meta.LastShownOffersTime", string.Empty);
    public readonly PlayerPrefsString OfferUsesCountString = new("Meta.OfferUsesCount", string.Empty);
    public readonly PlayerPrefsKeyIntStrings SkippedOffers = new("Meta.Offer.SkippedOffers");
    public readonly PlayerPrefsKeyIntStrings BoughtOffers = new("Meta.Offer.BoughtOffers");
    public readonly PlayerPrefsKeyIntStrings OfferWeights = new("Meta.Offer.OfferWeights");
    public readonly PlayerPrefsKeyDateTimeStrings OfferDelays = new("Meta.Offer.OfferDelays");
    public readonly PlayerPrefsKeyIntStrings DelayedOfferCohorts = new("Meta.Offer.DelayedOfferCohorts");
    public readonly PlayerPrefsKeyIntStrings QueueOfferCohorts = new("Meta.Offer.QueueOfferCohorts");
    public readonly PlayerPrefsInt LastChunkTimeConditionChunkId = new("Meta.Offer.LastChunkTimeConditionChunkId", 0);
    public readonly PlayerPrefsListString AnalyticsActiveOfferIds = new("Meta.Offer.AnalyticsActiveOfferIds");
    public readonly PlayerPrefsString AnalyticsOfferConditionsString = new("Meta.Offer.AnalyticsOfferConditions", string.Empty);
    public readonly PlayerPrefsKeyBoolStrings AnalyticsOfferIsRepeatability = new("Meta.Offer.AnalyticsOfferIsRepeatability");

    /// <summary>Per offer id, its condition names and texts.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> AnalyticsOfferConditions = new();

    /// <summary>Per screen group, the number of offers activated.</summary>
    public readonly Dictionary<string, int> ActivatedOffersCount = new();
    public readonly List<ActiveOfferData> ActiveOffers = new();
    public readonly Dictionary<string, DateTime> LastShownTime = new();
    public readonly Dictionary<string, int> OfferUsesCount = new();
    public readonly Dictionary<string, DateTime> ActiveOffersExpirationTimes = new();
    public readonly Dictionary<string, int> ActiveOfferPurchaseCount = new();
    public readonly List<string> OffersAwaiting = new();

    /// <summary>The last counted touch on the simulation clock; not stored, each level counts inactivity from its start.</summary>
    public DateTime LastTouchDateTime;
}

/// <summary>An active offer and the purchase cohort in which it was activated.</summary>
public sealed class ActiveOfferData
{
    public string? OfferId;
    public int Cohort;
}

/// <summary>The purchase history and spend cohort, with the run-time facts of the last purchase.</summary>
public sealed class PurchasesData
{
    /// <summary>The purchase history service's binary record.</summary>
    public readonly PlayerPrefsBytes History = new("Meta.PurchasesData.PurchasesHistory");

    /// <summary>Offer purchases in the older form without cohort (read only).</summary>
    public readonly PlayerPrefsBytes OffersPurchases = new("Meta.PurchasesData.OffersPurchases");
    public readonly PlayerPrefsBytes OffersPurchasesWithCohort = new("Meta.PurchasesData.OffersPurchasesWithCohort");

    /// <summary>Rewards of completed purchases that are still to be granted.</summary>
    public readonly PlayerPrefsListStringBytes DeferredRewards = new("Meta.PurchasesData.DeferredRewards");

    /// <summary>Set once the player has started a purchase (completed or not); it stays on the device.</summary>
    [PlayerPrefsNoCollect]
    public readonly PlayerPrefsBool PurchaseStarted = new("Meta.PurchasesData.PurchaseStarted", false);

    /// <summary>The player's spend cohort.</summary>
    public readonly PlayerPrefsInt Cohort = new("Meta.PurchasesData.Cohort", 0);

    /// <summary>The prices of the history slice from which the cohort was last computed.</summary>
    public List<float> CohortSkipPrices = new();

    /// <summary>What the last completed purchase granted, item to count.</summary>
    public Dictionary<string, int> LastPurchaseContent = new();
    public string LastPurchaseBundle = string.Empty;
    public float LastPurchasePrice;
}

/// <summary>The gem offer's counters.</summary>
public sealed class OfferGemsMeta
{
    public readonly PlayerPrefsInt AppearedOffersCount = new("Meta.OfferGemsMeta.AppearedOffersCount", 0);
    public readonly PlayerPrefsDateTime LastOfferAppearanceTime = new("Meta.OfferGemsMeta.LastOfferAppearanceTime");
}

/// <summary>The race-event history; it stays on the device.</summary>
public sealed class RaceEventsHistoryMeta
{
    public readonly PlayerPrefsDateTime LastHistorySaveTime = new("Meta.RaceEvents.LastHistorySaveTime");

    /// <summary>The race-event history service's binary record.</summary>
    public readonly PlayerPrefsBytes History = new("Meta.RaceEvents.History");
}

/// <summary>Deletes a holder's keys from the store.</summary>
internal static class MetaKeys
{
    public static void Delete(params string[] keys)
    {
        foreach (string key in keys)
        {
            PlayerPrefs.DeleteKey(key);
        }
    }
}
