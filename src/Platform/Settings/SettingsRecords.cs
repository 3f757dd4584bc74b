namespace Halvorn.Platform.Settings;

/// <summary>How adverts are simulated.</summary>
public enum AdsMode
{
    /// <summary>A modal panel with a countdown and its close buttons.</summary>
    Panel,

    /// <summary>Every advert closes at the next tick; a rewarded one is earned.</summary>
    InstantSuccess,

    /// <summary>Every advert closes at the next tick; a rewarded one is not earned.</summary>
    InstantFail,
}

/// <summary>How the sandbox purchase store answers.</summary>
public enum StoreMode
{
    Panel,
    Complete,
    Fail,
    Defer,
}

/// <summary>How the local platform sign-in answers.</summary>
public enum SignInMode
{
    Success,
    Fail,
    Cancel,
    ZeroId,
}

/// <summary>The publisher SDK's deployment settings (section "sdk").</summary>
public sealed class SdkSettings
{
    /// <summary>The app key the game starts the SDK with; a secret, empty when not configured.</summary>
    public string AppKey { get; init; } = string.Empty;

    /// <summary>Frames per start-up stage; 0 passes every stage at the first tick.</summary>
    public int FramesPerStage { get; init; } = 2;

    /// <summary>The stage at which the start-up stops (tests), or null to run through.</summary>
    public int? HoldAtStage { get; init; }

    /// <summary>The analytics segment number the remote configuration reports.</summary>
    public int Segment { get; init; }

    /// <summary>True to hold the consent stage on a modal consent window.</summary>
    public bool ConsentWindow { get; init; }

    /// <summary>The language code standing for the system language ("en", "fr" ...).</summary>
    public string Language { get; init; } = "en";

    public override string ToString() => "sdk settings";
}

/// <summary>The advert simulation (section "ads").</summary>
public sealed class AdsSettings
{
    public AdsMode Mode { get; init; } = AdsMode.Panel;

    public bool InterstitialAvailable { get; init; } = true;

    public bool RewardedAvailable { get; init; } = true;

    /// <summary>The countdown of the advert panel, in seconds of real time.</summary>
    public float Seconds { get; init; } = 3f;

    /// <summary>Placements for which no advert is ever available.</summary>
    public IReadOnlyList<string> UnavailablePlacements { get; init; } = Array.Empty<string>();
}

/// <summary>The sandbox purchase store (section "store").</summary>
public sealed class StoreSettings
{
    public StoreMode Mode { get; init; } = StoreMode.Panel;
}

/// <summary>The local platform sign-in (section "signIn").</summary>
public sealed class SignInSettings
{
    public SignInMode Mode { get; init; } = SignInMode.Success;

    public string PlayerId { get; init; } = string.Empty;

    public string DisplayName { get; init; } = string.Empty;
}

/// <summary>One game backend host (sections "backend.production" and "backend.dev").</summary>
public sealed class BackendHost
{
    public string Scheme { get; init; } = "https";

    /// <summary>The host name; empty when no backend is configured.</summary>
    public string Host { get; init; } = string.Empty;

    public int Port { get; init; } = 443;

    /// <summary>The server key; a secret.</summary>
    public string ServerKey { get; init; } = string.Empty;

    public bool IsConfigured => Host.Length > 0;

    public override string ToString() => Scheme + "://" + (Host.Length > 0 ? DeploymentSettings.Printable(Host) : "(no host)") + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " key " + DeploymentSettings.Mask(ServerKey);
}

/// <summary>The game backend (section "backend").</summary>
public sealed class BackendSettings
{
    public BackendHost Production { get; init; } = new();

    public BackendHost Dev { get; init; } = new();

    public int TimeoutSeconds { get; init; } = 15;
}

/// <summary>The report upload (section "paste").</summary>
public sealed class PasteSettings
{
    public string BaseUrl { get; init; } = string.Empty;

    /// <summary>The upload token; a secret.</summary>
    public string AuthToken { get; init; } = string.Empty;

    /// <summary>Both the address and the token are given: reports may be posted.</summary>
    public bool IsConfigured => BaseUrl.Length > 0 && AuthToken.Length > 0;

    /// <summary>
    /// The address pastes are posted to: the base address with "/v1/pastes" appended. False, with the reason, for a base
    /// address that is not absolute or that a report may not be sent to (anything but https, or http to this machine).
    /// </summary>
    public bool TryGetPastesAddress(out Uri? address, out string problem)
    {
        address = null;
        if (!Uri.TryCreate(BaseUrl.TrimEnd('/') + "/v1/pastes", UriKind.Absolute, out Uri? candidate))
        {
            problem = "paste.baseUrl is not an absolute address";
            return false;
        }

        if (!Http.HttpPoster.IsAllowedAddress(candidate))
        {
            problem = "paste.baseUrl must be an https address (plain http only to this machine)";
            return false;
        }

        address = candidate;
        problem = string.Empty;
        return true;
    }

    public override string ToString() => "paste " + (BaseUrl.Length > 0 ? DeploymentSettings.Printable(BaseUrl) : "(no url)") + " token " + DeploymentSettings.Mask(AuthToken);
}

/// <summary>Outside links (section "links"); they never come from remote data.</summary>
public sealed class LinksSettings
{
    public string Support { get; init; } = string.Empty;

    public string StorePage { get; init; } = string.Empty;

    /// <summary>True to open links in the browser; otherwise they are only logged.</summary>
    public bool OpenInBrowser { get; init; }
}

/// <summary>Development builds' debug tools (section "debug"); a player's build reads none of it.</summary>
public sealed class DebugSettings
{
    /// <summary>
    /// True lets the debug menu act as another player on the production backend: read or overwrite another platform
    /// id's cloud copy, or sign this game in under it. Off, those are refused while the production host is meant.
    /// </summary>
    public bool AllowProductionBackend { get; init; }
}
