using System.Globalization;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The seven hero abilities ("heroes_ability_config", general reader with <see cref="AbilityLevelConverter"/>): reload
/// times in minutes and per-level values. Checked when built like the hero table: a failed check logs its row and
/// leaves the table empty; lookups of an unknown id or level log once and answer null or 0.
/// </summary>
public sealed class HeroAbilitiesConfig
{
    public const string Key = "heroes_ability_config";

    /// <summary>The most entries a chain-lightning row may have: the chain search visits every ordering of that many targets.</summary>
    public const int MaxChainLength = 8;

    private static readonly JsonSerializer _reader = ConfigJson.CreateGeneralReader(new AbilityLevelConverter());

    private readonly DataErrorLog _errors = new();
    private readonly AbilitiesConfig _abilitiesConfig = new();
    private readonly Dictionary<string, HeroAbilityConfigItem> _abilities = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public HeroAbilitiesConfig()
        : this(RemoteConfigWrapper.HeroesAbilityConfig)
    {
    }

    public HeroAbilitiesConfig(string? json)
    {
        if (!ConfigJson.TryReadGeneral(json, nameof(HeroAbilitiesConfig), Key, _reader, out AbilitiesConfig? data))
        {
            return;
        }

        string? problem = Validate(data!);
        if (problem != null)
        {
            ErrorLog.Write(nameof(HeroAbilitiesConfig) + ": invalid " + Key + ": " + problem + "; no ability is configured");
            return;
        }

        _abilitiesConfig = data!;
        foreach (HeroAbilityConfigItem item in data!.Abilities!)
        {
            if (!_abilities.ContainsKey(item.Id!))
            {
                _order.Add(item.Id!);
            }

            _abilities[item.Id!] = item;
        }

        HasData = true;
    }

    /// <summary>True when the text was read and passed every check.</summary>
    public bool HasData { get; }

    /// <summary>Minutes of building income one coin pile of the merchant is worth.</summary>
    public long MerchantCoinsPeriod => _abilitiesConfig.MerchantCoinsPeriod;

    public double MerchantRewardsMultiplier => _abilitiesConfig.MerchantRewardsMultiplier;

    /// <summary>The configured ids, in the order they were first added (a new array).</summary>
    public string[] AllAbilities => _order.ToArray();

    public HeroAbilityConfigItem? GetAbilityConfig(string abilityId)
    {
        if (abilityId != null && _abilities.TryGetValue(abilityId, out HeroAbilityConfigItem? item))
        {
            return item;
        }

        _errors.Write(nameof(HeroAbilitiesConfig) + ": unknown ability id " + (abilityId ?? "null"));
        return null;
    }

    /// <summary>Minutes; 0 for an unknown id.</summary>
    public float GetAbilityReloadTime(string abilityId) => GetAbilityConfig(abilityId)?.ReloadTime ?? 0f;

    /// <summary>The first row of the ability's levels with that level; null (logged once) when there is none.</summary>
    public HeroAbilityLevelConfig? GetAbilityLevel(string abilityId, int level)
    {
        HeroAbilityLevelConfig[]? levels = GetAbilityConfig(abilityId)?.Levels;
        if (levels != null)
        {
            foreach (HeroAbilityLevelConfig row in levels)
            {
                if (row.Level == level)
                {
                    return row;
                }
            }
        }

        _errors.Write(string.Format(CultureInfo.InvariantCulture, "No ability level found by given arguments {0}, {1}", abilityId, level));
        return null;
    }

    /// <summary>The first fault of the record as "row: problem", or null when every check passes.</summary>
    internal static string? Validate(AbilitiesConfig data)
    {
        if (data.Abilities == null || data.Abilities.Length == 0)
        {
            return "Abilities: the list is empty";
        }

        for (int i = 0; i < data.Abilities.Length; i++)
        {
            HeroAbilityConfigItem? item = data.Abilities[i];
            string row = "Abilities[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (item == null || item.Id == null || !HeroAbilityIds.All.Contains(item.Id))
            {
                return row + ": unknown ability id " + (item?.Id ?? "null");
            }

            row += " \"" + item.Id + "\"";
            if (item.Levels == null || item.Levels.Length == 0)
            {
                return row + ": no Levels";
            }

            if (!(item.ReloadTime >= 0f))
            {
                return row + ": ReloadTime below 0";
            }

            for (int l = 0; l < item.Levels.Length; l++)
            {
                HeroAbilityLevelConfig? level = item.Levels[l];
                string levelRow = row + " Levels[" + l.ToString(CultureInfo.InvariantCulture) + "]";
                if (level == null || level.Level != l + 1)
                {
                    return levelRow + ": expected level " + (l + 1).ToString(CultureInfo.InvariantCulture);
                }

                if (item.Id == HeroAbilityIds.MageActive && level is not ChainLightningAbilityLevelConfig)
                {
                    return levelRow + ": not a chain-lightning row (no TargetsCount)";
                }

                if (level is ChainLightningAbilityLevelConfig chain && ChainProblem(chain) is string problem)
                {
                    return levelRow + ": " + problem;
                }
            }
        }

        return null;
    }

