using Client.Scripts.Korvath.Services;
using Newtonsoft.Json;

namespace Client.Scripts.Tools.Services;

/// <summary>An analytics request that waits in the deferred queue until it is sent.</summary>
public interface IGlobalAnalyticsRequest
{
    void Send();
}

/// <summary>
/// The deferred analytics queue, a process-wide service (<c>GlobalService.Analytics</c>). Requests wait until sync
/// mode is on; from then on the queue is flushed once every frame by a per-frame listener of the frame timer, oldest
/// request first.
/// </summary>
public sealed class GlobalAnalyticsService
{
    private readonly List<IGlobalAnalyticsRequest> _requests = new();
    private bool _syncMode;

    /// <summary>True once <see cref="StartSyncMode"/> has run.</summary>
    public bool IsSyncMode => _syncMode;

    /// <summary>Requests waiting to be sent.</summary>
    public int Count => _requests.Count;

    /// <summary>
    /// Turns sync mode on: the queue is flushed once every frame from the timer's next per-frame pass on. The
    /// analytics service calls it at every level start; calls after the first change nothing.
    /// </summary>
    public void StartSyncMode()
    {
        if (_syncMode)
        {
            return;
        }

        _syncMode = true;
        GlobalService.Timer.Update.AddListener(OnUpdate);
    }

    /// <summary>Appends a request at the end of the queue.</summary>
    public void AddRequest(IGlobalAnalyticsRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
    }

    /// <summary>
    /// The flush: sends every queued request, oldest first (also those queued by a send), then empties the queue. A
    /// request that fails to send is logged and dropped; the rest still go.
    /// </summary>
    public void OnUpdate()
    {
        if (_requests.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _requests.Count; i++)
        {
            IGlobalAnalyticsRequest request = _requests[i];
            try
            {
                request.Send();
            }
            catch (Exception e)
            {
                ErrorLog.Write("GlobalAnalyticsService.OnUpdate: " + request.GetType().Name + ": " + e.Message);
            }
        }

        _requests.Clear();
    }
}

/// <summary>A custom analytics event: a name and a map of extra values (numbers, strings, booleans).</summary>
public sealed class NameExtraRequest : IGlobalAnalyticsRequest
{
    private readonly string _eventName;
    private readonly IReadOnlyDictionary<string, object> _extra;

    public NameExtraRequest(string eventName, IReadOnlyDictionary<string, object> extra)
    {
        _eventName = eventName ?? throw new ArgumentNullException(nameof(eventName));
        _extra = extra ?? throw new ArgumentNullException(nameof(extra));
    }

    /// <summary>The extra map as one JSON object whose members are the map's entries, in the map's order.</summary>
    public string ExtraJson()
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text))
        {
            json.WriteStartObject();
            foreach (KeyValuePair<string, object> entry in _extra)
            {
                json.WritePropertyName(entry.Key);
                json.WriteValue(entry.Value);
            }

            json.WriteEndObject();
        }

        return text.ToString();
    }

    /// <summary>Reports the event through the publisher SDK's custom-event call.</summary>
    public void Send() => Client.Scripts.Korvath.Sdk.Velbrin.TrackEvent(_eventName, ExtraJson());
}
