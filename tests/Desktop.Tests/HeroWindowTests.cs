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
        // blue cape and its gold shield appear there, where the field showed only grass before.
        static bool Cape(byte r, byte g, byte b) => b > 140 && r < 90 && g < 130 && b > g + 50;
        static bool Shield(byte r, byte g, byte b) => r > 150 && g > 110 && b < 80 && r > g + 20;
        PngImage empty = PngImage.Load(before);
        PngImage knight = PngImage.Load(after);
        (int capeBefore, int capeAfter) = (empty.Count(60, 560, 200, 720, Cape), knight.Count(60, 560, 200, 720, Cape));
        (int shieldBefore, int shieldAfter) = (empty.Count(60, 560, 200, 720, Shield), knight.Count(60, 560, 200, 720, Shield));
        Assert.True(capeBefore < 10 && capeAfter > 60, $"cape pixels before {capeBefore}, after {capeAfter}");
        Assert.True(shieldBefore < 10 && shieldAfter > 15, $"shield pixels before {shieldBefore}, after {shieldAfter}");

        // Dragged from (1, 0) to (2, 1) it stands one tile further and one column to the right.
        PngImage dragged = PngImage.Load(moved);
        int capeLeft = dragged.Count(60, 620, 150, 700, Cape);
        int capeMoved = dragged.Count(150, 560, 230, 640, Cape);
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
    public void ThreeHeroTimersStandOneAboveTheOtherUnderTheBonusButtonAndClearOfTheHeroesButton()
    {
        // Level 5 with the tutorial off: past the start cooldown the HUD bonus button stands in the right-bottom column.
        using GameDataFolder data = GameDataFolder.WithTutorialOff("halvorn-timers-");
        Directory.CreateDirectory(_dir);
        string bonus = Path.Combine(_dir, "bonus.png");
        string timers = Path.Combine(_dir, "timers.png");
        string script = Path.Combine(_dir, "timers.script");
        File.WriteAllText(
            script,
            $"at 1290 screenshot {bonus}\nat 1300 key Alpha1\nat 1310 key Alpha2\nat 1320 key Alpha3\nat 1370 screenshot {timers}\nat 1371 quit\n");

        data.PlayCleanly(5, script, TimeSpan.FromMinutes(8));

        // Read in the right-bottom column below the offers column (whose double-income coins share the colours): the
        // bonus button's coins, the knight's permanent border, the merchant's coins and the mage's orb, one run of
        // rows each, top to bottom in that order, none reaching into another or down to the bottom bar.
        // The knight's permanent frame is a gold rim, found on its left side, where no coin of the column reaches.
        static bool Border(byte r, byte g, byte b) => r > 150 && g > 110 && b < 150 && r > b + 80;
        static bool Orb(byte r, byte g, byte b) => r > 90 && r < 200 && g < 100 && b > 150 && b > r;
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 140 && g < 200 && b < 60;
        static bool Heart(byte r, byte g, byte b) => r > 200 && g < 100 && b < 120;
        PngImage shot = PngImage.Load(timers);
        List<(int From, int To)> border = Spans(shot, Border, 442, 449).Where(s => s.To - s.From > 45).ToList();
        List<(int From, int To)> orb = Spans(shot, Orb).Where(s => s.To - s.From > 30).ToList();
        List<(int From, int To)> gold = Spans(shot, Gold).Where(s => s.To - s.From > 20).ToList();
        string seen = $"border {string.Join(" ", border)}, orb {string.Join(" ", orb)}, gold {string.Join(" ", gold)}";
        Assert.True(border.Count == 1 && orb.Count == 1 && gold.Count == 2, seen);
        (int From, int To)[] column = { gold[0], border[0], gold[1], orb[0] };
        for (int i = 1; i < column.Length; i++)
        {
            Assert.True(column[i - 1].To < column[i].From, seen);
        }

        Assert.True(column[^1].To < 805, "the lowest timer reaches the bottom bar: " + seen);

        // The heroes button looks as it did before the heroes came.
        int heartBefore = PngImage.Load(bonus).Count(440, 820, 530, 930, Heart);
        int heartAfter = shot.Count(440, 820, 530, 930, Heart);
        Assert.True(heartBefore > 500 && Math.Abs(heartAfter - heartBefore) < 50, $"heart pixels before {heartBefore}, after {heartAfter}");
    }

    /// <summary>The runs of rows of the right-bottom column (x 440..530, or the given band, below y 300) holding at least three pixels of a colour.</summary>
    private static List<(int From, int To)> Spans(PngImage image, Func<byte, byte, byte, bool> colour, int x0 = 440, int x1 = 530)
    {
        var spans = new List<(int From, int To)>();
        for (int y = 300; y < image.Height; y++)
        {
            if (image.Count(x0, y, x1, y + 1, colour) < 3)
            {
                continue;
            }

            if (spans.Count > 0 && y - spans[^1].To <= 3)
            {
                spans[^1] = (spans[^1].From, y);
            }
            else
            {
                spans.Add((y, y));
            }
        }

        return spans;
    }
}
