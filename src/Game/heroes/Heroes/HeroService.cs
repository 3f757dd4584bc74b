using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level's way to the heroes: a holder of the service components that do the work (abilities, experience,
/// unlocks, summons, the ability level-up). Every level makes a new one; all lasting state is in
/// <see cref="Data.Meta"/>.Heroes.
/// </summary>
public sealed class HeroService : IService
{
    private AbilitiesLevelupServiceComponent? _abilitiesLevelupServiceComponent;
    private HeroAbilitiesServiceComponent? _abilitiesServiceComponent;
    private HeroLevelupServiceComponent? _heroLevelupServiceComponent;
    private HeroesSummonServiceComponent? _summonComponent;
    private HeroExpAndLevelupAnimationsServiceComponent? _animationsComponent;
    private UnlockHeroServiceComponent? _unlockHeroServiceComponent;

    /// <summary>The currency of a summon or of bought experience.</summary>
    public enum HeroSummonCostType
    {
        Ads = -1,
        Free = 0,
        Crystals = 1,
        IAP = 2,
    }

    public HeroAbilitiesServiceComponent AbilitiesServiceComponent => _abilitiesServiceComponent ?? throw NotReady();

    public HeroLevelupServiceComponent HeroLevelupServiceComponent => _heroLevelupServiceComponent ?? throw NotReady();

    public HeroesSummonServiceComponent Summon => _summonComponent ?? throw NotReady();

    public UnlockHeroServiceComponent Unlock => _unlockHeroServiceComponent ?? throw NotReady();

    public HeroExpAndLevelupAnimationsServiceComponent Animations => _animationsComponent ?? throw NotReady();

    /// <summary>Makes the components: abilities, experience, unlock, summon, ability level-up, the experience hints.</summary>
    public void Init()
    {
        _abilitiesServiceComponent = new HeroAbilitiesServiceComponent(this);
        _heroLevelupServiceComponent = new HeroLevelupServiceComponent(this);
        _unlockHeroServiceComponent = new UnlockHeroServiceComponent();
        _summonComponent = new HeroesSummonServiceComponent();
        _abilitiesLevelupServiceComponent = new AbilitiesLevelupServiceComponent(this);
        _animationsComponent = new HeroExpAndLevelupAnimationsServiceComponent(_heroLevelupServiceComponent);
    }

    /// <summary>Releases the components: the experience hints, experience, ability level-up, summon.</summary>
    public void DeInit()
    {
        _animationsComponent?.Deinit();
        _heroLevelupServiceComponent?.Deinit();
        _abilitiesLevelupServiceComponent?.Deinit();
        _summonComponent?.Deinit();
    }

    private static InvalidOperationException NotReady() => new("HeroService: used before Init");

    internal static HeroAnalytics Analytics => Service.Get<AnalyticsService>().Heroes;

    /// <summary>The game clock (UTC).</summary>
    internal static DateTime Now => Service.Get<TimestampService>().GetGameTimestamp();
}

/// <summary>
/// The battle world a hero service component works on: the world of the last <see cref="WorldCreatedEvent"/>, or,
/// when that event came before the component existed, the battle's current world at the first query.
/// </summary>
public abstract class HeroWorldComponent
{
    private readonly Action<WorldCreatedEvent> _onWorldCreated;
    private EcsWorld? _world;

    protected HeroWorldComponent()
    {
        _onWorldCreated = e => Bind(e.World);
        Service.Get<GlobalEventDispatcher>().AddListener(_onWorldCreated);
    }

    /// <summary>The world, or null while no live battle world exists.</summary>
    protected EcsWorld? World
    {
        get
        {
            EcsWorld? current = Data.Battle.Empty.World;
            if ((_world == null || !_world.IsAlive()) && current != null && current.IsAlive())
            {
                Bind(current);
            }

            return _world != null && _world.IsAlive() ? _world : null;
        }
    }

    public virtual void Deinit() => Service.Get<GlobalEventDispatcher>().RemoveListener(_onWorldCreated);

    /// <summary>Builds the component's filters on the new world.</summary>
    protected abstract void BuildFilters(EcsWorld world);

    private void Bind(EcsWorld world)
    {
        _world = world;
        BuildFilters(world);
    }

    /// <summary>The first hero of the filter with that id, in filter order; -1 when none.</summary>
    internal static int FindHero(EcsFilter? heroes, string heroId)
    {
        if (heroes == null)
        {
            return -1;
        }

        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        foreach (int hero in heroes)
        {
            if (ids.Has(hero) && ids.Get(hero).Id == heroId)
            {
                return hero;
            }
        }

        return -1;
    }
}

/// <summary>Small reads of battle entities shared by the hero rules.</summary>
internal static class HeroEntities
{
    /// <summary>The entity's id, or empty when it has none.</summary>
    public static string IdOf(int entity)
    {
        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        return ids.Has(entity) ? ids.Get(entity).Id ?? string.Empty : string.Empty;
    }
}
