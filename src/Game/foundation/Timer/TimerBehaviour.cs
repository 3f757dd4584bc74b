using Halvorn.Engine;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// The frame timer's driver on the persistent "TimerSceneObject": runs the timer in the update phase, before the
/// other behaviours, and the timer's late list in the late-update phase. A failure raised by a listener is logged here
/// and the frame goes on; the timer's lists wait for the next frame.
/// </summary>
[ExecutionOrder(-100)]
public sealed class TimerBehaviour : Behaviour
{
    private Timer? _timer;

    /// <summary>The timer this driver runs.</summary>
    public Timer? Timer => _timer;

    public void Init(Timer timer) => _timer = timer;

    protected override void Update()
    {
        if (_timer == null)
        {
            return;
        }

        try
        {
            _timer.OnUpdate();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Timer.OnUpdate", e);
        }
    }

    protected override void LateUpdate()
    {
        if (_timer == null)
        {
            return;
        }

        try
        {
            _timer.OnLateUpdate();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Timer.OnLateUpdate", e);
        }
    }
}
