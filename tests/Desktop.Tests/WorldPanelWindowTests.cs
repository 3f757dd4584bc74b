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

        // Level 1: C captures the house on (8, 4), two warriors are bought and land on (1, 0) and (1, 1); the moves only
        // ask where tiles are drawn (the last gate's row 12, the house's tile).
        File.WriteAllText(script, $"""
            at 200 key C
            at 210 click button BuyButton
            at 220 click button BuyButton
            at 300 move tile 1 0
            at 301 move tile 1 1
            at 302 move tile 12 2
            at 303 move tile 8 4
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
        static bool Green(byte r, byte g, byte b) => r < 110 && g > 150 && g > r + 70 && b < 90;
        static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
        PngImage image = PngImage.Load(shot);

        // The enemies' blue level badges over the enemy stages (no warrior stands there), the last gate's red badge
        // with its bar over its fence, below the level caption; nothing of a world panel under the caption's band.
        (int gateX, int gateY) = Tiles(run.Output)[2];
        Assert.True(image.Count(100, 150, 440, 460, Blue) > 150, "no enemy health badges over the enemy stages");
        Assert.True(image.Count(gateX - 40, gateY - 80, gateX + 40, gateY - 40, Red) > 8, "no health badge over the last gate");
        Assert.Equal(0, image.Count(0, 60, 540, 108, Red));

        // Each landed warrior carries its level over its head: white digits in a dark badge, none in the gap between
        // the two neighbours' badges.
        foreach ((int x, int y) in Tiles(run.Output).Take(2))
        {
            Assert.True(image.Count(x - 14, y - 66, x + 14, y - 32, White) > 10, $"no level label over the warrior drawn at {x} {y}");
            Assert.True(image.Count(x + 18, y - 66, x + 36, y - 8, White) < 5, $"a level label beside the warrior drawn at {x} {y}");
        }

        // The captured house shows its owned panel with the green level-up button, one column wide.
        (int houseX, int houseY) = Tiles(run.Output)[3];
        Assert.True(image.Count(houseX - 30, houseY - 110, houseX + 30, houseY, Green) > 300, "no owned panel over the captured house");
        Assert.True(image.Count(houseX - 90, houseY - 110, houseX - 40, houseY, Green) < 30, "the owned panel spreads over the tile beside the house");
    }

    private static List<(int X, int Y)> Tiles(string output)
    {
        var found = new List<(int, int)>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(output, @"tile \d+ \d+ is drawn at window pixel (\d+) (\d+)"))
        {
            found.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.Equal(4, found.Count);
        return found;
    }
}
