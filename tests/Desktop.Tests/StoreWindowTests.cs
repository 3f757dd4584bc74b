#if FENWOLD_DEVELOPMENT
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The sandbox store's panel over the first level, started with the development option "--scene Purchase:PRODUCT".</summary>
public sealed class StoreWindowTests : IDisposable
{
    private readonly GameDataFolder _folder = new("halvorn-store-");

    private string Dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    [WindowFact(Development = true)]
    public void ASandboxPurchaseShowsTheStorePanelWithItsThreeAnswersOverTheGame()
    {
        string shot = Path.Combine(Dir, "store.png");
        GameProcess.Result run = GameProcess.Run(
            new[]
            {
                "--data-dir", Dir, "--scene", "Purchase:crystals_small", "--frames", "300",
                "--fixed-dt", "0.0166667", "--log-level", "info", "--screenshot", shot,
            },
            window: true,
            TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);
        Assert.Contains("Store.Purchase: crystals_small", run.Output, StringComparison.Ordinal);

        PngImage image = PngImage.Load(shot);

        // The panel's blue window fills the middle of the screen, over the field.
        static bool Blue(byte r, byte g, byte b) => b > 130 && b > r + 50 && b > g + 30;
        Assert.True(image.Count(60, 300, 480, 560, Blue) > 60000, "the store panel is not in the middle");

        // Cancel (blue) on the left, Defer and Buy (green) to its right, in the window's lower part.
        static bool Green(byte r, byte g, byte b) => g > 170 && r < 150 && b < 110;
        static bool ButtonBlue(byte r, byte g, byte b) => b > 200 && g > 120 && r < 120;
        Assert.True(image.Count(75, 585, 190, 640, ButtonBlue) > 2000, "the cancel button is missing");
        Assert.True(image.Count(210, 585, 330, 640, Green) > 2000, "the defer button is missing");
        Assert.True(image.Count(350, 585, 465, 640, Green) > 2000, "the buy button is missing");

        // The field still shows above and below the dimmed overlay.
        static bool Dark(byte r, byte g, byte b) => r < 60 && g < 90 && b < 60;
        Assert.True(image.Count(0, 700, 540, 850, Dark) > 10000, "the game is not under the panel");
    }
}
#endif
