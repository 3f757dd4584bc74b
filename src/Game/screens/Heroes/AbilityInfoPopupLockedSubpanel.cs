/*
 * Writes the hero level that unlocks an ability into a localised notice; the level comes from the
 * ability config through AbilityData and reads 0 when that config is absent.
 */
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>The lock notice with the hero level the ability needs.</summary>
public sealed class AbilityInfoPopupLockedSubpanel : AbilityPopupPart
{
    private LocalisedLabelBind _text = null!;

    public string Text => _text.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _text = panel.Bind<LocalisedLabelBind>("LockedText");
    }

    public void Setup(string abilityId) => _text.SetLocalisation("UI.Hero.AbilityInfo.Locked", AbilityData.Number(AbilityData.UnlockLevel(abilityId)));
}
