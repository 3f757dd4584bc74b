using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using Microsoft.Data.Sqlite;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>
/// A SQLite store in a fresh temporary folder that the persistent values use while the fixture lives, with a capture
/// of the engine log. <see cref="Reopen"/> closes the file (committing what was written) and opens it again.
/// </summary>
internal sealed class SqliteStoreFixture : IDisposable
{
    private IDisposable _scope;

    public SqliteStoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "halvorn-values-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = new SqliteKeyValueStore(Folder);
        _scope = PlayerPrefs.UseStore(Store);
        Log = new MemoryLog();
    }

    public string Folder { get; }

    public SqliteKeyValueStore Store { get; private set; }

    public MemoryLog Log { get; }

    public string FilePath => Path.Combine(Folder, SqliteKeyValueStore.FileName);

    /// <summary>Closes the store file and opens it again; the values now use the reopened store.</summary>
    public void Reopen()
    {
        _scope.Dispose();
        Store.Dispose();
        Store = new SqliteKeyValueStore(Folder);
        _scope = PlayerPrefs.UseStore(Store);
    }

    /// <summary>The row of a key as it sits in the file after the store was closed: kind, integer, float, text.</summary>
    public (long Kind, long? I, double? F, string? S) ReadRowFromFile(string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Pooling = false,
            Mode = SqliteOpenMode.ReadOnly,
        }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT kind, i, f, s FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using SqliteDataReader reader = command.ExecuteReader();
        Assert.True(reader.Read(), "no row for " + key);
        return (
            reader.GetInt64(0),
            reader.IsDBNull(1) ? null : reader.GetInt64(1),
            reader.IsDBNull(2) ? null : reader.GetDouble(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    public void Dispose()
    {
        Log.Dispose();
        _scope.Dispose();
        Store.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A memory store for the persistent values that counts every write call, with a log capture.</summary>
internal sealed class MemoryStoreFixture : IDisposable
{
    private readonly IDisposable _scope;

    public MemoryStoreFixture()
    {
        _scope = PlayerPrefs.UseStore(Store);
        Log = new MemoryLog();
    }

    public CountingStore Store { get; } = new();

    public MemoryLog Log { get; }

    /// <summary>Set and delete calls so far, including those that rewrote an equal value.</summary>
    public int Writes => Store.Writes;

    public void Dispose()
    {
        Log.Dispose();
        _scope.Dispose();
        Store.Dispose();
    }
}

/// <summary>A memory store that counts the set and delete calls made on it.</summary>
internal sealed class CountingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();

    public int Writes { get; private set; }

    public IEnumerable<string> Keys => _inner.Keys;

    public bool HasKey(string k) => _inner.HasKey(k);

    public ValueKind? GetKind(string k) => _inner.GetKind(k);

    public int GetInt(string k, int def = 0) => _inner.GetInt(k, def);

    public float GetFloat(string k, float def = 0f) => _inner.GetFloat(k, def);

    public string GetString(string k, string def = "") => _inner.GetString(k, def);

    public void SetInt(string k, int v)
    {
        Writes++;
        _inner.SetInt(k, v);
    }

    public void SetFloat(string k, float v)
    {
        Writes++;
        _inner.SetFloat(k, v);
    }

    public void SetString(string k, string v)
    {
        Writes++;
        _inner.SetString(k, v);
    }

    public void DeleteKey(string k)
    {
        Writes++;
        _inner.DeleteKey(k);
    }

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() => throw new InvalidOperationException("Persistent values must not save the store.");

    public void Flush() => throw new InvalidOperationException("Persistent values must not flush the store.");

    public void RunInTransaction(Action body) => _inner.RunInTransaction(body);

    public long BeginFlush() => throw new InvalidOperationException("Persistent values must not flush the store.");

    public void WaitForFlush(long flush) => _inner.WaitForFlush(flush);

    public void Dispose() => _inner.Dispose();
}

/// <summary>
/// Makes the device's time zone India Standard Time (UTC+05:30, no daylight saving) while it lives, so local dates
/// pack and unpack through a real non-zero offset.
/// </summary>
internal sealed class TestTimeZone : IDisposable
{
    public static readonly TimeSpan Offset = new(5, 30, 0);

    private readonly string? _previous;

    public TestTimeZone()
    {
        _previous = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Asia/Kolkata");
        TimeZoneInfo.ClearCachedData();
        if (TimeZoneInfo.Local.BaseUtcOffset != Offset)
        {
            Dispose();
            throw new InvalidOperationException("The test time zone Asia/Kolkata is not available on this machine.");
        }
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", _previous);
        TimeZoneInfo.ClearCachedData();
    }
}
