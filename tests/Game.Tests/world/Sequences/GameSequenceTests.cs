/*
 * Checks the order in which a level sequence runs its elements and what happens when they run out.
 * Tests fill Elements with Step stubs and call Start; a Step records its name, runs its work on
 * the shared context and raises Finished, which moves the sequence on to the next element.
 * RecordingSequence logs the moment Finish is reached, so a single log shows elements, finish and
 * the return from Start in order. The init, win and lose sequences are checked for the steps they
 * hold once constructed, and the init sequence for handing over the battle controller.
 */
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Sequences;

namespace Halvorn.Game.Tests.World.Sequences;

/// <summary>How a sequence runs its elements: in order, synchronously when they finish at once, resumed by a late finish.</summary>
public class GameSequenceTests
{
    [Fact]
    public void ASequenceOfSynchronousElementsFinishesInsideStart()
    {
        var log = new List<string>();
        var sequence = new RecordingSequence(log);
        sequence.Elements.Add(new Step("a", log));
        sequence.Elements.Add(new Step("b", log));
        sequence.Elements.Add(new Step("c", log));

        sequence.Start();
        log.Add("returned");

        // "finish" stands before "returned", so the three elements and Finish ran inside the Start
        // call and not after it.
        Assert.Equal(new[] { "a", "b", "c", "finish", "returned" }, log);
        // A run uses the sequence up: elements and context are both empty afterwards, so nothing
        // is left for a second Start to repeat.
        Assert.Empty(sequence.Elements);
        Assert.Empty(sequence.Context);
    }

    [Fact]
    public void AnEmptySequenceFinishesInsideStart()
    {
        var log = new List<string>();
        var sequence = new RecordingSequence(log);

        sequence.Start();

        Assert.Equal(new[] { "finish" }, log);
    }

    [Fact]
    public void AWaitingElementLetsStartReturnAndItsLateFinishRunsTheRest()
    {
        var log = new List<string>();
        var sequence = new RecordingSequence(log);
        // This element logs its name but raises nothing in Start, so the sequence stays parked on
        // it and "b" must wait.
        var wait = new Step("wait", log, finishAtOnce: false);
        sequence.Elements.Add(new Step("a", log));
        sequence.Elements.Add(wait);
        sequence.Elements.Add(new Step("b", log));

        sequence.Start();
        log.Add("returned");
        // No frame or timer runs here, so "b" and "finish" can only be logged from within
        // FinishNow, on the caller's stack.
        wait.FinishNow();
        wait.FinishNow();

        // A second finish of an element already left behind does nothing.
        Assert.Equal(new[] { "a", "wait", "returned", "b", "finish" }, log);
    }

    [Fact]
    public void ElementsShareOneContext()
    {
        var sequence = new GameSequence();
        object? seen = null;
        sequence.Elements.Add(new Step("put", null, context => context["key"] = "value"));
        // The indexer throws on a missing key, so this step passes only if "put" ran earlier and
        // wrote into the same dictionary.
        sequence.Elements.Add(new Step("read", null, context => seen = context["key"]));

        sequence.Start();

        Assert.Equal("value", seen);
    }

    [Fact]
    public void TheInitSequenceHandsTheControllerFromTheContextToBattleReady()
    {
        var controller = new FakeBattle();
        var sequence = new InitGameSequence();
        sequence.Elements.Add(new Step("battle", null, context => context[GameSequenceTags.BattleController] = controller));
        IBattleController? ready = null;
        sequence.BattleReady += c => ready = c;

        sequence.Start();

        // The controller has to be read from the context before the context is cleared; the two
        // assertions together hold that order.
        Assert.Same(controller, ready);
        Assert.Empty(sequence.Context);
    }

    [Fact]
    public void AnInitSequenceWithoutAControllerIsAProgrammingError()
    {
        var sequence = new InitGameSequence();
        // With a subscriber attached, a missing handler cannot be the cause of the throw. The
        // sequence is empty, so it finishes inside Start and the exception reaches the caller
        // there.
        sequence.BattleReady += _ => { };

        Assert.Throws<InvalidOperationException>(sequence.Start);
    }

