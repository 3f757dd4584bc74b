namespace Halvorn.Tools.LevelCompiler;

/// <summary>Where the level compiler finds its input and puts its output, relative to the content folder.</summary>
public static class CompilerPaths
{
    public const string SourceFolder = "Storage/Levels/Source";
    public const string OutputFolder = "Storage/Levels";
    public const string ConfigPath = "Configs/LevelTemplatesConfig";

    /// <summary>The repository's content folder, searched upward from the working folder, then from the program.</summary>
    public static string? FindContentFolder()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Halvorn.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
        }

        return null;
    }
}
