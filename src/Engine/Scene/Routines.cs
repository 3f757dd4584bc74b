/*
 * Lets behaviours spread work over frames by running iterators one step at a time, where each
 * yielded Wait decides when the next step may run. RoutineScheduler.Start registers a Routine and
 * runs its first step at once. A step that yields ends in Arm, which records when the wait began;
 * later RunFrameStep and RunEndOfFrameStep calls check that record in Ready before stepping again.
 * A routine that finishes, throws or is stopped leaves through Routine.Stop, which drops it from
 * the scheduler's list and its owner's. Nothing here locks, so all calls must come from one
 * thread.
 */
namespace Halvorn.Engine;

/// <summary>What a routine waits for before its next step.</summary>
public sealed class Wait
{
    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        SecondsRealtime,
        Until,
        For,
    }

    /// <summary>
    /// Holds no progress: start frames and resume times are kept on the Routine, so several
    /// routines can yield the same instance, as they do with NextFrame and EndOfFrame.
    /// </summary>
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? predicate = null, RoutineHandle? other = null)
    {
        Kind = kind;
        Duration = seconds;
        Predicate = predicate;
        Other = other;
    }

    /// <summary>Resume in the next frame's routine step (the same as yielding null).</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal Func<bool>? Predicate { get; }

    internal RoutineHandle? Other { get; }

    /// <summary>Resume once this many seconds of scaled time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume once this many seconds of real time have passed.</summary>
    public static Wait SecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, seconds);

    /// <summary>Resume in the first routine step in which the predicate holds.</summary>
    public static Wait Until(Func<bool> predicate) => new(WaitKind.Until, predicate: predicate);

    /// <summary>Resume once another routine has finished.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.For, other: routine);
}

/// <summary>A running routine; stop it or ask whether it still runs.</summary>
public abstract class RoutineHandle
{
    public abstract bool IsRunning { get; }

    public abstract void Stop();
}

internal sealed class Routine : RoutineHandle
{
    private readonly RoutineScheduler _scheduler;
    /// <summary>
    /// Null once the routine has ended; IsRunning, Stop and Step all rely on this.
    /// </summary>
    private IEnumerator<Wait?>? _steps;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator<Wait?> steps)
    {
        _scheduler = scheduler;
        Owner = owner;
        _steps = steps;
    }

    public Behaviour Owner { get; }

    internal Wait? Current { get; set; }

    internal long WaitFrame { get; set; }

    internal int WaitEndPass { get; set; }

    internal double ResumeAt { get; set; }

    public override bool IsRunning => _steps != null;

    public override void Stop()
    {
        if (_steps == null)
        {
            return;
        }

        IEnumerator<Wait?> steps = _steps;
        // Cleared before Dispose, because the iterator's finally blocks may call Stop again; that
        // nested call then returns early.
        _steps = null;
        _scheduler.Forget(this);
        try
        {
            steps.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Routine.Stop", e);
        }
    }

    /// <summary>Runs one step; returns false when the routine ended (finished, failed or stopped).</summary>
    internal bool Step()
    {
        if (_steps == null)
        {
            return false;
        }

        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Routine of {Owner.GetType().Name} on '{Owner.Name}'", e);
            more = false;
        }

        // MoveNext runs user code that may stop this very routine, so the field is read again
        // before Current is used or a new wait is armed.
        if (_steps == null)
        {
            // Stopped from inside its own step.
            return false;
        }

        if (!more)
        {
            Stop();
            return false;
        }

        _scheduler.Arm(this, _steps.Current);
        return true;
    }
}

