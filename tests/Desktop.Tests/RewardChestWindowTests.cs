using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A field chest collected on level 1 opens the reward chest screen, whose cards fly in one after the other.</summary>
public sealed class RewardChestWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-chest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void WhileTheSecondCardFliesTheChestTheFirstCardInItsSlotAndTheSkipHintAreOnScreen()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "chest.script");

        // The development key K drops a free epic chest (gold, hammers, two card kinds) beside the skeleton on (3, 1).
        File.WriteAllText(script, """
            at 200 key K
            at 240 tap tile 2 1
            at 290 screenshot flying.png
            at 380 screenshot landed.png
            at 381 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.Contains("Development: a chest is dropped on tile 2 1", run.Output, StringComparison.Ordinal);
        PngImage flying = PngImage.Load(Path.Combine(_dir, "flying.png"));
        PngImage landed = PngImage.Load(Path.Combine(_dir, "landed.png"));

        static bool Iron(byte r, byte g, byte b) => r > 90 && r < 130 && g > 100 && g < 140 && b > 110 && b < 150 && Math.Abs(r - b) < 30;
        static bool CardGreen(byte r, byte g, byte b) => g > 100 && g > r + 40 && g > b + 30;
        static bool Hint(byte r, byte g, byte b) => r > 150 && g > 150 && b > 150;

        // The iron chest above the middle, the gold card in the first slot (left of the lower middle), the hint at the bottom.
        Assert.True(flying.Count(200, 250, 340, 335, Iron) > 3000, "no chest on the screen");
        Assert.True(flying.Count(30, 470, 135, 620, CardGreen) > 6000, "the first card is not in its slot");
        int hint = flying.Count(150, 860, 390, 915, Hint);
        Assert.True(hint > 60, $"no skip hint ({hint} light pixels, {flying.Width}x{flying.Height})");

        // Once all four have landed the chest is gone and the second slot holds the hammers card.
        Assert.True(landed.Count(200, 250, 340, 335, Iron) < 300, "the chest is still there");
        Assert.True(landed.Count(155, 470, 260, 620, CardGreen) > 6000, "the second card is not in its slot");

        // The gold card shows coins, the hammers card none.
        static bool Coin(byte r, byte g, byte b) => r > 200 && g > 160 && b < 90;
        int coins = landed.Count(30, 490, 135, 580, Coin);
        Assert.True(coins > 600, $"the gold card shows no coins ({coins} coin pixels)");
        Assert.True(landed.Count(155, 490, 260, 580, Coin) < 300, "the hammers card shows coins");
    }
}
