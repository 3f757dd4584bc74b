using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sequences;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// The behaviour of the game scene that runs one level: when the scene starts it builds the level's service locator
/// and registers the base services, renews the battle data, fills the panel-name table and runs the init sequence;
/// the battle controller the sequence produces is started, and its win or restart runs the win or restart sequence.
/// When the scene is destroyed every level service is de-initialised. Pauses and resumes of the application become
/// <see cref="ApplicationPauseChangedEvent"/>.
/// </summary>
/// <remarks>
/// Its start step runs before that of the scene links (a lower execution order), because the battle data the scene
/// links write into is renewed here.
/// </remarks>
[ExecutionOrder(LevelControllerOrder)]
public abstract class LevelController : Behaviour
{
    /// <summary>The execution order of level controllers, below the scene links' default order.</summary>
    public const int LevelControllerOrder = -50;

    private Service? _service;
    private IBattleController? _battleController;

    /// <summary>The battle controller the init sequence produced; null before it is ready.</summary>
    public IBattleController? BattleController => _battleController;

    protected abstract InitGameSequence GetInitGameSequence();

    protected abstract GameSequence GetWinSequence();

    protected abstract GameSequence GetLoseSequence();

    protected virtual void InitData()
    {
    }

    protected virtual void DeInitData()
    {
    }

    /// <summary>A fresh locator (a leftover one is torn down first), then the base services, each initialised as it is registered.</summary>
    protected virtual void InitServices()
    {
        _service = Service.Create();
        RegisterRows(0, LevelServiceOrder.BaseCount);
    }

    protected virtual void InitUiMapping()
    {
    }

    /// <summary>
    /// Registers the rows [<paramref name="from"/>, <paramref name="to"/>) of the service order that are in the game.
    /// A service that fails to build or initialise (damaged or missing content) is logged with its name and the level
    /// goes on with the services after it.
    /// </summary>
    protected static void RegisterRows(int from, int to) => RegisterRows(LevelServiceOrder.Rows, from, to);

    /// <summary>As <see cref="RegisterRows(int, int)"/> over <paramref name="rows"/>.</summary>
    protected static void RegisterRows(IReadOnlyList<LevelServiceRow> rows, int from, int to)
    {
        for (int i = from; i < to && i < rows.Count; i++)
        {
            LevelServiceRow row = rows[i];
            if (row.Create == null)
            {
                continue;
            }

            try
            {
                IService? service = row.Create();
                if (service != null)
                {
                    Service.Register(service);
                }
            }
            catch (Exception e)
            {
                ErrorLog.Write("LevelController.InitServices: " + row.Name + " failed to start: " + e.GetType().Name + ": " + e.Message);
            }
        }
    }

    /// <summary>The application was paused (true) or resumed (false): announced to the level when a locator exists.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (Service.IsReady())
        {
            Service.Get<GlobalEventDispatcher>().Dispatch(new ApplicationPauseChangedEvent(pauseStatus));
        }
    }

    protected override void Start()
    {
#if FENWOLD_DEVELOPMENT
        if (Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled)
        {
            SceneObject.AddComponent<DevelopmentBattleTools>().Attach(this);
        }
#endif
        InitServices();
        InitData();
        InitUiMapping();
        InitGameSequence sequence = GetInitGameSequence();
        sequence.BattleReady += OnBattleReady;
        sequence.Start();
    }

    protected override void OnDestroy()
    {
        if (_battleController is DefaultBattleController { IsRunning: true } running)
        {
            // The scene goes while the battle still runs (no win or restart ended it): nothing of it may run on.
            running.Detach();
        }

        if (_service != null)
        {
            _service.DeInit();
            _service = null;
        }

        DeInitData();
    }

    private void OnBattleReady(IBattleController controller)
    {
        _battleController = controller;
        controller.BattleWin += OnWin;
        controller.BattleLose += OnLose;
        controller.Start();
    }

    private void OnWin() => GetWinSequence().Start();

    private void OnLose() => GetLoseSequence().Start();
}

/// <summary>
/// The game's level controller: the 57 level services, the battle data of a new battle, the 70 panel names, the
/// game's init, win and restart sequences, and the record of the pause moment from which the clock catches up after
/// a resume.
/// </summary>
public class DefaultGameLevelController : LevelController
{
    // The game time at which the application was last paused; the zero date while unset. Not persisted.
    private DateTime _unFocusedTimestamp;

    /// <summary>The game time of the last pause in this scene; the zero date while there was none.</summary>
    public DateTime UnFocusedTimestamp => _unFocusedTimestamp;

    protected override InitGameSequence GetInitGameSequence() => new DefaultGameInitSequence();

    protected override GameSequence GetWinSequence() => new DefaultGameWinSequence();

    protected override GameSequence GetLoseSequence() => new DefaultGameLoseSequence();

    /// <summary>The base services, then the game's, then the two auxiliary save services (stored, not registered).</summary>
    protected override void InitServices()
    {
        base.InitServices();
        IReadOnlyList<LevelServiceRow> rows = LevelServiceOrder.Composition(Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled);
        RegisterRows(rows, LevelServiceOrder.BaseCount, rows.Count);
        Service.SaveExtensionPool = new SaveExtensionPoolService();
        Service.PersistentType = new PersistentTypeService();
    }

    /// <summary>A new battle, the price of its first warrior, and the debug switches' battle part.</summary>
    protected override void InitData()
    {
        base.InitData();
        Data.Battle.StartNewBattle();
        Data.Battle.Empty.WarriorCost = Service.Get<WarriorPriceService>().CurrentWarriorCost;
        Data.Debug.StartNewBattle();
    }

    protected override void InitUiMapping()
    {
        base.InitUiMapping();
        Client.Scripts.Ui.UiManager ui = Service.UiManager;
        IReadOnlyList<PanelMappingRow> rows = PanelMappingOrder.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Map?.Invoke(ui);
        }
    }

    /// <summary>
    /// After announcing the pause or resume: a pause asks for a save and remembers the game time; a resume after a
    /// pause puts that moment on the static entity and forces the clock's next stop, so the clock catches up from it.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        base.OnApplicationPause(pauseStatus);
        if (!Service.IsReady())
        {
            return;
        }

        if (pauseStatus)
        {
            Data.Battle.Empty.NeedSave = true;
            _unFocusedTimestamp = TimestampService.Resolve(nameof(DefaultGameLevelController)).GetGameTimestamp();
        }
        else if (_unFocusedTimestamp.Ticks != 0)
        {
            SaveTimeFocusedTimestamp();
        }
    }

    private void SaveTimeFocusedTimestamp()
    {
        Halvorn.Engine.Ecs.EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return;
        }

        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (world.IsEntityAlive(staticEntity) && world.GetPool<Components.StaticComponent>().Has(staticEntity))
        {
            world.GetPool<Components.GameFocusedComponent>().GetOrAdd(staticEntity).SaveTime = _unFocusedTimestamp;
        }
        else
        {
            ErrorLog.Write("DefaultGameLevelController.SaveTimeFocusedTimestamp: the battle has no static entity; the return is not marked");
        }

        TimestampService.Resolve(nameof(DefaultGameLevelController)).SetMinimalNextImportantUpdateTimestamp(true);
    }
}
