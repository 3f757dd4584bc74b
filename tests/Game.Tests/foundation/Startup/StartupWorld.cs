using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation.Startup;

/// <summary>
/// A headless engine (1080×1920 unless told, 1/60 s frames) over the shipped content with scripted input, a fresh configuration
/// holder, and the desktop SDK over settings given as JSON, tracking into memory. <see cref="Boot"/> boots the game
/// as the program does. Disposing puts every static of the start-up back.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    private readonly IDisposable _configsScope;
    private readonly LogLevel _logLevel = EngineLog.Level;

    public StartupWorld(string settingsJson = """{ "sdk": { "framesPerStage": 0 } }""", MemoryResources? content = null, IAudioDevice? audio = null, IKeyValueStore? store = null, string? dataDir = null, ISystemClock? systemClock = null, int width = 1080, int height = 1920)
    {
        ForgetStatics();
        GameTypes.RegisterAll();
        Input = new ScriptedInput();
        Test = TestRuntime.Create(store: store, input: Input, audio: audio, dataDir: dataDir, systemClock: systemClock, width: width, height: height);
        if (content != null)
        {
            Test.Runtime.Resources.UseSource(content);
        }

        Configs = new Client.Scripts.DataStorage.Configs();
        _configsScope = Data.UseConfigs(Configs);
        Settings = DeploymentSettings.FromJson(settingsJson, "test settings");
        Sink = new MemoryAnalyticsSink();
        Sdk = new DesktopVelbrinSdk(Test.Runtime, Settings, Sink);
        Driver = new UiTestDriver(Test, Input);
        Log = new ThreadLog();
    }

    public TestRuntime Test { get; }

    public ScriptedInput Input { get; }

    public DeploymentSettings Settings { get; }

    public MemoryAnalyticsSink Sink { get; }

    public DesktopVelbrinSdk Sdk { get; }

    public UiTestDriver Driver { get; }

    public ThreadLog Log { get; }

    public Client.Scripts.DataStorage.Configs Configs { get; }

    public ManualFrameClock Clock => Test.Clock;

    public Scene ActiveScene => Test.Runtime.Scenes.ActiveScene;

    /// <summary>The loading scene's controller (null once the scene is gone).</summary>
    public LoadingGame? Loading => ActiveScene.FindFirst<LoadingGame>();

    /// <summary>The errors logged so far, one per line.</summary>
    public string ErrorText => string.Join("\n", Log.Errors);

    /// <summary>Boots the game as the program does (the engine log keeps its level).</summary>
    public void Boot(bool keepLogLevel = true, int? startLevel = null, bool developmentTools = false, string? debugMenuPage = null) =>
        GameEntry.Boot(Test.Runtime, new GameBootOptions { Settings = Settings, Sdk = Sdk, KeepEngineLogLevel = keepLogLevel, StartLevel = startLevel, DevelopmentTools = developmentTools, DebugMenuPage = debugMenuPage });

    public void RunFrames(int count) => Test.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Test.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Log.Dispose();
        Sdk.Dispose();
        _configsScope.Dispose();
        ForgetStatics();
        Test.Dispose();
        EngineLog.Level = _logLevel;
    }

    private static void ForgetStatics() => GameStatics.Forget();
}
