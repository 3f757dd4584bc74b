using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The starter pack at its level in the window: its popup with its store price on activation, its icon in the offer column once closed, the sandbox store once its price is pressed.</summary>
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

    // The purple offer window, its green price button, and the blue sandbox store window.
    private static bool Purple(byte r, byte g, byte b) => r < 100 && b < 170 && b > r + 20 && b > g + 35;

    private static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;

    private static bool StoreBlue(byte r, byte g, byte b) => b > 140 && b > r + 60 && g > 60 && g < 140;

    [WindowFact(Development = true)]
    public void AtItsLevelTheStarterPackOpensItsPopupAndAfterItClosesShowsItsIconWithItsTimer()
    {
        GameProcess.Result run = Run("""
            at 160 screenshot popup.png
            at 161 click button CloseButton
            at 200 screenshot icon.png
            at 201 quit
            """);

        AssertNoErrors(run);
        PngImage popup = PngImage.Load(Path.Combine(_dir, "popup.png"));
        PngImage icon = PngImage.Load(Path.Combine(_dir, "icon.png"));

        // The popup's purple window fills the middle of the screen; the HUD (and the offer column) waits behind it.
        static bool Gold(byte r, byte g, byte b) => r > 190 && g > 120 && b < 90;
        Assert.True(popup.Count(80, 420, 460, 680, Purple) > 40000, "no popup panel");
        int before = popup.Count(10, 125, 92, 190, Gold);

        // The icon at the top of the left column: the golden chest in its blue frame, and the timer's dark plate under it.
        int after = icon.Count(10, 125, 92, 190, Gold);
        static bool Plate(byte r, byte g, byte b) => r < 60 && g < 60 && b < 70;
        Assert.True(after > 300 && after > before * 3, $"no chest icon in the offer column ({before} golden pixels before, {after} after)");
        Assert.True(icon.Count(10, 188, 92, 210, Plate) > 300, "no timer plate under the icon");
        Assert.True(icon.Count(80, 420, 460, 680, Purple) < 5000, "the popup is still there");
    }

    [WindowFact(Development = true)]
    public void TheStarterPackPopupShowsItsStorePriceAndItsBuyButtonOpensTheSandboxStore()
    {
        GameProcess.Result run = Run("""
            at 160 screenshot popup.png
            at 161 click button PurchaseButton
            at 190 screenshot store.png
            at 191 quit
            """);

        AssertNoErrors(run);
        Assert.Contains("Store.Purchase: starter_pack_0", run.Output, StringComparison.Ordinal);
        PngImage popup = PngImage.Load(Path.Combine(_dir, "popup.png"));
        PngImage store = PngImage.Load(Path.Combine(_dir, "store.png"));

        // The price button under the rewards, its white price text on the green, and no store yet.
        static bool White(byte r, byte g, byte b) => r > 220 && g > 220 && b > 220;
        Assert.True(popup.Count(80, 420, 460, 680, Purple) > 40000, "no popup panel");
        Assert.True(popup.Count(165, 645, 375, 695, Green) > 5000, "no price button");
        Assert.True(popup.Count(230, 655, 310, 685, White) > 100, "no price on the button");

        // The sandbox store's blue window over the popup.
        int before = popup.Count(70, 300, 470, 650, StoreBlue);
        int after = store.Count(70, 300, 470, 650, StoreBlue);
        Assert.True(after > before + 40000, $"no sandbox store panel ({before} blue pixels before the press, {after} after)");
    }

    private GameProcess.Result Run(string script)
    {
        Directory.CreateDirectory(_dir);
        string settings = Path.Combine(_dir, "quick.json");
        File.WriteAllText(settings, """{ "sdk": { "framesPerStage": 0 } }""");
        string file = Path.Combine(_dir, "offer.script");
        File.WriteAllText(file, script);
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--settings", settings, "--level", "2", "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", file },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    private static void AssertNoErrors(GameProcess.Result run)
    {
        string[] errors = run.Output.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
