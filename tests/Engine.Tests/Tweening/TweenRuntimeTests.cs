/*
 * Runs tweens through whole frames of a test runtime and checks when they first advance, what
 * stops them and which time they follow. Each test creates its own runtime before it makes objects
 * or tweens, since those are made through calls that are not handed a runtime. It then steps
 * frames with RunFrames and inspects what the callbacks collected. Tests that expect exact figures
 * set the clock's delta first. Sharing one xUnit collection keeps these tests from running in
 * parallel with others in it.
 */
using System.Numerics;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Tweening;

/// <summary>Tweens inside the frame loop: when they first advance, safe mode, transform tweens.</summary>
[Collection("Runtime")]
public class TweenRuntimeTests
{
    private sealed class Maker : Behaviour
    {
        public readonly Dictionary<string, List<float>> Values = new();

        public int Frames;

        protected override void Update()
        {
            // The increment happens here, so LateUpdate sees 1 in the same frame. One tween is
            // thus made before that frame's tween step and one after it.
            if (Frames++ == 0)
            {
                Make("update");
            }
        }

        protected override void LateUpdate()
        {
            if (Frames == 1)
            {
                Make("late");
            }
        }

        public void Make(string name)
        {
            var list = new List<float>();
            Values[name] = list;
            // The setter appends to the list, so the number of entries is the number of advances.
            // With a linear ease over 1 s, each entry equals the time elapsed.
            Tweens.Float(0, 1, 1f, list.Add).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void ATweenMadeInTheUpdateStepAdvancesInTheSameFrameOneMadeLaterInTheNext()
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.1f;
        var maker = new SceneObject("maker").AddComponent<Maker>();
        var inRoutine = new List<float>();
        maker.StartRoutine(MakeInRoutine(inRoutine));
        var inCallback = new List<float>();
        // A zero delay fires inside the tween step itself, so the tween it makes has to wait for
        // the next frame.
        Tweens.DelayedCall(0f, () => Tweens.Float(0, 1, 1f, inCallback.Add).SetEase(Ease.Linear));

        t.RunFrames(1);

        Assert.Equal(new[] { 0.1f }, maker.Values["update"]);
        Assert.Empty(maker.Values["late"]);
        Assert.Equal(new[] { 0.1f }, inRoutine);
        Assert.Empty(inCallback);

        t.RunFrames(1);
        Assert.Equal(0.1f, maker.Values["late"][0], 4);
        Assert.Equal(0.1f, inCallback[0], 4);
        Assert.Equal(0.2f, maker.Values["update"][1], 4);
    }

    private static IEnumerator<Wait?> MakeInRoutine(List<float> values)
    {
        // Puts off making the tween until the routine resumes during the first frame, which is
        // still ahead of the tween step.
        yield return null;
        Tweens.Float(0, 1, 1f, values.Add).SetEase(Ease.Linear);
    }

    [Fact]
    public void ADestroyedTargetOrLinkStopsTheTweenQuietly()
    {
        using var t = TestRuntime.Create();
        using var capture = new MemoryLog();
        var target = new SceneObject("target");
        var link = new SceneObject("link");
        var nestedTarget = new SceneObject("nested");
        var log = new List<string>();
        Tween move = Tweens.Move(target.Transform, new Vector3(5, 0, 0), 1f)
            .OnComplete(() => log.Add("move complete")).OnKill(() => log.Add("move kill"));
        Tween linked = Tweens.Float(0, 1, 1f, _ => log.Add("linked value")).SetLink(link)
            .OnKill(() => log.Add("linked kill"));
        Sequence seq = Tweens.Sequence()
            .Append(Tweens.Scale(nestedTarget.Transform, 2f, 1f))
            .AppendCallback(() => log.Add("sequence callback"))
            .OnKill(() => log.Add("sequence kill"));
        // Lets the tweens get going, then empties the log so that only entries made after the
        // destruction count.
        t.RunFrames(2);
        log.Clear();

        SceneObject.Destroy(target); // goes in this frame's destroy step, after the tween step
        SceneObject.DestroyImmediate(link);
        SceneObject.DestroyImmediate(nestedTarget);
        t.RunFrames(1);
        Vector3 where = target.Transform.Position;
        // The move outlives this frame because its target went after the tween step. The tween
        // notices in the next one.
        Assert.True(move.IsActive);
        t.RunFrames(120);

        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(seq.IsActive);
        // Stopping this way calls neither OnComplete nor OnKill, and the sequence does not go on
        // to its callback.
        Assert.Empty(log);
        Assert.Equal(where, target.Transform.Position);
        Assert.Empty(capture.Errors);
        Assert.Equal(0, t.Runtime.TweenManager.ActiveCount);
    }

