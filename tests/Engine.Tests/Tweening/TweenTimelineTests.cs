/*
 * Checks when tweens and sequences start, loop, ease and end. Each test drives its own
 * TweenManager through Update, which takes the scaled and then the unscaled frame time, in small
 * steps of Frame seconds or in long ones that cross several events at once. Setters and callbacks
 * write to locals or logs that are compared afterwards. Tweens are nested in a sequence before
 * their first update, because a tween that has already run on its own is refused.
 */
using Halvorn.Engine;

namespace Halvorn.Engine.Tests.Tweening;

/// <summary>Tween timing, loops and sequences on a manager of their own (no runtime).</summary>
public class TweenTimelineTests
{
    /// <summary>
    /// Does not divide the round durations used here evenly, so ends fall inside a frame instead of
    /// exactly on its edge.
    /// </summary>
    private const float Frame = 0.017f;

    /// <summary>
    /// Steps the manager until done holds and returns the frame number, counted from 1. It returns
    /// -1 when maxFrames pass first, so a tween that never ends cannot hang the test run.
    /// </summary>
    private static int RunUntil(TweenManager m, Func<bool> done, int maxFrames = 1000)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            m.Update(Frame, Frame);
            if (done())
            {
                return frame;
            }
        }

        return -1;
    }

    [Fact]
    public void SequenceWithJoinAndIntervalEndsAtTheRightFrame()
    {
        var m = new TweenManager();
        var log = new List<string>();
        int frame = 0;
        Tween a = m.Float(0, 1, 0.1f, _ => { }).OnComplete(() => log.Add($"a@{frame}"));
        Tween b = m.Float(0, 1, 0.2f, _ => { }).OnComplete(() => log.Add($"b@{frame}"));
        // Join starts b at 0 together with a, and the interval follows the longer of the two: 0.2
        // + 0.05 = 0.25 s in all.
        Sequence s = m.Sequence()
            .Append(a)
            .Join(b)
            .AppendInterval(0.05f)
            .AppendCallback(() => log.Add($"cb@{frame}"))
            .OnComplete(() => log.Add($"done@{frame}"));

        while (s.IsActive && frame < 100)
        {
            // Raised before Update so that callbacks running inside it log the number of the
            // current frame.
            frame++;
            m.Update(Frame, Frame);
        }

        // 0.1 s ends in frame 6 (0.102), 0.2 s in frame 12 (0.204), the interval to 0.25 s in frame 15 (0.255).
        Assert.Equal(new[] { "a@6", "b@12", "cb@15", "done@15" }, log);
        Assert.Equal(0.25f, s.Duration, 5);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void ValueFollowsTheUpdateRuleWithDelayAndDefaultEase()
    {
        var m = new TweenManager();
        var values = new List<float>();
        m.Float(10, 20, 1f, values.Add).SetDelay(0.5f);

        m.Update(0.25f, 0.25f);
        Assert.Empty(values); // still in the delay: nothing applied

        // 0.75 s in total less the delay of 0.5 s leaves 0.25 s. Out-quad gives 1 - 0.75 * 0.75 =
        // 0.4375, and 10 + 10 * 0.4375 = 14.375.
        m.Update(0.5f, 0.5f); // 0.25 s into the tween: out-quad(0.25) = 0.4375
        Assert.Equal(14.375f, values[^1], 4);

        m.Update(0.75f, 0.75f); // past the end: the end value exactly
        Assert.Equal(20f, values[^1]);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void EndOfTweenAppliesTheEndValueThenUpdateThenCompleteThenKill()
    {
        var m = new TweenManager();
        var log = new List<string>();
        m.Float(0, 1, 0.1f, v => log.Add($"value {v}"))
            .SetEase(Ease.Linear)
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        m.Update(0.5f, 0.5f);

        // The frame overshoots the end by 0.4 s, yet the setter gets one call with exactly 1.
        Assert.Equal(new[] { "value 1", "update", "complete", "kill" }, log);
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void ZeroDurationCompletesAtItsFirstUpdate()
    {
        var m = new TweenManager();
        float value = 0;
        bool completed = false;
        m.Float(0, 5, 0f, v => value = v).SetLoops(3).OnComplete(() => completed = true);
        Tween call = m.DelayedCall(0f, () => value += 100);

        m.Update(0f, 0f);

        // The setter assigns 5 and the delayed call then adds 100, so 105 also proves that tweens
        // run in the order they were made; the other way round the result would be 5. All three
        // loops of no length end in this one update.
        Assert.Equal(105f, value);
        Assert.True(completed);
        Assert.False(call.IsActive);
    }

    [Fact]
    public void EndlessRestartLoopsShowEveryLoopEndAndNeverComplete()
    {
        var m = new TweenManager();
        var values = new List<float>();
        int completes = 0;
        // A loop count of -1 repeats without end.
        Tween t = m.Float(0, 1, 0.1f, values.Add).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);

        for (int i = 0; i < 600; i++)
        {
            m.Update(Frame, Frame); // 10.2 s
        }

        Assert.True(t.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(102, values.Count(v => v == 1f)); // one end per loop of 0.1 s
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));

        // A long frame that crosses several loop ends runs each of them once.
        values.Clear();
        m.Update(0.35f, 0.35f);
        // From about 10.2 s the step goes to about 10.55 s and crosses the ends of three loops.
        // The setter gets only those three end values; the 0.05 s left over in the next loop is
        // not shown in this frame.
        Assert.Equal(new[] { 1f, 1f, 1f }, values);
    }

    [Fact]
    public void YoyoLoopsGoBackAndEndAtTheStartForAnEvenCount()
    {
        var m = new TweenManager();
        float value = -1;
        Tween t = m.Float(0, 10, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        m.Update(0.5f, 0.5f);
        Assert.Equal(5f, value, 4);
        m.Update(0.5f, 0.5f);
        Assert.Equal(10f, value, 4); // end of the forward loop
        m.Update(0.25f, 0.25f);
        Assert.Equal(7.5f, value, 4);
        // Reaches 2.25 s, past the end of both loops at 2 s. The second loop runs backwards, so
        // the last value is the start value 0.
        m.Update(1f, 1f);
        Assert.Equal(0f, value, 4);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void RestartingSequenceRunsItsCallbacksEveryLoop()
    {
        var m = new TweenManager();
        var log = new List<string>();
        Sequence s = m.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(m.Float(0, 1, 0.1f, _ => { }))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(3);

        // Three loops of 0.1 s end in frame 18 (0.306 s).
        RunUntil(m, () => !s.IsActive);

        Assert.Equal(new[] { "start", "end", "start", "end", "start", "end" }, log);
    }

    [Fact]
    public void LongFrameRunsCrossedCallbacksAndCompletionsInTimeOrder()
    {
        var m = new TweenManager();
        var log = new List<string>();
        // The items are added out of time order on purpose: the log must follow their times (0,
        // 0.3, 0.5 and 1 s), not the order of the Insert calls.
        Sequence s = m.Sequence()
            .Insert(0f, m.Float(0, 1, 1f, _ => { }).OnComplete(() => log.Add("long@1.0")))
            .InsertCallback(0.5f, () => log.Add("cb@0.5"))
            .Insert(0.2f, m.Float(0, 1, 0.1f, _ => { }).OnComplete(() => log.Add("short@0.3")))
            .InsertCallback(0f, () => log.Add("cb@0"));

        m.Update(2f, 2f);

        Assert.Equal(new[] { "cb@0", "short@0.3", "cb@0.5", "long@1.0" }, log);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void JoinStartsWithTheItemAddedLast()
    {
        var m = new TweenManager();
        float first = 0;
        float joined = 0;
        Sequence s = m.Sequence()
            .Append(m.Float(0, 1, 0.4f, v => first = v).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Join(m.Float(0, 1, 0.4f, v => joined = v).SetEase(Ease.Linear));

        m.Update(0.5f, 0.5f);
        Assert.Equal(1f, first);
        // The joined tween has run for 0.1 s of its 0.4 s, which is 0.25.
        Assert.Equal(0.25f, joined, 4); // started with the interval at 0.4 s
        // The joined tween ends at 0.4 + 0.4 = 0.8 s, later than the interval at 0.6 s, and so
        // sets the length.
        Assert.Equal(0.8f, s.Duration, 5);
    }

    [Fact]
    public void BuildingRulesAreEnforced()
    {
        var m = new TweenManager();
        Tween played = m.Float(0, 1, 1f, _ => { });
        // One update is enough to count as started, and from then on the tween cannot be put into
        // a sequence.
        m.Update(0.1f, 0.1f);
        Sequence s = m.Sequence();
        Assert.Throws<InvalidOperationException>(() => s.Append(played)); // already running on its own
        Assert.Throws<InvalidOperationException>(() => s.Append(s));

        Tween nested = m.Float(0, 1, 1f, _ => { });
        s.Append(nested);
        // The refusal must leave nested in s, as the checks at the end rely on it.
        Assert.Throws<InvalidOperationException>(() => m.Sequence().Append(nested)); // belongs to s

        m.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f)); // started

        // Controls on a tween inside a sequence are ignored: the sequence owns it.
        nested.Kill();
        nested.Complete();
        Assert.True(nested.IsActive);
        // The two are played and s. The nested tween counts as part of s, and the empty sequence
        // made for the refused Append is no longer active.
        Assert.Equal(2, m.ActiveCount);
    }

    [Fact]
    public void TimeScaleAndUnscaledPickTheirFrameTime()
    {
        var m = new TweenManager();
        float scaled = 0;
        float unscaled = 0;
        float fast = 0;
        m.Float(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        m.Float(0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        m.Float(0, 1, 1f, v => fast = v).SetEase(Ease.Linear).SetTimeScale(2f);

        // The frame has 0.1 s of scaled and 0.4 s of unscaled time. The tween with time scale 2
        // uses the scaled time and gets 0.1 * 2 = 0.2.
        m.Update(0.1f, 0.4f);

        Assert.Equal(0.1f, scaled, 4);
        Assert.Equal(0.4f, unscaled, 4);
        Assert.Equal(0.2f, fast, 4);
    }

    [Fact]
    public void PausedTweensHoldTheirTime()
    {
        var m = new TweenManager();
        float value = 0;
        Tween t = m.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear);
        m.Update(0.25f, 0.25f);
        t.Pause();
        // These 0.5 s pass while paused and are not made up later: after Play the tween goes on
        // from 0.25 to 0.5.
        m.Update(0.5f, 0.5f);
        Assert.Equal(0.25f, value, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        m.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void CurveEasesTheTimeFraction()
    {
        var m = new TweenManager();
        float value = 0;
        // The curve rises to 1 at half time and returns to 0, so the tween reaches 10 midway and
        // finishes at 0. The end value is what the curve gives at 1, not the target of the tween.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        m.Float(0, 10, 1f, v => value = v).SetEase(curve);
        m.Update(0.5f, 0.5f);
        Assert.Equal(10f, value, 4);
        m.Update(0.5f, 0.5f);
        Assert.Equal(0f, value, 4);
    }
}
