/*
 * Drives gates through their unlock stages with StageTestKit, which builds the level, starts the
 * battle and advances it by frames. A beaten gate goes from Locked to RewardGiven, through
 * UnlockAnimationStart and UnlockAnimationInProgress to RewardPopup, then to RewardWillBeClaimed,
 * after which its stage opens. Tests push it along with Beat, the panel's claim click, Frame and
 * ClaimReward, or with Open for the whole way. Pools, battle data, maps and services are reached
 * through static members, so every test makes its own kit and the class joins the "Runtime"
 * collection, whose tests do not run in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Field;

namespace Halvorn.Game.Tests.World.Stages;

/// <summary>
/// Stage progression on a hand-built level of three gates (rows 4, 9 and 12) in front of a two-row tent: a beaten
/// gate's way through its unlock stages, the opening of its stage, the win on the last gate, and the restore of a
/// saved battle's stages.
/// </summary>
[Collection("Runtime")]
public class GameStagesTests
{
    /// <summary>
    /// One looping state and no transitions: no transition can consume a trigger, so GetBool still
    /// reports it after the frame that set it.
    /// </summary>
    private const string TriggersController = """
        { "parameters": [ { "name": "DeathForButton", "type": "Trigger" }, { "name": "Death", "type": "Trigger" } ],
          "layers": [ { "defaultState": "Idle", "states": [ { "name": "Idle", "length": 1.0, "loop": true } ], "transitions": [] } ] }
        """;

    /// <summary>
    /// Evaluated on each access, so it follows the pools StageTestKit holds at that moment instead
    /// of keeping those of an earlier test.
    /// </summary>
    private static Pools Pools => StageTestKit.Pools;

    [Fact]
    public void ABeatenGateShowsItsPanelOverItAndTheClaimStartsItsFallWithTheInputBlocked()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        Animator gateAnimator = AddAnimator(gates[0].SceneObject);
        kit.Start(level);
        Gates gate = gates[0];

        GatesUI panel = kit.Beat(gate);

        Assert.Equal(GatesUnlockStage.RewardGiven, kit.StageOf(gate));
        Assert.Same(gate.Transform, panel.Panel!.Transform.Parent);
        Assert.Equal(new Vector3(2.5f, 0f, 1.5f), panel.Panel.Transform.LocalPosition);
        Assert.Equal(gate.Entity, panel.Gate);
        Assert.False(panel.IsFinalGates);
        Assert.True(Data.Battle.Empty.NeedSave);
        // An extra frame without a click must neither build a second panel nor move the gate on.
        kit.Frame();
        Assert.Same(panel, kit.PanelOf(gate));
        Assert.Equal(GatesUnlockStage.RewardGiven, kit.StageOf(gate));

        // Beating the gate has already asked for a save. The flag is cleared so that the check
        // further down can only be met by the claim or the frame after it.
        Data.Battle.Empty.NeedSave = false;
        panel.RewardSubpanel!.OnClaimRewardButton();
        // The click only records the claim: it sets the stage and adds a marker component. Input
        // is blocked and the fall begins in the next frame, which also removes the marker.
        Assert.Equal(GatesUnlockStage.UnlockAnimationStart, kit.StageOf(gate));
        Assert.True(Pools.GatesUnlockAnimationStartedPool.Has(gate.Entity));

        kit.Frame();
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gate));
        Assert.False(Pools.GatesUnlockAnimationStartedPool.Has(gate.Entity));
        Assert.Equal(1, kit.FieldInputBlocks);
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.True(gateAnimator.GetBool(Client.Scripts.Korvath.Systems.GameStagesSystem.DeathForButtonTrigger));
        Assert.True(Data.Battle.Empty.NeedSave);

        // A further click while the gate falls changes nothing.
        panel.RewardSubpanel!.OnClaimRewardButton();
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gate));
        Assert.True(!kit.Kit.Log.Errors.Any(), kit.Kit.ErrorText);
    }

    [Fact]
    public void WhileAGateFallsOnlyButtonsOnTheAllowListReact()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level);
        GatesUI panel = kit.Beat(gates[0]);
        // Both binds name the same button and differ in their id, which is what the allow list is
        // matched against.
        ActionBind locked = UiUtils.CreateActionBind(panel.RewardSubpanel!.Panel!, "ClaimRewardButton", ClaimGatesRewardSubpanel.ClaimButtonId, true);
        ActionBind allowed = UiUtils.CreateActionBind(panel.RewardSubpanel.Panel!, "ClaimRewardButton", "BasePopup_CloseButton", true);
        Data.Battle.UiButtons!.UiButtonsExcludedFromDisable.Add("BasePopup_CloseButton");
        var pressed = new List<string>();
        locked.Triggered += () => pressed.Add("locked");
        allowed.Triggered += () => pressed.Add("allowed");

        panel.RewardSubpanel!.OnClaimRewardButton();
        kit.Frame();
        locked.InvokeButtonClick();
        allowed.InvokeButtonClick();
        // Two seconds in one frame cover the whole fall, so the lock is lifted and the same
        // "locked" bind reacts to its second click.
        kit.Frame(TimeSpan.FromSeconds(2));
        locked.InvokeButtonClick();

        Assert.Equal(new[] { "allowed", "locked" }, pressed);
    }

    /// <summary>
    /// Pairs a blocker with whether the gate on row 4 may open. Three things in front of it hold it
    /// shut: a cage not owned, a producing building not owned, and an own building whose reward is
    /// unclaimed. Each label must match a case in AddBlocker word for word; "nothing" has no case
    /// and so adds nothing.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "nothing", true },
        { "cage before the gate", false },
        { "cage behind the gate", true },
        { "cage before the gate that the warriors broke open", true },
        { "enemy producing building before the gate", false },
        { "enemy producing building behind the gate", true },
        { "enemy building that does not produce", true },
        { "own producing building", true },
        { "own building with an unclaimed reward", false },
        { "own building with a claimed reward", true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void TheClaimOpensTheGateOnlyWhenTheStageInFrontOfItIsWon(string blocker, bool canOpen)
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level, world => AddBlocker(world, blocker));

        GatesUI panel = kit.Beat(gates[0]);
        panel.RewardSubpanel!.OnClaimRewardButton();

        // The service's answer, the gate's stage and the marker component must agree: a refused
        // claim leaves the gate in RewardGiven, where it can be claimed again.
        Assert.Equal(canOpen, Service.TryGet<GatesService>()!.CanOpenGates(gates[0].Entity));
        Assert.Equal(canOpen ? GatesUnlockStage.UnlockAnimationStart : GatesUnlockStage.RewardGiven, kit.StageOf(gates[0]));
        Assert.Equal(canOpen, Pools.GatesUnlockAnimationStartedPool.Has(gates[0].Entity));
    }

    [Fact]
    public void TheFallIsTimedOnTheGameClockAndLiftsEveryFieldInputBlockWhenItEnds()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level);
        Gates gate = gates[0];
        kit.Beat(gate).RewardSubpanel!.OnClaimRewardButton();
        // A frame of zero length starts the fall and adds its input block without using up any of
        // the delay.
        kit.Frame(TimeSpan.Zero);
        // Adds a second, unrelated block, so the count is 2 during the fall. The later count of 0
        // shows that the end of the fall clears blocks it did not set itself.
        Service.TryGet<TutorialService>()!.DisableFieldInput();

        // Frames in which the game clock stands still do not count.
        for (int i = 0; i < 10; i++)
        {
            kit.Frame(TimeSpan.Zero);
        }

        Assert.Equal(TimeSpan.Zero, kit.Stages.GatesFallTimer);
        // The delay is 2 s and its end is inclusive: 1.99 s leaves the gate falling, and the next
        // 0.01 s makes exactly 2 s and ends the fall.
        kit.Frame(TimeSpan.FromSeconds(1.99));
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gate));
        Assert.Equal(2, kit.FieldInputBlocks);

        kit.Frame(TimeSpan.FromSeconds(0.01));
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gate));
        Assert.Equal(0, kit.FieldInputBlocks);
        Assert.False(Data.Battle.UiButtons!.UiButtonsDisabled);

        // A catch-up or skip step of the game clock can pass the whole delay within one frame.
        kit.SetStage(gates[1], GatesUnlockStage.UnlockAnimationStart);
        // The stage was set directly and not through Beat, so the defeated mark has to be added by
        // hand, as Restore does.
        Pools.DefeatedPool.Add(gates[1].Entity);
        kit.Frame(TimeSpan.Zero);
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gates[1]));
        // One step far beyond 2 s still moves the gate by one stage only: it stops at RewardPopup,
        // because the reward has yet to be claimed.
        kit.Frame(TimeSpan.FromMinutes(10));
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gates[1]));
    }

    [Fact]
    public void TwoFallingGatesShareOneFallTimerThatTheLaterClaimResets()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level);
        GatesUI first = kit.Beat(gates[0]);
        GatesUI second = kit.Beat(gates[1]);
        first.RewardSubpanel!.OnClaimRewardButton();
        kit.Frame(TimeSpan.Zero);
        kit.Frame(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.FromSeconds(1), kit.Stages.GatesFallTimer);

        // The second gate starts falling: the timer starts again, and from now on each falling gate advances it.
        second.RewardSubpanel!.OnClaimRewardButton();
        // The start of the second fall sets the timer back from 1 s, and the frame's own 0.1 s is
        // then counted once, which gives 0.1 s and not 1.1 s.
        kit.Frame(TimeSpan.FromSeconds(0.1));
        Assert.Equal(TimeSpan.FromSeconds(0.1), kit.Stages.GatesFallTimer);
        // With two gates falling, a 0.1 s frame adds 0.2 s to the timer. Nine frames take it from
        // 0.1 s to 1.9 s, just short of the 2 s delay.
        for (int i = 0; i < 9; i++)
        {
            kit.Frame(TimeSpan.FromSeconds(0.1));
        }

        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gates[0]));
        Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gates[1]));

        // The first gate's share brings the timer to 2.0 s and the second's to 2.1 s, so both
        // falls end in this frame, although the second gate has been falling for only 1.1 s of
        // game time.
        kit.Frame(TimeSpan.FromSeconds(0.1));
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gates[0]));
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gates[1]));
    }

    [Fact]
    public void AFallenGateHasItsRewardClaimedByItsPanelAndOpensInTheFrameTheRewardScreenIsClosed()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        kit.Start(level);
        Gates gate = gates[0];
        GatesUI panel = kit.Beat(gate);
        // Kept in a local because the claim sets panel.Panel to null, after which the destroyed
        // object could not be reached through the panel.
        SceneObject panelObject = panel.Panel!.SceneObject;
        panel.RewardSubpanel!.OnClaimRewardButton();
        // The frame that starts a fall also counts its own length, so a single 3 s frame after the
        // click carries the gate from UnlockAnimationStart to RewardPopup.
        kit.Frame(TimeSpan.FromSeconds(3));
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gate));
        kit.Frame();
        Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gate));

        Data.Battle.Empty.NeedSave = false;
        kit.ClaimReward();
        Assert.Equal(GatesUnlockStage.RewardWillBeClaimed, kit.StageOf(gate));
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.Null(panel.Panel);
        Assert.True(panelObject.IsDestroyed);

        // While the reward screen is open the gate stays alive in RewardWillBeClaimed, however
        // many frames pass; hiding the screen is what lets the next frame open the stage.
        kit.Ui.Show(Panels.RewardScreen);
        kit.Frame();
        kit.Frame();
        Assert.Equal(GatesUnlockStage.RewardWillBeClaimed, kit.StageOf(gate));
        Assert.True(kit.IsAlive(gate));
        Assert.DoesNotContain("stage complete", kit.Log);

        kit.Ui.Hide(Panels.RewardScreen);
        kit.Frame();
        Assert.False(kit.IsAlive(gate));
        Assert.Contains("stage complete", kit.Log);
        Assert.Equal(Data.Battle.Time.CurrSimulationTimestamp, Data.Battle.StartChunkDateTime.Value);
        // The row of the nearest gate still closed: with row 4 open, that is the second gate on
        // row 9.
        Assert.Equal(9, Data.Battle.ClosedGatesRow);
    }

    [Fact]
    public void OpeningAStageMovesTheCampUpClearsTheGatesDecorationAndMakesTheNewRowsUnitPlaces()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out Building tent, out Gates[] gates);
        StageTestKit.GiveChests(gates);
        // Tiles are given as row, then column. The catapult starts on row 1 and the tent on row 0,
        // which matters for where they land later.
        Catapult catapult = FieldTestKit.Place<Catapult>(level, 1, 0, TileType.Building);
        LevelTile clearedDecor = FieldTestKit.Place<LevelTile>(level, 5, 1, TileType.Building);
        FieldTestKit.Place<LevelTile>(level, 5, 3, TileType.Building);
        Building house = SetupLevelTests.PlaceBuilding(level, 6, 0);
        var decorObject = new SceneObject("Decor", null, level.Transform);
        Animator decorAnimator = AddAnimator(decorObject);
        // Lists what goes with the gate: the tile at (5, 1), one scene object and one animator.
        // The tile at (5, 3) is left out on purpose of the test and must survive.
        ClearOnStageComplete clear = gates[0].SceneObject.AddComponent<ClearOnStageComplete>();
        clear.Tiles = new LevelTile?[] { clearedDecor };
        clear.SceneObjects = new SceneObject?[] { decorObject };
        clear.Animators = new Animator?[] { decorAnimator };
        int draggable = -1;
        kit.Start(level, world =>
        {
            draggable = world.NewEntity();
            Pools.DraggablePool.Add(draggable);
            Pools.PositionPool.Add(draggable).Position = new Vector2Int(7, 4);
            // The occupancy entry makes (7, 4) a held tile; the position component alone would
            // not. The tile must still become a unit place.
            FieldTestKit.Maps.OccupiedMap.CreateNewEntity(draggable, new Vector2Int(7, 4));
        });
        Data.Battle.Empty.BoxCount = 3;
        int gateNumber = Data.Meta.GateNumber.Value;

        GatesUI panel = kit.Beat(gates[0]);
        panel.RewardSubpanel!.OnClaimRewardButton();
        kit.Frame();
        // The decoration gets its trigger in the frame the gate starts to fall, well before the
        // stage opens and its object is destroyed.
        Assert.True(decorAnimator.GetBool(Client.Scripts.Korvath.Systems.GameStagesSystem.DecorDeathTrigger));
        kit.Frame(TimeSpan.FromSeconds(3));
        kit.ClaimReward();
        // Log and save flag are cleared after the claim, so what they hold below comes from the
        // opening frame alone.
        kit.Log.Clear();
        Data.Battle.Empty.NeedSave = false;
        kit.Frame();

        Assert.False(kit.IsAlive(gates[0]));
        Assert.Equal(new[] { "level_completed", "level_started", "stage complete" }, kit.Log);
        Assert.Equal(gateNumber + 1, Data.Meta.GateNumber.Value);
        Assert.Equal(0, Data.Battle.Empty.BoxCount);
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.Equal(9, Data.Battle.ClosedGatesRow);
        Assert.Equal(Data.Battle.Time.CurrSimulationTimestamp, Data.Battle.StartChunkDateTime.Value);
        kit.PanelFrame();
        Assert.True(decorObject.IsDestroyed);

        // The tent and the catapult stand on the opened gate's row now, each in its own column and shape.
        var occupied = FieldTestKit.Maps.OccupiedMap;
        // The tent moves from (0, 2) to the gate's row and keeps column 2. Its occupancy moves
        // with it: rows 4 and 5 are taken and the old tile is released.
        Assert.Equal(new Vector2Int(4, 2), Pools.PositionPool.Get(tent.Entity).Position);
        Assert.Contains(tent.Entity, occupied.GetEntitiesAtPosition(new Vector2Int(4, 2)));
        Assert.Contains(tent.Entity, occupied.GetEntitiesAtPosition(new Vector2Int(5, 2)));
        Assert.DoesNotContain(tent.Entity, occupied.GetEntitiesAtPosition(new Vector2Int(0, 2)));
        // Row 4, column 2 becomes x = 2 and z = 4: the column runs along x and the row along z.
        Assert.Equal(new Vector3(2f, 0f, 4f), tent.Transform.Position);
        Assert.True(Pools.ShouldUpdateNeighboursPool.Has(tent.Entity));
        Assert.True(Pools.UiUpdatePositionRequestPool.Has(tent.Entity));
        // The catapult goes from (1, 0) to (4, 0), not (5, 0): it is set on the opened row itself,
        // so its one-row distance from the tent is not kept.
        Assert.Equal(new Vector2Int(4, 0), Pools.PositionPool.Get(catapult.Entity).Position);
        Assert.Contains(catapult.Entity, occupied.GetEntitiesAtPosition(new Vector2Int(4, 0)));
        Assert.True(Pools.ShouldUpdateNeighboursPool.Has(catapult.Entity));
        // Only the tent is asked to refresh its interface position; the catapult gets the
        // neighbour update and nothing more.
        Assert.False(Pools.UiUpdatePositionRequestPool.Has(catapult.Entity));

        // Unit places from the opened row up to the next gate: free tiles, the cleared tile and tiles only a draggable
        // object holds; not the camp, the kept decoration, the building or the next gate.
        UnitPlaceExpect(true, (4, 1), (4, 3), (4, 4), (5, 1), (5, 0), (7, 4), (8, 0), (8, 4));
        // In turn: catapult, two tent tiles, kept decoration, building, two tiles of the gate on
        // row 9, and a row beyond that gate, which stays closed.
        UnitPlaceExpect(false, (4, 0), (4, 2), (5, 2), (5, 3), (6, 0), (9, 0), (9, 4), (10, 0));
        // The opened gate and the cleared tile have to give up their occupancy entries too, while
        // the building keeps its own.
        Assert.Empty(occupied.GetEntitiesAtPosition(new Vector2Int(4, 4)));
        Assert.Empty(occupied.GetEntitiesAtPosition(new Vector2Int(5, 1)));
        Assert.Contains(house.Entity, occupied.GetEntitiesAtPosition(new Vector2Int(6, 0)));
        Assert.Equal(0, kit.Wins);
        Assert.True(!kit.Kit.Log.Errors.Any(), kit.Kit.ErrorText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardBoxesFollowTheTentIntoTheTwoRowsInFrontOfItWhenThereIsRoom(bool room)
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        SetupLevelTests.PlaceBuilding(level, 6, 0);
        int portalBox = -1;
        int stagecoachBox = -1;
        kit.Start(level, world =>
        {
            portalBox = world.NewEntity();
            Pools.PortalRewardBoxPool.Add(portalBox);
            Pools.PositionPool.Add(portalBox).Position = new Vector2Int(1, 0);
            stagecoachBox = world.NewEntity();
            Pools.StagecoachRewardPool.Add(stagecoachBox);
            Pools.PositionPool.Add(stagecoachBox).Position = new Vector2Int(1, 1);
            // Locks the five columns of rows 6 and 7, so the search finds no tile and both boxes
            // must stay where they were.
            if (!room)
            {
                for (int row = 6; row <= 7; row++)
                {
                    for (int column = 0; column < 5; column++)
                    {
                        FieldTestKit.Maps.TilesLockMap.LockPosition(new Vector2Int(row, column));
                    }
                }
            }
        });

        kit.Open(gates[0]);

        // The tent covers rows 4 and 5 now: boxes go to rows 6 and 7, the building's tile and each other's skipped.
        Assert.False(kit.IsAlive(gates[0]));
        // The building holds (6, 0), so the portal box takes (6, 1). That tile is then spoken for,
        // and the stagecoach box goes on to (6, 2).
        Assert.Equal(room ? new Vector2Int(6, 1) : new Vector2Int(1, 0), Pools.PositionPool.Get(portalBox).Position);
        Assert.Equal(room ? new Vector2Int(6, 2) : new Vector2Int(1, 1), Pools.PositionPool.Get(stagecoachBox).Position);
    }

    [Fact]
    public void TheLastGateRaisesTheStageEventBeforeTheWinAndNeitherMovesTheTentNorAsksForASave()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out Building tent, out Gates[] gates);
        StageTestKit.GiveChests(gates);
        kit.Start(level);
        // The gates are opened from near to far, so the tent stands on row 9 and the final gate on
        // row 12 is the one left closed.
        kit.Open(gates[0]);
        kit.Open(gates[1]);
        Assert.Equal(new Vector2Int(9, 2), Pools.PositionPool.Get(tent.Entity).Position);
        Assert.Equal(12, Data.Battle.ClosedGatesRow);

        GatesUI panel = kit.Beat(gates[2]);
        Assert.True(panel.IsFinalGates);
        panel.RewardSubpanel!.OnClaimRewardButton();
        kit.Frame(TimeSpan.FromSeconds(5));
        kit.ClaimReward();
        kit.Log.Clear();
        // ClaimReward asks for a save itself, so the flag is cleared after it; otherwise the check
        // below would see that request and not the opening frame's.
        Data.Battle.Empty.NeedSave = false;
        kit.Frame();

        // There is no "level_started" as there is after an earlier gate, because no further stage
        // follows. The stage event must come before the win.
        Assert.Equal(new[] { "level_completed", "stage complete", "win" }, kit.Log);
        Assert.False(kit.IsAlive(gates[2]));
        Assert.False(Data.Battle.Empty.NeedSave);
        Assert.Equal(new Vector2Int(9, 2), Pools.PositionPool.Get(tent.Entity).Position);
        // No closed gate is left to point at, so the value keeps the last gate's row.
        Assert.Equal(12, Data.Battle.ClosedGatesRow);
        Assert.True(!kit.Kit.Log.Errors.Any(), kit.Kit.ErrorText);
    }

    [Theory]
    [InlineData(GatesUnlockStage.Locked, false, false)]
    [InlineData(GatesUnlockStage.RewardGiven, true, false)]
    [InlineData(GatesUnlockStage.UnlockAnimationStart, true, true)]
    [InlineData(GatesUnlockStage.UnlockAnimationInProgress, true, true)]
    [InlineData(GatesUnlockStage.RewardPopup, true, true)]
    [InlineData(GatesUnlockStage.RewardWillBeClaimed, false, true)]
    [InlineData(GatesUnlockStage.RewardClaimed, true, true)]
    public void ARestoredGateGetsBackThePanelAndDecorationOfItsStage(GatesUnlockStage stage, bool panel, bool decorDeath)
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        Animator decorAnimator = AddAnimator(new SceneObject("Decor", null, level.Transform));
        gates[0].SceneObject.AddComponent<ClearOnStageComplete>().Animators = new Animator?[] { decorAnimator };

        // The gate already has its entity when the callback runs, so the saved state is written
        // during Start. No frame follows, which means that panel and decoration are restored by
        // the start itself.
        kit.Start(level, _ => Restore(kit, gates[0], stage));

        // Locked has no panel because the gate is unbeaten, and RewardWillBeClaimed has none
        // because the claim destroys it. The decoration trigger is set from UnlockAnimationStart
        // onwards.
        Assert.Equal(panel, kit.PanelOf(gates[0]) != null);
        Assert.Equal(decorDeath, decorAnimator.GetBool(Client.Scripts.Korvath.Systems.GameStagesSystem.DecorDeathTrigger));
        Assert.Equal(stage, kit.StageOf(gates[0]));
    }

    [Fact]
    public void ARestoredClaimFallsAgainWhileARestoredFallWaitsTheWholeDelayWithoutReplayingIt()
    {
        foreach (GatesUnlockStage stage in new[] { GatesUnlockStage.UnlockAnimationStart, GatesUnlockStage.UnlockAnimationInProgress })
        {
            // Declared inside the loop, so the kit is disposed at the end of a pass, before the
            // next pass makes its own.
            using var kit = new StageTestKit();
            GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
            Animator gateAnimator = AddAnimator(gates[0].SceneObject);
            kit.Start(level, _ => Restore(kit, gates[0], stage));

            kit.Frame(TimeSpan.FromSeconds(1.9));

            // Only a saved UnlockAnimationStart sets the gate's trigger and blocks input. A saved
            // fall in progress does neither, yet both need the same 1.9 s and 0.1 s to reach
            // RewardPopup.
            bool replayed = stage == GatesUnlockStage.UnlockAnimationStart;
            Assert.Equal(GatesUnlockStage.UnlockAnimationInProgress, kit.StageOf(gates[0]));
            Assert.Equal(replayed, gateAnimator.GetBool(Client.Scripts.Korvath.Systems.GameStagesSystem.DeathForButtonTrigger));
            Assert.Equal(replayed ? 1 : 0, kit.FieldInputBlocks);
            kit.Frame(TimeSpan.FromSeconds(0.1));
            Assert.Equal(GatesUnlockStage.RewardPopup, kit.StageOf(gates[0]));
        }
    }

    [Fact]
    public void ARestoredBattleReopensItsOpenedStagesInRowOrderAndStartsTheStageAtTheBattleStart()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out Building tent, out Gates[] gates);
        // A preset value that the start must replace with the battle's own start time.
        Data.Battle.StartChunkDateTime.Value = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // The save lists the farther gate first; both were opened before.
        kit.Start(level, _ =>
        {
            Pools.DestroyedPool.Add(gates[1].Entity);
            Pools.DestroyedPool.Add(gates[0].Entity);
        });

        Assert.Equal(12, Data.Battle.ClosedGatesRow);
        // Row 9 shows that the nearer gate was reopened first. Following the order in which the
        // gates were marked would have left the tent on row 4.
        Assert.Equal(new Vector2Int(9, 2), Pools.PositionPool.Get(tent.Entity).Position);
        Assert.Equal(StageTestKit.BattleStart, Data.Battle.StartChunkDateTime.Value);
        // One tile from each reopened stage, rows 4 to 8 and rows 9 to 11, and then the tile of
        // the gate on row 12 that still stands.
        Assert.True(StageTestKit.Places.HasGroundUnitPlace(new Vector2Int(5, 0)));
        Assert.True(StageTestKit.Places.HasGroundUnitPlace(new Vector2Int(11, 0)));
        Assert.False(StageTestKit.Places.HasGroundUnitPlace(new Vector2Int(12, 0)));
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(4, 0)));
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(9, 0)));

        // Nothing opens again in play: the destroyed gates go at the end of the first frame.
        kit.Frame();
        Assert.False(kit.IsAlive(gates[0]));
        Assert.False(kit.IsAlive(gates[1]));
        Assert.DoesNotContain("stage complete", kit.Log);
    }

    [Fact]
    public void EveryGateCarriesItsChestAsAFreeFieldRewardWithItsAnalyticsId()
    {
        using var kit = new StageTestKit();
        // Set before Start, since the gates' analytics ids are filled in while the level starts
        // and "gate_chest" needs the config to become "wooden_gate_chest".
        kit.Kit.Configs.ChestsConfig = new ChestsConfig(Resources.Load<TextAsset>("Configs/" + ChestsConfig.Key)!.Text);
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        // The three gates cover three cases: a chest named by id, a chest given only by type, and
        // no chest component, which yields empty strings and not null.
        gates[0].SceneObject.AddComponent<ChestReward>().chestIds = new[] { "gate_chest" };
        gates[1].SceneObject.AddComponent<ChestReward>().ChestType = "golden";
        kit.Start(level);

        (Gates Gate, string Chest, string AnalyticsId)[] expected =
        {
            (gates[0], "gate_chest", "wooden_gate_chest"),
            (gates[1], "golden", "golden"),
            (gates[2], string.Empty, string.Empty),
        };
        foreach ((Gates gate, string chest, string analyticsId) in expected)
        {
            FieldRewardComponent reward = Pools.FieldRewardPool.Get(gate.Entity);
            Assert.False(reward.Claimed);
            // Claiming must not destroy the gate, because it has to live on until the reward
            // screen is closed and its stage opens.
            Assert.False(reward.DestroyEntityOnClaim);
            Assert.Equal(chest, Pools.ChestRewardPool.Get(gate.Entity).ChestId);
            ChestAnalyticsDataComponent analytics = Pools.ChestAnalyticsDataPool.Get(gate.Entity);
            Assert.Equal(gate.GatesId, analytics.Source);
            Assert.Equal(analyticsId, analytics.CurrencyIncomePlace);
            Assert.Equal(analyticsId, analytics.ItemSource);
            Assert.Equal(Client.Scripts.Korvath.SourceType.Free, analytics.ItemSourceType);
        }

        // A chest type takes the suffix, so "golden" with "boss" gives "golden_boss"; the id
        // "gate_chest" keeps the name it has in the gate case above.
        Assert.Equal("golden_boss", ChestService.ChestAnalyticsId("golden", "boss"));
        Assert.Equal("wooden_gate_chest", ChestService.ChestAnalyticsId("gate_chest", "boss"));
    }

    [Fact]
    public void TheFreeTileSearchScansRowByRowAndSkipsEveryTileSomethingHolds()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out _);
        int destroyedOccupant = -1;
        kit.Start(level, world =>
        {
            var maps = FieldTestKit.Maps;
            maps.TilesLockMap.LockPosition(new Vector2Int(1, 0));
            maps.ShieldMap.SwitchShield(new Vector2Int(1, 1), true);
            // These entities have a position but no occupancy entry, so the search has to look at
            // the components themselves and not just at the occupancy map.
            Positioned<FieldRewardComponent>(world, 1, 4);
            Positioned<PortalRewardBoxComponent>(world, 2, 0);
            Positioned<StagecoachRewardComponent>(world, 2, 1);
            Positioned<CreateUnitRequestComponent>(world, 2, 2);
            // The opposite case: an occupancy entry whose entity is already marked destroyed,
            // which no longer holds its tile.
            destroyedOccupant = world.NewEntity();
            Pools.DestroyedPool.Add(destroyedOccupant);
            maps.OccupiedMap.CreateNewEntity(destroyedOccupant, new Vector2Int(2, 3));
        });
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        var ignored = new HashSet<Vector2Int> { new(1, 3) };

        // Row 1: locked, shielded, the tent, ignored, a field reward. Row 2: two boxes, a request, a destroyed occupant.
        Assert.True(units.FindPlaceForUnit(1, 3, out Vector2Int found, ignored));
        Assert.Equal(new Vector2Int(2, 3), found);
        // Without the ignore set, (1, 3) is the first free tile, so the result falls back to row
        // 1.
        Assert.True(units.FindPlaceForUnit(1, 3, out found, null));
        Assert.Equal(new Vector2Int(1, 3), found);
        // The second argument is an exclusive end row: 1 to 2 searches row 1 alone and finds
        // nothing, whereas 1 to 3 reached (2, 3). A failed search returns (-1, -1).
        Assert.False(units.FindPlaceForUnit(1, 2, out found, ignored));
        Assert.Equal(new Vector2Int(-1, -1), found);
    }

    [Fact]
    public void TheDevelopmentKeyBeatsTheNearestStandingGateAndWinsTheStageInFrontOfIt()
    {
        using var kit = new StageTestKit();
        GameLevel level = StageTestKit.NewLevel(out _, out Gates[] gates);
        int cage = -1;
        int laterCage = -1;
        int house = -1;
        int laterHouse = -1;
        kit.Start(level, world =>
        {
            // Rows 2 and 3 lie in front of the first gate on row 4; row 6 lies between it and the
            // gate on row 9, so those two must stay untouched at first.
            cage = Positioned<CageComponent>(world, 3, 0);
            laterCage = Positioned<CageComponent>(world, 6, 0);
            house = Positioned<BuildingComponent>(world, 2, 0);
            Pools.CanProducePool.Add(house);
            laterHouse = Positioned<BuildingComponent>(world, 6, 1);
            Pools.CanProducePool.Add(laterHouse);
        });
        Assert.False(Service.TryGet<GatesService>()!.CanOpenGates(gates[0].Entity));

        Assert.Equal(gates[0].Entity, Client.Scripts.Korvath.Controllers.DevelopmentBattleTools.DefeatNearestGate(kit.World));

        Assert.True(Pools.DefeatedPool.Has(gates[0].Entity));
        Assert.True(Pools.DestroyedPool.Has(cage));
        Assert.False(Pools.DestroyedPool.Has(laterCage));
        Assert.True(Pools.BuildingPool.Get(house).Owned);
        Assert.False(Pools.BuildingPool.Get(laterHouse).Owned);
        Assert.True(Service.TryGet<GatesService>()!.CanOpenGates(gates[0].Entity));
        // The first gate is beaten but not yet opened. The call then reports -1 and does not skip
        // ahead to the second gate.
        Assert.Equal(-1, Client.Scripts.Korvath.Controllers.DevelopmentBattleTools.DefeatNearestGate(kit.World));

        kit.Open(gates[0]);
        Assert.Equal(gates[1].Entity, Client.Scripts.Korvath.Controllers.DevelopmentBattleTools.DefeatNearestGate(kit.World));
        // The building on row 6 is now in front of the nearest gate, so it is won along with that
        // gate.
        Assert.True(Pools.BuildingPool.Get(laterHouse).Owned);
    }

    /// <summary>
    /// Places one blocker relative to the gate on row 4: rows 2 and 3 are in front of it, row 6 is
    /// behind. It must run before the claim, since the claim is what checks the stage.
    /// </summary>
    internal static void AddBlocker(EcsWorld world, string blocker)
    {
        switch (blocker)
        {
            case "cage before the gate":
                Positioned<CageComponent>(world, 3, 0);
                break;
            case "cage behind the gate":
                Positioned<CageComponent>(world, 6, 0);
                break;
            case "cage before the gate that the warriors broke open":
                // Get returns a reference to the stored struct, so the assignment changes the
                // component in the pool and not a copy.
                Pools.CagePool.Get(Positioned<CageComponent>(world, 3, 0)).Owned = true;
                break;
            case "enemy producing building before the gate":
                Building(world, 2, owned: false, produces: true);
                break;
            case "enemy producing building behind the gate":
                Building(world, 6, owned: false, produces: true);
                break;
            case "enemy building that does not produce":
                Building(world, 2, owned: false, produces: false);
                break;
            case "own producing building":
                Building(world, 2, owned: true, produces: true);
                break;
            case "own building with an unclaimed reward":
                // Add returns a reference in the same way, so Claimed is written to the component
                // just added.
                Pools.FieldRewardPool.Add(Building(world, 2, owned: true, produces: true)).Claimed = false;
                break;
            case "own building with a claimed reward":
                Pools.FieldRewardPool.Add(Building(world, 2, owned: true, produces: true)).Claimed = true;
                break;
        }
    }

    private static int Building(EcsWorld world, int row, bool owned, bool produces)
    {
        int building = Positioned<BuildingComponent>(world, row, 1);
        Pools.BuildingPool.Get(building).Owned = owned;
        if (produces)
        {
            Pools.CanProducePool.Add(building);
        }

        return building;
    }

    /// <summary>
    /// Creates an entity with one component and a position, and registers nothing in the occupancy
    /// map; a test that needs a held tile adds that entry itself.
    /// </summary>
    private static int Positioned<T>(EcsWorld world, int row, int column)
        where T : struct
    {
        int entity = world.NewEntity();
        world.GetPool<T>().Add(entity);
        Pools.PositionPool.Add(entity).Position = new Vector2Int(row, column);
        return entity;
    }

    /// <summary>A gate as a saved battle brings it back: beaten and in <paramref name="stage"/>.</summary>
    private static void Restore(StageTestKit kit, Gates gate, GatesUnlockStage stage)
    {
        kit.SetStage(gate, stage);
        // A locked gate has not been beaten, so it alone goes without the defeated mark.
        if (stage != GatesUnlockStage.Locked)
        {
            Pools.DefeatedPool.Add(gate.Entity);
        }
    }

    private static Animator AddAnimator(SceneObject owner)
    {
        // The animator sits on a child of the owner, so the triggers reach it only if the code
        // under test searches below the gate or decoration object.
        var child = new SceneObject("Animated", null, owner.Transform);
        Animator animator = child.AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(TriggersController, "stage test triggers");
        return animator;
    }

    private static void UnitPlaceExpect(bool expected, params (int Row, int Column)[] tiles)
    {
        foreach ((int row, int column) in tiles)
        {
            // The message names the tile, because a bare failure inside the loop would not tell
            // which one was wrong.
            Assert.True(
                expected == StageTestKit.Places.HasGroundUnitPlace(new Vector2Int(row, column)),
                $"tile ({row}, {column}) should {(expected ? string.Empty : "not ")}be a unit place");
        }
    }
}
