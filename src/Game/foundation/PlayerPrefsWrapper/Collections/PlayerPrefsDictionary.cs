/*
 * Keeps a dictionary in memory and mirrors it as one text in PlayerPrefs. The constructor
 * validates the separators and calls Refresh, which parses the stored text into a new map;
 * SaveToStorage does the reverse. Editing the cached map in place does not touch storage until
 * ForceSave runs. Items pass through converters shared by all lists and maps, whose Value is
 * scratch space, so two conversions must not overlap.
 */
using System.Text;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper.Collections;

/// <summary>
/// A map of integers, texts or dates stored as key, key-value separator and value per entry, the entries joined by
/// the array separator (a single character). Nothing is escaped.
/// </summary>
public sealed class PlayerPrefsDictionary<TK, TV> : PlayerPrefsValue<Dictionary<TK, TV>>
    where TK : notnull
{
    private const string _defaultKeyValueSeparator = "#";
    private const string _defaultArraySeparator = ",";

    /// <summary>
    /// Null when the type is not int, string or DateTime. When TK and TV are the same type, both
    /// fields hold the same converter object.
    /// </summary>
    private static readonly BasePlayerPrefsCollectionData<TK>? _keyConverter = PlayerPrefsCollectionDatas.Get<TK>();
    private static readonly BasePlayerPrefsCollectionData<TV>? _valueConverter = PlayerPrefsCollectionDatas.Get<TV>();

    private readonly string _keyValueSeparator;
    private readonly string _arraySeparator;

    public PlayerPrefsDictionary(string key, string keyValueSeparator = _defaultKeyValueSeparator, string arraySeparator = _defaultArraySeparator)
        : base(CheckedKey(key, keyValueSeparator, arraySeparator))
    {
        // Set before Refresh, which splits the stored text by them.
        _keyValueSeparator = keyValueSeparator;
        _arraySeparator = arraySeparator;
        RealtimeValue = new Dictionary<TK, TV>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>Writes the cached map as it now is.</summary>
    public void ForceSave() => SaveToStorage(RealtimeValue);

    public override void Refresh()
    {
        // Installed before parsing, so each early return leaves an empty map instead of the
        // previous entries.
        var map = new Dictionary<TK, TV>();
        RealtimeValue = map;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        if (_keyConverter == null || _valueConverter == null)
        {
            EngineLog.Error("PlayerPrefsDictionary.Refresh: entries of these types cannot be read for " + Key);
            return;
        }

        int skipped = 0;
        foreach (string entry in text.Split(_arraySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Empty parts are kept, so "5#" still yields an empty text as its value.
            string[] parts = entry.Split(_keyValueSeparator);
            if (parts.Length < 2 || !_keyConverter.TryParseValue(parts[0]))
            {
                skipped++;
                continue;
            }

            // Copied out before the value is parsed, because a shared converter overwrites it:
            // with integers, "3#7" would otherwise become 7 → 7.
            TK entryKey = _keyConverter.Value;
            if (!_valueConverter.TryParseValue(parts[1]))
            {
                skipped++;
                continue;
            }

            // The indexer lets the last of several equal keys win, where Add would throw.
            map[entryKey] = _valueConverter.Value;
        }

        if (skipped > 0)
        {
            EngineLog.Error("PlayerPrefsDictionary.Refresh: skipped " + skipped + " malformed entries for " + Key);
        }
    }

    protected override void SaveToStorage(Dictionary<TK, TV> value)
    {
        // Handled before the converter check, so an empty map saves for any types, and the trim
        // below always has a separator to remove.
        if (value.Count == 0)
        {
            PlayerPrefs.SetString(Key, string.Empty);
            return;
        }

        if (_keyConverter == null || _valueConverter == null)
        {
            throw new NotSupportedException("Entries of these types cannot be stored (" + Key + ").");
        }

        StringBuilder text = TextBuilders.Acquire();
        foreach (KeyValuePair<TK, TV> pair in value)
        {
            // The key is appended before the value is assigned, since both may go through one
            // converter.
            _keyConverter.Value = pair.Key;
            _keyConverter.AppendValueString(text);
            text.Append(_keyValueSeparator);
            _valueConverter.Value = pair.Value;
            _valueConverter.AppendValueString(text);
            text.Append(_arraySeparator);
        }

        // Drops the final separator: "1#5,2#6," becomes "1#5,2#6". Removing one character is
        // enough only because CheckedKey insists on a single-character array separator.
        text.Length--;
        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }

    // Checked before the value registers, so no half-built value is ever refreshed.
    private static string CheckedKey(string key, string keyValueSeparator, string arraySeparator)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyValueSeparator);
        if (arraySeparator is not { Length: 1 })
        {
            throw new ArgumentException("The array separator is a single character.", nameof(arraySeparator));
        }

        return key;
    }
}
