/*
 * Carries the HUD bonus settings from JSON to the code that plays them, with lookups for price
 * factors and queue infos. HudBonusConfig reads the object and publishes it only after
 * HudBonusConfigChecks.SettingsProblem finds nothing wrong. Readers can therefore rely on the
 * queue and the three level tables being non-empty, and on the level tables having no null
 * entries. The plain numbers are not checked, so an absent key leaves 0.
 */
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.HudBonusConfigs;

/// <summary>The general HUD bonus settings, the root of "hud_bonus_config".</summary>
public sealed class HudBonusConfigData
{
    /// <summary>
    /// Added to the start time to give the finish time of a bonus.
    /// </summary>
    [JsonProperty("duration_seconds")]
    public int DurationSeconds;

    /// <summary>
    /// Counted from the moment a HUD bonus is destroyed, not from its start; ending a portal bonus
    /// does not apply it.
    /// </summary>
    [JsonProperty("cooldown_seconds")]
    public int CooldownSeconds;

    [JsonProperty("start_cooldown_seconds")]
    public int StartCooldownSeconds;

    [JsonProperty("idle_cooldown_seconds")]
    public int IdleCooldownSeconds;

    [JsonProperty("cooldown_max_free_tiles_count")]
    public int CooldownMaxFreeTilesCount;

    [JsonProperty("effect_duration_seconds")]
    public int EffectDurationSeconds;

    [JsonProperty("level_required")]
    public int LevelRequired;

    [JsonProperty("chunk_required")]
    public int ChunkRequired;

    [JsonProperty("with_popup")]
    public bool WithPopup;

    [JsonProperty("refill_rewards")]
    public bool IsRefillRewards;

    /// <summary>
    /// A bonus with less time left than this is ended as refused on a stop request or when the app
    /// is paused. With 10, a bonus with 9.9 seconds left ends and one with exactly 10 goes on.
    /// </summary>
    [JsonProperty("tutor_finish_reward_seconds")]
    public int TutorFinishRewardSeconds;

    [JsonProperty("offline_finish_reward_seconds")]
    public int OfflineFinishRewardSeconds;

    [JsonProperty("no_input_cooldown_seconds")]
    public int NoInputCooldownSeconds;

    [JsonProperty("no_input_scroll_ignore")]
    public bool NoInputScrollIgnore;

    [JsonProperty("unit_ignore_seconds")]
    public int UnitIgnoreSeconds;

    [JsonProperty("tutor_steps_pause")]
    public int TutorStepsPauseSeconds;

    [JsonProperty("ad_show_pause")]
    public int AdShowPause;

    /// <summary>
    /// Copied into the player's stored queue only while that queue is empty, so a changed value
    /// does not reach a player whose queue still has entries.
    /// </summary>
    [JsonProperty("types_queue")]
    public SourceType[]? TypesQueue;

    /// <summary>Null means every type may not repeat.</summary>
    [JsonProperty("prohibit_repeat_rewards")]
    public RewardType[]? ProhibitRepeatRewardTypes;

    [JsonProperty("adaptive_queue")]
    public AdaptiveQueue? AdaptiveQueue;

    [JsonProperty("warrior_price_factors")]
    public LevelPriceFactor[]? WarriorLevelPriceFactors;

    /// <summary>
    /// Read as consecutive bands, so entries must be in ascending level order. With levels 10 and
    /// 20, level 15 uses the second entry; a limit of 0 or a level above 20 uses the table's
    /// largest limit.
    /// </summary>
    [JsonProperty("hammers_show_limit")]
    public LevelLimitFactor[]? HammersShowLimit;

    /// <summary>
    /// Banded like the hammer limits, but a count of 0 or a level past the end takes the last
    /// entry's count, so the last entry matters.
    /// </summary>
    [JsonProperty("gold_warriors_count")]
    public WarriorCountFactor[]? GoldWarriorsCountArray;

    /// <summary>
    /// The price factor of a warrior or dynamite level: the first entry of exactly that level, else the last entry of
    /// the largest level; null without entries (a checked table always has some).
    /// </summary>
    public LevelPriceFactor? GetPriceFactor(int level)
    {
        LevelPriceFactor[]? factors = WarriorLevelPriceFactors;
        if (factors == null || factors.Length == 0)
        {
            return null;
        }

        LevelPriceFactor? largest = null;
        foreach (LevelPriceFactor factor in factors)
        {
            if (factor.Level == level)
            {
                return factor;
            }

            // The >= lets a later entry of equal level win. With levels 5, 10, 10, asking for 7
            // gives the third entry, and so does asking for 2: there is no rounding to a near
            // level.
            if (largest == null || factor.Level >= largest.Level)
            {
                largest = factor;
            }
        }

        return largest;
    }
}

/// <summary>How the source-type queue reshapes itself after accepts, refusals and spend-cohort rises.</summary>
public sealed class AdaptiveQueue
{
    [JsonProperty("enabled")]
    public bool Enabled;

    [JsonProperty("source_info")]
    public AdaptiveQueueSourceInfo[]? SourceInfos;

    [JsonProperty("cohort_lvlup")]
    public int CohortLevelUp;

    /// <summary>The info of a price kind, or null.</summary>
    public AdaptiveQueueSourceInfo? GetSourceInfo(SourceType sourceType)
    {
        if (SourceInfos != null)
        {
            foreach (AdaptiveQueueSourceInfo? info in SourceInfos)
            {
                // The first match wins. When the queue is enabled, the checks guarantee a match
                // for ads and for each kind in "types_queue"; when it is disabled, null is
                // possible.
                if (info != null && info.SourceType == sourceType)
                {
                    return info;
                }
            }
        }

        return null;
    }
}

public sealed class AdaptiveQueueSourceInfo
{
    [JsonProperty("type")]
    public SourceType SourceType;

    [JsonProperty("interest")]
    public int Interest;

    [JsonProperty("ignore")]
    public int Ignore;

    [JsonProperty("default")]
    public int Default;
}

public sealed class LevelPriceFactor
{
    [JsonProperty("level")]
    public int Level;

    [JsonProperty("factor")]
    public float Factor;
}

public sealed class LevelLimitFactor
{
    [JsonProperty("level")]
    public int Level;

    [JsonProperty("limit")]
    public long Limit;
}

public sealed class WarriorCountFactor
{
    [JsonProperty("warrior_level")]
    public int WarriorLevel;

    [JsonProperty("count")]
    public int Count;
}
