using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Abilities;

/// <summary>
/// A hero ability's handler: a throw-away object made for one call that holds only the ability id. It finds or makes
/// the ability's entity ("ability_" + id, saved with the battle and outliving its hero), attaches the hero-side
/// components, refreshes live values after a bought level and builds the hero screens' texts.
/// </summary>
public abstract class BaseHeroAbility
{
    /// <summary>The start of every ability entity's persistent id.</summary>
    public const string PersistentIdPrefix = "ability_";

    public readonly string AbilityId;

    protected BaseHeroAbility(string abilityId)
    {
        AbilityId = abilityId;
    }

    /// <summary>The ability entity, found or made; -1 for an ability without one.</summary>
    public virtual int Setup(EcsWorld world)
    {
        int entity = GetExistingAbilityEntity(world);
        return entity != -1 ? entity : CreateAbilityEntity(world);
    }

    public abstract int GetExistingAbilityEntity(EcsWorld world);

    public abstract int CreateAbilityEntity(EcsWorld world);

    /// <summary>Attaches the hero-side components; nothing by default.</summary>
    public virtual void InitWithHero(int heroEntity)
    {
    }

    /// <summary>Brings the ability's live values to its current level.</summary>
    public abstract void UpdateOnLevelChanged(EcsWorld world);

    /// <summary>The localised description at the current level.</summary>
    public abstract string GetAbilityDescriptionText();

    /// <summary>Three lists of equal length, one entry per shown parameter of <paramref name="abilityLevel"/>.</summary>
    public abstract void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames);

    protected static HeroAbilitiesConfig? Table => Data.Configs.HeroAbilitiesConfig;

    protected HeroAbilitiesConfig.HeroAbilityConfigItem? Config => Table?.GetAbilityConfig(AbilityId);

    /// <summary>The bought level of the ability (1 while no hero service exists).</summary>
    protected int CurrentLevel => Service.Get<HeroService>().AbilitiesServiceComponent.GetAbilityLevel(AbilityId);

    protected HeroAbilitiesConfig.HeroAbilityLevelConfig? LevelRow(int level) => Table?.GetAbilityLevel(AbilityId, level);

    /// <summary>The ability's reload as a span.</summary>
    protected TimeSpan ReloadTime => TimeSpan.FromMinutes(Config?.ReloadTime ?? 0f);

    protected string ReloadMinutesText => ((int)ReloadTime.TotalMinutes).ToString(CultureInfo.InvariantCulture);

    protected string Description(string? val1 = null, string? val2 = null, string? val3 = null) =>
        Locale.GetLocalisedString(Config?.Description ?? string.Empty, val1, val2, val3);

    /// <summary>A float as the texts write it: invariant culture, whole numbers without a fraction.</summary>
    protected static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected static string Duration(TimeSpan span) =>
        Service.Get<TimeService>().SecondsToString(span.TotalSeconds);

    protected static void Texts(out List<string> icons, out List<string> values, out List<string> paramNames, params (string Icon, string Value, string Name)[] rows)
    {
        icons = new List<string>(rows.Length);
        values = new List<string>(rows.Length);
        paramNames = new List<string>(rows.Length);
        foreach ((string icon, string value, string name) in rows)
        {
            icons.Add(icon);
            values.Add(value);
            paramNames.Add(Locale.GetLocalisedString(name));
        }
    }

    /// <summary>The first entity of the filter whose id is the ability's; -1 when none.</summary>
    protected int FindById(EcsFilter filter)
    {
        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        foreach (int entity in filter)
        {
            if (ids.Has(entity) && ids.Get(entity).Id == AbilityId)
            {
                return entity;
            }
        }

        return -1;
    }

    protected int NewAbilityEntity(EcsWorld world, bool[] typesMask)
    {
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        pools.IdPool.Add(entity).Id = AbilityId;
        ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(entity);
        id.Id = PersistentIdPrefix + AbilityId;
        id.TypesMask = typesMask;
        return entity;
    }

    /// <summary>Every live hero entity that carries <typeparamref name="T"/>.</summary>
    protected static EcsFilter HeroesWith<T>(EcsWorld world)
        where T : struct => world.Filter<HeroComponent>().Inc<T>().Exc<DestroyedComponent>().End();

    protected static bool[] Mask(params Type[] types) => LevelObjectSupport.PersistentMask(types);
}

/// <summary>An active ability: its entity holds whether it was just triggered and, while it reloads, its countdown.</summary>
public abstract class BaseActiveHeroAbility : BaseHeroAbility
{
    private static bool[]? _persistentTypesMask;

    protected BaseActiveHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int GetExistingAbilityEntity(EcsWorld world) => FindById(world.Filter<HeroActiveAbilityComponent>().End());

    public override int CreateAbilityEntity(EcsWorld world)
    {
        _persistentTypesMask ??= Mask(typeof(HeroActiveAbilityComponent), typeof(CountdownTimerComponent));
        int entity = NewAbilityEntity(world, _persistentTypesMask);
        Data.Battle.Pools.HeroActiveAbilityPool.Add(entity).Activated = false;
        return entity;
    }

    protected (string, string, string) CooldownRow() =>
        ("<sprite=25>", Duration(ReloadTime), "UI.Hero.AbilityInfo.Tooltip.CooldownInfo");
}

/// <summary>A passive ability: its entity holds its working-time analytics.</summary>
public abstract class BasePassiveHeroAbility : BaseHeroAbility
{
    private static bool[]? _persistentTypesMask;

    protected BasePassiveHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int GetExistingAbilityEntity(EcsWorld world) => FindById(world.Filter<HeroPassiveAbilityComponent>().End());

    public override int CreateAbilityEntity(EcsWorld world)
    {
        _persistentTypesMask ??= Mask(typeof(HeroAbilityAnalyticsComponent));
        int entity = NewAbilityEntity(world, _persistentTypesMask);
        Pools pools = Data.Battle.Pools;
        pools.HeroPassiveAbilityPool.Add(entity);
        ref HeroAbilityAnalyticsComponent analytics = ref pools.HeroAbilityAnalyticsPool.Add(entity);
        analytics.ActivationTimestamp = DateTime.MaxValue;
        analytics.TotalActivatedTime = TimeSpan.Zero;
        return entity;
    }
}
