using Halvorn.Engine;

namespace Halvorn.Tests.Support;

/// <summary>
/// A headless engine for tests: 1080×1920, a fixed 1/60 s frame, a temporary data folder, a memory store and the
/// repository's content tree (copied beside the test assembly). Dispose removes the data folder.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    private readonly bool _ownsDataDir;

    private TestRuntime(Runtime runtime, string dataDir, ManualFrameClock clock, HeadlessWindow window, bool ownsDataDir)
    {
        _ownsDataDir = ownsDataDir;
        Runtime = runtime;
        DataDir = dataDir;
        Clock = clock;
        Window = window;
    }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public ManualFrameClock Clock { get; }

    public HeadlessWindow Window { get; }

    /// <summary>The paths of the animator controllers the runtime has read (or failed to read) so far.</summary>
    public IReadOnlyCollection<string> LoadedAnimatorControllers => Runtime.ControllerCache.Keys;

    public static string DefaultContentPath => Path.Combine(AppContext.BaseDirectory, "content");

    public static TestRuntime Create(
        IKeyValueStore? store = null,
        IInputSource? input = null,
        IRandomSource? random = null,
        string? contentPath = null,
        int width = 1080,
        int height = 1920,
        ISystemClock? systemClock = null,
        IGraphicsDevice? graphics = null,
        IAudioDevice? audio = null,
        string? dataDir = null)
    {
        // A given data folder belongs to the caller (a second run of the game on the same folder) and is kept.
        bool ownsDataDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "halvorn-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var clock = new ManualFrameClock { Delta = 1f / 60f };
        var window = new HeadlessWindow(width, height);
        var runtime = new Runtime(new RuntimeOptions
        {
            Window = window,
            Input = input,
            Graphics = graphics,
            Audio = audio,
            FrameClock = clock,
            SystemClock = systemClock,
            Random = random ?? new SeededRandom(12345),
            Store = store ?? new MemoryKeyValueStore(),
            ContentPath = contentPath ?? DefaultContentPath,
            PersistentDataPath = dataDir,
        });
        return new TestRuntime(runtime, dataDir, clock, window, ownsDataDir);
    }

    public void RunFrames(int count) => Runtime.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Runtime.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataDir)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Tests that touch the ambient runtime or other process-wide state run one at a time in this collection.</summary>
[Xunit.CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
