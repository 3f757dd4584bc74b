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
            at 335 quit
            """);

        GameProcess.Result run = RunLevelSeven(script);
        Assert.Contains("the generators' protectors fall", run.Output, StringComparison.Ordinal);

        // The panel's green button stands over the generator, showing one piece of four left.
        PngImage image = PngImage.Load(shot);
        static bool Green(byte r, byte g, byte b) => g > 150 && r < 150 && b < 130;
        int panel = image.Count(135, 455, 245, 500, Green);
        Assert.True(panel > 1500, $"only {panel} panel pixels over the generator");

        // Two gold piles and a hammer pile lie on the row just before the generator.
        static bool Gold(byte r, byte g, byte b) => r > 190 && g > 120 && g < 200 && b < 90;
        static bool Grey(byte r, byte g, byte b) => r > 120 && r < 175 && Math.Abs(r - g) < 15 && b > r - 5 && b < r + 25;
        int gold = image.Count(170, 555, 260, 590, Gold);
        int grey = image.Count(120, 555, 155, 590, Grey);
        Assert.True(gold > 80, $"only {gold} gold-pile pixels beside the generator");
        Assert.True(grey > 40, $"only {grey} hammer-pile pixels beside the generator");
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
            at 350 click button SkipButton
            at 390 screenshot {popup}
            at 395 quit
            """);

        RunLevelSeven(script);

        // The green generate button is gone (the grass around gives a few hundred such pixels); the blue skip button stands over the generator under the dark time pill.
        PngImage image = PngImage.Load(rest);
        static bool Green(byte r, byte g, byte b) => g > 150 && r < 150 && b < 130;
        static bool Blue(byte r, byte g, byte b) => b > 190 && r < 120 && g > 90 && g < 190;
        static bool Dark(byte r, byte g, byte b) => r < 45 && g < 45 && b < 50;
        int green = image.Count(135, 455, 245, 500, Green);
        int blue = image.Count(160, 458, 220, 498, Blue);
        int dark = image.Count(135, 427, 245, 448, Dark);
        Assert.True(green < 1000, $"{green} green pixels: the generate button still shows");
        Assert.True(blue > 800, $"only {blue} skip-button pixels over the generator");
        Assert.True(dark > 800, $"only {dark} pixels of the time pill");

        // The skip popup: its green advert button on the left of the blue popup.
        PngImage shown = PngImage.Load(popup);
        int advert = shown.Count(80, 528, 260, 582, Green);
        Assert.True(advert > 4000, $"only {advert} pixels of the popup's advert button");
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
