using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The warrior shop, from "warrior_shop_config": the first price, the price growth per warrior bought, and the shop
/// levels, each selling warriors of one level for a number of purchases before the next level opens.
/// </summary>
public sealed class WarriorShopConfig
{
    public const string Key = "warrior_shop_config";

    private readonly DataErrorLog _errors = new();

    private readonly WarriorShopConfigData _data;

    public WarriorShopConfig()
        : this(RemoteConfigWrapper.WarriorShopConfig)
    {
    }

    public WarriorShopConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(WarriorShopConfig), Key, out WarriorShopConfigData? data))
        {
            data = new WarriorShopConfigData();
        }

        List<WarriorShopLevelData> levels = data!.Levels ?? new List<WarriorShopLevelData>();
        levels.RemoveAll(static l => l == null);

        // Stable, so levels given twice keep their order.
        data.Levels = levels.OrderBy(static l => l.Level).ToList();
        _data = data;
    }

    /// <summary>The parsed data, levels sorted by "Level".</summary>
    public WarriorShopConfigData CurrentData => _data;

    /// <summary>The number of shop levels.</summary>
    public int MaxWarriorShopLevel => _data.Levels.Count;

    /// <summary>
    /// The warrior level the shop sells now: the warriors bought in this battle walk through the shop levels; past
    /// the last one, its level while the warrior cost exceeds the first price, else 1.
    /// </summary>
    public int CurrentWarriorLevel
    {
        get
        {
            List<WarriorShopLevelData> levels = _data.Levels;
            int n = Data.Battle.Empty.WarriorsBought.Value;
            for (int i = 0; i < levels.Count; i++)
            {
                WarriorShopLevelData level = levels[i];
                if (n < level.BuyCountToNextLevel)
                {
                    return level.Level;
                }

                n -= level.BuyCountToNextLevel;
            }

            if (levels.Count == 0)
            {
                _errors.Write($"WarriorShopConfig.CurrentWarriorLevel: {Key} has no shop levels; level 1 is sold");
                return 1;
            }

            return Data.Battle.Empty.WarriorCost.Value > _data.PriceFirst ? levels[^1].Level : 1;
        }
    }

    /// <summary>True once every shop level is used up and the warrior cost exceeds the first price.</summary>
    public bool ReachMaxLimit
    {
        get
        {
            List<WarriorShopLevelData> levels = _data.Levels;
            int n = Data.Battle.Empty.WarriorsBought.Value;
            for (int i = 0; i < levels.Count; i++)
            {
                if (n < levels[i].BuyCountToNextLevel)
                {
                    return false;
                }

                n -= levels[i].BuyCountToNextLevel;
            }

            return Data.Battle.Empty.WarriorCost.Value > _data.PriceFirst;
        }
    }

    /// <summary>The shop level entry of a 1-based level; outside 1 to the count it logs and clamps; null when there is none.</summary>
    public WarriorShopLevelData? GetWarriorShopLevelData(int level)
    {
        List<WarriorShopLevelData> levels = _data.Levels;
        if (levels.Count == 0)
        {
            _errors.Write($"WarriorShopConfig.GetWarriorShopLevelData: {Key} has no shop levels");
            return null;
        }

        if (level < 1 || level > levels.Count)
        {
            _errors.Write($"WarriorShopConfig.GetWarriorShopLevelData: shop level {level} is outside 1 to {levels.Count}");
            level = Math.Clamp(level, 1, levels.Count);
        }

        return levels[level - 1];
    }
}

/// <summary>The root of "warrior_shop_config".</summary>
public sealed class WarriorShopConfigData
{
    /// <summary>Price of the first warrior of a battle.</summary>
    public double PriceFirst;

    /// <summary>Price factor per warrior bought.</summary>
    public double NextPriceMultiplier;

    public List<WarriorShopLevelData> Levels = new();
}

/// <summary>One shop level: the warrior level sold and how many purchases complete it.</summary>
public sealed class WarriorShopLevelData
{
    public int Level;
    public int BuyCountToNextLevel;
}
