namespace Halvorn.Engine;

/// <summary>The kind of value a key-value store slot holds.</summary>
public enum ValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// The persistent key-value store: one slot per key, holding a 32-bit integer, a 32-bit float or a text.
/// </summary>
/// <remarks>
/// <para>Reads come from memory and never fail: a missing key, or a key whose slot holds another kind, reads the given
/// default. Writes are visible at once; writing another kind replaces the slot.</para>
/// <para>Writes are queued and reach the disk together when the store is flushed. A flush copies the queued changes
/// into one batch and hands it to the store's writer: batches are committed one after another in the order they were
/// flushed, each in one transaction, so a stop at any moment leaves the file with a run of whole batches, never part
/// of one. <see cref="BeginFlush"/> returns at once (the frame loop calls it at the end of every frame);
/// <see cref="Flush"/>, <see cref="Save"/>, the end of <see cref="RunInTransaction"/> and <see cref="IDisposable.Dispose"/>
/// return only once every batch up to theirs has been committed. Writes made while a batch is being committed go into
/// the next one. Many writes of one key between two flushes cost one row.</para>
/// <para>Keys are compared ordinally. A key must be well-formed UTF-16 (no unpaired surrogate); text values that are
/// not have each unpaired surrogate replaced by U+FFFD, in memory as on disk. Null keys and values are programming
/// errors and throw.</para>
/// <para>Main thread only, except <see cref="WaitForFlush"/>.</para>
/// </remarks>
public interface IKeyValueStore : IDisposable
{
    /// <summary>All keys that hold a value, in ordinal order. The result is a copy.</summary>
    IEnumerable<string> Keys { get; }

    bool HasKey(string k);

    /// <summary>The kind of the key's slot, or null when the key holds nothing.</summary>
    ValueKind? GetKind(string k);

    int GetInt(string k, int def = 0);

    float GetFloat(string k, float def = 0f);

    string GetString(string k, string def = "");

    void SetInt(string k, int v);

    void SetFloat(string k, float v);

    void SetString(string k, string v);

    void DeleteKey(string k);

    void DeleteAll();

    /// <summary>Commits the queued writes now (the same as <see cref="Flush"/>).</summary>
    void Save();

    /// <summary>
    /// Commits every queued write in one transaction, after the batches flushed before, and returns when that commit
    /// has ended. A failed commit is logged and its writes stay queued for the next flush. Inside
    /// <see cref="RunInTransaction"/> the commit waits for the outermost body to end.
    /// </summary>
    void Flush();

    /// <summary>
    /// Hands every queued write to the store's writer as one batch, committed after the batches flushed before, and
    /// returns at once; a failed commit is logged at a later flush and its writes stay queued. Answers the flush's
    /// number for <see cref="WaitForFlush"/> (with nothing queued, that of the last flush). Inside
    /// <see cref="RunInTransaction"/> nothing is handed over until the outermost body ends.
    /// </summary>
    long BeginFlush();

    /// <summary>
    /// Waits until the commit of the flush numbered <paramref name="flush"/> (and of every one before it) has ended,
    /// committed or failed. Any thread may wait.
    /// </summary>
    void WaitForFlush(long flush);

    /// <summary>
    /// Runs <paramref name="body"/> so that its writes reach the disk together, committed when the outermost body
    /// returns. If the body throws, memory and file are left as they were before it and the exception propagates.
    /// Calls may nest; an inner body that throws undoes only its own writes.
    /// </summary>
    void RunInTransaction(Action body);
}
