using Halvorn.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "halvorn-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, SqliteKeyValueStore.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class StoreFixtures
{
    public const string Memory = "memory";
    public const string MemoryInBackground = "memory, committed in background";
    public const string Sqlite = "sqlite";

    /// <summary>Every store: the memory store as tests use it, the memory store with a writer thread, and the file.</summary>
    public static IEnumerable<object[]> EveryStore => new[] { new object[] { Memory }, new object[] { MemoryInBackground }, new object[] { Sqlite } };

    /// <summary>The stores whose commits run on a writer thread.</summary>
    public static IEnumerable<object[]> StoresWithWriter => new[] { new object[] { MemoryInBackground }, new object[] { Sqlite } };

    public static KeyValueStoreBase Create(string kind, TempFolder folder) => kind switch
    {
        Memory => new MemoryKeyValueStore(),
        MemoryInBackground => HeldCommits.StoreWithWriter(),
        _ => new SqliteKeyValueStore(folder.Path),
    };

    /// <summary>A second, unpooled connection to a store file, to look at what really reached the disk.</summary>
    public static SqliteConnection Raw(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static long RowCount(string file)
    {
        using SqliteConnection connection = Raw(file);
        return (long)Scalar(connection, "SELECT count(*) FROM kv")!;
    }
}
