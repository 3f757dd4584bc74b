using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Tools.Services.HudBonus;

/// <summary>
/// The level service of the HUD bonus. It answers the two band lookups of the settings: whether a hammer bonus fits
/// the hammers held, and how many warriors the "gold for some warriors" bonus pays for.
/// </summary>
/// <remarks>
/// Both tables are read as consecutive level bands: the first covers every level up to its bound, each next one the
/// levels above the previous bound up to its own. The scan stops at the first band holding the level.
/// </remarks>
public sealed class HudBonusService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary><see cref="IsAvailableHammersBonus(int, LargeNumber)"/> for the current level and the hammers held.</summary>
    public bool IsAvailableHammersBonus() => IsAvailableHammersBonus(Data.Meta.CurrentLevel.Value, Data.Meta.HammersCount.Value);

    /// <summary>
    /// True when the hammers held are at most the limit of the level's band; a level beyond the last band, or a band
    /// whose limit is 0, uses the largest limit of the table. False without settings.
    /// </summary>
    public bool IsAvailableHammersBonus(int level, LargeNumber hammers)
    {
        LevelLimitFactor[]? bands = Data.Configs.HudBonusConfig?.ConfigData?.HammersShowLimit;
        if (bands == null || bands.Length == 0)
        {
            return false;
        }

        int band = FindBand(bands, level, static b => b.Level);
        if (band >= 0 && bands[band].Limit != 0)
        {
            return hammers <= bands[band].Limit;
        }

        long largest = long.MinValue;
        foreach (LevelLimitFactor entry in bands)
        {
            largest = Math.Max(largest, entry.Limit);
        }

        return hammers <= largest;
    }

    /// <summary>
    /// How many warriors the gold bonus for some warriors pays for at a shop level: the count of the level's band; a
    /// level beyond the last band, or a band whose count is 0, takes the count of the table's last entry. 0 without settings.
    /// </summary>
    public int GetWarriorsCountForGoldReward(int warriorLevel)
    {
        WarriorCountFactor[]? bands = Data.Configs.HudBonusConfig?.ConfigData?.GoldWarriorsCountArray;
        if (bands == null || bands.Length == 0)
        {
            return 0;
        }

        int band = FindBand(bands, warriorLevel, static b => b.WarriorLevel);
        return band >= 0 && bands[band].Count != 0 ? bands[band].Count : bands[^1].Count;
    }

    /// <summary>The index of the first band holding <paramref name="level"/>, or -1.</summary>
    private static int FindBand<T>(T[] bands, int level, Func<T, int> bound)
    {
        for (int i = 0; i < bands.Length; i++)
        {
            int upper = bound(bands[i]);
            if (level <= upper && (i == 0 || level > bound(bands[i - 1])))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The locator's typed getter for the HUD bonus service.</summary>
public static class HudBonusServiceAccess
{
    extension(Service)
    {
        public static HudBonusService? HudBonusService => Service.TryGet<HudBonusService>();
    }
}
