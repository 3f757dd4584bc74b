using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Pans the camera along the field's rows when the player drags a finger over ground that holds no draggable object,
/// and lets it glide on after a quick swipe, slowing down at a fixed rate. At battle start it sets the camera's depth
/// range from the farthest gate and places the camera (where a restored battle was left, else behind the tent). Every
/// move creates a <see cref="CameraDraggedEventComponent"/> event entity. Nothing happens while a
/// <see cref="DisableCameraDragComponent"/> token exists, except a glide already under way, which lives in the frame
/// timer.
/// </summary>
public sealed class DragCameraSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    /// <summary>The least release speed, in screen heights per second, that makes the camera glide on.</summary>
    private const float _decelerationThreshold = 0.6f;

    /// <summary>How fast a glide slows down, in pixels per second per second.</summary>
    private const float _deceleration = 7000f;

    private CameraService _cameraService = null!;
    private LevelMapService _levelMapService = null!;
    private readonly Action _onDecelerationUpdate;

    private EcsWorld _world = null!;
    private EcsFilter _dragEvents = null!;
    private EcsFilter _touchEvents = null!;
    private EcsFilter _disableDragFilter = null!;
    private EcsFilter _gameLoadedEntities = null!;
    private EcsFilter _gates = null!;
    private EcsFilter _tentFilter = null!;
    private EcsPool<DragTouchComponent> _dragTouches = null!;
    private EcsPool<TileTouchComponent> _tileTouches = null!;
    private EcsPool<PositionComponent> _positions = null!;
    private EcsPool<DraggableComponent> _draggables = null!;
    private EcsPool<CameraDraggedEventComponent> _cameraDragged = null!;
    private InputService _inputService = null!;
    private Vector2 _lastScreenPos;
    private bool _dragStarted;
    private Vector2 _dragStartedPosition;
    private float _dragStartedTime;
    private float _currentDragSpeed;
    private Vector2 _dragDirection;
    private bool _gliding;

    public DragCameraSystem()
    {
        _onDecelerationUpdate = OnDecelerationUpdate;
    }

    /// <summary>True from an accepted touch begin to its release.</summary>
    public bool IsDragging => _dragStarted;

    /// <summary>True while the glide listener is in the frame timer.</summary>
    public bool IsGliding => _gliding;

    /// <summary>The glide's current speed in pixels per second.</summary>
    public float CurrentDragSpeed => _currentDragSpeed;

    public void Init(EcsSystems systems)
    {
        _cameraService = Service.Require<CameraService>(nameof(DragCameraSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(DragCameraSystem));
        _world = systems.GetWorld();
        _dragEvents = _world.Filter<DragTouchComponent>().End();
        _touchEvents = _world.Filter<TileTouchComponent>().End();
        _disableDragFilter = _world.Filter<DisableCameraDragComponent>().End();
        _gameLoadedEntities = _world.Filter<GameLoadedComponent>().End();
        _gates = _world.Filter<GatesComponent>().End();
        _tentFilter = _world.Filter<TentComponent>().End();
        _dragTouches = _world.GetPool<DragTouchComponent>();
        _tileTouches = _world.GetPool<TileTouchComponent>();
        _positions = _world.GetPool<PositionComponent>();
        _draggables = _world.GetPool<DraggableComponent>();
        _cameraDragged = _world.GetPool<CameraDraggedEventComponent>();
        _inputService = Service.Require<InputService>(nameof(DragCameraSystem));

        Data.Battle.CameraMaxGatesRow = GetGatesMaxRow();
        _cameraService.SetupCameraLimits();
        _cameraService.SetupCameraInitialPos(_gameLoadedEntities, GetTentRow());
    }

    public void Run(EcsSystems systems)
    {
        if (_disableDragFilter.Count > 0)
        {
            return;
        }

        if (_touchEvents.Count > 0)
        {
            ref TileTouchComponent touch = ref _tileTouches.Get(_touchEvents.First());
            if (touch.TouchStarted)
            {
                HandleTouchBegin(touch.TilePosition, touch.ScreenPosition);
            }
            else
            {
                HandleTouchEnd(touch.ScreenPosition);
            }
        }

        if (_dragEvents.Count > 0 && _dragStarted)
        {
            Vector3 screen = _dragTouches.Get(_dragEvents.First()).ScreenPosition;
            MoveCamera(new Vector2(screen.X, screen.Y));
            _lastScreenPos = new Vector2(screen.X, screen.Y);
        }
    }

    public void Destroy(EcsSystems systems) => StopGlide();

    /// <summary>The greatest row among the gates; 0 without gates.</summary>
    public int GetGatesMaxRow()
    {
        bool any = false;
        int max = 0;
        foreach (int gate in _gates)
        {
            if (!_positions.Has(gate))
            {
                continue;
            }

            int row = _positions.Get(gate).Position.X;
            if (!any || row > max)
            {
                max = row;
                any = true;
            }
        }

        return max;
    }

    /// <summary>The row of the first tent; 0 without a tent.</summary>
    public int GetTentRow()
    {
        foreach (int tent in _tentFilter)
        {
            if (_positions.Has(tent))
            {
                return _positions.Get(tent).Position.X;
            }
        }

        return 0;
    }

    /// <summary>A touch began on <paramref name="tile"/>: a camera drag starts unless the tile holds a draggable object; a glide stops.</summary>
    public void HandleTouchBegin(Vector2Int tile, Vector3 screenPosition)
    {
        LevelMapService maps = _levelMapService;
        if (maps.HasMaps)
        {
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
            for (int i = 0; i < occupants.Count; i++)
            {
                if (_draggables.Has(occupants[i]))
                {
                    return;
                }
            }
        }

        _dragStarted = true;
        _lastScreenPos = new Vector2(screenPosition.X, screenPosition.Y);
        _dragStartedPosition = new Vector2(screenPosition.X / Screen.Width, screenPosition.Y / Screen.Height);
        _dragStartedTime = Time.TimeSinceLevelLoad;
        StopGlide();
    }

    /// <summary>
    /// The finger was lifted: the drag ends, and when the whole gesture's average vertical speed exceeds 0.6 screen
    /// heights per second the camera glides on in the gesture's direction.
    /// </summary>
    public void HandleTouchEnd(Vector3 screenPosition)
    {
        _dragStarted = false;
        float height = Screen.Height;
        float y = screenPosition.Y / height;
        float elapsed = Time.TimeSinceLevelLoad - _dragStartedTime;
        float speed = MathF.Abs(y - _dragStartedPosition.Y) / elapsed;
        if (!(speed > _decelerationThreshold) || !float.IsFinite(speed))
        {
            return;
        }

        _dragDirection = y >= _dragStartedPosition.Y ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
        _currentDragSpeed = speed * height;
        StopGlide();
        GlobalService.Timer.Update.AddListener(_onDecelerationUpdate);
        _gliding = true;
    }

    /// <summary>One glide step: the speed falls by the deceleration, and a virtual finger moves on by the rest.</summary>
    public void OnDecelerationUpdate()
    {
        float dt = Time.DeltaTime;
        _currentDragSpeed -= _deceleration * dt;
        if (_currentDragSpeed <= 0f)
        {
            StopGlide();
            return;
        }

        Vector2 next = _lastScreenPos + (_dragDirection * _currentDragSpeed * dt);
        MoveCamera(next);
        _lastScreenPos = next;
    }

    /// <summary>
    /// Moves the camera container along z so that the ground point under <paramref name="screenPosition"/> takes the
    /// place of the one under the previous finger position, clamped to the camera's depth range.
    /// </summary>
    public void MoveCamera(Vector2 screenPosition)
    {
        if (_inputService.IsOutOfScreenPosition(new Vector3(screenPosition, 0f)) || _inputService.IsOutOfScreenPosition(new Vector3(_lastScreenPos, 0f)))
        {
            return;
        }

        CameraService cameras = _cameraService;
        Camera? camera = Data.Battle.Empty.MainCamera;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (camera == null || container == null || !cameras.CheckLimits())
        {
            return;
        }

        if (!Physics.Raycast(camera.ScreenPointToRay(_lastScreenPos), out RaycastHit previous, 100f, LayerMasks.Level)
            || !Physics.Raycast(camera.ScreenPointToRay(screenPosition), out RaycastHit current, 100f, LayerMasks.Level))
        {
            return;
        }

        float dz = current.Point.Z - previous.Point.Z;
        if (Mathf.Approximately(dz, 0f))
        {
            return;
        }

        Vector3 p = container.Position;
        container.Position = new Vector3(p.X, p.Y, cameras.ClampPositionZ(p.Z - dz));
        if (_world.IsAlive())
        {
            _cameraDragged.Add(_world.NewEntity());
        }
    }

    private void StopGlide()
    {
        GlobalService.Timer.Update.RemoveListener(_onDecelerationUpdate);
        _gliding = false;
    }
}
