using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Counts every running countdown down by the game clock's step; while time is skipped only countdowns marked for
/// offline updates count. A countdown at zero or below is left alone; the value is not clamped, its owner resets it.
/// </summary>
public sealed class CountdownTimerSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _filter = null!;
    private EcsPool<CountdownTimerComponent> _timerPool = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _filter = world.Filter<CountdownTimerComponent>().End();
        _timerPool = world.GetPool<CountdownTimerComponent>();
        _timestamp = TimestampService.Resolve(nameof(CountdownTimerSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (_filter.Count == 0)
        {
            return;
        }

        TimeSpan step = _timestamp.GetGameDeltaTime();
        bool skipping = _timestamp.IsSkippingTime();
        foreach (int entity in _filter)
        {
            ref CountdownTimerComponent timer = ref _timerPool.Get(entity);
            if (timer.CurrentValue > TimeSpan.Zero && (!skipping || timer.UpdateOffline))
            {
                timer.CurrentValue -= step;
            }
        }
    }
}
