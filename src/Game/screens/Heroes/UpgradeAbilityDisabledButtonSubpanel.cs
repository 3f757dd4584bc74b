/*
 * Picks one of two localised texts for an ability; SetAbility stores the id and calls UpdateData,
 * which needs the label that Init binds.
 */
namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

/// <summary>The text in place of the upgrade: the maximum level reached, or the ability still locked.</summary>
public sealed class UpgradeAbilityDisabledButtonSubpanel : ISubpanelController
{
    private LocalisedLabelBind _buttonText = null!;
    private string _abilityId = string.Empty;

    public string Text => _buttonText.Text;

    public void Init(Panel panel) => _buttonText = panel.Bind<LocalisedLabelBind>("Text");

    public void SetAbility(string abilityId)
    {
        _abilityId = abilityId;
        UpdateData();
    }

    public void UpdateData()
    {
        if (_abilityId.Length == 0)
        {
            return;
        }

        // An ability below its maximum level gets the locked text, so the caller must decide when
        // this panel applies.
        _buttonText.SetLocalisation(AbilityData.IsMaxLevel(_abilityId) ? "UI.HeroesScreen.Ability.UpgradeButton.Max" : "UI.HeroesScreen.AbilityButtonLocked");
    }

    public void DeInit()
    {
    }
}
