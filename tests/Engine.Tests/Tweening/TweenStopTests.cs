/*
 * Checks how tweens and sequences end early, through Kill, Complete or a callback that throws, and
 * which callbacks still run then. Each test makes its own TweenManager, passes time by hand with
 * Update, and compares a log or counters with the expected result. The first four tests share the
 * sequence from Build and clear its log after a first update, so that only the effects of the stop
 * are left to compare.
 */
using Halvorn.Engine;

namespace Halvorn.Engine.Tests.Tweening;

/// <summary>Kill, complete with and without callbacks, faults and kill by target.</summary>
public class TweenStopTests
{
    /// <summary>
    /// A sequence with everything that can be skipped: a nested tween with callbacks, a nested delayed call, appended
    /// and inserted callbacks; each writes to the log.
    /// </summary>
    private static (Sequence Sequence, List<string> Log, Func<float> Value) Build(TweenManager m)
    {
        var log = new List<string>();
        float value = 0;
        Sequence inner = m.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("inner callback"));
        // The nested tween fills 0 to 1 s. The callback inserted at 0.5 s does not move the end,
        // so inner starts at 1 s, and its callback and the appended one both fall at 1.2 s.
        Sequence s = m.Sequence()
            .Append(m.Float(0, 10, 1f, v => value = v)
                .OnUpdate(() => log.Add("nested update"))
                .OnComplete(() => log.Add("nested complete"))
                .OnKill(() => log.Add("nested kill")))
            .InsertCallback(0.5f, () => log.Add("inserted callback"))
            .Append(inner)
            .AppendCallback(() => log.Add("appended callback"))
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // The value goes out as a function because the setter keeps writing the captured local; a
        // plain float would be frozen at 0.
        return (s, log, () => value);
    }

    [Fact]
    public void KillStopsWhereItIsAndRunsOnlyOnKill()
    {
        var m = new TweenManager();
        var (s, log, value) = Build(m);
        m.Update(0.25f, 0.25f);
        log.Clear();

        s.Kill();
        // Five seconds would carry a living sequence well past its end, so a silent log shows that
        // it no longer advances.
        m.Update(5f, 5f);

        Assert.Equal(new[] { "nested kill", "kill" }, log);
        // A quarter of the default out-quad ease gives about 4.4, so this range tells a value left
        // in place from one reset to 0 or pushed to 10.
        Assert.InRange(value(), 0.1f, 9.9f);
        Assert.False(s.IsActive);
        Assert.False(s.IsComplete);

        s.Kill(); // a dead tween: nothing
        s.Complete(true);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void CompleteWithoutCallbacksJumpsToTheEndWithOneUpdateEach()
    {
        var m = new TweenManager();
        var (s, log, value) = Build(m);
        m.Update(0.25f, 0.25f);
        log.Clear();

        s.Complete();

        Assert.Equal(10f, value());
        // OnUpdate runs once per tween even without callbacks, while the timeline callbacks,
        // OnComplete and OnKill stay silent.
        Assert.Equal(new[] { "nested update", "update" }, log);
        Assert.False(s.IsActive);
        Assert.True(s.IsComplete);
        m.Update(5f, 5f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void CompleteWithCallbacksRunsTheSkippedOnesInTimeOrder()
    {
        var m = new TweenManager();
        var (s, log, value) = Build(m);
        m.Update(0.25f, 0.25f);
        log.Clear();

        s.Complete(withCallbacks: true);

        // Items run by their place in time: 0.5 s, the nested end at 1 s, then the two at 1.2 s
        // with the inner one first. The sequence's own update and complete follow, and the kills
        // come last, nested before outer.
        Assert.Equal(
            new[] { "inserted callback", "nested update", "nested complete", "inner callback", "appended callback", "update", "complete", "nested kill", "kill" },
            log);
        Assert.Equal(10f, value());
    }

    [Fact]
    public void CompleteSkipsCallbacksThatAlreadyRan()
    {
        var m = new TweenManager();
        var (s, log, _) = Build(m);
        // 0.75 s lies past the inserted callback at 0.5 s but before the nested end at 1 s, so
        // Complete has only the later items left to run.
        m.Update(0.75f, 0.75f);
        Assert.Contains("inserted callback", log);
        log.Clear();

        s.Complete(withCallbacks: true);

        Assert.DoesNotContain("inserted callback", log);
        Assert.Contains("appended callback", log);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CompletingADelayedCallRunsItsActionOnlyWithCallbacks(bool withCallbacks, bool expectAction)
    {
        var m = new TweenManager();
        bool action = false;
        bool completed = false;
        Tween call = m.DelayedCall(3f, () => action = true).OnComplete(() => completed = true);
        // Only 1 s of the 3 s wait has passed, so the action can only come from Complete.
        m.Update(1f, 1f);

        call.Complete(withCallbacks);

        Assert.Equal(expectAction, action);
        Assert.Equal(expectAction, completed);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void CompleteBeforeTheFirstUpdateStillReachesTheEnd()
    {
        var m = new TweenManager();
        float value = 0;
        Tween t = m.Float(3, 7, 1f, v => value = v).SetLoops(3, LoopType.Yoyo);
        // No update has run yet, so Complete has to go straight to the end of the last loop: 3 to
        // 7, 7 to 3, 3 to 7.
        t.Complete();
        Assert.Equal(7f, value); // three yoyo loops end forward
        m.Update(1f, 1f);
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void KillByTargetCountsOnlyActiveTopLevelTweens()
    {
        var m = new TweenManager();
        object a = new();
        object b = new();
        var killed = new List<string>();
        m.Float(0, 1, 1f, _ => { }).SetTarget(a).OnKill(() => killed.Add("a1"));
        m.Float(0, 1, 1f, _ => { }).SetTarget(a).OnKill(() => killed.Add("a2"));
        m.Float(0, 1, 1f, _ => { }).SetTarget(b);
        // The target sits on the nested tween, not on the sequence, so Kill(a) passes over it.
        m.Sequence().Append(m.Float(0, 1, 1f, _ => { }).SetTarget(a));
        // With no duration this one finishes in the update below and is no longer active when Kill
        // looks for it.
        Tween done = m.Float(0, 1, 0f, _ => { }).SetTarget(a);
        m.Update(0.1f, 0.1f);

        Assert.Equal(2, m.Kill(a));
        Assert.Equal(new[] { "a1", "a2" }, killed);
        Assert.Equal(0, m.Kill(a));
        Assert.False(done.IsActive);
        // Left are the tween of b and the sequence; the nested tween is not counted by itself.
        Assert.Equal(2, m.ActiveCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndKillsOnlyItsTween()
    {
        var m = new TweenManager();
        using var capture = new MemoryLog();
        var log = new List<string>();
        // The setter throws when the first update applies a value. A tween ended by a fault runs
        // neither OnKill nor OnComplete.
        Tween bad = m.Float(0, 1, 1f, _ => throw new InvalidOperationException("broken setter"))
            .OnKill(() => log.Add("bad kill"))
            .OnComplete(() => log.Add("bad complete"));
        float good = 0;
        m.Float(0, 1, 1f, v => good = v).SetEase(Ease.Linear);
        Sequence seq = m.Sequence().AppendCallback(() => throw new InvalidOperationException("broken callback")).AppendCallback(() => log.Add("after"));

        m.Update(0.5f, 0.5f);
        // The second update shows that the faulted tweens are not run again: there is still one
        // exception each, while good, created after bad, goes on from 0.5 to 0.75.
        m.Update(0.25f, 0.25f);

        Assert.False(bad.IsActive);
        Assert.False(seq.IsActive);
        Assert.Empty(log);
        Assert.Equal(0.75f, good, 4);
        Assert.Equal(2, capture.Entries.Count(e => e.Type == LogType.Exception));
    }

    [Fact]
    public void ATweenMadeInACallbackFirstAdvancesInTheNextUpdate()
    {
        var m = new TweenManager();
        var values = new List<float>();
        m.DelayedCall(0f, () => m.Float(0, 1, 1f, values.Add).SetEase(Ease.Linear));

        m.Update(0.5f, 0.5f);
        Assert.Empty(values);
        m.Update(0.5f, 0.5f);
        // A single 0.5 means that the new tween got no time from the frame that created it;
        // otherwise it would be at 1 by now.
        Assert.Equal(new[] { 0.5f }, values);
    }

    [Fact]
    public void ClearingTheCompletionCallbackBeforeCompleteLeavesNothingToRun()
    {
        var m = new TweenManager();
        int completions = 0;
        Tween t = m.Float(0, 1, 1f, _ => { }).OnComplete(() => completions++);
        // Passing null replaces the callback set before, so even a Complete with callbacks finds
        // none.
        t.OnComplete(null).Complete(withCallbacks: true);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void CompletingOrKillingFromItsOwnCallbacksRunsNothingTwice()
    {
        var m = new TweenManager();
        int completes = 0;
        int kills = 0;
        // Declared before it is assigned because the lambdas capture it; they first run inside
        // Update, when it is set.
        Tween? t = null;
        t = m.Float(0, 1, 0.1f, _ => { }).SetLoops(2)
            .OnUpdate(() => t!.Complete(withCallbacks: true))
            .OnComplete(() => { completes++; t!.Kill(); })
            .OnKill(() => kills++);

        // The two loops last 0.2 s, so the tween is unfinished at 0.15 s when OnUpdate completes
        // it from inside Update. OnComplete then kills it from inside Complete, and each counter
        // must still stop at one.
        m.Update(0.15f, 0.15f);
        m.Update(1f, 1f);

        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
    }
}
