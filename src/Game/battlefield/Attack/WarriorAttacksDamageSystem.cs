using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Advances every running attack's timer by the game clock's step; an attack that completed one or more of its
/// warrior's damage timeouts sends one damage request worth that many hits and keeps the remainder.
/// </summary>
public sealed class WarriorAttacksDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    private TimestampService _timestampService = null!;
    private DamageService _damageService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _attacks = null!;
    private bool _reportedTimeout;

    public void Init(EcsSystems systems)
    {
        _timestampService = Service.Require<TimestampService>(nameof(WarriorAttacksDamageSystem));
        _damageService = Service.Require<DamageService>(nameof(WarriorAttacksDamageSystem));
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

        Pools pools = Data.Battle.Pools;
        TimeSpan step = _timestampService.GetGameDeltaTime();
        DamageService damage = _damageService;
        foreach (int attack in _attacks)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            if (!_world.IsEntityAlive(attacker) || !pools.AttackerPool.Has(attacker))
            {
                continue;
            }

            record.DamageTimer += step;
            TimeSpan timeout = pools.AttackerPool.Get(attacker).DamageTimeout;
            if (timeout <= TimeSpan.Zero)
            {
                ReportTimeout(attacker);
                continue;
            }

            if (record.DamageTimer < timeout)
            {
                continue;
            }

            long hits = record.DamageTimer.Ticks / timeout.Ticks;
            record.DamageTimer -= TimeSpan.FromTicks(hits * timeout.Ticks);
            LargeNumber amount = damage.GetWarriorEntityDamage(_world, attacker, record.TargetEntity, 0) * (double)hits;
            DamageRequests.CreateFromWarrior(_world, amount, attacker, record.TargetEntity);
        }
    }

    private void ReportTimeout(int attacker)
    {
        if (_reportedTimeout)
        {
            return;
        }

        _reportedTimeout = true;
        ErrorLog.Write("WarriorAttacksDamageSystem.Run: attacker " + attacker + " has no positive damage timeout; it deals no hits");
    }
}
