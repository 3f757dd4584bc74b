using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>The direction the tutorial finger points in.</summary>
public enum TutorialFingerType
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

/// <summary>
/// The pointing hand of the tutorials: turned for its direction, it plays its entry animation, then taps or swipes
/// in a loop of its controller. Where it stands and how a swipe crosses the screen is the tutorial service's business.
/// </summary>
public sealed class TutorialFinger : Behaviour
{
    public const string UnsupportedDirection = "Unsupported finger direction";

    private static readonly int _tutorialFingerClickTrigger = Animator.StringToHash("Click");
    private static readonly int _tutorialFingerSwipeTrigger = Animator.StringToHash("Swipe");
    private static readonly int _tutorialFingerInTrigger = Animator.StringToHash("In");

    [Serialized]
    private RectTransform? _fingerToRotate = null;

    [Serialized]
    private Animator? _animator = null;

    public void ShowClick(TutorialFingerType fingerType)
    {
        RotateFinger(fingerType);
        StartRoutine(Play(_tutorialFingerClickTrigger));
    }

    public void ShowSwipe(TutorialFingerType fingerType)
    {
        RotateFinger(fingerType);
        StartRoutine(Play(_tutorialFingerSwipeTrigger));
    }

    public void Hide()
    {
        if (SceneObject.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>The local rotation, in degrees, that points the finger in <paramref name="fingerType"/>; null for no known direction.</summary>
    public static Vector3? Rotation(TutorialFingerType fingerType) => fingerType switch
    {
        TutorialFingerType.Top => new Vector3(0f, 0f, 0f),
        TutorialFingerType.Right => new Vector3(0f, 0f, -90f),
        TutorialFingerType.Bottom => new Vector3(0f, 180f, 180f),
        TutorialFingerType.Left => new Vector3(0f, 180f, -90f),
        _ => null,
    };

    private void RotateFinger(TutorialFingerType fingerType)
    {
        if (Rotation(fingerType) is not Vector3 angles)
        {
            EngineLog.Error(UnsupportedDirection);
            return;
        }

        if (_fingerToRotate != null)
        {
            _fingerToRotate.LocalEulerAngles = angles;
        }
    }

    private IEnumerator<Wait?> Play(int trigger)
    {
        Animator? animator = _animator;
        if (animator == null)
        {
            yield break;
        }

        animator.SetTrigger(_tutorialFingerInTrigger);

        // The entry animation plays to its end before the tap or swipe loop starts.
        yield return Wait.NextFrame;
        while (animator.IsAlive() && animator.GetCurrentStateInfo(0).NormalizedTime < 1f)
        {
            yield return Wait.NextFrame;
        }

        if (animator.IsAlive())
        {
            animator.SetTrigger(trigger);
        }
    }
}
