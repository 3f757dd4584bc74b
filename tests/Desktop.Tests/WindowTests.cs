/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output, the files it leaves and the pixels of its screenshots. The window tests go through Run,
 * which puts the test's own data directory in front of the arguments; the headless and bad-option
 * tests call GameProcess.Run directly with no window. A fixed frame time and a frame count decide
 * how much game time has passed when a run ends, so the pixel checks do not depend on the
 * machine's speed. Pixel boxes are given as left, top, right, bottom, with y growing downwards,
 * and assume the default 540×960 window.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so each gets its own directory name. Nothing is
    /// created here: a test that writes files before the run has to create the directory itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A run refused for its options may never have created the directory, so a missing one
            // is not an error.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact(Development = true)]
    public void TheDemoSceneDrawsSomethingAndTheScreenshotIsWritten()
    {
        // The test does not create the "nested" folder, so the load below also proves that the
        // program makes missing parent folders.
        string shot = Path.Combine(_dir, "nested", "shot.png");
        GameProcess.Result run = Run("--scene", "Demo", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(image.DistinctColours() > 50, "the screenshot looks blank");

        // The example popup sits over the field: its blue window fills the upper middle of the screen.
        static bool PopupBlue(byte r, byte g, byte b) => b > 120 && r < 90 && g > 50 && g < 110;
        // The box holds 240 × 80 = 19200 pixels, so a little over half must be popup blue, which
        // leaves room for text and pictures on the window.
        Assert.True(image.Count(150, 380, 390, 460, PopupBlue) > 10000, "the popup window is not over the field");
    }

    [WindowFact(Development = true)]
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
        // With the x axis mirrored the red cube would land in the left half, failing both this
        // check and the one before it.
        Assert.Equal(0, image.Count(0, 0, w / 2, h, Red));
        Assert.True(image.Count(0, 0, w / 2, h, Blue) > 500, "the blue cube at -x is not on the left");
        // Row 0 is the top of the picture, so the upper half is y from 0 to h / 2.
        Assert.True(image.Count(0, 0, w, h / 2, Green) > 500, "the green cube at +y is not at the top");
    }

    [WindowFact(Development = true)]
    public void AModelInFrontOfACanvasPlaneDrawsOverTheCanvas()
    {
        string shot = Path.Combine(_dir, "model.png");
        GameProcess.Result run = Run("--scene", "UiModelCheck", "--frames", "5", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);
        (byte r, byte g, byte b, _) = image[image.Width / 2, image.Height / 2];
        // One pixel is enough here: if the canvas plane were drawn over the model, the centre
        // would show the panel's blue.
        Assert.True(r > 100 && b < 60, $"the centre shows ({r},{g},{b}), not the red model");
        (r, g, b, _) = image[10, 10];
        // Shows that the panel really is drawn, since without it the red centre would prove
        // nothing about the order.
        Assert.True(b > 200 && r < 30, $"the corner shows ({r},{g},{b}), not the blue panel");
    }

    /// <summary>
    /// The timing adds up to 180 frames for the bar, 2 × 24 for the fades and 1 skipped, 229 in
    /// all, which leaves 31 of the 260 to spare. A longer bar or fade needs a higher frame count,
    /// or the screenshot catches the loading scene or a half-faded picture.
    /// </summary>
    [WindowFact]
    public void TheProgramBootsThroughTheLoadingSceneIntoTheGameScene()
    {
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string shot = Path.Combine(_dir, "game.png");

        // A 3 s bar at 60 frames a second, two 0.4 s fades and the skipped frame fit in 260 frames.
        GameProcess.Result run = Run("--settings", settings, "--frames", "260", "--fixed-dt", "0.0166667", "--log-level", "info", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Velbrin: initialised", run.Output, StringComparison.Ordinal);

        string[] errors = run.Output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        AssertSilentAudio(run.Output);
        string[] analytics = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        // Fails both when the call is missing and when it is logged twice.
        Assert.Single(analytics, l => l.Contains("\"call\":\"trackApplicationLoaded\"", StringComparison.Ordinal));

        // Once the fade back has finished the game scene shows its sky above the level's grass field: the camera,
        // framed for the first level, looks far enough ahead that the horizon lies about 50 pixels below the top; the
        // resource bar covers the middle of that strip, so the sky is looked for beside it.
        PngImage image = PngImage.Load(shot);
        static bool Sky(byte r, byte g, byte b) => Math.Abs(r - 140) < 12 && Math.Abs(g - 191) < 12 && Math.Abs(b - 242) < 12;
        static bool Grass(byte r, byte g, byte b) => g > r + 20 && g > b + 20;
        // 540 / 14 gives 38 columns at the right edge. Of their 38 × 40 = 1520 pixels, more than
        // 1368 must be sky.
        int margin = image.Width / 14;
        Assert.True(image.Count(image.Width - margin, 0, image.Width, 40, Sky) > margin * 40 * 9 / 10, "the game scene's sky is not showing");
        // Skips the top 120 rows, with the horizon and the resource bar. Of the remaining 540 ×
        // 840 pixels, more than 181440, or 40 %, must be grass.
        int fieldHeight = image.Height - 120;
        Assert.True(image.Count(0, 120, image.Width, image.Height, Grass) > image.Width * fieldHeight * 4 / 10, "the level is not showing");
    }

    [WindowFact]
    public void HalfWayThroughItsDurationTheLoadingBarIsHalfFull()
    {
        Directory.CreateDirectory(_dir);
        // Here the settings lie in the data directory under this name and no --settings option is
        // passed, unlike in the boot test.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "sdk": { "framesPerStage": 2 } }""");
        string shot = Path.Combine(_dir, "loading.png");

        // 90 frames at 1/60 s are 1.5 s, half of the bar's 3 s.
        GameProcess.Result run = Run("--frames", "90", "--fixed-dt", "0.0166667", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Output);
        PngImage image = PngImage.Load(shot);

        // The bar spans x 80..460 at y 685..715 of the 540×960 window; its orange fill grows from the left.
        static bool Fill(byte r, byte g, byte b) => r > 200 && g > 140 && g < 215 && b < 110;
        int row = 700;
        // Counts the fill in 8 rows around the bar's middle and divides by 8, which gives its
        // average width in pixels.
        int filled = image.Count(80, row - 4, 460, row + 4, Fill) / 8;
        // The full bar is 380 pixels wide, so half is 190, ending at x 270. The range allows for a
        // few frames of difference either way.
        Assert.InRange(filled, 160, 215);
        // The box is 160 pixels wide and 150 per row must be filled, so a fill of the right width
        // in the wrong place fails.
        Assert.True(image.Count(90, row - 4, 250, row + 4, Fill) > 150 * 8, "the left half of the bar is not filled");
        // No fill may appear from x 290 on, which limits its width to 210, slightly tighter than
        // the range above.
        Assert.Equal(0, image.Count(290, row - 4, 455, row + 4, Fill));

        // The dark background, and the title in its light gold above.
        static bool Dark(byte r, byte g, byte b) => r < 40 && g < 45 && b < 60;
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 190 && b > 120 && b < 200;
        Assert.True(image.Count(0, 0, image.Width, image.Height, Dark) > image.Width * image.Height * 3 / 4);
        Assert.True(image.Count(100, 250, 440, 360, Gold) > 2000, "the title is missing");
    }

    /// <summary>
    /// No window is opened, so a plain Fact is enough and the test also runs on machines without a
    /// display.
    /// </summary>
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
        // 120 frames of 0.02 s are 2.4 s of game time. The data directory is passed by hand, as
        // Run would ask for a window.
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--frames", "120", "--fixed-dt", "0.02", "--data-dir", _dir }, window: false, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "engine.log")));
    }

    /// <summary>
    /// Without a sound card the program says once that it runs silent, and the audio manager, clips and mixer report
    /// nothing: the level plays the same, silently.
    /// </summary>
    private static void AssertSilentAudio(string output)
    {
        string[] lines = output.Split('\n');
        int silent = lines.Count(l => l.Contains("running silent", StringComparison.Ordinal));
        // Without a card the message must appear exactly once. With one it may be missing, but
        // still must not repeat, since a card that is listed may fail to open.
        Assert.True(HasSoundCard() ? silent <= 1 : silent == 1, output);
        string[] audioProblems = lines.Where(l => l.Contains("AudioManager", StringComparison.Ordinal) || l.Contains("Audio clip", StringComparison.Ordinal)
            || l.Contains("Audio mixer", StringComparison.Ordinal) || l.Contains("audio: cannot", StringComparison.Ordinal) || l.Contains("AudioSource on", StringComparison.Ordinal)).ToArray();
        // These lines count as problems whether or not there is a card.
        Assert.True(audioProblems.Length == 0, string.Join("\n", audioProblems));
    }

    /// <summary>
    /// Linux lists its sound cards in this file and writes "no soundcards" when there are none; a
    /// missing file counts as none too. Other systems report true, which selects the looser check
    /// in AssertSilentAudio.
    /// </summary>
    private static bool HasSoundCard()
    {
        const string cards = "/proc/asound/cards";
        return !OperatingSystem.IsLinux() || (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal));
    }

    private GameProcess.Result Run(params string[] args)
    {
        var all = new List<string> { "--data-dir", _dir };
        all.AddRange(args);
        return GameProcess.Run(all, window: true, TimeSpan.FromSeconds(120));
    }
}
