using System.Globalization;
using System.Text;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The player's cards: per card id whether it is unlocked, its level, the copies held and when it last changed. The
/// four maps live in memory (as observables where listeners need them) and each is stored as one text of entries
/// "id:value;" in the order the ids were first added.
/// </summary>
/// <remarks>
/// <see cref="Setup"/> rebuilds the maps from the configured cards and the stored texts, so listeners must subscribe
/// after it. An id without an entry in the map an operation touches is logged and left alone; an unreadable stored
/// entry is skipped with one logged error per text, and the other entries are kept.
/// </remarks>
public sealed class CardsMeta
{
    /// <summary>The tower building's card, which has no configuration entry.</summary>
    public const string TowerCardId = "tower";

    private const char _entrySeparator = ';';
    private const char _valueSeparator = ':';

    private static readonly string[] _keys = { "Meta.BuildingsUnlockState", "Meta.BuildingsGlobalLevels", "Meta.BuildingsCardsCount", "Meta.CardsUpdateTime" };

    private readonly Dictionary<string, Observable<bool>> _unlockState = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Observable<DateTime>> _lastUpdateTime = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Observable<int>> _globalLevels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _cardsCount = new(StringComparer.Ordinal);
    private readonly PlayerPrefsString _unlockStateString = new(_keys[0], string.Empty);
    private readonly PlayerPrefsString _globalLevelsString = new(_keys[1], string.Empty);
    private readonly PlayerPrefsString _cardsCountString = new(_keys[2], string.Empty);
    private readonly PlayerPrefsString _cardUpdateTimeString = new(_keys[3], string.Empty);
    private readonly Action<int, int> _onLevelChanged;

    public CardsMeta()
    {
        _onLevelChanged = (_, _) => Version++;
    }

    /// <summary>
    /// Grows with every change of a card's unlock, level (also one written through its observable) or copies, and
    /// with every load: what is worked out from the cards holds while it stays the same.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rebuilds the maps: every configured card locked at level 1 with no copies and no update time, the tower card
    /// locked at level 1 with no copies, then the stored texts on top (<see cref="Load"/>).
    /// </summary>
    public void Setup()
    {
        IReadOnlyList<CardInfo>? cards = Data.Configs.CardsConfig?.AllCards;
        if (cards != null)
        {
            foreach (CardInfo card in cards)
            {
                _unlockState[card.Id] = new Observable<bool>(false);
                _globalLevels[card.Id] = Level(1);
                _lastUpdateTime[card.Id] = new Observable<DateTime>(default);
                _cardsCount[card.Id] = 0;
            }
        }

        _unlockState[TowerCardId] = new Observable<bool>(false);
        _globalLevels[TowerCardId] = Level(1);
        _cardsCount[TowerCardId] = 0;
        Load();
    }

    /// <summary>Reads the four stored texts over the maps; ids not yet in a map are added at its end.</summary>
    public void Load()
    {
        Version++;
        LoadUnlockStates();
        LoadGlobalLevels();
        LoadCardsCount();
        LoadUpdateTimes();
    }

    /// <summary>Whether the card is unlocked; false for ids without an entry.</summary>
    public bool IsCardUnlocked(string id) => id != null && _unlockState.TryGetValue(id, out Observable<bool>? unlocked) && unlocked.Value;

    /// <summary>Whether the id has a card entry (configured, the tower, or stored).</summary>
    public bool HasCard(string id) => id != null && _unlockState.ContainsKey(id);

    /// <summary>Unlocks the card, stamps its update time with the current game time and stores both texts.</summary>
    public void UnlockCard(string id)
    {
        if (!TryGet(_unlockState, id, "CardsMeta.UnlockCard", out Observable<bool>? unlocked))
        {
            return;
        }

        unlocked.Value = true;
        Version++;
        StampUpdateTime(id);
        SaveUnlockStates();
        SaveUpdateTimes();
    }

    /// <summary>The copies of the card held; 0 (logged) for an id without an entry.</summary>
    public int GetCardsCount(string id) => TryGet(_cardsCount, id, "CardsMeta.GetCardsCount", out int count) ? count : 0;

    /// <summary>Adds <paramref name="count"/> copies (may be negative) and stores the counts.</summary>
    public void AddCards(string id, int count)
    {
        if (!TryGet(_cardsCount, id, "CardsMeta.AddCards", out int held))
        {
            return;
        }

        _cardsCount[id] = held + count;
        Version++;
        SaveCardsCount();
    }

    /// <summary>The card's level observable; null (logged) for an id without an entry.</summary>
    public Observable<int>? GetCardLevel(string id) =>
        TryGet(_globalLevels, id, "CardsMeta.GetCardLevel", out Observable<int>? level) ? level : null;

    /// <summary>The card's level; 1 for an id without an entry (not logged).</summary>
    public int GetCardLevelOrFirst(string id) => HasCard(id) ? GetCardLevel(id)?.Value ?? 1 : 1;

    /// <summary>The game time of the card's last unlock or level-up; no date (logged) for an id without an entry.</summary>
    public DateTime GetLastUpdateTime(string id) =>
        TryGet(_lastUpdateTime, id, "CardsMeta.GetLastUpdateTime", out Observable<DateTime>? time) ? time.Value : default;

    /// <summary>Raises the card's level by one, stamps its update time and stores the level and time texts.</summary>
    public void IncreaseCardLevel(string id)
    {
        if (!TryGet(_globalLevels, id, "CardsMeta.IncreaseCardLevel", out Observable<int>? level))
        {
            return;
        }

        level.Value++;
        StampUpdateTime(id);
        SaveGlobalLevels();
        SaveUpdateTimes();
    }

