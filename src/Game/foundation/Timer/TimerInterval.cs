using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// Repeating actions held in slots (the same slot rules as <see cref="TimerUpdate"/>). The first run comes one full
/// interval after <see cref="AddListener"/>; an interval runs at most once per frame, so after a frame longer than
/// several intervals it runs once in each following frame until it has caught up. An interval of 0 or less runs
/// every frame. Intervals count scaled time.
/// </summary>
public sealed class TimerInterval
{
    private IntervalAction[] _intervalActions = new IntervalAction[8];
    private int _count;

    /// <summary>Runs <paramref name="action"/> every <paramref name="interval"/> seconds of scaled time.</summary>
    public void AddListener(Action action, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        int slot = 0;
        while (slot < _count && _intervalActions[slot].Action != null)
        {
            slot++;
        }

        if (slot == _count)
        {
            TimerSlots.Grow(ref _intervalActions, ++_count);
        }

        ref IntervalAction s = ref _intervalActions[slot];
        s.Action = action;
        s.Time = interval;
        s.Interval = interval;
        s.Generation++;
    }

    /// <summary>Empties every slot that holds the action (its times are left as they were).</summary>
    public void RemoveListener(Action action)
    {
        TimerSlots.Clear(_intervalActions, _count, action);
    }

    /// <summary>The number of occupied slots.</summary>
    public int GetListenersCount() => TimerSlots.CountOccupied(_intervalActions, _count);

    /// <summary>One pass on the engine's scaled frame time.</summary>
    public void Invoke() => Invoke(Time.DeltaTime);

    /// <summary>
    /// One pass: the slot count is read once; each occupied slot is counted down by <paramref name="deltaTime"/> and,
    /// at or below 0, runs and is re-armed by adding its interval. A callback that fails is re-armed too and the
    /// failure ends the pass.
    /// </summary>
    public void Invoke(float deltaTime)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref IntervalAction slot = ref _intervalActions[i];
            Action? action = slot.Action;
            if (action == null)
            {
                continue;
            }

            slot.Time -= deltaTime;
            if (slot.Time > 0f)
            {
                continue;
            }

            int generation = slot.Generation;
            try
            {
                action();
            }
            finally
            {
                // The callback may have grown the array, or emptied this slot and filled it with a new interval.
                ref IntervalAction after = ref _intervalActions[i];
                if (after.Generation == generation)
                {
                    after.Time += after.Interval;
                }
            }
        }
    }

    /// <summary>Drops every slot.</summary>
    public void DeInit()
    {
        // Generations stay, so a pass still running cannot mistake a later interval for its own.
        for (int i = 0; i < _count; i++)
        {
            _intervalActions[i].Action = null;
        }

        _count = 0;
    }

    private struct IntervalAction : ITimerSlot
    {
        /// <summary>The callback; null for an empty slot.</summary>
        public Action? Action { get; set; }

        /// <summary>Seconds left until the next run.</summary>
        public float Time;

        /// <summary>Seconds between runs.</summary>
        public float Interval;

        /// <summary>Counts the fills of this slot, so a pass can tell its interval from one added in its place.</summary>
        public int Generation;
    }
}
