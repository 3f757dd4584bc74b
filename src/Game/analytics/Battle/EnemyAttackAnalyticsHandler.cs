/*
 * Sends one report per attack by marking what it has reported. Init builds a filter of attacks
 * without the marker, and Update logs each match and then adds the marker, which takes the attack
 * out of the filter for later frames.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports each warrior attack once, when it begins.</summary>
public sealed class EnemyAttackAnalyticsHandler : BaseAnalyticsHandler
{
    private EcsFilter _notProcessedAttack = null!;

    public override void Init(EcsWorld world) =>
        _notProcessedAttack = world.Filter<AttackComponent>().Exc<StartAttackAnalyticsComponent>().End();

    public override void Update(EcsWorld world)
    {
        if (_notProcessedAttack.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        EcsPool<StartAttackAnalyticsComponent> reported = world.GetPool<StartAttackAnalyticsComponent>();
        foreach (int attack in _notProcessedAttack)
        {
            ref AttackComponent record = ref pools.AttackPool.Get(attack);
            int attacker = record.AttackerEntity;
            // A dead attacker, or one without an id, is still reported, with an empty id.
            string id = world.IsEntityAlive(attacker) && pools.IdPool.Has(attacker) ? pools.IdPool.Get(attacker).Id ?? string.Empty : string.Empty;
            Analytics.AttackStartedAnalytics.LogAttackStarted(attacker, id, record.TargetEntity, "unit", id);
            // Without this marker the same attack would be logged again on the next frame.
            reported.Add(attack);
        }
    }
}
