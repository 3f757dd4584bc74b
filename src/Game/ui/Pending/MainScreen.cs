using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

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
/// The controller of the panel "MainScreen", the heads-up display under every other panel of the level. Its
/// subpanels, their container and the panel queue are not built yet: its panel is empty, the plain buy button and
/// resource bar panels stand in for its subpanels (shown with it), a subpanel asked for is not added, and no subpanel
/// is found.
/// </summary>
public sealed class MainScreen : IPanelController
{
    private Panel? _panel;

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        WarriorButtonStandIn.Show();
        ResourcesStandIn.Show();
    }

    /// <summary>Adds the subpanel of an id under one of the screen's parents (no subpanel templates yet: nothing is added).</summary>
    public void AddSubpanel(string subpanelId, MainScreenParent parent)
    {
        ArgumentNullException.ThrowIfNull(subpanelId);
    }

    /// <summary>The screen's subpanel of that type, or null (none while the subpanels are not built).</summary>
    public T? TryGetSubpanel<T>()
        where T : class => null;

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
