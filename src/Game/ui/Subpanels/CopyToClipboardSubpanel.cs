using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// A title, a value and a copy button (the player's support id). The button stays disabled until a value is set; a
/// press puts the value on the system clipboard and plays the "copied" message once.
/// </summary>
public sealed class CopyToClipboardSubpanel : ISubpanelController
{
    public const string CopiedKey = "UI.Settings.Copied";

    private Panel? _panel;
    private LocalisedLabelBind? _titleText;
    private LabelBind? _valueText;
    private ActionBind? _copyButton;
    private SceneObjectBind? _animatedMessageObject;
    private AnimatedMessage? _message;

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

        _message?.DeInit();
        _message = null;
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

        Runtime.Current?.Clipboard.SetText(_valueText.Text);
        SceneObject? message = _animatedMessageObject?.SceneObject;
        Panel? messagePanel = message != null && message.IsAlive() ? message.GetComponent<Panel>() : null;
        if (message == null || messagePanel == null)
        {
            return;
        }

        // A fresh message controller for every press, so a second press replays the message from its start.
        message.SetActive(true);
        _message?.DeInit();
        _message = new AnimatedMessage();
        _message.Init(messagePanel);
        _message.Show(Velbrin.GetLocalizedString(CopiedKey), destroyOnAnimationFinished: false);
    }
}
