/*
 * Checks how the main screen's queue opens requested panels, using the screen and UiManager of a
 * HudWorld built afresh in each test. The tests add subpanels, queue PanelQueueRequest items, then
 * close panels through the manager, because a close is what moves the queue on. Callbacks in the
 * requests record which controller was handed over and when, while a subpanel's active flag tells
 * whether the HUD is hidden.
 */
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>The main screen's queue of panels: one at a time, only while the main screen is on top, the HUD hidden meanwhile.</summary>
[Collection("Runtime")]
public class MainScreenQueueTests
{
    /// <summary>
    /// Reads one subpanel's own active flag as a sign for the HUD, so CurrentLevelSubpanel must
    /// have been added first; without it the lookup gives null and the call throws.
    /// </summary>
    private static bool HudShown(HudWorld w) => w.Screen.TryGetSubpanel<CurrentLevelSubpanel>()!.Panel.SceneObject.ActiveSelf;

    [Fact]
    public void RequestsWaitBehindAPopupThenShowOneByOneOnEachCloseWithTheHudHiddenUntilTheLastCloses()
    {
        using var w = new HudWorld();
        w.Add<CurrentLevelSubpanel>(CurrentLevelSubpanel.TemplateName);
        VersionSubpanel version = w.Add<VersionSubpanel>(VersionSubpanel.TemplateName, MainScreenParent.BottomParent);
        // The popup has to cover the main screen before anything is queued; with the main screen
        // on top the first request would open at once.
        w.Ui.Show(SettingsPopup.PanelName);
        var handled = new List<IPanelController>();

        w.Screen.AddPanelToQueue(new PanelQueueRequest(BankScreen.PanelName, handled.Add));
        w.Screen.AddPanelToQueue(new PanelQueueRequest(LibraryScreen.PanelName, handled.Add));

        Assert.False(w.Ui.IsShown(BankScreen.PanelName));
        Assert.Empty(handled);
        Assert.True(HudShown(w));

        w.Ui.Hide(SettingsPopup.PanelName);
        Assert.IsType<BankScreen>(Assert.Single(handled));
        Assert.Same(w.Ui.TryGet<BankScreen>(BankScreen.PanelName), handled[0]);
        Assert.False(w.Ui.IsShown(LibraryScreen.PanelName));
        Assert.False(HudShown(w));
        Assert.True(version.Panel.SceneObject.ActiveSelf, "the version label stays while the HUD is hidden");

        w.Ui.Hide(BankScreen.PanelName);
        Assert.IsType<LibraryScreen>(handled[1]);
        Assert.False(HudShown(w));

        w.Ui.Hide(LibraryScreen.PanelName);
        Assert.Equal(2, handled.Count);
        Assert.True(HudShown(w));
        Assert.Equal(0, w.Screen.QueuedCount);
    }

    [Fact]
    public void ARequestWithTheMainScreenOnTopShowsBeforeTheCallReturnsAndASubpanelAddedMeanwhileStartsHidden()
    {
        using var w = new HudWorld();
        w.Add<CurrentLevelSubpanel>(CurrentLevelSubpanel.TemplateName);
        bool handledInside = false;

        // The callback writes to a local that is checked straight after the call, with no frame
        // run or panel closed in between, so only a synchronous show can set it.
        w.Screen.AddPanelToQueue(new PanelQueueRequest(HeroesScreen.PanelName, c => handledInside = c is HeroesScreen));
        Assert.True(handledInside);
        Assert.False(HudShown(w));

        WarriorsCounterSubpanel late = w.Add<WarriorsCounterSubpanel>(WarriorsCounterSubpanel.TemplateName, MainScreenParent.UnderTopRightParent);
        Assert.False(late.Panel.SceneObject.ActiveSelf);

        w.Ui.Hide(HeroesScreen.PanelName);
        Assert.True(late.Panel.SceneObject.ActiveSelf);
        Assert.True(HudShown(w));

        // Closing another panel with an empty queue only repeats the visible state.
        w.Ui.Show(SettingsPopup.PanelName);
        w.Ui.Hide(SettingsPopup.PanelName);
        Assert.True(HudShown(w));
    }

    [Fact]
    public void ARequestForAShownPanelHandsOverItsControllerAndHidesTheHudUntilTheNextCloseOverTheMainScreen()
    {
        BankScreen? below = null;
        // The callback runs before HudWorld shows the main screen, so the bank is already open,
        // underneath it, when the request arrives.
        using var w = new HudWorld(level: 5, beforeShow: ui => below = ui.Show<BankScreen>(BankScreen.PanelName));
        w.Add<CurrentLevelSubpanel>(CurrentLevelSubpanel.TemplateName);
        IPanelController? handed = null;

        w.Screen.AddPanelToQueue(new PanelQueueRequest(BankScreen.PanelName, c => handed = c));

        Assert.NotNull(below);
        Assert.Same(below, handed);
        Assert.False(HudShown(w));

        // The bank stays open throughout, so it is the close of this unrelated popup over the main
        // screen that brings the HUD back.
        w.Ui.Show(SettingsPopup.PanelName);
        w.Ui.Hide(SettingsPopup.PanelName);
        Assert.True(HudShown(w));
    }

    [Fact]
    public void AnUnmappedRequestThrowsAndIsGoneFromTheQueue()
    {
        using var w = new HudWorld();

        // The exception leaves AddPanelToQueue itself because nothing covers the main screen and
        // the request is handled immediately. The zero count afterwards shows that a failed
        // request does not stay to block later ones.
        Assert.Throws<ArgumentException>(() => w.Screen.AddPanelToQueue(new PanelQueueRequest("NoSuchPanel")));

        Assert.Equal(0, w.Screen.QueuedCount);
    }
}
