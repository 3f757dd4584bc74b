/*
 * Fills a tooltip with one row per ability parameter, using three row objects that the layout
 * already holds. Init binds those objects once; each Setup then switches them on or off and wraps
 * the used ones in fresh row controllers. The texts come from AbilityPopupPart.Parameters at the
 * ability's current level.
 */
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>The tooltip that explains up to three parameters of the ability at its current level.</summary>
public sealed class AbilityInfoPopupHintSubpanel : BaseHeroHintSubpanel
{
    private static readonly string[] _paramsBinds = ["Param_1", "Param_2", "Param_3"];

    private readonly List<SceneObjectBind> _paramsObjects = new();
    private readonly List<ISubpanelController> _paramsDescriptionSubpanels = new();

    public IReadOnlyList<SceneObjectBind> ParamObjects => _paramsObjects;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("Title").SetLocalisation("UI.Hero.AbilityInfo.Tooltip.Info");
        panel.Bind<LocalisedLabelBind>("TapToCloseText").SetLocalisation("UI.Hero.AbilityInfo.Tooltip.Close");
        foreach (string bind in _paramsBinds)
        {
            _paramsObjects.Add(panel.Bind<SceneObjectBind>(bind));
        }
    }

    public void Setup(string abilityId)
    {
        // Earlier row controllers are released before new ones wrap the same objects, so the list
        // holds the rows of one ability at a time.
        foreach (ISubpanelController row in _paramsDescriptionSubpanels)
        {
            row.DeInit();
        }

        _paramsDescriptionSubpanels.Clear();
        AbilityPopupPart.Parameters(abilityId, AbilityData.Level(abilityId), out List<string> icons, out _, out List<string> names);
        for (int n = 0; n < _paramsObjects.Count; n++)
        {
            // A row needs both an icon and a name. With two icons and three names the third object
            // is switched off; with five parameters only the first three are shown.
            bool has = n < icons.Count && n < names.Count;
            _paramsObjects[n].SceneObject.SetActive(has);
            if (has)
            {
                var row = new AbilityInfoPopupHintParamSubpanel();
                row.Init(UiUtils.PanelOf(_paramsObjects[n]));
                row.Setup(icons[n], names[n]);
                _paramsDescriptionSubpanels.Add(row);
            }
        }
    }

    public override void DeInit()
    {
        _paramsDescriptionSubpanels.Clear();
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }
    }
}
