using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The library opened from the main screen's bottom bar, and an owned card's upgrade popup, in the window.</summary>
public sealed class LibraryWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-library-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheLibraryButtonShowsTheRarityShelvesAndAnOwnedCardOpensItsUpgradePopup()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "library.script");

        // From level 5 the development chest (key K) brings tavern copies, an opened rare card: the first card of the
        // rare shelf. The chest screen's continue tap, the library button, then a tap on that card (above the
        // development build's floating debug button, which sits over its lower left corner).
        File.WriteAllText(script, """
            at 200 key K
            at 240 tap tile 2 1
            at 400 tap 270 700
            at 440 click button UpgradeBuildingsButton/Button
            at 480 screenshot library.png
            at 481 tap 100 700
            at 520 screenshot popup.png
            at 521 quit
            """);

        // Level 5's cage hint would hold the field and take the tap meant for the chest, and the cloud-save
        // invitation would open over the library: a tutorial-free level.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, "data"));
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--level", "5", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.ErrorLines.Length == 0, string.Join("\n", run.ErrorLines));
        PngImage library = PngImage.Load(Path.Combine(_dir, "library.png"));
        PngImage popup = PngImage.Load(Path.Combine(_dir, "popup.png"));

        static bool Blue(byte r, byte g, byte b) => b > 110 && b > r + 60 && g > 60 && g < 115;
        static bool Violet(byte r, byte g, byte b) => r > 85 && r < 135 && g < 80 && b > 110 && b > g + 50;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;

        // The common shelf's blue header, the rare shelf's violet one, and the owned tavern bright in its violet frame
        // while the rare card beside it, not found yet, lies under the dark lock.
        Assert.True(library.Count(110, 205, 430, 240, Blue) > 6000, "no common header");
        Assert.True(library.Count(110, 610, 430, 645, Violet) > 6000, "no rare header");
        int tavern = library.Count(30, 670, 135, 810, Violet);
        int bakery = library.Count(155, 670, 260, 810, Violet);
        Assert.True(tavern > 5000 && bakery < 500, $"the owned card is not the lit one ({tavern} against {bakery})");

        // The upgrade popup over the library: the rarity ribbon at the top and the green upgrade button.
        Assert.True(popup.Count(120, 155, 420, 185, Violet) > 4000, "no rarity ribbon on the popup");
        Assert.True(popup.Count(160, 680, 380, 750, Green) > 6000, "no upgrade button");
    }
}
