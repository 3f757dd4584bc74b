namespace Client.Scripts.Ui;

/// <summary>Where a subpanel of the main screen hangs.</summary>
public enum MainScreenParent
{
    TopParent = 0,
    BottomParent = 1,
    UnderTopRightParent = 2,

    /// <summary>The <c>Container</c> of the main screen's <c>MainRightBottomSubpanel</c>.</summary>
    RightBottomContainer = 3,
}

/// <summary>
/// What the level's init sequence needs of the main screen, which is not built yet: showing it and adding its
/// subpanels by id. Each member names what it becomes; until then the main screen is not shown and nothing is
/// added, and the battle runs without its interface.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class MainScreenSeam
{
    /// <summary>Shows the main screen: becomes <c>Service.UiManager.Show&lt;MainScreen&gt;("MainScreen")</c>.</summary>
    public static Action ShowMainScreen { get; set; } = DefaultShowMainScreen;

    /// <summary>
    /// Adds the subpanel of an id under a parent of the shown main screen: becomes
    /// <c>UiManager.TryGet&lt;MainScreen&gt;("MainScreen").AddSubpanel&lt;T&gt;(id, parent)</c> with the subpanel's
    /// controller class. The resources panel then gets the main screen's analytics screen id, and the HUD-bonus button
    /// the main screen's resources panel.
    /// </summary>
    public static Action<string, MainScreenParent> AddSubpanel { get; set; } = DefaultAddSubpanel;

    public static void Reset()
    {
        ShowMainScreen = DefaultShowMainScreen;
        AddSubpanel = DefaultAddSubpanel;
    }

    private static void DefaultShowMainScreen()
    {
        Controllers.WarriorButtonStandIn.Show();
        Controllers.ResourcesStandIn.Show();
    }

    private static void DefaultAddSubpanel(string subpanelId, MainScreenParent parent)
    {
    }
}
