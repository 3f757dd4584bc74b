/*
 * Puts down the objects whose drag has been released by choosing one outcome per drag, then
 * settles the units that were moved aside. Run acts only when an entity holds both
 * DragStartComponent and DragEndComponent. FinishDrags sends each one through ResetMove,
 * MoveToEmptyTile or MoveToTileWithMovedWarrior, and all three end by clearing the drag
 * components. MergeSystem selects entities by the same pair and deletes it from an object it
 * merges, so it has to run first for merges to happen. TemporaryMovedComponent links the two
 * halves: a swap removes it, and whatever still has it afterwards is sent home.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Finishes every released drag that did not merge: the object goes back to its start tile, moves to its last
/// available tile, or swaps with the unit moved aside on that tile. Only here does a dragged object change its tile
/// (its position, its occupied-tile record and the save flag). Units moved aside for a drag that ended elsewhere glide
/// back to their own tiles.
/// </summary>
/// <remarks>
/// A release onto an occupied tile that holds neither a unit moved aside nor a tower the object may stand on is not
/// expected with the drop rules; it is logged and the object is put back to its start tile, as for a bomb.
/// </remarks>
public sealed class PlaceWarriorSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private GlobalEventDispatcher _globalEventDispatcher = null!;
    private EcsWorld _world = null!;
    private ProcedureAnimationService _animations = null!;
    private EcsFilter _finishedDrags = null!;
    private EcsFilter _temporaryMoveFilter = null!;
    private TimeSpan _unitChangePlaceTime;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _animations = Service.Require<ProcedureAnimationService>(nameof(PlaceWarriorSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(PlaceWarriorSystem));
        _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(PlaceWarriorSystem));
        _world = systems.GetWorld();
        _finishedDrags = _world.Filter<DragStartComponent>().Inc<DragEndComponent>().End();
        _temporaryMoveFilter = _world.Filter<TemporaryMovedComponent>().End();
        // Read once here, in seconds; without a loaded config the defaults of a new
        // AnimationsConfig apply. Both glides, of a dropped object and of a unit going home, use
        // this time.
        float seconds = (Data.Configs.AnimationsConfig ?? new AnimationsConfig()).UnitChangePlaceTime;
        _unitChangePlaceTime = TimeSpan.FromSeconds(seconds);
    }

    public void Run(EcsSystems systems)
    {
        // While an object is still being carried no drag is finished, so units moved aside keep
        // their temporary tiles until a release.
        if (_finishedDrags.Count == 0)
        {
            return;
        }

        // The order matters: a swap deletes the moved unit's TemporaryMovedComponent, and if the
        // reset ran first that unit would be sent back and the swap could not be recognised.
        FinishDrags();
        ResetTemporaryMovedUnits();
    }

    private void FinishDrags()
    {
        LevelMapService maps = _levelMapService;
        foreach (int entity in _finishedDrags)
        {
            SceneObject? sceneObject = SceneObjectOf(entity);
            Vector2Int start = Pools.DragStartPool.Get(entity).Position;
            Vector2Int end = Pools.DragEndPool.Get(entity).Position;
            // Without a last available tile the start tile stands in, which leads straight to the
            // reset below.
            Vector2Int last = Pools.LastAvailableTilePool.Has(entity) ? Pools.LastAvailableTilePool.Get(entity).TilePosition : start;
            if (last == start || !maps.HasMaps)
            {
                ResetMove(entity, start, sceneObject);
                continue;
            }

            // The object glides only when it was released away from its landing tile. Released on
            // (5,2) with last tile (4,2), it glides to (4,2); released on (4,2), it is set there
            // at once.
            bool animation = end != last;
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(last);
            if (occupants.Count == 0)
            {
                MoveToEmptyTile(entity, last, sceneObject, animation);
                continue;
            }

            // −1 means not found. The first match of each kind counts, and the two tests are
            // independent, so a tile can yield both a moved unit and a tower.
            int moved = -1;
            int tower = -1;
            for (int i = 0; i < occupants.Count; i++)
            {
                int other = occupants[i];
                if (moved < 0 && Pools.TemporaryMovedPool.Has(other))
                {
                    moved = other;
                }

                if (tower < 0 && Pools.TileArcherPlacesPool.Has(other))
                {
                    tower = other;
                }
            }

            bool canStandOnBuildings = Pools.CanPlaceOnBuildingsPool.Has(entity);
            bool isBomb = Pools.BombPool.Has(entity);
            if (moved < 0 && tower < 0)
            {
                if (!isBomb)
                {
                    ErrorLog.Write(string.Format(
                        CultureInfo.InvariantCulture,
                        "{0}({1}) Place unit error: unsupported behaviour ({2}) sceneObjectComponent.SceneObject={3}; {4}",
                        Data.Meta.CurrentLevel.Value,
                        Time.FrameCount,
                        last,
                        sceneObject?.Name,
                        entity));
                }

                ResetMove(entity, start, sceneObject);
            }
            else if (moved < 0)
            {
                // A tower alone does not block an object with the CanPlaceOnBuildings component:
                // the tile is then handled as if it were empty, and the tower's own record stays
                // untouched.
                if (canStandOnBuildings)
                {
                    MoveToEmptyTile(entity, last, sceneObject, animation);
                    continue;
                }

                if (!isBomb)
                {
                    ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Place unit error: trying place unit on tower, but it can't be placed ({0})", last)
                        + string.Format(CultureInfo.InvariantCulture, " sceneObjectComponent.SceneObject={0}; {1}", sceneObject?.Name, entity));
                }

                ResetMove(entity, start, sceneObject);
            }
            else if (tower < 0 || canStandOnBuildings)
            {
                // Example: A is dragged from (2,3) to (4,3), where B has MovedFrom (4,3) and
                // TemporaryPosition (2,3). B is recorded on (2,3), then A on (4,3).
                MoveToTileWithMovedWarrior(entity, moved, last, sceneObject);
            }
            else
            {
                ErrorLog.Write("Place unit error: try place unit on tower with other unit, but dragged unit can't be placed on tower");
                // The moved unit keeps its TemporaryMovedComponent here, so the reset after this
                // loop glides it back as well.
                ResetMove(entity, start, sceneObject);
            }
        }
    }

    /// <summary>Every unit still moved aside (its drag ended elsewhere or merged) glides back to its own tile.</summary>
    private void ResetTemporaryMovedUnits()
    {
        foreach (int entity in _temporaryMoveFilter)
        {
            Vector2Int from = Pools.TemporaryMovedPool.Get(entity).MovedFrom;
            // Only the picture moves: the unit's position and occupied-tile record were not
            // changed by this system, so neither is written and no save is requested.
            _animations.DirectMove(entity, Pivot(from), _unitChangePlaceTime, false);
            Pools.TemporaryMovedPool.Del(entity);
        }
    }

    /// <summary>
    /// The entity still belongs to its start tile, so only the scene object is put back, without a
    /// glide, a UnitMovedEvent or a save. It is marked as just placed all the same.
    /// </summary>
    private void ResetMove(int entity, Vector2Int from, SceneObject? sceneObject)
    {
        if (sceneObject != null)
        {
            sceneObject.Transform.Position = Pivot(from);
        }

        MarkJustPlaced(entity);
        ClearDraggedEntity(entity);
    }

    private void MoveToEmptyTile(int entity, Vector2Int to, SceneObject? sceneObject, bool animation)
    {
        _globalEventDispatcher.Dispatch(new UnitMovedEvent(entity, "move"));
        MarkJustPlaced(entity);
        MoveEntityToPos(entity, to);
        if (animation)
        {
            _animations.DirectMove(entity, Pivot(to), _unitChangePlaceTime, false);
        }
        else if (sceneObject != null)
        {
            sceneObject.Transform.Position = Pivot(to);
            MoveDeathEffect(sceneObject);
        }

        ClearDraggedEntity(entity);
    }

    private void MoveToTileWithMovedWarrior(int entity, int movedWarrior, Vector2Int to, SceneObject? sceneObject)
    {
        _globalEventDispatcher.Dispatch(new UnitMovedEvent(entity, "move"));
        MarkJustPlaced(entity);
        // The unit moved aside is recorded on its new tile before the dragged object takes over
        // this one, so the two do not share the tile in the occupied map.
        MoveTemporaryMovedWarrior(movedWarrior);
        MoveEntityToPos(entity, to);
        if (sceneObject != null)
        {
            sceneObject.Transform.Position = Pivot(to);
            MoveDeathEffect(sceneObject);
        }

        ClearDraggedEntity(entity);
    }

    /// <summary>The unit moved aside stays where it was moved to: that tile becomes its own.</summary>
    private void MoveTemporaryMovedWarrior(int movedWarrior)
    {
        Vector2Int to = Pools.TemporaryMovedPool.Get(movedWarrior).TemporaryPosition;
        MoveEntityToPos(movedWarrior, to);
        SceneObject? sceneObject = SceneObjectOf(movedWarrior);
        if (sceneObject != null)
        {
            sceneObject.Transform.Position = Pivot(to);
            MoveDeathEffect(sceneObject);
        }

        // The temporary position has to be read before this deletion, which also keeps the unit
        // out of the glide back.
        Pools.TemporaryMovedPool.Del(movedWarrior);
    }

    /// <summary>
    /// Position component and occupied map must change together, since drops and merges look up
    /// tiles in the map. The entity must already have a position, as it is fetched without a check.
    /// </summary>
    private static void MoveEntityToPos(int entity, Vector2Int tile)
    {
        Pools.PositionPool.Get(entity).Position = tile;
        Data.Battle.FightChanges.Changed(entity);
        Service.Get<LevelMapService>().OccupiedMap.MoveEntityToPosition(entity, tile);
        if (!Pools.ShouldUpdateNeighboursPool.Has(entity))
        {
            Pools.ShouldUpdateNeighboursPool.Add(entity);
        }

        Data.Battle.Empty.NeedSave = true;
    }

    private static void ClearDraggedEntity(int entity)
    {
        // Removing the pair takes the entity out of the finished drags, so the next Run does not
        // place it again. A last available tile left behind could be taken for the target of a
        // later drag.
        Pools.DragStartPool.Del(entity);
        Pools.DragEndPool.Del(entity);
        Pools.LastAvailableTilePool.Del(entity);
    }

    private static void MarkJustPlaced(int entity)
    {
        if (!Pools.JustPlacedOnFieldPool.Has(entity))
        {
            Pools.JustPlacedOnFieldPool.Add(entity);
        }
    }

    /// <summary>Lets the scene object bring its own tile-dependent state in line with its entity's new tile.</summary>
    private static void MoveDeathEffect(SceneObject sceneObject) => sceneObject.GetComponent<ISyncPosition>()?.SyncPosition();

    private static Vector3 Pivot(Vector2Int tile) =>
        Service.Get<FieldService>().TileToPivotWorldPositionWithHeight(tile);

    /// <summary>
    /// Null when the entity has no scene object; callers then skip the visual step but still update
    /// the components.
    /// </summary>
    private static SceneObject? SceneObjectOf(int entity) =>
        Pools.SceneObjectPool.Has(entity) ? Pools.SceneObjectPool.Get(entity).SceneObject : null;
}
