using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Creating, moving and removing tile highlight requests: an entity with a <see cref="HighlightTileComponent"/>, a
/// <see cref="PositionComponent"/> and, when it stands on the tile's surface, a <see cref="HeightComponent"/>.
/// <see cref="HighlightSystem"/> shows them.
/// </summary>
public static class HighlightRequests
{
    /// <summary>The centre of a tile, where the drag markers stand.</summary>
    public static readonly Vector3 TileCentre = new(0.5f, 0f, 0.5f);

    /// <summary>A new request on the tile at the tile's height; its entity.</summary>
    public static int Create(EcsWorld world, HighlightType type, Vector2Int tile, Vector3 offset, float scale, float height)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        ref HighlightTileComponent highlight = ref pools.HighlightTilePool.Add(entity);
        highlight.HighlightType = type;
        highlight.HighlightInstance = null;
        highlight.Offset = offset;
        highlight.Scale = scale;
        pools.PositionPool.Add(entity).Position = tile;
        pools.HeightPool.Add(entity).Height = height;
        return entity;
    }

    /// <summary>A drag marker (tile centre, scale 1) on the tile at its height.</summary>
    public static int CreateOnTile(EcsWorld world, HighlightType type, Vector2Int tile, LevelMapService maps) =>
        Create(world, type, tile, TileCentre, 1f, maps.Height.GetTileHeight(tile));

    /// <summary>Marks every live request of the type destroyed.</summary>
    public static void DestroyAll(EcsFilter liveRequests, HighlightType type)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in liveRequests)
        {
            if (pools.HighlightTilePool.Get(entity).HighlightType == type)
            {
                pools.DestroyedPool.GetOrAdd(entity);
            }
        }
    }

    /// <summary>The live request filter of the world.</summary>
    public static EcsFilter LiveRequests(EcsWorld world) => world.Filter<HighlightTileComponent>().Exc<DestroyedComponent>().End();

    internal static bool TutorialSwitchedOff(EcsFilter tutorialSwitch) => tutorialSwitch.Count > 0;
}

/// <summary>
/// Shows every highlight request: a pooled object per request on its tile, at the tile's height plus the request's
/// offset. A later copy of a shown request (same tile and type) dies before it is shown; a destroyed request gives its
/// object back and is deleted in the same frame.
/// </summary>
public sealed class HighlightSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string UnknownHighlightType = "Unknown highlight type";

    // Requests already reported for a type without a pool item: one error per request, not one per frame.
    private readonly HashSet<int> _reportedRequests = new();
    private EcsWorld _world = null!;
    private EcsFilter _requests = null!;
    private EcsFilter _destroyedRequests = null!;
    private Pool _pool = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _pool = Service.Require<Pool>(nameof(HighlightSystem));
        _world = systems.GetWorld();
        _requests = HighlightRequests.LiveRequests(_world);
        _destroyedRequests = _world.Filter<HighlightTileComponent>().Inc<DestroyedComponent>().End();
    }

    /// <summary>The pool item that shows a highlight type; null for a type shown by nothing.</summary>
    public static string? GetPoolItemForHighlight(HighlightType type) => type switch
    {
        HighlightType.UnitPlace => PoolItemType.DragUnitPlaceHighlight,
        HighlightType.ArcherPlace => PoolItemType.ArcherPlaceHighlight,
        HighlightType.PossibleMerge => PoolItemType.MergeHighlight,
        HighlightType.BombPlace => PoolItemType.BombTargetHighlight,
        HighlightType.TutorialHighlight => PoolItemType.FieldHighlightTutorial,
        HighlightType.KnightActiveAbility => PoolItemType.KnightActiveAbility,
        HighlightType.MageActiveAbility => PoolItemType.MageActiveAbility,
        _ => null,
    };

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        if (_requests.Count > 0)
        {
            RemoveDuplicates(pools);
            ShowRequests(pools);
        }

        foreach (int entity in _destroyedRequests)
        {
            pools.HighlightTilePool.Get(entity).HighlightInstance?.ReturnToPool();
            _reportedRequests.Remove(entity);
            _world.DelEntity(entity);
        }
    }

    private void RemoveDuplicates(Pools pools)
    {
        foreach (int shown in _requests)
        {
            ref HighlightTileComponent a = ref pools.HighlightTilePool.Get(shown);
            if (a.HighlightInstance == null || pools.DestroyedPool.Has(shown))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(shown).Position;
            foreach (int other in _requests)
            {
                if (other == shown || pools.DestroyedPool.Has(other))
                {
                    continue;
                }

                ref HighlightTileComponent b = ref pools.HighlightTilePool.Get(other);
                if (b.HighlightInstance == null && b.HighlightType == a.HighlightType && pools.PositionPool.Get(other).Position == tile)
                {
                    pools.DestroyedPool.Add(other);
                }
            }
        }
    }

    private void ShowRequests(Pools pools)
    {
        Pool pool = _pool;
        foreach (int entity in _requests)
        {
            if (pools.DestroyedPool.Has(entity))
            {
                continue;
            }

            ref HighlightTileComponent highlight = ref pools.HighlightTilePool.Get(entity);
            if (highlight.HighlightInstance == null)
            {
                string? item = GetPoolItemForHighlight(highlight.HighlightType);
                if (item == null)
                {
                    if (_reportedRequests.Add(entity))
                    {
                        ErrorLog.Write(UnknownHighlightType + ": " + highlight.HighlightType);
                    }

                    continue;
                }

                SceneObject? shown = pool.SpawnObject(item);
                if (shown == null)
                {
                    continue;
                }

                shown.Transform.LocalScale = new Vector3(highlight.Scale, highlight.Scale, highlight.Scale);
                highlight.HighlightInstance = shown.GetComponent<IPoolItem>();
            }

            if (highlight.HighlightInstance == null)
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(entity).Position;
            float height = pools.HeightPool.Has(entity) ? pools.HeightPool.Get(entity).Height : 0f;
            highlight.HighlightInstance.GetSceneObject().Transform.Position =
                new Vector3(tile.Y + highlight.Offset.X, height + highlight.Offset.Y, tile.X + highlight.Offset.Z);
        }
    }
}