    /// <summary>Sets the card's level, unlocking a locked card first, and stores the level text.</summary>
    public void SetCardLevel(string id, int level)
    {
        if (!TryGet(_globalLevels, id, "CardsMeta.SetCardLevel", out Observable<int>? current))
        {
            return;
        }

        if (!IsCardUnlocked(id))
        {
            UnlockCard(id);
        }

        current.Value = level;
        SaveGlobalLevels();
    }

    /// <summary>Adds a (old value, new value) listener to the card's unlock flag; ids without an entry are ignored.</summary>
    public void AddCardUnlockListener(string id, Action<bool, bool> callback)
    {
        if (id != null && _unlockState.TryGetValue(id, out Observable<bool>? unlocked))
        {
            unlocked.Changed += callback;
        }
    }

    /// <summary>Removes a listener added with <see cref="AddCardUnlockListener"/>; ids without an entry are ignored.</summary>
    public void RemoveCardUnlockListener(string id, Action<bool, bool> callback)
    {
        if (id != null && _unlockState.TryGetValue(id, out Observable<bool>? unlocked))
        {
            unlocked.Changed -= callback;
        }
    }

    /// <summary>Deletes the four stored texts and commits the store to disk.</summary>
    public void ClearData()
    {
        foreach (string key in _keys)
        {
            PlayerPrefs.DeleteKey(key);
        }

        PlayerPrefs.Store.Save();
    }

    private static bool TryGet<T>(Dictionary<string, T> map, string id, string operation, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T value)
    {
        if (id != null && map.TryGetValue(id, out value))
        {
            return true;
        }

        ErrorLog.Write(operation + ": no card " + (id ?? "(none)"));
        value = default;
        return false;
    }

    private void StampUpdateTime(string id)
    {
        DateTime now = Data.Battle.Time.CurrGameTimestamp;
        if (_lastUpdateTime.TryGetValue(id, out Observable<DateTime>? time))
        {
            time.Value = now;
        }
        else
        {
            _lastUpdateTime[id] = new Observable<DateTime>(now);
        }
    }

    private void LoadUnlockStates()
    {
        foreach ((string id, string value) in ReadEntries(_unlockStateString, null))
        {
            _unlockState[id] = new Observable<bool>(value == "1");
        }
    }

    private void LoadGlobalLevels()
    {
        foreach ((string id, string value) in ReadEntries(_globalLevelsString, IsInteger))
        {
            _globalLevels[id] = Level(int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
    }

    private void LoadCardsCount()
    {
        foreach ((string id, string value) in ReadEntries(_cardsCountString, IsInteger))
        {
            _cardsCount[id] = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
    }

    private void LoadUpdateTimes()
    {
        foreach ((string id, string value) in ReadEntries(_cardUpdateTimeString, IsPackedDate))
        {
            PackedDate.TryParseNumber(value, out long packed);
            PackedDate.TryUnpack(packed, out DateTime date);
            _lastUpdateTime[id] = new Observable<DateTime>(date);
        }
    }

    private Observable<int> Level(int value)
    {
        var level = new Observable<int>(value);
        level.Changed += _onLevelChanged;
        return level;
    }

    private static bool IsInteger(string value) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    private static bool IsPackedDate(string value) => PackedDate.TryParseNumber(value, out long packed) && PackedDate.TryUnpack(packed, out _);

    // The entries of one stored text; pieces without an id before a ":" or whose value the check refuses are
    // skipped, with one error for the whole text.
    private static List<(string Id, string Value)> ReadEntries(PlayerPrefsString stored, Func<string, bool>? isValid)
    {
        var entries = new List<(string, string)>();
        string text = stored.Value;
        if (text.Length == 0)
        {
            return entries;
        }

        int skipped = 0;
        foreach (string piece in text.Split(_entrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = piece.IndexOf(_valueSeparator, StringComparison.Ordinal);
            if (colon <= 0)
            {
                skipped++;
                continue;
            }

            string value = piece[(colon + 1)..];
            if (isValid != null && !isValid(value))
            {
                skipped++;
                continue;
            }

            entries.Add((piece[..colon], value));
        }

        if (skipped > 0)
        {
            ErrorLog.Write("CardsMeta.Load: skipped " + skipped + " unreadable entries for " + stored.Key);
        }

        return entries;
    }

    private void SaveUnlockStates() => _unlockStateString.Value = Join(_unlockState, static v => v.Value ? "1" : "0");

    private void SaveGlobalLevels() => _globalLevelsString.Value = Join(_globalLevels, static v => v.Value.ToString(CultureInfo.InvariantCulture));

    private void SaveCardsCount() => _cardsCountString.Value = Join(_cardsCount, static v => v.ToString(CultureInfo.InvariantCulture));

    private void SaveUpdateTimes() => _cardUpdateTimeString.Value = Join(_lastUpdateTime, static v => PackedDate.ToText(v.Value));

    private static string Join<T>(Dictionary<string, T> map, Func<T, string> format)
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, T> entry in map)
        {
            text.Append(entry.Key).Append(_valueSeparator).Append(format(entry.Value)).Append(_entrySeparator);
        }

        return text.ToString();
    }

    /// <summary>
    /// The parameter of the player's level of the card (1 for a card never upgraded; a level without a row reads the
    /// last row); 0 (logged) when the card is not configured or has no levels.
    /// </summary>
    public double ParameterValue(string cardName)
    {
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(cardName);
        if (card == null)
        {
            ErrorLog.Write("CardsService.GetParameterValue: no card " + cardName);
            return 0d;
        }

        Observable<int>? level = GetCardLevel(cardName);
        int current = level?.Value ?? 1;
        CardLevelData? data = card.GetLevelDataForLevel(current);
        if (data == null)
        {
            ErrorLog.Write("CardsService.GetParameterValue: card " + cardName + " has no levels");
            return 0d;
        }

        return data.ParametrValue;
    }
}
