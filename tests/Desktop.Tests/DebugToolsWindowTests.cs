using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The level screenshot maker and the frame-rate counter in the development build's window.</summary>
public sealed class DebugToolsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-debug-tools-" + Guid.NewGuid().ToString("N"));

    public DebugToolsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool CounterGreen(byte r, byte g, byte b) => g > 150 && g > r + 80 && g > b + 80;

    private static bool Grass(byte r, byte g, byte b) => g > 120 && g > r + 30 && g > b + 40;

    [WindowFact(Development = true)]
    public void TheScreenshotMakerWritesAPictureOfEveryStretchOfTheFirstLevelAndQuits()
    {
        GameProcess.Result run = GameProcess.Run(
            ["--data-dir", _dir, "--mute", "--log-level", "info", "--level-screenshots", "1-1"], window: true, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        string[] files = Directory.GetFiles(Path.Combine(_dir, "LevelScreens"), "*.png", SearchOption.AllDirectories);
        Assert.Equal(["1.1_Level_1.png", "1.2_Level_1.png"], files.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (string file in files)
        {
            // The field, not a flat fill: the grass of the tiles and the trees covers much of the picture.
            PngImage picture = PngImage.Load(file);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            int grass = picture.Count(0, 0, picture.Width, picture.Height, Grass);
            Assert.True(grass > picture.Width * picture.Height / 4, Path.GetFileName(file) + ": only " + grass + " pixels of grass");
        }
    }

    [WindowFact(Development = true)]
    public void AStoreWithTheFrameRateSettingOnShowsTheCounterUnderTheResourceBar()
    {
        string on = Path.Combine(_dir, "on");
        string off = Path.Combine(_dir, "off");
        Directory.CreateDirectory(on);
        Directory.CreateDirectory(off);
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(on))
        {
            store.SetInt("Settings.FpsCounterEnabled", 1);
            store.Flush();
        }

        GameProcess.Result shown = Run(on);
        GameProcess.Result hidden = Run(off);

        Assert.True(shown.ExitCode == 0, shown.Output);
        Assert.True(hidden.ExitCode == 0, hidden.Output);
        Assert.DoesNotContain(" ERROR ", shown.Output, StringComparison.Ordinal);

        // The green figures on their dark band, left under the resource bar and the frame line.
        int withCounter = PngImage.Load(Path.Combine(on, "shot.png")).Count(10, 165, 290, 213, CounterGreen);
        int without = PngImage.Load(Path.Combine(off, "shot.png")).Count(10, 165, 290, 213, CounterGreen);
        Assert.True(withCounter > 120, "no counter: " + withCounter + " green pixels");
        Assert.True(without < 30, "a counter with the setting off: " + without + " green pixels");
    }

    private static GameProcess.Result Run(string data) =>
        GameProcess.Run(
            ["--data-dir", data, "--seed", "1", "--frames", "400", "--fixed-dt", "0.0166", "--mute", "--log-level", "info", "--screenshot", Path.Combine(data, "shot.png")],
            window: true,
            TimeSpan.FromMinutes(3));
}

/// <summary>The screenshot maker's option as the program's parser takes it, in either build.</summary>
public sealed class LevelScreenshotOptionTests
{
#if FENWOLD_DEVELOPMENT
    [Fact]
    public void TheDevelopmentBuildTakesALevelRangeAndRefusesTheOtherRuns()
    {
        DesktopOptions? options = DesktopOptions.Parse(["--level-screenshots", "1-10"], out string? error);
        Assert.True(options != null, error);
        Assert.Equal((1, 10), (options.LevelScreenshotsFrom, options.LevelScreenshotsTo));

        Assert.Null(DesktopOptions.Parse(["--level-screenshots", "4-2"], out error));
        Assert.Contains("FROM-TO", error, StringComparison.Ordinal);
        Assert.Null(DesktopOptions.Parse(["--level-screenshots", "1-2", "--bot", "1-2"], out error));
        Assert.Contains("--bot", error, StringComparison.Ordinal);
        Assert.Null(DesktopOptions.Parse(["--level-screenshots", "1-2", "--scene", "Demo"], out error));
        Assert.Contains("--scene", error, StringComparison.Ordinal);
    }
#else
    [Fact]
    public void APlayersBuildRefusesTheOption()
    {
        Assert.Null(DesktopOptions.Parse(["--level-screenshots", "1-2"], out string? error));
        Assert.Contains("--level-screenshots is a development option", error, StringComparison.Ordinal);
    }
#endif
}
