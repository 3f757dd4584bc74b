using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Platform.Backend;
using Nakama;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide owner of the cloud copy's connection (<see cref="GlobalService.CloudSaveManager"/>): it signs the
/// player in to the platform, keeps one backend session, downloads the player's copy once per sign-in and uploads new
/// copies with a backup. It moves copy texts only and never looks inside them.
/// </summary>
/// <remarks>
/// Main thread only: every awaited backend or platform call resumes on the main thread. The session tokens and the
/// platform player id (with a custom-id sign-in the id is itself the credential) live in the platform's credential
/// store, never in the key-value store, a log line or an event. Several routines may run at
/// once (a download and an upload, or two sign-ins); a new sign-in cancels and awaits the one before it.
/// </remarks>
public sealed class CloudSaveManager
{
    public const string AuthTokenKey = "CloudSaveManager.AuthToken";
    public const string RefreshTokenKey = "CloudSaveManager.RefreshToken";
    public const string PlatformPlayerNameKey = "CloudSaveManager.PlatformPlayerName";
    public const string PlatformPlayerIdKey = "CloudSaveManager.PlatformPlayerId";
    public const string PlatformAuthTypeKey = "CloudSaveManager.PlatformAuthType";
    public const string PlatformPlayerIdOverrideKey = "CloudSaveManager.PlatformPlayerIdOverride";
    public const string DeviceIdKey = "DeviceInfo.DeviceId";

    private const string _saveCollectionName = "Save";
    private const string _backupCollectionName = "Backup";
    private const string _keyName = "Save";

    private CloudSaveAnalytics _analytics = null!;
    private PlayerPrefsString _platformPlayerName = null!;
    private PlayerPrefsEnum<AuthenticationType> _platformAuthType = null!;
#if FENWOLD_DEVELOPMENT
    private PlayerPrefsBool _platformPlayerIdOverride = null!;
#endif
    private CloudSaveClient _client = null!;
    private CloudSaveLoadState _cloudSaveLoadState;
    private GameServiceAuthState _gameServiceAuthState;
    private string? _lastLoadedUnparsedSave;
    private bool _isSessionJustUpdated;
    private CancellationTokenSource? _currentLoginCancellationTokenSource;
    private Task? _currentRunningLoginTask;
    private bool _justTriedToConnectToBackend;

    /// <summary>Binds the stored values, moves old tokens into the credential store and makes the backend client.</summary>
    /// <remarks><see cref="GlobalService.Timer"/> must exist: the manager joins its per-frame list.</remarks>
    public CloudSaveManager()
    {
        Setup();
    }

    /// <summary>Result of the last download.</summary>
    public enum CloudSaveLoadState
    {
        NotLoaded = 0,
        LoadedSuccessfully = 1,
        LoadedEmpty = 2,
        ErrorOnLoad = 3,
    }

    /// <summary>Raised on the main thread, at most once a frame, in the frame after the backend session changed.</summary>
    public event Action? SessionUpdated;

    /// <summary>True once the backend client object exists (it does not say a backend is configured).</summary>
    public Observable<bool> ClientCreated { get; private set; } = null!;

    public bool HavePlatformID => PlatformPlayerId.Length > 0;

    public bool UseDeviceIdAuth => false;

    public BackendHost BackendHost => BackendHost.Production;

    public CloudSaveLoadState CloudSaveState => _cloudSaveLoadState;

    public GameServiceAuthState GameServiceAuthState => _gameServiceAuthState;

    public AuthenticationType CloudAuthType => _platformAuthType.Value;

    public string PlatformPlayerId => StoredPlatformPlayerId;

    public string PlatformPlayerName => _platformPlayerName.Value;

    /// <summary>The backend account's user id; empty without a session.</summary>
    public string BackendPlayerId => _client.UserId;

    /// <summary>The backend account's user name (the loading screen's support id); empty without a session.</summary>
    public string BackendPlayerName => _client.Username;

    /// <summary>The stored platform id while the development override is on, else "" (always "" in release builds).</summary>
    public string OverridePlatformPlayerId => IsOverrideOn ? PlatformPlayerId : string.Empty;

