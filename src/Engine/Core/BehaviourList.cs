/*
 * Keeps a sorted list that can be changed while it is being run. During RunUpdate, Add parks
 * behaviours in a pending list and Remove nulls their slot, so indexes stay put; Settle then
 * compacts and merges. Outside a pass both act at once. Sorting relies on Compare, so a
 * behaviour's order and instance number must not change while it is listed. ComponentSet is a
 * separate, unsorted list without this protection.
 */
namespace Halvorn.Engine;

/// <summary>
/// Behaviours registered for one per-frame step, kept in execution order (order attribute, then instance number).
/// Changes made while the list runs take effect after the pass: additions join afterwards, removals leave a hole
/// that is skipped and compacted.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly List<Behaviour> _pendingAdds = new();
    private bool _running;
    private int _holes;

    /// <summary>
    /// Counts changes made during a pass at once: 5 items with one removed and two added give 5 - 1
    /// + 2 = 6.
    /// </summary>
    public int Count => _items.Count - _holes + _pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (_running)
        {
            _pendingAdds.Add(b);
            return;
        }

        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        // A behaviour added and removed within the same pass is still pending, so it is dropped
        // here and never joins the list.
        int pending = _pendingAdds.IndexOf(b);
        if (pending >= 0)
        {
            _pendingAdds.RemoveAt(pending);
            return;
        }

        int index = IndexOf(b);
        if (index < 0)
        {
            return;
        }

        if (_running)
        {
            _items[index] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    /// <summary>Runs the update step of every registered behaviour that has started (timed by class into a profile).</summary>
    public void RunUpdate(bool late, FrameProfile? profile = null)
    {
        _running = true;
        try
        {
            string group = late ? "late update" : "update";
            List<Behaviour?> items = _items;
            for (int i = 0; i < items.Count; i++)
            {
                Behaviour? b = items[i];
                // Behaviours not yet started or currently inactive stay listed and are checked
                // again in the next pass.
                if (b == null || !b._started || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                FrameProfile.Stamp start = profile != null ? FrameProfile.Now() : default;
                try
                {
                    if (late)
                    {
                        b.InvokeLateUpdate();
                    }
                    else
                    {
                        b.InvokeUpdate();
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception((late ? "LateUpdate of " : "Update of ") + b.GetType().Name + " on '" + b.Name + "'", e);
                }

                profile?.Add(profile.Part(group, b.GetType()), start);
            }
        }
        finally
        {
            _running = false;
            Settle();
        }
    }

    /// <summary>
    /// Holes must go first, because Insert compares against items and cannot handle null slots.
    /// </summary>
    private void Settle()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(static b => b == null);
            _holes = 0;
        }

        if (_pendingAdds.Count > 0)
        {
            for (int i = 0; i < _pendingAdds.Count; i++)
            {
                Insert(_pendingAdds[i]);
            }

            _pendingAdds.Clear();
        }
    }

    /// <summary>
    /// Binary search for the first item not ordered before b. With (order, instance) items (0,3),
    /// (0,9), (5,1), inserting (0,7) narrows to index 1. Does not check for duplicates.
    /// </summary>
    private void Insert(Behaviour b)
    {
        int lo = 0;
        int hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_items[mid]!, b) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _items.Insert(lo, b);
    }

    private int IndexOf(Behaviour b)
    {
        // Null slots cannot be compared, so a list with holes is searched linearly instead.
        if (_holes > 0)
        {
            return _items.IndexOf(b);
        }

        int lo = 0;
        int hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int c = Compare(_items[mid]!, b);
            if (c == 0)
            {
                return _items[mid] == b ? mid : _items.IndexOf(b);
            }

            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    /// <summary>
    /// Orders are compared rather than subtracted, so extreme values cannot overflow. The instance
    /// number breaks ties and keeps the order repeatable.
    /// </summary>
    internal static int Compare(Behaviour a, Behaviour b)
    {
        int oa = a.Info.Order;
        int ob = b.Info.Order;
        if (oa != ob)
        {
            return oa < ob ? -1 : 1;
        }

        return a.InstanceId.CompareTo(b.InstanceId);
    }
}

/// <summary>A plain registration list for built-in components (lights, colliders and the like).</summary>
public sealed class ComponentSet<T>
    where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>
    /// The live list, not a copy: changes through it bypass the duplicate check in Add.
    /// </summary>
    public List<T> Items => _items;

    /// <summary>
    /// Adding an item twice keeps one entry. The check scans the whole list, so its cost grows with
    /// the count.
    /// </summary>
    internal void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    /// <summary>
    /// Later items move down one index, which matters to a loop that removes while walking by
    /// index. An item not in the list is ignored.
    /// </summary>
    internal void Remove(T item) => _items.Remove(item);
}
