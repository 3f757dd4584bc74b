using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The enemies, from "enemy_config" ({"config":[...]}): health by level and what a destroyed enemy drops. The draws
/// use the engine's shared random source unless one is given; chances are fractions of 1.
/// </summary>
public sealed class EnemyConfig
{
    public const string Key = "enemy_config";

    private readonly DataErrorLog _errors = new();

    /// <summary>The card that raises the hammers enemies drop, by its parameter in percent.</summary>
    public const string IncreaseHammerDropCard = "card_increase_hammer_drop";

    private readonly Dictionary<string, EnemyConfigData> _configs = new(StringComparer.Ordinal);

    public EnemyConfig()
        : this(RemoteConfigWrapper.EnemyConfig)
    {
    }

    public EnemyConfig(string? json)
    {
        if (!ConfigJson.TryReadWrapped(json, nameof(EnemyConfig), Key, out EnemyConfigData[] entries))
        {
            return;
        }

        foreach (EnemyConfigData entry in entries)
        {
            if (entry?.Id != null)
            {
                _configs[entry.Id] = entry;
            }
        }
    }

    /// <summary>The enemy's data, or null.</summary>
    public EnemyConfigData? GetEnemyData(string id) =>
        id != null && _configs.TryGetValue(id, out EnemyConfigData? data) ? data : null;

    /// <summary>"BaseHealth" times the level's health multiplier (the last entry when the level has none); 1 (logged) for an unknown enemy.</summary>
    public double GetEnemyHealth(string id, int level)
    {
        EnemyConfigData? enemy = Find(id, "GetEnemyHealth");
        if (enemy == null)
        {
            return 1d;
        }

        List<EnemyLevelConfig>? levels = enemy.Levels;
        if (levels == null || levels.Count == 0)
        {
            _errors.Write($"EnemyConfig.GetEnemyHealth: enemy {RemoteResourceName.Quote(id)} has no levels; its base health is used");
            return enemy.BaseHealth;
        }

        EnemyLevelConfig chosen = FindLevel(levels, level) ?? levels[^1];
        return chosen.HealthMultiplier * enemy.BaseHealth;
    }

    public FieldRewardType GetEnemyRewardType(string id) => GetEnemyRewardType(id, Runtime.RequireCurrent().Random);

    /// <summary>
    /// One draw r in [0, 1] against the running sums of the hammer, dynamite, crystal and chest chances (in that
    /// order, each band excluding its lower end); Soft above them and for r = 0.
    /// </summary>
    public FieldRewardType GetEnemyRewardType(string id, IRandomSource random)
    {
        EnemyConfigData? enemy = Find(id, "GetEnemyRewardType");
        if (enemy == null)
        {
            return FieldRewardType.Soft;
        }

        float r = random.Value01();
        float hammers = enemy.HammerDropChance;
        float dynamite = hammers + enemy.DynamiteDropChance;
        float crystals = dynamite + enemy.CrystalsDropChance;
        float chest = crystals + enemy.ChestDropChance;
        if (r > 0f && r <= hammers)
        {
            return FieldRewardType.Hammers;
        }

        if (r > hammers && r <= dynamite)
        {
            return FieldRewardType.Dynamite;
        }

        if (r > dynamite && r <= crystals)
        {
            return FieldRewardType.Crystals;
        }

        if (r > crystals && r <= chest)
        {
            return FieldRewardType.Chest;
        }

        return FieldRewardType.Soft;
    }

    public LargeNumber GetHammerReward(string id, int level) => GetHammerReward(id, level, Runtime.RequireCurrent().Random);

    /// <summary>
    /// floor("EnemyHammerMultiplier" × √level × s), s drawn from 1 − p to 1 + p, at least 1; plus the hammer-drop
    /// card's percent (floored) once that card is unlocked.
    /// </summary>
    public LargeNumber GetHammerReward(string id, int level, IRandomSource random)
    {
        EnemyConfigData? enemy = Find(id, "GetHammerReward");
        if (enemy == null)
        {
            return LargeNumber.Zero;
        }

        float spread = enemy.HammersPerEnemyPercent;
        float s = random.Range(1f - spread, 1f + spread);
        double amount = Math.Floor(enemy.EnemyHammerMultiplier * MathF.Sqrt(level) * s);
        if (!(amount >= 1d))
        {
            amount = 1d;
        }

        if (Data.Meta.Cards.IsCardUnlocked(IncreaseHammerDropCard))
        {
            double bonus = Math.Floor(amount * Service.Require<CardsService>(nameof(EnemyConfig)).GetParameterValue(IncreaseHammerDropCard) / 100d);
            if (double.IsFinite(bonus))
            {
                amount += bonus;
            }
        }

        return new LargeNumber(amount);
    }

