/*
 * Puts heroes, warriors and buildings on a test field, runs the ability systems with kit.Frame(),
 * and reads the outcome from the component pools. Active abilities start from a request, either a
 * target component or the Activated flag, which the frame carries out and clears. Passives need no
 * request: a frame compares each hero's area with what stands on the field and adds or removes a
 * bonus component. Ability levels come from the static Data.Meta, so a level has to be set before
 * the step that reads it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Heroes.Abilities;

/// <summary>The bottle, the merchant's discount and coin piles, and the three passives.</summary>
[Collection("Runtime")]
public class AbilityEffectTests
{
    /// <summary>
    /// Looked up at each use and not stored, so it follows the pools AbilityField exposes at that
    /// moment.
    /// </summary>
    private static Pools Pools => AbilityField.Pools;

    /// <summary>
    /// Writes the stored level only. Effects that already exist are brought up to date separately,
    /// as the discount test does through UpdateOnLevelChanged.
    /// </summary>
    private static void SetLevel(string abilityId, int level) => Data.Meta.Heroes.AbilityLevels.Value[abilityId] = level;

    /// <summary>
    /// A bottle is recognised by its SplashDamageComponent.
    /// </summary>
    private static List<int> Bottles(AbilityField kit) => All(kit.World.Filter<SplashDamageComponent>().End());

    /// <summary>
    /// Copies the filter's entities into a list, which can be indexed and queried and keeps its
    /// contents when later steps change the world.
    /// </summary>
    private static List<int> All(Halvorn.Engine.Ecs.EcsFilter filter)
    {
        var list = new List<int>();
        foreach (int entity in filter)
        {
            list.Add(entity);
        }

        return list;
    }

    [Fact]
    public void A_bottle_keeps_the_level_it_was_thrown_at_runs_over_offline_time_and_goes_to_the_merge_partner()
    {
        using var kit = new AbilityField(36);
        int ability = kit.Ability("knight_active");
        int warrior = kit.Field.Warrior(1, 1);
        int partner = kit.Field.Warrior(1, 2);
        SetLevel("knight_active", 2);
        // Taken by ref so that the assignments below write into the pool; without ref they would
        // change a local copy and the throw would have no target.
        ref AbilityTargetComponent target = ref Pools.AbilityTargetPool.Add(ability);
        target.TargetEntity = warrior;
        target.TargetPosition = new Vector2Int(1, 1);
        kit.Frame();
        SetLevel("knight_active", 3);

        int bottle = Assert.Single(Bottles(kit));
        // The target is the throw request. It must be gone after the frame, or the next one could
        // throw again.
        Assert.False(Pools.AbilityTargetPool.Has(ability));
        // Level 2 gives 2. The rise to level 3 came after the throw and must not reach a bottle
        // already lying there.
        Assert.Equal(2f, Pools.SplashDamagePool.Get(bottle).DamagePercent);
        Assert.Equal(warrior, Pools.PersistentEntityLinkPool.Get(bottle).LinkedEntity);
        // The link names the warrior both by entity and by persistent id, and the two have to
        // agree.
        Assert.Equal(Pools.PersistentIdPool.Get(warrior).Id, Pools.PersistentEntityLinkPool.Get(bottle).LinkedPersistentId);
        Assert.Equal(Data.Configs.HeroesObjectsConfig!.SplashDamageAreaMask, Pools.EffectAreaPool.Get(bottle).AreaMask);
        DelayedDestroyComponent timer = Pools.DelayedDestroyPool.Get(bottle);
        // The time left still equals the full minute, so the frame that creates the bottle takes
        // nothing off it.
        Assert.Equal((TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1), true), (timer.TimeLeft, timer.InitialValue, timer.OfflineUpdate));
        Assert.StartsWith(BottleAbilityEffect.PersistentIdPrefix, Pools.PersistentIdPool.Get(bottle).Id, StringComparison.Ordinal);

        // A second bottle in the same second still has an id of its own; the loader's bottle has level 1.
        int loaded = new BottleAbilityEffect().Apply(kit.World, -1, string.Empty, 1);
        Assert.NotEqual(Pools.PersistentIdPool.Get(bottle).Id, Pools.PersistentIdPool.Get(loaded).Id);
        // The level comes from the argument: 1 gives 1.5 although the stored level is 3 by now.
        Assert.Equal(1.5f, Pools.SplashDamagePool.Get(loaded).DamagePercent);

        // The bottle's warrior merged away: its partner carries it.
        kit.Field.System<Client.Scripts.Korvath.Systems.MergeSystem>().TransferSplashDamage(warrior, partner);
        Assert.Equal(partner, Pools.PersistentEntityLinkPool.Get(bottle).LinkedEntity);
    }

    [Fact]
    public void Discounts_multiply_follow_a_bought_level_at_once_and_come_back_from_the_save_at_their_own_level()
    {
        using var kit = new AbilityField(15);
        int ability = kit.Ability("merchant_active_1");
        // Each frame uses up one activation, so the flag is raised again for the second discount.
        Pools.HeroActiveAbilityPool.Get(ability).Activated = true;
        kit.Frame();
        Pools.HeroActiveAbilityPool.Get(ability).Activated = true;
        kit.Frame();

        List<int> effects = All(kit.World.Filter<WarriorDiscountComponent>().End());
        // Two activations leave two separate effects of 0.1, not one merged effect.
        Assert.Equal([0.1f, 0.1f], effects.Select(e => Pools.WarriorDiscountPool.Get(e).Discount));
        Assert.False(Pools.HeroActiveAbilityPool.Get(ability).Activated);
        Assert.True(Data.Battle.Empty.NeedSave);
        // Each discount applies to what the other left: 0.9 × 0.9 = 0.81, where adding them would
        // give 0.8. Comparing to 6 decimals absorbs the rounding of the float 0.1.
        Assert.Equal(0.81, effects.Aggregate(1d, (price, e) => price * (1d - Pools.WarriorDiscountPool.Get(e).Discount)), 6);

        SetLevel("merchant_active_1", 3);
        // One call changes both running effects from 0.1 to the 0.2 of level 3.
        kit.Heroes.AbilitiesServiceComponent.CreateAbilityHandler("merchant_active_1")!.UpdateOnLevelChanged(kit.World);
        Assert.All(effects, e => Assert.Equal(0.2f, Pools.WarriorDiscountPool.Get(e).Discount));

        // Restoring must not pick up the bought level 3: the effect returns to 0.1, the discount
        // it was created with.
        new WarriorDiscountAbilityEffect().RestoreFromSave(effects[0]);
        Assert.Equal(0.1f, Pools.WarriorDiscountPool.Get(effects[0]).Discount);
    }

    [Fact]
    public void Coin_piles_appear_around_every_merchant_nearest_free_tiles_first_and_stop_where_no_tile_is_free()
    {
        using var kit = new AbilityField(16);
        int ability = kit.Ability("merchant_active_2");
        SetLevel("merchant_active_2", 2);
        int first = kit.Hero("merchant", 5, 2);
        int second = kit.Hero("merchant", 10, 5);
        // Both merchants carry the source component, and a single activation makes piles around
        // each of them.
        Pools.GenerateCoinsAbilitySourcePool.Add(first);
        Pools.GenerateCoinsAbilitySourcePool.Add(second);

        // Around the first merchant the tile above is taken: the piles go to the next ones in the offsets' order.
        kit.Field.Warrior(4, 2);
        Pools.HeroActiveAbilityPool.Get(ability).Activated = true;
        kit.Frame();

        List<Vector2Int> piles = All(kit.World.Filter<GoldRewardComponent>().End()).Select(e => Pools.PositionPool.Get(e).Position).ToList();
        // Three piles per merchant at level 2. The offsets are tried in the order (-1, 0), (-1,
        // -1), (0, -1), (1, -1). The second merchant at (10, 5) uses the first three; the first at
        // (5, 2) finds (4, 2) taken, skips it and goes on to (6, 1). The order of the list is part
        // of the check.
        Assert.Equal([new(4, 1), new(5, 1), new(6, 1), new(9, 5), new(9, 4), new(10, 4)], piles);
        Assert.All(All(kit.World.Filter<GoldRewardComponent>().End()), e =>
        {
            // A pile starts with an amount of 0, so its value is not settled by the ability. Its
            // source is recorded as "merchant" for analytics.
            Assert.Equal(0d, Pools.GoldRewardPool.Get(e).Amount.Value);
            Assert.Equal("merchant", Pools.ItemSourceAnalyticsPool.Get(e).Source);
        });
        Assert.False(Pools.HeroActiveAbilityPool.Get(ability).Activated);
    }

    [Fact]
    public void A_warrior_takes_the_first_knights_percent_loses_it_while_the_knight_is_carried_and_the_working_time_is_counted()
    {
        using var kit = new AbilityField(91);
        int passive = kit.Ability("knight_passive");
        int knight = kit.Hero("knight", 5, 2);
        int other = kit.Hero("knight", 6, 3);
        Pools.IncreaseDamagePassiveAbilityPool.Add(knight).IncreaseDamagePercent = 10f;
        // Masks are offsets from the hero: (5, 2) covers (6, 2) and (5, 3), and the other knight
        // at (6, 3) covers the same two tiles. The warrior at (5, 3) is therefore inside both
        // areas.
        Pools.EffectAreaPool.Add(knight).AreaMask = [new(1, 0), new(0, 1)];
        Pools.IncreaseDamagePassiveAbilityPool.Add(other).IncreaseDamagePercent = 30f;
        Pools.EffectAreaPool.Add(other).AreaMask = [new(-1, 0), new(0, -1)];
        int both = kit.Field.Warrior(5, 3);
        int outside = kit.Field.Warrior(0, 0);
        DateTime start = Data.Battle.Time.CurrGameTimestamp;

        kit.Frame();
        // The first knight's 10 counts; neither the larger 30 nor the sum of 40 is taken.
        Assert.Equal(10f, Pools.IncreaseDamagePool.Get(both).DamagePercent);
        Assert.False(Pools.IncreaseDamagePool.Has(outside));
        Assert.Equal(start, Pools.HeroAbilityAnalyticsPool.Get(passive).ActivationTimestamp);

        // Carried, the first knight gives nothing: the warrior takes the second knight's percent, then none.
        Pools.DragStartPool.Add(knight);
        kit.Frame();
        Assert.Equal(30f, Pools.IncreaseDamagePool.Get(both).DamagePercent);
        Pools.DragStartPool.Add(other);
        // The clock moves while both knights are carried, before the frame that notices it, so the
        // whole 40 seconds since the start count as working time.
        Data.Battle.Time.CurrGameTimestamp = start + TimeSpan.FromSeconds(40);
        kit.Frame();
        Assert.False(Pools.IncreaseDamagePool.Has(both));
        HeroAbilityAnalyticsComponent record = Pools.HeroAbilityAnalyticsPool.Get(passive);
        // DateTime.MaxValue marks a passive that is not working. Ending the stretch moves its
        // length into the total, which the analytics service then reports as 40.
        Assert.Equal((DateTime.MaxValue, TimeSpan.FromSeconds(40)), (record.ActivationTimestamp, record.TotalActivatedTime));
        Assert.Equal(40d, Service.TryGet<Client.Scripts.Korvath.Analytics.AnalyticsService>()!.Heroes.GetPassiveAbilityWorkSeconds("knight_passive"));
    }

    [Fact]
    public void A_building_with_any_tile_in_the_merchants_area_earns_more_and_loses_its_waiting_tap_and_a_zero_percent_marks_nothing()
    {
        using var kit = new AbilityField(92);
        int merchant = kit.Hero("merchant", 5, 2);
        Pools.IncreaseBuildingIncomePassiveAbilityPool.Add(merchant).IncreaseIncomePercent = 15f;
        Pools.EffectAreaPool.Add(merchant).AreaMask = [new(0, 1)];
        int wide = kit.Field.FieldObject(5, 4, "farm");
        Pools.BuildingPool.Add(wide).Owned = true;
        Pools.CanProducePool.Add(wide);
        // The farm stands on (5, 4) and, through the offset (0, -1), on (5, 3), the only tile in
        // the merchant's area. Testing its own position alone would miss it.
        Pools.AdditionalTilesOffsetsPool.Add(wide).Values = [new(0, 0), new(0, -1)];
        Pools.ConfirmRewardPool.Add(wide);
        int far = kit.Field.FieldObject(9, 0, "farm");
        Pools.BuildingPool.Add(far).Owned = true;
        Pools.CanProducePool.Add(far);

        kit.Frame();
        Assert.Equal(15f, Pools.IncreaseBuildingIncomePool.Get(wide).IncreaseIncomePercent);
        // The tap waiting before the bonus arrived is dropped when the building first becomes
        // covered. The one added later stays, so only the change to covered clears it.
        Assert.False(Pools.ConfirmRewardPool.Has(wide));
        Assert.False(Pools.IncreaseBuildingIncomePool.Has(far));

        // Once covered, a new waiting tap stays; a percent of 0 takes the bonus off.
        Pools.ConfirmRewardPool.Add(wide);
        kit.Frame();
        Assert.True(Pools.ConfirmRewardPool.Has(wide));
        Pools.IncreaseBuildingIncomePassiveAbilityPool.Get(merchant).IncreaseIncomePercent = 0f;
        kit.Frame();
        // At 0 percent the component is removed, not kept with a zero in it, so its presence alone
        // means there is a bonus.
        Assert.False(Pools.IncreaseBuildingIncomePool.Has(wide));
    }

    /// <summary>
    /// Three kills at 10 seconds each take 30 off 120 and leave 90; without a mage on the field the
    /// reload stays at 120.
    /// </summary>
    [Theory]
    [InlineData(true, 90d)]
    [InlineData(false, 120d)]
    public void Each_enemy_killed_while_the_mage_is_there_takes_the_passives_seconds_off_the_lightnings_reload(bool mageOnField, double secondsLeft)
    {
        using var kit = new AbilityField(75);
        int active = kit.Ability("mage_active");
        SetLevel("mage_passive", 3);
        int passive = kit.Ability("mage_passive");
        // The seconds sit on the lightning's entity although the passive's level decides them:
        // level 3 gives 12. They are then set to 10, which shows that the frame uses the
        // component's value.
        Assert.Equal(TimeSpan.FromSeconds(12), Pools.ReloadAbilityOnEnemyKillPool.Get(active).TimeToDecreaseReload);
        Pools.ReloadAbilityOnEnemyKillPool.Get(active).TimeToDecreaseReload = TimeSpan.FromSeconds(10);
        ref CountdownTimerComponent timer = ref Pools.CountdownTimerPool.Add(active);
        timer.InitialValue = TimeSpan.FromSeconds(120);
        timer.CurrentValue = TimeSpan.FromSeconds(120);
        if (mageOnField)
        {
            kit.Hero("mage", 0, 0);
        }

        for (int i = 0; i < 3; i++)
        {
            // Marked as destroyed before the frame runs, so that one frame counts all three kills.
            Pools.DestroyedPool.Add(kit.Enemy(3, i));
        }

        kit.Frame();

        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), Pools.CountdownTimerPool.Get(active).CurrentValue);
        // For this passive the total holds the reload time saved, 30 or 0 seconds, and not how
        // long the mage stood on the field.
        Assert.Equal(TimeSpan.FromSeconds(120 - secondsLeft), Pools.HeroAbilityAnalyticsPool.Get(passive).TotalActivatedTime);
    }
}
