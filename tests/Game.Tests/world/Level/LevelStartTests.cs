/*
 * Runs single steps of the level's start and end against static state and checks what they leave
 * behind. Most steps get a context dictionary, the channel through which the loaded level object
 * is handed on under its tag, and are started directly; the results are read from Data, the
 * runtime's store, the service locator and recorded events. Because that state is static, a test
 * creates its world before it writes to Data or registers services. The win and restart tests
 * share one set of filled-in level values and one check of their reset. The pause tests go through
 * the runtime's simulated pause or call the controller's handler by reflection.
 */
using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sequences;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.Level;

/// <summary>The init sequence's steps, the win and restart sequences, and the level controller's pause handling, one at a time.</summary>
[Collection("Runtime")]
public class LevelStartTests
{
    /// <summary>
    /// The step is started alone, so the Finished event stands in for the sequence that would go on
    /// to its next step.
    /// </summary>
    [Fact]
    public void ALevelThatCannotBeBuiltIsShownOnScreenAndTheSequenceGoesOn()
    {
        string panel = File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Templates", "Ui", "LevelErrorPanel.prefab.json"));
        // Only the error panel's template is added to the memory resources, and no level template:
        // the level has nothing to be built from while the panel can still be shown.
        using var world = new BattleWorld(new MemoryResources().Add("Templates/Ui/LevelErrorPanel.prefab.json", panel));
        Service.Register(new UiManager(null));
        Service.Register(new LevelService());
        Service.Register(new LevelStorageService(new LevelTemplatesConfig()));
        var step = new LoadLevelElement();
        int finished = 0;
        // Subscribed before Start, because the step finishes inside that call and a later listener
        // would miss it.
        step.Finished += () => finished++;
        var context = new Dictionary<string, object>();

        step.Start(context);

        // Exactly one: the failure path raises Finished too, and does not raise it a second time.
        Assert.Equal(1, finished);
        // The tag is left out of the context altogether, not set to null, so a later step has to
        // look it up with care. CollectAnalyticsDataElement is tested below with just such a
        // context.
        Assert.False(context.ContainsKey(GameSequenceTags.LevelSceneObject));
        SceneObject? shown = world.Test.Runtime.Scenes.ActiveScene.FindFirst<Panel>()?.SceneObject;
        // Checked with a message first, so that a missing panel reports the world's logged errors
        // instead of failing on the null below.
        Assert.True(shown != null, world.ErrorText);
        Assert.Equal(LevelErrorPanel.ObjectName, shown!.Name);
        string message = shown.Transform.Find("Window/MessageText")!.SceneObject.GetComponent<Halvorn.Engine.UI.Label>()!.Text;
        Assert.Contains("cannot be built", message, StringComparison.Ordinal);
        Assert.Contains("Level_4", message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLevelsAnimatorsAndTheTutorialFingerHaveTheirControllersLoadedWhenTheLevelIsBuilt()
    {
        // A new player's level 1, whose skeletons stand still, unanimated, for the battle's first frames: looked at
        // in the frame its level object is built, before anything animated.
        using StartupWorld world = BootedGame.BootUnrun(currentLevel: 1);
        GameLevel? built = null;
        // The condition stores what it finds, so the run stops in the first frame that has a
        // GameLevel and the variable is already set. Inactive objects count as well; otherwise a
        // level built but not yet switched on would be passed over.
        Assert.True(world.RunUntil(() => (built = world.ActiveScene.FindFirst<GameLevel>(includeInactive: true)) != null, 400), "the level was never built");
        // Climbs from the GameLevel component to the root of its hierarchy, so that animators
        // outside the component's own branch are collected too.
        SceneObject level = built!.SceneObject.Transform.Root.SceneObject;
        var animators = new List<Animator>();
        level.GetComponentsInChildren(animators, includeInactive: true);
        // Animators with a null or empty controller path have nothing to load and are dropped; a
        // path shared by several animators is checked once.
        string[] named = animators.Select(a => a.Controller).OfType<string>().Where(p => p.Length > 0).Distinct().ToArray();

        // Also guards the next check, which would pass over an empty list without testing
        // anything.
        Assert.Contains("Animations/FieldUnit", named);
        Assert.All(named, path => Assert.Contains(path, world.Test.LoadedAnimatorControllers));

        // So is the tutorial finger's, whose first hint comes a few frames into the battle.
        Assert.Contains("Animations/TutorialFinger", world.Test.LoadedAnimatorControllers);
    }

    /// <summary>
    /// Depth 13.5 becomes row 14 and 12.5 becomes row 12, since a half goes to the even neighbour;
    /// rounding halves up would give 13 for the second. Depth -0.4 becomes 0 and stands beside the
    /// row 0 that is put in regardless of gates, hence the two zeros. The hidden gate and the
    /// inactive enemy show that inactive objects are counted.
    /// </summary>
    [Fact]
    public void TheGateRowsAreRoundedHalvesToEvenSortedAfterRowZeroAndEveryEnemyIsCounted()
    {
        using var world = new BattleWorld();
        var root = new SceneObject("Level_T");
        AddGate(root, 13.5f);
        AddGate(root, 12.5f);
        SceneObject hidden = AddGate(root, -0.4f);
        hidden.SetActive(false);
        var enemy = new SceneObject("Skeleton", null, root.Transform);
        enemy.AddComponent<Enemy>();
        enemy.SetActive(false);
        var context = new Dictionary<string, object> { [GameSequenceTags.LevelSceneObject] = root };

        new CollectAnalyticsDataElement().Start(context);

        Assert.Equal(new[] { 0, 0, 12, 14 }, Data.Battle.GatesPos);
        Assert.Equal(1, Data.Battle.EnemyCount);

        // Without a level object the step still writes its results: the rows shrink to the fixed
        // row 0 and the count to 0, so nothing of the previous level is left over.
        new CollectAnalyticsDataElement().Start(new Dictionary<string, object>());
        Assert.Equal(new[] { 0 }, Data.Battle.GatesPos);
        Assert.Equal(0, Data.Battle.EnemyCount);
    }

    /// <summary>
    /// The remote defaults 0, 0 and 1 give 30 frames, music off and sound on at the first run. The
    /// second run happens under the same remote values, so only the stored choice can explain its
    /// 60 frames and audible music.
    /// </summary>
    [Fact]
    public void FrameRateMusicAndSoundTakeTheRemoteDefaultsOnceThenKeepThePlayersChoice()
    {
        using var world = new BattleWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { DefaultFPS = 0, DefaultMusic = 0, DefaultSounds = 1 };
        AudioManager audio = AudioManager.Create();
        Service.Register(audio);
        Data.Configs.Audio = Halvorn.Game.Tests.Presentation.AudioWorld.ShippedConfig();

        new FPSElement().Start(new Dictionary<string, object>());
        new AudioElement().Start(new Dictionary<string, object>());

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.False(Data.Settings.MusicEnabled.Value);
        Assert.True(Data.Settings.SoundEnabled.Value);
        Assert.True(audio.IsMute("MusicVolume"));
        Assert.False(audio.IsMute("SoundVolume"));
        // Music that is switched off is remembered by name but not current. After the player
        // switches it on, the second run makes the same theme current and plays it.
        Assert.Equal("MainTheme", audio.LastMusicName);
        Assert.Null(audio.CurrentMusic);

        // Both values now contradict the remote defaults; a step that applied those again would
        // turn them back off.
        Data.Settings.FPS60Enabled.Value = true;
        Data.Settings.MusicEnabled.Value = true;
        new FPSElement().Start(new Dictionary<string, object>());
        new AudioElement().Start(new Dictionary<string, object>());

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(audio.IsMute("MusicVolume"));
        Assert.Equal("MainTheme", audio.CurrentMusic?.Name);
        Assert.True(audio.MusicSource.IsPlaying);
    }

    /// <summary>
    /// A minimum of 0 turns the automatic sign-in off, even though level 5 is above it. With a
    /// minimum of 3, level 2 is too low and level 3 is enough, so the limit itself counts as
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(3, 2, 0)]
    [InlineData(3, 3, 1)]
    public void TheAutomaticSignInStartsOnceWhenTheRemoteLevelIsReached(int minLevel, int currentLevel, int signIns)
    {
        using var world = new BattleWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CloudSaveAuthMinLevel = minLevel };
        Data.Meta.CurrentLevel.Value = currentLevel;
        var manual = new List<bool>();
        var cloudSave = new CloudSaveService();
        GameTables.RegisterServices(["UiManager"], cloudSave);
        // The request is raised while the step runs, so the listener has to be in place before the
        // first Start.
        cloudSave.LoginRequested += manual.Add;

        // Started twice on purpose: in the row that signs in, the count must still be 1
        // afterwards.
        new LoginToGameServicesElement().Start(new Dictionary<string, object>());
        new LoginToGameServicesElement().Start(new Dictionary<string, object>());

        Assert.Equal(signIns, manual.Count);
        // The automatic request passes false. In the rows without a sign-in the list is empty and
        // this check passes by itself, so the count above carries those cases.
        Assert.All(manual, m => Assert.False(m));
        Assert.Equal(signIns > 0, Data.CloudSave.AuthLevelReached.Value);
        if (signIns > 0)
        {
            Assert.Equal(CloudAuthReason.Silent, Data.CloudSave.AuthReason);
            Assert.Equal(CloudAuthTrigger.Level, Data.CloudSave.AuthTrigger);
        }
    }

