using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Applies every damage request of the frame to its target's health (nothing clamps it) and deletes the request. A
/// target without health takes nothing. The request that takes a target's health from above zero to zero or
/// below reports the kill to analytics. The fall of a target at zero follows in the attack systems. A hit that leaves
/// the health on the same side of zero and of the largest value is counted as one the attacks' reach need not follow
/// (<see cref="Battle.HitsKeepingReach"/>).
/// </summary>
public sealed class DealDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private AnalyticsService _analyticsService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _damageRequests = null!;

    public void Init(EcsSystems systems)
    {
        _analyticsService = Service.Require<AnalyticsService>(nameof(DealDamageSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _damageRequests = _world.Filter<DamageComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_damageRequests.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int request in _damageRequests)
        {
            int target = pools.DamageTargetPool.Has(request) ? pools.DamageTargetPool.Get(request).Entity : -1;
            if (_world.IsEntityAlive(target) && pools.HealthPool.Has(target))
            {
                ref HealthComponent health = ref pools.HealthPool.Get(target);
                bool wasAlive = health.CurrentHealth > 0d;
                bool wasBelowLargest = health.CurrentHealth < double.MaxValue;
                health.CurrentHealth -= pools.DamagePool.Get(request).DamageAmount;
                Data.Battle.HealthAndLevelChanges.Changed(target);
                if ((health.CurrentHealth > 0d) == wasAlive && (health.CurrentHealth < double.MaxValue) == wasBelowLargest)
                {
                    Data.Battle.HitsKeepingReach++;
                }

                // Reported once per kill: only the request that takes the health across zero, not every later one.
                if (wasAlive && !(health.CurrentHealth > 0d))
                {
                    DamageSourceComponent source = pools.DamageSourcePool.Has(request) ? pools.DamageSourcePool.Get(request) : default;
                    _analyticsService.SendEntityDieEvent(target, source.ItemType ?? string.Empty, source.ItemId ?? string.Empty, source.Source ?? string.Empty);
                }
            }

            _world.DelEntity(request);
        }
    }
}
