/*
 * Feeds touches on summoned heroes into whole battle frames and checks whether the hero's ability
 * is used or the hero is dragged. Each test opens its own HeroKit, begins it, summons its heroes
 * and then sends input as entities: Touch adds a press or release on the hero's tile, Drag adds a
 * finger position, and both run one frame. The outcome is then read from the component pools.
 * Those pools hang on the static battle data, so a kit must exist before they are read, and the
 * shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Heroes;

namespace Halvorn.Game.Tests.Battlefield.Input;

/// <summary>A touch on a hero: a tap uses its ready ability, a move far enough drags it.</summary>
[Collection("Runtime")]
public class HeroTapTests
{
    /// <summary>
    /// Looked up again on each access, so it follows the battle data that is current instead of
    /// holding on to pools of an earlier test.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void A_hero_without_a_ready_ability_is_picked_up_at_the_touch_begin()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = kit.SummonNow("knight"); // level 1: "knight_active" is not unlocked
        Touch(kit, knight, started: true);
        Assert.True(Pools.DragStartPool.Has(knight) && Pools.DragJustStartedPool.Has(knight));

        // The release ends the drag on the release tile and puts the visual back.
        Touch(kit, knight, started: false);
        // The drag records can still be read here because Touch is called without resolve; with
        // it, both would be deleted before this line.
        Assert.Equal(Tile(knight), Pools.DragEndPool.Get(knight).Position);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), Pools.ContentTransformPool.Get(knight).Content!.LocalPosition);
    }

    [Fact]
    public void A_hero_whose_ability_reloads_is_picked_up_at_once()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int merchant = Ready(kit, "merchant", 3);
        // Both abilities are put on a countdown, so that neither of them is ready and can hold the
        // press back as a possible tap.
        foreach (string id in new[] { "merchant_active_1", "merchant_active_2" })
        {
            Pools.CountdownTimerPool.Add(kit.Ability(id)).CurrentValue = TimeSpan.FromMinutes(1);
        }

        Touch(kit, merchant, started: true);
        Assert.True(Pools.DragStartPool.Has(merchant));
    }

    [Fact]
    public void A_tap_triggers_an_ability_without_a_target_and_toggles_the_selection_of_one_with_a_target()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int merchant = Ready(kit, "merchant", 2);
        int knight = Ready(kit, "knight", 2);
        int mage = Ready(kit, "mage", 2);
        int discount = kit.Ability("merchant_active_1");
        int bottle = kit.Ability("knight_active");
        int chain = kit.Ability("mage_active");

        Tap(kit, merchant);
        Assert.True(Pools.HeroActiveAbilityPool.Get(discount).Activated);
        Assert.False(Pools.DragStartPool.Has(merchant));

        Tap(kit, knight);
        // This ability needs a target, so the tap only opens its selection, where the merchant's
        // was activated by the tap itself.
        Assert.Equal(SelectAbilityTargetState.SelectTargetStart, Select(bottle));

        // A tap on another hero resets the others' selections.
        Tap(kit, mage);
        Assert.Equal((SelectAbilityTargetState.None, SelectAbilityTargetState.SelectTargetStart), (Select(bottle), Select(chain)));

        // Set by hand, because the taps alone only bring the selection to its start. The next tap
        // on the same hero must then cancel a selection that is already running.
        Pools.SelectAbilityTargetFromUiPool.Get(chain).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        Tap(kit, mage);
        Assert.Equal(SelectAbilityTargetState.None, Select(chain));
    }

    [Fact]
    public void A_tap_an_interface_element_took_or_a_tutorial_blocks_activates_nothing()
    {
        using var kit = new HeroKit();
        kit.Begin();
        InputService input = Service.InputService;
        int merchant = Ready(kit, "merchant", 2);
        int discount = kit.Ability("merchant_active_1");

        Pools.TutorialPreventAbilityButtonInteractionPool.Add(discount);
        Tap(kit, merchant);
        Assert.False(Pools.HeroActiveAbilityPool.Get(discount).Activated);

        // The tutorial block is lifted before the click consumer is added, so each cause is tested
        // alone and the second tap can fail only because of the consumer.
        Pools.TutorialPreventAbilityButtonInteractionPool.Del(discount);
        input.AddClickConsumer(this);
        Tap(kit, merchant);
        Assert.False(Pools.HeroActiveAbilityPool.Get(discount).Activated);
    }

    [Theory]
    [InlineData(0.4f, false, true)] // 0.16 is within the start distance 0.25: a tap
    [InlineData(0.6f, false, false)] // 0.36 is beyond it: a drag
    [InlineData(0.6f, true, true)] // dragging is blocked: still a tap
    [InlineData(0f, true, true)]
    public void Moving_the_finger_beyond_the_start_distance_drags_the_hero_instead_of_using_its_ability(float slide, bool dragBlocked, bool activated)
    {
        using var kit = new HeroKit();
        kit.Begin();
        int merchant = Ready(kit, "merchant", 2);
        int discount = kit.Ability("merchant_active_1");
        if (dragBlocked)
        {
            // One entity with this component is enough to block dragging; it is not tied to the
            // merchant.
            kit.World.GetPool<DisableUnitDragComponent>().Add(kit.World.NewEntity());
        }

        // The press leaves the choice open because the ability is ready, the slide decides between
        // tap and drag, and the release completes it, so the three calls must keep this order.
        Touch(kit, merchant, started: true);
        Drag(kit, Centre(merchant) + new Vector3(slide, 0f, 0f));
        Touch(kit, merchant, started: false);

        Assert.Equal(activated, Pools.HeroActiveAbilityPool.Get(discount).Activated);
        // Exactly one outcome is expected: a free slide of 0.6 leaves a drag end and no
        // activation, one of 0.4 the reverse.
        Assert.Equal(!activated, Pools.DragEndPool.Has(merchant));
    }

    [Fact]
    public void A_carried_hero_follows_the_last_collision_point_of_the_finger()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = kit.SummonNow("knight");
        Vector3 start = Pools.SceneObjectPool.Get(knight).SceneObject!.Transform.Position;
        Touch(kit, knight, started: true);
        Drag(kit, Centre(knight) + new Vector3(1f, 0f, 2f), clear: false);

        Vector3 moved = Pools.SceneObjectPool.Get(knight).SceneObject!.Transform.Position;
        // The scene object's origin is the tile's corner, half a tile before the finger point. For
        // a hero in column 1 that is 1.5 + 1 - 0.5 = 2. Z is checked as a plain shift from the
        // start position.
        Assert.Equal(Centre(knight).X + 1f - 0.5f, moved.X, 4);
        Assert.Equal(start.Z + 2f, moved.Z, 4);
        Assert.Equal(0.2f, Pools.ContentTransformPool.Get(knight).Content!.Position.Y, 4);
    }

    [Fact]
    public void A_hero_destroyed_while_its_target_selection_runs_ends_it()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = Ready(kit, "knight", 2);
        int bottle = kit.Ability("knight_active");
        Pools.SelectAbilityTargetFromUiPool.Get(bottle).SelectState = SelectAbilityTargetState.SelectTargetInProgress;

        kit.DestroyHero(knight);

        Assert.Equal(SelectAbilityTargetState.None, Select(bottle));
    }

    private static SelectAbilityTargetState Select(int ability) => Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState;

    /// <summary>The hero summoned at that level with its abilities set up.</summary>
    private static int Ready(HeroKit kit, string heroId, int level)
    {
        int hero = kit.SummonNow(heroId);
        kit.Levels.SetLevel(heroId, level, null, -1f, HeroService.HeroSummonCostType.Crystals);
        // The level is set after the summon, and this frame lets the systems act on it before a
        // test asks for the hero's abilities.
        kit.Frame();
        return hero;
    }

    private static Vector2Int Tile(int hero) => Pools.PositionPool.Get(hero).Position;

    /// <summary>
    /// A tile holds its row in X and its column in Y, while in the world columns run along X and
    /// rows along Z: tile (2, 1) has its centre at (1.5, 0, 2.5).
    /// </summary>
    private static Vector3 Centre(int hero) => new(Tile(hero).Y + 0.5f, 0f, Tile(hero).X + 0.5f);

    /// <summary>
    /// Takes two frames, one for the press and one for the release, and leaves no drag records on
    /// the hero, so taps can follow one another.
    /// </summary>
    private static void Tap(HeroKit kit, int hero)
    {
        Touch(kit, hero, started: true);
        Touch(kit, hero, started: false, resolve: true);
    }

    /// <summary>A one-frame touch entity on the hero's tile, run through one frame and then removed.</summary>
    private static void Touch(HeroKit kit, int hero, bool started, bool resolve = false)
    {
        int touch = kit.World.NewEntity();
        ref TileTouchComponent component = ref Pools.TileTouchPool.Add(touch);
        component.TouchStarted = started;
        component.TilePosition = Tile(hero);
        component.WorldPositionLastCollision = Centre(hero);
        kit.Frame();
        // Removed only after the frame has seen it; left in the world, it would be handled again
        // together with the next touch.
        kit.World.DelEntity(touch);
        if (!started && resolve)
        {
            // The release is resolved by the placing later in the frame; the drag records go with it.
            Pools.DragStartPool.Del(hero);
            Pools.DragEndPool.Del(hero);
        }
    }

    /// <summary>
    /// Puts the finger at a world point for one frame. With clear set to false the touch entity
    /// stays in the world after that frame.
    /// </summary>
    private static void Drag(HeroKit kit, Vector3 point, bool clear = true)
    {
        int touch = kit.World.NewEntity();
        Pools.DragTouchPool.Add(touch).WorldPosLastCollision = point;
        kit.Frame();
        if (clear)
        {
            kit.World.DelEntity(touch);
        }
    }
}
