using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

public sealed class FieldWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-field-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact(Development = true)]
    public void TheFieldCheckSceneDrawsTheFirstLevelsFieldWithItsUnitPlacesUpToTheFirstGate()
    {
        string shot = Path.Combine(_dir, "field.png");
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", _dir, "--scene", "FieldCheck", "--frames", "10", "--fixed-dt", "0.0166667", "--log-level", "info", "--screenshot", shot },
            window: true,
            TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);
        PngImage image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The floor tiles, light and dark grass, fill the middle of the window.
        static bool Floor(byte r, byte g, byte b) => g > 190 && g < 250 && r > 130 && r < 195 && b > 80 && b < 130;
        int floor = image.Count(60, 200, 480, 860, Floor);
        Assert.True(floor > 60000, $"only {floor} floor pixels");

        // The overlay's unit places stand on the first stage only: below the first gate, none past it.
        static bool UnitPlace(byte r, byte g, byte b) => g > 240 && r < 100 && b < 110;
        int near = image.Count(60, 480, 480, 880, UnitPlace);
        int far = image.Count(60, 150, 480, 380, UnitPlace);
        Assert.True(near > 3000, $"only {near} unit-place pixels on the first stage");
        Assert.Equal(0, far);

        // The white tent stands at the near edge, in the middle column; the sky is above the field.
        static bool Tent(byte r, byte g, byte b) => r > 225 && g > 225 && b > 200;
        Assert.True(image.Count(210, 750, 330, 870, Tent) > 600, "the tent is not at the near edge");
        static bool Sky(byte r, byte g, byte b) => Math.Abs(r - 140) < 12 && Math.Abs(g - 191) < 12 && Math.Abs(b - 242) < 12;
        Assert.True(image.Count(0, 0, image.Width, 20, Sky) > image.Width * 15, "the sky is missing above the field");
    }
    [WindowFact(Development = true)]
    public void OnTheEighthLevelTheProtectedHallShowsItsDomeAndAChainToItsLiveProtector()
    {
        string shot = Path.Combine(_dir, "protected-hall.png");

        // Past the cloud-save invitation's level: a tutorial-free level keeps its popup off the field.
        GameDataFolder.SwitchTutorialOff(_dir);
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", _dir, "--level", "8", "--frames", "300", "--fixed-dt", "0.0166667", "--mute", "--log-level", "info", "--screenshot", shot },
            window: true,
            TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);
        PngImage image = PngImage.Load(shot);

        // The camera starts over the first stage; the hall on (11, 3) lies beyond the first gate, in the upper half
        // (its tile is drawn at (270, 275)). Its gold dome tints the red roof orange, and the gold chain runs right to
        // the skeleton on (11, 4); the skeleton behind it stands on an inactive link and is not chained.
        static bool TintedRoof(byte r, byte g, byte b) => r > 235 && g > 125 && g < 180 && b < 115;
        static bool Chain(byte r, byte g, byte b) => r > 235 && g > 190 && b > 100 && b < 200;
        int roof = image.Count(245, 245, 295, 280, TintedRoof);
        int chain = image.Count(282, 250, 315, 270, Chain);
        Assert.True(roof > 100, $"only {roof} pixels of the dome over the hall's roof");
        Assert.True(chain > 40, $"only {chain} chain pixels between the hall and its protector");
        Assert.True(image.Count(255, 228, 285, 244, Chain) < 10, "a chain shows toward the skeleton on the inactive link");
    }
}
