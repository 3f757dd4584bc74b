using System.Runtime.InteropServices;

namespace Halvorn.Engine;

/// <summary>
/// One commit's worth of changes, copied out of the store's memory when a flush hands them over: whether the table
/// is cleared first, then one row per key (its value, or a delete). The writer reads only this, never the store's
/// live table, so the game keeps writing while it commits.
/// </summary>
/// <remarks>
/// Batches are kept and reused: once their lists have grown to a frame's writes, handing one over allocates nothing.
/// </remarks>
internal sealed class KeyValueBatch
{
    private readonly List<Row> _rows = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Whether the whole table is cleared before the rows.</summary>
    public bool ClearAll { get; private set; }

    /// <summary>The rows, one per key: a value of kind 0 is a delete.</summary>
    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>Row operations of the commit: one per key, plus one when the table is cleared.</summary>
    public int Count => _rows.Count + (ClearAll ? 1 : 0);

    /// <summary>Clears the table before everything this batch holds, dropping the rows given so far.</summary>
    public void Clear()
    {
        _rows.Clear();
        _index.Clear();
        ClearAll = true;
    }

    /// <summary>The key's row: its value, or a delete when <paramref name="value"/> is the default.</summary>
    public void Put(string key, in StoredValue value)
    {
        ref int at = ref CollectionsMarshal.GetValueRefOrAddDefault(_index, key, out bool existed);
        if (existed)
        {
            _rows[at] = new Row(key, value);
            return;
        }

        at = _rows.Count;
        _rows.Add(new Row(key, value));
    }

    /// <summary>Adds a later batch's changes on top of this one's, as if both had been one flush.</summary>
    public void Append(KeyValueBatch later)
    {
        if (later.ClearAll)
        {
            Clear();
        }

        foreach (Row row in later._rows)
        {
            Put(row.Key, row.Value);
        }
    }

    public void Reset()
    {
        _rows.Clear();
        _index.Clear();
        ClearAll = false;
    }

    /// <summary>One key's change: <see cref="StoredValue.Kind"/> 0 means the key is deleted.</summary>
    public readonly struct Row
    {
        public readonly string Key;
        public readonly StoredValue Value;

        public Row(string key, StoredValue value)
        {
            Key = key;
            Value = value;
        }

        public bool IsDelete => Value.Kind == 0;
    }
}
