using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The building icons by icon id, with the fall-back icon "default".</summary>
public sealed class BuildingsVisualConfig
{
    public const string DefaultIconId = "default";

    [Serialized] private Dictionary<string, Sprite?>? _bankIcons = null;

    public IReadOnlyDictionary<string, Sprite?> Icons =>
        _bankIcons ?? (IReadOnlyDictionary<string, Sprite?>)new Dictionary<string, Sprite?>();

    /// <summary>The icon under the id; otherwise logs "Unknown bank icon id: " with the id and gives the "default" icon.</summary>
    public Sprite? GetBuildingIconWithId(string id)
    {
        if (_bankIcons != null && id != null && _bankIcons.TryGetValue(id, out Sprite? sprite))
        {
            return sprite;
        }

        ErrorLog.Write("Unknown bank icon id: " + id);
        if (_bankIcons != null && _bankIcons.TryGetValue(DefaultIconId, out Sprite? fallback))
        {
            return fallback;
        }

        ErrorLog.Write("BuildingsVisualConfig.GetBuildingIconWithId: Configs/BuildingsIconsConfig has no \"default\" icon");
        return null;
    }
}
