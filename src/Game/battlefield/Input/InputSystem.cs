using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.TouchInput;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Where the player's touches enter the battle: it listens to the touch service and turns every touch begin, move,
/// end and tap into one-frame input entities of the battle world (<see cref="TileTouchComponent"/>,
/// <see cref="DragTouchComponent"/>, <see cref="TileClickComponent"/>), each naming the field tile under the finger.
/// It has no per-frame step; <see cref="InputCleanupSystem"/> deletes the entities at the end of the frame.
/// </summary>
/// <remarks>
/// A touch whose begin was not accepted (over the interface, field input locked by a tutorial, touches switched off,
/// or nothing under the finger) makes no drag or touch entities at all; its tap still makes tap entities. An accepted
/// touch always gets its end entities, also when the application is paused mid-touch.
/// </remarks>
public sealed class InputSystem : IEcsInitSystem, IEcsDestroySystem
{
    /// <summary>The longest touch, in seconds, that still counts as a click at its end.</summary>
    private const float _clickTime = 0.15f;

    private UiManager _uiManager = null!;
    private readonly Action<Vector3> _onTouchBegin;
    private readonly Action<Vector3> _onTouch;
    private readonly Action<Vector3> _onTouchEnd;
    private readonly Action<Vector3> _onClick;
    private readonly Action<ApplicationPauseChangedEvent> _onPauseChanged;
    private readonly List<UiHit> _uiHits = new();

    private EcsWorld _world = null!;
    private EcsPool<TileTouchComponent> _tileTouches = null!;
    private EcsPool<DragTouchComponent> _dragTouches = null!;
    private EcsPool<TileClickComponent> _tileClicks = null!;
    private Vector2Int _touchBeginFieldPos;
    private float _touchBeginTime;
    private bool _touchBegin;
    private Vector3 _lastScreenPos;
    private TouchStartInputConverter _touchStartConverter = null!;
    private TouchInProgressInputConverter _touchInProgressConverter = null!;
    private TouchInProgressInputConverter _touchFinishedConverter = null!;
    private SimpleFieldRaycaster _simpleFiledRaycaster = null!;
    private InputContext _context = null!;
    private TouchService? _touch;
    private GlobalEventDispatcher? _events;

    public InputSystem()
    {
        _onTouchBegin = OnTouchBegin;
        _onTouch = OnTouch;
        _onTouchEnd = OnTouchEnd;
        _onClick = OnClick;
        _onPauseChanged = OnApplicationPauseChanged;
    }

    /// <summary>The converters' shared state of the current touch.</summary>
    public InputContext Context => _context;

    /// <summary>True between an accepted touch begin and its end.</summary>
    public bool IsTouching => _touchBegin;

    public void Init(EcsSystems systems)
    {
        _uiManager = Service.Require<UiManager>(nameof(InputSystem));
        _world = systems.GetWorld();
        _tileTouches = _world.GetPool<TileTouchComponent>();
        _dragTouches = _world.GetPool<DragTouchComponent>();
        _tileClicks = _world.GetPool<TileClickComponent>();

        InputService inputService = Service.Require<InputService>(nameof(InputSystem));
        _context = new InputContext(new InputRaycastLogic());
        _touchStartConverter = new TouchStartInputConverter(_context);
        _touchInProgressConverter = new TouchInProgressInputConverter(_context, inputService);
        _touchFinishedConverter = new TouchInProgressInputConverter(_context, inputService);
        _simpleFiledRaycaster = new SimpleFieldRaycaster(inputService);

        _touch = Service.Require<TouchService>(nameof(InputSystem));
        if (_touch != null)
        {
            _touch.OnTouchBegin += _onTouchBegin;
            _touch.OnTouch += _onTouch;
            _touch.OnTouchHoldEnd += _onTouchEnd;
            _touch.OnTouchEnd += _onClick;
        }

        _events = Service.Require<GlobalEventDispatcher>(nameof(InputSystem));
        _events?.AddListener(_onPauseChanged);
    }

    public void Destroy(EcsSystems systems)
    {
        if (_touch != null)
        {
            _touch.OnTouchBegin -= _onTouchBegin;
            _touch.OnTouch -= _onTouch;
            _touch.OnTouchHoldEnd -= _onTouchEnd;
            _touch.OnTouchEnd -= _onClick;
            _touch = null;
        }

        _events?.RemoveListener(_onPauseChanged);
        _events = null;
    }

    /// <summary>
    /// True when an element of the interface lies under the screen point: one of the panel manager's canvas, or of any
    /// other screen canvas (the platform's modal panels). The world-space panels that float over field objects do
    /// not block the field.
    /// </summary>
    public bool IsPointerOverUIObject(Vector3 screenPosition)
    {
        var point = new Vector2(screenPosition.X, screenPosition.Y);
        _uiHits.Clear();
        _uiManager.Raycaster.Raycast(point, _uiHits);
        bool over = _uiHits.Count > 0;
        _uiHits.Clear();
        if (over)
        {
            return true;
        }

        EventSystem? events = EventSystem.Current;
        return events != null && events.RaycastTop(point, out UiHit hit) && hit.Canvas.EffectiveMode != CanvasMode.WorldSpace;
    }

