/*
 * Checks that battlefield systems obey what the tutorial switches off. A test builds a kit, sets a
 * hold, drives input and frames, and asserts that nothing happened; where it then lifts the hold,
 * the same action has to work, which shows that the hold was the cause. Holds come in two forms:
 * calls on the registered TutorialService, and marker components, which sit either on a blocker
 * entity of their own or on the building or ability they hold.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Battlefield.Rewards;
using Halvorn.Game.Tests.Heroes.Heroes;
using Halvorn.Game.Tests.Tutorial;

namespace Halvorn.Game.Tests.Battlefield;

/// <summary>
/// What the tutorial takes from the battlefield rules, checked against their own systems: field input and drags
/// obey the tutorial's blockers, a drag in progress is visible to the start check, the bomb marker and the loot obey
/// their switches, the income waits for the tutorial, and a hero's ability can be held.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void AStrokeMovesAWarriorOnlyWhileTheTutorialHoldsNeitherFieldInputNorUnitDragsAndADragShowsWhileItLasts()
    {
        using var field = new PlacementField();
        var tutorial = new TutorialService();
        Service.Register(tutorial);
        int warrior = field.Warrior(2, 1);

        // The two holds are tried one at a time: first field input is off with no blocker entity,
        // then input is on with a blocker. Each stroke that leaves the warrior on (2, 1) therefore
        // has a single cause.
        tutorial.DisableFieldInput();
        field.Stroke((2, 1), (4, 1));
        Assert.Equal(new Vector2Int(2, 1), field.Tile(warrior));

        tutorial.EnableFieldInput();
        int blocker = field.World.NewEntity();
        field.World.GetPool<DisableUnitDragComponent>().Add(blocker);
        field.Stroke((2, 1), (4, 1));
        Assert.Equal(new Vector2Int(2, 1), field.Tile(warrior));

        field.World.DelEntity(blocker);
        // Press and release get a frame each here, because DragStartComponent exists only between
        // them: it is there after the press frame and gone after the release frame.
        field.Press(2, 1);
        field.Frame();
        Assert.True(field.Has<DragStartComponent>(warrior), "a tutorial cannot start while this drag lasts");
        field.Release(4, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 1), field.Tile(warrior));
        Assert.False(field.Has<DragStartComponent>(warrior));
    }

    [Fact]
    public void TheBombMarkerStaysHiddenWhileTheTutorialSwitchesHighlightsOff()
    {
        using var field = new PlacementField(rows: 14, columns: 8, closedGatesRow: 13, bombs: true);
        field.System<CreateDynamiteSystem>().CreateBombAtPos("dynamite", new Vector2Int(0, 0), 1);
        var marker = field.System<DynamiteHighlightSystem>();
        int blocker = field.World.NewEntity();
        // The component sits on an entity of its own, so deleting that entity is enough to lift
        // the hold.
        field.World.GetPool<TutorialDisableFieldHighlightsComponent>().Add(blocker);

        field.Press(0, 0);
        field.Frame();
        field.Move(5, 1);
        field.Frame();
        Assert.Null(marker.HighlightInstance);

        field.World.DelEntity(blocker);
        // The press on (0, 0) was never released, so the marker has to appear within the same
        // drag, at the next move after the blocker is gone.
        field.Move(5, 2);
        field.Frame();
        Assert.NotNull(marker.HighlightInstance);
    }

    [Fact]
    public void TappedLootWaitsWhileTheTutorialSwitchesLootCollectionOff()
    {
        using var kit = new RewardsTestKit();
        kit.Start();
        TutorialService tutorial = Service.TryGet<TutorialService>()!;
        int gold = kit.Rewards.CreateSoftReward(new Vector2Int(3, 3), new LargeNumber(7));
        tutorial.EnableLootCollection(false);
        // Switching off twice and on once must leave collection on: the switch is a state and not
        // a count of holders. With a counter the second tap below would still be refused.
        tutorial.EnableLootCollection(false);

        kit.Click(3, 3);
        kit.Frame();
        Assert.Contains(gold, kit.RewardEntities());

        tutorial.EnableLootCollection(true);
        // A new click is needed because kit.Frame deletes the frame's click entities and frees the
        // tap ownership. The first tap is not remembered and cannot collect the gold later.
        kit.Click(3, 3);
        kit.Frame();
        Assert.DoesNotContain(gold, kit.RewardEntities());
    }

    [Fact]
    public void ABuildingTheTutorialHoldsStartsNoPeriodAndTheAbsencesIncomeWaitsForNoHintAndNoMessage()
    {
        using var kit = new Buildings.BuildingIncomeTests.IncomeKit();
        var tutorial = new TutorialService();
        Service.Register(tutorial);
        Data.Configs.Ui = Resources.Load<Client.Scripts.Korvath.Configs.UiTemplates>(Client.Scripts.Korvath.Configs.ConfigPath.Ui);
        var ui = new UiManager();
        Service.Register(ui);
        ui.AddMapping<TutorialMessage>(Panels.TutorialMessage);
        // Owned and automated, the building lacks nothing else to start a period: once the
        // component added next is deleted, a single frame gives it a BuildingProduceComponent.
        int held = kit.Building(owned: true, order: 0, automated: true);
        kit.Battle.Add<TutorialDisableProduceComponent>(held);
        kit.Start();
        Data.Meta.CurrentLevel.Value = 5;
        int staticEntity = Data.Battle.Empty.StaticEntity;
        // The income of the absence, 40 here, waits as a component on the static entity. The
        // asserts read its presence as not yet paid and its removal as paid.
        Pools.BuildingTotalIncomePool.Add(staticEntity) = new BuildingTotalIncomeComponent
        {
            StartCollectTimestamp = kit.Battle.Clock.GetGameTimestamp(),
            Income = new LargeNumber(40),
        };

        TutorialKit.ShowFinger(tutorial);
        kit.Frame();
        Assert.False(Pools.BuildingProducePool.Has(held));
        Assert.True(Pools.BuildingTotalIncomePool.Has(staticEntity), "paid while a hint is shown");

        // The finger is destroyed before the message is shown, so each of the two has to hold the
        // income back alone.
        tutorial.DestroyFinger();
        ui.Show<TutorialMessage>(Panels.TutorialMessage);
        kit.Frame();
        Assert.True(Pools.BuildingTotalIncomePool.Has(staticEntity), "paid while the tutorial message is shown");

        // Both remaining holds are lifted before one frame, which must pay the waiting income and
        // start the building's period.
        ui.Hide(Panels.TutorialMessage);
        Pools.TutorialDisableProducePool.Del(held);
        kit.Frame();
        Assert.False(Pools.BuildingTotalIncomePool.Has(staticEntity));
        Assert.True(Pools.BuildingProducePool.Has(held));
    }

    [Fact]
    public void AHeldAbilityIgnoresTapsAndNoHeroIsPickedUpWhileAUnitDragBlockerExists()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int merchant = kit.SummonNow("merchant");
        kit.Levels.SetLevel("merchant", 2, null, -1f, HeroService.HeroSummonCostType.Crystals);
        kit.Frame();
        int discount = kit.Ability("merchant_active_1");

        // The hold is put on the ability's entity, while the touches go to the tile of the hero
        // that owns it. A begin and an end on that tile make up the tap.
        Pools.TutorialPreventAbilityButtonInteractionPool.Add(discount);
        Touch(kit, merchant, started: true);
        Touch(kit, merchant, started: false);
        Assert.False(Pools.HeroActiveAbilityPool.Get(discount).Activated);

        // With the ability reloading a touch picks the hero up, unless the tutorial holds every drag.
        Pools.CountdownTimerPool.Add(discount).CurrentValue = TimeSpan.FromMinutes(1);
        // As with the warrior's stroke, the blocker is an otherwise empty entity and names no
        // unit, yet it has to stop the hero's drag as well.
        kit.World.GetPool<DisableUnitDragComponent>().Add(kit.World.NewEntity());
        Touch(kit, merchant, started: true);
        Assert.False(Pools.DragStartPool.Has(merchant));
    }

    /// <summary>A one-frame touch on the hero's tile, run through one frame and then removed.</summary>
    private static void Touch(HeroKit kit, int hero, bool started)
    {
        Vector2Int tile = Pools.PositionPool.Get(hero).Position;
        int touch = kit.World.NewEntity();
        ref TileTouchComponent component = ref Pools.TileTouchPool.Add(touch);
        component.TouchStarted = started;
        component.TilePosition = tile;
        // The centre of the tile in world space, with the column along x and the row along z: tile
        // (3, 1) gives (1.5, 0, 3.5).
        component.WorldPositionLastCollision = new Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f);
        kit.Frame();
        // Without the delete the next frame would see this touch again next to the new one.
        kit.World.DelEntity(touch);
    }
}
