namespace Halvorn.Engine;

/// <summary>
/// Owns the running tweens of one runtime and advances them once per frame (the runtime calls <see cref="Update"/> in
/// its tween step; tests may build a manager of their own and call it directly). Tweens are updated in the order
/// they were made. A tween made while the manager is updating (in a tween callback) first advances in the next
/// update; one made before an update, in that update.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    private bool _updating;

    /// <summary>Number of tweens that are still active (not counting tweens inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                if (IsLiveRoot(_active[i]))
                {
                    n++;
                }
            }

            for (int i = 0; i < _pending.Count; i++)
            {
                if (IsLiveRoot(_pending[i]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A virtual float tween from <paramref name="from"/> to <paramref name="to"/>; the setter gets every value.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Register(new FloatTweener(from, to, duration, onUpdate));
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Register(new TransformTweener(transform ?? throw new ArgumentNullException(nameof(transform)), TransformProperty.Position, to, duration));

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Register(new TransformTweener(transform ?? throw new ArgumentNullException(nameof(transform)), TransformProperty.LocalPosition, to, duration));

    /// <summary>Changes the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Register(new TransformTweener(transform ?? throw new ArgumentNullException(nameof(transform)), TransformProperty.LocalScale, to, duration));

    /// <summary>Changes the local scale to (<paramref name="to"/>, <paramref name="to"/>, <paramref name="to"/>).</summary>
    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>
    /// Turns the local Euler angles (degrees) to <paramref name="to"/>. Each axis takes the shorter way round unless
    /// <paramref name="beyond360"/>, which turns by the plain difference (several turns are possible).
    /// </summary>
    public Tween LocalRotate(Transform transform, Vector3 to, float duration, bool beyond360 = false) =>
        Register(new TransformTweener(transform ?? throw new ArgumentNullException(nameof(transform)), TransformProperty.LocalEulerAngles, to, duration, beyond360));

    public Tween Alpha(IAlphaTarget target, float to, float duration) =>
        Register(new AlphaTweener(target ?? throw new ArgumentNullException(nameof(target)), to, duration));

    public Tween Fill(IFillTarget target, float to, float duration) =>
        Register(new FillTweener(target ?? throw new ArgumentNullException(nameof(target)), to, duration));

    public Tween Color(IColorTarget target, Color to, float duration) =>
        Register(new ColorTweener(target ?? throw new ArgumentNullException(nameof(target)), to, duration));

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> (scaled time unless <paramref name="unscaled"/>).
    /// The action is a callback of the returned sequence: <c>Complete(false)</c> skips it, <c>Complete(true)</c> runs it.
    /// </summary>
    public Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        Sequence s = Sequence().AppendInterval(seconds).AppendCallback(action);
        s._unscaled = unscaled;
        return s;
    }

    /// <summary>An empty sequence, playing (fill it before the next tween step).</summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every active tween (not nested in a sequence) whose target is <paramref name="target"/>; a scene
    /// object and its transform count as the same target. Each runs its <c>OnKill</c>. Returns how many were killed.</summary>
    public int Kill(object target)
    {
        if (target == null)
        {
            return 0;
        }

        return KillIn(_active, target) + KillIn(_pending, target);
    }

    /// <summary>Kills every active tween (with <c>OnKill</c>). Returns how many were killed.</summary>
    public int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            n += KillOne(_active[i]);
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            n += KillOne(_pending[i]);
        }

        return n;
    }

    /// <summary>Advances every playing tween: scaled ones by <paramref name="deltaTime"/>, unscaled ones by
    /// <paramref name="unscaledDeltaTime"/>, each times its own time scale.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            return;
        }

        _updating = true;
        try
        {
            List<Tween> list = _active;
            int write = 0;
            for (int i = 0; i < list.Count; i++)
            {
                Tween t = list[i];
                if (!IsLiveRoot(t))
                {
                    continue;
                }

                Step(t, t._unscaled ? unscaledDeltaTime : deltaTime);
                if (!t._killed)
                {
                    list[write++] = t;
                }
            }

            if (write < list.Count)
            {
                list.RemoveRange(write, list.Count - write);
            }
        }
        finally
        {
            _updating = false;
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            if (IsLiveRoot(_pending[i]))
            {
                _active.Add(_pending[i]);
            }
        }

        _pending.Clear();
    }

    /// <summary>True when the object is not a destroyed scene object or component.</summary>
    internal static bool IsAlive(object? target) => target switch
    {
        null => true,
        SceneObject o => !o.IsDestroyed,
        Component c => c.IsAlive(),
        _ => true,
    };

    internal T Register<T>(T tween)
        where T : Tween
    {
        tween._manager = this;
        (_updating ? _pending : _active).Add(tween);
        return tween;
    }

    private static bool IsLiveRoot(Tween t) => !t._killed && t._parent == null;

    private static void Step(Tween t, float dt)
    {
        if (!IsAlive(t._target) || (t._link != null && t._link.IsDestroyed))
        {
            t.MarkKilled(runCallbacks: false);
            return;
        }

        if (!t._playing)
        {
            return;
        }

        double step = (double)dt * t._timeScale;
        if (double.IsNaN(step) || step < 0d)
        {
            step = 0d;
        }

        bool done = t.Goto(t._time + step);
        if (t._killed)
        {
            return;
        }

        if (t._abort)
        {
            t.MarkKilled(runCallbacks: false);
        }
        else if (done)
        {
            t.MarkKilled(runCallbacks: true);
        }
    }

    private static bool SameTarget(object? a, object b)
    {
        if (a == null)
        {
            return false;
        }

        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return (a, b) switch
        {
            (Transform t, SceneObject o) => t._owner == o,
            (SceneObject o, Transform t) => t._owner == o,
            _ => false,
        };
    }

    private static int KillOne(Tween t)
    {
        if (!IsLiveRoot(t))
        {
            return 0;
        }

        t.Kill();
        return 1;
    }

    private static int KillIn(List<Tween> list, object target)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (IsLiveRoot(t) && SameTarget(t._target, target))
            {
                t.Kill();
                n++;
            }
        }

        return n;
    }
}
