using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Abilities;

/// <summary>Persistent ids of ability effects: the prefix, the game time as an invariant round-trip text and a counter, so two effects made within one second still differ.</summary>
internal static class AbilityEffectIds
{
    private static int _counter;

    /// <summary>Starts the counter again (a new engine runtime in the same process, as tests make).</summary>
    internal static void Forget() => _counter = 0;

    public static string Next(string prefix)
    {
        DateTime now = Service.Get<TimestampService>().GetGameTimestamp();
        int count = Interlocked.Increment(ref _counter);
        return prefix + now.ToString("O", CultureInfo.InvariantCulture) + "_" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The current level of an ability (1 without the hero service).</summary>
    public static int CurrentLevel(string abilityId) => Service.Get<HeroService>().AbilitiesServiceComponent.GetAbilityLevel(abilityId);

    /// <summary>The ability's level row; null (logged by the table) when it has none.</summary>
    public static HeroAbilitiesConfig.HeroAbilityLevelConfig? Row(string abilityId, int level) => Data.Configs.HeroAbilitiesConfig?.GetAbilityLevel(abilityId, level);
}

/// <summary>
/// The knight's bottle on one warrior: an effect entity linked to it whose hits splash <c>Value</c> percent over the
/// splash area for <c>Value2</c> minutes of game time, offline time included. The percent is fixed when the bottle is
/// made; a bottle made again by the save loader gets level 1.
/// </summary>
public sealed class BottleAbilityEffect
{
    public const string PersistentIdPrefix = "bottle_ability_effect_";

    private static bool[]? _persistentTypesMask;

    /// <summary>The new effect entity for the warrior (-1 and an empty id when the loader makes it).</summary>
    public int Apply(EcsWorld world, int targetEntity, string targetEntityPersistentId, int effectLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        _persistentTypesMask ??= LevelObjects.LevelObjectSupport.PersistentMask(typeof(PersistentEntityLinkComponent), typeof(DelayedDestroyComponent));
        HeroAbilitiesConfig.HeroAbilityLevelConfig? row = AbilityEffectIds.Row(HeroAbilitiesConfig.HeroAbilityIds.KnightActive, effectLevel);
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        ref PersistentEntityLinkComponent link = ref pools.PersistentEntityLinkPool.Add(entity);
        link.LinkedPersistentId = targetEntityPersistentId;
        link.LinkedEntity = targetEntity;
        pools.SplashDamagePool.Add(entity).DamagePercent = (row?.Value ?? 0f) / 100f;
        pools.EffectAreaPool.Add(entity).AreaMask = (Data.Configs.HeroesObjectsConfig?.SplashDamageAreaMask ?? Array.Empty<Halvorn.Engine.Vector2Int>()).ToArray();
        TimeSpan duration = TimeSpan.FromMinutes(row?.Value2 ?? 0f);
        ref DelayedDestroyComponent timer = ref pools.DelayedDestroyPool.Add(entity);
        timer.TimeLeft = duration;
        timer.InitialValue = duration;
        timer.OfflineUpdate = true;
        ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(entity);
        id.Id = AbilityEffectIds.Next(PersistentIdPrefix);
        id.TypesMask = _persistentTypesMask;
        return entity;
    }
}

/// <summary>
/// One use of the merchant's discount: an effect entity that lowers warrior prices by <c>Value</c> percent for the
/// rest of the battle. Only its level is saved; the discount is worked out again from it after a load.
/// </summary>
public sealed class WarriorDiscountAbilityEffect
{
    public const string PersistentIdPrefix = "warrior_discount_ability_effect_";

    private static bool[]? _persistentTypesMask;

    public int Apply(EcsWorld world, int effectLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        _persistentTypesMask ??= LevelObjects.LevelObjectSupport.PersistentMask(typeof(LevelComponent));
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        pools.WarriorDiscountPool.Add(entity).Discount = Discount(effectLevel);
        pools.LevelPool.Add(entity).Level = effectLevel;
        ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(entity);
        id.Id = AbilityEffectIds.Next(PersistentIdPrefix);
        id.TypesMask = _persistentTypesMask;
        return entity;
    }

    /// <summary>Gives a loaded effect the discount of its saved level.</summary>
    public void RestoreFromSave(int effectEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.WarriorDiscountPool.Has(effectEntity) && pools.LevelPool.Has(effectEntity))
        {
            pools.WarriorDiscountPool.Get(effectEntity).Discount = Discount(pools.LevelPool.Get(effectEntity).Level);
        }
    }

    /// <summary><c>Value</c> of "merchant_active_1" at the level, as a fraction.</summary>
    internal static float Discount(int level) => (AbilityEffectIds.Row(HeroAbilitiesConfig.HeroAbilityIds.MerchantActive1, level)?.Value ?? 0f) / 100f;
}
