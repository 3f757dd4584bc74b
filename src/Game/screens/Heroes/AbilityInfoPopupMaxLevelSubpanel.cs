/*
 * Lists an ability's parameters at its current level alone, with no next level to compare. Setup
 * writes the level title, asks Parameters for icons and values, and creates one row under
 * ParamsRoot for each value; DeInit releases those rows before the base class.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>The parameters at the maximum level.</summary>
public sealed class AbilityInfoPopupMaxLevelSubpanel : AbilityPopupPart
{
    private readonly List<ISubpanelController> _paramsSubpanels = new();
    private LocalisedLabelBind _titleCurrentLevel = null!;
    private SceneObjectBind _paramsRootObj = null!;

    public IReadOnlyList<ISubpanelController> Rows => _paramsSubpanels;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _titleCurrentLevel = panel.Bind<LocalisedLabelBind>("TitleCurrentLevel");
        _paramsRootObj = panel.Bind<SceneObjectBind>("ParamsRoot");
    }

    /// <summary>
    /// Appends to the row list, so it expects a subpanel that holds no rows yet.
    /// </summary>
    public void Setup(string abilityId)
    {
        int level = AbilityData.Level(abilityId);
        _titleCurrentLevel.SetLocalisation("UI.Hero.AbilityInfo.CurrentLevel", AbilityData.Number(level));
        Parameters(abilityId, level, out List<string> icons, out List<string> values, out _);
        UiManager ui = Service.Require<UiManager>(nameof(AbilityInfoPopupMaxLevelSubpanel));
        for (int i = 0; i < values.Count; i++)
        {
            AbilityInfoPopupMaxLevelParamDataSubpanel row = ui.CreateSubpanel<AbilityInfoPopupMaxLevelParamDataSubpanel>(
                Subpanels.AbilityInfoPopupMaxLevelParamDataSubpanel, _paramsRootObj.SceneObject.Transform);
            // Values decide the row count; a value without a matching icon is shown after an empty
            // icon and the space.
            row.Setup((i < icons.Count ? icons[i] : string.Empty) + " " + values[i]);
            _paramsSubpanels.Add(row);
        }
    }

    public override void DeInit()
    {
        foreach (ISubpanelController row in _paramsSubpanels)
        {
            row.DeInit();
        }

        _paramsSubpanels.Clear();
        base.DeInit();
    }
}
