using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The player's program, played through its window by a scripted mouse: a new player's level 1 is won by following
/// the first battle's hints, each photographed while it shows, then by plain play.
/// </summary>
public sealed partial class PlayLevelWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact]
    public void AScriptedPlayerWinsLevelOneInTheReleaseBuildAndReachesLevelTwo()
    {
        string program = GameProcess.BuildReleaseProgram();
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "win-level-1.script");

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--settings", settings, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(10),
            program,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("fatal", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.DoesNotContain("DevelopmentBattleTools", run.Output, StringComparison.Ordinal);

        using (var store = new SqliteKeyValueStore(data))
        {
            Assert.Equal(2, store.GetInt("Meta.CurrentLevel"));
            Assert.Equal(string.Join(",", FirstBattleHints.Chain), store.GetString("Meta.CompetedTutorials"));
        }

        // Every hint showed its message in its box and its finger where the step points.
        foreach ((string name, bool top, (int X0, int Y0, int X1, int Y1) finger) in FirstBattleHints.Shots)
        {
            PngImage hint = PngImage.Load(Path.Combine(_dir, name));
            Assert.True(FirstBattleHints.MessageShown(hint, top), name + ": no message in the " + (top ? "top" : "centre") + " box");
            int fingerPixels = hint.Count(finger.X0, finger.Y0, finger.X1, finger.Y1, FirstBattleHints.Finger);
            Assert.True(fingerPixels >= FirstBattleHints.HandShown, $"{name}: only {fingerPixels} finger pixels where it points");
        }

        // Once the portal's box is opened the chain is over: no finger, no message.
        PngImage after = PngImage.Load(Path.Combine(_dir, "after-chain.png"));
        Assert.False(FirstBattleHints.MessageShown(after, top: true) || FirstBattleHints.MessageShown(after, top: false), "a message is still shown after the chain");
        Assert.True(FirstBattleHints.NoHandShown(after), "a finger is still shown after the chain");

        // After the first purchase the warrior stands on tile (1, 0): its blue body covers the pixel where the tile's
        // centre is drawn (the script's first press on that tile says where).
        Match where = TilePixel().Match(run.Output);
        Assert.True(where.Success, "the log does not say where tile 1 0 is drawn");
        int x = int.Parse(where.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = int.Parse(where.Groups[2].Value, CultureInfo.InvariantCulture);
        PngImage shot = PngImage.Load(Path.Combine(_dir, "first-purchase.png"));
        (byte r, byte g, byte b, _) = shot[x, y];
        Assert.True(b > 120 && b > r + 50 && b > g + 20, $"tile (1, 0) shows ({r},{g},{b}) at ({x},{y}), not the blue warrior");

        // The next level shows its field again, with no warriors bought yet.
        PngImage next = PngImage.Load(Path.Combine(_dir, "level2.png"));
        static bool Grass(byte r, byte g, byte b) => g > r + 20 && g > b + 20;
        Assert.True(next.Count(0, 120, next.Width, next.Height, Grass) > next.Width * (next.Height - 120) * 3 / 10, "level 2 is not showing");
        Assert.Contains("fps", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void F12WritesExactlyOneScreenshotIntoTheDataFolderAndAQuietStartSaysItRunsSilent()
    {
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string script = Path.Combine(_dir, "f12.script");
        File.WriteAllText(script, "at 20 key F12\nat 30 quit\n");

        // No --log-level: what a player sees on the console, with no sound card here.
        GameProcess.Result run = GameProcess.Run(new[] { "--data-dir", data, "--fixed-dt", "0.0166667", "--input-script", script }, window: true, TimeSpan.FromMinutes(2), GameProcess.ProgramPath, _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png"));
        Assert.Empty(Directory.GetFiles(_dir, "*.png"));
        Assert.DoesNotContain("sdk.framesPerStage=", run.Output, StringComparison.Ordinal);
        string[] alarming = run.Output.Split('\n').Where(l => l.Contains(" WARN ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("WARNING", StringComparison.Ordinal)).ToArray();
        Assert.True(alarming.Length == 0, string.Join("\n", alarming));
        if (!run.Output.Contains("ALSA lib", StringComparison.Ordinal) && !File.Exists("/dev/snd/pcmC0D0p"))
        {
            Assert.Single(run.Output.Split('\n'), l => l.Contains("audio: no output device, running silent", StringComparison.Ordinal));
        }

        Assert.DoesNotContain("ALSA lib", run.Output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"tile 1 0 is drawn at window pixel (\d+) (\d+)")]
    private static partial Regex TilePixel();
}
