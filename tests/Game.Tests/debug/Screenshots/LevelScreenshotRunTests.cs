using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Debug.Screenshots;

/// <summary>A screenshot run booted as the program boots it, headless (the pictures are flat), on 1/60 s frames.</summary>
[Collection("Runtime")]
public class LevelScreenshotRunTests
{
    private static LevelScreenshotRun Boot(StartupWorld world, int from, int to, int frameBudget = LevelScreenshotRun.DefaultFrameBudget)
    {
        var run = new LevelScreenshotRun(from, to, frameBudget);
        GameEntry.Boot(world.Test.Runtime, new GameBootOptions { Settings = world.Settings, Sdk = world.Sdk, KeepEngineLogLevel = true, LevelScreenshots = run });
        return run;
    }

    /// <summary>Runs frames, each followed by the run's step as the host does, until <paramref name="done"/> or the limit.</summary>
    private static bool Run(StartupWorld world, LevelScreenshotRun run, Func<bool> done, int maxFrames = 3000) =>
        world.RunUntil(
            () =>
            {
                run.AfterFrame();
                return done();
            },
            maxFrames);

    private static ScreenshotService? Capture() => Service.IsReady() ? Service.TryGet<ScreenshotService>() : null;

    [Fact]
    public void EachLevelIsCapturedStretchByStretchAtTenTimesSpeedThenTheNextLevelLoadsAndTheRunEnds()
    {
        using var world = new StartupWorld();
        // The player stands at level 5: the run makes level 1 the current one before it loads.
        world.Test.Runtime.Store.SetInt("Meta.CurrentLevel", 5);
        LevelScreenshotRun run = Boot(world, 1, 2);
        Assert.True(Run(world, run, () => Capture() != null, 600), "the capture never started: " + world.ErrorText);
        Assert.Equal("Level_1", Data.Battle.LoadedLevelName);
        Assert.Equal(LevelScreenshotRun.SceneName, world.ActiveScene.Name);
        Assert.Equal(10f, Time.TimeScale);
        Assert.True(Data.Debug.DisableTutorial.Value);

        // The first capture of the process waits ten appear durations of game time (60 frames at ten times speed).
        ScreenshotService first = Capture()!;
        long started = world.Test.Runtime.Time.FrameCount;
        Assert.True(Run(world, run, () => first.ShotsWritten == 1));
        Assert.InRange(world.Test.Runtime.Time.FrameCount - started, 58, 62);

        // Three seconds of game time to the next stretch.
        long shot = world.Test.Runtime.Time.FrameCount;
        Assert.True(Run(world, run, () => first.ShotsWritten == 2));
        Assert.InRange(world.Test.Runtime.Time.FrameCount - shot, 17, 19);

        // After the last stretch the restart ends the battle and the scene comes again with the next level.
        int stretches = Data.Battle.GatesPos!.Count - 1;
        Assert.True(Run(world, run, () => run.CurrentLevel == 2 && Capture() is { } next && next != first));
        Assert.True(first.IsFinished);
        Assert.Equal(stretches, first.ShotsWritten);

        // A later level waits two appear durations only.
        ScreenshotService second = Capture()!;
        started = world.Test.Runtime.Time.FrameCount;
        Assert.True(Run(world, run, () => second.ShotsWritten == 1));
        Assert.InRange(world.Test.Runtime.Time.FrameCount - started, 10, 14);
        Assert.True(Run(world, run, () => run.IsOver));
        Assert.Equal(0, run.ExitCode);

        string folder = Path.Combine(world.Test.DataDir, "LevelScreens", Velbrin.RuntimeInfo.version);
        Assert.Equal(ScreenshotService.CurrentFolder, folder + Path.DirectorySeparatorChar);
        string[] files = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(Enumerable.Range(1, stretches).Select(i => "1." + i + "_Level_1.png").Concat(Enumerable.Range(1, second.ShotsWritten).Select(i => "2." + i + "_Level_2.png")), files);
        PngImage picture = PngImage.Load(Path.Combine(folder, files[0]));
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
        Assert.True(world.Log.Errors.Count() == 0, world.ErrorText);
    }

    [Fact]
    public void AFailingWriteStopsTheCaptureAndTheRunReportsIt()
    {
        using var world = new StartupWorld();
        LevelScreenshotRun run = Boot(world, 1, 3);
        // A folder where the first picture should go: the write fails.
        Directory.CreateDirectory(Path.Combine(world.Test.DataDir, "LevelScreens", Velbrin.RuntimeInfo.version, "1.1_Level_1.png"));
        Assert.True(Run(world, run, () => run.IsOver), "the run waited for ever");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("level 1", run.Problem, StringComparison.Ordinal);
        Assert.Contains("could not be written", run.Problem, StringComparison.Ordinal);
        Assert.Equal(1, run.CurrentLevel);
    }

    [Fact]
    public void ACaptureThatOutlastsItsFrameBudgetEndsTheRunAsFailed()
    {
        using var world = new StartupWorld();
        LevelScreenshotRun run = Boot(world, 1, 1, frameBudget: 30);
        Assert.True(Run(world, run, () => run.IsOver));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("did not end within 30 frames", run.Problem, StringComparison.Ordinal);
    }
}
