using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first merge: of two level-1 warriors the one nearer the enemy stays put (it cannot be picked up) and a swiping
/// finger drags the other onto it; only their two tiles are free. Ends once a single level-2 warrior is left.
/// </summary>
/// <remarks>Its start deletes every drag blocker (also in a replay): after it, warriors can be dragged freely.</remarks>
public sealed class MergeTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step5";

    public MergeTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter warriors = FirstBattle.Warriors(world);
        StartCondition = new MergeTutorialStartCondition(warriors, FirstBattle.FlyingIn(world));
        FinishCondition = new MergeTutorialFinishCondition(warriors);
        TutorialSteps.Add(new MergeTutorialStep(warriors));
    }

    /// <summary>
    /// Which of two warriors on rows <paramref name="firstRow"/> and <paramref name="secondRow"/> (the first and the
    /// second in filter order) is dragged: the one farther from the enemy, the first on equal rows.
    /// </summary>
    public static bool DragsFirst(int firstRow, int secondRow) => !(firstRow > secondRow);

    private static int LevelOf(int warrior)
    {
        EcsPool<LevelComponent> levels = Data.Battle.Pools.LevelPool;
        return levels.Has(warrior) ? levels.Get(warrior).Level : 0;
    }

    /// <summary>Nothing flying in, exactly two warriors, both of level 1.</summary>
    public sealed class MergeTutorialStartCondition(EcsFilter warriors, EcsFilter flyingIn) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            if (flyingIn.Count != 0 || warriors.Count != 2)
            {
                return false;
            }

            foreach (int warrior in warriors)
            {
                if (LevelOf(warrior) != 1)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Exactly one warrior, of level 2.</summary>
    public sealed class MergeTutorialFinishCondition(EcsFilter warriors) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => warriors.Count == 1 && FirstBattle.TryFirst(warriors, out int warrior) && LevelOf(warrior) == 2;
    }

    public sealed class MergeTutorialStep(EcsFilter warriors) : TutorialSequenceStep
    {
        private Tween? _handMovementTween;

        public override string? AnalyticsStepData => "050:Merge_Warrior";

        /// <summary>The warrior the finger drags, and the one it is dragged onto; −1 before the step starts.</summary>
        public (int Dragged, int Target) Pair { get; private set; } = (-1, -1);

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
            int a = -1;
            int b = -1;
            foreach (int warrior in warriors)
            {
                if (a < 0)
                {
                    a = warrior;
                }
                else
                {
                    b = warrior;
                    break;
                }
            }

            if (b < 0)
            {
                ErrorLog.Write("MergeTutorialStep: two warriors are needed, found " + warriors.Count);
                return;
            }

            Pair = DragsFirst(FirstBattle.TileOf(a).X, FirstBattle.TileOf(b).X) ? (a, b) : (b, a);
            world.GetPool<DraggableComponent>().Del(Pair.Target);
            Vector2Int from = FirstBattle.TileOf(Pair.Dragged);
            Vector2Int to = FirstBattle.TileOf(Pair.Target);
            Tutorials.BlockFieldTiles(from, to);
            ShowMessage(MessageKey, TutorialMessagePlace.Top);
            StartFingerAnimation(from, to);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Buttons.UiButtonsDisabled = false;
            EcsPool<DraggableComponent> draggable = world.GetPool<DraggableComponent>();
            foreach (int warrior in warriors)
            {
                if (!draggable.Has(warrior))
                {
                    draggable.Add(warrior);
                }
            }

            FirstBattle.DeleteAll<TutorialDisableFieldHighlightsComponent>(world);
            Tutorials.UnblockField();
            _handMovementTween?.Kill();
            _handMovementTween = null;
            base.Deinit(world, fromSave);
        }

        public void StartFingerAnimation(Vector2Int startPosition, Vector2Int targetPosition) =>
            _handMovementTween = FirstBattle.Swipe(Tutorials, startPosition, targetPosition);
    }
}
