using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The player's program at the bank's level with no crystals: buying hammers opens the not-enough-crystals popup.</summary>
public sealed class NotEnoughCrystalsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-crystals-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact]
    public void BuyingTheHammerBundleWithoutCrystalsShowsTheNotEnoughCrystalsPopupAndSpendsNothing()
    {
        string program = GameProcess.BuildReleaseProgram();
        string data = Path.Combine(_dir, "data");
        GameDataFolder.SwitchTutorialOff(data);
        using (var store = new SqliteKeyValueStore(data))
        {
            store.SetInt("Meta.CurrentLevel", 3);
            store.SetInt("Meta.CrystalsCount", 0);
            store.Flush();
        }

        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string script = Path.Combine(_dir, "crystals.script");

        // The bank from the bottom bar, its hammer shelf from the counter's plus, the 30-crystal bundle, its buy button.
        File.WriteAllText(script, """
            at 141 click button BankButton/Button
            at 180 click button HammerCounter
            at 231 tap 95 633
            at 270 screenshot buy.png
            at 271 click button ButtonHammers
            at 310 screenshot short.png
            at 311 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--settings", settings, "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            program,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        PngImage buy = PngImage.Load(Path.Combine(_dir, "buy.png"));
        PngImage shortOf = PngImage.Load(Path.Combine(_dir, "short.png"));

        // The buy popup shows the hammers where the short popup then shows its big crystal; both have a green button.
        static bool Crystal(byte r, byte g, byte b) => b > 200 && b > r + 80 && g > 120;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;
        Assert.True(buy.Count(215, 375, 325, 475, Crystal) < 300, "a crystal shows before the buy button is pressed");

        // With no crystals the price on the buy button is drawn red, not in its caption style's white.
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 150 && b < 150;
        Assert.True(buy.Count(265, 610, 315, 650, Red) > 60, "the price the crystals fall short of is not red");
        Assert.True(shortOf.Count(215, 375, 325, 475, Crystal) > 2000, "no crystal on the not-enough-crystals popup");
        Assert.True(shortOf.Count(175, 595, 365, 645, Green) > 4000, "no green bank button on the popup");

        using var after = new SqliteKeyValueStore(data);
        Assert.Equal((0, 3), (after.GetInt("Meta.CrystalsCount"), after.GetInt("Meta.CurrentLevel")));
    }
}
