using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A meta screen that is not built yet: a full-screen panel with its title and a close button, so that the buttons
/// that open it lead somewhere. Each screen's own work replaces its class with the real one under the same name.
/// All of them share the template "PlainScreen" (bind "Title" and "CloseButton").
/// </summary>
public abstract class PlainScreen : FullScreenPanelController
{
    public const string TemplateName = "PlainScreen";
    public const string CloseButtonId = "PlainScreen_Close";

    private readonly string _panelName;
    private readonly string _titleKey;
    private ActionBind? _close;

    protected PlainScreen(string panelName, string titleKey)
    {
        _panelName = panelName;
        _titleKey = titleKey;
    }

    public string ScreenName => _panelName;

    public ActionBind? Close => _close;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation(_titleKey);
        _close = UiUtils.CreateActionBind(panel, "CloseButton", CloseButtonId, true);
        _close.Triggered += OnClose;
        Announce();
    }

    public override void DeInit()
    {
        base.DeInit();
        if (_close != null)
        {
            _close.Triggered -= OnClose;
        }

        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }
    }

    /// <summary>The screen's shown event, when it has one.</summary>
    protected virtual void Announce()
    {
    }

    private void OnClose() => Service.TryGet<UiManager>()?.Hide(_panelName);
}
