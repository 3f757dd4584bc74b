using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A fresh data folder for one game process, with SDK settings that pass its start-up at once; deleted on dispose.</summary>
internal sealed class GameDataFolder : IDisposable
{
    public GameDataFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        File.WriteAllText(System.IO.Path.Combine(Path, "settings.json"), """{ "sdk": { "framesPerStage": 0 } }""");
    }

    public string Path { get; }

    /// <summary>A data folder whose player's store has the tutorials switched off (the debug switch the tutorial obeys).</summary>
    public static GameDataFolder WithTutorialOff(string prefix)
    {
        var folder = new GameDataFolder(prefix);
        SwitchTutorialOff(folder.Path);
        return folder;
    }

    /// <summary>
    /// Switches the tutorials off in the player's store of <paramref name="dataDir"/> (made when missing), for a run that
    /// needs a tutorial-free level 1: the first battle's tutorial would hold the buttons, the field and the gold.
    /// </summary>
    public static void SwitchTutorialOff(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new Halvorn.Engine.SqliteKeyValueStore(dataDir);
        store.SetInt("DebugData.DisableTutorial", 1);
        store.Flush();
    }

    /// <summary>
    /// Plays the input script in the window from the development level <paramref name="level"/> (seed 1, 0.05 s frames,
    /// muted, with the further <paramref name="options"/>) over this folder and asserts a clean run: exit code 0 and no
    /// error in the log.
    /// </summary>
    public GameProcess.Result PlayCleanly(int level, string script, TimeSpan timeout, params string[] options)
    {
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script }.Concat(options).ToArray(),
            window: true,
            timeout);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        return run;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
