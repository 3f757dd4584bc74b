/*
 * Checks the timer as a part of the engine's frame: when its lists run, how it survives scene
 * changes and what a failing listener costs. Tests add listeners to the timer's lists, run frames
 * in a FoundationWorld and then compare counters or a shared list of names. Recorder is an
 * ordinary behaviour that writes into the same list, which shows where the timer stands among
 * other objects. Two tests create the global services themselves, because there the moment of
 * creation matters.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Timer = Client.Scripts.Tools.Services.Timer;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The frame timer inside the engine's frame: its driver, the order of its lists, faults, scene switches.</summary>
[Collection("Runtime")]
public class TimerDriverTests
{
    [Fact]
    public void AFrameRunsPerFrameListenersThenDelaysThenIntervalsAndTheLateListAfterAllUpdates()
    {
        using var world = new FoundationWorld();
        var log = new List<string>();
        var recorder = new SceneObject("recorder").AddComponent<Recorder>();
        recorder.Log = log;
        // The listeners are added in a different order from the one expected, so the result shows
        // the timer's own order and not that of registration.
        world.Timer.Interval.AddListener(() => log.Add("interval"), 0f);
        world.Timer.LateUpdate.AddListener(() => log.Add("late"));
        world.Timer.Update.AddListener(() =>
        {
            log.Add("update");
            // Only the first call finds a single entry in the log, so the delay is added once.
            if (log.Count == 1)
            {
                // A delay added by a per-frame listener is counted down in the same frame.
                world.Timer.Delay.AddListener(() => log.Add("delay"), 0f);
            }
        });

        world.RunFrame();

        // The late list runs in the late phase, after every object's update; the driver leads that phase as well.
        Assert.Equal(new[] { "update", "delay", "interval", "behaviour update", "late", "behaviour late" }, log);
    }

    [Fact]
    public void TheDriverObjectIsKeptAcrossSceneLoadsAndTheTimerRunsEveryFrame()
    {
        // The globals are held back until scene A is active, so the driver is created while an
        // ordinary scene is loaded and has to outlive it.
        using var world = new FoundationWorld(createGlobals: false);
        Scenes.Register("A", _ => new SceneObject("a"));
        Scenes.Register("B", _ => new SceneObject("b"));
        world.Test.Runtime.Scenes.BootInto("A");
        GlobalService.Create();
        int updates = 0, lates = 0;
        var delayFired = false;
        world.Timer.Update.AddListener(() => updates++);
        world.Timer.LateUpdate.AddListener(() => lates++);
        world.Timer.Delay.AddListener(() => delayFired = true, 0.1f);

        world.RunFrame();
        Scenes.Load("B");
        // The switch to B is complete after this frame.
        world.RunFrame();
        Assert.Equal("B", Scenes.ActiveScene.Name);
        world.RunFrames(10);
        Scenes.Load("A");
        world.RunFrames(2);

        SceneObject driver = world.Timer.Driver.SceneObject;
        Assert.Equal(Timer.DriverObjectName, driver.Name);
        Assert.True(driver.IsAlive());
        Assert.True(driver.Scene!.IsPersistent);
        // The frames add up to 1 + 1 + 10 + 2 = 14. Equal counts show that neither of the two
        // scene switches cost or doubled a call.
        Assert.Equal(14, updates);
        Assert.Equal(14, lates);
        Assert.True(delayFired);
    }

    [Fact]
    public void TheDriverRunsBeforeOtherBehavioursOfTheFrame()
    {
        using var world = new FoundationWorld(createGlobals: false);
        var log = new List<string>();
        // This object exists before the timer's driver does, so creation order alone would let it
        // run first.
        var early = new SceneObject("early").AddComponent<Recorder>();
        early.Log = log;
        GlobalService.Create();
        world.Timer.Update.AddListener(() => log.Add("timer"));

        world.RunFrame();

        Assert.Equal("timer", log[0]);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndSkipsTheRestOfThatFrameOnly()
    {
        using var world = new FoundationWorld();
        using var capture = new MemoryLog();
        var log = new List<string>();
        bool fail = true;
        world.Timer.Update.AddListener(() =>
        {
            if (fail)
            {
                fail = false;
                throw new InvalidOperationException("listener fault");
            }

            log.Add("first");
        });
        world.Timer.Update.AddListener(() => log.Add("second"));
        world.Timer.Interval.AddListener(() => log.Add("interval"), 0f);
        world.Timer.LateUpdate.AddListener(() => throw new InvalidOperationException("late fault"));

        // The fault in the first listener ends the update step, so "second" and "interval" are
        // missing from this frame and the log stays empty.
        world.RunFrame();
        Assert.Empty(log);
        world.RunFrame();

        Assert.Equal(new[] { "first", "second", "interval" }, log);
        Assert.Contains(capture.Entries, e => e.Type == LogType.Exception && e.Message.Contains("Timer.OnUpdate", StringComparison.Ordinal) && e.Message.Contains("listener fault", StringComparison.Ordinal));
        // Two entries for two frames: the late step ran even in the frame whose update step
        // failed, and a listener that throws stays registered.
        Assert.Equal(2, capture.Entries.Count(e => e.Message.StartsWith("Timer.OnLateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithTheTimeScaleAtZeroDelaysAndIntervalsStandStillWhilePerFrameListenersRun()
    {
        using var world = new FoundationWorld();
        int updates = 0, delays = 0, intervals = 0;
        world.Timer.Update.AddListener(() => updates++);
        world.Timer.Delay.AddListener(() => delays++, 0.05f);
        world.Timer.Interval.AddListener(() => intervals++, 0.05f);
        // The scale is set after the delay and the interval were added, so timers that are already
        // waiting must stop too.
        Time.TimeScale = 0f;

        world.RunFrames(30);
        Assert.Equal((30, 0, 0), (updates, delays, intervals));

        Time.TimeScale = 1f;
        world.RunFrames(3);
        // The waiting time starts to count only now. Three frames are enough for the 0.05 s but
        // not for a second period, hence one call each.
        Assert.Equal((33, 1, 1), (updates, delays, intervals));
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Tests replace this with their own list so that the behaviour and the timer listeners
        /// write into one sequence; the initial empty list keeps Update from meeting null before
        /// that.
        /// </summary>
        public List<string> Log { get; set; } = new();

        protected override void Update() => Log.Add("behaviour update");

        protected override void LateUpdate() => Log.Add("behaviour late");
    }
}
