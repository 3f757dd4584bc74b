using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The HUD bonus in the window: past the start cooldown of level 5, with the tutorial off in the player's store, the
/// bonus button stands in the main screen's right-bottom corner; a click on it opens the bonus popup.
/// </summary>
public sealed class HudBonusWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-hudbonus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void PastTheStartCooldownTheBonusButtonShowsAndAClickOnItOpensThePopup()
    {
        Directory.CreateDirectory(_dir);
        using GameDataFolder data = GameDataFolder.WithTutorialOff("halvorn-hudbonus-data-");
        string button = Path.Combine(_dir, "button.png");
        string popup = Path.Combine(_dir, "popup.png");
        string script = Path.Combine(_dir, "bonus.script");

        // The start cooldown is 60 s: 1200 frames of 0.05 s, and a little more for the button's entry.
        File.WriteAllText(script, $"""
            at 1300 screenshot {button}
            at 1301 click button Animator/PopupButton
            at 1340 screenshot {popup}
            at 1341 quit
            """);

        data.PlayCleanly(5, script, TimeSpan.FromMinutes(8));

        // The button's gold coins stand in the right-bottom row over the bottom bar, below the field.
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 150 && g < 215 && b < 90;
        static bool PopupBlue(byte r, byte g, byte b) => b > 150 && r < 110 && g < 140;
        PngImage shown = PngImage.Load(button);
        int coins = shown.Count(300, 660, 540, 808, Gold);
        Assert.True(coins > 300, $"only {coins} gold pixels where the bonus button stands");
        int field = shown.Count(120, 420, 420, 620, PopupBlue);

        // The popup's blue window covers the middle of the screen after the click (the field's blue tower roof and
        // mage shields give a few hundred such pixels before it).
        int blue = PngImage.Load(popup).Count(120, 420, 420, 620, PopupBlue);
        Assert.True(blue > field + 20_000, $"only {blue} popup pixels in the middle of the screen, {field} before the click");
    }
}
