using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Picks up the draggable field object under a touch begin (warriors, bombs, baffers, reward pieces; heroes are
/// picked up by the hero interaction), carries its visual under the pointer and marks the release. While carried only
/// the scene object and its visual move: the entity's tile and its place in the field maps stay on the start tile
/// until a later system of the frame resolves the release.
/// </summary>
/// <remarks>
/// A carried visual is on layer 6 (the layer of world-space panels), otherwise on layer 0. While any
/// <see cref="DisableUnitDragComponent"/> exists nothing happens, releases included.
/// </remarks>
public sealed class DragSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The layer of a carried object's visual.</summary>
    public const int CarriedLayer = 6;

    /// <summary>The layer of a visual that rests on the field.</summary>
    public const int RestingLayer = 0;

    /// <summary>The height at which a carried visual floats.</summary>
    private const float _draggableObjectPosY = 0.2f;

    private static readonly Vector3 _restingContentPosition = new(0.5f, 0f, 0.5f);

    private LevelMapService _levelMapService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _touchFilter = null!;
    private EcsFilter _dragTouchFilter = null!;
    private EcsFilter _dragStartedFilter = null!;
    private EcsFilter _tutorialBlockers = null!;
    private EcsPool<TileTouchComponent> _tileTouches = null!;
    private EcsPool<DragTouchComponent> _dragTouches = null!;
    private EcsPool<DragStartComponent> _dragStarts = null!;
    private EcsPool<DragEndComponent> _dragEnds = null!;
    private EcsPool<DragJustStartedComponent> _dragJustStarted = null!;
    private EcsPool<DraggableComponent> _draggables = null!;
    private EcsPool<HeroComponent> _heroes = null!;
    private EcsPool<SceneObjectComponent> _sceneObjects = null!;
    private EcsPool<ContentTransformComponent> _contents = null!;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(DragSystem));
        _world = systems.GetWorld();
        _touchFilter = _world.Filter<TileTouchComponent>().End();
        _dragTouchFilter = _world.Filter<DragTouchComponent>().End();
        _dragStartedFilter = _world.Filter<DragStartComponent>().Exc<DragEndComponent>().End();
        _tutorialBlockers = _world.Filter<DisableUnitDragComponent>().End();
        _tileTouches = _world.GetPool<TileTouchComponent>();
        _dragTouches = _world.GetPool<DragTouchComponent>();
        _dragStarts = _world.GetPool<DragStartComponent>();
        _dragEnds = _world.GetPool<DragEndComponent>();
        _dragJustStarted = _world.GetPool<DragJustStartedComponent>();
        _draggables = _world.GetPool<DraggableComponent>();
        _heroes = _world.GetPool<HeroComponent>();
        _sceneObjects = _world.GetPool<SceneObjectComponent>();
        _contents = _world.GetPool<ContentTransformComponent>();
    }

    public void Run(EcsSystems systems)
    {
        if (_tutorialBlockers.Count > 0)
        {
            return;
        }

        foreach (int touch in _touchFilter)
        {
            ref TileTouchComponent tileTouch = ref _tileTouches.Get(touch);
            if (tileTouch.TouchStarted)
            {
                BeginDrag(ref tileTouch);
            }
            else
            {
                EndDrags(tileTouch.TilePosition);
            }
        }

        foreach (int touch in _dragTouchFilter)
        {
            ref DragTouchComponent dragTouch = ref _dragTouches.Get(touch);
            foreach (int entity in _dragStartedFilter)
            {
                Carry(entity, ref dragTouch);
            }
        }
    }

    /// <summary>
    /// The first entity on the tile that the player may drag and that is not a hero; −1 on a locked or shielded tile
    /// or when there is none.
    /// </summary>
    public int FindDraggableEntityAtPos(Vector2Int tile)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps || maps.TilesLockMap.IsTileBlocked(tile) || maps.ShieldMap.IsPointShielded(tile))
        {
            return -1;
        }

        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            int entity = occupants[i];
            if (_draggables.Has(entity) && !_heroes.Has(entity))
            {
                return entity;
            }
        }

        return -1;
    }

    /// <summary>Puts the entity's visual back on its scene object, on the resting layer.</summary>
    public void DropDraggableObject(int entity) => PutDown(Content(entity));

    /// <summary>Puts a carried visual back on its scene object, on the resting layer.</summary>
    internal static void PutDown(Transform? content)
    {
        if (content == null)
        {
            return;
        }

        content.LocalPosition = _restingContentPosition;
        content.SetLayer(RestingLayer);
    }

    /// <summary>
    /// Places a carried hero's visual ahead of or behind the finger by the finger's height on the screen: at the
    /// bottom 0.5 toward the enemy, at the top 0.2 toward the camp, always at the floating height.
    /// </summary>
    internal static void FloatAhead(Transform? content, float screenY, float fingerZ)
    {
        if (content == null)
        {
            return;
        }

        int height = Screen.Height;
        float s = height > 0 ? Math.Clamp(screenY / height, 0f, 1f) : 0f;
        Vector3 position = content.Position;
        content.Position = new Vector3(position.X, _draggableObjectPosY, fingerZ + 0.5f - (0.7f * s));
    }

    private void BeginDrag(ref TileTouchComponent touch)
    {
        int entity = FindDraggableEntityAtPos(touch.TilePosition);
        if (entity < 0 || _dragStarts.Has(entity))
        {
            return;
        }

        if (!_dragJustStarted.Has(entity))
        {
            _dragJustStarted.Add(entity);
        }

        _dragStarts.Add(entity).Position = touch.TilePosition;
        Content(entity)?.SetLayer(CarriedLayer);
    }

    private void EndDrags(Vector2Int releaseTile)
    {
        foreach (int entity in _dragStartedFilter)
        {
            _dragEnds.Add(entity).Position = releaseTile;
            DropDraggableObject(entity);
        }
    }

    /// <summary>
    /// Carries the object with the pointer: its visual floats the carried height over the point where the pointer's ray
    /// meets the top of the tile under it, so it shows just over the pointer and over the tile where it would land,
    /// raised tiles (a tower's top) included. A move that names no point on the field (a pointer off the screen)
    /// leaves it where it is.
    /// </summary>
    private void Carry(int entity, ref DragTouchComponent dragTouch)
    {
        Vector3 ground = dragTouch.WorldPosBaseLevel;
        if (ground == Vector3.Zero && dragTouch.WorldPosLastCollision == Vector3.Zero)
        {
            return;
        }

        float height = TileHeight(dragTouch.TilePosition);
        Vector3 visual = OnPointerRay(ground, height) + new Vector3(0f, _draggableObjectPosY, 0f);
        SceneObject? sceneObject = SceneObjectOf(entity);
        if (sceneObject != null)
        {
            sceneObject.Transform.Position = new Vector3(visual.X - _restingContentPosition.X, height, visual.Z - _restingContentPosition.Z);
        }

        if (Content(entity) is { } content)
        {
            content.Position = visual;
        }
    }

    /// <summary>
    /// The point at <paramref name="height"/> on the pointer's ray, which runs from the field camera through
    /// <paramref name="ground"/>, its crossing of the ground; the ground point raised when there is no camera.
    /// </summary>
    internal static Vector3 OnPointerRay(Vector3 ground, float height)
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        Vector3 eye = camera != null ? camera.Transform.Position : Vector3.Zero;
        if (camera == null || eye.Y <= height)
        {
            return new Vector3(ground.X, height, ground.Z);
        }

        return Vector3.Lerp(ground, eye, height / eye.Y) with { Y = height };
    }

    private static float TileHeight(Vector2Int tile)
    {
        LevelMapService? maps = Service.Mappings;
        return maps != null && maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
    }

    private SceneObject? SceneObjectOf(int entity) => _sceneObjects.Has(entity) ? _sceneObjects.Get(entity).SceneObject : null;

    private Transform? Content(int entity) => _contents.Has(entity) ? _contents.Get(entity).Content : null;
}
