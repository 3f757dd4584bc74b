/*
 * Drives TimerUpdate, TimerDelay and TimerInterval by hand, so a test decides how many passes run
 * and how long each frame is. Each test adds listeners, calls Invoke once per simulated frame, and
 * compares a log of names or pass numbers with the expected order. The three lists find a listener
 * to remove by delegate equality, and a callback may change the list while a pass is running. They
 * differ in what follows a run: an update listener stays, a delay gives up its slot, and an
 * interval is armed again. An exception from a listener leaves Invoke, so the tests also check the
 * state it leaves behind.
 */
using Client.Scripts.Tools.Services;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The slot rules and counting of the timer's lists, driven directly (no engine).</summary>
public class TimerListTests
{
    /// <summary>
    /// Changes made from inside a per-frame pass. Listeners A, B and C start in slots 0 to 2 (an empty slot is made
    /// by removing a fourth listener where a case needs one); each case says what the first listener does during the
    /// first pass, and which listeners run in the first and the second pass.
    /// </summary>
    public static TheoryData<string, string, string> PassChanges => new()
    {
        { "A removes C", "A B", "A B" },
        { "B removes A", "A B C", "B C" },
        { "A appends D", "A B C", "A B C D" },
        { "B fills an empty slot after itself with D", "A B D C", "A B D C" },
        { "B fills an empty slot before itself with D", "A B C", "D A B C" },
        { "A removes itself", "A B C", "B C" },
        { "A adds itself again", "A B C", "A B C A" },
    };

    /// <summary>
    /// The second pass shows where a change settled in the slots; the first shows only whether the
    /// running pass reached it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassChanges))]
    public void ChangesDuringAPassFollowTheSlots(string change, string firstPass, string secondPass)
    {
        var list = new TimerUpdate();
        var log = new List<string>();
        // Declared before the switch because the change lambdas capture the variables, not their
        // values: B's listener can name a, which is assigned later. A case that leaves one null
        // gets a plain recorder further down.
        Action a = null!, b = null!, c = null!;
        Action d = () => log.Add("D");
        Action placeholder = () => { };
        // Logs the name before making the change, so a listener that removes itself still appears
        // in the pass in which it did so.
        Action Record(string name, Action? also) => () =>
        {
            log.Add(name);
            also?.Invoke();
        };

        // Limits an added listener to the first pass. Without it "A appends D" would add another D
        // in the second pass, and "A adds itself again" would keep adding copies, so later passes
        // would depend on how often the list had run.
        bool once = true;
        void Once(Action action)
        {
            if (once)
            {
                once = false;
                action();
            }
        }

        switch (change)
        {
            case "A removes C":
                a = Record("A", () => list.RemoveListener(c));
                break;
            case "B removes A":
                b = Record("B", () => list.RemoveListener(a));
                break;
            case "A appends D":
                a = Record("A", () => Once(() => list.AddListener(d)));
                break;
            case "A removes itself":
                a = Record("A", () => list.RemoveListener(a));
                break;
            case "A adds itself again":
                a = Record("A", () => Once(() => list.AddListener(a)));
                break;
            case "B fills an empty slot after itself with D":
            case "B fills an empty slot before itself with D":
                b = Record("B", () => Once(() => list.AddListener(d)));
                break;
        }

        // Fills in only the listeners the chosen case did not set, so each case has exactly one
        // listener that changes the list.
        a ??= Record("A", null);
        b ??= Record("B", null);
        c = Record("C", null);
        // Slots here are placeholder 0, A 1, B 2, C 3. Removing the placeholder frees slot 0, and
        // D lands there when the pass is already at slot 2. D therefore misses the first pass and
        // leads the second: "D A B C".
        if (change == "B fills an empty slot before itself with D")
        {
            list.AddListener(placeholder);
            list.AddListener(a);
            list.AddListener(b);
            list.AddListener(c);
        }
        else if (change == "B fills an empty slot after itself with D")
        {
            // Slots here are A 0, B 1, placeholder 2, C 3. D takes the freed slot 2 while the pass
            // is at slot 1, so the same pass still reaches it, between B and C.
            list.AddListener(a);
            list.AddListener(b);
            list.AddListener(placeholder);
            list.AddListener(c);
        }
        else
        {
            list.AddListener(a);
            list.AddListener(b);
            list.AddListener(c);
        }

        // In the cases that never added the placeholder this matches nothing and must leave the
        // list as it is.
        list.RemoveListener(placeholder);

        // An appended listener lies beyond the count read when the pass began, so D waits for the
        // second pass. A freed slot lies inside that count, which is why filling one can take
        // effect at once.
        list.Invoke();
        Assert.Equal(firstPass, string.Join(' ', log));
        log.Clear();
        list.Invoke();
        Assert.Equal(secondPass, string.Join(' ', log));
    }

