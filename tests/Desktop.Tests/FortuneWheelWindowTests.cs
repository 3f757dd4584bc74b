using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The fortune wheel opened from the main screen's bottom bar and its free spin, in the window.</summary>
public sealed class FortuneWheelWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-wheel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheWheelButtonOpensTheWheelAndWhileTheFreeSpinTurnsItTheCellsShowWithoutTheCloseButton()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "wheel.script");

        // Level 5's cage hint would hold the buttons at the start.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));

        // At 0.05 s a frame the spin clips last 80 and 92 frames: the second shot falls early in the turn.
        File.WriteAllText(script, """
            at 150 click button FortuneWheelButton/Button
            at 190 screenshot open.png
            at 200 click button FreeSpinButton
            at 215 screenshot spin.png
            at 216 quit
            """);

        // At the cloud-save invitation's level: a tutorial-free level keeps its popup off the wheel.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--level", "5", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.ErrorLines.Length == 0, string.Join("\n", run.ErrorLines));
        PngImage open = PngImage.Load(Path.Combine(_dir, "open.png"));
        PngImage spin = PngImage.Load(Path.Combine(_dir, "spin.png"));

        static bool Blue(byte r, byte g, byte b) => b > 140 && b > r + 80 && g < 140;
        static bool Red(byte r, byte g, byte b) => r > 170 && g < 110 && b < 100;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;

        // Open: the wheel's blue and red wedges, the close button's red disc at the top right, the green free spin.
        Assert.True(open.Count(120, 280, 420, 590, Blue) > 15000, "no blue wedges on the wheel");
        Assert.True(open.Count(120, 280, 420, 590, Red) > 15000, "no red wedges on the wheel");
        Assert.True(open.Count(472, 78, 528, 132, Red) > 1200, "no close button on the open wheel");
        Assert.True(open.Count(170, 795, 370, 855, Green) > 6000, "no free spin button");

        // Turning: the cells still show, the close button and the free spin are gone.
        Assert.True(spin.Count(120, 280, 420, 590, Blue) > 15000, "no blue wedges while the wheel turns");
        Assert.True(spin.Count(120, 280, 420, 590, Red) > 15000, "no red wedges while the wheel turns");
        Assert.True(spin.Count(472, 78, 528, 132, Red) < 100, "the close button shows while the wheel turns");
        Assert.True(spin.Count(170, 795, 370, 855, Green) < 500, "a spin button shows while the wheel turns");
    }
}
