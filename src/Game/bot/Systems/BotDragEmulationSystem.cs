using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Plays the bot's ordered drags through the game's own drag components, so that the drop rules, merge and placement
/// decide the outcome exactly as for a finger. One drag advances per frame (the first ordered); it lasts 0.2 s of game
/// time at time scale 1 and carries the object in a straight line to the drop tile's corner.
/// </summary>
public sealed class BotDragEmulationSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private const float _baseDragTime = 0.2f;

    private EcsWorld _world = null!;
    private EcsFilter _dragObjectsFilter = null!;
    private EcsFilter _warriorsFilter = null!;
    private Vector3 _dragStartSceneObjectPos;
    private TimestampService _timestampService = null!;
    private MergeService _mergeService = null!;

    /// <summary>Plays only while the main screen is on top; a drag in progress resumes when it is on top again.</summary>
    public override bool IsActive => base.IsActive && IsMainScreenOnTop();

    public void Init(EcsSystems systems)
    {
        _timestampService = Service.Require<TimestampService>(nameof(BotDragEmulationSystem));
        _mergeService = Service.Require<MergeService>(nameof(BotDragEmulationSystem));
        _world = systems.GetWorld();
        _dragObjectsFilter = _world.Filter<BotDragEmulationComponent>().End();
        _warriorsFilter = _world.Filter<AttackerComponent>().Exc<BotDragEmulationComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        BotData bot = Data.Bot!;
        bot.WasFrameAction = false;
        Pools pools = Data.Battle.Pools;

        // Units the previous drop moved aside lose their mark a frame later; drag ends left from an earlier frame go.
        foreach (int warrior in _warriorsFilter)
        {
            if (pools.TemporaryMovedPool.Has(warrior))
            {
                pools.TemporaryMovedPool.Del(warrior);
            }

            if (pools.DragEndPool.Has(warrior))
            {
                pools.DragEndPool.Del(warrior);
            }
        }

        int entity = _dragObjectsFilter.First();
        if (entity < 0)
        {
            return;
        }

        bot.WasFrameAction = true;
        DateTime now = _timestampService.GetGameTimestamp();
        float scale = Time.TimeScale;
        double duration = _baseDragTime / (scale > 0f ? scale : 1f);
        ref BotDragEmulationComponent drag = ref pools.BotDragEmulationPool.Get(entity);
        if (!drag.DragInProcess)
        {
            StartDrag(entity, ref drag, now, duration);
            return;
        }

        double r = (drag.EndDragTime - now).TotalSeconds / duration;
        float t = r < 0d ? 1f : 1f - (float)Math.Min(r, 1d);
        if (SceneObjectOf(entity) is { } sceneObject)
        {
            // The tile's corner (column, row) as it is: the drop itself is decided by the tile, not by this point.
            var drop = new Vector3(drag.DropPosition.Y, 0f, drag.DropPosition.X);
            sceneObject.Transform.Position = (drop * t) + (_dragStartSceneObjectPos * (1f - t));
        }

        if (t < 1f)
        {
            return;
        }

        Vector2Int dropPosition = drag.DropPosition;
        MoveExistingWarriorOut(entity, drag);
        if (DroppingBombToDeadUnit(entity, dropPosition))
        {
            pools.BotDragEmulationPool.Del(entity);
            if (pools.DragStartPool.Has(entity))
            {
                pools.DragStartPool.Del(entity);
            }

            return;
        }

        if (IsBlockedDrop(entity, dropPosition))
        {
            // The tile filled up while the drag played (an enemy stepped on it, nobody could step aside): a finger would
            // have been shown the tile as taken, so the carried object goes back to where it started.
            pools.LastAvailableTilePool.GetOrAdd(entity).TilePosition = drag.StartPosition;
            dropPosition = drag.StartPosition;
        }

        pools.DragEndPool.GetOrAdd(entity).Position = dropPosition;
        pools.BotDragEmulationPool.Del(entity);
    }

    /// <summary>
    /// A drop the placement could not take (a warrior's, a baffer's, anything carried but a bomb, whose drop on a
    /// target is its blast): the tile holds others, none of which it merges with, none stepping aside, and no tower it
    /// may stand on.
    /// </summary>
    public bool IsBlockedDrop(int draggableEntity, Vector2Int dropPosition)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.BombPool.Has(draggableEntity))
        {
            return false;
        }

        MergeService merge = _mergeService;
        bool moved = false;
        bool tower = false;
        bool others = false;
        foreach (int occupant in BaseWarriorMoveStrategy.Occupants(dropPosition))
        {
            if (occupant == draggableEntity)
            {
                continue;
            }

            others = true;
            if (pools.DraggablePool.Has(occupant) && merge.CanMerge(_world, draggableEntity, occupant))
            {
                return false;
            }

            moved |= pools.TemporaryMovedPool.Has(occupant);
            tower |= pools.TileArcherPlacesPool.Has(occupant);
        }

        if (!others)
        {
            return false;
        }

        bool canStandOnBuildings = pools.CanPlaceOnBuildingsPool.Has(draggableEntity);
        return (!moved && !tower) || (tower && !canStandOnBuildings);
    }

    /// <summary>
    /// Before the drop: every draggable occupant of the drop tile that the dragged entity cannot merge with is marked
    /// to step aside to the nearest free place; an occupant it can merge with stops the search (the drop merges).
    /// </summary>
    public void MoveExistingWarriorOut(int draggableEntity, BotDragEmulationComponent dragComponent)
    {
        Pools pools = Data.Battle.Pools;
        MergeService merge = _mergeService;
        List<int> occupants = BaseWarriorMoveStrategy.Occupants(dragComponent.DropPosition);
        for (int i = 0; i < occupants.Count; i++)
        {
            int occupant = occupants[i];
            if (pools.TemporaryMovedPool.Has(occupant) || occupant == draggableEntity || !pools.DraggablePool.Has(occupant))
            {
                continue;
            }

            if (merge.CanMerge(_world, draggableEntity, occupant))
            {
                return;
            }

            List<Vector2Int> free = BaseWarriorMoveStrategy.GetFreePositionsList(pools.AttackerPool.Has(occupant));
            if (BaseWarriorMoveStrategy.SearchNearestPosition(dragComponent.DropPosition, free, out Vector2Int nearest))
            {
                ref TemporaryMovedComponent moved = ref pools.TemporaryMovedPool.Add(occupant);
                moved.TemporaryPosition = nearest;
                moved.MovedFrom = dragComponent.DropPosition;
            }
        }
    }

    /// <summary>A bomb dropped on a tile whose first occupant has no health and cannot be dragged: a destroyed enemy still holding its tile.</summary>
    public bool DroppingBombToDeadUnit(int draggableEntity, Vector2Int dropPosition)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.BombPool.Has(draggableEntity))
        {
            return false;
        }

        List<int> occupants = BaseWarriorMoveStrategy.Occupants(dropPosition);
        if (occupants.Count == 0)
        {
            return false;
        }

        int first = occupants[0];
        return !pools.HealthPool.Has(first) && !pools.DraggablePool.Has(first);
    }

    private void StartDrag(int entity, ref BotDragEmulationComponent drag, DateTime now, double duration)
    {
        Pools pools = Data.Battle.Pools;
        drag.StartPosition = pools.PositionPool.Has(entity) ? pools.PositionPool.Get(entity).Position : default;
        drag.DragInProcess = true;
        drag.EndDragTime = now + TimeSpan.FromSeconds(duration);
        pools.DragStartPool.GetOrAdd(entity).Position = drag.StartPosition;
        if (!pools.DragJustStartedPool.Has(entity))
        {
            pools.DragJustStartedPool.Add(entity);
        }

        Vector3 origin = SceneObjectOf(entity)?.Transform.Position ?? Vector3.Zero;
        _dragStartSceneObjectPos = new Vector3(origin.X, 0f, origin.Z);
        pools.LastAvailableTilePool.GetOrAdd(entity).TilePosition = drag.DropPosition;
    }

    private static SceneObject? SceneObjectOf(int entity)
    {
        EcsPool<SceneObjectComponent> pool = Data.Battle.Pools.SceneObjectPool;
        return pool.Has(entity) ? pool.Get(entity).SceneObject : null;
    }
}
