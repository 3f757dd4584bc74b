using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The configuration holder: every configuration asset and table, all null when the container is built. Each area
/// declares the fields of its own configurations in its part of this class; these are the foundation's. The
/// configuration loader fills them at start-up (the assets as their loads complete, the tables in one pass once the
/// remote configuration has arrived); after that they are only read. A missing asset stays null: its users check it
/// with <see cref="IsLoaded"/>, which logs the asset's path.
/// </summary>
public sealed partial class Configs
{
    public AudioConfig? Audio;
    public PoolConfig? Pool;
    public StateMachineConfig? StateMachine;
    public SceneConfig? SceneConfig;
    public GameConfig? GameConfig;
    public PerksConfig? PerksConfig;
    public LevelConfig? LevelConfig;
    public AnimationsConfig? AnimationsConfig;
    public PortalConfig? PortalConfig;

    /// <summary>
    /// True when <paramref name="asset"/> is there; otherwise logs "&lt;operation&gt;: asset &lt;path&gt; is not
    /// loaded" and returns false, so a caller answers neutrally instead of dereferencing nothing.
    /// </summary>
    public static bool IsLoaded(object? asset, string assetPath, string operation)
    {
        if (asset != null)
        {
            return true;
        }

        ErrorLog.Write($"{operation}: asset {assetPath} is not loaded");
        return false;
    }
}
