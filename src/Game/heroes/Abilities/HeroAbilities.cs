/*
 * Defines what each hero ability stores and how its level reaches live components and screen
 * texts. Setup calls CreateAbilityEntity only when no entity exists yet, and each override lets
 * the base build the entity before adding its own components. InitWithHero then puts hero-bound
 * values on the hero, and UpdateOnLevelChanged rewrites values that were copied from a level row.
 * The lightning and the reload-on-kill passive work as a pair: each passes the seconds per kill to
 * the lightning's entity when it is created, so they may unlock in either order. Missing
 * configuration shows as zero.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Abilities;

/// <summary>"mage_active": a lightning chain through the picked target; reloads faster on kills while "mage_passive" exists.</summary>
public sealed class ChainLightningActiveAbilityWithTarget : BaseActiveHeroAbility
{
    public ChainLightningActiveAbilityWithTarget(string abilityId)
        : base(abilityId)
    {
    }

    public override int CreateAbilityEntity(EcsWorld world)
    {
        int entity = base.CreateAbilityEntity(world);
        Pools pools = Data.Battle.Pools;
        pools.ChainLightningAbilityPool.Add(entity);
        // This component also makes ReloadActiveAbilitiesSystem clear Activated itself once the
        // reload starts.
        pools.SelectAbilityTargetFromUiPool.Add(entity).SelectState = SelectAbilityTargetState.None;
        // Covers the case where the passive was unlocked first. In the other order this finds
        // nothing, and the passive's own creation adds the component to this entity.
        if (world.Filter<ReloadOnKillPassiveAbilityComponent>().End().Count > 0)
        {
            pools.ReloadAbilityOnEnemyKillPool.Add(entity).TimeToDecreaseReload = ReloadOnKillPassiveHeroAbility.CurrentDecrease();
        }

        return entity;
    }

    /// <summary>
    /// Nothing to refresh: no component set at creation takes a value from this ability's own
    /// level. The seconds per kill depend on the passive's level and are updated by its handler.
    /// </summary>
    public override void UpdateOnLevelChanged(EcsWorld world)
    {
    }

    public override string GetAbilityDescriptionText() =>
        Description(Number(Row(CurrentLevel)?.TargetsCount ?? 0), ReloadMinutesText);

    /// <summary>
    /// Values must be localised before they are passed in, while the names go in as keys, because
    /// Texts translates only the names.
    /// </summary>
    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=24>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.Targets", Number(Row(abilityLevel)?.TargetsCount ?? 0)), "UI.Hero.AbilityInfo.Tooltip.TargetsInfo"),
            CooldownRow());

    /// <summary>
    /// TargetsCount exists only on the lightning's own row type. A missing row or one of another
    /// type becomes null here, and the texts then show 0 targets.
    /// </summary>
    private HeroAbilitiesConfig.ChainLightningAbilityLevelConfig? Row(int level) => LevelRow(level) as HeroAbilitiesConfig.ChainLightningAbilityLevelConfig;
}

/// <summary>"knight_active": a bottle thrown at the picked warrior; its hits splash for a while.</summary>
public sealed class SplashDamageHeroAbility : BaseActiveHeroAbility
{
    public SplashDamageHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int CreateAbilityEntity(EcsWorld world)
    {
        int entity = base.CreateAbilityEntity(world);
        // The picked target is all this ability needs beyond the base entity, so no component of
        // its own is added.
        Data.Battle.Pools.SelectAbilityTargetFromUiPool.Add(entity).SelectState = SelectAbilityTargetState.None;
        return entity;
    }

    public override void UpdateOnLevelChanged(EcsWorld world)
    {
    }

    public override string GetAbilityDescriptionText()
    {
        HeroAbilitiesConfig.HeroAbilityLevelConfig? row = LevelRow(CurrentLevel);
        // The order of the arguments fills the description's placeholders: Value2, the duration in
        // minutes, comes before Value, the damage.
        return Description(Number(row?.Value2 ?? 0f), Number(row?.Value ?? 0f), ReloadMinutesText);
    }

    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames)
    {
        HeroAbilitiesConfig.HeroAbilityLevelConfig? row = LevelRow(abilityLevel);
        // Value2 is in minutes. A value of 1.5 is passed to Duration as 90 seconds here, while the
        // description writes the plain number 1.5.
        Texts(out icons, out values, out paramNames,
            ("<sprite=13>", Duration(TimeSpan.FromMinutes(row?.Value2 ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.DurationInfo"),
            ("<sprite=12>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.Damage", Number(row?.Value ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.DamageInfo"),
            CooldownRow());
    }
}

/// <summary>"merchant_active_1": warriors cost less for the rest of the battle; several uses multiply.</summary>
public sealed class WarriorDiscountHeroAbility : BaseActiveHeroAbility
{
    public WarriorDiscountHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int CreateAbilityEntity(EcsWorld world)
    {
        int entity = base.CreateAbilityEntity(world);
        // There is no target selection component, so ReloadActiveAbilitiesSystem starts the
        // countdown but leaves Activated set.
        Data.Battle.Pools.WarriorDiscountAbilityPool.Add(entity);
        return entity;
    }

    /// <summary>Every discount effect takes the new level's value at once and the shown price follows.</summary>
    public override void UpdateOnLevelChanged(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Worked out once from the new level and written to each effect, so effects started at
        // different levels end up with the same discount.
        float discount = WarriorDiscountAbilityEffect.Discount(CurrentLevel);
        foreach (int effect in world.Filter<WarriorDiscountComponent>().End())
        {
            Data.Battle.Pools.WarriorDiscountPool.Get(effect).Discount = discount;
        }

        // Runs after the loop so that the price is refreshed from the new discounts, and runs even
        // when no effect exists.
        Service.Get<WarriorPriceService>().ForceUpdateWarriorPrice();
    }

    public override string GetAbilityDescriptionText() => Description(Number(LevelRow(CurrentLevel)?.Value ?? 0f), ReloadMinutesText);

    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=9>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.Discount", Number(LevelRow(abilityLevel)?.Value ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.DiscountInfo"),
            CooldownRow());
}

/// <summary>"merchant_active_2": coin piles appear around the merchant.</summary>
public sealed class GenerateCoinsHeroAbility : BaseActiveHeroAbility
{
    public GenerateCoinsHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int CreateAbilityEntity(EcsWorld world)
    {
        int entity = base.CreateAbilityEntity(world);
        Data.Battle.Pools.GenerateCoinsAbilityPool.Add(entity);
        return entity;
    }

    /// <summary>
    /// Marks the hero as the source of the coins. The ability entity outlives its hero, so each new
    /// hero has to be marked again; GetOrAdd lets a repeated call on the same hero pass without
    /// adding a second component.
    /// </summary>
    public override void InitWithHero(int heroEntity) => Data.Battle.Pools.GenerateCoinsAbilitySourcePool.GetOrAdd(heroEntity);

    /// <summary>
    /// The components added by this class are given no level value, so a new level leaves nothing
    /// to rewrite.
    /// </summary>
    public override void UpdateOnLevelChanged(EcsWorld world)
    {
    }

    /// <summary>
    /// Rounded down because piles are counted whole: a Value of 3.7 is shown as 3. The parameter
    /// text below rounds the same way, so the two agree.
    /// </summary>
    public override string GetAbilityDescriptionText() => Description(Number(MathF.Floor(LevelRow(CurrentLevel)?.Value ?? 0f)), ReloadMinutesText);

    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=4>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.CoinPiles", Number(MathF.Floor(LevelRow(abilityLevel)?.Value ?? 0f))), "UI.Hero.AbilityInfo.Tooltip.CoinPilesInfo"),
            CooldownRow());
}

/// <summary>"knight_passive": warriors in the knight's area deal more damage.</summary>
public sealed class IncreaseDamagePassiveHeroAbility : BasePassiveHeroAbility
{
    public IncreaseDamagePassiveHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    /// <summary>
    /// Stores both the strength and the reach on the hero. With no level row the percentage is 0,
    /// and with no config the area is empty, so the components exist either way.
    /// </summary>
    public override void InitWithHero(int heroEntity)
    {
        Pools pools = Data.Battle.Pools;
        pools.IncreaseDamagePassiveAbilityPool.GetOrAdd(heroEntity).IncreaseDamagePercent = LevelRow(CurrentLevel)?.Value ?? 0f;
        pools.EffectAreaPool.GetOrAdd(heroEntity).AreaMask = Area(Data.Configs.HeroesObjectsConfig?.IncreaseDamagePassiveAreaMask);
    }

    /// <summary>
    /// Only the percentage follows the level. The area mask comes from the hero objects config,
    /// which has no levels, so it stays as InitWithHero set it.
    /// </summary>
    public override void UpdateOnLevelChanged(EcsWorld world)
    {
        float percent = LevelRow(CurrentLevel)?.Value ?? 0f;
        // Destroyed heroes are filtered out. With no live hero nothing is written, and the next
        // one gets the current level through InitWithHero.
        foreach (int hero in HeroesWith<IncreaseDamagePassiveAbilityComponent>(world))
        {
            Data.Battle.Pools.IncreaseDamagePassiveAbilityPool.Get(hero).IncreaseDamagePercent = percent;
        }
    }

    public override string GetAbilityDescriptionText() => Description(Number(LevelRow(CurrentLevel)?.Value ?? 0f));

    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=12>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.Damage", Number(LevelRow(abilityLevel)?.Value ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.DamageInfo"));

    /// <summary>
    /// Copies the mask into a new array, so the component does not share the config's list. A null
    /// mask becomes an empty array. The income passive uses this helper too.
    /// </summary>
    internal static Vector2Int[] Area(IReadOnlyList<Vector2Int>? mask) => mask?.ToArray() ?? Array.Empty<Vector2Int>();
}

/// <summary>"merchant_passive": buildings in the merchant's area earn more. It has no ability entity.</summary>
public sealed class IncreaseIncomePassiveHeroAbility : BasePassiveHeroAbility
{
    public IncreaseIncomePassiveHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    /// <summary>
    /// Both overrides are needed: Setup looks for an entity, gets -1 and then calls
    /// CreateAbilityEntity, whose base version would make one. Setup therefore returns -1, which
    /// must not be used as an entity.
    /// </summary>
    public override int GetExistingAbilityEntity(EcsWorld world) => -1;

    public override int CreateAbilityEntity(EcsWorld world) => -1;

    /// <summary>
    /// All of this ability's state lives on the hero and goes with it, so this call is what sets
    /// the ability up for each new hero.
    /// </summary>
    public override void InitWithHero(int heroEntity)
    {
        Pools pools = Data.Battle.Pools;
        pools.IncreaseBuildingIncomePassiveAbilityPool.GetOrAdd(heroEntity).IncreaseIncomePercent = LevelRow(CurrentLevel)?.Value ?? 0f;
        pools.EffectAreaPool.GetOrAdd(heroEntity).AreaMask = IncreaseDamagePassiveHeroAbility.Area(Data.Configs.HeroesObjectsConfig?.IncreaseIncomePassiveAreaMask);
    }

    public override void UpdateOnLevelChanged(EcsWorld world)
    {
        float percent = LevelRow(CurrentLevel)?.Value ?? 0f;
        // Reaches the heroes by their component, since there is no ability entity to go through.
        foreach (int hero in HeroesWith<IncreaseBuildingIncomePassiveAbilityComponent>(world))
        {
            Data.Battle.Pools.IncreaseBuildingIncomePassiveAbilityPool.Get(hero).IncreaseIncomePercent = percent;
        }
    }

    public override string GetAbilityDescriptionText() => Description(Number(LevelRow(CurrentLevel)?.Value ?? 0f));

    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=4>", Locale.GetLocalisedString("UI.Hero.AbilityInfo.Income", Number(LevelRow(abilityLevel)?.Value ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.IncomeInfo"));
}

/// <summary>"mage_passive": every enemy killed takes seconds off the reload of "mage_active".</summary>
public sealed class ReloadOnKillPassiveHeroAbility : BasePassiveHeroAbility
{
    public ReloadOnKillPassiveHeroAbility(string abilityId)
        : base(abilityId)
    {
    }

    public override int CreateAbilityEntity(EcsWorld world)
    {
        int entity = base.CreateAbilityEntity(world);
        Data.Battle.Pools.ReloadOnKillPassiveAbilityPool.Add(entity);
        // Covers the case where the lightning was unlocked first: its entity already exists and
        // receives the seconds now. If it does not exist yet, the loop finds nothing and the
        // lightning reads them at its own creation.
        UpdateOnLevelChanged(world);
        return entity;
    }

    /// <summary>Gives every chain-lightning ability entity the current seconds per kill.</summary>
    public override void UpdateOnLevelChanged(EcsWorld world)
    {
        TimeSpan decrease = CurrentDecrease();
        foreach (int ability in world.Filter<ChainLightningAbilityComponent>().End())
        {
            // GetOrAdd serves both uses of this method: the first call adds the component, and
            // later level changes overwrite its value.
            Data.Battle.Pools.ReloadAbilityOnEnemyKillPool.GetOrAdd(ability).TimeToDecreaseReload = decrease;
        }
    }

    public override string GetAbilityDescriptionText() => Description(Number(LevelRow(CurrentLevel)?.Value ?? 0f));

    /// <summary>
    /// Value is in seconds here, unlike the minutes used for reload times and the bottle's
    /// duration.
    /// </summary>
    public override void GetAbilityParametersTexts(int abilityLevel, out List<string> icons, out List<string> values, out List<string> paramNames) =>
        Texts(out icons, out values, out paramNames,
            ("<sprite=25>", Duration(TimeSpan.FromSeconds(LevelRow(abilityLevel)?.Value ?? 0f)), "UI.Hero.AbilityInfo.Tooltip.CooldownInfo"));

    /// <summary>Value seconds of "mage_passive" at its current level.</summary>
    internal static TimeSpan CurrentDecrease()
    {
        // A temporary handler gives access to the level lookup and holds nothing but the id. A
        // Value of 5 gives five seconds per kill; a missing row gives zero.
        var passive = new ReloadOnKillPassiveHeroAbility(HeroAbilitiesConfig.HeroAbilityIds.MagePassive);
        return TimeSpan.FromSeconds(passive.LevelRow(passive.CurrentLevel)?.Value ?? 0f);
    }
}
