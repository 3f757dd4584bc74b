using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The tent's first upgrade: once every warrior is merged up and the upgrade is affordable, the tent produces again
/// (the first buy tutorial stopped it) and, as soon as its panel shows the production subpanel, a finger points at its
/// upgrade button, the only button that reacts. Ends once a tent reaches local level 2.
/// </summary>
public sealed class UpgradeTentTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step6";

    public UpgradeTentTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter tents = world.Filter<TentComponent>().End();
        StartCondition = new UpgradeTentTutorialStartCondition(FirstBattle.Warriors(world), tents);
        FinishCondition = new UpgradeTentTutorialFinishCondition(tents);
        TutorialSteps.Add(new UpgradeTentTutorialInitialStep(tents));
        TutorialSteps.Add(new UpgradeTentTutorialShowMessageStep(tents));
    }

    private static int LocalLevelOf(int tent)
    {
        EcsPool<BuildingComponent> buildings = Data.Battle.Pools.BuildingPool;
        return buildings.Has(tent) ? buildings.Get(tent).LocalLevel?.Value ?? 0 : 0;
    }

    /// <summary>The tent's production subpanel when its world panel shows one.</summary>
    private static ProduceBuildingUI? ProductionPanelOf(int tent)
    {
        EcsPool<BuildingUIComponent> panels = Data.Battle.Pools.BuildingUIPool;
        return panels.Has(tent) ? panels.Get(tent).OwnedBuildingUi?.ProduceSubpanel : null;
    }

    /// <summary>No warrior of level 1 or less (none at all counts), and a level-1 tent whose next level the gold covers.</summary>
    public sealed class UpgradeTentTutorialStartCondition(EcsFilter warriors, EcsFilter tents) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            Pools pools = Data.Battle.Pools;
            foreach (int warrior in warriors)
            {
                if (pools.LevelPool.Has(warrior) && pools.LevelPool.Get(warrior).Level <= 1)
                {
                    return false;
                }
            }

            BuildingConfig? config = Data.Configs.BuildingConfig;
            if (config == null)
            {
                return false;
            }

            LargeNumber gold = Data.Battle.Empty.MoneyCount.Value;
            foreach (int tent in tents)
            {
                string id = pools.IdPool.Has(tent) ? pools.IdPool.Get(tent).Id ?? string.Empty : string.Empty;
                if (LocalLevelOf(tent) == 1 && config.GetBuildingLocalUpgradeCost(id, 2) <= gold)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A tent at local level 2 or more.</summary>
    public sealed class UpgradeTentTutorialFinishCondition(EcsFilter tents) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world)
        {
            foreach (int tent in tents)
            {
                if (LocalLevelOf(tent) >= 2)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The tents produce again; field and buttons are locked until a tent's production subpanel shows.</summary>
    public sealed class UpgradeTentTutorialInitialStep(EcsFilter tents) : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => null;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            EcsPool<TutorialDisableProduceComponent> blocked = world.GetPool<TutorialDisableProduceComponent>();
            foreach (int tent in tents)
            {
                if (blocked.Has(tent))
                {
                    blocked.Del(tent);
                }
            }

            Tutorials.DisableFieldInput();
            Buttons.UiButtonsDisabled = true;
        }

        public override bool CanGoToNextStep(EcsWorld world)
        {
            foreach (int tent in tents)
            {
                if (ProductionPanelOf(tent) != null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The message and a finger on the upgrade button of every tent that shows its production subpanel.</summary>
    public sealed class UpgradeTentTutorialShowMessageStep(EcsFilter tents) : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "060:Wagon_Upgrade";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            Buttons.UiButtonsExcludedFromDisable.Add(ProduceBuildingUI.UpgradeButtonId);
            if (fromSave)
            {
                return;
            }

            ShowMessage(MessageKey, TutorialMessagePlace.Center);
            foreach (int tent in tents)
            {
                RectTransform? box = ProductionPanelOf(tent)?.UpgradeButtonTutorBox;
                if (box != null)
                {
                    Tutorials.InstantiateFinger(box, false, TutorialFingerType.Right);
                }
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            Tutorials.EnableFieldInput();
            Buttons.UiButtonsDisabled = false;
            base.Deinit(world, fromSave);
        }
    }
}
