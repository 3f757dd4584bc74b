using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// The level's panel manager: creates screen, world-space and subpanels from their templates by name, pairs each
/// with its controller class from the name table, keeps the shown screen panels in a stack and announces them.
/// Construction makes the interface camera and canvas from <see cref="UiTemplates"/>; they live with the level scene.
/// </summary>
/// <remarks>
/// The manager never destroys a panel object itself: a controller's <see cref="IPanelController.DeInit"/> removes its
/// own object. Main thread only; event handlers run inside <see cref="Show{T}"/> and <see cref="Hide"/>.
/// </remarks>
public sealed class UiManager : IService
{
    private readonly Dictionary<string, IPanelController> _shownScreens = new(StringComparer.Ordinal);
    private readonly List<string> _shownOrder = new();
    private readonly Dictionary<string, Type> _controllersMapping = new(StringComparer.Ordinal);
    private readonly List<IPanelController> _shownWorldUi = new();
    private readonly PreparedCopies _preparedPanels = new("PreparedPanels");
    private readonly ScreensStackLogic _screensStackLogic = new();
    private readonly UiTemplates? _templates;
    private readonly Transform _root;
    private readonly Camera? _camera;
    private readonly Canvas _canvas;

    /// <summary>Makes the interface camera and canvas from the templates of <c>Data.Configs.Ui</c>.</summary>
    public UiManager()
        : this(Data.Configs.Ui)
    {
    }

    /// <summary>Makes the interface camera and canvas from <paramref name="templates"/> (null: a bare overlay canvas, logged).</summary>
    public UiManager(UiTemplates? templates)
    {
        _templates = templates;
        Template? cameraTemplate = templates?.CameraTemplate;
        Template? canvasTemplate = templates?.CanvasTemplate;
        if (cameraTemplate != null)
        {
            _camera = cameraTemplate.Instantiate(null).GetComponent<Camera>();
        }

        Canvas? canvas = canvasTemplate?.Instantiate(null).GetComponent<Canvas>();
        if (canvas == null)
        {
            EngineLog.Error("UiManager: the interface canvas template is missing; panels go on a bare canvas");
            var rect = new RectTransform();
            var canvasObject = new SceneObject("UiCanvas", rect) { Layer = 5 };
            canvas = canvasObject.AddComponent<Canvas>();
        }

        if (_camera == null)
        {
            EngineLog.Error("UiManager: the interface camera template is missing; the canvas draws as an overlay");
        }

        _canvas = canvas;
        _canvas.Camera = _camera;
        _root = _canvas.Transform;
    }

    /// <summary>Raised after a screen panel was shown for the first time.</summary>
    public event Action<IPanelController> EventPanelShown = static _ => { };

    /// <summary>Raised after a screen panel was hidden.</summary>
    public event Action<IPanelController> EventPanelHidden = static _ => { };

    /// <summary>The interface camera (null when its template is missing).</summary>
    public Camera? Camera => _camera;

    public Canvas Canvas => _canvas;

    /// <summary>The canvas's pointer ray caster.</summary>
    public CanvasRaycaster Raycaster => _canvas.Raycaster;

    /// <summary>The parent of every screen panel.</summary>
    public Transform RootTransform => _root;

    public IPanelController? TopPanelController => _screensStackLogic.TopPanelController;

    public string? TopScreenName => _screensStackLogic.TopScreenName;

    public int ShownScreensCount => _shownScreens.Count;

    /// <summary>The number of full-screen screens between their init and de-init in this level.</summary>
    public int FullScreenPanelsOpen { get; internal set; }

    /// <summary>The names of the shown screen panels, in the order they were shown.</summary>
    public IReadOnlyList<string> ShownScreensNames => _shownOrder;

    /// <summary>The controllers of the shown screen panels, in the order they were shown.</summary>
    public IEnumerable<IPanelController> ShownScreensControllers
    {
        get
        {
            // A copy, so that a caller may hide panels while it walks them.
            foreach (string name in _shownOrder.ToArray())
            {
                if (_shownScreens.TryGetValue(name, out IPanelController? controller))
                {
                    yield return controller;
                }
            }
        }
    }

    public void Init()
    {
    }

    /// <summary>Level teardown: forgets the shown panels and the name table (no controller is de-initialised).</summary>
    public void DeInit()
    {
        _shownScreens.Clear();
        _shownOrder.Clear();
        _controllersMapping.Clear();
        _screensStackLogic.DeInit();
        _preparedPanels.Clear();
    }

