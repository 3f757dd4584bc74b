/*
 * Tests how start-up fills the configuration holder: the queue of asynchronous asset loaders, the
 * tables built from the remote record, and the bot-run config that writes its settings to the
 * key-value store. Loaders are first collected in a list, then started, and they finish while the
 * test runtime's frames run. ConfigWorld supplies the static holder, the store and the captured
 * log, so tests open it before touching any config.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.EditorConfigs;
using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Loading;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation.Configs;

[Collection("Runtime")]
public sealed class ConfigsLoaderTests
{
    [Fact]
    public void The_asset_loaders_are_queued_in_their_order_and_load_nothing_yet()
    {
        using var world = new ConfigWorld();
        var loaders = new List<IAssetAsyncLoader>();
        ConfigsLoader.AddAssetConfigLoaders(loaders);

        // The list is typed by the loader interface, so AssetPath is read by reflection; renaming
        // that property breaks this test at run time and not at compile time.
        string[] paths = loaders.Select(l => (string)l.GetType().GetProperty("AssetPath")!.GetValue(l)!).ToArray();
        Assert.Equal(
            new[]
            {
                "Configs/PoolConfig", "Configs/DebugItemsConfig", "Audio/AudioConfig", "Configs/UiTemplates", "Configs/StateMachineConfig",
                "Configs/SceneConfig", "Configs/GameConfig", "Configs/BuildingsIconsConfig", "Configs/ChestVisualConfig",
                "Configs/OffersVisualConfig", "Configs/FortuneWheelVisualConfig", "Configs/TutorConfig", "Configs/AnimationsConfig",
                "Configs/WarriorsConfig", "Configs/RewardsViewConfig", "Configs/RewardPiecesVisualConfig", "Configs/LevelTemplatesConfig",
                "Configs/HeroObjectsConfig", "Configs/CardVisualConfig",
            },
            paths);
        // Queuing and loading are separate steps: nothing is requested until StartLoading is
        // called.
        Assert.Equal(0, world.Test.Runtime.Resources.PendingLoadCount);
    }

    [Fact]
    public void A_missing_asset_is_logged_stored_as_null_and_still_finishes()
    {
        using var world = new ConfigWorld(ConfigContent.With(("Configs/SceneConfig.json", "{\"_cameraRotation\":[30,0,0]}")));
        int finished = 0;
        // Both variables start non-null, so a null in the second one afterwards proves that its
        // callback ran and was handed null.
        SceneConfig? stored = new();
        GameConfig? missing = new();
        var present = new AssetAsyncLoader<SceneConfig>("Configs/SceneConfig", a => stored = a);
        var absent = new AssetAsyncLoader<GameConfig>("Configs/GameConfig", a => missing = a);

        present.StartLoading(() => finished++);
        absent.StartLoading(() => finished++);
        // Completion does not come from within StartLoading, even for content held in memory; the
        // frames below have to run first.
        Assert.Equal(0, finished);
        world.Test.RunFrames(2);

        // The missing asset counts as finished too. Without that, start-up code waiting for all
        // its loaders would hang.
        Assert.Equal(2, finished);
        Assert.Equal(30f, stored!.CameraRotation.X);
        Assert.Null(missing);
        Assert.Equal(new[] { "Asset not load: Configs/GameConfig" }, world.Log.Errors);
        Assert.False(absent.IsLoading);
    }

    [Fact]
    public void Without_the_level_templates_asset_its_field_stays_null_and_start_up_goes_on()
    {
        // PoolConfig is the one asset present, so of the 19 loaders all finish and 18 log an
        // error.
        using var world = new ConfigWorld(ConfigContent.With(("Configs/PoolConfig.json", "{}")));
        var loaders = new List<IAssetAsyncLoader>();
        ConfigsLoader.AddAssetConfigLoaders(loaders);
        int finished = 0;
        loaders.ForEach(l => l.StartLoading(() => finished++));
        world.Test.RunFrames(2);

        Assert.Equal(19, finished);
        Assert.Null(world.Configs.LevelTemplatesConfig);
        Assert.NotNull(world.Configs.Pool);
        Assert.Equal(18, world.Log.Errors.Count());
        // IsLoaded logs an error itself when the asset is null, so it must come after the count of
        // 18 above.
        Assert.False(Client.Scripts.DataStorage.Configs.IsLoaded(world.Configs.GameConfig, ConfigPath.GameConfig, "Camera.Setup"));
        Assert.Contains("Camera.Setup: asset Configs/GameConfig is not loaded", world.Log.Errors);
    }

    [Fact]
    public void With_the_hud_bonus_and_the_gem_offer_off_their_tables_exist_without_data()
    {
        using var world = new ConfigWorld();
        RemoteConfigWrapper.RunsInEditor = true;
        world.Store.SetInt("use_local_config", 0);
        var record = new VelbrinGameConfig { HudBonusActive = 0, HudBonusForPortal = 0, OfferGemsOneTimeActive = 0 };
        // The record has to be in place before the set-up call, which builds the tables from it.
        RemoteConfigWrapper.RemoteConfig = record;

        ConfigsLoader.SetupConfigsFromRemote();

        // The table object exists even when its feature is off and only its data is null, so a
        // check of the object alone does not tell whether the bonus can be used.
        Assert.NotNull(world.Configs.HudBonusConfig);
        Assert.Null(world.Configs.HudBonusConfig!.ConfigData);
        Assert.Null(world.Configs.HudBonusConfig.RewardsData);
        Assert.False(world.Configs.OfferGemsConfig!.HasData);
        // The meta set-up ran: the card meta knows the tower card, and a fresh install has its free bank chests.
        Assert.True(Data.Meta.Cards.HasCard(CardsMeta.TowerCardId));
        Assert.Equal(RemoteConfigWrapper.MaxChestInBank, Data.Meta.BankFreeChest.FreeChestCount.Value);
        // Switched-off tables are not parsed, so their empty text causes no error, unlike that of
        // the other tables.
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("hud_bonus", StringComparison.Ordinal) || e.Contains("offer_gems", StringComparison.Ordinal));

        // Every other table reports its empty text once and answers neutrally; start-up carries on.
        Assert.Equal(22, world.Log.Errors.Count(e => e.Contains(": cannot parse ", StringComparison.Ordinal)));
        Assert.Equal(0, world.Configs.LevelConfig!.GetLevelsCount());
    }

    /// <summary>
    /// All levels means 1 to 120 whatever range was set. Otherwise an end of 0 stands for the last
    /// level (5 to 120), an end below the start is raised to it (5 to 3 becomes 5 to 5), and a
    /// valid range such as 2 to 7 is kept.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0, 120, 1, 120)]
    [InlineData(false, 5, 0, 120, 5, 120)]
    [InlineData(false, 5, 3, 120, 5, 5)]
    [InlineData(false, 2, 7, 120, 2, 7)]
    public void The_bot_run_fixes_its_level_range_and_writes_every_setting(bool allLevels, int start, int end, int levels, int expectedStart, int expectedEnd)
    {
        using var world = new ConfigWorld();
        var bot = new BotData();
        var config = new BotAutoRunConfig { AllLevels = allLevels, LevelsRange = new Vector2Int(start, end), TimeScale = 50, WarriorMoveStrategy = WarriorMoveStrategy.ShortPath, HeroesMaxCount = 2 };

        config.SetBotSettings(bot, levels);

        // The config's own range is overwritten with the resolved one, so a later call starts from
        // the changed values.
        Assert.Equal(new Vector2Int(expectedStart, expectedEnd), config.LevelsRange);
        // A second BotData sees the start level, which shows that it went through the store and
        // not just into the first object.
        Assert.Equal(expectedStart, new BotData().StartLevel.Value);
        Assert.Equal(expectedEnd, world.Store.GetInt("Bot.EndLevel"));
        Assert.Equal(50f, world.Store.GetFloat("Bot.Timescale"));
        // The enum is stored as its number, 3 for ShortPath, so renumbering its members would
        // change what saved settings mean.
        Assert.Equal(3, world.Store.GetInt("Bot.WarriorMoveStrategy"));
        Assert.Equal(2, world.Store.GetInt("Bot.HeroesMaxCount"));
    }

    [Fact]
    public void The_bot_run_without_its_settings_holder_logs_and_writes_nothing()
    {
        using var world = new ConfigWorld();
        // SetBotSettings without arguments takes the level count from this table, which has one
        // level.
        world.Configs.LevelConfig = new LevelConfig("{\"LevelList\":[{\"LevelTemplate\":\"Level_1\"}]}");

        new BotAutoRunConfig().SetBotSettings();

        Assert.Equal(new[] { "BotAutoRunConfig.SetBotSettings: the bot's settings do not exist" }, world.Log.Errors);
        // HasKey tells a key that was not written from one stored as 0, which GetInt alone could
        // not.
        Assert.False(world.Store.HasKey("Bot.EndLevel"));

        Data.Bot = new BotData();
        new BotAutoRunConfig().SetBotSettings();
        // Once Data.Bot is set the same call goes through, and the end level is 1, the table's
        // level count.
        Assert.Equal(1, world.Store.GetInt("Bot.EndLevel"));
    }
}
