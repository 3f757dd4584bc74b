using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// A list of per-frame listeners held in slots. Slots never move and are never removed: a removed listener leaves an
/// empty slot that the next addition fills, so the list's length is the most listeners it has held at once.
/// </summary>
/// <remarks>
/// A pass (<see cref="Invoke"/>) reads the slot count once and walks the slots by index, so listeners may be added
/// and removed during it: one removed before its slot is reached does not run; one added runs in the same pass only
/// when it fills an empty slot after the current one. Two callbacks are the same listener when they call the same
/// method on the same object, so a callback built anew from the same method removes the first one. A failure raised
/// by a listener ends the pass; the frame timer's driver reports it.
/// </remarks>
public sealed class TimerUpdate
{
    private UpdateAction[] _updateActions = new UpdateAction[8];
    private int _count;

    /// <summary>When set, each listener's run is timed into it under <see cref="ProfileGroup"/> (benchmarks).</summary>
    internal FrameProfile? Profile { get; set; }

    internal string ProfileGroup { get; set; } = "timer";

    /// <summary>Puts the listener into the first empty slot, or a new slot at the end. Adding twice runs it twice.</summary>
    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        int slot = TimerSlots.Take(ref _updateActions, ref _count);
        _updateActions[slot].Action = action;
    }

    /// <summary>Empties every slot that holds the listener; a listener that is not present is ignored.</summary>
    public void RemoveListener(Action action)
    {
        TimerSlots.Clear(_updateActions, _count, action);
    }

    /// <summary>The number of occupied slots.</summary>
    public int GetListenersCount() => TimerSlots.CountOccupied(_updateActions, _count);

    /// <summary>Runs every occupied slot in slot order (see the class remarks for changes during the pass).</summary>
    public void Invoke()
    {
        if (Profile != null)
        {
            InvokeProfiled(Profile);
            return;
        }

        int n = _count;
        for (int i = 0; i < n; i++)
        {
            // The array is read again each step: a listener may have grown it.
            Action? action = _updateActions[i].Action;
            action?.Invoke();
        }
    }

    private void InvokeProfiled(FrameProfile profile)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            if (_updateActions[i].Action is { } action)
            {
                // The listener's part is found before its clock starts: the lookup is the profile's time, not the listener's.
                int part = profile.Part(ProfileGroup, action);
                FrameProfile.Stamp start = FrameProfile.Now();
                action();
                profile.Add(part, start);
            }
        }
    }

    /// <summary>Drops every slot.</summary>
    public void DeInit()
    {
        Array.Clear(_updateActions);
        _count = 0;
    }

    private struct UpdateAction : ITimerSlot
    {
        /// <summary>The listener; null for an empty slot.</summary>
        public Action? Action { get; set; }
    }
}

/// <summary>Slot helpers shared by the timer's lists.</summary>
/// <summary>A slot of a timer list: its callback, null when the slot is empty.</summary>
internal interface ITimerSlot
{
    Action? Action { get; set; }
}

internal static class TimerSlots
{
    /// <summary>Empties every slot that holds the action.</summary>
    public static void Clear<T>(T[] slots, int count, Action action)
        where T : struct, ITimerSlot
    {
        for (int i = 0; i < count; i++)
        {
            if (slots[i].Action is { } held && held.Equals(action))
            {
                slots[i].Action = null;
            }
        }
    }

    /// <summary>The number of occupied slots.</summary>
    public static int CountOccupied<T>(T[] slots, int count)
        where T : struct, ITimerSlot
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (slots[i].Action != null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The first empty slot, or a new one at the end (the count grows by one).</summary>
    public static int Take<T>(ref T[] slots, ref int count)
        where T : struct, ITimerSlot
    {
        int slot = 0;
        while (slot < count && slots[slot].Action != null)
        {
            slot++;
        }

        if (slot == count)
        {
            Grow(ref slots, ++count);
        }

        return slot;
    }

    public static void Grow<T>(ref T[] slots, int needed)
    {
        if (needed > slots.Length)
        {
            Array.Resize(ref slots, Math.Max(needed, slots.Length * 2));
        }
    }
}
