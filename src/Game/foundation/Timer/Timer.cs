using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// The process-wide frame timer: per-frame listeners, late-frame listeners, one-shot delays and repeating intervals.
/// A driver object ("TimerSceneObject") that survives every scene load calls it once per frame and once per late
/// frame for the whole life of the process.
/// </summary>
/// <remarks>
/// Every frame the driver runs the per-frame listeners in slot order, then the delays, then the intervals; the
/// late-frame listeners run in the engine's late phase, after every object's per-frame step. The driver runs before
/// other behaviours of the frame (its execution order is −100). Per-frame and late listeners get no time argument;
/// delays and intervals count scaled frame time, so they stand still while the time scale is 0.
/// </remarks>
public sealed class Timer
{
    public const string DriverObjectName = "TimerSceneObject";

    /// <summary>Creates the four lists and the driver object, which is kept across scene loads.</summary>
    public Timer()
    {
        Update = new TimerUpdate();
        LateUpdate = new TimerUpdate();
        Delay = new TimerDelay();
        Interval = new TimerInterval();

        var driverObject = new SceneObject(DriverObjectName);
        Driver = driverObject.AddComponent<TimerBehaviour>();
        Driver.Init(this);
        Scenes.KeepAcrossLoads(driverObject);
    }

    /// <summary>The per-frame listeners.</summary>
    public TimerUpdate Update { get; }

    /// <summary>The late-frame listeners.</summary>
    public TimerUpdate LateUpdate { get; }

    /// <summary>One-shot delayed actions.</summary>
    public TimerDelay Delay { get; }

    /// <summary>Repeating actions.</summary>
    public TimerInterval Interval { get; }

    /// <summary>The driver behaviour on the persistent "TimerSceneObject".</summary>
    public TimerBehaviour Driver { get; }

    /// <summary>
    /// One frame: per-frame listeners, then delays, then intervals. A failure raised by a callback ends the frame's
    /// timer work (the rest of that list and the lists after it wait for the next frame) and propagates to the caller.
    /// </summary>
    public void OnUpdate()
    {
        Update.Invoke();
        Delay.Invoke();
        Interval.Invoke();
    }

    /// <summary>One late frame: the late-frame listeners.</summary>
    public void OnLateUpdate() => LateUpdate.Invoke();

    /// <summary>Diagnostic hook of the start sequence: takes the listener count of each list and reports nothing.</summary>
    public void LogListenersCount()
    {
        int total = Update.GetListenersCount() + LateUpdate.GetListenersCount() + Delay.GetListenersCount() + Interval.GetListenersCount();
        _ = total;
    }
}
