using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>
/// The string-keyed object pool, a level service (<see cref="Service.Pool"/>): parked copies per item type, handed
/// out again instead of creating and destroying scene objects during play. Each item type names a template in the
/// pool configuration; templates are loaded once per type and level, on first need.
/// </summary>
/// <remarks>
/// <para>An item cycles parked (inactive, under the holder object of its type below the "Pool" root) → spawned
/// (active, detached or under a parent) → parked. The copy parked last is the one spawned next.</para>
/// <para>Data errors propagate to the caller and park nothing: a type missing from the configuration
/// (<see cref="KeyNotFoundException"/>), a template that cannot be loaded or one without an <see cref="IPoolItem"/>
/// (<see cref="ArgumentException"/>). An empty item type yields null.</para>
/// </remarks>
public sealed class Pool : IService
{
    /// <summary>The name of the scene object under which parked items hang.</summary>
    public const string RootName = "Pool";

    private static readonly (string Type, int Count)[] _preloads =
    {
        (PoolItemType.FieldHighlight, 3),
        (PoolItemType.ArcherPlace, 3),
        (PoolItemType.EnemyExplosion, 5),
        (PoolItemType.DragUnitPlaceHighlight, 1),
        (PoolItemType.MergeHighlight, 1),
        (PoolItemType.ArcherPlaceHighlight, 5),
    };

    private readonly Dictionary<string, List<IPoolItem>> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolConfig.PoolItemInfo> _itemPrototypesLinks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template?> _itemPrototypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _itemTransform = new(StringComparer.Ordinal);
    private readonly PoolConfig? _config;
    private Transform? _rootTransform;

    /// <summary>A pool over the game's pool configuration.</summary>
    public Pool()
    {
    }

    /// <summary>A pool over the given configuration.</summary>
    public Pool(PoolConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
    }

    /// <summary>The transform of the "Pool" root object (null before <see cref="Init"/>).</summary>
    public Transform? Root => _rootTransform;

    /// <summary>Registers the pool item components for templates.</summary>
    public static void RegisterComponentTypes()
    {
        ComponentRegistry.Register<PoolItemDefault>();
        ComponentRegistry.Register<PoolItemTime>();
        ComponentRegistry.Register<PoolItemParticleSystem>();
    }

    /// <summary>
    /// The container's pool configuration. When the configuration loader has not run (a scene opened on its own) it is
    /// loaded from its resource path and kept in the container.
    /// </summary>
    private static PoolConfig? LoadedConfig()
    {
        if (!Data.IsCreated)
        {
            return Resources.Load<PoolConfig>(ConfigPath.Pool);
        }

        return Data.Configs.Pool ??= Resources.Load<PoolConfig>(ConfigPath.Pool);
    }

    /// <summary>
    /// Set-up: reads the configuration (a type listed twice stops it), creates the "Pool" root in the current scene
    /// and preloads the first highlights and explosions.
    /// </summary>
    public void Init()
    {
        PoolConfig? config = _config ?? LoadedConfig();
        if (config == null)
        {
            ErrorLog.Write("Pool.Init: the pool configuration \"" + ConfigPath.Pool + "\" is missing");
        }
        else
        {
            IReadOnlyList<PoolConfig.PoolItemInfo> infos = config.PoolItemInfos;
            for (int i = 0; i < infos.Count; i++)
            {
                PoolConfig.PoolItemInfo info = infos[i];
                if (!_itemPrototypesLinks.TryAdd(info.Type, info))
                {
                    throw new ArgumentException($"Pool.Init: the item type \"{info.Type}\" is listed twice in the pool configuration.");
                }
            }
        }

        _rootTransform = new SceneObject(RootName).Transform;

        var taken = new List<IPoolItem>();
        for (int p = 0; p < _preloads.Length; p++)
        {
            (string type, int count) = _preloads[p];
            for (int i = 0; i < count; i++)
            {
                taken.Add(GetItem(type)!);
            }

            for (int i = 0; i < taken.Count; i++)
            {
                taken[i].ReturnToPool();
            }

            taken.Clear();
        }
    }

    /// <summary>Empties the parked lists and every table; the items go with the scene. The pool is not used afterwards.</summary>
    public void DeInit()
    {
        foreach (List<IPoolItem> parked in _pool.Values)
        {
            parked.Clear();
        }

        _pool.Clear();
        _itemPrototypesLinks.Clear();
        _itemPrototypes.Clear();
        _itemTransform.Clear();
    }

