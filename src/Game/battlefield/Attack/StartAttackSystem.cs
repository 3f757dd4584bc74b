using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Ends the attacks that no longer hold (a destroyed, dragged or moved-aside attacker or target, an attacker off the
/// field or without anything in reach, a drag priority the target does not serve) and starts an attack for every idle
/// warrior with a target in reach. While time is skipped it asks the clock to stop when the first attacked target is
/// expected to fall. A run that ended and started nothing is not run again while nothing it works from changed
/// (<see cref="ReachInputs"/>); with <see cref="KeptResultsCheck"/> on it is, and an error is logged when it then
/// ends or starts an attack.
/// </summary>
public sealed class StartAttackSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private TimestampService _timestampService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _attackers = null!;
    private EcsFilter _attacks = null!;
    private AttackService _attackService = null!;
    private readonly AttacksByAttacker _activeAttacks = new();
    private ReachInputs _settled;

    public void Init(EcsSystems systems)
    {
        _attackService = Service.Require<AttackService>(nameof(StartAttackSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(StartAttackSystem));
        _timestampService = Service.Require<TimestampService>(nameof(StartAttackSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _attackers = _world.Filter<AttackerComponent>().End();
        _attacks = _world.Filter<AttackComponent>().Exc<DestroyedComponent>().Exc<DefeatedComponent>().Exc<JustDefeatedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        // While time is skipped every run also estimates the falls for the clock.
        bool skipping = _timestampService.IsSkippingTime();
        ReachInputs before = ReachInputs.Of(_world, _levelMapService);
        bool settled = !skipping && before.Same(_settled);
        if (settled && !KeptResultsCheck.Enabled)
        {
            return;
        }

        CancelIncorrectAttacks();
        FindNewAttacks();
        ReachInputs after = ReachInputs.Of(_world, _levelMapService);
        bool unchanged = after.Same(before);
        if (settled && !unchanged)
        {
            ErrorLog.Write("StartAttackSystem: a run skipped as settled ends or starts an attack: a write to what the attacks are worked out from was not noted");
        }

        _settled = unchanged ? after : default;
    }

    /// <summary>The first attack that has not ended whose attacker is <paramref name="attacker"/>; -1 when there is none.</summary>
    public int GetActiveAttack(int attacker)
    {
        EcsPool<AttackComponent> attacks = Data.Battle.Pools.AttackPool;
        foreach (int attack in _attacks)
        {
            if (attacks.Get(attack).AttackerEntity == attacker)
            {
                return attack;
            }
        }

        return -1;
    }

    /// <summary>True (and the attack ended) when the attacker's drag priority tile does not hold the attack's target.</summary>
    public bool DeleteAttacksWithChangedPriority(int attack)
    {
        Pools pools = Data.Battle.Pools;
        ref AttackComponent record = ref pools.AttackPool.Get(attack);
        if (!pools.DragPriorityAttackPool.Has(record.AttackerEntity))
        {
            return false;
        }

        Vector2Int priority = pools.DragPriorityAttackPool.Get(record.AttackerEntity).TargetPosition;
        LevelMapService maps = _levelMapService;
        if (maps.HasMaps && maps.OccupiedMap.HasEntityAtPosition(priority, record.TargetEntity))
        {
            return false;
        }

        pools.DestroyedPool.GetOrAdd(attack);
        return true;
    }

    private void CancelIncorrectAttacks()
    {
        var check = new Check(this, Data.Battle.Pools);
        _attacks.Run(Data.Battle.Pools.AttackPool, ref check);
    }

    private void CancelIfIncorrect(Pools pools, int attack, int attacker, int target)
    {
        // A destroyed attacker or target (merged away, blown up) ends the attack in the frame it goes, before
        // its entity number can be handed out again.
        if (!_world.IsEntityAlive(attacker)
            || !_world.IsEntityAlive(target)
            || pools.DestroyedPool.Has(attacker)
            || pools.DestroyedPool.Has(target)
            || pools.DragStartPool.Has(attacker)
            || pools.DragStartPool.Has(target)
            || pools.TemporaryMovedPool.Has(attacker)
            || !pools.PositionPool.Has(attacker)
            || !_attackService.HasTargetInReach(attacker))
        {
            pools.DestroyedPool.GetOrAdd(attack);
            return;
        }

        DeleteAttacksWithChangedPriority(attack);
    }

    private readonly struct Check(StartAttackSystem system, Pools pools) : IEcsStep<AttackComponent>
    {
        public void Run(int entity, ref AttackComponent attack) =>
            system.CancelIfIncorrect(pools, entity, attack.AttackerEntity, attack.TargetEntity);
    }

    private void FindNewAttacks()
    {
        Pools pools = Data.Battle.Pools;
        TimestampService clock = _timestampService;
        bool skipping = clock.IsSkippingTime();
        TimeSpan earliest = TimeSpan.MaxValue;
        bool estimated = false;

        // The attacks this loop starts belong to warriors it has passed, so the attacks gathered before it answer
        // what GetActiveAttack would for each warrior.
        _activeAttacks.Gather(_attacks, pools.AttackPool, keepFirst: true);
        foreach (int attacker in _attackers)
        {
            if (pools.DragStartPool.Has(attacker) || pools.DestroyedPool.Has(attacker) || pools.TemporaryMovedPool.Has(attacker))
            {
                continue;
            }

            int active = _activeAttacks.Of(attacker);
            if (active >= 0)
            {
                if (skipping)
                {
                    Estimate(pools.AttackPool.Get(active).TargetEntity, ref earliest, ref estimated);
                }

                continue;
            }

            if (!_attackService.SelectAttackTarget(attacker, out int target, out Vector2Int tile))
            {
                continue;
            }

            int attack = _world.NewEntity();
            ref AttackComponent record = ref pools.AttackPool.Add(attack);
            record.AttackerEntity = attacker;
            record.TargetEntity = target;
            record.TargetPosition = tile;
            record.DamageTimer = TimeSpan.Zero;
            Estimate(target, ref earliest, ref estimated);
        }

        if (estimated)
        {
            clock.TrySetNextImportantUpdateTimestamp(earliest, false);
        }
    }

    private void Estimate(int target, ref TimeSpan earliest, ref bool estimated)
    {
        if (!_world.IsEntityAlive(target))
        {
            return;
        }

        // Zero means nothing damages the target; it must not hold the clock at the current moment.
        TimeSpan left = _attackService.GetLeftToDestroyTime(_world, target);
        if (left <= TimeSpan.Zero)
        {
            return;
        }

        estimated = true;
        if (left < earliest)
        {
            earliest = left;
        }
    }
}
