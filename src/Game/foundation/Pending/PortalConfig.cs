namespace Client.Scripts.Korvath.Configs;

/// <summary>A reward group of the portal configuration, identified by its <see cref="GroupId"/>.</summary>
public class PortalRewardsGroup
{
    public string GroupId = string.Empty;
}

/// <summary>The portal reward groups that apply from <see cref="StartLevel"/> on.</summary>
public class PortalRewardByLevelData
{
    public int StartLevel;

    public List<PortalRewardsGroup> RewardsGroups = new();
}

/// <summary>The portal configuration's reward groups by level (the part the persistent portal pools need).</summary>
public class PortalConfig
{
    /// <summary>Entries sorted by <see cref="PortalRewardByLevelData.StartLevel"/>.</summary>
    public List<PortalRewardByLevelData> RewardsByLevels = new();

    /// <summary>The reward groups of the last entry whose start level is at most <paramref name="level"/>, or null.</summary>
    public List<PortalRewardsGroup>? GetPortalRewardsByLevel(int level)
    {
        List<PortalRewardsGroup>? groups = null;
        foreach (PortalRewardByLevelData entry in RewardsByLevels)
        {
            if (entry.StartLevel > level)
            {
                break;
            }

            groups = entry.RewardsGroups;
        }

        return groups;
    }

    /// <summary>The first group of the level's groups with that id, or null.</summary>
    public PortalRewardsGroup? GetRewardById(string groupId, int level)
    {
        List<PortalRewardsGroup>? groups = GetPortalRewardsByLevel(level);
        if (groups == null)
        {
            return null;
        }

        foreach (PortalRewardsGroup group in groups)
        {
            if (string.Equals(group.GroupId, groupId, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }
}

/// <summary>Where the persistent portal pools find the loaded portal configuration (null until it is loaded).</summary>
public static class PortalConfigSource
{
    public static PortalConfig? Current { get; set; }
}
