using Client.Scripts.DataStorage;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The card table ("cards_config", simple mapping): every building and perk card with its levels, and the card pools
/// that chests and reward pieces draw from. A card entry that cannot be read is logged and left out; the others stay.
/// </summary>
public sealed class CardsConfig
{
    public const string Key = "cards_config";

    /// <summary>Tiles around a defeated enemy that its explosion reaches.</summary>
    public const int ExplodingSkeletonRadius = 1;

    /// <summary>Levels a free portal warrior box gains from the super-box card.</summary>
    public const int SuperBoxWarriorLevelBonus = 2;

    private readonly List<CardInfo> _cards = new();
    private readonly List<CardPoolData> _pools = new();
    private readonly Dictionary<string, CardPoolData> _poolsById = new(StringComparer.Ordinal);
    private readonly DataErrorLog _errors = new();

    public CardsConfig()
        : this(RemoteConfigWrapper.CardsConfig)
    {
    }

    public CardsConfig(string? json)
    {
        if (!ConfigJson.TryReadToken(json, nameof(CardsConfig), Key, out JToken? token))
        {
            return;
        }

        if (token is not JObject root)
        {
            ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "the text is not a JSON object");
            return;
        }

        HasData = true;
        ReadCards(root);
        ReadPools(root);
    }

    /// <summary>True when the text was read.</summary>
    public bool HasData { get; }

    /// <summary>Every configured card, in configuration order; empty when the text could not be read.</summary>
    public IReadOnlyList<CardInfo> AllCards => _cards;

    /// <summary>The pools in configuration order.</summary>
    public IReadOnlyList<CardPoolData> CardPools => _pools;

    /// <summary>
    /// The copies of <paramref name="cards"/> (card id → copies) summed per rarity, <c>Common</c> to <c>Mythic</c>; the
    /// ids without a card row (or with another rarity) are passed to <paramref name="unknown"/> and left out.
    /// </summary>
    public int[] CopiesByRarity(IReadOnlyDictionary<string, int> cards, Action<string>? unknown = null)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var sums = new int[4];
        foreach (KeyValuePair<string, int> card in cards)
        {
            RarityType rarity = GetCardInfoById(card.Key)?.RarityType ?? RarityType.Unknown;
            if (rarity >= RarityType.Common && rarity <= RarityType.Mythic)
            {
                sums[(int)rarity] += card.Value;
            }
            else
            {
                unknown?.Invoke(card.Key);
            }
        }

        return sums;
    }

    /// <summary>The card with that id (first match), or null.</summary>
    public CardInfo? GetCardInfoById(string? id)
    {
        if (id == null)
        {
            return null;
        }

        for (int i = 0; i < _cards.Count; i++)
        {
            if (string.Equals(_cards[i].Id, id, StringComparison.Ordinal))
            {
                return _cards[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The pool's cards that are open at the player's level, in pool order. An unknown pool logs
    /// "Unknown card pool id: " with the id (once) and gives an empty list; an id the table lacks is skipped (logged once).
    /// </summary>
    public List<CardInfo> GetOpenedCardsFromPool(string? poolId)
    {
        var opened = new List<CardInfo>();
        if (poolId == null || !_poolsById.TryGetValue(poolId, out CardPoolData? pool))
        {
            _errors.Write("Unknown card pool id: " + poolId);
            return opened;
        }

        foreach (string id in pool.PoolCardsArray)
        {
            CardInfo? card = GetCardInfoById(id);
            if (card == null)
            {
                _errors.Write("CardsConfig: card pool " + RemoteResourceName.Quote(poolId) + " lists the unknown card " + RemoteResourceName.Quote(id));
                continue;
            }

            if (card.IsOpened())
            {
                opened.Add(card);
            }
        }

        return opened;
    }

    /// <summary>
    /// The cards of the pool that are open at the player's level, grouped by rarity in pool order; a rarity without
    /// such a card has no entry, and an unknown pool gives an empty map (logged once).
    /// </summary>
    public Dictionary<RarityType, List<CardInfo>> GetCardsFromPoolGroupedByRarity(string? poolId)
    {
        var grouped = new Dictionary<RarityType, List<CardInfo>>();
        foreach (CardInfo card in GetOpenedCardsFromPool(poolId))
        {
            if (!grouped.TryGetValue(card.RarityType, out List<CardInfo>? list))
            {
                list = new List<CardInfo>();
                grouped[card.RarityType] = list;
            }

            list.Add(card);
        }

        return grouped;
    }

    private void ReadPools(JObject root)
    {
        foreach (JToken entry in List(root, "CardPools"))
        {
            var pool = new CardPoolData();
            if (entry is not JObject fields || !ConfigJson.TryPopulate(fields, pool, out _) || string.IsNullOrEmpty(pool.PoolId))
            {
                ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "a card pool has no \"PoolId\" or \"Cards\"");
                continue;
            }

            _pools.Add(pool);
            _poolsById[pool.PoolId] = pool;
        }
    }

    private void ReadCards(JObject root)
    {
        foreach (JToken entry in List(root, "CardInfos"))
        {
            if (entry is not JObject fields)
            {
                ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "a card entry is not a JSON object");
                continue;
            }

            var card = new CardInfo();
            if (!ConfigJson.TryPopulate(fields, card, out string? problem))
            {
                ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "a card entry is unreadable: " + problem);
                continue;
            }

            card.CardLevels ??= new List<CardLevelData>();
            card.CardLevels.RemoveAll(static level => level == null);
            _cards.Add(card);
        }
    }

    // The entries of a list field; a missing or null field is empty, anything but a list is logged and empty.
    private static IEnumerable<JToken> List(JObject root, string field)
    {
        if (!root.TryGetValue(field, out JToken? list) || list.Type == JTokenType.Null)
        {
            return Array.Empty<JToken>();
        }

        if (list is not JArray entries)
        {
            ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "\"" + field + "\" is not a list");
            return Array.Empty<JToken>();
        }

        return entries;
    }
}

/// <summary>A named list of card ids, joined by ",".</summary>
public sealed class CardPoolData
{
    public string PoolId = string.Empty;
    public string Cards = string.Empty;

    private string[]? _array;

    /// <summary>The ids of <see cref="Cards"/>, split once.</summary>
    public string[] PoolCardsArray => _array ??= (Cards ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
