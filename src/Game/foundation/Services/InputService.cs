using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Tap ownership, a level service (<see cref="Service.InputService"/>) registered after the touch service. A handler
/// that acts on the current tap first asks <see cref="GetClickConsumersCount"/>: above 0, another handler has used
/// this tap and it does nothing; otherwise it records itself with <see cref="AddClickConsumer"/> and acts. In the
/// late-frame pass of the frame in which a gesture has both begun and ended the record is emptied, so at most one
/// handler acts per tap and the next tap starts free.
/// </summary>
public sealed class InputService : IService
{
    private readonly List<object> _clickConsumers = new();
    private bool _touchBegin;
    private bool _touchEnd;

    /// <summary>Subscribes to the touch service's begin and end events and joins the timer's late-frame list.</summary>
    public void Init()
    {
        TouchService touch = Service.Touch;
        touch.OnTouchBegin += OnTouchBegin;
        touch.OnTouchEnd += OnTouchEnd;
        touch.OnTouchHoldEnd += OnTouchEnd;
        GlobalService.Timer.LateUpdate.AddListener(OnLateUpdate);
    }

    /// <summary>Leaves the late-frame list (the touch subscriptions end with the touch service's teardown).</summary>
    public void DeInit() => GlobalService.Timer.LateUpdate.RemoveListener(OnLateUpdate);

    /// <summary>Records an object that has used the current tap (no duplicate check).</summary>
    public void AddClickConsumer(object consumer)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        _clickConsumers.Add(consumer);
    }

    public int GetClickConsumersCount() => _clickConsumers.Count;

    /// <summary>True for a point left of, below, right of or above the screen; the border counts as inside.</summary>
    public bool IsOutOfScreenPosition(Vector3 position) =>
        position.X < 0f || position.Y < 0f || position.X > Screen.Width || position.Y > Screen.Height;

    /// <summary>The late-frame pass: empties the record once a gesture has begun and ended.</summary>
    public void OnLateUpdate()
    {
        if (_touchBegin && _touchEnd)
        {
            _clickConsumers.Clear();
            _touchBegin = false;
            _touchEnd = false;
        }
    }

    private void OnTouchBegin(Vector3 position) => _touchBegin = true;

    private void OnTouchEnd(Vector3 position)
    {
        if (_touchBegin)
        {
            _touchEnd = true;
        }
    }
}
