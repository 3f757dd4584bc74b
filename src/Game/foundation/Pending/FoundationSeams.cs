using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

// The few things the pool and the global services need from parts of the game that are not built yet or not always
// there: the pool configuration asset outside the loading scene, and the publisher SDK facade. Each member below is
// the one place a caller reaches them; the callers listed with each switch over when these are replaced.

/// <summary>What the object pool reads before the configuration loader has run.</summary>
public static class DataSeam
{
    /// <summary>The resource path of the pool configuration asset.</summary>
    public const string PoolConfigPath = "Configs/PoolConfig";

    private static PoolConfig? _poolConfig;
    private static bool _poolConfigLoaded;

    /// <summary>
    /// The pool configuration asset, loaded once from <see cref="PoolConfigPath"/> (null when missing). Read by
    /// <see cref="Pool.Init"/>; becomes <c>Data.Configs.Pool</c>, which the configuration loader fills.
    /// </summary>
    public static PoolConfig? PoolConfig
    {
        get
        {
            if (!_poolConfigLoaded)
            {
                _poolConfig = Resources.Load<PoolConfig>(PoolConfigPath);
                _poolConfigLoaded = true;
            }

            return _poolConfig;
        }

        set
        {
            _poolConfig = value;
            _poolConfigLoaded = value != null;
        }
    }
}

/// <summary>What the foundation calls of the publisher SDK facade.</summary>
public static class SdkSeam
{
    /// <summary>
    /// Where custom analytics events go until the SDK facade exists: the event name and its extra values as one JSON
    /// object. Null writes them to the engine's information log.
    /// </summary>
    public static Action<string, string>? EventSink { get; set; }

    /// <summary>The SDK's custom-event call. Called by <see cref="NameExtraRequest.Send"/>; becomes <c>Velbrin.trackEvent</c>.</summary>
    public static void TrackEvent(string eventName, string extraJson)
    {
        Action<string, string>? sink = EventSink;
        if (sink != null)
        {
            sink(eventName, extraJson);
        }
        else
        {
            EngineLog.Log("trackEvent " + eventName + " " + extraJson);
        }
    }
}
