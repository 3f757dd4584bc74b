using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Save.Codecs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// The record of one saved entity: its persistent id and the entries of the codecs its mask lists, in ascending
/// codec index. Pooled by <see cref="SaveExtensionPoolService"/>; every codec it holds goes back to its pool once
/// written or applied, and a record given back is empty.
/// </summary>
public sealed class EcsEntityExtension : ISaveLoadExtension
{
    // A codec entry is at least its 4-byte index and its 1-byte flag.
    private const int MinCodecBytes = 5;

    private readonly BaseComponentExtension?[] _componentExtensionsList;
    private readonly List<int> _extensionIndexes;
    private readonly SaveExtensionPoolService _extensionPool;
    private int _entity = -1;
    private string? _persistentId;

    public EcsEntityExtension(SaveExtensionPoolService extensionPool)
    {
        _extensionPool = extensionPool ?? throw new ArgumentNullException(nameof(extensionPool));
        _componentExtensionsList = new BaseComponentExtension?[extensionPool.GetCountExtensions()];

        // Room for every codec from the start: the pool hands records to entities in any order, and a building's
        // record taken over by a smaller entity grew its list in the save after that.
        _extensionIndexes = new List<int>(_componentExtensionsList.Length);
    }

    public string? PersistentId => _persistentId;

    /// <summary>The codec indexes present, in file order.</summary>
    public IReadOnlyList<int> ExtensionIndexes => _extensionIndexes;

    public void SetEntity(int entity) => _entity = entity;

    public bool CollectData(EcsWorld world)
    {
        ref PersistentIdComponent persistent = ref world.GetPool<PersistentIdComponent>().Get(_entity);
        _persistentId = persistent.Id;
        bool[]? mask = persistent.TypesMask;
        for (int index = 0; index < _componentExtensionsList.Length; index++)
        {
            // A codec whose type the mask lacks would answer false; it is not even taken out of its pool.
            if (!_extensionPool.IsInMask(index, mask))
            {
                continue;
            }

            BaseComponentExtension codec = _extensionPool.Get(index);
            codec.SetEntity(_entity, mask);
            if (codec.CollectData(world))
            {
                _componentExtensionsList[index] = codec;
                _extensionIndexes.Add(index);
            }
            else
            {
                _extensionPool.Free(index, codec);
            }
        }

        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteText(_persistentId, "PersistentIdComponent.Id");
        writer.Write(_extensionIndexes.Count);
        for (int i = 0; i < _extensionIndexes.Count; i++)
        {
            writer.Write(_extensionIndexes[i]);
        }

        for (int i = 0; i < _extensionIndexes.Count; i++)
        {
            int index = _extensionIndexes[i];
            BaseComponentExtension codec = _componentExtensionsList[index]!;
            codec.WriteData(writer);
            _componentExtensionsList[index] = null;
            _extensionPool.Free(index, codec);
        }
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _persistentId = reader.ReadText();
        int count = reader.ReadCount(MinCodecBytes, "entity record " + _persistentId);
        for (int i = 0; i < count; i++)
        {
            int index = reader.ReadInt32();
            if ((uint)index >= (uint)_componentExtensionsList.Length)
            {
                throw new InvalidDataException("Codec index " + index + " of " + _persistentId + " is outside 0 to " + (_componentExtensionsList.Length - 1));
            }

            // A written record lists each codec once; a repeat would drop one of the two entries.
            if (_extensionIndexes.Contains(index))
            {
                throw new InvalidDataException("Codec index " + index + " of " + _persistentId + " is listed twice");
            }

            _extensionIndexes.Add(index);
        }

        for (int i = 0; i < _extensionIndexes.Count; i++)
        {
            int index = _extensionIndexes[i];
            BaseComponentExtension codec = _extensionPool.Get(index);
            _componentExtensionsList[index] = codec;
            codec.ReadData(reader);
        }
    }

    public void ApplyData(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SaveLoadService saveLoad = Service.Get<SaveLoadService>();
        string id = _persistentId ?? string.Empty;
        if (saveLoad.IsPersistantIdIgnored(id))
        {
            Clear();
            return;
        }

        int entity = FindByPersistentId(world, id);
        if (entity < 0)
        {
            entity = saveLoad.TryCreateWorldObjectWithPersistentId(id, world);
            if (entity < 0)
            {
                Clear();
                return;
            }
        }

        bool[]? mask = world.GetPool<PersistentIdComponent>().Get(entity).TypesMask;
        for (int i = 0; i < _extensionIndexes.Count; i++)
        {
            int index = _extensionIndexes[i];
            BaseComponentExtension? codec = _componentExtensionsList[index];
            if (codec == null)
            {
                continue;
            }

            _componentExtensionsList[index] = null;
            try
            {
                codec.SetEntity(entity, mask);
                codec.ApplyData(world);
            }
            finally
            {
                _extensionPool.Free(index, codec);
            }
        }

        _extensionIndexes.Clear();
    }

    /// <summary>The first entity, in the world's order, whose persistent id is <paramref name="id"/>; -1 when none.</summary>
    public static int FindByPersistentId(EcsWorld world, string id)
    {
        ArgumentNullException.ThrowIfNull(world);
        EcsPool<PersistentIdComponent> ids = world.GetPool<PersistentIdComponent>();
        foreach (int entity in world.Filter<PersistentIdComponent>().End())
        {
            if (string.Equals(ids.Get(entity).Id, id, StringComparison.Ordinal))
            {
                return entity;
            }
        }

        return -1;
    }

