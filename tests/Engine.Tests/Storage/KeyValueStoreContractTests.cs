/*
 * Checks the behaviour that the store kinds have in common, using the one base type
 * KeyValueStoreBase. The theories take the name of a store kind, let StoreFixtures.Create build
 * that store in the test's temporary folder, and run the same steps on it. Results are read back
 * through the getters and through the counters for writes, pending rows and commits, so a wrong
 * number usually means that writes were queued, merged or rolled back differently. The last two
 * tests need a store with a background writer and use HeldCommits to stop a commit midway, which
 * makes the overlap of threads repeatable.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>
/// Behaviour every store shares: slots, kinds and defaults, deletes, transactions, the commit queue and the writer's
/// batches.
/// </summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for every case and disposes it afterwards, so no case sees
    /// another's files. The tests close their stores before this runs.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs three stores with four kinds, twelve cases in all. The null kind stands for a key that
    /// was never written.
    /// </summary>
    public static IEnumerable<object[]> StoresAndKinds()
    {
        foreach (string store in new[] { StoreFixtures.Memory, StoreFixtures.MemoryInBackground, StoreFixtures.Sqlite })
        {
            foreach (ValueKind? kind in new ValueKind?[] { ValueKind.Int, ValueKind.Float, ValueKind.String, null })
            {
                // Boxing an empty ValueKind? gives a plain null reference, which arrives in the
                // test as a null parameter; the ! only quiets the compiler.
                yield return new object[] { store, kind! };
            }
        }
    }

    /// <summary>
    /// The fallbacks differ both from the written values and from the type defaults, so each result
    /// shows where it came from. With a float 4.25 stored, GetInt("k", -7) must give -7 and not a
    /// converted 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoresAndKinds))]
    public void Each_reader_sees_only_its_own_kind_and_otherwise_the_default(string storeKind, ValueKind? written)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        // A null kind matches no case and leaves the store empty, so the checks below then expect
        // the fallbacks throughout.
        switch (written)
        {
            case ValueKind.Int:
                store.SetInt("k", 42);
                break;
            case ValueKind.Float:
                store.SetFloat("k", 4.25f);
                break;
            case ValueKind.String:
                store.SetString("k", "text");
                break;
        }

        Assert.Equal(written, store.GetKind("k"));
        Assert.Equal(written != null, store.HasKey("k"));
        Assert.Equal(written == ValueKind.Int ? 42 : -7, store.GetInt("k", -7));
        Assert.Equal(written == ValueKind.Float ? 4.25f : 2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal(written == ValueKind.String ? "text" : "fallback", store.GetString("k", "fallback"));

        // The parameterless defaults.
        Assert.Equal(written == ValueKind.Int ? 42 : 0, store.GetInt("k"));
        Assert.Equal(written == ValueKind.Float ? 4.25f : 0f, store.GetFloat("k"));
        Assert.Equal(written == ValueKind.String ? "text" : "", store.GetString("k"));
    }

    /// <summary>
    /// A key has one slot whatever the kind: after an int, a string and a float the key list still
    /// holds a single "k", and the readers of the replaced kinds get their fallbacks.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Writing_another_kind_replaces_the_slot(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        Assert.Equal(ValueKind.String, store.GetKind("k"));
        Assert.Equal(-1, store.GetInt("k", -1));

        store.SetFloat("k", 1f);
        Assert.Equal(ValueKind.Float, store.GetKind("k"));
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(1f, store.GetFloat("k"));
        Assert.Equal(new[] { "k" }, store.Keys);

        // An int 1 and a float 1 are different slots, so the rewrite is a real change.
        int writes = store.WriteCount;
        store.SetInt("k", 1);
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal(ValueKind.Int, store.GetKind("k"));
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Deletes_remove_keys_and_later_writes_are_visible(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetFloat("c", 3f);

        store.DeleteKey("b");
        // Taken after the first delete, so it measures only the two that follow. Deleting a key
        // that is already gone, or was never there, must not count as a write.
        int writes = store.WriteCount;
        store.DeleteKey("b");
        store.DeleteKey("never");
        Assert.Equal(writes, store.WriteCount);
        Assert.False(store.HasKey("b"));
        Assert.Equal(new[] { "a", "c" }, store.Keys);

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Null(store.GetKind("a"));
        Assert.Equal(5, store.GetInt("a", 5));

        // A write after a clear has to show again; the clear covers only what came before it.
        store.SetInt("a", 2);
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(new[] { "a" }, store.Keys);
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Keys_are_listed_in_ordinal_order_as_a_copy(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        // The insertion order differs from the expected one, so a store that merely kept insertion
        // order would fail. Ordinal order goes by code unit: A 65, B 66, a 97, b 98, ä 228. A
        // culture-aware sort would put a and A side by side.
        foreach (string key in new[] { "b", "B", "a", "ä", "A" })
        {
            store.SetInt(key, 1);
        }

        IEnumerable<string> keys = store.Keys;
        Assert.Equal(new[] { "A", "B", "a", "b", "ä" }, keys);

        // Deleting while walking the list is safe because the list is a copy.
        foreach (string key in keys)
        {
            store.DeleteKey(key);
        }

        Assert.Empty(store.Keys);
    }

    /// <summary>
    /// Sets up both states a rollback must restore: "a" and "b" already committed, and "queued"
    /// still waiting. The body then overwrites, changes a kind, deletes, adds, clears and writes
    /// after the clear, and all of it has to be undone.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void A_throwing_transaction_leaves_memory_and_queue_as_before(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Flush();
        store.SetFloat("queued", 0.5f);
        int commits = store.CommitCount;

        // Kept in a variable so that Assert.Same can show the very same exception comes out, not
        // wrapped in another.
        var failure = new InvalidOperationException("restore failed");
        var thrown = Assert.Throws<InvalidOperationException>(() => store.RunInTransaction(() =>
        {
            store.SetInt("a", 2);
            store.SetString("a", "as text");
            store.DeleteKey("b");
            store.SetFloat("queued", 9f);
            store.SetInt("new", 3);
            Assert.Equal("as text", store.GetString("a"));
            store.DeleteAll();
            Assert.Empty(store.Keys);
            store.SetString("after-clear", "y");
            // A flush inside a body must not commit, or the rollback could no longer take the
            // writes back. The unchanged CommitCount below proves it.
            store.Flush();
            throw failure;
        }));

        Assert.Same(failure, thrown);
        Assert.False(store.InTransaction);
        Assert.Equal(new[] { "a", "b", "queued" }, store.Keys);
        Assert.Equal(ValueKind.Int, store.GetKind("a"));
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", store.GetString("b"));
        Assert.Equal(0.5f, store.GetFloat("queued"));
        Assert.Equal(commits, store.CommitCount);

        // Only the write queued before the body is still waiting.
        Assert.Equal(1, store.PendingCount);
        store.Flush();
        Assert.Equal(1, store.LastCommitRows);
    }

    /// <summary>
    /// Only the end of the outermost body commits. Save inside it leaves CommitCount at 0, and so
    /// does the end of an inner body that succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void A_transaction_commits_once_at_the_end_of_the_outermost_body(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        store.RunInTransaction(() =>
        {
            store.SetInt("outer", 1);
            store.Save();
            Assert.Equal(0, store.CommitCount);

            // An inner body that fails undoes only its own writes.
            Assert.Throws<FormatException>(() => store.RunInTransaction(() =>
            {
                // Overwrites a value the outer body has written but not committed. The inner
                // rollback must return to that 1, not to the state before the outer body.
                store.SetInt("outer", 99);
                store.SetInt("inner", 2);
                throw new FormatException();
            }));
            Assert.Equal(1, store.GetInt("outer"));
            Assert.False(store.HasKey("inner"));

            store.RunInTransaction(() => store.SetInt("inner-ok", 3));
            Assert.Equal(0, store.CommitCount);
            Assert.True(store.InTransaction);
        });

        Assert.Equal(1, store.CommitCount);
        // The two rows are "outer" and "inner-ok"; the failed inner body contributes none.
        Assert.Equal(2, store.LastCommitRows);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(new[] { "inner-ok", "outer" }, store.Keys);
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Writes_to_one_key_between_flushes_coalesce_into_one_row(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        // Each value differs from the one before, so all 100 calls count as writes while the queue
        // keeps just the latest value for the key.
        for (int i = 1; i <= 100; i++)
        {
            store.SetInt("score", i);
        }

        Assert.Equal(100, store.WriteCount);
        Assert.Equal(1, store.PendingCount);
        store.Flush();
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(1, store.LastCommitRows);

        // Rewriting the same value changes nothing and queues nothing; an empty flush commits nothing.
        store.SetInt("score", 100);
        Assert.Equal(100, store.WriteCount);
        Assert.Equal(0, store.PendingCount);
        store.Flush();
        Assert.Equal(1, store.CommitCount);

        // Set then delete inside one frame is one row too (a delete).
        store.SetString("temp", "t");
        store.DeleteKey("temp");
        store.SetInt("score", 5);
        // One row is the delete of "temp", the other the new "score".
        Assert.Equal(2, store.PendingCount);

        // A clear followed by writes: one clear plus the rows written after it.
        store.DeleteAll();
        store.SetInt("x", 1);
        store.SetInt("x", 2);
        // The clear replaces the two rows that were waiting, and both writes to "x" share a row:
        // one clear plus one row gives 2.
        Assert.Equal(2, store.PendingCount);
        store.Flush();
        Assert.Equal(2, store.LastCommitRows);
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Float_changes_are_judged_by_bit_pattern(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        // 0f == -0f is true, yet the sign bit differs, so the second call counts as a change and
        // the total is 2.
        store.SetFloat("f", 0f);
        store.SetFloat("f", -0f);
        Assert.Equal(2, store.WriteCount);
        Assert.True(float.IsNegative(store.GetFloat("f")));

        // NaN never equals itself under ==, which would make every repeat look like a change.
        // Compared by bits, the second NaN is no change, and the count goes from 2 to 3 only.
        store.SetFloat("f", float.NaN);
        store.SetFloat("f", float.NaN);
        Assert.Equal(3, store.WriteCount);
        Assert.True(float.IsNaN(store.GetFloat("f")));
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void Malformed_arguments_are_refused_and_unpaired_surrogates_in_text_are_replaced(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.RunInTransaction(null!));
        // An unpaired surrogate makes a key invalid, whereas in a value it is replaced, as shown
        // below.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800key", 1));
        // No refused call may leave a key behind, including the SetString that named a valid key
        // with a null value.
        Assert.Empty(store.Keys);

        store.SetString("k", "a\uD800b\uDC00c\uD83D\uDE00");
        Assert.Equal("a\uFFFDb\uFFFDc\uD83D\uDE00", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.EveryStore), MemberType = typeof(StoreFixtures))]
    public void A_disposed_store_refuses_writes_but_tolerates_flushes(string storeKind)
    {
        // Has no using because disposal is itself the step under test.
        KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        store.SetInt("a", 1);
        store.Dispose();
        // Nothing was flushed before, so this one commit was made by Dispose.
        Assert.Equal(1, store.CommitCount);

        store.Flush();
        store.Dispose();
        // Reads still answer from memory after disposal; only writes and clears throw.
        Assert.Equal(1, store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteAll());
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.StoresWithWriter), MemberType = typeof(StoreFixtures))]
    public void Batches_commit_in_the_order_flushed_and_writes_during_a_commit_go_into_the_next(string storeKind)
    {
        using KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        // Declared after the store, so it is disposed before it.
        using var commits = new HeldCommits(store);
        store.SetInt("a", 1);
        store.SetString("b", "one");
        long first = store.BeginFlush();
        // Waits until the first commit is really under way. Without this the writer might take up
        // the later flushes together with the first, and the expected batches would differ.
        commits.WaitUntilHeld();

        // The game goes on while the first batch is being committed, and reads what it wrote at once.
        store.SetInt("a", 2);
        store.DeleteKey("b");
        Assert.Equal(2, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        long second = store.BeginFlush();
        store.SetInt("c", 3);
        long third = store.BeginFlush();
        Assert.True(first < second && second < third);
        // Rows are counted per batch and stay pending until committed: two in the held batch, two
        // in the second (a=2, b deleted) and one in the third.
        Assert.Equal(5, store.PendingCount);

        // Another thread waits for the second flush: it is done only once the first commit is.
        int commitsSeenByWaiter = -1;
        var waiter = new Thread(() =>
        {
            store.WaitForFlush(second);
            commitsSeenByWaiter = store.CommitCount;
        });
        waiter.Start();
        commits.Release();
        waiter.Join();
        // The second flush belongs to the second commit, so its waiter can return only when both
        // are counted.
        Assert.Equal(2, commitsSeenByWaiter);
        store.WaitForFlush(third);

        // The two flushes made while the first commit ran are committed together, after it.
        Assert.Equal(new[] { "a=1 b=one", "a=2 b deleted c=3" }, commits.Seen);
        Assert.Equal(2, store.CommitCount);
        Assert.Equal(0, store.PendingCount);
        if (store is SqliteKeyValueStore sqlite)
        {
            using var raw = StoreFixtures.Raw(sqlite.FilePath);
            // "a" and "c" remain, "b" was deleted. SQLite integers arrive as long, hence the 2L.
            Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT count(*) FROM kv"));
            Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'a'"));
        }
    }

    /// <summary>
    /// Crosses the stores that have a writer with four calls that must block. The fixture rows are
    /// object arrays, so store[0] takes out the kind name.
    /// </summary>
    public static IEnumerable<object[]> StoresWithWriterAndWaitingCalls() =>
        from object[] store in StoreFixtures.StoresWithWriter
        from string call in new[] { "Flush", "Save", "RunInTransaction", "Dispose" }
        select new object[] { store[0], call };

    [Theory]
    [MemberData(nameof(StoresWithWriterAndWaitingCalls))]
    public void Flush_save_a_transaction_and_dispose_return_after_the_commit_in_flight_and_their_own(string storeKind, string call)
    {
        KeyValueStoreBase store = StoreFixtures.Create(storeKind, _folder);
        using var commits = new HeldCommits(store);
        store.SetInt("a", 1);
        store.BeginFlush();
        commits.WaitUntilHeld();
        // The call under test blocks this thread, so another one must release the held commit. The
        // pause gives the call time to start waiting; the expected results do not depend on its
        // length.
        var release = new Thread(() =>
        {
            Thread.Sleep(100);
            commits.Release();
        });
        release.Start();

        switch (call)
        {
            case "Flush":
                store.SetInt("b", 2);
                store.Flush();
                break;
            case "Save":
                store.SetInt("b", 2);
                store.Save();
                break;
            case "RunInTransaction":
                store.RunInTransaction(() => store.SetInt("b", 2));
                break;
            default:
                store.SetInt("b", 2);
                store.Dispose();
                break;
        }

        // Checked straight after the call, with no further wait: both commits must be finished by
        // the time it returns. "a=1" was already being committed, so "b=2" cannot have joined it.
        Assert.Equal(2, store.CommitCount);
        Assert.Equal(new[] { "a=1", "b=2" }, commits.Seen);
        if (store is SqliteKeyValueStore sqlite)
        {
            using var raw = StoreFixtures.Raw(sqlite.FilePath);
            Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'b'"));
        }

        release.Join();
        // In the Dispose case this is a second call, which a store tolerates.
        store.Dispose();
    }
}
