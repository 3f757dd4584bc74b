using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Halvorn.Engine.Ecs;

/// <summary>
/// The type-erased view of a component pool, for code that handles components it does not know at compile time
/// (save codecs, debug views). Boxes on every raw read and write: not for per-frame use.
/// </summary>
public interface IEcsPool
{
    /// <summary>The component type the pool stores.</summary>
    Type ComponentType { get; }

    /// <summary>How many entities carry the component. O(1).</summary>
    int Count { get; }

    EcsWorld GetWorld();

    bool Has(int entity);

    void Del(int entity);

    /// <summary>A boxed copy of the entity's component; throws when absent.</summary>
    object GetRaw(int entity);

    /// <summary>Overwrites the entity's component with a boxed value of <see cref="ComponentType"/>; throws when absent.</summary>
    void SetRaw(int entity, object value);

    /// <summary>Adds the component with the given boxed value; throws when present.</summary>
    void AddRaw(int entity, object value);
}

/// <summary>What the world needs from a pool without knowing its component type.</summary>
internal interface IEcsPoolInternal : IEcsPool
{
    EcsPoolLinks Links { get; }

    /// <summary>Drops the entity's component without touching filters or the entity's mask (entity deletion does those).</summary>
    void RemoveForEntityDeletion(int entity);

    void OnWorldDestroyed();

    /// <summary>The packed filter that keeps this pool's storage in its member order, or null.</summary>
    EcsFilter? Owner { get; }

    /// <summary>Hands the pool's storage to a packed filter: closes the holes and keeps it packed from now on.</summary>
    void TakeOwner(EcsFilter owner);

    /// <summary>Exchanges the components in two slots (entity lookups follow).</summary>
    void SwapSlots(int a, int b);

    /// <summary>The entity's slot, 0 when it carries no component.</summary>
    int SlotOf(int entity);

    /// <summary>Drops the slot just past an owner's members when it holds a component already removed.</summary>
    void DropIfRemoved(int slot);
}

/// <summary>A pool's place in the world's masks and the filters that depend on it.</summary>
internal sealed class EcsPoolLinks
{
    internal readonly int Index;
    internal readonly int Word;
    internal readonly ulong Bit;
    internal EcsFilter[] Including = [];
    internal int IncludingCount;
    internal EcsFilter[] Excluding = [];
    internal int ExcludingCount;

    internal EcsPoolLinks(int index)
    {
        Index = index;
        Word = index >> 6;
        Bit = 1UL << (index & 63);
    }

    internal void AddIncluding(EcsFilter filter) => Append(ref Including, ref IncludingCount, filter);

    internal void AddExcluding(EcsFilter filter) => Append(ref Excluding, ref ExcludingCount, filter);

    private static void Append(ref EcsFilter[] list, ref int count, EcsFilter filter)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, Math.Max(4, count * 2));
        }

        list[count++] = filter;
    }
}

