using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.World.Level;

/// <summary>
/// The game as it boots: through the loading scene into "Game" over the shipped content, where the level controller
/// starts the battle and the battle controller runs frame after frame; pauses, restarts and wins.
/// </summary>
[Collection("Runtime")]
public class GameSceneTests
{
    [Fact]
    public void TheGameBootsIntoTheGameSceneWhereTheBattleRunsEveryFrame()
    {
        using var world = Boot(out DefaultGameLevelController level, out DefaultBattleController battle);

        int frames = battle.FramesRun;
        DateTime clock = Data.Battle.Time.CurrGameTimestamp;
        world.RunFrames(10);

        Assert.Equal(frames + 10, battle.FramesRun);
        Assert.True(Data.Battle.Time.CurrGameTimestamp > clock);
        Assert.True(Data.Battle.Empty.GameStarted.Value);
        Assert.Same(battle.World, Data.Battle.Empty.World);

        // The scene links, the level object and its facts.
        Assert.True(Data.Battle.Empty.SceneInit.Value);
        Assert.Equal("CameraContainer", Data.Battle.Empty.CameraContainer!.SceneObject.Name);
        Assert.NotNull(Data.Battle.Empty.Ui3dOnlyTextsRectTransform);
        Assert.NotNull(Data.Battle.Empty.MainLight);
        string levelName = Data.Battle.LoadedLevelName!;
        Assert.False(string.IsNullOrEmpty(levelName));
        Assert.NotNull(world.ActiveScene.Find(levelName));
        Assert.Equal(0, Data.Battle.GatesPos![0]);
        Assert.Equal(Data.Battle.GatesPos.OrderBy(r => r), Data.Battle.GatesPos);
        Assert.True(Data.Battle.GatesPos.Count > 1);
        Assert.True(Data.Battle.EnemyCount > 0);

        // The level start: services in their order, the start stamps and the level-start report.
        FixedOrderTests.AssertRegisteredInServiceOrder(Service.RegisteredTypes);
        Assert.NotNull(Service.SaveExtensionPool);
        Assert.NotNull(Service.PersistentType);
        Assert.NotEqual(0, Data.Battle.StartLevelDateTime.Value.Ticks);
        Assert.NotEqual(1, Data.Battle.StartChunkDateTime.Value.Year);
        Assert.Equal(Data.Meta.CurrentLevel.Value, Data.Meta.Analytics.LastLevelStartedNumber.Value);
        Assert.Equal(60, Application.TargetFrameRate);
        AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void MinimisingPausesTheBattleAndTheClockCatchesUpFromThePauseMomentOnReturn()
    {
        using var world = Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
        var device = new ManualSystemClock(Data.Battle.Time.CurrGameTimestamp.AddSeconds(1));
        world.Test.Runtime.SystemClock = device;
        world.RunFrames(1);
        var pauses = new List<bool>();
        Service.GlobalEvent!.AddListener<ApplicationPauseChangedEvent>(e => pauses.Add(e.Paused));
        Data.Battle.Empty.NeedSave = false;

        world.Test.Runtime.SimulatePause(true);
        DateTime pausedAt = level.UnFocusedTimestamp;
        int frames = battle.FramesRun;
        world.RunFrames(5);

        Assert.Equal(frames, battle.FramesRun);
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.Equal(device.UtcNow, pausedAt);
        device.Advance(TimeSpan.FromHours(1));

        world.Test.Runtime.SimulatePause(false);
        EcsWorld battleWorld = battle.World!;
        int staticEntity = Data.Battle.Empty.StaticEntity;
        Assert.Equal(pausedAt, battleWorld.GetPool<GameFocusedComponent>().Get(staticEntity).SaveTime);
        DateTime stop = Data.Battle.Time.NextImportantUpdateTimestamp;
        Assert.True(stop > pausedAt && stop < pausedAt.AddSeconds(1));

        world.RunFrames(1);

        // The first frame after the return is a catch-up step to the forced stop; the focus marker lived for it.
        Assert.Equal(frames + 1, battle.FramesRun);
        Assert.Equal(stop, Data.Battle.Time.CurrGameTimestamp);
        Assert.False(battleWorld.GetPool<GameFocusedComponent>().Has(staticEntity));
        Assert.Equal(new[] { true, false }, pauses);

        // Nobody asked for a further stop: the next frame is back on the device time.
        world.RunFrames(1);
        Assert.Equal(device.UtcNow, Data.Battle.Time.CurrGameTimestamp);
        AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ARestartReplaysTheSameLevelThroughTheTeardownAndTheFade()
    {
        using var world = Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
        int currentLevel = Data.Meta.CurrentLevel.Value;
        Data.Battle.LastMaxMergeLevel.Value = 4;
        var finished = new List<BattleFinishedEvent>();
        Service.GlobalEvent!.AddListener<BattleFinishedEvent>(finished.Add);

        Service.GlobalEvent.Dispatch(new RestartBattleEvent());
        Assert.False(battle.IsFinished);
        world.RunFrames(1);

        Assert.True(battle.IsFinished);
        Assert.Single(finished);
        Assert.False(Data.Battle.Empty.GameStarted.Value);
        Assert.True(SceneLoader.IsActive);
        Assert.Equal(0, Data.Battle.StartLevelDateTime.Value.Ticks);
        Assert.Equal(0, Data.Battle.LastMaxMergeLevel.Value);

        DefaultBattleController next = WaitForBattle(world, level);
        Assert.NotSame(battle, next);
        Assert.Equal(currentLevel, Data.Meta.CurrentLevel.Value);
        Assert.NotEqual(0, Data.Battle.StartLevelDateTime.Value.Ticks);
        AssertOnlyKnownErrors(world);
    }

    [Theory]
    [InlineData(3, 3, "Level_3")]
    [InlineData(0, 1, "Level_1")]
    public void ADevelopmentStartLevelIsTakenOnceBeforeTheFirstLevelLoads(int startLevel, int expected, string levelName)
    {
        BattleWorld.ForgetStatics();
        using var world = new StartupWorld();
        world.Boot(startLevel: startLevel);
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        WaitForBattle(world, null);

        Assert.Equal(expected, Data.Meta.CurrentLevel.Value);
        Assert.Equal(levelName, Data.Battle.LoadedLevelName);
        Assert.Null(LoadingGame.StartLevel);
        Assert.Equal(startLevel < 1 ? 1 : 0, world.Log.Errors.Count());
    }

    [Fact]
    public void AWonLevelAdvancesTheLevelNumberBeforeTheReloadAndStartsTheNextLevel()
    {
        using var world = Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
        int currentLevel = Data.Meta.CurrentLevel.Value;
        var updated = new List<CurrentLevelUpdatedEvent>();
        Service.GlobalEvent!.AddListener<CurrentLevelUpdatedEvent>(updated.Add);

        battle.WinLevel();
        world.RunFrames(1);

        Assert.True(battle.IsFinished);
        Assert.Equal(currentLevel + 1, Data.Meta.CurrentLevel.Value);
        Assert.Equal(currentLevel + 1, world.Test.Runtime.Store.GetInt("Meta.CurrentLevel"));
        Assert.Single(updated);
        Assert.Equal(0, Data.Battle.LimitedPortalPoolAds.Count);

        WaitForBattle(world, level);
        Assert.Equal(currentLevel + 1, Data.Meta.Analytics.LastLevelStartedNumber.Value);
        AssertOnlyKnownErrors(world);
    }

#if DEBUG
    [Fact]
    public void TheDevelopmentKeyRestartsTheBattle()
    {
        using var world = Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Key(frame, Key.R);

        world.RunFrames(2);

        Assert.True(battle.IsFinished);
        Assert.True(SceneLoader.IsActive);
        Assert.NotNull(WaitForBattle(world, level));
    }
#endif

    /// <summary>Boots the game (at the development start level when given) and runs until the game scene's battle runs and the fade is over.</summary>
    internal static StartupWorld Boot(out DefaultGameLevelController level, out DefaultBattleController battle, int? startLevel = null)
    {
        BattleWorld.ForgetStatics();
        var world = new StartupWorld();
        world.Boot(startLevel: startLevel);
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        level = world.ActiveScene.FindFirst<DefaultGameLevelController>()!;
        Assert.NotNull(level);
        battle = WaitForBattle(world, null);
        return world;
    }

    /// <summary>Runs until a level controller other than <paramref name="previous"/> has a running battle and no fade is active.</summary>
    internal static DefaultBattleController WaitForBattle(StartupWorld world, DefaultGameLevelController? previous)
    {
        DefaultBattleController? found = null;
        bool ready = world.RunUntil(
            () =>
            {
                DefaultGameLevelController? current = world.ActiveScene.FindFirst<DefaultGameLevelController>();
                found = current != null && current != previous ? current.BattleController as DefaultBattleController : null;
                return found is { IsRunning: true } && !SceneLoader.IsActive;
            },
            400);
        Assert.True(ready, "the battle never started: " + world.ErrorText);
        return found!;
    }

    /// <summary>Where the middle of <paramref name="tile"/> on the ground appears on the screen (z 0).</summary>
    internal static Vector3 TileOnScreen(Camera camera, Vector2Int tile)
    {
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f));
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>The main screen's buy-warrior button (its enabled look), which the automatic player and tests click.</summary>
    internal static RectTransform BuyButton(UiManager ui)
    {
        MainScreen screen = ui.TryGet<MainScreen>(MainScreen.PanelName) ?? throw new InvalidOperationException("the main screen is not shown");
        MainBottomButtons bar = screen.TryGetSubpanel<MainBottomButtons>() ?? throw new InvalidOperationException("the main screen has no bottom bar");
        return (RectTransform)bar.WarriorButton.EnabledObject.Transform;
    }

    internal static void AssertOnlyKnownErrors(StartupWorld world)
    {
        Assert.True(world.Log.Errors.Count() == 0, string.Join("\n", world.Log.Errors));
    }
}