/// <summary>
/// The drop marker: while a finger drags something that is neither a baffer nor a bomb, one reused request follows
/// its last droppable tile; it is destroyed when such a drag ends.
/// </summary>
public sealed class HighlightDragPlaceSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _requests = null!;
    private EcsFilter _tutorialSwitch = null!;
    private EcsFilter _dragged = null!;
    private EcsFilter _touches = null!;
    private EcsFilter _finishedDrags = null!;
    private LevelMapService _levelMapService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightDragPlaceSystem));
        _world = systems.GetWorld();
        _requests = HighlightRequests.LiveRequests(_world);
        _tutorialSwitch = _world.Filter<TutorialDisableFieldHighlightsComponent>().End();
        _dragged = _world.Filter<DragStartComponent>().Inc<LastAvailableTileComponent>()
            .Exc<BafferComponent>().Exc<BombComponent>().Exc<DragEndComponent>().End();
        _touches = _world.Filter<DragTouchComponent>().End();
        _finishedDrags = _world.Filter<DragEndComponent>().Exc<BombComponent>().Exc<BafferComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (HighlightRequests.TutorialSwitchedOff(_tutorialSwitch))
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        Pools pools = Data.Battle.Pools;
        if (_touches.Count > 0 && maps.HasMaps)
        {
            foreach (int dragged in _dragged)
            {
                Vector2Int tile = pools.LastAvailableTilePool.Get(dragged).TilePosition;
                int marker = FirstUnitPlace(pools);
                if (marker < 0)
                {
                    HighlightRequests.CreateOnTile(_world, HighlightType.UnitPlace, tile, maps);
                }
                else
                {
                    pools.PositionPool.Get(marker).Position = tile;
                    Data.Battle.FightChanges.Changed(marker);
                    pools.HeightPool.GetOrAdd(marker).Height = maps.Height.GetTileHeight(tile);
                }
            }
        }

        if (_finishedDrags.Count > 0)
        {
            HighlightRequests.DestroyAll(_requests, HighlightType.UnitPlace);
        }
    }

    private int FirstUnitPlace(Pools pools)
    {
        foreach (int entity in _requests)
        {
            if (pools.HighlightTilePool.Get(entity).HighlightType == HighlightType.UnitPlace)
            {
                return entity;
            }
        }

        return -1;
    }
}