/// <summary>Process-wide ids of component types, handed out on first use of each type.</summary>
internal static class EcsComponentTypes
{
    private static int _count;

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>The process-wide id of one component type: the world's pool lookup is an array index, not a dictionary.</summary>
internal static class EcsComponentType<T>
    where T : struct
{
    internal static readonly int Id = EcsComponentTypes.Next();
}

/// <summary>
/// The components of one type in one world. Data lives in a dense array; a sparse array indexed by entity id points
/// into it, and freed slots are reused, so a reference from <see cref="Get"/> stays on its entity until the pool grows
/// (an <see cref="Add"/> to this pool may move the data: do not hold a reference across one).
/// </summary>
/// <remarks>
/// <para>A pool included in a packed filter (<see cref="EcsWorld.Mask.EndPacked"/>) is kept packed instead: the filter's
/// members' components come first, in member order, so a walk reads them as one span. There any structural change of
/// this pool or of the filter's membership may move components: hold no reference across one.</para>
/// <para><see cref="Add"/> gives a zeroed component and throws when the entity already has one; <see cref="Get"/> throws
/// when it has none; <see cref="Del"/> of an absent component does nothing. Every operation on a dead entity throws.
/// Removing an entity's last component deletes the entity.</para>
/// </remarks>
public sealed class EcsPool<T> : IEcsPoolInternal
    where T : struct
{
    private readonly EcsWorld _world;
    private readonly EcsPoolLinks _links;
    private int[] _sparse;
    private T[] _items;

    // Slot -> entity; -1 marks a packed slot whose component was removed while its filter was being walked.
    private int[] _entities;
    private int _itemsUsed;
    private EcsFilter? _owner;
    private int[] _recycled;
    private int _recycledCount;
    private int _count;
    private int _version;

    // Bumped whenever _sparse or _items is replaced or a slot is freed, so a walk holding the arrays reads them again
    // and one holding slots looks them up again.
    private int _layout;

    internal EcsPool(EcsWorld world, int index, int entityCapacity, int denseCapacity)
    {
        _world = world;
        _links = new EcsPoolLinks(index);
        _sparse = new int[entityCapacity];

        // Slot 0 is never used, so a zero in the sparse array means "absent".
        _items = new T[Math.Max(2, denseCapacity + 1)];
        _entities = new int[_items.Length];
        _itemsUsed = 1;
        _recycled = new int[Math.Max(4, denseCapacity / 4)];
    }

    public Type ComponentType => typeof(T);

    /// <summary>How many entities carry the component. O(1).</summary>
    public int Count
    {
        get
        {
            _world.ThrowIfDestroyed();
            return _count;
        }
    }

    /// <summary>
    /// Grows by one with every add, every removal (an entity's deletion included) and every raw set: what is worked out
    /// from which entities carry the component, and is kept while that stays, compares it instead of walking them.
    /// Writes through a reference are not counted.
    /// </summary>
    public int Version => _version;

    EcsPoolLinks IEcsPoolInternal.Links => _links;

    EcsFilter? IEcsPoolInternal.Owner => _owner;

    internal int Index => _links.Index;

    /// <summary>
    /// Changes whenever <see cref="Sparse"/> or <see cref="Items"/> is replaced (a pool grows or the world goes) or a
    /// slot is freed (a component removed, which a later add may hand to another entity).
    /// </summary>
    internal int Layout => _layout;

    /// <summary>Whether a packed filter keeps this pool in its member order (its slots then move with the members).</summary>
    internal bool IsOwned => _owner != null;

    /// <summary>Entity id -> slot in <see cref="Items"/>, 0 when absent.</summary>
    internal int[] Sparse => _sparse;

    /// <summary>The components by slot; slot 0 is never used.</summary>
    internal T[] Items => _items;

    public EcsWorld GetWorld() => _world;

    /// <summary>Adds a zeroed component to a live entity and returns it by reference. Throws when it is already there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Add(int entity)
    {
        if (!_world.IsAliveUnchecked(entity))
        {
            ThrowNotAlive(entity);
        }

        if ((uint)entity >= (uint)_sparse.Length)
        {
            GrowSparse(entity);
        }

        if (_sparse[entity] != 0)
        {
            ThrowAlreadyPresent(entity);
        }

        int slot;
        int kept = _owner?.MemberSlot(entity) ?? 0;
        if (kept != 0 && _entities[kept] < 0)
        {
            // Added back to a member of a filter being walked: the walk's spans still cover its old slot.
            slot = kept;
        }
        else if (_recycledCount > 0)
        {
            slot = _recycled[--_recycledCount];
        }
        else
        {
            if (_itemsUsed == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _entities, _items.Length);
                Relayout();
            }

            slot = _itemsUsed++;
        }

        _sparse[entity] = slot;
        _entities[slot] = entity;
        _count++;
        _version++;
        _world.OnComponentAdded(entity, _links);

        // Entering a packed filter moves the component to the filter's end: read its slot again.
        return ref _items[_sparse[entity]];
    }

    /// <summary>
    /// The entity's component by reference. Throws when the entity has none (or is dead) in Debug builds; a Release
    /// build skips that check on the hot path and gives an absent component the pool's unused slot 0 instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(int entity)
    {
#if DEBUG
        return ref GetChecked(entity);
#else
        // Both reads stay bounds checked: the id comes from the caller, and the checked dense read is the cheaper one
        // (an unchecked one costs the JIT two null checks, on the array and on the reference it makes).
        return ref _items[_sparse[entity]];
#endif
    }

    /// <summary>The entity's component by reference; throws in every build when the entity has none (or is dead).</summary>
    private ref T GetChecked(int entity)
    {
        int[] sparse = _sparse;
        if ((uint)entity < (uint)sparse.Length)
        {
            int slot = sparse[entity];
            if (slot != 0)
            {
                return ref _items[slot];
            }
        }

        return ref ThrowAbsent(entity);
    }

    /// <summary>The entity's component, added zeroed first when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetOrAdd(int entity)
    {
        int[] sparse = _sparse;
        if ((uint)entity < (uint)sparse.Length)
        {
            int slot = sparse[entity];
            if (slot != 0)
            {
                return ref _items[slot];
            }
        }

        return ref Add(entity);
    }

    /// <summary>Whether the live entity carries the component. Throws for a dead entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entity)
    {
        int[] sparse = _sparse;
        if ((uint)entity < (uint)sparse.Length && sparse[entity] != 0)
        {
            return true;
        }

        if (!_world.IsAliveUnchecked(entity))
        {
            ThrowNotAlive(entity);
        }

        return false;
    }

    /// <summary>
    /// Removes the component; nothing happens when the live entity has none. When it was the entity's last
    /// component, the entity is deleted.
    /// </summary>
    public void Del(int entity)
    {
        int slot = (uint)entity < (uint)_sparse.Length ? _sparse[entity] : 0;
        if (slot == 0)
        {
            if (!_world.IsAliveUnchecked(entity))
            {
                ThrowNotAlive(entity);
            }

            return;
        }

        ReleaseSlot(entity, slot);
        _world.OnComponentRemoved(entity, _links);
    }

    // The raw accessors serve the save and the inspectors, off the hot path: they check in every build, so a save
    // that names an absent component fails loudly instead of writing into the unused slot.
    public object GetRaw(int entity) => GetChecked(entity);

