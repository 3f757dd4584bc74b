namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>One explained parameter: its icon tag and what it means (the row's object belongs to the tooltip).</summary>
public sealed class AbilityInfoPopupHintParamSubpanel : ISubpanelController
{
    private LabelBind _icon = null!;
    private LabelBind _text = null!;

    public string Description => _text.Text;

    public void Init(Panel panel)
    {
        _icon = panel.Bind<LabelBind>("Icon");
        _text = panel.Bind<LabelBind>("Description");
    }

    public void Setup(string icon, string description)
    {
        _icon.Text = icon;
        _text.Text = description;
    }

    public void DeInit()
    {
    }
}
