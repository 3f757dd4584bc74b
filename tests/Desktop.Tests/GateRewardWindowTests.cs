using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A beaten gate's claim button and its frontier popup with the chest and the two perks, in the window.</summary>
public sealed class GateRewardWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-gate-reward-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheBeatenGateShowsItsClaimButtonAndTheClaimOpensTheFrontierPopupWithChestAndPerks()
    {
        Directory.CreateDirectory(_dir);
        string claim = Path.Combine(_dir, "claim.png");
        string frontier = Path.Combine(_dir, "frontier.png");
        string script = Path.Combine(_dir, "gate.script");

        // Level 1: G beats the nearest gate; its claim lets it fall, and the fallen gate opens its popup.
        File.WriteAllText(script, $"""
            at 200 key G
            at 240 screenshot {claim}
            at 250 click button GatesUi(Clone)/SubpanelParent/ClaimBuildingRewardSubpanel(Clone)/ClaimRewardButton
            at 320 screenshot {frontier}
            at 330 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);

        static bool Green(byte r, byte g, byte b) => g > 170 && r < 170 && b < 120;
        static bool Wood(byte r, byte g, byte b) => r > 120 && r > g + 30 && g > b + 20;
        static bool PopupBlue(byte r, byte g, byte b) => b > 150 && b > r + 60;
        PngImage before = PngImage.Load(claim);
        PngImage popup = PngImage.Load(frontier);

        // The green claim button floats over the first gate's fence on row 7.
        Assert.True(before.Count(200, 240, 340, 300, Green) > 1500, "no claim button over the beaten gate");
        // The tower's blue roof and the level badges count too; an open popup fills far more.
        Assert.True(before.Count(60, 200, 480, 760, PopupBlue) < 8000, "a popup is open before the claim");

        // The frontier popup: its blue body, the wooden chest on the left, the two perk lines on the right and the claim button.
        Assert.True(popup.Count(60, 200, 480, 760, PopupBlue) > 60000, "no popup after the gate fell");
        Assert.True(popup.Count(110, 400, 220, 500, Wood) > 1500, "no chest in the popup");
        Assert.True(popup.Count(160, 680, 380, 750, Green) > 5000, "no claim button in the popup");
        static bool PerkText(byte r, byte g, byte b) => g > 180 && r > 120 && b < 140;
        Assert.True(popup.Count(285, 400, 465, 480, PerkText) > 60, "no perk lines in the popup");
    }
}
