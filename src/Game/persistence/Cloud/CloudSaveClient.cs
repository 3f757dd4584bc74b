using System.Text.RegularExpressions;
using Halvorn.Platform.Backend;
using Nakama;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The cloud copy's connection to the game backend: one session at a time, restored from stored tokens, refreshed or
/// made by custom-id authentication, and the storage reads and writes of the copy. Every backend failure is caught in
/// the operation that made the call and ends as false, null or a failed result plus an analytics event; nothing is
/// thrown. Sessions, tokens and the server key never reach a log line, an event or an error text: error texts pass
/// through <see cref="Redact"/> first.
/// </summary>
/// <remarks>Awaited from the main thread; every await resumes there.</remarks>
public sealed partial class CloudSaveClient
{
    public const string NotConfiguredError = "Backend not configured";
    public const string NoPlatformIdError = "No platform id to auth to backend";

    private readonly CloudSaveAnalytics? _analytics;
    private readonly bool _useDeviceIdAuth;
    private readonly IClient? _backendClient;
    private readonly string _serverKey;
    private ISession? _backendSession;

    public CloudSaveClient(CloudSaveAnalytics? analytics, BackendHost host, bool useDeviceIdAuth)
    {
        _analytics = analytics;
        _useDeviceIdAuth = useDeviceIdAuth;
        Halvorn.Platform.Settings.BackendHost endpoint = CloudSavePlatform.HostOf(host);
        _serverKey = endpoint.ServerKey;
        _backendClient = BackendClientFactory.Create(endpoint, CloudSavePlatform.Current.Backend.TimeoutSeconds);
    }

    /// <summary>Raised whenever a session is set by a restore, a refresh or an authentication.</summary>
    public event Action? SessionUpdated;

    /// <summary>True when a backend host is configured and a client could be made for it.</summary>
    public bool IsConfigured => _backendClient != null;

    public string AuthToken => _backendSession?.AuthToken ?? string.Empty;

    public string RefreshToken => _backendSession?.RefreshToken ?? string.Empty;

    public string UserId => _backendSession?.UserId ?? string.Empty;

    public string Username => _backendSession?.Username ?? string.Empty;

    public bool IsNewUser => _backendSession?.Created ?? false;

    public bool HasSession => _backendSession != null;

    public AuthenticationType PlatformAuthType { get; set; }

    public void CleanupSession() => _backendSession = null;

    public void SetBackendSession(ISession? session)
    {
        _backendSession = session;
        SessionUpdated?.Invoke();
    }

    /// <summary>
    /// Restores the session of the stored tokens: one that stays valid for more than a day is used without a network
    /// call, any other is refreshed; a failed refresh leaves no session.
    /// </summary>
    public async Task<bool> TryRestoreSession(string authToken, string refreshToken)
    {
        if (string.IsNullOrEmpty(authToken) && !_useDeviceIdAuth)
        {
            return false;
        }

        ISession? restored = null;
        try
        {
            restored = Session.Restore(authToken, string.IsNullOrEmpty(refreshToken) ? null : refreshToken);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or KeyNotFoundException or InvalidCastException or OverflowException or NullReferenceException)
        {
            // A damaged stored token; its text is never shown.
            LogError("CloudSaveClient: the stored session cannot be read (" + e.GetType().Name + "); signing in anew");
        }

        SetBackendSession(restored);
        if (_backendSession == null)
        {
            return false;
        }

        DateTime now = CloudSavePlatform.Clock.UtcNow;
        if (!_backendSession.HasExpired(now) && !_backendSession.HasExpired(now.AddDays(1)))
        {
            return true;
        }

        if (_backendClient == null)
        {
            _backendSession = null;
            return false;
        }

        try
        {
            ISession refreshed = await _backendClient.SessionRefreshAsync(_backendSession);
            SetBackendSession(refreshed);
            return true;
        }
        catch (Exception)
        {
            _backendSession = null;
            return false;
        }
    }

    /// <summary>Finds or creates the backend account of the platform player; reports the attempt.</summary>
    public async Task<bool> TrySetupCloudConnection(string platformPlayerId, string platformPlayerName, string deviceId)
    {
        AuthenticationResult result;
        if (!IsConfigured)
        {
            // A deployment without a backend is a normal state, said once at info when the cloud save starts.
            result = new AuthenticationResult { Success = false, Error = NotConfiguredError };
        }
        else if (!string.IsNullOrEmpty(platformPlayerId))
        {
            result = await TryAuthenticateToCloudWithGameService(platformPlayerId, platformPlayerName);
        }
        else if (_useDeviceIdAuth)
        {
            result = await TryAuthenticateToCloudWithDeviceId(deviceId);
        }
        else
        {
            result = new AuthenticationResult { Success = false, Error = NoPlatformIdError };
        }

        _analytics?.SendBackendToken(UserId);
        if (!result.Success)
        {
            _analytics?.SendPlatformAuthBackend(false, false, PlatformAuthType, result.Error);
            if (IsConfigured)
            {
                LogError("Failed to auth to backend");
            }

            return false;
        }

        return true;
    }

