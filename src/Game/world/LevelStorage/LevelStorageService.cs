using System.Text;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Turns a level name into a level object tree: finds the level's binary file among the resources
/// ("Storage/Levels/&lt;name&gt;"), falls back to "Level_4" when it is missing, decodes it and builds the objects under a
/// new root named after the requested level.
/// </summary>
public class LevelStorageService : IService
{
    /// <summary>The folder of the level files among the resources.</summary>
    public const string LevelsPath = "Storage/Levels";

    private static readonly string _fallbackLevelName = "Level_4";
    private readonly LevelTemplatesConfig _templatesConfig;

    public LevelStorageService(LevelTemplatesConfig templatesConfig)
    {
        _templatesConfig = templatesConfig ?? throw new ArgumentNullException(nameof(templatesConfig));
    }

    /// <summary>The level built when the requested one is missing.</summary>
    public static string FallbackLevelName => _fallbackLevelName;

    public virtual void Init()
    {
    }

    public virtual void DeInit()
    {
    }

    /// <summary>
    /// True for a name that may reach a resource path: one plain path segment. Anything else (a path, "..", control
    /// characters) is treated as a missing level.
    /// </summary>
    public static bool IsPlainLevelName(string? levelName) =>
        !string.IsNullOrEmpty(levelName) && !levelName.Contains('/') && ResourcePath.IsValid(levelName);

    /// <summary>
    /// Builds the named level and returns its root: named <paramref name="levelName"/>, at the origin, with the
    /// level's objects as its direct children. A missing (or unsafe) name builds "Level_4" under the requested name;
    /// a damaged file is logged and built from the records decoded completely. A level that cannot be built (a record
    /// naming an object, template, behaviour or child that is not there, or a missing fallback level) throws a
    /// <see cref="LevelBuildException"/> naming the level and the record, after logging it; nothing is left behind.
    /// </summary>
    public SceneObject InstantiateLevelByName(string levelName)
    {
        levelName ??= string.Empty;
        BytesAsset? asset = IsPlainLevelName(levelName) ? Resources.Load<BytesAsset>(LevelsPath + "/" + levelName) : null;
        var manager = new LevelStorageManager(_templatesConfig);
        if (asset == null)
        {
            LevelLog.Error("Binary level asset not found: " + Printable(levelName) + ". Fallback to: " + _fallbackLevelName);
            asset = Resources.Load<BytesAsset>(LevelsPath + "/" + _fallbackLevelName);
            if (asset == null)
            {
                string missing = $"InstantiateLevelByName: level {Printable(levelName)} cannot be built: the fallback level {_fallbackLevelName} is missing too";
                LevelLog.Error(missing);
                throw new LevelBuildException(missing);
            }
        }

        using (BinaryReader reader = LevelBinary.CreateReader(new MemoryStream(asset.Bytes, writable: false)))
        {
            try
            {
                manager.LoadData(reader);
            }
            catch (Exception e)
            {
                LevelLog.Error("Wrong binary format in level: " + Printable(levelName));
                EngineLog.Exception("Level " + Printable(levelName), e);
            }
        }

        var root = new SceneObject(levelName);
        try
        {
            manager.ApplyData(root);
        }
        catch (Exception e)
        {
            SceneObject.DestroyImmediate(root);
            string message = $"InstantiateLevelByName: level {Printable(levelName)} cannot be built: {e.Message}";
            LevelLog.Error(message);
            throw new LevelBuildException(message, e);
        }

        return root;
    }

    /// <summary>A name as it may appear in a log line: control characters replaced, long names shortened.</summary>
    private static string Printable(string name)
    {
        var sb = new StringBuilder(LevelLog.WithoutControlCharacters(name.Length > 80 ? name[..80] : name));

        if (name.Length > 80)
        {
            sb.Append("...");
        }

        return sb.ToString();
    }
}
