using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The warrior shop level that the purchases of this battle have reached, and the progress toward the next one,
/// walked through the shop levels of the warrior shop table. Past the last level both are 0.
/// </summary>
public sealed class UnitShopService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The shop level reached by this battle's purchases; 0 past the last level.</summary>
    public int GetCurrentShopWarriorLevel() => Walk(out _);

    /// <summary>The share in [0, 1) of the current shop level's purchases already made; 0 past the last level.</summary>
    public float GetUnitLevelProgress()
    {
        Walk(out float progress);
        return progress;
    }

    private static int Walk(out float progress)
    {
        progress = 0f;
        WarriorShopConfig? shop = Data.Configs.WarriorShopConfig;
        if (shop == null)
        {
            return 0;
        }

        int rest = Data.Battle.Empty.WarriorsBought.Value;
        List<WarriorShopLevelData> levels = shop.CurrentData.Levels;
        for (int level = 1; level <= shop.MaxWarriorShopLevel; level++)
        {
            WarriorShopLevelData data = levels[level - 1];
            if (rest < data.BuyCountToNextLevel)
            {
                progress = (float)rest / data.BuyCountToNextLevel;
                return data.Level;
            }

            rest -= data.BuyCountToNextLevel;
        }

        return 0;
    }
}
