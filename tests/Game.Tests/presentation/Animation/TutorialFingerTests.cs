using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>The shipped tutorial finger: turned for its direction, it enters, then taps or swipes.</summary>
[Collection("Runtime")]
public class TutorialFingerTests
{
    private static (TutorialFinger Finger, Animator Animator, Transform Hand) NewFinger()
    {
        SceneObject obj = SceneObject.Instantiate(Resources.Load<Template>("Templates/Ui/TutorialFinger")!);
        return (obj.GetComponent<TutorialFinger>()!, obj.GetComponent<Animator>()!, obj.Transform.Find("Hand")!);
    }

    public static TheoryData<TutorialFingerType, float, float, float> Directions => new()
    {
        // direction, expected local Euler rotation in degrees
        { TutorialFingerType.Top, 0f, 0f, 0f },
        { TutorialFingerType.Right, 0f, 0f, -90f },
        { TutorialFingerType.Bottom, 0f, 180f, 180f },
        { TutorialFingerType.Left, 0f, 180f, -90f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TheFingerIsTurnedForItsDirectionBeforeItEnters(TutorialFingerType type, float x, float y, float z)
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, _, Transform hand) = NewFinger();

        finger.ShowClick(type);

        Quaternion expected = Rotations.Euler(new Vector3(x, y, z));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, hand.LocalRotation)) > 0.9999f, $"{type}: {hand.LocalEulerAngles}");
    }

    [Fact]
    public void AnUnknownDirectionIsLoggedLeavesTheRotationAndStillPlays()
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, Animator animator, Transform hand) = NewFinger();

        finger.ShowSwipe((TutorialFingerType)7);
        world.Test.RunFrames(30);

        Assert.Contains(TutorialFinger.UnsupportedDirection, world.Log.Errors);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Swipe"));
    }

    [Fact]
    public void TheTapStartsOnlyOnceTheEntryHasPlayedThrough()
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, Animator animator, _) = NewFinger();

        finger.ShowClick(TutorialFingerType.Top);
        world.Test.RunFrames(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("In"));

        world.Test.RunFrames(30);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Click"));
    }

    [Fact]
    public void AnEntryThatNeverEndsNeverTapsAndHideRemovesTheFingerOnce()
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, Animator animator, _) = NewFinger();
        finger.ShowClick(TutorialFingerType.Top);
        world.Test.RunFrames(2);
        animator.Speed = 0f;

        world.Test.RunFrames(60);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("In"));

        SceneObject obj = finger.SceneObject;
        finger.Hide();
        world.Test.RunFrames(1);
        Assert.False(obj.IsAlive());
        finger.Hide();
    }
}
