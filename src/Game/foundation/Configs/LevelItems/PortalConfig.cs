using System.Globalization;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The portal, from "portal_config": box periods, the pool restore period, the box's income worth, and the reward
/// groups by start level (sorted by start level at load). The portal service draws from these groups.
/// </summary>
public sealed class PortalConfig
{
    public const string Key = "portal_config";

    private readonly PortalConfigData _data;

    public PortalConfig()
        : this(RemoteConfigWrapper.PortalConfig)
    {
    }

    public PortalConfig(string? json)
    {
        if (!ConfigJson.TryReadGeneral(json, nameof(PortalConfig), Key, ConfigJson.CreateGeneralReader(), out PortalConfigData? data))
        {
            data = new PortalConfigData();
        }

        _data = Sorted(data!);
    }

    /// <summary>A table over data already read (tools, tests).</summary>
    public PortalConfig(PortalConfigData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = Sorted(data);
    }

    public PortalConfigData ConfigData => _data;

    /// <summary>The entries by start level, ascending.</summary>
    public List<PortalRewardByLevelData> RewardsByLevels => _data.RewardsByLevels;

    /// <summary>The reward groups of the last entry whose start level is at most <paramref name="level"/>; null below the first.</summary>
    public List<PortalRewardsGroup>? GetPortalRewardsByLevel(int level)
    {
        List<PortalRewardsGroup>? groups = null;
        foreach (PortalRewardByLevelData entry in _data.RewardsByLevels)
        {
            if (entry.StartLevel > level)
            {
                break;
            }

            groups = entry.RewardsGroups;
        }

        return groups;
    }

    /// <summary>The first of the level's groups with that id, or null.</summary>
    public PortalRewardsGroup? GetRewardById(string groupId, int level)
    {
        List<PortalRewardsGroup>? groups = GetPortalRewardsByLevel(level);
        if (groups == null)
        {
            return null;
        }

        foreach (PortalRewardsGroup group in groups)
        {
            if (group != null && string.Equals(group.GroupId, groupId, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }

    private static PortalConfigData Sorted(PortalConfigData data)
    {
        List<PortalRewardByLevelData> entries = data.RewardsByLevels ?? new List<PortalRewardByLevelData>();
        entries.RemoveAll(static e => e == null);
        foreach (PortalRewardByLevelData entry in entries)
        {
            entry.RewardsGroups ??= new List<PortalRewardsGroup>();
            entry.RewardsGroups.RemoveAll(static g => g == null);

            // The limited pools store their groups as ids joined by ","; such an id could never be read back.
            int refused = entry.RewardsGroups.RemoveAll(static g => g.GroupId == null || g.GroupId.Contains(',', StringComparison.Ordinal));
            if (refused > 0)
            {
                ErrorLog.Write("PortalConfig: " + refused + " reward group(s) of start level " + entry.StartLevel + " have no id or an id with \",\" and are left out");
            }

            foreach (PortalRewardsGroup group in entry.RewardsGroups)
            {
                group.Rewards ??= new List<PortalRewardData>();
                group.Rewards.RemoveAll(static r => r == null);
            }
        }

        // Stable, so entries with the same start level keep their order.
        data.RewardsByLevels = entries.OrderBy(static e => e.StartLevel).ToList();
        return data;
    }
}

/// <summary>The root of "portal_config".</summary>
public sealed class PortalConfigData
{
    public float BoxCreatePeriodMin;
    public float BoxCreatePeriodMax;
    public float PoolRestorePeriod;
    public float PassiveIncomeTimeBox;
    public List<PortalRewardByLevelData> RewardsByLevels = new();
}

/// <summary>The portal reward groups that apply from <see cref="StartLevel"/> on.</summary>
public sealed class PortalRewardByLevelData
{
    public int StartLevel;
    public List<PortalRewardsGroup> RewardsGroups = new();
}

/// <summary>A group of portal rewards drawn by weight; a pool limit above 0 puts that many copies in a limited pool.</summary>
public sealed class PortalRewardsGroup
{
    public string GroupId = string.Empty;
    public int PoolLimit;
    public float Weight = 1f;
    public List<PortalRewardData> Rewards = new();

    /// <summary>A copy whose rewards are new field-by-field copies, so a pool can change counts without touching the table.</summary>
    public PortalRewardsGroup ClonePortalRewardsGroup()
    {
        PortalRewardsGroup copy = Clone();
        copy.Rewards = new List<PortalRewardData>(Rewards?.Count ?? 0);
        if (Rewards != null)
        {
            foreach (PortalRewardData reward in Rewards)
            {
                copy.Rewards.Add(reward?.Clone()!);
            }
        }

        return copy;
    }

    /// <summary>A shallow copy (the reward list is shared).</summary>
    public PortalRewardsGroup Clone() => (PortalRewardsGroup)MemberwiseClone();
}

/// <summary>One portal reward: what it grants, within which range, and what it costs (an ad or a currency).</summary>
public sealed class PortalRewardData
{
    public string Id = string.Empty;
    public RewardType Type;
    public int MinValue;
    public int MaxValue;
    public bool IsForAds;
    public int CrystalsCount;
    public int HammersCount;
    public int SoftCount;

    public PortalRewardData Clone() => (PortalRewardData)MemberwiseClone();

    /// <summary>"ads", "crystals", "hammers" or "soft" by the first price that applies; empty for a free reward.</summary>
    public string GetCurrencyName()
    {
        if (IsForAds)
        {
            return "ads";
        }

        if (CrystalsCount > 0)
        {
            return "crystals";
        }

        if (HammersCount > 0)
        {
            return "hammers";
        }

        return SoftCount > 0 ? "soft" : string.Empty;
    }

    /// <summary>Null for an ad reward; else the first positive price in decimal; else the empty text.</summary>
    public string? GetPrice()
    {
        if (IsForAds)
        {
            return null;
        }

        if (CrystalsCount > 0)
        {
            return CrystalsCount.ToString(CultureInfo.InvariantCulture);
        }

        if (HammersCount > 0)
        {
            return HammersCount.ToString(CultureInfo.InvariantCulture);
        }

        return SoftCount > 0 ? SoftCount.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }

    /// <summary>Ads, then crystals (hard currency), then soft; a price in hammers alone is free.</summary>
    public SourceType GetSourceType()
    {
        if (IsForAds)
        {
            return SourceType.Ads;
        }

        if (CrystalsCount > 0)
        {
            return SourceType.HardCurrency;
        }

        return SoftCount > 0 ? SourceType.SoftCurrency : SourceType.Free;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0} {1}={2} {3}={4}", "PortalRewardData", "Id", Id, "Type", Type)
        + string.Format(CultureInfo.InvariantCulture, " {0}={1} {2}={3} {4}={5}", "MinValue", MinValue, "MaxValue", MaxValue, "IsForAds", IsForAds)
        + string.Format(CultureInfo.InvariantCulture, " {0}={1} {2}={3} {4}={5}]", "CrystalsCount", CrystalsCount, "HammersCount", HammersCount, "SoftCount", SoftCount);
}
