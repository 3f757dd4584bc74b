using System.Globalization;
using System.Text;
using Client.Scripts.Korvath;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>
/// A list of HUD-bonus records stored as one entry per record, joined by ","; each entry is its id, "#" and its
/// value. Entries that cannot be read are skipped with one logged error per key.
/// </summary>
public abstract class PlayerPrefsHudBonusRecordList<TItem> : PlayerPrefsValue<List<TItem>>
    where TItem : class
{
    protected const string _keyValueSeparator = "#";
    private const string _entrySeparator = ",";

    protected PlayerPrefsHudBonusRecordList(string key)
        : base(key)
    {
        RealtimeValue = new List<TItem>();
        Refresh();
    }

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    public override void Refresh()
    {
        var items = new List<TItem>();
        RealtimeValue = items;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        int skipped = 0;
        foreach (string entry in text.Split(_entrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split(_keyValueSeparator);
            TItem? item = parts.Length < 2 ? null : ParseEntry(parts[0], parts[1]);
            if (item == null)
            {
                skipped++;
                continue;
            }

            items.Add(item);
        }

        if (skipped > 0)
        {
            EngineLog.Error(GetType().Name + ".Refresh: skipped " + skipped + " malformed entries for " + Key);
        }
    }

    protected static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    protected static void AppendInt(StringBuilder text, long value) => text.Append(CultureInfo.InvariantCulture, $"{value}");

    /// <summary>The record of one entry's two parts, or null when they cannot be read.</summary>
    protected abstract TItem? ParseEntry(string id, string value);

    /// <summary>Appends one record's entry (id, "#", value).</summary>
    protected abstract void AppendEntry(StringBuilder text, TItem item);

    protected override void SaveToStorage(List<TItem> value)
    {
        StringBuilder text = TextBuilders.Acquire();
        for (int i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_entrySeparator);
            }

            AppendEntry(text, value[i]);
        }

        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }

    protected void Save() => SaveToStorage(RealtimeValue);
}

/// <summary>Reward weights (r1#10,r2#4).</summary>
public sealed class PlayerPrefsHudBonusRewardsWeight : PlayerPrefsHudBonusRecordList<HudBonusRewardWeight>
{
    public PlayerPrefsHudBonusRewardsWeight(string key)
        : base(key)
    {
    }

    /// <summary>Adds {id, default weight} and writes unless the id already has an entry.</summary>
    public void Init(string id, int defaultWeight)
    {
        if (Find(id) != null)
        {
            return;
        }

        RealtimeValue.Add(new HudBonusRewardWeight { Id = id, Weight = defaultWeight });
        Save();
    }

    /// <summary>The weight of the first entry with the id; 0 when there is none.</summary>
    public int GetWeight(string id) => Find(id)?.Weight ?? 0;

    /// <summary>Adds <paramref name="delta"/> to the id's weight and writes; an id without an entry is logged and left alone.</summary>
    public void AddDelta(string id, int delta)
    {
        HudBonusRewardWeight? entry = Find(id);
        if (entry == null)
        {
            EngineLog.Error("PlayerPrefsHudBonusRewardsWeight.AddDelta: no entry for " + id + " in " + Key);
            return;
        }

        entry.Weight += delta;
        Save();
    }

    protected override HudBonusRewardWeight? ParseEntry(string id, string value) =>
        TryParseInt(value, out int weight) ? new HudBonusRewardWeight { Id = id, Weight = weight } : null;

    protected override void AppendEntry(StringBuilder text, HudBonusRewardWeight item) =>
        AppendInt(text.Append(item.Id).Append(_keyValueSeparator), item.Weight);

    private HudBonusRewardWeight? Find(string id)
    {
        foreach (HudBonusRewardWeight entry in RealtimeValue)
        {
            if (string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }
}

/// <summary>Cooldown ends, stored as whole Unix seconds (r1#1700000000).</summary>
public sealed class PlayerPrefsHudBonusRewardsCooldown : PlayerPrefsHudBonusRecordList<HudBonusRewardCooldown>
{
    public PlayerPrefsHudBonusRewardsCooldown(string key)
        : base(key)
    {
    }

    /// <summary>Sets the end of the id's entry, or appends a new entry, and writes.</summary>
    public void Add(string id, DateTime end)
    {
        foreach (HudBonusRewardCooldown entry in RealtimeValue)
        {
            if (string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                entry.DateTime = end;
                Save();
                return;
            }
        }

        RealtimeValue.Add(new HudBonusRewardCooldown { Id = id, DateTime = end });
        Save();
    }

    /// <summary>Empties the cached list without writing.</summary>
    public void Clear() => RealtimeValue.Clear();

    protected override HudBonusRewardCooldown? ParseEntry(string id, string value)
    {
        if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)
            || !PackedDate.TryFromUnixSeconds(seconds, out DateTime end))
        {
            return null;
        }

        return new HudBonusRewardCooldown { Id = id, DateTime = end };
    }

    protected override void AppendEntry(StringBuilder text, HudBonusRewardCooldown item) =>
        AppendInt(text.Append(item.Id).Append(_keyValueSeparator), PackedDate.ToUnixSeconds(item.DateTime));
}

