using System.Diagnostics;

namespace Halvorn.Engine;

/// <summary>The points of the frame at which engine modules (tweens, animators, interface, audio...) run.</summary>
public enum FramePhase
{
    /// <summary>After input was sampled: the interface's pointer events.</summary>
    Input,

    /// <summary>After loads and continuations: platform ticks (SDK stages, adverts, store).</summary>
    Platform,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary>Animators and particles advance.</summary>
    Animation,

    /// <summary>Dirty layouts are rebuilt, before the render lists.</summary>
    Layout,

    /// <summary>After the 3D lists were built: canvases add their draw data.</summary>
    RenderBuild,

    /// <summary>After drawing: the audio model pushes gains.</summary>
    Audio,

    /// <summary>The end of the frame, after end-of-frame routines and the store's flush: sinks flush.</summary>
    EndOfFrame,
}

/// <summary>What a runtime is made of; anything left null gets its headless stand-in.</summary>
public sealed class RuntimeOptions
{
    public IWindow? Window { get; set; }

    public IInputSource? Input { get; set; }

    public IGraphicsDevice? Graphics { get; set; }

    public IAudioDevice? Audio { get; set; }

    public IFrameClock? FrameClock { get; set; }

    public ISystemClock? SystemClock { get; set; }

    public IRandomSource? Random { get; set; }

    public IKeyValueStore? Store { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>The content root (the folder holding Configs/, Templates/ ...).</summary>
    public string ContentPath { get; set; } = "content";

    /// <summary>The folder for the player's files.</summary>
    public string PersistentDataPath { get; set; } = ".";

    public string Version { get; set; } = "0.1.0";
}

/// <summary>
/// One engine instance: the devices, the loaded scenes, every registry and the frame loop.
/// <see cref="Current"/> is the ambient instance behind the static facades (<see cref="Time"/>, <see cref="Screen"/>,
/// <see cref="Input"/>, <see cref="Resources"/>, <see cref="Scenes"/>, <see cref="Physics"/>, <see cref="Application"/>).
/// </summary>
/// <remarks>
/// <para>The frame timeline, as <see cref="RunFrame"/> runs it:</para>
/// <list type="number">
/// <item>Time: frame count + 1; the unscaled frame time comes from the frame clock, the scaled one is that times
/// the time scale; window size, pause and focus changes are noticed.</item>
/// <item>Input: the snapshot is sampled and touch, mouse and key phases derived; the interface delivers its
/// pointer events (so interface presses precede every game update).</item>
/// <item>Loads, continuations, platform: asynchronous loads requested in earlier frames complete in request order;
/// continuations posted to the main thread before the drain began run in order; platform modules tick.</item>
/// <item>Start: <c>Start</c> of behaviours enabled since the last start phase, including those created by these
/// starts.</item>
/// <item>Update: <c>Update</c> in execution order.</item>
/// <item>Routines: routines waiting for the next frame, a condition or a time resume.</item>
/// <item>Tweens.</item>
/// <item>Animators and particles.</item>
/// <item>Late update: <c>LateUpdate</c> in execution order.</item>
/// <item>Destroy: objects passed to <c>Destroy</c> go.</item>
/// <item>Layout, draw, audio: dirty layouts rebuilt; render lists built and drawn; the audio model pumps the
/// device.</item>
/// <item>End of frame: end-of-frame routines; a second destroy step; the key-value store hands the frame's writes
/// to its writer thread; sinks flush.</item>
/// <item>Scene switch: a requested load runs (old scenes destroyed, the persistent scene kept, the new scene built,
/// the loaded notification raised); its starts run in the next frame's start step.</item>
/// </list>
/// </remarks>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _threadCurrent;

    private static Runtime? _current;

    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Action>[] _hooks;
    private readonly List<string>[] _hookNames;
    private readonly Stopwatch _realtime = Stopwatch.StartNew();
    private readonly InputSnapshot _snapshot = new();
    private readonly List<SceneObject> _broadcastRoots = new();
    private readonly List<Behaviour> _broadcastTargets = new();
    private readonly Stack<List<SceneObject>> _subtreeLists = new();

