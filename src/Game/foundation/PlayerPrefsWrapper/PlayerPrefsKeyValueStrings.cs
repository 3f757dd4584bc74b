using System.Globalization;
using System.Text;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>One keyed entry of a <see cref="PlayerPrefsKeyValueStrings{T}"/>.</summary>
public interface IKeyValueData
{
    string Key { get; set; }

    string GetValueString();

    /// <summary>Sets the value from <paramref name="text"/>; false (value unchanged) when it cannot.</summary>
    bool TryParseValue(string text);
}

public class BaseKeyValueData<T> : IKeyValueData
{
    public T Value = default!;

    public virtual string Key { get; set; } = string.Empty;

    public virtual string GetValueString() => Value?.ToString() ?? string.Empty;

    public virtual bool TryParseValue(string text) => false;
}

/// <summary>A keyed 32-bit integer, as decimal text.</summary>
public class KeyIntData : BaseKeyValueData<int>
{
    public override string GetValueString() => Value.ToString(CultureInfo.InvariantCulture);

    public override bool TryParseValue(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return false;
        }

        Value = parsed;
        return true;
    }
}

/// <summary>A keyed flag, as "True" or "False" (read in any letter case, blanks around allowed).</summary>
public class KeyBoolData : BaseKeyValueData<bool>
{
    public override string GetValueString() => Value ? "True" : "False";

    public override bool TryParseValue(string text)
    {
        if (!bool.TryParse(text, out bool parsed))
        {
            return false;
        }

        Value = parsed;
        return true;
    }
}

/// <summary>A keyed date, as its packed number in decimal; starts at the zero date.</summary>
public class KeyDateTimeData : BaseKeyValueData<DateTime>
{
    public override string GetValueString() => PackedDate.ToText(Value);

    public override bool TryParseValue(string text)
    {
        if (!PackedDate.TryParseNumber(text, out long packed) || !PackedDate.TryUnpack(packed, out DateTime date))
        {
            return false;
        }

        Value = date;
        return true;
    }
}

/// <summary>
/// A list of keyed entries with unique keys, stored as key "#" value per entry, joined by ",". Nothing is escaped.
/// </summary>
public abstract class PlayerPrefsKeyValueStrings<T> : PlayerPrefsValue<List<T>>
    where T : IKeyValueData, new()
{
    private const string _keyValueSeparator = "#";
    private const string _arraySeparator = ",";

    protected PlayerPrefsKeyValueStrings(string key)
        : base(key)
    {
        RealtimeValue = new List<T>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>The first entry with that key, or null.</summary>
    public T? TryGetData(string key)
    {
        List<T> entries = RealtimeValue;
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
            {
                return entries[i];
            }
        }

        return default;
    }

    /// <summary>Replaces any entry of the same key by appending <paramref name="entry"/>, and writes.</summary>
    public void Add(T entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        TryRemove(entry.Key);
        RealtimeValue.Add(entry);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Removes the first entry with that key and writes; nothing (no write) when there is none.</summary>
    public void TryRemove(string key)
    {
        List<T> entries = RealtimeValue;
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
            {
                entries.RemoveAt(i);
                SaveToStorage(entries);
                return;
            }
        }
    }

    public override void Refresh()
    {
        var entries = new List<T>();
        RealtimeValue = entries;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        int skipped = 0;
        foreach (string item in text.Split(_arraySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = item.Split(_keyValueSeparator);
            var entry = new T { Key = parts[0] };
            if (parts.Length < 2 || !entry.TryParseValue(parts[1]))
            {
                skipped++;
                continue;
            }

            entries.Add(entry);
        }

        if (skipped > 0)
        {
            EngineLog.Error("PlayerPrefsKeyValueStrings.Refresh: skipped " + skipped + " malformed entries for " + Key);
        }
    }

    protected override void SaveToStorage(List<T> value)
    {
        StringBuilder text = TextBuilders.Acquire();
        for (int i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_arraySeparator);
            }

            text.Append(value[i].Key);
            text.Append(_keyValueSeparator);
            text.Append(value[i].GetValueString());
        }

        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }
}

/// <summary>Keyed counters (x#2,y#-1).</summary>
public sealed class PlayerPrefsKeyIntStrings : PlayerPrefsKeyValueStrings<KeyIntData>
{
    public PlayerPrefsKeyIntStrings(string key)
        : base(key)
    {
    }

    public void IncreaseValue(string key) => Change(key, 1);

    /// <summary>Subtracts 1; the value may go below 0.</summary>
    public void DecreaseValue(string key) => Change(key, -1);

    /// <summary>Sets an existing entry to 0 and writes; nothing when there is no entry.</summary>
    public void ResetValue(string key)
    {
        KeyIntData? entry = TryGetData(key);
        if (entry == null)
        {
            return;
        }

        entry.Value = 0;
        SaveToStorage(RealtimeValue);
    }

    private void Change(string key, int delta)
    {
        KeyIntData? entry = TryGetData(key);
        if (entry == null)
        {
            entry = new KeyIntData { Key = key, Value = 0 };
            Add(entry);
        }

        entry.Value += delta;
        SaveToStorage(RealtimeValue);
    }
}

/// <summary>Keyed flags (x#True).</summary>
public sealed class PlayerPrefsKeyBoolStrings : PlayerPrefsKeyValueStrings<KeyBoolData>
{
    public PlayerPrefsKeyBoolStrings(string key)
        : base(key)
    {
    }
}

/// <summary>Keyed dates (x#packed number).</summary>
public sealed class PlayerPrefsKeyDateTimeStrings : PlayerPrefsKeyValueStrings<KeyDateTimeData>
{
    public PlayerPrefsKeyDateTimeStrings(string key)
        : base(key)
    {
    }
}
