using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide cloud-save manager (<see cref="GlobalService.CloudSaveManager"/>), as far as start-up needs it:
/// the constructor's side effects, the start of the cloud work, the cached analytics and the session facts the loading
/// screen shows. This stand-in has no backend client, so no session ever starts and no cloud copy is fetched; the
/// cloud-save subsystem replaces this class with the real manager behind the same members.
/// </summary>
public sealed class CloudSaveManager
{
    private readonly List<Action> _cachedAnalytics = new();

    /// <summary>
    /// Joins the frame timer's per-frame list (so <see cref="GlobalService.Timer"/> must exist: the manager is the
    /// third process-wide service). Without a backend host there is no client to create, so
    /// <see cref="ClientCreated"/> stays false.
    /// </summary>
    public CloudSaveManager()
    {
        ClientCreated = false;
        GlobalService.Timer.Update.AddListener(OnUpdate);
    }

    /// <summary>Raised when the backend session changes (never, without a backend).</summary>
    public event Action? SessionUpdated;

    /// <summary>True once the backend client exists.</summary>
    public bool ClientCreated { get; private set; }

    /// <summary>The backend account's user name of the current session; empty without a session.</summary>
    public string BackendPlayerName { get; private set; } = string.Empty;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// Starts the cloud work and returns at once; called once, when the SDK has passed its remote-configuration stage.
    /// Without a backend client there is nothing to sign in to or fetch.
    /// </summary>
    public void Init()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        if (!ClientCreated)
        {
            EngineLog.Log("CloudSaveManager.Init: Backend not configured");
        }
    }

    /// <summary>Sends the cloud-save analytics cached so far, oldest first, and forgets them.</summary>
    public void SendCachedAnalytics()
    {
        for (int i = 0; i < _cachedAnalytics.Count; i++)
        {
            _cachedAnalytics[i]();
        }

        _cachedAnalytics.Clear();
    }

    /// <summary>The manager's per-frame work (upload timing in the real manager; nothing to do here).</summary>
    public void OnUpdate()
    {
    }

    /// <summary>Tells the listeners the backend session changed.</summary>
    internal void RaiseSessionUpdated() => SessionUpdated?.Invoke();
}
