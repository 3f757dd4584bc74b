using Client.Scripts.Ui.Controllers;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// The crystals earned by the first manual sign-in: one claim grants them, clears the owed flag, flies crystals from
/// the popup's icon to the resource bar and closes the popup. The cloud-save service shows it while the reward is owed.
/// </summary>
public sealed class CloudSaveClaimRewardPopup : BasePopup
{
    public const string Name = "CloudSaveClaimRewardPopup";
    public const string ClaimButtonId = "CloudSaveClaimRewardPopup_ClaimButton";
    public const string CrystalPoolItem = "CrystalReward";
    public const string DescriptionKey = "UI.CloudSave.Reward.Description";
    public const string LocalDescriptionKey = "UI.CloudSave.Reward.Description.Local";

    private LabelBind _rewardText = null!;
    private ActionBind _claimButton = null!;
    private SceneObjectBind _iconObj = null!;

    public override string PopupName => Name;

    /// <summary>The crystals the claim grants.</summary>
    public static int RewardAmount => RemoteConfigWrapper.CloudSaveTutorialReward;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _rewardText = panel.Bind<LabelBind>("RewardText");
        _claimButton = UiUtils.CreateActionBind(panel, "ClaimButton", ClaimButtonId, true);
        _iconObj = panel.Bind<SceneObjectBind>("Icon");
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.CloudSave.Reward.Header");

        // Without a backend the sign-in is this device's alone: say so rather than promise a cloud copy.
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation(
            Service.CloudSave.KeepsCloudCopy ? DescriptionKey : LocalDescriptionKey);
        panel.Bind<LocalisedLabelBind>("ClaimButtonText").SetLocalisation("UI.CloudSave.Reward.Claim");
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Add(ClaimButtonId);
        _rewardText.Text = "+" + RewardAmount.ToString(CultureInfo.InvariantCulture);
        _claimButton.Triggered += Claim;
    }

    public override void DeInit()
    {
        base.DeInit();
        _claimButton.Triggered -= Claim;
        Data.Battle.UiButtons?.UiButtonsExcludedFromDisable.Remove(ClaimButtonId);
    }

    private void Claim()
    {
        // Once: a second press during the close animation grants nothing.
        _claimButton.Triggered -= Claim;
        Data.CloudSave.ShouldGiveLoginReward.Value = false;
        new HardChangeCommand(RewardAmount, CurrencyPlacesNames.CloudLogin, CurrencyActionType.Increase).Execute();
        StartCrystalFlight();
        CloseButtonOnTriggered();
    }

    private void StartCrystalFlight()
    {
        ResourcesTopPanel? bar = Service.UiManager.TryGet<MainScreen>(Panels.MainScreen)?.TryGetSubpanel<ResourcesTopPanel>();
        Transform? counter = bar?.CrystalCounterTransform;
        if (counter == null || !_iconObj.SceneObject.IsAlive())
        {
            return;
        }

        // From the icon's rectangle, both ends at the flying-money depth, in front of the popup.
        float depth = (Data.Configs.AnimationsConfig ?? new AnimationsConfig()).FlyingMoneyZOffset;
        if (_iconObj.SceneObject.Transform is Halvorn.Engine.UI.RectTransform icon)
        {
            new FlyingMoney(CrystalPoolItem, icon, counter, depth, depth).StartFly(null);
        }
    }
}
