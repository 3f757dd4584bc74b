/*
 * Explains the merge chains in a popup and provides the main screen button that opens it. A press
 * is reported, then the popup is shown with the button's transform as its animation root. In the
 * popup, Init hides the tutorial part, and SetupForTutorial, which needs Init first, shows it and
 * hides the normal close button. Two events bring that button back: the animation marker through
 * ShowCloseButton, or the tutorial's own close through HideTutorialAnimation. Each subscription
 * has a flag, so it is added and removed once.
 */
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// "GeneratorChainsPopup": how the generator's pieces merge up their chains. The reward-pieces tutorial opens it in
/// a tutorial mode in which the close button stays hidden until the tutorial animation's marker or its own close.
/// </summary>
public sealed class GeneratorChainsPopup : BasePopup
{
    public const string Name = Panels.GeneratorChainsPopup;
    public const string TutorialCloseButtonId = "TutorialCloseButton";

    /// <summary>
    /// The trigger name is hashed once here, and SetTrigger then takes the number.
    /// </summary>
    private readonly int _hideTrigger = Animator.StringToHash("Hide");
    private AnimatorBind? _tutorialAnimator;
    private AnimationMarkerBind? _tutorialAnimatorMarker;
    private SceneObjectBind? _tutorialObject;
    private ActionBind? _tutorialCloseButton;
    private bool _markerListening;
    private bool _closeListening;

    public override string PopupName => Name;

    /// <summary>
    /// Reads the object's active flag. HideTutorialAnimation only fires the animator's trigger and
    /// does not deactivate the object, so this can still be true after the tutorial was closed.
    /// </summary>
    public bool IsTutorialShown => _tutorialObject?.SceneObject.ActiveSelf == true;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.InfoMerge.Title");
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation("UI.InfoMerge.Description");
        // The tutorial part is optional. Without it the tutorial fields stay null, and
        // SetupForTutorial returns without doing anything.
        if (panel.HasObjectToBind("TutorialAnimator"))
        {
            _tutorialObject = panel.Bind<SceneObjectBind>("TutorialAnimator");
            _tutorialAnimator = panel.Bind<AnimatorBind>("TutorialAnimator");
            // The marker is bound only if its trigger component is on the object. When it is null,
            // the close button comes back only through HideTutorialAnimation.
            _tutorialAnimatorMarker = _tutorialObject.SceneObject.GetComponent<AnimationMarkerTrigger>() != null ? panel.Bind<AnimationMarkerBind>("TutorialAnimator") : null;
            _tutorialCloseButton = UiUtils.CreateActionBind(panel, "TutorialCloseButton", TutorialCloseButtonId, true);
            _tutorialObject.SceneObject.SetActive(false);
        }
    }

    /// <summary>The tutorial mode: its texts and animation, the close button hidden until the animation allows it.</summary>
    public void SetupForTutorial()
    {
        // Returning before the close button is hidden matters: with no tutorial part, nothing
        // would bring the button back.
        if (_tutorialObject == null)
        {
            return;
        }

        Panel.Bind<LocalisedLabelBind>("TutorialText").SetLocalisation("UI.InfoMerge.Tutorial.Text");
        Panel.Bind<LocalisedLabelBind>("TutorialCloseText").SetLocalisation("UI.InfoMerge.Tutorial.TapToContinue");
        _tutorialObject.SceneObject.SetActive(true);
        CloseButtonObject?.SceneObject.SetActive(false);
        // The flag keeps a second call from subscribing again, which would leave one handler
        // behind when StopMarker removes just one.
        if (_tutorialAnimatorMarker != null && !_markerListening)
        {
            _markerListening = true;
            _tutorialAnimatorMarker.Triggered += ShowCloseButton;
        }

        if (_tutorialCloseButton != null && !_closeListening)
        {
            _closeListening = true;
            _tutorialCloseButton.Triggered += HideTutorialAnimation;
        }
    }

    public override void DeInit()
    {
        // Needed when the popup goes away in mid-tutorial, with the marker not yet fired or the
        // tutorial close not yet pressed.
        StopMarker();
        StopTutorialClose();
        base.DeInit();
    }

    /// <summary>The tutorial's close: the close button comes back and the tutorial animation hides.</summary>
    public void HideTutorialAnimation()
    {
        // Works once per SetupForTutorial, as it drops its own subscription first. The marker's
        // stays until the marker fires or DeInit; ShowCloseButton would then only activate a
        // button that is already active.
        StopTutorialClose();
        CloseButtonObject?.SceneObject.SetActive(true);
        _tutorialAnimator?.SetTrigger(_hideTrigger);
    }

    private void ShowCloseButton()
    {
        StopMarker();
        CloseButtonObject?.SceneObject.SetActive(true);
    }

    private void StopMarker()
    {
        if (_markerListening)
        {
            _markerListening = false;
            // The null-forgiving mark holds because _markerListening is set only after the marker
            // was found not to be null.
            _tutorialAnimatorMarker!.Triggered -= ShowCloseButton;
        }
    }

    private void StopTutorialClose()
    {
        if (_closeListening)
        {
            _closeListening = false;
            _tutorialCloseButton!.Triggered -= HideTutorialAnimation;
        }
    }
}

/// <summary>The main screen's button that opens the merge chains of the generator's pieces ("GeneratorInfoButton").</summary>
public sealed class GeneratorInfoButtonSubpanel : BaseScreenSubpanel
{
    public const string TemplateName = "GeneratorInfoButton";
    public const string ButtonId = "GeneratorInfoButton";

    private ActionBind _button = null!;

    /// <summary>Where the chains popup grows from (the tutorial uses it too).</summary>
    public Transform ButtonObjTransform { get; private set; } = null!;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        // "Button" is bound twice, once for its clicks and once for the transform the popup's
        // animation starts from.
        _button = UiUtils.CreateActionBind(panel, "Button", ButtonId, true);
        ButtonObjTransform = panel.Bind<SceneObjectBind>("Button").SceneObject.Transform;
        _button.Triggered += OnButtonClicked;
    }

    public override void DeInit()
    {
        // Expects Init to have run, since _button has no value before it.
        _button.Triggered -= OnButtonClicked;
        base.DeInit();
    }

    public void OnButtonClicked()
    {
        Service.Get<AnalyticsService>().SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.GeneratorInfoButton);
        // SetupForTutorial is not called here, so a press opens the plain popup, with the tutorial
        // part still hidden by Init.
        Service.UiManager.Show<GeneratorChainsPopup>(GeneratorChainsPopup.Name).SetAnimationRootTransform(ButtonObjTransform, true);
    }
}
