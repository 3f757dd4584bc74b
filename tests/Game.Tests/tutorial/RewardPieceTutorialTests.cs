/*
 * Checks the reward-piece tutorials and the ability steps' target choice, by running them on a
 * small battle field or by calling their static helpers directly. A running test builds the field
 * with PiecesField, starts one tutorial, places the pieces it needs and lets the idle runs pass
 * before it looks at the first step. Two ways of passing time matter: world.Frame is used where a
 * tutorial has to start, change step or finish, and RunFor where a delayed popup or finger has to
 * appear. Results are read from the world and from the static Data.Battle, so the tests must not
 * overlap; sharing the Runtime collection keeps xUnit from running them in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The reward-piece tutorials and the ability steps' choices on a small field: which pair the merge swipe shows and
/// in which direction, what the swipe holds and gives back, the chains popup a second after the start (and never
/// after the step ended), the free bubble's two steps and its finger's side, and the strongest target.
/// </summary>
[Collection("Runtime")]
public sealed class RewardPieceTutorialTests
{
    [Theory]
    [InlineData(1, 1, 2, true)]
    [InlineData(1, 2, 1, true)] // the first and the third
    [InlineData(1, 2, 2, false)] // only the second and the third are equal: no pair
    public void TheMergeSwipeLooksOnlyForAPartnerOfTheFirstPiece(int a, int b, int c, bool starts)
    {
        using TutorialWorld world = PiecesField();
        var tutorial = new MergeRewardPiecesTutorial(TutorialSystem.MergeRewardPieces, TutorialSystem.AnalyticsId);
        world.Start(TutorialWorld.Rows([tutorial]), [tutorial.Id], TutorialKit.BuildMaps);
        // The three pieces share an id and stand on different tiles, so between the cases the
        // levels alone decide the pair.
        int first = Piece(world.World, new Vector2Int(1, 0), a);
        Piece(world.World, new Vector2Int(2, 1), b);
        int third = Piece(world.World, new Vector2Int(3, 2), c);
        world.SkipIdleRuns();
        world.Frame();

        Assert.Equal(starts, tutorial.IsStarted);
        // The search reports the first piece even when it fails, with -1 as the second, so a
        // caller has to go by the returned bool. The pieces are created back to back, which makes
        // the second one's entity first + 1: the partner for levels 1, 1, 2. Levels 1, 2, 1 give
        // the third piece and 1, 2, 2 give -1.
        Assert.Equal(starts, MergeRewardPiecesTutorial.FindMergePair(world.World, Service.Require<MergeService>("test"), world.World.Filter<RewardPieceComponent>().End(), out int f, out int s));
        Assert.Equal(first, f);
        Assert.Equal(starts ? (a == b ? first + 1 : third) : -1, s);
    }

    [Theory]
    [InlineData(1, 3, 1, 3)]
    [InlineData(3, 1, 1, 3)] // from the nearer piece
    [InlineData(2, 2, 2, 2)] // on one row, from the first
    public void TheSwipeGoesFromThePieceNearerThePlayer(int firstRow, int secondRow, int fromRow, int toRow)
    {
        (Vector2Int from, Vector2Int to) = MergeRewardPiecesTutorial.SwipeDirection(new Vector2Int(firstRow, 0), new Vector2Int(secondRow, 4));

        Assert.Equal((fromRow, toRow), (from.X, to.X));
        // X is the row and Y the column. The first piece is in column 0 and the second in column
        // 4, so the column tells which piece an end came from. Rows 3 and 1 swap the ends, from
        // (1, 4) to (3, 0); equal rows 2 and 2 keep the given order, from (2, 0) to (2, 4).
        Assert.Equal(firstRow == fromRow && secondRow == toRow ? (0, 4) : (4, 0), (from.Y, to.Y));
    }

    [Fact]
    public void TheSwipeHoldsButtonsAndHighlightsLiftsEveryDragBlockerAndItsEndGivesEveryWarriorItsDragBack()
    {
        using TutorialWorld world = PiecesField();
        var tutorial = new MergeRewardPiecesTutorial(TutorialSystem.MergeRewardPieces, TutorialSystem.AnalyticsId);
        int warrior = -1;
        FirstBattleTutorialTests.Start(world, tutorial, w =>
        {
            Piece(w, new Vector2Int(3, 1), 1);
            Piece(w, new Vector2Int(1, 3), 1);
            warrior = FirstBattleTutorialTests.Warrior(w, new Vector2Int(0, 0));
            // The warrior loses its drag and a drag blocker is added before the step begins, so
            // the checks below can tell what the step lifts and what its end gives back.
            w.GetPool<DraggableComponent>().Del(warrior);
            FirstBattle.AddBlocker<DisableUnitDragComponent>(w);
        });

        Pools pools = Data.Battle.Pools;
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        // With nothing on the exempt list, the lock covers the buttons without exception during
        // the swipe.
        Assert.Empty(Data.Battle.UiButtons.UiButtonsExcludedFromDisable);
        Assert.Equal(0, pools.DisableUnitDragPool.Count);
        Assert.Equal(1, world.World.GetPool<TutorialDisableFieldHighlightsComponent>().Count);
        Assert.Single(world.Tutorials.Fingers);
        Assert.Equal(["ftue/260:Merge_Second"], world.Steps);

        // Any touch on the field ends it.
        world.World.GetPool<TileTouchComponent>().Add(world.World.NewEntity());
        world.Frame();
        Assert.True(tutorial.IsFinished);
        Assert.False(Data.Battle.UiButtons.UiButtonsDisabled);
        // The component was deleted before the start and the test does not put it back, so finding
        // it here is the work of the step's end.
        Assert.True(pools.DraggablePool.Has(warrior));
        Assert.Equal(0, world.World.GetPool<TutorialDisableFieldHighlightsComponent>().Count);
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Equal(0, world.Tutorials.RunningTweensCount);
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheChainsPopupOpensASecondAfterALevelTwoPieceAndNeverOnceTheStepHasEnded(bool battleEndsFirst)
    {
        using TutorialWorld world = PiecesField();
        world.Ui.AddMapping<GeneratorChainsPopup>(GeneratorChainsPopup.Name);
        var tutorial = new RewardPiecesInfoTutorial(TutorialSystem.RewardPiecesInfo, TutorialSystem.AnalyticsId);
        // One level 2 piece is enough to start this tutorial; it needs no merge partner on the
        // field.
        FirstBattleTutorialTests.Start(world, tutorial, w => Piece(w, new Vector2Int(2, 2), 2));
        Assert.True(Data.Battle.UiButtons!.UiButtonsDisabled);
        Assert.Equal(["ftue/270:Merge_Second_Info"], world.Steps);

        if (battleEndsFirst)
        {
            // Ends the step while the popup is still pending, so the delayed opening has to notice
            // that its step is gone.
            tutorial.DeactivateTutorial();
        }

        // Just short of the second nothing is shown; past it the popup is open in its tutorial form (unless the
        // step ended), and the next run finishes the tutorial with the popup left open.
        RunFor(world, RewardPiecesInfoTutorial.PopupDelay - 0.1f);
        Assert.False(world.Ui.IsShown(GeneratorChainsPopup.Name));
        RunFor(world, 0.2f);
        Assert.Equal(!battleEndsFirst, world.Ui.IsShown(GeneratorChainsPopup.Name));
        world.Frame();
        // A deactivated tutorial must not finish in this frame either: deactivating stops it
        // without completing it.
        Assert.Equal(!battleEndsFirst, tutorial.IsFinished);
        if (!battleEndsFirst)
        {
            Assert.True(world.Ui.TryGet<GeneratorChainsPopup>(GeneratorChainsPopup.Name)!.IsTutorialShown);
            Assert.False(Data.Battle.UiButtons.UiButtonsDisabled);
        }

        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// On a field of 5 columns, column 1 lies before the middle and gets a right-pointing finger at
    /// +60. Column 2 is the middle itself and counts with the far half, so it gets the
    /// left-pointing one at -60. The size of the offset is the one passed in.
    /// </summary>
    [Theory]
    [InlineData(0, TutorialFingerType.Right, 60f)]
    [InlineData(1, TutorialFingerType.Right, 60f)]
    [InlineData(2, TutorialFingerType.Left, -60f)] // the middle column
    [InlineData(4, TutorialFingerType.Left, -60f)]
    public void TheBubblesFingerPointsFromTheFieldsMiddle(int column, TutorialFingerType type, float offsetX)
    {
        Assert.Equal((type, offsetX), UnbubbleRewardPieceTutorial.FingerSide(column, 5, 60f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFreeBubbleLocksAllButItsTileThenLetsOnlyTheFreeButtonThroughAndEndsWhenNoBubbleIsLeft(bool popupClosedEarly)
    {
        using TutorialWorld world = PiecesField();
        // The popup writes the bubble's time and opens it through the level's reward-piece service, with what that reads.
        Halvorn.Tests.Support.GameTables.RegisterServices("BuildingIncomeService", "GatesService", "TimeService", "LevelService", "RewardPiecesService");
        world.Ui.AddMapping<RewardUnbubblePopup>(RewardUnbubblePopup.PanelName);
        var tutorial = new UnbubbleRewardPieceTutorial(TutorialSystem.UnbubbleRewardPiece, TutorialSystem.AnalyticsId);
        int bubble = -1;
        // Naming the id in Rows makes this an every-level tutorial, which is why it runs although
        // the level's own list is null.
        world.Start(TutorialWorld.Rows([tutorial], TutorialSystem.UnbubbleRewardPiece), null, TutorialKit.BuildMaps);
        // The bubble joins the world after set-up and the tutorial still starts, so its start
        // condition is judged in the running frames and not once at set-up.
        bubble = Piece(world.World, new Vector2Int(4, 1), 1);
        world.World.GetPool<RewardPieceBubbleComponent>().Add(bubble).TimeLeft = TimeSpan.FromMinutes(1);
        world.SkipIdleRuns();
        world.Frame();

        UiButtonsData buttons = Data.Battle.UiButtons!;
        Assert.True(tutorial.IsStarted);
        Assert.True(buttons.UiButtonsDisabled);
        // The bubble's own tile (4, 1) is the one left open, hence the minus one.
        Assert.Equal(FirstBattleTutorialTests.Rows * FirstBattleTutorialTests.Columns - 1, TutorialKit.TutorialLockedTiles());
        Assert.Equal(1, Data.Battle.Pools.DisableCameraDragPool.Count);
        Assert.Equal(1, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count);
        RunFor(world, world.Config.CenterCameraTime + 0.1f);
        Assert.Single(world.Tutorials.Fingers);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessageFairy));

        // The tap opens the popup: the next frame frees the field and points at the free button 0.3 s later.
        world.Ui.Show<RewardUnbubblePopup>(RewardUnbubblePopup.PanelName).Setup(bubble);
        world.Frame();
        Assert.Equal(1, tutorial.CurrentStepIndex);
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal(0, Data.Battle.Pools.DisableCameraDragPool.Count);
        Assert.Equal(0, world.World.GetPool<TutorialDisableLootCollectionComponent>().Count);
        Assert.Contains(CrystalsPriceButton.Id, buttons.UiButtonsExcludedFromDisable);
        Assert.Empty(world.Tutorials.Fingers);

        // Closed within the 0.3 s, the popup leaves nothing to point at: the message comes without a finger.
        if (popupClosedEarly)
        {
            world.Ui.Hide(RewardUnbubblePopup.PanelName);
        }

        // Whether there is something to point at has to be judged when the hint fires, not when it
        // is scheduled: the popup was open at scheduling in both cases, yet the early close must
        // give 0 fingers instead of 1.
        RunFor(world, UnbubbleRewardPieceTutorial.GetRewardStep.HintDelay + 0.1f);
        Assert.Equal(popupClosedEarly ? 0 : 1, world.Tutorials.Fingers.Count);
        Assert.True(world.Ui.IsShown(Panels.TutorialMessageFairy));
        Assert.Equal(["ftue/280:Bubble_Step_First", "ftue/290:Bubble_Step_Second"], world.Steps);

        // Opened: no bubble is left and nothing stays locked.
        world.World.GetPool<RewardPieceBubbleComponent>().Del(bubble);
        world.Frame();
        Assert.True(tutorial.IsFinished);
        Assert.False(buttons.UiButtonsDisabled);
        Assert.DoesNotContain(CrystalsPriceButton.Id, buttons.UiButtonsExcludedFromDisable);
        Assert.False(world.Ui.IsShown(Panels.TutorialMessageFairy));
        Assert.Empty(world.Tutorials.Fingers);
    }

    [Fact]
    public void TheStrongestTargetIsTheFirstOfTheHighestLevel()
    {
        using TutorialWorld world = PiecesField();
        world.Start(TutorialWorld.Rows([]), null);
        // The levels are 2, 5, 5, 1. The second and third tie for the highest, and the earlier one
        // must win, for the array as well as for the filter.
        int[] entities = [Leveled(world.World, 2), Leveled(world.World, 5), Leveled(world.World, 5), Leveled(world.World, 1)];

        Assert.Equal(entities[1], ActiveAbilityTutorialApplyStep.HighestLevel(entities));
        Assert.Equal(entities[1], ActiveAbilityTutorialApplyStep.HighestLevel(world.World.Filter<LevelComponent>().End()));
        // With nothing to choose from the answer is -1, which is no entity, so a caller must test
        // for it before using the result.
        Assert.Equal(-1, ActiveAbilityTutorialApplyStep.HighestLevel(Array.Empty<int>()));
    }

    private static TutorialWorld PiecesField()
    {
        TutorialWorld world = FirstBattleTutorialTests.Field();
        // The merge test fetches this service with Service.Require, so it has to be registered
        // before the search runs. The returned world belongs to the caller, who disposes it.
        Service.Register(new MergeService());
        return world;
    }

    /// <summary>Runs the engine's frames (tweens, timers) for about <paramref name="seconds"/>.</summary>
    private static void RunFor(TutorialWorld world, float seconds) =>
        world.Battle.Test.RunFrames((int)Math.Ceiling(seconds / world.Battle.Test.Clock.Delta));

    /// <summary>
    /// Builds a piece with the components these tests rely on. The id is the same for each piece,
    /// so two pieces differ by level and tile alone.
    /// </summary>
    private static int Piece(EcsWorld w, Vector2Int tile, int level)
    {
        int piece = w.NewEntity();
        w.GetPool<RewardPieceComponent>().Add(piece);
        w.GetPool<MergeableComponent>().Add(piece);
        w.GetPool<IdComponent>().Add(piece).Id = "piece";
        w.GetPool<LevelComponent>().Add(piece).Level = level;
        w.GetPool<PositionComponent>().Add(piece).Position = tile;
        return piece;
    }

    /// <summary>
    /// A level is the one component HighestLevel needs to compare entities, so nothing else is
    /// added.
    /// </summary>
    private static int Leveled(EcsWorld w, int level)
    {
        int entity = w.NewEntity();
        w.GetPool<LevelComponent>().Add(entity).Level = level;
        return entity;
    }
}
