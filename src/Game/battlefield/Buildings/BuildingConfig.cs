
namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The buildings, from "building_config" ({"config":[...]}): income (periods, base income, local-level upgrade costs,
/// card levels and upgrade tiers) and health by level. The upgrade tiers are sorted by "Level" at load and are
/// expected to follow each other, each tier's first local level one above the previous tier's last.
/// </summary>
public sealed class BuildingConfig
{
    public const string Key = "building_config";

    private readonly DataErrorLog _errors = new();

    // Above this many cost steps the rest of the growth is one power; no real local level comes near it.
    private const int _stepByStepLevels = 4096;

    private readonly Dictionary<string, BuildingConfigData> _buildingConfigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Cost, bool Stopped)> _stepByStepCosts = new(StringComparer.Ordinal);
    private readonly List<string> _allBuildings = new();

    public BuildingConfig()
        : this(RemoteConfigWrapper.BuildingConfig)
    {
    }

    public BuildingConfig(string? json)
    {
        if (!ConfigJson.TryReadWrapped(json, nameof(BuildingConfig), Key, out BuildingConfigData[] entries))
        {
            return;
        }

        foreach (BuildingConfigData entry in entries)
        {
            if (entry?.Id == null)
            {
                continue;
            }

            List<BuildingUpgradeData>? upgrades = entry.Income?.Upgrades;
            if (upgrades != null)
            {
                upgrades.RemoveAll(static u => u == null);

                // Stable, so tiers given twice keep their order.
                entry.Income!.Upgrades = upgrades.OrderBy(static u => u.Level).ToList();
            }

            _buildingConfigs[entry.Id] = entry;
            _allBuildings.Add(entry.Id);
        }
    }

    /// <summary>Every building id in the order of the text, duplicates included.</summary>
    public IReadOnlyList<string> AllBuildings => _allBuildings;

    /// <summary>The building's data, or null (logged).</summary>
    public BuildingConfigData? GetBuildingData(string id) => Find(id, "GetBuildingData");

    /// <summary>"BaseHealth" times the health multiplier of the level (the last entry when the level has none).</summary>
    public double GetBuildingHealth(string id, int level)
    {
        BuildingConfigData? building = Find(id, "GetBuildingHealth");
        if (building == null)
        {
            return 1d;
        }

        BuildingHealthData? health = building.Health;
        List<BuildingHealthLevelData>? levels = health?.Levels;
        if (health == null || levels == null || levels.Count == 0)
        {
            _errors.Write($"BuildingConfig.GetBuildingHealth: building {RemoteResourceName.Quote(id)} has no health levels; its base health is used");
            return health?.BaseHealth ?? 1d;
        }

        BuildingHealthLevelData chosen = levels[^1];
        foreach (BuildingHealthLevelData entry in levels)
        {
            if (entry != null && entry.Level == level)
            {
                chosen = entry;
                break;
            }
        }

        return chosen.HealthMultiplier * health.BaseHealth;
    }

    /// <summary>
    /// 0 for local level 1; otherwise "BaseLocalLevelUpgradeCost" times "LocalLevelUpgradeCostMultiplier" once per
    /// level above 1 (the base cost for 0 or below).
    /// </summary>
    public LargeNumber GetBuildingLocalUpgradeCost(string id, int nextLocalLevel)
    {
        BuildingIncomeData? income = FindIncome(id, "GetBuildingLocalUpgradeCost");
        if (income == null || nextLocalLevel == 1)
        {
            return LargeNumber.Zero;
        }

        double cost = income.BaseLocalLevelUpgradeCost;
        double multiplier = income.LocalLevelUpgradeCostMultiplier;
        int steps = nextLocalLevel - 1;
        for (int i = 0; i < steps; i++)
        {
            if (i == _stepByStepLevels)
            {
                cost *= Math.Pow(multiplier, steps - i);
                break;
            }

            cost *= multiplier;
            if (double.IsInfinity(cost) || cost == 0d)
            {
                break;
            }
        }

        return new LargeNumber(cost);
    }

    /// <summary>
    /// The cost of local level <paramref name="nextLocalLevel"/> given the cost of the level before it, exactly as
    /// <see cref="GetBuildingLocalUpgradeCost"/> gives it, in constant time: one more multiplication while the levels
    /// are priced step by step, and past them the power on the step-by-step cost (worked out once per building).
    /// Lets a count over many levels run in one step per level.
    /// </summary>
    public LargeNumber GetNextBuildingLocalUpgradeCost(string id, int nextLocalLevel, LargeNumber previousCost)
    {
        // Level 2 follows the free level 1.
        if (nextLocalLevel <= 2 || !_buildingConfigs.TryGetValue(id ?? string.Empty, out BuildingConfigData? data) || data.Income == null)
        {
            return GetBuildingLocalUpgradeCost(id!, nextLocalLevel);
        }

        double multiplier = data.Income.LocalLevelUpgradeCostMultiplier;
        int steps = nextLocalLevel - 1;
        if (steps <= _stepByStepLevels + 1)
        {
            double cost = previousCost.Value;
            return new LargeNumber(double.IsInfinity(cost) || cost == 0d ? cost : cost * multiplier);
        }

        if (!_stepByStepCosts.TryGetValue(id!, out (double Cost, bool Stopped) prefix))
        {
            prefix = StepByStepCost(data.Income);
            _stepByStepCosts[id!] = prefix;
        }

        return new LargeNumber(prefix.Stopped ? prefix.Cost : prefix.Cost * Math.Pow(multiplier, steps - _stepByStepLevels));
    }

    /// <summary>The cost after the step-by-step levels, and whether it stopped early at infinity or zero.</summary>
    private static (double Cost, bool Stopped) StepByStepCost(BuildingIncomeData income)
    {
        double cost = income.BaseLocalLevelUpgradeCost;
        for (int i = 0; i < _stepByStepLevels; i++)
        {
            cost *= income.LocalLevelUpgradeCostMultiplier;
            if (double.IsInfinity(cost) || cost == 0d)
            {
                return (cost, true);
            }
        }

        return (cost, false);
    }

    /// <summary>
    /// 1 below the first tier; otherwise the 0-based position of the first tier whose last level is above
    /// <paramref name="localLevel"/>, or the number of tiers.
    /// </summary>
    public int GetBuildingLevel(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "GetBuildingLevel");
        if (tiers == null || localLevel < tiers[0].MinUpgradeLevel)
        {
            return 1;
        }

        for (int i = 0; i < tiers.Count; i++)
        {
            if (tiers[i].MaxUpgradeLevel > localLevel)
            {
                return i;
            }
        }

        return tiers.Count;
    }

    /// <summary>
    /// The income factor of the local level: each counted level multiplies by its tier's factor and each completed
    /// tier by its final factor; 1 below the first tier. A tier's first level always counts, also when the level lies
    /// in a gap below it.
    /// </summary>
    public double GetUpgradeIncomeMultiplier(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "GetUpgradeIncomeMultiplier");
        if (tiers == null || localLevel < tiers[0].MinUpgradeLevel)
        {
            return 1d;
        }

        double product = 1d;
        foreach (BuildingUpgradeData tier in tiers)
        {
            int level = tier.MinUpgradeLevel;
            do
            {
                product *= tier.LocalLevelUpgradeIncomeMultiplier;
                if (level >= tier.MaxUpgradeLevel)
                {
                    product *= tier.LocalLevelUpgradeIncomeMultiplierFinal;
                    if (tier.MaxUpgradeLevel == localLevel)
                    {
                        return product;
                    }

                    break;
                }

                if (level == localLevel)
                {
                    return product;
                }

                level++;
            }
            while (level <= localLevel);
        }

        return product;
    }

    /// <summary>The final factor of the tier that ends at the local level; 1 otherwise.</summary>
    public double GetFinalMultiplier(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "GetFinalMultiplier");
        if (tiers == null || localLevel < tiers[0].MinUpgradeLevel)
        {
            return 1d;
        }

        foreach (BuildingUpgradeData tier in tiers)
        {
            if (tier.MaxUpgradeLevel == localLevel)
            {
                return tier.LocalLevelUpgradeIncomeMultiplierFinal;
            }
        }

        return 1d;
    }

    /// <summary>True when a tier ends at the local level (never below the first tier).</summary>
    public bool IsFinalUpgradeLevel(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "IsFinalUpgradeLevel");
        if (tiers == null || localLevel < tiers[0].MinUpgradeLevel)
        {
            return false;
        }

        foreach (BuildingUpgradeData tier in tiers)
        {
            if (tier.MaxUpgradeLevel == localLevel)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The last level of the tier being climbed (of the next tier at a tier's end); int.MaxValue past the tiers.</summary>
    public int GetNextFinalMultiplierLevel(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "GetNextFinalMultiplierLevel");
        if (tiers == null)
        {
            return int.MaxValue;
        }

        if (localLevel < tiers[0].MinUpgradeLevel)
        {
            return tiers[0].MaxUpgradeLevel;
        }

        for (int i = 0; i < tiers.Count; i++)
        {
            BuildingUpgradeData tier = tiers[i];
            if (tier.MinUpgradeLevel <= localLevel && localLevel < tier.MaxUpgradeLevel)
            {
                return tier.MaxUpgradeLevel;
            }

            if (tier.MaxUpgradeLevel == localLevel && i + 1 < tiers.Count)
            {
                return tiers[i + 1].MaxUpgradeLevel;
            }
        }

        return int.MaxValue;
    }

    /// <summary>The last level of the previous tier (the level itself at a tier's end); 0 below or past the tiers.</summary>
    public int GetPrevFinalMultiplierLevel(string id, int localLevel)
    {
        List<BuildingUpgradeData>? tiers = FindTiers(id, "GetPrevFinalMultiplierLevel");
        if (tiers == null || localLevel < tiers[0].MinUpgradeLevel)
        {
            return 0;
        }

        foreach (BuildingUpgradeData tier in tiers)
        {
            if (tier.MinUpgradeLevel <= localLevel && localLevel < tier.MaxUpgradeLevel)
            {
                return tier.MinUpgradeLevel - 1;
            }

            if (tier.MaxUpgradeLevel == localLevel)
            {
                return localLevel;
            }
        }

        return 0;
    }

    private BuildingConfigData? Find(string id, string operation)
    {
        if (id != null && _buildingConfigs.TryGetValue(id, out BuildingConfigData? data))
        {
            return data;
        }

        _errors.Write($"BuildingConfig.{operation}: unknown building id {RemoteResourceName.Quote(id)}");
        return null;
    }

    private BuildingIncomeData? FindIncome(string id, string operation)
    {
        BuildingConfigData? building = Find(id, operation);
        if (building != null && building.Income == null)
        {
            _errors.Write($"BuildingConfig.{operation}: building {RemoteResourceName.Quote(id)} has no income");
        }

        return building?.Income;
    }

    private List<BuildingUpgradeData>? FindTiers(string id, string operation)
    {
        BuildingIncomeData? income = FindIncome(id, operation);
        if (income == null)
        {
            return null;
        }

        if (income.Upgrades == null || income.Upgrades.Count == 0)
        {
            _errors.Write($"BuildingConfig.{operation}: building {RemoteResourceName.Quote(id)} has no upgrade tiers");
            return null;
        }

        return income.Upgrades;
    }
}

