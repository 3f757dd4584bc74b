using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The generator of level 7 freed by the development key and pressed through its panel, then resting.</summary>
public sealed class GeneratorWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-generator-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void AFreedGeneratorShowsItsPanelAndThreePressesLayPiecesAroundIt()
    {
        Directory.CreateDirectory(_dir);
        string shot = Path.Combine(_dir, "generator.png");
        string script = Path.Combine(_dir, "generator.script");

        // Level 7 in generator mode: U lets the two protectors of the generator on (5, 1) fall; its panel's button
        // then dispenses one piece a press onto free tiles next to it.
        File.WriteAllText(script, $"""
            at 200 key U
            at 230 click button GenerateButton
            at 250 click button GenerateButton
            at 270 click button GenerateButton
            at 330 screenshot {shot}
            at 331 move tile 5 1
            at 335 quit
            """);

        GameProcess.Result run = RunLevelSeven(script);
        Assert.Contains("the generators' protectors fall", run.Output, StringComparison.Ordinal);
        (int x, int y) = GeneratorTile(run);

        // The panel's green button stands over the generator, showing one piece of four left.
        PngImage image = PngImage.Load(shot);
        static bool Green(byte r, byte g, byte b) => g > 150 && r < 150 && b < 130;
        int panel = image.Count(x - 73, y - 79, x + 57, y - 34, Green);
        Assert.True(panel > 1800, $"only {panel} panel pixels over the generator");

        // Two gold piles and a hammer pile lie on the row just before the generator.
        static bool Gold(byte r, byte g, byte b) => r > 190 && g > 120 && g < 200 && b < 90;
        static bool Grey(byte r, byte g, byte b) => r > 120 && r < 175 && Math.Abs(r - g) < 15 && b > r - 5 && b < r + 25;
        int gold = image.Count(x - 20, y + 15, x + 70, y + 45, Gold);
        int grey = image.Count(x - 75, y + 9, x - 31, y + 49, Grey);
        Assert.True(gold > 80, $"only {gold} gold-pile pixels beside the generator");
        Assert.True(grey > 25, $"only {grey} hammer-pile pixels beside the generator");
    }

    [WindowFact(Development = true)]
    public void AnEmptiedSetTurnsThePanelToItsRestWhoseSkipButtonOpensTheSkipPopup()
    {
        Directory.CreateDirectory(_dir);
        string rest = Path.Combine(_dir, "rest.png");
        string popup = Path.Combine(_dir, "popup.png");
        string script = Path.Combine(_dir, "rest.script");

        // Four presses empty the first set of four: the ready part gives way to the rest with its time left and the
        // advert-marked skip button, which opens "Skip the wait".
        File.WriteAllText(script, $"""
            at 200 key U
            at 230 click button GenerateButton
            at 250 click button GenerateButton
            at 270 click button GenerateButton
            at 290 click button GenerateButton
            at 340 screenshot {rest}
            at 341 move tile 5 1
            at 350 click button SkipButton
            at 390 screenshot {popup}
            at 395 quit
            """);

        (int x, int y) = GeneratorTile(RunLevelSeven(script));

        // The green generate button is gone (the grass around gives several hundred such pixels); the blue skip button stands over the generator under the dark time pill.
        PngImage image = PngImage.Load(rest);
        static bool Green(byte r, byte g, byte b) => g > 150 && r < 150 && b < 130;
        static bool Blue(byte r, byte g, byte b) => b > 190 && r < 120 && g > 90 && g < 190;
        static bool Dark(byte r, byte g, byte b) => r < 45 && g < 45 && b < 50;
        int green = image.Count(x - 73, y - 79, x + 57, y - 34, Green);
        int blue = image.Count(x - 33, y - 74, x + 27, y - 39, Blue);
        int dark = image.Count(x - 63, y - 104, x + 57, y - 79, Dark);
        Assert.True(green < 1300, $"{green} green pixels: the generate button still shows");
        Assert.True(blue > 500, $"only {blue} skip-button pixels over the generator");
        Assert.True(dark > 350, $"only {dark} pixels of the time pill");

        // The skip popup: its green advert button on the left of the blue popup.
        PngImage shown = PngImage.Load(popup);
        int advert = shown.Count(80, 528, 260, 582, Green);
        Assert.True(advert > 4000, $"only {advert} pixels of the popup's advert button");
    }

    /// <summary>The window pixel at which the log says the generator's tile (5, 1) is drawn.</summary>
    private static (int X, int Y) GeneratorTile(GameProcess.Result run)
    {
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(run.Output, @"tile 5 1 is drawn at window pixel (\d+) (\d+)");
        Assert.True(m.Success, "the log names no pixel for the generator's tile");
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Level 7 in a development window at a fixed step, played by the script; it ends cleanly and logs no error.</summary>
    private GameProcess.Result RunLevelSeven(string script)
    {
        // A tutorial-free level 7: neither the reward-piece tutorials nor the cloud-save invitation get in the way.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--level", "7", "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        return run;
    }
}
