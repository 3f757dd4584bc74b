namespace Halvorn.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks, itself a tween. Build it before its first update:
/// <see cref="Append"/> places a tween at the current end; <see cref="Join"/> at the start of the item added last
/// (tween, interval or callback); <see cref="Insert"/> at a given time; <see cref="AppendInterval"/> lengthens the
/// timeline; <see cref="AppendCallback"/> and <see cref="InsertCallback"/> run an action when playback reaches their
/// time (a callback at time 0 runs in the first update). Tweens placed here belong to the sequence: they are driven by
/// its time (their own time scale, unscaled flag and endless loops do not apply; endless counts as one loop).
/// </summary>
/// <remarks>
/// Within one update the items are visited in the order of their end times (ties in the order they were added), so a
/// long frame runs the completions and callbacks it crosses in time order. A sequence has no easing unless one is set
/// (then it eases the sequence's own time). A yoyo sequence running backwards applies its tweens' values but runs no
/// callbacks.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private Item[] _order = Array.Empty<Item>();
    private double _duration;
    private bool _layoutDirty = true;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    private enum Placement
    {
        Append,
        Join,
        Insert,
        Interval,
        AppendCallback,
        InsertCallback,
    }

    internal override double LoopDuration
    {
        get
        {
            EnsureLayout();
            return _duration;
        }
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(Placement.Append, 0f, tween, null);

    /// <summary>Adds a tween that starts together with the item added last.</summary>
    public Sequence Join(Tween tween) => Add(Placement.Join, 0f, tween, null);

    /// <summary>Adds a tween that starts at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(Placement.Insert, Math.Max(0f, time), tween, null);

    /// <summary>Lengthens the timeline by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds) => Add(Placement.Interval, Math.Max(0f, seconds), null, null);

    /// <summary>Runs an action when playback reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => Add(Placement.AppendCallback, 0f, null, callback ?? throw new ArgumentNullException(nameof(callback)));

    /// <summary>Runs an action when playback reaches <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback) =>
        Add(Placement.InsertCallback, Math.Max(0f, time), null, callback ?? throw new ArgumentNullException(nameof(callback)));

    internal override void MarkKilled(bool runCallbacks)
    {
        if (_killed)
        {
            return;
        }

        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.MarkKilled(runCallbacks);
        }

        base.MarkKilled(runCallbacks);
    }

    internal override void ResetForLoop()
    {
        base.ResetForLoop();
        ResetItems();
    }

    private protected override void OnStartup() => EnsureLayout();

    private protected override void OnLoopRestart() => ResetItems();

    private protected override void Render(double position, bool backward, bool stateless)
    {
        Item[] order = _order;
        if (backward)
        {
            position = _duration - position;
        }

        if (_curve != null || _ease != Ease.Linear)
        {
            if (_duration > 0d)
            {
                position = _duration * EaseValue((float)(position / _duration));
            }
        }

        if (backward || stateless)
        {
            for (int i = 0; i < order.Length; i++)
            {
                Item item = order[i];
                if (item.Tween != null && item.Start <= position)
                {
                    item.Tween.ApplyAt(Math.Min(position - item.Start, item.Tween.FullDuration));
                    if (Halted)
                    {
                        return;
                    }
                }
            }

            return;
        }

        for (int i = 0; i < order.Length; i++)
        {
            Item item = order[i];
            if (item.Start > position)
            {
                continue;
            }

            if (item.Tween != null)
            {
                if (!item.Tween._completed)
                {
                    item.Tween.Goto(position - item.Start);
                }
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                InvokeGuarded(item.Callback);
            }

            if (Halted)
            {
                return;
            }
        }
    }

    private protected override void JumpContent(bool withCallbacks)
    {
        Item[] order = _order;
        for (int i = 0; i < order.Length; i++)
        {
            Item item = order[i];
            if (item.Tween != null)
            {
                item.Tween.JumpToEnd(withCallbacks);
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                if (withCallbacks)
                {
                    InvokeLogged(item.Callback);
                }
            }
        }
    }

    private Sequence Add(Placement placement, float time, Tween? tween, Action? callback)
    {
        if (_started || _killed)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or was killed.");
        }

        if (placement is Placement.Append or Placement.Join or Placement.Insert)
        {
            ArgumentNullException.ThrowIfNull(tween);
            if (tween._parent != null)
            {
                throw new InvalidOperationException("The tween already belongs to a sequence.");
            }

            if (tween._started || tween._time > 0d || tween._killed)
            {
                throw new InvalidOperationException("Only a tween that has not started yet can be placed in a sequence.");
            }

            for (Tween? t = this; t != null; t = t._parent)
            {
                if (ReferenceEquals(t, tween))
                {
                    throw new InvalidOperationException("A sequence cannot contain itself.");
                }
            }

            tween._parent = this;
        }

        _items.Add(new Item { Placement = placement, Time = time, Tween = tween, Callback = callback });
        _layoutDirty = true;
        return this;
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty)
        {
            return;
        }

        _layoutDirty = false;
        double duration = 0d;
        double lastStart = 0d;
        int placed = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            double start;
            double end;
            switch (item.Placement)
            {
                case Placement.Append:
                    start = duration;
                    end = start + item.Tween!.FullDuration;
                    break;
                case Placement.Join:
                    start = lastStart;
                    end = start + item.Tween!.FullDuration;
                    break;
                case Placement.Insert:
                    start = item.Time;
                    end = start + item.Tween!.FullDuration;
                    break;
                case Placement.Interval:
                    start = duration;
                    end = start + item.Time;
                    break;
                case Placement.AppendCallback:
                    start = duration;
                    end = start;
                    break;
                default:
                    start = item.Time;
                    end = start;
                    break;
            }

            item.Start = start;
            item.End = end;
            lastStart = start;
            duration = Math.Max(duration, end);
            if (item.Placement != Placement.Interval)
            {
                placed++;
            }
        }

        _duration = duration;
        var order = new Item[placed];
        int n = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Placement != Placement.Interval)
            {
                order[n++] = _items[i];
            }
        }

        // Stable insertion sort by end time.
        for (int i = 1; i < order.Length; i++)
        {
            Item x = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].End > x.End)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = x;
        }

        _order = order;
    }

    private void ResetItems()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            Item item = _items[i];
            item.Fired = false;
            item.Tween?.ResetForLoop();
        }
    }

    private sealed class Item
    {
        public Placement Placement;
        public float Time;
        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public double End;
        public bool Fired;
    }
}
