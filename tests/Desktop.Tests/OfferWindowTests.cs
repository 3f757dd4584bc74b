using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The starter pack at its level in the window: its popup on activation, then its icon in the offer column.</summary>
[Collection("Window")]
public sealed class OfferWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-offer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void AtItsLevelTheStarterPackOpensItsPopupAndAfterItClosesShowsItsIconWithItsTimer()
    {
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string script = Path.Combine(_dir, "offer.script");
        File.WriteAllText(script, """
            at 100 screenshot popup.png
            at 101 click button CloseButton
            at 140 screenshot icon.png
            at 141 quit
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
        PngImage popup = PngImage.Load(Path.Combine(_dir, "popup.png"));
        PngImage icon = PngImage.Load(Path.Combine(_dir, "icon.png"));

        // The popup's blue panel fills the middle of the screen; the HUD (and the offer column) waits behind it.
        static bool PanelBlue(byte r, byte g, byte b) => b > 120 && b > r + 50 && g > 60 && g < 140;
        static bool Gold(byte r, byte g, byte b) => r > 190 && g > 120 && b < 90;
        Assert.True(popup.Count(80, 420, 460, 680, PanelBlue) > 40000, "no popup panel");
        int before = popup.Count(10, 125, 92, 190, Gold);

        // The icon at the top of the left column: the golden chest in its blue frame, and the timer's dark plate under it.
        int after = icon.Count(10, 125, 92, 190, Gold);
        static bool Plate(byte r, byte g, byte b) => r < 60 && g < 60 && b < 70;
        Assert.True(after > 300 && after > before * 3, $"no chest icon in the offer column ({before} golden pixels before, {after} after)");
        Assert.True(icon.Count(10, 188, 92, 210, Plate) > 300, "no timer plate under the icon");
        Assert.True(icon.Count(80, 420, 460, 680, PanelBlue) < 5000, "the popup is still there");
    }
}
