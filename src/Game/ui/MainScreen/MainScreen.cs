using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A panel to show from the main screen's queue, and what to do with its controller once it is up.</summary>
public sealed record PanelQueueRequest(string PanelId, Action<IPanelController>? ShowHandler = null);

/// <summary>
/// The controller of the panel "MainScreen": the heads-up display under every other panel of the level. It owns the
/// HUD subpanels and a queue of panels that game logic wants to put in front of the player without interrupting
/// anything: queued panels show one at a time, only while the main screen is on top, and hide the HUD while up.
/// </summary>
/// <remarks>Main thread only. Showing the next queued panel happens inside the hide call of the previous one.</remarks>
public sealed class MainScreen : IPanelController
{
    public const string PanelName = "MainScreen";

    private Panel _panel = null!;
    private RectTransform _topParentTransform = null!;
    private RectTransform _bottomParentTransform = null!;
    private RectTransform _underTopRightParentTransform = null!;
    private SubpanelsContainer _subpanelsContainer = null!;
    private PanelsQueueLogic _panelsQueueLogic = null!;
    private HudFieldView _fieldView = null!;
    private UiManager? _ui;

    public Panel Panel => _panel;

    public RectTransform TopParent => _topParentTransform;

    public RectTransform BottomParent => _bottomParentTransform;

    public RectTransform UnderTopRightParent => _underTopRightParentTransform;

    /// <summary>The HUD subpanels in the order they were added.</summary>
    public IReadOnlyList<BaseScreenSubpanel> Subpanels => _subpanelsContainer.Subpanels;

    /// <summary>The band of the screen the bars leave for the field, which the camera and the world panels keep to.</summary>
    public HudFieldView FieldView => _fieldView;

    /// <summary>The requests still waiting.</summary>
    public int QueuedCount => _panelsQueueLogic.Count;

    /// <summary>The shown main screen of the level, or null before its start step and after the battle.</summary>
    public static MainScreen? TryGetShown() => Service.Get<UiManager>().TryGet<MainScreen>(PanelName);

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _ui = Service.Require<UiManager>(nameof(MainScreen));
        _subpanelsContainer = new SubpanelsContainer(_ui);
        _panelsQueueLogic = new PanelsQueueLogic(_ui);
        if (_ui != null)
        {
            _ui.EventPanelHidden += OnPanelHidden;
        }

        _topParentTransform = ParentOf("TopParent");
        _bottomParentTransform = ParentOf("BottomParent");
        _underTopRightParentTransform = ParentOf("UnderTopRightParent");
        _fieldView = new HudFieldView(this);
        _fieldView.Start();
    }

    public void DeInit()
    {
        _fieldView?.Stop();
        _subpanelsContainer?.DeInit();
        if (_ui != null)
        {
            _ui.EventPanelHidden -= OnPanelHidden;
        }

        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    /// <summary>The transform of a start-sequence parent; the right-bottom container is that of the right-bottom subpanel, null without it.</summary>
    public RectTransform? GetParent(MainScreenParent parent) => parent switch
    {
        MainScreenParent.TopParent => _topParentTransform,
        MainScreenParent.BottomParent => _bottomParentTransform,
        MainScreenParent.UnderTopRightParent => _underTopRightParentTransform,
        MainScreenParent.RightBottomContainer => TryGetSubpanel<MainRightBottomSubpanel>()?.Container,
        _ => null,
    };

    /// <summary>Creates the subpanel from its template under <paramref name="parent"/> and keeps it with the HUD.</summary>
    public T AddSubpanel<T>(string subpanelId, RectTransform parent)
        where T : BaseScreenSubpanel, new() =>
        _subpanelsContainer.AddSubpanel<T>(subpanelId, parent);

    /// <summary>The first added subpanel that is a <typeparamref name="T"/>, or null.</summary>
    public T? TryGetSubpanel<T>()
        where T : class =>
        _subpanelsContainer.TryGetSubpanel<T>();

    /// <summary>Queues a panel; it shows at once when the main screen is on top, else when it next is.</summary>
    public void AddPanelToQueue(PanelQueueRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _panelsQueueLogic.AddPanel(request);
        if (_ui?.TopPanelController is MainScreen)
        {
            TryShowPanelFromQueue();
        }
    }

    private void TryShowPanelFromQueue()
    {
        bool shown = _panelsQueueLogic.TryShowNextPanel();
        _subpanelsContainer.SetSubpanelsActive(!shown);
    }

    private void OnPanelHidden(IPanelController hidden)
    {
        if (_ui?.TopPanelController is MainScreen)
        {
            TryShowPanelFromQueue();
        }
    }

    private RectTransform ParentOf(string bindName) =>
        _panel.Bind<SceneObjectBind>(bindName).SceneObject.Transform as RectTransform
        ?? throw new ArgumentException("Panel " + _panel.Name + ": [" + bindName + "] is not a rectangle", nameof(bindName));
}

/// <summary>The main screen's first-in-first-out queue of panel requests.</summary>
public sealed class PanelsQueueLogic
{
    private readonly Queue<PanelQueueRequest> _panelsQueue = new();
    private readonly UiManager? _ui;

    public PanelsQueueLogic(UiManager? ui)
    {
        _ui = ui;
    }

    public int Count => _panelsQueue.Count;

    public void AddPanel(PanelQueueRequest request) => _panelsQueue.Enqueue(request);

    /// <summary>Shows the oldest request's panel and hands it its controller; false when the queue is empty.</summary>
    /// <exception cref="ArgumentException">The panel is not mapped (the request is gone from the queue).</exception>
    public bool TryShowNextPanel()
    {
        if (_ui == null || !_panelsQueue.TryDequeue(out PanelQueueRequest? request))
        {
            return false;
        }

        IPanelController controller = _ui.Show<IPanelController>(request.PanelId);
        request.ShowHandler?.Invoke(controller);
        return true;
    }
}

/// <summary>The HUD subpanels of the main screen in the order they were added, shown and hidden as one.</summary>
public sealed class SubpanelsContainer
{
    private readonly List<BaseScreenSubpanel> _subpanels = new();
    private readonly UiManager? _ui;
    private bool _lastIsActive = true;

    public SubpanelsContainer(UiManager? ui)
    {
        _ui = ui;
    }

    public IReadOnlyList<BaseScreenSubpanel> Subpanels => _subpanels;

    /// <summary>Creates the subpanel under <paramref name="parent"/>; one added while the HUD is hidden starts hidden.</summary>
    public T AddSubpanel<T>(string subpanelId, Transform parent)
        where T : BaseScreenSubpanel, new()
    {
        UiManager ui = _ui ?? throw new InvalidOperationException("SubpanelsContainer: no panel manager for the subpanel " + subpanelId);
        T subpanel = ui.CreateSubpanel<T>(subpanelId, parent);
        _subpanels.Add(subpanel);
        subpanel.SetActive(_lastIsActive);
        return subpanel;
    }

    public T? TryGetSubpanel<T>()
        where T : class
    {
        foreach (BaseScreenSubpanel subpanel in _subpanels)
        {
            if (subpanel is T typed)
            {
                return typed;
            }
        }

        return null;
    }

    public void SetSubpanelsActive(bool isActive)
    {
        _lastIsActive = isActive;
        foreach (BaseScreenSubpanel subpanel in _subpanels)
        {
            subpanel.SetActive(isActive);
        }
    }

    public void DeInit()
    {
        foreach (BaseScreenSubpanel subpanel in _subpanels)
        {
            subpanel.DeInit();
        }

        _subpanels.Clear();
    }
}
