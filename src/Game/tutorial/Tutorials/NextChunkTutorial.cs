using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first gate reward: once a beaten gate offers its reward, the camera glides to it (field and buttons locked)
/// and a finger points at its claim button, then the only button that reacts. Ends once a gate has moved past that
/// stage (the claim starts its fall).
/// </summary>
/// <remarks>
/// Its end (also in a replay) lets the camera be dragged again, deleting every camera-drag token (the first buy
/// tutorial's too), and switches field input back on for every caller (the gate fall's block too).
/// </remarks>
public sealed class NextChunkTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step7";

    public NextChunkTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter gates = world.Filter<GatesComponent>().End();
        StartCondition = new NextChunkTutorialStartCondition(gates);
        FinishCondition = new NextChunkTutorialFinishCondition(gates);
        TutorialSteps.Add(new NextChunkTutorialInitialStep(gates, world.Filter<GatesComponent>().Inc<DefeatedComponent>().End()));
    }

    /// <summary>Where the message stands and which way the finger points on a gate's claim button.</summary>
    public static (TutorialMessagePlace Place, TutorialFingerType Finger, bool TopBox) HintFor(bool lastGate) =>
        lastGate ? (TutorialMessagePlace.Center, TutorialFingerType.Top, true) : (TutorialMessagePlace.Top, TutorialFingerType.Bottom, false);

    private static bool AnyGateIn(EcsFilter gates, Func<int, bool> stage)
    {
        EcsPool<GatesComponent> pool = Data.Battle.Pools.GatesPool;
        foreach (int gate in gates)
        {
            if (stage((int)pool.Get(gate).UnlockStage))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Some gate has its reward given (its claim button shows).</summary>
    public sealed class NextChunkTutorialStartCondition(EcsFilter gates) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => AnyGateIn(gates, static s => s == (int)GatesUnlockStage.RewardGiven);
    }

    /// <summary>Some gate has moved past that stage (stage 2 or a later one).</summary>
    public sealed class NextChunkTutorialFinishCondition(EcsFilter gates) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => AnyGateIn(gates, static s => s >= (int)GatesUnlockStage.UnlockAnimationStart);
    }

    public sealed class NextChunkTutorialInitialStep(EcsFilter gates, EcsFilter defeatedGates) : TutorialSequenceStep
    {
        private Sequence? _cameraMove;

        public override string? AnalyticsStepData => "070:End_Level";

        /// <summary>The gate the step shows; −1 before it starts.</summary>
        public int ShownGate { get; private set; } = -1;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            bool lastGate = defeatedGates.Count == gates.Count;
            ShownGate = GateToShow();
            Tutorials.DisableFieldInput();
            Buttons.UiButtonsDisabled = true;
            if (ShownGate < 0)
            {
                return;
            }

            int gate = ShownGate;
            _cameraMove = Tutorials.CenterCamera(FirstBattle.TileOf(gate)).AppendCallback(() => PointAtClaimButton(world, gate, lastGate));
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            _cameraMove?.Kill();
            _cameraMove = null;
            Buttons.UiButtonsDisabled = false;
            Tutorials.EnableFieldInput();
            Context.Camera.EnableCameraDragCompletely();
        }

        /// <summary>The first beaten gate; a gate whose reward is given without being beaten when there is none.</summary>
        private int GateToShow()
        {
            if (FirstBattle.TryFirst(defeatedGates, out int defeated))
            {
                return defeated;
            }

            EcsPool<GatesComponent> pool = Data.Battle.Pools.GatesPool;
            foreach (int gate in gates)
            {
                if (pool.Get(gate).UnlockStage == GatesUnlockStage.RewardGiven)
                {
                    return gate;
                }
            }

            return -1;
        }

        private void PointAtClaimButton(EcsWorld world, int gate, bool lastGate)
        {
            if (!world.IsAlive() || !world.IsEntityAlive(gate))
            {
                return;
            }

            Buttons.UiButtonsExcludedFromDisable.Add(ClaimGatesRewardSubpanel.ClaimButtonId);
            (TutorialMessagePlace place, TutorialFingerType finger, bool topBox) = HintFor(lastGate);
            EcsPool<GatesUIComponent> panels = Data.Battle.Pools.GatesUIPool;
            ClaimGatesRewardSubpanel? claim = panels.Has(gate) ? panels.Get(gate).UI?.RewardSubpanel : null;
            RectTransform? box = topBox ? claim?.TutorialBoxTopTransform : claim?.TutorialBoxTransform;
            if (box != null)
            {
                Tutorials.InstantiateFinger(box, false, finger);
            }
            else
            {
                EngineLog.Warning("NextChunkTutorialInitialStep: the gate shows no claim button to point at");
            }

            // Shown after the finger, so that a gate near the top of the view keeps the text over the finger's tail.
            ShowMessage(MessageKey, place);
        }
    }
}
