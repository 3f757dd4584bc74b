/*
 * Plays the shipped finger template in a running BattleWorld and reads the result from its
 * animator and from the child that turns. Each test opens the world before it builds a finger,
 * then calls ShowClick or ShowSwipe. The rotation is checked straight after the call, while entry,
 * tap and swipe are checked by stepping frames and asking which animator state is current.
 */
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Presentation.Animation;

/// <summary>The shipped tutorial finger: turned for its direction, it enters, then taps or swipes.</summary>
[Collection("Runtime")]
public class TutorialFingerTests
{
    /// <summary>
    /// Tests call this after opening their BattleWorld, so the template is loaded and instantiated
    /// inside that world.
    /// </summary>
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

        // No frame runs between this call and the check, so the rotation has to be set inside
        // ShowClick.
        finger.ShowClick(type);

        Quaternion expected = Rotations.Euler(new Vector3(x, y, z));
        // A quaternion and its negative describe the same turn, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, hand.LocalRotation)) > 0.9999f, $"{type}: {hand.LocalEulerAngles}");
    }

    /// <summary>
    /// The fingertip is the point the finger is placed at: the hand turns and taps about it (the tap's scale keeps it
    /// still), and the drawn hand lies behind it, away from the way it points. The hand is a picture, not a flat box.
    /// </summary>
    public static TheoryData<TutorialFingerType, float, float> Pointing => new()
    {
        // direction, the way the finger points on the screen (x right, y up)
        { TutorialFingerType.Top, 0f, 1f },
        { TutorialFingerType.Right, 1f, 0f },
        { TutorialFingerType.Bottom, 0f, -1f },
        { TutorialFingerType.Left, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pointing))]
    public void TheFingertipStaysOnThePointTheFingerIsPlacedAtInEveryDirection(TutorialFingerType type, float x, float y)
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, _, Transform hand) = NewFinger();
        var root = (RectTransform)finger.Transform;
        // The position is off the centre, so a tip that jumped back to the origin would be
        // noticed.
        root.AnchoredPosition = new Vector2(130f, -240f);
        Vector3 aim = root.Position;

        finger.ShowClick(type);
        Span<Vector3> corners = stackalloc Vector3[4];
        // TheTapStartsOnlyOnceTheEntryHasPlayedThrough finds the tap running after 33 frames, so
        // 40 frames cover the whole entry and part of the tap.
        for (int frame = 0; frame < 40; frame++)
        {
            world.Test.RunFrames(1);
            Assert.True(Vector3.Distance(aim, hand.Position) < 0.01f, $"{type}, frame {frame}: the fingertip is at {hand.Position}, the finger was placed at {aim}");
        }

        ((RectTransform)hand).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so half their sum is the middle of the
        // rectangle.
        Vector3 middle = (corners[0] + corners[2]) * 0.5f;
        // The direction runs from the middle to the tip. A dot product above 0.99 keeps it within
        // about 8 degrees of the expected way.
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - middle), new Vector3(x, y, 0f)) > 0.99f, $"{type}: the hand's middle {middle} lies the wrong way of its tip {aim}");
        Assert.Empty(UiAudit.Check(root));
    }

    [Fact]
    public void AnUnknownDirectionIsLoggedLeavesTheRotationAndStillPlays()
    {
        using var world = new BattleWorld();
        (TutorialFinger finger, Animator animator, Transform hand) = NewFinger();

        // The value 7 is none of the four directions in the tables.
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
        // Freezing the animator two frames into the entry keeps that entry from reaching its end,
        // which the tap waits for.
        animator.Speed = 0f;

        world.Test.RunFrames(60);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("In"));

        // Taken before Hide, so the object can still be asked whether it is alive afterwards.
        SceneObject obj = finger.SceneObject;
        finger.Hide();
        world.Test.RunFrames(1);
        Assert.False(obj.IsAlive());
        // A repeated Hide on the removed finger must not throw.
        finger.Hide();
    }
}
