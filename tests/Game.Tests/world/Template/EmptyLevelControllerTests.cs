using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sequences;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.TemplateGame;

/// <summary>The template game's level controller on a headless game scene: its start, its panel table and its end.</summary>
[Collection("Runtime")]
public class EmptyLevelControllerTests
{
    [Fact]
    public void TheStartRegistersTheBaseServicesThenRunsAudioFrameRateMainScreenAndStartsTheBattle()
    {
        using var world = new BattleWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { DefaultFPS = 1, DefaultMusic = 1, DefaultSounds = 0 };
        Application.TargetFrameRate = 24;
        Data.Configs.Ui = Resources.Load<UiTemplates>("Configs/UiTemplates");
        var level = new SceneObject("LevelController").AddComponent<EmptyLevelController>();

        world.Test.RunFrames(1);

        // The template game shows the main screen alone, after the audio and the frame rate.
        MainScreen screen = Service.TryGet<UiManager>()!.TryGet<MainScreen>(MainScreen.PanelName)!;
        Assert.NotNull(screen);
        Assert.Empty(screen.Subpanels);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal("MainTheme", Service.TryGet<AudioManager>()?.CurrentMusic?.Name);
        Assert.True(Data.Settings.MusicEnabled.Value);
        Assert.False(Data.Settings.SoundEnabled.Value);
        var battle = Assert.IsType<DefaultBattleController>(level.BattleController);
        Assert.True(battle.IsRunning);
        Assert.True(Data.Battle.Empty.GameStarted.Value);
        Assert.Equal(
            LevelServiceOrder.Rows.Take(LevelServiceOrder.BaseCount).Where(r => r.IsPresent).Select(r => r.Name),
            Service.RegisteredTypes.Select(t => t.Name));

        int frames = battle.FramesRun;
        world.Test.RunFrames(3);
        Assert.Equal(frames + 3, battle.FramesRun);
    }

    [Fact]
    public void ThePanelTableHoldsTheMainScreenAlone()
    {
        using var world = new BattleWorld();
        var level = new SceneObject("LevelController").AddComponent<EmptyLevelController>();
        world.Test.RunFrames(1);
        UiManager ui = Service.TryGet<UiManager>()!;
        Assert.NotNull(ui);

        // The manager checks the table before it looks for a template: an unmapped name is an argument error, a
        // mapped one (there are no templates here) fails after the check.
        var mapped = new List<string>();
        foreach (PanelMappingRow row in PanelMappingOrder.Rows)
        {
            try
            {
                ui.Show(row.PanelName);
                mapped.Add(row.PanelName);
            }
            catch (ArgumentException)
            {
            }
            catch (InvalidOperationException)
            {
                mapped.Add(row.PanelName);
            }
        }

        // The game maps more than the main screen (at least one row of its table is in the game).
        Assert.Contains(PanelMappingOrder.Rows, r => r.IsPresent && r.PanelName != Panels.MainScreen);
        bool mainScreenInGame = PanelMappingOrder.Rows.Single(r => r.PanelName == Panels.MainScreen).IsPresent;
        Assert.Equal(mainScreenInGame ? new[] { Panels.MainScreen } : Array.Empty<string>(), mapped);
        Assert.NotNull(level.BattleController);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonOrRestartedBattleEndsWithNoFurtherStepAndTheSceneStays(bool win)
    {
        using var world = new BattleWorld();
        var level = new SceneObject("LevelController").AddComponent<EmptyLevelController>();
        world.Test.RunFrames(1);
        var battle = (DefaultBattleController)level.BattleController!;
        int currentLevel = Data.Meta.CurrentLevel.Value;
        Scene scene = world.Test.Runtime.Scenes.ActiveScene;
        if (win)
        {
            // Nothing of the template wins by itself; a mode that does reports the area like the game.
            GameTables.RegisterServices("AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService");
            battle.WinLevel();
        }
        else
        {
            Service.GlobalEvent!.Dispatch(new RestartBattleEvent());
        }

        world.Test.RunFrames(2);

        Assert.True(battle.IsFinished);
        Assert.False(SceneLoader.IsActive);
        Assert.Same(scene, world.Test.Runtime.Scenes.ActiveScene);
        Assert.False(level.IsDestroyed);
        Assert.Equal(currentLevel, Data.Meta.CurrentLevel.Value);
        Assert.True(Service.IsReady());
    }

    [Fact]
    public void TheEmptyDeinitSequenceFinishesInsideItsStart()
    {
        var sequence = new EmptyDeinitGameSequence();
        sequence.Context["left over"] = 1;

        sequence.Start();

        // The end of a run empties the context.
        Assert.Empty(sequence.Context);
        Assert.Empty(sequence.Elements);
    }
}
