using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first captured building: once a building's panel shows its claim subpanel, the camera glides to it, a finger
/// points at the claim button, and only the claim buttons (on the panel and in its popup) react. Ends when no owned
/// building keeps its capture reward.
/// </summary>
public sealed class ActivateBuildingTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step9";

    /// <summary>How long after the glide the claim buttons start to react.</summary>
    public const float ClaimDelay = 0.1f;

    public ActivateBuildingTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter buildings = BuildingTutorials.OrdinaryBuildings(world);
        StartCondition = new ActivateBuildingTutorialStartCondition(buildings);
        FinishCondition = new ActivateBuildingTutorialFinishCondition(world.Filter<BuildingComponent>().Inc<FieldRewardComponent>().Exc<TentComponent>().Exc<TowerComponent>().End());
        TutorialSteps.Add(new ActivateBuildingTutorialInitialStep(buildings));
    }

    /// <summary>Some ordinary building shows its claim subpanel.</summary>
    public sealed class ActivateBuildingTutorialStartCondition(EcsFilter buildings) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            foreach (int building in buildings)
            {
                if (BuildingTutorials.ClaimPanelOf(building) != null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>No owned ordinary building still holds its reward.</summary>
    public sealed class ActivateBuildingTutorialFinishCondition(EcsFilter rewarded) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world)
        {
            foreach (int building in rewarded)
            {
                if (BuildingTutorials.IsOwned(building))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Field and buttons locked; per waiting building a glide, the message and a finger, then its claim ids.</summary>
    public sealed class ActivateBuildingTutorialInitialStep(EcsFilter buildings) : TutorialSequenceStep
    {
        private readonly List<Sequence> _sequences = new();

        public override string? AnalyticsStepData => "090:House_Activation";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                AllowClaims();
                return;
            }

            Tutorials.DisableFieldInput();
            Buttons.UiButtonsDisabled = true;
            foreach (int building in buildings)
            {
                ClaimBuildingRewardUi? claim = BuildingTutorials.ClaimPanelOf(building);
                if (claim == null)
                {
                    continue;
                }

                _sequences.Add(Tutorials.CenterCamera(FirstBattle.TileOf(building))
                    .AppendCallback(() =>
                    {
                        ShowMessage(MessageKey, TutorialMessagePlace.Top);
                        RectTransform? box = claim.TutorialBox;
                        if (box != null)
                        {
                            Tutorials.InstantiateFinger(box, false, TutorialFingerType.Bottom);
                        }
                    })
                    .AppendInterval(ClaimDelay)
                    .AppendCallback(AllowClaims));
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            for (int i = 0; i < _sequences.Count; i++)
            {
                _sequences[i].Kill();
            }

            _sequences.Clear();
            Buttons.UiButtonsDisabled = false;
            if (!fromSave)
            {
                Tutorials.EnableFieldInput();
            }
        }

        private static void AllowClaims()
        {
            Buttons.UiButtonsExcludedFromDisable.Add(ClaimBuildingRewardUi.ClaimButtonId);
            Buttons.UiButtonsExcludedFromDisable.Add(ActivateBuildingPopup.ClaimButtonId);
        }
    }
}
