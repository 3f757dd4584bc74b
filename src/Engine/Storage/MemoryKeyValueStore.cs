namespace Halvorn.Engine;

/// <summary>
/// A key-value store that lives only in memory, for tests and tools. It behaves like the file-backed store
/// (kinds, defaults, transactions, the commit queue and its counters); a flush simply empties the queue.
/// </summary>
public sealed class MemoryKeyValueStore : KeyValueStoreBase
{
    private protected override bool CommitPending() => true;

    private protected override void Close()
    {
    }
}
