using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A manual building's first gold: when the first building with a waiting period shows its production subpanel, the
/// camera glides to it and a finger points at its gold, the only button that reacts. Ends when the gold is tapped.
/// </summary>
/// <remarks>Only the first building of the waiting filter is looked at; another building's gold never starts it.</remarks>
public sealed class CollectBuildingGoldTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.BuildingReward.Step1";

    public CollectBuildingGoldTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter waiting = world.Filter<BuildingComponent>().Inc<ConfirmRewardComponent>().End();
        StartCondition = new CollectBuildingGoldTutorialStartCondition(waiting, Context.Ui);
        FinishCondition = new CollectBuildingGoldTutorialFinishCondition(waiting);
        TutorialSteps.Add(new CollectBuildingGoldTutorialInitialStep(waiting));
    }

    private static bool IsConfirmed(int building) => Data.Battle.Pools.ConfirmRewardPool.Get(building).Confirmed;

    /// <summary>The first waiting building is not confirmed yet, shows its production subpanel, and the library is closed.</summary>
    public sealed class CollectBuildingGoldTutorialStartCondition(EcsFilter waiting, UiManager ui) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) =>
            FirstBattle.TryFirst(waiting, out int building) && !IsConfirmed(building)
            && BuildingTutorials.ProducePanelOf(building) != null
            && !ui.IsShown(Panels.UpgradeBuildingsScreen);
    }

    /// <summary>The first waiting building's gold was tapped.</summary>
    public sealed class CollectBuildingGoldTutorialFinishCondition(EcsFilter waiting) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => FirstBattle.TryFirst(waiting, out int building) && IsConfirmed(building);
    }

    /// <summary>Field and buttons locked; after the glide, the message and a finger on the gold, whose button is allowed.</summary>
    public sealed class CollectBuildingGoldTutorialInitialStep(EcsFilter waiting) : TutorialSequenceStep
    {
        private TutorialMessage? _message;
        private Sequence? _seq;

        public override string? AnalyticsStepData => "100:Gold_House_Collect";

        /// <summary>The message shown once the glide ended; null before.</summary>
        public TutorialMessage? Message => _message;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Tutorials.DisableFieldInput();
            Buttons.UiButtonsDisabled = true;
            if (FirstBattle.TryFirst(waiting, out int building))
            {
                CenterCameraAndStartTutorial(building);
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            if (fromSave)
            {
                return;
            }

            // Ended during the glide: the camera jumps to the building and no hint appears.
            _seq?.Complete(withCallbacks: false);
            _seq = null;
            _message = null;
            Tutorials.EnableFieldInput();
            Buttons.UiButtonsDisabled = false;
        }

        private void CenterCameraAndStartTutorial(int building)
        {
            _seq = Tutorials.CenterCamera(FirstBattle.TileOf(building)).AppendCallback(() =>
            {
                Buttons.UiButtonsExcludedFromDisable.Add(ProduceBuildingUI.IncomeButtonId);
                _message = BuildingTutorials.ShowMessage(Ui, Panels.TutorialMessage, MessageKey, TutorialMessagePlace.Top, Vector2.Zero);
                RectTransform? gold = BuildingTutorials.ProducePanelOf(building)?.CollectGoldTransform;
                if (gold != null)
                {
                    Tutorials.InstantiateFinger(gold, false, TutorialFingerType.Top);
                }

                _seq = null;
            });
        }
    }
}
