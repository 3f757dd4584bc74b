using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first battle's opening: every other source of progress stops (tent production, the portal, the camera drag,
/// the library button), the gold is topped up to exactly one warrior and a finger points at the buy button, the only
/// button that reacts. Ends once a warrior stands on the field.
/// </summary>
/// <remarks>
/// Production, portal, camera drag and library stay off after it (also in a replay): the tent, portal and gate
/// reward tutorials and the library tutorial lift them.
/// </remarks>
public sealed class BuyUnitTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step1";

    public BuyUnitTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new BuyUnitTutorialStartCondition();
        FinishCondition = new BuyUnitTutorialFinishCondition(FirstBattle.Warriors(world));
        TutorialSteps.Add(new BuyUnitTutorialInitialStep());
    }

    /// <summary>Always (past the framework's own checks).</summary>
    public sealed class BuyUnitTutorialStartCondition : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => true;
    }

    /// <summary>A warrior exists.</summary>
    public sealed class BuyUnitTutorialFinishCondition(EcsFilter warriors) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => warriors.Count > 0;
    }

    public sealed class BuyUnitTutorialInitialStep : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "010:Buy_First_Warrior";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            FirstBattle.StopTentProduction(world);
            Buttons.UiButtonsDisabled = true;
            Buttons.UiButtonsExcludedFromDisable.Add(WarriorButtonSubpanel.ButtonId);
            FirstBattle.AddBlocker<TutorialDisablePortalComponent>(world);
            Context.Camera.DisableCameraDrag();
            Buttons.LibraryButtonDisabled = true;
            if (fromSave)
            {
                return;
            }

            // Exactly enough for one warrior; a player who has more keeps it.
            Observable<LargeNumber> money = Data.Battle.Empty.MoneyCount;
            LargeNumber cost = Data.Battle.Empty.WarriorCost;
            if (money.Value < cost)
            {
                money.Value = cost;
            }

            if (!FirstBattle.PointAtBuyButton(Tutorials, Ui, nameof(BuyUnitTutorialInitialStep)))
            {
                return;
            }

            ShowMessage(MessageKey, TutorialMessagePlace.Center);
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            Buttons.UiButtonsDisabled = false;
        }
    }
}
