using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A captured building's card popup opened from its field panel, through the window by a scripted mouse.</summary>
public sealed class BuildingPopupWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-building-popup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheCapturedHousesAutomateButtonOpensItsCardAndAutomatingClosesIt()
    {
        Directory.CreateDirectory(_dir);
        string open = Path.Combine(_dir, "open.png");
        string closed = Path.Combine(_dir, "closed.png");
        string script = Path.Combine(_dir, "house.script");

        // Level 1: G beats the first gate, its claim, its popup's claim, a tap through the reward screen and the
        // reinforcements popup's close open the second stage; G again captures the house there.
        File.WriteAllText(script, $"""
            at 200 key G
            at 230 click button GatesUi(Clone)/SubpanelParent/ClaimBuildingRewardSubpanel(Clone)/ClaimRewardButton
            at 290 click button ClaimButton
            at 380 tap 270 800
            at 410 click button BuffsTemplate(Clone)/PopupAnimator/CloseButton
            at 440 key G
            at 490 click button NonAutomatedState/AutomateButton
            at 530 screenshot {open}
            at 540 click button CompleteState/AutomateButton
            at 580 screenshot {closed}
            at 590 quit
            """);

        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);

        // The popup's blue back fills the middle of the window while it is open, and is gone after automating.
        static bool PopupBack(byte r, byte g, byte b) => b > 130 && b > r + 60 && b > g + 30;
        int shown = PngImage.Load(open).Count(80, 300, 460, 760, PopupBack);
        int after = PngImage.Load(closed).Count(80, 300, 460, 760, PopupBack);
        Assert.True(shown > 60000, $"only {shown} popup pixels while the card is open");
        Assert.True(after < 5000, $"{after} popup pixels are left after automating");
    }
}
