using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The battle save through the program: what one run bought is on the field of the next run on the same data folder.</summary>
public sealed partial class BattleSaveWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-save-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact]
    public void WarriorsBoughtBeforeQuittingStandOnTheirTilesInTheNextRunWithTheGoldTheyLeft()
    {
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(data);
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string buy = Path.Combine(_dir, "buy.script");
        File.WriteAllText(buy, "at 140 click button BuyButton\nat 200 click button BuyButton\nat 300 screenshot before.png\nat 301 quit\n");
        string look = Path.Combine(_dir, "look.script");
        File.WriteAllText(look, "at 140 move tile 1 0\nat 141 screenshot after.png\nat 142 quit\n");
        string[] common = ["--data-dir", data, "--settings", settings, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info"];

        GameProcess.Result first = GameProcess.Run([.. common, "--input-script", buy], window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);
        Assert.True(first.ExitCode == 0, first.Output);
        string save = Path.Combine(data, "save.bin");
        Assert.True(File.Exists(save), "quitting lost the battle save");
        (double goldLeft, int bought) = GoldAndPurchases(File.ReadAllBytes(save));
        Assert.Equal(2, bought);

        WaitForSaveTime(save);

        GameProcess.Result second = GameProcess.Run([.. common, "--input-script", look], window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);
        Assert.True(second.ExitCode == 0, second.Output);
        string[] errors = (first.Output + second.Output).Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));

        // The restored battle still counts both purchases, and its gold is what was left plus what the tent earned
        // while the game was away and in the frames since (the clock catches up from the save time).
        (double goldNow, int boughtNow) = GoldAndPurchases(File.ReadAllBytes(save));
        Assert.Equal(2, boughtNow);
        Assert.InRange(goldNow, goldLeft, goldLeft + 100d);

        // The first warrior stands on tile (1, 0): its blue body covers the pixel where that tile's centre is drawn.
        Match where = TilePixel().Match(second.Output);
        Assert.True(where.Success, "the log does not say where tile 1 0 is drawn");
        int x = int.Parse(where.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = int.Parse(where.Groups[2].Value, CultureInfo.InvariantCulture);
        PngImage shot = PngImage.Load(Path.Combine(_dir, "after.png"));
        static bool Blue(byte r, byte g, byte b) => b > 120 && b > r + 50 && b > g + 20;
        Assert.True(shot.Count(x - 12, y - 30, x + 12, y + 6, Blue) > 20, $"no blue warrior near ({x},{y}) on tile (1, 0)");
    }

    [WindowFact(Development = true)]
    public void AHeroMovedBeforeQuittingStandsOnItsTileInTheNextRunWithoutBeingSummonedAgain()
    {
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string first = Path.Combine(_dir, "first.png");
        string second = Path.Combine(_dir, "second.png");

        // Level 4: the development key summons the knight onto tile (1, 0); a drag leaves it on (2, 1). Its hero
        // tutorials would freeze the field around the knight.
        GameDataFolder.SwitchTutorialOff(data);
        string summon = Path.Combine(_dir, "summon.script");
        File.WriteAllText(summon, $"at 210 key Alpha1\nat 260 press tile 1 0\nat 263 move tile 1 1\nat 266 move tile 2 1\nat 270 release\nat 300 move tile 1 0\nat 301 move tile 2 1\nat 320 screenshot {first}\nat 330 quit\n");
        string look = Path.Combine(_dir, "look.script");
        File.WriteAllText(look, $"at 130 move tile 1 0\nat 131 move tile 2 1\nat 140 screenshot {second}\nat 150 quit\n");
        string[] common = ["--data-dir", data, "--settings", settings, "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info"];

        GameProcess.Result run1 = GameProcess.Run([.. common, "--level", "4", "--input-script", summon], window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);
        Assert.True(run1.ExitCode == 0, run1.Output);
        Assert.DoesNotContain(" ERROR ", run1.Output, StringComparison.Ordinal);
        WaitForSaveTime(Path.Combine(data, "save.bin"));

        GameProcess.Result run2 = GameProcess.Run([.. common, "--input-script", look], window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);
        Assert.True(run2.ExitCode == 0, run2.Output);
        Assert.DoesNotContain("Can't load entity", run2.Output, StringComparison.Ordinal);

        // Past the sign-in level a start without a backend logs its failed silent sign-in; nothing else may fail.
        string[] errors = run2.ErrorLines.Where(l => !l.Contains("auth", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.DoesNotContain("hero_transfer", File.ReadAllText(Path.Combine(data, "analytics.jsonl")), StringComparison.Ordinal);

        // The knight's blue cape is on (2, 1) in both runs, and nothing stands on (1, 0), where a new summon would go;
        // the moves of the last frames say where each run draws the two tiles.
        static bool Cape(byte r, byte g, byte b) => b > 140 && r < 90 && g < 130 && b > g + 50;
        foreach ((string shot, string output) in new[] { (first, run1.Output), (second, run2.Output) })
        {
            PngImage image = PngImage.Load(shot);
            (int oldX, int oldY) = LastPixel(output, "1 0");
            (int newX, int newY) = LastPixel(output, "2 1");
            int onOld = image.Count(oldX - 35, oldY - 40, oldX + 35, oldY + 20, Cape);
            int onNew = image.Count(newX - 35, newY - 40, newX + 35, newY + 20, Cape);
            Assert.True(onOld < 10 && onNew > 60, $"{Path.GetFileName(shot)}: cape pixels on (1, 0) {onOld}, on (2, 1) {onNew}");
        }
    }

    // With a fixed frame time the game clock runs at 0.05 s a frame, faster than the wall clock on a quick machine:
    // the next start must not come before the saved game time, or it would meet a save from the future.
    private static void WaitForSaveTime(string save)
    {
        TimeSpan ahead = SaveTime(File.ReadAllBytes(save)) - DateTime.UtcNow;
        if (ahead > TimeSpan.Zero)
        {
            Thread.Sleep(ahead + TimeSpan.FromMilliseconds(250));
        }
    }

    // The gold (number text) and the warriors bought of a save's game data, after the root's 24 bytes, the version text
    // and the 8-byte save time.
    private static (double Gold, int Bought) GoldAndPurchases(byte[] save)
    {
        using var reader = new BinaryReader(new MemoryStream(save), Encoding.UTF8);
        reader.ReadBytes(24);
        reader.ReadString();
        reader.ReadInt64();
        double gold = double.Parse(reader.ReadString(), CultureInfo.InvariantCulture);
        return (gold, reader.ReadInt32());
    }

    // The save time of a save: int64 milliseconds since 1970 UTC, after the root's 24 bytes and the version text.
    private static DateTime SaveTime(byte[] save)
    {
        using var reader = new BinaryReader(new MemoryStream(save), Encoding.UTF8);
        reader.ReadBytes(24);
        reader.ReadString();
        return DateTime.UnixEpoch.AddMilliseconds(reader.ReadInt64());
    }

    /// <summary>Where the run's last step on the tile found it drawn.</summary>
    private static (int X, int Y) LastPixel(string output, string tile)
    {
        MatchCollection found = Regex.Matches(output, "tile " + tile + @" is drawn at window pixel (\d+) (\d+)");
        Assert.True(found.Count > 0, "the log does not say where tile " + tile + " is drawn");
        Match last = found[^1];
        return (int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"tile 1 0 is drawn at window pixel (\d+) (\d+)")]
    private static partial Regex TilePixel();
}