    public string? LastLoadedUnparsedSave => _lastLoadedUnparsedSave;

    public string DeviceId => GetDeviceId();

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The backend client (tests read its session facts).</summary>
    internal CloudSaveClient Client => _client;

    private bool IsOverrideOn
    {
        get
        {
#if FENWOLD_DEVELOPMENT
            return _platformPlayerIdOverride.Value;
#else
            return false;
#endif
        }
    }

    private static string StoredAuthToken
    {
        get => CloudSavePlatform.Credentials.Get(AuthTokenKey) ?? string.Empty;
        set => StoreCredential(AuthTokenKey, value);
    }

    private static string StoredRefreshToken
    {
        get => CloudSavePlatform.Credentials.Get(RefreshTokenKey) ?? string.Empty;
        set => StoreCredential(RefreshTokenKey, value);
    }

    private static string StoredPlatformPlayerId
    {
        get => CloudSavePlatform.Credentials.Get(PlatformPlayerIdKey) ?? string.Empty;
        set => StoreCredential(PlatformPlayerIdKey, value);
    }

    /// <summary>
    /// Starts the silent sign-in and the first download when the sign-in rules allow it, and returns at once; called
    /// once per process by the loading screen once the SDK's remote configuration is there.
    /// </summary>
    public void Init()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        if (!_client.IsConfigured)
        {
            Halvorn.Engine.EngineLog.Log("CloudSaveManager.Init: " + CloudSaveClient.NotConfiguredError);
        }

