using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>A panel that was shown or came on top, queued for a bot screen system.</summary>
public sealed class BotScreenRequest
{
    public BotScreenRequest(IPanelController panelController)
    {
        PanelController = panelController;
    }

    public IPanelController PanelController { get; }
}

/// <summary>Where a bot screen system hears of panels.</summary>
public enum BotScreenSource
{
    /// <summary>Every panel the panel manager shows, whether or not the bot is on.</summary>
    PanelManager,

    /// <summary>The bot service's panel on top: every show, and the panel uncovered by a hide (only during a run).</summary>
    PanelOnTop,
}

/// <summary>
/// The pattern of the bot's screen systems: the panels they hear of are queued, one is taken at a time, and the check
/// chosen for its class runs once a turn until it declares itself done (<see cref="ClearAction"/>). A check whose panel
/// has closed meanwhile is done at once, without pressing anything; a request without a check is dropped.
/// </summary>
public abstract class BotScreenSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private readonly Queue<BotScreenRequest> _botScreenCloseRequestQueue = new();
    private readonly Action<IPanelController> _onPanelShown;
    private readonly BotScreenSource _source;
    private Action? _checkScreenAction;
    private IPanelController? _currentPanelController;
    private UiManager? _ui;
    private BotService? _service;

    protected BotScreenSystem(BotScreenSource source)
    {
        _source = source;
        _onPanelShown = OnPanelShown;
    }

    /// <summary>The panel the pending check works on, or null.</summary>
    public IPanelController? CurrentPanelController => _currentPanelController;

    /// <summary>Requests waiting to be taken.</summary>
    public int QueuedCount => _botScreenCloseRequestQueue.Count;

    /// <summary>True while a check is pending.</summary>
    public bool HasPendingCheck => _checkScreenAction != null;

    protected UiManager Ui => _ui!;

    public virtual void Init(EcsSystems systems)
    {
        _ui = Service.Require<UiManager>(GetType().Name);
        if (_source == BotScreenSource.PanelManager)
        {
            _ui.EventPanelShown += _onPanelShown;
        }
        else
        {
            _service = Service.Require<BotService>(GetType().Name);
            _service.ScreenShown += _onPanelShown;
        }
    }

    public void Destroy(EcsSystems systems)
    {
        if (_ui != null && _source == BotScreenSource.PanelManager)
        {
            _ui.EventPanelShown -= _onPanelShown;
        }

        if (_service != null)
        {
            _service.ScreenShown -= _onPanelShown;
            _service = null;
        }

        _botScreenCloseRequestQueue.Clear();
        ClearAction();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        if (_checkScreenAction != null)
        {
            if (_currentPanelController != null && !IsShown(_currentPanelController))
            {
                // The panel closed by itself meanwhile: nothing is left to press.
                ClearAction();
                return;
            }

            _checkScreenAction();
            return;
        }

        if (_botScreenCloseRequestQueue.Count == 0)
        {
            return;
        }

        BotScreenRequest request = _botScreenCloseRequestQueue.Dequeue();
        Action? check = GetCheckScreenAction(request);
        if (check != null)
        {
            _checkScreenAction = check;
            _currentPanelController = request.PanelController;
        }
    }

    /// <summary>Queues the panel for a later turn.</summary>
    public virtual void OnPanelShown(IPanelController panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _botScreenCloseRequestQueue.Enqueue(new BotScreenRequest(panel));
    }

    /// <summary>The check is done: the next request may be taken.</summary>
    public void ClearAction()
    {
        _currentPanelController = null;
        _checkScreenAction = null;
    }

    /// <summary>The check for the request's panel, or null for a panel this system leaves alone.</summary>
    public abstract Action? GetCheckScreenAction(BotScreenRequest request);

    /// <summary>True when the panel manager holds the panel among its shown ones.</summary>
    protected bool IsShown(IPanelController panel)
    {
        if (_ui == null)
        {
            return false;
        }

        foreach (IPanelController shown in _ui.ShownScreensControllers)
        {
            if (ReferenceEquals(shown, panel))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the named panel is the one on top.</summary>
    protected bool IsOnTop(string panelName) => string.Equals(_ui?.TopScreenName, panelName, StringComparison.Ordinal);
}
