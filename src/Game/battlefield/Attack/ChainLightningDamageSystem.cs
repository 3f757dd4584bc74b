using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Turns a chain lightning whose animation has finished into damage requests: each link still alive, with health and
/// not destroyed, takes the damage of its place in the chain, booked to the ability and sent by its hero. Without a
/// hero on the field that owns the ability nothing is dealt. The strike is destroyed either way.
/// </summary>
public sealed class ChainLightningDamageSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>Item type of damage dealt by a hero's ability.</summary>
    public const string HeroItemType = "hero";

    private DamageService _damageService = null!;
    private AnalyticsService _analyticsService = null!;
    private EcsWorld _world = null!;
    private EcsFilter _chainLightningExplosions = null!;
    private EcsFilter _heroes = null!;

    public void Init(EcsSystems systems)
    {
        _damageService = Service.Require<DamageService>(nameof(ChainLightningDamageSystem));
        _analyticsService = Service.Require<AnalyticsService>(nameof(ChainLightningDamageSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _chainLightningExplosions = _world.Filter<ChainLightningExplosionComponent>().Exc<DestroyedComponent>().End();
        _heroes = _world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_chainLightningExplosions.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int strike in _chainLightningExplosions)
        {
            ChainLightningExplosionComponent record = pools.ChainLightningExplosionPool.Get(strike);
            if (!record.Finished)
            {
                continue;
            }

            int ability = record.ExplosionSourceEntity;
            string abilityId = _world.IsEntityAlive(ability) ? HeroEntities.IdOf(ability) : string.Empty;
            int hero = HeroOf(pools, abilityId);
            int[] targets = record.TargetEntities ?? Array.Empty<int>();
            for (int i = 0; i < targets.Length && hero >= 0; i++)
            {
                int target = targets[i];
                if (!_world.IsEntityAlive(target) || !pools.HealthPool.Has(target) || pools.DestroyedPool.Has(target))
                {
                    continue;
                }

                LargeNumber amount = _damageService.GetChainLightningDamage(target, abilityId, i);
                string heroId = pools.IdPool.Get(hero).Id ?? string.Empty;
                DamageRequests.Create(_world, amount, ability, hero, target, abilityId, HeroItemType, heroId);
                _analyticsService.AttackStartedAnalytics.LogAttackStarted(hero, abilityId, target, HeroItemType, heroId);
            }

            pools.DestroyedPool.GetOrAdd(strike);
        }
    }

    /// <summary>The first live hero whose abilities hold the id; -1 when none.</summary>
    private int HeroOf(Pools pools, string abilityId)
    {
        foreach (int hero in _heroes)
        {
            string heroId = HeroEntities.IdOf(hero);
            if (Array.IndexOf(Data.Configs.HeroesConfig?.GetHeroAbilities(heroId) ?? Array.Empty<string>(), abilityId) >= 0)
            {
                return hero;
            }
        }

        return -1;
    }
}