    public int GetCrystalsReward(string id) => GetCrystalsReward(id, Runtime.RequireCurrent().Random);

    /// <summary>A uniform integer from "CrystalsMinValue" (included) to "CrystalsMaxValue" (excluded).</summary>
    public int GetCrystalsReward(string id, IRandomSource random)
    {
        EnemyConfigData? enemy = Find(id, "GetCrystalsReward");
        return enemy == null ? 0 : random.Range(enemy.CrystalsMinValue, enemy.CrystalsMaxValue);
    }

    /// <summary>
    /// The soft income of the automated buildings (<paramref name="softPassiveIncome"/> over a time: the running
    /// level's building income) over "PassiveIncomeTime" seconds, times the reward multiplier of the level; a level
    /// without an entry applies no multiplier.
    /// </summary>
    public LargeNumber GetMoneyReward(string id, int level, Func<TimeSpan, LargeNumber> softPassiveIncome)
    {
        ArgumentNullException.ThrowIfNull(softPassiveIncome);
        EnemyConfigData? enemy = Find(id, "GetMoneyReward");
        if (enemy == null)
        {
            return LargeNumber.Zero;
        }

        double seconds = enemy.PassiveIncomeTime;
        if (!double.IsFinite(seconds) || seconds < 0d || seconds > TimeSpan.MaxValue.TotalSeconds / 2)
        {
            _errors.Write($"EnemyConfig.GetMoneyReward: enemy {RemoteResourceName.Quote(id)} has an unusable PassiveIncomeTime");
            return LargeNumber.Zero;
        }

        LargeNumber income = softPassiveIncome(TimeSpan.FromSeconds(seconds));
        EnemyLevelConfig? entry = enemy.Levels == null ? null : FindLevel(enemy.Levels, level);
        return entry == null ? income : income * entry.RewardMultiplier;
    }

    public string? GetDroppedChestType(string id) => GetDroppedChestType(id, Runtime.RequireCurrent().Random);

    /// <summary>The chest type of the first entry whose band [sum, sum + "Chance"] holds one draw r; null past them all.</summary>
    public string? GetDroppedChestType(string id, IRandomSource random)
    {
        EnemyConfigData? enemy = Find(id, "GetDroppedChestType");
        if (enemy?.ChestTypeProbabilities == null)
        {
            return null;
        }

        float r = random.Value01();
        float sum = 0f;
        foreach (EnemyChestDropChance entry in enemy.ChestTypeProbabilities)
        {
            if (entry == null)
            {
                continue;
            }

            if (sum <= r && r <= sum + entry.Chance)
            {
                return entry.ChestType;
            }

            sum += entry.Chance;
        }

        return null;
    }

    private static EnemyLevelConfig? FindLevel(List<EnemyLevelConfig> levels, int level)
    {
        foreach (EnemyLevelConfig entry in levels)
        {
            if (entry != null && entry.Level == level)
            {
                return entry;
            }
        }

        return null;
    }

    private EnemyConfigData? Find(string id, string operation)
    {
        EnemyConfigData? data = GetEnemyData(id);
        if (data == null)
        {
            _errors.Write($"EnemyConfig.{operation}: unknown enemy id {RemoteResourceName.Quote(id)}");
        }

        return data;
    }
}

/// <summary>One enemy kind.</summary>
public sealed class EnemyConfigData
{
    public string Id = string.Empty;
    public int BaseHealth;

    /// <summary>Seconds of building income that one destroyed enemy is worth.</summary>
    public float PassiveIncomeTime;

    public double EnemyHammerMultiplier;

    /// <summary>Spread of the hammer amount, a fraction.</summary>
    public float HammersPerEnemyPercent;

    public float HammerDropChance;
    public float CrystalsDropChance;
    public int CrystalsMinValue;
    public int CrystalsMaxValue;
    public float DynamiteDropChance;
    public List<EnemyLevelConfig> Levels = new();
    public float ChestDropChance;
    public List<EnemyChestDropChance> ChestTypeProbabilities = new();
}

/// <summary>The health and reward multipliers of one enemy level.</summary>
public sealed class EnemyLevelConfig
{
    public int Level;
    public double HealthMultiplier;
    public double RewardMultiplier;
}

/// <summary>The chance of one chest type among an enemy's chest drops.</summary>
public sealed class EnemyChestDropChance
{
    public string ChestType = string.Empty;
    public float Chance;
}
