using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Ends every attack whose target has no health left (none counts as none left). During a time skip every such
/// attack counts one killed enemy in the skip's analytics record.
/// </summary>
public sealed class CancelAttacksOnDestroyedEnemiesSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _attacks = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _attacks = _world.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_attacks.Count == 0)
        {
            return;
        }

        var cancel = new Cancel(this, Data.Battle.Pools, Data.Battle.Time.Timeskip > TimeSpan.Zero);
        _attacks.Run(Data.Battle.Pools.AttackPool, ref cancel);
    }

    private void CancelIfFallen(Pools pools, int attack, int target, bool skipping)
    {
        bool alive = _world.IsEntityAlive(target) && pools.HealthPool.Has(target) && pools.HealthPool.Get(target).CurrentHealth > 0d;
        if (alive)
        {
            return;
        }

        pools.DestroyedPool.GetOrAdd(attack);
        if (skipping)
        {
            CountKill(pools);
        }
    }

    private readonly struct Cancel(CancelAttacksOnDestroyedEnemiesSystem system, Pools pools, bool skipping) : IEcsStep<AttackComponent>
    {
        public void Run(int entity, ref AttackComponent attack) => system.CancelIfFallen(pools, entity, attack.TargetEntity, skipping);
    }

    private void CountKill(Pools pools)
    {
        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (_world.IsEntityAlive(staticEntity) && pools.TimeSkipperAnalyticsPool.Has(staticEntity))
        {
            pools.TimeSkipperAnalyticsPool.Get(staticEntity).EnemiesKilled++;
        }
    }
}
