using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The merge chains: once a reward piece of level 2 or more exists, the buttons are held and a second later
/// "GeneratorChainsPopup" opens in its tutorial form, out of the main screen's generator-info button. It ends at the
/// next run; the popup stays until the player taps it away.
/// </summary>
public sealed class RewardPiecesInfoTutorial : BaseTutorial
{
    /// <summary>How long after the start the popup opens.</summary>
    public const float PopupDelay = 1f;

    // Set when the popup opened. Cleared at every set-up, so that a run after the completion was removed shows the
    // popup again.
    private static bool _tutorialFinished;

    public RewardPiecesInfoTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        _tutorialFinished = false;
        StartCondition = new RewardPiecesInfoStartCondition(world.Filter<RewardPieceComponent>().Inc<LevelComponent>().Exc<DestroyedComponent>().End());
        FinishCondition = new RewardPiecesInfoFinishCondition();
        TutorialSteps.Add(new RewardPiecesInfoStep());
    }

    /// <summary>A living reward piece of level 2 or more.</summary>
    public sealed class RewardPiecesInfoStartCondition(EcsFilter pieces) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            EcsPool<LevelComponent> levels = Data.Battle.Pools.LevelPool;
            foreach (int piece in pieces)
            {
                if (levels.Get(piece).Level >= 2)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The popup has opened.</summary>
    public sealed class RewardPiecesInfoFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => _tutorialFinished;
    }

    /// <summary>Buttons held; the popup a second later. Ended before that (the battle ends), no popup comes.</summary>
    public sealed class RewardPiecesInfoStep : TutorialSequenceStep
    {
        private Sequence? _sequence;

        public override string? AnalyticsStepData => "270:Merge_Second_Info";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsDisabled = true;
            _sequence = Tutorials.RegisterTween(Tweens.Sequence().AppendInterval(PopupDelay).AppendCallback(ShowPopup));
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            _sequence?.Kill();
            _sequence = null;
            Buttons.UiButtonsDisabled = false;
            base.Deinit(world, fromSave);
        }

        /// <summary>Grows the popup out of the main screen's generator-info button when that is shown.</summary>
        public void TrySetupAnimationRoot(GeneratorChainsPopup popup)
        {
            GeneratorInfoButtonSubpanel? button = Ui.TryGet<MainScreen>(Panels.MainScreen)?.TryGetSubpanel<GeneratorInfoButtonSubpanel>();
            if (button != null)
            {
                popup.SetAnimationRootTransform(button.ButtonObjTransform, true);
            }
        }

        private void ShowPopup()
        {
            _sequence = null;
            GeneratorChainsPopup popup = Ui.Show<GeneratorChainsPopup>(GeneratorChainsPopup.Name);
            popup.SetupForTutorial();
            TrySetupAnimationRoot(popup);
            _tutorialFinished = true;
        }
    }
}