        InitTask = RunInit();
    }

    /// <summary>Uploads a copy and its backup; nothing is sent before a download succeeded or found nothing.</summary>
    public async Task SendSave(string? save, string? backup)
    {
        if (_cloudSaveLoadState is CloudSaveLoadState.NotLoaded or CloudSaveLoadState.ErrorOnLoad)
        {
            return;
        }

        if (!await EnsureBackendConnection())
        {
            return;
        }

        var writes = new List<WriteStorageObject>(2);
        if (save != null)
        {
            writes.Add(new WriteStorageObject { Collection = _saveCollectionName, Key = _keyName, Value = save });
        }

        if (backup != null)
        {
            writes.Add(new WriteStorageObject { Collection = _backupCollectionName, Key = _keyName, Value = backup });
        }

        if (writes.Count == 0)
        {
            return;
        }

        await _client.SendObjects(writes);
    }

    /// <summary>A sign-in (silent or the player's); it cancels and awaits the one under way, then downloads.</summary>
    public async Task LoginToGameService(bool manually)
    {
        _cloudSaveLoadState = CloudSaveLoadState.NotLoaded;
        CleanupSession();
        if (_currentLoginCancellationTokenSource != null)
        {
            _currentLoginCancellationTokenSource.Cancel();
            _currentLoginCancellationTokenSource.Dispose();
            _currentLoginCancellationTokenSource = null;
        }

        if (_currentRunningLoginTask != null && !_currentRunningLoginTask.IsCompleted)
        {
            await _currentRunningLoginTask;
        }

        var source = new CancellationTokenSource();
        _currentLoginCancellationTokenSource = source;
        CancellationToken token = source.Token;
        Task login = TryAuthenticateToGameService(manually, token);
        _currentRunningLoginTask = login;
        await login;
        _cloudSaveLoadState = await GetCloudSave(token);
    }

    /// <summary>Signs out of the cloud copy (not of the platform).</summary>
    public void LogOutFromGameServices()
    {
        _gameServiceAuthState = GameServiceAuthState.NotStarted;
        StoredPlatformPlayerId = string.Empty;
        _cloudSaveLoadState = CloudSaveLoadState.NotLoaded;
        CleanupSession();
        _analytics.SendLogoutPlatform();
        Data.CloudSave.IsAutoAuthenticate.Value = false;
    }

    /// <summary>Downloads again after a failed download.</summary>
    public async Task ReloadSaveIfError()
    {
        if (_cloudSaveLoadState != CloudSaveLoadState.ErrorOnLoad)
        {
            return;
        }

        _cloudSaveLoadState = CloudSaveLoadState.NotLoaded;
        _cloudSaveLoadState = await GetCloudSave(CancellationToken.None);
    }

    /// <summary>Drops the backend session and its stored tokens.</summary>
    public void CleanupSession()
    {
        _client.CleanupSession();
        StoredAuthToken = string.Empty;
        StoredRefreshToken = string.Empty;
    }

    /// <summary>Sends the analytics events queued before the SDK was ready.</summary>
    public void SendCachedAnalytics() => _analytics.SendCached();

    public void ProgressSelected(ProgressSelectResult result) => _analytics.SendSelectProgress(result);

    public void RestoreProgressPopupShown() => _analytics.SendShowProgressPopup();

    public void LoginPopupResult(bool started) => _analytics.SendLoginPopupResult(started);

    /// <summary>The manager's per-frame work: raises <see cref="SessionUpdated"/> once for the session changes of the last frame.</summary>
    public void OnUpdate()
    {
        if (!_isSessionJustUpdated)
        {
            return;
        }

        _isSessionJustUpdated = false;
        if (_client.HasSession)
        {
            // A session the library refreshed by itself must not leave stale tokens behind.
            StoredAuthToken = _client.AuthToken;
            StoredRefreshToken = _client.RefreshToken;
        }

        SessionUpdated?.Invoke();
    }

    /// <summary>Development: sign in as <paramref name="playerId"/> without asking the platform ("" ends it).</summary>
    public void DebugSetPlayerId(string playerId)
    {
#if FENWOLD_DEVELOPMENT
        playerId ??= string.Empty;
        _platformPlayerIdOverride.Value = playerId.Length > 0;
        StoredPlatformPlayerId = playerId;
        _platformPlayerName.Value = playerId;
#else
        Halvorn.Engine.EngineLog.Error("CloudSaveManager.DebugSetPlayerId: not available in release builds");
#endif
    }

    /// <summary>Development: the copy of another platform id, read through a short-lived client.</summary>
    public async Task<string?> DebugLoadSave(BackendHost host, string platformPlayerId)
    {
#if FENWOLD_DEVELOPMENT
        var client = new CloudSaveClient(null, host, false);
        if (!await client.TrySetupCloudConnection(platformPlayerId, string.Empty, string.Empty))
        {
            LogError("Platform id " + platformPlayerId + ") auth error");
            return null;
        }

        string userId = client.UserId;
        IReadOnlyList<IApiStorageObject>? objects = await client.GetObjects(new StorageObjectId { Collection = _saveCollectionName, Key = _keyName, UserId = userId });
        if (objects == null)
        {
            LogError("Read error for user " + userId + " (platform id " + platformPlayerId + ")");
            return null;
        }

        if (objects.Count == 0)
        {
            LogError("No saves for user " + userId + " (platform id " + platformPlayerId + ")");
            return null;
        }

        return objects[0].Value;
#else
        await Task.CompletedTask;
        Halvorn.Engine.EngineLog.Error("CloudSaveManager.DebugLoadSave: not available in release builds");
        return null;
#endif
    }

    /// <summary>Development: overwrites the copy of another platform id through a short-lived client.</summary>
    public async Task<bool> DebugUpdateSave(BackendHost host, string platformPlayerId, string save)
    {
#if FENWOLD_DEVELOPMENT
        var client = new CloudSaveClient(null, host, false);
        if (!await client.TrySetupCloudConnection(platformPlayerId, platformPlayerId, string.Empty))
        {
            LogError("Platform id " + platformPlayerId + ") auth error");
            return false;
        }

        if (!await client.SendObjects(new[] { new WriteStorageObject { Collection = _saveCollectionName, Key = _keyName, Value = save } }))
        {
            LogError("Write error for user " + client.UserId + " (platform id " + platformPlayerId + ")");
            return false;
        }

        return true;
#else
        await Task.CompletedTask;
        Halvorn.Engine.EngineLog.Error("CloudSaveManager.DebugUpdateSave: not available in release builds");
        return false;
#endif
    }

    /// <summary>The start-up sign-in and download started by <see cref="Init"/> (tests await it).</summary>
    internal Task InitTask { get; private set; } = Task.CompletedTask;

    /// <summary>Tells the listeners the backend session changed (in the next frame).</summary>
    internal void RaiseSessionUpdated() => _isSessionJustUpdated = true;

    internal bool CanAutoAuthenticate()
    {
        if (!RemoteConfigWrapper.CloudSaveActive)
        {
            return false;
        }

        int minLevel = RemoteConfigWrapper.CloudSaveAuthMinLevel;
        CloudSave cloudSave = Data.CloudSave;
        return (cloudSave.AuthLevelReached.Value && minLevel != 0) || (minLevel == 0 && cloudSave.IsAutoAuthenticate.Value);
    }

    internal IGameServiceAuthenticator GetGameServiceAuthenticator() => new PlatformGameServiceAuthenticator(CloudSavePlatform.SignIn);

    internal string GetDeviceId()
    {
        string id = PlayerPrefs.GetString(DeviceIdKey, CloudSavePlatform.Current.Device.GetPlatformDeviceId());
        if (id == DesktopDeviceIdentity.NotAvailable || id.Length == 0)
        {
            id = Guid.NewGuid().ToString("D");
        }

        PlayerPrefs.SetString(DeviceIdKey, id);
        return id;
    }

    private static void StoreCredential(string key, string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            if (CloudSavePlatform.Credentials.Get(key) != null)
            {
                CloudSavePlatform.Credentials.Delete(key);
            }
        }
        else
        {
            CloudSavePlatform.Credentials.Set(key, value);
        }
    }

    private static void LogError(string message) => CloudSaveLog.Error(message);

    // Earlier versions kept the tokens and the platform id in the plain key-value store: move them to the credential
    // store once.
    private static void MoveCredentialsOutOfKeyValueStore()
    {
        foreach (string key in new[] { AuthTokenKey, RefreshTokenKey, PlatformPlayerIdKey })
        {
            if (!PlayerPrefs.HasKey(key))
            {
                continue;
            }

            string value = PlayerPrefs.GetString(key, string.Empty);
            if (value.Length > 0 && string.IsNullOrEmpty(CloudSavePlatform.Credentials.Get(key)))
            {
                CloudSavePlatform.Credentials.Set(key, value);
            }

            PlayerPrefs.DeleteKey(key);
        }
    }

    private void Setup()
    {
        _analytics = new CloudSaveAnalytics(this);
        ClientCreated = new Observable<bool>(false);
        MoveCredentialsOutOfKeyValueStore();
        _platformPlayerName = new PlayerPrefsString(PlatformPlayerNameKey, string.Empty);
        _platformAuthType = new PlayerPrefsEnum<AuthenticationType>(PlatformAuthTypeKey, AuthenticationType.Unknown);
#if FENWOLD_DEVELOPMENT
        _platformPlayerIdOverride = new PlayerPrefsBool(PlatformPlayerIdOverrideKey, false);
#endif
        GlobalService.Timer.Update.AddListener(OnUpdate);
        _client = new CloudSaveClient(_analytics, BackendHost, UseDeviceIdAuth);
        _client.SessionUpdated += OnSessionUpdated;
        ClientCreated.Value = true;
    }

    private void OnSessionUpdated() => _isSessionJustUpdated = true;

    private async Task RunInit()
    {
        try
        {
            if (!CanAutoAuthenticate())
            {
                return;
            }

            Data.CloudSave.AuthReason = CloudAuthReason.Silent;
            await TryAuthenticateToGameService(false, CancellationToken.None);
            _cloudSaveLoadState = await GetCloudSave(CancellationToken.None);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nobody awaits the start-up routine, so nothing it meets may escape unseen.
            LogError("CloudSaveManager.Init: " + e.GetType().Name + " (" + _client.Redact(e.Message) + ")");
            _cloudSaveLoadState = CloudSaveLoadState.ErrorOnLoad;
        }
    }

    private async Task TryAuthenticateToGameService(bool manually, CancellationToken cancellationToken)
    {
        _gameServiceAuthState = GameServiceAuthState.InProgress;
        CloudSave cloudSave = Data.CloudSave;
        if (IsOverrideOn)
        {
            cloudSave.LoggedInManually.Value = true;
            cloudSave.IsAutoAuthenticate.Value = true;
            _gameServiceAuthState = GameServiceAuthState.Success;
            return;
        }

        IGameServiceAuthenticator authenticator = GetGameServiceAuthenticator();
        _platformAuthType.Value = authenticator.GetAuthenticationType();
        _analytics.SendTryAuthPlatform();
        bool result;
        try
        {
            result = manually ? await authenticator.TryManualAuthenticate(cancellationToken) : await authenticator.TryAutoAuthenticate();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An authenticator that gives up by throwing (a cancelled wait) ends the sign-in as a failure.
            LogError("CloudSaveManager: platform sign-in ended with " + e.GetType().Name);
            result = false;
        }

        if (manually && result)
        {
            if (!cloudSave.LoggedInManually.Value)
            {
                cloudSave.ShouldGiveLoginReward.Value = true;
            }

            cloudSave.LoggedInManually.Value = true;
            cloudSave.IsAutoAuthenticate.Value = true;
        }

        if (result)
        {
            _platformAuthType.Value = authenticator.GetAuthenticationType();
            _gameServiceAuthState = GameServiceAuthState.Success;
            if (authenticator.GetUserId() != StoredPlatformPlayerId)
            {
                StoredPlatformPlayerId = authenticator.GetUserId();
                _platformPlayerName.Value = authenticator.GetUserName();
                CleanupSession();
            }
        }
        else
        {
            _gameServiceAuthState = GameServiceAuthState.Failed;
            StoredPlatformPlayerId = string.Empty;
            CleanupSession();
        }

        _analytics.SendAuthPlatform(authenticator.GetError());
    }

    private async Task<CloudSaveLoadState> GetCloudSave(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return CloudSaveLoadState.ErrorOnLoad;
        }

        _justTriedToConnectToBackend = false;
        if (!await EnsureBackendConnection())
        {
            return CloudSaveLoadState.ErrorOnLoad;
        }

        string userId = _client.UserId;
        Velbrin.SetCrashlyticsParam("backend_id", userId);
        IReadOnlyList<IApiStorageObject>? objects = await _client.GetObjects(new StorageObjectId { Collection = _saveCollectionName, Key = _keyName, UserId = userId });
        if (objects == null)
        {
            ReportDownload(false);
            CleanupSession();
            return CloudSaveLoadState.ErrorOnLoad;
        }

        if (objects.Count > 0)
        {
            ReportDownload(true);
            _lastLoadedUnparsedSave = objects[0].Value;
            return CloudSaveLoadState.LoadedSuccessfully;
        }

        ReportDownload(false);
        return CloudSaveLoadState.LoadedEmpty;
    }

    private void ReportDownload(bool hasCloudSave)
    {
        if (_justTriedToConnectToBackend)
        {
            _analytics.SendPlatformAuthBackend(_client.IsNewUser, hasCloudSave, _client.PlatformAuthType, null);
        }
    }

    private async Task<bool> EnsureBackendConnection()
    {
        // Without a backend there is no cloud copy to reach: a normal deployment, said once by Init, not an error.
        if (!_client.IsConfigured || (!HavePlatformID && !UseDeviceIdAuth))
        {
            return false;
        }

        _client.PlatformAuthType = _platformAuthType.Value;
        if (!await _client.TryRestoreSession(StoredAuthToken, StoredRefreshToken))
        {
            _justTriedToConnectToBackend = true;
            if (!await _client.TrySetupCloudConnection(PlatformPlayerId, PlatformPlayerName, DeviceId))
            {
                return false;
            }
        }

        StoredAuthToken = _client.AuthToken;
        StoredRefreshToken = _client.RefreshToken;
        _platformAuthType.Value = _client.PlatformAuthType;
        return true;
    }
}
