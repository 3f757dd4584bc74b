using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// Owns the battle world of one level: the entity world, the ordered systems and the end of the battle. Built by the
/// init sequence (the level's entities exist and the battle save is applied when the constructor returns), started by
/// the level controller, then one per-frame listener of the frame timer that runs every system once per frame unless
/// the application is paused. A won battle (the stage system's <see cref="WinLevel"/>) or a restart request
/// (<see cref="RestartBattleEvent"/>) ends the battle right after that frame's complete run: the controller tears
/// everything down in order and then raises <see cref="BattleWin"/> or <see cref="BattleLose"/>.
/// </summary>
public sealed class DefaultBattleController : IBattleController
{
    private readonly Action _onUpdate;
    private readonly Action<RestartBattleEvent> _onRestart;
    private readonly Action<ApplicationPauseChangedEvent> _onPauseChanged;
    private readonly List<IEcsSystem> _added = new();
    private EcsWorld? _world;
    private EcsSystems? _systems;
    private bool _gameFinished;
    private bool _gameWin;
    private bool _paused;
    private bool _listening;
    private GlobalEventDispatcher? _events;

    /// <summary>Builds the world and the systems of <see cref="BattleSystemOrder"/> (with the development tail when the tools are on) and initialises them.</summary>
    public DefaultBattleController()
        : this(BattleSystemOrder.Composition(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled))
    {
    }

    /// <summary>Builds the world and the systems of <paramref name="rows"/> (rows without a builder are left out).</summary>
    internal DefaultBattleController(IReadOnlyList<BattleSystemRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _onUpdate = OnUpdate;
        _onRestart = OnRestart;
        _onPauseChanged = OnPauseChangedEvent;

        _world = new EcsWorld();
        Service.Get<GlobalEventDispatcher>().Dispatch(new WorldCreatedEvent(_world));
        _systems = new EcsSystems(_world);
        for (int i = 0; i < rows.Count; i++)
        {
            IEcsSystem? system = rows[i].Create?.Invoke(this);
            if (system != null)
            {
                _systems.Add(system);
                _added.Add(system);
            }
        }

        Data.Battle.Pools.Init(_world);
        _systems.Init();
    }

    public event Action? BattleWin;

    public event Action? BattleLose;

    /// <summary>The battle's world; null after the teardown.</summary>
    public EcsWorld? World => _world;

    /// <summary>True from <see cref="Start"/> until the teardown.</summary>
    public bool IsRunning => _listening;

    /// <summary>True once the battle has been torn down.</summary>
    public bool IsFinished => _systems == null;

    /// <summary>Frames in which the systems ran.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The running system list; null after the teardown (benchmarks attach a frame profile to it).</summary>
    internal EcsSystems? Systems => _systems;

    /// <summary>The systems in the order they were added (diagnostics).</summary>
    internal IReadOnlyList<IEcsSystem> AddedSystems => _added;

    /// <summary>Joins the frame timer's per-frame list, listens for restarts and pauses, and marks the battle started.</summary>
    public void Start()
    {
        if (_listening || _systems == null)
        {
            return;
        }

        _listening = true;
        GlobalService.Timer.Update.AddListener(_onUpdate);
        _events = Service.GlobalEvent;
        _events.AddListener(_onRestart);
        _events.AddListener(_onPauseChanged);
        Data.Battle.Empty.GameStarted.Value = true;
    }

    /// <summary>
    /// The win callback of the stage system, called during its run step: reports the completed area, clears the area
    /// start and ends the battle as won at the end of this frame's run.
    /// </summary>
    public void WinLevel()
    {
        Service.Get<AnalyticsService>().SendAreaCompletedEvent(Data.Battle.Empty.GateDuration);
        Data.Battle.Empty.GateDuration = DateTime.MinValue;
        _gameFinished = true;
        _gameWin = true;
    }

    /// <summary>
    /// Stops listening without tearing the battle down: the level scene is going away while the battle still runs
    /// (no win or restart ended it), so nothing of it may run any more. The battle save stays as it is.
    /// </summary>
    internal void Detach()
    {
        StopListening();
    }

    /// <summary>One frame: nothing while paused; otherwise every system once, then the end of the battle when one was asked for.</summary>
    internal void OnUpdate()
    {
        if (_paused || _systems == null)
        {
            // Paused, or already torn down (a call that was queued before the teardown removed the listener).
            return;
        }

        Data.Battle.SystemsRuns++;
        try
        {
            _systems.Run();
        }
        finally
        {
            Data.Battle.SystemsRuns++;
        }

        FramesRun++;

        if (!_gameFinished)
        {
            return;
        }

        OnEndGame();
        if (_gameWin)
        {
            BattleWin?.Invoke();
        }
        else
        {
            BattleLose?.Invoke();
        }
    }

    private void OnRestart(RestartBattleEvent restart)
    {
        _gameFinished = true;
        _gameWin = false;
    }

    private void OnPauseChangedEvent(ApplicationPauseChangedEvent pause) => _paused = pause.Paused;

    private void OnEndGame()
    {
        StopListening();
        Service.Get<GlobalEventDispatcher>().Dispatch(new BattleFinishedEvent());
        Service.Get<Client.Scripts.Ui.UiManager>().DestroyAllPanels();
        if (_systems != null)
        {
            EcsSystems systems = _systems;
            _systems = null;
            try
            {
                systems.Destroy();
            }
            catch (Exception e)
            {
                // A failing destroy step must not keep the level from ending: the remaining steps are lost, the
                // world still goes and the next level loads.
                ErrorLog.Write("DefaultBattleController.OnEndGame: a system failed while being destroyed: " + e.GetType().Name + ": " + e.Message);
            }
        }

        if (_world != null)
        {
            EcsWorld world = _world;
            _world = null;
            if (world.IsAlive())
            {
                world.Destroy();
            }
        }

        Data.Battle.Empty.GameStarted.Value = false;
    }

    private void StopListening()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        GlobalService.Timer.Update.RemoveListener(_onUpdate);
        _events?.RemoveListener(_onRestart);
        _events?.RemoveListener(_onPauseChanged);
        _events = null;
    }
}