/// <summary>
/// Merge partners of the first dragged mergeable unit: a request on every resting unit it could merge with, made anew
/// each frame (the duplicate removal keeps one per tile); all are destroyed when any drag ends.
/// </summary>
public sealed class HighlightMergeSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _tutorialSwitch = null!;
    private EcsFilter _dragged = null!;
    private EcsFilter _resting = null!;
    private EcsFilter _finishedDrags = null!;
    private EcsFilter _requests = null!;
    private LevelMapService _levelMapService = null!;
    private MergeService _mergeService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightMergeSystem));
        _mergeService = Service.Require<MergeService>(nameof(HighlightMergeSystem));
        _world = systems.GetWorld();
        _tutorialSwitch = _world.Filter<TutorialDisableFieldHighlightsComponent>().End();
        _dragged = _world.Filter<LevelComponent>().Inc<MergeableComponent>().Inc<DragStartComponent>().End();
        _resting = _world.Filter<LevelComponent>().Inc<MergeableComponent>().Exc<DragStartComponent>().End();
        _finishedDrags = _world.Filter<DragEndComponent>().End();
        _requests = HighlightRequests.LiveRequests(_world);
    }

    public void Run(EcsSystems systems)
    {
        if (HighlightRequests.TutorialSwitchedOff(_tutorialSwitch))
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        MergeService merge = _mergeService;
        if (_dragged.Count > 0 && maps.HasMaps)
        {
            int dragged = _dragged.First();
            Pools pools = Data.Battle.Pools;
            foreach (int other in _resting)
            {
                Vector2Int tile = pools.PositionPool.Get(other).Position;
                if (!maps.TilesLockMap.IsTileBlocked(tile) && merge.CanMerge(_world, dragged, other))
                {
                    HighlightRequests.CreateOnTile(_world, HighlightType.PossibleMerge, tile, maps);
                }
            }
        }

        if (_finishedDrags.Count > 0)
        {
            HighlightRequests.DestroyAll(_requests, HighlightType.PossibleMerge);
        }
    }
}

/// <summary>
/// Free building places for the first dragged archer: a request on every building place that holds no other attacker
/// and that the tutorial has not locked; all are destroyed when an archer's drag ends. The tutorial's highlight switch
/// does not hide these.
/// </summary>
public sealed class HighlightArcherPlacesSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _dragged = null!;
    private EcsFilter _finishedDrags = null!;
    private EcsFilter _requests = null!;
    private LevelMapService _levelMapService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _levelMapService = Service.Require<LevelMapService>(nameof(HighlightArcherPlacesSystem));
        _world = systems.GetWorld();
        _dragged = _world.Filter<CanPlaceOnBuildingsComponent>().Inc<DragStartComponent>().Exc<DragEndComponent>().End();
        _finishedDrags = _world.Filter<CanPlaceOnBuildingsComponent>().Inc<DragEndComponent>().End();
        _requests = HighlightRequests.LiveRequests(_world);
    }

    public void Run(EcsSystems systems)
    {
        LevelMapService maps = _levelMapService;
        if (_dragged.Count > 0 && maps.HasMaps)
        {
            int archer = _dragged.First();
            Pools pools = Data.Battle.Pools;
            List<Vector2Int> places = maps.UnitPlaceMap.BuildingUnitPlaces;
            for (int i = 0; i < places.Count; i++)
            {
                Vector2Int tile = places[i];
                if (!HasOtherAttacker(pools, maps, tile, archer) && !maps.TilesLockMap.IsTileBlockedByTutorial(tile))
                {
                    HighlightRequests.CreateOnTile(_world, HighlightType.ArcherPlace, tile, maps);
                }
            }
        }

        if (_finishedDrags.Count > 0)
        {
            HighlightRequests.DestroyAll(_requests, HighlightType.ArcherPlace);
        }
    }

    private static bool HasOtherAttacker(Pools pools, LevelMapService maps, Vector2Int tile, int archer)
    {
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (occupants[i] != archer && pools.AttackerPool.Has(occupants[i]))
            {
                return true;
            }
        }

        return false;
    }
}
