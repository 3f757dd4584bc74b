/*
 * Drives DefaultBattleController through its build, its frames and its teardown, using rows of
 * RecordingSystem that write each step to a list, so that most checks compare one exact sequence.
 * The constructor creates the world and initialises the systems, Start sets GameStarted and hooks
 * the controller to the timer, and OnUpdate runs the systems and then, if an end was requested,
 * tears down and raises BattleWin or BattleLose. The request comes from WinLevel or from a
 * RestartBattleEvent. Tests call OnUpdate for a single direct step, or RunFrames to go through the
 * frame loop.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.World.Battle;

/// <summary>The battle controller: its build, its per-frame run, the end of a battle and the ordered teardown.</summary>
[Collection("Runtime")]
public class BattleControllerTests
{
    /// <summary>
    /// Steps are grouped by phase, not by system: each PreInit is done before the first Init, and
    /// each Destroy before the first PostDestroy. The restart is requested before the update, yet
    /// the systems still run once before the teardown.
    /// </summary>
    [Fact]
    public void InitialisationRunsEveryPreInitialisationThenEveryInitialisationAndTeardownRunsDestroyThenPostDestroyInReverse()
    {
        using BattleWorld world = Level();
        var log = new List<string>();
        var controller = new DefaultBattleController(Rows(log, "a", "b", "c"));

        Assert.Equal(new[] { "preinit:a", "preinit:b", "preinit:c", "init:a", "init:b", "init:c" }, log);
        log.Clear();

        controller.Start();
        world.Events.Dispatch(new RestartBattleEvent());
        controller.OnUpdate();

        Assert.Equal(
            new[] { "run:a", "run:b", "run:c", "destroy:c", "destroy:b", "destroy:a", "postdestroy:c", "postdestroy:b", "postdestroy:a" },
            log);
    }

    [Fact]
    public void TheWinningFrameRunsEverySystemAfterTheStageSystemAndTheTeardownFollowsRightAfter()
    {
        using BattleWorld world = Level();
        var reports = new List<string>();
        using var recorder = new AnalyticsRecorder(reports.Add);
        var log = new List<string>();
        // Captured by the stage system's action, which reads the loop's current value: the win
        // falls in frame 2, and frame 3 shows that nothing runs afterwards.
        int frame = 0;
        DefaultBattleController? controller = null;
        var rows = new List<BattleSystemRow>
        {
            Row(124, "before", log),
            new(125, "GameStagesSystem", "world", c => new RecordingSystem("stages", log, () =>
            {
                if (frame == 2)
                {
                    c.WinLevel();
                }
            })),
            Row(126, "after", log),
            Row(150, "last", log),
        };
        controller = new DefaultBattleController(rows);
        // Kept in a local because controller.World is null after the teardown, while the win
        // handler still has to ask whether the world is alive.
        EcsWorld battleWorld = controller.World!;
        world.Events.AddListener<BattleFinishedEvent>(_ => log.Add("finished event"));
        // The text is built when the event fires, so it records that the world is already
        // destroyed and GameStarted already false by then.
        controller.BattleWin += () => log.Add("win, world alive: " + battleWorld.IsAlive() + ", started: " + Data.Battle.Empty.GameStarted.Value);
        controller.BattleLose += () => log.Add("lose");
        // Taken before Start so that other listeners cancel out: one more while the battle runs,
        // the same number again at the end.
        int listeners = GlobalService.Timer.Update.GetListenersCount();
        controller.Start();
        Assert.True(Data.Battle.Empty.GameStarted.Value);
        Assert.Equal(listeners + 1, GlobalService.Timer.Update.GetListenersCount());
        // Any value other than DateTime.MinValue would do; without it the later check for a reset
        // would prove nothing.
        Data.Battle.Empty.GateDuration = BattleWorld.Start;

        for (frame = 1; frame <= 3; frame++)
        {
            log.Add("frame " + frame);
            controller.OnUpdate();
        }

        // The filter drops the steps logged by the constructor. In frame 2 the systems after the
        // stage row still run, then BattleFinishedEvent comes before the first Destroy and
        // BattleWin after the last PostDestroy.
        Assert.Equal(
            new[]
            {
                "frame 1", "run:before", "run:stages", "run:after", "run:last",
                "frame 2", "run:before", "run:stages", "run:after", "run:last",
                "finished event", "destroy:last", "destroy:after", "destroy:stages", "destroy:before",
                "postdestroy:last", "postdestroy:after", "postdestroy:stages", "postdestroy:before",
                "win, world alive: False, started: False",
                "frame 3",
            },
            log.Where(l => !l.StartsWith("preinit", StringComparison.Ordinal) && !l.StartsWith("init", StringComparison.Ordinal)));
        Assert.Equal(new[] { "area_completed" }, reports);
        Assert.Equal(DateTime.MinValue, Data.Battle.Empty.GateDuration);
        Assert.True(controller.IsFinished);
        Assert.Null(controller.World);
        Assert.Equal(listeners, GlobalService.Timer.Update.GetListenersCount());
        Assert.Equal(0, world.Events.GetListenersCount<RestartBattleEvent>());
        Assert.Equal(0, world.Events.GetListenersCount<ApplicationPauseChangedEvent>());
    }

    [Fact]
    public void ARestartRaisedOutsideTheRunEndsTheBattleInTheNextFrameAfterOneMoreRun()
    {
        using BattleWorld world = Level();
        var log = new List<string>();
        var controller = new DefaultBattleController(Rows(log, "only"));
        controller.BattleLose += () => log.Add("lose");
        controller.BattleWin += () => log.Add("win");
        controller.Start();
        world.Test.RunFrames(2);
        log.Clear();

        world.Events.Dispatch(new RestartBattleEvent());
        // Two requests before one frame count as one: IsFinished stays false until the update, and
        // a single "lose" follows.
        world.Events.Dispatch(new RestartBattleEvent());
        Assert.False(controller.IsFinished);
        // The first frame runs the system once more and ends the battle; the second must add
        // nothing.
        world.Test.RunFrames(2);

        Assert.Equal(new[] { "run:only", "destroy:only", "postdestroy:only", "lose" }, log);
        Assert.False(Data.Battle.Empty.GameStarted.Value);

        // No longer listening: a further request changes nothing.
        world.Events.Dispatch(new RestartBattleEvent());
        world.Test.RunFrames(1);
        Assert.Single(log, "lose");
    }

    /// <summary>
    /// Each case holds a label, whether the restart follows the win, and the expected last log
    /// entry.
    /// </summary>
    public static TheoryData<string, bool, string> SameFrameEnds => new()
    {
        { "restart before the win", false, "win" },
        { "restart after the win", true, "lose" },
    };

    /// <summary>
    /// Rows 120 and 130 stand on either side of the stage row 125, so the restart comes before or
    /// after WinLevel within the same run. With false the order is restart, win and the battle is
    /// won; with true it is win, restart and it is lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(SameFrameEnds))]
    public void ARestartAndAWinInOneFrameEndAsWhicheverCameLast(string label, bool restartAfterWin, string expected)
    {
        // The label only names the case in test results.
        _ = label;
        using BattleWorld world = Level();
        var log = new List<string>();
        var rows = new List<BattleSystemRow>
        {
            new(120, "early", "test", c => new RecordingSystem("early", log, () =>
            {
                if (!restartAfterWin)
                {
                    world.Events.Dispatch(new RestartBattleEvent());
                }
            })),
            new(125, "GameStagesSystem", "world", c => new RecordingSystem("stages", log, c.WinLevel)),
            new(130, "late", "test", c => new RecordingSystem("late", log, () =>
            {
                if (restartAfterWin)
                {
                    world.Events.Dispatch(new RestartBattleEvent());
                }
            })),
        };
        var controller = new DefaultBattleController(rows);
        controller.BattleWin += () => log.Add("win");
        controller.BattleLose += () => log.Add("lose");
        controller.Start();

        controller.OnUpdate();

        // The end event is raised after the teardown steps, so its entry is the last one; the next
        // check makes sure that the other outcome was not raised too.
        Assert.Equal(expected, log[^1]);
        Assert.Single(log, l => l is "win" or "lose");
    }

    [Fact]
    public void WhilePausedNothingRunsAndARestartTakesEffectAfterTheResume()
    {
        using BattleWorld world = Level();
        var log = new List<string>();
        var controller = new DefaultBattleController(Rows(log, "only"));
        controller.BattleLose += () => log.Add("lose");
        controller.Start();
        log.Clear();

        world.Events.Dispatch(new ApplicationPauseChangedEvent(true));
        // Requested during the pause: the two updates below do nothing, but the request is kept.
        // The first update after the resume runs the system once and then ends the battle.
        world.Events.Dispatch(new RestartBattleEvent());
        controller.OnUpdate();
        controller.OnUpdate();
        Assert.Empty(log);
        Assert.Equal(0, controller.FramesRun);

        world.Events.Dispatch(new ApplicationPauseChangedEvent(false));
        controller.OnUpdate();

        Assert.Equal(new[] { "run:only", "destroy:only", "postdestroy:only", "lose" }, log);
    }

    [Fact]
    public void AThrowingSystemIsLoggedByTheFrameLoopAndTheNextFrameRunsAgain()
    {
        using BattleWorld world = Level();
        var log = new List<string>();
        int runs = 0;
        var rows = new List<BattleSystemRow>
        {
            Row(1, "first", log),
            new(2, "faulty", "test", _ => new RecordingSystem("faulty", log, () =>
            {
                // Fails on the first run only, so the second frame can show a full pass.
                if (++runs == 1)
                {
                    throw new InvalidOperationException("a rule broke");
                }
            })),
            Row(3, "third", log),
        };
        var controller = new DefaultBattleController(rows);
        controller.Start();
        log.Clear();

        // Goes through the frame loop, which logs the exception and carries on to the next frame.
        world.Test.RunFrames(2);

        // "third" is missing from the first frame because the exception cuts the rest of that run
        // short. FramesRun counts completed runs only, so it is 1 after two frames.
        Assert.Equal(new[] { "run:first", "run:faulty", "run:first", "run:faulty", "run:third" }, log);
        Assert.Contains(world.Log.Errors, e => e.Contains("a rule broke", StringComparison.Ordinal));
        Assert.Equal(1, controller.FramesRun);
    }

    [Fact]
    public void TheWorldIsAnnouncedBeforeAnySystemIsBuiltAndThePoolsAreBoundBeforeInitialisation()
    {
        using BattleWorld world = Level();
        var log = new List<string>();
        EcsWorld? announced = null;
        // Added before the controller exists, because the event is raised inside its constructor.
        world.Events.AddListener<WorldCreatedEvent>(e =>
        {
            announced = e.World;
            log.Add("world created");
        });
        var rows = new List<BattleSystemRow>
        {
            new(1, "first", "test", _ =>
            {
                log.Add("built");
                return new PoolProbe(log);
            }),
        };

        var controller = new DefaultBattleController(rows);

        // Start is not called here: announcing the world, building the system and initialising it
        // all belong to construction.
        Assert.Same(announced, controller.World);
        Assert.Equal(new[] { "world created", "built", "pools bound: True" }, log);
    }

    [Fact]
    public void TheTeardownDestroysAllPanelsAndEmptiesThePanelTable()
    {
        using BattleWorld world = Level();
        UiManager ui = Service.UiManager;
        // Mapped but not shown, so the exception at the end can come only from the teardown having
        // emptied the table.
        ui.AddMapping<Client.Scripts.Ui.Controllers.NotEnoughCrystalsPopup>("NotEnoughCrystalsPopup");
        var controller = new DefaultBattleController(Rows(new List<string>(), "only"));
        controller.Start();

        world.Events.Dispatch(new RestartBattleEvent());
        controller.OnUpdate();

        Assert.Throws<ArgumentException>(() => ui.Show("NotEnoughCrystalsPopup"));
    }

    // A battle ends by taking the level's panels down; a win reports the completed area.
    private static BattleWorld Level() =>
        new(services: ["UiManager", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService"], prepare: _ => Data.Configs.Ui = Resources.Load<UiTemplates>(ConfigPath.Ui));

    /// <summary>
    /// Numbers the rows from 1 in the order given, so "a", "b", "c" become 1, 2 and 3.
    /// </summary>
    private static List<BattleSystemRow> Rows(List<string> log, params string[] names)
    {
        var rows = new List<BattleSystemRow>();
        for (int i = 0; i < names.Length; i++)
        {
            rows.Add(Row(i + 1, names[i], log));
        }

        return rows;
    }

    /// <summary>
    /// The system is made when the controller calls the factory, not when the row is created.
    /// </summary>
    private static BattleSystemRow Row(int number, string name, List<string> log) => new(number, name, "test", _ => new RecordingSystem(name, log));

    /// <summary>
    /// Compares the world behind a shared static pool with the world being initialised. True means
    /// that the pools were bound to this battle's world before Init, rather than left on another
    /// one.
    /// </summary>
    private sealed class PoolProbe(List<string> log) : IEcsInitSystem
    {
        public void Init(EcsSystems systems) => log.Add("pools bound: " + ReferenceEquals(Data.Battle.Pools.DestroyedPool.GetWorld(), systems.GetWorld()));
    }
}
