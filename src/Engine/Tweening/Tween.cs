namespace Halvorn.Engine;

/// <summary>
/// A value change over time, or a <see cref="Sequence"/> of them. Made by <see cref="Tweens"/>; plays at once and is
/// advanced by its manager in the frame's tween step (scaled time unless <c>SetUnscaled</c>).
/// </summary>
/// <remarks>
/// <para>Value = from + (to − from) × ease(clamp01((elapsed − delay) / duration)), where elapsed grows by the frame
/// time × the tween's time scale. The start value of a property tween is read when its delay is over (for a tween in a
/// sequence: when the sequence first reaches it); a restarting loop goes back to that same start value.</para>
/// <para>At the end of a loop the end value is applied and <c>OnUpdate</c> runs; then the next loop restarts (the time
/// past the loop's end is kept and shows from the next update on) or, after the last loop, <c>OnComplete</c> runs,
/// all in the same update. A duration of 0 completes at its first update whatever its loops.</para>
/// <para>How a tween stops:</para>
/// <list type="bullet">
/// <item>It completes: <c>OnComplete</c>, then <c>OnKill</c>.</item>
/// <item><see cref="Complete"/>(false): this tween and every tween nested in it jump to their end values with one
/// <c>OnUpdate</c> each; no other callback runs (no <c>OnComplete</c>, no sequence callback, no delayed-call action,
/// no <c>OnKill</c>).</item>
/// <item><see cref="Complete"/>(true): the same jump, and the callbacks that were skipped run in time order (nested
/// <c>OnComplete</c>s and sequence callbacks), then <c>OnComplete</c>, then <c>OnKill</c>.</item>
/// <item><see cref="Kill"/>: stops where it is; only <c>OnKill</c> runs (nested tweens' first).</item>
/// <item>Safe mode: when its target or link (or the target of a tween nested in it) was destroyed, it is killed at
/// its next update without any callback; an exception thrown by one of its callbacks is logged and kills it the same
/// way.</item>
/// </list>
/// <para>Tweens are never reused, so a kept reference to a finished tween can never drive another one. Killing or
/// completing a tween that is no longer active does nothing; tweens placed in a sequence belong to it and ignore
/// <see cref="Kill"/>, <see cref="Complete"/>, <c>Play</c> and <c>Pause</c>.</para>
/// </remarks>
public abstract class Tween
{
    /// <summary>Most loop ends one update processes (a guard against tiny loops in a long frame).</summary>
    private const int MaxLoopEndsPerUpdate = 1000;

    internal TweenManager? _manager;
    internal Sequence? _parent;

    internal Ease _ease;
    internal AnimationCurve? _curve;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _unscaled;
    internal float _timeScale = 1f;
    internal object? _target;
    internal SceneObject? _link;
    internal Action? _onUpdate;
    internal Action? _onComplete;
    internal Action? _onKill;

    internal double _time;
    internal int _loopsDone;
    internal bool _started;
    internal bool _playing = true;
    internal bool _completed;
    internal bool _killed;

    /// <summary>Set on the root during an update when a target died or a callback threw: it is killed silently.</summary>
    internal bool _abort;

    private protected Tween(Ease ease)
    {
        _ease = ease;
    }

    /// <summary>True until the tween was killed or has finished (a tween in a sequence: while the sequence is).</summary>
    public bool IsActive => !_killed;

    /// <summary>True once the tween has completed (normally or through <see cref="Complete"/>).</summary>
    public bool IsComplete => _completed;

    public bool IsPlaying => !_killed && _playing;

    /// <summary>Seconds of one loop (a sequence: of its whole timeline).</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>Seconds on the tween's own timeline, the delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>The object the tween works on (for <see cref="Tweens.Kill(object)"/> and safe mode), or null.</summary>
    public object? Target => _target;

    /// <summary>The sequence this tween was placed in, or null.</summary>
    public Sequence? Parent => _parent;

    internal abstract double LoopDuration { get; }

    /// <summary>Loops as the timeline sees them: endless (−1) only for a tween that is not nested.</summary>
    internal int EffectiveLoops => _loops < 0 && _parent != null ? 1 : _loops;

    /// <summary>The whole length of the tween's timeline (infinite for endless loops).</summary>
    internal double FullDuration
    {
        get
        {
            int loops = EffectiveLoops;
            return loops < 0 ? double.PositiveInfinity : _delay + loops * LoopDuration;
        }
    }

    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>True when the running update has to stop: the root was killed, completed or aborted meanwhile.</summary>
    internal bool Halted
    {
        get
        {
            Tween root = Root;
            return root._abort || root._killed;
        }
    }

    /// <summary>Stops the tween at once; only <c>OnKill</c> runs. A tween that is no longer active is left alone.</summary>
    public void Kill()
    {
        if (_killed || _parent != null)
        {
            return;
        }

        MarkKilled(runCallbacks: true);
    }

    /// <summary>
    /// Jumps to the end at once and kills the tween. Without callbacks only one <c>OnUpdate</c> per tween runs; with
    /// callbacks the skipped callbacks run in time order, then <c>OnComplete</c> and <c>OnKill</c>.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (_killed || _completed || _parent != null)
        {
            return;
        }

