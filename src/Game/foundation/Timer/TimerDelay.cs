using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// One-shot delayed actions held in slots (the same slot rules as <see cref="TimerUpdate"/>). Each pass counts every
/// delay down by the scaled frame time; a delay at or below 0 runs once and frees its slot, so delays stand still
/// while the time scale is 0. A delay of 0 or less runs in the next pass.
/// </summary>
public sealed class TimerDelay
{
    private DelayAction[] _delayActions = new DelayAction[8];
    private int _count;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void AddListener(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        int slot = 0;
        while (slot < _count && _delayActions[slot].Action != null)
        {
            slot++;
        }

        if (slot == _count)
        {
            TimerSlots.Grow(ref _delayActions, ++_count);
        }

        ref DelayAction s = ref _delayActions[slot];
        s.Action = action;
        s.Time = delay;
        s.Generation++;
    }

    /// <summary>Empties every slot that holds the action (its time is left as it was).</summary>
    public void RemoveListener(Action action)
    {
        TimerSlots.Clear(_delayActions, _count, action);
    }

    /// <summary>The number of occupied slots.</summary>
    public int GetListenersCount() => TimerSlots.CountOccupied(_delayActions, _count);

    /// <summary>One pass on the engine's scaled frame time.</summary>
    public void Invoke() => Invoke(Time.DeltaTime);

    /// <summary>
    /// One pass: the slot count is read once; each occupied slot is counted down by <paramref name="deltaTime"/> and,
    /// at or below 0, runs and is then freed. While its callback runs the slot is still occupied, so a delay added
    /// from inside it takes another slot. A callback that fails still counts as run (its slot is freed) and the
    /// failure ends the pass.
    /// </summary>
    public void Invoke(float deltaTime)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref DelayAction slot = ref _delayActions[i];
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
                // The callback may have grown the array, or emptied this slot and filled it with a new delay.
                ref DelayAction after = ref _delayActions[i];
                if (after.Generation == generation)
                {
                    after.Action = null;
                }
            }
        }
    }

    /// <summary>Drops every slot.</summary>
    public void DeInit()
    {
        // Generations stay, so a pass still running cannot mistake a later delay for its own.
        for (int i = 0; i < _count; i++)
        {
            _delayActions[i].Action = null;
        }

        _count = 0;
    }

    private struct DelayAction : ITimerSlot
    {
        /// <summary>The callback; null for an empty slot.</summary>
        public Action? Action { get; set; }

        /// <summary>Seconds left.</summary>
        public float Time;

        /// <summary>Counts the fills of this slot, so a pass can tell its delay from one added in its place.</summary>
        public int Generation;
    }
}
