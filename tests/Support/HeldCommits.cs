using Halvorn.Engine;
using Xunit;

namespace Halvorn.Tests.Support;

/// <summary>
/// Records each commit of a store as it starts (its rows as "key=value", ordered by key) and holds the first one
/// until released, so a test can act while a commit is in flight.
/// </summary>
public sealed class HeldCommits : IDisposable
{
    private readonly ManualResetEventSlim _held = new();
    private readonly ManualResetEventSlim _release = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _seen = new();
    private int _commits;

    public HeldCommits(KeyValueStoreBase store)
    {
        store.CommitStarting = OnCommit;
    }

    /// <summary>A memory store whose commits run on a writer thread, as the file's do.</summary>
    public static MemoryKeyValueStore StoreWithWriter() => new(commitsInBackground: true);

    public IReadOnlyList<string> Seen => _seen.ToArray();

    public void WaitUntilHeld() => Assert.True(_held.Wait(TimeSpan.FromSeconds(10)), "no commit started");

    public void Release() => _release.Set();

    public void Dispose() => _release.Set();

    private void OnCommit(KeyValueBatch batch)
    {
        IEnumerable<string> rows = batch.Rows.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.IsDelete
            ? r.Key + " deleted"
            : r.Key + "=" + (r.Value.Kind == ValueKind.String ? r.Value.Text : r.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _seen.Enqueue(string.Join(" ", batch.ClearAll ? rows.Prepend("clear") : rows));
        if (Interlocked.Increment(ref _commits) == 1)
        {
            _held.Set();
            _release.Wait();
        }
    }
}
