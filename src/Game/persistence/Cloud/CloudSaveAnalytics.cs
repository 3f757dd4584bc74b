using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Sdk;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Services;

/// <summary>The texts of the cloud-save analytics.</summary>
public static class CloudSaveAnalyticsConstants
{
    public const string SaveFailed = "save_failed";
    public const string LoadFailed = "load_failed";
    public const string SessionRestoreFailed = "session_restore_fail";
    public const string BackendAuthFailed = "backend_auth_fail";
    public const string ServiceAuthFailed = "service_auth_fail";
    public const string AuthSilent = "silent";
    public const string AuthButton = "button";
    public const string Error = "error";
    public const string Success = "success";
}

/// <summary>
/// Reports the cloud copy's sign-in, download, upload and restore steps to the SDK as "tmw_" tag events with a small
/// JSON context (how and why the sign-in happened). Events from before the SDK is ready wait in a queue until
/// <see cref="SendCached"/>; their level and general context are taken when they are finally sent. No event carries a
/// token: "backend_token" carries the backend user id.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class CloudSaveAnalytics
{
    private readonly Queue<CachedEvent> _cachedEventsQueue = new();
    private readonly CloudSaveManager? _manager;

    /// <param name="manager">The manager whose sign-in type and backend id the context reports; null: the process-wide one.</param>
    public CloudSaveAnalytics(CloudSaveManager? manager = null)
    {
        _manager = manager;
    }

    /// <summary>How many events wait for the SDK.</summary>
    public int CachedCount => _cachedEventsQueue.Count;

    public void SendTryAuthPlatform() => TrySendTagEvent("tmw_auth_platform_try", Write(GetContext(null)), 0, 0);

    public void SendAuthPlatform(string? error) => TrySendTagEvent("tmw_auth_platform", Write(GetContext(error)), 0, 0);

    public void SendPlatformAuthBackend(bool isNewUser, bool hasCloudSave, AuthenticationType type, string? error)
    {
        JObject context = GetContext(error);
        context["type"] = EnumToString(type);
        TrySendTagEvent("tmw_auth_backend", Write(context), isNewUser ? 1 : 0, hasCloudSave ? 1 : 0);
    }

    public void SendShowProgressPopup() => TrySendTagEvent("tmw_select_progress_popup", Write(GetContext(null)), 0, 0);

    public void SendSelectProgress(ProgressSelectResult result)
    {
        JObject context = GetContext(null);
        context["save"] = EnumToString(result);
        TrySendTagEvent("tmw_select_progress", Write(context), 0, 0);
    }

    public void SendLogoutPlatform() => TrySendTagEvent("tmw_logout_platform", Write(GetContext(null)), 0, 0);

    public void SendReadStorageError(string? error) => TrySendTagEvent("tmw_read_storage_error", Write(GetContext(error)), 0, 0);

    public void SendWriteStorageError(string? error) => TrySendTagEvent("tmw_write_storage_error", Write(GetContext(error)), 0, 0);

    public void SendLoginPopupResult(bool started)
    {
        JObject context = GetContext(null);
        context["result"] = started ? "login" : "close";
        context.Remove("reason");
        TrySendTagEvent("tmw_auth_platform_popup", Write(context), 0, 0);
    }

    /// <summary>Reports a backend authentication attempt with the backend user id ("" when there is none), never a token.</summary>
    public void SendBackendToken(string backendUserId) => TrySendEvent("backend_token", backendUserId ?? string.Empty);

    public void TrySendTagEvent(string eventName, string extra, int param1, int param2)
    {
        if (Velbrin.IsInitialized)
        {
            SendTagEvent(eventName, extra, param1, param2);
        }
        else
        {
            _cachedEventsQueue.Enqueue(new CachedEvent(eventName, param1, param2, extra, true));
        }
    }

    public void SendTagEvent(string eventName, string extra, int param1, int param2)
    {
        string tag = (Data.IsCreated ? Data.Meta.CurrentLevel.Value : 0).ToString(CultureInfo.InvariantCulture);
        Velbrin.TrackTagEvent(eventName, tag, param1, param2, extra, GeneralContext());
    }

    public void TrySendEvent(string eventName, string extra)
    {
        if (Velbrin.IsInitialized)
        {
            Velbrin.TrackEvent(eventName, extra);
        }
        else
        {
            _cachedEventsQueue.Enqueue(new CachedEvent(eventName, 0, 0, extra, false));
        }
    }

    public void SendEvent(string eventName, string extra) => Velbrin.TrackEvent(eventName, extra);

    /// <summary>Sends the queued events in the order they were queued and empties the queue.</summary>
    public void SendCached()
    {
        while (_cachedEventsQueue.TryDequeue(out CachedEvent cached))
        {
            if (cached.IsTagEvent)
            {
                SendTagEvent(cached.EventName, cached.Extra, cached.Param1, cached.Param2);
            }
            else
            {
                Velbrin.TrackEvent(cached.EventName, cached.Extra);
            }
        }
    }

    internal static string EnumToString(AuthenticationType type) => type switch
    {
        AuthenticationType.GPGS => "gpgs",
        AuthenticationType.GC => "gc",
        AuthenticationType.Device => "device",
        AuthenticationType.Facebook => "fb",
        _ => "unknown",
    };

    internal static string EnumToString(CloudAuthReason reason) => reason switch
    {
        CloudAuthReason.Silent => "silent",
        CloudAuthReason.SettingsButton => "button",
        CloudAuthReason.Popup => "popup",
        _ => "unknown",
    };

    internal static string EnumToString(CloudAuthTrigger trigger) => trigger switch
    {
        CloudAuthTrigger.None => string.Empty,
        CloudAuthTrigger.Level => "level",
        CloudAuthTrigger.Iap => "iap",
        CloudAuthTrigger.Options => "options",
        _ => "unknown",
    };

    internal static string EnumToString(ProgressSelectResult result) => result switch
    {
        ProgressSelectResult.Local => "local",
        ProgressSelectResult.Server => "server",
        _ => "unknown",
    };

    /// <summary>The context members in their order; optional ones are left out rather than null.</summary>
    internal JObject GetContext(string? error)
    {
        CloudSaveManager? manager = _manager ?? (GlobalService.IsCreated ? GlobalService.CloudSaveManager : null);
        CloudSave? cloudSave = Data.IsCreated ? Data.CloudSave : null;
        var context = new JObject
        {
            ["type"] = EnumToString(manager?.CloudAuthType ?? AuthenticationType.Unknown),
            ["reason"] = cloudSave != null ? EnumToString(cloudSave.AuthReason) : "unknown",
            ["trigger"] = cloudSave != null ? EnumToString(cloudSave.AuthTrigger) : string.Empty,
            ["result"] = string.IsNullOrEmpty(error) ? CloudSaveAnalyticsConstants.Success : CloudSaveAnalyticsConstants.Error,
        };
        if (!string.IsNullOrEmpty(cloudSave?.AuthTriggerValue))
        {
            context["trigger_value"] = cloudSave.AuthTriggerValue;
        }

        if (manager != null && manager.ClientCreated.Value && manager.BackendPlayerId.Length > 0)
        {
            context["tmw_id"] = manager.BackendPlayerId;
        }

        if (!string.IsNullOrEmpty(error))
        {
            context["error"] = error;
        }

        return context;
    }

    private static string Write(JObject context) => context.ToString(Formatting.None);

    private static string GeneralContext()
    {
        if (!Data.IsCreated || Data.Battle.Empty.World == null)
        {
            return string.Empty;
        }

        return JsonConvert.SerializeObject(Service.Get<AnalyticsService>().GetContextData(), Formatting.None);
    }

    /// <summary>An event waiting for the SDK.</summary>
    public readonly record struct CachedEvent(string EventName, int Param1, int Param2, string Extra, bool IsTagEvent);
}
