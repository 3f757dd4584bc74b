using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Applies every damage request of the frame to its target's health (nothing clamps it) and deletes the request. A
/// target without health takes nothing. The fall of a target at zero follows in the attack systems.
/// </summary>
public sealed class DealDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _damageRequests = null!;

    public void Init(EcsSystems systems)
    {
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
                health.CurrentHealth -= pools.DamagePool.Get(request).DamageAmount;
            }

            _world.DelEntity(request);
        }
    }
}
