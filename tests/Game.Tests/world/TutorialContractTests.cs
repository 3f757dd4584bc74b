/*
 * Builds a small world for nearly every contract (a battle world, a booted game, a camera rig or a
 * stage kit), acts on the service or system in question, and reads the result from entities or the
 * shared battle data. Each test sets up and disposes its own world; the one on tile centres is a
 * plain calculation and needs none. Where time matters, a frame of a given length is run, so the
 * expected values can be worked out by hand. The tests write to static data, and xUnit runs the
 * tests of one collection one after another.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.World;

/// <summary>
/// What the tutorial takes from the level and battle world, checked against that area's own code: its place in the
/// battle's systems, the level's tutorial list, the tile locks, the camera-drag tokens and centring, the field's tile
/// centres, the stages' field-input block, and the two timers that tutorial markers hold.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void TheTwelfthBattleSystemIsANewTutorialSystemForEveryBattle()
    {
        // The rows are indexed from zero but numbered from one, so index 11 holds number 12.
        BattleSystemRow row = BattleSystemOrder.Rows[11];

        Assert.Equal((12, "TutorialSystem", "tutorial"), (row.Number, row.Name, row.Area));
        using var world = new BattleWorld();
        var controller = new DefaultBattleController([]);
        IEcsSystem? first = row.Create!(controller);
        Assert.IsType<TutorialSystem>(first);
        // Creating again with the same controller must give another instance, so that no tutorial
        // state passes from one battle to the next.
        Assert.NotSame(first, row.Create!(controller));
    }

    [Fact]
    public void TheFirstLevelsFilePutsItsTutorialIdsOnTheLevelRootInFileOrder()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _, currentLevel: 1, tutorials: TutorialsAtBoot.Off);

        var lists = new List<TutorialsList>();
        world.ActiveScene.FindAll(lists);
        // The whole active scene is searched, so a second list anywhere in it would fail here as
        // well as a missing one.
        TutorialsList list = Assert.Single(lists);
        Assert.Equal(
            ["BuyUnitTutorial", "MoveUnitTutorial", "CollectGoldTutorial", "BuySecondUnitTutorial", "MergeTutorial", "UpgradeTentTutorial", "NextChunkTutorial", "PortalTutorial"],
            list.Tutorials);
    }

    [Fact]
    public void TutorialLocksCountWithEveryOtherLockAndAreReleasedLatestFirstOncePerRecord()
    {
        using var world = new BattleWorld();
        world.StartSystems();
        // The size is set before BuildMap, so that the map is built with two rows and two columns;
        // (1, 1) is then its last tile.
        Data.Battle.Empty.MapRows = 2;
        Data.Battle.Empty.MapColumns = 2;
        var locks = new TilesLockMap(world.World);
        locks.BuildMap();
        var tile = new Vector2Int(1, 1);

        // The tile now gets three locks, one plain and two from the tutorial. Releasing one
        // tutorial lock leaves both kinds in place, releasing the tutorial's remaining locks
        // leaves the plain one, and only the last unlock frees the tile.
        locks.LockPosition(tile);
        locks.LockTileByTutorial(tile);
        locks.LockTileByTutorial(tile);
        Assert.True(locks.IsTileBlockedByTutorial(tile));

        locks.UnlockTutorialPosition(tile);
        Assert.True(locks.IsTileBlocked(tile) && locks.IsTileBlockedByTutorial(tile));
        locks.UnlockTutorialsPosition();
        Assert.False(locks.IsTileBlockedByTutorial(tile));
        Assert.True(locks.IsTileBlocked(tile), "the lock that is not the tutorial's stays");
        locks.TryUnlockPosition(tile);
        Assert.False(locks.IsTileBlocked(tile));
    }

    [Fact]
    public void ACameraDragTokenIsAnEntityOfItsOwnGivenBackOneByOneOrAllAtOnceAndCentringDependsOnTheRowAlone()
    {
        using var rig = new CameraFraming.CameraRig(maxGatesRow: 29);
        rig.Cameras.SetupCamerasForLevel();
        EcsSystems systems = rig.Start(null);
        EcsWorld world = systems.GetWorld();
        EcsPool<DisableCameraDragComponent> tokens = world.GetPool<DisableCameraDragComponent>();

        int first = rig.Cameras.DisableCameraDrag();
        int second = rig.Cameras.DisableCameraDrag();
        Assert.True(tokens.Has(first) && tokens.Has(second) && first != second);
        // The token is the entity itself: giving it back ends that entity, while the second token
        // still stands and keeps the drag disabled.
        rig.Cameras.EnableCameraDrag(first);
        Assert.False(world.IsEntityAlive(first));
        Assert.True(tokens.Has(second));
        // A further token joins the second one, so the complete release has two to clear.
        rig.Cameras.DisableCameraDrag();
        rig.Cameras.EnableCameraDragCompletely();
        Assert.Equal(0, tokens.Count);

        float z = rig.Container.Position.Z;
        // The vector holds the row first and the column second: both calls ask for row 12, with
        // columns 0 and 4, and must get the same position.
        Assert.Equal(rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(12, 0)), rig.Cameras.GetCameraPositionToCenterOnPos(new Vector2Int(12, 4)));
        // Asking for a centring position only calculates it; the camera container must not have
        // moved.
        Assert.Equal(z, rig.Container.Position.Z);
    }

    [Fact]
    public void ATilesCentreIsHalfATileInFromItsCorner()
    {
        // Row 7 becomes z and column 4 becomes x, each with half a tile added: x = 4 + 0.5 and z =
        // 7 + 0.5. Swapping the two would give (7.5, 0, 4.5).
        Assert.Equal(new Vector3(4.5f, 0f, 7.5f), FieldService.TileToCenterWorldPosition(new Vector2Int(7, 4)));
    }

    [Fact]
    public void AGateFallBlocksFieldInputAndTheButtonsAndATutorialsLiftEndsTheBlockForTheRestOfTheFall()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level);
        kit.Beat(gates[0]).RewardSubpanel!.OnClaimRewardButton();
        // The frame of zero length lets the claim take effect without time passing; the next one
        // brings the fall 0.1 seconds on its way.
        kit.Frame(TimeSpan.Zero);
        kit.Frame(TimeSpan.FromSeconds(0.1));

        TutorialService tutorial = Service.TryGet<TutorialService>()!;
        Assert.True(tutorial.IsFieldInputDisabled());
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);

        tutorial.EnableFieldInput();
        // Another frame of the fall runs after the lift, to show that the fall does not put the
        // block back.
        kit.Frame(TimeSpan.FromSeconds(0.1));
        Assert.False(tutorial.IsFieldInputDisabled());
        // The stage is still in its animation, so the block ended because of the lift and not
        // because the fall was over.
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gates[0]));
    }

    [Fact]
    public void ATimerHeldByTheTutorialDoesNotRunAndAHeldSelectionSurvivesTheReturnToTheGame()
    {
        using var world = new BattleWorld();
        world.StartSystems(new TimeSystem(), new DelayedDestroySystem(), new CleanupGameFocusedSystem(), new ResetTimeSystem());
        // The entities come in pairs that differ only in the tutorial's marker: held and running
        // for the timer, kept and reset for the selection. A different outcome within a pair is
        // therefore due to the marker.
        int held = world.World.NewEntity();
        world.Add<DelayedDestroyComponent>(held).TimeLeft = TimeSpan.FromSeconds(2);
        world.Add<TutorialPreventTimerUpdateComponent>(held);
        int running = world.World.NewEntity();
        world.Add<DelayedDestroyComponent>(running).TimeLeft = TimeSpan.FromSeconds(2);
        int kept = world.World.NewEntity();
        world.Add<SelectAbilityTargetFromUiComponent>(kept).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        world.Add<TutorialPreventAbilityDeselectionComponent>(kept);
        int reset = world.World.NewEntity();
        world.Add<SelectAbilityTargetFromUiComponent>(reset).SelectState = SelectAbilityTargetState.SelectTargetInProgress;
        // Marks the return to the game on the world's static entity, which is what makes an
        // unmarked selection fall back to None in the coming frame.
        world.Add<GameFocusedComponent>(world.StaticEntity);

        world.Frame(TimeSpan.FromSeconds(1));

        // One second has passed: the held timer still has its 2 seconds, and the running one has 2
        // - 1 = 1.
        Assert.Equal(TimeSpan.FromSeconds(2), world.World.GetPool<DelayedDestroyComponent>().Get(held).TimeLeft);
        Assert.Equal(TimeSpan.FromSeconds(1), world.World.GetPool<DelayedDestroyComponent>().Get(running).TimeLeft);
        EcsPool<SelectAbilityTargetFromUiComponent> selections = world.World.GetPool<SelectAbilityTargetFromUiComponent>();
        Assert.Equal(SelectAbilityTargetState.SelectTargetInProgress, selections.Get(kept).SelectState);
        Assert.Equal(SelectAbilityTargetState.None, selections.Get(reset).SelectState);
    }
}