/// <summary>One building.</summary>
public sealed class BuildingConfigData
{
    public string Id = string.Empty;

    /// <summary>The icon id in the building icons.</summary>
    public string VisualId = string.Empty;

    public BuildingIncomeData Income = new();
    public BuildingHealthData Health = new();
}

/// <summary>A building's income settings.</summary>
public sealed class BuildingIncomeData
{
    /// <summary>Hammer amount of one collection.</summary>
    public double HammersPerUpgradeMultiplier;

    /// <summary>Seconds of one income period.</summary>
    public float BaseIncomeTimer;

    /// <summary>Period factor per place in the building order away from the tent.</summary>
    public double BaseIncomeTimerBuildingMultiplier;

    /// <summary>Base income = A × local level + B.</summary>
    public double BaseIncomeCoefficientA;

    public double BaseIncomeCoefficientB;
    public float BaseLocalLevelUpgradeCost;
    public double LocalLevelUpgradeCostMultiplier;
    public List<BuildingIncomeLevelData> CardLevels = new();
    public List<BuildingUpgradeData> Upgrades = new();

    /// <summary>The first card level entry of that level, or null.</summary>
    public BuildingIncomeLevelData? GetLevelDataForLevel(int level) => FirstOfLevel(CardLevels, level, static e => e.Level);

