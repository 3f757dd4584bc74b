using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The invitation to sign in for the cloud copy, once per player, in any level: from the configured level on, or
/// after a purchase when that trigger is on, it records why and opens "CloudSaveTutorialPopup" (not for a player who
/// already signed in by hand). It completes in the frame it starts; the popup stays open.
/// </summary>
public sealed class CloudSaveTutorial : BaseTutorial
{
    public CloudSaveTutorial(string tutorialId, string? tutorialAnalyticsId)
        : base(tutorialId, tutorialAnalyticsId)
    {
    }

    public override void Setup(EcsWorld world)
    {
        base.Setup(world);
        StartCondition = new CloudSaveTutorialStartCondition(Context.Timestamp);
        FinishCondition = new CloudSaveTutorialFinishCondition();
        TutorialSteps.Add(new CloudSaveTutorialStep());
    }

    /// <summary>
    /// Not while the interface is locked, time is skipped or offline income waits; then the level trigger (which wins), then the purchase
    /// trigger; the one that holds is written to the cloud-save record as the sign-in's reason.
    /// </summary>
    public sealed class CloudSaveTutorialStartCondition(TimestampService clock) : ITutorialStartCondition
    {
        public bool CanStart(EcsWorld world)
        {
            // Another tutorial's step holding the interface (a level's first hint starts in the same frame) would
            // leave the popup's buttons locked over its hint: the invitation waits until the step lets go.
            if (Data.Battle.UiButtons?.UiButtonsDisabled == true)
            {
                return false;
            }

            if (clock.IsSkippingTime())
            {
                return false;
            }

            int staticEntity = Data.Battle.Empty.StaticEntity;
            if (world.IsEntityAlive(staticEntity) && Data.Battle.Pools.BuildingTotalIncomePool.Has(staticEntity))
            {
                return false;
            }

            CloudSave cloud = Data.CloudSave;
            int startLevel = RemoteConfigWrapper.CloudSaveAuthTutorialStartLevel;
            int level = Data.Meta.CurrentLevel.Value;
            if (startLevel != 0 && level >= startLevel)
            {
                Record(cloud, CloudAuthTrigger.Level, level.ToString(CultureInfo.InvariantCulture));
                return true;
            }

            if (RemoteConfigWrapper.CloudSaveAuthTutorialAfterPurchase != 0
                && (Data.Settings.IsPremium.Value || Data.Meta.Purchases.PurchaseStarted.Value))
            {
                Record(cloud, CloudAuthTrigger.Iap, Data.Meta.Purchases.LastPurchaseBundle);
                return true;
            }

            return false;
        }

        private static void Record(CloudSave cloud, CloudAuthTrigger trigger, string value)
        {
            cloud.AuthReason = CloudAuthReason.Popup;
            cloud.AuthTrigger = trigger;
            cloud.AuthTriggerValue = value;
        }
    }

    /// <summary>Always: the tutorial ends in the frame it starts.</summary>
    public sealed class CloudSaveTutorialFinishCondition : ITutorialFinishCondition
    {
        public bool CanFinish(EcsWorld world) => true;
    }

    /// <summary>Opens the sign-in popup unless the player already signed in by hand.</summary>
    public sealed class CloudSaveTutorialStep : TutorialSequenceStep
    {
        public override string? AnalyticsStepData => string.Empty;

        public override void Init(EcsWorld world, bool fromSave)
        {
            base.Init(world, fromSave);
            if (!fromSave && !Data.CloudSave.LoggedInManually.Value)
            {
                Ui.Show(Panels.CloudSaveTutorialPopup);
            }
        }
    }
}
