/*
 * Builds the level-up view of an ability: two level titles, a row per parameter with its present
 * and next value, and a tooltip toggled by a button. Init binds the layout and hooks the button;
 * Setup then reads the parameters at two levels and creates the rows and the tooltip. OnHint fills
 * the tooltip when it opens, and DeInit releases tooltip and rows before the base class.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;

/// <summary>The parameters now and at the next level, one row each, with the tooltip that explains them.</summary>
public sealed class AbilityInfoPopupLevelupSubpanel : AbilityPopupPart
{
    public const string HintButtonId = "AbilityInfoPopup_Hint";

    private readonly List<ISubpanelController> _paramsSubpanels = new();
    private LocalisedLabelBind _titleCurrentLevel = null!;
    private LocalisedLabelBind _titleNextLevel = null!;
    private SceneObjectBind _paramsRootObj = null!;
    private ActionBind _hintButton = null!;
    private AbilityInfoPopupHintSubpanel? _hintSubpanel;
    private bool _hintShown;
    private string _abilityId = string.Empty;

    public IReadOnlyList<ISubpanelController> Rows => _paramsSubpanels;

    public AbilityInfoPopupHintSubpanel? Hint => _hintSubpanel;

    public ActionBind HintButton => _hintButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _titleCurrentLevel = panel.Bind<LocalisedLabelBind>("TitleCurrentLevel");
        _titleNextLevel = panel.Bind<LocalisedLabelBind>("TitleNextLevel");
        _paramsRootObj = panel.Bind<SceneObjectBind>("ParamsRoot");
        _hintButton = UiUtils.CreateActionBind(panel, "ParamsRoot", HintButtonId, true);
        _hintButton.Triggered += OnHint;
    }

    /// <summary>
    /// Adds rows without clearing the list, so it expects a newly initialised subpanel.
    /// </summary>
    public void Setup(string abilityId)
    {
        _abilityId = abilityId;
        int level = AbilityData.Level(abilityId);
        _titleCurrentLevel.SetLocalisation("UI.Hero.AbilityInfo.CurrentLevel", AbilityData.Number(level));
        _titleNextLevel.SetLocalisation("UI.Hero.AbilityInfo.NextLevel", AbilityData.Number(level + 1));
        Parameters(abilityId, level, out List<string> icons, out List<string> now, out _);
        Parameters(abilityId, level + 1, out _, out List<string> next, out _);
        UiManager ui = Service.Require<UiManager>(nameof(AbilityInfoPopupLevelupSubpanel));
        Transform root = _paramsRootObj.SceneObject.Transform;
        for (int i = 0; i < now.Count; i++)
        {
            AbilityInfoPopupLevelupParamDataSubpanel row = ui.CreateSubpanel<AbilityInfoPopupLevelupParamDataSubpanel>(Subpanels.AbilityInfoPopupLevelupParamDataSubpanel, root);
            string icon = i < icons.Count ? icons[i] : string.Empty;
            // The current values set the row count. With two current values and one next value the
            // second row still appears, its next text being just the icon and a space.
            row.Setup(icon + " " + now[i], icon + " " + (i < next.Count ? next[i] : string.Empty));
            _paramsSubpanels.Add(row);
        }

        _hintSubpanel = ui.CreateSubpanel<AbilityInfoPopupHintSubpanel>(Subpanels.HintAbilityInfo, root);
    }

    public override void DeInit()
    {
        // The click handler goes first, so OnHint is no longer called once the tooltip and rows
        // are released.
        _hintButton.Triggered -= OnHint;
        _hintSubpanel?.DeInit();
        _hintSubpanel = null;
        foreach (ISubpanelController row in _paramsSubpanels)
        {
            row.DeInit();
        }

        _paramsSubpanels.Clear();
        base.DeInit();
    }

    private void OnHint()
    {
        if (_hintSubpanel == null)
        {
            return;
        }

        // Clicks alternate on this flag: one fills and shows the tooltip, the following one closes
        // it. Filling at each opening reads the ability's level afresh.
        if (_hintShown)
        {
            _hintSubpanel.Close();
            _hintShown = false;
            return;
        }

        _hintShown = true;
        _hintSubpanel.Setup(_abilityId);
        _hintSubpanel.Show();
    }
}
