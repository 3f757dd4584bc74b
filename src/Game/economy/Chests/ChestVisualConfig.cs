using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The chests' looks (asset "Configs/ChestVisualConfig") by visual id, with a default chest.</summary>
public sealed class ChestVisualConfig
{
    [Serialized] private string _defaultChest = string.Empty;
    [Serialized] private Dictionary<string, ChestVisualData?>? _chestData = null;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The default chest's visual id.</summary>
    public string DefaultChest => _defaultChest;

    /// <summary>
    /// The look of a chest: the chest id itself when it is a visual id (the generated types), else its fixed chest's
    /// visual id, else the default chest.
    /// </summary>
    public ChestVisualData? GetVisualForChest(string? chestId)
    {
        if (chestId != null && _chestData != null && _chestData.ContainsKey(chestId))
        {
            return GetVisual(chestId);
        }

        ChestsConfig? chests = Data.IsCreated ? Data.Configs.ChestsConfig : null;
        string? visualId = chests != null && chests.HasChest(chestId) ? chests.GetChestVisualId(chestId) : null;
        return GetVisual(visualId ?? string.Empty);
    }

    /// <summary>The look of a visual id; an empty id gives the default chest, an unknown one the default (logged once).</summary>
    public ChestVisualData? GetVisual(string? visualId)
    {
        if (!string.IsNullOrEmpty(visualId))
        {
            if (_chestData != null && _chestData.TryGetValue(visualId, out ChestVisualData? visual) && visual != null)
            {
                return visual;
            }

            if (_reported.Add(visualId))
            {
                ErrorLog.Write("Unknown chest visual id: " + visualId);
            }
        }

        if (_chestData != null && _chestData.TryGetValue(_defaultChest, out ChestVisualData? fallback))
        {
            return fallback;
        }

        return null;
    }
}

/// <summary>One chest's look: its model, UI sprite and names, and how it sits on an enemy, the reward screen and the UI.</summary>
public sealed class ChestVisualData
{
    public Template? ChestTemplate;

    /// <summary>The chest drawn on the reward chest screen, on the interface layer; the field model when none.</summary>
    public Template? UiChestTemplate;
    public Sprite? UiSprite;

    /// <summary>The chest's name.</summary>
    public string LocalisationKey = string.Empty;

    /// <summary>The reward screen's title for this chest.</summary>
    public string TitleRewardsScreenLocalisationKey = string.Empty;
    public Vector3 SkeletonChestOffset;
    public Vector3 SkeletonChestScale = Vector3.One;
    public Vector3 RewardChestOffset;
    public Vector3 RewardChestScale = Vector3.One;
    public Vector3 UiChestOffset;
    public Vector3 UiChestRotation;
    public Vector3 UiChestScale;
}
