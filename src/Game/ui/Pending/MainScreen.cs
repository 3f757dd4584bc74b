using Client.Scripts.Korvath.Services;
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
/// The controller of the panel "MainScreen", the heads-up display under every other panel of the level. Its layout
/// and the panel queue are not built yet: its panel is empty (every parent is its root), the plain buy button and
/// resource bar panels stand in for its subpanels (shown with it), and the start steps' subpanels, whose classes are
/// not built, are not added.
/// </summary>
public sealed class MainScreen : IPanelController
{
    private readonly List<ISubpanelController> _subpanels = new();
    private Panel? _panel;

    /// <summary>Raised when a main screen has been initialised; tests watch it.</summary>
    internal static event Action<MainScreen>? Initialised;

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        WarriorButtonStandIn.Show();
        ResourcesStandIn.Show();
        Initialised?.Invoke(this);
    }

    /// <summary>A start step's subpanel by id, whose controller class is not built yet: nothing is added.</summary>
    public void AddSubpanel(string subpanelId, MainScreenParent parent)
    {
        ArgumentNullException.ThrowIfNull(subpanelId);
    }

    /// <summary>Creates the subpanel of that id from its template under one of the screen's parents and keeps it.</summary>
    public T AddSubpanel<T>(string subpanelId, MainScreenParent parent)
        where T : class, ISubpanelController, new()
    {
        ArgumentNullException.ThrowIfNull(subpanelId);
        Panel panel = _panel ?? throw new InvalidOperationException("MainScreen.AddSubpanel: the screen is not initialised");
        T subpanel = Service.Require<UiManager>(nameof(MainScreen)).CreateSubpanel<T>(subpanelId, panel.Transform);
        _subpanels.Add(subpanel);
        return subpanel;
    }

    /// <summary>The screen's first subpanel of that type, or null.</summary>
    public T? TryGetSubpanel<T>()
        where T : class
    {
        for (int i = 0; i < _subpanels.Count; i++)
        {
            if (_subpanels[i] is T subpanel)
            {
                return subpanel;
            }
        }

        return null;
    }

    public void DeInit()
    {
        for (int i = 0; i < _subpanels.Count; i++)
        {
            _subpanels[i].DeInit();
        }

        _subpanels.Clear();
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
