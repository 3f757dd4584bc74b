/*
 * Opens SqliteKeyValueStore on files that are damaged, foreign, locked, full or impossible to
 * create, and checks that the store keeps working and reports the trouble. A test usually prepares
 * the file through a raw SQLite connection, runs the store against it, then reads the result
 * through a reopened store or a raw query. The getters answer from memory, so only those last
 * reads show what reached the disk. MemoryLog collects the log messages that the tests search. The
 * shared "Runtime" collection keeps these tests from running in parallel with others in it.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>Damaged files, unreadable rows and failed commits: logged, never fatal, never losing data.</summary>
[Collection("Runtime")]
public sealed partial class SqliteKeyValueStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Accepts the store's file name, ".damaged-" and a timestamp of eight digits, T, six digits
    /// and Z, as in prefs.db.damaged-20200101T000000Z.
    /// </summary>
    [GeneratedRegex(@"^prefs\.db\.damaged-\d{8}T\d{6}Z$")]
    private static partial Regex DamagedName();

    /// <summary>Writes a damaged or foreign file at the store's place.</summary>
    private void MakeFixture(string fixture)
    {
        if (fixture == "garbage")
        {
            // The cast wraps at 256, giving a fixed sequence 3, 10, 17 and so on. It does not
            // begin with the SQLite signature, so the file cannot pass as a database.
            File.WriteAllBytes(_folder.StoreFile, Enumerable.Range(0, 3000).Select(i => (byte)(i * 7 + 3)).ToArray());
            return;
        }

        if (fixture == "truncated-header")
        {
            // Fifteen characters: the signature without its closing zero byte, and far short of
            // the 100-byte header.
            File.WriteAllText(_folder.StoreFile, "SQLite format 3");
            return;
        }

        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        // From here on the files are valid SQLite databases whose contents do not fit the store:
        // another program's table, version 2, other columns, a kv table with rowids, or no kv
        // table at all. Opening them succeeds, so the store has to inspect schema and version to
        // refuse them.
        string sql = fixture switch
        {
            "foreign-table" => "CREATE TABLE settings(name TEXT, value TEXT); INSERT INTO settings VALUES ('volume', '7');",
            "newer-version" =>
                "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID;" +
                " INSERT INTO kv VALUES ('a', 1, 1, NULL, NULL); PRAGMA user_version = 2;",
            "other-columns" =>
                "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, value BLOB) WITHOUT ROWID; PRAGMA user_version = 1;",
            "rowid-table" =>
                "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT);" +
                " PRAGMA user_version = 1;",
            "missing-table" => "CREATE TABLE other(x); PRAGMA user_version = 1;",
            _ => throw new ArgumentOutOfRangeException(nameof(fixture)),
        };
        StoreFixtures.Execute(raw, sql);
    }

    /// <summary>
    /// Follows one file through the whole recovery: it is moved aside unchanged, the log names both
    /// paths, and an empty store takes its place on disk.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-header")]
    [InlineData("foreign-table")]
    [InlineData("newer-version")]
    [InlineData("other-columns")]
    [InlineData("rowid-table")]
    [InlineData("missing-table")]
    public void A_damaged_or_foreign_file_is_moved_aside_and_an_empty_store_starts(string fixture)
    {
        MakeFixture(fixture);
        // Read before the store opens, to prove later that the moved copy is the same byte for
        // byte.
        byte[] original = File.ReadAllBytes(_folder.StoreFile);

        // The block closes the store before the file is opened again below.
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            Assert.NotNull(store.DamagedCopyPath);
            Assert.Matches(DamagedName(), Path.GetFileName(store.DamagedCopyPath));
            Assert.Equal(original, File.ReadAllBytes(store.DamagedCopyPath!));
            Assert.Contains(_log.Entries, e => e.Type == LogType.Error &&
                e.Message.Contains(store.FilePath, StringComparison.Ordinal) &&
                e.Message.Contains(store.DamagedCopyPath!, StringComparison.Ordinal));
            store.SetInt("fresh", 1);
        }

        using var reopened = new SqliteKeyValueStore(_folder.Path);
        // A null path shows that the replacement file is accepted as sound and is not moved aside
        // in turn.
        Assert.Null(reopened.DamagedCopyPath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void The_side_files_of_a_damaged_file_move_with_it()
    {
        File.WriteAllText(_folder.StoreFile, "this is not a database, only a text file long enough to have a header");
        // SQLite finds its write-ahead log and shared-memory file by the database's name. Left
        // behind, they would sit beside the new database as if they belonged to it.
        File.WriteAllText(_folder.StoreFile + "-wal", "stale wal");
        File.WriteAllText(_folder.StoreFile + "-shm", "stale shm");
        // An older copy that fits the naming pattern; the new move must not overwrite it.
        string earlier = _folder.StoreFile + ".damaged-20200101T000000Z";
        File.WriteAllText(earlier, "an older damaged copy");

        string damaged;
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            damaged = store.DamagedCopyPath!;
            store.SetString("k", "v");
        }

        Assert.Equal("stale wal", File.ReadAllText(damaged + "-wal"));
        Assert.Equal("stale shm", File.ReadAllText(damaged + "-shm"));
        Assert.Equal("an older damaged copy", File.ReadAllText(earlier));
        using var reopened = new SqliteKeyValueStore(_folder.Path);
        Assert.Equal("v", reopened.GetString("k"));
    }

    [Fact]
    public void Unreadable_rows_are_skipped_and_logged_while_the_rest_loads()
    {
        // Lets the store create the table itself, so the rows added by hand below go into a real
        // schema.
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            store.SetInt("good.int", 5);
            store.SetString("good.text", "hello");
        }

        using (SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile))
        {
            // The columns are key, kind, i, f and s; kind 1 reads i, 2 reads f and 3 reads s. The
            // rows hold an unknown kind, text in number columns, an integer above int.MaxValue
            // (2147483647), a missing text and a blob key. 'nan.float' is the exception: SQLite
            // stores NaN as NULL, so a null f is a valid float.
            StoreFixtures.Execute(raw,
                "INSERT INTO kv VALUES ('bad.kind', 9, 1, NULL, NULL);" +
                " INSERT INTO kv VALUES ('bad.int-text', 1, 'seven', NULL, NULL);" +
                " INSERT INTO kv VALUES ('bad.int-range', 1, 5000000000, NULL, NULL);" +
                " INSERT INTO kv VALUES ('bad.text-null', 3, NULL, NULL, NULL);" +
                " INSERT INTO kv VALUES ('bad.float-text', 2, NULL, 'abc', NULL);" +
                " INSERT INTO kv VALUES ('nan.float', 2, NULL, NULL, NULL);" +
                " INSERT INTO kv VALUES (x'0102', 1, 1, NULL, NULL);");
        }

        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            // Bad rows do not make the whole file count as damaged, so it stays in place.
            Assert.Null(store.DamagedCopyPath);
            Assert.Equal(new[] { "good.int", "good.text", "nan.float" }, store.Keys);
            Assert.Equal(5, store.GetInt("good.int"));
            Assert.True(float.IsNaN(store.GetFloat("nan.float")));
            // A skipped row acts like a missing key, so the caller's default comes back.
            Assert.Equal(-1, store.GetInt("bad.int-text", -1));
            foreach (string key in new[] { "bad.kind", "bad.int-text", "bad.int-range", "bad.text-null", "bad.float-text" })
            {
                Assert.Contains(_log.Errors, m => m.Contains("'" + key + "'", StringComparison.Ordinal));
            }

            Assert.Contains(_log.Errors, m => m.Contains("unknown kind 9", StringComparison.Ordinal));
            Assert.Contains(_log.Errors, m => m.Contains("key is not text", StringComparison.Ordinal));

            // Writing a skipped key replaces its row.
            store.SetInt("bad.kind", 2);
        }

        // The skipped rows stay in the file for a later look.
        Assert.Equal(9, StoreFixtures.RowCount(_folder.StoreFile));
        using var reopened = new SqliteKeyValueStore(_folder.Path);
        Assert.Equal(2, reopened.GetInt("bad.kind"));
    }

    [Fact]
    public void A_commit_that_fails_for_lack_of_space_is_logged_and_retried()
    {
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            store.SetInt("small", 1);
            store.Flush();

            // No room to grow: the next commit fails as on a full disk.
            StoreFixtures.Execute(store.Connection!, "PRAGMA max_page_count = " +
                StoreFixtures.Scalar(store.Connection!, "PRAGMA page_count"));
            // Twenty texts of 2000 characters, "big.0" filled with 'a' up to "big.19" filled with
            // 't', far more than the small file can take in.
            for (int i = 0; i < 20; i++)
            {
                store.SetString("big." + i, new string((char)('a' + i), 2000));
            }

            store.SetInt("small", 2);
            // Two failing flushes in a row: the error may be logged only once, while both count as
            // attempts.
            store.Flush();
            store.Flush();
            Assert.Equal(1, store.CommitCount);
            // The twenty texts and the new value of "small". A failed commit must leave every row
            // queued.
            Assert.Equal(21, store.PendingCount);
            Assert.Single(_log.Errors, m => m.Contains("could not commit", StringComparison.Ordinal) &&
                m.Contains(store.FilePath, StringComparison.Ordinal));
            Assert.Equal(2, store.GetInt("small"));
            Assert.Equal(2000, store.GetString("big.19").Length);

            // The file still holds the last good commit.
            Assert.Equal(1, StoreFixtures.RowCount(store.FilePath));

            // Lifts the cap on the same connection, so the third attempt can write everything that
            // waited.
            StoreFixtures.Execute(store.Connection!, "PRAGMA max_page_count = 1000000");
            store.Flush();
            Assert.Equal(2, store.CommitCount);
            Assert.Equal(0, store.PendingCount);
            // Recovery is logged as an ordinary message, not an error, with the number of flushes
            // that failed before it.
            Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Message.Contains("after 2 failed attempts", StringComparison.Ordinal));
        }

        using var reopened = new SqliteKeyValueStore(_folder.Path);
        Assert.Equal(2, reopened.GetInt("small"));
        Assert.Equal(new string('t', 2000), reopened.GetString("big.19"));
    }

    [Fact]
    public void A_commit_blocked_by_another_writer_gives_up_at_once_says_so_once_and_is_retried_at_the_next_flush()
    {
        using var store = new SqliteKeyValueStore(_folder.Path);
        store.SetInt("a", 1);
        store.Flush();

        using (SqliteConnection other = StoreFixtures.Raw(_folder.StoreFile))
        {
            // Takes SQLite's write lock at once without changing anything, so the store's commits
            // are refused.
            StoreFixtures.Execute(other, "BEGIN IMMEDIATE");
            var took = System.Diagnostics.Stopwatch.StartNew();
            for (int frame = 0; frame < 5; frame++)
            {
                // Writes 2 to 6 in turn. They share one key, so a single row is pending at the
                // end, and 6 is the value to reach the file.
                store.SetInt("a", 2 + frame);
                store.Flush();
            }

            // Five flushes against the lock: none waits for the busy timeout (2 s) or the provider's retries (1 s).
            Assert.True(took.Elapsed < TimeSpan.FromMilliseconds(500), "five blocked flushes took " + took.Elapsed);
            Assert.Equal(1, store.PendingCount);
            Assert.Single(_log.Errors, m => m.Contains("is being written by another process", StringComparison.Ordinal));
            Assert.Equal(6, store.GetInt("a"));
            StoreFixtures.Execute(other, "ROLLBACK");
        }

        // With the lock gone, the next ordinary flush is enough to commit; no reopening is needed.
        store.Flush();
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Message.Contains("after 5 failed attempts", StringComparison.Ordinal));
        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        Assert.Equal(6L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'a'"));
    }

    [Fact]
    public void Frame_flushes_against_a_locked_file_keep_every_batch_in_memory_and_commit_them_whole_once_it_is_free()
    {
        using var store = new SqliteKeyValueStore(_folder.Path);
        store.SetInt("a", 1);
        store.SetString("b", "kept");
        store.Flush();

        using (SqliteConnection other = StoreFixtures.Raw(_folder.StoreFile))
        {
            StoreFixtures.Execute(other, "BEGIN IMMEDIATE");

            // Three frames' flushes, each waited for here (the frame itself does not) so its commit has been tried.
            store.SetInt("a", 2);
            store.SetInt("c", 1);
            // WaitForFlush returns once the commit has been tried, even if it failed, so the test
            // does not hang on the lock.
            store.WaitForFlush(store.BeginFlush());
            store.DeleteKey("b");
            store.SetInt("a", 3);
            store.WaitForFlush(store.BeginFlush());
            // A flush with no new writes, made while the earlier batches still wait.
            store.WaitForFlush(store.BeginFlush());

            Assert.Single(_log.Errors, m => m.Contains("is being written by another process", StringComparison.Ordinal));
            // Rows of failed batches are merged by key: "a" (2, then 3), the delete of "b", and
            // "c".
            Assert.Equal(3, store.PendingCount);
            Assert.Equal((3, false, 1), (store.GetInt("a"), store.HasKey("b"), store.GetInt("c")));
            StoreFixtures.Execute(other, "ROLLBACK");
            // The file still has "a" and "b" as first committed; no part of the waiting batches
            // has reached it.
            Assert.Equal(2L, StoreFixtures.Scalar(other, "SELECT count(*) FROM kv"));
            Assert.Equal(1L, StoreFixtures.Scalar(other, "SELECT i FROM kv WHERE key = 'a'"));
        }

        store.Flush();
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Message.Contains("failed attempts", StringComparison.Ordinal));
        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        // "a" and "c" now. The count equals the one before, so the values are checked as well.
        Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT count(*) FROM kv"));
        Assert.Equal(3L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'a'"));
        Assert.Equal(1L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'c'"));
    }

    [Fact]
    public void The_last_flush_waits_for_a_lock_that_is_let_go_within_the_busy_timeout()
    {
        // Not in a using, because Dispose has to run at a chosen moment, while the lock is held.
        var store = new SqliteKeyValueStore(_folder.Path);
        store.SetInt("a", 1);
        store.Flush();
        SqliteConnection other = StoreFixtures.Raw(_folder.StoreFile);
        StoreFixtures.Execute(other, "BEGIN IMMEDIATE");
        store.SetInt("a", 2);
        // An ordinary flush gives up at once, which leaves a=2 for Dispose to commit.
        store.Flush();
        Assert.Equal(1, store.PendingCount);

        // The other writer lets go while the closing store waits; from here on only that thread uses its connection.
        var release = new Thread(() =>
        {
            // Well within the 2 s busy timeout, so a closing store that waits will get the lock,
            // while one that gave up at once would lose a=2.
            Thread.Sleep(300);
            StoreFixtures.Execute(other, "ROLLBACK");
            other.Dispose();
        });
        release.Start();
        store.Dispose();
        // Ensures the other connection is closed before the file is read.
        release.Join();

        Assert.DoesNotContain(_log.Errors, m => m.Contains("could not be committed", StringComparison.Ordinal));
        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'a'"));
    }

    [Fact]
    public void A_store_whose_folder_cannot_exist_runs_in_memory_and_says_so()
    {
        // A plain file used as a parent folder, so creating the store's folder must fail.
        string blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "not a folder");

        using var store = new SqliteKeyValueStore(Path.Combine(blocker, "data"));
        Assert.False(store.IsPersistent);
        Assert.Contains(_log.Errors, m => m.Contains(store.FilePath, StringComparison.Ordinal) &&
            m.Contains("memory only", StringComparison.Ordinal));

        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.GetInt("a"));
        // Without a file a flush still empties the queue, so pending rows do not pile up in a
        // memory-only store.
        Assert.Equal(0, store.PendingCount);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone()
    {
        // A folder where the file should be: not damage, so nothing is renamed.
        Directory.CreateDirectory(_folder.StoreFile);

        using var store = new SqliteKeyValueStore(_folder.Path);
        Assert.False(store.IsPersistent);
        // Failure to open is kept apart from damage: whatever stands at the path stays where it
        // is, and the store runs in memory.
        Assert.Null(store.DamagedCopyPath);
        Assert.True(Directory.Exists(_folder.StoreFile));
        Assert.Contains(_log.Errors, m => m.Contains("cannot open", StringComparison.Ordinal));
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
    }
}
