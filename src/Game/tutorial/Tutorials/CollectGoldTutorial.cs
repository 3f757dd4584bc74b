using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The first loot: once a reward lies on the field, every gold reward there becomes worth one warrior (the price read
/// now) and a finger points at the last one; the player taps them up. Ends when no field reward is left.
/// </summary>
/// <remarks>
/// Building and gate rewards do not count. A drag blocker stays after it until the merge tutorial deletes it.
/// </remarks>
public sealed class CollectGoldTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step3";

    public CollectGoldTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter rewards = FieldRewards(world);
        StartCondition = new CollectGoldTutorialStartCondition(rewards);
        FinishCondition = new CollectGoldTutorialFinishedCondition(rewards);
        TutorialSteps.Add(new CollectGoldTutorialStep(rewards));
    }

    /// <summary>Rewards lying on tiles: not a building's nor a gate's.</summary>
    public static EcsFilter FieldRewards(EcsWorld world) =>
        world.Filter<FieldRewardComponent>().Exc<BuildingComponent>().Exc<GatesComponent>().End();

    /// <summary>
    /// Makes every gold reward of <paramref name="rewards"/> worth <paramref name="amount"/>, its label showing the new
    /// amount (a reward without a label just changes its amount); rewards of another kind keep theirs. Returns the
    /// tile of the last reward in filter order, or null when there is none.
    /// </summary>
    public static Vector2Int? RewriteGoldRewards(EcsFilter rewards, LargeNumber amount)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int? last = null;
        foreach (int reward in rewards)
        {
            if (pools.GoldRewardPool.Has(reward))
            {
                pools.GoldRewardPool.Get(reward).Amount = amount;
                SceneObject? model = pools.SceneObjectPool.Has(reward) ? pools.SceneObjectPool.Get(reward).SceneObject : null;
                TextGraphic? label = model.IsAlive() ? model!.GetComponentInChildren<TextGraphic>(true) : null;
                if (label != null)
                {
                    label.Text = amount.ToString();
                }
            }

            if (pools.PositionPool.Has(reward))
            {
                last = pools.PositionPool.Get(reward).Position;
            }
        }

        return last;
    }

    /// <summary>A field reward exists.</summary>
    public sealed class CollectGoldTutorialStartCondition(EcsFilter rewards) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => rewards.Count > 0;
    }

    /// <summary>No field reward is left.</summary>
    public sealed class CollectGoldTutorialFinishedCondition(EcsFilter rewards) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => rewards.Count == 0;
    }

    public sealed class CollectGoldTutorialStep(EcsFilter rewards) : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "030:Gold_Collect";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Buttons.UiButtonsDisabled = true;
            FirstBattle.AddBlocker<DisableUnitDragComponent>(world);
            Vector2Int? last = RewriteGoldRewards(rewards, Data.Battle.Empty.WarriorCost);
            ShowMessage(MessageKey, TutorialMessagePlace.Top);
            if (last is Vector2Int tile)
            {
                Tutorials.ShowFingerOverTile(tile, Data.Configs.TutorConfig?.FingerOffsetCoinsTutorial ?? Vector2.Zero);
            }
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            Buttons.UiButtonsDisabled = false;
        }
    }
}