    public void SetRaw(int entity, object value)
    {
        GetChecked(entity) = Unbox(value);
        _version++;
    }

    public void AddRaw(int entity, object value)
    {
        T typed = Unbox(value);
        Add(entity) = typed;
    }

    void IEcsPoolInternal.RemoveForEntityDeletion(int entity)
    {
        int slot = _sparse[entity];
        if (slot != 0)
        {
            ReleaseSlot(entity, slot);
        }
    }

    void IEcsPoolInternal.OnWorldDestroyed()
    {
        _sparse = [];
        _items = new T[1];
        _entities = new int[1];
        Relayout();
        _itemsUsed = 1;
        _owner = null;
        _recycledCount = 0;
        _count = 0;
        _version++;
    }

    public override string ToString() => "EcsPool<" + typeof(T).Name + ">";

    /// <summary>
    /// The components of a packed walk's members in member order (see <see cref="EcsFilter.WalkPacked"/>). Throws
    /// unless this pool is included in the walked filter.
    /// </summary>
    internal Span<T> PackedSpan(EcsFilter owner, int length)
    {
        if (!ReferenceEquals(_owner, owner))
        {
            ThrowNotOwned(owner);
        }

        return new Span<T>(_items, 1, length);
    }

    void IEcsPoolInternal.TakeOwner(EcsFilter owner)
    {
        // Close the holes left by freed slots: from now on a removal moves the last component into its place.
        int write = 1;
        for (int read = 1; read < _itemsUsed; read++)
        {
            int entity = _entities[read];
            if (_sparse[entity] != read)
            {
                continue;
            }

            if (write != read)
            {
                _items[write] = _items[read];
                _entities[write] = entity;
                _sparse[entity] = write;
            }

            write++;
        }

        Array.Clear(_items, write, _itemsUsed - write);
        _itemsUsed = write;
        _recycledCount = 0;
        _owner = owner;
        Relayout();
    }

    void IEcsPoolInternal.SwapSlots(int a, int b)
    {
        if (a == b)
        {
            return;
        }

        (_items[a], _items[b]) = (_items[b], _items[a]);
        int ea = _entities[b];
        int eb = _entities[a];
        _entities[a] = ea;
        _entities[b] = eb;
        if (ea >= 0)
        {
            _sparse[ea] = a;
        }

        if (eb >= 0)
        {
            _sparse[eb] = b;
        }
    }

    int IEcsPoolInternal.SlotOf(int entity) => (uint)entity < (uint)_sparse.Length ? _sparse[entity] : 0;

    void IEcsPoolInternal.DropIfRemoved(int slot)
    {
        if (slot < _itemsUsed && _entities[slot] < 0)
        {
            FillFromLast(slot);
        }
    }

    private void ReleaseSlot(int entity, int slot)
    {
        _sparse[entity] = 0;
        _items[slot] = default;
        _count--;
        _version++;
        Relayout();
        if (_owner != null)
        {
            if (slot <= _owner.PackedLength)
            {
                // A member of the owning filter: its slot stays until the filter lets the entity go (at once, or
                // when the walk over it ends), so a walk in progress keeps its place.
                _entities[slot] = -1;
            }
            else
            {
                FillFromLast(slot);
            }

            return;
        }

        if (_recycledCount == _recycled.Length)
        {
            Array.Resize(ref _recycled, _recycled.Length * 2);
        }

        _recycled[_recycledCount++] = slot;
    }

    private void FillFromLast(int slot)
    {
        int last = _itemsUsed - 1;
        if (slot != last)
        {
            _items[slot] = _items[last];
            int moved = _entities[last];
            _entities[slot] = moved;
            _sparse[moved] = slot;
        }

        _items[last] = default;
        _itemsUsed = last;
    }

    // The world counts every pool's changes too, so a walk over two pools watches one number.
    private void Relayout()
    {
        _layout++;
        _world.PoolLayouts++;
    }

    private void GrowSparse(int entity)
    {
        int size = Math.Max(_world.EntityCapacity, entity + 1);
        Array.Resize(ref _sparse, size);
        Relayout();
    }

    private static T Unbox(object value)
    {
        if (value is T typed)
        {
            return typed;
        }

        throw new ArgumentException(
            "Expected a boxed " + typeof(T).Name + ", got " + (value?.GetType().Name ?? "null") + ".", nameof(value));
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotAlive(int entity) => throw _world.NotAliveError(entity, ToString());

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotOwned(EcsFilter filter) =>
        throw new InvalidOperationException(
            ToString() + " is not kept packed by the filter " + filter.Describe() + ": include it in that packed filter.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowAlreadyPresent(int entity) =>
        throw new InvalidOperationException(
            ToString() + ".Add: entity " + entity + " already has " + typeof(T).Name + _world.ContextSuffix() + ".");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private ref T ThrowAbsent(int entity)
    {
        if (!_world.IsAliveUnchecked(entity))
        {
            throw _world.NotAliveError(entity, ToString());
        }

        throw new InvalidOperationException(
            ToString() + ".Get: entity " + entity + " has no " + typeof(T).Name + _world.ContextSuffix() + ".");
    }
}
