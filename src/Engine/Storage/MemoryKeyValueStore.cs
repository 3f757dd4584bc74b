namespace Halvorn.Engine;

/// <summary>
/// A key-value store that lives only in memory, for tests and tools. It behaves like the file-backed store
/// (kinds, defaults, transactions, the commit queue and its counters); a commit simply takes the batch.
/// </summary>
public sealed class MemoryKeyValueStore : KeyValueStoreBase
{
    public MemoryKeyValueStore()
    {
    }

    /// <summary>A memory store whose commits run on a writer thread, as a file-backed store's do.</summary>
    internal MemoryKeyValueStore(bool commitsInBackground)
    {
        if (commitsInBackground)
        {
            CommitInBackground();
        }
    }

    private protected override bool Commit(KeyValueBatch batch) => true;

    private protected override void Close()
    {
    }
}
