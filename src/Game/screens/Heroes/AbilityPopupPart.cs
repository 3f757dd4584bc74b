using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>A part of the ability info popup.</summary>
public abstract class AbilityPopupPart : HeroScreenPart
{

    /// <summary>The ability's parameter texts at a level: icon tags, values and explanations, one entry per parameter.</summary>
    internal static void Parameters(string abilityId, int level, out List<string> icons, out List<string> values, out List<string> names)
    {
        BaseHeroAbility? handler = AbilityData.Heroes.AbilitiesServiceComponent.CreateAbilityHandler(abilityId);
        if (handler == null)
        {
            icons = new List<string>();
            values = new List<string>();
            names = new List<string>();
            return;
        }

        handler.GetAbilityParametersTexts(level, out icons, out values, out names);
    }
}
