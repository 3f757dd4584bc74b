using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The merge's effects: while an object is carried, a hover effect over the object it would merge with on its last
/// available tile; at the release, the merge effect over the partner. It judges the release before the merge changes
/// any level, and looks only at the last available tile, not at the tile under the finger.
/// </summary>
/// <remarks>
/// Both effects are pool items: "MergeEffectHover" is returned here when the target changes or the drag ends;
/// "MergeEffect" returns itself when its lifetime ends. An item the pool cannot make is reported once and skipped.
/// </remarks>
public sealed class MergeEffectsSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string HoverEffectName = PoolItemType.MergeEffectHover;
    public const string MergeEffectName = PoolItemType.MergeEffect;

    private static readonly DataErrorLog _errors = new();

    private MergeService _mergeService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _draggedUnits = null!;
    private EcsFilter _endedDrags = null!;
    private IPoolItem? _hoverEffect;
    private int _hoverTarget = -1;

    private static Pools Pools => Data.Battle.Pools;

    /// <summary>The hover effect currently shown, or null.</summary>
    public IPoolItem? HoverEffect => _hoverEffect;

    public void Init(EcsSystems systems)
    {
        _mergeService = Service.Require<MergeService>(nameof(MergeEffectsSystem));
        _world = systems.GetWorld();
        _draggedUnits = _world.Filter<DragStartComponent>().Exc<DragEndComponent>().End();
        _endedDrags = _world.Filter<DragStartComponent>().Inc<DragEndComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_draggedUnits.Count == 0 && _endedDrags.Count == 0)
        {
            return;
        }

        MergeService merge = _mergeService;
        foreach (int dragged in _draggedUnits)
        {
            int partner = FindPartner(merge, dragged);
            if (partner < 0)
            {
                DisablePossibleMergeHighlight();
            }
            else
            {
                HighlightPossibleMerge(partner);
            }
        }

        if (_endedDrags.Count == 0)
        {
            return;
        }

        DisablePossibleMergeHighlight();
        foreach (int dragged in _endedDrags)
        {
            int partner = FindPartner(merge, dragged);
            if (partner >= 0)
            {
                Spawn(MergeEffectName, partner);
            }
        }
    }

    /// <summary>Shows the hover effect over the target, unless one is shown already.</summary>
    public void HighlightPossibleMerge(int targetEntity)
    {
        if (_hoverEffect != null)
        {
            if (_hoverTarget == targetEntity)
            {
                return;
            }

            DisablePossibleMergeHighlight();
        }

        SceneObject? hover = Spawn(HoverEffectName, targetEntity);
        _hoverEffect = hover?.GetComponent<IPoolItem>();
        _hoverTarget = _hoverEffect != null ? targetEntity : -1;
    }

    /// <summary>Returns the shown hover effect to the pool and forgets it.</summary>
    public void DisablePossibleMergeHighlight()
    {
        if (_hoverEffect == null)
        {
            return;
        }

        IPoolItem effect = _hoverEffect;
        _hoverEffect = null;
        _hoverTarget = -1;
        if (!effect.GetSceneObject().IsDestroyed)
        {
            effect.ReturnToPool();
        }
    }

    /// <summary>The merge partner on the entity's last available tile, or −1 (also while the target is the start tile).</summary>
    private int FindPartner(MergeService merge, int dragged)
    {
        if (!Pools.LastAvailableTilePool.Has(dragged))
        {
            return -1;
        }

        Vector2Int start = Pools.DragStartPool.Get(dragged).Position;
        Vector2Int last = Pools.LastAvailableTilePool.Get(dragged).TilePosition;
        if (last == start)
        {
            return -1;
        }

        int f = merge.GetMergeableEntityAtPos(start);
        int g = merge.GetMergeableEntityAtPos(last);
        return f >= 0 && g >= 0 && merge.CanMerge(_world, f, g) ? g : -1;
    }

    private static SceneObject? Spawn(string itemType, int target)
    {
        Pool pool = Service.Get<Pool>();
        SceneObject? targetObject = Pools.SceneObjectPool.Has(target) ? Pools.SceneObjectPool.Get(target).SceneObject : null;
        if (targetObject == null)
        {
            return null;
        }

        SceneObject? effect;
        try
        {
            effect = pool.SpawnObject(itemType);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException)
        {
            _errors.Write("MergeEffectsSystem: the pool item " + itemType + " cannot be made: " + e.Message);
            return null;
        }

        if (effect != null)
        {
            Transform anchor = targetObject.Transform.Find("Content") ?? targetObject.Transform;
            effect.Transform.Position = anchor.Position;
        }

        return effect;
    }
}
