using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The main screen over level 1 in the window: the HUD, and a click on the buy button.</summary>
public sealed partial class MainScreenWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact]
    public void LevelOneShowsTheHudAndAClickOnBuyPutsAWarriorOnATileForItsGold()
    {
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string script = Path.Combine(_dir, "buy.script");
        File.WriteAllText(script, """
            at 190 move tile 1 0
            at 200 screenshot hud.png
            at 201 click button BuyButton
            at 240 screenshot bought.png
            at 241 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--settings", settings, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        PngImage hud = PngImage.Load(Path.Combine(_dir, "hud.png"));
        PngImage bought = PngImage.Load(Path.Combine(_dir, "bought.png"));

        // The resource bar's gold coin at the top left, the level caption's golden letters under it, the dark bottom
        // bar and the green buy button in its middle.
        static bool Gold(byte r, byte g, byte b) => r > 190 && g > 120 && b < 90;
        static bool Caption(byte r, byte g, byte b) => r > 220 && g > 200 && b > 120 && b < 200;
        static bool Dark(byte r, byte g, byte b) => r < 50 && g < 50 && b < 70;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;
        Assert.True(hud.Count(8, 8, 48, 56, Gold) > 300, "no gold coin in the resource bar");
        Assert.True(hud.Count(190, 70, 350, 110, Caption) > 150, "no level caption");
        Assert.True(hud.Count(0, 900, 540, 960, Dark) > 5000, "no bottom bar");
        Assert.True(hud.Count(200, 820, 340, 930, Green) > 5000, "no green buy button");

        // The warrior stands on tile (1, 0): its blue body covers the pixel where the tile's centre is drawn.
        Match where = TilePixel().Match(run.Output);
        Assert.True(where.Success, "the log does not say where tile 1 0 is drawn");
        int x = int.Parse(where.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = int.Parse(where.Groups[2].Value, CultureInfo.InvariantCulture);
        (byte r0, byte g0, byte b0, _) = hud[x, y];
        Assert.False(b0 > 120 && b0 > r0 + 50, "a warrior stood on tile (1, 0) before the purchase");
        (byte r, byte g, byte b, _) = bought[x, y];
        Assert.True(b > 120 && b > r + 50 && b > g + 20, $"tile (1, 0) shows ({r},{g},{b}) at ({x},{y}), not the blue warrior");

        // The gold text changed: the 10-gold warrior was paid (the tent pays a little in the two seconds between).
        static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;
        Assert.NotEqual(Signature(hud, White), Signature(bought, White));
    }

    /// <summary>The columns of the gold text that hold white pixels, as one text.</summary>
    private static string Signature(PngImage image, Func<byte, byte, byte, bool> white)
    {
        var columns = new System.Text.StringBuilder();
        for (int x = 50; x < 180; x++)
        {
            columns.Append(image.Count(x, 10, x + 1, 54, white).ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return columns.ToString();
    }

    [GeneratedRegex(@"tile 1 0 is drawn at window pixel (\d+) (\d+)")]
    private static partial Regex TilePixel();
}
