/*
 * Shows one parameter of a maxed ability as a single text that the caller has already joined with
 * its icon.
 */
namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

public sealed class AbilityInfoPopupMaxLevelParamDataSubpanel : AbilityPopupPart
{
    private LabelBind _currentLevel = null!;

    public string Current => _currentLevel.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _currentLevel = panel.Bind<LabelBind>("TextCurrent");
    }

    public void Setup(string current) => _currentLevel.Text = current;
}
