using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A short text over a unit that closes itself: once its text is set, it waits until its controller has reached the
/// "Close" state (the template plays the hint and then closes on its own) and removes itself.
/// </summary>
/// <remarks>Main thread only. Nothing on the field opens it yet; a caller shows it as a world panel and sets its text.</remarks>
public sealed class UnitHintUi : IPanelController
{
    public const string CloseState = "Close";

    private Panel? _panel;
    private LabelBind _label = null!;
    private AnimatorBind _animator = null!;
    private RoutineHandle? _closeRoutine;

    public string Text => _label.Text;

    /// <summary>True while the close routine waits for the close animation.</summary>
    public bool IsClosing => _closeRoutine != null;

    /// <summary>The panel's object; null once the hint has closed.</summary>
    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _label = panel.Bind<LabelBind>("Label");
        _animator = panel.Bind<AnimatorBind>("Animator");
    }

    /// <summary>Writes the text; the first call also starts the wait for the close (a later text keeps that wait).</summary>
    public void SetLabel(string text)
    {
        _label.Text = text ?? string.Empty;
        if (_closeRoutine == null)
        {
            StartCloseAnimation();
        }
    }

    public void DeInit()
    {
        Panel? panel = _panel;
        _panel = null;
        _closeRoutine = null;
        if (panel.IsAlive())
        {
            panel!.StopAllRoutines();
            if (panel.SceneObject.IsAlive())
            {
                SceneObject.Destroy(panel.SceneObject);
            }
        }
    }

    private void StartCloseAnimation()
    {
        if (_panel.IsAlive())
        {
            _closeRoutine = _panel!.StartRoutine(WaitForClose());
        }
    }

    private IEnumerator<Wait?> WaitForClose()
    {
        yield return Wait.Until(() => _animator.IsStateActive(CloseState));
        DeInit();
    }
}
