/*
 * Drives single animators with explicit Update steps and checks parameters, transitions, events
 * and clocks without running frames. Most tests take an animator and its event log from the
 * imported kit's Make, write a parameter or call Play, step the clock, then compare state,
 * normalized time and fired events. Transitions on parameters alone are taken before a step is
 * spent, those with an exit time once the clock reaches it. Normalized time is clock time over
 * state length and goes on past 1. Animator.InstantMode is static, so the class joins the
 * "Runtime" collection, whose classes xUnit does not run in parallel with each other.
 */
using Halvorn.Engine;
using Halvorn.Tests.Support;
using static Halvorn.Engine.Tests.Animation.AnimatorTestKit;

namespace Halvorn.Engine.Tests.Animation;

/// <summary>Parameters, transitions, exit times, events and normalized time, driven by explicit updates.</summary>
[Collection("Runtime")]
public class AnimatorStateTests
{
    [Fact]
    public void HashIsFnv1aOverUtf16()
    {
        Assert.Equal(-2128831035, Animator.StringToHash(""));
        // The 32-bit hash is returned as a signed int, so results of 2^31 and above come out
        // negative. Letter case counts, so a name must be spelled exactly as in the controller.
        Assert.Equal(-204228535, Animator.StringToHash("Death"));
        Assert.NotEqual(Animator.StringToHash("death"), Animator.StringToHash("Death"));
    }

    [Fact]
    public void ATriggerStaysSetUntilATransitionConsumesIt()
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make();
        int go = Animator.StringToHash("Go");
        a.Update(0f);
        a.SetTrigger(go);

        for (int i = 0; i < 5; i++)
        {
            a.Update(0.3f); // Idle has no transition on "Go"
        }

        // GetBool also reads triggers: true means set and not yet consumed.
        Assert.True(a.GetBool(go));
        Assert.Equal("Idle", State(a));

        // Play moves to Wait without touching the trigger. The next update finds it still set,
        // takes the way to Idle and only then clears it.
        a.Play("Wait");
        a.Update(0.1f);

        Assert.Equal("Idle", State(a));
        Assert.False(a.GetBool(go));

