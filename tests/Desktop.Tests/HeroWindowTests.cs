using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

[Collection("Window")]
public sealed class HeroWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-hero-" + Guid.NewGuid().ToString("N"));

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

    [WindowFact]
    public void OnTheFourthLevelTheDevelopmentKeySummonsTheKnightOntoTheFirstFreeTileBeforeTheGates()
    {
        Directory.CreateDirectory(_dir);
        string before = Path.Combine(_dir, "before.png");
        string after = Path.Combine(_dir, "knight.png");
        string script = Path.Combine(_dir, "knight.script");
        File.WriteAllText(script, $"at 200 screenshot {before}\nat 210 key Alpha1\nat 260 screenshot {after}\nat 270 quit\n");

        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, "data"), "--level", "4", "--seed", "1", "--fixed-dt", "0.05", "--mute", "--log-level", "info", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);

        // The knight stands on the first free tile after the tent's rows, in the first column, left of the tent: its
        // blue cape and its gold shield appear there, where the field showed only grass before.
        static bool Cape(byte r, byte g, byte b) => b > 140 && r < 90 && g < 130 && b > g + 50;
        static bool Shield(byte r, byte g, byte b) => r > 150 && g > 110 && b < 80 && r > g + 20;
        PngImage empty = PngImage.Load(before);
        PngImage knight = PngImage.Load(after);
        (int capeBefore, int capeAfter) = (empty.Count(60, 560, 200, 720, Cape), knight.Count(60, 560, 200, 720, Cape));
        (int shieldBefore, int shieldAfter) = (empty.Count(60, 560, 200, 720, Shield), knight.Count(60, 560, 200, 720, Shield));
        Assert.True(capeBefore < 10 && capeAfter > 60, $"cape pixels before {capeBefore}, after {capeAfter}");
        Assert.True(shieldBefore < 10 && shieldAfter > 15, $"shield pixels before {shieldBefore}, after {shieldAfter}");
    }
}
