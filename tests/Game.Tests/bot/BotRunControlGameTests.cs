#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>Starting, restarting, stopping and completing a bot run on the booted game.</summary>
[Collection("Runtime")]
public class BotRunControlGameTests
{
    private static StartupWorld Boot(out DefaultGameLevelController level, out DefaultBattleController battle, int currentLevel = 1)
    {
        StartupWorld world = BootedGame.Boot(out level, out battle, currentLevel: currentLevel, developmentTools: true);
        Assert.NotNull(Data.Bot);
        Assert.NotNull(Service.TryGet<BotService>());
        BotTestSettings.FieldPlayOnly(Data.Bot!);
        return world;
    }

    private static DefaultBattleController NextBattle(StartupWorld world, DefaultGameLevelController previous, out DefaultGameLevelController level)
    {
        DefaultBattleController battle = BootedGame.WaitForBattle(world, previous);
        level = world.ActiveScene.FindFirst<DefaultGameLevelController>()!;
        return battle;
    }

    [Fact]
    public void StartClampsTheRangeRestartsAtTheStartLevelAndStopRestoresTheGame()
    {
        using StartupWorld world = Boot(out DefaultGameLevelController level, out _, currentLevel: 3);
        BotData bot = Data.Bot!;
        bot.StartLevel.Value = 0;
        bot.EndLevel.Value = 0;
        bot.Timescale.Value = 4f;
        bot.CameraAutoDrag.Value = true;
        int levels = Data.Configs.LevelConfig!.GetLevelsCount();

        BotService.StartBot();
        Assert.Equal(1, bot.StartLevel.Value);
        Assert.Equal(levels, bot.EndLevel.Value);
        Assert.True(bot.EnableBot.Value);
        Assert.True(Data.Debug.DisableSave);
        Assert.Equal(1, Data.Meta.CurrentLevel.Value);
        Assert.NotNull(bot.Events);
        Assert.Empty(bot.Events!);

        DefaultBattleController battle = NextBattle(world, level, out level);
        Assert.Equal("Level_1", Data.Battle.LoadedLevelName);
        Assert.True(Data.Debug.DisableTutorial.Value, "a level that starts with the bot on runs without tutorials");
        world.RunFrames(2);
        Assert.Equal(4f, Time.TimeScale);
        foreach (int building in battle.World!.Filter<BuildingProduceSpeedComponent>().End())
        {
            Assert.Equal(4f, Data.Battle.Pools.BuildingProduceSpeedPool.Get(building).TimestampDivider);
        }

        Client.Scripts.Korvath.Save.BattleSaveFile.Flush();
        Assert.False(File.Exists(SaveLoadService.GetSavePath()), "a bot run writes no battle save");

        Service.TryGet<BotService>()!.StopBot();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(bot.EnableBot.Value);
        Assert.False(bot.CameraAutoDrag.Value, "stopping leaves the camera drag off");
        Assert.False(Data.Debug.DisableTutorial.Value);
        Assert.False(Data.Debug.DisableSave);
        foreach (int building in battle.World!.Filter<BuildingProduceSpeedComponent>().End())
        {
            Assert.Equal(1f, Data.Battle.Pools.BuildingProduceSpeedPool.Get(building).TimestampDivider);
        }

        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ThreeStuckReportsRestartTwiceThenStopTheRunWithTheFailureAndAWinResetsTheCount()
    {
        using StartupWorld world = Boot(out DefaultGameLevelController level, out _);
        BotData bot = Data.Bot!;
        bot.StartLevel.Value = 1;
        bot.EndLevel.Value = 2;
        BotService.AutoPublishReport = false;
        int finished = 0;
        BotService.BotHasFinished += () => finished++;
        BotService.StartBot();
        NextBattle(world, level, out level);
        string logs = Path.GetFullPath("Logs");
        var before = Directory.Exists(logs) ? Directory.GetFiles(logs, "stuck_*_level_1.png").ToHashSet() : new HashSet<string>();
        try
        {
            for (int i = 1; i <= 2; i++)
            {
                Service.TryGet<BotService>()!.NotifyBotIsStuck();
                Assert.Equal(i, bot.LevelRetriesCount);
                NextBattle(world, level, out level);
                Assert.True(bot.EnableBot.Value);
            }

            Assert.Equal(["Bot got stuck on level 1 Level_1, restarting", "Bot got stuck on level 1 Level_1, restarting"], bot.Events);
            Assert.Contains(Directory.GetFiles(logs, "stuck_*_level_1.png"), f => !before.Contains(f));

            // A won level puts the count back to 0.
            Service.TryGet<GlobalEventDispatcher>()!.Dispatch(new Client.Scripts.Korvath.Events.CurrentLevelUpdatedEvent());
            Assert.Equal(0, bot.LevelRetriesCount);
            bot.LevelRetriesCount = 2;
            Service.TryGet<BotService>()!.NotifyBotIsStuck();
            Assert.False(bot.EnableBot.Value);
            Assert.Equal(1, finished);
            Assert.Equal("Bot failed on level 1 Level_1 ", bot.Events![^1]);

            // A stuck report with the bot off does nothing.
            Service.TryGet<BotService>()!.NotifyBotIsStuck();
            Assert.Equal(3, bot.Events.Count);
        }
        finally
        {
            foreach (string file in Directory.Exists(logs) ? Directory.GetFiles(logs, "stuck_*_level_1.png") : [])
            {
                if (!before.Contains(file))
                {
                    File.Delete(file);
                }
            }
        }
    }

    [Fact]
    public void CollectAllCardsClearsTheCardsAndAsksTheCheatsForTheLevelsBeforeTheCurrentOneOnce()
    {
        using StartupWorld world = Boot(out _, out DefaultBattleController battle, currentLevel: 3);
        BotData bot = Data.Bot!;
        bot.CollectAllCards.Value = true;
        bot.AllowClaimGatesReward = false;
        bot.EnableBot.Value = true;
        EcsWorld w = battle.World!;
        EcsFilter requests = w.Filter<CollectAllCardsCheatCompnent>().End();

        // A fresh system, as a new level makes it, over the running battle's world.
        var systems = new EcsSystems(w);
        systems.Add(new BotSustainSettingsSystem());
        systems.Init();
        systems.Run();
        Assert.True(bot.AllowClaimGatesReward);
        Assert.Equal(1, requests.Count);
        int request = requests.First();
        CollectAllCardsCheatCompnent collect = Data.Battle.Pools.CollectAllCardsCheatCompnentPool.Get(request);
        Assert.Equal((1, 3), (collect.CurrentLevel, collect.TargetCollectLevel));

        // Only the first run of the level asks; the cheats then collect one level a frame and drop the request.
        systems.Run();
        Assert.Equal(1, requests.Count);
        Assert.True(world.RunUntil(() => requests.Count == 0, 10));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void ATimeScaleThatIsNotAPositiveNumberPlaysAtOneWithOneErrorLine(float stored)
    {
        using StartupWorld world = Boot(out _, out _);
        Data.Bot!.Timescale.Value = stored;
        Data.Bot.EnableBot.Value = true;
        world.RunFrames(5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(world.Log.Errors);
        Assert.Contains("is not a positive number", world.Log.Errors.Single(), StringComparison.Ordinal);
        world.Log.Clear();
    }

    [Fact]
    public void TheRunStopsInTheSceneOfTheLevelAfterItsLast()
    {
        using StartupWorld world = Boot(out DefaultGameLevelController level, out _);
        BotData bot = Data.Bot!;
        bot.StartLevel.Value = 1;
        bot.EndLevel.Value = 1;
        BotService.AutoPublishReport = false;
        int finished = 0;
        BotService.BotHasFinished += () => finished++;
        BotService.StartBot();
        NextBattle(world, level, out level);
        Assert.True(bot.EnableBot.Value);
        Assert.Equal(0, finished);

        // As the win does: the level number grows and the scene reloads.
        Data.Meta.CurrentLevel.Value = 2;
        BotService.RestartCurrentLevel();
        NextBattle(world, level, out _);
        Assert.False(bot.EnableBot.Value);
        Assert.Equal(1, finished);
        Assert.Equal(1f, Time.TimeScale);
    }
}
#endif
