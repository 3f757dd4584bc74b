using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Halvorn.Engine.Ecs;

/// <summary>
/// The live entities that carry every included component and none of the excluded ones. Built by
/// <see cref="EcsWorld.Filter{T}"/>; the same mask always gives the same filter instance.
/// </summary>
/// <remarks>
/// <para>Order: entities are enumerated in the order they entered the filter. One that starts matching is appended;
/// one that stops leaves a hole that is closed up, keeping the order of the rest, before the next walk; one that leaves
/// and comes back goes to the end. Entities that already matched when the filter was built enter in id order.</para>
/// <para>Walks: <c>foreach</c> locks the filter until the enumerator is disposed (also when an exception passes).
/// A walk visits exactly the members the filter had when the walk began. Component data changes at once
/// (<see cref="EcsPool{T}.Has"/> right after <see cref="EcsPool{T}.Del"/> sees it), but membership changes of a locked
/// filter are queued and applied in order when its outermost walk ends; until then <see cref="Count"/>,
/// <see cref="First"/> and <see cref="Last"/> describe the membership as it was when the walk began. A walk may therefore
/// meet an entity that an earlier step removed components from or deleted: test <c>Has</c> or
/// <see cref="EcsWorld.IsEntityAlive"/> where that can happen.</para>
/// <para>Steps: <see cref="Run{TStep, T1}"/> walks the same members in the same order under the same lock, handing a
/// struct step each member with its components; it passes over a member that no longer carries them. It is the form
/// for hot walks: a <c>foreach</c> body that writes through a reference makes the JIT read the pool's arrays again
/// for every look-up, the step's loop keeps them in registers. From its first step walk over a pool the filter also
/// keeps its members' slots in that pool beside them, so later walks read each component without the pool's sparse
/// look-up (pools a packed filter keeps are looked up as before, their slots move). Where those slots lie a fixed
/// distance apart in member order (members that entered in the order their components were added), the walk reads the
/// components straight from the pool's storage without the list. After each run the walk looks whether the step grew
/// a walked pool or freed one of its slots; a step that says it does neither
/// (<see cref="IEcsStep{T1}.KeepsWalkedPools"/>) is walked without that look. A step that does not need its members'
/// ids (<see cref="IEcsComponentStep{T1}"/>) is run the same way by a walk that reads none.</para>
/// <para>Packed filters (<see cref="EcsWorld.Mask.EndPacked"/>) keep the components of their included pools in member
/// order, so <see cref="WalkPacked"/> reads them as spans without a look-up per entity. Their order is not the order of
/// entering: one that stops matching is replaced by the last member. Each pool can be included in one packed filter.</para>
/// </remarks>
public sealed partial class EcsFilter
{
    private readonly EcsWorld _world;
    private readonly int[] _included;
    private readonly int[] _excluded;
    private readonly int[] _words;
    private readonly ulong[] _includeBits;
    private readonly ulong[] _excludeBits;

    // Members in order of entering; -1 marks a hole left by an entity that stopped matching.
    private int[] _dense;
    private int _length;
    private int _count;
    private int _holes;

    // Entity id -> position in _dense + 1; 0 when not a member.
    private int[] _sparse;

    private int _lockCount;

    // Set when the world is destroyed, so a walk checks its own field before it starts.
    private bool _worldDestroyed;

    // The pools a packed filter keeps in member order (its included pools); empty for a plain filter.
    private readonly IEcsPoolInternal[] _owned;

    // Membership changes made while locked: an entity id to add, or its complement (~id) to remove. Made with the
    // filter, so the first change queued during a walk (a member deleting itself, often minutes into a battle) makes
    // nothing in the frame.
    private int[] _pending = new int[4];
    private int _pendingCount;

    // The members' slots in the pools a step walk has walked (index by index with _dense), so its next walks read the
    // components without the sparse look-up. Kept for plain pools only: a member's slot there stays until it loses the
    // component, which makes it leave (at once, or queued while locked). Empty until a step walk asks.
    private IEcsPoolInternal[] _slotPools = [];
    private int[][] _slots = [];

    // Per kept slot list, the difference between the slots of each member and the one before it when that difference
    // is the same all along the list (members that entered in the order their components were added, as a batch of
    // entities made together does), else Irregular. A regular list is walked without reading it: the next component
    // is a fixed distance on from the last.
    private int[] _slotSteps = [];
    private const int Irregular = int.MinValue;