    [Fact]
    public void ListenersAreMatchedByMethodAndTargetAndEveryCopyIsRemoved()
    {
        var list = new TimerUpdate();
        var counter = new Counter();
        list.AddListener(counter.Tick);
        list.AddListener(counter.Tick);
        // Same method, different object. It must survive the removal below, and its ticks go to
        // its own Count, so the first counter shows 2 and not 3.
        list.AddListener(new Counter().Tick);
        list.Invoke();
        Assert.Equal(2, counter.Count);

        // A delegate built anew from the same method of the same object removes both copies.
        list.RemoveListener(new Action(counter.Tick));
        Assert.Equal(1, list.GetListenersCount());
        list.Invoke();
        // Still 2 after another pass: neither copy was left behind to tick.
        Assert.Equal(2, counter.Count);

        // Freed slots are reused: the list does not grow with listeners that come and go.
        list.AddListener(counter.Tick);
        list.RemoveListener(counter.Tick);
        // This lambda was never added, so it equals no stored delegate and the count stays at 1.
        list.RemoveListener(() => { });
        Assert.Equal(1, list.GetListenersCount());
    }

    [Fact]
    public void AFailingListenerEndsThePassAndTheNextPassRunsNormally()
    {
        var list = new TimerUpdate();
        var log = new List<string>();
        bool fail = true;
        list.AddListener(() => log.Add("A"));
        list.AddListener(() =>
        {
            if (fail)
            {
                // Cleared before the throw, so the same listener succeeds in the second pass.
                fail = false;
                throw new InvalidOperationException("boom");
            }

            log.Add("B");
        });
        list.AddListener(() => log.Add("C"));

        Assert.Throws<InvalidOperationException>(list.Invoke);
        // C is missing because the exception ended the pass at B. The second pass starts from slot
        // 0 again, not from where the first broke off, so A is logged twice in the end.
        Assert.Equal(new[] { "A" }, log);
        list.Invoke();
        Assert.Equal(new[] { "A", "A", "B", "C" }, log);
    }

    /// <summary>Delays: the frame times of the passes and the passes (1-based) in which the delay fires.</summary>
    public static TheoryData<float, float[], int[]> DelayCases => new()
    {
        { 0f, new[] { 0.016f, 0.016f }, new[] { 1 } },
        { -1f, new[] { 0.016f, 0.016f }, new[] { 1 } },
        { 0f, new[] { 0f, 0f }, new[] { 1 } },
        { 0.05f, new[] { 0.02f, 0.02f, 0.02f, 0.02f }, new[] { 3 } },
        { 0.03f, new[] { 0.02f, 0.02f, 0.02f }, new[] { 2 } },
        { 1f, new[] { 0f, 0f, 0f }, Array.Empty<int>() },
        { 1f, new[] { 5f, 5f }, new[] { 1 } },
    };

    /// <summary>
    /// A delay fires in the first pass where the summed frame times reach it: 0.05 with frames of
    /// 0.02 goes 0.02, 0.04, 0.06 and fires in pass 3. Zero and negative delays fire in the first
    /// pass, even one of zero length. Time left over from a long frame causes no second firing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DelayCases))]
    public void ADelayFiresOnceWhenItsTimeIsUsedUp(float delay, float[] frames, int[] expectedPasses)
    {
        var timer = new TimerDelay();
        var fired = new List<int>();
        int pass = 0;
        // The lambda captures the variable pass, so it records the number current when it fires,
        // not the 0 it holds here.
        timer.AddListener(() => fired.Add(pass), delay);
        foreach (float dt in frames)
        {
            pass++;
            timer.Invoke(dt);
        }

        Assert.Equal(expectedPasses, fired);
        // A fired delay has left the list. In the case whose frames are all zero nothing fires,
        // and the delay must still be waiting.
        Assert.Equal(expectedPasses.Length == 0 ? 1 : 0, timer.GetListenersCount());
    }

    [Fact]
    public void ADelayThatReAddsItselfTakesAnotherSlotAndFiresAgainLater()
    {
        var timer = new TimerDelay();
        var fired = new List<int>();
        int pass = 0;
        Action again = null!;
        again = () =>
        {
            fired.Add(pass);
            if (fired.Count < 3)
            {
                timer.AddListener(again, 0f);
            }
        };
        timer.AddListener(again, 0f);
        // Five passes for three firings: the last two show that nothing is left once the callback
        // stops adding itself.
        for (pass = 1; pass <= 5; pass++)
        {
            timer.Invoke(0.01f);
        }

        // Never twice in one pass; the re-added delay sits in a later slot, so it is reached in the same pass only
        // when it lies after the current index and before the count read at entry.
        Assert.Equal(new[] { 1, 2, 3 }, fired);
        Assert.Equal(0, timer.GetListenersCount());
    }

