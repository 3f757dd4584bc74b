/*
 * Waits until the battle's time skip is back to zero, then sends the counters gathered on the
 * static entity and removes them. The removal is what limits a skip to one report: the next Update
 * finds no component and returns.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports one "booster_used" after each finished time skip, from the skip's counters on the static entity.</summary>
public sealed class TimeSkipperHandler : BaseAnalyticsHandler
{
    public override void Update(EcsWorld world)
    {
        int staticEntity = Data.Battle.Empty.StaticEntity;
        EcsPool<TimeSkipperAnalyticsComponent> pool = Data.Battle.Pools.TimeSkipperAnalyticsPool;
        if (Data.Battle.Time.Timeskip != TimeSpan.Zero || staticEntity < 0 || !world.IsEntityAlive(staticEntity) || !pool.Has(staticEntity))
        {
            return;
        }

        // The struct is copied out, so the values do not depend on the pool entry deleted below.
        TimeSkipperAnalyticsComponent skip = pool.Get(staticEntity);
        Analytics.SendTimeSkipperUsed(skip.Minutes, skip.BoxesSpawned, skip.TotalIncome.Value, skip.EnemiesKilled);
        pool.Del(staticEntity);
    }
}
