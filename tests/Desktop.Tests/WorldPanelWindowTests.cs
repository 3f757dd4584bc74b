using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The world panels over the first level's field in the window: health bars, warrior levels, a captured house's panel.</summary>
public sealed class WorldPanelWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-world-panels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void HealthBarsStandOverEnemiesAndGatesLevelsOverLandedWarriorsAndTheCapturedHouseShowsItsPanel()
    {
        Directory.CreateDirectory(_dir);
        string shot = Path.Combine(_dir, "panels.png");
        string script = Path.Combine(_dir, "panels.script");

        // Level 1: C captures the house beside the tent, two warriors are bought and land on (1, 0) and (1, 1).
        File.WriteAllText(script, $"""
            at 200 key C
            at 210 click button BuyButton
            at 220 click button BuyButton
            at 300 move tile 1 0
            at 301 move tile 1 1
            at 320 screenshot {shot}
            at 330 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.Contains("falls to the player", run.Output, StringComparison.Ordinal);

        static bool Blue(byte r, byte g, byte b) => b > r + 80 && b > g + 40;
        static bool Red(byte r, byte g, byte b) => r > 140 && r > g + 60 && r > b + 60;
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 170 && b < 120;
        static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
        PngImage image = PngImage.Load(shot);

        // The enemies' blue level badges over the enemy stages (no warrior stands there), the gates' red badges with
        // their bars along the fences.
        Assert.True(image.Count(100, 150, 440, 460, Blue) > 150, "no enemy health badges over the enemy stages");
        Assert.True(image.Count(280, 106, 300, 126, Red) > 8, "no health badge over the last gate");

        // Each landed warrior carries its level at its tile's right edge: white digits in a dark badge.
        foreach ((int x, int y) in Tiles(run.Output))
        {
            Assert.True(image.Count(x + 18, y - 45, x + 52, y - 8, White) > 10, $"no level label beside the warrior drawn at {x} {y}");
        }

        // The captured house shows its owned panel with the green level-up button.
        Assert.True(image.Count(320, 230, 440, 290, Green) > 1200, "no owned panel over the captured house");
    }

    private static IEnumerable<(int X, int Y)> Tiles(string output)
    {
        var found = new List<(int, int)>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(output, @"tile \d+ \d+ is drawn at window pixel (\d+) (\d+)"))
        {
            found.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.Equal(2, found.Count);
        return found;
    }
}
