using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Makes room under the finger: a unit standing on the tile the dragged unit is over steps aside (to the dragged
/// unit's own tile, or to the nearest free unit place) so the player sees where both would stand after the drop.
/// The step aside is only shown: the unit keeps its position and occupied-tile record and carries a
/// <see cref="TemporaryMovedComponent"/>; the placing of the dropped unit makes the move real or sends it back.
/// </summary>
public sealed class MoveUnitUnderDragSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private ProcedureAnimationService? _animations;
    private EcsFilter _draggedUnits = null!;
    private EcsFilter _dragTouches = null!;
    private EcsFilter _lastAvailableTiles = null!;
    private EcsFilter _movedUnits = null!;
    private EcsFilter _finishedDrags = null!;
    private TimeSpan _unitChangePlaceTime;
    private readonly List<int> _occupants = [];
    private LevelMapService _levelMapService = null!;
    private MergeService _mergeService = null!;

    private static Pools Pools => Data.Battle.Pools;

    // Looked up at the first move, not at start: the template game's battle runs these systems with the base services only.
    private ProcedureAnimationService Animations => _animations ??= Service.Require<ProcedureAnimationService>(nameof(MoveUnitUnderDragSystem));

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(MoveUnitUnderDragSystem));
        _mergeService = Service.Require<MergeService>(nameof(MoveUnitUnderDragSystem));
        _world = systems.GetWorld();
        _draggedUnits = _world.Filter<DraggableComponent>().Inc<DragStartComponent>().End();
        _dragTouches = _world.Filter<DragTouchComponent>().End();
        _lastAvailableTiles = _world.Filter<LastAvailableTileComponent>().End();
        _movedUnits = _world.Filter<TemporaryMovedComponent>().End();
        _finishedDrags = _world.Filter<DraggableComponent>().Inc<DragEndComponent>().End();
        float seconds = (Data.Configs.AnimationsConfig ?? new AnimationsConfig()).UnitChangePlaceTime;
        _unitChangePlaceTime = TimeSpan.FromSeconds(seconds);
    }

    public void Run(EcsSystems systems)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        SendBackUnneededMoves();
        EnableCollidersAfterDragEnd();
        MakeRoomUnderFinger(maps);
    }

    /// <summary>True when <paramref name="entity"/> may stand on <paramref name="tile"/>: not blocked, and a unit place of its kind.</summary>
    public static bool CanPlaceUnitAtPosition(int entity, Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        if (!maps.HasMaps || maps.TilesLockMap.IsTileBlocked(tile))
        {
            return false;
        }

        return Pools.CanPlaceOnBuildingsPool.Has(entity)
            ? maps.UnitPlaceMap.HasAnyUnitPlace(tile)
            : maps.UnitPlaceMap.HasGroundUnitPlace(tile);
    }

    /// <summary>Moves the entity's visual to <paramref name="tile"/>, lets touches pass through it and marks it as standing aside.</summary>
    public void TemporaryMoveToPosition(int entity, Vector2Int tile)
    {
        Animations.DirectMove(entity, Pivot(tile), _unitChangePlaceTime, false);
        SwitchInputCollider(entity, false);
        ref TemporaryMovedComponent moved = ref Pools.TemporaryMovedPool.Add(entity);
        moved.TemporaryPosition = tile;
        moved.MovedFrom = Pools.PositionPool.Get(entity).Position;
    }

    /// <summary>Enables or disables the entity's input collider, when it has one.</summary>
    public static void SwitchInputCollider(int entity, bool enabled)
    {
        if (Pools.InputColliderPool.Has(entity) && Pools.InputColliderPool.Get(entity).Collider is { } collider && collider.IsAlive())
        {
            collider.Enabled = enabled;
        }
    }

    /// <summary>
    /// The nearest unit place to the entity's tile that is neither shielded, blocked nor occupied; the entity's own
    /// tile when there is none. Among equally near places the first listed wins.
    /// </summary>
    public static Vector2Int FindPossibleEmptyNeighbour(int entity)
    {
        Vector2Int own = Pools.PositionPool.Get(entity).Position;
        LevelMapService maps = Service.Get<LevelMapService>();
        if (!maps.HasMaps)
        {
            return own;
        }

        Vector2Int result = own;
        float best = float.MaxValue;
        List<Vector2Int> places = maps.UnitPlaceMap.AllUnitPlaces;
        for (int i = 0; i < places.Count; i++)
        {
            Vector2Int place = places[i];
            if (maps.ShieldMap.IsPointShielded(place)
                || maps.TilesLockMap.IsTileBlocked(place)
                || maps.OccupiedMap.GetEntitiesAtPosition(place).Count > 0)
            {
                continue;
            }

            float dx = place.X - own.X;
            float dy = place.Y - own.Y;
            float distance = MathF.Sqrt((dx * dx) + (dy * dy));
            if (distance < best)
            {
                best = distance;
                result = place;
            }
        }

        return result;
    }

    private void SendBackUnneededMoves()
    {
        if (_dragTouches.Count == 0 || _lastAvailableTiles.Count == 0 || _movedUnits.Count == 0)
        {
            return;
        }

        Vector2Int touchTile = Pools.DragTouchPool.Get(_dragTouches.First()).TilePosition;
        Vector2Int lastTile = Pools.LastAvailableTilePool.Get(_lastAvailableTiles.First()).TilePosition;
        foreach (int entity in _movedUnits)
        {
            Vector2Int from = Pools.TemporaryMovedPool.Get(entity).MovedFrom;
            if (from == touchTile || from == lastTile)
            {
                continue;
            }

            Animations.DirectMove(entity, Pivot(from), _unitChangePlaceTime, false);
            SwitchInputCollider(entity, true);
            Pools.TemporaryMovedPool.Del(entity);
        }
    }

    private void EnableCollidersAfterDragEnd()
    {
        if (_finishedDrags.Count == 0)
        {
            return;
        }

        foreach (int entity in _movedUnits)
        {
            SwitchInputCollider(entity, true);
        }
    }

    private void MakeRoomUnderFinger(LevelMapService maps)
    {
        if (_draggedUnits.Count == 0 || _dragTouches.Count == 0)
        {
            return;
        }

        int dragged = _draggedUnits.First();
        Vector2Int touchTile = Pools.DragTouchPool.Get(_dragTouches.First()).TilePosition;
        Vector2Int draggedTile = Pools.PositionPool.Get(dragged).Position;

        // Moving a unit aside does not change the occupied map, but a copy keeps the walk safe all the same.
        _occupants.Clear();
        _occupants.AddRange(maps.OccupiedMap.GetEntitiesAtPosition(touchTile));
        MergeService merge = _mergeService;
        for (int i = 0; i < _occupants.Count; i++)
        {
            int other = _occupants[i];
            if (other == dragged
                || Pools.TemporaryMovedPool.Has(other)
                || Pools.AnimationInProgressPool.Has(other)
                || !Pools.DraggablePool.Has(other)
                || !Pools.PositionPool.Has(other))
            {
                continue;
            }

            if (merge.CanMerge(_world, dragged, other))
            {
                continue;
            }

            Vector2Int otherTile = Pools.PositionPool.Get(other).Position;
            if (!CanPlaceUnitAtPosition(dragged, otherTile))
            {
                continue;
            }

            bool adjacent = Math.Abs(otherTile.X - draggedTile.X) <= 1 && Math.Abs(otherTile.Y - draggedTile.Y) <= 1;
            if (adjacent && CanPlaceUnitAtPosition(other, draggedTile))
            {
                TemporaryMoveToPosition(other, draggedTile);
                continue;
            }

            Vector2Int free = FindPossibleEmptyNeighbour(other);
            TemporaryMoveToPosition(other, free == otherTile ? draggedTile : free);
        }
    }

    private static Vector3 Pivot(Vector2Int tile) =>
        Service.Get<FieldService>().TileToPivotWorldPositionWithHeight(tile);
}
