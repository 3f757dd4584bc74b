using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>Where a tutorial message is shown.</summary>
public enum TutorialMessagePlace
{
    Top = 0,
    Center = 1,
}

/// <summary>
/// The controller of "TutorialMessage" and "TutorialMessageFairy": one short localised instruction in the box at the
/// top of the screen or in the box in the middle, moved by an offset from the box's designed place (never from where
/// an earlier call put it).
/// </summary>
public sealed class TutorialMessage : IPanelController
{
    private Panel _panel = null!;
    private LocalisedLabelBind _messageCenterText = null!;
    private LocalisedLabelBind _messageTextTop = null!;
    private SceneObjectBind _messageTopObj = null!;
    private SceneObjectBind _messageCenterObj = null!;
    private RectTransform _messageTopRectTransform = null!;
    private RectTransform _messageCenterRectTransform = null!;
    private Vector2 _defaultMessageTopObjPosition;
    private Vector2 _defaultMessageCenterObjPosition;

    public void Init(Panel panel)
    {
        _panel = panel;
        _messageCenterText = panel.Bind<LocalisedLabelBind>("MessageCenterText");
        _messageTextTop = panel.Bind<LocalisedLabelBind>("MessageTopText");
        _messageTopObj = panel.Bind<SceneObjectBind>("MessageTop");
        _messageCenterObj = panel.Bind<SceneObjectBind>("MessageCenter");
        _messageTopRectTransform = (RectTransform)_messageTopObj.SceneObject.Transform;
        _messageCenterRectTransform = (RectTransform)_messageCenterObj.SceneObject.Transform;
        _defaultMessageTopObjPosition = _messageTopRectTransform.AnchoredPosition;
        _defaultMessageCenterObjPosition = _messageCenterRectTransform.AnchoredPosition;
    }

    /// <summary>Shows the text of <paramref name="textKey"/> in the box of <paramref name="place"/>, its designed place plus <paramref name="positionOffset"/>.</summary>
    public void SetupWithText(string textKey, TutorialMessagePlace place, Vector2 positionOffset)
    {
        DisableAllMessages();
        switch (place)
        {
            case TutorialMessagePlace.Center:
                _messageCenterText.SetLocalisation(textKey);
                _messageCenterObj.SceneObject.SetActive(true);
                _messageCenterRectTransform.AnchoredPosition = _defaultMessageCenterObjPosition + positionOffset;
                break;
            case TutorialMessagePlace.Top:
                _messageTextTop.SetLocalisation(textKey);
                _messageTopObj.SceneObject.SetActive(true);
                _messageTopRectTransform.AnchoredPosition = _defaultMessageTopObjPosition + positionOffset;
                break;
        }
    }

    public void DisableAllMessages()
    {
        _messageTopObj.SceneObject.SetActive(false);
        _messageCenterObj.SceneObject.SetActive(false);
    }

    public void DeInit()
    {
        if (_panel.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }
}
