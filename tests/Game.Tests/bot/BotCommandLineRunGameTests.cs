#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Bot;

/// <summary>
/// The command-line run's driver on the booted game, frame by frame: a won run (the debug menu's "Complete level"
/// standing in for the field play), a level stuck three times, a logged error and the real-time limit.
/// </summary>
[Collection("Runtime")]
public class BotCommandLineRunGameTests
{
    /// <summary>Boots the game with a run made after the statics were forgotten; returns once the bot's first level runs.</summary>
    private static StartupWorld Boot(Func<BotCommandLineRun> create, out BotCommandLineRun run)
    {
        var world = new StartupWorld();
        run = create();
        world.Boot(developmentTools: true);
        BotService.AutoPublishReport = false;
        BotCommandLineRun started = run;
        Assert.True(RunUntil(world, run, () => started.IsOver || (Data.Bot is { } bot && bot.EnableBot.Value), 600), "the run never started: " + world.ErrorText);
        if (!run.IsOver)
        {
            WaitForNextBattle(world, run);
        }

        return world;
    }

    /// <summary>Runs until the level controller that runs now is gone and a new one's battle runs.</summary>
    private static void WaitForNextBattle(StartupWorld world, BotCommandLineRun run)
    {
        DefaultGameLevelController? previous = world.ActiveScene.FindFirst<DefaultGameLevelController>();
        Assert.True(
            RunUntil(
                world,
                run,
                () => run.IsOver || (world.ActiveScene.FindFirst<DefaultGameLevelController>() is { } current && current != previous
                    && current.BattleController is DefaultBattleController { IsRunning: true } && !Client.Scripts.Korvath.Loading.SceneLoader.IsActive),
                1200),
            "no new battle started: " + world.ErrorText);
    }

    private static bool RunUntil(StartupWorld world, BotCommandLineRun run, Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            world.RunFrames(1);
            run.AfterFrame(Time.DeltaTime);
        }