    // Per camera of the frame being built: its culling mask and its list.
    private int[] _viewMasks = new int[4];
    private RenderList[] _viewLists = new RenderList[4];

    // How many cameras the last frame's lists were built for while they could be kept (-1: they cannot).
    private int _keptCameras = -1;
    private FrameProfile? _profile;
    private readonly int[] _stepParts = new int[StepNames.Length];
    private bool _disposed;
    private bool _wasMinimised;
    private bool _wasFocused = true;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _hooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
        _hookNames = new List<string>[_hooks.Length];
        for (int i = 0; i < _hooks.Length; i++)
        {
            _hooks[i] = new List<Action>();
            _hookNames[i] = new List<string>();
        }

        Window = options.Window ?? new HeadlessWindow();
        InputSource = options.Input ?? new NullInputSource();
        Graphics = options.Graphics ?? new NullGraphics();
        AudioDevice = options.Audio ?? new NullAudioDevice();
        FrameClock = options.FrameClock ?? new StopwatchFrameClock();
        SystemClock = options.SystemClock ?? Engine.SystemClock.Instance;
        Random = options.Random ?? new SeededRandom(Environment.TickCount);
        Store = options.Store ?? new MemoryKeyValueStore();
        UrlOpener = options.UrlOpener ?? new LoggingUrlOpener();
        ContentPath = Path.GetFullPath(options.ContentPath);
        PersistentDataPath = Path.GetFullPath(options.PersistentDataPath);
        Version = options.Version;

        Time = new TimeState { RealtimeProvider = () => _realtime.Elapsed.TotalSeconds };
        Dispatcher = new MainThreadDispatcher();
        ScreenWidth = Window.Width;
        ScreenHeight = Window.Height;
        _wasFocused = Window.Focused;

        _current = this;
        _threadCurrent = this;
        Application.ResetDefaults();

        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Resources = new ResourceSystem(this, ContentPath);
        InputState = new InputState(this);

