/*
 * Starts the game on level 4 in a real window over a prepared player store, lets an input script
 * open the heroes screen, and judges it by counting coloured pixels in screenshots taken before
 * and after the click. The store has to be flushed and closed before the process starts, because
 * the game is given the same data folder. All files lie under one temporary folder, removed by
 * Dispose.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

public sealed class HeroesScreenWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-heroes-" + Guid.NewGuid().ToString("N"));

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
    public void TheHeroesButtonOpensTheHeroPanelWithTheKnightsModelAndItsSummonOffers()
    {
        // The knight is unlocked on the fourth level: the player's store holds it, with two ability points to spend.
        string data = Path.Combine(_dir, "data");
        // Opening the store must also bring the folders into being: nothing else here creates
        // _dir, and the script is written into it below.
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(data))
        {
            store.SetString("Meta.Heroes.UnlockedHeroes", "knight");
            store.SetString("Meta.HeroesMeta.AbilityPoints", "knight:2;merchant:0;mage:0");
            store.Flush();
        }

        string before = Path.Combine(_dir, "main.png");
        string shot = Path.Combine(_dir, "heroes.png");
        string script = Path.Combine(_dir, "heroes.script");
        // The first picture is taken ten frames before the click; the second follows it by 40
        // frames, 2 s of game time at the fixed step of 0.05.
        File.WriteAllText(script, $"at 190 screenshot {before}\nat 200 click button HeroesButton/Button\nat 240 screenshot {shot}\nat 250 quit\n");

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data, "--level", "4", "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR input script", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unsupported Hero Id", run.Output, StringComparison.Ordinal);

        PngImage main = PngImage.Load(before);
        PngImage heroes = PngImage.Load(shot);

        // The paging buttons beside the model, the knight's gold shield on it, the green free summon below.
        static bool Blue(byte r, byte g, byte b) => b > 170 && r < 120 && b > g + 20;
        static bool Gold(byte r, byte g, byte b) => r > 150 && g > 110 && b < 80 && r > g + 20;
        static bool Green(byte r, byte g, byte b) => g > 150 && r < 160 && b < 110 && g > r + 30;
        (int pageBefore, int pageAfter) = (main.Count(40, 210, 100, 270, Blue), heroes.Count(40, 210, 100, 270, Blue));
        // Blue already present on the main screen raises the bar: with 500 such pixels before the
        // click, more than 900 are needed after it.
        Assert.True(pageAfter > 800 && pageAfter > pageBefore + 400, $"paging button pixels before {pageBefore}, after {pageAfter}");
        int shield = heroes.Count(280, 200, 345, 330, Gold);
        Assert.True(shield > 15, $"shield pixels {shield}");
        int summon = heroes.Count(50, 830, 235, 890, Green);
        Assert.True(summon > 3000, $"summon button pixels {summon}");
    }
}
