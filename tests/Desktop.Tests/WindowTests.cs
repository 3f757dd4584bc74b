using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public void TheDemoSceneDrawsSomethingAndTheScreenshotIsWritten()
    {
        string shot = Path.Combine(_dir, "nested", "shot.png");
        GameProcess.Result run = Run("--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(image.DistinctColours() > 50, "the screenshot looks blank");

        // The example popup sits over the field: its blue window fills the upper middle of the screen.
        static bool PopupBlue(byte r, byte g, byte b) => b > 120 && r < 90 && g > 50 && g < 110;
        Assert.True(image.Count(150, 380, 390, 460, PopupBlue) > 10000, "the popup window is not over the field");
    }

    [WindowFact]
    public void AnObjectAtPlusXAppearsOnTheRightAndUpIsUp()
    {
        string shot = Path.Combine(_dir, "hand.png");
        GameProcess.Result run = Run("--scene", "HandednessCheck", "--frames", "5", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);
        int w = image.Width;
        int h = image.Height;
        static bool Red(byte r, byte g, byte b) => r > 100 && g < 60 && b < 60;
        static bool Blue(byte r, byte g, byte b) => b > 100 && r < 60 && g < 60;
        static bool Green(byte r, byte g, byte b) => g > 100 && r < 60 && b < 60;
        Assert.True(image.Count(w / 2, 0, w, h, Red) > 500, "the red cube at +x is not on the right");
        Assert.Equal(0, image.Count(0, 0, w / 2, h, Red));
        Assert.True(image.Count(0, 0, w / 2, h, Blue) > 500, "the blue cube at -x is not on the left");
        Assert.True(image.Count(0, 0, w, h / 2, Green) > 500, "the green cube at +y is not at the top");
    }

    [WindowFact]
    public void AModelInFrontOfACanvasPlaneDrawsOverTheCanvas()
    {
        string shot = Path.Combine(_dir, "model.png");
        GameProcess.Result run = Run("--scene", "UiModelCheck", "--frames", "5", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);
        (byte r, byte g, byte b, _) = image[image.Width / 2, image.Height / 2];
        Assert.True(r > 100 && b < 60, $"the centre shows ({r},{g},{b}), not the red model");
        (r, g, b, _) = image[10, 10];
        Assert.True(b > 200 && r < 30, $"the corner shows ({r},{g},{b}), not the blue panel");
    }

    [Fact]
    public void BadOptionsPrintTheUsageAndExitWithTwo()
    {
        GameProcess.Result run = GameProcess.Run(new[] { "--frames", "zero" }, window: false, TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage:", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsRefuseAScreenshot()
    {
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--screenshot", "x.png" }, window: false, TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
    }

    [Fact]
    public void HeadlessRunsTheFrameLoopAndExitsCleanly()
    {
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--frames", "120", "--fixed-dt", "0.02", "--data-dir", _dir }, window: false, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "engine.log")));
    }

    private GameProcess.Result Run(params string[] args)
    {
        var all = new List<string> { "--data-dir", _dir };
        all.AddRange(args);
        return GameProcess.Run(all, window: true, TimeSpan.FromSeconds(120));
    }
}