    /// <summary>A touch began: accepted unless the interface, a tutorial or the touch switch blocks it and as far as something lies under it.</summary>
    public void OnTouchBegin(Vector3 screenPosition)
    {
        if (IsPointerOverUIObject(screenPosition) || IsFieldInputDisabled() || Data.Battle.Empty.IsDisabledTouch)
        {
            return;
        }

        if (!_touchStartConverter.GetGamePositionsFromScreenTouch(screenPosition, out InternalInputData data))
        {
            return;
        }

        AddTileTouch(data, screenPosition, touchStarted: true, isClick: false);

        _touchBeginFieldPos = data.FieldPos;
        _touchBeginTime = Time.TimeSinceLevelLoad;
        _touchBegin = true;
        _context.LastFieldPos = data.FieldPos;
        _lastScreenPos = screenPosition;
        _context.TouchStartScreePos = screenPosition;
        _context.HasInputPlane = data.InputColliderHitPosition.HasValue;
        if (data.InputColliderHitPosition is { } hit)
        {
            _context.InputPlane = new Plane(Vector3.UnitY, hit);
        }
    }

    /// <summary>The finger is held or moved during an accepted touch.</summary>
    public void OnTouch(Vector3 screenPosition)
    {
        if (!_touchBegin)
        {
            return;
        }

        if (!_touchInProgressConverter.GetGamePositionsFromScreenTouch(screenPosition, out InternalInputData data))
        {
            return;
        }

        AddDragTouch(data, screenPosition);
        _context.LastFieldPos = data.FieldPos;
        _lastScreenPos = screenPosition;
    }

    /// <summary>The finger of an accepted touch was lifted (or the application paused): the end's drag and touch entities.</summary>
    public void OnTouchEnd(Vector3 screenPosition)
    {
        if (!_touchBegin)
        {
            return;
        }

        _touchBegin = false;
        if (!_touchFinishedConverter.GetGamePositionsFromScreenTouch(screenPosition, out InternalInputData data))
        {
            data = InternalInputData.AtTile(_context.LastFieldPos);
        }

        AddDragTouch(data, screenPosition);
        AddTileTouch(data, screenPosition, touchStarted: false, isClick: data.FieldPos == _touchBeginFieldPos && Time.TimeSinceLevelLoad - _touchBeginTime <= _clickTime);

        _context.DragStarted = false;
    }

    /// <summary>A tap: one tap entity per distinct tile under it, unless the interface or a tutorial blocks it.</summary>
    public void OnClick(Vector3 screenPosition)
    {
        if (IsPointerOverUIObject(screenPosition) || IsFieldInputDisabled())
        {
            return;
        }

        _simpleFiledRaycaster.RaycastField(screenPosition);
        Vector2Int[] tiles = _simpleFiledRaycaster.FieldPositions;
        for (int i = 0; i < _simpleFiledRaycaster.CountPositions; i++)
        {
            _tileClicks.Add(_world.NewEntity()).TilePosition = tiles[i];
        }
    }

    /// <summary>A pause ends a touch in progress where the finger last was.</summary>
    public void OnApplicationPauseChanged(ApplicationPauseChangedEvent pauseChanged)
    {
        ArgumentNullException.ThrowIfNull(pauseChanged);
        if (pauseChanged.Paused)
        {
            OnTouchEnd(_lastScreenPos);
        }
    }

    private static bool IsFieldInputDisabled() => Service.Get<TutorialService>().IsFieldInputDisabled();

    private void AddTileTouch(in InternalInputData data, Vector3 screenPosition, bool touchStarted, bool isClick)
    {
        _tileTouches.Add(_world.NewEntity()) = new TileTouchComponent
        {
            TilePosition = data.FieldPos,
            WorldPositionFirstCollision = data.WorldPosFirstCollision,
            WorldPositionLastCollision = data.WorldPosLastCollision,
            WorldPosBaseLevel = data.WorldPosBaseLevel,
            ScreenPosition = screenPosition,
            TouchStarted = touchStarted,
            IsClick = isClick,
        };
    }

    private void AddDragTouch(in InternalInputData data, Vector3 screenPosition)
    {
        _dragTouches.Add(_world.NewEntity()) = new DragTouchComponent
        {
            TilePosition = data.FieldPos,
            WorldPosFirstCollision = data.WorldPosFirstCollision,
            WorldPosLastCollision = data.WorldPosLastCollision,
            WorldPosBaseLevel = data.WorldPosBaseLevel,
            ScreenPosition = screenPosition,
        };
    }
}
