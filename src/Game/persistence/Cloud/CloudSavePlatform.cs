using Halvorn.Engine;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Settings;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The platform facilities the cloud copy works through: the backend deployment settings, the platform sign-in, the
/// secure credential store, the device identity and the wall clock. The host installs them once before the first scene
/// (<see cref="CloudSavePlatform.Use"/>); until then the backend is not configured, credentials live in memory and the
/// sign-in is the local profile over neutral settings.
/// </summary>
public sealed class CloudSaveServices
{
    public BackendSettings Backend { get; init; } = new();

    public ICredentialStore Credentials { get; init; } = new MemoryCredentialStore();

    public IPlatformSignIn? SignIn { get; init; }

    public IDeviceIdentity Device { get; init; } = new DesktopDeviceIdentity();

    /// <summary>The wall clock; null: the running engine's clock.</summary>
    public ISystemClock? Clock { get; init; }

    internal IPlatformSignIn ResolveSignIn() => SignIn ?? new LocalProfileSignIn(new SignInSettings(), Credentials);
}

/// <summary>Where the cloud-save classes find the installed <see cref="CloudSaveServices"/>. Main thread only.</summary>
public static class CloudSavePlatform
{
    private static CloudSaveServices _current = new();
    private static IPlatformSignIn? _signIn;

    public static CloudSaveServices Current => _current;

    public static ICredentialStore Credentials => _current.Credentials;

    public static IPlatformSignIn SignIn => _signIn ??= _current.ResolveSignIn();

    public static ISystemClock Clock => _current.Clock ?? Runtime.Current?.SystemClock ?? SystemClock.Instance;

    /// <summary>Installs the facilities; the cloud-save manager made afterwards uses them.</summary>
    public static void Use(CloudSaveServices services)
    {
        _current = services ?? throw new ArgumentNullException(nameof(services));
        _signIn = null;
    }

    /// <summary>Back to the neutral facilities (tests).</summary>
    public static void Reset() => Use(new CloudSaveServices());

    /// <summary>The host of a deployment.</summary>
    public static Halvorn.Platform.Settings.BackendHost HostOf(BackendHost host) =>
        host == BackendHost.Production ? _current.Backend.Production : _current.Backend.Dev;
}

/// <summary>The cloud classes' error log: the debug log once the process services exist, else the engine log.</summary>
internal static class CloudSaveLog
{
    public static void Error(string message)
    {
        if (GlobalService.IsCreated)
        {
            GlobalService.Debug.LogError(message);
        }
        else
        {
            EngineLog.Error(message);
        }
    }
}
