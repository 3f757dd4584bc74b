using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The second purchase: once the player has one warrior and the gold for another, it waits (buttons locked, nothing
/// shown) until the coins of the collected reward have landed in the counter, then frees the tiles the move tutorial
/// locked and points at the buy button. Ends when two warriors exist, however the second one came.
/// </summary>
public sealed class BuySecondUnitTutorial : BaseTutorial
{
    public const string MessageKey = "UI.Tutorial.Text.Step4";

    public BuySecondUnitTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        EcsFilter warriors = FirstBattle.Warriors(world);
        StartCondition = new BuySecondUnitStartCondition(warriors);
        FinishCondition = new BuySecondUnitFinishCondition(warriors);
        TutorialSteps.Add(new BuySecondUnitWaitCoinsAnimationStep());
        TutorialSteps.Add(new BuySecondUnitTutorialStep());
    }

    /// <summary>
    /// How long the coins of one collected reward fly: the whole flight of the last coin, which starts
    /// <paramref name="spawnDelay"/> after the one before it.
    /// </summary>
    public static TimeSpan CoinsFlightTime(int coinsCount, TimeSpan spawnDelay, TimeSpan totalDuration) =>
        totalDuration + (spawnDelay * Math.Max(coinsCount - 1, 0));

    /// <summary>Exactly one warrior and the gold for the next.</summary>
    public sealed class BuySecondUnitStartCondition(EcsFilter warriors) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world) => warriors.Count == 1 && Data.Battle.Empty.MoneyCount.Value >= Data.Battle.Empty.WarriorCost;
    }

    /// <summary>Exactly two warriors.</summary>
    public sealed class BuySecondUnitFinishCondition(EcsFilter warriors) : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => warriors.Count == 2;
    }

    /// <summary>Waits on the game clock until the flying coins have landed; every button is locked meanwhile.</summary>
    public sealed class BuySecondUnitWaitCoinsAnimationStep : TutorialSequenceStep
    {
        private TimeSpan _timer = TimeSpan.Zero;
        private int _flyingMoneyCoinsCount;
        private TimeSpan _flyingMoneySpawnDelay;
        private TimeSpan _flyingMoneyTotalDuration;

        public override string? AnalyticsStepData => null;

        /// <summary>The game time waited so far.</summary>
        public TimeSpan Waited => _timer;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            Buttons.UiButtonsDisabled = true;
            AnimationsConfig? config = Data.Configs.AnimationsConfig;
            _flyingMoneyCoinsCount = config?.FlyingMoneyCoinsCount ?? 0;
            _flyingMoneySpawnDelay = Seconds(config?.FlyingMoneySpawnDelay ?? 0f);
            _flyingMoneyTotalDuration = Seconds(config?.FlyingMoneyTotalDuration ?? 0f);
        }

        public override void Update(EcsWorld world) => _timer += Context.Timestamp.GetGameDeltaTime();

        public override bool CanGoToNextStep(EcsWorld world) =>
            _timer >= CoinsFlightTime(_flyingMoneyCoinsCount, _flyingMoneySpawnDelay, _flyingMoneyTotalDuration);

        // Only the base: the buttons stay locked into the next step.
        public override void Deinit(EcsWorld world, bool fromSave) => base.Deinit(world, fromSave);

        private static TimeSpan Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
    }

    /// <summary>The tiles come free, and a finger and a message point at the buy button, the one button that reacts.</summary>
    public sealed class BuySecondUnitTutorialStep : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => "040:Buy_Second_Warrior";

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (fromSave)
            {
                return;
            }

            Tutorials.UnblockField();
            Buttons.UiButtonsExcludedFromDisable.Add(WarriorButtonSubpanel.ButtonId);
            ShowMessage(MessageKey, TutorialMessagePlace.Center);
            FirstBattle.PointAtBuyButton(Tutorials, Ui, nameof(BuySecondUnitTutorialStep));
        }

        public override void Deinit(EcsWorld world, bool fromSave)
        {
            base.Deinit(world, fromSave);
            Buttons.UiButtonsDisabled = false;
        }
    }
}