        return condition();
    }

    private static void CompleteLevel(StartupWorld world, BotCommandLineRun run, int next)
    {
        DDMMain.UnlockNextLevel();
        // The claim of a beaten gate stands in for the bot's own claim; the bot settles the popups that follow.
        bool won = RunUntil(world, run, () => ClaimBeatenGates() || Data.Meta.CurrentLevel.Value == next || run.IsOver, 3000);
        Assert.True(won, "the level was never won: " + world.ErrorText);
        WaitForNextBattle(world, run);
    }

    private static bool ClaimBeatenGates()
    {
        if (Data.Battle.Empty.World is not { } world || !world.IsAlive())
        {
            return false;
        }

        foreach (int g in world.Filter<Client.Scripts.Korvath.Components.GatesComponent>().Inc<Client.Scripts.Korvath.Components.Ui.GatesUIComponent>().End())
        {
            if (Data.Battle.Pools.GatesPool.Get(g).UnlockStage == Client.Scripts.Korvath.Components.GatesUnlockStage.RewardGiven
                && Data.Battle.Pools.GatesUIPool.Get(g).UI?.RewardSubpanel is { } claim)
            {
                claim.OnClaimRewardButton();
            }
        }

        return false;
    }

    [Fact]
    public void AWonRangeFinishesInTheSceneAfterItsLastLevelWithCodeZero()
    {
        using StartupWorld world = Boot(() => new BotCommandLineRun(1, 2, 600, seed: 7), out BotCommandLineRun run);
        using BotCommandLineRun disposeRun = run;
        Assert.Equal(1, Data.Meta.CurrentLevel.Value);
        Assert.True(Data.Debug.DisableSave);
        Assert.Equal("Default", Data.Bot!.MoveStrategy.Value.ToString());
        Assert.Equal(4f, Data.Bot.Timescale.Value);

        CompleteLevel(world, run, 2);
        Assert.False(run.IsOver);
        CompleteLevel(world, run, 3);
        Assert.True(run.IsOver, "the run never finished");

        Assert.False(Data.Bot.EnableBot.Value);
        Assert.Equal([BotRunLevelRecord.Won, BotRunLevelRecord.Won], run.Levels.Select(l => l.Outcome));
        Assert.Equal(["Level_1", "Level_2"], run.Levels.Select(l => l.Name));
        Assert.All(run.Levels, l => Assert.True(l.GatesWon >= 1 && l.GameSeconds > 0 && l.RealSeconds > 0, l.Number + " has no gates or time"));
        Assert.True(run.Successful, string.Join("\n", run.ErrorLines));
        Assert.Equal(0, run.ExitCode);
        Client.Scripts.Korvath.Save.BattleSaveFile.Flush();
        Assert.False(File.Exists(SaveLoadService.GetSavePath()), "the run left a battle save");

        string path = Path.Combine(world.Test.DataDir, "results", "bot-results.json");
        Assert.True(run.WriteResults(path, "1.2.3", out string? problem), problem);
        JObject json = JObject.Parse(File.ReadAllText(path));
        Assert.Equal("1.2.3", (string)json["version"]!);
        Assert.Equal(7, (int)json["seed"]!);
        Assert.Equal(4f, (float)json["timeScale"]!);
        Assert.True((bool)json["successful"]!);
        Assert.Equal(["won", "won"], json["levels"]!.Select(l => (string)l["outcome"]!));
        Assert.Equal(0, (int)json["levels"]![0]!["retries"]!);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ALevelStuckThreeTimesEndsTheRunAsStuckAndAnErrorLineFailsAWonRun()
    {
        using StartupWorld world = Boot(() => new BotCommandLineRun(1, 1, 600), out BotCommandLineRun run);
        using BotCommandLineRun disposeRun = run;
        string logs = Path.GetFullPath("Logs");
        var before = Directory.Exists(logs) ? Directory.GetFiles(logs).ToHashSet() : new HashSet<string>();
        try
        {
            for (int i = 0; i < 3 && !run.IsOver; i++)
            {
                Service.TryGet<BotService>()!.NotifyBotIsStuck();
                if (i < 2)
                {
                    WaitForNextBattle(world, run);
                }
            }

            Assert.True(RunUntil(world, run, () => run.IsOver, 10));
            Assert.Equal(BotRunLevelRecord.Stuck, run.Levels[0].Outcome);
            Assert.Equal(2, run.Levels[0].Retries);
            Assert.Equal(3, run.ExitCode);
            Assert.Equal(0, run.ErrorCount);
        }
        finally
        {
            foreach (string file in Directory.Exists(logs) ? Directory.GetFiles(logs) : [])
            {
                if (!before.Contains(file))
                {
                    File.Delete(file);
                }
            }
        }

        using var second = new BotCommandLineRun(1, 1, 600);
        ErrorLog.Write("something went wrong");
        Assert.Equal(1, second.ErrorCount);
        Assert.Equal(["something went wrong"], second.ErrorLines);
        Assert.False(second.Successful);
        Assert.Equal(3, second.ExitCode);
    }

    [Fact]
    public void TheRealTimeLimitEndsTheRunWithItsLevelStuck()
    {
        using StartupWorld world = Boot(() => new BotCommandLineRun(1, 3, 2), out BotCommandLineRun run);
        using BotCommandLineRun disposeRun = run;
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!run.IsOver && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            RunUntil(world, run, () => run.IsOver, 100);
        }

        Assert.True(run.IsOver);
        Assert.True(run.TimedOut);
        Assert.Equal([BotRunLevelRecord.Stuck, BotRunLevelRecord.NotReached, BotRunLevelRecord.NotReached], run.Levels.Select(l => l.Outcome));
        Assert.False(Data.Bot!.EnableBot.Value);
        Assert.Equal(1, run.ErrorCount);
        Assert.Equal(3, run.ExitCode);
        world.Log.Clear();
    }
}
#endif
