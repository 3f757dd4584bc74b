/*
 * Checks the tutorial's button lock, shown-panel names and message boxes by driving popups in a
 * PopupWorld, which supplies the interface, the lock and the event dispatcher. The tests of the
 * allow list share one pattern: show a popup, empty the list, dispatch a
 * TutorialSequenceStepInitEvent and compare the ids that come back. The clearing matters, because
 * ids left over from the opening would otherwise pass for restored ones. The last two tests need
 * no event and read the panel registry and the scene transforms directly.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Ui;

/// <summary>
/// What the tutorial takes from the interface framework and the system popups, checked against their own code: the
/// button lock and its allow list inside a popup, the panels that put their ids back at each step's start, the
/// shown-panel names, and the tutorial message's two boxes.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    /// <summary>
    /// Clicks the same button twice with only the step event in between. The lock flag is set once
    /// and not reset by the test, so the counter going from 0 to 1 is put down to the ids returning
    /// to the allow list.
    /// </summary>
    [Fact]
    public void ALockedButtonInAPopupReactsOnlyWhileItsIdIsOnTheAllowList()
    {
        using var w = new PopupWorld();
        var popup = w.Ui.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        int green = 0;
        popup.EventGreenBtnClicked += _ => green++;
        Assert.True(w.RunUntil(() => popup.IsShown, 60));
        w.Lock.UiButtonsDisabled = true;
        w.Lock.UiButtonsExcludedFromDisable.Clear();

        w.Click(popup.Panel, "PopupAnimator/GreenButton");
        Assert.Equal(0, green);

        // The next step's init event: the open popup puts its two buttons back.
        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        // Compares the whole list in order: green before red, with no other id and no repeat.
        Assert.Equal([ConfirmationPopup.GreenButtonId, ConfirmationPopup.RedButtonId], w.Lock.UiButtonsExcludedFromDisable);
        w.Click(popup.Panel, "PopupAnimator/GreenButton");
        Assert.Equal(1, green);
    }

    [Fact]
    public void TheSettingsPopupPutsItsFourIdsBackAtEachStepsStartAndTakesThemOffWhenItCloses()
    {
        using var w = new PopupWorld();
        // RemoteConfig is static, so the test sets its own before the service starts and the popup
        // opens.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CloudSaveButtonActive = 1 };
        RestoreProgressPopupTests.Start(w);
        var popup = w.Ui.Show<SettingsPopup>(SettingsPopup.Name);
        w.RunFrames(30);
        w.Lock.UiButtonsExcludedFromDisable.Clear();

        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        // The prefix filter leaves out ids that other listeners may add, but the order and number
        // of the popup's own ids still count.
        Assert.Equal(
            ["BasePopup_CloseButton", "Settings_RestoreButton", "Settings_SupportButton", "Settings_WithdrawConsentButton"],
            w.Lock.UiButtonsExcludedFromDisable.Where(id => id.StartsWith("BasePopup_", StringComparison.Ordinal) || id.StartsWith("Settings_", StringComparison.Ordinal)));

        popup.InvokeCloseButtonOnTriggered();
        w.RunFrames(60);
        // Emptied again after the close, so that ids from the first event cannot fail the check.
        // Only the "Settings_" prefix is tested here, since "BasePopup_CloseButton" is shared with
        // other popups.
        w.Lock.UiButtonsExcludedFromDisable.Clear();
        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        Assert.DoesNotContain(w.Lock.UiButtonsExcludedFromDisable, id => id.StartsWith("Settings_", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRestorePopupsPutTheirCloseLoadConfirmAndCancelIdsBackAtEachStepsStart()
    {
        using var w = new PopupWorld();
        CloudSaveService service = RestoreProgressPopupTests.Start(w);
        service.DebugShowRestoreProgressPopup(RestoreProgressPopupTests.Copy(level: 9, crystals: 70, hammers: "1500"));
        w.RunFrames(30);
        Panel panel = w.Ui.TryGet<RestoreProgressPopup>(RestoreProgressPopup.Name)!.Panel;
        w.Lock.UiButtonsExcludedFromDisable.Clear();

        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        // Sorted before comparing, so the order of adding is free, but a repeated id would still
        // fail.
        Assert.Equal(["BasePopup_CloseButton", "DevicePanelLoadButton", "ServerPanelLoadButton"], w.Lock.UiButtonsExcludedFromDisable.Order(StringComparer.Ordinal));

        w.Click(panel, "PopupAnimator/ServerPanel/LoadButton");
        w.RunFrames(30);
        Assert.True(w.Ui.IsShown(RestoreProgressConfirmPopup.Name));
        w.Lock.UiButtonsExcludedFromDisable.Clear();
        w.Events.Dispatch(new TutorialSequenceStepInitEvent());
        // Both popups answer the event: the three ids above plus two more make five. Distinct
        // keeps an id added by both from counting twice.
        Assert.Equal(5, w.Lock.UiButtonsExcludedFromDisable.Distinct().Count());
    }

    [Fact]
    public void TheShownPanelNamesFollowTheShowOrderAndHidingAPanelThatIsNotShownIsIgnored()
    {
        using var w = new PopupWorld();
        w.Ui.Show<TutorialMessage>(Panels.TutorialMessage);
        w.Ui.Show<TutorialMessage>(Panels.TutorialMessageFairy);

        // TakeLast(2) leaves out any panel shown before these two.
        Assert.Equal([Panels.TutorialMessage, Panels.TutorialMessageFairy], w.Ui.ShownScreensNames.TakeLast(2));
        w.Ui.Hide(Panels.TutorialMessage);
        w.Ui.Hide(Panels.TutorialMessage);
        w.Ui.Hide("NoSuchPanel");
        Assert.DoesNotContain(Panels.TutorialMessage, w.Ui.ShownScreensNames);
        Assert.Null(w.Ui.TryGet<TutorialMessage>(Panels.TutorialMessage));
        Assert.NotNull(w.Ui.TryGet<TutorialMessage>(Panels.TutorialMessageFairy));
    }

    [Fact]
    public void TheTutorialMessageShowsOneBoxAtItsDesignedPlacePlusTheOffsetNeverFromAnEarlierOne()
    {
        using var w = new PopupWorld();
        TutorialMessage message = w.Ui.Show<TutorialMessage>(Panels.TutorialMessage);
        Transform root = Root(w);
        var top = (RectTransform)root.Find("MessageTop")!;
        var centre = (RectTransform)root.Find("MessageCenter")!;
        // Read before the first setup, because setup moves the box.
        Vector2 designedTop = top.AnchoredPosition;

        message.SetupWithText("UI.Tutorial.Text.Step1", TutorialMessagePlace.Top, new Vector2(0f, -40f));
        // The repeated call is the point of the test: an offset added to the current position
        // would end 80 below the designed place, not 40.
        message.SetupWithText("UI.Tutorial.Text.Step1", TutorialMessagePlace.Top, new Vector2(0f, -40f));
        Assert.True(top.SceneObject.ActiveSelf);
        Assert.False(centre.SceneObject.ActiveSelf);
        Assert.Equal(designedTop + new Vector2(0f, -40f), top.AnchoredPosition);

        message.SetupWithText("UI.Tutorial.Text.Step1", TutorialMessagePlace.Center, Vector2.Zero);
        Assert.False(top.SceneObject.ActiveSelf);
        Assert.True(centre.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Returns the first direct child whose name starts with the panel name and which has a
    /// "MessageTop" child. A prefix is used because an instance's name can carry an ending such as
    /// "(Clone)".
    /// </summary>
    private static Transform Root(PopupWorld w)
    {
        for (int i = 0; i < w.Ui.RootTransform.ChildCount; i++)
        {
            Transform child = w.Ui.RootTransform.GetChild(i);
            if (child.SceneObject.Name.StartsWith(Panels.TutorialMessage, StringComparison.Ordinal) && child.Find("MessageTop") != null)
            {
                return child;
            }
        }

        throw new InvalidOperationException("the tutorial message is not under the interface root");
    }
}
