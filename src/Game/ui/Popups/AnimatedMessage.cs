using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>
/// A floating one-line message: "MessageText" plays its "show" animation once per <see cref="Show"/>; the clip's end
/// marker either leaves the message for the next show or, when asked, destroys it.
/// </summary>
public sealed class AnimatedMessage : ISubpanelController
{
    private readonly int _showHash;
    private Panel _panel = null!;
    private LabelBind _text = null!;
    private AnimatorBind _animator = null!;
    private bool _destroyOnAnimationFinished;
    private AnimationMarkerBind _animationMarker = null!;

    public AnimatedMessage()
    {
        _showHash = Animator.StringToHash("show");
    }

    public void Init(Panel panel)
    {
        _panel = panel;
        _text = panel.Bind<LabelBind>("MessageText");
        _animator = panel.Bind<AnimatorBind>("MessageText");
        _animationMarker = panel.Bind<AnimationMarkerBind>("MessageText");
        _animationMarker.Triggered += OnAnimationFinished;
        panel.SceneObject.SetActive(false);
    }

    public void Show(string message, bool destroyOnAnimationFinished)
    {
        _text.Text = message;
        _destroyOnAnimationFinished = destroyOnAnimationFinished;
        _panel.SceneObject.SetActive(true);
        _animator.SetTrigger(_showHash);
    }

    public void DeInit() => _animationMarker.Triggered -= OnAnimationFinished;

    private void OnAnimationFinished()
    {
        if (!_destroyOnAnimationFinished)
        {
            return;
        }

        DeInit();
        if (_panel.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }
}