    /// <summary>Writes every object in one call with the current session.</summary>
    public async Task<bool> SendObjects(IReadOnlyList<WriteStorageObject> writeObjects)
    {
        try
        {
            IClient client = _backendClient ?? throw new InvalidOperationException(NotConfiguredError);
            ISession session = _backendSession ?? throw new InvalidOperationException("No backend session");
            string before = session.AuthToken;
            IApiWriteStorageObject[] objects = new IApiWriteStorageObject[writeObjects.Count];
            for (int i = 0; i < objects.Length; i++)
            {
                objects[i] = writeObjects[i];
            }

            await client.WriteStorageObjectsAsync(session, objects);
            NoticeAutomaticRefresh(session, before);
            return true;
        }
        catch (Exception e)
        {
            _analytics?.SendWriteStorageError(Redact(e.Message));
            return false;
        }
    }

    /// <summary>Reads one address with the current session: the objects found (maybe none), or null on failure, which also drops the session.</summary>
    public async Task<IReadOnlyList<IApiStorageObject>?> GetObjects(StorageObjectId readObjectId)
    {
        try
        {
            IClient client = _backendClient ?? throw new InvalidOperationException(NotConfiguredError);
            ISession session = _backendSession ?? throw new InvalidOperationException("No backend session");
            string before = session.AuthToken;
            IApiStorageObjects found = await client.ReadStorageObjectsAsync(session, new IApiReadStorageObjectId[] { readObjectId });
            NoticeAutomaticRefresh(session, before);
            return found.Objects?.ToList() ?? new List<IApiStorageObject>();
        }
        catch (Exception e)
        {
            _analytics?.SendReadStorageError(Redact(e.Message));
            _backendSession = null;
            return null;
        }
    }

    /// <summary>
    /// <paramref name="text"/> with every token of the current session, the server key and anything shaped like a
    /// web token replaced by "***".
    /// </summary>
    public string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        foreach (string secret in new[] { AuthToken, RefreshToken, _serverKey })
        {
            if (secret.Length >= 4)
            {
                text = text.Replace(secret, "***", StringComparison.Ordinal);
            }
        }

        return TokenShape().Replace(text, "***");
    }

    internal async Task<AuthenticationResult> TryAuthenticateToCloudWithGameService(string platformPlayerId, string platformPlayerName)
    {
        try
        {
            IClient client = _backendClient ?? throw new InvalidOperationException(NotConfiguredError);
            string? username = string.IsNullOrEmpty(platformPlayerName) ? null : platformPlayerName;
            ISession session;
            try
            {
                session = await client.AuthenticateCustomAsync(platformPlayerId, username, true);
            }
            catch (ApiResponseException e) when (username != null && e.StatusCode == 409)
            {
                // Another account already carries this display name: make the account under a generated name instead.
                session = await client.AuthenticateCustomAsync(platformPlayerId, null, true);
            }

            SetBackendSession(session);
            return new AuthenticationResult { Success = true };
        }
        catch (Exception e)
        {
            string error = Redact(e.Message);
            LogError("Failed to authenticate to cloud with game service. \n" + error);
            return new AuthenticationResult { Success = false, Error = error };
        }
    }

    internal async Task<AuthenticationResult> TryAuthenticateToCloudWithDeviceId(string deviceId)
    {
        try
        {
            IClient client = _backendClient ?? throw new InvalidOperationException(NotConfiguredError);
            ISession session = await client.AuthenticateDeviceAsync(deviceId, null, true);
            SetBackendSession(session);
            PlatformAuthType = AuthenticationType.Device;
            return new AuthenticationResult { Success = true };
        }
        catch (Exception e)
        {
            string error = Redact(e.Message);
            LogError("Failed to authenticate to cloud with device id. \n" + error);
            return new AuthenticationResult { Success = false, Error = error };
        }
    }

    [GeneratedRegex(@"eyJ[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+")]
    private static partial Regex TokenShape();

    private static void LogError(string message) => CloudSaveLog.Error(message);

    // The library refreshes a nearly expired session by itself before a call; the new tokens must reach the store.
    private void NoticeAutomaticRefresh(ISession session, string tokenBefore)
    {
        if (ReferenceEquals(session, _backendSession) && session.AuthToken != tokenBefore)
        {
            SessionUpdated?.Invoke();
        }
    }

    /// <summary>How a backend authentication ended.</summary>
    public sealed class AuthenticationResult
    {
        public bool Success { get; init; }

        public string Error { get; init; } = string.Empty;
    }
}
