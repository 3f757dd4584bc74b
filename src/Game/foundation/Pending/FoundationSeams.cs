using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

// What the object pool reads before the configuration loader has run: the pool configuration asset outside the
// loading scene. The member below is the one place a caller reaches it.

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
