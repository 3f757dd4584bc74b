using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

public sealed class HeroWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-hero-" + Guid.NewGuid().ToString("N"));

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

    [WindowFact(Development = true)]
    public void OnTheFourthLevelTheDevelopmentKeySummonsTheKnightOntoTheFirstFreeTileBeforeTheGatesAndADragMovesIt()
    {
        Directory.CreateDirectory(_dir);
        string before = Path.Combine(_dir, "before.png");
        string after = Path.Combine(_dir, "knight.png");
        string moved = Path.Combine(_dir, "moved.png");
        string script = Path.Combine(_dir, "knight.script");

        // Level 4's hero tutorials would glide the camera to the knight's cage and freeze the field around the knight.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        File.WriteAllText(
            script,
            $"at 200 screenshot {before}\nat 210 key Alpha1\nat 260 screenshot {after}\n"
            + $"at 270 press tile 1 0\nat 273 move tile 1 1\nat 276 move tile 2 1\nat 280 release\nat 320 screenshot {moved}\nat 330 quit\n");

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--level", "4", "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);

        // The knight stands on the first free tile after the tent's rows, in the first column, left of the tent: its
        // blue cape and its gold shield appear there. Its timer joins the right-bottom row, so the field's view (and
        // the camera, still at its start) moves up a little: the frame before is read at the same window pixels.
        static bool Cape(byte r, byte g, byte b) => b > 140 && r < 90 && g < 130 && b > g + 50;
        static bool Shield(byte r, byte g, byte b) => r > 150 && g > 110 && b < 80 && r > g + 20;
        (int x, int y) = Drawn(run.Output, "1 0");
        PngImage empty = PngImage.Load(before);
        PngImage knight = PngImage.Load(after);
        (int capeBefore, int capeAfter) = (empty.Count(x - 45, y - 80, x + 45, y + 15, Cape), knight.Count(x - 45, y - 80, x + 45, y + 15, Cape));
        (int shieldBefore, int shieldAfter) = (empty.Count(x - 45, y - 80, x + 45, y + 15, Shield), knight.Count(x - 45, y - 80, x + 45, y + 15, Shield));
        Assert.True(capeAfter > capeBefore + 60, $"cape pixels before {capeBefore}, after {capeAfter}");
        Assert.True(shieldAfter > shieldBefore + 15, $"shield pixels before {shieldBefore}, after {shieldAfter}");

        // Dragged from (1, 0) to (2, 1) it stands one tile further and one column to the right.
        (int mx, int my) = Drawn(run.Output, "2 1");
        PngImage dragged = PngImage.Load(moved);
        int capeLeft = dragged.Count(x - 40, y - 60, x + 30, y + 15, Cape);
        int capeMoved = dragged.Count(mx - 40, my - 80, mx + 40, my + 10, Cape);
        Assert.True(capeLeft < 10 && capeMoved > 60, $"cape pixels on the old tile {capeLeft}, on the new one {capeMoved}");
    }
    [WindowFact(Development = true)]
    public void ATapOnTheSummonedMageWithItsLightningReadyMarksTheEnemyTargetsAndAClickOnOneStrikesIt()
    {
        // The lightning unlocks at the mage's second level: the player's store already holds it.
        string data = Path.Combine(_dir, "data");
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(data))
        {
            store.SetString("Meta.HeroesMeta.HeroLevels", "knight:1;merchant:1;mage:2");

            // Tutorial-free: the mage's ability tutorial would take the first use over with its own glide and locks.
            store.SetInt("DebugData.DisableTutorial", 1);
            store.Flush();
        }

        string summoned = Path.Combine(_dir, "summoned.png");
        string markers = Path.Combine(_dir, "markers.png");
        string struck = Path.Combine(_dir, "struck.png");
        string script = Path.Combine(_dir, "mage.script");
        File.WriteAllText(
            script,
            $"at 210 key Alpha3\nat 265 screenshot {summoned}\nat 270 tap tile 1 0\nat 280 screenshot {markers}\n"
            + $"at 290 tap tile 4 0\nat 340 screenshot {struck}\nat 350 quit\n");

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--level", "4", "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);

        // The lilac target rings stand over the enemy buildings, enemies and the gate while the selection is open,
        // and are gone once the click has picked the hut in front of the camp. The locked-building cards and the
        // portal share some of the ring's colour, so the counts are taken against the frame before the tap.
        static bool Ring(byte r, byte g, byte b) => r > 170 && b > 210 && g < 200 && b > g + 30 && r > g + 10;
        int before = PngImage.Load(summoned).Count(80, 100, 460, 760, Ring);
        int during = PngImage.Load(markers).Count(80, 100, 460, 760, Ring);
        int after = PngImage.Load(struck).Count(80, 100, 460, 760, Ring);
        Assert.True(before < 200 && during > before + 1500 && after < before + 60, $"ring pixels before {before}, during {during}, after {after}");
    }

    [WindowFact(Development = true)]
    public void ThreeHeroTimersStandInARowOverTheBottomBarBesideTheBonusButtonAndClearOfTheTiles()
    {
        // Level 5 with the tutorial off: past the start cooldown the HUD bonus button stands in the right-bottom row.
        using GameDataFolder data = GameDataFolder.WithTutorialOff("halvorn-timers-");
        Directory.CreateDirectory(_dir);
        string bonus = Path.Combine(_dir, "bonus.png");
        string timers = Path.Combine(_dir, "timers.png");
        string script = Path.Combine(_dir, "timers.script");
        File.WriteAllText(
            script,
            $"at 1290 screenshot {bonus}\nat 1300 key Alpha1\nat 1310 key Alpha2\nat 1320 key Alpha3\nat 1370 move tile 0 2\nat 1371 screenshot {timers}\nat 1372 quit\n");

        GameProcess.Result run = data.PlayCleanly(5, script, TimeSpan.FromMinutes(8));

        // Read along the row over the bottom bar (y 660..808): the bonus button's blue card, then the knight's, the
        // merchant's and the mage's dark timer boxes, one run of columns each, left to right in that order, none
        // reaching into another or past the screen's edge; the knight's box has its permanent gold rim, the merchant's
        // holds coins and the mage's its orb.
        static bool Card(byte r, byte g, byte b) => r is >= 50 and <= 68 && g is >= 78 and <= 95 && b is >= 140 and <= 160;
        static bool Box(byte r, byte g, byte b) => r is >= 25 and <= 40 && g is >= 38 and <= 56 && b is >= 50 and <= 72;
        static bool Rim(byte r, byte g, byte b) => r > 220 && g is >= 180 and <= 230 && b is >= 80 and <= 150;
        static bool Orb(byte r, byte g, byte b) => r > 90 && r < 200 && g < 100 && b > 150 && b > r;
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 140 && g < 200 && b < 60;
        static bool Heart(byte r, byte g, byte b) => r > 200 && g < 100 && b < 120;
        PngImage shot = PngImage.Load(timers);
        List<(int From, int To)> Wide(Func<byte, byte, byte, bool> colour) => Runs(shot, colour).Where(s => s.To - s.From > 40).ToList();
        (List<(int From, int To)> card, List<(int From, int To)> boxes) = (Wide(Card), Wide(Box));
        string seen = $"card {string.Join(" ", card)}, boxes {string.Join(" ", boxes)}";
        Assert.True(card.Count == 1 && boxes.Count == 3, seen);
        (int From, int To)[] row = { card[0], boxes[0], boxes[1], boxes[2] };
        for (int i = 1; i < row.Length; i++)
        {
            Assert.True(row[i - 1].To < row[i].From, seen);
        }

        Assert.True(shot.Count(boxes[0].From - 8, 660, boxes[0].From + 2, 808, Rim) > 100, "no gold rim round the knight's box: " + seen);
        Assert.True(shot.Count(boxes[1].From, 660, boxes[1].To, 808, Gold) > 300, "no merchant's coins in the third box: " + seen);
        Assert.True(shot.Count(boxes[2].From, 660, boxes[2].To, 808, Orb) > 300, "no mage's orb in the last box: " + seen);
        Assert.True(row[^1].To < 540, "the last timer leaves the screen: " + seen);

        // The field starts above the row: the tent's tile (its middle, its near edge half a tile lower) is drawn
        // over the row's top (y 670).
        (_, int tentY) = Drawn(run.Output, "0 2");
        Assert.True(tentY < 630, $"the tent's tile is drawn at y {tentY}, under the timers");

        // The heroes button looks as it did before the heroes came.
        int heartBefore = PngImage.Load(bonus).Count(440, 820, 530, 930, Heart);
        int heartAfter = shot.Count(440, 820, 530, 930, Heart);
        Assert.True(heartBefore > 500 && Math.Abs(heartAfter - heartBefore) < 50, $"heart pixels before {heartBefore}, after {heartAfter}");
    }

    /// <summary>The window pixel at which the log says the tile ("row column") is drawn.</summary>
    private static (int X, int Y) Drawn(string output, string tile)
    {
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(output, "tile " + tile + @" is drawn at window pixel (\d+) (\d+)");
        Assert.True(m.Success, "the log names no pixel for tile " + tile);
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The runs of columns of the right-bottom row (y 660..808) holding at least three pixels of a colour.</summary>
    private static List<(int From, int To)> Runs(PngImage image, Func<byte, byte, byte, bool> colour)
    {
        var runs = new List<(int From, int To)>();
        for (int x = 0; x < image.Width; x++)
        {
            if (image.Count(x, 660, x + 1, 808, colour) < 3)
            {
                continue;
            }

            if (runs.Count > 0 && x - runs[^1].To <= 3)
            {
                runs[^1] = (runs[^1].From, x);
            }
            else
            {
                runs.Add((x, x));
            }
        }

        return runs;
    }
}
