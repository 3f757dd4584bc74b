using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.DataStorage;

// The configuration holder's fields of the battlefield area; the foundation's part describes the holder.
public sealed partial class Configs
{
    public BuildingConfig? BuildingConfig;
    public BuildingsAutomationConfig? BuildingsAutomationConfig;
    public WarriorShopConfig? WarriorShopConfig;
    public WarriorConfig? WarriorConfig;
    public EnemyConfig? EnemyConfig;
    public GatesConfig? GatesConfig;
    public BombsConfig? BombsConfig;
    public WarriorsConfig? WarriorsConfig;
}
