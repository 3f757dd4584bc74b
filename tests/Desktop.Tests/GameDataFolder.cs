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
        using var store = new Halvorn.Engine.SqliteKeyValueStore(folder.Path);
        store.SetInt("DebugData.DisableTutorial", 1);
        store.Flush();
        return folder;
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
