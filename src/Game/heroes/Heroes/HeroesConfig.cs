using System.Globalization;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The ids of the three heroes.</summary>
public static class HeroesIds
{
    public const string KnightId = "knight";
    public const string MerchantId = "merchant";
    public const string MageId = "mage";
}

/// <summary>The kinds of targeted entity that choose an ability target marker's settings.</summary>
public static class AbilityMarkerSettingsIds
{
    public const string BuildingId = "building";
    public const string TowerId = "tower";
    public const string GatesId = "gates";
    public const string EnemyId = "enemy";
    public const string WarriorId = "warrior";

    /// <summary>Every kind, for checks that the asset covers them all.</summary>
    public static readonly string[] All = [BuildingId, TowerId, GatesId, EnemyId, WarriorId];
}

/// <summary>
/// The heroes ("heroes_config", simple mapping): which heroes the game offers, what a summon costs and how long a
/// summoned hero stays, the experience table of hero levels and what a destroyed target is worth. The text is remote,
/// so it is checked when built: a table that fails a check is logged with its row and left neutral (no heroes, no
/// levels), and no lookup throws — an unknown id is logged once and answers a neutral value.
/// </summary>
public sealed class HeroesConfig
{
    public const string Key = "heroes_config";

    /// <summary>The experience row every target kind without its own row falls back to.</summary>
    public const string FallbackExpId = "enemy";

    private const string _unknownHeroName = "unknown_id";

    private readonly DataErrorLog _errors = new();
    private readonly ConfigData _heroesConfig = new();
    private readonly Dictionary<string, HeroConfigData> _configs = new(StringComparer.Ordinal);
    private readonly Dictionary<int, HeroLevelConfigData> _heroLevelsConfigs = new();

    public HeroesConfig()
        : this(RemoteConfigWrapper.HeroesConfig)
    {
    }

