using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs.EditorConfigs;

/// <summary>Pairs of old and new level templates for the level tools' template replacement; the game only holds the data.</summary>
public sealed class ReplaceTemplateConfig
{
    public Template? EmptyTileOld;
    public Template? EmptyTileGame;
    public Template? EmptyTileEnvironment;
    public Template? EmptyTileGates;
    public Template? BridgeOld;
    public Template? BridgeWithWater;
    public Template? BridgeWithWaterRotated;
    public Template? WaterTile;
    public Template? EnemyMageOld;
    public Template? EnemyMageNew;
    public List<TemplatePair> EnvironmentPairs = new();
}

/// <summary>An old template and the template that replaces it.</summary>
public sealed class TemplatePair
{
    public Template? OldTemplate;
    public Template? NewTemplate;
}
