using System.Globalization;
using System.Text;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>An ordered queue of ways of paying, with repeats, stored as their integers joined by ",".</summary>
public sealed class PlayerPrefsSourceTypePool : PlayerPrefsValue<List<SourceType>>
{
    private const string _arraySeparator = ",";

    public PlayerPrefsSourceTypePool(string key)
        : base(key)
    {
        RealtimeValue = new List<SourceType>();
        Refresh();
    }

    public int Count => RealtimeValue.Count;

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>Appends all of <paramref name="other"/>'s entries in order, and writes.</summary>
    public void Add(PlayerPrefsSourceTypePool other)
    {
        ArgumentNullException.ThrowIfNull(other);
        RealtimeValue.AddRange(other.RealtimeValue);
        SaveToStorage(RealtimeValue);
    }

    public void Add(SourceType[] sourceTypes)
    {
        ArgumentNullException.ThrowIfNull(sourceTypes);
        RealtimeValue.AddRange(sourceTypes);
        SaveToStorage(RealtimeValue);
    }

    public void Insert(int index, SourceType sourceType)
    {
        RealtimeValue.Insert(index, sourceType);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Removes the first equal entry and writes, also when there was none.</summary>
    public void Remove(SourceType sourceType)
    {
        RealtimeValue.Remove(sourceType);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Reads the queue; empty parts and 0 are dropped, parts that are not numbers are dropped and logged.</summary>
    public override void Refresh()
    {
        var list = new List<SourceType>();
        RealtimeValue = list;
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        int skipped = 0;
        foreach (string part in text.Split(_arraySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                skipped++;
                continue;
            }

            if (number != 0)
            {
                list.Add((SourceType)number);
            }
        }

        if (skipped > 0)
        {
            EngineLog.Error("PlayerPrefsSourceTypePool.Refresh: skipped " + skipped + " unreadable entries for " + Key);
        }
    }

    protected override void SaveToStorage(List<SourceType> value)
    {
        StringBuilder text = TextBuilders.Acquire();
        for (int i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_arraySeparator);
            }

            text.Append(CultureInfo.InvariantCulture, $"{(int)value[i]}");
        }

        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }
}

/// <summary>
/// The portal's remaining reward groups, stored as their group ids joined by ",". The pool is empty until
/// <see cref="InitWithLevel(int)"/> resolves the stored ids against the level's groups; a refresh empties it again.
/// </summary>
public sealed class PlayerPrefsPortalPool : PlayerPrefsValue<List<PortalRewardsGroup>>
{
    private const string _arraySeparator = ",";

    public PlayerPrefsPortalPool(string key)
        : base(key)
    {
        RealtimeValue = new List<PortalRewardsGroup>();
    }

    public int Count => RealtimeValue.Count;

    public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.String;

    /// <summary>Rebuilds the pool from the stored ids with the loaded portal configuration; writes nothing.</summary>
    public void InitWithLevel(int level) => InitWithLevel(level, Client.Scripts.DataStorage.Data.Configs.PortalConfig);

    /// <summary>
    /// Rebuilds the pool in place from the stored ids: each id the level's groups hold becomes that group, others are
    /// dropped (and leave the stored text at the next write). Writes nothing.
    /// </summary>
    public void InitWithLevel(int level, PortalConfig? config)
    {
        List<PortalRewardsGroup> groups = RealtimeValue;
        groups.Clear();
        string text = PlayerPrefs.GetString(Key, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        if (config == null)
        {
            EngineLog.Error("PlayerPrefsPortalPool.InitWithLevel: no portal configuration for " + Key);
            return;
        }

        foreach (string id in text.Split(_arraySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            PortalRewardsGroup? group = config.GetRewardById(id, level);
            if (group != null)
            {
                groups.Add(group);
            }
        }
    }

    public void Add(PortalRewardsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        RealtimeValue.Add(group);
        SaveToStorage(RealtimeValue);
    }

    public void RemoveAt(int index)
    {
        RealtimeValue.RemoveAt(index);
        SaveToStorage(RealtimeValue);
    }

    public void Clear()
    {
        RealtimeValue.Clear();
        SaveToStorage(RealtimeValue);
    }

    /// <summary>
    /// The pool becomes <paramref name="groups"/> sorted by <paramref name="comparison"/> (as <see cref="Clear"/>, an
    /// <see cref="Add"/> of each and a <see cref="Sort"/> would leave it), written once.
    /// </summary>
    public void Refill(List<PortalRewardsGroup> groups, Comparison<PortalRewardsGroup> comparison)
    {
        ArgumentNullException.ThrowIfNull(groups);
        RealtimeValue.Clear();
        RealtimeValue.AddRange(groups);
        RealtimeValue.Sort(comparison);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Sorts the pool by <paramref name="comparison"/> (equal groups may change places) and writes.</summary>
    public void Sort(Comparison<PortalRewardsGroup> comparison)
    {
        RealtimeValue.Sort(comparison);
        SaveToStorage(RealtimeValue);
    }

    /// <summary>Empties the pool in place without reading the store; the next <see cref="InitWithLevel(int)"/> refills it.</summary>
    public override void Refresh() => RealtimeValue.Clear();

    protected override void SaveToStorage(List<PortalRewardsGroup> value)
    {
        StringBuilder text = TextBuilders.Acquire();
        for (int i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                text.Append(_arraySeparator);
            }

            text.Append(value[i].GroupId);
        }

        PlayerPrefs.SetString(Key, TextBuilders.Release(text));
    }
}
