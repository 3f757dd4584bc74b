using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Halvorn.Engine;

/// <summary>
/// The key-value store kept in a SQLite file, normally <c>prefs.db</c> in the persistent-data folder.
/// </summary>
/// <remarks>
/// <para>File layout: one table, <c>kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL,
/// s TEXT) WITHOUT ROWID</c>, <c>user_version</c> 1, write-ahead journal. <c>kind</c> is the <see cref="ValueKind"/>
/// number; an integer slot uses <c>i</c>, a text slot <c>s</c>, a float slot <c>f</c> (the float widened to a double,
/// which narrows back exactly). SQLite cannot keep a NaN in a REAL column and turns -0 into 0, so those two values
/// are stored with <c>f</c> NULL and the float's 32-bit pattern in <c>i</c>; a float row with neither reads as NaN.
/// </para>
/// <para>The table is read into memory when the store opens and reads never touch the file again. Writes change
/// memory at once and queue the key; a flush hands the queued keys' values to the store's writer thread, which writes
/// each batch in one transaction through statements prepared once at open (keys and values are always bound as
/// parameters); the connection is used by one thread at a time. A commit never waits for the file: while another
/// process holds its write lock (a second game on the same data folder, a script) the commit gives up at once, says
/// once that the file is in use, and is retried at the next flush. A commit that fails otherwise (disk full) is logged
/// at the 1st, 10th, 100th, ... failure and retried the same way; memory stays as written meanwhile. Only the last
/// flush, when the store closes, waits for the lock (the busy timeout).</para>
/// <para>A file that is not a store (not a SQLite database, another schema, a newer schema version, unreadable
/// pages) is moved aside as <c>prefs.db.damaged-yyyyMMddTHHmmssZ</c> together with its <c>-wal</c>, <c>-shm</c> and
/// <c>-journal</c> side files, the move is logged as an error and an empty store starts. A single row the store
/// cannot read (unknown kind, value missing or of the wrong type) is skipped with a logged error and left in the
/// file. When the file cannot be opened or moved at all (no permission, held locked), the error is logged and the
/// store runs in memory only for the session (<see cref="IsPersistent"/> is false); the file is left untouched. A file
/// that can be read but not written (a read-only folder or mount, a full disk) is read once, read-only, so the
/// player's values are there (<see cref="IsReadOnly"/>); the session's changes stay in memory.</para>
/// <para>Connections are not pooled, so once the store is disposed its file can be moved, deleted or reopened.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : KeyValueStoreBase
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>The schema version this code writes and reads (<c>PRAGMA user_version</c>).</summary>
    public const int SchemaVersion = 1;

    internal const int DefaultBusyTimeoutMilliseconds = 2000;

    private const string CreateSchemaSql =
        "BEGIN IMMEDIATE;" +
        " CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, f REAL, s TEXT) WITHOUT ROWID;" +
        " PRAGMA user_version = 1;" +
        " COMMIT;";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int MaxLoggedSkippedRows = 10;

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    private static readonly (string Name, string Type, bool NotNull, bool PrimaryKey)[] ExpectedColumns =
    {
        ("key", "TEXT", true, true),
        ("kind", "INTEGER", true, false),
        ("i", "INTEGER", false, false),
        ("f", "REAL", false, false),
        ("s", "TEXT", false, false),
    };

    private readonly int _busyTimeoutMilliseconds;
    private readonly RepeatedFailures _failedCommits = new();
    private SqliteConnection? _connection;
    private Statements? _statements;
    private bool _busyReported;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>, creating the folder when missing.</summary>
    public SqliteKeyValueStore(string folder)
        : this(Path.Combine(FullPath(folder), FileName), DefaultBusyTimeoutMilliseconds)
    {
    }

    private SqliteKeyValueStore(string filePath, int busyTimeoutMilliseconds)
    {
        FilePath = FullPath(filePath);
        _busyTimeoutMilliseconds = busyTimeoutMilliseconds;
        Open();
        if (_statements != null)
        {
            CommitInBackground();
        }
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Whether writes reach the file; false when the file could not be opened and the store runs in memory.</summary>
    public bool IsPersistent => _statements != null;

    /// <summary>Whether the file could only be read: its values were loaded, nothing is written to it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where a damaged file found at open was moved to, or null.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>The open connection, for tests that inspect or constrain the file.</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>Opens (or creates) the store in the file at <paramref name="filePath"/>, creating its folder when missing.</summary>
    public static SqliteKeyValueStore OpenFile(string filePath) => new(filePath, DefaultBusyTimeoutMilliseconds);

    /// <summary>As <see cref="OpenFile(string)"/>, with another wait for a file locked by someone else.</summary>
    internal static SqliteKeyValueStore OpenFile(string filePath, int busyTimeoutMilliseconds) =>
        new(filePath, busyTimeoutMilliseconds);

    private protected override bool Commit(KeyValueBatch batch)
    {
        if (_statements is not { } statements)
        {
            return true;
        }

        try
        {
            if (!TryBeginWrite())
            {
                ReportBusy(batch.Count);
                return false;
            }

            if (batch.ClearAll)
            {
                statements.DeleteAll.ExecuteNonQuery();
            }

            IReadOnlyList<KeyValueBatch.Row> rows = batch.Rows;
            for (int i = 0; i < rows.Count; i++)
            {
                KeyValueBatch.Row row = rows[i];
                if (row.IsDelete)
                {
                    statements.Delete(row.Key);
                }
                else
                {
                    statements.Upsert(row.Key, row.Value);
                }
            }

            statements.Commit.ExecuteNonQuery();
        }
        catch (SqliteException exception)
        {
            statements.TryRollback();
            ReportFailedCommit(exception, batch.Count);
            return false;
        }

        _busyReported = false;
        int failed = _failedCommits.Succeed();
        if (failed > 0)
        {
            ReportFromCommit(LogType.Log, "Key-value store: committed to '" + FilePath + "' after " +
                failed.ToString(CultureInfo.InvariantCulture) + " failed attempts.");
        }

        return true;
    }

    /// <summary>The last flush may wait for another process's write lock as long as the busy timeout allows.</summary>
    private protected override void BeforeLastFlush()
    {
        if (_connection?.Handle is { } handle)
        {
            raw.sqlite3_busy_timeout(handle, _busyTimeoutMilliseconds);
        }
    }

    /// <summary>
    /// Takes the file's write lock for the commit's transaction, or answers false at once when another process holds
    /// it. The provider's own statements would retry a busy lock for their command time-out, so this one goes to
    /// SQLite directly, whose busy timeout is 0 once the store is open.
    /// </summary>
    private bool TryBeginWrite()
    {
        sqlite3 handle = _connection!.Handle!;
        int code = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if ((code & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            return false;
        }

        SqliteException.ThrowExceptionForRC(code, handle);
        return true;
    }

    private void ReportBusy(int changes)
    {
        _failedCommits.Fail();
        if (_busyReported)
        {
            return;
        }

        _busyReported = true;
        ReportFromCommit(LogType.Error, "Key-value store: '" + FilePath + "' is being written by another process (a second game on the " +
            "same data folder?); the game does not wait for it: " + changes.ToString(CultureInfo.InvariantCulture) +
            " changes stay queued and are written once the file is free.");
    }

    private protected override void Close()
    {
        if (PendingCount > 0 && _statements != null)
        {
            EngineLog.Error("Key-value store: closing '" + FilePath + "' with " +
                PendingCount.ToString(CultureInfo.InvariantCulture) + " changes that could not be committed.");
        }

        _statements?.Dispose();
        _statements = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static string FullPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return Path.GetFullPath(path);
    }

    private static string ConnectionString(string filePath) => new SqliteConnectionStringBuilder
    {
        DataSource = filePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        // The wait for a locked file is SQLite's busy timeout; this keeps the provider's own retry loop short.
        DefaultTimeout = 1,
    }.ToString();

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Null when the file is missing, empty or starts as a SQLite database does, otherwise what is wrong.</summary>
    private static string? HeaderProblem(string filePath)
    {
        ReadOnlySpan<byte> expected = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        int read = 0;
        try
        {
            if (!File.Exists(filePath))
            {
                return null;
            }

            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0)
            {
                return null;
            }

            while (read < header.Length)
            {
                int n = stream.Read(header[read..]);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Not readable here: SQLite's own open reports it as an open failure, not as damage.
            return null;
        }

        return read == header.Length && header.SequenceEqual(expected) ? null : "not a SQLite database";
    }

    /// <summary>Null when the file holds a store this code can read (or nothing yet), otherwise what is wrong.</summary>
    private static string? SchemaProblem(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            return "written by a newer version, schema version " + version.ToString(CultureInfo.InvariantCulture);
        }

        if (version < 0)
        {
            return "unknown schema version " + version.ToString(CultureInfo.InvariantCulture);
        }

        if (version == 0)
        {
            fresh = objects == 0;
            return fresh ? null : "a SQLite database without the store's schema";
        }

        return HasStoreTable(connection) ? null : "the kv table is missing or has another layout";
    }

    private static bool HasStoreTable(SqliteConnection connection)
    {
        object? withoutRowId = Scalar(connection,
            "SELECT wr FROM pragma_table_list WHERE schema = 'main' AND name = 'kv' AND type = 'table'");
        if (withoutRowId is not long flag || flag != 1)
        {
            return false;
        }

        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('kv') ORDER BY cid";
        using SqliteDataReader reader = command.ExecuteReader();
        int column = 0;
        while (reader.Read())
        {
            if (column >= ExpectedColumns.Length)
            {
                return false;
            }

            (string name, string type, bool notNull, bool primaryKey) = ExpectedColumns[column];
            if (!string.Equals(reader.GetString(0), name, StringComparison.Ordinal) ||
                !string.Equals(reader.GetString(1), type, StringComparison.OrdinalIgnoreCase) ||
                (reader.GetInt64(2) != 0) != notNull ||
                (reader.GetInt64(3) != 0) != primaryKey)
            {
                return false;
            }

            column++;
        }

        return column == ExpectedColumns.Length;
    }

    /// <summary>Reads one row of <c>kv</c> (columns key, kind, i, f, s); false with the reason when it is unusable.</summary>
    private static bool TryReadRow(SqliteDataReader reader, out string key, out StoredValue value, out string problem)
    {
        value = default;
        problem = string.Empty;
        if (!IsOfType(reader, 0, typeof(string)))
        {
            key = string.Empty;
            problem = "its key is not text";
            return false;
        }

        key = reader.GetString(0);
        if (!IsOfType(reader, 1, typeof(long)))
        {
            problem = "its kind is not a number";
            return false;
        }

        long kind = reader.GetInt64(1);
        switch (kind)
        {
            case (long)ValueKind.Int:
                if (TryReadInt(reader, 2, out int number))
                {
                    value = StoredValue.OfInt(number);
                    return true;
                }

                problem = "its integer value is missing or out of range";
                return false;

            case (long)ValueKind.Float:
                if (IsOfType(reader, 3, typeof(double)))
                {
                    value = StoredValue.OfFloat((float)reader.GetDouble(3));
                    return true;
                }

                if (reader.IsDBNull(3))
                {
                    // No REAL: the float's bit pattern in i (NaN, -0), or a plain NaN when there is none.
                    if (reader.IsDBNull(2))
                    {
                        value = StoredValue.OfFloat(float.NaN);
                        return true;
                    }

                    if (TryReadInt(reader, 2, out int bits))
                    {
                        value = StoredValue.OfFloat(BitConverter.Int32BitsToSingle(bits));
                        return true;
                    }
                }

                problem = "its float value is not a number";
                return false;

            case (long)ValueKind.String:
                if (IsOfType(reader, 4, typeof(string)))
                {
                    value = StoredValue.OfText(reader.GetString(4));
                    return true;
                }

                problem = "its text value is missing or not text";
                return false;

            default:
                problem = "unknown kind " + kind.ToString(CultureInfo.InvariantCulture);
                return false;
        }
    }

    private static bool IsOfType(SqliteDataReader reader, int ordinal, Type type) =>
        !reader.IsDBNull(ordinal) && reader.GetFieldType(ordinal) == type;

    private static bool TryReadInt(SqliteDataReader reader, int ordinal, out int value)
    {
        value = 0;
        if (!IsOfType(reader, ordinal, typeof(long)))
        {
            return false;
        }

        long stored = reader.GetInt64(ordinal);
        if (stored is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)stored;
        return true;
    }

    private void Open()
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Key-value store: cannot create the folder of '" + FilePath + "' (" + exception.Message +
                "); this session keeps its values in memory only.");
            return;
        }

        OpenOutcome outcome = TryOpen(out string problem);
        if (outcome == OpenOutcome.Damaged)
        {
            if (!MoveDamagedFile(problem))
            {
                return;
            }

            outcome = TryOpen(out problem);
        }

        if (outcome == OpenOutcome.Unavailable && TryLoadReadOnly())
        {
            EngineLog.Error("Key-value store: '" + FilePath + "' cannot be written (" + problem + "); its values are " +
                "read from it, and this session's changes stay in memory only.");
            return;
        }

        if (outcome != OpenOutcome.Opened)
        {
            EngineLog.Error("Key-value store: cannot open '" + FilePath + "' (" + problem +
                "); this session keeps its values in memory only.");
        }
    }

    /// <summary>
    /// Reads a store file that cannot be opened for writing; false when it cannot be read either. On read-only media
    /// SQLite cannot make the shared-memory file of the write-ahead log: a file closed cleanly (no log beside it) is
    /// then read as immutable.
    /// </summary>
    private bool TryLoadReadOnly()
    {
        if (!File.Exists(FilePath) || HeaderProblem(FilePath) != null)
        {
            return false;
        }

        if (TryLoadReadOnly(FilePath))
        {
            return true;
        }

        var log = new FileInfo(FilePath + "-wal");
        return (!log.Exists || log.Length == 0) && TryLoadReadOnly(new Uri(FilePath).AbsoluteUri + "?immutable=1");
    }

    private bool TryLoadReadOnly(string dataSource)
    {
        string connectionString = new SqliteConnectionStringBuilder(ConnectionString(FilePath)) { DataSource = dataSource, Mode = SqliteOpenMode.ReadOnly }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + _busyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));
            if (SchemaProblem(connection, out bool fresh) != null)
            {
                return false;
            }

            if (!fresh)
            {
                LoadRows(connection);
            }

            IsReadOnly = true;
            return true;
        }
        catch (SqliteException)
        {
            ForgetLoaded();
            return false;
        }
    }

    /// <summary>
    /// Makes the store file readable by the user alone before SQLite opens it (SQLite gives its side files the file's
    /// mode): a new file is created so, a file an earlier version made for everyone is narrowed. Where the mode cannot
    /// be set (a read-only folder) the open itself reports what matters.
    /// </summary>
    private void RestrictToUser()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (!File.Exists(FilePath))
            {
                using var created = new FileStream(FilePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UserOnly });
                return;
            }

            foreach (string path in SideFileSuffixes.Select(suffix => FilePath + suffix).Prepend(FilePath))
            {
                if (File.Exists(path) && (File.GetUnixFileMode(path) & ~UserOnly) != 0)
                {
                    File.SetUnixFileMode(path, UserOnly);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }

    private OpenOutcome TryOpen(out string problem)
    {
        RestrictToUser();
        // A file that is not SQLite at all is judged before SQLite opens it: SQLite would start using a -wal file
        // lying beside it, and delete that file when the connection closes.
        if (HeaderProblem(FilePath) is { } headerProblem)
        {
            problem = headerProblem;
            return OpenOutcome.Damaged;
        }

        SqliteConnection? connection = new(ConnectionString(FilePath));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + _busyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));

            // Look before changing anything, so a foreign file is moved aside exactly as it was found.
            string? schemaProblem = SchemaProblem(connection, out bool fresh);
            if (schemaProblem != null)
            {
                problem = schemaProblem;
                return OpenOutcome.Damaged;
            }

            if (fresh)
            {
                Execute(connection, CreateSchemaSql);
            }

            string? journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                EngineLog.Warning("Key-value store: '" + FilePath + "' stays in journal mode '" + journalMode +
                    "' (write-ahead logging is not available there).");
            }

            Execute(connection, "PRAGMA synchronous = NORMAL");
            LoadRows(connection);
            _statements = new Statements(connection);

            // From now on a locked file is never waited for: the frame's flush tries again in the next frame.
            Execute(connection, "PRAGMA busy_timeout = 0");
            _connection = connection;
            connection = null;
            problem = string.Empty;
            return OpenOutcome.Opened;
        }
        catch (SqliteException exception)
        {
            ForgetLoaded();
            problem = exception.Message;
            int primaryCode = exception.SqliteErrorCode & 0xFF;
            return primaryCode is SqliteCorrupt or SqliteNotADatabase ? OpenOutcome.Damaged : OpenOutcome.Unavailable;
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private void LoadRows(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, i, f, s FROM kv";
        using SqliteDataReader reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            if (TryReadRow(reader, out string key, out StoredValue value, out string problem))
            {
                LoadStored(key, value);
                continue;
            }

            skipped++;
            if (skipped <= MaxLoggedSkippedRows)
            {
                EngineLog.Error("Key-value store: skipped the row of key '" + key + "' in '" + FilePath + "': " +
                    problem + ".");
            }
        }

        if (skipped > MaxLoggedSkippedRows)
        {
            EngineLog.Error("Key-value store: skipped " + skipped.ToString(CultureInfo.InvariantCulture) +
                " unreadable rows in '" + FilePath + "' in all.");
        }
    }

    private bool MoveDamagedFile(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int n = 2; AnyFileExists(target); n++)
        {
            target = FilePath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target);
            foreach (string suffix in SideFileSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, target + suffix);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A fresh file beside a stale journal could be mixed with it, so nothing is created here.
            EngineLog.Error("Key-value store: '" + FilePath + "' is damaged or foreign (" + problem +
                ") and could not be moved aside (" + exception.Message +
                "); this session keeps its values in memory only.");
            return false;
        }

        DamagedCopyPath = target;
        EngineLog.Error("Key-value store: '" + FilePath + "' is damaged or foreign (" + problem + "); moved it to '" +
            target + "' and started an empty store.");
        return true;
    }

    private static bool AnyFileExists(string path)
    {
        if (File.Exists(path))
        {
            return true;
        }

        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private void ReportFailedCommit(SqliteException exception, int changes)
    {
        if (!_failedCommits.Fail())
        {
            return;
        }

        ReportFromCommit(LogType.Error, "Key-value store: could not commit " + changes.ToString(CultureInfo.InvariantCulture) +
            " changes to '" + FilePath + "' (" + exception.Message + "); they stay queued for the next flush" +
            _failedCommits.SoFar + ".");
    }

    private enum OpenOutcome
    {
        Opened,
        Damaged,
        Unavailable,
    }

    /// <summary>The statements of the commit, prepared once per connection and reused.</summary>
    /// <remarks>
    /// Keys and texts are bound as their UTF-8 bytes and cast to TEXT inside the statement: the provider binds longer
    /// strings NUL-terminated, which would cut a text at its first U+0000.
    /// </remarks>
    private sealed class Statements : IDisposable
    {
        private static readonly object[] BoxedKinds = { 0L, (long)ValueKind.Int, (long)ValueKind.Float, (long)ValueKind.String };

        private readonly SqliteCommand _upsert;
        private readonly SqliteParameter _upsertKey;
        private readonly SqliteParameter _upsertKind;
        private readonly SqliteParameter _upsertInt;
        private readonly SqliteParameter _upsertFloat;
        private readonly SqliteParameter _upsertText;
        private readonly SqliteCommand _delete;
        private readonly SqliteParameter _deleteKey;
        private readonly SqliteCommand _rollback;

        public Statements(SqliteConnection connection)
        {
            Commit = Prepared(connection, "COMMIT");
            _rollback = Prepared(connection, "ROLLBACK");
            DeleteAll = Prepared(connection, "DELETE FROM kv");

            _upsert = connection.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO kv (key, kind, i, f, s) VALUES (CAST($key AS TEXT), $kind, $i, $f, CAST($s AS TEXT))" +
                " ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, i = excluded.i, f = excluded.f, s = excluded.s";
            _upsert.CommandTimeout = 1;
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Blob);
            _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _upsertInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
            _upsertFloat = _upsert.Parameters.Add("$f", SqliteType.Real);
            _upsertText = _upsert.Parameters.Add("$s", SqliteType.Blob);
            _upsert.Prepare();

            _delete = connection.CreateCommand();
            _delete.CommandText = "DELETE FROM kv WHERE key = CAST($key AS TEXT)";
            _delete.CommandTimeout = 1;
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Blob);
            _delete.Prepare();
        }

        public SqliteCommand Commit { get; }

        public SqliteCommand DeleteAll { get; }

        public void Upsert(string key, in StoredValue value)
        {
            _upsertKey.Value = Encoding.UTF8.GetBytes(key);
            _upsertKind.Value = BoxedKinds[(int)value.Kind];
            _upsertInt.Value = DBNull.Value;
            _upsertFloat.Value = DBNull.Value;
            _upsertText.Value = DBNull.Value;
            switch (value.Kind)
            {
                case ValueKind.Int:
                    _upsertInt.Value = value.Int;
                    break;
                case ValueKind.Float:
                    int bits = BitConverter.SingleToInt32Bits(value.Float);
                    if (float.IsNaN(value.Float) || bits == int.MinValue)
                    {
                        // NaN cannot be stored as REAL and -0 would come back as 0: keep the exact bits instead.
                        _upsertInt.Value = bits;
                    }
                    else
                    {
                        _upsertFloat.Value = (double)value.Float;
                    }

                    break;
                default:
                    _upsertText.Value = Encoding.UTF8.GetBytes(value.Text!);
                    break;
            }

            _upsert.ExecuteNonQuery();
        }

        public void Delete(string key)
        {
            _deleteKey.Value = Encoding.UTF8.GetBytes(key);
            _delete.ExecuteNonQuery();
        }

        /// <summary>Ends a failed commit; SQLite may already have rolled it back itself.</summary>
        public void TryRollback()
        {
            try
            {
                _rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // No transaction was open (the BEGIN failed, or SQLite ended it with the error).
            }
        }

        public void Dispose()
        {
            Commit.Dispose();
            _rollback.Dispose();
            DeleteAll.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
        }

        private static SqliteCommand Prepared(SqliteConnection connection, string sql)
        {
            SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = 1;
            command.Prepare();
            return command;
        }
    }
}