    [Fact]
    public void ADelayThatRestartsItselfFromItsCallbackIsKept()
    {
        var timer = new TimerDelay();
        int fired = 0;
        Action restart = null!;
        restart = () =>
        {
            fired++;
            // The callback removes and adds the same delegate while its own firing is in progress.
            // Clearing up after the callback must not take the new delay with it, or the count
            // below would be 0.
            timer.RemoveListener(restart);
            timer.AddListener(restart, 1f);
        };
        timer.AddListener(restart, 0f);
        timer.Invoke(0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(1, timer.GetListenersCount());
        // A frame of exactly the delay's length is enough: it fires when the remaining time
        // reaches zero, not only below it.
        timer.Invoke(1f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void AFailingDelayIsNotFiredAgain()
    {
        var timer = new TimerDelay();
        int fired = 0;
        timer.AddListener(() =>
        {
            fired++;
            throw new InvalidOperationException("boom");
        }, 0f);

        Assert.Throws<InvalidOperationException>(() => timer.Invoke(0.1f));
        // Were the delay still listed, this call would throw and fail the test. The slot has to be
        // given up even though the callback never returned normally.
        timer.Invoke(0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, timer.GetListenersCount());
    }

    /// <summary>Intervals: interval, frame times, and the passes (1-based) in which the listener runs.</summary>
    public static TheoryData<float, float[], int[]> IntervalCases => new()
    {
        // One long frame of 3.5 s: runs then and in each of the next two frames, then waits until 4 s in total.
        { 1f, new[] { 3.5f, 0.125f, 0.125f, 0.125f, 0.125f, 0.125f }, new[] { 1, 2, 3, 5 } },
        { 1f, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 2, 4 } },
        { 0f, new[] { 0.1f, 0.1f, 0.1f }, new[] { 1, 2, 3 } },
        { -1f, new[] { 0.1f, 0.1f }, new[] { 1, 2 } },
        { 0f, new[] { 0f, 0f }, new[] { 1, 2 } },
        { 1f, new[] { 0f, 0f, 0f }, Array.Empty<int>() },
    };

    /// <summary>
    /// After the 3.5 s frame, runs are due for 1, 2 and 3 s and are paid one per pass; the run for
    /// 4 s comes in pass 5, as 3.5 + 4 × 0.125 = 4. Zero and negative intervals run in every pass,
    /// but a positive one never runs on frames of zero length.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntervalCases))]
    public void AnIntervalRunsAtMostOncePerFrameAndCatchesUp(float interval, float[] frames, int[] expectedPasses)
    {
        var timer = new TimerInterval();
        var runs = new List<int>();
        int pass = 0;
        timer.AddListener(() => runs.Add(pass), interval);
        foreach (float dt in frames)
        {
            pass++;
            timer.Invoke(dt);
        }

        Assert.Equal(expectedPasses, runs);
    }

    [Fact]
    public void AFailingIntervalIsReArmed()
    {
        var timer = new TimerInterval();
        int runs = 0;
        timer.AddListener(() =>
        {
            runs++;
            throw new InvalidOperationException("boom");
        }, 1f);

        Assert.Throws<InvalidOperationException>(() => timer.Invoke(1f));
        // Half the interval must not be enough, which shows that the throw did not leave the
        // listener due. The next half completes the second and it runs again.
        timer.Invoke(0.5f);
        Assert.Equal(1, runs);
        Assert.Throws<InvalidOperationException>(() => timer.Invoke(0.5f));
        Assert.Equal(2, runs);
    }

    [Fact]
    public void RemovedDelaysAndIntervalsDoNotRun()
    {
        var delay = new TimerDelay();
        var interval = new TimerInterval();
        var counter = new Counter();
        delay.AddListener(counter.Tick, 0f);
        delay.AddListener(counter.Tick, 0f);
        interval.AddListener(counter.Tick, 0f);
        // One call removes both copies. A delay of 0 would fire in the pass below if either were
        // left.
        delay.RemoveListener(counter.Tick);
        interval.RemoveListener(counter.Tick);
        delay.Invoke(1f);
        interval.Invoke(1f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0, delay.GetListenersCount() + interval.GetListenersCount());
    }

    /// <summary>
    /// Each use of counter.Tick builds a new delegate, equal to the others made from the same
    /// instance, so the tests can add and remove without keeping the delegate.
    /// </summary>
    private sealed class Counter
    {
        public int Count { get; private set; }

        public void Tick() => Count++;
    }
}
