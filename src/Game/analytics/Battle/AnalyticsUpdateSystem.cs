using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Every frame, for every target with damage statistics: who attacks it now and how many whole seconds the current
/// attackers need to destroy it from full health. The kill report reads these values, so they describe the frame
/// before the kill. The attackers' levels are kept over the target's whole life. While nothing the statistics are
/// worked out from changed (<see cref="FightInputs"/>), the statistics of the last frame stand as they are; with
/// <see cref="KeptResultsCheck"/> on they are worked out anyway and an error is logged where they differ.
/// </summary>
public sealed class AnalyticsUpdateSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _enemyFilter = null!;
    private EcsFilter _attackFilter = null!;
    private EcsFilter _splashDamage = null!;
    private DamageService _damageService = null!;
    private FightInputs _workedOutFrom;
    private readonly List<(int Target, DamageAnalyticsComponent Kept, int[] Levels)> _kept = new();

    public void Init(EcsSystems systems)
    {
        _damageService = DamageService.Resolve(nameof(AnalyticsUpdateSystem));
        _world = systems.GetWorld();
        _enemyFilter = _world.Filter<DamageAnalyticsComponent>().End();
        _attackFilter = _world.Filter<AttackComponent>().End();
        _splashDamage = _world.Filter<SplashDamageComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        FightInputs inputs = FightInputs.Of(_world);
        if (!inputs.Same(_workedOutFrom))
        {
            WorkOut();
            _workedOutFrom = inputs;
        }
        else if (KeptResultsCheck.Enabled)
        {
            Keep();
            WorkOut();
            CompareWithKept();
        }
    }

    private void WorkOut()
    {
        Pools pools = Data.Battle.Pools;
        EcsPool<DamageAnalyticsComponent> statistics = pools.DamageAnalyticsPool;
        foreach (int enemy in _enemyFilter)
        {
            ref DamageAnalyticsComponent damage = ref statistics.Get(enemy);
            damage.SecondToKill = 0;
            damage.AttackersCount = 0;
            damage.ArchersCount = 0;
            damage.Buffed = 0;
            damage.KnightActiveCount = 0;
            damage.KnightPassiveCount = 0;
        }

        if (_attackFilter.Count == 0)
        {
            return;
        }

        bool splashes = _splashDamage.Count != 0;
        foreach (int attack in _attackFilter)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            int target = record.TargetEntity;
            if (!_world.IsEntityAlive(target) || !statistics.Has(target) || !_world.IsEntityAlive(attacker))
            {
                continue;
            }

            ref DamageAnalyticsComponent damage = ref statistics.Get(target);
            double dps = DamagePerSecond(attacker, target);
            bool archer = pools.ShapeshifterPool.Has(attack) && !pools.ShapeshifterPool.Get(attack).OnGround;
            if (pools.IncreaseDamagePool.Has(attacker))
            {
                damage.KnightPassiveCount++;
            }

            if (splashes)
            {
                foreach (int splash in _splashDamage)
                {
                    if (pools.PersistentEntityLinkPool.Has(splash) && pools.PersistentEntityLinkPool.Get(splash).LinkedEntity == attacker)
                    {
                        damage.KnightActiveCount++;
                    }
                }
            }

            damage.WarriorsLevels ??= new Dictionary<int, int>();
            damage.WarriorsLevels[attacker] = pools.LevelPool.Has(attacker) ? pools.LevelPool.Get(attacker).Level : 0;
            damage.AttackersCount++;
            damage.ArchersCount += archer ? 1 : 0;
            damage.Buffed += pools.BaffedEntityPool.Has(attacker) ? 1 : 0;

            // The rates add up through the floored time of the attackers counted so far.
            double maxHealth = pools.HealthPool.Has(target) ? pools.HealthPool.Get(target).MaxHealth.Value : 0;
            double rate = damage.SecondToKill > 0 ? maxHealth / damage.SecondToKill : 0;
            rate += dps;
            damage.SecondToKill = rate > 0 ? Math.Floor(maxHealth / rate) : 0;
        }
    }

    // The statistics as the last frame left them, to compare with a fresh working out.
    private void Keep()
    {
        _kept.Clear();
        EcsPool<DamageAnalyticsComponent> statistics = Data.Battle.Pools.DamageAnalyticsPool;
        foreach (int target in _enemyFilter)
        {
            DamageAnalyticsComponent kept = statistics.Get(target);
            _kept.Add((target, kept, kept.WarriorsLevels == null ? [] : Levels(kept.WarriorsLevels)));
        }
    }

    private void CompareWithKept()
    {
        EcsPool<DamageAnalyticsComponent> statistics = Data.Battle.Pools.DamageAnalyticsPool;
        foreach ((int target, DamageAnalyticsComponent kept, int[] levels) in _kept)
        {
            DamageAnalyticsComponent fresh = statistics.Get(target);
            bool same = fresh.SecondToKill.Equals(kept.SecondToKill) && fresh.AttackersCount == kept.AttackersCount
                && fresh.ArchersCount == kept.ArchersCount && fresh.Buffed == kept.Buffed && fresh.KnightActiveCount == kept.KnightActiveCount
                && fresh.KnightPassiveCount == kept.KnightPassiveCount
                && (fresh.WarriorsLevels == null ? levels.Length == 0 : levels.AsSpan().SequenceEqual(Levels(fresh.WarriorsLevels)));
            if (!same)
            {
                ErrorLog.Write("AnalyticsUpdateSystem: the statistics of target " + target + " kept from an earlier frame differ from a fresh working out: "
                    + "a write to what they are worked out from was not noted");
            }
        }

        _kept.Clear();
    }

    private static int[] Levels(Dictionary<int, int> levels)
    {
        var pairs = new int[levels.Count * 2];
        int i = 0;
        foreach (KeyValuePair<int, int> level in levels)
        {
            pairs[i++] = level.Key;
            pairs[i++] = level.Value;
        }

        return pairs;
    }

    // An attacker without a positive time between hits deals no rate (it never hits).
    private double DamagePerSecond(int attacker, int target)
    {
        Pools pools = Data.Battle.Pools;
        double timeout = pools.AttackerPool.Has(attacker) ? pools.AttackerPool.Get(attacker).DamageTimeout.TotalSeconds : 0;
        return timeout > 0 ? _damageService.GetWarriorEntityDamage(_world, attacker, target, 0).Value / timeout : 0;
    }
}