    private static string? ChainProblem(ChainLightningAbilityLevelConfig chain)
    {
        int length = chain.AbsoluteDamageDefault?.Length ?? 0;
        if (length == 0 || length > MaxChainLength)
        {
            return "AbsoluteDamageDefault must have 1 to " + MaxChainLength.ToString(CultureInfo.InvariantCulture) + " entries";
        }

        if (chain.AbsoluteDamageSpecialTargets?.Length != length || chain.BuildingAndGatesDamageHealthPercent?.Length != length
            || chain.DefaultDamageHealthPercent?.Length != length || chain.SpecialTargetsHealthPercent?.Length != length)
        {
            return "the damage arrays differ in length";
        }

        return null;
    }

    /// <summary>The ids of the seven abilities.</summary>
    public static class HeroAbilityIds
    {
        public const string KnightPassive = "knight_passive";
        public const string KnightActive = "knight_active";
        public const string MerchantPassive = "merchant_passive";
        public const string MerchantActive1 = "merchant_active_1";
        public const string MerchantActive2 = "merchant_active_2";
        public const string MageActive = "mage_active";
        public const string MagePassive = "mage_passive";

        /// <summary>The seven ids.</summary>
        public static IReadOnlyCollection<string> All { get; } = new HashSet<string>(StringComparer.Ordinal)
        {
            KnightPassive, KnightActive, MerchantPassive, MerchantActive1, MerchantActive2, MageActive, MagePassive,
        };
    }

    /// <summary>The record of "heroes_ability_config".</summary>
    public sealed class AbilitiesConfig
    {
        /// <summary>Minutes of building income one coin pile of the merchant is worth.</summary>
        public long MerchantCoinsPeriod;
        public double MerchantRewardsMultiplier;
        public HeroAbilityConfigItem[]? Abilities;
    }

    public sealed class HeroAbilityConfigItem
    {
        public string? Id;

        /// <summary>Minutes.</summary>
        public float ReloadTime;
        public HeroAbilityLevelConfig[]? Levels;
        public string? Name;
        public string? Description;
        public bool IsActive;

        /// <summary>The hero level from which the ability works.</summary>
        public int UnlockLevel;
    }

    /// <summary>One level of an ability; what the two values mean belongs to the ability.</summary>
    public class HeroAbilityLevelConfig
    {
        public int Level;
        public float Value;
        public float Value2;

        /// <summary>Ability points that buying this level costs.</summary>
        public int PointsToUpgrade;
    }

    /// <summary>A level of "mage_active": the chain is as long as <see cref="AbsoluteDamageDefault"/>; the arrays are indexed by the place in the chain.</summary>
    public sealed class ChainLightningAbilityLevelConfig : HeroAbilityLevelConfig
    {
        /// <summary>Shown in the texts only.</summary>
        public int TargetsCount;
        public string[]? SpecialTargetIds;
        public float[]? AbsoluteDamageDefault;
        public float[]? AbsoluteDamageSpecialTargets;
        public float[]? BuildingAndGatesDamageHealthPercent;
        public float[]? DefaultDamageHealthPercent;
        public float[]? SpecialTargetsHealthPercent;
    }
}

/// <summary>
/// Reads an ability level: an object with a key "TargetsCount" (whatever its value) becomes a
/// <see cref="HeroAbilitiesConfig.ChainLightningAbilityLevelConfig"/>, any other a plain
/// <see cref="HeroAbilitiesConfig.HeroAbilityLevelConfig"/>, filled from the object's members. The tables are never written.
/// </summary>
public sealed class AbilityLevelConverter : JsonConverter
{
    // A key present with null chooses the record but leaves its field at the default (null cannot fill a number).
    private static readonly JsonSerializer _plain = CreatePlain();

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(HeroAbilitiesConfig.HeroAbilityLevelConfig);

    private static JsonSerializer CreatePlain()
    {
        JsonSerializer serializer = EngineJson.CreateSerializer();
        serializer.NullValueHandling = NullValueHandling.Ignore;
        return serializer;
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        JObject entry = JObject.Load(reader);
        HeroAbilitiesConfig.HeroAbilityLevelConfig level = entry.ContainsKey("TargetsCount")
            ? new HeroAbilitiesConfig.ChainLightningAbilityLevelConfig()
            : new HeroAbilitiesConfig.HeroAbilityLevelConfig();
        using JsonReader members = entry.CreateReader();
        _plain.Populate(members, level);
        return level;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configuration records are only read.");
}