/// <summary>Runs the routines of every behaviour at the frame's routine step and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Every live routine in start order, whatever it waits for.
    /// </summary>
    private readonly List<Routine> _waiting = new();
    /// <summary>
    /// Snapshot walked by RunPass, so routines can start or stop during a pass without disturbing
    /// the loop.
    /// </summary>
    private readonly List<Routine> _pass = new();
    private int _endPasses;

    internal RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _waiting.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait?> steps)
    {
        var routine = new Routine(this, owner, steps);
        // Activity is tested only at the start. Ready does not look at the owner, so a routine
        // whose owner is deactivated later continues until something stops it.
        if (owner.IsDestroyed || owner._owner == null || !owner._owner.ActiveInHierarchy)
        {
            EngineLog.Warning($"StartRoutine: '{owner.Name}' is inactive; the routine does not run");
            routine.Stop();
            return routine;
        }

        (owner._routines ??= new List<Routine>()).Add(routine);
        // Joins both lists before the first step, since that step may already finish the routine
        // and Forget must find it there. The returned handle can therefore be no longer running.
        _waiting.Add(routine);
        routine.Step();
        return routine;
    }

    internal void Arm(Routine routine, Wait? wait)
    {
        routine.Current = wait;
        routine.WaitFrame = _runtime.Time.FrameCount;
        routine.WaitEndPass = _endPasses;
        if (wait == null)
        {
            return;
        }

        switch (wait.Kind)
        {
            case Wait.WaitKind.Seconds:
                routine.ResumeAt = _runtime.Time.TimeSinceStartupExact + wait.Duration;
                break;
            case Wait.WaitKind.SecondsRealtime:
                routine.ResumeAt = _runtime.Time.UnscaledTimeExact + wait.Duration;
                break;
        }
    }

    internal void Forget(Routine routine)
    {
        _waiting.Remove(routine);
        routine.Owner._routines?.Remove(routine);
    }

    /// <summary>The frame's routine step: resumes routines whose wait (other than end of frame) is over.</summary>
    public void RunFrameStep() => RunPass(endOfFrame: false);

    /// <summary>The end of the frame: resumes routines that waited for it.</summary>
    public void RunEndOfFrameStep()
    {
        // Counted up before the pass: a routine armed earlier in the frame at count 4 is ready in
        // pass 5, while one that yields EndOfFrame again during pass 5 records 5 and waits for
        // pass 6.
        _endPasses++;
        RunPass(endOfFrame: true);
    }

    public void StopAllOf(Behaviour owner)
    {
        List<Routine>? list = owner._routines;
        if (list == null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Stopping one routine disposes its iterator, which may stop others and shrink the
            // list by more than one, leaving the index past its end.
            if (i < list.Count)
            {
                list[i].Stop();
            }
        }
    }

    private void RunPass(bool endOfFrame)
    {
        if (_waiting.Count == 0)
        {
            return;
        }

        _pass.Clear();
        _pass.AddRange(_waiting);
        long frame = _runtime.Time.FrameCount;
        for (int i = 0; i < _pass.Count; i++)
        {
            Routine r = _pass[i];
            // A routine stopped by an earlier one in this pass is still in the snapshot and must
            // be skipped.
            if (!r.IsRunning || !Ready(r, frame, endOfFrame))
            {
                continue;
            }

            r.Step();
        }

        _pass.Clear();
    }

    private bool Ready(Routine r, long frame, bool endOfFrame)
    {
        Wait? w = r.Current;
        if (endOfFrame)
        {
            return w != null && w.Kind == Wait.WaitKind.EndOfFrame && r.WaitEndPass < _endPasses;
        }

        if (w != null && w.Kind == Wait.WaitKind.EndOfFrame)
        {
            return false;
        }

        // At most one frame step per frame: a wait armed in frame 10 is first considered in frame
        // 11, even for Seconds(0) or a predicate that already holds.
        if (r.WaitFrame >= frame)
        {
            return false;
        }

        if (w == null)
        {
            return true;
        }

        switch (w.Kind)
        {
            case Wait.WaitKind.NextFrame:
                return true;
            case Wait.WaitKind.Seconds:
                // The small tolerance keeps rounding in the double sum from costing an extra
                // frame.
                return _runtime.Time.TimeSinceStartupExact >= r.ResumeAt - 1e-9;
            case Wait.WaitKind.SecondsRealtime:
                return _runtime.Time.UnscaledTimeExact >= r.ResumeAt - 1e-9;
            case Wait.WaitKind.Until:
                try
                {
                    return w.Predicate!();
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Wait.Until", e);
                    // A throwing predicate ends the routine; otherwise it would be called, and
                    // would log, again each frame.
                    r.Stop();
                    return false;
                }

            case Wait.WaitKind.For:
                // A null handle counts as finished. If the awaited routine ends earlier in this
                // same pass, the waiter resumes in it too; if it ends later, the waiter resumes
                // next frame.
                return w.Other == null || !w.Other.IsRunning;
            default:
                return true;
        }
    }
}
