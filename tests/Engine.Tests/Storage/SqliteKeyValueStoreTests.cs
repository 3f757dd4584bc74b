/*
 * Exercises the SQLite store against real files in a temporary folder. Most tests write through
 * one store, dispose it so that its pending writes are committed, then read back through a second
 * store on the same folder or through a raw connection that shows the rows themselves. xUnit
 * builds a new instance of the class for each test case and disposes it afterwards, so no file
 * carries over from one case to the next. Stores and raw connections are closed when a test method
 * ends, before the folder is deleted.
 */
using Microsoft.Data.Sqlite;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>What reaches the file, and what comes back when the store is opened again.</summary>
public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Creates the file at the first call and loads it at later ones. Dispose the previous store
    /// first, because that commits what it still holds in memory.
    /// </summary>
    private SqliteKeyValueStore Reopen() => new(_folder.Path);

    [Fact]
    public void A_new_file_gets_the_store_schema_and_settings()
    {
        // Only the root folder exists so far, so the store has to create both nested levels
        // itself.
        using (var store = new SqliteKeyValueStore(Path.Combine(_folder.Path, "nested", "data")))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(Path.Combine(_folder.Path, "nested", "data", "prefs.db"), store.FilePath);
        }

        // OpenFile takes the path of the file, while the constructor takes a folder and adds the
        // file name.
        using (var store = SqliteKeyValueStore.OpenFile(_folder.StoreFile))
        {
            store.SetInt("a", 1);
        }

        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        // A new SQLite file has user_version 0, so 1 shows that the store set it. SQLite integers
        // arrive as long, hence 1L.
        Assert.Equal(1L, StoreFixtures.Scalar(raw, "PRAGMA user_version"));
        Assert.Equal("wal", StoreFixtures.Scalar(raw, "PRAGMA journal_mode"));
        // SQLite keeps the column definitions as the text they were created with, so even a change
        // of spacing fails here.
        Assert.Equal(
            "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID",
            StoreFixtures.Scalar(raw, "SELECT sql FROM sqlite_schema WHERE name = 'kv'"));
        Assert.Equal(1L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'a' AND kind = 1"));
    }

    [Fact]
    public void The_file_is_readable_by_the_user_alone_also_one_an_earlier_version_made_for_everyone()
    {
        // File.GetUnixFileMode throws on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            store.SetInt("a", 1);
            // The flush puts content into the -wal file. Its mode must be checked while the store
            // is open, as SQLite normally deletes that file when the last connection closes.
            store.Flush();
            Assert.Equal(UserOnly, File.GetUnixFileMode(store.FilePath));
            Assert.Equal(UserOnly, File.GetUnixFileMode(store.FilePath + "-wal"));
        }

        // Widens the mode from 600 to 644. Opening the store again must narrow it and still find
        // the value.
        File.SetUnixFileMode(_folder.StoreFile, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var store = new SqliteKeyValueStore(_folder.Path))
        {
            Assert.Equal(1, store.GetInt("a"));
            Assert.Equal(UserOnly, File.GetUnixFileMode(store.FilePath));
        }
    }

    [Fact]
    public void Integers_and_texts_survive_a_reopen_exactly()
    {
        // Surrogate pairs, a combining accent, a NUL and mixed line endings would reveal
        // normalising, cutting at the NUL or newline conversion.
        string longText = string.Concat(Enumerable.Repeat("Grüße, 世界! 😀 e\u0301 \u202E\u0000tab\t\r\n", 4000));
        var ints = new Dictionary<string, int> { ["min"] = int.MinValue, ["max"] = int.MaxValue, ["zero"] = 0, ["neg"] = -1 };
        var texts = new Dictionary<string, string>
        {
            ["long"] = longText,
            ["empty"] = "",
            ["blank"] = "   ",
            ["null-word"] = "NULL",
            ["number-like"] = "0012",
        };

        using (var store = Reopen())
        {
            foreach (var (key, value) in ints)
            {
                store.SetInt(key, value);
            }

            foreach (var (key, value) in texts)
            {
                store.SetString(key, value);
            }
        }

        using var reopened = Reopen();
        foreach (var (key, value) in ints)
        {
            Assert.Equal(ValueKind.Int, reopened.GetKind(key));
            // The default 12345 is none of the stored values, so a lost key cannot pass for a
            // stored zero.
            Assert.Equal(value, reopened.GetInt(key, 12345));
        }

        foreach (var (key, value) in texts)
        {
            Assert.Equal(ValueKind.String, reopened.GetKind(key));
            Assert.Equal(value, reopened.GetString(key, "default"));
        }
    }

    /// <summary>
    /// Cases travel as raw bits because comparing values would hide differences: -0 equals 0, and
    /// one NaN looks like another. The last entry is a NaN that differs from float.NaN only in its
    /// lowest bit.
    /// </summary>
    public static IEnumerable<object[]> FloatBitPatterns() => new[]
    {
        float.MaxValue, -float.MaxValue, float.Epsilon, -float.Epsilon, 1.17549435E-38f, 0f, -0f, 0.1f, 1f / 3f,
        16777216f, 16777218f, -123456.789f, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
        BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)),
    }.Select(f => new object[] { BitConverter.SingleToInt32Bits(f) });

    [Theory]
    [MemberData(nameof(FloatBitPatterns))]
    public void Floats_survive_a_reopen_bit_for_bit(int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);
        using (var store = Reopen())
        {
            store.SetFloat("f", value);
        }

        using var reopened = Reopen();
        Assert.Equal(ValueKind.Float, reopened.GetKind("f"));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 7f)));
    }

    [Fact]
    public void Finite_floats_other_than_negative_zero_are_kept_as_real_numbers()
    {
        using (var store = Reopen())
        {
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("nan", float.NaN);
        }

        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        // Widening a float to double is exact but gives 0.10000000149011612, so the expected value
        // is the cast float and not the literal 0.1.
        Assert.Equal((double)0.1f, StoreFixtures.Scalar(raw, "SELECT f FROM kv WHERE key = 'tenth'"));
        // SQLite stores NaN in a REAL column as NULL, so the bits that survive a reopen must be
        // held outside column f.
        Assert.Equal("null", StoreFixtures.Scalar(raw, "SELECT typeof(f) FROM kv WHERE key = 'nan'"));
    }

    /// <summary>
    /// The last two keys differ only after the NUL, so cutting there would merge them. The order
    /// matters to the test below, which deletes the key at index 1.
    /// </summary>
    private static readonly string[] HostileKeys =
    {
        "'); DROP TABLE kv; --",
        "Robert'); DELETE FROM kv WHERE ('1' = '1",
        "it's \"quoted\"",
        "semi;colon;;",
        "$key",
        "?1",
        "",
        " spaced ",
        "日本語のキー",
        "😀🎮",
        "nul\0inside",
        "line\nbreak",
        new string('k', 300) + "\0" + new string('t', 300),
        new string('k', 300) + "\0" + new string('u', 300),
    };

    [Fact]
    public void Keys_and_texts_with_sql_and_unicode_are_stored_verbatim()
    {
        string[] keys = HostileKeys;
        using (var store = Reopen())
        {
            foreach (string key in keys)
            {
                store.SetString(key, key + " -- value '; DROP TABLE kv;");
            }

            // Flushing first puts the row in the file, so the delete has to find it there by its
            // hostile key. Spliced into SQL, that key's condition would match all rows.
            store.Flush();
            store.DeleteKey(keys[1]);
        }

        using (var reopened = Reopen())
        {
            string[] expected = keys.Where(k => k != keys[1]).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(expected, reopened.Keys);
            foreach (string key in expected)
            {
                Assert.Equal(key + " -- value '; DROP TABLE kv;", reopened.GetString(key));
            }
        }

        using SqliteConnection raw = StoreFixtures.Raw(_folder.StoreFile);
        using SqliteCommand command = raw.CreateCommand();
        command.CommandText = "SELECT count(*) FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", "'); DROP TABLE kv; --");
        Assert.Equal(1L, command.ExecuteScalar());
    }

    [Fact]
    public void Writes_reach_the_file_only_at_a_flush_and_in_their_last_form()
    {
        using var store = Reopen();
        for (int i = 0; i < 100; i++)
        {
            store.SetInt("counter", i);
        }

        store.SetString("name", "first");
        // RowCount opens its own connection, so it sees committed rows only: none yet, after 101
        // writes.
        Assert.Equal(0, StoreFixtures.RowCount(store.FilePath));

        store.Flush();
        // The hundred writes to "counter" collapse into one row, and "name" is the second.
        Assert.Equal(2, store.LastCommitRows);
        using SqliteConnection raw = StoreFixtures.Raw(store.FilePath);
        Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT count(*) FROM kv"));
        Assert.Equal(99L, StoreFixtures.Scalar(raw, "SELECT i FROM kv WHERE key = 'counter'"));

        store.DeleteKey("name");
        store.SetFloat("counter", 2f);
        store.Save();
        Assert.Equal(1L, StoreFixtures.Scalar(raw, "SELECT count(*) FROM kv"));
        Assert.Equal(2L, StoreFixtures.Scalar(raw, "SELECT kind FROM kv WHERE key = 'counter'"));
        // Changing the kind from int to float must also clear the old integer column, or the 99
        // would linger beside the new value.
        Assert.Equal("null", StoreFixtures.Scalar(raw, "SELECT typeof(i) FROM kv WHERE key = 'counter'"));
    }

    [Fact]
    public void A_transaction_reaches_the_file_whole_or_not_at_all()
    {
        using (var store = Reopen())
        {
            store.SetInt("registered", 1);
            store.SetString("outside", "kept");
            store.Flush();

            // The exception must reach the caller and all three changes must be undone. The flush
            // that follows would write out anything left pending.
            Assert.Throws<IOException>(() => store.RunInTransaction(() =>
            {
                store.DeleteAll();
                store.SetInt("registered", 2);
                store.SetInt("received", 3);
                throw new IOException("connection lost");
            }));
            store.Flush();

            // Starts from "registered" and "outside", removes the first and adds two, which gives
            // three rows. "outside" is what proves the rollback, since this body replaces or
            // deletes the other keys the failed one touched.
            store.RunInTransaction(() =>
            {
                store.DeleteKey("registered");
                store.SetInt("received", 4);
                store.SetString("other", "x");
            });

            // Committed when the body returned, without a flush.
            using SqliteConnection raw = StoreFixtures.Raw(store.FilePath);
            Assert.Equal(3L, StoreFixtures.Scalar(raw, "SELECT count(*) FROM kv"));
        }

        using var reopened = Reopen();
        Assert.Equal(new[] { "other", "outside", "received" }, reopened.Keys);
        Assert.Equal(4, reopened.GetInt("received"));
        Assert.Equal("kept", reopened.GetString("outside"));
    }

    [Fact]
    public void Delete_all_reaches_the_file_with_the_writes_after_it()
    {
        using (var store = Reopen())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Flush();
            // Both this clear and the write of "c" are pending until the dispose. Applied in the
            // wrong order, the clear would take "c" with it.
            store.DeleteAll();
            store.SetString("c", "after");
        }

        using var reopened = Reopen();
        Assert.Equal(new[] { "c" }, reopened.Keys);
        Assert.Equal(1, StoreFixtures.RowCount(reopened.FilePath));
    }

    [Fact]
    public void Dispose_commits_and_releases_the_file()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Dispose();

        // Unpooled, so the file can be moved straight away.
        string moved = _folder.StoreFile + ".moved";
        // Only the main file moves, so the row must already have left the -wal file. SQLite folds
        // it in when the last connection closes.
        File.Move(_folder.StoreFile, moved);
        using var again = SqliteKeyValueStore.OpenFile(moved);
        Assert.Equal(1, again.GetInt("a"));
    }

    [Fact]
    public void A_path_with_connection_string_characters_is_only_a_path()
    {
        // Semicolons separate the options of a connection string. Pasted in unquoted, this path
        // would be cut short and would switch on read-only mode.
        string folder = Path.Combine(_folder.Path, "odd;Mode=ReadOnly;name='x'");
        using (var store = new SqliteKeyValueStore(folder))
        {
            store.SetString("k", "v");
        }

        Assert.True(File.Exists(Path.Combine(folder, "prefs.db")));
        using var reopened = new SqliteKeyValueStore(folder);
        Assert.Equal("v", reopened.GetString("k"));
    }

    [Fact]
    public void Many_keys_load_back_at_open()
    {
        using (var store = Reopen())
        {
            for (int i = 0; i < 500; i++)
            {
                // Text lengths run from 0 to 499, so each length gives away its key: "text.250"
                // must have 250 characters.
                store.SetInt("int." + i, i);
                store.SetString("text." + i, new string('x', i));
            }
        }

        using var reopened = Reopen();
        Assert.Equal(1000, reopened.Keys.Count());
        Assert.Equal(499, reopened.GetInt("int.499"));
        Assert.Equal(250, reopened.GetString("text.250").Length);
        // Loading rows at open must not count as writing them, or the next flush would rewrite the
        // whole table.
        Assert.Equal(0, reopened.PendingCount);
        Assert.Equal(0, reopened.WriteCount);
    }
}