    [Fact]
    public void TheGameSequencesHoldTheirStepsInOrder()
    {
        // Compares the short names of the concrete classes, so renaming, adding or reordering a
        // step fails here without the sequence being started.
        Assert.Equal(
            new[]
            {
                "FPSElement", "SleepTimeoutElement", "LoginToGameServicesElement", "WaitSceneElement", "LoadLevelElement",
                "CollectAnalyticsDataElement", "SetupCamerasElement", "AudioElement", "SetupMetaElement", "MainScreenElement",
                "MainBottomButtonsElement", "CurrentLevelSubpanelElement", "WarriorsCounterSubpanelElement",
                "GeneratorInfoButtonElement", "MainResourcesTopPanelElement", "OffersPanelElement",
                "MainRightBottomSubpanelElement", "HudBonusButtonElement", "VersionSubpanelElement", "HideBannerElement",
                "BattleControllerElement", "InitStartLevelDateTimeElement", "InitStartChunkDateTimeElement",
                "SendStartLevelAnalyticsElement",
            },
            new DefaultGameInitSequence().Elements.Select(e => e.GetType().Name));
        // The win steps are the lose steps with the level increment put in front of them.
        Assert.Equal(
            new[] { "IncrementCurrentLevelElement", "ResetStartLevelDateTimeElement", "ResetMergeDataElement", "RestartSceneElement" },
            new DefaultGameWinSequence().Elements.Select(e => e.GetType().Name));
        Assert.Equal(
            new[] { "ResetStartLevelDateTimeElement", "ResetMergeDataElement", "RestartSceneElement" },
            new DefaultGameLoseSequence().Elements.Select(e => e.GetType().Name));
    }

    [Fact]
    public void TheMainScreenStepsNameTheirSubpanelsAndParents()
    {
        // OfType keeps the order of the init sequence, so the expected pairs are listed in the
        // order the steps run.
        var steps = new DefaultGameInitSequence().Elements.OfType<MainScreenSubpanelElement>().Select(e => (e.SubpanelId, e.Parent.ToString()));

        Assert.Equal(
            new[]
            {
                ("MainBottomButtons", "BottomParent"), ("LevelCounter", "TopParent"), ("WarriorsCounter", "UnderTopRightParent"),
                ("GeneratorInfoButton", "UnderTopRightParent"), ("ResourcesPanel", "TopParent"), ("MainOffersPanel", "TopParent"),
                ("MainRightBottomSubpanel", "BottomParent"), ("HudBonusButton", "RightBottomContainer"), ("VersionSubpanel", "BottomParent"),
            },
            steps);
    }

    private sealed class RecordingSequence(List<string> log) : GameSequence
    {
        protected override void Finish()
        {
            // Logged before the base call, so the entry marks when Finish is entered, ahead of
            // whatever the base does.
            log.Add("finish");
            base.Finish();
        }
    }

    private sealed class Step : ILevelSequenceElement
    {
        private readonly string _name;
        private readonly List<string>? _log;
        private readonly bool _finishAtOnce;
        private readonly Action<Dictionary<string, object>>? _work;

        public Step(string name, List<string>? log, Action<Dictionary<string, object>>? work = null, bool finishAtOnce = true)
        {
            _name = name;
            _log = log;
            _work = work;
            _finishAtOnce = finishAtOnce;
        }

        public Step(string name, List<string> log, bool finishAtOnce)
            : this(name, log, null, finishAtOnce)
        {
        }

        public event Action? Finished;

        public void Start(Dictionary<string, object> context)
        {
            _log?.Add(_name);
            // The work must come before Finished is raised, because raising it starts the next
            // element while this call is still running.
            _work?.Invoke(context);
            if (_finishAtOnce)
            {
                Finished?.Invoke();
            }
        }

        public void FinishNow() => Finished?.Invoke();
    }

    private sealed class FakeBattle : IBattleController
    {
        public event Action? BattleWin;

        public event Action? BattleLose;

        public void Start()
        {
            BattleWin?.Invoke();
            BattleLose?.Invoke();
        }
    }
}
