using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;
using System.Runtime.CompilerServices;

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

        var advance = new Advance(this, _world, Data.Battle.Pools.AttackerPool, _timestampService.GetGameDeltaTime());
        _attacks.Run(Data.Battle.Pools.AttackPool, ref advance);
    }

    /// <summary>The attack's timer reached its warrior's timeout (or the timeout is not positive).</summary>
    private void Hit(ref AttackComponent record, int attacker, TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero)
        {
            ReportTimeout(attacker);
            return;
        }

        long hits = record.DamageTimer.Ticks / timeout.Ticks;
        record.DamageTimer -= TimeSpan.FromTicks(hits * timeout.Ticks);
        int target = record.TargetEntity;

        // The request's entity may grow other pools, never the attacks: the record stays where it is.
        LargeNumber amount = _damageService.GetWarriorEntityDamage(_world, attacker, target, 0) * (double)hits;
        DamageRequests.CreateFromWarrior(_world, amount, attacker, target);
    }

    // The timer's advance stays small enough to be inlined into the walk's loop; a hit is handled out of line, and
    // makes a damage request: no attack is added or removed meanwhile.
    private readonly struct Advance(WarriorAttacksDamageSystem system, EcsWorld world, EcsPool<AttackerComponent> attackers, TimeSpan step)
        : IEcsComponentStep<AttackComponent>
    {
        public static bool KeepsWalkedPools => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(ref AttackComponent attack)
        {
            int attacker = attack.AttackerEntity;
            if (!world.IsEntityAlive(attacker) || !attackers.Has(attacker))
            {
                return;
            }

            attack.DamageTimer += step;
            TimeSpan timeout = attackers.Get(attacker).DamageTimeout;
            if (attack.DamageTimer >= timeout || timeout <= TimeSpan.Zero)
            {
                system.Hit(ref attack, attacker, timeout);
            }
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
