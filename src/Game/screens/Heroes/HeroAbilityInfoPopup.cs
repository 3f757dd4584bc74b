/*
 * Shows one ability in a popup, with its upgrade button, the hero's points and a parameter block
 * that depends on the ability's state. Init binds the controls and subscribes to data changes,
 * then Setup supplies the ids and fills the popup through UpdateInfo. Each later data change goes
 * through OnMetaDataChanged, which tears down the parameter block and runs UpdateInfo again, so an
 * upgrade made here shows at once. DeInit releases the subscription, the block and the subpanels
 * before the base popup closes down.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers.Elements.AbilityInfoPopup;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The ability info popup ("HeroAbilityInfoPopup"): the block's information and upgrade again, the hero's points,
/// and the parameters now and at the next level (or at the maximum, or the lock notice), rebuilt on every change.
/// </summary>
public sealed class HeroAbilityInfoPopup : BasePopup
{
    public const string PanelName = "HeroAbilityInfoPopup";

    private readonly Action _onMetaDataChanged;
    private string _abilityId = string.Empty;
    private string _heroId = string.Empty;
    private AbilityInfoSubpanel _abilityInfo = null!;
    /// <summary>
    /// The parameter block on show, or null when there is none. It is typed as the interface
    /// because three different subpanel classes can fill it, and this class only needs to call
    /// DeInit on it later.
    /// </summary>
    private ISubpanelController? _abilityParamsInfo;
    private UpgradeAbilityEnabledButtonSubpanel _buttonEnabled = null!;
    private UpgradeAbilityDisabledButtonSubpanel _buttonDisabled = null!;
    private SceneObjectBind _abilityParamsRoot = null!;
    private SceneObjectBind _buttonEnabledObj = null!;
    private SceneObjectBind _buttonDisabledObj = null!;
    private ImageBind _pointsCounterSkillpointIcon = null!;
    private LocalisedLabelBind _abilityPointsCountText = null!;
    private HeroService? _subscribed;

    public HeroAbilityInfoPopup()
    {
        _onMetaDataChanged = OnMetaDataChanged;
    }

    public override string PopupName => PanelName;

    public ISubpanelController? ParamsInfo => _abilityParamsInfo;

    public UpgradeAbilityEnabledButtonSubpanel ButtonEnabled => _buttonEnabled;

    public bool ButtonEnabledIsActive => _buttonEnabledObj.SceneObject.ActiveSelf;

    public string PointsText => _abilityPointsCountText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Hero.AbilityInfo.Title");
        _abilityInfo = UiUtils.BindSubpanel<AbilityInfoSubpanel>(panel, "AbilityInfo");
        // The same "AbilityInfo" bind is taken a second time as a plain scene object, because its
        // transform is the parent under which SetupPopupParamsState creates the parameter block.
        _abilityParamsRoot = panel.Bind<SceneObjectBind>("AbilityInfo");
        _buttonEnabled = UiUtils.BindSubpanel<UpgradeAbilityEnabledButtonSubpanel>(panel, "ButtonEnabled");
        _buttonDisabled = UiUtils.BindSubpanel<UpgradeAbilityDisabledButtonSubpanel>(panel, "ButtonDisabled");
        _buttonEnabledObj = panel.Bind<SceneObjectBind>("ButtonEnabled");
        _buttonDisabledObj = panel.Bind<SceneObjectBind>("ButtonDisabled");
        _abilityPointsCountText = panel.Bind<LocalisedLabelBind>("AbilityPointsText");
        _pointsCounterSkillpointIcon = panel.Bind<ImageBind>("CounterSkillpointsIcon");
        _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
    }

    public void Setup(string abilityId, string heroId)
    {
        // The ids are stored before UpdateInfo runs, since the points, the buttons and the
        // parameter block are all looked up from these fields.
        _abilityId = abilityId;
        _heroId = heroId;
        _abilityInfo.SetAbility(abilityId, heroId);
        _buttonEnabled.SetAbility(heroId, abilityId);
        _buttonDisabled.SetAbility(abilityId);
        UpdateInfo();
    }

    public override void DeInit()
    {
        // The subscription goes first, so that no data change can rebuild the parameter block
        // while the rest is being taken down.
        AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
        _subscribed = null;
        _abilityInfo.DeInit();
        _abilityParamsInfo?.DeInit();
        _abilityParamsInfo = null;
        _buttonEnabled.DeInit();
        _buttonDisabled.DeInit();
        base.DeInit();
    }

    private void UpdateInfo()
    {
        // The text key and the icon come from HeroSubpanel, so the popup and the hero panel show
        // the points in the same form.
        _abilityPointsCountText.SetLocalisation(HeroSubpanel.PointsKey, AbilityData.Number(AbilityData.Points(_heroId)));
        _pointsCounterSkillpointIcon.Sprite = HeroSubpanel.SkillpointIcon(_heroId);
        UpdateButtons();
        SetupPopupParamsState();
    }

    private void UpdateButtons()
    {
        _buttonDisabled.UpdateData();
        bool enabled = !AbilityData.IsMaxLevel(_abilityId) && AbilityData.IsUnlocked(_heroId, _abilityId);
        UiUtils.SetActiveIfChanged(_buttonEnabledObj.SceneObject, enabled);
        UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !enabled);
    }

    private void SetupPopupParamsState()
    {
        UiManager ui = Service.UiManager;
        if (_abilityId.Length == 0)
        {
            return;
        }

        Transform root = _abilityParamsRoot.SceneObject.Transform;
        // The lock is tested first, so a locked ability gets the lock notice whatever its level.
        // Of the unlocked ones, those below the maximum get the level-up block and the rest the
        // maximum-level block.
        if (!AbilityData.IsUnlocked(_heroId, _abilityId))
        {
            AbilityInfoPopupLockedSubpanel locked = ui.CreateSubpanel<AbilityInfoPopupLockedSubpanel>(Subpanels.AbilityInfoPopupLockedSubpanel, root);
            locked.Setup(_abilityId);
            _abilityParamsInfo = locked;
        }
        else if (!AbilityData.IsMaxLevel(_abilityId))
        {
            AbilityInfoPopupLevelupSubpanel levelup = ui.CreateSubpanel<AbilityInfoPopupLevelupSubpanel>(Subpanels.AbilityInfoPopupLevelupSubpanel, root);
            levelup.Setup(_abilityId);
            _abilityParamsInfo = levelup;
        }
        else
        {
            AbilityInfoPopupMaxLevelSubpanel max = ui.CreateSubpanel<AbilityInfoPopupMaxLevelSubpanel>(Subpanels.AbilityInfoPopupMaxLevelSubpanel, root);
            max.Setup(_abilityId);
            _abilityParamsInfo = max;
        }
    }

    private void OnMetaDataChanged()
    {
        // UpdateInfo creates a fresh block and overwrites the field, so the old one has to be
        // released while the field still points to it.
        _abilityParamsInfo?.DeInit();
        _abilityParamsInfo = null;
        UpdateInfo();
    }
}
