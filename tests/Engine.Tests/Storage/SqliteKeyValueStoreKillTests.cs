using System.Diagnostics;
using System.Globalization;

namespace Halvorn.Engine.Tests.Storage;

/// <summary>
/// A process killed (SIGKILL) while its store's writer commits batch after batch leaves the file with a whole run of
/// them: the next open finds every key of one batch, at least the last one a waited flush reported on the disk.
/// </summary>
public sealed class SqliteKeyValueStoreKillTests
{
    [Fact]
    public void A_kill_while_batches_are_committed_leaves_a_whole_prefix_of_them()
    {
        var random = new Random(66);
        for (int round = 0; round < 4; round++)
        {
            using var folder = new TempFolder();
            int killAfter = random.Next(1, 10) * 20;
            int durable = RunAndKill(folder.Path, killAfter, random.Next(0, 4));
            Assert.True(durable >= killAfter, "the writer reported nothing on the disk before the kill (round " + round + ")");

            using var store = new SqliteKeyValueStore(folder.Path);
            int batch = store.GetInt("batch", -1);
            Assert.True(batch >= durable, "batch " + batch + " in the file after " + durable + " was reported on the disk");
            string[] keys = Enumerable.Range(0, StoreWriterChild.Keys).Select(i => "k" + i.ToString(CultureInfo.InvariantCulture)).Append("batch").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(keys, store.Keys);
            for (int i = 0; i < StoreWriterChild.Keys; i++)
            {
                Assert.Equal(StoreWriterChild.Value(batch), store.GetString("k" + i.ToString(CultureInfo.InvariantCulture)));
            }
        }
    }

    /// <summary>
    /// Starts the writer and kills it a few milliseconds after it reported batch <paramref name="killAfter"/> on the
    /// disk; answers the last batch it reported.
    /// </summary>
    private static int RunAndKill(string folder, int killAfter, int delayMilliseconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(StoreWriterChild).Assembly.Location);
        start.ArgumentList.Add(StoreWriterChild.Verb);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        int durable = 0;
        try
        {
            var deadline = Stopwatch.StartNew();
            while (process.StandardOutput.ReadLine() is { } line)
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromMinutes(1), "the writer took too long");
                if (line.StartsWith("durable ", StringComparison.Ordinal))
                {
                    durable = int.Parse(line["durable ".Length..], CultureInfo.InvariantCulture);
                }

                if (durable >= killAfter)
                {
                    Thread.Sleep(delayMilliseconds);
                    break;
                }
            }

            if (process.HasExited)
            {
                Assert.Fail("the writer ended by itself: " + process.StandardError.ReadToEnd());
            }
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        return durable;
    }
}
