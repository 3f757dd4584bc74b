using System.Runtime.InteropServices;
using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// The in-memory side shared by every key-value store: the table of slots, the queue of changes waiting for the
/// next commit, transactions with undo, the writer that commits the flushed batches, and the write and commit
/// counters.
/// </summary>
/// <remarks>
/// The queue holds keys, not values: a key written many times between two flushes is one entry. A flush copies what
/// memory holds for each queued key then (a row when the key has a value, a delete when it has none) into a batch
/// and hands it to the writer; the game's writes after that go into the next batch. A <see cref="DeleteAll"/> empties
/// the queue and marks the whole table for clearing before those rows.
/// </remarks>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly List<UndoEntry> _undo = new();
    private bool _clearAll;
    private int _transactionDepth;
    private bool _disposed;
    private KeyValueWriter? _writer;

    private protected KeyValueStoreBase()
    {
    }

    /// <summary>Number of Set and Delete calls that changed memory (rewriting the same value counts nothing).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Number of commits that wrote something.</summary>
    public int CommitCount => _writer?.CommitCount ?? 0;

    /// <summary>Row operations of the last commit: one per queued key, plus one when the table was cleared.</summary>
    public int LastCommitRows => _writer?.LastCommitRows ?? 0;

    /// <summary>Row operations still to commit: those queued in memory and those handed to the writer.</summary>
    public int PendingCount => _dirty.Count + (_clearAll ? 1 : 0) + (_writer?.PendingCount ?? 0);

    /// <summary>Called on the committing thread as each commit starts, for tests that look at or hold a commit in flight.</summary>
    internal Action<KeyValueBatch>? CommitStarting { get; set; }

    /// <summary>Whether a <see cref="RunInTransaction"/> body is running.</summary>
    public bool InTransaction => _transactionDepth > 0;

    public IEnumerable<string> Keys
    {
        get
        {
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    private protected int StoredCount => _values.Count;

    public bool HasKey(string k)
    {
        ArgumentNullException.ThrowIfNull(k);
        return _values.ContainsKey(k);
    }

    public ValueKind? GetKind(string k)
    {
        ArgumentNullException.ThrowIfNull(k);
        return _values.TryGetValue(k, out StoredValue value) ? value.Kind : null;
    }

    public int GetInt(string k, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(k);
        return _values.TryGetValue(k, out StoredValue value) && value.Kind == ValueKind.Int ? value.Int : def;
    }

    public float GetFloat(string k, float def = 0f)
    {
        ArgumentNullException.ThrowIfNull(k);
        return _values.TryGetValue(k, out StoredValue value) && value.Kind == ValueKind.Float ? value.Float : def;
    }

    public string GetString(string k, string def = "")
    {
        ArgumentNullException.ThrowIfNull(k);
        return _values.TryGetValue(k, out StoredValue value) && value.Kind == ValueKind.String ? value.Text! : def;
    }

    public void SetInt(string k, int v) => Write(k, StoredValue.OfInt(v));

    public void SetFloat(string k, float v) => Write(k, StoredValue.OfFloat(v));

    public void SetString(string k, string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Write(k, StoredValue.OfText(WellFormedText(v)));
    }

    public void DeleteKey(string k)
    {
        ArgumentNullException.ThrowIfNull(k);
        ThrowIfDisposed();
        bool wasDirty = _transactionDepth > 0 && _dirty.Contains(k);
        if (!_values.Remove(k, out StoredValue old))
        {
            return;
        }

        if (_transactionDepth > 0)
        {
            _undo.Add(UndoEntry.ForKey(k, true, old, wasDirty));
        }

        _dirty.Add(k);
        WriteCount++;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        if (_values.Count == 0 && _dirty.Count == 0 && _clearAll)
        {
            return;
        }

        if (_transactionDepth > 0)
        {
            _undo.Add(UndoEntry.ForSnapshot(
                new Dictionary<string, StoredValue>(_values, StringComparer.Ordinal),
                new HashSet<string>(_dirty, StringComparer.Ordinal),
                _clearAll));
        }

        if (_values.Count > 0)
        {
            WriteCount++;
        }

        _values.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    public void Save() => Flush();

    public void Flush()
    {
        if (_disposed || _transactionDepth > 0)
        {
            return;
        }

        long request = HandPending();
        _writer?.Wait(request);
        _writer?.LogReports();
    }

    public long BeginFlush()
    {
        if (_disposed || _transactionDepth > 0)
        {
            return _writer?.Requested ?? 0;
        }

        long request = HandPending();
        _writer?.LogReports();
        return request;
    }

    public void WaitForFlush(long request) => _writer?.Wait(request);

    public void RunInTransaction(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ThrowIfDisposed();
        int mark = _undo.Count;
        bool completed = false;
        _transactionDepth++;
        try
        {
            body();
            completed = true;
        }
        finally
        {
            if (!completed)
            {
                UndoTo(mark);
            }

            _transactionDepth--;
            if (_transactionDepth == 0)
            {
                _undo.Clear();
            }
        }

        if (_transactionDepth == 0)
        {
            Flush();
        }
    }

    /// <summary>Commits what is queued and closes the store.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The last flush may wait where the others may not, once nothing is in flight any more.
        _writer?.WaitIdle();
        BeforeLastFlush();
        Flush();
        _disposed = true;
        _writer?.Stop();
        _writer?.LogReports();
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Puts a value read from the backing file into memory, without queueing it.</summary>
    private protected void LoadStored(string key, in StoredValue value) => _values[key] = value;

    /// <summary>Forgets everything held in memory, without queueing anything (a load that failed half way).</summary>
    private protected void ForgetLoaded()
    {
        _values.Clear();
        _dirty.Clear();
        _clearAll = false;
    }

    /// <summary>
    /// Writes <paramref name="batch"/> (its clearing, then its rows in order) in one transaction, on the writer's
    /// thread; it must read nothing of the store's memory. Returns false when nothing was committed: the batch is then
    /// kept for the next flush.
    /// </summary>
    private protected abstract bool Commit(KeyValueBatch batch);

    /// <summary>
    /// Makes the commits run on a writer thread of their own, started now; called once, by a store as it opens.
    /// Otherwise a flush commits on the calling thread.
    /// </summary>
    private protected void CommitInBackground()
    {
        _writer = new KeyValueWriter(CommitAndTell, background: true);
        _writer.Start();
    }

    /// <summary>Keeps a line a commit has to log; the store logs it on its own thread at its next flush.</summary>
    private protected void ReportFromCommit(LogType type, string message)
    {
        if (_writer != null)
        {
            _writer.Report(type, message);
        }
        else
        {
            EngineLog.Write(type, message, string.Empty);
        }
    }

    /// <summary>Called once by <see cref="Dispose"/> before its last flush (which may wait where others may not).</summary>
    private protected virtual void BeforeLastFlush()
    {
    }

    /// <summary>Releases the backing resources; called once by <see cref="Dispose"/> after the last flush.</summary>
    private protected abstract void Close();

    /// <summary>
    /// The text as it can be stored: unchanged when it is well-formed UTF-16, otherwise with every unpaired
    /// surrogate replaced by U+FFFD (which is what encoding it to UTF-8 for the file would do).
    /// </summary>
    internal static string WellFormedText(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0 || IsWellFormed(text))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[i + 1]);
                i++;
            }
            else
            {
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return builder.ToString();
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Hands the queued changes to the writer as one batch (or, with none queued, asks it to retry a batch that failed)
    /// and answers the request to wait for.
    /// </summary>
    private long HandPending()
    {
        bool queued = _clearAll || _dirty.Count > 0;
        if (!queued && (_writer == null || !_writer.RetryWanted))
        {
            return _writer?.Requested ?? 0;
        }

        KeyValueWriter writer = _writer ??= new KeyValueWriter(CommitAndTell, background: false);
        KeyValueBatch? batch = null;
        if (queued)
        {
            batch = writer.Rent();
            if (_clearAll)
            {
                batch.Clear();
            }

            foreach (string key in _dirty)
            {
                batch.Put(key, _values.TryGetValue(key, out StoredValue value) ? value : default);
            }

            _dirty.Clear();
            _clearAll = false;
        }

        return writer.Hand(batch);
    }

    private bool CommitAndTell(KeyValueBatch batch)
    {
        CommitStarting?.Invoke(batch);
        return Commit(batch);
    }

    private void Write(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (key.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') >= 0 && !IsWellFormed(key))
        {
            throw new ArgumentException("A store key must be well-formed UTF-16 (it has an unpaired surrogate).", nameof(key));
        }

        bool wasDirty = _transactionDepth > 0 && _dirty.Contains(key);
        ref StoredValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value))
        {
            return;
        }

        if (_transactionDepth > 0)
        {
            _undo.Add(UndoEntry.ForKey(key, existed, existed ? slot : default, wasDirty));
        }

        slot = value;
        _dirty.Add(key);
        WriteCount++;
    }

    private void UndoTo(int mark)
    {
        for (int i = _undo.Count - 1; i >= mark; i--)
        {
            UndoEntry entry = _undo[i];
            if (entry.SnapshotValues != null)
            {
                _values.Clear();
                foreach (KeyValuePair<string, StoredValue> pair in entry.SnapshotValues)
                {
                    _values.Add(pair.Key, pair.Value);
                }

                _dirty.Clear();
                _dirty.UnionWith(entry.SnapshotDirty!);
                _clearAll = entry.SnapshotClearAll;
                continue;
            }

            if (entry.HadValue)
            {
                _values[entry.Key!] = entry.Old;
            }
            else
            {
                _values.Remove(entry.Key!);
            }

            if (!entry.WasDirty)
            {
                _dirty.Remove(entry.Key!);
            }
        }

        _undo.RemoveRange(mark, _undo.Count - mark);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// How to put back one change made inside a transaction: either one key's previous slot and queue state, or a
    /// snapshot of the whole table taken before a <see cref="DeleteAll"/>.
    /// </summary>
    private readonly struct UndoEntry
    {
        public readonly string? Key;
        public readonly bool HadValue;
        public readonly StoredValue Old;
        public readonly bool WasDirty;
        public readonly Dictionary<string, StoredValue>? SnapshotValues;
        public readonly HashSet<string>? SnapshotDirty;
        public readonly bool SnapshotClearAll;

        private UndoEntry(string? key, bool hadValue, StoredValue old, bool wasDirty,
            Dictionary<string, StoredValue>? snapshotValues, HashSet<string>? snapshotDirty, bool snapshotClearAll)
        {
            Key = key;
            HadValue = hadValue;
            Old = old;
            WasDirty = wasDirty;
            SnapshotValues = snapshotValues;
            SnapshotDirty = snapshotDirty;
            SnapshotClearAll = snapshotClearAll;
        }

        public static UndoEntry ForKey(string key, bool hadValue, StoredValue old, bool wasDirty) =>
            new(key, hadValue, old, wasDirty, null, null, false);

        public static UndoEntry ForSnapshot(Dictionary<string, StoredValue> values, HashSet<string> dirty, bool clearAll) =>
            new(null, false, default, false, values, dirty, clearAll);
    }
}
