using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The debug menu in the development build's window, and the player's composition without it.</summary>
public sealed class DebugMenuWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-debug-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool ButtonBlue(byte r, byte g, byte b) => b > 140 && b > r + 80 && b > g + 40;

    private static bool Red(byte r, byte g, byte b) => r > 120 && r > g + 50 && r > b + 50;

    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    private static bool HeaderDark(byte r, byte g, byte b) => r < 50 && g < 60 && b < 80;

    private static bool Steel(byte r, byte g, byte b) => b > 120 && b > r + 60 && b > g + 25;

    private static bool Checked(byte r, byte g, byte b) => g > 150 && r < 150 && b < 150;

    private GameProcess.Result Run(string shot, params string[] extra) =>
        GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, Path.GetFileNameWithoutExtension(shot)), "--seed", "1", "--frames", "400", "--fixed-dt", "0.0166", "--mute", "--log-level", "info", "--screenshot", shot }.Concat(extra),
            window: true,
            TimeSpan.FromMinutes(3));

    [WindowFact(Development = true)]
    public void TheMenuAskedForAtStartShowsItsMainPageOverTheBattle()
    {
        Directory.CreateDirectory(_dir);
        string shot = Path.Combine(_dir, "menu.png");
        GameProcess.Result run = Run(shot, "--debug-menu");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        PngImage image = PngImage.Load(shot);

        // The header's white title between Back's place and the red Close at the top right.
        Assert.True(image.Count(0, 0, 420, 70, HeaderDark) > 15000, "no dark header at the top");
        Assert.True(image.Count(180, 15, 360, 60, White) > 150, "no page title in the header");
        Assert.True(image.Count(430, 8, 535, 68, Red) > 3000, "no Close button at the top right");

        // The first entries: the level field with its blue Ok, then the two blue completion buttons full width.
        Assert.True(image.Count(425, 88, 530, 130, ButtonBlue) > 2500, "no Ok button beside \"Goto level: \"");
        Assert.True(image.Count(15, 208, 525, 250, ButtonBlue) > 12000, "no \"Complete level\" button");
        Assert.True(image.Count(15, 268, 525, 310, ButtonBlue) > 12000, "no \"Complete stage\" button");
    }

    [WindowFact(Development = true)]
    public void ThePerformancePageAskedForAtStartShowsItsSwitchesOverTheBattle()
    {
        Directory.CreateDirectory(_dir);
        string shot = Path.Combine(_dir, "performance.png");
        GameProcess.Result run = Run(shot, "--debug-menu", "Performance");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        PngImage image = PngImage.Load(shot);

        // The page's header with Back and Close, then the switches: the frame-rate counter off, the interface camera
        // and the shadows on (green marks in their boxes at the right), and the blue removal button under them.
        Assert.True(image.Count(180, 15, 360, 60, White) > 150, "no page title in the header");
        Assert.True(image.Count(430, 8, 535, 68, Red) > 3000, "no Close button at the top right");
        Assert.True(image.Count(462, 90, 500, 128, Checked) < 20, "the frame-rate switch is on");
        Assert.True(image.Count(462, 150, 500, 188, Checked) > 400, "the interface camera's switch is off");
        Assert.True(image.Count(462, 270, 500, 308, Checked) > 400, "the shadows' switch is off");
        Assert.True(image.Count(15, 508, 525, 550, ButtonBlue) > 12000, "no \"Remove objects on next stages\" button");
    }

    [WindowFact(Development = true)]
    public void TheDebugButtonShowsInTheDevelopmentBuildAndNotInThePlayersComposition()
    {
        Directory.CreateDirectory(_dir);
        string dev = Path.Combine(_dir, "dev.png");
        string player = Path.Combine(_dir, "player.png");

        GameProcess.Result withTools = Run(dev);
        GameProcess.Result without = Run(player, "--no-dev-tools");

        Assert.True(withTools.ExitCode == 0, withTools.Output);
        Assert.True(without.ExitCode == 0, without.Output);
        Assert.DoesNotContain(" ERROR ", without.Output, StringComparison.Ordinal);

        // The floating button's blue square stands at its stored place, bottom left above the main screen's buttons.
        Assert.True(PngImage.Load(dev).Count(40, 740, 80, 780, Steel) > 1000, "no debug button in the development run");
        Assert.True(PngImage.Load(player).Count(40, 740, 80, 780, Steel) < 50, "a debug button in the player's composition");
    }
}

/// <summary>The development options as the program's parser takes them, in either build.</summary>
public sealed class DevelopmentOptionTests
{
#if FENWOLD_DEVELOPMENT
    [Theory]
    [InlineData(new[] { "--debug-menu" }, "", false)]
    [InlineData(new[] { "--debug-menu", "Cheats" }, "Cheats", false)]
    [InlineData(new[] { "--debug-menu", "--mute" }, "", false)]
    [InlineData(new[] { "--no-dev-tools" }, null, true)]
    public void TheDevelopmentBuildTakesTheMenuPageAndThePlayersComposition(string[] args, string? page, bool noDevTools)
    {
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        Assert.True(options != null, error);
        Assert.Equal(page, options.DebugMenu);
        Assert.Equal(noDevTools, options.NoDevTools);
    }

    [Fact]
    public void TheMenuNeedsTheTools()
    {
        Assert.Null(DesktopOptions.Parse(["--no-dev-tools", "--debug-menu"], out string? error));
        Assert.Contains("--no-dev-tools", error, StringComparison.Ordinal);
    }
#else
    [Theory]
    [InlineData("--no-dev-tools")]
    [InlineData("--debug-menu")]
    public void APlayersBuildRefusesTheDevelopmentOptions(string option)
    {
        Assert.Null(DesktopOptions.Parse([option], out string? error));
        Assert.Contains(option + " is a development option", error, StringComparison.Ordinal);
    }
#endif

    [Fact]
    public void TheUsageNamesBothOptions()
    {
        Assert.Contains("--no-dev-tools", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("--debug-menu [PAGE]", DesktopOptions.Usage, StringComparison.Ordinal);
    }
}
