using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Sends defeated entities that leave after their death animation straight to destruction: once at start (after a
/// saved battle was restored) and in every frame in which the clock skips time, when no animation can be watched.
/// </summary>
public sealed class ImmediateDeathSystem : IEcsInitSystem, IEcsRunSystem
{
    private TimestampService _timestampService = null!;
    private EcsFilter _defeatedEntitiesFilter = null!;

    public void Init(EcsSystems systems)
    {
        _timestampService = Service.Require<TimestampService>(nameof(ImmediateDeathSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _defeatedEntitiesFilter = systems.GetWorld().Filter<DefeatedComponent>().Inc<DamageAnimationsComponent>().End();
        HandleDeathAnimations();
    }

    public void Run(EcsSystems systems)
    {
        if (_timestampService.IsSkippingTime())
        {
            HandleDeathAnimations();
        }
    }

    public void HandleDeathAnimations()
    {
        if (_defeatedEntitiesFilter.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _defeatedEntitiesFilter)
        {
            if (!pools.DamageAnimationsPool.Get(entity).DestroyAfterDeathAnimation)
            {
                continue;
            }

            pools.DestroyedPool.GetOrAdd(entity);
            pools.DefeatedPool.Del(entity);
        }
    }
}
