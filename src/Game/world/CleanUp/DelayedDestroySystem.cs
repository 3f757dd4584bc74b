using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Destroys entities whose delay has run out. Delays count the simulation clock's step, so a time skip does not
/// shorten them and an offline catch-up does; while time is skipped only delays marked for offline updates count,
/// and each asks the clock to stop when it ends. A delay does not run while its entity is dragged, while a tutorial
/// holds timers, or once the entity is destroyed.
/// </summary>
public sealed class DelayedDestroySystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _filter = null!;
    private EcsPool<DelayedDestroyComponent> _delayedPool = null!;
    private EcsPool<DestroyedComponent> _destroyedPool = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _filter = world.Filter<DelayedDestroyComponent>()
            .Exc<TutorialPreventTimerUpdateComponent>()
            .Exc<DragStartComponent>()
            .Exc<DestroyedComponent>()
            .End();
        _delayedPool = world.GetPool<DelayedDestroyComponent>();
        _destroyedPool = world.GetPool<DestroyedComponent>();
        _timestamp = TimestampService.Resolve(nameof(DelayedDestroySystem));
    }

    public void Run(EcsSystems systems)
    {
        TimeSpan step = _timestamp.GetSimulationDeltaTime();
        bool skipping = _timestamp.IsSkippingTime();
        foreach (int entity in _filter)
        {
            ref DelayedDestroyComponent delayed = ref _delayedPool.Get(entity);
            if (skipping && !delayed.OfflineUpdate)
            {
                continue;
            }

            delayed.TimeLeft -= step;
            if (delayed.TimeLeft <= TimeSpan.Zero)
            {
                _destroyedPool.Add(entity);
            }
            else
            {
                _timestamp.TrySetNextImportantUpdateTimestamp(delayed.TimeLeft, false);
            }
        }
    }
}