        JumpToEnd(withCallbacks);
        MarkKilled(runCallbacks: withCallbacks);
    }

    internal void PlayInternal()
    {
        if (_parent == null)
        {
            _playing = true;
        }
    }

    internal void PauseInternal()
    {
        if (_parent == null)
        {
            _playing = false;
        }
    }

    /// <summary>
    /// Moves the tween's own timeline to <paramref name="t"/> seconds (the delay included), applying values and running
    /// callbacks. Returns true when the tween completed.
    /// </summary>
    internal bool Goto(double t)
    {
        if (_completed)
        {
            return true;
        }

        _time = t;
        if (t < _delay)
        {
            return false;
        }

        if (!_started)
        {
            _started = true;
            OnStartup();
            if (Halted)
            {
                return false;
            }
        }

        double d = LoopDuration;
        int loops = EffectiveLoops;
        double p = t - _delay;
        if (d <= 0d)
        {
            Render(0d, backward: false, stateless: false);
            if (Halted || !InvokeGuarded(_onUpdate) || Halted)
            {
                return false;
            }

            return Finish();
        }

        double reached = Math.Floor(p / d);
        bool crossed = false;
        int guard = 0;
        while (_loopsDone < reached)
        {
            Render(d, IsBackward(_loopsDone), stateless: false);
            if (Halted || !InvokeGuarded(_onUpdate) || Halted)
            {
                return false;
            }

            _loopsDone++;
            if (loops >= 0 && _loopsDone >= loops)
            {
                return Finish();
            }

            OnLoopRestart();
            crossed = true;
            if (++guard >= MaxLoopEndsPerUpdate)
            {
                _loopsDone = (int)Math.Min(reached, int.MaxValue - 1);
                break;
            }
        }

        if (crossed)
        {
            return false;
        }

        Render(p - _loopsDone * d, IsBackward(_loopsDone), stateless: false);
        if (!Halted)
        {
            InvokeGuarded(_onUpdate);
        }

        return false;
    }

    /// <summary>Applies the value at timeline time <paramref name="t"/> without changing any state or running callbacks
    /// other than <c>OnUpdate</c> (a yoyo sequence running backwards).</summary>
    internal void ApplyAt(double t)
    {
        if (t < _delay)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            OnStartup();
        }

        double d = LoopDuration;
        int loops = Math.Max(EffectiveLoops, 1);
        double p = t - _delay;
        if (d <= 0d)
        {
            Render(0d, backward: false, stateless: true);
        }
        else
        {
            double k = Math.Floor(p / d);
            double pos;
            if (k >= loops)
            {
                k = loops - 1;
                pos = d;
            }
            else
            {
                pos = p - k * d;
            }

            Render(pos, IsBackward((int)k), stateless: true);
        }

        if (!Halted)
        {
            InvokeGuarded(_onUpdate);
        }
    }

    /// <summary>Jumps to the final state (end of the last loop) with one <c>OnUpdate</c>; see <see cref="Complete"/>.</summary>
    internal void JumpToEnd(bool withCallbacks)
    {
        if (_completed)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            OnStartup();
        }

        // Marked first: a callback that completes this tween again finds nothing left to do.
        _completed = true;
        JumpContent(withCallbacks);
        InvokeLogged(_onUpdate);
        if (withCallbacks)
        {
            InvokeLogged(_onComplete);
        }
    }

    /// <summary>Marks the tween and everything nested in it killed; with callbacks, runs the <c>OnKill</c>s (nested first).</summary>
    internal virtual void MarkKilled(bool runCallbacks)
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        if (runCallbacks)
        {
            InvokeLogged(_onKill);
        }
    }

    /// <summary>Back to the start of a loop of the parent sequence (start values are kept).</summary>
    internal virtual void ResetForLoop()
    {
        _completed = false;
        _time = 0d;
        _loopsDone = 0;
    }

    internal bool IsBackward(int loopIndex) => _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    /// <summary>The eased fraction of a time fraction.</summary>
    internal float EaseValue(float f) => _curve != null ? _curve.Evaluate(f) : Eases.Evaluate(_ease, f);

    /// <summary>Runs a callback under the engine catch; a throw is logged and aborts the root. False when it threw.</summary>
    internal bool InvokeGuarded(Action? action)
    {
        if (action == null)
        {
            return true;
        }

        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception("Tween callback", e);
            Root._abort = true;
            return false;
        }
    }

    internal static void InvokeLogged(Action? action)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Tween callback", e);
        }
    }

    /// <summary>Work at the moment the tween first starts playing (after its delay): start values are read here.</summary>
    private protected abstract void OnStartup();

    /// <summary>Applies the state at <paramref name="position"/> seconds into a loop.</summary>
    private protected abstract void Render(double position, bool backward, bool stateless);

    private protected abstract void JumpContent(bool withCallbacks);

    private protected virtual void OnLoopRestart()
    {
    }

    private bool Finish()
    {
        _completed = true;
        InvokeGuarded(_onComplete);
        return true;
    }
}
