using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halvorn.Engine.Ecs;

/// <summary>
/// An entity world: entities, one component pool per component type, and the filters over them.
/// </summary>
/// <remarks>
/// <para>Entities are <c>int</c> ids (-1 means none) with a generation. An entity is alive when
/// 0 &lt;= id &lt; <see cref="GetAllocatedEntitiesCount"/> and its generation is above 0. Deleting stores the negated
/// generation; reusing the id sets it to that value negated plus one. Freed ids are reused first in, first out, and
/// never in the world tick that freed them (<see cref="EcsSystems.Run"/> advances the tick before its systems run), so
/// no system meets a new entity under an id freed in the same run. An entity whose last component is removed is deleted.</para>
/// <para>After <see cref="Destroy"/>, <see cref="IsAlive"/> is false and every other call on the world, its pools and
/// its filters throws <see cref="ObjectDisposedException"/>.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class EcsWorld
{
    private const int MaskWordBits = 64;

    private readonly Config _config;

    private int[] _gens;
    private int[] _componentCounts;
    private int _allocated;

    // One bit per pool for every entity: entity e owns words [e * _stride, (e + 1) * _stride).
    private ulong[] _masks;
    private int _stride;

    // Freed ids waiting for reuse, oldest first, each with the tick that freed it.
    private int[] _freeIds;
    private int[] _freeTicks;
    private int _freeHead;
    private int _freeCount;
    private int _tick;

    private IEcsPoolInternal[] _pools;
    private int _poolCount;
    private IEcsPoolInternal?[] _poolsByTypeId;
    private readonly Dictionary<Type, IEcsPoolInternal> _poolsByType = new();

    private readonly List<EcsFilter> _filters = new();
    private readonly Dictionary<int, EcsFilter> _filtersByHash = new();
    private readonly Stack<Mask> _freeMasks = new();
#if DEBUG
    // Filters being walked, so the check after every step looks for one left locked only when there is one.
    private int _lockedFilters;
#endif

    private bool _destroyed;

    /// <summary>
    /// Bumped with the layout stamp of any of the world's pools (see <see cref="EcsPool{T}.Layout"/>), so a walk over
    /// two pools checks one number after each step.
    /// </summary>
    internal int PoolLayouts;

#if DEBUG
    // Entities created since the last check; any of them still without components is reported.
    private readonly List<int> _fresh = new();
#endif

    public EcsWorld()
        : this(Config.Default)
    {
    }

    public EcsWorld(in Config config)
    {
        _config = config.WithDefaults();
        int entities = _config.Entities;
        _gens = new int[entities];
        _componentCounts = new int[entities];
        _stride = (_config.Pools + MaskWordBits - 1) / MaskWordBits;
        _masks = new ulong[entities * _stride];
        _freeIds = new int[Math.Max(16, entities / 4)];
        _freeTicks = new int[_freeIds.Length];
        _pools = new IEcsPoolInternal[_config.Pools];
        _poolsByTypeId = new IEcsPoolInternal?[Math.Max(_config.Pools, 64)];
    }

    /// <summary>Capacities the world starts with; every one grows on demand. Zero fields take the defaults.</summary>
    public struct Config
    {
        /// <summary>Entity ids with room reserved (default 512).</summary>
        public int Entities;

        /// <summary>Pools the entity masks have room for (default 256, four 64-bit words per entity).</summary>
        public int Pools;

        /// <summary>Components each new pool has room for (default 128).</summary>
        public int PoolDenseSize;

        /// <summary>Members each new filter has room for (default 128).</summary>
        public int FilterDenseSize;

        public static Config Default => new() { Entities = 512, Pools = 256, PoolDenseSize = 128, FilterDenseSize = 128 };

        internal readonly Config WithDefaults()
        {
            Config d = Default;
            return new Config
            {
                Entities = Entities > 0 ? Entities : d.Entities,
                Pools = Pools > 0 ? Pools : d.Pools,
                PoolDenseSize = PoolDenseSize > 0 ? PoolDenseSize : d.PoolDenseSize,
                FilterDenseSize = FilterDenseSize > 0 ? FilterDenseSize : d.FilterDenseSize,
            };
        }
    }

    internal int EntityCapacity => _gens.Length;

    /// <summary>False once <see cref="Destroy"/> has run.</summary>
    public bool IsAlive() => !_destroyed;

    /// <summary>Creates an entity without components. Give it a component before the current system ends.</summary>
    public int NewEntity()
    {
        ThrowIfDestroyed();
        int entity;
        if (_freeCount > 0 && _freeTicks[_freeHead] != _tick)
        {
            entity = _freeIds[_freeHead];
            _freeHead = _freeHead + 1 == _freeIds.Length ? 0 : _freeHead + 1;
            _freeCount--;
            int gen = -_gens[entity] + 1;
            _gens[entity] = gen > 0 ? gen : 1;
        }
        else
        {
            if (_allocated == _gens.Length)
            {
                GrowEntities();
            }

            entity = _allocated++;
            _gens[entity] = 1;
        }

#if DEBUG
        _fresh.Add(entity);
#endif
        return entity;
    }

    /// <summary>Deletes a live entity with all its components. Throws for a dead one.</summary>
    public void DelEntity(int entity)
    {
        ThrowIfDestroyed();
        if (!IsAliveUnchecked(entity))
        {
            throw NotAliveError(entity, "EcsWorld.DelEntity");
        }

        if (_componentCounts[entity] > 0)
        {
            RemoveAllComponents(entity);
        }

        Free(entity);
    }

    /// <summary>The entity's generation: above 0 while alive, the negated last generation once deleted.</summary>
    public int GetEntityGen(int entity)
    {
        ThrowIfDestroyed();
        if ((uint)entity >= (uint)_allocated)
        {
            throw new ArgumentOutOfRangeException(
                nameof(entity), entity, "Entity ids run from 0 to " + (_allocated - 1) + ".");
        }

        return _gens[entity];
    }

    /// <summary>How many entity ids have been handed out so far, deleted ones included.</summary>
    public int GetAllocatedEntitiesCount()
    {
        ThrowIfDestroyed();
        return _allocated;
    }

    /// <summary>0 &lt;= entity &lt; allocated count and its generation is above 0. False for -1.</summary>
    public bool IsEntityAlive(int entity)
    {
        ThrowIfDestroyed();
        return IsAliveUnchecked(entity);
    }

    /// <summary>How many components the entity carries; 0 for a dead entity.</summary>
    public int GetComponentsCount(int entity)
    {
        ThrowIfDestroyed();
        return IsAliveUnchecked(entity) ? _componentCounts[entity] : 0;
    }

    /// <summary>The pool of a component type, created on first request.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public EcsPool<T> GetPool<T>()
        where T : struct
    {
        ThrowIfDestroyed();
        int typeId = EcsComponentType<T>.Id;
        if (typeId < _poolsByTypeId.Length)
        {
            IEcsPoolInternal? pool = _poolsByTypeId[typeId];
            if (pool != null)
            {
                return Unsafe.As<EcsPool<T>>(pool);
            }
        }

        return CreatePool<T>(typeId);
    }

    /// <summary>The pool of a component type if it has been created, else null.</summary>
    public IEcsPool? GetPoolByType(Type componentType)
    {
        ThrowIfDestroyed();
        return _poolsByType.GetValueOrDefault(componentType);
    }

    /// <summary>Every pool of the world, in order of creation.</summary>
    public void GetAllPools(List<IEcsPool> into)
    {
        ThrowIfDestroyed();
        into.Clear();
        for (int i = 0; i < _poolCount; i++)
        {
            into.Add(_pools[i]);
        }
    }

    /// <summary>Starts a filter mask that includes <typeparamref name="T"/>; finish it with <see cref="Mask.End"/>.</summary>
    public Mask Filter<T>()
        where T : struct
    {
        ThrowIfDestroyed();
        Mask mask = _freeMasks.Count > 0 ? _freeMasks.Pop() : new Mask(this);
        return mask.Inc<T>();
    }

    /// <summary>Packs a live entity with its generation.</summary>
    public EntityRef Pack(int entity)
    {
        ThrowIfDestroyed();
        if (!IsAliveUnchecked(entity))
        {
            throw NotAliveError(entity, "EcsWorld.Pack");
        }

        return new EntityRef(entity, _gens[entity]);
    }

    /// <summary>The entity of a reference if it is still the same live entity.</summary>
    public bool TryUnpack(EntityRef reference, out int entity)
    {
        ThrowIfDestroyed();
        if (reference.Gen > 0 && IsAliveUnchecked(reference.Id) && _gens[reference.Id] == reference.Gen)
        {
            entity = reference.Id;
            return true;
        }

        entity = -1;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the pools of every component the entity carries, in order of
    /// pool creation.
    /// </summary>
    public void GetComponentPools(int entity, List<IEcsPool> into)
    {
        ThrowIfDestroyed();
        if (!IsAliveUnchecked(entity))
        {
            throw NotAliveError(entity, "EcsWorld.GetComponentPools");
        }

        into.Clear();
        int maskBase = entity * _stride;
        for (int w = 0; w < _stride; w++)
        {
            ulong bits = _masks[maskBase + w];
            while (bits != 0)
            {
                int bit = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                into.Add(_pools[(w * MaskWordBits) + bit]);
            }
        }
    }

    /// <summary>
    /// Advances the world tick, after which ids freed before are free for reuse. <see cref="EcsSystems.Run"/> calls it
    /// before its systems run; call it yourself only for a world driven without a systems list.
    /// </summary>
    public void AdvanceTick()
    {
        ThrowIfDestroyed();
        _tick++;
    }

    /// <summary>Destroys the world: afterwards <see cref="IsAlive"/> is false and every other call throws.</summary>
    public void Destroy()
    {
        ThrowIfDestroyed();
        _destroyed = true;
        for (int i = 0; i < _poolCount; i++)
        {
            _pools[i].OnWorldDestroyed();
        }

        foreach (EcsFilter filter in _filters)
        {
            filter.OnWorldDestroyed();
        }

        _filters.Clear();
        _filtersByHash.Clear();
        _freeMasks.Clear();
        _allocated = 0;
        _freeCount = 0;
        _gens = [];
        _componentCounts = [];
        _masks = [];
#if DEBUG
        _fresh.Clear();
#endif
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsAliveUnchecked(int entity) => (uint)entity < (uint)_allocated && _gens[entity] > 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ThrowIfDestroyed()
    {
        if (_destroyed)
        {
            ThrowDestroyed();
        }
    }

    internal IEcsPool PoolAt(int index) => _pools[index];

    /// <summary>The pool has just recorded a component for the entity; update its mask and the filters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnComponentAdded(int entity, EcsPoolLinks links)
    {
        ulong[] masks = _masks;
        int maskBase = entity * _stride;

        EcsFilter[] excluding = links.Excluding;
        for (int i = 0; i < links.ExcludingCount; i++)
        {
            EcsFilter filter = excluding[i];
            if (filter.Matches(masks, maskBase))
            {
                filter.OnLeave(entity);
            }
        }

        masks[maskBase + links.Word] |= links.Bit;
        _componentCounts[entity]++;

        EcsFilter[] including = links.Including;
        for (int i = 0; i < links.IncludingCount; i++)
        {
            EcsFilter filter = including[i];
            if (filter.Matches(masks, maskBase))
            {
                filter.OnEnter(entity);
            }
        }
    }

    /// <summary>The pool has just dropped the entity's component; update mask and filters, delete an empty entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void OnComponentRemoved(int entity, EcsPoolLinks links)
    {
        ulong[] masks = _masks;
        int maskBase = entity * _stride;

        EcsFilter[] including = links.Including;
        for (int i = 0; i < links.IncludingCount; i++)
        {
            EcsFilter filter = including[i];
            if (filter.Matches(masks, maskBase))
            {
                filter.OnLeave(entity);
            }
        }

        masks[maskBase + links.Word] &= ~links.Bit;

        if (--_componentCounts[entity] == 0)
        {
            // No filter matches an entity without components, so the excluding filters need no look.
            Free(entity);
            return;
        }

        EcsFilter[] excluding = links.Excluding;
        for (int i = 0; i < links.ExcludingCount; i++)
        {
            EcsFilter filter = excluding[i];
            if (filter.Matches(masks, maskBase))
            {
                filter.OnEnter(entity);
            }
        }
    }

    /// <summary>Whether the entity is alive and matches the filter's mask at this moment.</summary>
    internal bool MatchesNow(EcsFilter filter, int entity) =>
        IsAliveUnchecked(entity) && filter.Matches(_masks, entity * _stride);

#if DEBUG
    internal void OnFilterLocked() => _lockedFilters++;

    internal void OnFilterUnlocked() => _lockedFilters--;
#endif

    internal Exception NotAliveError(int entity, string operation)
    {
        if (_destroyed)
        {
            return DestroyedError();
        }

        return new InvalidOperationException(operation + ": entity " + entity + " is not alive" + ContextSuffix() + ".");
    }

    /// <summary>In debug builds, " (in SystemName)" while a system step runs; otherwise empty.</summary>
    internal string ContextSuffix()
    {
#if DEBUG
        return ActiveSystem != null ? " (in " + ActiveSystem.GetType().Name + ")" : string.Empty;
#else
        return string.Empty;
#endif
    }

#if DEBUG
    /// <summary>The system whose step is running, named in error messages and reports.</summary>
    internal object? ActiveSystem { get; set; }

    /// <summary>Reports entities created since the last check that still have no component, and filters left locked.</summary>
    internal void ReportLeftovers(string where)
    {
        if (_destroyed)
        {
            return;
        }

        foreach (int entity in _fresh)
        {
            if (IsAliveUnchecked(entity) && _componentCounts[entity] == 0)
            {
                EngineLog.Error("ECS: " + where + " left entity " + entity + " without components.");
            }
        }

        _fresh.Clear();

        if (_lockedFilters > 0)
        {
            foreach (EcsFilter filter in _filters)
            {
                if (filter.IsLocked && !filter.ReportedLocked)
                {
                    filter.ReportedLocked = true;
                    EngineLog.Error("ECS: " + where + " left the filter " + filter.Describe()
                        + " locked (a walk over it was not disposed).");
                }
            }
        }
    }
#endif

    private EcsPool<T> CreatePool<T>(int typeId)
        where T : struct
    {
        int index = _poolCount;
        if (index == _pools.Length)
        {
            Array.Resize(ref _pools, _pools.Length * 2);
        }

        if (index >= _stride * MaskWordBits)
        {
            GrowStride();
        }

        if (typeId >= _poolsByTypeId.Length)
        {
            Array.Resize(ref _poolsByTypeId, Math.Max(typeId + 1, _poolsByTypeId.Length * 2));
        }

        var pool = new EcsPool<T>(this, index, _gens.Length, _config.PoolDenseSize);
        _pools[index] = pool;
        _poolCount++;
        _poolsByTypeId[typeId] = pool;
        _poolsByType[typeof(T)] = pool;
        return pool;
    }

    private void GrowStride()
    {
        int stride = _stride * 2;
        var masks = new ulong[_gens.Length * stride];
        for (int e = 0; e < _allocated; e++)
        {
            Array.Copy(_masks, e * _stride, masks, e * stride, _stride);
        }

        _masks = masks;
        _stride = stride;
    }

    private void GrowEntities()
    {
        int capacity = _gens.Length * 2;
        Array.Resize(ref _gens, capacity);
        Array.Resize(ref _componentCounts, capacity);
        Array.Resize(ref _masks, capacity * _stride);
    }

    private void RemoveAllComponents(int entity)
    {
        // The entity leaves every filter it matched at once: an excluded component going first must not make it
        // enter a filter on the way out. Included bits are checked against the shrinking mask (so each filter is
        // handled at its first included pool), excluded bits against the original one.
        int maskBase = entity * _stride;
        Span<ulong> original = _stride <= 16 ? stackalloc ulong[_stride] : new ulong[_stride];
        _masks.AsSpan(maskBase, _stride).CopyTo(original);
        Span<ulong> current = _masks.AsSpan(maskBase, _stride);

        for (int w = 0; w < _stride; w++)
        {
            ulong bits = original[w];
            while (bits != 0)
            {
                int bit = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                IEcsPoolInternal pool = _pools[(w * MaskWordBits) + bit];
                EcsPoolLinks links = pool.Links;
                for (int i = 0; i < links.IncludingCount; i++)
                {
                    EcsFilter filter = links.Including[i];
                    if (filter.Matches(current, original))
                    {
                        filter.OnLeave(entity);
                    }
                }

                current[w] &= ~links.Bit;
                pool.RemoveForEntityDeletion(entity);
            }
        }

        _componentCounts[entity] = 0;
    }

    private void Free(int entity)
    {
        _gens[entity] = -_gens[entity];
        if (_freeCount == _freeIds.Length)
        {
            GrowFreeQueue();
        }

        int tail = _freeHead + _freeCount;
        if (tail >= _freeIds.Length)
        {
            tail -= _freeIds.Length;
        }

        _freeIds[tail] = entity;
        _freeTicks[tail] = _tick;
        _freeCount++;
    }

    private void GrowFreeQueue()
    {
        int capacity = _freeIds.Length * 2;
        var ids = new int[capacity];
        var ticks = new int[capacity];
        for (int i = 0; i < _freeCount; i++)
        {
            int from = (_freeHead + i) % _freeIds.Length;
            ids[i] = _freeIds[from];
            ticks[i] = _freeTicks[from];
        }

        _freeIds = ids;
        _freeTicks = ticks;
        _freeHead = 0;
    }

    private EcsFilter GetOrCreateFilter(Mask mask, bool packed)
    {
        int hash = mask.Hash(packed);
        if (_filtersByHash.TryGetValue(hash, out EcsFilter? head))
        {
            for (EcsFilter? f = head; f != null; f = f.NextWithSameHash)
            {
                if (mask.Describes(f) && f.IsPacked == packed)
                {
                    return f;
                }
            }
        }

        int[] included = mask.IncludedCopy();
        IEcsPoolInternal[] owned = packed ? OwnablePools(included) : [];
        var filter = new EcsFilter(
            this, included, mask.ExcludedCopy(), hash, _config.FilterDenseSize, _gens.Length, owned);
        foreach (IEcsPoolInternal pool in owned)
        {
            pool.TakeOwner(filter);
        }

        filter.NextWithSameHash = head;
        _filtersByHash[hash] = filter;
        _filters.Add(filter);

        foreach (int pool in filter.IncludedPools)
        {
            _pools[pool].Links.AddIncluding(filter);
        }

        foreach (int pool in filter.ExcludedPools)
        {
            _pools[pool].Links.AddExcluding(filter);
        }

        for (int e = 0; e < _allocated; e++)
        {
            if (_gens[e] > 0 && _componentCounts[e] > 0 && filter.Matches(_masks, e * _stride))
            {
                filter.Seed(e);
            }
        }

        return filter;
    }

    private IEcsPoolInternal[] OwnablePools(int[] included)
    {
        // Packing moves components: nobody may be walking or holding them while it happens.
        foreach (EcsFilter filter in _filters)
        {
            if (filter.IsLocked)
            {
                throw new InvalidOperationException("A packed filter cannot be built while a filter is being walked.");
            }
        }

        var owned = new IEcsPoolInternal[included.Length];
        for (int i = 0; i < included.Length; i++)
        {
            IEcsPoolInternal pool = _pools[included[i]];
            if (pool.Owner != null)
            {
                throw new InvalidOperationException(
                    pool.ComponentType.Name + " is already kept packed by the filter " + pool.Owner.Describe() + ".");
            }

            owned[i] = pool;
        }

        return owned;
    }

    private static ObjectDisposedException DestroyedError() =>
        new(nameof(EcsWorld), "The entity world has been destroyed.");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDestroyed() => throw DestroyedError();

    /// <summary>
    /// A filter under construction: <c>world.Filter&lt;A&gt;().Inc&lt;B&gt;().Exc&lt;C&gt;().End()</c>. Masks are
    /// reused by the world; do not keep one after <see cref="End"/>.
    /// </summary>
    public sealed class Mask
    {
        private readonly EcsWorld _world;
        private int[] _included = new int[8];
        private int _includedCount;
        private int[] _excluded = new int[4];
        private int _excludedCount;

        internal Mask(EcsWorld world)
        {
            _world = world;
        }

        /// <summary>Entities must carry <typeparamref name="T"/>.</summary>
        public Mask Inc<T>()
            where T : struct
        {
            int pool = _world.GetPool<T>().Index;
            CheckNew(pool, typeof(T));
            Push(ref _included, ref _includedCount, pool);
            return this;
        }

        /// <summary>Entities must not carry <typeparamref name="T"/>.</summary>
        public Mask Exc<T>()
            where T : struct
        {
            int pool = _world.GetPool<T>().Index;
            CheckNew(pool, typeof(T));
            Push(ref _excluded, ref _excludedCount, pool);
            return this;
        }

        /// <summary>The filter of this mask: the existing one when the same mask was ended before.</summary>
        public EcsFilter End() => Finish(packed: false);

        /// <summary>
        /// The packed filter of this mask (the existing one when ended before): it keeps the components of every
        /// included pool in member order for <see cref="EcsFilter.WalkPacked"/>. Build it before holding references
        /// into those pools; a pool already kept packed by another filter cannot be included.
        /// </summary>
        public EcsFilter EndPacked() => Finish(packed: true);

        internal int Hash(bool packed)
        {
            int hash = _includedCount + (_excludedCount * 31) + (packed ? 0x2545F491 : 0);
            for (int i = 0; i < _includedCount; i++)
            {
                hash = unchecked((hash * 314159) + _included[i]);
            }

            for (int i = 0; i < _excludedCount; i++)
            {
                hash = unchecked((hash * 314159) - _excluded[i]);
            }

            return hash;
        }

        private EcsFilter Finish(bool packed)
        {
            _world.ThrowIfDestroyed();
            Array.Sort(_included, 0, _includedCount);
            Array.Sort(_excluded, 0, _excludedCount);
            try
            {
                return _world.GetOrCreateFilter(this, packed);
            }
            finally
            {
                _includedCount = 0;
                _excludedCount = 0;
                _world._freeMasks.Push(this);
            }
        }

        internal bool Describes(EcsFilter filter) =>
            filter.SameMask(_included, _includedCount, _excluded, _excludedCount);

        internal int[] IncludedCopy() => _included.AsSpan(0, _includedCount).ToArray();

        internal int[] ExcludedCopy() => _excluded.AsSpan(0, _excludedCount).ToArray();

        private void CheckNew(int pool, Type type)
        {
            if (Array.IndexOf(_included, pool, 0, _includedCount) >= 0
                || Array.IndexOf(_excluded, pool, 0, _excludedCount) >= 0)
            {
                // Leave the mask in a clean state for reuse before reporting the programming error.
                _includedCount = 0;
                _excludedCount = 0;
                throw new InvalidOperationException("The filter mask already names " + type.Name + ".");
            }
        }

        private static void Push(ref int[] list, ref int count, int value)
        {
            if (count == list.Length)
            {
                Array.Resize(ref list, count * 2);
            }

            list[count++] = value;
        }
    }
}
