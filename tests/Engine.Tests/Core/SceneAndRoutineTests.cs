/*
 * Checks scene loading, behaviour callbacks, routines, pausing and awaited work against a runtime
 * that advances only when a test calls RunFrames. Each test creates its own runtime first, then
 * builds objects, steps whole frames and compares what the nested behaviours wrote down with the
 * expected order. Probe and Early write to static journals, which outlive a test, so a test that
 * reads one clears it before adding behaviours. The shared collection keeps xUnit from running
 * these tests in parallel with others that use the same static engine state.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Core;

[Collection("Runtime")]
public class SceneAndRoutineTests
{
    /// <summary>
    /// AddComponent runs Awake before it returns, while Label is assigned on the returned
    /// component. The awake entry therefore never carries the label given by the test; the later
    /// callbacks do.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Journal = new();
        public string Label = "";

        protected override void Awake() => Journal.Add("awake " + Label);

        protected override void Start() => Journal.Add("start " + Label);

        protected override void OnDestroy() => Journal.Add("destroy " + Label);

        protected override void OnApplicationPause(bool paused) => Journal.Add("pause " + paused + " " + Label);
    }

    /// <summary>
    /// The negative order puts this before behaviours of default order, whichever was added first.
    /// Late and Spawned write to this same journal, so one list shows how the three interleave.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class Early : Behaviour
    {
        public static readonly List<string> Journal = new();

        protected override void Start() => Journal.Add("early start");

        protected override void Update() => Journal.Add("early update");
    }

    private sealed class Late : Behaviour
    {
        protected override void Start()
        {
            Early.Journal.Add("late start");
            // Spawning from inside Start puts a new behaviour into the start phase while that
            // phase is still running.
            new SceneObject("spawned").AddComponent<Spawned>();
        }

        protected override void Update() => Early.Journal.Add("late update");
    }

    private sealed class Spawned : Behaviour
    {
        protected override void Start() => Early.Journal.Add("spawned start");

        protected override void Update() => Early.Journal.Add("spawned update");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        /// <summary>
        /// StartRoutine runs the body up to its first yield at once; each later part runs in the
        /// frame in which the yielded wait is found to be over.
        /// </summary>
        public IEnumerator<Wait?> Seconds()
        {
            Log.Add("begin");
            yield return Wait.Seconds(0.1f);
            Log.Add("after 0.1 s at frame " + Time.FrameCount);
            yield return Wait.Until(() => Flag);
            Log.Add("flag at frame " + Time.FrameCount);
        }

        public IEnumerator<Wait?> Endless()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void LoadingASceneReplacesTheOldOneAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        using var t = TestRuntime.Create();
        Probe.Journal.Clear();
        var loaded = new List<string>();
        // The handler copies the journal at the moment of the event, so the saved text shows which
        // callbacks had already run when the scene was announced.
        t.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name + " " + string.Join(",", Probe.Journal));
        t.Runtime.Scenes.Register("First", _ => new SceneObject("a").AddComponent<Probe>().Label = "a");
        t.Runtime.Scenes.Register("Second", _ => new SceneObject("b").AddComponent<Probe>().Label = "b");

        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Probe>().Label = "keeper";
        t.Runtime.Scenes.KeepAcrossLoads(keeper);

        Scenes.Load("First");
        // Load only records the request. The swap happens in the next frame, so the flag is still
        // set here and cleared after RunFrames.
        Assert.True(Scenes.IsLoading);
        t.RunFrames(1);
        Assert.False(Scenes.IsLoading);
        Assert.Equal("First", Scenes.ActiveScene.Name);
        t.RunFrames(1);

        Scenes.Load("Second");
        t.RunFrames(1);
        Assert.Equal("Second", Scenes.ActiveScene.Name);
        Assert.Null(Scenes.ActiveScene.Find("a"));
        Assert.True(keeper.IsAlive());
        Assert.Contains("destroy a", Probe.Journal);
        Assert.DoesNotContain("destroy keeper", Probe.Journal);
        Assert.Equal(2, loaded.Count);
        // The old scene's objects are destroyed first, then the builder runs and wakes the new
        // probe, and only then is SceneLoaded raised. No start entry follows, because the new
        // objects have not started yet.
        Assert.EndsWith("destroy a,awake ", loaded[1], StringComparison.Ordinal);
        // The swap is the last thing in its frame, so no time has yet been counted for the new
        // scene.
        Assert.Equal(0f, Time.TimeSinceLevelLoad);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndLeavesAnEmptyScene()
    {
        using var t = TestRuntime.Create();
        using var log = new MemoryLog();
        Scenes.Load("Nowhere");
        t.RunFrames(1);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
        // The failed load still replaces the active scene, with one that has no root objects.
        Assert.Equal(0, Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void StartsAndUpdatesFollowExecutionOrderAndSpawnedObjectsStartInTheSamePhase()
    {
        using var t = TestRuntime.Create();
        Early.Journal.Clear();
        new SceneObject("late").AddComponent<Late>();
        new SceneObject("early").AddComponent<Early>();
        t.RunFrames(1);
        // Early was added second but goes first by its order. The object spawned in Late's Start
        // gets its own Start before the first Update of the frame, so it also updates in that
        // frame.
        Assert.Equal(new[] { "early start", "late start", "spawned start", "early update", "late update", "spawned update" }, Early.Journal);
    }

    [Fact]
    public void RoutinesWaitForScaledSecondsAndConditions()
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.05f;
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Seconds());
        Assert.Equal(new[] { "begin" }, w.Log);
        t.RunFrames(3);
        // Steps of 0.05 s reach 0.1 s in frame 2. Frame 3 then tests the condition while Flag is
        // still false, which is why the next entry comes in frame 4, after the flag is set.
        Assert.Equal("after 0.1 s at frame 2", w.Log[1]);
        w.Flag = true;
        t.RunFrames(1);
        Assert.Equal("flag at frame 4", w.Log[2]);
    }

    [Fact]
    public void RoutinesStopWhenTheirOwnerIsDeactivatedOrDestroyed()
    {
        using var t = TestRuntime.Create();
        var w = new SceneObject("w").AddComponent<Waiter>();
        RoutineHandle h = w.StartRoutine(w.Endless());
        t.RunFrames(2);
        // One tick is written by StartRoutine itself and one by each of the two frames.
        Assert.Equal(3, w.Log.Count);
        w.SceneObject.SetActive(false);
        Assert.False(h.IsRunning);
        w.SceneObject.SetActive(true);
        t.RunFrames(2);
        // Deactivating ended the routine for good: activating the object again does not resume it,
        // so the count stays at 3.
        Assert.Equal(3, w.Log.Count);

        using var log = new MemoryLog();
        RoutineHandle again = w.StartRoutine(w.Endless());
        SceneObject.DestroyImmediate(w.SceneObject);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void PauseIsBroadcastToActiveBehaviours()
    {
        using var t = TestRuntime.Create();
        Probe.Journal.Clear();
        new SceneObject("p").AddComponent<Probe>().Label = "p";
        var off = new SceneObject("off");
        off.AddComponent<Probe>().Label = "off";
        off.SetActive(false);
        t.Window.Minimised = true;
        t.RunFrames(1);
        Assert.True(Application.Paused);
        t.Window.Minimised = false;
        t.RunFrames(1);
        Assert.Equal(new[] { "pause True p", "pause False p" }, Probe.Journal.Where(j => j.StartsWith("pause", StringComparison.Ordinal)));
    }

    [Fact]
    public void AwaitedWorkResumesThroughTheDispatcherInALaterFrame()
    {
        using var t = TestRuntime.Create();
        var order = new List<string>();
        async Task Flow()
        {
            order.Add("before");
            await Task.Delay(1);
            order.Add("after, frame " + Time.FrameCount + ", main thread " + t.Runtime.Dispatcher.IsMainThread);
        }

        SynchronizationContext? previous = SynchronizationContext.Current;
        // An await captures the context current when it suspends, so the dispatcher must be
        // installed before Flow is called. The finally block puts the test's own context back even
        // if that call throws.
        SynchronizationContext.SetSynchronizationContext(t.Runtime.Dispatcher);
        Task flow;
        try
        {
            flow = Flow();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // The delay ends on a timer thread, which merely queues the continuation. Waiting for the
        // queue to fill, for at most two seconds, makes the following frame certain to have work
        // to run.
        Assert.True(SpinWait.SpinUntil(() => t.Runtime.Dispatcher.Pending > 0, 2000));
        Assert.Equal(new[] { "before" }, order);
        t.RunFrames(1);
        Assert.True(flow.IsCompleted);
        Assert.Equal("after, frame 1, main thread True", order[1]);
    }

    [Fact]
    public void AwaitedWorkBegunInAFrameResumesOnTheMainThreadWhateverContextTheCallerRunsUnder()
    {
        using var t = TestRuntime.Create();
        var order = new List<string>();
        Task? flow = null;
        async Task Flow()
        {
            await Task.Delay(1);
            order.Add("after, frame " + Time.FrameCount + ", main thread " + t.Runtime.Dispatcher.IsMainThread);
        }

        // A caller that never installed the dispatcher (a test, a tool): the frame does, and puts the caller's back.
        var caller = new SynchronizationContext();
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(caller);
        try
        {
            // The hook runs in both frames, but the null-coalescing assignment starts Flow just in
            // the first. A second start would leave a second continuation pending.
            t.Runtime.AddHook(FramePhase.Platform, () => flow ??= Flow());
            t.RunFrames(1);
            Assert.Same(caller, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.True(SpinWait.SpinUntil(() => t.Runtime.Dispatcher.Pending > 0, 2000));
        Assert.Empty(order);
        t.RunFrames(1);
        Assert.True(flow!.IsCompleted);
        Assert.Equal(new[] { "after, frame 2, main thread True" }, order);
    }

    [Fact]
    public void AFailingBehaviourIsLoggedAndTheFrameGoesOn()
    {
        using var t = TestRuntime.Create();
        using var log = new MemoryLog();
        new SceneObject("bad").AddComponent<Thrower>();
        Early.Journal.Clear();
        new SceneObject("early").AddComponent<Early>();
        t.RunFrames(2);
        // Two frames give two logged exceptions, so the failing behaviour is neither removed nor
        // disabled after its first throw.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception && e.Message.Contains("Thrower", StringComparison.Ordinal)));
        Assert.Equal(2, Early.Journal.Count(j => j == "early update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
