using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The baffer's cell markers and the portal's boxes on level 2, through the window.</summary>
public sealed class FieldSpecialsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-specials-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void ARequestedBafferMarksItsCellsAndThePortalPutsABoxOnTheCreationRows()
    {
        Directory.CreateDirectory(_dir);
        string before = Path.Combine(_dir, "before.png");
        string baffer = Path.Combine(_dir, "baffer.png");
        string portal = Path.Combine(_dir, "portal.png");
        string script = Path.Combine(_dir, "specials.script");

        // Level 2 has the portal beside the tent; its shipped interval is 20 to 40 s, so 48 s of play bring a box.
        // The starter pack's popup comes first at this level; it is closed.
        File.WriteAllText(script, $"""
            at 90 click button CloseButton
            at 110 screenshot {before}
            at 120 key F
            at 180 screenshot {baffer}
            at 480 screenshot {portal}
            at 490 quit
            """);

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "3", "--level", "2", "--fixed-dt", "0.1", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.Contains("Development: a baffer is asked for", run.Output, StringComparison.Ordinal);

        // The baffer lands on the first creation tile (1, 0); its pale yellow cell markers cover the tiles around it.
        static bool Marker(byte r, byte g, byte b) => r > 205 && g > 200 && b < 150 && Math.Abs(r - g) < 30;
        int markersBefore = PngImage.Load(before).Count(90, 600, 260, 800, Marker);
        int markers = PngImage.Load(baffer).Count(90, 600, 260, 800, Marker);
        Assert.True(markersBefore < 200, $"{markersBefore} marker pixels before the baffer was asked for");
        Assert.True(markers > 5000, $"only {markers} marker pixels around the baffer");

        // The purple portal box stands on the creation rows, left of the portal.
        static bool Box(byte r, byte g, byte b) => b > 140 && r > 70 && r < 175 && g < 110 && b > r + 30;
        Assert.True(PngImage.Load(baffer).Count(90, 580, 370, 740, Box) < 20, "a box stands there before the portal's interval");
        int box = PngImage.Load(portal).Count(90, 580, 370, 740, Box);
        Assert.True(box > 300, $"only {box} box pixels on the creation rows");
    }
}
