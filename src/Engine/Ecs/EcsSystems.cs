namespace Halvorn.Engine.Ecs;

/// <summary>
/// An ordered list of systems bound to one world.
/// </summary>
/// <remarks>
/// <para><see cref="Add"/> appends. <see cref="Init"/> runs every pre-initialisation step in list order, then every
/// initialisation step in list order, and collects the systems that have a run step. <see cref="Run"/> advances the
/// world tick, then runs every run step in list order. <see cref="Destroy"/> runs every destroy step in reverse list
/// order, then every post-destroy step in reverse list order, then forgets the systems.</para>
/// <para>Exceptions are not caught here: one thrown by a step propagates to the caller and the steps after it do not
/// run (the caller's frame callback logs it; the next <see cref="Run"/> starts again from the first system).</para>
/// <para>Debug builds check after every step that no entity created since the last check was left without
/// components and that no filter was left locked, and report both to the engine log naming the system; errors thrown
/// by pools during a step name the system too.</para>
/// </remarks>
public sealed class EcsSystems
{
    private readonly EcsWorld _world;
    private readonly object? _shared;
    private readonly List<IEcsSystem> _systems = new();
    private IEcsRunSystem[] _runSystems = [];
    private FrameProfile? _profile;
    private int[] _profileParts = [];
    private State _state;

    public EcsSystems(EcsWorld world, object? shared = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _shared = shared;
    }

    private enum State
    {
        Building,
        Initialising,
        Ready,
        Running,
        Destroyed,
    }

    public EcsWorld GetWorld() => _world;

    /// <summary>The object handed to the constructor, or null when there is none or it is not a <typeparamref name="T"/>.</summary>
    public T? GetShared<T>()
        where T : class => _shared as T;

    /// <summary>When set, every run step is timed into it by the system's class (benchmarks see where a frame goes).</summary>
    public FrameProfile? Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            _profileParts = new int[_runSystems.Length];
            for (int i = 0; value != null && i < _runSystems.Length; i++)
            {
                _profileParts[i] = value.Part("system", _runSystems[i].GetType());
            }
        }
    }

    /// <summary>How many systems the list holds.</summary>
    public int Count => _systems.Count;

    /// <summary>Appends a system. Only before <see cref="Init"/>.</summary>
    public EcsSystems Add(IEcsSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        Require(State.Building, "Add");
        _systems.Add(system);
        return this;
    }

    /// <summary>Every pre-initialisation step in list order, then every initialisation step in list order.</summary>
    public void Init()
    {
        Require(State.Building, "Init");
        _state = State.Initialising;

        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is IEcsPreInitSystem preInit)
            {
                Enter(preInit);
                try
                {
                    preInit.PreInit(this);
                }
                finally
                {
                    Leave(preInit, "PreInit");
                }
            }
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is IEcsInitSystem init)
            {
                Enter(init);
                try
                {
                    init.Init(this);
                }
                finally
                {
                    Leave(init, "Init");
                }
            }
        }

        var run = new List<IEcsRunSystem>();
        foreach (IEcsSystem system in _systems)
        {
            if (system is IEcsRunSystem runSystem)
            {
                run.Add(runSystem);
            }
        }

        _runSystems = run.ToArray();
        _state = State.Ready;
    }

    /// <summary>Advances the world tick, then runs every run step once, in list order.</summary>
    public void Run()
    {
        Require(State.Ready, "Run");
        _world.AdvanceTick();
        _state = State.Running;
        try
        {
#if DEBUG
            _world.ReportLeftovers("code outside the systems");
#endif
            IEcsRunSystem[] systems = _runSystems;
            FrameProfile? profile = _profile;
            for (int i = 0; i < systems.Length; i++)
            {
                IEcsRunSystem system = systems[i];
                FrameProfile.Stamp start = profile != null ? FrameProfile.Now() : default;
#if DEBUG
                Enter(system);
                try
                {
                    system.Run(this);
                }
                finally
                {
                    Leave(system, "Run");
                }
#else
                system.Run(this);
#endif
                profile?.Add(_profileParts[i], start);
            }
        }
        finally
        {
            _state = State.Ready;
        }
    }

    /// <summary>
    /// Every destroy step in reverse list order, then every post-destroy step in reverse list order; then the list
    /// forgets its systems and accepts no further calls.
    /// </summary>
    public void Destroy()
    {
        if (_state is State.Running or State.Initialising or State.Destroyed)
        {
            throw new InvalidOperationException("EcsSystems.Destroy: not allowed while " + Describe(_state) + ".");
        }

        _state = State.Destroyed;
        try
        {
            for (int i = _systems.Count - 1; i >= 0; i--)
            {
                if (_systems[i] is IEcsDestroySystem destroy)
                {
                    Enter(destroy);
                    try
                    {
                        destroy.Destroy(this);
                    }
                    finally
                    {
                        Leave(destroy, null);
                    }
                }
            }

            for (int i = _systems.Count - 1; i >= 0; i--)
            {
                if (_systems[i] is IEcsPostDestroySystem postDestroy)
                {
                    Enter(postDestroy);
                    try
                    {
                        postDestroy.PostDestroy(this);
                    }
                    finally
                    {
                        Leave(postDestroy, null);
                    }
                }
            }
        }
        finally
        {
            _systems.Clear();
            _runSystems = [];
        }
    }

    private void Require(State state, string operation)
    {
        if (_state != state)
        {
            throw new InvalidOperationException("EcsSystems." + operation + ": not allowed while " + Describe(_state) + ".");
        }
    }

    private static string Describe(State state) => state switch
    {
        State.Building => "the list is not initialised",
        State.Initialising => "the list is initialising",
        State.Ready => "the list is initialised",
        State.Running => "the list is running",
        _ => "the list is destroyed",
    };

    // Debug builds track the running step so pool errors and leftover reports can name it.
#pragma warning disable CA1822 // empty in release builds
    private void Enter(IEcsSystem system)
    {
#if DEBUG
        _world.ActiveSystem = system;
#endif
    }

    private void Leave(IEcsSystem system, string? step)
    {
#if DEBUG
        _world.ActiveSystem = null;
        if (step != null && _world.IsAlive())
        {
            _world.ReportLeftovers(system.GetType().Name + "." + step);
        }
#endif
    }
#pragma warning restore CA1822
}
