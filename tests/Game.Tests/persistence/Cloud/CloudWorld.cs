using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;
using Halvorn.Tools.BackendEmulator;

namespace Halvorn.Game.Tests.Persistence.Cloud;

/// <summary>
/// A headless engine whose awaits resume through its dispatcher, the backend emulator on a free loopback port, a
/// memory credential store, a manual wall clock, a scripted platform sign-in and the desktop SDK tracking into
/// memory; the process-wide services are made the way the loading scene makes them. Disposing stops the emulator and
/// forgets every static.
/// </summary>
internal sealed class CloudWorld : IDisposable
{
    public const string ServerKey = "cloud-test-server-key-0123456789";

    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public CloudWorld(bool sdkReady = true, int timeoutSeconds = 5, bool configured = true, Action? beforeGlobals = null)
    {
        GameStatics.Forget();
        Clock = new ManualSystemClock(DateTime.UtcNow, TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3"));
        Test = TestRuntime.Create(systemClock: Clock);
        SynchronizationContext.SetSynchronizationContext(Test.Runtime.Dispatcher);
        // Sessions outlive a day, so a stored one is reused without a refresh unless a test issues a shorter one.
        Emulator = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = ServerKey, TokenLifetime = TimeSpan.FromDays(2) });
        Log = new MemoryLog();
        Sink = new MemoryAnalyticsSink();
        Sdk = new DesktopVelbrinSdk(Test.Runtime, DeploymentSettings.FromJson(sdkReady ? """{ "sdk": { "framesPerStage": 0 } }""" : """{ "sdk": { "framesPerStage": 0, "holdAtStage": 3 } }""", "cloud test"), Sink);
        Velbrin.Use(Sdk);
        VelbrinApp.Init(string.Empty);
        SignIn = new ScriptedSignIn();
        Host = configured
            ? new Halvorn.Platform.Settings.BackendHost { Scheme = "http", Host = Emulator.Host, Port = Emulator.Port, ServerKey = ServerKey }
            : new Halvorn.Platform.Settings.BackendHost();
        CloudSavePlatform.Use(new CloudSaveServices
        {
            Backend = new BackendSettings { Production = Host, Dev = Host, TimeoutSeconds = timeoutSeconds },
            Credentials = Credentials,
            SignIn = SignIn,
            Clock = Clock,
        });
        Data.Create();
        beforeGlobals?.Invoke();
        GlobalService.Create();
        RunFrames(2);
    }

    public TestRuntime Test { get; }

    public ManualSystemClock Clock { get; }

    public BackendEmulator Emulator { get; }

    public Halvorn.Platform.Settings.BackendHost Host { get; }

    public MemoryLog Log { get; }

    public MemoryAnalyticsSink Sink { get; }

    public DesktopVelbrinSdk Sdk { get; }

    public ScriptedSignIn SignIn { get; }

    public MemoryCredentialStore Credentials { get; } = new();

    public CloudSaveManager Manager => GlobalService.CloudSaveManager;

    /// <summary>The names of the analytics events tracked so far, in order.</summary>
    public IReadOnlyList<string> EventNames => Sink.Calls.Where(c => c.Call is "trackTagEvent" or "trackEvent").Select(c => (string)c.Args[0]!).ToArray();

    /// <summary>The JSON extra of the last tag event of that name.</summary>
    public string ExtraOf(string eventName) => (string)Sink.Calls.Last(c => c.Call == "trackTagEvent" && (string)c.Args[0]! == eventName).Args[4]!;

    public object?[] ArgsOf(string eventName) => Sink.Calls.Last(c => (string)c.Args[0]! == eventName).Args;

    public void RunFrames(int count) => Test.RunFrames(count);

    /// <summary>Runs frames until the task has finished (its continuations run in the frames' dispatcher step).</summary>
    public T Await<T>(Task<T> task, int seconds = 20)
    {
        Await((Task)task, seconds);
        return task.Result;
    }

    public void Await(Task task, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the cloud routine did not finish within " + seconds + " s");
            }

            Test.RunFrames(1);
            Thread.Sleep(1);
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>Sets the remote switches of the sign-in rules.</summary>
    public static void RemoteConfig(bool cloudSaveActive, int authMinLevel) =>
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CloudSaveActive = cloudSaveActive ? 1 : 0, CloudSaveAuthMinLevel = authMinLevel };

    /// <summary>Every text the run produced: log lines and the arguments of every analytics call.</summary>
    public IEnumerable<string> EverythingSaid() =>
        Log.Entries.Select(e => e.Message).Concat(Sink.Calls.SelectMany(c => c.Args.Select(a => a?.ToString() ?? string.Empty)));

    public void Dispose()
    {
        Emulator.Dispose();
        Log.Dispose();
        GameStatics.Forget();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Test.Dispose();
    }
}

/// <summary>A platform sign-in that answers as scripted: a result after a frame or two, or never (a prompt left open).</summary>
internal sealed class ScriptedSignIn : IPlatformSignIn
{
    private readonly Queue<SignInResult?> _answers = new();

    public int Requests { get; private set; }

    /// <summary>The answers of the next requests; null never answers. With none queued every request succeeds as "player-0001".</summary>
    public void Next(params SignInResult?[] answers)
    {
        foreach (SignInResult? answer in answers)
        {
            _answers.Enqueue(answer);
        }
    }

    public static SignInResult Player(string id, string name = "Alda") => SignInResult.Of(SignInStatus.Success, id, name);

    public async Task<SignInResult> SignInAsync(bool interactive, CancellationToken cancellationToken)
    {
        Requests++;
        SignInResult? answer = _answers.Count > 0 ? _answers.Dequeue() : Player("player-0001");
        if (answer == null)
        {
            // The platform's prompt stays open: only the authenticator's own wait can end this sign-in.
            await new TaskCompletionSource<SignInResult>().Task;
        }

        await Task.Yield();
        return answer!;
    }
}
