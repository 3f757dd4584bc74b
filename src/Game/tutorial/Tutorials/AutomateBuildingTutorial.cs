using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// Automating a building, after the library tutorial: once the building of the tutorial's id produces, the camera
/// glides to it and a finger points at its automate button; in the popup the finger points at the card upgrade until
/// the card reaches the automation level, then at the automate button. Ends once any building but the tent is
/// automated. Registered twice under two ids with their own completion records.
/// </summary>
public sealed class AutomateBuildingTutorial : BaseTutorial
{
    public const string FirstMessageKey = "UI.Tutorial.Text.Step10_1";
    public const string UpgradeMessageKey = "UI.Tutorial.Text.Step10_2";
    public const string AutomateMessageKey = "UI.Tutorial.Text.Step10_3";
    public const string HouseId = "house";

    /// <summary>From this height-to-width ratio on the first message goes to the top box; below it, to the centre.</summary>
    public const float TallScreenRatio = 1.9f;

    private readonly string _tutorialBuildingId;

    public AutomateBuildingTutorial(string tutorialId, string buildingId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
        _tutorialBuildingId = buildingId ?? throw new ArgumentNullException(nameof(buildingId));
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter automated = world.Filter<AutomatedProduceComponent>().Exc<TentComponent>().End();
        StartCondition = new AutomateBuildingTutorialStartCondition(automated);
        FinishCondition = new AutomateBuildingTutorialFinishCondition(automated);
        EcsFilter buildings = world.Filter<BuildingComponent>().End();
        TutorialSteps.Add(new AutomateBuildingTutorialSetupCardsStep { TutorialBuildingId = _tutorialBuildingId, Buildings = buildings });
        TutorialSteps.Add(new AutomateBuildingTutorialPressButtonStep { TutorialBuildingId = _tutorialBuildingId, Buildings = buildings });
        TutorialSteps.Add(new AutomateBuildingTutorialUpgradeBuildingState { TutorialBuildingId = _tutorialBuildingId, Buildings = buildings });
        TutorialSteps.Add(new AutomateBuildingTutorialAutomateStep { TutorialBuildingId = _tutorialBuildingId, Buildings = buildings });
    }

    /// <summary>The place of the first message on a screen of this height and width.</summary>
    public static TutorialMessagePlace FirstMessagePlace(int height, int width) =>
        width > 0 && (float)height / width >= TallScreenRatio ? TutorialMessagePlace.Top : TutorialMessagePlace.Center;

