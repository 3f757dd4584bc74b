using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The produce panel of a captured building and the coins its collect flies to the gold counter, in the window.</summary>
public sealed class BuildingPanelWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-building-panel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ACollectOnTheCapturedHouseFliesCoinsToTheGoldCounter()
    {
        Directory.CreateDirectory(_dir);
        string panel = Path.Combine(_dir, "panel.png");
        string flying = Path.Combine(_dir, "flying.png");
        string script = Path.Combine(_dir, "collect.script");

        // Level 1: C captures the house beside the tent; once its first period is full its collect button is pressed.
        File.WriteAllText(script, $"""
            at 200 key C
            at 260 screenshot {panel}
            at 400 click button TakeMoneyButton
            at 422 screenshot {flying}
            at 430 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.Contains("falls to the player", run.Output, StringComparison.Ordinal);

        // The panel over the house carries its green level-up button; no coin is in the air between it and the counter.
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 170 && b < 120;
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 130 && g < 220 && b < 90;
        PngImage before = PngImage.Load(panel);
        PngImage during = PngImage.Load(flying);
        Assert.True(before.Count(320, 230, 440, 290, Green) > 1200, "no level-up button on the house's panel");
        int idle = before.Count(60, 60, 300, 260, Gold);
        int flown = during.Count(60, 60, 300, 260, Gold);
        Assert.True(idle < 50, $"{idle} gold pixels over the field before the collect");
        Assert.True(flown > 300, $"only {flown} gold pixels on the way to the counter after the collect");
    }
}
