using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first drag: the lone warrior goes to row 5, column 4 under a swiping finger, that tile highlighted and every
/// other tile locked but the warrior's own and the one in front of the target. Ends once a warrior stands there.
/// </summary>
/// <remarks>
/// The tile locks stay (the second buy tutorial frees them) and so does a drag blocker, also in a replay: nothing can
/// be dragged until the merge tutorial deletes every drag blocker.
/// </remarks>
public sealed class MoveUnitTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step2";

    /// <summary>The tile the first warrior is dragged to, on every level.</summary>
    private static readonly Vector2Int _targetPosition = new(5, 4);

    public MoveUnitTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public static Vector2Int TargetPosition => _targetPosition;

    /// <summary>The tile one row further toward the enemy than the target, which also stays free.</summary>
    public static Vector2Int TileInFront => _targetPosition + new Vector2Int(1, 0);

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter warriors = FirstBattle.Warriors(world);
        StartCondition = new MoveUnitTutorialStartCondition(warriors, FirstBattle.FlyingIn(world));
        FinishCondition = new MoveUnitTutorialFinishCondition(warriors);
        TutorialSteps.Add(new MoveUnitTutorialInitialStep(warriors));
    }

    /// <summary>Exactly one warrior, and nothing is flying in.</summary>
    public sealed class MoveUnitTutorialStartCondition(EcsFilter warriors, EcsFilter flyingIn) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => warriors.Count == 1 && flyingIn.Count == 0;
    }

    /// <summary>Some warrior stands on the target tile.</summary>
    public sealed class MoveUnitTutorialFinishCondition(EcsFilter warriors) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world)
        {
            EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
            foreach (int warrior in warriors)
            {
                if (positions.Has(warrior) && positions.Get(warrior).Position == _targetPosition)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public sealed class MoveUnitTutorialInitialStep(EcsFilter warriors) : TutorialSequenceStep
    {
        private Tween? _handMovementTween;

        public override string? AnalyticsStepData => "020:Drag_Warrior";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            Buttons.UiButtonsDisabled = true;
            if (fromSave)
            {
                return;
            }

            BlockAllFieldTiles(world, _targetPosition);
            FirstBattle.AddBlocker<TutorialDisableFieldHighlightsComponent>(world);
            ShowMessage(MessageKey, TutorialMessagePlace.Top);
            StartFingerAnimation(world, _targetPosition);

            HighlightRequests.CreateOnTile(world, HighlightType.TutorialHighlight, _targetPosition, Service.Require<LevelMapService>(nameof(MoveUnitTutorialInitialStep)));
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            FirstBattle.AddBlocker<DisableUnitDragComponent>(world);
            FirstBattle.DeleteAll<TutorialDisableFieldHighlightsComponent>(world);
            HighlightRequests.DestroyAll(HighlightRequests.LiveRequests(world), HighlightType.TutorialHighlight);

            _handMovementTween?.Kill();
            _handMovementTween = null;
            base.Deinit(world, fromSave);
        }

        /// <summary>
        /// Locks every tile but the target, the first warrior's tile and the tile in front of the target. Without a
        /// warrior (logged) only the target and the tile in front of it stay free.
        /// </summary>
        public void BlockAllFieldTiles(EcsWorld world, Vector2Int targetPosition)
        {
            Vector2Int inFront = targetPosition + new Vector2Int(1, 0);
            if (!FirstBattle.TryFirst(warriors, out int warrior))
            {
                ErrorLog.Write("No entities found");
                Tutorials.BlockFieldTiles(targetPosition, inFront);
                return;
            }

            Tutorials.BlockFieldTiles(targetPosition, FirstBattle.TileOf(warrior), inFront);
        }

        /// <summary>The swipe from the first warrior's tile to the target; none without a warrior.</summary>
        public void StartFingerAnimation(EcsWorld world, Vector2Int targetPosition)
        {
            if (FirstBattle.TryFirst(warriors, out int warrior))
            {
                _handMovementTween = FirstBattle.Swipe(Tutorials, FirstBattle.TileOf(warrior), targetPosition);
            }
        }
    }
}
