/*
 * Supplies the game's configuration in two phases that meet in the shared holder `Data.Configs`.
 * First, `LoadingGame.Start` has the asset loaders appended to its list, and its routine starts
 * them after the end of a frame; each loader's callback then stores its asset in the holder.
 * Second, when the progress bar, the assets and the SDK are all done, `LoadingGame.Update` has the
 * tables built into the same holder and then the meta objects set up. `Data.Create` must run
 * before either phase, and nothing here checks that the first phase has finished before the second
 * begins.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Loading;
using Client.Scripts.Tools.ObjectPool;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// Fills the configuration holder during start-up: the loading scene queues the loads of the configuration assets
/// at its boot step, and once the SDK is ready and every asset has arrived builds the configuration tables from the
/// remote texts and runs the meta set-up. Holds no state.
/// </summary>
public static class ConfigsLoader
{
    /// <summary>Appends the loaders of the configuration assets to <paramref name="resources"/>, in their fixed order; nothing loads yet.</summary>
    public static void AddAssetConfigLoaders(List<IAssetAsyncLoader> resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // The length of this list is also the finish line: `LoadingGame` counts callbacks and
        // marks the resources complete when the count equals it. With the 19 entries added here,
        // the 19th callback does so, and a loader that never calls back holds up the start-up.
        resources.Add(new AssetAsyncLoader<PoolConfig>(ConfigPath.Pool, StorePool));
        // The lambdas capture nothing and look up `Data.Configs` when the asset arrives, not when
        // the loader is queued.
        resources.Add(new AssetAsyncLoader<DebugItemsConfig>(ConfigPath.DebugItems, static a => Data.Configs.DebugItems = a));
        resources.Add(new AssetAsyncLoader<AudioConfig>(ConfigPath.Audio, static a => Data.Configs.Audio = a));
        resources.Add(new AssetAsyncLoader<UiTemplates>(ConfigPath.Ui, static a => Data.Configs.Ui = a));
        resources.Add(new AssetAsyncLoader<StateMachineConfig>(ConfigPath.StateMachine, static a => Data.Configs.StateMachine = a));
        resources.Add(new AssetAsyncLoader<SceneConfig>(ConfigPath.SceneConfig, static a => Data.Configs.SceneConfig = a));
        resources.Add(new AssetAsyncLoader<GameConfig>(ConfigPath.GameConfig, static a => Data.Configs.GameConfig = a));
        resources.Add(new AssetAsyncLoader<BuildingsVisualConfig>(ConfigPath.BuildingVisualConfig, static a => Data.Configs.BuildingsVisualConfig = a));
        resources.Add(new AssetAsyncLoader<ChestVisualConfig>(ConfigPath.ChestVisualConfig, static a => Data.Configs.ChestVisualConfig = a));
        resources.Add(new AssetAsyncLoader<OffersVisualConfig>(ConfigPath.OfferVisualConfig, static a => Data.Configs.OffersVisualConfig = a));
        resources.Add(new AssetAsyncLoader<FortuneWheelVisualConfig>(ConfigPath.FortuneWheelVisualConfig, static a => Data.Configs.FortuneWheelVisualConfig = a));
        resources.Add(new AssetAsyncLoader<TutorConfig>(ConfigPath.TutorConfig, static a => Data.Configs.TutorConfig = a));
        resources.Add(new AssetAsyncLoader<AnimationsConfig>(ConfigPath.AnimationsConfig, static a => Data.Configs.AnimationsConfig = a));
        resources.Add(new AssetAsyncLoader<WarriorsConfig>(ConfigPath.WarriorsConfig, static a => Data.Configs.WarriorsConfig = a));
        resources.Add(new AssetAsyncLoader<RewardsViewConfig>(ConfigPath.RewardsViewConfig, static a => Data.Configs.RewardsViewConfig = a));
        resources.Add(new AssetAsyncLoader<RewardPiecesVisualConfig>(ConfigPath.RewardPiecesVisualConfig, static a => Data.Configs.RewardPiecesVisualConfig = a));
        resources.Add(new AssetAsyncLoader<LevelTemplatesConfig>(ConfigPath.LevelTemplatesConfig, StoreLevelTemplates));
        // The holder's property is spelled `HeroesObjectsConfig`, unlike the asset type and the
        // path.
        resources.Add(new AssetAsyncLoader<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig, static a => Data.Configs.HeroesObjectsConfig = a));
        resources.Add(new AssetAsyncLoader<CardVisualConfig>(ConfigPath.CardVisualConfig, static a => Data.Configs.CardVisualConfig = a));
    }

    /// <summary>Builds the configuration tables from the remote texts, in their fixed order.</summary>
    public static void SetupGameConfigs()
    {
        // The type is qualified because a bare `Configs` would resolve to the enclosing namespace.
        // A second run puts new instances in the holder, so code that kept a reference to an
        // earlier table still sees the old one.
        DataStorage.Configs configs = Data.Configs;
        configs.CardsConfig = new CardsConfig();
        configs.PerksConfig = new PerksConfig();
        configs.BuildingConfig = new BuildingConfig();
        configs.BuildingsAutomationConfig = new BuildingsAutomationConfig();
        configs.WarriorShopConfig = new WarriorShopConfig();
        // Separate from `WarriorsConfig`, the loaded asset that a callback stores under the plural
        // name.
        configs.WarriorConfig = new WarriorConfig();
        configs.LevelConfig = new LevelConfig();
        configs.EnemyConfig = new EnemyConfig();
        configs.GatesConfig = new GatesConfig();
        configs.GeneratorConfig = new GeneratorConfig();
        configs.ChestsConfig = new ChestsConfig();
        configs.RewardPiecesConfig = new RewardPiecesConfig();
        configs.BombsConfig = new BombsConfig();
        configs.PortalConfig = new PortalConfig();
        configs.ChestTypesConfig = new ChestTypesConfig();
        configs.BankConfig = new BankConfig();
        configs.OfferConfig = new OfferConfig();
        configs.FortuneWheelConfig = new FortuneWheelConfig();
        configs.HudBonusConfig = new HudBonusConfig();
        configs.CohortSettings = new CohortSettingsConfig();
        configs.OfferGemsConfig = new OfferGemsConfig();
        configs.HeroesConfig = new HeroesConfig();
        configs.HeroAbilitiesConfig = new HeroAbilitiesConfig();
        configs.RaceEventConfig = new RaceEventConfig();
    }

    /// <summary>The card meta set-up, then the free bank chest set-up.</summary>
    public static void SetupMeta()
    {
        // Both callers, `LoadingGame.Update` and `SetupConfigsFromRemote`, build the tables first,
        // so they are in place when these two calls run.
        Data.Meta.Cards.Setup();
        Data.Meta.BankFreeChest.Setup();
    }

    /// <summary>The tables, then the meta set-up.</summary>
    public static void SetupConfigsFromRemote()
    {
        // `LoadingGame.Update` makes the same two calls itself, so a change to the order or an
        // added step has to be made there as well.
        SetupGameConfigs();
        SetupMeta();
    }

    /// <summary>
    /// A null asset is stored as it is, so readers of `Data.Configs.Pool` have to allow for null.
    /// </summary>
    private static void StorePool(PoolConfig? asset)
    {
        Data.Configs.Pool = asset;
    }

    private static void StoreLevelTemplates(LevelTemplatesConfig? asset)
    {
        // `Init` runs before the asset is published, so code reading it from the holder gets it
        // initialised. A null asset skips `Init` and is still stored, replacing whatever was
        // there.
        asset?.Init();
        Data.Configs.LevelTemplatesConfig = asset;
    }
}
