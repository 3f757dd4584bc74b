using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Halvorn.Desktop.Tests;

/// <summary>The program over a data folder it cannot use as it would like: held by another writer, read-only.</summary>
public sealed partial class DataFolderFaultTests
{
    [Fact]
    public void AStoreFileHeldByAnotherWriterNeverStallsTheFramesAndIsSaidOnce()
    {
        using var folder = new GameDataFolder("halvorn-locked-");
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetInt("Meta.CurrentLevel", 1);
            store.Flush();
        }

        // A script (or a second game) holds a write transaction on the player's store for the whole run.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder.Path, SqliteKeyValueStore.FileName), Pooling = false }.ToString());
        other.Open();
        using (SqliteCommand begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        GameProcess.Result run = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "600", "--fixed-dt", "0.05", "--log-level", "info"], window: false, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Match stopped = Stopped().Match(run.Output);
        Assert.True(stopped.Success, run.Output);
        double seconds = double.Parse(stopped.Groups[1].Value, CultureInfo.InvariantCulture);

        // Unpaced, 600 frames take a few seconds; a flush that waited for the lock took 2 s each.
        Assert.True(seconds < 30, "600 frames took " + seconds + " s");
        Assert.Single(run.ErrorLines, l => l.Contains("is being written by another process", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondGameOnADataFolderInUseIsRefusedWithAClearMessage()
    {
        using var folder = new GameDataFolder("halvorn-second-");

        // The first game holds the folder's lock for as long as it runs; this test stands in for it.
        using (var first = new FileStream(Path.Combine(folder.Path, "instance.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            GameProcess.Result second = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "5"], window: false, TimeSpan.FromMinutes(1));
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another running game", second.Output, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(folder.Path, SqliteKeyValueStore.FileName)), "the refused game opened the store");
        }

        GameProcess.Result alone = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "5"], window: false, TimeSpan.FromMinutes(1));
        Assert.True(alone.ExitCode == 0, alone.Output);
    }

    [Fact]
    public void AReadOnlyDataFolderIsReadSoThePlayerKeepsTheirLevelAndTheFailingSavesAreLoggedAFewTimes()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        // A player on level 3 with hammers and a battle in progress.
        using var folder = new GameDataFolder("halvorn-readonly-");
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetString("Meta.HammersCount", "34");
            store.Flush();
        }

        GameProcess.Result played = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--level", "3", "--frames", "100", "--fixed-dt", "0.05"], window: false, TimeSpan.FromMinutes(2));
        Assert.True(played.ExitCode == 0 && File.Exists(Path.Combine(folder.Path, "save.bin")), played.Output);

        // The folder as a read-only mount, seen by the game alone (its own mount namespace); skipped where that
        // cannot be made.
        string[] readOnly = ["unshare", "-m", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" \"$0\" && exec \"$@\"", folder.Path];
        if (!OperatingSystem.IsLinux() || !CanRun([.. readOnly, "true"]))
        {
            return;
        }

        GameProcess.Result run = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "600", "--fixed-dt", "0.05", "--log-level", "info"], window: false, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, null, readOnly);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Single(run.ErrorLines, l => l.Contains("cannot be written", StringComparison.Ordinal) && l.Contains("its values are read from it", StringComparison.Ordinal));
        Assert.DoesNotContain("keeps its values in memory only", run.Output, StringComparison.Ordinal);

        // The player is on level 3 again: the battle save of level 3 is not discarded as one of another level.
        Assert.DoesNotContain("it is discarded", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(LoadCorrupted, run.Output, StringComparison.Ordinal);

        // Every frame with a change fails to save: the first failure and the tenth are logged, not each.
        Assert.InRange(run.ErrorLines.Count(l => l.Contains("BattleSaveFile.WriteAtomic", StringComparison.Ordinal)), 1, 2);
        using var after = new SqliteKeyValueStore(folder.Path);
        Assert.Equal((3, "34"), (after.GetInt("Meta.CurrentLevel"), after.GetString("Meta.HammersCount")));
    }

    private const string LoadCorrupted = "Save was corrupted";

    private static bool CanRun(string[] command)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(command[0], command.Skip(1)) { RedirectStandardError = true, RedirectStandardOutput = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [GeneratedRegex(@"stopped after 600 frames in ([0-9.]+) s")]
    private static partial Regex Stopped();
}
