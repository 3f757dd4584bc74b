/*
 * Drives the cloud login reward from the owed flag to the crystal balance inside a PopupWorld. The
 * test registers a CloudSaveService, raises ShouldGiveLoginReward and then just runs frames, so
 * the popup has to be opened by the service and not by a Show call here. Two claim presses follow,
 * and the balance, the event, the flag and the button allow list are checked together.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class CloudSaveClaimRewardPopupTests
{
    [Fact]
    public void TheOwedRewardIsShownByTheServiceAndAClaimGrantsItOnceAndClearsTheFlag()
    {
        using var w = new PopupWorld();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CloudSaveTutorialReward = 25 };
        if (!GlobalService.IsCreated)
        {
            GlobalService.Create();
        }

        Service.Register(new CloudSaveService());
        // Starting from 5 makes the grant countable: 5 + 25 gives 30, while a second grant would
        // give 55.
        Data.Meta.Crystals.CrystalsCount.Value = 5;
        var changes = new List<HardChangedEvent>();
        w.Events.AddListener<HardChangedEvent>(changes.Add);
        Data.CloudSave.ShouldGiveLoginReward.Value = true;

        w.RunFrames(30);
        Assert.True(w.Ui.IsShown(CloudSaveClaimRewardPopup.Name));
        Panel panel = w.Ui.TryGet<CloudSaveClaimRewardPopup>(CloudSaveClaimRewardPopup.Name)!.Panel;
        Assert.Equal("+25", panel.Transform.Find("PopupAnimator/RewardText")!.SceneObject.GetComponent<RichLabel>()!.Text);

        // No backend is configured here: the popup says the sign-in is this device's and promises no cloud copy.
        Assert.Equal(
            "Signed in on this device. This game keeps no cloud copy of your progress.",
            panel.Transform.Find("PopupAnimator/DescriptionText")!.SceneObject.GetComponent<RichLabel>()!.Text);
        Assert.Contains(CloudSaveClaimRewardPopup.ClaimButtonId, w.Lock.UiButtonsExcludedFromDisable);

        w.Click(panel, "PopupAnimator/ClaimButton");
        // The repeated press comes before the 60 frames that let the popup close; it must add
        // neither crystals nor another HardChangedEvent.
        w.Click(panel, "PopupAnimator/ClaimButton");
        w.RunFrames(60);

        Assert.Equal(30, Data.Meta.Crystals.CrystalsCount.Value);
        HardChangedEvent change = Assert.Single(changes);
        Assert.Equal("cloud_login", change.Place);
        Assert.False(Data.CloudSave.ShouldGiveLoginReward.Value);
        Assert.False(w.Ui.IsShown(CloudSaveClaimRewardPopup.Name));
        Assert.DoesNotContain(CloudSaveClaimRewardPopup.ClaimButtonId, w.Lock.UiButtonsExcludedFromDisable);
    }
}
