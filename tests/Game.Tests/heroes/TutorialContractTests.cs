/*
 * Checks the agreements between the tutorial and the systems that obey it, each on the kit of the
 * system concerned. The tutorial's switches are mostly blocker components: while an entity with
 * one exists the feature is held, and deleting the entity lets it go. Most tests therefore do the
 * same action with and without the blocker, so that the second half proves the first was held by
 * it and not by a faulty setup. Pools and services are reached through statics, so they must be
 * read after the kit is made.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Heroes.Abilities;
using Halvorn.Game.Tests.Heroes.Generator;
using Halvorn.Game.Tests.Heroes.Specials;
using Halvorn.Game.Tests.Tutorial;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.Heroes;

/// <summary>
/// What the tutorial takes from the heroes and field specials, checked against their own systems: the drag markers
/// obey the highlight switch, the ability targeting shares the loot and drag blockers, the portal and the stagecoach
/// obey the portal and loot blockers, and the bubbles wait for a finger hint and a drag blocker.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    /// <summary>
    /// A property and not a stored field, so each use reaches the pools of the battle that is
    /// current at that moment.
    /// </summary>
    private static Pools Pools => Data.Battle.Pools;

    [Fact]
    public void WhileTheTutorialSwitchesHighlightsOffADragShowsNoDropOrMergeMarker()
    {
        using var field = new PlacementField(rows: 12, columns: 5, closedGatesRow: 11, moreRows: [24, 25, 26, 27, 28], bombs: true);
        // The component alone is the switch; the entity carries nothing else and is deleted later
        // to turn the markers on again.
        int blocker = field.World.NewEntity();
        field.World.GetPool<TutorialDisableFieldHighlightsComponent>().Add(blocker);
        field.Warrior(0, 0, level: 2);
        // A second warrior of the same level gives the drag a merge partner besides the empty
        // places, so both kinds of marker have a reason to appear.
        field.Warrior(3, 3, level: 2);

        // Each input is followed by a frame, since the drag is worked out by systems and the
        // markers are requested while they run.
        field.Press(0, 0);
        field.Frame();
        field.Move(1, 0);
        field.Frame();
        Assert.Equal(0, Markers(field));

        field.Release(1, 0);
        field.Frame();
        // The same drag is repeated without the switch; without this half, a drag that never
        // started would pass too.
        field.World.DelEntity(blocker);
        field.Press(1, 0);
        field.Frame();
        field.Move(2, 0);
        field.Frame();
        Assert.True(Markers(field) > 0, "without the switch the drag shows its markers");
    }

    /// <summary>
    /// Loot and drag blockers end differently: targeting removes just the drag blocker it made, but
    /// all loot blockers. A tutorial that needs loot held after targeting has to switch it off
    /// again.
    /// </summary>
    [Fact]
    public void TheAbilityTargetingTakesItsOwnDragBlockerButItsEndLiftsEveryLootBlockerAlsoTheTutorials()
    {
        using var kit = new AbilityField(27, 28);
        kit.Hero("knight", 0, 0);
        int ability = kit.Ability("knight_active");
        kit.Field.Warrior(1, 1);
        TutorialService tutorial = Service.TryGet<TutorialService>()!;
        // One loot blocker and one drag blocker belong to the tutorial before targeting begins, so
        // the counts of 2 below are one of each owner.
        tutorial.EnableLootCollection(false);
        int tutorialsDragBlocker = kit.World.NewEntity();
        Pools.DisableUnitDragPool.Add(tutorialsDragBlocker);

        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.SelectTargetStart;
        kit.Frame();
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(2, kit.World.Filter<TutorialDisableLootCollectionComponent>().End().Count);
        Assert.Equal(2, kit.World.Filter<DisableUnitDragComponent>().End().Count);

        // Going back to None is what ends targeting; the clean-up happens in the frame that
        // follows.
        Pools.SelectAbilityTargetFromUiPool.Get(ability).SelectState = SelectAbilityTargetState.None;
        kit.Frame();
        Assert.False(Data.Battle.UiButtons.UiButtonsDisabled);
        Assert.Equal(0, kit.World.Filter<TutorialDisableLootCollectionComponent>().End().Count);
        // The count alone could not tell whose drag blocker went, so the tutorial's own entity is
        // checked.
        Assert.True(kit.World.IsEntityAlive(tutorialsDragBlocker) && Pools.DisableUnitDragPool.Has(tutorialsDragBlocker));
    }

    [Fact]
    public void AHeldPortalLetsItsTimerStandAndABoxTapWaitsWhileLootIsOff()
    {
        using var kit = new SpecialsKit();
        kit.Start(level => FieldTestKit.Place<Portal>(level, 0, 4, TileType.Blocked, p => p.SceneObject.AddComponent<Animator>()));
        int portal = Assert.Single(kit.All<PortalComponent>());
        int blocker = kit.World.NewEntity();
        Pools.TutorialDisablePortalPool.Add(blocker);
        Assert.True(Service.TryGet<PortalService>()!.IsDisabledByTutorial);

        // The held timer gains none of the five minutes, so no backlog of boxes builds up to land
        // once the portal is released.
        kit.Step(TimeSpan.FromMinutes(5));
        Assert.Equal(TimeSpan.Zero, Pools.PortalPool.Get(portal).RewardTimer);
        Assert.Empty(kit.All<PortalRewardBoxComponent>());

        kit.World.DelEntity(blocker);
        Assert.False(Service.TryGet<PortalService>()!.IsDisabledByTutorial);
        var tile = new Vector2Int(5, 1);
        // The box is made by hand, so the tap can be tested without waiting for a portal delivery.
        int box = Pools.NewBox(kit, tile);
        Service.TryGet<TutorialService>()!.EnableLootCollection(false);
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        // Opening a box would give it its reward group, so null together with the missing
        // destroyed mark means the tap did nothing.
        Assert.Null(Pools.PortalRewardBoxPool.Get(box).RewardGroupData);
        Assert.False(Pools.DestroyedPool.Has(box));
    }

    [Fact]
    public void AStagecoachBoxStaysClosedWhileLootIsOff()
    {
        using var kit = new SpecialsKit(level: 3);
        SpecialsKit.Config.WarriorDeliveryGenerationTime = 10;
        SpecialsKit.Config.WarriorDeliveryLevel = 0;
        kit.Start();
        // Exactly one interval, which brings a single box.
        kit.Step(TimeSpan.FromMinutes(10));
        int box = Assert.Single(kit.All<StagecoachRewardComponent>());
        // Read before any tap, because both taps must go to the same tile.
        Vector2Int tile = Pools.PositionPool.Get(box).Position;
        Service.TryGet<TutorialService>()!.EnableLootCollection(false);

        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        Assert.False(Pools.StagecoachRewardPool.Get(box).Opened || Pools.DestroyedPool.Has(box));

        Service.TryGet<TutorialService>()!.EnableLootCollection(true);
        kit.Tap(tile, tile);
        kit.Step(TimeSpan.Zero);
        // Either sign counts as opened, because the box may already be marked for removal by the
        // end of the frame.
        Assert.True(Pools.StagecoachRewardPool.Get(box).Opened || Pools.DestroyedPool.Has(box));
    }

    [Fact]
    public void BubblesStopAgeingWhileAFingerHintIsShownAndABubbleTapWaitsForTheDragBlockerToGo()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        // The starting time is read from the piece, so the test does not depend on the configured
        // bubble duration.
        TimeSpan start = Pools.RewardPieceBubblePool.Get(piece).TimeLeft;
        TutorialService tutorial = Service.TryGet<TutorialService>()!;
        UiManager ui = kit.Rewards.Ui;

        TutorialKit.ShowFinger(tutorial);
        // Thirty frames would clearly age the bubble if the hint did not hold it; after the hint
        // is gone, two are enough to see the time fall.
        kit.Frame(30);
        Assert.Equal(start, Pools.RewardPieceBubblePool.Get(piece).TimeLeft);
        tutorial.DestroyFinger();
        kit.Frame(2);
        Assert.True(Pools.RewardPieceBubblePool.Get(piece).TimeLeft < start);

        int blocker = kit.World.NewEntity();
        // The same component that stops unit dragging also keeps the tap from opening the popup.
        Pools.DisableUnitDragPool.Add(blocker);
        kit.Rewards.Click(2, 2);
        kit.Frame();
        Assert.False(ui.IsShown(Panels.RewardUnbubblePopup));
        kit.World.DelEntity(blocker);
        // The tap is made again once the blocker is gone, which shows that this piece and tile do
        // open the popup.
        kit.Rewards.Click(2, 2);
        kit.Frame();
        Assert.True(ui.IsShown(Panels.RewardUnbubblePopup));
    }

    /// <summary>The drop and merge markers the drag has asked for and that are shown.</summary>
    private static int Markers(PlacementField field)
    {
        int count = 0;
        // Markers being removed still exist with the destroyed mark, so they are left out of the
        // count.
        foreach (int e in field.World.Filter<HighlightTileComponent>().Exc<DestroyedComponent>().End())
        {
            HighlightTileComponent h = Pools.HighlightTilePool.Get(e);
            // The or belongs to the pattern, so the instance check after it applies to both
            // highlight types; a marker that was requested but has no instance yet is not counted.
            if (h.HighlightType is HighlightType.UnitPlace or HighlightType.PossibleMerge && h.HighlightInstance != null)
            {
                count++;
            }
        }

        return count;
    }
}