/// <summary>Reward prices (r1#250).</summary>
public sealed class PlayerPrefsHudBonusRewardsCost : PlayerPrefsHudBonusRecordList<HudBonusRewardCost>
{
    public PlayerPrefsHudBonusRewardsCost(string key)
        : base(key)
    {
    }

    /// <summary>Sets the cost of the id's entry, or appends a new entry, and writes.</summary>
    public void Add(string id, int cost)
    {
        foreach (HudBonusRewardCost entry in RealtimeValue)
        {
            if (string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                entry.Cost = cost;
                Save();
                return;
            }
        }

        RealtimeValue.Add(new HudBonusRewardCost { Id = id, Cost = cost });
        Save();
    }

    /// <summary>Empties the cached list without writing.</summary>
    public void Clear() => RealtimeValue.Clear();

    protected override HudBonusRewardCost? ParseEntry(string id, string value) =>
        TryParseInt(value, out int cost) ? new HudBonusRewardCost { Id = id, Cost = cost } : null;

    protected override void AppendEntry(StringBuilder text, HudBonusRewardCost item) =>
        AppendInt(text.Append(item.Id).Append(_keyValueSeparator), item.Cost);
}

/// <summary>Ways of paying per reward, as their integers (r1#2).</summary>
public sealed class PlayerPrefsHudBonusRewardsSourceType : PlayerPrefsHudBonusRecordList<HudBonusRewardSourceType>
{
    public PlayerPrefsHudBonusRewardsSourceType(string key)
        : base(key)
    {
    }

    /// <summary>Sets the way of paying of the id's entry, or appends a new entry, and writes.</summary>
    public void Add(string id, SourceType sourceType)
    {
        foreach (HudBonusRewardSourceType entry in RealtimeValue)
        {
            if (string.Equals(entry.Id, id, StringComparison.Ordinal))
            {
                entry.SourceType = sourceType;
                Save();
                return;
            }
        }

        RealtimeValue.Add(new HudBonusRewardSourceType { Id = id, SourceType = sourceType });
        Save();
    }

    /// <summary>Empties the cached list without writing.</summary>
    public void Clear() => RealtimeValue.Clear();

    protected override HudBonusRewardSourceType? ParseEntry(string id, string value) =>
        TryParseInt(value, out int sourceType) ? new HudBonusRewardSourceType { Id = id, SourceType = (SourceType)sourceType } : null;

    protected override void AppendEntry(StringBuilder text, HudBonusRewardSourceType item) =>
        AppendInt(text.Append(item.Id).Append(_keyValueSeparator), (int)item.SourceType);
}

/// <summary>Offered ids per way of paying: the way's integer, "#" and the ids joined by "@" (2#r1@r3,1#).</summary>
public sealed class PlayerPrefsHudBonusSourceTypePrevId : PlayerPrefsHudBonusRecordList<HudBonusSourceTypePrevId>
{
    private const string _arraySeparator = "@";

    public PlayerPrefsHudBonusSourceTypePrevId(string key)
        : base(key)
    {
    }

    /// <summary>Appends the id to the way of paying's entry (creating the entry when missing) and writes.</summary>
    public void AddRewardId(SourceType sourceType, string id)
    {
        HudBonusSourceTypePrevId? entry = GetHudBonusSourceTypePrevIdData(sourceType);
        if (entry == null)
        {
            entry = new HudBonusSourceTypePrevId { SourceType = sourceType };
            Add(entry);
        }

        entry.PrevIds.Add(id);
        Save();
    }

    /// <summary>Replaces the first entry of the same way of paying by appending <paramref name="entry"/>, and writes.</summary>
    public void Add(HudBonusSourceTypePrevId entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        HudBonusSourceTypePrevId? old = GetHudBonusSourceTypePrevIdData(entry.SourceType);
        if (old != null)
        {
            RealtimeValue.Remove(old);
        }

        RealtimeValue.Add(entry);
        Save();
    }

    /// <summary>The first entry of that way of paying, or null.</summary>
    public HudBonusSourceTypePrevId? GetHudBonusSourceTypePrevIdData(SourceType sourceType)
    {
        foreach (HudBonusSourceTypePrevId entry in RealtimeValue)
        {
            if (entry.SourceType == sourceType)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>Empties the entry's id list and writes.</summary>
    public void ClearPrevIds(HudBonusSourceTypePrevId entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.PrevIds.Clear();
        Save();
    }

    protected override HudBonusSourceTypePrevId? ParseEntry(string id, string value)
    {
        if (!TryParseInt(id, out int sourceType))
        {
            return null;
        }

        var entry = new HudBonusSourceTypePrevId { SourceType = (SourceType)sourceType };
        if (value.Length > 0)
        {
            entry.PrevIds.AddRange(value.Split(_arraySeparator));
        }

        return entry;
    }

    protected override void AppendEntry(StringBuilder text, HudBonusSourceTypePrevId item)
    {
        AppendInt(text, (int)item.SourceType);
        text.Append(_keyValueSeparator);
        for (int i = 0; i < item.PrevIds.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_arraySeparator);
            }

            text.Append(item.PrevIds[i]);
        }
    }
}
