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
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle);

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
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void MinimisingPausesTheBattleAndTheClockCatchesUpFromThePauseMomentOnReturn()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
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
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ARestartReplaysTheSameLevelThroughTheTeardownAndTheFade()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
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

        DefaultBattleController next = BootedGame.WaitForBattle(world, level);
        Assert.NotSame(battle, next);
        Assert.Equal(currentLevel, Data.Meta.CurrentLevel.Value);
        Assert.NotEqual(0, Data.Battle.StartLevelDateTime.Value.Ticks);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Theory]
    [InlineData(3, 3, "Level_3")]
    [InlineData(0, 1, "Level_1")]
    public void ADevelopmentStartLevelIsTakenOnceBeforeTheFirstLevelLoads(int startLevel, int expected, string levelName)
    {
        using var world = BootedGame.Boot(out _, out _, startLevel: startLevel);

        Assert.Equal(expected, Data.Meta.CurrentLevel.Value);
        Assert.Equal(levelName, Data.Battle.LoadedLevelName);
        Assert.Null(LoadingGame.StartLevel);
        Assert.Equal(startLevel < 1 ? 1 : 0, world.Log.Errors.Count());
    }

    [Fact]
    public void AWonLevelAdvancesTheLevelNumberBeforeTheReloadAndStartsTheNextLevel()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle);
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

        BootedGame.WaitForBattle(world, level);
        Assert.Equal(currentLevel + 1, Data.Meta.Analytics.LastLevelStartedNumber.Value);
        BootedGame.AssertOnlyKnownErrors(world);
    }

#if FENWOLD_DEVELOPMENT
    [Fact]
    public void TheDevelopmentKeyRestartsTheBattle()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController level, out DefaultBattleController battle, developmentTools: true);
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Key(frame, Key.R);

        world.RunFrames(2);

        Assert.True(battle.IsFinished);
        Assert.True(SceneLoader.IsActive);
        Assert.NotNull(BootedGame.WaitForBattle(world, level));
    }

    [Fact]
    public void TheDevelopmentKeyBeatsTheNearestGate()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController battle, developmentTools: true);
        EcsFilter beaten = battle.World!.Filter<GatesComponent>().Inc<DefeatedComponent>().Exc<HealthComponent>().End();
        Assert.Equal(0, beaten.Count);

        world.Input.Key(world.Test.Runtime.Time.FrameCount + 1, DevelopmentBattleTools.DefeatGateKey);
        world.RunFrames(2);

        Assert.Equal(1, beaten.Count);
        BootedGame.AssertOnlyKnownErrors(world);
    }
#endif
}