    /// <summary>Takes an item, detaches it (its world pose kept) and readies it; null for an empty type.</summary>
    public SceneObject? SpawnObject(string itemType)
    {
        IPoolItem? item = GetItem(itemType);
        if (item == null)
        {
            return null;
        }

        SceneObject obj = item.GetSceneObject();
        obj.Transform.SetParent(null, worldPositionStays: true);
        item.PrepareSpawn();
        return obj;
    }

    /// <summary>Takes an item and readies it under <paramref name="parent"/> at its origin with no local rotation.</summary>
    public SceneObject? SpawnObject(string itemType, Transform parent)
    {
        IPoolItem? item = GetItem(itemType);
        if (item == null)
        {
            return null;
        }

        Transform t = item.GetSceneObject().Transform;
        t.SetParent(parent, worldPositionStays: true);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        item.PrepareSpawn();
        return t.SceneObject;
    }

    /// <summary>Takes an item as the first form does, then places it at a world position and rotation.</summary>
    public SceneObject? SpawnObject(string itemType, Vector3 position, Quaternion rotation)
    {
        SceneObject? obj = SpawnObject(itemType);
        obj?.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>
    /// The most recently parked item of the type, or a new copy of its template (not parked, not activated); null
    /// for an empty type.
    /// </summary>
    public IPoolItem? GetItem(string itemType)
    {
        if (string.IsNullOrEmpty(itemType))
        {
            return null;
        }

        if (_pool.TryGetValue(itemType, out List<IPoolItem>? parked) && parked.Count > 0)
        {
            IPoolItem last = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            return last;
        }

        if (!_itemPrototypes.TryGetValue(itemType, out Template? template))
        {
            if (!_itemPrototypesLinks.TryGetValue(itemType, out PoolConfig.PoolItemInfo? info))
            {
                throw new KeyNotFoundException($"Pool.GetItem: the item type \"{itemType}\" is not in the pool configuration.");
            }

            template = LoadTemplate(itemType, info);
        }

        if (template == null)
        {
            throw new ArgumentException($"Pool.GetItem: the template of \"{itemType}\" could not be loaded.", nameof(itemType));
        }

        SceneObject copy = template.Instantiate(null);
        IPoolItem? item = copy.GetComponent<IPoolItem>();
        if (item == null)
        {
            SceneObject.Destroy(copy);
            throw new ArgumentException($"Pool.GetItem: the template of \"{itemType}\" has no pool item component.", nameof(itemType));
        }

        item.PoolItemType = itemType;
        return item;
    }

    /// <summary>
    /// Loads the template of an item type ahead, with the level, so that the first copy made in play only copies it;
    /// nothing is made. A type the configuration lacks is left for its first use to report.
    /// </summary>
    public void PreloadTemplate(string itemType)
    {
        if (!string.IsNullOrEmpty(itemType) && !_itemPrototypes.ContainsKey(itemType) && _itemPrototypesLinks.TryGetValue(itemType, out PoolConfig.PoolItemInfo? info))
        {
            LoadTemplate(itemType, info);
        }
    }

    /// <summary>Whether the template of the item type is loaded (or was tried and is missing).</summary>
    internal bool HasLoadedTemplate(string itemType) => _itemPrototypes.ContainsKey(itemType);

    private Template? LoadTemplate(string itemType, PoolConfig.PoolItemInfo info)
    {
        Template? template = info.LoadTemplate();
        _itemPrototypes[itemType] = template;
        return template;
    }

    /// <summary>
    /// Parks an item under the holder object of its type (created, named as the type, on the type's first parking),
    /// keeping its world position. Items call this from their own <see cref="IPoolItem.ReturnToPool"/>.
    /// </summary>
    public void ReturnToPool(IPoolItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        string type = item.PoolItemType;
        if (string.IsNullOrEmpty(type))
        {
            throw new ArgumentException("Pool.ReturnToPool: the item was not taken from a pool (it has no item type).", nameof(item));
        }

        if (!_pool.TryGetValue(type, out List<IPoolItem>? parked))
        {
            parked = new List<IPoolItem>();
            _pool.Add(type, parked);
            var holder = new SceneObject(type, null, _rootTransform);
            _itemTransform[type] = holder.Transform;
        }

        item.GetSceneObject().Transform.SetParent(_itemTransform[type], worldPositionStays: true);
        parked.Add(item);
    }

    /// <summary>The number of parked items of a type.</summary>
    public int GetParkedCount(string itemType) =>
        _pool.TryGetValue(itemType, out List<IPoolItem>? parked) ? parked.Count : 0;

    /// <summary>The holder object of a type, or null before its first parking.</summary>
    public Transform? GetHolder(string itemType) =>
        _itemTransform.TryGetValue(itemType, out Transform? holder) ? holder : null;
}
