using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide services, created once when the loading scene starts and never torn down: the debug log, the
/// frame timer, the cloud-save manager, the migration service and the deferred analytics queue.
/// </summary>
/// <remarks>
/// The getters read the instance without a check: they are valid only after <see cref="Create"/>, which the loading
/// scene calls right after the player-data container exists.
/// </remarks>
public sealed class GlobalService
{
    private static GlobalService? _instance;

    private DebugLogService _debugLog = null!;
    private Timer _timerService = null!;
    private CloudSaveManager _cloudSaveManager = null!;
    private MigrationService _migration = null!;
    private GlobalAnalyticsService _analytics = null!;

    private GlobalService()
    {
    }

    public static DebugLogService Debug => _instance!._debugLog;

    public static Timer Timer => _instance!._timerService;

    public static CloudSaveManager CloudSaveManager => _instance!._cloudSaveManager;

    public static MigrationService Migration => _instance!._migration;

    public static GlobalAnalyticsService Analytics => _instance!._analytics;

    /// <summary>True once <see cref="Create"/> has run.</summary>
    public static bool IsCreated => _instance != null;

    /// <summary>
    /// Creates the process-wide services once; later calls do nothing. The instance is published first, so the
    /// constructors below can reach the services created before them (the cloud-save manager listens on the timer).
    /// The debug log takes its trace mask from the debug switches of the player-data container, which the loading
    /// scene builds just before (and which is built here if it is not there yet).
    /// </summary>
    public static void Create()
    {
        if (_instance != null)
        {
            return;
        }

        Data.Create();
        var global = new GlobalService();
        _instance = global;
        global._debugLog = new DebugLogService(new DebugLogLogic(Data.Debug.LogMask));
        global._timerService = new Timer();
        global._cloudSaveManager = new CloudSaveManager();
        global._migration = new MigrationService();
        global._analytics = new GlobalAnalyticsService();
    }

    /// <summary>
    /// Forgets the process-wide instance so a new engine runtime in the same process (as tests make) can create its
    /// own. The old timer's driver object stays with the old runtime.
    /// </summary>
    internal static void Reset() => _instance = null;
}
