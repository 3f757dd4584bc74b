using Client.Scripts.Korvath.Events;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Publish and subscribe of typed game events, a level service (<see cref="Service.GlobalEvent"/>). Listeners are
/// keyed by the exact event class named at the call, not the runtime class of the event object: an event dispatched
/// as a derived class reaches only that class's listeners.
/// </summary>
/// <remarks>
/// <para>Each event class has a list of listener slots that never move and are never removed while the dispatcher
/// lives: removing a listener empties every slot that holds it, and an addition fills the first empty slot or
/// appends one. There is no duplicate check.</para>
/// <para>A dispatch walks the slots by index and reads the list's length again at every step, so a listener added
/// during the dispatch runs in it only when its slot lies after the current one (a later empty slot or an appended
/// one); one removed before its slot is reached does not run. A listener may dispatch again from inside its call;
/// the inner dispatch completes first. A failure raised by a listener propagates to the caller of
/// <see cref="Dispatch{T}"/> and the remaining listeners of that dispatch are not called.</para>
/// <para>Two callbacks are the same listener when they call the same method on the same object. A dispatch
/// allocates nothing.</para>
/// </remarks>
public sealed class GlobalEventDispatcher : IService
{
    private readonly Dictionary<Type, object> _delegates = new();

    public void Init()
    {
    }

    /// <summary>Drops every event class's list: no listener of the ending level survives.</summary>
    public void DeInit() => _delegates.Clear();

    public void AddListener<T>(Action<T> listener)
        where T : GlobalEvent
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_delegates.TryGetValue(typeof(T), out object? list))
        {
            list = new SlotList<T>();
            _delegates.Add(typeof(T), list);
        }

        ((SlotList<T>)list).Add(listener);
    }

    public void RemoveListener<T>(Action<T> listener)
        where T : GlobalEvent
    {
        if (_delegates.TryGetValue(typeof(T), out object? list))
        {
            ((SlotList<T>)list).Remove(listener);
        }
    }

    public void Dispatch<T>(T globalEvent)
        where T : GlobalEvent
    {
        if (_delegates.TryGetValue(typeof(T), out object? list))
        {
            ((SlotList<T>)list).Invoke(globalEvent);
        }
    }

    /// <summary>The number of listeners of <typeparamref name="T"/> (diagnostics).</summary>
    public int GetListenersCount<T>()
        where T : GlobalEvent =>
        _delegates.TryGetValue(typeof(T), out object? list) ? ((SlotList<T>)list).Occupied : 0;

    /// <summary>A listener slot: empty when <see cref="Action"/> is null.</summary>
    private struct Data<T>
    {
        public Action<T>? Action;

        public readonly bool IsEmpty => Action == null;
    }

    private sealed class SlotList<T>
    {
        private Data<T>[] _slots = new Data<T>[4];
        private int _count;

        public int Occupied
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _count; i++)
                {
                    if (!_slots[i].IsEmpty)
                    {
                        n++;
                    }
                }

                return n;
            }
        }

        public void Add(Action<T> listener)
        {
            int slot = 0;
            while (slot < _count && !_slots[slot].IsEmpty)
            {
                slot++;
            }

            if (slot == _count)
            {
                if (_count == _slots.Length)
                {
                    Array.Resize(ref _slots, _slots.Length * 2);
                }

                _count++;
            }

            _slots[slot].Action = listener;
        }

        public void Remove(Action<T> listener)
        {
            for (int i = 0; i < _count; i++)
            {
                if (_slots[i].Action is { } held && held.Equals(listener))
                {
                    _slots[i].Action = null;
                }
            }
        }

        public void Invoke(T globalEvent)
        {
            // Both the length and the array are read again at every step: listeners may add slots.
            for (int i = 0; i < _count; i++)
            {
                _slots[i].Action?.Invoke(globalEvent);
            }
        }
    }
}
