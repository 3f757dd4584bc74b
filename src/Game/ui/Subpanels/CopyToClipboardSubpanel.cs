using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// A title, a value and a copy button (the player's support id). The button stays disabled until a value is set; a
/// press puts the value on the system clipboard and shows the "copied" message for a moment.
/// </summary>
public sealed class CopyToClipboardSubpanel : ISubpanelController
{
    public const string CopiedKey = "UI.Settings.Copied";

    /// <summary>How long the "copied" message shows, in seconds of real time.</summary>
    public const float MessageSeconds = 1.5f;

    private Panel? _panel;
    private LocalisedLabelBind? _titleText;
    private LabelBind? _valueText;
    private ActionBind? _copyButton;
    private SceneObjectBind? _animatedMessageObject;
    private Tween? _hideMessage;

    public void Init(Panel panel)
    {
        _panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _titleText = panel.Bind<LocalisedLabelBind>("TitleText");
        _valueText = panel.Bind<LabelBind>("ValueText");
        _copyButton = UiUtils.CreateActionBind(panel, "CopyButton", "CopyButton", false);
        _copyButton.IsInteractable = false;
        _animatedMessageObject = panel.Bind<SceneObjectBind>("MessagePanel");
        _animatedMessageObject.SceneObject.SetActive(false);
        _copyButton.Triggered += OnCopy;
    }

    /// <summary>Writes the title as plain text.</summary>
    public void SetTitle(string text)
    {
        if (_titleText != null)
        {
            _titleText.Text = text;
        }
    }

    /// <summary>Writes the value and enables the copy button.</summary>
    public void SetValue(string text)
    {
        if (_valueText == null || _copyButton == null)
        {
            return;
        }

        _valueText.Text = text;
        _copyButton.IsInteractable = true;
    }

    public void DeInit()
    {
        if (_copyButton != null)
        {
            _copyButton.Triggered -= OnCopy;
        }

        _hideMessage?.Kill();
        _hideMessage = null;
        if (_panel != null && _panel.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    private void OnCopy()
    {
        if (_valueText == null)
        {
            return;
        }

        Runtime? runtime = Runtime.Current;
        runtime?.Clipboard.SetText(_valueText.Text);
        SceneObject? message = _animatedMessageObject?.SceneObject;
        if (message == null || !message.IsAlive())
        {
            return;
        }

        TextGraphic? label = message.GetComponent<TextGraphic>() ?? message.Transform.Find("MessageText")?.SceneObject.GetComponent<TextGraphic>();
        if (label != null)
        {
            label.Text = Velbrin.GetLocalizedString(CopiedKey);
        }

        message.SetActive(true);
        _hideMessage?.Kill();
        _hideMessage = Tweens.DelayedCall(MessageSeconds, () => message.SetActive(false), unscaled: true).SetLink(message);
    }
}
