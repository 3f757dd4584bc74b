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
/// <para>Writes are queued and reach the disk together at the next <see cref="Flush"/> (the frame loop calls it at
/// the end of every frame, on pause and on quit) or <see cref="Save"/>. Many writes of one key between two flushes
/// cost one row.</para>
/// <para>Keys are compared ordinally. A key must be well-formed UTF-16 (no unpaired surrogate); text values that are
/// not have each unpaired surrogate replaced by U+FFFD, in memory as on disk. Null keys and values are programming
/// errors and throw.</para>
/// <para>Main thread only.</para>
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
    /// Commits every queued write in one transaction. A failed commit is logged and the writes stay queued for the
    /// next flush. Inside <see cref="RunInTransaction"/> the commit waits for the outermost body to end.
    /// </summary>
    void Flush();

    /// <summary>
    /// Runs <paramref name="body"/> so that its writes reach the disk together, committed when the outermost body
    /// returns. If the body throws, memory and file are left as they were before it and the exception propagates.
    /// Calls may nest; an inner body that throws undoes only its own writes.
    /// </summary>
    void RunInTransaction(Action body);
}
