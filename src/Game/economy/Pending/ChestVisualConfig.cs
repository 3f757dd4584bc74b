using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The chests' looks (asset "Configs/ChestVisualConfig"). Its records come with the chest work; until then no chest
/// has a visual and objects that show a chest show none.
/// </summary>
public sealed class ChestVisualConfig
{
    /// <summary>The visual record of a chest id, or null when there is none.</summary>
    public ChestVisualData? GetVisualForChest(string? chestId) => null;
}

/// <summary>One chest's look: the model and how it sits on a defeated enemy.</summary>
public sealed class ChestVisualData
{
    public Template? ChestTemplate;
    public Vector3 SkeletonChestOffset;
    public Vector3 SkeletonChestScale = Vector3.One;
}