    /// <summary>Maps a panel name to its controller class.</summary>
    /// <exception cref="ArgumentException">The name is already mapped.</exception>
    public void AddMapping<T>(string panelName)
        where T : IPanelController, new()
    {
        _controllersMapping.Add(panelName, typeof(T));
    }

    /// <summary>
    /// The controller of the named panel: the shown one unchanged, or a new panel made from its template under the
    /// interface root, initialised, recorded, put on top of the stack and announced.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not mapped.</exception>
    public T Show<T>(string panelName)
        where T : class
    {
        if (_shownScreens.TryGetValue(panelName, out IPanelController? shown))
        {
            return (T)shown;
        }

        Type controllerType = MappedType(panelName) ?? throw new ArgumentException(UnmappedMessage(panelName), nameof(panelName));
        Panel panel = Instantiate(panelName, _root);
        var controller = (IPanelController)Activator.CreateInstance(controllerType)!;
        T typed = (T)controller;
        controller.Init(panel);
        _shownScreens.Add(panelName, controller);
        _shownOrder.Add(panelName);
        _screensStackLogic.HandleShow(panelName, controller);
        EventPanelShown(controller);
        return typed;
    }

    public void Show(string panelName) => Show<IPanelController>(panelName);

    /// <summary>The shown controller of the name, or null when it is not shown.</summary>
    public T? TryGet<T>(string panelName)
        where T : class =>
        _shownScreens.TryGetValue(panelName, out IPanelController? shown) ? (T)shown : null;

    public bool IsShown(string panelName) => _shownScreens.ContainsKey(panelName);

    /// <summary>Hides a shown screen panel (its controller removes its object); nothing when it is not shown.</summary>
    public void Hide(string panelName)
    {
        if (!_shownScreens.TryGetValue(panelName, out IPanelController? controller))
        {
            return;
        }

        controller.DeInit();
        _shownScreens.Remove(panelName);
        _shownOrder.Remove(panelName);
        _screensStackLogic.HandleHide(panelName);
        EventPanelHidden(controller);
    }

    /// <summary>
    /// Makes a world-space panel under <paramref name="parent"/> at <paramref name="localPosition"/>; not stacked, no
    /// events, any number per name. An unmapped name is logged and gives null.
    /// </summary>
    public T? ShowWorld<T>(string panelName, Transform parent, Vector3 localPosition)
        where T : class
    {
        Type? controllerType = MappedType(panelName);
        if (controllerType == null)
        {
            EngineLog.Error(UnmappedMessage(panelName));
            return null;
        }

        Panel panel = Instantiate(panelName, parent);
        panel.Transform.LocalPosition = localPosition;
        var controller = (IPanelController)Activator.CreateInstance(controllerType)!;
        T typed = (T)controller;
        controller.Init(panel);
        _shownWorldUi.Add(controller);
        return typed;
    }

    /// <summary>De-initialises a world-space panel and forgets it.</summary>
    public void DeInitWorldPanel(IPanelController? panel)
    {
        if (panel == null)
        {
            return;
        }

        if (!_shownWorldUi.Contains(panel))
        {
            EngineLog.Error("Trying to deinit panel that was not shown");
        }

        panel.DeInit();
        _shownWorldUi.Remove(panel);
    }

    /// <summary>
    /// Battle end: de-initialises every shown screen panel (in the order shown), forgets them and the name table,
    /// empties the stack, then de-initialises every world-space panel. No hidden event is raised.
    /// </summary>
    public void DestroyAllPanels()
    {
        // Walk copies: a controller's DeInit may hide another panel (a popup closing its child). One hidden that way
        // was de-initialised by the hide and is skipped here.
        foreach (string name in _shownOrder.ToArray())
        {
            if (_shownScreens.TryGetValue(name, out IPanelController? controller))
            {
                controller.DeInit();
            }
        }

        _shownScreens.Clear();
        _shownOrder.Clear();
        _controllersMapping.Clear();
        _screensStackLogic.DeInit();
        foreach (IPanelController world in _shownWorldUi.ToArray())
        {
            if (world != null && _shownWorldUi.Contains(world))
            {
                world.DeInit();
            }
        }

        _shownWorldUi.Clear();
        _preparedPanels.Clear();
    }

