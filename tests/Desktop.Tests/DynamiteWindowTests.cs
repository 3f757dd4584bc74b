using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A dynamite carried and dropped onto an enemy through the window, by a scripted mouse, and its blast.</summary>
public sealed class DynamiteWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-dynamite-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ADynamiteCarriedOverTheSkeletonShowsTheMarkerAndBlowsItUpAtTheRelease()
    {
        Directory.CreateDirectory(_dir);
        string carry = Path.Combine(_dir, "carry.png");
        string blast = Path.Combine(_dir, "blast.png");
        string after = Path.Combine(_dir, "after.png");
        string script = Path.Combine(_dir, "dynamite.script");

        // Level 1: the development key B puts a dynamite on (2, 1), just before the skeleton on (3, 1).
        File.WriteAllText(script, $"""
            at 200 key B
            at 220 press tile 2 1
            at 222 move tile 2 1
            at 224 move tile 3 1
            at 230 screenshot {carry}
            at 232 release
            at 237 screenshot {blast}
            at 275 screenshot {after}
            at 280 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.Contains("a dynamite is asked for on tile 2 1", run.Output, StringComparison.Ordinal);
        Assert.Contains("from dynamite dynamite", run.Output, StringComparison.Ordinal);

        // The marker's red ring lies on the skeleton's tile while the bomb is carried there, and the bomb's red sticks
        // stand at the pointer (the middle of that tile), not half a tile to its right and beyond.
        Match pointer = Regex.Match(run.Output, @"tile 3 1 is drawn at window pixel (\d+) (\d+)");
        Assert.True(pointer.Success, "the log names no pixel for tile 3 1");
        (int x, int y) = (int.Parse(pointer.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(pointer.Groups[2].Value, CultureInfo.InvariantCulture));
        static bool Marker(byte r, byte g, byte b) => r > 200 && g > 85 && g < 150 && b < 110;
        static bool Stick(byte r, byte g, byte b) => r > 150 && r < 215 && g < 70 && b < 65;
        PngImage during = PngImage.Load(carry);
        int marker = during.Count(x - 45, y - 45, x + 45, y + 10, Marker);
        Assert.True(marker > 150, $"only {marker} marker pixels on the skeleton's tile");
        int atPointer = during.Count(x - 15, y - 30, x + 15, y + 8, Stick);
        int aside = during.Count(x + 16, y - 60, x + 46, y - 15, Stick);
        Assert.True(atPointer > 20 && aside < 5, $"the carried bomb's sticks: {atPointer} pixels at the pointer, {aside} up to its right");

        // The blast flies fireballs, yellow to orange, over the skeleton's tile: no particle is a flat square of one
        // colour (the emitter's tint over no picture).
        static bool Fire(byte r, byte g, byte b) => r >= 240 && g >= 120 && g <= 235 && b <= 110;
        static bool FlatOrange(byte r, byte g, byte b) => r >= 251 && Math.Abs(g - 90) <= 6 && Math.Abs(b - 31) <= 6;
        PngImage burst = PngImage.Load(blast);
        int fire = burst.Count(x - 110, y - 130, x + 110, y + 60, Fire);
        int flat = burst.Count(x - 110, y - 130, x + 110, y + 60, FlatOrange);
        Assert.True(fire > 200 && flat < 20, $"the blast: {fire} fireball pixels, {flat} of flat orange squares");

        // After the blast no dynamite stick is left on either tile, and the marker is gone.
        PngImage later = PngImage.Load(after);
        int sticks = later.Count(x - 45, y - 110, x + 45, y + 40, Stick);
        Assert.True(sticks < 10, $"{sticks} dynamite pixels are left after the blast");
        // The blast kills the skeleton, and the shaded rims of the coins it leaves have the marker's orange: a tenth
        // of the ring's pixels may be left.
        int left = later.Count(x - 45, y - 45, x + 45, y + 10, Marker);
        Assert.True(left < marker / 10, $"the marker still shows after the release: {left} of its {marker} pixels");
    }
}