    public HeroesConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(HeroesConfig), Key, out ConfigData? data))
        {
            return;
        }

        string? problem = Validate(data!);
        if (problem != null)
        {
            ErrorLog.Write(nameof(HeroesConfig) + ": invalid " + Key + ": " + problem + "; no heroes are offered");
            return;
        }

        _heroesConfig = data!;
        foreach (HeroConfigData hero in data!.Heroes!)
        {
            _configs[hero.Id!] = hero;
        }

        foreach (HeroLevelConfigData level in data.HeroesLevels!)
        {
            _heroLevelsConfigs[level.Level] = level;
        }

        HasData = true;
    }

    /// <summary>True when the text was read and passed every check.</summary>
    public bool HasData { get; }

    /// <summary>The heroes the game offers, in the order screens list them.</summary>
    public string[] AvailableHeroes => _heroesConfig.AvailableHeroes ?? Array.Empty<string>();

    public float GetHeroIconHideTime() => _heroesConfig.HeroIconHideTime;

    public float GetExpBuyPrice() => _heroesConfig.ExpBuyPrice;

    /// <summary>The first timed-summon row whose hero count equals <paramref name="heroesOnField"/>; the last row when none does.</summary>
    public HeroSummonForTimeConfig? GetSummonForTimeCostConfig(string heroId, int heroesOnField)
    {
        HeroSummonForTimeConfig[]? rows = Hero(heroId)?.SummonCosts?.SummonForTimeCosts;
        if (rows == null || rows.Length == 0)
        {
            return null;
        }

        foreach (HeroSummonForTimeConfig row in rows)
        {
            if (row.HeroesCount == heroesOnField)
            {
                return row;
            }
        }

        return rows[^1];
    }

    /// <summary>The price at the cost index (held at the line's last entry) in the row of that many timed heroes; -1 an ad, 0 free.</summary>
    public int GetHeroTemporalSummonCost(string heroId, int costIndex, int heroesOnField) =>
        Held(GetSummonForTimeCostConfig(heroId, heroesOnField)?.SummonCostsLine, costIndex);

    /// <summary>The lifetime in minutes at the cost index (held at the line's last entry) in the row of that many timed heroes.</summary>
    public float GetHeroLifetime(string heroId, int costIndex, int heroesOnField) =>
        Held(GetSummonForTimeCostConfig(heroId, heroesOnField)?.LifeTimeLine, costIndex);

    public int GetHeroLongtimeSummonCost(string heroId) => Hero(heroId)?.SummonCosts?.LongTimeSummonCost ?? 0;

    /// <summary>Minutes.</summary>
    public float GetHeroLongtimeSummonLifetime(string heroId) => Hero(heroId)?.SummonCosts?.LongTimeSummonLifetime ?? 0f;

    public string[] GetHeroAbilities(string heroId) => Hero(heroId)?.Abilities ?? Array.Empty<string>();

    public int GetHeroUnlockedLevel(string heroId) => Hero(heroId)?.UnlockLevel ?? 0;

    /// <summary>The player's level from which the hero is unlocked; false (and nothing logged) when the table has no such hero.</summary>
    public bool TryGetHeroUnlockedLevel(string heroId, out int level)
    {
        level = 0;
        if (heroId == null || !_configs.TryGetValue(heroId, out HeroConfigData? hero))
        {
            return false;
        }

        level = hero.UnlockLevel;
        return true;
    }

    public string GetHeroAdsPlacement(string heroId) => Hero(heroId)?.AdsPlacement ?? string.Empty;

    /// <summary>The hero's title key, or "unknown_id" for an id without a row.</summary>
    public string GetHeroName(string id) =>
        id != null && _configs.TryGetValue(id, out HeroConfigData? hero) && hero.TitleLocalisationKey != null ? hero.TitleLocalisationKey : _unknownHeroName;

    public bool IsHeroAvailable(string heroId) => Array.IndexOf(AvailableHeroes, heroId) >= 0;

    /// <summary>The row of that level, or null when the table has none.</summary>
    public HeroLevelConfigData? GetHeroLevelConfig(int level) =>
        _heroLevelsConfigs.TryGetValue(level, out HeroLevelConfigData? row) ? row : null;

    /// <summary>The level of the last row in array order (not the largest); 1 for a table without rows.</summary>
    public int GetHeroMaxLevel()
    {
        HeroLevelConfigData[]? rows = _heroesConfig.HeroesLevels;
        return rows == null || rows.Length == 0 ? 1 : rows[^1].Level;
    }

    /// <summary>
    /// The experience one destroyed target of kind <paramref name="id"/> and level <paramref name="level"/> is worth:
    /// Coeff_1 × level + Coeff_2 of the kind's row (or of the "enemy" row) in single precision, rounded half to even.
    /// </summary>
    public int GetExp(string id, int level)
    {
        HeroExpConfig? row = ExpRow(id) ?? ExpRow(FallbackExpId);
        if (row == null)
        {
            return 0;
        }

        float value = row.Coeff_1 * level;
        value += row.Coeff_2;
        return (int)Math.Round((double)value, MidpointRounding.ToEven);
    }

    private HeroExpConfig? ExpRow(string id)
    {
        HeroExpConfig[]? rows = _heroesConfig.ExpCoefficients;
        if (rows == null)
        {
            return null;
        }

        foreach (HeroExpConfig row in rows)
        {
            if (string.Equals(row.Id, id, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }

    private HeroConfigData? Hero(string heroId)
    {
        if (heroId != null && _configs.TryGetValue(heroId, out HeroConfigData? hero))
        {
            return hero;
        }

        _errors.Write(nameof(HeroesConfig) + ": unknown hero id " + (heroId ?? "null"));
        return null;
    }

    private static T Held<T>(T[]? line, int index)
        where T : struct
    {
        if (line == null || line.Length == 0)
        {
            return default;
        }

        return line[Math.Clamp(index, 0, line.Length - 1)];
    }

    /// <summary>The first fault of the record as "row: problem", or null when every check passes.</summary>
    internal static string? Validate(ConfigData data)
    {
        if (data.Heroes == null || data.Heroes.Length == 0)
        {
            return "Heroes: the list is empty";
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < data.Heroes.Length; i++)
        {
            HeroConfigData? hero = data.Heroes[i];
            string row = "Heroes[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (hero == null || string.IsNullOrEmpty(hero.Id))
            {
                return row + ": no Id";
            }

            row += " \"" + hero.Id + "\"";
            ids.Add(hero.Id);
            foreach (string? ability in hero.Abilities ?? Array.Empty<string>())
            {
                if (ability == null || !HeroAbilitiesConfig.HeroAbilityIds.All.Contains(ability))
                {
                    return row + ": unknown ability " + (ability ?? "null");
                }
            }

            HeroSummonForTimeConfig[]? summons = hero.SummonCosts?.SummonForTimeCosts;
            if (summons == null || summons.Length == 0)
            {
                return row + ": no SummonForTimeCosts rows";
            }

            for (int s = 0; s < summons.Length; s++)
            {
                HeroSummonForTimeConfig? summon = summons[s];
                if (summon?.LifeTimeLine == null || summon.LifeTimeLine.Length == 0 || summon.SummonCostsLine == null || summon.SummonCostsLine.Length == 0)
                {
                    return row + ": SummonForTimeCosts[" + s.ToString(CultureInfo.InvariantCulture) + "] has an empty line";
                }
            }
        }

        foreach (string? available in data.AvailableHeroes ?? Array.Empty<string>())
        {
            if (available == null || !ids.Contains(available))
            {
                return "AvailableHeroes: \"" + (available ?? "null") + "\" has no Heroes row";
            }
        }

        HeroLevelConfigData[]? levels = data.HeroesLevels;
        if (levels == null || levels.Length == 0 || Array.Exists(levels, l => l == null))
        {
            return "HeroesLevels: the list is empty or has an empty row";
        }

        var known = new HashSet<int>(levels.Select(l => l.Level));
        int max = levels[^1].Level;
        for (int level = 2; level <= max; level++)
        {
            if (!known.Contains(level))
            {
                return "HeroesLevels: no row for level " + level.ToString(CultureInfo.InvariantCulture) + " below the maximum " + max.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (data.ExpCoefficients == null || !Array.Exists(data.ExpCoefficients, r => r != null && r.Id == FallbackExpId))
        {
            return "ExpCoefficients: no \"" + FallbackExpId + "\" row";
        }

        return Array.Exists(data.ExpCoefficients, r => r == null) ? "ExpCoefficients: an empty row" : null;
    }

    /// <summary>The record of "heroes_config".</summary>
    public sealed class ConfigData
    {
        /// <summary>Seconds the HUD keeps the greyed timer of a hero whose time ran out.</summary>
        public float HeroIconHideTime;
        public HeroConfigData[]? Heroes;

        /// <summary>The last row is the maximum level.</summary>
        public HeroLevelConfigData[]? HeroesLevels;
        public string[]? AvailableHeroes;
        public HeroExpConfig[]? ExpCoefficients;

        /// <summary>Crystals per missing experience point.</summary>
        public float ExpBuyPrice;
    }

    public sealed class HeroConfigData
    {
        public string? Id;
        public string[]? Abilities;
        public string? TitleLocalisationKey;

        /// <summary>The game level from which the hero can be used.</summary>
        public int UnlockLevel;
        public HeroSummonCostConfig? SummonCosts;
        public string? AdsPlacement;
    }

    public sealed class HeroSummonCostConfig
    {
        /// <summary>Crystals of a long summon.</summary>
        public int LongTimeSummonCost;

        /// <summary>Minutes.</summary>
        public float LongTimeSummonLifetime = 60f;
        public HeroSummonForTimeConfig[]? SummonForTimeCosts;
    }

    public sealed class HeroSummonForTimeConfig
    {
        /// <summary>The number of timed heroes already on the field this row applies to.</summary>
        public int HeroesCount;

        /// <summary>Minutes, by cost index.</summary>
        public float[]? LifeTimeLine;

        /// <summary>By cost index: -1 a rewarded ad, 0 free, above 0 crystals.</summary>
        public int[]? SummonCostsLine;
    }

    public sealed class HeroExpConfig
    {
        public string? Id;
        public float Coeff_1;
        public float Coeff_2;
    }

    public sealed class HeroLevelConfigData
    {
        public int Level;

        /// <summary>Experience to rise from the previous level to this one.</summary>
        public int Exp;

        /// <summary>Ability points granted on reaching this level.</summary>
        public int SkillPoints;
    }
}