    /// <summary>Makes a subpanel from its template under <paramref name="parent"/> and initialises a new <typeparamref name="T"/>.</summary>
    public T CreateSubpanel<T>(string subpanelName, Transform parent)
        where T : ISubpanelController, new()
    {
        Template template = _templates?.GetSubpanelTemplate(subpanelName)
            ?? throw new InvalidOperationException("UiManager.CreateSubpanel: no template for the subpanel " + subpanelName);
        Panel panel = PanelOf(template.Instantiate(parent), subpanelName);
        var controller = new T();
        controller.Init(panel);
        return controller;
    }

    /// <summary>
    /// Loads a panel's template and the animator controllers it names (the resources keep them parsed; an unknown name
    /// is logged as at its show) and makes its copy ahead, kept asleep under a
    /// hidden holder outside the canvas: the next panel made from that template (<see cref="Show{T}"/>,
    /// <see cref="ShowWorld{T}"/>) takes it instead of copying the template in its frame. The copy joins its parent
    /// then, as its last child, and wakes there, as a copy made in that frame would; a second call while a copy waits
    /// changes nothing.
    /// </summary>
    public void PreparePanel(string panelName)
    {
        if (_templates?.GetPanelTemplate(panelName) is { } template)
        {
            _preparedPanels.Prepare(template, 1);
        }
    }

    /// <summary>Whether a copy of the panel made by <see cref="PreparePanel"/> waits for its show.</summary>
    internal bool HasPreparedPanel(string panelName) =>
        _templates?.GetPanelTemplate(panelName) is { } template && _preparedPanels.Count(template) > 0;

    /// <summary>
    /// Loads a subpanel's template and the animator controllers it names ahead (the resources keep them parsed), so
    /// its first <see cref="CreateSubpanel"/> during play only copies it; an unknown name is logged as there.
    /// </summary>
    public void PreloadSubpanel(string subpanelName) => _templates?.GetSubpanelTemplate(subpanelName)?.LoadAnimatorControllers();

    /// <summary>Initialises a new <typeparamref name="T"/> with the panel of an existing object.</summary>
    public T BindSubpanel<T>(SceneObject panelObject)
        where T : ISubpanelController, new()
    {
        ArgumentNullException.ThrowIfNull(panelObject);
        var controller = new T();
        controller.Init(PanelOf(panelObject, panelObject.Name));
        return controller;
    }

    private static string UnmappedMessage(string panelName) =>
        "Panel " + panelName + " not mapped to controller. Check LevelController.InitUiMapping()";

    private static Panel PanelOf(SceneObject obj, string name) =>
        obj.GetComponent<Panel>() ?? throw new InvalidOperationException("UiManager: the template of " + name + " has no Panel on its root");

    private Type? MappedType(string panelName) => _controllersMapping.TryGetValue(panelName, out Type? type) ? type : null;

    private Panel Instantiate(string panelName, Transform parent)
    {
        Template template = _templates?.GetPanelTemplate(panelName)
            ?? throw new InvalidOperationException("UiManager: no template for the panel " + panelName);
        return PanelOf(_preparedPanels.Take(template, parent) ?? template.Instantiate(parent), panelName);
    }
}

/// <summary>The order of the shown screen panels and the current top one.</summary>
public sealed class ScreensStackLogic
{
    private readonly List<ScreenData> _panelControllersOrder = new();

    public IPanelController? TopPanelController { get; private set; }

    public string? TopScreenName { get; private set; }

    /// <summary>Appends the panel; it becomes the top.</summary>
    public void HandleShow(string panelName, IPanelController panelController)
    {
        _panelControllersOrder.Add(new ScreenData(panelName, panelController));
        TopPanelController = panelController;
        TopScreenName = panelName;
    }

    /// <summary>Removes the first entry of the name; when it was the top, the last remaining entry becomes the top.</summary>
    public void HandleHide(string panelName)
    {
        int index = _panelControllersOrder.FindIndex(d => string.Equals(d.PanelName, panelName, StringComparison.Ordinal));
        if (index >= 0)
        {
            _panelControllersOrder.RemoveAt(index);
        }

        if (!string.Equals(panelName, TopScreenName, StringComparison.Ordinal))
        {
            return;
        }

        if (_panelControllersOrder.Count == 0)
        {
            TopPanelController = null;
            TopScreenName = null;
            return;
        }

        ScreenData last = _panelControllersOrder[^1];
        TopPanelController = last.PanelController;
        TopScreenName = last.PanelName;
    }

    public void DeInit()
    {
        TopPanelController = null;
        TopScreenName = null;
        _panelControllersOrder.Clear();
    }
}

/// <summary>A shown screen panel: its name and controller.</summary>
public sealed record ScreenData(string PanelName, IPanelController PanelController);