    [Fact]
    public void TheLevelStartIsReportedOncePerLevelNumberAndStoredStartTimesAreKept()
    {
        using var world = new BattleWorld(services: ["PurchasesHistoryService", "PurchasesCohortService"]);
        using var recorder = new AnalyticsRecorder();
        GameTables.RegisterServices("AnalyticsService");
        Data.Meta.CurrentLevel.Value = 4;
        // One day before the world's start, so a step that overwrote the stored time would be
        // noticed. The chunk time is not set here and therefore takes the current game time.
        DateTime stored = BattleWorld.Start.AddDays(-1);
        Data.Battle.StartLevelDateTime.Value = stored;
        world.StartSystems(new Client.Scripts.Korvath.Systems.TimeSystem());

        new InitStartLevelDateTimeElement().Start(new Dictionary<string, object>());
        new InitStartChunkDateTimeElement().Start(new Dictionary<string, object>());
        new SendStartLevelAnalyticsElement().Start(new Dictionary<string, object>());
        // The repeat for the same level 4 must add nothing: the recorder below still holds one
        // event of each name.
        new SendStartLevelAnalyticsElement().Start(new Dictionary<string, object>());

        Assert.Equal(stored, Data.Battle.StartLevelDateTime.Value);
        Assert.Equal(BattleWorld.Start, Data.Battle.StartChunkDateTime.Value);
        // No generator stands on this field, so the level start and the area start are all that is sent.
        Assert.Equal(new[] { "level_started", "area_started" }, recorder.Names);
        Assert.Equal(0, (int)recorder.Tagged("area_started").Single()[4]!);
        Assert.Equal(4, Data.Meta.Analytics.LastLevelStartedNumber.Value);
    }

