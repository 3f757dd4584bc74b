namespace Halvorn.Engine;

/// <summary>
/// A component with an enabled flag and the engine's steps: <see cref="Awake"/> when created (or first activated),
/// <see cref="OnEnable"/>, <see cref="Start"/> once in the next start phase, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while active and enabled, <see cref="OnDisable"/>, <see cref="OnDestroy"/>,
/// and the application's pause, focus and quit notifications. Only types that override <see cref="Update"/> or
/// <see cref="LateUpdate"/> are registered for them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    internal bool _enableDispatched;
    internal bool _pendingStart;
    internal bool _inUpdateList;
    internal bool _inLateUpdateList;
    internal List<Routine>? _routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            OnEnabledFlagChanged();
            if (_owner == null || IsDestroyed || !_awoken)
            {
                return;
            }

            if (value && _owner.ActiveInHierarchy)
            {
                Runtime.RequireCurrent().DispatchEnable(this);
            }
            else if (!value && _enableDispatched)
            {
                Runtime.RequireCurrent().DispatchDisable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;

    /// <summary>Starts a routine owned by this behaviour; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait?> routine) => Runtime.RequireCurrent().Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>The enabled flag changed (whether or not the behaviour is awake or its object active).</summary>
    internal virtual void OnEnabledFlagChanged()
    {
    }

    /// <summary>Engine-side enable work of built-in components (registration in the runtime's lists).</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine-side disable work of built-in components.</summary>
    internal virtual void EngineDisable()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeFocus(bool focused) => OnApplicationFocus(focused);

    internal void InvokeQuit() => OnApplicationQuit();
}
