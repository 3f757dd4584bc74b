/*
 * Shows one ability parameter as a pair of ready-made texts, current level and next; Init must
 * bind both labels before Setup writes them, and the caller adds the icons and covers missing
 * values.
 */
namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

public sealed class AbilityInfoPopupLevelupParamDataSubpanel : AbilityPopupPart
{
    private LabelBind _currentLevel = null!;
    private LabelBind _nextLevel = null!;

    public string Current => _currentLevel.Text;

    public string Next => _nextLevel.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _currentLevel = panel.Bind<LabelBind>("TextCurrent");
        _nextLevel = panel.Bind<LabelBind>("TextNext");
    }

    public void Setup(string current, string next)
    {
        _currentLevel.Text = current;
        _nextLevel.Text = next;
    }
}
