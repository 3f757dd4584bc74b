using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The one process-wide container of everything the game keeps about the player: the configuration tables, the
/// options, the progress that outlives a level, the current battle, the debug switches, the registry of keys the
/// cloud copy carries and the cloud-save flags. Created once when the loading scene starts and never replaced.
/// </summary>
/// <remarks>
/// <para>Every holder is built in the constructor, in a fixed order, and every persistent value reads the store as it
/// is built, so the container holds the stored progress as soon as it exists. Damaged stored text never stops the
/// construction: each value reads its default for what it cannot read and keeps the rest.</para>
/// <para>The static accessors read the instance without a check: they are valid only after <see cref="Create"/>.
/// Main thread only.</para>
/// </remarks>
public sealed class Data
{
    private static Data? _instance;

    private readonly Configs _configs;
    private readonly Player _player;
    private readonly Settings _settings;
    private readonly Meta _meta;
    private readonly Battle _battle;

    [PlayerPrefsNoCollect]
    private readonly DebugData _debug;

    private readonly PlayerPrefsData _playerPrefsData;
    private readonly CloudSave _cloudSave;

    [PlayerPrefsNoCollect]
    private BotData? _bot;

    private Configs? _configsInUse;

    private Data()
    {
        _configs = new Configs();
        _player = new Player();
        _settings = new Settings();
        _meta = new Meta();
        _battle = new Battle();
        _debug = new DebugData();
        _playerPrefsData = new PlayerPrefsData();
        _cloudSave = new CloudSave();
    }

    public static Configs Configs => _instance!._configsInUse ?? _instance._configs;

    public static Player Player => _instance!._player;

    public static Settings Settings => _instance!._settings;

    public static Meta Meta => _instance!._meta;

    public static Battle Battle => _instance!._battle;

    public static DebugData Debug => _instance!._debug;

    public static PlayerPrefsData PlayerPrefsData => _instance!._playerPrefsData;

    public static CloudSave CloudSave => _instance!._cloudSave;

    /// <summary>
    /// The automatic player's settings and run state: null in the live game; a development tool that runs the
    /// automatic player creates one and assigns it before the player starts.
    /// </summary>
    public static BotData? Bot
    {
        get => _instance!._bot;
        set => _instance!._bot = value;
    }

    /// <summary>True once <see cref="Create"/> has run.</summary>
    public static bool IsCreated => _instance != null;

    /// <summary>Builds the container once; later calls keep the first container and every holder in it.</summary>
    public static void Create()
    {
        if (_instance != null)
        {
            return;
        }

        _instance = new Data();
    }

    /// <summary>
    /// Forgets the container so that a new engine runtime in the same process (as tests and benchmarks make) can
    /// build its own over its own store.
    /// </summary>
    internal static void Reset() => _instance = null;

    /// <summary>
    /// Builds the container when there is none, then puts <paramref name="configs"/> in place of its configuration
    /// holder until the returned scope is disposed (tests).
    /// </summary>
    internal static IDisposable UseConfigs(Configs configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        Create();
        Data data = _instance!;
        var scope = new ConfigsScope(data, data._configsInUse);
        data._configsInUse = configs;
        return scope;
    }

    private sealed class ConfigsScope : IDisposable
    {
        private readonly Data _data;
        private readonly Configs? _previous;
        private bool _disposed;

        public ConfigsScope(Data data, Configs? previous)
        {
            _data = data;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _data._configsInUse = _previous;
        }
    }
}
