/*
 * Boots the game in a headless StartupWorld and follows the loading scene until it hands over to
 * the game scene; one test drives the progress bar alone. The JSON settings pace the desktop SDK:
 * framesPerStage sets its speed, holdAtStage a stage it does not leave, and consentWindow makes it
 * wait for the player. The scene changes only when the bar is full (UiComplete), the assets are in
 * (ResourcesComplete) and the SDK has got through its stages, so each test delays one of these and
 * checks the rest. Time passes only through the frames a test runs.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Sdk;

namespace Halvorn.Game.Tests.Foundation.Startup;

/// <summary>
/// The start-up writes process-wide statics such as GlobalService and the engine log level, so
/// these tests must not overlap with others that use them.
/// </summary>
[Collection("Runtime")]
public class LoadingSceneTests
{
    [Fact]
    public void TheGameBootsThroughTheLoadingSceneIntoGame()
    {
        using var world = new StartupWorld();
        world.Boot();
        Assert.Equal(Client.Scripts.Korvath.Loading.Scenes.Loading, world.ActiveScene.Name);
        // Boot only puts the loading scene up; the SDK leaves this state once frames run.
        Assert.Equal(EInitState.None, world.Sdk.GetInitState());

        // At 1/60 s per frame, 400 frames are about 6.7 s, well beyond the 3 s the bar needs. The
        // limit makes a stuck start-up fail instead of hanging.
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        // The game scene becomes active while the loader is still fading back in, and the check
        // for a leftover SceneLoader below holds only after that.
        Assert.True(world.RunUntil(() => !SceneLoader.IsActive, 100), "the scene loader never finished");

        Assert.Single(world.Sink.Calls, c => c.Call == "trackApplicationLoaded");
        Assert.True(GlobalService.CloudSaveManager.IsStarted);
        Assert.NotNull(world.Configs.Ui);
        Assert.NotNull(world.Configs.WarriorConfig);
        Assert.NotNull(world.Configs.RaceEventConfig);
        Assert.Equal(20, RemoteConfigWrapper.RemoteConfig.MaxUnits);
        Assert.Null(world.Test.Runtime.Scenes.PersistentScene.FindFirst<SceneLoader>(includeInactive: true));
        Assert.NotNull(world.ActiveScene.Find("Field"));

        Assert.True(!world.Log.Errors.Any(), string.Join("\n", world.Log.Errors));
    }

    [Fact]
    public void TheBootStepKeepsTheScreenAwakeLimitsTheLogAndCreatesTheProcessServices()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 0, "appKey": "key-from-settings" } }""");
        // Boot may change the engine log level here, which the LogLevel check needs. The world
        // saved the earlier level and restores it on Dispose.
        world.Boot(keepLogLevel: false);
        Assert.Equal("key-from-settings", world.Sdk.Config.appKey);
        world.RunFrames(1);

        Assert.Equal(-1, Application.SleepTimeout);
        Assert.False(Application.MultiTouchEnabled);
        Assert.Equal(LogFilter.Error, Application.LogFilter);
        Assert.Equal(LogLevel.Error, EngineLog.Level);
        Assert.True(GlobalService.IsCreated);
        Assert.Equal(Application.Version, world.Test.Runtime.Store.GetString(MigrationService.LastApplicationVersionKey));
        Assert.True(world.Loading!.IsLoading);
    }

    [Fact]
    public void TheAssetsStartLoadingAtTheEndOfTheFirstFrameAndArriveLater()
    {
        using var world = new StartupWorld();
        world.Boot();
        world.RunFrames(1);
        // The number is exact, so adding or removing an asset in the loading step changes it. The
        // requests are still pending here and complete during the next frame.
        Assert.Equal(19, world.Test.Runtime.Resources.PendingLoadCount);
        Assert.False(world.Loading!.ResourcesComplete);

        world.RunFrames(1);

        Assert.True(world.Loading!.ResourcesComplete);
        Assert.NotNull(world.Configs.Pool);
    }

    /// <summary>
    /// Each case pairs the settings with whether the cloud save is expected to start: holding at
    /// stage 2 is too early for it, holding at 3 or 5 is not.
    /// </summary>
    public static TheoryData<string, bool> HeldStages => new()
    {
        { """{ "sdk": { "framesPerStage": 1, "holdAtStage": 2 } }""", false },
        { """{ "sdk": { "framesPerStage": 1, "holdAtStage": 3 } }""", true },
        { """{ "sdk": { "framesPerStage": 1, "holdAtStage": 5 } }""", true },
    };

    [Theory]
    [MemberData(nameof(HeldStages))]
    public void AnSdkThatNeverFinishesKeepsTheLoadingScreenAndTheCloudSaveStartsOnlyPastTheRemoteStage(string settings, bool cloudStarted)
    {
        using var world = new StartupWorld(settings);
        world.Boot();

        // Long enough for the bar and the assets to finish, so the SDK is the only thing left that
        // can keep the loading scene up.
        world.RunFrames(400);

        Assert.Equal(Client.Scripts.Korvath.Loading.Scenes.Loading, world.ActiveScene.Name);
        Assert.True(world.Loading!.UiComplete && world.Loading.ResourcesComplete && world.Loading.IsLoading);
        Assert.Equal(cloudStarted, GlobalService.CloudSaveManager.IsStarted);
        Assert.Empty(world.Sink.Calls);
    }

    [Fact]
    public void TheConsentStageBeforeTheBarRunsOutStartsTheCloudSaveAtOnceAndOnlyOnce()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 1 } }""");
        using var log = new MemoryLog();
        world.Boot();

        // One frame per stage brings the SDK to Consent after three frames, while the bar needs
        // about 180. The cloud save therefore starts on the SDK's progress, not on the bar.
        world.RunFrames(3);
        Assert.Equal(EInitState.Consent, world.Sdk.GetInitState());
        Assert.True(world.Loading!.RemoteConfigReady);
        Assert.True(GlobalService.CloudSaveManager.IsStarted);
        Assert.False(world.Loading.UiComplete);

        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400));
        // The bar fills long after the early start, and that must not start the manager a second
        // time.
        Assert.Single(log.Entries, e => e.Message == "CloudSaveManager.Init: Backend not configured");
    }

    [Fact]
    public void TheConsentWindowHoldsEveryStepUntilThePlayerAnswers()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 0, "consentWindow": true } }""");
        world.Boot();

        world.RunFrames(300);
        Assert.Equal(EInitState.Consent, world.Sdk.GetInitState());
        // The SDK reports Consent here as in the test above, yet the remote configuration is not
        // ready: with the window open, reaching the stage is not enough.
        Assert.False(world.Loading!.RemoteConfigReady);
        Assert.False(GlobalService.CloudSaveManager.IsStarted);

        world.Driver.Click(world.Sdk.ConsentWindow!.Transform, "Window/AcceptButton");

        Assert.True(GlobalService.CloudSaveManager.IsStarted);
        // The 300 frames before the click have already filled the bar, so a short limit is enough.
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 100));
    }

    [Fact]
    public void ABarOfDurationZeroCompletesOnTheFirstFrameAndRaisesOnce()
    {
        using var world = new StartupWorld();
        var obj = new SceneObject("Bar", new RectTransform());
        Slider slider = obj.AddComponent<Slider>();
        var progress = obj.AddComponent<LoadingGameProgress>();
        progress.Duration = 0f;
        // The bar is built by hand here, so its private slider field is filled by reflection.
        // Renaming the field makes GetField return null and breaks this test at run time, not at
        // compile time.
        typeof(LoadingGameProgress).GetField("_progressSlider", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(progress, slider);
        int completed = 0;
        progress.ProgressCompleted += () => completed++;

        world.RunFrames(1);
        Assert.True(progress.IsCompleted);
        Assert.Equal(1f, slider.Value);
        // Further frames on a full bar, to show that the event is not raised again.
        world.RunFrames(3);

        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheBarFillsWithScaledTimeOverItsDuration()
    {
        // Holding the SDK at an early stage keeps the loading scene alive, so the bar can still be
        // read when it is full.
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 0, "holdAtStage": 1 } }""");
        world.Boot();
        world.RunFrames(90);

        Slider bar = world.ActiveScene.Find("Canvas/ProgressBar")!.GetComponent<Slider>()!;
        // 90 frames are 1.5 s, half of the 3 s duration; the range allows for rounding in the
        // summed frame times.
        Assert.InRange(bar.Value, 0.49f, 0.51f);
        Assert.False(world.Loading!.UiComplete);

        // That makes 181 frames in total, one more than 3 s needs, in case the float sum falls
        // just short.
        world.RunFrames(91);

        Assert.Equal(1f, bar.Value);
        Assert.True(world.Loading!.UiComplete);
    }

    [Fact]
    public void TheVersionLabelIsRebuiltOnceTheSdkPassesFortyPercentAndTheSupportBlockHidesWithoutAnId()
    {
        using var world = new StartupWorld("""{ "sdk": { "framesPerStage": 3, "segment": 4 } }""");
        world.Boot();
        world.RunFrames(1);
        RichLabel version = world.ActiveScene.Find("Canvas/SupportInfo/Version")!.GetComponent<RichLabel>()!;
        SceneObject supportId = world.ActiveScene.Find("Canvas/SupportInfo/SupportIdPanel")!;

        Assert.Equal("v.0.0.0.0", version.Text);
        Assert.False(supportId.ActiveSelf);
        // Frame 8 in total: at three frames per stage the SDK is still at RemoteConfig and the
        // label must not have changed. Frame 11 finds it at Consent, with the label rebuilt.
        world.RunFrames(7);
        Assert.Equal(EInitState.RemoteConfig, world.Sdk.GetInitState());
        Assert.Equal("v.0.0.0.0", version.Text);

        world.RunFrames(3);

        Assert.Equal(EInitState.Consent, world.Sdk.GetInitState());
        // The trailing 4 is the segment from the settings above.
        Assert.Equal("v." + world.Test.Runtime.Version + ".4", version.Text);
    }

    [Fact]
    public void AMissingConfigurationAssetIsLoggedAndTheStartUpGoesOn()
    {
        using var world = new StartupWorld();
        // The filter wraps the source already in place and must be set before Boot, because the
        // first frames request the assets.
        world.Test.Runtime.Resources.UseSource(new FilteredContent(world.Test.Runtime.Resources.Source, "Configs/TutorConfig.json"));
        world.Boot();

        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400));
        Assert.Null(world.Configs.TutorConfig);
        Assert.Contains(world.Log.Errors, e => e == "Asset not load: Configs/TutorConfig");
    }

    /// <summary>The shipped content with some files left out.</summary>
    private sealed class FilteredContent : IContentSource
    {
        private readonly IContentSource _inner;
        private readonly HashSet<string> _hidden;

        public FilteredContent(IContentSource inner, params string[] hidden)
        {
            _inner = inner;
            _hidden = new HashSet<string>(hidden, StringComparer.Ordinal);
        }

        public string Description => _inner.Description + " (filtered)";

        public void ListFiles(List<string> into)
        {
            // Listed into a separate list first, so the filter touches only the inner source's
            // names and not what the caller already has in its list.
            var all = new List<string>();
            _inner.ListFiles(all);
            into.AddRange(all.Where(f => !_hidden.Contains(f)));
        }

        public Stream OpenRead(string fileName) => _inner.OpenRead(fileName);

        public string? GetFullPath(string fileName) => _inner.GetFullPath(fileName);

        public bool TryGetObject(string path, out object? asset) => _inner.TryGetObject(path, out asset);
    }
}
