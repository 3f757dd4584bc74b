using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;
using System.Runtime.CompilerServices;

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

        // In most frames every target still stands: a look that changes nothing comes first, walked without a check
        // after each attack, and only a frame with a fallen target walks again to end those attacks in order.
        Pools pools = Data.Battle.Pools;
        var look = new AnyTargetGone(_world, pools.HealthPool);
        _attacks.Run(pools.AttackPool, ref look);
        if (!look.Found)
        {
            return;
        }

        var cancel = new Cancel(this, _world, pools.HealthPool, Data.Battle.Time.Timeskip > TimeSpan.Zero);
        _attacks.Run(pools.AttackPool, ref cancel);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Stands(EcsWorld world, EcsPool<HealthComponent> health, int target) =>
        world.IsEntityAlive(target) && health.Has(target) && health.Get(target).CurrentHealth > 0d;

    private void End(int attack, bool skipping)
    {
        Pools pools = Data.Battle.Pools;
        pools.DestroyedPool.GetOrAdd(attack);
        if (skipping)
        {
            CountKill(pools);
        }
    }

    // Written only when true: a write for every attack would chain each run to the one before through memory.
    private struct AnyTargetGone(EcsWorld world, EcsPool<HealthComponent> health) : IEcsComponentStep<AttackComponent>
    {
        public bool Found;

        public static bool KeepsWalkedPools => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(ref AttackComponent attack)
        {
            if (!Stands(world, health, attack.TargetEntity))
            {
                Found = true;
            }
        }
    }

    // The target's check stays small enough to be inlined into the walk's loop; an ended attack is handled out of line,
    // and marks the attack destroyed: no attack is added or removed meanwhile.
    private readonly struct Cancel(CancelAttacksOnDestroyedEnemiesSystem system, EcsWorld world, EcsPool<HealthComponent> health, bool skipping)
        : IEcsStep<AttackComponent>
    {
        public static bool KeepsWalkedPools => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(int entity, ref AttackComponent attack)
        {
            if (!Stands(world, health, attack.TargetEntity))
            {
                system.End(entity, skipping);
            }
        }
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
