/*
 * Boots the first level and drives the hero's and the baffer's panels through the battle's
 * component pools. Each test first runs frames until the game itself has created the panel, since
 * the panel is only reachable through the unit's UI component. It then writes timers or states
 * straight into the pools and calls OnUpdate by hand, so the values read back are those of the
 * written state and not of a later frame. The tests share the static battle data of the booted
 * game, so each boots its own world.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The hero and baffer panels on the booted first level: ability readiness and lifetime.</summary>
[Collection("Runtime")]
public class UnitPanelGameTests
{
    /// <summary>
    /// Walks one ability through its looks in order: hidden below the unlock level, shown,
    /// reloading, then locked while a target is chosen. Each step builds on the pools as the step
    /// before left them.
    /// </summary>
    [Fact]
    public void AHerosAbilityShowsOnceTheHeroReachesItsUnlockLevelThenItsReloadAndTheCancelLookWhileATargetIsChosen()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        // The level is set before the summon so that the panel comes up with the ability still
        // locked.
        Data.Meta.Heroes.Levels.Value["knight"] = 1;
        Service.TryGet<HeroService>()!.Summon.SummonPermanentHero("knight");
        // Hero gives -1 until the knight exists, so that check must come first: the pool lookups
        // after it need a real entity.
        Assert.True(world.RunUntil(() => Hero(w) >= 0 && pools.UnitUiPool.Has(Hero(w)) && pools.UnitUiPool.Get(Hero(w)).Ui != null, 300), "the knight never got its panel");
        var panel = Assert.IsType<HeroUi>(pools.UnitUiPool.Get(Hero(w)).Ui);
        HeroAbilityUi ability = panel.Ability!;
        // Two more frames give the panel time to update, so the hidden ability is a decision and
        // not just a panel not yet refreshed.
        world.RunFrames(2);
        Assert.False(ability.IsRootShown, "the knight's active ability unlocks at level 2");

        Data.Meta.Heroes.Levels.Value["knight"] = 2;
        Assert.True(world.RunUntil(() => ability.IsRootShown, 120), "the ability never showed after the level-up");
        int abilityEntity = ability.AbilityEntity;

        ref CountdownTimerComponent timer = ref pools.CountdownTimerPool.GetOrAdd(abilityEntity);
        timer.InitialValue = TimeSpan.FromMinutes(10);
        // With 7.5 of 10 minutes left, 2.5 have passed, so the progress is 2.5 / 10 = 0.25: it
        // grows as the reload runs.
        timer.CurrentValue = TimeSpan.FromMinutes(7.5);
        ability.OnUpdate();
        Assert.Equal(0.25f, ability.Progress, 3);

        // The reload is taken away first, so the locked look below is shown with no countdown on
        // the ability.
        pools.CountdownTimerPool.Del(abilityEntity);
        pools.SelectAbilityTargetFromUiPool.GetOrAdd(abilityEntity).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        ability.OnUpdate();
        Assert.True(ability.IsLockedStateShown);
        pools.SelectAbilityTargetFromUiPool.Get(abilityEntity).SelectState = SelectAbilityTargetState.None;
        ability.OnUpdate();
        Assert.False(ability.IsLockedStateShown);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>
    /// Has the game build a baffer from a request entity, then sets its lifetime by hand to check a
    /// partly used and a fully used one.
    /// </summary>
    [Fact]
    public void ABaffersPanelShowsTheShareAndTimeOfItsLifetimeLeftAndNothingOnceItHasRunOut()
    {
        using var world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        Assert.True(Service.TryGet<CreateUnitService>()!.FindPlaceForUnit(out Vector2Int tile));
        // The request is an entity of its own, told apart as a baffer's by the flag; the position
        // gives the free tile to build on.
        int request = w.NewEntity();
        pools.CreateUnitRequestPool.Add(request);
        w.GetPool<BafferRequestFlag>().Add(request);
        pools.PositionPool.Add(request).Position = tile;
        EcsFilter baffers = w.Filter<BafferComponent>().Inc<UnitUiComponent>().End();
        Assert.True(world.RunUntil(() => baffers.Count > 0 && pools.UnitUiPool.Get(baffers.First()).Ui != null, 300), "the baffer never got its panel");
        int baffer = baffers.First();
        BafferLifetimeUi lifetime = Assert.IsType<BafferUi>(pools.UnitUiPool.Get(baffer).Ui).Lifetime;

        // Held by reference, so the writes here and further down change the stored component that
        // the panel reads.
        ref BafferComponent component = ref pools.BafferPool.Get(baffer);
        component.TimeUntil = TimeSpan.FromMinutes(30);
        component.CurrentTime = TimeSpan.FromMinutes(1);
        lifetime.OnUpdate();
        // One minute of 30 is used, which leaves 29: a fill of 29/30 and a text for 29 * 60 = 1740
        // seconds.
        Assert.Equal(29f / 30f, lifetime.LifetimeProgress!.FillAmount, 4);
        Assert.Equal(Service.TryGet<TimeService>()!.SecondsToString(1740), lifetime.TimeLeftText!.Text);

        // Equal times leave nothing: the fill must be exactly zero and the text empty, not a
        // written-out zero.
        component.CurrentTime = component.TimeUntil;
        lifetime.OnUpdate();
        Assert.Equal(0f, lifetime.LifetimeProgress!.FillAmount);
        Assert.Equal(string.Empty, lifetime.TimeLeftText!.Text);
    }

    /// <summary>
    /// Gives the first hero not marked as destroyed, or -1 when there is none, so callers can poll
    /// it before the hero exists.
    /// </summary>
    private static int Hero(EcsWorld world)
    {
        EcsFilter heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        return heroes.Count > 0 ? heroes.First() : -1;
    }
}