    /// <summary>The first upgrade tier of that number, or null.</summary>
    public BuildingUpgradeData? GetUpgradeDataForLevel(int level) => FirstOfLevel(Upgrades, level, static e => e.Level);

    private static T? FirstOfLevel<T>(List<T>? list, int level, Func<T, int> levelOf)
        where T : class
    {
        if (list == null)
        {
            return null;
        }

        foreach (T entry in list)
        {
            if (entry != null && levelOf(entry) == level)
            {
                return entry;
            }
        }

        return null;
    }
}

/// <summary>The income factor and the card cost of one card level of a building.</summary>
public sealed class BuildingIncomeLevelData
{
    public int Level;
    public float IncomeMultiplier;
    public int CostCards;
    public int CostBottles;
}

/// <summary>One upgrade tier of a building's local level.</summary>
public sealed class BuildingUpgradeData
{
    public int Level;
    public int MinUpgradeLevel;
    public int MaxUpgradeLevel;
    public int LocalUpgradesLevelsRequired;

    /// <summary>Income factor per local level inside the tier.</summary>
    public double LocalLevelUpgradeIncomeMultiplier;

    /// <summary>Extra income factor once the tier's last level is reached.</summary>
    public double LocalLevelUpgradeIncomeMultiplierFinal;
}

/// <summary>A building's health: the base value and the multiplier per level.</summary>
public sealed class BuildingHealthData
{
    public int BaseHealth;
    public List<BuildingHealthLevelData> Levels = new();
}

/// <summary>The health multiplier of one building level.</summary>
public sealed class BuildingHealthLevelData
{
    public int Level;
    public double HealthMultiplier;
}
