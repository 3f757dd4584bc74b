using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>Taps on the gates of level 1 in the window: what beating each would give, and nothing from a beaten one.</summary>
public sealed class GateTapWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-gate-tap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ATapOnAStandingGateOpensItsFrontierOrFinalPopupAndABeatenGateOnlyShowsItsClaim()
    {
        Directory.CreateDirectory(_dir);
        string frontier = Path.Combine(_dir, "frontier.png");
        string final = Path.Combine(_dir, "final.png");
        string beaten = Path.Combine(_dir, "beaten.png");
        string script = Path.Combine(_dir, "gate-tap.script");

        // Level 1: the first gate stands on row 7, the last on row 12. G then beats the first one; column 4 of its
        // fence lies right of its claim button, so the tap reaches the gate itself.
        File.WriteAllText(script, $"""
            at 190 tap tile 7 2
            at 240 screenshot {frontier}
            at 250 click button FrontierPopup(Clone)/PopupAnimator/CloseButton
            at 300 tap tile 12 2
            at 350 screenshot {final}
            at 360 click button FinalGatesPopup(Clone)/PopupAnimator/CloseButton
            at 410 key G
            at 450 tap tile 7 4
            at 500 screenshot {beaten}
            at 510 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);

        static bool PopupBlue(byte r, byte g, byte b) => b > 150 && b > r + 60;
        static bool PerkText(byte r, byte g, byte b) => g > 180 && r > 120 && b < 140;
        static bool ChestRed(byte r, byte g, byte b) => r > 150 && g < 90 && b < 80;
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 170 && b < 120;
        static bool CloseRed(byte r, byte g, byte b) => r > 180 && g < 80 && b < 80;
        PngImage first = PngImage.Load(frontier);
        PngImage last = PngImage.Load(final);
        PngImage after = PngImage.Load(beaten);

        // The frontier popup: its blue body, its two perk lines and the close button (the reward is not taken here).
        Assert.True(first.Count(60, 200, 480, 760, PopupBlue) > 60000, "no popup after the tap on the first gate");
        Assert.True(first.Count(340, 400, 465, 480, PerkText) > 40, "the first gate's popup has no perk lines");
        Assert.True(first.Count(455, 175, 515, 235, CloseRed) > 400, "the first gate's popup has no close button");

        // The final popup: the red level chest in the middle and no perk lines.
        Assert.True(last.Count(60, 200, 480, 760, PopupBlue) > 60000, "no popup after the tap on the last gate");
        Assert.True(last.Count(220, 455, 320, 545, ChestRed) > 1500, "the last gate's popup has no level chest");
        Assert.True(last.Count(340, 400, 465, 480, PerkText) < 10, "the last gate opened the frontier popup");

        // Beaten: the claim button floats over the fence and the tap opened nothing.
        Assert.True(after.Count(200, 240, 340, 300, Green) > 1500, "no claim button over the beaten gate");
        Assert.True(after.Count(60, 200, 480, 760, PopupBlue) < 8000, "a tap on the beaten gate opened a popup");
    }
}
