using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;

namespace Halvorn.Game;

/// <summary>How the program boots the game.</summary>
public sealed class GameBootOptions
{
    /// <summary>The deployment settings (null: the neutral defaults).</summary>
    public DeploymentSettings? Settings { get; init; }

    /// <summary>
    /// The SDK to install (null: the desktop SDK over the settings, writing its analytics to the data folder's
    /// <c>analytics.jsonl</c>).
    /// </summary>
    public IVelbrinSdk? Sdk { get; init; }

    /// <summary>A development scene to open instead of "Loading" (the SDK still starts).</summary>
    public string? FirstScene { get; init; }

    /// <summary>Development: the player's level number is set to this before the first level loads (null: kept).</summary>
    public int? StartLevel { get; init; }

    /// <summary>Development builds: wire the debug menu, the cheats and the development keys (ignored by a player's build).</summary>
    public bool DevelopmentTools { get; init; }

    /// <summary>Development builds: open the debug menu (or its page of this title, when not empty) once the first battle runs.</summary>
    public string? DebugMenuPage { get; init; }

    /// <summary>
    /// A development run (the program takes it only in development builds): capture these levels into the data
    /// folder's "LevelScreens/" instead of playing; the start-up fades into the run's scene rather than "Game".
    /// </summary>
    public Client.Scripts.Korvath.DebugMenu.LevelScreenshotRun? LevelScreenshots { get; init; }

    /// <summary>Leave the engine log's level as the host set it instead of limiting it to errors at boot.</summary>
    public bool KeepEngineLogLevel { get; init; }

    /// <summary>
    /// The cloud copy's platform facilities (null: the settings' backend, the data folder's credential file and the
    /// local profile sign-in with its prompt).
    /// </summary>
    public CloudSaveServices? CloudSave { get; init; }

    /// <summary>The in-app purchase store (null: the sandbox store over the settings; no payment exists).</summary>
    public Halvorn.Platform.Store.IPurchaseStore? Store { get; init; }
}

/// <summary>
/// The game's entry point: registers the component types, installs and starts the publisher SDK with the app key of
/// the deployment settings (before any scene exists) and builds the first scene, "Loading".
/// </summary>
public static class GameEntry
{
    /// <summary>Boots the game into <paramref name="runtime"/>; returns the SDK it installed.</summary>
    public static IVelbrinSdk Boot(Runtime runtime, GameBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new GameBootOptions();
        DeploymentSettings settings = options.Settings ?? DeploymentSettings.Defaults;
        GameTypes.RegisterAll();
        LoadingGame.KeepEngineLogLevel = options.KeepEngineLogLevel;
        LoadingGame.StartLevel = options.StartLevel;
        LoadingGame.GameScene = Client.Scripts.Korvath.Loading.Scenes.Game;
        if (options.LevelScreenshots is { } screenshots)
        {
            screenshots.Register(runtime.Scenes);
            LoadingGame.GameScene = Client.Scripts.Korvath.DebugMenu.LevelScreenshotRun.SceneName;
        }

        Client.Scripts.Korvath.DebugMenu.DevelopmentTools.Use(options.DevelopmentTools, options.DebugMenuPage, settings.Debug.AllowProductionBackend);
        Client.Scripts.Korvath.Bot.BotService.UsePasteService(settings.Paste);

        IVelbrinSdk sdk = options.Sdk ?? CreateDesktopSdk(runtime, settings);
        Velbrin.Use(sdk);
        VelbrinApp.Init(settings.Sdk.AppKey);
        CloudSavePlatform.Use(options.CloudSave ?? CreateCloudSaveServices(runtime, settings));
        Client.Scripts.Korvath.Purchases.StorePlatform.Use(options.Store ?? new Halvorn.Platform.Store.SandboxPurchaseStore(runtime, settings.Store));

        string? firstScene = options.FirstScene;
#if FENWOLD_DEVELOPMENT
        firstScene = Client.Scripts.Korvath.Controllers.DevelopmentPopup.TakeFromFirstScene(firstScene);
        firstScene = Client.Scripts.Korvath.Controllers.DevelopmentPurchase.TakeFromFirstScene(firstScene);
#endif
        string scene = string.IsNullOrEmpty(firstScene) ? Client.Scripts.Korvath.Loading.Scenes.Loading : firstScene;
        runtime.Scenes.BootInto(scene);
        return sdk;
    }

    /// <summary>The desktop's cloud-save facilities over <paramref name="settings"/>.</summary>
    public static CloudSaveServices CreateCloudSaveServices(Runtime runtime, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        var credentials = new FileCredentialStore(runtime.PersistentDataPath);
        return new CloudSaveServices
        {
            Backend = settings.Backend,
            Credentials = credentials,
            SignIn = new LocalProfileSignIn(settings.SignIn, credentials, new OverlaySignInPrompt(runtime)),
            Device = new DesktopDeviceIdentity(),
        };
    }

    /// <summary>The desktop SDK over <paramref name="settings"/>, tracking into the data folder's JSON-lines file.</summary>
    public static DesktopVelbrinSdk CreateDesktopSdk(Runtime runtime, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sink = new JsonLinesAnalyticsSink(runtime.PersistentDataPath, () => runtime.Time.FrameCount, () => runtime.SystemClock.UtcNow);
        return new DesktopVelbrinSdk(runtime, settings, sink);
    }
}
