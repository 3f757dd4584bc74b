namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The generated chest types ("chest_types_config", {"config":[...]}): hammers and cards drawn from formulas, rarity
/// chances and a card pool. A chest id is a generated type when it is listed here. A type id containing ";" is
/// refused (the bank stores chest sequences ";"-terminated); a later type of one id replaces an earlier one.
/// </summary>
public sealed class ChestTypesConfig
{
    public const string Key = "chest_types_config";

    private readonly List<string> _chestTypes = new();
    private readonly Dictionary<string, ChestTypeData> _byType = new(StringComparer.Ordinal);
    private readonly DataErrorLog _errors = new();

    public ChestTypesConfig()
        : this(RemoteConfigWrapper.ChestTypesConfig)
    {
    }

    public ChestTypesConfig(string? json)
    {
        if (!ConfigJson.TryReadWrapped(json, nameof(ChestTypesConfig), Key, out ChestTypeData?[] types))
        {
            return;
        }

        HasData = true;
        foreach (ChestTypeData? type in types)
        {
            if (type == null || string.IsNullOrEmpty(type.ChestType))
            {
                ConfigJson.LogCannotParse(nameof(ChestTypesConfig), Key, "a chest type has no \"ChestType\"");
                continue;
            }

            if (type.ChestType.Contains(';', StringComparison.Ordinal))
            {
                ConfigJson.LogCannotParse(nameof(ChestTypesConfig), Key, "the chest type " + RemoteResourceName.Quote(type.ChestType) + " contains \";\"; the type is left out");
                continue;
            }

            type.ChestRewardTypes ??= Array.Empty<string>();
            type.CardRarities ??= Array.Empty<ChestCardRarity>();
            type.CardGroupsNumberRange ??= Array.Empty<CardGroupNumberRange>();
            if (!_byType.ContainsKey(type.ChestType))
            {
                _chestTypes.Add(type.ChestType);
            }

            _byType[type.ChestType] = type;
        }
    }

    /// <summary>True when the text was read.</summary>
    public bool HasData { get; }

    /// <summary>The type ids in file order.</summary>
    public IReadOnlyList<string> ChestTypes => _chestTypes;

    /// <summary>True when the id is a generated chest type.</summary>
    public bool IsChestType(string? chestType) => chestType != null && _byType.ContainsKey(chestType);

    /// <summary>The type's record; null (logged once, "Unknown chest type: ") for an id the table lacks.</summary>
    public ChestTypeData? GetChestTypeConfig(string? chestType)
    {
        if (chestType != null && _byType.TryGetValue(chestType, out ChestTypeData? type))
        {
            return type;
        }

        _errors.Write("Unknown chest type: " + chestType);
        return null;
    }
}

/// <summary>One generated chest type.</summary>
public sealed class ChestTypeData
{
    private const string HammersPrefix = "hammers";
    private const string CardsPrefix = "cards";

    public string ChestType = string.Empty;

    /// <summary>The lowest level the formulas use.</summary>
    public int MinLevelScale;
    public float ChestHammersCoefficient;
    public float ChestCardsCoefficient;

    /// <summary>"hammers…" turns hammers on; "cards:&lt;pool&gt;" turns cards on and names their pool.</summary>
    public string[]? ChestRewardTypes = Array.Empty<string>();
    public ChestCardRarity[]? CardRarities = Array.Empty<ChestCardRarity>();
    public CardGroupNumberRange[]? CardGroupsNumberRange = Array.Empty<CardGroupNumberRange>();

    /// <summary>Cards of a rarity per different card.</summary>
    public int CardGroupsThreshold;

    public bool ShouldGenerateHammers => FirstEntry(HammersPrefix) != null;

    public bool ShouldGenerateCards => FirstEntry(CardsPrefix) != null;

    /// <summary>The pool after ":" of the first "cards" entry; empty when there is none or it names no pool.</summary>
    public string CardsPool
    {
        get
        {
            string? entry = FirstEntry(CardsPrefix);
            int colon = entry?.IndexOf(':', StringComparison.Ordinal) ?? -1;
            return colon < 0 ? string.Empty : entry![(colon + 1)..];
        }
    }

    /// <summary>The first group range of that rarity, or null.</summary>
    public CardGroupNumberRange? TryGetCardGroupNumberRage(RarityType rarity)
    {
        foreach (CardGroupNumberRange? range in CardGroupsNumberRange ?? Array.Empty<CardGroupNumberRange>())
        {
            if (range != null && range.Rarity == rarity)
            {
                return range;
            }
        }

        return null;
    }

    private string? FirstEntry(string prefix)
    {
        foreach (string? entry in ChestRewardTypes ?? Array.Empty<string>())
        {
            if (entry != null && entry.ToLowerInvariant().StartsWith(prefix, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }
}

/// <summary>A rarity's share of a chest's cards and its chance to improve a common card.</summary>
public sealed class ChestCardRarity
{
    public RarityType Rarity;

    /// <summary>The rarity's share of the card count.</summary>
    public float Chance;

    /// <summary>Per-card chance to turn a common card into this rarity.</summary>
    public float CardRarityImproveChance;
}

/// <summary>Bounds on the number of different cards of one rarity.</summary>
public sealed class CardGroupNumberRange
{
    public RarityType Rarity;
    public int Min;
    public int Max;
}