    internal EcsFilter(
        EcsWorld world, int[] included, int[] excluded, int hash, int denseCapacity, int entityCapacity,
        IEcsPoolInternal[] owned)
    {
        _world = world;
        _included = included;
        _excluded = excluded;
        _owned = owned;
        Hash = hash;
        _dense = new int[Math.Max(4, denseCapacity)];
        _sparse = new int[entityCapacity];

        int maxWord = 0;
        foreach (int pool in included)
        {
            maxWord = Math.Max(maxWord, pool >> 6);
        }

        foreach (int pool in excluded)
        {
            maxWord = Math.Max(maxWord, pool >> 6);
        }

        var include = new ulong[maxWord + 1];
        var exclude = new ulong[maxWord + 1];
        foreach (int pool in included)
        {
            include[pool >> 6] |= 1UL << (pool & 63);
        }

        foreach (int pool in excluded)
        {
            exclude[pool >> 6] |= 1UL << (pool & 63);
        }

        // Keep only the words the mask uses: most filters name one to three types.
        int used = 0;
        for (int w = 0; w <= maxWord; w++)
        {
            if ((include[w] | exclude[w]) != 0)
            {
                used++;
            }
        }

        _words = new int[used];
        _includeBits = new ulong[used];
        _excludeBits = new ulong[used];
        used = 0;
        for (int w = 0; w <= maxWord; w++)
        {
            if ((include[w] | exclude[w]) != 0)
            {
                _words[used] = w;
                _includeBits[used] = include[w];
                _excludeBits[used] = exclude[w];
                used++;
            }
        }
    }

    internal int Hash { get; }

    /// <summary>The next filter of the world whose mask has the same hash.</summary>
    internal EcsFilter? NextWithSameHash { get; set; }

    /// <summary>Set while a debug report about this filter being left locked stands, so it is made once.</summary>
    internal bool ReportedLocked { get; set; }

    internal bool IsLocked => _lockCount > 0;

    /// <summary>Whether this filter keeps its included pools in member order.</summary>
    public bool IsPacked => _owned.Length > 0;

    /// <summary>How many leading slots of each owned pool belong to members (fixed while a walk runs).</summary>
    internal int PackedLength => _length;

    /// <summary>How many entities the filter holds. O(1).</summary>
    public int Count
    {
        get
        {
            _world.ThrowIfDestroyed();
            return _count;
        }
    }

    public EcsWorld GetWorld() => _world;

    /// <summary>The entity that entered first, or -1 when the filter is empty.</summary>
    public int First()
    {
        _world.ThrowIfDestroyed();
        if (_count == 0)
        {
            return -1;
        }

        CompactIfFree();
        for (int i = 0; i < _length; i++)
        {
            if (_dense[i] >= 0)
            {
                return _dense[i];
            }
        }

        return -1;
    }

    /// <summary>The entity that entered last, or -1 when the filter is empty.</summary>
    public int Last()
    {
        _world.ThrowIfDestroyed();
        if (_count == 0)
        {
            return -1;
        }

        CompactIfFree();
        for (int i = _length - 1; i >= 0; i--)
        {
            if (_dense[i] >= 0)
            {
                return _dense[i];
            }
        }

        return -1;
    }

    /// <summary>Starts a walk; the filter stays locked until the enumerator is disposed.</summary>
    public Enumerator GetEnumerator()
    {
        Lock();
        return new Enumerator(this, _dense, _length);
    }

    /// <summary>
    /// Starts a walk of a packed filter that reads its members' components as spans, index by index in step with
    /// <see cref="PackedWalk.Entities"/>; the filter stays locked until the walk is disposed, as with <c>foreach</c>.
    /// </summary>
    public PackedWalk WalkPacked()
    {
        if (!IsPacked)
        {
            throw new InvalidOperationException("The filter " + Describe() + " is not packed: build it with EndPacked.");
        }

        Lock();
        return new PackedWalk(this, _length);
    }

