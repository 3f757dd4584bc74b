using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>
/// One kind of level-file record: decoded by <see cref="LoadData"/>, applied to the level's object tree by
/// <see cref="ApplyData"/>; on the writer side collected from a tree by <see cref="GetData"/> and written by
/// <see cref="SaveData"/>.
/// </summary>
public abstract class BaseStorageExtension
{
    protected BaseStorageExtension(SharedStorageData sharedData)
    {
        SharedData = sharedData ?? throw new ArgumentNullException(nameof(sharedData));
    }

    public SharedStorageData SharedData { get; }

    /// <summary>Writer side: whether the extension writes a record.</summary>
    public bool IsNeedSave { get; protected internal set; }

    /// <summary>Writer side: collects the record from the object tree under <see cref="SharedStorageData.Root"/>.</summary>
    public virtual void GetData()
    {
    }

    /// <summary>Applies the decoded data to the object tree.</summary>
    public virtual void ApplyData()
    {
    }

    /// <summary>Writer side: writes the record's payload.</summary>
    public virtual void SaveData(BinaryWriter writer)
    {
    }

    /// <summary>Decodes the record's payload.</summary>
    public virtual void LoadData(BinaryReader reader)
    {
    }

    public bool HasData() => IsNeedSave;

    /// <summary>The level objects, which the object record must have made.</summary>
    protected SceneObject?[] RequireObjects()
    {
        return SharedData.Objects ?? throw new LevelFormatException("the object record must come before this record");
    }

    /// <summary>The level object at <paramref name="index"/>; an index outside the list or an empty entry stops the build.</summary>
    protected SceneObject GetObject(int index)
    {
        SceneObject?[] objects = SharedData.Objects ?? throw new LevelBuildException($"object index {index}: the level has no object record");
        if (index < 0 || index >= objects.Length)
        {
            throw new LevelBuildException($"object index {index} is outside the {objects.Length} level objects");
        }

        return objects[index] ?? throw new LevelBuildException($"object {index} was never created (no template record before this one)");
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on the object itself; a missing one stops the build.</summary>
    protected static T Require<T>(SceneObject obj, int index)
        where T : class
    {
        return obj.GetComponent<T>() ?? throw new LevelBuildException($"object {index} ({obj.Name}) has no {typeof(T).Name}");
    }

    /// <summary>The first child of the object; a missing one stops the build.</summary>
    protected static Transform FirstChild(SceneObject obj, int index, string what)
    {
        if (obj.Transform.ChildCount == 0)
        {
            throw new LevelBuildException($"object {index} ({obj.Name}) has no child for {what}");
        }

        return obj.Transform.GetChild(0);
    }

    /// <summary>Writer side: the level's objects as the object record collected them.</summary>
    protected SceneObject?[] CollectedObjects() => SharedData.Objects ?? Array.Empty<SceneObject?>();
}

/// <summary>
/// The shared shape of the per-object records: a uint16 item count, then the items, each naming a level object by
/// its index. A record is decoded whole before its items join those of earlier records of the same kind, so a record
/// that fails half-way leaves nothing behind. Items apply in record order; a failing item names itself.
/// </summary>
/// <typeparam name="TData">The item type; its object index is given by <see cref="ObjectIndexOf"/>.</typeparam>
public abstract class ItemStorageExtension<TData> : BaseStorageExtension
{
    private readonly List<TData> _datas = new();

    protected ItemStorageExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>The decoded (or collected) items, in record order.</summary>
    public IReadOnlyList<TData> Items => _datas;

    public sealed override void LoadData(BinaryReader reader)
    {
        int count = reader.ReadUInt16();
        var items = new List<TData>(count);
        for (int i = 0; i < count; i++)
        {
            items.Add(ReadItem(reader));
        }

        _datas.AddRange(items);
    }

    public sealed override void SaveData(BinaryWriter writer)
    {
        LevelBinary.WriteCount(writer, _datas.Count, GetType().Name);
        foreach (TData data in _datas)
        {
            WriteItem(writer, data);
        }
    }

    public sealed override void ApplyData()
    {
        for (int i = 0; i < _datas.Count; i++)
        {
            TData data = _datas[i];
            int objectIndex = ObjectIndexOf(data);
            try
            {
                ApplyItem(data, objectIndex);
            }
            catch (Exception e)
            {
                throw new LevelBuildException($"item {i + 1} of {_datas.Count} (object {objectIndex}): {e.Message}", e);
            }
        }
    }

    public sealed override void GetData()
    {
        _datas.Clear();
        SceneObject?[] objects = CollectedObjects();
        for (int i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { } obj)
            {
                Collect(obj, i, _datas);
            }
        }

        IsNeedSave = _datas.Count > 0;
    }

    protected abstract TData ReadItem(BinaryReader reader);

    protected abstract void WriteItem(BinaryWriter writer, TData data);

    protected abstract int ObjectIndexOf(TData data);

    /// <summary>Applies one item to <c>Objects[objectIndex]</c>.</summary>
    protected abstract void ApplyItem(TData data, int objectIndex);

    /// <summary>Writer side: adds the items that level object <paramref name="index"/> gives.</summary>
    protected abstract void Collect(SceneObject obj, int index, List<TData> into);
}
