/*
 * Tests the choice between the progress on the device and a cloud copy, from the two-sided popup
 * through its confirmation to the restored data. Start registers a CloudSaveService, Copy builds a
 * serialized cloud save, and DebugShowRestoreProgressPopup opens the popup with it, so no backend
 * takes part. A cloud choice passes through a second popup, and just its confirm button may change
 * Data.Meta and raise RestartBattleEvent. The second test follows the paths on which the device's
 * progress stays.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Ui.Popups;

[Collection("Runtime")]
public class RestoreProgressPopupTests
{
    private static string Text(Panel panel, string path) => panel.Transform.Find(path)!.SceneObject.GetComponent<RichLabel>()!.Text;

    [Fact]
    public void BothSidesShowTheirCopyAndTheCloudSideTakesEffectOnlyAfterTheConfirmation()
    {
        using var w = new PopupWorld();
        CloudSaveService service = Start(w);
        // The device gets 2 and 3 while the cloud copy gets 9 and 70, so a swapped side or an
        // early load shows up in any of the checks.
        Data.Meta.CurrentLevel.Value = 2;
        Data.Meta.Crystals.CrystalsCount.Value = 3;
        int restarts = 0;
        w.Events.AddListener<RestartBattleEvent>(_ => restarts++);

        service.DebugShowRestoreProgressPopup(Copy(level: 9, crystals: 70, hammers: "1500"));
        w.RunFrames(30);
        RestoreProgressPopup popup = w.Ui.TryGet<RestoreProgressPopup>(RestoreProgressPopup.Name)!;
        Panel panel = popup.Panel;

        Assert.Equal("Choose your progress", Text(panel, "PopupAnimator/HeaderText"));
        Assert.Equal("This device", Text(panel, "PopupAnimator/DevicePanel/SourceText"));
        Assert.Equal("Village 2", Text(panel, "PopupAnimator/DevicePanel/VillageText"));
        Assert.Equal("3", Text(panel, "PopupAnimator/DevicePanel/CrystalText"));
        Assert.Equal("Cloud", Text(panel, "PopupAnimator/ServerPanel/SourceText"));
        Assert.Equal("Village 9", Text(panel, "PopupAnimator/ServerPanel/VillageText"));
        Assert.Equal("70", Text(panel, "PopupAnimator/ServerPanel/CrystalText"));
        // The expected text is built with the game's own formatter, so the check covers which
        // value is shown and not how numbers are abbreviated.
        Assert.Equal(LargeNumbersFormatter.Format(1500, 2), Text(panel, "PopupAnimator/ServerPanel/HammersText"));
        // Compared with the popup's own date text, which keeps the test independent of the
        // machine's culture and time zone.
        Assert.Equal(popup.CloudSide.SaveDateText, Text(panel, "PopupAnimator/ServerPanel/LastActivityDate"));

        // Cancelling the confirmation returns to the choice with nothing changed.
        w.Click(panel, "PopupAnimator/ServerPanel/LoadButton");
        w.RunFrames(30);
        Panel confirmation = w.Ui.TryGet<RestoreProgressConfirmPopup>(RestoreProgressConfirmPopup.Name)!.Panel;
        Assert.Equal("You keep the progress saved on " + popup.CloudSide.SaveDateText + ".", Text(confirmation, "PopupAnimator/DescriptionText"));
        w.Click(confirmation, "PopupAnimator/CancelButton");
        w.RunFrames(30);
        Assert.False(w.Ui.IsShown(RestoreProgressConfirmPopup.Name));
        Assert.True(w.Ui.IsShown(RestoreProgressPopup.Name));
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);

        w.Click(panel, "PopupAnimator/ServerPanel/LoadButton");
        w.RunFrames(30);
        // Looked up anew, because the first confirmation was hidden and this press opened another
        // one.
        confirmation = w.Ui.TryGet<RestoreProgressConfirmPopup>(RestoreProgressConfirmPopup.Name)!.Panel;
        w.Click(confirmation, "PopupAnimator/ConfirmButton");

        // Checked straight after the click with no frames run by the test in between: the data and
        // the restart event are expected at once.
        Assert.Equal(9, Data.Meta.CurrentLevel.Value);
        Assert.Equal(70, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void ClosingKeepsTheDeviceProgressAndARefusedCloudCopyRestartsNothing()
    {
        using var w = new PopupWorld();
        CloudSaveService service = Start(w);
        Data.Meta.CurrentLevel.Value = 2;
        int restarts = 0;
        w.Events.AddListener<RestartBattleEvent>(_ => restarts++);
        // The level save text "!!!" is what gets this copy refused; the header is still good
        // enough for the popup to open and offer it.
        service.DebugShowRestoreProgressPopup(Copy(level: 9, crystals: 0, hammers: "0", levelSave: "!!!"));
        w.RunFrames(30);
        Panel panel = w.Ui.TryGet<RestoreProgressPopup>(RestoreProgressPopup.Name)!.Panel;

        w.Click(panel, "PopupAnimator/ServerPanel/LoadButton");
        w.RunFrames(30);
        w.Click(w.Ui.TryGet<RestoreProgressConfirmPopup>(RestoreProgressConfirmPopup.Name)!.Panel, "PopupAnimator/ConfirmButton");
        w.RunFrames(30);

        Assert.Equal(0, restarts);
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
        Assert.True(w.Ui.IsShown(RestoreProgressPopup.Name));
        // A refused load keeps the copy in the service and the popup open, so the player can still
        // choose. Closing the popup is what drops the copy, as the last checks show.
        Assert.NotNull(service.LastLoadedCloudSaveData);

        w.Click(panel, "PopupAnimator/CloseButton");
        w.RunFrames(30);

        Assert.False(w.Ui.IsShown(RestoreProgressPopup.Name));
        Assert.Null(service.LastLoadedCloudSaveData);
        Assert.Equal(2, Data.Meta.CurrentLevel.Value);
    }

    /// <summary>
    /// Needs the world to exist already, since PopupWorld creates the locator that the service is
    /// registered in. The GlobalService is made once and reused; the CloudSaveService is new on
    /// each call.
    /// </summary>
    internal static CloudSaveService Start(PopupWorld w)
    {
        if (!GlobalService.IsCreated)
        {
            GlobalService.Create();
        }

        var service = new CloudSaveService();
        Service.Register(service);
        return service;
    }

    /// <summary>
    /// Builds the text form of a cloud save as it would come from another device. Hammers are
    /// passed as a string, the type the header stores. The default levelSave leaves the level part
    /// empty, and a test passes its own text to have the copy refused.
    /// </summary>
    internal static string Copy(int level, int crystals, string hammers, string levelSave = "")
    {
        var copy = new CloudSaveData
        {
            Header = new CloudSaveHeader { CurrentLevel = level, CrystalsCount = crystals, HammersCount = hammers, MoneyCount = "0", DeviceId = "other-device", SaveTimestamp = new DateTime(2024, 1, 31).Ticks },
            LevelSaveData = levelSave,
        };
        // Level and crystals are written both to the header and to the preferences with the same
        // numbers, so what the popup shows and what a load leaves in Data.Meta can be checked
        // against one pair of values.
        copy.PlayerPrefs!["Meta.CurrentLevel"] = level;
        copy.PlayerPrefs["Meta.CrystalsCount"] = crystals;
        return copy.Serialize();
    }
}
