using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Tools.Audio;

/// <summary>Put on a button's object by its template: pressing the button down while it is interactable plays "ButtonClick".</summary>
public sealed class ButtonSound : Behaviour, IPointerDownHandler
{
    private Button? _button;

    public void OnPointerDown(PointerEvent e)
    {
        if (_button != null && _button.IsActiveAndEnabled && _button.Interactable)
        {
            Service.TryGet<AudioManager>()?.Play(Sounds.ButtonClick);
        }
    }

    protected override void Awake()
    {
        _button = SceneObject.GetComponent<Button>();
    }
}
