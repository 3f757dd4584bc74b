using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

// The few things the service locator, the global services and the pool need from parts of the game that are not
// built yet: the player-data container. Each member below is the one place a caller reaches it; the real container
// replaces these members, and the callers listed with each switch over.

/// <summary>What the foundation reads of the player-data container.</summary>
public static class DataSeam
{
    /// <summary>The key of the persistent debug setting that holds the trace mask.</summary>
    public const string DebugLogTypeKey = "DebugData.DebugLogType";

    /// <summary>The resource path of the pool configuration asset.</summary>
    public const string PoolConfigPath = "Configs/PoolConfig";

    private static PoolConfig? _poolConfig;
    private static bool _poolConfigLoaded;

    /// <summary>
    /// The trace mask of the debug data (default <see cref="DebugLogType.CloudSave"/>), read from the key-value store.
    /// Read by <see cref="GlobalService.Create"/>; becomes <c>Data.Debug.DebugLogType</c>.
    /// </summary>
    public static DebugLogType DebugLogMask =>
        (DebugLogType)(Runtime.Current?.Store.GetInt(DebugLogTypeKey, (int)DebugLogType.CloudSave) ?? (int)DebugLogType.CloudSave);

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
