using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// Merging reward pieces: once the first piece has an equal partner and nothing flies in, a swipe shows the merge from
/// the nearer piece to the farther one, with the buttons and the field highlights off. The first touch or drag on
/// the field ends it.
/// </summary>
/// <remarks>Its start, also in a replay, lifts every unit-drag blocker; its end gives every warrior its drag back.</remarks>
public sealed class MergeRewardPiecesTutorial : BaseTutorial
{
    public MergeRewardPiecesTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        MergeService merge = Service.Require<MergeService>(nameof(MergeRewardPiecesTutorial));
        EcsFilter pieces = world.Filter<RewardPieceComponent>().End();
        StartCondition = new MergeRewardPiecesStartCondition(FirstBattle.FlyingIn(world), pieces, merge);
        FinishCondition = new MergeRewardPiecesFinishCondition(world.Filter<TileTouchComponent>().End(), world.Filter<DragStartComponent>().End());
        TutorialSteps.Add(new MergeRewardPiecesStep(pieces, merge));
    }

    /// <summary>
    /// The first piece of <paramref name="piecesFilter"/> and the first later piece that merges with it; false (second
    /// −1) when the first has no partner, even if two other pieces could merge.
    /// </summary>
    public static bool FindMergePair(EcsWorld world, MergeService merge, EcsFilter piecesFilter, out int firstEntity, out int secondEntity)
    {
        firstEntity = -1;
        secondEntity = -1;
        foreach (int piece in piecesFilter)
        {
            if (firstEntity < 0)
            {
                firstEntity = piece;
                continue;
            }

            if (merge.CanMerge(world, firstEntity, piece))
            {
                secondEntity = piece;
                return true;
            }
        }

        return false;
    }

    /// <summary>The swipe's ends: from the piece in the lower row (nearer the player) to the other; on one row, first to second.</summary>
    public static (Vector2Int From, Vector2Int To) SwipeDirection(Vector2Int first, Vector2Int second) =>
        second.X < first.X ? (second, first) : (first, second);

    /// <summary>No object flies in and the first piece has a partner.</summary>
    public sealed class MergeRewardPiecesStartCondition(EcsFilter flying, EcsFilter pieces, MergeService merge) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => flying.Count == 0 && FindMergePair(world, merge, pieces, out _, out _);
    }

    /// <summary>A touch on the field or a drag start.</summary>
    public sealed class MergeRewardPiecesFinishCondition(EcsFilter touches, EcsFilter drags) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => touches.Count > 0 || drags.Count > 0;
    }

    /// <summary>The swipe between the pair; buttons and field highlights off.</summary>
    public sealed class MergeRewardPiecesStep(EcsFilter pieces, MergeService merge) : TutorialSequenceStep
    {
        private Tween? _handMovementTween;

        public override string? AnalyticsStepData => "260:Merge_Second";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            FirstBattle.DeleteAll<DisableUnitDragComponent>(world);
            Buttons.UiButtonsDisabled = true;
            if (fromSave)
            {
                return;
            }

            FirstBattle.AddBlocker<TutorialDisableFieldHighlightsComponent>(world);
            if (!FindMergePair(world, merge, pieces, out int first, out int second))
            {
                return;
            }

            (Vector2Int from, Vector2Int to) = SwipeDirection(FirstBattle.TileOf(first), FirstBattle.TileOf(second));
            _handMovementTween = FirstBattle.Swipe(Tutorials, from, to);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            EcsPool<DraggableComponent> draggable = Data.Battle.Pools.DraggablePool;
            foreach (int warrior in world.Filter<AttackerComponent>().Exc<DraggableComponent>().End())
            {
                draggable.Add(warrior);
            }

            FirstBattle.DeleteAll<TutorialDisableFieldHighlightsComponent>(world);
            Tutorials.UnblockField();
            _handMovementTween?.Kill();
            _handMovementTween = null;
            base.Deinit(world, fromSave);
        }
    }
}
