/*
 * Once per frame, Run walks the explosion entities that are not yet destroyed and passes over
 * those still unfinished, which stay in the filter for a later frame. For a finished one it hands
 * DamageRequests a request per remaining target, with the amount that Amount picks by the target's
 * index, so the record's arrays have to run parallel. Marking the explosion destroyed at the end
 * takes it out of the filter, which keeps it from dealing its damage twice.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Turns every finished explosion into damage requests on its targets that are not destroyed, with the listed
/// damages or, when the explosion carries damage factors, the source's damage at this moment times each factor; then
/// the source and the explosion are destroyed.
/// </summary>
public sealed class ExplosionsDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _explosions = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _explosions = _world.Filter<ExplosionComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_explosions.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int explosion in _explosions)
        {
            ref ExplosionComponent record = ref pools.ExplosionPool.Get(explosion);
            if (!record.Finished)
            {
                continue;
            }

            // An explosion without a damage source still deals its damage; its requests then carry
            // default, unset attribution.
            DamageSourceComponent attribution = pools.DamageSourcePool.Has(explosion) ? pools.DamageSourcePool.Get(explosion) : default;
            int source = record.ExplosionSourceEntity;
            int[] targets = record.TargetEntities ?? Array.Empty<int>();
            for (int i = 0; i < targets.Length; i++)
            {
                int target = targets[i];
                // A target can die between the recording of the explosion and this frame. Skipping
                // it still advances i, so the others keep their own slot: with targets 7 and 8 and
                // 7 destroyed, 8 still gets Damages[1].
                if (!_world.IsEntityAlive(target) || pools.DestroyedPool.Has(target))
                {
                    continue;
                }

                LargeNumber amount = Amount(record, i, source, target);
                DamageRequests.Create(_world, amount, explosion, source, target, attribution.Source, attribution.ItemType, attribution.ItemId);
                if (EngineLog.Level >= LogLevel.Info)
                {
                    LogRequest(amount, target, attribution);
                }
            }

            // Comes after the loop, since Amount may still need the source's damage, and runs even
            // when there were no targets. For a skeleton it puts back the DestroyedComponent that
            // ExplosionSkeletonApplySystem took off.
            if (_world.IsEntityAlive(source))
            {
                pools.DestroyedPool.GetOrAdd(source);
            }

            pools.DestroyedPool.GetOrAdd(explosion);
        }
    }

    private static void LogRequest(LargeNumber amount, int target, DamageSourceComponent attribution) =>
        EngineLog.Log("Explosion damage request: " + amount.Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            + " to entity " + target.ToString(System.Globalization.CultureInfo.InvariantCulture) + " from " + attribution.ItemType + " " + attribution.ItemId);

    /// <summary>
    /// Factors win over listed damages when both are set, and an index past the end of the chosen
    /// array gives zero. With a bomb damage of 40 and factors 1 and 0.5, the targets take 40, 20
    /// and, for a third, 0.
    /// </summary>
    private static LargeNumber Amount(in ExplosionComponent record, int index, int source, int target)
    {
        if (record.DamageModifiers != null)
        {
            float factor = index < record.DamageModifiers.Length ? record.DamageModifiers[index] : 0f;
            return DamageService.Resolve(nameof(ExplosionsDamageSystem)).GetBombDamage(source, target) * (double)factor;
        }

        return record.Damages != null && index < record.Damages.Length ? record.Damages[index] : LargeNumber.Zero;
    }
}
