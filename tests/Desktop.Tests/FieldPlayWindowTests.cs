using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// Level 1 in the development program's window, played by input scripts: what the headless tests check of camera
/// drags, lifted warriors, the shop, merges and the tower form is seen on the screenshots. Every run ends without a
/// logged error. Tiles are found where the log says the script's tile steps pointed. Timed for --fixed-dt 0.05 (20
/// frames a game second): the battle starts near frame 130 at the latest, the tent's first gold comes some 3 s later,
/// and the first step waits for it.
/// </summary>
public sealed partial class FieldPlayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-field-play-" + Guid.NewGuid().ToString("N"));

    public FieldPlayWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ADragOverEmptyGroundShiftsTheFieldAgainstAStillRunAndAnUpwardDragShiftsItBack()
    {
        // Level 1 fits a 540x960 window whole, so the camera could not move there; in a shorter window it can. The
        // camera starts at its near limit: the slow downward drag pans toward the enemy, the upward one back.
        Play("still", "at 290 screenshot pulled.png\nat 340 screenshot back.png\nat 350 quit\n", "--size", "540x640");
        Play(
            "pan",
            """
            at 220 press 270 300
            at 225 move 270 325
            at 230 move 270 350
            at 235 move 270 375
            at 240 move 270 400
            at 245 move 270 425
            at 250 release 270 425
            at 290 screenshot pulled.png
            at 300 press 270 420
            at 305 move 270 395
            at 310 move 270 370
            at 315 move 270 345
            at 320 move 270 320
            at 325 release 270 320
            at 340 screenshot back.png
            at 350 quit
            """,
            "--size",
            "540x640");

        int still = FenceRow(Shot("still-pulled.png"));
        Assert.Equal(still, FenceRow(Shot("still-back.png")));
        int pulled = FenceRow(Shot("pan-pulled.png"));
        int back = FenceRow(Shot("pan-back.png"));
        Assert.True(pulled > still + 40, $"the first gate's fence stays at row {pulled} (still run: {still}) after the downward drag");
        Assert.True(back < pulled - 40, $"the fence stays at row {back} (before: {pulled}) after the upward drag");
    }

    [WindowFact(Development = true)]
    public void AHeldPressOnAWarriorLiftsItAboveItsTile()
    {
        Dictionary<(int, int), (int X, int Y)> tiles = Play(
            "lift",
            """
            at 300 click button BuyButton
            at 360 screenshot standing.png
            at 370 press tile 1 0
            at 390 screenshot held.png
            at 400 release
            at 410 quit
            """);

        (int x, int y) = tiles[(1, 0)];
        (int top, int bottom, int count) standing = BlueExtent(Shot("lift-standing.png"), x, y);
        (int top, int bottom, int count) held = BlueExtent(Shot("lift-held.png"), x, y);
        Assert.True(standing.count > 150, $"no warrior stands on tile (1, 0): {standing.count} blue pixels");
        Assert.True(held.count > 150, $"the held warrior is gone: {held.count} blue pixels");
        // Held, it floats a fifth of a tile over its tile under the pointer: its feet some pixels higher (its head is
        // under its level badge, which stays with the tile).
        Assert.True(held.bottom < standing.bottom - 4 && held.top <= standing.top, $"the held warrior spans rows {held.top}..{held.bottom}, standing {standing.top}..{standing.bottom}");
    }

    [WindowFact(Development = true)]
    public void ThreePressesOnTheBuyButtonShowThreeNewWarriorsAndAHigherPrice()
    {
        Dictionary<(int, int), (int X, int Y)> tiles = Play(
            "shop",
            """
            at 450 screenshot before.png
            at 460 click button BuyButton
            at 466 click button BuyButton
            at 472 click button BuyButton
            at 510 screenshot after.png
            at 511 move tile 1 0
            at 512 move tile 1 1
            at 513 move tile 1 2
            at 520 quit
            """);

        PngImage before = Shot("shop-before.png");
        PngImage after = Shot("shop-after.png");
        foreach ((int, int) tile in new[] { (1, 0), (1, 1) })
        {
            // The tent's blue flag reaches into the box of tile (1, 1): count what is new.
            (int x, int y) = tiles[tile];
            Assert.True(Around(after, x, y, Blue) - Around(before, x, y, Blue) > 150, $"no new warrior on tile {tile}");
        }

        // The third one lands on (1, 2), behind the tent's own panel: the warriors counter shows the three.
        int counter = 0;
        for (int py = 130; py < 160; py++)
        {
            for (int px = 470; px < 520; px++)
            {
                counter += before[px, py] != after[px, py] ? 1 : 0;
            }
        }

        Assert.True(counter > 20, $"the warriors counter did not change ({counter} pixels)");

        // The price under the buy button's coin is redrawn with another number: the text pixels differ.
        int changed = 0;
        for (int py = 900; py < 945; py++)
        {
            for (int px = 230; px < 340; px++)
            {
                if (before[px, py] != after[px, py])
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 40, $"the buy button's caption did not change ({changed} pixels)");
        Assert.True(before.Count(230, 900, 340, 945, Caption) > 60, "the buy button shows no price");
    }

    [WindowFact(Development = true)]
    public void DraggingABoughtWarriorOntoAnEqualOneLeavesOneWarriorOfTheNextLevel()
    {
        Dictionary<(int, int), (int X, int Y)> tiles = Play(
            "merge",
            """
            at 320 click button BuyButton
            at 330 click button BuyButton
            at 380 screenshot two.png
            at 390 press tile 1 0
            at 392 move tile 1 0
            at 396 move tile 1 1
            at 400 release
            at 430 screenshot merged.png
            at 440 quit
            """);

        (int x0, int y0) = tiles[(1, 0)];
        (int x1, int y1) = tiles[(1, 1)];
        PngImage two = Shot("merge-two.png");
        Assert.True(Around(two, x0, y0, Blue) > 150 && Around(two, x1, y1, Blue) > 150, "the two bought warriors are not on tiles (1, 0) and (1, 1)");
        PngImage merged = Shot("merge-merged.png");
        Assert.Equal(0, Around(merged, x0, y0, Blue));
        Assert.Equal(0, Around(merged, x1, y1, Blue));
        Assert.True(Around(merged, x1, y1, Green) > 150, "no green warrior of the second level on tile (1, 1)");
        Assert.Equal(0, Around(merged, x0, y0, Green));
    }

    [WindowFact(Development = true)]
    public void AWarriorDroppedOnTheOwnedTowersBaseShowsItsTowerForm()
    {
        // The drop is let go over the tower's stone body near its foot (400 608), well below its tile's top (the
        // tile step only logs where that is drawn): the tower takes it wherever it is drawn.
        Dictionary<(int, int), (int X, int Y)> tiles = Play(
            "tower",
            """
            at 300 click button BuyButton
            at 360 screenshot ground.png
            at 370 press tile 1 0
            at 372 move tile 1 0
            at 376 move tile 1 2
            at 380 move tile 1 4
            at 382 move 400 608
            at 384 release
            at 420 screenshot tower.png
            at 430 quit
            """);

        // The tower's tile is drawn on its top: the warrior stands there with its bow (the tower form), not its sword.
        (int x, int y) = tiles[(1, 4)];
        (int gx, int gy) = tiles[(1, 0)];
        PngImage ground = Shot("tower-ground.png");
        PngImage tower = Shot("tower-tower.png");
        Assert.True(y < 580 && ground.Count(396, 604, 404, 612, Stone) == 64, $"the release point is not on the tower's body (its top drawn at {x} {y})");
        Assert.True(Around(ground, gx, gy, Blue) > 150, "no warrior on tile (1, 0) before the drag");
        Assert.Equal(0, Around(ground, x, y, Skin));
        Assert.Equal(0, Around(tower, gx, gy, Blue));
        Assert.True(Around(tower, x, y, Skin) > 10, "no warrior's head on the tower");
        Assert.True(Around(tower, x, y, Bow) > 5, "the warrior on the tower holds no bow");
        Assert.True(Around(ground, gx, gy, Bow) < 10, "the warrior on the ground holds a bow");
    }

    /// <summary>A warrior's blue body (the first level); the tower roof is as blue, so tests look near a tile only.</summary>
    private static bool Blue(byte r, byte g, byte b) => b > r + 80 && b > g + 40;

    /// <summary>A second-level warrior's green body, darker and less yellow than the grass.</summary>
    private static bool Green(byte r, byte g, byte b) => r < 100 && g > 120 && g > b + 30 && b > 50;

    private static bool Skin(byte r, byte g, byte b) => r > 235 && g > 215 && b > 170 && b < 230;

    private static bool Bow(byte r, byte g, byte b) => r is > 60 and < 110 && g is > 35 and < 75 && b is > 15 and < 50;

    /// <summary>The tower's grey stone, lit or shaded.</summary>
    private static bool Stone(byte r, byte g, byte b) => r is > 110 and < 175 && g is > 100 and < 165 && b is > 95 and < 150 && r > b + 5;

    private static bool Caption(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;

    private static bool Fence(byte r, byte g, byte b) => r is >= 100 and <= 160 && g is >= 60 and <= 100 && b is >= 25 and <= 55;

    /// <summary>Pixels matching <paramref name="predicate"/> in the box a warrior on the tile drawn at (x, y) covers.</summary>
    private static int Around(PngImage image, int x, int y, Func<byte, byte, byte, bool> predicate) =>
        image.Count(x - 22, y - 45, x + 22, y + 12, predicate);

    /// <summary>The rows of the highest and lowest blue pixel in a warrior's box, and how many there are.</summary>
    private static (int Top, int Bottom, int Count) BlueExtent(PngImage image, int x, int y)
    {
        int top = int.MaxValue;
        int bottom = int.MinValue;
        int count = 0;
        for (int py = y - 90; py < y + 20; py++)
        {
            for (int px = x - 22; px < x + 22; px++)
            {
                (byte r, byte g, byte b, _) = image[px, py];
                if (Blue(r, g, b))
                {
                    top = Math.Min(top, py);
                    bottom = Math.Max(bottom, py);
                    count++;
                }
            }
        }

        return (top, bottom, count);
    }

    /// <summary>The lowest row crossed by a wide run of fence logs: the bottom of the first gate's palisade.</summary>
    private static int FenceRow(PngImage image)
    {
        for (int y = image.Height - 1; y >= 0; y--)
        {
            if (image.Count(130, y, 410, y + 1, Fence) >= 100)
            {
                return y;
            }
        }

        Assert.Fail("no fence on the screen");
        return -1;
    }

    private PngImage Shot(string name) => PngImage.Load(Path.Combine(_dir, name));

    /// <summary>
    /// Runs level 1 with the script (its screenshots are named after the run), checks the run ended cleanly without a
    /// logged error, and returns where the script's tile steps found their tiles.
    /// </summary>
    private Dictionary<(int, int), (int X, int Y)> Play(string name, string script, params string[] more)
    {
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string path = Path.Combine(_dir, name + ".script");
        File.WriteAllText(path, ScreenshotName().Replace(script, m => "screenshot " + name + "-" + m.Groups[1].Value));
        var args = new List<string>
        {
            "--data-dir", Path.Combine(_dir, name), "--settings", settings, "--level", "1", "--seed", "1", "--fixed-dt", "0.05",
            "--mute", "--log-level", "info", "--input-script", path,
        };
        args.AddRange(more);
        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, name));

        GameProcess.Result run = GameProcess.Run(args, window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("fatal", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        var tiles = new Dictionary<(int, int), (int X, int Y)>();
        foreach (Match m in TilePixel().Matches(run.Output))
        {
            int Number(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            tiles.TryAdd((Number(1), Number(2)), (Number(3), Number(4)));
        }

        return tiles;
    }

    [GeneratedRegex(@"tile (\d+) (\d+) is drawn at window pixel (\d+) (\d+)")]
    private static partial Regex TilePixel();

    [GeneratedRegex(@"screenshot (\S+)")]
    private static partial Regex ScreenshotName();
}