    /// <summary>
    /// Runs <paramref name="step"/> for every member, in the order of a <c>foreach</c> walk, with its component in
    /// <paramref name="pool"/> (one of the filter's included pools). The filter is locked meanwhile, as in a
    /// <c>foreach</c> walk, and the step may change components and membership as that walk allows; a member that no
    /// longer carries the component when its turn comes (removed by an earlier step, or deleted) is passed over.
    /// Faster than the <c>foreach</c> walk with <see cref="EcsPool{T}.Get"/>: the loop keeps the pool's arrays in
    /// registers instead of reading them again after every write.
    /// </summary>
    public void Run<TStep, T1>(EcsPool<T1> pool, ref TStep step)
        where TStep : struct, IEcsStep<T1>
        where T1 : struct
    {
        RequireIncluded(pool);
        if (_length == 0 && !_worldDestroyed)
        {
            return; // many of a frame's walks find nobody: no lock to take
        }

        Lock();
        try
        {
            int layout = pool.Layout;
            int kept = KeptSlotsOf(pool);
            int left = kept < 0 ? _length
                : _slotSteps[kept] != Irregular
                    ? WalkRegular(ref step, _dense, _length, pool, _slots[kept][0], _slotSteps[kept])
                    : WalkSlots(ref step, _dense, _slots[kept], _length, pool);
            if (left > 0 && _world.IsAlive())
            {
                Walk(ref step, _dense, _length - left, _length, pool);
            }

            if (TStep.KeepsWalkedPools && pool.Layout != layout && _world.IsAlive())
            {
                ThrowPoolsChanged(typeof(TStep));
            }
        }
        finally
        {
            Unlock();
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> for every member, in the order of a <c>foreach</c> walk, with its components in
    /// <paramref name="first"/> and <paramref name="second"/> (two of the filter's included pools), as
    /// <see cref="Run{TStep, T1}"/> does with one: a member that no longer carries either component when its turn
    /// comes is passed over.
    /// </summary>
    public void Run<TStep, T1, T2>(EcsPool<T1> first, EcsPool<T2> second, ref TStep step)
        where TStep : struct, IEcsStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        RequireIncluded(first);
        RequireIncluded(second);
        if (_length == 0 && !_worldDestroyed)
        {
            return;
        }

        Lock();
        try
        {
            int firstLayout = first.Layout;
            int secondLayout = second.Layout;
            int firstKept = KeptSlotsOf(first);
            int secondKept = firstKept >= 0 ? KeptSlotsOf(second) : -1;
            int left = secondKept < 0 ? _length
                : _slotSteps[firstKept] != Irregular && _slotSteps[secondKept] != Irregular
                    ? WalkRegular(
                        ref step, _dense, _length, first, second, _slots[firstKept][0], _slotSteps[firstKept],
                        _slots[secondKept][0], _slotSteps[secondKept])
                    : WalkSlots(ref step, _dense, _slots[firstKept], _slots[secondKept], _length, first, second);
            if (left > 0 && _world.IsAlive())
            {
                Walk(ref step, _dense, _length - left, _length, first, second);
            }

            if (TStep.KeepsWalkedPools
                && (first.Layout != firstLayout || second.Layout != secondLayout)
                && _world.IsAlive())
            {
                ThrowPoolsChanged(typeof(TStep));
            }
        }
        finally
        {
            Unlock();
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> over the members' components in one pool of this packed filter, the filter locked
    /// meanwhile as in <see cref="WalkPacked"/>. Faster than a loop written inside a walk's <c>using</c>: the step's
    /// loop runs outside the protected region, where the JIT keeps its locals in registers.
    /// </summary>
    public void RunPacked<TStep, T1>(EcsPool<T1> pool, ref TStep step)
        where TStep : struct, IEcsPackedStep<T1>
        where T1 : struct
    {
        PackedWalk walk = WalkPacked();
        try
        {
            RunStep(ref step, walk.Entities, walk.Of(pool));
        }
        finally
        {
            walk.Dispose();
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> over the members' components in two pools of this packed filter, the filter
    /// locked meanwhile as in <see cref="WalkPacked"/>. Faster than a loop written inside a walk's <c>using</c>: the
    /// step's loop runs outside the protected region, where the JIT keeps its locals in registers.
    /// </summary>
    public void RunPacked<TStep, T1, T2>(EcsPool<T1> first, EcsPool<T2> second, ref TStep step)
        where TStep : struct, IEcsPackedStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        PackedWalk walk = WalkPacked();
        try
        {
            RunStep(ref step, walk.Entities, walk.Of(first), walk.Of(second));
        }
        finally
        {
            walk.Dispose();
        }
    }

    public override string ToString() => Describe();

    /// <summary>The mask in words, for messages: "Inc&lt;A, B&gt; Exc&lt;C&gt;".</summary>
    public string Describe()
    {
        var sb = new StringBuilder(IsPacked ? "Packed Inc<" : "Inc<");
        AppendTypes(sb, _included);
        sb.Append('>');
        if (_excluded.Length > 0)
        {
            sb.Append(" Exc<");
            AppendTypes(sb, _excluded);
            sb.Append('>');
        }

        return sb.ToString();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Matches(ulong[] masks, int maskBase)
    {
        int[] words = _words;
        ulong[] include = _includeBits;
        ulong[] exclude = _excludeBits;
        for (int i = 0; i < words.Length; i++)
        {
            ulong m = masks[maskBase + words[i]];
            if ((m & include[i]) != include[i] || (m & exclude[i]) != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether every included bit is in <paramref name="includeMask"/> and no excluded bit in <paramref name="excludeMask"/>.</summary>
    internal bool Matches(ReadOnlySpan<ulong> includeMask, ReadOnlySpan<ulong> excludeMask)
    {
        for (int i = 0; i < _words.Length; i++)
        {
            int w = _words[i];
            if ((includeMask[w] & _includeBits[i]) != _includeBits[i] || (excludeMask[w] & _excludeBits[i]) != 0)
            {
                return false;
            }
        }

        return true;
    }

    internal bool SameMask(int[] included, int includedCount, int[] excluded, int excludedCount) =>
        _included.AsSpan().SequenceEqual(included.AsSpan(0, includedCount))
        && _excluded.AsSpan().SequenceEqual(excluded.AsSpan(0, excludedCount));

    internal ReadOnlySpan<int> IncludedPools => _included;

    internal ReadOnlySpan<int> ExcludedPools => _excluded;

    /// <summary>The entity starts matching.</summary>
    internal void OnEnter(int entity)
    {
        if (_lockCount > 0)
        {
            Queue(entity);
        }
        else
        {
            Append(entity);
        }
    }

    /// <summary>The entity stops matching.</summary>
    internal void OnLeave(int entity)
    {
        if (_lockCount > 0)
        {
            Queue(~entity);
        }
        else
        {
            Remove(entity);
        }
    }

    /// <summary>Adds an entity while the filter is being built (unlocked, in id order).</summary>
    internal void Seed(int entity) => Append(entity);

    internal void OnWorldDestroyed()
    {
        _worldDestroyed = true;
        _dense = [];
        _sparse = [];
        _slotPools = [];
        _slots = [];
        _slotSteps = [];
        _length = 0;
        _count = 0;
        _holes = 0;
        _pendingCount = 0;
    }

    // Every walk locks and unlocks once, so both are inlined into the walk and touch only the filter's own fields in
    // the common cases: the outermost walk of a filter without holes, and its end with nothing queued.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Lock()
    {
        if (_worldDestroyed)
        {
            _world.ThrowIfDestroyed();
        }

        if (_lockCount == 0)
        {
            if (_holes > 0)
            {
                Compact();
            }

#if DEBUG
            _world.OnFilterLocked();
#endif
        }

        _lockCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Unlock()
    {
        // A destroyed world has dropped the queue, so the last lock may go without a look at the world.
        if (_lockCount == 1 && _pendingCount == 0)
        {
            _lockCount = 0;
#if DEBUG
            ReportedLocked = false;
            _world.OnFilterUnlocked();
#endif
        }
        else
        {
            UnlockSlow();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void UnlockSlow()
    {
        if (_lockCount == 0)
        {
            return;
        }

        if (--_lockCount > 0)
        {
            return;
        }

        ReportedLocked = false;
        if (!_world.IsAlive())
        {
            return;
        }

#if DEBUG
        _world.OnFilterUnlocked();
#endif
        if (_pendingCount > 0)
        {
            Replay();
        }
    }

    private void Replay()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            int change = _pending[i];
            if (change >= 0)
            {
                // A packed filter moves the entity's components on entering, so it must still carry them; one that
                // entered and left again during the walk is met once more by its queued leave, a no-op then.
                if (!IsMember(change) && (_owned.Length == 0 || _world.MatchesNow(this, change)))
                {
                    Append(change);
                }
            }
            else
            {
                Remove(~change);
            }
        }

        _pendingCount = 0;
        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Queue(int change)
    {
        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_pendingCount++] = change;
    }

    /// <summary>The owned pools' slot of a member (its position + 1), or 0.</summary>
    internal int MemberSlot(int entity) => IsMember(entity) ? _sparse[entity] : 0;

    private bool IsMember(int entity) => (uint)entity < (uint)_sparse.Length && _sparse[entity] != 0;

    private void Append(int entity)
    {
        if (_length == _dense.Length)
        {
            if (_holes > 0)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _dense, _dense.Length * 2);
                for (int k = 0; k < _slots.Length; k++)
                {
                    Array.Resize(ref _slots[k], _dense.Length);
                }
            }
        }

        if ((uint)entity >= (uint)_sparse.Length)
        {
            Array.Resize(ref _sparse, Math.Max(_world.EntityCapacity, entity + 1));
        }

        // Appends happen unlocked (a locked filter queues them), when the entity carries every included component.
        for (int k = 0; k < _slots.Length; k++)
        {
            int[] slots = _slots[k];
            int slot = _slotPools[k].SlotOf(entity);
            slots[_length] = slot;
            _slotSteps[k] = _length switch
            {
                0 => 0,
                1 => slot - slots[0],
                _ => slot - slots[_length - 1] == _slotSteps[k] ? _slotSteps[k] : Irregular,
            };
        }

        _dense[_length++] = entity;
        _sparse[entity] = _length;
        _count++;

        // Position p's components live in slot p + 1 of every owned pool (slot 0 is never used).
        foreach (IEcsPoolInternal pool in _owned)
        {
            pool.SwapSlots(pool.SlotOf(entity), _length);
        }
    }

    private void Remove(int entity)
    {
        if (!IsMember(entity))
        {
            return;
        }

        int position = _sparse[entity] - 1;
        _sparse[entity] = 0;
        _count--;
        if (_owned.Length > 0)
        {
            RemovePacked(entity, position);
            return;
        }

        if (_count == 0)
        {
            _length = 0;
            _holes = 0;
        }
        else if (position == _length - 1)
        {
            _length--;
        }
        else
        {
            _dense[position] = -1;
            _holes++;
        }
    }

    /// <summary>The last member takes the place of the leaving one, in the filter and in every owned pool.</summary>
    private void RemovePacked(int entity, int position)
    {
        int last = _length - 1;
        if (position != last)
        {
            int moved = _dense[last];
            _dense[position] = moved;
            _sparse[moved] = position + 1;
            foreach (IEcsPoolInternal pool in _owned)
            {
                pool.SwapSlots(position + 1, last + 1);
            }
        }

        _dense[last] = entity;
        _length = last;

        // The leaving entity's components now sit just past the members; one already removed goes for good.
        foreach (IEcsPoolInternal pool in _owned)
        {
            pool.DropIfRemoved(last + 1);
        }
    }

    /// <summary>
    /// Which of the kept slot lists holds the members' slots in <paramref name="pool"/>, built at its first step walk;
    /// -1 where they cannot be trusted for this walk: the pool moves its slots (a packed filter keeps it), or a member
    /// may have lost its component since the walk began (membership changes are queued).
    /// </summary>
    private int KeptSlotsOf<T>(EcsPool<T> pool)
        where T : struct
    {
        if (pool.IsOwned || _pendingCount > 0)
        {
            return -1;
        }

        IEcsPoolInternal[] pools = _slotPools;
        for (int k = 0; k < pools.Length; k++)
        {
            if (ReferenceEquals(pools[k], pool))
            {
                return k;
            }
        }

        return AddSlots(pool);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int AddSlots(IEcsPoolInternal pool)
    {
        var slots = new int[_dense.Length];
        for (int i = 0; i < _length; i++)
        {
            slots[i] = pool.SlotOf(_dense[i]);
        }

        _slotPools = [.. _slotPools, pool];
        _slots = [.. _slots, slots];
        _slotSteps = [.. _slotSteps, StepOf(slots, _length)];
        return _slots.Length - 1;
    }

    /// <summary>The step between the kept slots of consecutive members in <paramref name="pool"/>, or null when they are
    /// not kept or not regular.</summary>
    internal int? KeptSlotStep(IEcsPool pool)
    {
        int k = Array.IndexOf(_slotPools, pool);
        return k < 0 || _slotSteps[k] == Irregular ? null : _slotSteps[k];
    }

    /// <summary>The one difference between consecutive slots of the list, or <see cref="Irregular"/>.</summary>
    private static int StepOf(int[] slots, int length)
    {
        if (length < 2)
        {
            return 0;
        }

        int step = slots[1] - slots[0];
        for (int i = 2; i < length; i++)
        {
            if (slots[i] - slots[i - 1] != step)
            {
                return Irregular;
            }
        }

        return step;
    }

    private void CompactIfFree()
    {
        if (_holes > 0 && _lockCount == 0)
        {
            Compact();
        }
    }

    // Every step walk starts here: a plain loop over the one to three included pools.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RequireIncluded<T>(EcsPool<T> pool)
        where T : struct
    {
        int index = pool.Index;
        int[] included = _included;
        for (int i = 0; i < included.Length; i++)
        {
            if (included[i] == index)
            {
                if (ReferenceEquals(pool.GetWorld(), _world))
                {
                    return;
                }

                break;
            }
        }

        ThrowNotIncluded(pool);
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowPoolsChanged(Type step) =>
        throw new InvalidOperationException(
            EcsFilterComponentSteps.Named(step).Name + " says it keeps the walked pools, but a component was added to or removed from one during its "
            + "walk of " + Describe() + ": the runs after the change may have written where the pool no longer reads.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotIncluded(IEcsPool pool) =>
        throw new InvalidOperationException(
            pool + " is not included in the filter " + Describe() + ": walk it with a filter that includes it.");

    /// <summary>Closes the holes, keeping the order of the members (and of their kept slots).</summary>
    private void Compact()
    {
        int write = 0;
        int[][] slots = _slots;
        for (int read = 0; read < _length; read++)
        {
            int entity = _dense[read];
            if (entity >= 0)
            {
                for (int k = 0; k < slots.Length; k++)
                {
                    slots[k][write] = slots[k][read];
                }

                _dense[write] = entity;
                _sparse[entity] = ++write;
            }
        }

        _length = write;
        _holes = 0;
        for (int k = 0; k < slots.Length; k++)
        {
            _slotSteps[k] = StepOf(slots[k], write);
        }
    }

    private void AppendTypes(StringBuilder sb, int[] pools)
    {
        for (int i = 0; i < pools.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(_world.PoolAt(pools[i]).ComponentType.Name);
        }
    }

    /// <summary>
    /// A walk over a packed filter's components. A member whose component was removed during the walk still has its
    /// index, with a default component: test <see cref="EcsPool{T}.Has"/> where that can happen (one added back to it
    /// takes that index again). Components added to an owned pool during the walk may grow it, after which the spans
    /// no longer reach its storage; other entities that start matching meanwhile join after the walk.
    /// </summary>
    public struct PackedWalk : IDisposable
    {
        private EcsFilter? _filter;

        internal PackedWalk(EcsFilter filter, int count)
        {
            _filter = filter;
            Count = count;
        }

        /// <summary>How many members the walk visits.</summary>
        public readonly int Count { get; }

        /// <summary>The members' entity ids, in the order of the spans.</summary>
        public readonly ReadOnlySpan<int> Entities => new(Filter._dense, 0, Count);

        private readonly EcsFilter Filter => _filter ?? throw new ObjectDisposedException(nameof(PackedWalk));

        /// <summary>The members' components of one included pool, index by index with <see cref="Entities"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly Span<T> Of<T>(EcsPool<T> pool)
            where T : struct => pool.PackedSpan(Filter, Count);

        public void Dispose()
        {
            EcsFilter? filter = _filter;
            if (filter != null)
            {
                _filter = null;
                filter.Unlock();
            }
        }
    }

    /// <summary>A walk over the filter. Disposing it unlocks the filter.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly int[] _entities;
        private readonly int _length;
        private EcsFilter? _filter;
        private int _index;

        internal Enumerator(EcsFilter filter, int[] entities, int length)
        {
            _filter = filter;
            _entities = entities;
            _length = length;
            _index = -1;
        }

        public readonly int Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _entities[_index];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext() => ++_index < _length;

        // Inlined so that the walk's loop keeps the enumerator in registers: a call here takes its address.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Dispose()
        {
            EcsFilter? filter = _filter;
            if (filter != null)
            {
                _filter = null;
                filter.Unlock();
            }
        }
    }
}
