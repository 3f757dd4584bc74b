using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>Level 1 through the window: a bought warrior flies out of the tent, and a warrior in front of a skeleton swings.</summary>
public sealed partial class FieldAnimationWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-anim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool Blue(byte r, byte g, byte b) => b > 120 && b > r + 50 && b > g + 20;

    [WindowFact]
    public void ABoughtWarriorIsInTheAirBeforeItLandsAndAWarriorFacingASkeletonPlaysItsAttackLoop()
    {
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "field-animations.script");
        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(data);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--mute", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] faults = run.Output.Split('\n')
            .Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("FieldUnit", StringComparison.Ordinal) || l.Contains("no \"death\"", StringComparison.Ordinal))
            .ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
        (int landX, int landY) = Pixel(run.Output, "1 0");
        (int attackX, int attackY) = Pixel(run.Output, "2 1");

        // In the air: more blue on the field than before the purchase, but not yet on its tile (four frames after the
        // click, when the warrior has risen over the tent's panel it leaves from behind).
        PngImage before = PngImage.Load(Path.Combine(_dir, "before-purchase.png"));
        PngImage flight = PngImage.Load(Path.Combine(_dir, "warrior-flight.png"));
        int field0 = before.Count(0, 120, before.Width, before.Height - 120, Blue);
        int field1 = flight.Count(0, 120, flight.Width, flight.Height - 120, Blue);
        Assert.True(field1 > field0 + 100, $"no warrior in the air: {field0} blue pixels before, {field1} during the flight");
        Assert.False(Near(flight, landX, landY, 4), "the warrior already stands on its tile during the flight");

        // Attacking: the warrior stands on (2, 1), and its swing moves its body and sword between two shots (read
        // under its level badge, which stays put).
        PngImage swing1 = PngImage.Load(Path.Combine(_dir, "warriors-attack.png"));
        PngImage swing2 = PngImage.Load(Path.Combine(_dir, "warriors-attack-2.png"));
        Assert.True(Near(swing1, attackX, attackY, 12), "no warrior on tile (2, 1)");
        int moved = 0;
        for (int y = attackY - 40; y < attackY + 20; y++)
        {
            for (int x = attackX - 40; x < attackX + 40; x++)
            {
                (byte r1, byte g1, byte b1, _) = swing1[x, y];
                (byte r2, byte g2, byte b2, _) = swing2[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 40)
                {
                    moved++;
                }
            }
        }

        Assert.True(moved > 60, $"the warrior hardly moved between two shots of its attack ({moved} pixels changed)");
    }

    private static bool Near(PngImage shot, int x, int y, int radius) => shot.Count(x - radius, y - radius - 20, x + radius, y + radius, Blue) > 0;

    private static (int X, int Y) Pixel(string output, string tile)
    {
        Match where = Regex.Match(output, "tile " + tile + @" is drawn at window pixel (\d+) (\d+)");
        Assert.True(where.Success, "the log does not say where tile " + tile + " is drawn");
        return (int.Parse(where.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(where.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
