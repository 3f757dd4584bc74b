using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The card table ("cards_config", simple mapping). The token tree is kept for the card work; the card records are
/// read from its "CardInfos" list as far as the player data and the wallet need them (id, rarity and levels).
/// </summary>
public sealed class CardsConfig : RawConfigTable
{
    public const string Key = "cards_config";

    private readonly List<CardInfo> _cards = new();

    public CardsConfig()
        : this(RemoteConfigWrapper.CardsConfig)
    {
    }

    public CardsConfig(string? json)
        : base(json, nameof(CardsConfig), Key, RawConfigShape.Object)
    {
        ReadCards();
    }

    /// <summary>Every configured card, in configuration order; empty when the text could not be read.</summary>
    public IReadOnlyList<CardInfo> AllCards => _cards;

    /// <summary>The card with that id (first match), or null.</summary>
    public CardInfo? GetCardInfoById(string id)
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            if (string.Equals(_cards[i].Id, id, StringComparison.Ordinal))
            {
                return _cards[i];
            }
        }

        return null;
    }

    private void ReadCards()
    {
        if (RawData is not JObject root || !root.TryGetValue("CardInfos", out JToken? list) || list.Type == JTokenType.Null)
        {
            return;
        }

        if (list is not JArray cards)
        {
            ConfigJson.LogCannotParse(nameof(CardsConfig), Key, "\"CardInfos\" is not a list");
            return;
        }

        foreach (JToken entry in cards)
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
}

/// <summary>One configured card, as far as it is read yet.</summary>
public sealed class CardInfo
{
    public string Id = string.Empty;
    public RarityType RarityType;
    public List<CardLevelData> CardLevels = new();

    /// <summary>The highest level among the card's levels; 0 when it has none.</summary>
    public int MaxLevel
    {
        get
        {
            int max = 0;
            for (int i = 0; i < CardLevels.Count; i++)
            {
                max = Math.Max(max, CardLevels[i].Level);
            }

            return max;
        }
    }

    /// <summary>The entry of <paramref name="level"/>; a level past the table gives the last entry, an empty table null.</summary>
    public CardLevelData? GetLevelDataForLevel(int level)
    {
        CardLevelData? last = null;
        for (int i = 0; i < CardLevels.Count; i++)
        {
            if (CardLevels[i].Level == level)
            {
                return CardLevels[i];
            }

            if (last == null || CardLevels[i].Level > last.Level)
            {
                last = CardLevels[i];
            }
        }

        return last != null && level > last.Level ? last : null;
    }

    /// <summary>The level entry for <paramref name="level"/>, or null.</summary>
    public CardLevelData? GetLevel(int level)
    {
        for (int i = 0; i < CardLevels.Count; i++)
        {
            if (CardLevels[i].Level == level)
            {
                return CardLevels[i];
            }
        }

        return null;
    }
}

/// <summary>One level of a card: the card's parameter at that level.</summary>
public sealed class CardLevelData
{
    public int Level;
    public double ParametrValue;

    /// <summary>Cards of this card spent on the upgrade to this level.</summary>
    public int CostCards;

    /// <summary>Hammers spent on the upgrade to this level.</summary>
    public double CostBottles;
}