    /// <summary>
    /// No frame is run between Start and the checks, so the new level number, the emptied pools and
    /// the reset values are all in place by the time the reload has begun.
    /// </summary>
    [Fact]
    public void WinningLevelSevenStoresLevelEightEmptiesThePortalPoolsAndResetsTheLevelValuesBeforeTheReload()
    {
        using BattleWorld world = Level();
        var updates = world.Record<CurrentLevelUpdatedEvent>();
        Data.Meta.CurrentLevel.Value = 7;
        // Written straight to the store as comma-separated text, the form in which the pools are
        // kept, and read back there, so the checks see what is persisted.
        world.Test.Runtime.Store.SetString("Battle.LimitedPortalPoolAds", "portal_a,portal_b");
        world.Test.Runtime.Store.SetString("Battle.LimitedPortalPoolNoAds", "portal_c");
        SetLevelValues();

        new DefaultGameWinSequence().Start();

        Assert.Equal(8, world.Test.Runtime.Store.GetInt("Meta.CurrentLevel"));
        Assert.Single(updates);
        Assert.Equal(string.Empty, world.Test.Runtime.Store.GetString("Battle.LimitedPortalPoolAds"));
        Assert.Equal(string.Empty, world.Test.Runtime.Store.GetString("Battle.LimitedPortalPoolNoAds"));
        // Checked here and not in the shared helper, because a win clears this time while a
        // restart keeps it.
        Assert.Equal(0, Data.Battle.LastPortalPoolUpdate.Value.Ticks);
        AssertLevelValuesReset();
        Assert.True(SceneLoader.IsActive);
    }