    /// <summary>The library tutorial is done and no building but the tent is automated yet.</summary>
    public sealed class AutomateBuildingTutorialStartCondition(EcsFilter automated) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) =>
            Data.Meta.CompletedTutorials.Value.Contains(TutorialSystem.LibraryUpgradeTutorial) && automated.Count == 0;
    }

    /// <summary>Some building but the tent is automated.</summary>
    public sealed class AutomateBuildingTutorialFinishCondition(EcsFilter automated) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => automated.Count > 0;
    }

    /// <summary>The steps' common part: the tutorial's building id and the building filter.</summary>
    public abstract class AutomateBuildingTutorialStep : TutorialSequenceStep
    {
        public string TutorialBuildingId { get; init; } = HouseId;

        internal EcsFilter Buildings { get; init; } = null!;

        public override string? AnalyticsStepData => string.Empty;

        /// <summary>The first building of the filter whose id is the tutorial's (only that one is looked at); −1 when none.</summary>
        protected int TutorialBuilding()
        {
            foreach (int building in Buildings)
            {
                if (string.Equals(BuildingTutorials.IdOf(building), TutorialBuildingId, StringComparison.Ordinal))
                {
                    return building;
                }
            }

            return -1;
        }

        /// <summary>A delayed hint on the shown info popup: its id allowed, the message and a finger on its box (nothing when the popup closed).</summary>
        protected Sequence DelayedPopupHint(float delay, string buttonId, string messageKey, Func<BuildingInfoPopup, RectTransform?> box) =>
            Tutorials.RegisterTween(Tweens.Sequence()
                .AppendInterval(delay)
                .AppendCallback(() =>
                {
                    Buttons.UiButtonsExcludedFromDisable.Add(buttonId);
                    BuildingInfoPopup? popup = Ui.TryGet<BuildingInfoPopup>(BuildingInfoPopup.Name);
                    if (popup == null)
                    {
                        return;
                    }

                    ShowMessage(messageKey, TutorialMessagePlace.Top);
                    RectTransform? anchor = box(popup);
                    if (anchor != null)
                    {
                        Tutorials.InstantiateFinger(anchor, true, TutorialFingerType.Top);
                    }
                }));
    }

    /// <summary>Waits until the tutorial's building is owned and produces, with nothing in front of the main screen.</summary>
    public sealed class AutomateBuildingTutorialSetupCardsStep : AutomateBuildingTutorialStep
    {
        public override bool CanGoToNextStep(EcsWorld world)
        {
            int building = TutorialBuilding();
            return building >= 0 && BuildingTutorials.IsOwned(building) && BuildingTutorials.ProducePanelOf(building) != null
                && BuildingTutorials.OnlyTheMainScreenIsShown(Ui);
        }
    }

    /// <summary>A glide to each producing building of the id and a finger on its automate button; buttons and field locked.</summary>
    public sealed class AutomateBuildingTutorialPressButtonStep : AutomateBuildingTutorialStep
    {
        private readonly List<Sequence> _sequences = new();

        public override string? AnalyticsStepData => "140:House_Automate_First";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            foreach (int building in world.Filter<BuildingUIComponent>().End())
            {
                ProduceBuildingUI? produce = BuildingTutorials.ProducePanelOf(building);
                if (produce != null && string.Equals(BuildingTutorials.IdOf(building), TutorialBuildingId, StringComparison.Ordinal))
                {
                    _sequences.Add(CenterCameraAndStartTutorial(building, produce));
                }
            }

            Buttons.UiButtonsDisabled = true;
            Tutorials.DisableFieldInput();
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            for (int i = 0; i < _sequences.Count; i++)
            {
                _sequences[i].Kill();
            }

            _sequences.Clear();
        }

        public override bool CanGoToNextStep(EcsWorld world) => Ui.IsShown(BuildingInfoPopup.Name);

        private Sequence CenterCameraAndStartTutorial(int building, ProduceBuildingUI produce) =>
            Tutorials.CenterCamera(FirstBattle.TileOf(building)).AppendCallback(() =>
            {
                Buttons.UiButtonsExcludedFromDisable.Add(ProduceBuildingUI.AutomateButtonId);
                ShowMessage(FirstMessageKey, FirstMessagePlace(Screen.Height, Screen.Width));
                RectTransform? box = produce.AutomateButtonTutorBox;
                if (box != null)
                {
                    Tutorials.InstantiateFinger(box, false, TutorialFingerType.Top);
                }
            });
    }

    /// <summary>In the popup, half a second later: a finger on the card upgrade, until the card reaches the automation level.</summary>
    public sealed class AutomateBuildingTutorialUpgradeBuildingState : AutomateBuildingTutorialStep
    {
        public const float HintDelay = 0.5f;

        private Sequence? _tween;

        public override string? AnalyticsStepData => "150:House_Automate_Second";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            _tween = DelayedPopupHint(HintDelay, BuildingInfoPopup.UpgradeButtonId, UpgradeMessageKey, static p => p.UpgradeButtonTutorBox);
        }

        public override bool CanGoToNextStep(EcsWorld world)
        {
            int building = TutorialBuilding();
            if (building < 0 || !Ui.IsShown(BuildingInfoPopup.Name) || Data.Battle.Pools.AutomatedProducePool.Has(building))
            {
                return false;
            }

            EcsPool<BuildingIncomeSettingsComponent> settings = Data.Battle.Pools.BuildingIncomeSettingsPool;
            int automation = settings.Has(building) ? settings.Get(building).AutomationLevel : 0;
            int card = Data.Meta.Cards.GetCardLevel(BuildingTutorials.IdOf(building))?.Value ?? 1;
            return card >= automation;
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            _tween?.Kill();
            _tween = null;
            Tutorials.EnableFieldInput();
        }
    }

    /// <summary>0.3 s later a finger on the popup's automate button; the finish condition ends the tutorial.</summary>
    public sealed class AutomateBuildingTutorialAutomateStep : AutomateBuildingTutorialStep
    {
        public const float HintDelay = 0.3f;

        private Sequence? _tween;

        public override string? AnalyticsStepData => "160:House_Automate_Third";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            _tween = DelayedPopupHint(HintDelay, BuildingInfoPopup.AutomateButtonId, AutomateMessageKey, static p => p.AutomateButtonTutorBox);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            Buttons.UiButtonsDisabled = false;
            _tween?.Kill();
            _tween = null;
        }
    }
}
