using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>Level 1 of the booted game, played headless through the buy button and drags: the battle's own reports reach the analytics log.</summary>
[Collection("Runtime")]
public class BattleAnalyticsGameTests
{
    [Fact]
    public void ALevelOneBattleReportsMovesMergesAttacksAndItsGoldIncome()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 1, tutorials: TutorialsAtBoot.Off);

        // The wall clock stands still: on a busy machine the tent's timed production would otherwise pay gold into the
        // minute's report now and then.
        world.Test.Runtime.SystemClock = new ManualSystemClock(DateTime.UtcNow);
        using var recorder = new AnalyticsRecorder();
        Camera camera = Data.Battle.Empty.MainCamera!;
        WarriorButtonSubpanel button = MainScreen.TryGetShown()!.TryGetSubpanel<MainBottomButtons>()!.WarriorButton;

        // The first warrior lands on (1, 0) and goes up to (2, 1) to face the skeleton on (3, 1); the second merges into it.
        Buy(world, button);
        Stroke(world, camera, new Vector2Int(1, 0), new Vector2Int(2, 1));
        Buy(world, button);
        Stroke(world, camera, new Vector2Int(1, 0), new Vector2Int(2, 1));
        world.RunFrames(120);

        // A gold gain through the wallet (a loot tap's path) is summed and sent with the minute's report.
        new AddGoldCommand(new LargeNumber(25d), "cell").Execute();
        world.RunFrames(60 * 61);

        List<object?[]> moves = recorder.Tagged("unit_move").ToList();
        Assert.Equal(new[] { "move", "merge" }, moves.Select(m => (string)JObject.Parse((string)m[7]!)["purporse"]!));
        Assert.Single(recorder.Tagged("item_upgrade"), u => (string)u[5]! == "warrior");
        Assert.NotEmpty(recorder.Tagged("enemy_attack"));
        // The tent's own income runs on the device clock, so a slow machine may add its entry to the same report.
        JObject income = JObject.Parse((string)Assert.Single(recorder.Tagged("gold_income"))[5]!);
        Assert.Equal("25", (string)income["cell"]!);
        Assert.All(income.Properties(), p => Assert.Contains(p.Name, new[] { "cell", "tent" }));
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static void Buy(StartupWorld world, WarriorButtonSubpanel button)
    {
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(Data.Battle.Empty.WarriorCost.Value + 1d);
        button.ForceUpdate();
        button.WarriorButton.InvokeButtonClick();
        world.RunFrames(150);
    }

    private static void Stroke(StartupWorld world, Camera camera, Vector2Int from, Vector2Int to)
    {
        const int frames = 12;
        Vector3 a = BootedGame.TileOnScreen(camera, from);
        Vector3 b = BootedGame.TileOnScreen(camera, to);
        long f = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(f, a.X, a.Y);
        for (int i = 1; i <= frames; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)frames);
            world.Input.Move(f + i, p.X, p.Y);
        }

        world.Input.Release(f + frames + 1, b.X, b.Y);
        world.RunFrames(frames + 3);
    }
}