    /// <summary>
    /// Starts from the same filled-in values as the win, so the differences are the level number,
    /// its event, and the portal pools with their update time.
    /// </summary>
    [Fact]
    public void ARestartKeepsTheLevelAndThePortalPoolsAndResetsTheLevelValues()
    {
        using BattleWorld world = Level();
        var updates = world.Record<CurrentLevelUpdatedEvent>();
        Data.Meta.CurrentLevel.Value = 7;
        world.Test.Runtime.Store.SetString("Battle.LimitedPortalPoolAds", "portal_a,portal_b");
        SetLevelValues();

        new DefaultGameLoseSequence().Start();

        Assert.Equal(7, Data.Meta.CurrentLevel.Value);
        Assert.Empty(updates);
        Assert.Equal("portal_a,portal_b", world.Test.Runtime.Store.GetString("Battle.LimitedPortalPoolAds"));
        Assert.NotEqual(0, Data.Battle.LastPortalPoolUpdate.Value.Ticks);
        AssertLevelValuesReset();
        Assert.True(SceneLoader.IsActive);
    }

    [Fact]
    public void APauseRecordsTheGameTimeAndEveryLaterResumeMarksTheReturnWithThatMoment()
    {
        using BattleWorld world = Level();
        world.StartSystems(new Client.Scripts.Korvath.Systems.TimeSystem(), new Client.Scripts.Korvath.Systems.CleanupDestroyedSystem(), new Client.Scripts.Korvath.Systems.ResetTimeSystem());
        world.Frame();
        var level = new SceneObject("LevelController").AddComponent<DefaultGameLevelController>();
        var pauses = world.Record<ApplicationPauseChangedEvent>();
        // Taken before the pause. The device then moves on ten minutes, so a marker stamped with
        // the time of the return would differ from this one.
        DateTime pausedAt = world.Clock.GetGameTimestamp();

        world.Test.Runtime.SimulatePause(true);
        world.Device.Advance(TimeSpan.FromMinutes(10));
        world.Test.Runtime.SimulatePause(false);
        EcsPool<GameFocusedComponent> focused = world.World.GetPool<GameFocusedComponent>();
        Assert.Equal(pausedAt, focused.Get(world.StaticEntity).SaveTime);
        // The resume also forces an update stop less than a second after the pause moment, so the
        // game clock first steps there instead of jumping the ten minutes.
        Assert.True(world.Time.NextImportantUpdateTimestamp > pausedAt && world.Time.NextImportantUpdateTimestamp < pausedAt.AddSeconds(1));
        Assert.True(Data.Battle.Empty.NeedSave);

        // A second resume (the clock moved on meanwhile) marks the same pause moment again.
        world.Frame();
        // The marker is gone after these frames, so finding it again below proves that the second
        // resume has set a new one.
        world.Frame();
        Assert.False(focused.Has(world.StaticEntity));
        // Calls the handler with no new pause before it; the recorded moment is not used up by the
        // first resume.
        Pause(level, false);

        Assert.Equal(pausedAt, focused.Get(world.StaticEntity).SaveTime);
        Assert.Equal(new[] { true, false, false }, pauses.Select(p => p.Paused));
    }

