using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The card service of the level: a card's parameter at the player's level of that card, the chance cards, the
/// library's order, and the perk services that turn a card into a multiplier.
/// </summary>
public sealed class CardsService : IService
{
    private readonly List<BasePerkService> _perkServices = new();

    public void Init()
    {
        _perkServices.Clear();
        _perkServices.Add(new SuperBoxPerkService());
    }

    public void DeInit()
    {
    }

    /// <summary>The first perk service of type <typeparamref name="T"/>, or null.</summary>
    public T? GetPerkService<T>()
        where T : BasePerkService
    {
        foreach (BasePerkService service in _perkServices)
        {
            if (service is T typed)
            {
                return typed;
            }
        }

        return null;
    }

    /// <summary>True when a card with that id is configured.</summary>
    public bool CardExist(string cardId) => Data.Configs.CardsConfig?.GetCardInfoById(cardId) != null;

    /// <summary>The parameter of the card's level data at the player's current level of that card.</summary>
    public double GetParameterValue(string cardName) => ParameterValue(cardName);

    /// <summary>
    /// One roll of a chance card: its parameter, as a percent in single precision, against a uniform number in [0, 1];
    /// 100 or more always succeeds (the draw can be exactly 1, so the comparison alone would miss now and then), 0
    /// never. A certain outcome draws nothing.
    /// </summary>
    public bool IsProbabilisticCardSuccess(string cardName)
    {
        float chance = (float)ParameterValue(cardName) * 0.01f;
        if (chance >= 1f)
        {
            return true;
        }

        return chance > (Halvorn.Engine.Runtime.Current?.Random.Value01() ?? Random.Shared.NextSingle());
    }

    /// <summary>
    /// The library's cards: every configured card but the tower, grouped by rarity (configuration order), each group
    /// sorted by <see cref="Comparison"/>.
    /// </summary>
    public Dictionary<RarityType, List<CardInfo>> GetSortedCards()
    {
        var sorted = new Dictionary<RarityType, List<CardInfo>>();
        IReadOnlyList<CardInfo>? cards = Data.Configs.CardsConfig?.AllCards;
        if (cards == null)
        {
            return sorted;
        }

        for (int i = 0; i < cards.Count; i++)
        {
            CardInfo card = cards[i];
            if (string.Equals(card.Id, CardsMeta.TowerCardId, StringComparison.Ordinal))
            {
                continue;
            }

            if (!sorted.TryGetValue(card.RarityType, out List<CardInfo>? list))
            {
                list = new List<CardInfo>();
                sorted[card.RarityType] = list;
            }

            list.Add(card);
        }

        foreach (List<CardInfo> list in sorted.Values)
        {
            list.Sort(Comparison);
        }

        return sorted;
    }

    /// <summary>The library order: owned cards first (equal among themselves), then the others by open level.</summary>
    public static int Comparison(CardInfo x, CardInfo y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        bool xOwned = x.IsOwned();
        bool yOwned = y.IsOwned();
        if (xOwned && yOwned)
        {
            return 0;
        }

        if (xOwned != yOwned)
        {
            return xOwned ? -1 : 1;
        }

        return x.OpenLevel.CompareTo(y.OpenLevel);
    }

    /// <summary>The parameter of a card while it is unlocked, or null.</summary>
    public static double? UnlockedParameterValue(string cardId) =>
        Data.Meta.Cards.IsCardUnlocked(cardId) ? ParameterValue(cardId) : null;

    /// <summary>
    /// <see cref="GetParameterValue"/> without the level's locator: the row of the player's level of the card (1 for a
    /// card never upgraded; a level without a row reads the last row). 0 (logged) when the card is not configured or
    /// has no levels.
    /// </summary>
    public static double ParameterValue(string cardName) => Data.Meta.Cards.ParameterValue(cardName);
}

/// <summary>The base of the services that turn a perk card into a rule's value.</summary>
public abstract class BasePerkService
{
}

/// <summary>The hard-work card's income multiplier for automated buildings.</summary>
public sealed class SuperBoxPerkService : BasePerkService
{
    /// <summary>1 + 1 % per parameter point while the card is unlocked, else 1.</summary>
    public float GetPerkHardWorkMultiplier() =>
        Data.Meta.Cards.IsCardUnlocked(PerkCards.CardHardWork) ? 1f + (0.01f * (float)CardsService.ParameterValue(PerkCards.CardHardWork)) : 1f;
}
