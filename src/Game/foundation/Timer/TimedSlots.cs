namespace Client.Scripts.Tools.Services;

/// <summary>
/// The slot list behind <see cref="TimerDelay"/> and <see cref="TimerInterval"/>: actions with a countdown, under the
/// slot rules of <see cref="TimerUpdate"/>. A repeating list re-arms a slot by its interval after it has run; a
/// one-shot list frees it.
/// </summary>
internal sealed class TimedSlots
{
    private readonly bool _repeat;
    private TimedAction[] _actions = new TimedAction[8];
    private int _count;

    public TimedSlots(bool repeat)
    {
        _repeat = repeat;
    }

    /// <summary>Takes the first empty slot (or a new one) for <paramref name="action"/>, due after <paramref name="time"/> seconds.</summary>
    public void Add(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        int slot = TimerSlots.Take(ref _actions, ref _count);
        ref TimedAction s = ref _actions[slot];
        s.Action = action;
        s.Time = time;
        s.Interval = time;
        s.Generation++;
    }

    /// <summary>Empties every slot that holds the action (its times are left as they were).</summary>
    public void Remove(Action action) => TimerSlots.Clear(_actions, _count, action);

    /// <summary>The number of occupied slots.</summary>
    public int Count => TimerSlots.CountOccupied(_actions, _count);

    /// <summary>
    /// One pass: the slot count is read once; each occupied slot is counted down by <paramref name="deltaTime"/> and,
    /// at or below 0, runs, then is re-armed or freed. While its callback runs the slot is still occupied, so an action
    /// added from inside it takes another slot. A callback that fails still counts as run and the failure ends the pass.
    /// </summary>
    public void Invoke(float deltaTime)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref TimedAction slot = ref _actions[i];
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
                // The callback may have grown the array, or emptied this slot and filled it with a new action.
                ref TimedAction after = ref _actions[i];
                if (after.Generation == generation)
                {
                    if (_repeat)
                    {
                        after.Time += after.Interval;
                    }
                    else
                    {
                        after.Action = null;
                    }
                }
            }
        }
    }

    /// <summary>Drops every slot.</summary>
    public void DeInit()
    {
        // Generations stay, so a pass still running cannot mistake a later action for its own.
        for (int i = 0; i < _count; i++)
        {
            _actions[i].Action = null;
        }

        _count = 0;
    }

    private struct TimedAction : ITimerSlot
    {
        /// <summary>The callback; null for an empty slot.</summary>
        public Action? Action { get; set; }

        /// <summary>Seconds left until the next run.</summary>
        public float Time;

        /// <summary>Seconds between runs (repeating lists).</summary>
        public float Interval;

        /// <summary>Counts the fills of this slot, so a pass can tell its action from one added in its place.</summary>
        public int Generation;
    }
}
