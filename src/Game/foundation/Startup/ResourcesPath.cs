using Halvorn.Engine;

namespace Client.Scripts.Tools;

/// <summary>Resource folders the game names in code.</summary>
public static class ResourcesPath
{
    public const string Levels = "Storage/Levels";

    /// <summary>The application's data path followed by "/Client/Resources".</summary>
    public static string GetRootFolder() => Application.ContentPath + "/Client/Resources";
}