    [Fact]
    public void KillByTargetTreatsAnObjectAndItsTransformAlike()
    {
        using var t = TestRuntime.Create();
        var obj = new SceneObject("obj");
        Tweens.LocalMove(obj.Transform, Vector3.One, 1f);
        Tweens.Float(0, 1, 1f, _ => { }).SetTarget(obj);
        // One tween has the transform as its target and the other the object, yet a single call
        // kills both. The second call finds none left.
        Assert.Equal(2, Tweens.Kill(obj));
        Assert.Equal(0, Tweens.Kill(obj.Transform));
    }

    [Fact]
    public void PropertyTweensReadTheirStartWhenTheyStart()
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.25f;
        var obj = new SceneObject("obj");
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Tweens.LocalMove(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear));

        t.RunFrames(1);
        obj.Transform.LocalPosition = new Vector3(4, 0, 0);
        // Time reaches 0.75 s, of which 0.5 s is the interval. A quarter of the way from 4 to 10
        // is 5.5; a start read when the tween was made would give 2.5.
        t.RunFrames(2); // 0.25 s into the move that started from x = 4

        Assert.Equal(5.5f, obj.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 across zero, and the reverse is -20. With beyond360 set,
    /// 720 stays two full turns instead of shrinking to none.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, false, 20f)]
    [InlineData(10f, 350f, false, -20f)]
    [InlineData(0f, 720f, true, 720f)]
    public void LocalRotateTakesTheShortWayUnlessAskedOtherwise(float from, float to, bool beyond360, float expectedTurn)
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.25f;
        var obj = new SceneObject("obj");
        obj.Transform.LocalEulerAngles = new Vector3(0, from, 0);
        var seen = new List<float>();
        float start = obj.Transform.LocalEulerAngles.Y;
        Tweens.LocalRotate(obj.Transform, new Vector3(0, to, 0), 1f, beyond360).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(obj.Transform.LocalEulerAngles.Y));

        t.RunFrames(1);

        // C#'s % keeps the sign of its left operand, so adding 360 and taking it again brings any
        // angle into 0 to 360. The cases give 355, 5 and 180.
        float quarter = ((start + expectedTurn * 0.25f) % 360f + 360f) % 360f;
        Assert.Equal(quarter, seen[0], 2);
    }

    [Fact]
    public void ScaledTweensStopWithTheTimeScaleUnscaledOnesGoOn()
    {
        using var t = TestRuntime.Create();
        float scaled = 0;
        bool unscaledCall = false;
        bool scaledCall = false;
        Tweens.Float(0, 1, 0.5f, v => scaled = v);
        Tweens.DelayedCall(0.5f, () => unscaledCall = true, unscaled: true);
        Tweens.DelayedCall(0.5f, () => scaledCall = true);
        // Set before the first frame, so the scaled tween and the scaled call see no time pass at
        // all.
        Time.TimeScale = 0f;

        t.RunFrames(60);

        Assert.Equal(0f, scaled);
        Assert.True(unscaledCall);
        Assert.False(scaledCall);
    }
}