        InstallResources();
        InstallPhysics();
        InstallMotion();
        InstallUi();
    }

    /// <summary>The ambient runtime (the newest one created, unless another was made current).</summary>
    public static Runtime? Current => _threadCurrent ?? _current;

    public IWindow Window { get; }

    public IInputSource InputSource { get; set; }

    public IGraphicsDevice Graphics { get; }

    public IAudioDevice AudioDevice { get; }

    public IFrameClock FrameClock { get; set; }

    public ISystemClock SystemClock { get; set; }

    public IRandomSource Random { get; set; }

    public IKeyValueStore Store { get; }

    public IUrlOpener UrlOpener { get; set; }

    public string ContentPath { get; }

    public string PersistentDataPath { get; }

    public string Version { get; }

    public TimeState Time { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public SceneManager Scenes { get; }

    public ResourceSystem Resources { get; }

    public InputState InputState { get; }

    public CameraSet Cameras { get; } = new();

    public RendererSet Renderers { get; } = new();

    public ComponentSet<Light> Lights { get; } = new();

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>
    /// When set, every frame's steps, hooks and behaviour updates are timed into it (and the interface's canvases);
    /// benchmarks attach one to see where the frame goes.
    /// </summary>
    public FrameProfile? Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            for (int i = 0; value != null && i < StepNames.Length; i++)
            {
                _stepParts[i] = value.Part("frame", StepNames[i]);
            }
        }
    }

    /// <summary>The frame the host draws; rebuilt in place every frame.</summary>
    public RenderFrame Frame { get; } = new();

    internal RoutineScheduler Routines { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>True while the application is paused (window minimised).</summary>
    public bool Paused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>How many renderers the last frame wrote into its kept render lists; -1 when it built them from all (diagnostics).</summary>
    internal int RenderersRewritten { get; private set; }

    /// <summary>Number of behaviours registered for <c>Update</c> (diagnostics).</summary>
    public int UpdateCount => _updates.Count;

    internal event Action<int, int>? ScreenSizeChanged;

    public static Runtime RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");

    /// <summary>Makes this runtime the ambient one.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Registers an engine module's work at a point of the frame (modules run in registration order).</summary>
    public void AddHook(FramePhase phase, Action action) =>
        AddHook(phase, action, (action.Method.DeclaringType?.Name ?? "?") + "." + action.Method.Name);

    public void RemoveHook(FramePhase phase, Action action)
    {
        int index = _hooks[(int)phase].IndexOf(action);
        if (index >= 0)
        {
            _hooks[(int)phase].RemoveAt(index);
            _hookNames[(int)phase].RemoveAt(index);
        }
    }

    /// <summary>Registers a hook under the name a frame profile shows it by.</summary>
    internal void AddHook(FramePhase phase, Action action, string name)
    {
        _hooks[(int)phase].Add(action);
        _hookNames[(int)phase].Add(phase + ": " + name);
    }

    /// <summary>
    /// Runs one frame; see the class remarks for the order of its steps. The frame runs under the main thread's
    /// dispatcher, so an <c>await</c> begun in it resumes in a later frame's continuation step, on this thread, whatever
    /// context the caller (a host, a test) runs under; the caller's context is put back after the frame.
    /// </summary>
    public void RunFrame()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            RunFrameSteps();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFrameSteps()
    {
        MakeCurrent();
        FrameProfile.Stamp frameStart = _profile != null ? FrameProfile.Now() : default;
        FrameProfile.Stamp t = frameStart;

        // 1. Time, window.
        Window.PollEvents();
        Time.Advance(FrameClock.NextDelta());
        NoticeWindowChanges();
        Lap(FrameStep.Time, ref t);

        // 2. Input.
        _snapshot.Clear();
        try
        {
            InputSource.Sample(_snapshot, Time.FrameCount);
        }
        catch (Exception e)
        {
            EngineLog.Exception("Input sampling", e);
        }

        InputState.BeginFrame(_snapshot);
        RunHooks(FramePhase.Input);
        Lap(FrameStep.Input, ref t);

        // 3. Loads, continuations, platform.
        Resources.CompletePendingLoads();
        Dispatcher.Drain();
        RunHooks(FramePhase.Platform);
        Lap(FrameStep.Platform, ref t);

        // 4. Start.
        RunStarts();
        Lap(FrameStep.Start, ref t);

        // 5. Update.
        _updates.RunUpdate(late: false, _profile);
        Lap(FrameStep.Update, ref t);

        // 6. Routines.
        Routines.RunFrameStep();
        Lap(FrameStep.Routines, ref t);

        // 7. Tweens; 8. animators and particles.
        RunHooks(FramePhase.Tweens);
        Lap(FrameStep.Tweens, ref t);
        RunHooks(FramePhase.Animation);
        Lap(FrameStep.Animation, ref t);

        // 9. Late update.
        _lateUpdates.RunUpdate(late: true, _profile);
        Lap(FrameStep.LateUpdate, ref t);

        // 10. Destroy.
        ProcessDestroyQueue();
        Lap(FrameStep.Destroy, ref t);

        // 11. Layout, draw, audio.
        RunHooks(FramePhase.Layout);
        Lap(FrameStep.Layout, ref t);
        BuildRenderFrame();
        Lap(FrameStep.Renderers, ref t);
        RunHooks(FramePhase.RenderBuild);
        Lap(FrameStep.Canvases, ref t);
        try
        {
            Graphics.Draw(Frame);
        }
        catch (Exception e)
        {
            EngineLog.Exception("Draw", e);
        }

        Lap(FrameStep.Draw, ref t);
        RunHooks(FramePhase.Audio);
        try
        {
            AudioDevice.Update();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Audio", e);
        }

        Lap(FrameStep.Audio, ref t);

        // 12. End of frame.
        Routines.RunEndOfFrameStep();
        ProcessDestroyQueue();
        FlushStore(wait: false);
        RunHooks(FramePhase.EndOfFrame);
        Lap(FrameStep.EndOfFrame, ref t);

        // 13. Scene switch.
        if (Scenes.HasPendingLoad)
        {
            Scenes.RunPendingLoad();
        }

        if (_profile != null)
        {
            Lap(FrameStep.SceneSwitch, ref t);
            Lap(FrameStep.Whole, ref frameStart);
            _profile.Frames++;
        }
    }

    /// <summary>Runs frames, for tests and headless hosts.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pauses or resumes as a minimised or restored window does.</summary>
    public void SimulatePause(bool paused) => SetPaused(paused);

    /// <summary>Tells every behaviour the application quits, then commits the store.</summary>
    public void Shutdown()
    {
        CollectBroadcastTargets();
        for (int i = 0; i < _broadcastTargets.Count; i++)
        {
            Behaviour b = _broadcastTargets[i];
            try
            {
                b.InvokeQuit();
            }
            catch (Exception e)
            {
                EngineLog.Exception("OnApplicationQuit of " + b.GetType().Name, e);
            }
        }

        _broadcastTargets.Clear();
        FlushStore();
        RunHooks(FramePhase.EndOfFrame);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        FlushStore();
        DisposeModules();
        Store.Dispose();
        if (_current == this)
        {
            _current = null;
        }

        if (_threadCurrent == this)
        {
            _threadCurrent = null;
        }
    }

    partial void InstallResources();

    partial void InstallPhysics();

    partial void InstallMotion();

    partial void InstallUi();

    partial void DisposeModules();

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj._pendingDestroy)
        {
            return;
        }

        obj._pendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component component)
    {
        if (!_componentDestroyQueue.Contains(component))
        {
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Wakes one behaviour of an active object: awake once, then enable if enabled.</summary>
    internal void Wake(Behaviour b)
    {
        if (!b._awoken)
        {
            b._awoken = true;
            try
            {
                b.InvokeAwake();
            }
            catch (Exception e)
            {
                EngineLog.Exception("Awake of " + b.GetType().Name + " on '" + b.Name + "'", e);
            }
        }

        if (b.Enabled && !b._enableDispatched && !b.IsDestroyed && b._owner != null && b._owner.ActiveInHierarchy)
        {
            DispatchEnable(b);
        }
    }

    internal void WakeObject(SceneObject obj)
    {
        List<Component> list = obj._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            if (list[i] is Behaviour b && !b.IsDestroyed)
            {
                Wake(b);
            }
        }
    }

    internal void SleepObject(SceneObject obj)
    {
        List<Component> list = obj._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                if (b._enableDispatched)
                {
                    DispatchDisable(b);
                }

                Routines.StopAllOf(b);
            }
        }
    }

    internal void DispatchEnable(Behaviour b)
    {
        b._enableDispatched = true;
        b.EngineEnable();
        if (b.Info.HasUpdate && !b._inUpdateList)
        {
            b._inUpdateList = true;
            _updates.Add(b);
        }

        if (b.Info.HasLateUpdate && !b._inLateUpdateList)
        {
            b._inLateUpdateList = true;
            _lateUpdates.Add(b);
        }

        if (!b._started && !b._pendingStart)
        {
            b._pendingStart = true;
            _pendingStarts.Add(b);
        }

        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            EngineLog.Exception("OnEnable of " + b.GetType().Name + " on '" + b.Name + "'", e);
        }
    }

    internal void DispatchDisable(Behaviour b)
    {
        b._enableDispatched = false;
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            EngineLog.Exception("OnDisable of " + b.GetType().Name + " on '" + b.Name + "'", e);
        }

        b.EngineDisable();
        if (b._inUpdateList)
        {
            b._inUpdateList = false;
            _updates.Remove(b);
        }

        if (b._inLateUpdateList)
        {
            b._inLateUpdateList = false;
            _lateUpdates.Remove(b);
        }
    }

    /// <summary>Destroys an object and its subtree now: disable steps, then destroy steps, both in pre-order.</summary>
    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        List<SceneObject> subtree = RentSubtreeList();
        try
        {
            CollectSubtree(root, subtree);
            for (int i = 0; i < subtree.Count; i++)
            {
                List<Component> comps = subtree[i]._components;
                for (int c = 0; c < comps.Count; c++)
                {
                    if (comps[c] is Behaviour b && b._enableDispatched)
                    {
                        DispatchDisable(b);
                    }
                }
            }

            for (int i = 0; i < subtree.Count; i++)
            {
                SceneObject obj = subtree[i];
                List<Component> comps = obj._components;
                for (int c = 0; c < comps.Count; c++)
                {
                    Component comp = comps[c];
                    if (comp.IsDestroyed)
                    {
                        continue;
                    }

                    if (comp is Behaviour b)
                    {
                        Routines.StopAllOf(b);
                        if (b._awoken)
                        {
                            try
                            {
                                b.InvokeOnDestroy();
                            }
                            catch (Exception e)
                            {
                                EngineLog.Exception("OnDestroy of " + b.GetType().Name + " on '" + b.Name + "'", e);
                            }
                        }
                    }

                    comp.IsDestroyed = true;
                    try
                    {
                        comp.OnDetached();
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception("Detach of " + comp.GetType().Name, e);
                    }
                }
            }

            for (int i = 0; i < subtree.Count; i++)
            {
                subtree[i].IsDestroyed = true;
            }

            Transform t = root.Transform;
            if (t._parent != null)
            {
                t._parent.MarkDrawChanged();
                t._parent.RemoveChild(t);
                t._parent = null;
            }
            else
            {
                root.Scene?.RemoveRoot(root);
            }
        }
        finally
        {
            ReturnSubtreeList(subtree);
        }
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed || component._owner == null)
        {
            return;
        }

        if (component is Behaviour b)
        {
            if (b._enableDispatched)
            {
                DispatchDisable(b);
            }

            Routines.StopAllOf(b);
            if (b._awoken)
            {
                try
                {
                    b.InvokeOnDestroy();
                }
                catch (Exception e)
                {
                    EngineLog.Exception("OnDestroy of " + b.GetType().Name, e);
                }
            }
        }

        component.IsDestroyed = true;
        component.OnDetached();
        component._owner.RemoveComponent(component);
    }

    internal void OnSceneSwitched() => Time.ResetLevelTime();

    private void RunHooks(FramePhase phase)
    {
        List<Action> list = _hooks[(int)phase];
        FrameProfile? profile = _profile;
        for (int i = 0; i < list.Count; i++)
        {
            FrameProfile.Stamp start = profile != null ? FrameProfile.Now() : default;
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                EngineLog.Exception(phase.ToString(), e);
            }

            profile?.Add(profile.Part("hook", _hookNames[(int)phase][i]), start);
        }
    }

    /// <summary>Adds the time since <paramref name="start"/> to a step of the attached profile and starts the next.</summary>
    private void Lap(FrameStep step, ref FrameProfile.Stamp start)
    {
        FrameProfile? profile = _profile;
        if (profile != null)
        {
            start = profile.Add(_stepParts[(int)step], start);
        }
    }

    private void RunStarts()
    {
        int rounds = 0;
        while (_pendingStarts.Count > 0)
        {
            if (++rounds > 1000)
            {
                EngineLog.Error("Start: behaviours keep creating behaviours; the rest start next frame");
                return;
            }

            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            _startBatch.Sort(StartOrder);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Behaviour b = _startBatch[i];
                b._pendingStart = false;
                if (b._started || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                b._started = true;
                try
                {
                    b.InvokeStart();
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Start of " + b.GetType().Name + " on '" + b.Name + "'", e);
                }
            }

            _startBatch.Clear();
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }

        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            obj._pendingDestroy = false;
            DestroyNow(obj);
        }

        _destroyQueue.Clear();
    }

    /// <summary>
    /// Commits the frame's store writes: handed to the store's writer at the end of a frame, which goes on at once;
    /// waited for on pause, at quit and at dispose, when the program may be stopped next.
    /// </summary>
    private void FlushStore(bool wait = true)
    {
        try
        {
            if (wait)
            {
                Store.Flush();
            }
            else
            {
                Store.BeginFlush();
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception("Store flush", e);
        }
    }

    private void NoticeWindowChanges()
    {
        if (Window.Width != ScreenWidth || Window.Height != ScreenHeight)
        {
            ScreenWidth = Window.Width;
            ScreenHeight = Window.Height;
            try
            {
                ScreenSizeChanged?.Invoke(ScreenWidth, ScreenHeight);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Screen.SizeChanged", e);
            }
        }

        if (Window.Minimised != _wasMinimised)
        {
            _wasMinimised = Window.Minimised;
            SetPaused(_wasMinimised);
        }

        if (Window.Focused != _wasFocused)
        {
            _wasFocused = Window.Focused;
            CollectBroadcastTargets();
            for (int i = 0; i < _broadcastTargets.Count; i++)
            {
                try
                {
                    _broadcastTargets[i].InvokeFocus(_wasFocused);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("OnApplicationFocus", e);
                }
            }

            _broadcastTargets.Clear();
        }
    }

    private void SetPaused(bool paused)
    {
        if (Paused == paused)
        {
            return;
        }

        Paused = paused;
        CollectBroadcastTargets();
        for (int i = 0; i < _broadcastTargets.Count; i++)
        {
            try
            {
                _broadcastTargets[i].InvokePause(paused);
            }
            catch (Exception e)
            {
                EngineLog.Exception("OnApplicationPause", e);
            }
        }

        _broadcastTargets.Clear();
        if (paused)
        {
            FlushStore();
        }
    }

    private void CollectBroadcastTargets()
    {
        _broadcastTargets.Clear();
        CollectFrom(Scenes.PersistentScene);
        CollectFrom(Scenes.ActiveScene);
    }

    private void CollectFrom(Scene scene)
    {
        scene.CopyRoots(_broadcastRoots);
        for (int i = 0; i < _broadcastRoots.Count; i++)
        {
            CollectBehaviours(_broadcastRoots[i]);
        }

        _broadcastRoots.Clear();
    }

    private void CollectBehaviours(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        List<Component> comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                _broadcastTargets.Add(b);
            }
        }

        List<Transform> children = obj.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectBehaviours(children[i].SceneObject);
        }
    }

    private void BuildRenderFrame()
    {
        RenderFrame frame = Frame;
        frame.BeginFrame();
        frame.Width = ScreenWidth;
        frame.Height = ScreenHeight;
        frame.FrameNumber = Time.FrameCount;
        RenderSettings rs = RenderSettings;
        frame.Ambient = rs.AmbientColor;
        frame.Fog = rs.Fog;
        frame.FogColor = rs.FogColor;
        frame.FogStart = rs.FogStart;
        frame.FogEnd = rs.FogEnd;
        if (Lights.Count > 0)
        {
            Light light = Lights[0];
            frame.LightDirection = light.Transform.Forward;
            frame.LightColor = light.Color;
            frame.LightIntensity = light.Intensity;
        }

        List<Camera> cameras = Cameras.Sorted;
        int cameraCount = cameras.Count;
        if (_viewMasks.Length < cameraCount)
        {
            _viewMasks = new int[cameraCount];
            _viewLists = new RenderList[cameraCount];
        }

        // The lists of the last frame hold every renderer's item while the set and the cameras are as they were
        // then: only the renderers that moved or changed since are written again, each in its own slot.
        bool kept = cameraCount == _keptCameras;
        for (int c = 0; kept && c < cameraCount; c++)
        {
            RenderList list = frame.NextList(c);
            kept = list.Holds(cameras[c], Renderers) && list.TakeOutRemoved(Renderers);
        }

        int anyMask = 0;
        for (int c = 0; c < cameraCount; c++)
        {
            Camera camera = cameras[c];
            RenderList list = frame.NextList(c);
            if (kept)
            {
                list.Keep(camera);
            }
            else
            {
                list.Begin(camera);
            }

            _viewLists[c] = list;
            _viewMasks[c] = camera.CullingMask;
            anyMask |= camera.CullingMask;
            frame.Views.Add(list);
        }

        if (kept)
        {
            // Renderers that joined since are added whole; of the others only those that moved or changed are written.
            int held = cameraCount > 0 ? _viewLists[0].Held : Renderers.Count;
            for (int c = 0; c < cameraCount && held < Renderers.Count; c++)
            {
                _viewLists[c].AddJoined(Renderers);
            }

            RenderersRewritten = RewriteChangedRenderers(cameraCount, held) + Renderers.Count - held;
        }
        else
        {
            RenderersRewritten = -1;
            // One walk for every camera: a renderer's layer bit sits in a flat array beside it, so renderers on layers
            // no camera draws are skipped without being read; each list still gets its renderers in registration order.
            int next = 0;
            while (next < Renderers.Count)
            {
                next = EmitRenderers(next, cameraCount, anyMask);
            }

            if (Renderers.AllOneItem)
            {
                for (int c = 0; c < cameraCount; c++)
                {
                    _viewLists[c].Built(cameras[c], Renderers);
                }
            }
        }

        _keptCameras = Renderers.AllOneItem ? cameraCount : -1;
        Renderers.ClearChanged();
        if (kept && UI.UiSystem.CheckRetainedDrawing)
        {
            CheckKeptRenderLists(cameraCount);
        }
    }

    /// <summary>Logs an error where a kept render list differs from one collected afresh (the retained drawing's check).</summary>
    private void CheckKeptRenderLists(int cameraCount)
    {
        if (FirstRenderListDifference(cameraCount) is string difference)
        {
            EngineLog.Error("Retained drawing: " + difference);
        }
    }

    /// <summary>
    /// Where the first of the last frame's render lists differs from one collected afresh from every renderer now
    /// (item by item, every field), or null when none does.
    /// </summary>
    internal string? FirstRenderListDifference(int cameraCount = -1)
    {
        var fresh = new RenderList();
        List<RenderList> views = Frame.Views;
        for (int c = 0; c < (cameraCount < 0 ? views.Count : cameraCount); c++)
        {
            RenderList kept = views[c];
            fresh.Begin(kept.Camera!);
            for (int i = 0; i < Renderers.Count; i++)
            {
                if ((kept.CullingMask & Renderers.LayerBits[i]) != 0)
                {
                    fresh.Collect(Renderers[i]);
                }
            }

            ReadOnlySpan<RenderItem> a = kept.Items;
            ReadOnlySpan<RenderItem> b = fresh.Items;
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                if (i >= a.Length || i >= b.Length || !a[i].Equals(b[i]))
                {
                    return "the render list of camera '" + kept.Camera!.Name + "' differs from a fresh build at item " + i + " (" + a.Length + " kept, " + b.Length + " fresh) in frame " + Time.FrameCount;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Writes the items of the renderers that moved or changed into their slots of the kept lists: a renderer that only
    /// moved has its world matrix written, one whose look changed its whole item. Renderers from <paramref name="held"/>
    /// on joined this frame and were written whole already. Returns how many were written.
    /// </summary>
    private int RewriteChangedRenderers(int cameraCount, int held)
    {
        RendererSet set = Renderers;
        ReadOnlySpan<int> changed = set.Changed;
        ReadOnlySpan<int> layerBits = set.LayerBits;
        ReadOnlySpan<Transform> transforms = set.Transforms;
        int[] masks = _viewMasks;
        RenderList[] lists = _viewLists;
        int written = 0;
        for (int i = 0; i < changed.Length; i++)
        {
            if (i + 4 < changed.Length)
            {
                int ahead = changed[i + 4];
                CachePrefetch.Object(transforms[ahead], 5);
                for (int c = 0; c < cameraCount; c++)
                {
                    lists[c].PrefetchItemOf(ahead);
                }
            }

            // Every renderer of a kept list is a shape (each adds one item): nothing here can throw.
            int index = changed[i];
            if (index >= held)
            {
                continue;
            }

            written++;
            int bit = layerBits[index];
            Transform t = transforms[index];
            bool restyled = (set.MarksOf(index) & RendererSet.Restyled) != 0;
            for (int c = 0; c < cameraCount; c++)
            {
                if ((masks[c] & bit) != 0)
                {
                    ref RenderItem item = ref lists[c].ItemOf(index, out bool drawn);
                    if (!drawn)
                    {
                        continue;
                    }

                    if (restyled)
                    {
                        ((ShapeRenderer)set.Items[index]).Write(ref item, t);
                    }
                    else
                    {
                        t.WriteWorldMatrix(ref item._world);
                    }
                }
            }
        }

        return written;
    }

    /// <summary>
    /// Emits renderers from <paramref name="start"/> on into the lists of the cameras that draw them, and returns where
    /// to go on: the end, or the renderer after one that failed (its other cameras still get it).
    /// </summary>
    private int EmitRenderers(int start, int cameraCount, int anyMask)
    {
        ReadOnlySpan<int> layerBits = Renderers.LayerBits;
        ReadOnlySpan<Renderer> renderers = Renderers.Items;
        ReadOnlySpan<Transform> transforms = Renderers.Transforms;
        int[] masks = _viewMasks;
        RenderList[] lists = _viewLists;
        int i = start;
        int c = 0;
        try
        {
            for (; i < layerBits.Length; i++)
            {
                int bit = layerBits[i];
                if ((bit & anyMask) == 0)
                {
                    for (c = 0; c < cameraCount; c++)
                    {
                        lists[c].Place(i, -1);
                    }

                    continue;
                }

                Renderer r = renderers[i];
                for (c = 0; c < cameraCount; c++)
                {
                    RenderList list = lists[c];
                    if ((masks[c] & bit) != 0)
                    {
                        // Shapes are most of what is drawn: their item is written here, without a virtual call.
                        if (r is ShapeRenderer shape)
                        {
                            list.Place(i, list.Count);
                            shape.Emit(list, transforms[i]);
                        }
                        else
                        {
                            r.Emit(list);
                        }
                    }
                    else
                    {
                        list.Place(i, -1);
                    }
                }
            }

            return layerBits.Length;
        }
        catch (Exception e)
        {
            Renderer failed = renderers[i];
            EngineLog.Exception("Render of " + failed.GetType().Name, e);
            for (c++; c < cameraCount; c++)
            {
                if ((masks[c] & layerBits[i]) != 0)
                {
                    try
                    {
                        failed.Emit(lists[c]);
                    }
                    catch (Exception again)
                    {
                        EngineLog.Exception("Render of " + failed.GetType().Name, again);
                    }
                }
            }

            return i + 1;
        }
    }

    private List<SceneObject> RentSubtreeList() => _subtreeLists.Count > 0 ? _subtreeLists.Pop() : new List<SceneObject>();

    private void ReturnSubtreeList(List<SceneObject> list)
    {
        list.Clear();
        _subtreeLists.Push(list);
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        List<Transform> children = obj.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].SceneObject, into);
        }
    }

    // A cached delegate: List.Sort given an IComparer wraps its Compare in a new delegate on every call.
    private static readonly Comparison<Behaviour> StartOrder = BehaviourList.Compare;

    private static readonly string[] StepNames =
    [
        "time", "input", "loads and platform", "start", "update", "routines", "tweens", "animation", "late update",
        "destroy", "layout", "renderers", "canvases", "draw", "audio", "end of frame", "scene switch", "whole frame",
    ];

    /// <summary>The steps of <see cref="RunFrame"/> a profile times, in the order of <see cref="StepNames"/>.</summary>
    private enum FrameStep
    {
        Time,
        Input,
        Platform,
        Start,
        Update,
        Routines,
        Tweens,
        Animation,
        LateUpdate,
        Destroy,
        Layout,
        Renderers,
        Canvases,
        Draw,
        Audio,
        EndOfFrame,
        SceneSwitch,
        Whole,
    }
}
