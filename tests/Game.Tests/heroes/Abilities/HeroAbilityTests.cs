/*
 * Drives hero abilities through a battle kit and checks the components they leave in the battle
 * pools. Each test builds its own HeroKit, calls Begin, and then summons heroes, changes their
 * levels or asks the ability service directly. Unlocks and reloads are checked after a frame has
 * run, while a bought passive level is checked with no frame in between. Component data is read
 * through the static Data.Battle, which the tests share, so they sit in one collection and do not
 * run side by side.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Heroes;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Heroes.Abilities;

/// <summary>Ability entities, their set-up for the heroes on the field, reloads and bought levels.</summary>
[Collection("Runtime")]
public class HeroAbilityTests
{
    /// <summary>
    /// Looked up on every access instead of being cached, so a test reads the pools that
    /// Data.Battle holds at that moment.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void Abilities_are_set_up_in_the_frame_the_hero_reaches_their_unlock_level()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = kit.SummonNow("knight");

        // "knight_passive" unlocks at 1: in the creation frame; "knight_active" at 2: not yet.
        Assert.Equal(10f, Pools.IncreaseDamagePassiveAbilityPool.Get(knight).IncreaseDamagePercent);
        // The bonus and its area sit on the hero's own entity, while the ability found by its id
        // below is a separate entity.
        Assert.Equal(Data.Configs.HeroesObjectsConfig!.IncreaseDamagePassiveAreaMask, Pools.EffectAreaPool.Get(knight).AreaMask);
        int passive = kit.Ability("knight_passive");
        Assert.True(Pools.HeroPassiveAbilityPool.Has(passive));
        Assert.Equal(DateTime.MaxValue, Pools.HeroAbilityAnalyticsPool.Get(passive).ActivationTimestamp);
        // The lookup answers -1 when no ability entity has the id, which is how a locked ability
        // shows here.
        Assert.Equal(-1, kit.Ability("knight_active"));

        // 100 experience takes the knight to level 2, where the active unlocks. The entity is
        // looked up only after the next frame has run.
        kit.Levels.AddExp("knight", 100, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();

        int active = kit.Ability("knight_active");
        Assert.False(Pools.HeroActiveAbilityPool.Get(active).Activated);
        Assert.Equal(SelectAbilityTargetState.None, Pools.SelectAbilityTargetFromUiPool.Get(active).SelectState);
        Assert.Equal("knight_active", Pools.IdPool.Get(active).Id);
        // Reaching level 2 must not set the passive up a second time: the entity is the same one,
        // and the count below stays at 1.
        Assert.Equal(passive, kit.Ability("knight_passive"));
        Assert.Equal(1, kit.World.Filter<HeroPassiveAbilityComponent>().End().Count);
    }

    [Fact]
    public void An_ability_with_a_target_starts_its_reload_and_loses_its_trigger_in_the_next_frame_and_is_ready_when_it_ran_out()
    {
        using var kit = new HeroKit();
        kit.Begin();
        kit.SummonNow("knight");
        kit.Levels.AddExp("knight", 100, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();
        int active = kit.Ability("knight_active");

        // Get returns a reference into the pool, so setting the flag here changes the stored
        // component and stands in for a player's trigger.
        Pools.HeroActiveAbilityPool.Get(active).Activated = true;
        kit.Frame();

        // This local is a copy of the struct, good for comparing but not for writing. The change
        // further down therefore goes through the pool again.
        CountdownTimerComponent timer = Pools.CountdownTimerPool.Get(active);
        Assert.Equal((TimeSpan.FromMinutes(3), TimeSpan.FromMinutes(3), true), (timer.InitialValue, timer.CurrentValue, timer.UpdateOffline));
        Assert.False(Pools.HeroActiveAbilityPool.Get(active).Activated);

        // Emptying the countdown by hand saves running three minutes of frames. Readiness is then
        // shown by the timer component being gone, not by a timer that stands at zero.
        Pools.CountdownTimerPool.Get(active).CurrentValue = TimeSpan.Zero;
        kit.Frame();
        Assert.False(Pools.CountdownTimerPool.Has(active));
    }

    [Fact]
    public void With_no_reload_time_the_countdown_comes_and_goes_in_one_frame_and_an_ability_without_a_target_keeps_its_trigger()
    {
        using var kit = new HeroKit();
        JObject table = JObject.Parse(Resources.Load<TextAsset>("Configs/heroes_ability_config")!.Text);
        // Works on the parsed table, so all values except the reload times stay as configured.
        foreach (JToken ability in table["Abilities"]!)
        {
            ability["ReloadTime"] = 0;
        }

        // Swapped in before Begin and the summon, so the abilities are set up against the zero
        // reload times.
        kit.Units.Kit.Configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(table.ToString());
        kit.Begin();
        kit.SummonNow("merchant");
        kit.Levels.SetLevel("merchant", 2, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();
        int discount = kit.Ability("merchant_active_1");
        Assert.True(Pools.WarriorDiscountAbilityPool.Has(discount));

        // The discount is an ability without a target. Unlike the knight's active, whose flag is
        // cleared in the frame that starts its reload, it must still be flagged after this frame.
        Pools.HeroActiveAbilityPool.Get(discount).Activated = true;
        kit.Frame();

        Assert.False(Pools.CountdownTimerPool.Has(discount));
        Assert.True(Pools.HeroActiveAbilityPool.Get(discount).Activated); // for the discount's own system later in the frame
    }

    [Fact]
    public void The_merchant_passive_has_no_entity_and_works_on_the_merchant_itself()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int merchant = kit.SummonNow("merchant");

        Assert.Equal(-1, kit.Ability("merchant_passive"));
        // The handler exists, but its Setup also answers -1 because there is no ability entity to
        // return. The bonus is found on the merchant's entity instead.
        Assert.Equal(-1, kit.Heroes.AbilitiesServiceComponent.CreateAbilityHandler("merchant_passive")!.Setup(kit.World));
        Assert.Equal(10f, Pools.IncreaseBuildingIncomePassiveAbilityPool.Get(merchant).IncreaseIncomePercent);
        Assert.Equal(Data.Configs.HeroesObjectsConfig!.IncreaseIncomePassiveAreaMask, Pools.EffectAreaPool.Get(merchant).AreaMask);

        // A bought level reaches the merchant on the field at once.
        kit.Heroes.AbilitiesServiceComponent.IncreaseAbilityLevel("merchant_passive");
        // Level 1 gives 10 percent and level 2 gives 15. No frame is run after the purchase, so
        // the service itself has to update the hero on the field.
        Assert.Equal(15f, Pools.IncreaseBuildingIncomePassiveAbilityPool.Get(merchant).IncreaseIncomePercent);
    }

    [Fact]
    public void A_knight_summoned_again_finds_its_reload_still_running_and_gets_its_passive_again()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = kit.SummonNow("knight");
        kit.Levels.AddExp("knight", 100, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();
        int active = kit.Ability("knight_active");
        Pools.HeroActiveAbilityPool.Get(active).Activated = true;
        kit.Frame();

        // Only the hero goes away here. The active ability's entity and its countdown outlive it,
        // so summoning again cannot be used to skip a reload.
        kit.DestroyHero(knight);
        int again = kit.SummonNow("knight");

        Assert.Equal(active, kit.Ability("knight_active"));
        Assert.True(Pools.CountdownTimerPool.Has(active));
        // The passive bonus lived on the destroyed hero's entity, so it has to be set up anew on
        // the new one.
        Assert.True(Pools.IncreaseDamagePassiveAbilityPool.Has(again));
        Assert.Equal(1, kit.World.Filter<HeroActiveAbilityComponent>().End().Count);
    }

    [Fact]
    public void The_mage_active_reloads_faster_on_kills_by_its_passive_and_takes_the_passive_level_bought()
    {
        using var kit = new HeroKit();
        kit.Begin();
        kit.SummonNow("mage");
        kit.Levels.AddExp("mage", 100, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();

        int chain = kit.Ability("mage_active");
        Assert.True(Pools.ChainLightningAbilityPool.Has(chain) && Pools.ReloadOnKillPassiveAbilityPool.Has(kit.Ability("mage_passive")));
        // The passive's effect is stored on the active ability's entity, since that is the reload
        // it shortens: 5 seconds per kill at level 1 and 8 at level 2.
        Assert.Equal(TimeSpan.FromSeconds(5), Pools.ReloadAbilityOnEnemyKillPool.Get(chain).TimeToDecreaseReload);

        kit.Heroes.AbilitiesServiceComponent.IncreaseAbilityLevel("mage_passive");
        Assert.Equal(TimeSpan.FromSeconds(8), Pools.ReloadAbilityOnEnemyKillPool.Get(chain).TimeToDecreaseReload);
    }

    [Fact]
    public void Ability_points_buy_levels_only_while_a_next_level_exists()
    {
        using var kit = new HeroKit();
        kit.Begin();
        HeroAbilitiesServiceComponent abilities = kit.Heroes.AbilitiesServiceComponent;
        Assert.False(abilities.CanUpgradeAbility("knight_active", "knight")); // level 2 costs 1 point, none yet
        // Level 2 costs one point, so five are enough for the first purchase to be allowed.
        abilities.AddAbilityPoints("knight", 5);
        Assert.True(abilities.CanUpgradeAbility("knight_active", "knight"));
        // Each call raises the level by one, here from 1 to 2 and then to 3.
        abilities.IncreaseAbilityLevel("knight_active");
        abilities.IncreaseAbilityLevel("knight_active");
        Assert.Equal(3, abilities.GetAbilityLevel("knight_active"));
        Assert.False(abilities.CanUpgradeAbility("knight_active", "knight")); // the last of its three levels
        // Bought levels do not unlock an ability: this one is at level 3 while its hero has not
        // been levelled. Mind the argument order, hero first here but ability first in
        // CanUpgradeAbility; both are strings, so the compiler will not catch a swap.
        Assert.False(abilities.IsHeroAbilityUnlocked("knight", "knight_active"));
        // An unknown id gives null and a logged error instead of an exception.
        Assert.Null(abilities.CreateAbilityHandler("fireball"));
        Assert.Contains("Unknown hero ability: fireball", kit.ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_hero_screen_texts_show_the_values_of_the_asked_level_with_their_icons()
    {
        using var kit = new HeroKit();
        kit.Begin();
        // Registered before any text is requested. The cooldown expected below is formatted by
        // this same TimeService, so that check follows its format.
        Service.Register(new VelbrinService());
        Service.Register(new TimeService());
        HeroAbilitiesServiceComponent abilities = kit.Heroes.AbilitiesServiceComponent;

        Assert.Equal("For 1 min the target's hits splash 150% of their damage around it. Reloads in 3 min",
            abilities.CreateAbilityHandler("knight_active")!.GetAbilityDescriptionText());
        Assert.Equal("Lightning jumps through 3 targets. Reloads in 4 min", abilities.CreateAbilityHandler("mage_active")!.GetAbilityDescriptionText());
        Assert.Equal("Warriors around the knight deal 10% more damage", abilities.CreateAbilityHandler("knight_passive")!.GetAbilityDescriptionText());

        // The three lists run in parallel: one index gives the icon, value and name of one
        // parameter. Level 2 is asked for explicitly and shows 200%, although the description
        // above shows 150%.
        abilities.CreateAbilityHandler("knight_active")!.GetAbilityParametersTexts(2, out List<string> icons, out List<string> values, out List<string> names);
        Assert.Equal(new[] { "<sprite=13>", "<sprite=12>", "<sprite=25>" }, icons);
        Assert.Equal("200%", values[1]);
        Assert.Equal(Service.TryGet<TimeService>()!.SecondsToString(180), values[2]);
        Assert.Equal(new[] { "Duration", "Damage", "Cooldown" }, names);

        // The out variables are replaced by each call, so every result is checked before the next
        // one is requested.
        abilities.CreateAbilityHandler("mage_active")!.GetAbilityParametersTexts(3, out icons, out values, out names);
        Assert.Equal(new[] { "<sprite=24>", "<sprite=25>" }, icons);
        Assert.Equal(("5 targets", "Targets"), (values[0], names[0]));
        abilities.CreateAbilityHandler("mage_passive")!.GetAbilityParametersTexts(1, out icons, out values, out names);
        Assert.Equal((1, 1, 1), (icons.Count, values.Count, names.Count));
    }
}
