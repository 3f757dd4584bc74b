using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The bank at its unlock level in the window: the bottom bar opens it on the chests, a counter's plus on the crystals.</summary>
public sealed class BankWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-bank-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheBottomBarOpensTheBankOnTheFreeChestAndTheCrystalPlusScrollsToTheCrystalPacks()
    {
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string script = Path.Combine(_dir, "bank.script");

        // The bank unlocks at this level; the starter pack offered at level 2 does not open here.
        File.WriteAllText(script, """
            at 141 click button BankButton/Button
            at 180 screenshot chests.png
            at 181 click button CrystalCounter
            at 220 screenshot crystals.png
            at 221 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--settings", settings, "--level", "3", "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        PngImage chests = PngImage.Load(Path.Combine(_dir, "chests.png"));
        PngImage crystals = PngImage.Load(Path.Combine(_dir, "crystals.png"));

        // Scrolled to the chests: the first card is the free wooden chest with its green "Free" button.
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;
        static bool Wood(byte r, byte g, byte b) => r > 140 && g > 70 && g < 140 && b < 90 && r > g + 30;
        static bool PackButton(byte r, byte g, byte b) => b > 180 && b > r + 80;
        Assert.True(chests.Count(28, 375, 162, 415, Green) > 3000, "no green free button on the first chest card");
        Assert.True(chests.Count(40, 250, 150, 340, Wood) > 800, "no wooden chest on the first card");
        Assert.True(chests.Count(28, 885, 515, 925, PackButton) < 2000, "the crystal packs show before the scroll");

        // Scrolled to the crystals: the three packs with their blue store-price buttons along the bottom.
        Assert.True(crystals.Count(28, 885, 515, 925, PackButton) > 6000, "no crystal pack price buttons");
        Assert.True(crystals.Count(28, 375, 162, 415, Green) < 1000, "still on the chests");
    }
}
