namespace Halvorn.Engine;

/// <summary>
/// The enabled renderers of a runtime (removal swaps the last one in), each beside the bit of its object's layer, so
/// the render list build tests culling masks without reaching into renderers no camera draws. Between two changes
/// of the set the renderers that moved or changed are listed, so kept render lists are written only where they did.
/// </summary>
public sealed class RendererSet
{
    /// <summary>A listed renderer's transform moved: its items' world matrix is written again.</summary>
    internal const byte Moved = 1;

    /// <summary>A listed renderer's look changed (colour, material, shape): its items are written again whole.</summary>
    internal const byte Restyled = 2;

    private Renderer[] _items = new Renderer[64];
    private Transform[] _transforms = new Transform[64];
    private int[] _layerBits = new int[64];
    private int _count;

    // The renderers (by index) that moved or changed since the lists were last built, and how.
    private byte[] _marks = new byte[64];
    private int[] _listed = new int[64];
    private int _listedCount;
    private int _severalItems;
    private readonly (int Left, int Moved)[] _removals = new (int, int)[16];
    private int _removalCount;

    public int Count => _count;

    /// <summary>
    /// Grows whenever a renderer changes layer, or more renderers left the set than <see cref="Removals"/> keeps: kept
    /// lists are then built afresh. A joining renderer takes the next index (kept lists add its item after the
    /// others), and a leaving one is noted in <see cref="Removals"/>.
    /// </summary>
    internal int Reshapes { get; private set; }

    /// <summary>
    /// The renderers that left since the lists were last built, in order: the index each left and the index of the
    /// renderer that took its place (the last one then; the same index when the last one left).
    /// </summary>
    internal ReadOnlySpan<(int Left, int Moved)> Removals => _removals.AsSpan(0, _removalCount);

    /// <summary>True while every renderer in the set adds exactly one item to the lists that draw it.</summary>
    internal bool AllOneItem => _severalItems == 0;

    /// <summary>The indexes of the renderers that moved or changed since <see cref="ClearChanged"/>.</summary>
    internal ReadOnlySpan<int> Changed => _listed.AsSpan(0, _listedCount);

    /// <summary>How renderer <paramref name="index"/> changed (<see cref="Moved"/>, <see cref="Restyled"/>).</summary>
    internal byte MarksOf(int index) => _marks[index];

    public Renderer this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal ReadOnlySpan<Renderer> Items => _items.AsSpan(0, _count);

    /// <summary>The transform of each renderer's object, in the order of <see cref="Items"/>.</summary>
    internal ReadOnlySpan<Transform> Transforms => _transforms.AsSpan(0, _count);

    /// <summary>1 &lt;&lt; layer of each renderer's object, in the order of <see cref="Items"/>.</summary>
    internal ReadOnlySpan<int> LayerBits => _layerBits.AsSpan(0, _count);

    internal void Add(Renderer r)
    {
        if (r._renderIndex >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _transforms, _count * 2);
            Array.Resize(ref _layerBits, _count * 2);
            Array.Resize(ref _marks, _count * 2);
        }

        Transform t = r.SceneObject.Transform;
        r._renderIndex = _count;
        r._renderSet = this;
        _items[_count] = r;
        _transforms[_count] = t;
        _layerBits[_count] = 1 << r.SceneObject.Layer;
        _marks[_count] = 0;
        t._renderers++;
        t._renderer = _count;
        t._rendererSet = this;
        _count++;
        if (!r.OneItem)
        {
            _severalItems++;
        }
    }

    internal void Remove(Renderer r)
    {
        int i = r._renderIndex;
        if (i < 0 || r._renderSet != this)
        {
            return;
        }

        int last = _count - 1;
        Renderer moved = _items[last];
        Transform movedTransform = _transforms[last];
        _items[i] = moved;
        _transforms[i] = movedTransform;
        _layerBits[i] = _layerBits[last];
        moved._renderIndex = i;
        if (movedTransform._renderer == last)
        {
            movedTransform._renderer = i;
        }

        _items[last] = null!;
        _transforms[last] = null!;
        _count = last;
        r._renderIndex = -1;
        r._renderSet = null;
        if (r._owner is SceneObject owner)
        {
            // The transform names one of its object's renderers that stay registered (the only one, as a rule).
            Transform t = owner.Transform;
            t._renderer = -1;
            if (--t._renderers > 0)
            {
                List<Component> components = owner._components;
                for (int k = 0; k < components.Count; k++)
                {
                    if (components[k] is Renderer other && ReferenceEquals(other._renderSet, this))
                    {
                        t._renderer = other._renderIndex;
                    }
                }
            }
        }

        if (!r.OneItem)
        {
            _severalItems--;
        }

        // The last renderer took index i: it keeps its listing there, the one that left loses its own.
        MoveListing(i, last);
        if (_removalCount < _removals.Length)
        {
            _removals[_removalCount++] = (i, last);
        }
        else
        {
            Reshapes++;
        }
    }

    /// <summary>Lists renderer <paramref name="index"/> as moved or restyled (listed once until the list is cleared).</summary>
    internal void Mark(int index, byte how)
    {
        byte marks = _marks[index];
        if ((marks & how) == how)
        {
            return;
        }

        if (marks == 0)
        {
            if (_listedCount == _listed.Length)
            {
                Array.Resize(ref _listed, _listedCount * 2);
            }

            _listed[_listedCount++] = index;
        }

        _marks[index] = (byte)(marks | how);
    }

    /// <summary>The renderers registered for <paramref name="t"/>'s object moved with it.</summary>
    internal void MarkMoved(Transform t)
    {
        if (t._renderers == 1)
        {
            Mark(t._renderer, Moved);
            return;
        }

        List<Component> components = t.SceneObject._components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is Renderer r && ReferenceEquals(r._renderSet, this))
            {
                Mark(r._renderIndex, Moved);
            }
        }
    }

    /// <summary>Renderer <paramref name="last"/> now sits at <paramref name="index"/>, whose renderer left.</summary>
    private void MoveListing(int index, int last)
    {
        byte moved = _marks[last];
        for (int k = _listedCount - 1; k >= 0; k--)
        {
            if (_listed[k] == index)
            {
                _listed[k] = _listed[--_listedCount];
                break;
            }
        }

        if (index != last && moved != 0)
        {
            for (int k = 0; k < _listedCount; k++)
            {
                if (_listed[k] == last)
                {
                    _listed[k] = index;
                    break;
                }
            }
        }

        _marks[index] = index != last ? moved : (byte)0;
        _marks[last] = 0;
    }

    /// <summary>Forgets the listed renderers and the removals (the render lists hold what they draw now).</summary>
    internal void ClearChanged()
    {
        _removalCount = 0;
        for (int i = 0; i < _listedCount; i++)
        {
            int index = _listed[i];
            if (index < _marks.Length)
            {
                _marks[index] = 0;
            }
        }

        _listedCount = 0;
    }

    /// <summary>The renderer's object moved to another layer.</summary>
    internal void LayerChanged(Renderer r, int layer)
    {
        if (r._renderSet == this && r._renderIndex >= 0)
        {
            _layerBits[r._renderIndex] = 1 << layer;
            Reshapes++;
        }
    }
}