        a.SetTrigger(go);
        // A trigger withdrawn before an update must leave no trace, so Wait stays.
        a.ResetTrigger(go);
        a.Play("Wait");
        a.Update(0.1f);
        Assert.Equal("Wait", State(a));
    }

    [Theory]
    [InlineData("Go", "Idle", "idle0")]
    [InlineData("Death", "death", "death0")]
    public void AStateHeldByItsParametersWithNothingToPlayKeepsItsClockAndLeavesInTheUpdateAParameterChanges(string trigger, string next, string firstEvent)
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        a.Play("Wait"); // no track, event or behaviour; its ways out wait on "Go" and, from any state, "Death"
        // Repeats the clock as the animator must keep it: step times speed rounded to float, then
        // summed as double. The check below is for exact equality, so a sum kept in float or
        // rounded elsewhere could fail it.
        double time = 0d;
        float[] steps = [0.02f, 0.05f, 0.013f, 0.1f];
        for (int i = 0; i < 20; i++)
        {
            // The speed is halved midway, so a clock that merely counted elapsed time would be
            // wrong. The total comes to 0.436 + 0.2395 = 0.6755.
            a.Speed = i < 10 ? 1f : 0.5f;
            a.Update(steps[i % steps.Length]);
            time += (double)(steps[i % steps.Length] * a.Speed);
        }

        Assert.Equal("Wait", State(a));
        // Wait is 1 s long, so its normalized time equals the clock itself.
        Assert.Equal((float)time, a.GetCurrentStateInfo(0).NormalizedTime);

        // The new state is entered and starts playing in the same update: its events at time 0 fire.
        events.Log.Clear();
        a.SetTrigger(trigger);
        a.Update(0.02f);
        Assert.Equal(next, State(a));
        Assert.Equal(firstEvent, Assert.Single(events.Log));
    }

    [Fact]
    public void AParameterWrittenAfterIdleUpdatesOrByAnEventDuringOneStartsItsTransition()
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make();
        for (int i = 0; i < 10; i++)
        {
            a.Update(0.02f); // Idle's way to Attack waits on AttackState, which nobody writes
        }

        Assert.Equal("Idle", State(a));
        // Ten updates without a change must not make the animator miss a later write: the very
        // next update has to look at the conditions again.
        a.SetInteger("AttackState", 1);
        a.Update(0.02f);
        Assert.Equal("Attack", State(a));

        // Written by the event at Idle's half: the check after the events sees it in the same update.
        a.SetInteger("AttackState", 0);
        // AttackState goes back to 0 first, or Idle would leave at once. Starting at 0.1 skips the
        // event at 0, which would otherwise call Mark too early.
        a.Play("Idle", 0, 0.1f);
        a.SceneObject.AddComponent<AttackOnMark>();
        // The clock goes from 0.1 to 0.3 and then to 0.6, so only the second step crosses the
        // event at 0.5.
        a.Update(0.2f);
        Assert.Equal("Idle", State(a));
        a.Update(0.3f);
        Assert.Equal("Attack", State(a));
    }

    [Fact]
    public void ALoopingStatesTimeInItsLoopIsTheRemainderBitForBit()
    {
        // Clock times as frames add them up, loop ends and the doubles either side of them, and times far past any
        // length (where the quotient is too large for the exact path).
        var random = new Random(3);
        // Mostly lengths that binary fractions cannot hold exactly, where a shortcut for the
        // remainder is most likely to round differently from the % operator.
        float[] lengths = [0.1f, 1f / 3f, 0.8f, 1f, 1.0333334f, 2.2f, 7f];
        foreach (float length in lengths)
        {
            double time = 0d;
            for (int i = 0; i < 20000; i++)
            {
                // Each step is a float of up to 0.05 added to a double, so the rounding errors
                // build up as they do in play.
                time += (float)(random.NextDouble() * 0.05);
                Same(time, length);
                // Exact, since a count up to 20000 times a 24-bit float fits in a double's 53
                // bits. The remainder here is 0, one double higher it is tiny, and one lower it is
                // almost the full length, so the slightest error in the quotient shows.
                double end = (i + 1) * (double)length;
                Same(end, length);
                Same(Math.BitIncrement(end), length);
                Same(Math.BitDecrement(end), length);
            }
        }

        // The extremes: zero, a quotient far beyond any integer type, and the smallest positive
        // double, which must come back unchanged.
        Same(0d, 0.5);
        Same(1e300, 0.3);
        Same(double.Epsilon, 0.3);

        // Compares bits and not values, so that even 0 and -0 count as different.
        static void Same(double x, double y) =>
            Assert.True(BitConverter.DoubleToInt64Bits(x % y) == BitConverter.DoubleToInt64Bits(Animator.Remainder(x, y)), x.ToString("R") + " % " + y.ToString("R"));
    }

    /// <summary>
    /// Each row has a write that repeats the value already held, a write that changes it, and the
    /// state the change leads to. The float repeats its declared default 1.5; the changed values 2
    /// and 3 lie just above the thresholds 1 and 2.
    /// </summary>
    public static TheoryData<string, Action<Animator>, Action<Animator>, string> SameThenChangedWrites() => new()
    {
        { "an int", a => a.SetInteger("AttackState", 0), a => a.SetInteger("AttackState", 2), "Attack" },
        { "a float", a => a.SetFloat("Blend", 1.5f), a => a.SetFloat("Blend", 3f), "Attack" },
        { "a bool", a => a.SetBool("is_show", false), a => a.SetBool("is_show", true), "Attack" },
        { "a trigger", a => a.ResetTrigger("Death"), a => a.SetTrigger("Death"), "death" },
    };

    [Theory]
    [MemberData(nameof(SameThenChangedWrites))]
    public void AParameterWrittenWithTheValueItHoldsChangesNothingAndAChangeStartsItsTransitionInThatUpdate(
        string kind, Action<Animator> same, Action<Animator> changed, string next)
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make(ControllerWaitingOnEveryKind);
        // The same value is written before each of six updates, so a write that wrongly counted as
        // a change would have several chances to move the state.
        for (int i = 0; i < 6; i++)
        {
            same(a);
            a.Update(0.02f);
            Assert.True(State(a) == "Idle", kind + " written unchanged moved the state");
        }

        changed(a);
        a.Update(0.02f);
        Assert.Equal(next, State(a));
    }

    // Idle's ways out wait on a parameter of each kind, with no exit time: only a parameter write can start one.
    private const string ControllerWaitingOnEveryKind = """
        { "parameters": [ { "name": "Death", "type": "Trigger" }, { "name": "is_show", "type": "Bool" },
                          { "name": "AttackState", "type": "Int" }, { "name": "Blend", "type": "Float", "default": 1.5 } ],
          "layers": [ { "defaultState": "Idle",
            "states": [ { "name": "Idle", "length": 1.0, "loop": true }, { "name": "Attack", "length": 0.5, "loop": true },
                        { "name": "death", "length": 0.8 } ],
            "transitions": [
              { "from": "Any", "to": "death", "conditions": [ { "param": "Death", "mode": "If" } ] },
              { "from": "Idle", "to": "Attack", "conditions": [ { "param": "AttackState", "mode": "Greater", "threshold": 1 } ] },
              { "from": "Idle", "to": "Attack", "conditions": [ { "param": "Blend", "mode": "Greater", "threshold": 2 } ] },
              { "from": "Idle", "to": "Attack", "conditions": [ { "param": "is_show", "mode": "If" } ] } ] } ] }
        """;

    [Fact]
    public void UpdateByZeroAppliesAPendingTransitionAtOnce()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        // Gives Idle a clock of 0.3, so the zero read for death further down can only come from
        // entering a new state.
        a.Update(0.3f);
        events.Log.Clear();

        a.SetTrigger("Death");
        a.Update(0f);

        AnimatorStateInfo info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("death"));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(new[] { "death0" }, events.Log); // the state's first update fires its events at time 0
        Assert.False(a.GetBool("Death"));
    }

    [Fact]
    public void DeathStateReadsAtLeastOneAfterItEndedAndFiresEachEventOnce()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        a.SetTrigger("Death");
        a.Update(0f);
        // 0.7 / 0.8 = 0.875, still short of the end.
        a.Update(0.7f);
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 0.87f, 0.88f);

        a.Update(0.5f);
        a.Update(1f);

        AnimatorStateInfo info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("death"));
        Assert.False(info.Loop);
        Assert.Equal(0.8f, info.Length);
        // The clock runs on after the end: 0.7 + 0.5 + 1 = 2.2 s, and 2.2 / 0.8 = 2.75. The two
        // long steps past the end must not fire an event again.
        Assert.Equal(2.75f, info.NormalizedTime, 3);
        Assert.Equal(new[] { "death0", "death0.5", "death0.8" }, events.Log);
    }

    [Fact]
    public void ALongFrameFiresEveryCrossedEventOnceInTimeOrderAcrossLoops()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();

        // Idle lasts 1 s, so this single step covers two full loops and 0.6 of a third, and each
        // loop start fires the event at 0 again.
        a.Update(2.6f);
        Assert.Equal(new[] { "idle0", "idle0.5", "idle0", "idle0.5", "idle0", "idle0.5" }, events.Log);
        Assert.Equal(2.6f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        events.Log.Clear();
        a.Update(0.4f); // exactly onto the next loop start
        // Whichever of the two steps reaches the loop start, its event may fire only once between
        // them, neither lost at the boundary nor repeated after it.
        a.Update(0.2f);
        Assert.Equal(new[] { "idle0" }, events.Log);
    }

    [Fact]
    public void EventsListedOutOfOrderFireByTimeAndEqualTimesInTheirListedOrder()
    {
        using var t = TestRuntime.Create();
        // The three events at 0.2 are mixed in with others, so ordering them by time has to be
        // stable; an unstable sort could swap them.
        const string json = """
            { "layers": [ { "states": [ { "name": "A", "length": 1, "events": [
                { "time": 0.6, "function": "Mark", "string": "late" }, { "time": 0.2, "function": "Mark", "string": "first of two" },
                { "time": 0.4, "function": "Mark", "string": "middle" }, { "time": 0.2, "function": "Mark", "string": "second of two" },
                { "time": 0.2, "function": "Mark", "string": "third of two" }, { "time": 0, "function": "Mark", "string": "start" } ] } ] } ] }
            """;
        var (a, events) = Make(json);

        a.Update(0.9f);

        Assert.Equal(new[] { "start", "first of two", "second of two", "third of two", "middle", "late" }, events.Log);
    }

    [Fact]
    public void PlayStartsAtANormalizedTimeAndSkipsTheEarlierEvents()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();

        // Half of death's 0.8 s puts the clock at 0.4 s. The steps below take it to 0.55 s and
        // then to 0.85 s, past the end.
        a.Play(Animator.StringToHash("death"), 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        a.Update(0f);
        Assert.Empty(events.Log); // the event at 0 lies before the start
        a.Update(0.15f);
        Assert.Equal(new[] { "death0.5" }, events.Log);
        a.Update(0.3f);
        Assert.Equal(new[] { "death0.5", "death0.8" }, events.Log);
    }

    [Fact]
    public void ExitTimeOfALoopingStateWaitsForTheNextLoopEnd()
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make();
        a.SetInteger("AttackState", 1);
        // The way into Attack has no exit time, so a zero step is enough to take it.
        a.Update(0f);
        Assert.Equal("Attack", State(a));

        a.Update(0.15f); // 0.3 of the attack loop
        a.SetInteger("AttackState", 0);
        a.Update(0.15f);
        Assert.Equal("Attack", State(a)); // 0.6: exit time 1 not reached

        // Attack lasts 0.5 s: 0.15 + 0.15 + 0.25 = 0.55 s is 1.1 loops. The condition already held
        // when the loop end was crossed, so the state leaves.
        a.Update(0.25f); // crosses 1.0 in this update
        Assert.Equal("Idle", State(a));

        // Conditions that turn true only after the crossing wait for the next loop's end.
        a.SetInteger("AttackState", 2);
        a.Update(0f);
        a.Update(0.3f); // 0.6
        a.Update(0.2f); // 1.0 crossed, AttackState still 2
        a.SetInteger("AttackState", 0);
        // The condition holds now, but this step from 1.0 to 1.4 crosses no loop end. Having
        // passed 1.0 earlier does not count.
        a.Update(0.2f); // 1.4
        Assert.Equal("Attack", State(a));
        a.Update(0.35f); // 2.1: crosses 2.0
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void ExitTimeOfANonLoopingStateSwitchesInTheUpdateThatReachesIt()
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make();
        a.Play("Rest");
        a.Update(0.5f);
        Assert.Equal("Rest", State(a));
        a.Update(0.3f);
        Assert.Equal("Idle", State(a));
        // The step that ended Rest was spent on Rest, and none of it is played into Idle.
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void AnyStateTransitionsDoNotReenterTheirOwnDestination()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        a.SetTrigger("Death");
        a.Update(0.1f);
        a.SetTrigger("Death");
        a.Update(0.1f);
        // Two steps of 0.1 s over 0.8 s make 0.25. Had the second trigger entered death again, the
        // clock would read 0.125 and "death0" would be logged twice.
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(a.GetBool("Death")); // not consumed: no transition took it
        Assert.Equal(new[] { "death0" }, events.Log);
    }

    [Fact]
    public void ParametersOfEveryKindReadBackAndMissingOnesWarnOnce()
    {
        using var t = TestRuntime.Create();
        using var capture = new MemoryLog();
        var (a, _) = Make();

        a.SetBool("is_show", true);
        a.SetInteger("AttackState", 7);
        a.SetFloat("Blend", 0.25f);
        Assert.True(a.GetBool("is_show"));
        Assert.Equal(7, a.GetInteger("AttackState"));
        Assert.Equal(0.25f, a.GetFloat("Blend"));
        Assert.True(a.HasParameter("Blend"));
        Assert.False(a.HasParameter("Missing"));
        Assert.True(a.HasState(0, Animator.StringToHash("death")));
        // The state's hash is known on layer 0 only; asking for it on layer 1 gives false.
        Assert.False(a.HasState(1, Animator.StringToHash("death")));

        a.SetTrigger("Missing");
        a.SetTrigger("Missing");
        a.SetBool("Missing", true);
        // Three writes to the unknown name, through two different setters, share one warning.
        // Reading it gives false and does not throw.
        Assert.Single(capture.Warnings);
        Assert.False(a.GetBool("Missing"));
    }

    [Fact]
    public void InstantModeEndsANonLoopingStateInItsFirstUpdate()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        Animator.InstantMode = true;
        try
        {
            a.SetTrigger("Death");
            // A zero step would normally fire only the event at 0; in instant mode it plays the
            // state to its end, with each event in order.
            a.Update(0f);
        }
        finally
        {
            // The switch is static, so leaving it on after a failure would change how animators in
            // later tests play.
            Animator.InstantMode = false;
        }

        Assert.Equal(new[] { "death0", "death0.5", "death0.8" }, events.Log);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void EventFunctionsResolveByNameWithEachSupportedSignature()
    {
        using var t = TestRuntime.Create();
        using var capture = new MemoryLog();
        // The member given beside "function" picks the argument: none for Ping, an int for Count,
        // a float for Amount, a string for Mark. Nothing implements "Nobody", which stands here
        // twice.
        const string json = """
            { "layers": [ { "states": [ { "name": "A", "length": 1, "events": [
                { "time": 0.1, "function": "Ping" }, { "time": 0.2, "function": "Count", "int": 3 },
                { "time": 0.3, "function": "Amount", "float": 0.5 }, { "time": 0.4, "function": "Mark", "string": "s" },
                { "time": 0.5, "function": "Nobody" }, { "time": 0.6, "function": "Nobody" } ] } ] } ] }
            """;
        var (a, events) = Make(json);
        a.Update(1f);
        // Play restarts the state even though it is already the current one, so the events fire a
        // second time.
        a.Play("A");
        a.Update(1f);

        Assert.Equal(new[] { "ping", "count 3", "amount 0.5", "s", "ping", "count 3", "amount 0.5", "s" }, events.Log);
        // The missing function comes up four times, twice in each of two passes, and is still
        // reported once.
        Assert.Single(capture.Warnings, w => w.Contains("Nobody", StringComparison.Ordinal));
    }
}

/// <summary>Sets AttackState when an animation event marks anything.</summary>
internal sealed class AttackOnMark : Behaviour
{
    /// <summary>
    /// Runs inside the animator's own Update, as an event handler, and writes the parameter at that
    /// moment whatever the text says. The object must carry an Animator, or the call fails on null.
    /// </summary>
    public void Mark(string what) => SceneObject.GetComponent<Animator>()!.SetInteger("AttackState", 1);
}
