using System.Globalization;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>
/// The test assembly run as a program, for tests that kill a process: <c>dotnet Halvorn.Engine.Tests.dll store-writer
/// FOLDER</c> flushes batch after batch into the store in FOLDER until it is killed.
/// </summary>
internal static class StoreWriterChild
{
    public const string Verb = "store-writer";

    /// <summary>The keys every batch rewrites; with their padding a batch spans several of the file's pages.</summary>
    public const int Keys = 10;

    public const string Padding = "................................................................................" +
        "................................................................................................................";

    public static int Main(string[] args)
    {
        if (args is not [Verb, string folder])
        {
            Console.Error.WriteLine("usage: Halvorn.Engine.Tests " + Verb + " FOLDER");
            return 2;
        }

        using var store = new SqliteKeyValueStore(folder);
        for (int batch = 1; ; batch++)
        {
            // Now and then a batch starts by clearing the table: it too must reach the file whole.
            if (batch % 7 == 0)
            {
                store.DeleteAll();
            }

            for (int i = 0; i < Keys; i++)
            {
                store.SetString("k" + i.ToString(CultureInfo.InvariantCulture), Value(batch));
            }

            store.SetInt("batch", batch);

            // Frame flushes, and every twentieth a waited one, after which the batch is known to be on the disk.
            if (batch % 20 == 0)
            {
                store.Flush();
                Console.WriteLine("durable " + batch.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                store.BeginFlush();
            }
        }
    }

    public static string Value(int batch) => batch.ToString(CultureInfo.InvariantCulture) + ":" + string.Concat(Enumerable.Repeat(Padding, 3));
}
