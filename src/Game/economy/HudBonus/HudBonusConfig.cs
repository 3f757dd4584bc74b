using System.Globalization;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.GameHelpers.Convertors;
using Client.Scripts.Tools.Services;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Configs.HudBonusConfigs;

/// <summary>
/// The HUD bonus tables: the settings ("hud_bonus_config") and the reward rows ("hud_bonus_rewards", each read
/// through the reward-row converter). Nothing is read while both the HUD bonus and its portal use are off.
/// Both tables are checked as they load, so that selection never meets a row it cannot serve: a row that breaks the
/// rules is left out with a logged error, and settings that break them refuse both tables (the HUD bonus stays off).
/// </summary>
public sealed class HudBonusConfig
{
    public const string ConfigKey = "hud_bonus_config";
    public const string RewardsKey = "hud_bonus_rewards";

    public HudBonusConfig()
        : this(RemoteConfigWrapper.IsHudBonusActive || RemoteConfigWrapper.IsHudBonusPortal)
    {
    }

    /// <summary>Reads the two remote texts when <paramref name="enabled"/>.</summary>
    public HudBonusConfig(bool enabled)
        : this(enabled ? RemoteConfigWrapper.HudBonusConfig : null, enabled ? RemoteConfigWrapper.HudBonusRewards : null, enabled)
    {
    }

    public HudBonusConfig(string? configJson, string? rewardsJson, bool enabled = true)
    {
        if (!enabled)
        {
            return;
        }

        JsonSerializer reader = ConfigJson.CreateGeneralReader(new HudBonusRewardParametersConverter());
        if (!ConfigJson.TryReadGeneral(configJson, nameof(HudBonusConfig), ConfigKey, reader, out HudBonusConfigData? settings))
        {
            return;
        }

        string? problem = HudBonusConfigChecks.SettingsProblem(settings!);
        if (problem != null)
        {
            ErrorLog.Write($"{nameof(HudBonusConfig)}: {ConfigKey} refused, the HUD bonus stays off: {problem}");
            return;
        }

        if (!ConfigJson.TryReadGeneral(rewardsJson, nameof(HudBonusConfig), RewardsKey, reader, out HudBonusRewardsData? rewards))
        {
            return;
        }

        rewards!.Rewards = HudBonusConfigChecks.AcceptedRows(rewards.Rewards);
        ConfigData = settings;
        RewardsData = rewards;
    }

    /// <summary>The settings; null when off, unreadable or refused.</summary>
    public HudBonusConfigData? ConfigData { get; }

    /// <summary>The reward rows that passed the checks; null when off, unreadable or refused.</summary>
    public HudBonusRewardsData? RewardsData { get; }

    /// <summary>The first row with that id (ordinal), or null.</summary>
    public HudBonusRewardConfig? TryGetRewardConfig(string rewardId)
    {
        if (RewardsData?.Rewards == null)
        {
            return null;
        }

        foreach (HudBonusRewardConfig row in RewardsData.Rewards)
        {
            if (string.Equals(row.Id, rewardId, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The first row of that kind and option, or null after a logged error.</summary>
    public HudBonusRewardConfig? TryGetRewardConfig(RewardType rewardType, int option)
    {
        if (RewardsData?.Rewards != null)
        {
            foreach (HudBonusRewardConfig row in RewardsData.Rewards)
            {
                if (row.RewardType == rewardType && row.Option == option)
                {
                    return row;
                }
            }
        }

        ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Unknown bonus reward rewardType={0} and option={1}", rewardType, option));
        return null;
    }
}

/// <summary>The root of "hud_bonus_rewards": the rows in the order they are tested.</summary>
public sealed class HudBonusRewardsData
{
    /// <summary>After loading: only rows that passed the checks, never null entries.</summary>
    [JsonProperty("rewards")]
    public List<HudBonusRewardConfig>? Rewards;
}

/// <summary>One HUD bonus reward row; its parameter record is chosen by "type" and "option".</summary>
public sealed class HudBonusRewardConfig
{
    [JsonProperty("id")]
    public string Id = string.Empty;

    [JsonProperty("type")]
    public RewardType RewardType;

    [JsonProperty("option")]
    public int Option;

    [JsonProperty("price")]
    public SourceType SourceType;

    [JsonProperty("level_required")]
    public int LevelRequired;

    [JsonProperty("chunk_required")]
    public int ChunkRequired;

    [JsonProperty("amount")]
    public int Amount;

    [JsonProperty("adaptive_balance_weight")]
    public int AdaptiveBalanceWeight;

    [JsonProperty("default_weight")]
    public int DefaultWeight;

    [JsonProperty("no_interest")]
    public AdditionalBonusCooldown? NoInterestAdditionalBonusCooldown;

    [JsonProperty("show_limit")]
    public AdditionalBonusCooldown? ShowLimitAdditionalBonusCooldown;

    /// <summary>Set by the reward-row converter from "params"; null for hero rows.</summary>
    [JsonIgnore]
    public BaseRewardParameters? Parameters;
}

/// <summary>After <see cref="Count"/> events the row rests for <see cref="CooldownMinutes"/>.</summary>
public sealed class AdditionalBonusCooldown
{
    [JsonProperty("count")]
    public int Count;

    [JsonProperty("cooldown_minutes")]
    public int CooldownMinutes;
}
