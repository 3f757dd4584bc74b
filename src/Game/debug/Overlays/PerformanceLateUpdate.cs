using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>Raises <see cref="LateUpdateEvent"/> once a frame, after every object's per-frame step, while anyone listens.</summary>
[ExecutionOrder(10000)]
public sealed class PerformanceLateUpdate : Behaviour
{
    public event Action? LateUpdateEvent;

    protected override void LateUpdate() => LateUpdateEvent?.Invoke();
}
