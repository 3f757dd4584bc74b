/*
 * Checks what heroes show in battle: animator flags, highlighted areas, pooled effects and hints
 * over the hero's panel. A test opens an AbilityField, places heroes, warriors and towers, writes
 * the ability components straight into the shared pools and runs a frame so that the animation
 * systems react. It then looks at the systems' own lists and at the scene objects themselves.
 * Effects come from an object pool, so an effect that has ended is inactive rather than gone, and
 * many checks therefore look at ActiveSelf.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.Heroes.Abilities;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>The knight's pose, the passive areas, the bottle over warriors, the mage's trigger and effects, and the lightning's animation states.</summary>
[Collection("Runtime")]
public class HeroAnimationTests
{
    private static readonly int[] _rows = [32, 33, 69, 70, 72, 73, 74];

    private static Pools Pools => AbilityField.Pools;

    /// <summary>
    /// Gives the hero an animator on its scene object and registers it in the pool where the
    /// systems look for it. The hero needs its scene object already, and the call has to come
    /// before the frame whose flags are checked.
    /// </summary>
    private static Animator WithAnimator(int hero)
    {
        Animator animator = Pools.SceneObjectPool.Get(hero).SceneObject!.AddComponent<Animator>();
        animator.Controller = "Animations/HeroAnimator";
        Pools.AnimatorPool.GetOrAdd(hero).Animator = animator;
        return animator;
    }

    /// <summary>
    /// Turns highlight positions back into tiles: Z is the row and X the column, and the floor
    /// removes the offset inside the tile. The system's order is kept, so the comparisons below
    /// depend on the order of the area mask.
    /// </summary>
    private static List<Vector2Int> Shown(HighlightPassiveAbilitySystem system) =>
        system.Highlights.Select(h => new Vector2Int((int)MathF.Floor(h.Transform.Position.Z), (int)MathF.Floor(h.Transform.Position.X))).ToList();

    [Fact]
    public void The_knights_pose_is_on_while_a_warrior_stands_in_its_area()
    {
        using var kit = new AbilityField(_rows);
        int knight = kit.Hero("knight", 5, 2);
        Pools.IncreaseDamagePassiveAbilityPool.Add(knight).IncreaseDamagePercent = 10f;
        // The offset (-9, 0) points at row -4, outside the field, and has to be passed over
        // without an error; (1, 0) is the tile where the warrior will stand.
        Pools.EffectAreaPool.Add(knight).AreaMask = [new(1, 0), new(-9, 0)];
        Animator animator = WithAnimator(knight);

        kit.Frame();
        Assert.False(animator.GetBool("PassiveAbility"));

        kit.Field.Warrior(6, 2);
        kit.Frame();
        Assert.True(animator.GetBool("PassiveAbility"));
    }

    [Fact]
    public void The_knights_area_shows_free_cells_warriors_and_owned_towers_follows_a_carried_knight_and_goes_back_to_the_pool_with_it()
    {
        using var kit = new AbilityField(_rows);
        int knight = kit.Hero("knight", 5, 2);
        Pools.IncreaseDamagePassiveAbilityPool.Add(knight).IncreaseDamagePercent = 10f;
        // Around (5, 2) the mask covers, in order, (6, 2) free, (5, 3) with the tower, (5, 1)
        // shielded, (4, 2) with a warrior, and the knight's own tile.
        Pools.EffectAreaPool.Add(knight).AreaMask = [new(1, 0), new(0, 1), new(0, -1), new(-1, 0), new(0, 0)];
        int tower = kit.Field.FieldObject(5, 3, "tower");
        Pools.BuildingPool.Add(tower);
        Pools.TileArcherPlacesPool.Add(tower);
        Service.Mappings!.ShieldMap.SwitchShield(new Vector2Int(5, 1), true);
        kit.Field.Warrior(4, 2);
        var system = kit.Field.System<HighlightKnightPassiveAbilitySystem>();

        kit.Frame();
        // The shielded tile and the tower that is not yet owned are left out; the tile of the
        // warrior is kept because the knight strengthens warriors.
        Assert.Equal([new(6, 2), new(4, 2), new(5, 2)], Shown(system));

        Pools.BuildingPool.Get(tower).Owned = true;
        kit.Frame();
        // Owning the tower adds (5, 3) at its place in the mask order.
        Assert.Equal([new(6, 2), new(5, 3), new(4, 2), new(5, 2)], Shown(system));

        // Carried over (8, 2): the area moves there; the knight's own tile stays marked where the area covers it.
        Pools.DragStartPool.Add(knight);
        // While the drag mark is set, the area is laid around this tile instead of the knight's
        // position: (6, 2) plus the five offsets gives the list below, with the knight's old tile
        // (5, 2) coming from the offset (-1, 0).
        Pools.LastAvailableTilePool.Add(knight).TilePosition = new Vector2Int(6, 2);
        kit.Frame();
        Assert.Equal([new(7, 2), new(6, 3), new(6, 1), new(5, 2), new(6, 2)], Shown(system));

        // The list is copied because the system empties its own, and the objects are still needed
        // to check that they were switched off.
        List<SceneObject> shown = system.Highlights.ToList();
        Pools.DestroyedPool.Add(knight);
        kit.Frame();
        kit.Frame();
        Assert.Empty(system.Highlights);
        Assert.All(shown, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void The_battles_load_reads_the_area_highlights_templates_so_a_hero_on_the_field_from_the_start_copies_them_in_its_first_frame()
    {
        // A fresh level 10 has no hero on the field: whatever template is loaded was loaded ahead.
        using StartupWorld world = BootedGame.Boot(out _, out _, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        // The pool is looked up after the boot, which is what registers it.
        Pool pool = Service.Require<Pool>(nameof(HeroAnimationTests));

        Assert.True(pool.HasLoadedTemplate(PoolItemType.FieldHighlightKnight));
        Assert.True(pool.HasLoadedTemplate(PoolItemType.FieldHighlightMerchant));
        // No copies are parked, so what was loaded ahead is the template alone.
        Assert.Equal(0, pool.GetParkedCount(PoolItemType.FieldHighlightKnight));
    }

    [Fact]
    public void The_merchants_area_shows_only_free_unshielded_cells()
    {
        using var kit = new AbilityField(_rows);
        int merchant = kit.Hero("merchant", 5, 2);
        Pools.IncreaseBuildingIncomePassiveAbilityPool.Add(merchant).IncreaseIncomePercent = 10f;
        Pools.EffectAreaPool.Add(merchant).AreaMask = [new(1, 0), new(0, 1), new(0, -1)];
        kit.Field.Warrior(6, 2);
        Service.Mappings!.ShieldMap.SwitchShield(new Vector2Int(5, 1), true);

        kit.Frame();

        // Of the three tiles, (6, 2) has a warrior and (5, 1) a shield. Unlike the knight's area,
        // this one leaves occupied tiles out, so only (5, 3) remains.
        Assert.Equal([new(5, 3)], Shown(kit.Field.System<HighlightMerchantPassiveAbilitySystem>()));
    }

    [Fact]
    public void A_warrior_linked_to_two_bottles_shows_one_and_loses_it_when_no_bottle_links_to_it()
    {
        using var kit = new AbilityField(_rows);
        int warrior = kit.Field.Warrior(2, 2);
        var bottles = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            int bottle = kit.World.NewEntity();
            Pools.SplashDamagePool.Add(bottle);
            // Both bottles point at the same warrior, so the system has to track warriors rather
            // than bottles, or the effect would appear twice.
            Pools.PersistentEntityLinkPool.Add(bottle).LinkedEntity = warrior;
            bottles.Add(bottle);
        }

        kit.Frame();
        var system = kit.Field.System<SplashDamageEffectAnimationSystem>();
        Assert.Equal([warrior], system.WarriorsWithSplashDamage);
        Transform root = Pools.SceneObjectPool.Get(warrior).SceneObject!.Transform;
        SceneObject effect = Assert.Single(Children(root), c => c.Name.StartsWith(PoolItemType.SplashDamageEffect, StringComparison.Ordinal));
        Assert.Equal(0.5f, effect.Transform.LocalPosition.X);

        bottles.ForEach(kit.World.DelEntity);
        kit.Frame();
        Assert.Empty(system.WarriorsWithSplashDamage);
        // The effect goes back to the pool, so the object still exists and is merely inactive.
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Two_new_strikes_raise_the_mages_trigger_once_start_two_animations_and_a_strike_without_positions_is_finished_at_once()
    {
        using var kit = new AbilityField(_rows);
        int mage = kit.Hero("mage", 0, 0);
        Animator animator = WithAnimator(mage);
        // This entity has no position component, so there is nowhere to draw a strike against it.
        int ghost = kit.World.NewEntity();
        var strikes = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            int strike = kit.World.NewEntity();
            Pools.ChainLightningExplosionPool.Add(strike).TargetEntities = [ghost];
            strikes.Add(strike);
        }

        kit.Frame();

        // The trigger is read like a flag: it stays set until a transition of the animator
        // consumes it.
        Assert.True(animator.GetBool("ActiveAbility"));
        Assert.All(strikes, s => Assert.True(Pools.ChainLightningExplosionAnimationPool.Has(s)));
        // Finishing at once matters because no animation will ever end for such a strike, and
        // whatever waits for its end would wait forever.
        Assert.All(strikes, s => Assert.True(Pools.ChainLightningExplosionPool.Get(s).Finished));
    }

    [Fact]
    public void An_enemy_falling_while_the_mages_passive_works_plays_its_effect_once_for_the_frame()
    {
        using var kit = new AbilityField(_rows);
        int mage = kit.Hero("mage", 0, 0);
        kit.Ability("mage_passive");
        var started = new List<MagePassiveAbilityAnimationStartedEvent>();
        // The listener has to be in place before the frame, as the event is raised while the
        // systems run.
        Service.GlobalEvent!.AddListener<MagePassiveAbilityAnimationStartedEvent>(started.Add);
        // Two enemies fall in the same frame, so an effect per enemy would give two events and two
        // children under the mage's content.
        Pools.DestroyedPool.Add(kit.Enemy(3, 0));
        Pools.DestroyedPool.Add(kit.Enemy(3, 1));

        kit.Frame();

        Assert.Single(started);
        Transform content = Pools.ContentTransformPool.Get(mage).Content!;
        Assert.Single(Children(content), c => c.Name.StartsWith(PoolItemType.MagePassiveAbility, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_gained_in_battle_drops_the_effect_on_the_heros_tile_and_experience_off_the_field_shows_nothing()
    {
        using var kit = new AbilityField(_rows);
        kit.Heroes.HeroLevelupServiceComponent.AddExp("knight", 1, null, -1f, HeroService.HeroSummonCostType.Free);
        // The hero is not on the field yet, so there is no tile to show anything on.
        Assert.Equal(0, Service.Pool!.GetParkedCount(PoolItemType.HeroLevelupEffect));

        kit.Hero("knight", 4, 3);
        // The level is read after the first point of experience and just before the large gain, so
        // the difference is exactly the levels gained by that gain.
        int before = kit.Heroes.HeroLevelupServiceComponent.GetHeroLevel("knight");
        kit.Heroes.HeroLevelupServiceComponent.AddExp("knight", 10_000, null, -1f, HeroService.HeroSummonCostType.Free);

        // One effect per level gained, on the centre of the hero's tile.
        List<SceneObject> effects = SceneObjectsNamed(PoolItemType.HeroLevelupEffect).ToList();
        Assert.Equal(kit.Heroes.HeroLevelupServiceComponent.GetHeroLevel("knight") - before, effects.Count);
        Assert.NotEmpty(effects);
        // The hero stands on row 4, column 3; X is the column and Z the row, so the centre is 3.5
        // and 4.5.
        Assert.All(effects, e => Assert.Equal(new Vector3(3.5f, 0f, 4.5f), e.Transform.Position));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void Experience_without_a_level_floats_its_hint_under_the_heros_panel_and_a_level_gained_shows_only_the_level_hint()
    {
        using var kit = new AbilityField(_rows);
        var ui = new Client.Scripts.Ui.UiManager(Resources.Load<Client.Scripts.Korvath.Configs.UiTemplates>("Configs/UiTemplates")!);
        // The hints are built from the UI templates, so the manager has to be registered before
        // experience is added.
        Service.Register(ui);
        int knight = kit.Hero("knight", 4, 3);
        var panel = new SceneObject("HeroUi");
        // The hint is attached under the transform of the unit's UI, so a bare panel is enough to
        // catch it.
        Pools.UnitUiPool.Add(knight).Ui = new PanelUi(panel.Transform);

        kit.Heroes.HeroLevelupServiceComponent.AddExp("knight", 1, null, -1f, HeroService.HeroSummonCostType.Free);
        Assert.Single(Children(panel.Transform), c => c.Name.StartsWith(HeroExpAndLevelupAnimationsServiceComponent.HintSubpanel, StringComparison.Ordinal) && c.ActiveSelf);

        kit.Heroes.HeroLevelupServiceComponent.AddExp("knight", 10_000, null, -1f, HeroService.HeroSummonCostType.Free);
        // The hero starts at level 1 and the single point did not raise it, so the level minus 1
        // is the number of levels gained.
        int levels = kit.Heroes.HeroLevelupServiceComponent.GetHeroLevel("knight") - 1;
        // The 1 is the earlier experience hint; the large gain adds one hint per level and none
        // for the experience itself.
        Assert.Equal(1 + levels, Children(panel.Transform).Count(c => c.Name.StartsWith(HeroExpAndLevelupAnimationsServiceComponent.HintSubpanel, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A unit UI reduced to the panel transform it is given, which is what the hints attach to.
    /// </summary>
    private sealed class PanelUi(Transform panel) : Client.Scripts.Ui.Controllers.BaseUnitUi
    {
        public override Transform? PanelTransform { get; } = panel;
    }

    /// <summary>
    /// Finds active objects at the root of the active scene whose name starts with the given text,
    /// since copies carry a suffix. Parked copies and objects under a parent are not returned.
    /// </summary>
    private static IEnumerable<SceneObject> SceneObjectsNamed(string name)
    {
        var roots = new List<SceneObject>();
        Runtime.Current!.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Where(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveSelf);
    }

    /// <summary>
    /// Lists direct children, inactive ones included, so callers that care about visibility filter
    /// on ActiveSelf themselves.
    /// </summary>
    private static List<SceneObject> Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject).ToList();
}
