/*
 * Pins down how the tutorial system treats a battle's tutorials, using scripted ones that write
 * their init, finish check, update and de-init calls to a log. A test prepares saved state, calls
 * world.Start, which performs the set-up, passes the idle runs and then advances with world.Frame.
 * Whatever is to influence set-up, such as completed ids, save files or the debug switch, must be
 * in place before Start or be added in its callback. MayStart, Done and a step's Next let the test
 * decide when a tutorial starts, finishes or moves on. The log shows the order of calls,
 * world.Steps the analytics reports, and the static Data the stored result.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>The tutorial system over tutorials of the test's own: the frame rule, replay, the completed list, the start checks and the switch.</summary>
[Collection("Runtime")]
public sealed class TutorialFrameworkTests
{
    /// <summary>
    /// Builds a world around one scripted tutorial; without a level list, the level names just that
    /// tutorial's id. Without step texts the tutorial still has one step, reported as 010 and the
    /// id. The world is handed over undisposed, so the caller wraps it in a using block.
    /// </summary>
    private static (TutorialWorld World, ScriptedTutorial Tutorial, List<string> Log) One(string id = "Alpha", string[]? level = null, params string?[] steps)
    {
        var world = new TutorialWorld();
        var log = new List<string>();
        var tutorial = new ScriptedTutorial(id, log, steps);
        world.Start(TutorialWorld.Rows([tutorial]), level ?? [id]);
        return (world, tutorial, log);
    }

    [Fact]
    public void NothingIsUpdatedInTheTenRunsAfterSetUpAndTheEleventhStartsTheTutorial()
    {
        (TutorialWorld world, ScriptedTutorial tutorial, List<string> log) = One();
        using (world)
        {
            // The idle runs are passed one by one here, because they are what is being tested; the
            // log must stay empty, without even a finish check.
            for (int i = 0; i < TutorialSystem.SkipFramesOnStart; i++)
            {
                world.Frame();
            }

            Assert.Empty(log);
            Assert.False(tutorial.IsStarted);

            world.Frame();
            // Starting takes no frame of its own: the same frame initialises step 0, asks whether
            // the tutorial is finished and updates the step.
            Assert.Equal(["Alpha:init:0", "Alpha:finish?", "Alpha:update:0"], log);
            Assert.Equal(0, tutorial.CurrentStepIndex);
            Assert.Equal(["ftue/010:Alpha"], world.Steps);
        }
    }

    /// <summary>
    /// The finish check comes before the update, which explains the rows. When it holds, step 0 is
    /// de-initialised without an update, even if the step is done too. When just the step is done,
    /// its update is followed by the change to step 1, whose init ends the frame; there is no
    /// A:update:1 yet.
    /// </summary>
    public static TheoryData<string, string[], int, bool> Frames => new()
    {
        // What holds in the frame the tutorial starts, what the frame did, the step after it, finished.
        { "finish at once", ["A:init:0", "A:finish?", "A:deinit:0"], 0, true },
        { "step 0 done at once", ["A:init:0", "A:finish?", "A:update:0", "A:deinit:0", "A:init:1"], 1, false },
        { "finish wins over a step change", ["A:init:0", "A:finish?", "A:deinit:0"], 0, true },
        { "nothing holds", ["A:init:0", "A:finish?", "A:update:0"], 0, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheStartingFrameInitialisesStepZeroAndRunsTheFinishCheckAndTheStepInOrder(string holds, string[] expected, int step, bool finished)
    {
        (TutorialWorld world, ScriptedTutorial tutorial, List<string> log) = One("A", null, "010:First", "020:Second");
        using (world)
        {
            world.SkipIdleRuns();
            // The case text is more than a label: a leading "finish" sets Done and two exact texts
            // set Next. Rewording a row without changing these lines changes what it tests.
            tutorial.Done = holds.StartsWith("finish", StringComparison.Ordinal);
            tutorial.Step(0).Next = holds is "step 0 done at once" or "finish wins over a step change";
            world.Frame();

            Assert.True(expected.SequenceEqual(log), holds + ": " + string.Join(", ", log));
            Assert.Equal(step, tutorial.CurrentStepIndex);
            Assert.Equal(finished, tutorial.IsFinished);
            Assert.Equal(finished ? new[] { "A" } : Array.Empty<string>(), Data.Meta.CompletedTutorials.Value);
            // Step 0 is reported even when the tutorial finishes in that very frame; the second
            // report needs step 1 to have been entered.
            Assert.Equal(step == 1 ? new[] { "ftue/010:First", "ftue/020:Second" } : ["ftue/010:First"], world.Steps);
        }
    }

    [Fact]
    public void ANewStepIsFirstUpdatedInTheNextFrameAndTheLastStepStaysCurrentWhenItSaysItIsDone()
    {
        (TutorialWorld world, ScriptedTutorial tutorial, List<string> log) = One("A", null, "010:First", "020:Second");
        using (world)
        {
            world.SkipIdleRuns();
            tutorial.Step(0).Next = true;
            world.Frame();
            // The change to step 1 took place in the frame above. Clearing the log leaves step 1's
            // own updates to be compared.
            log.Clear();

            tutorial.Step(1).Next = true;
            world.Frame();
            world.Frame();

            // The last step has nowhere to go: it is updated on, never de-initialised, until the tutorial finishes.
            Assert.Equal(["A:finish?", "A:update:1", "A:finish?", "A:update:1"], log);
            Assert.Equal(1, tutorial.CurrentStepIndex);

            log.Clear();
            tutorial.Done = true;
            world.Frame();
            world.Frame();
            // Two frames ran but there is one finish check and one de-init: a finished tutorial is
            // not asked again.
            Assert.Equal(["A:finish?", "A:deinit:1"], log);
        }
    }

    [Fact]
    public void AFinishStoresTheIdOnceRaisesTheFinishedEventForANewIdAndTheCompletedEventEveryTime()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var fresh = new ScriptedTutorial("Fresh", log) { Done = true };
        // Held back so that the first live frame finishes Fresh alone and the events of the two
        // cannot mix.
        var known = new ScriptedTutorial("Known", log) { MayStart = false };
        var order = new List<string>();
        // The listener notes the list as it stands when the event arrives, so "finished:Fresh"
        // proves that the id is stored before the event is raised.
        world.Battle.Events.AddListener<TutorialFinishedEvent>(_ => order.Add("finished:" + string.Join(",", Data.Meta.CompletedTutorials.Value)));
        world.Battle.Events.AddListener<TutorialCompletedEvent>(_ => order.Add("completed"));
        world.Start(TutorialWorld.Rows([fresh, known]), ["Fresh", "Known"]);
        world.SkipIdleRuns();

        world.Frame();
        Assert.Equal(["finished:Fresh", "completed"], order);
        Assert.Equal("Fresh", world.Battle.Test.Runtime.Store.GetString("Meta.CompetedTutorials"));

        // An id that entered the list another way during the battle is finished without the finished event.
        Data.Meta.CompletedTutorials.Add("Known");
        known.MayStart = true;
        known.Done = true;
        world.Frame();
        Assert.Equal(["finished:Fresh", "completed", "completed"], order);
        // Known was in the list before it finished, and finishing does not add it a second time.
        Assert.Equal("Fresh,Known", world.Battle.Test.Runtime.Store.GetString("Meta.CompetedTutorials"));
    }

    [Fact]
    public void ACompletedTutorialIsReplayedSilentlyAtSetUpAndNeverUpdatedWhileAnotherRunsAsForANewPlayer()
    {
        using var world = new TutorialWorld();
        Data.Meta.CompletedTutorials.Value = ["Old", "SomewhereElse"];
        var log = new List<string>();
        var old = new ScriptedTutorial("Old", log, "010:A", "020:B");
        var fresh = new ScriptedTutorial("Fresh", log);
        // Recording has to begin before Start, because the replay raises its events during set-up.
        List<TutorialSequenceStepInitEvent> inits = world.Battle.Record<TutorialSequenceStepInitEvent>();
        List<TutorialCompletedEvent> completed = world.Battle.Record<TutorialCompletedEvent>();
        // A leftover entry, so that the empty list found after Start shows a real clearing and not
        // a list that was empty from the beginning.
        Data.Battle.UiButtons!.UiButtonsExcludedFromDisable.Add("Panel_Button");
        world.Start(TutorialWorld.Rows([old, fresh]), ["Old", "Fresh"]);

        // Each step of the replay raises its init event but holds no interstitials, shows nothing and reports nothing.
        Assert.Equal(["Old:init:0:save", "Old:deinit:0:save", "Old:init:1:save", "Old:deinit:1:save"], log);
        Assert.True(old.IsStarted && old.IsFinished);
        Assert.Equal(2, inits.Count);
        Assert.Empty(Data.Battle.UiButtons.UiButtonsExcludedFromDisable);
        Assert.Equal(0, world.World.GetPool<TutorialDisableInterstitialsComponent>().Count);
        Assert.False(fresh.IsStarted);

        log.Clear();
        world.SkipIdleRuns();
        world.Frame();
        Assert.DoesNotContain(log, l => l.StartsWith("Old:", StringComparison.Ordinal));
        Assert.Equal(["ftue/010:Fresh"], world.Steps);
        // Old was finished by the replay, which raises no completed event, and Fresh is still
        // running, so nothing was recorded.
        Assert.Empty(completed);
        // The one holder belongs to Fresh's running step.
        Assert.Equal(1, world.World.GetPool<TutorialDisableInterstitialsComponent>().Count);
    }

    /// <summary>
    /// The last column follows from the first three: the ids are forgotten after a damaged save, or
    /// when an old-format file has no current one beside it. So the third row gives true, and the
    /// fourth gives false because a current file exists.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> UntrustedSaves => new()
    {
        // case, damaged save this start, old-format file, current file, this level's ids forgotten
        { "a clean start", false, false, false, false },
        { "a damaged save", true, false, true, true },
        { "an old-format file alone", false, true, false, true },
        { "an old-format file beside a current one", false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(UntrustedSaves))]
    public void ASaveThatCannotBeTrustedMakesThisLevelsTutorialsRunAgainAndLeavesEveryOtherId(string name, bool damaged, bool oldFile, bool currentFile, bool forgotten)
    {
        using var world = new TutorialWorld();
        string folder = Application.PersistentDataPath;
        if (oldFile)
        {
            // The files have to exist before Start, since the result is already settled when it
            // returns.
            File.WriteAllText(Path.Combine(folder, "save2.txt"), "old");
        }

        if (currentFile)
        {
            File.WriteAllBytes(Path.Combine(folder, "save.bin"), [1, 2, 3]);
        }

        Data.Meta.CompletedTutorials.Value = ["Other", "Mine", "Always"];
        var log = new List<string>();
        var mine = new ScriptedTutorial("Mine", log) { Done = true };
        var always = new ScriptedTutorial("Always", log);
        List<TutorialFinishedEvent> finished = world.Battle.Record<TutorialFinishedEvent>();
        // Always is passed as an every-level id and is missing from the level's own list, while
        // NotInTheGame is listed without having a tutorial. The damage event is added in the
        // callback, early enough for set-up to find it.
        world.Start(
            TutorialWorld.Rows([mine, always], "Always"),
            ["Mine", "NotInTheGame"],
            w => { if (damaged) { w.GetPool<SaveCorruptedEventComponent>().Add(w.NewEntity()); } });

        // Forgetting goes by the level's own list. Mine is on it and is dropped; Always runs in
        // this level but is not on the list, and Other has no tutorial here, so both keep their
        // place.
        Assert.True(
            (forgotten ? new[] { "Other", "Always" } : ["Other", "Mine", "Always"]).SequenceEqual(Data.Meta.CompletedTutorials.Value),
            name + ": " + string.Join(",", Data.Meta.CompletedTutorials.Value));
        Assert.Equal(!forgotten, mine.IsFinished);
        Assert.True(always.IsFinished, name);

        world.SkipIdleRuns();
        world.Frame();
        // A forgotten Mine starts afresh, finishes at once because Done is set, and is stored
        // again with one finished event. A remembered one was replayed at set-up, which raises
        // none.
        Assert.Equal(forgotten ? 1 : 0, finished.Count);
        Assert.Contains("Mine", Data.Meta.CompletedTutorials.Value);
    }

    [Fact]
    public void TheLevelsListIsTakenInOrderUnknownIdsAreSkippedATwiceListedIdRunsTwiceButEndsOnceAndTheEveryLevelTutorialsComeLast()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var a = new ScriptedTutorial("A", log) { MayStart = false };
        var b = new ScriptedTutorial("B", log) { MayStart = false };
        var always = new ScriptedTutorial("Always", log) { MayStart = false };
        var unlisted = new ScriptedTutorial("Unlisted", log);
        TutorialSystem system = world.Start(TutorialWorld.Rows([always, a, b, unlisted], "Always"), ["B", "Missing", "A", "B"]);

        // The list B, Missing, A, B becomes B, A, B: the unknown id drops out and the repeated one
        // stays. Both entries are the same tutorial object, so it is set up once, and the
        // every-level one follows at the end.
        Assert.Equal(["B", "A", "B", "Always"], system.BattleTutorials.Select(t => t.Id));
        Assert.Equal(1, b.SetupCount);
        Assert.Equal(0, unlisted.SetupCount);

        world.SkipIdleRuns();
        b.MayStart = true;
        world.Frame();
        // Both entries of B get their turn in one frame. The first starts and updates it; the
        // second finds it started and goes straight to the finish check and another update.
        Assert.Equal(["B:init:0", "B:finish?", "B:update:0", "B:finish?", "B:update:0"], log);

        log.Clear();
        world.Battle.Systems.Destroy();
        // Although B stands in the list twice, the first de-init ends it and the second entry adds
        // none.
        Assert.Equal(["B:deinit:0"], log);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>
    /// A null list is valid input: Listed is registered, but without a list naming it, it does not
    /// take part in the battle.
    /// </summary>
    [Fact]
    public void ALevelWithoutAListRunsOnlyTheEveryLevelTutorials()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        TutorialSystem system = world.Start(
            TutorialWorld.Rows([new ScriptedTutorial("Listed", log), new ScriptedTutorial("Always", log)], "Always"),
            null);

        Assert.Equal(["Always"], system.BattleTutorials.Select(t => t.Id));
    }

    [Fact]
    public void NoTutorialStartsWhileAPanelOtherThanTheMainScreensIsShownOrSomethingIsDraggedButARunningOneGoesOn()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var waiting = new ScriptedTutorial("Waiting", log);
        var running = new ScriptedTutorial("Running", log);
        world.Start(TutorialWorld.Rows([running, waiting]), ["Running", "Waiting"]);
        // Keeps Waiting out of the first live frame, so that Running is under way before the
        // obstacles are tried on a tutorial yet to start.
        waiting.MayStart = false;
        world.SkipIdleRuns();
        world.Frame();
        Assert.True(running.IsStarted);
        waiting.MayStart = true;

        // Another tutorial's message is such a panel.
        world.Ui.Show<TutorialMessage>(Panels.TutorialMessage);
        Assert.False(waiting.CanStart());
        world.Frame();
        Assert.False(waiting.IsStarted);
        // Running comes first in the level's list, so if Waiting had started, its entries would
        // stand last. The last entry is Running's update, which shows that the panel does not stop
        // a tutorial already started.
        Assert.Contains("Running:update:0", log.TakeLast(1));

        world.Ui.Hide(Panels.TutorialMessage);
        int dragged = world.World.NewEntity();
        // A drag is recognised by this component on an entity, even one that carries nothing else;
        // deleting the entity lifts the obstacle.
        world.World.GetPool<DragStartComponent>().Add(dragged);
        Assert.False(waiting.CanStart());

        world.World.DelEntity(dragged);
        Assert.True(waiting.CanStart());
        world.Frame();
        Assert.True(waiting.IsStarted);
    }

    [Fact]
    public void TheSwitchOnAtSetUpSetsUpNoTutorialNotEvenTheEveryLevelOnes()
    {
        using var world = new TutorialWorld();
        Data.Debug.DisableTutorial.Value = true;
        // A is marked completed so that the empty log further down also rules out a replay, not
        // just a live start.
        Data.Meta.CompletedTutorials.Value = ["A"];
        var log = new List<string>();
        var a = new ScriptedTutorial("A", log);
        var always = new ScriptedTutorial("Always", log);
        TutorialSystem system = world.Start(TutorialWorld.Rows([a, always], "Always"), ["A"]);

        Assert.Empty(system.BattleTutorials);
        Assert.Equal(0, a.SetupCount + always.SetupCount);
        world.SkipIdleRuns();
        world.Frame();
        Assert.Empty(log);
        Assert.Empty(world.Steps);
    }

    [Fact]
    public void TheSwitchOnMidBattleStopsTheUpdatesAndFreesTheTentsButLeavesARunningStepsRestrictions()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var buy = new ScriptedTutorial(TutorialSystem.BuyUnitTutorial, log);
        int tent = -1;
        // The tent has to exist when set-up hands out the holds, so it is made in the callback and
        // not after Start.
        world.Start(TutorialWorld.Rows([buy]), [TutorialSystem.BuyUnitTutorial], w =>
        {
            tent = w.NewEntity();
            w.GetPool<TentComponent>().Add(tent);
        });
        EcsPool<TutorialDisableProduceComponent> held = world.World.GetPool<TutorialDisableProduceComponent>();
        Assert.True(held.Has(tent), "a level listing the first purchase holds its tents at set-up");

        // Gives the running step a restriction of its own, which normally its end would lift, to
        // see what becomes of it when the switch is turned on.
        buy.Step(0).OnInit = (service, _) => service.DisableFieldInput();
        world.SkipIdleRuns();
        world.Frame();
        Assert.True(world.Tutorials.IsFieldInputDisabled());

        Data.Debug.DisableTutorial.Value = true;
        log.Clear();
        // With Done set, one more finish check would end the tutorial. It stays unfinished and the
        // log stays empty, so the check is no longer made.
        buy.Done = true;
        world.Frame();

        Assert.Empty(log);
        Assert.False(held.Has(tent));
        Assert.False(buy.IsFinished);
        Assert.True(world.Tutorials.IsFieldInputDisabled(), "the running step is not de-initialised");
    }

    /// <summary>
    /// The hold depends on the level's list alone. In one case the tutorial is registered and
    /// already completed, in the other no tutorial has that id, and the tent is held both times.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTentsAreHeldAtSetUpWheneverTheLevelListsTheFirstPurchaseCompletedOrNot(bool registered)
    {
        using var world = new TutorialWorld();
        Data.Meta.CompletedTutorials.Value = [TutorialSystem.BuyUnitTutorial];
        var log = new List<string>();
        BaseTutorial[] tutorials = registered ? [new ScriptedTutorial(TutorialSystem.BuyUnitTutorial, log)] : [];
        int tent = -1;
        world.Start(TutorialWorld.Rows(tutorials), [TutorialSystem.BuyUnitTutorial], w =>
        {
            tent = w.NewEntity();
            w.GetPool<TentComponent>().Add(tent);
        });

        Assert.True(world.World.GetPool<TutorialDisableProduceComponent>().Has(tent));
    }

    [Fact]
    public void AStepWithoutAnAnalyticsTextReportsNothingAndAnEmptyAnalyticsIdFallsBackToTheTutorialId()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        // The null text is the first step's, which must therefore start without a report; the
        // second step has a text to show that reporting resumes.
        var silent = new ScriptedTutorial("Silent", log, null, "020:Second");
        var own = new OwnAnalyticsTutorial("Own");
        world.Start(TutorialWorld.Rows([silent, own]), ["Silent", "Own"]);
        world.SkipIdleRuns();
        world.Frame();
        silent.Step(0).Next = true;
        world.Frame();

        Assert.Equal("Own", own.AnalyticsId);
        // Both tutorials start in the first live frame, but just Own reports, under its tutorial
        // id in place of the empty analytics id. Silent's first report comes a frame later, when
        // it enters step 1.
        Assert.Equal(["Own/001:Own", "ftue/020:Second"], world.Steps);
    }

    [Fact]
    public void TheBaseStepHoldsInterstitialsWhileItRunsAndItsEndLiftsEveryTutorialsHintsMessageAndAllowList()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var first = new ScriptedTutorial("First", log);
        var second = new ScriptedTutorial("Second", log);
        world.Start(TutorialWorld.Rows([first, second]), ["First", "Second"]);
        second.MayStart = false;
        world.SkipIdleRuns();
        world.Frame();
        second.MayStart = true;
        world.Frame();
        Assert.True(second.IsStarted);

        EcsPool<TutorialDisableInterstitialsComponent> held = world.World.GetPool<TutorialDisableInterstitialsComponent>();
        // Each of the two running steps adds a holder of its own, so the count is 2 and not a
        // shared 1.
        Assert.Equal(2, held.Count);
        // The finger, the message and the list entry are put up without naming a tutorial, so an
        // ending step has no way to tell whose they are.
        TutorialKit.ShowFinger(world.Tutorials);
        world.Ui.Show<TutorialMessage>(Panels.TutorialMessage);
        Data.Battle.UiButtons!.UiButtonsExcludedFromDisable.Add("MainScreen_Warrior");

        // No owner: the first tutorial's end takes the second's blocker, hints and allow list with it.
        first.Done = true;
        world.Frame();
        // Second is still in its step and gets its turn after First in the same frame, yet its
        // holder is gone and its update does not put it back.
        Assert.Equal(0, held.Count);
        Assert.False(world.Tutorials.IsCanvasInputBlocked());
        Assert.False(world.Ui.IsShown(Panels.TutorialMessage));
        Assert.Empty(Data.Battle.UiButtons.UiButtonsExcludedFromDisable);
    }

    [Fact]
    public void TheBattlesEndDeInitialisesTheRunningStepsThenKillsTheTutorialsTweens()
    {
        using var world = new TutorialWorld();
        var log = new List<string>();
        var running = new ScriptedTutorial("Running", log);
        var done = new ScriptedTutorial("Done", log) { Done = true };
        var waiting = new ScriptedTutorial("Waiting", log) { MayStart = false };
        int calls = 0;
        world.Start(TutorialWorld.Rows([running, done, waiting]), ["Running", "Done", "Waiting"]);
        // The factor 100 keeps two effects apart in one number. De-init with the camera glide
        // still alive adds 100; had the tweens been killed first it would add 0. The glide's own
        // callback adds 1.
        running.Step(0).OnDeinit = (service, _) => calls += 100 * service.RunningTweensCount;
        world.SkipIdleRuns();
        world.Frame();
        Sequence glide = world.Tutorials.CenterCameraAt(5f).AppendCallback(() => calls++);
        log.Clear();

        world.Battle.Systems.Destroy();

        // Done was de-initialised when it finished in the earlier frame, and Waiting has not
        // started, so one running step is left to end.
        Assert.Equal(["Running:deinit:0"], log);
        Assert.Equal(100, calls);
        Assert.False(glide.IsActive);
        // Running on would turn 100 into 101 if the glide had survived and reached its callback.
        world.Battle.Test.RunFrames(120);
        Assert.Equal(100, calls);
    }

    [Fact]
    public void TheCompletedListReadsBlankAsEmptyAndKeepsIdsNoTutorialKnows()
    {
        using var world = new TutorialWorld();
        // The text is written straight to the store, behind the setting's back, so Refresh is
        // needed before the value is read.
        world.Battle.Test.Runtime.Store.SetString("Meta.CompetedTutorials", "   ");
        Data.Meta.CompletedTutorials.Refresh();
        Assert.Empty(Data.Meta.CompletedTutorials.Value);

        world.Battle.Test.Runtime.Store.SetString("Meta.CompetedTutorials", "GoneTutorial,A");
        Data.Meta.CompletedTutorials.Refresh();
        var log = new List<string>();
        var a = new ScriptedTutorial("A", log);
        var b = new ScriptedTutorial("B", log) { Done = true };
        world.Start(TutorialWorld.Rows([a, b]), ["A", "B"]);
        world.SkipIdleRuns();
        world.Frame();

        Assert.True(a.IsFinished);
        // GoneTutorial matches no registered tutorial and still keeps its place, A is not added
        // again by its replay, and B is appended when it finishes.
        Assert.Equal("GoneTutorial,A,B", world.Battle.Test.Runtime.Store.GetString("Meta.CompetedTutorials"));
    }

    /// <summary>A one-step tutorial with an empty analytics id, that starts and never finishes.</summary>
    private sealed class OwnAnalyticsTutorial(string id) : BaseTutorial(id, string.Empty)
    {
        /// <summary>
        /// Set-up is where this tutorial receives its start condition and its step. With one step
        /// there is no next one to move to, so step 0 stays current.
        /// </summary>
        public override void Setup(EcsWorld world)
        {
            base.Setup(world);
            StartCondition = new Start();
            TutorialSteps.Add(new Step());
        }

        private sealed class Start : ITutorialStartCondition
        {
            /// <summary>
            /// Nothing in the world is consulted, so this condition does not hold the start back.
            /// </summary>
            public bool CanStart(EcsWorld world) => true;
        }

        private sealed class Step : TutorialSequenceStep
        {
            public override string AnalyticsStepData => "001:Own";
        }
    }
}