    /// <summary>
    /// Covers the two missing conditions in turn: first a recorded pause but no battle world, then
    /// a battle world but a controller that was never paused. The event goes out in both cases.
    /// </summary>
    [Fact]
    public void AResumeWithoutAPauseOrWithoutABattleWorldOnlyAnnouncesIt()
    {
        using var world = new BattleWorld();
        var level = new SceneObject("LevelController").AddComponent<DefaultGameLevelController>();
        var pauses = world.Record<ApplicationPauseChangedEvent>();

        // No battle world yet: the pause moment is recorded, the resume marks nothing and forces no stop.
        world.Test.Runtime.SimulatePause(true);
        world.Test.Runtime.SimulatePause(false);
        Assert.NotEqual(0, level.UnFocusedTimestamp.Ticks);
        // DateTime.MaxValue means that no stop is asked for.
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);

        world.StartSystems(new Client.Scripts.Korvath.Systems.TimeSystem());
        // A new controller is needed, since the first one already holds a pause moment and its
        // resume would set the marker.
        var fresh = new SceneObject("Other").AddComponent<DefaultGameLevelController>();
        Pause(fresh, false);

        Assert.False(world.World.GetPool<GameFocusedComponent>().Has(world.StaticEntity));
        Assert.Equal(DateTime.MaxValue, world.Time.NextImportantUpdateTimestamp);
        Assert.Equal(new[] { true, false, false }, pauses.Select(p => p.Paused));
    }

    [Fact]
    public void WithoutALocatorAPauseChangesNothing()
    {
        using var world = new BattleWorld();
        var level = new SceneObject("LevelController").AddComponent<DefaultGameLevelController>();
        // Leaves no service locator behind, while the controller made before it still receives the
        // pause.
        Service.Create().DeInit();
        // Cleared first, so that a save request made by the pause would show.
        Data.Battle.Empty.NeedSave = false;

        world.Test.Runtime.SimulatePause(true);

        Assert.False(Data.Battle.Empty.NeedSave);
        Assert.Equal(0, level.UnFocusedTimestamp.Ticks);
    }

    /// <summary>
    /// The handler is not public, so it is found by its name as a string: renaming it compiles but
    /// makes the lookup return null and the call throw here. An exception inside the handler
    /// arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Pause(LevelController level, bool paused) =>
        typeof(DefaultGameLevelController).GetMethod("OnApplicationPause", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(level, [paused]);

    /// <summary>
    /// The depth goes into z, the axis from which the gate's row is taken. The root stays at the
    /// origin, so the value is not shifted by its parent.
    /// </summary>
    private static SceneObject AddGate(SceneObject root, float depth)
    {
        var gate = new SceneObject("Gate", null, root.Transform);
        gate.AddComponent<Gates>();
        gate.Transform.Position = new Vector3(2f, 0f, depth);
        return gate;
    }

    /// <summary>
    /// Every value is set to something other than zero, or the reset checks would pass without a
    /// reset.
    /// </summary>
    private static void SetLevelValues()
    {
        Data.Battle.StartLevelDateTime.Value = BattleWorld.Start;
        Data.Battle.LastPortalPoolUpdate.Value = BattleWorld.Start;
        Data.Battle.LastMaxMergeLevel.Value = 6;
        Data.Battle.LastMaxMergeTimestamp.Value = BattleWorld.Start;
    }

    /// <summary>
    /// Zero ticks stand for a time that is not set. LastPortalPoolUpdate is left to the callers,
    /// whose expectations for it are opposite.
    /// </summary>
    private static void AssertLevelValuesReset()
    {
        Assert.Equal(0, Data.Battle.StartLevelDateTime.Value.Ticks);
        Assert.Equal(0, Data.Battle.LastMaxMergeLevel.Value);
        Assert.Equal(0, Data.Battle.LastMaxMergeTimestamp.Value.Ticks);
    }

    // A restart hides the main screen; the clean-up frees the tiles of what it destroys.
    private static BattleWorld Level() =>
        new(services: ["UiManager", "LevelMapService"], prepare: _ => Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui));
}
