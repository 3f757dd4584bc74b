using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Turns the raw input into gestures, a level service (<see cref="Service.Touch"/>). Once per frame (a per-frame
/// listener of the frame timer) it reads the touch screen on phones or the left mouse button elsewhere, follows one
/// finger at a time and raises: <see cref="OnTouchBegin"/> when a gesture begins, <see cref="OnTouch"/> on every frame
/// of it, <see cref="OnSwiped"/> with the horizontal movement while it moves, <see cref="OnTouchEnd"/> when it ends as
/// a tap (it never left the tap radius) and <see cref="OnTouchHoldEnd"/> when it ends in any case.
/// </summary>
/// <remarks>
/// Screen points are pixels from the screen's lower-left corner (z 0). The tap radius is 1 % of the smaller screen
/// side, taken when the service is created. A gesture that once left the radius stays a drag even if it comes back;
/// the radius is checked only on frames in which the pointer or the followed finger moved.
/// </remarks>
public sealed class TouchService : IService
{
    private readonly bool _isMobile;
    private Vector3 _touchBeginPosition;
    private Vector3 _oldMousePosition;
    private int _currentFingerId;
    private bool _isTouch;
    private bool _isClick;
    private readonly float _clickThreshold;
    private bool _isEnabled = true;

    public TouchService()
        : this(Application.IsMobile)
    {
    }

    /// <summary>A service that reads the touch screen (<paramref name="isMobile"/>) or the mouse.</summary>
    internal TouchService(bool isMobile)
    {
        _isMobile = isMobile;
        float radius = 0.01f * Math.Min(Screen.Width, Screen.Height);
        _clickThreshold = radius * radius;
    }

    public event Action<Vector3>? OnTouchBegin;

    /// <summary>The horizontal movement in pixels since the previous frame.</summary>
    public event Action<float>? OnSwiped;

    public event Action<Vector3>? OnTouchEnd;

    public event Action<Vector3>? OnTouch;

    public event Action<Vector3>? OnTouchHoldEnd;

    /// <summary>The squared tap radius in pixels.</summary>
    public float ClickThreshold => _clickThreshold;

    public void Init() => GlobalService.Timer.Update.AddListener(OnUpdate);

    /// <summary>Drops every subscriber of the five events and stops the per-frame reading.</summary>
    public void DeInit()
    {
        OnTouchBegin = null;
        OnSwiped = null;
        OnTouchEnd = null;
        OnTouch = null;
        OnTouchHoldEnd = null;
        GlobalService.Timer.Update.RemoveListener(OnUpdate);
    }

    /// <summary>While disabled no event is raised and a begin or an end is ignored entirely.</summary>
    public void Enable(bool isEnabled) => _isEnabled = isEnabled;

    /// <summary>Every frame: the touch reading on phones, else the mouse reading.</summary>
    public void OnUpdate()
    {
        if (_isMobile)
        {
            UpdateTouches();
        }
        else
        {
            UpdateMouse();
        }
    }

    /// <summary>A press of the space key acts as a tap at the pointer (a begin followed at once by an end).</summary>
    public void UpdateKeyboard()
    {
        if (!Input.GetKeyDown(Key.Space))
        {
            return;
        }

        Vector3 pointer = Input.MousePosition;
        Begin(pointer);
        End(pointer);
    }

    private void UpdateTouches()
    {
        if (_isTouch)
        {
            _isTouch = false;
            int count = Input.TouchCount;
            for (int i = 0; i < count; i++)
            {
                Touch touch = Input.GetTouch(i);
                if (touch.FingerId != _currentFingerId)
                {
                    continue;
                }

                var position = new Vector3(touch.Position, 0f);
                switch (touch.Phase)
                {
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled:
                        End(position);
                        break;
                    case TouchPhase.Stationary:
                        _isTouch = true;
                        RaiseTouch(position);
                        break;
                    case TouchPhase.Moved:
                        _isTouch = true;
                        RaiseSwiped(touch.DeltaPosition.X);
                        CheckTap(position);
                        RaiseTouch(position);
                        break;
                }
            }

            return;
        }

        int touches = Input.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            Touch touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began)
            {
                continue;
            }

            var position = new Vector3(touch.Position, 0f);
            _isTouch = true;
            _currentFingerId = touch.FingerId;
            Begin(position);
            RaiseTouch(position);
            return;
        }
    }

    private void UpdateMouse()
    {
        Vector3 pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            _oldMousePosition = pointer;
            Begin(pointer);
            RaiseTouch(pointer);
        }
        else if (Input.GetMouseButton(0))
        {
            float movement = pointer.X - _oldMousePosition.X;
            _oldMousePosition = pointer;
            RaiseSwiped(movement);
            RaiseTouch(pointer);
            CheckTap(pointer);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            End(pointer);
        }
    }

    private void Begin(Vector3 point)
    {
        if (!_isEnabled)
        {
            return;
        }

        _touchBeginPosition = point;
        _isClick = true;
        OnTouchBegin?.Invoke(point);
    }

    private void CheckTap(Vector3 point)
    {
        if (_isEnabled && _isClick && Vector3.DistanceSquared(_touchBeginPosition, point) > _clickThreshold)
        {
            _isClick = false;
        }
    }

    private void End(Vector3 point)
    {
        if (!_isEnabled)
        {
            return;
        }

        if (_isClick)
        {
            OnTouchEnd?.Invoke(point);
        }

        OnTouchHoldEnd?.Invoke(point);
    }

    private void RaiseTouch(Vector3 point)
    {
        if (_isEnabled)
        {
            OnTouch?.Invoke(point);
        }
    }

    private void RaiseSwiped(float movement)
    {
        if (_isEnabled)
        {
            OnSwiped?.Invoke(movement);
        }
    }
}
