/*
 * Polls on each Update for hero entities that also carry the destroyed marker and sends one expiry
 * report for each match. Init has to run first, because it builds the filter that Update reads.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>Reports every hero that leaves the field with its lifetime; −1 for a permanent hero.</summary>
public sealed class HeroAnalyticsHandler : BaseAnalyticsHandler
{
    private EcsFilter _destroyedHeroes = null!;

    public override void Init(EcsWorld world)
    {
        _destroyedHeroes = world.Filter<HeroComponent>().Inc<DestroyedComponent>().End();
    }

    public override void Update(EcsWorld world)
    {
        if (_destroyedHeroes.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int hero in _destroyedHeroes)
        {
            string id = pools.IdPool.Has(hero) ? pools.IdPool.Get(hero).Id ?? string.Empty : string.Empty;
            // InitialValue is the full delay set on the hero, not the time remaining: 90 seconds
            // gives 90. Without the component the hero counts as permanent.
            double lifetime = pools.DelayedDestroyPool.Has(hero) ? pools.DelayedDestroyPool.Get(hero).InitialValue.TotalSeconds : -1;
            Analytics.Heroes.SendHeroExpiredEvent(id, lifetime);
        }
    }
}
