/*
 * Checks easing functions and animation curves as plain calculations, without a runtime or a
 * clock. Expected values are worked out by hand and mostly compared to four or five decimals.
 */
using Halvorn.Engine;

namespace Halvorn.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    public void EasesHaveTheirTextbookValues(Ease ease, float f, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, f), 4);

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        // Samples progress in steps of 0.01. An ease that never passes its end value would give a
        // maximum of 1 and fail.
        float max = Enumerable.Range(0, 101).Max(i => Eases.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(max, 1.05f, 1.15f);
    }

    [Fact]
    public void CurvesInterpolateByHermiteWithTheKeysSlopes()
    {
        AnimationCurve line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(4f, line.Evaluate(3f)); // held after the last key
        Assert.Equal(0f, line.Evaluate(-1f));

        AnimationCurve smooth = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        // At s = 0.25 this is 0.1875 − 0.03125.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5); // 3s² − 2s³

        // An infinite slope out of the first key makes a step: the value stays 1 until the next
        // key instead of heading for 5.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.9f));

        // Keys are sorted by time, so the one at time 0 comes first. A curve without keys
        // evaluates to 0.
        var unsorted = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(0f, unsorted.Keys[0].Value);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}
