using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Loading;
using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Client.Scripts.Korvath.Loading;

/// <summary>
/// The loading scene's controller. It boots the process once (the data container, the process-wide services, the
/// preference migration, the configuration asset loads), then waits over frames for the SDK, the progress bar and
/// the assets, builds the configuration tables and fades into "Game". There is no time-out: an SDK that never
/// finishes its start-up keeps the loading screen up.
/// </summary>
public sealed class LoadingGame : Behaviour
{
    /// <summary>The fade time of the switch to "Game", in seconds.</summary>
    public const float FadeTime = 0.4f;

    [Serialized]
    private LoadingGameProgress? _uiProgress = null;

    [Serialized]
    private LoadingGameSupportInfo? _supportInfo = null;

    [Serialized]
    private SceneObject? _velbrinGdpr = null;

    private readonly List<IAssetAsyncLoader> _resources = new();
    private int _countResourcesComplete;
    private bool _resourcesComplete;
    private bool _remoteConfigReady;
    private bool _uiComplete;
    private bool _loading;

    /// <summary>
    /// True to leave the engine log's level as the host set it (a development option); otherwise the boot step limits
    /// the log to errors.
    /// </summary>
    public static bool KeepEngineLogLevel { get; set; }

    /// <summary>
    /// A development option: when set, the player's level number becomes this value once the player data is loaded
    /// (a value below 1 is refused with a log line). Taken once; the next start-up keeps the stored number.
    /// </summary>
    public static int? StartLevel { get; set; }

    /// <summary>
    /// The scene the start-up fades into: "Game", unless a development run (the level screenshot maker) boots into a
    /// scene of its own.
    /// </summary>
    public static string GameScene { get; set; } = Scenes.Game;

    /// <summary>True while the start-up is in progress (from the boot step until the switch to "Game" begins).</summary>
    public bool IsLoading => _loading;

    /// <summary>True once the cloud-save manager has been started.</summary>
    public bool RemoteConfigReady => _remoteConfigReady;

    public bool ResourcesComplete => _resourcesComplete;

    public bool UiComplete => _uiComplete;

    /// <summary>The bar has run out, every loader has finished and the SDK reports itself initialised.</summary>
    public bool IsLoadingComplete() => _uiComplete && _resourcesComplete && Velbrin.IsInitialized;

    protected override void Start()
    {
        Application.SleepTimeout = -1;
        if (!KeepEngineLogLevel)
        {
            Application.LogFilter = LogFilter.Error;
        }

        Application.MultiTouchEnabled = false;
        Data.Create();
        if (Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Enabled && Data.Bot == null)
        {
            // The automatic player exists only with the development tools; its page and the command line drive it.
            Data.Bot = new BotData();
        }

        GlobalService.Create();
        GlobalService.Migration.MigratePlayerPrefs();
        ApplyStartLevel();

        // The engine's tweens always run in safe mode and report failing callbacks as errors: nothing to set up.
        ConfigsLoader.AddAssetConfigLoaders(_resources);
        if (_uiProgress != null)
        {
            _uiProgress.ProgressCompleted += OnUiProgressComplete;
        }
        else
        {
            EngineLog.Error("LoadingGame: no progress bar is set; the bar counts as run out");
            _uiComplete = true;
        }

        if (_supportInfo != null)
        {
            _supportInfo.Init();
        }

        StartRoutine(LoadProgress());
        _loading = true;
    }

    private static void ApplyStartLevel()
    {
        int? level = StartLevel;
        StartLevel = null;
        if (level == null)
        {
            return;
        }

        if (level.Value < 1)
        {
            EngineLog.Error("LoadingGame: start level " + level.Value + " is below 1; the stored level is kept");
            return;
        }

        Data.Meta.CurrentLevel.Value = level.Value;
        EngineLog.Log("LoadingGame: development start at level " + level.Value);
    }

    protected override void Update()
    {
        if (!_loading || IsConsentWindowShowing())
        {
            return;
        }

        if (!_remoteConfigReady && Velbrin.GetInitState() > EInitState.RemoteConfig)
        {
            _remoteConfigReady = true;
            GlobalService.CloudSaveManager.Init();
        }

        if (!IsLoadingComplete())
        {
            return;
        }

        _loading = false;
        GlobalService.CloudSaveManager.SendCachedAnalytics();
        ConfigsLoader.SetupGameConfigs();
        ConfigsLoader.SetupMeta();
        Application.ShadowQuality = RemoteConfigWrapper.ShadowActive ? 1 : 0;
        Velbrin.TrackApplicationLoaded();
        SceneLoader.Load(GameScene, FadeTime, null);
    }

    protected override void OnDestroy()
    {
        if (_uiProgress != null)
        {
            _uiProgress.ProgressCompleted -= OnUiProgressComplete;
        }

        _supportInfo?.DeInit();
    }

    private bool IsConsentWindowShowing()
    {
        SceneObject? window = _velbrinGdpr ?? Velbrin.ConsentWindow;
        return window != null && window.IsAlive() && window.ActiveInHierarchy;
    }

    private IEnumerator<Wait?> LoadProgress()
    {
        yield return Wait.EndOfFrame;
        _countResourcesComplete = 0;
        if (_resources.Count == 0)
        {
            _resourcesComplete = true;
            yield break;
        }

        for (int i = 0; i < _resources.Count; i++)
        {
            _resources[i].StartLoading(OnLoadingComplete);
        }
    }

    private void OnLoadingComplete()
    {
        _countResourcesComplete++;
        if (_countResourcesComplete == _resources.Count)
        {
            _resourcesComplete = true;
        }
    }

    private void OnUiProgressComplete() => _uiComplete = true;
}