    /// <summary>Gives every codec still held back to its pool and forgets the entity, the id and the indexes.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _extensionIndexes.Count; i++)
        {
            int index = _extensionIndexes[i];
            BaseComponentExtension? codec = _componentExtensionsList[index];
            if (codec != null)
            {
                _componentExtensionsList[index] = null;
                _extensionPool.Free(index, codec);
            }
        }

        _extensionIndexes.Clear();
        _entity = -1;
        _persistentId = null;
    }
}

/// <summary>
/// The world record: the persistent ids of saved entities destroyed in the battle, then one entity record per entity
/// with a persistent id. One instance per level, cached by <see cref="SaveExtensionPoolService"/> and emptied after
/// every write, read failure and apply.
/// </summary>
public sealed class EcsWorldExtension : ISaveLoadExtension
{
    private readonly List<string> _destroyedPersistentIds = new();
    private readonly List<EcsEntityExtension?> _entities = new();
    private readonly SaveExtensionPoolService _extensionPool;
    private readonly EcsFilter _destroyedPersistentFilter;
    private readonly EcsFilter _persistentIdFilter;

    public EcsWorldExtension(SaveExtensionPoolService extensionPool, EcsWorld world)
    {
        _extensionPool = extensionPool ?? throw new ArgumentNullException(nameof(extensionPool));
        ArgumentNullException.ThrowIfNull(world);
        _destroyedPersistentFilter = world.Filter<DestroyedPersistentEntityComponent>().End();
        _persistentIdFilter = world.Filter<PersistentIdComponent>().End();
    }

    public IReadOnlyList<string> DestroyedPersistentIds => _destroyedPersistentIds;

    public int EntityCount => _entities.Count;

    public bool CollectData(EcsWorld world)
    {
        Clear();
        EcsPool<DestroyedPersistentEntityComponent> tombstones = world.GetPool<DestroyedPersistentEntityComponent>();
        foreach (int tombstone in _destroyedPersistentFilter)
        {
            _destroyedPersistentIds.Add(tombstones.Get(tombstone).Id ?? string.Empty);
        }

        foreach (int entity in _persistentIdFilter)
        {
            EcsEntityExtension record = _extensionPool.GetEcsEntityExtension(entity);
            _entities.Add(record);
            record.CollectData(world);
        }

        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(_destroyedPersistentIds.Count);
        for (int i = 0; i < _destroyedPersistentIds.Count; i++)
        {
            writer.WriteText(_destroyedPersistentIds[i], "destroyed id");
        }

        writer.Write(_entities.Count);
        for (int i = 0; i < _entities.Count; i++)
        {
            EcsEntityExtension record = _entities[i]!;
            record.WriteData(writer);
            _entities[i] = null;
            _extensionPool.FreeEcsEntityExtension(record);
        }
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Clear();
        int destroyed = reader.ReadCount(1, "destroyed ids");
        for (int i = 0; i < destroyed; i++)
        {
            _destroyedPersistentIds.Add(reader.ReadText());
        }

        // An entity record is at least its id's length byte and its 4-byte codec count.
        int count = reader.ReadCount(5, "entity records");
        for (int i = 0; i < count; i++)
        {
            EcsEntityExtension record = _extensionPool.GetEcsEntityExtension(-1);
            _entities.Add(record);
            record.ReadData(reader);
        }
    }

    public void ApplyData(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        EcsPool<PersistentIdComponent> ids = world.GetPool<PersistentIdComponent>();
        EcsPool<DestroyedComponent> destroyed = world.GetPool<DestroyedComponent>();
        EcsPool<DestroyedFromSaveComponent> fromSave = world.GetPool<DestroyedFromSaveComponent>();
        if (_destroyedPersistentIds.Count > 0)
        {
            // One pass over the world however many ids the file lists; an id listed twice marks its entities once.
            var destroyedIds = new HashSet<string>(_destroyedPersistentIds, StringComparer.Ordinal);
            foreach (int entity in _persistentIdFilter)
            {
                string? id = ids.Get(entity).Id;
                if (id == null || !destroyedIds.Contains(id))
                {
                    continue;
                }

                if (!destroyed.Has(entity))
                {
                    destroyed.Add(entity);
                }

                if (!fromSave.Has(entity))
                {
                    fromSave.Add(entity);
                }
            }
        }

        for (int i = 0; i < _entities.Count; i++)
        {
            EcsEntityExtension record = _entities[i]!;
            _entities[i] = null;
            try
            {
                record.ApplyData(world);
            }
            finally
            {
                _extensionPool.FreeEcsEntityExtension(record);
            }
        }

        Clear();
    }

    /// <summary>Returns every entity record still listed (with its codecs) to the pool and clears both lists.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            EcsEntityExtension? record = _entities[i];
            if (record != null)
            {
                _entities[i] = null;
                _extensionPool.FreeEcsEntityExtension(record);
            }
        }

        _entities.Clear();
        _destroyedPersistentIds.Clear();
    }
}
