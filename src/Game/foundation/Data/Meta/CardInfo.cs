using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Tools;

namespace Client.Scripts.Korvath.Configs;

/// <summary>One configured card: a building card (its id is a building id) or a perk card (an id beginning "card_").</summary>
public sealed class CardInfo
{
    public string Id = string.Empty;

    /// <summary>The localisation key of the card's name.</summary>
    public string Title = string.Empty;
    public string Icon = string.Empty;
    public RarityType RarityType;

    /// <summary>The player level from which the card exists for the player.</summary>
    public int OpenLevel;
    public string Description = string.Empty;
    public string CurrencyIcon = string.Empty;
    public string EffectTitle = string.Empty;
    public string EffectDescription = "UI.Cards.Effect";

    /// <summary>The localisation key of the card's effect text; its argument is the formatted parameter.</summary>
    public string ValueFormat = "UI.CardName.EffectDescription.Building";
    public List<CardLevelData> CardLevels = new();

    // Rows by their own level, built on first lookup; a later row of one level wins, gaps stay null.
    private CardLevelData?[]? _cardLevelCache;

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

    /// <summary>True once the player has reached the card's open level.</summary>
    public bool IsOpened() => (Data.IsCreated ? Data.Meta.CurrentLevel.Value : 1) >= OpenLevel;

    /// <summary>Open and unlocked for the player.</summary>
    public bool IsOwned() => IsOpened() && Data.Meta.Cards.IsCardUnlocked(Id);

    /// <summary>Builds the level cache; runs by itself on the first lookup.</summary>
    public void InitCardLevelsCache()
    {
        var cache = new CardLevelData?[Math.Max(0, MaxLevel + 1)];
        foreach (CardLevelData row in CardLevels)
        {
            if (row.Level >= 0)
            {
                cache[row.Level] = row;
            }
        }

        _cardLevelCache = cache;
    }

    /// <summary>
    /// The row of <paramref name="level"/>; a level without a row (above the table, 0, a gap) reads the last row as
    /// listed. Null only for a card without levels.
    /// </summary>
    public CardLevelData? GetLevelDataForLevel(int level) =>
        GetLevel(level) ?? (CardLevels.Count > 0 ? CardLevels[^1] : null);

    /// <summary>The row of exactly <paramref name="level"/>, or null.</summary>
    public CardLevelData? GetLevel(int level)
    {
        if (_cardLevelCache == null)
        {
            InitCardLevelsCache();
        }

        CardLevelData?[] cache = _cardLevelCache!;
        return level >= 0 && level < cache.Length ? cache[level] : null;
    }

    /// <summary>
    /// The parameter at <paramref name="level"/> as the effect text shows it: up to three decimals below 1000 (the
    /// amount formatter would round 1.5 to "2"), the amount formatter's short form above. Empty without levels.
    /// </summary>
    public string GetFormattedValue(int level)
    {
        CardLevelData? data = GetLevelDataForLevel(level);
        if (data == null)
        {
            return string.Empty;
        }

        double value = data.ParametrValue;
        return Math.Abs(value) < 1000d
            ? value.ToString("0.###", CultureInfo.InvariantCulture)
            : LargeNumbersFormatter.Format(value, 3);
    }
}

/// <summary>One level of a card: the card's parameter at that level and what reaching it costs.</summary>
public sealed class CardLevelData
{
    public int Level;

    /// <summary>The card's effect value at this level.</summary>
    public double ParametrValue;

    /// <summary>Copies of this card spent on the upgrade to this level.</summary>
    public int CostCards;

    /// <summary>Hammers spent on the upgrade to this level.</summary>
    public int CostBottles;
}
