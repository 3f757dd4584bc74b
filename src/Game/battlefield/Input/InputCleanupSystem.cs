/*
 * Ends the life of input that InputSystem's touch callbacks put into the battle world, so each
 * event is seen for one pass only. Init builds the filters and pools that Run then uses, so it
 * must come first. Any system that reads these components has to run before this one.
 */
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The end of the frame for input: deletes the frame's touch, drag-touch and tap entities and takes the one-frame drag
/// markers (<see cref="DragJustStartedComponent"/>, <see cref="JustPlacedOnFieldComponent"/>) off their entities.
/// </summary>
public sealed class InputCleanupSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _tileTouches = null!;
    private EcsFilter _dragTouches = null!;
    private EcsFilter _tileClicks = null!;
    private EcsFilter _dragJustStarted = null!;
    private EcsFilter _justPlaced = null!;
    private EcsPool<DragJustStartedComponent> _dragJustStartedPool = null!;
    private EcsPool<JustPlacedOnFieldComponent> _justPlacedPool = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _tileTouches = _world.Filter<TileTouchComponent>().End();
        _dragTouches = _world.Filter<DragTouchComponent>().End();
        _tileClicks = _world.Filter<TileClickComponent>().End();
        _dragJustStarted = _world.Filter<DragJustStartedComponent>().End();
        _justPlaced = _world.Filter<JustPlacedOnFieldComponent>().End();
        _dragJustStartedPool = _world.GetPool<DragJustStartedComponent>();
        _justPlacedPool = _world.GetPool<JustPlacedOnFieldComponent>();
    }

    public void Run(EcsSystems systems)
    {
        // Whole entities can go here because InputSystem creates a new entity for each input
        // component; a lifted finger leaves one drag and one tile touch, so two deletions.
        DeleteAll(_tileTouches);
        DeleteAll(_dragTouches);
        DeleteAll(_tileClicks);

        if (_dragJustStarted.Count > 0)
        {
            foreach (int entity in _dragJustStarted)
            {
                // Only the marker is removed, since the entity carrying it must outlive the frame.
                _dragJustStartedPool.Del(entity);
            }
        }

        if (_justPlaced.Count > 0)
        {
            foreach (int entity in _justPlaced)
            {
                _justPlacedPool.Del(entity);
            }
        }
    }

    private void DeleteAll(EcsFilter filter)
    {
        if (filter.Count == 0)
        {
            return;
        }

        foreach (int entity in filter)
        {
            // Deletes while the filter is being enumerated, so the loop depends on the filter
            // allowing that.
            _world.DelEntity(entity);
        }
    }
}
