using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Sets abilities up for the heroes on the field, every frame: an ability starts in the first frame its hero's level
/// reaches its unlock level. Keyed by ability id, so one hero of each kind is served; a destroyed hero's ids leave
/// the set and the next hero of that kind finds the old ability entity, reload included.
/// </summary>
public sealed class UnlockHeroAbilitiesSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly HashSet<string> _unlockedAbilities = new(StringComparer.Ordinal);
    private EcsWorld _world = null!;
    private EcsFilter _heroes = null!;
    private EcsFilter _destroyedHeroes = null!;
    private HeroService _heroService = null!;

    public void Init(EcsSystems systems)
    {
        _heroService = Service.Require<HeroService>(nameof(UnlockHeroAbilitiesSystem));
        _world = systems.GetWorld();
        _heroes = _world.Filter<HeroComponent>().End();
        _destroyedHeroes = _world.Filter<HeroComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        HeroService service = _heroService;
        HeroesConfig? heroes = Data.Configs.HeroesConfig;
        HeroAbilitiesConfig? abilities = Data.Configs.HeroAbilitiesConfig;
        if (heroes == null || abilities == null)
        {
            return;
        }

        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        foreach (int hero in _heroes)
        {
            string heroId = ids.Get(hero).Id ?? string.Empty;
            int level = service.HeroLevelupServiceComponent.GetHeroLevel(heroId);
            foreach (string abilityId in heroes.GetHeroAbilities(heroId))
            {
                if (_unlockedAbilities.Contains(abilityId) || abilities.GetAbilityConfig(abilityId) is not { } config || config.UnlockLevel > level)
                {
                    continue;
                }

                BaseHeroAbility? handler = service.AbilitiesServiceComponent.CreateAbilityHandler(abilityId);
                if (handler == null)
                {
                    continue;
                }

                handler.Setup(_world);
                handler.InitWithHero(hero);
                _unlockedAbilities.Add(abilityId);
            }
        }

        foreach (int hero in _destroyedHeroes)
        {
            foreach (string abilityId in heroes.GetHeroAbilities(ids.Get(hero).Id ?? string.Empty))
            {
                _unlockedAbilities.Remove(abilityId);
            }
        }
    }
}

/// <summary>
/// Starts the reload of a triggered active ability and ends it when its countdown has run out; an ability is ready
/// while it has no countdown. An ability with a target acted in the frame of its pick, so its trigger is cleared here;
/// the others keep it for their own systems later in the frame.
/// </summary>
public sealed class ReloadActiveAbilitiesSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _activeAbilitiesFilter = null!;

    public void Init(EcsSystems systems) => _activeAbilitiesFilter = systems.GetWorld().Filter<HeroActiveAbilityComponent>().End();

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int ability in _activeAbilitiesFilter)
        {
            ref HeroActiveAbilityComponent active = ref pools.HeroActiveAbilityPool.Get(ability);
            if (active.Activated && !pools.CountdownTimerPool.Has(ability))
            {
                string id = pools.IdPool.Has(ability) ? pools.IdPool.Get(ability).Id ?? string.Empty : string.Empty;
                TimeSpan reload = TimeSpan.FromMinutes(Data.Configs.HeroAbilitiesConfig?.GetAbilityReloadTime(id) ?? 0f);
                ref CountdownTimerComponent timer = ref pools.CountdownTimerPool.Add(ability);
                timer.InitialValue = reload;
                timer.CurrentValue = reload;
                timer.UpdateOffline = true;
                if (pools.SelectAbilityTargetFromUiPool.Has(ability))
                {
                    active.Activated = false;
                }
            }

            if (pools.CountdownTimerPool.Has(ability) && pools.CountdownTimerPool.Get(ability).CurrentValue <= TimeSpan.Zero)
            {
                pools.CountdownTimerPool.Del(ability);
            }
        }
    }
}
