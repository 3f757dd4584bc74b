using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>A popup was initialised (raised from <see cref="BasePopup.Init"/>, before its show animation runs).</summary>
public sealed class PopupInitialized : GlobalEvent
{
}

/// <summary>
/// The base of every popup: binds the animated root "PopupAnimator" and the optional "CloseButton", announces itself
/// with <see cref="PopupInitialized"/> and plays its show animation ("Show" until the state "PopupIdle"). On close it
/// plays "Hide" until "Closed" and then asks the panel manager to hide <see cref="PopupName"/>. Given the button that
/// opened it (<see cref="SetAnimationRootTransform"/>) it grows out of that point instead and shrinks back into it.
/// </summary>
/// <remarks>
/// The routines run on the panel's object, so they end with it. A popup whose <see cref="PopupName"/> is not its
/// panel name plays its close animation and stays (the panel manager ignores names that are not shown); two close
/// presses start two close routines and the second hide is ignored.
/// </remarks>
public class BasePopup : IPanelController
{
    public const float ZoomDuration = 0.25f;

    private const string _popupAnimator = "PopupAnimator";
    private const string _popupCloseButton = "CloseButton";
    private const string IdleState = "PopupIdle";
    private const string ClosedState = "Closed";

    private readonly int _showTrigger;
    private readonly int _hideTrigger;

    private AnimatorBind _animatorBind = null!;
    private SceneObjectBind _animatorSceneObject = null!;
    private bool _shown;
    private Tween? _showCloseButtonTween;
    private Transform? _animationRootTransform;
    private RoutineHandle? _showAnimationRoutine;
    private Sequence? _showSequence;
    private Sequence? _hideSequence;

    public BasePopup()
    {
        _showTrigger = Animator.StringToHash("Show");
        _hideTrigger = Animator.StringToHash("Hide");
    }

    public Panel Panel { get; private set; } = null!;

    /// <summary>The close button; null when the template has none.</summary>
    public ActionBind? CloseButton { get; private set; }

    /// <summary>The close button's object; null when the template has none.</summary>
    public SceneObjectBind? CloseButtonObject { get; private set; }

    /// <summary>True once the show animation (or the zoom out of the root) has finished.</summary>
    public bool IsShown => _shown;

    /// <summary>The panel name the close routine hides; every concrete popup returns its own.</summary>
    public virtual string PopupName => string.Empty;

    public virtual void Init(Panel panel)
    {
        Panel = panel;
        _animatorBind = panel.Bind<AnimatorBind>(_popupAnimator);
        _animatorSceneObject = panel.Bind<SceneObjectBind>(_popupAnimator);
        if (panel.HasObjectToBind(_popupCloseButton))
        {
            CloseButtonObject = panel.Bind<SceneObjectBind>(_popupCloseButton);
            CloseButton = UiUtils.CreateActionBind(panel, _popupCloseButton, "BasePopup_CloseButton", true);
            CloseButton.Triggered += CloseButtonOnTriggered;
        }

        Service.GlobalEvent.Dispatch(new PopupInitialized());
        _showAnimationRoutine = panel.StartRoutine(ShowAnimation());
    }

    public virtual void DeInit()
    {
        if (CloseButton != null)
        {
            CloseButton.Triggered -= CloseButtonOnTriggered;
            _showCloseButtonTween?.Kill();
            _showCloseButtonTween = null;
        }

        if (Panel.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        _showSequence?.Kill();
        _hideSequence?.Kill();
    }

    /// <summary>The close button's action, and the end of a popup's own "OK": the close animation, then the hide.</summary>
    public virtual void CloseButtonOnTriggered()
    {
        if (Panel.IsAlive() && Panel.SceneObject.ActiveInHierarchy)
        {
            Panel.StartRoutine(CloseAnimation());
        }
    }

    /// <summary>Closes as the close button would, when the popup's object still exists (the automatic player, self-closing popups).</summary>
    public void InvokeCloseButtonOnTriggered()
    {
        if (Panel.IsAlive())
        {
            CloseButtonOnTriggered();
        }
    }

    /// <summary>The transform the popup grows out of and shrinks back into; null for the animator route.</summary>
    public Transform? AnimationRootTransform => _animationRootTransform;

    /// <summary>
    /// The point the popup zooms from and back into. With <paramref name="playShownAnimation"/>, a popup whose show
    /// animation has not finished yet stops it and grows out of the point instead; a shown popup only keeps the point
    /// for its close.
    /// </summary>
    public void SetAnimationRootTransform(Transform? animationRootTransform, bool playShownAnimation)
    {
        _animationRootTransform = animationRootTransform;
        if (!playShownAnimation || _shown || animationRootTransform == null)
        {
            return;
        }

        _showAnimationRoutine?.Stop();
        _animatorBind.SetActive(false);
        Panel.StartRoutine(ZoomInAnimation(animationRootTransform));
    }

    /// <summary>Shows the close button after <paramref name="delay"/> seconds of real time (nothing without one).</summary>
    protected void ShowCloseButtonAfterDelay(float delay)
    {
        SceneObjectBind? button = CloseButtonObject;
        if (button == null)
        {
            return;
        }

        _showCloseButtonTween?.Kill();
        _showCloseButtonTween = Tweens.DelayedCall(delay, () =>
        {
            if (button.SceneObject.IsAlive())
            {
                button.SceneObject.SetActive(true);
            }
        }, unscaled: true);
    }

    private IEnumerator<Wait?> ShowAnimation()
    {
        _shown = false;
        _animatorBind.SetTrigger(_showTrigger);
        yield return null;
        yield return Wait.Until(() => _animatorBind.IsStateActive(IdleState));
        _shown = true;
    }

    private IEnumerator<Wait?> ZoomInAnimation(Transform root)
    {
        Transform popup = _animatorSceneObject.SceneObject.Transform;
        popup.Position = root.Position;
        popup.LocalScale = Vector3.Zero;
        Sequence sequence = Tweens.Sequence()
            .Append(Tweens.LocalMove(popup, Vector3.Zero, ZoomDuration).SetEase(Ease.InOutSine))
            .Join(Tweens.Scale(popup, Vector3.One, ZoomDuration).SetEase(Ease.InOutSine));
        _showSequence = sequence;
        yield return Wait.Until(() => !sequence.IsActive || sequence.IsComplete);
        _shown = true;
    }

    private IEnumerator<Wait?> CloseAnimation()
    {
        Transform? root = _animationRootTransform;
        if (root != null && root.SceneObject.IsAlive())
        {
            _animatorBind.SetActive(false);
            Transform popup = _animatorSceneObject.SceneObject.Transform;
            Sequence sequence = Tweens.Sequence()
                .Append(Tweens.Move(popup, root.Position, ZoomDuration).SetEase(Ease.InOutSine))
                .Join(Tweens.Scale(popup, new Vector3(0f, 0f, 1f), ZoomDuration).SetEase(Ease.InOutSine));
            _hideSequence = sequence;
            yield return Wait.Until(() => !sequence.IsActive || sequence.IsComplete);
        }
        else
        {
            // A popup that zoomed out of a root which is gone since needs its controller back to play "Hide".
            _animatorBind.SetActive(true);
            _animatorBind.SetTrigger(_hideTrigger);
            yield return Wait.Until(() => _animatorBind.IsStateActive(ClosedState));
        }

        Service.UiManager.Hide(PopupName);
    }
}
