using Halvorn.Engine;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Platform.Tests.Sdk;

/// <summary>
/// A headless engine (1080×1920, 1/60 s frames) over the shipped content with scripted input, and the desktop SDK
/// over settings given as JSON, tracking into memory.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public SdkWorld(string settingsJson = "{}", MemoryResources? content = null, bool init = true)
    {
        Input = new ScriptedInput();
        Test = TestRuntime.Create(input: Input);
        if (content != null)
        {
            Test.Runtime.Resources.UseSource(content);
        }

        UrlOpener = new LoggingUrlOpener();
        Test.Runtime.UrlOpener = UrlOpener;
        Settings = DeploymentSettings.FromJson(settingsJson, "test settings");
        Sink = new MemoryAnalyticsSink();
        Sdk = new DesktopVelbrinSdk(Test.Runtime, Settings, Sink);
        Driver = new UiTestDriver(Test, Input);
        if (init)
        {
            Sdk.Init(new VelbrinConfig { appKey = "test-key" });
        }
    }

    public TestRuntime Test { get; }

    public ScriptedInput Input { get; }

    public DeploymentSettings Settings { get; }

    public MemoryAnalyticsSink Sink { get; }

    public DesktopVelbrinSdk Sdk { get; }

    public UiTestDriver Driver { get; }

    public LoggingUrlOpener UrlOpener { get; }

    public IKeyValueStore Store => Test.Runtime.Store;

    public void RunFrames(int count) => Test.RunFrames(count);

    /// <summary>Taps the node at <paramref name="path"/> below <paramref name="panel"/> through the real input path.</summary>
    public void Click(SceneObject panel, string path) => Driver.Click(panel.Transform, path);

    public void Dispose()
    {
        Sdk.Dispose();
        Test.Dispose();
    }
}
