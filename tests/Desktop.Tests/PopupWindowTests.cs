#if FENWOLD_DEVELOPMENT
using System.Globalization;
using System.Text.RegularExpressions;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>Popups over the first level, opened with the development option "--scene Popup:NAME".</summary>
public sealed partial class PopupWindowTests : IDisposable
{
    private readonly GameDataFolder _folder = new("halvorn-popup-");

    private string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [WindowFact(Development = true)]
    public void AConfirmationZoomsOutOfTheBuyButtonAndStandsInTheMiddleOnceShown()
    {
        string shownShot = Path.Combine(Dir, "shown.png");
        GameProcess.Result shown = Run("ConfirmationPopup", 300, shownShot);
        int opened = OpenedFrame(shown.Output);
        string midShot = Path.Combine(Dir, "mid.png");
        GameProcess.Result mid = Run("ConfirmationPopup", opened + 7, midShot);
        Assert.Equal(opened, OpenedFrame(mid.Output));

        // The popup's blue back: in the middle of the window once shown, its full 450 × 320 window pixels.
        (int count, double x, double y) full = Blue(PngImage.Load(shownShot));
        Assert.True(full.count > 100000, $"only {full.count} popup pixels when shown");
        Assert.InRange(full.x, 250, 290);
        Assert.InRange(full.y, 440, 520);

        // Mid-zoom it is smaller and still on its way up from the buy button at the bottom.
        (int count, double x, double y) half = Blue(PngImage.Load(midShot));
        Assert.InRange(half.count, 10000, full.count * 6 / 10);
        Assert.InRange(half.y, full.y + 60, 880);

        // Its two answers, red on the left and green on the right, stand in its lower part.
        PngImage image = PngImage.Load(shownShot);
        static bool Red(byte r, byte g, byte b) => r > 200 && g < 140 && b < 130;
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 150 && b < 110;
        Assert.True(image.Count(80, 540, 260, 640, Red) > 5000, "the red button is missing");
        Assert.True(image.Count(280, 540, 460, 640, Green) > 5000, "the green button is missing");
    }

    [WindowFact(Development = true)]
    public void ATutorialMessageStandsInItsBoxAtTheTopBelowTheResourceBar()
    {
        string shot = Path.Combine(Dir, "message.png");
        Run("TutorialMessage", 270, shot);
        PngImage image = PngImage.Load(shot);

        static bool Box(byte r, byte g, byte b) => r > 200 && g > 185 && b > 140 && b < 215 && r > b + 30;
        Assert.True(image.Count(40, 95, 500, 205, Box) > 30000, "the message box is not at the top");
        Assert.True(image.Count(0, 300, 540, 560, Box) < 2000, "a message box stands in the middle");

        // The dark text of the message sits inside the box.
        static bool Ink(byte r, byte g, byte b) => r < 110 && g < 110 && b < 110;
        Assert.True(image.Count(100, 130, 440, 170, Ink) > 300, "no text in the message box");
    }

    [WindowFact]
    public void TheSignInPopupsStandInTheMiddleWithTheirGreenButtonBelowTheirText()
    {
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 150 && b < 110;
        static bool Light(byte r, byte g, byte b) => r > 170 && g > 170 && b > 190;
        foreach ((string panel, int textTop, int buttonTop) in new[] { ("NoConnectionPopup", 425, 540), ("CloudSaveTutorialPopup", 360, 590) })
        {
            string shot = Path.Combine(Dir, panel + ".png");
            Run(panel, 300, shot);
            PngImage image = PngImage.Load(shot);

            (int count, double x, double y) back = Blue(image);
            Assert.True(back.count > 60000, $"{panel}: only {back.count} popup pixels");
            Assert.InRange(back.x, 250, 290);
            Assert.InRange(back.y, 420, 520);
            Assert.True(image.Count(180, buttonTop, 360, buttonTop + 60, Green) > 4000, panel + ": the green button is missing");
            Assert.True(image.Count(100, textTop, 440, textTop + 45, Light) > 150, panel + ": no text above the button");
        }
    }

    private static (int Count, double X, double Y) Blue(PngImage image)
    {
        int count = 0;
        double sx = 0;
        double sy = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                (byte r, byte g, byte b, _) = image[x, y];
                if (b > 45 && b > r * 1.5 && b > g * 1.4)
                {
                    count++;
                    sx += x;
                    sy += y;
                }
            }
        }

        return count == 0 ? (0, 0, 0) : (count, sx / count, sy / count);
    }

    private static int OpenedFrame(string output)
    {
        Match match = OpenedLine().Match(output);
        Assert.True(match.Success, output);
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("Development: panel \\w+ opened at frame (\\d+)")]
    private static partial Regex OpenedLine();

    private GameProcess.Result Run(string panel, int frames, string shot)
    {
        GameProcess.Result run = GameProcess.Run(
            new[]
            {
                "--data-dir", Dir, "--scene", "Popup:" + panel, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--fixed-dt", "0.0166667", "--log-level", "info", "--screenshot", shot,
            },
            window: true,
            TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);
        return run;
    }
}
#endif
