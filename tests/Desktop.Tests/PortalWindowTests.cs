using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A portal ad box on level 2, tapped through the window: its ad popup opens over the field.</summary>
public sealed class PortalWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-portal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ATappedPortalAdBoxShowsItsAdPopup()
    {
        Directory.CreateDirectory(_dir);
        string box = Path.Combine(_dir, "box.png");
        string popup = Path.Combine(_dir, "popup.png");
        string script = Path.Combine(_dir, "portal.script");

        // The starter pack's popup is closed first; P has the portal deliver a box whose tap draws an ad reward, and
        // the box lands on the first creation tile.
        File.WriteAllText(script, $"""
            at 90 click button CloseButton
            at 110 key P
            at 200 screenshot {box}
            at 210 tap tile 1 0
            at 260 screenshot {popup}
            at 270 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "3", "--level", "2", "--fixed-dt", "0.1", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.Contains("Development: the portal delivers an ad box", run.Output, StringComparison.Ordinal);

        // The popup's blue window covers the middle of the field, with its green ad button below the reward.
        static bool Window(byte r, byte g, byte b) => b > 150 && r < 110 && g > 70 && g < 140 && b > g + 40;
        static bool Button(byte r, byte g, byte b) => g > 170 && r < 150 && b < 110;
        Assert.True(PngImage.Load(box).Count(80, 260, 460, 700, Window) < 20000, "the field is covered before the box was tapped");
        int window = PngImage.Load(popup).Count(80, 260, 460, 700, Window);
        int button = PngImage.Load(popup).Count(170, 615, 370, 675, Button);
        Assert.True(window > 60000, $"only {window} pixels of the popup's window");
        Assert.True(button > 5000, $"only {button} pixels of the ad button");
    }
}
