using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Save.Codecs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The codec table of the battle save and the pools of its record objects: codec instances per codec index, entity
/// records and the one world record, so that a save allocates nothing once the pools are warm. A codec's position in
/// the table is the index written into the file: the table is only ever appended to. An auxiliary level service kept
/// in <see cref="Service.SaveExtensionPool"/> (not registered; de-initialised by the locator's teardown).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SaveExtensionPoolService : IService
{
    private const int InitialPoolSize = 10;

    private static readonly Func<BaseComponentExtension>[] _typeExtensionsList =
    [
        static () => new HealthComponentExtension(),
        static () => new GatesComponentExtension(),
        static () => new DefeatedComponentExtension(),
        static () => new PositionComponentExtension(),
        static () => new LevelComponentExtension(),
        static () => new BuildingComponentExtension(),
        static () => new BuildingProduceComponentExtension(),
        static () => new AutomateProduceComponentExtension(),
        static () => new FieldRewardComponentExtension(),
        static () => new GoldRewardComponentExtension(),
        static () => new HammersRewardComponentExtension(),
        static () => new CrystalsRewardComponentExtension(),
        static () => new ChestRewardComponentExtension(),
        static () => new DamageAnalyticsComponentExtension(),
        static () => new StagecoachComponentExtension(),
        static () => new PortalBoxAnalyticsComponentExtension(),
        static () => new BaffedEntityComponentExtension(),
        static () => new BafferComponentExtension(),
        static () => new CollectTimeComponentExtension(),
        static () => new CageComponentExtension(),
        static () => new ChestAnalyticsComponentExtension(),
        static () => new ItemSourceAnalyticsComponentExtension(),
        static () => new LevelTimeAnalyticsComponentExtension(),
        static () => new DragPriorityAttackComponentExtension(),
        static () => new HealthComponentDoubleExtension(),
        static () => new HudBonusRewardComponentExtension(),
        static () => new HudBonusRewardComponentDoubleExtension(),
        static () => new RewardPieceBubbleComponentExtension(),
        static () => new LevelRewardPieceBubbleComponentExtension(),
        static () => new DelayedDestroyComponentExtension(),
        static () => new CountdownTimerComponentExtension(),
        static () => new HeroActiveAbilityComponentExtension(),
        static () => new PersistentEntityLinkComponentExtension(),
        static () => new HeroAbilityAnalyticsComponentExtension(),
        static () => new HudBonusRewardComponentAdsStartedExtension(),
        static () => new GeneratorCustomSetComponentExtension(),
        static () => new CardRewardComponentExtension(),
        static () => new DraggableComponentExtension(),
        static () => new GeneratorComponentExtension(),
    ];

    private readonly BaseComponentExtension[][] _pool;
    private readonly int[] _poolCount;
    private readonly int[] _typeKeys;
    private readonly List<EcsEntityExtension> _entityExtensionPool = new();
    private EcsWorldExtension? _worldExtensionCache;
    private EcsWorld? _world;

    public SaveExtensionPoolService()
    {
        _pool = new BaseComponentExtension[_typeExtensionsList.Length][];
        _poolCount = new int[_typeExtensionsList.Length];
        _typeKeys = new int[_typeExtensionsList.Length];
        Array.Fill(_typeKeys, int.MinValue);
        for (int i = 0; i < _pool.Length; i++)
        {
            _pool[i] = new BaseComponentExtension[InitialPoolSize];
        }
    }

    /// <summary>The number of codecs, and so of codec indexes: 39.</summary>
    public static int CodecCount => _typeExtensionsList.Length;

    /// <summary>The battle world the codecs are bound to.</summary>
    public EcsWorld? World => _world;

    public void Init()
    {
    }

    public void OnUpdate()
    {
    }

    public void OnLateUpdate()
    {
    }

    /// <summary>Forgets every pooled codec and entity record and drops the world record: the next battle binds fresh ones to its world.</summary>
    public void DeInit()
    {
        for (int i = 0; i < _pool.Length; i++)
        {
            Array.Clear(_pool[i]);
            _poolCount[i] = 0;
        }

        _entityExtensionPool.Clear();
        _worldExtensionCache = null;
        _world = null;
    }

    /// <summary>Points the service at the battle world; the load and save systems call it before every load and save.</summary>
    public void SetWorld(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world != null && !ReferenceEquals(_world, world))
        {
            // Codecs and the world record hold the old world's pools and filters.
            DeInit();
        }

        _world = world;
    }

    public int GetCountExtensions() => _typeExtensionsList.Length;

    /// <summary>A codec of codec index <paramref name="index"/>: the last free one, or a new one bound to the world.</summary>
    public BaseComponentExtension Get(int index)
    {
        if ((uint)index >= (uint)_typeExtensionsList.Length)
        {
            throw new InvalidDataException("Codec index " + index + " is outside 0 to " + (_typeExtensionsList.Length - 1));
        }

        if (_poolCount[index] > 0)
        {
            return _pool[index][--_poolCount[index]];
        }

        BaseComponentExtension codec = _typeExtensionsList[index]();
        codec.InitEcsPool(RequireWorld());
        return codec;
    }

    /// <summary>
    /// Whether the codec of <paramref name="index"/> can have an entry for an entity with <paramref name="mask"/>:
    /// its type's bit is set. Lets a save skip the codecs an entity's kind never saves without taking them out.
    /// </summary>
    public bool IsInMask(int index, bool[]? mask)
    {
        int key = _typeKeys[index];
        if (key == int.MinValue)
        {
            BaseComponentExtension codec = Get(index);
            key = codec.PersistentTypeKey;
            Free(index, codec);
            _typeKeys[index] = key;
        }

        return key >= 0 && mask != null && key < mask.Length && mask[key];
    }

    /// <summary>
    /// Fills the free lists up to <paramref name="entityRecords"/> entity records and <paramref name="codecsPerKind"/>
    /// codecs of every kind, bound to the current world: the entities a battle adds after its first saves (loot,
    /// rewards, warriors) then take records instead of making them in the frame of a later save.
    /// </summary>
    public void Reserve(int entityRecords, int codecsPerKind)
    {
        EcsWorld world = RequireWorld();
        for (int i = 0; i < _pool.Length; i++)
        {
            while (_poolCount[i] < codecsPerKind)
            {
                BaseComponentExtension codec = _typeExtensionsList[i]();
                codec.InitEcsPool(world);
                Free(i, codec);
            }
        }

        while (_entityExtensionPool.Count < entityRecords)
        {
            _entityExtensionPool.Add(new EcsEntityExtension(this));
        }
    }

    /// <summary>Gives a codec back to the free list of its index.</summary>
    public void Free(int index, BaseComponentExtension codec)
    {
        ArgumentNullException.ThrowIfNull(codec);
        BaseComponentExtension[] free = _pool[index];
        if (_poolCount[index] == free.Length)
        {
            Array.Resize(ref _pool[index], free.Length * 2);
        }

        _pool[index][_poolCount[index]++] = codec;
    }

    /// <summary>An entity record for <paramref name="entity"/> (-1 while reading): a free one, or a new one.</summary>
    public EcsEntityExtension GetEcsEntityExtension(int entity)
    {
        EcsEntityExtension record;
        int last = _entityExtensionPool.Count - 1;
        if (last >= 0)
        {
            record = _entityExtensionPool[last];
            _entityExtensionPool.RemoveAt(last);
        }
        else
        {
            record = new EcsEntityExtension(this);
        }

        record.SetEntity(entity);
        return record;
    }

    /// <summary>Empties the record (its codecs go back to their pools) and keeps it for reuse.</summary>
    public void FreeEcsEntityExtension(EcsEntityExtension record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.Clear();
        _entityExtensionPool.Add(record);
    }

    /// <summary>The one world record, made on first use with the current world.</summary>
    public EcsWorldExtension GetEcsWorldExtension() => _worldExtensionCache ??= new EcsWorldExtension(this, RequireWorld());

    /// <summary>Empties the world record: entity records it still lists go back with their codecs, then both lists are cleared.</summary>
    public void FreeEcsWorldExtension() => _worldExtensionCache?.Clear();

    private EcsWorld RequireWorld() => _world ?? throw new InvalidOperationException("SaveExtensionPoolService has no world; SetWorld comes first");
}
