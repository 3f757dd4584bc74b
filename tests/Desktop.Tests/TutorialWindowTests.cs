using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The first battle's tutorial in the window: a new player's first frames show the finger over the buy button and the
/// message, neither drawn as a flat box; level 1 played again after its chain shows neither.
/// </summary>
public sealed class TutorialWindowTests
{
    [WindowFact]
    public void AFreshDataFolderOpensLevelOneOnTheFingerOverTheBuyButtonAndTheMessage()
    {
        using var data = new GameDataFolder("halvorn-tutorial-fresh-");
        string shot = System.IO.Path.Combine(data.Path, "first.png");
        string script = System.IO.Path.Combine(data.Path, "first.script");

        // The loading scene, the fade and the ten frames the tutorial skips fit in 170 frames of 0.05 s. The audit logs
        // an error for any image of the hint drawn as a flat box.
        File.WriteAllText(script, $"at 170 screenshot {shot}\nat 170 audit\nat 171 quit\n");
        GameProcess.Result run = GameProcess.Run(
            new[] { "--data-dir", data.Path, "--seed", "1", "--fixed-dt", "0.05", "--mute", "--input-script", script },
            window: true,
            TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.ErrorLines);
        PngImage image = PngImage.Load(shot);
        Assert.True(FirstBattleHints.MessageShown(image, top: false), "the first purchase's message is not in the centre box");
        (string _, bool _, (int x0, int y0, int x1, int y1)) = FirstBattleHints.Shots[0];
        Assert.True(image.Count(x0, y0, x1, y1, FirstBattleHints.Finger) >= FirstBattleHints.HandShown, "no finger over the buy button");
    }

    [WindowFact(Development = true)]
    public void LevelOneReplayedAfterItsChainShowsNoFingerAndNoMessage()
    {
        using var data = new GameDataFolder("halvorn-tutorial-replay-");
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(data.Path))
        {
            // What winning level 1 leaves in the player's store.
            store.SetInt("Meta.CurrentLevel", 2);
            store.SetString("Meta.CompetedTutorials", string.Join(",", FirstBattleHints.Chain));
            store.Flush();
        }

        string shot = System.IO.Path.Combine(data.Path, "replay.png");
        string script = System.IO.Path.Combine(data.Path, "replay.script");
        File.WriteAllText(script, $"at 200 screenshot {shot}\nat 201 quit\n");

        data.PlayCleanly(1, script, TimeSpan.FromMinutes(3));

        PngImage image = PngImage.Load(shot);
        Assert.False(FirstBattleHints.MessageShown(image, top: false) || FirstBattleHints.MessageShown(image, top: true), "a tutorial message shows on the replayed level");
        Assert.True(FirstBattleHints.NoHandShown(image), "a finger shows on the replayed level");
    }
}
