using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Save.Codecs;

/// <summary>
/// A component codec: copies one component of one entity into its own payload fields at a save, writes and reads
/// them framed by a presence flag, and puts them back into the component at a load. Instances are pooled per codec
/// index by <see cref="SaveExtensionPoolService"/> and lent to one entity at a time.
/// </summary>
public abstract class BaseComponentExtension : ISaveLoadExtension
{
    /// <summary>The entity the codec reads from (save) or writes to (load).</summary>
    public int Entity;

    /// <summary>The entity's persistent-type mask.</summary>
    public bool[]? TypesMask;

    /// <summary>Save: the entity has the component and it was collected. Load: the entry carries a payload.</summary>
    public bool HasData;

    /// <summary>The bit of the codec's component type in the persistent-type table; -1 when the table lacks it.</summary>
    public abstract int PersistentTypeKey { get; }

    public abstract bool CollectData(EcsWorld world);

    public abstract void ApplyData(EcsWorld world);

    /// <summary>Binds the codec to the world's component pool; called once, when the registry makes the codec.</summary>
    public abstract void InitEcsPool(EcsWorld world);

    /// <summary>The entry: the flag, then the payload only when the flag is set (any non-zero byte reads as set).</summary>
    public virtual void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        HasData = reader.ReadBoolean();
        if (HasData)
        {
            ReadComponentData(reader);
        }
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(HasData);
        if (HasData)
        {
            WriteComponentData(writer);
        }
    }

    public void SetEntity(int entity, bool[]? typesMask)
    {
        Entity = entity;
        TypesMask = typesMask;
    }

    protected abstract bool CollectComponentData(EcsWorld world);

    protected abstract void ApplyComponentData(EcsWorld world);

    protected abstract void WriteComponentData(BinaryWriter writer);

    protected abstract void ReadComponentData(BinaryReader reader);
}

/// <summary>
/// The codec of component type <typeparamref name="T"/>: an entity gets an entry only when its mask names
/// <typeparamref name="T"/>; the entry records the component's absence (flag 0) or its payload; loading adds a
/// missing component before filling it and removes one the save did not have.
/// </summary>
public abstract class TypedComponentExtension<T> : BaseComponentExtension
    where T : struct
{
    private readonly int _persistentTypeKey;
    private EcsPool<T>? _ecsPool;

    protected TypedComponentExtension()
    {
        // Outside a level's save set-up an unknown type is not reported.
        _persistentTypeKey = Service.PersistentType != null ? PersistentTypeService.GetKey(typeof(T)) : PersistentTypeService.IndexOf(typeof(T));
    }

    public override int PersistentTypeKey => _persistentTypeKey;

    /// <summary>The world's pool of <typeparamref name="T"/>.</summary>
    protected EcsPool<T> Pool => _ecsPool ?? throw new InvalidOperationException(GetType().Name + " is not bound to a world");

    public override void InitEcsPool(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _ecsPool = world.GetPool<T>();
    }

    public override bool CollectData(EcsWorld world)
    {
        bool[]? mask = TypesMask;
        if (_persistentTypeKey < 0 || mask == null || _persistentTypeKey >= mask.Length || !mask[_persistentTypeKey])
        {
            return false;
        }

        if (!Pool.Has(Entity))
        {
            HasData = false;
            return true;
        }

        if (!CollectComponentData(world))
        {
            return false;
        }

        HasData = true;
        return true;
    }

    public override void ApplyData(EcsWorld world)
    {
        EcsPool<T> pool = Pool;
        if (HasData)
        {
            if (!pool.Has(Entity))
            {
                pool.Add(Entity);
            }

            ApplyComponentData(world);

            // Loaded values are written in place: what the fight keeps from them is worked out again.
            Data.Battle.FightChanges.Changed(Entity);
        }
        else if (pool.Has(Entity))
        {
            pool.Del(Entity);
        }
    }

    /// <summary>The bound entity's component.</summary>
    protected ref T Component => ref Pool.Get(Entity);
}
