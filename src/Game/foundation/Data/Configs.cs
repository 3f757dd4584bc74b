using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The configuration holder: every configuration asset and table, all null when the container is built. The
/// configuration loader fills them at start-up (the assets as their loads complete, the tables in one pass once the
/// remote configuration has arrived); after that they are only read. A missing asset stays null: its users check it
/// with <see cref="IsLoaded"/>, which logs the asset's path.
/// </summary>
public sealed class Configs
{
    public AudioConfig? Audio;
    public DebugItemsConfig? DebugItems;
    public PoolConfig? Pool;
    public UiTemplates? Ui;
    public StateMachineConfig? StateMachine;
    public SceneConfig? SceneConfig;
    public GameConfig? GameConfig;
    public PerksConfig? PerksConfig;
    public CardsConfig? CardsConfig;
    public LevelConfig? LevelConfig;
    public BuildingConfig? BuildingConfig;
    public BuildingsVisualConfig? BuildingsVisualConfig;
    public BuildingsAutomationConfig? BuildingsAutomationConfig;
    public WarriorShopConfig? WarriorShopConfig;
    public WarriorConfig? WarriorConfig;
    public EnemyConfig? EnemyConfig;
    public GatesConfig? GatesConfig;
    public GeneratorConfig? GeneratorConfig;
    public ChestsConfig? ChestsConfig;
    public ChestTypesConfig? ChestTypesConfig;
    public ChestVisualConfig? ChestVisualConfig;
    public BombsConfig? BombsConfig;
    public PortalConfig? PortalConfig;
    public BankConfig? BankConfig;
    public OfferConfig? OfferConfig;
    public OffersVisualConfig? OffersVisualConfig;
    public FortuneWheelConfig? FortuneWheelConfig;
    public FortuneWheelVisualConfig? FortuneWheelVisualConfig;
    public LevelTemplatesConfig? LevelTemplatesConfig;
    public TutorConfig? TutorConfig;
    public AnimationsConfig? AnimationsConfig;
    public WarriorsConfig? WarriorsConfig;
    public HudBonusConfig? HudBonusConfig;
    public RewardsViewConfig? RewardsViewConfig;
    public CohortSettingsConfig? CohortSettings;
    public RewardPiecesConfig? RewardPiecesConfig;
    public RewardPiecesVisualConfig? RewardPiecesVisualConfig;
    public OfferGemsConfig? OfferGemsConfig;
    public HeroesConfig? HeroesConfig;
    public HeroObjectsConfig? HeroesObjectsConfig;
    public HeroAbilitiesConfig? HeroAbilitiesConfig;
    public CardVisualConfig? CardVisualConfig;
    public RaceEventConfig? RaceEventConfig;

    /// <summary>
    /// True when <paramref name="asset"/> is there; otherwise logs "&lt;operation&gt;: asset &lt;path&gt; is not
    /// loaded" and returns false, so a caller answers neutrally instead of dereferencing nothing.
    /// </summary>
    public static bool IsLoaded(object? asset, string assetPath, string operation)
    {
        if (asset != null)
        {
            return true;
        }

        ErrorLog.Write($"{operation}: asset {assetPath} is not loaded");
        return false;
    }
}
