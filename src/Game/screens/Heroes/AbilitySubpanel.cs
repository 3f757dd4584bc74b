/*
 * Drives one ability block by holding two upgrade-button objects and showing one or the other.
 * Init binds the controls and subscribes to ability data changes, so it must run before
 * SetAbility, which hands the hero and ability ids to the subpanels Init created. After that,
 * SetAbility and every data change lead to UpdateButtons, which chooses the button from the
 * ability's level and lock. DeInit gives back the subscription and the info button's handler.
 */
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

/// <summary>One ability block of the hero panel: its information, the upgrade button or why there is none.</summary>
public sealed class AbilitySubpanel : ISubpanelController
{
    public const string InfoButtonId = "AbilityPanel_InfoButton";

    /// <summary>
    /// One delegate kept for the object's life, so that DeInit hands Unsubscribe the same one Init
    /// handed to Subscribe.
    /// </summary>
    private readonly Action _onMetaDataChanged;
    private SceneObjectBind _buttonEnabledObj = null!;
    private SceneObjectBind _buttonDisabledObj = null!;
    private ActionBind _infoButton = null!;
    private AbilityInfoSubpanel _infoSubpanel = null!;
    private UpgradeAbilityEnabledButtonSubpanel _buttonEnabled = null!;
    private UpgradeAbilityDisabledButtonSubpanel _buttonDisabled = null!;
    private string _abilityId = string.Empty;
    private string _heroId = string.Empty;
    /// <summary>
    /// The service that Subscribe returned, kept so that unsubscribing goes to that same object;
    /// null before Init and after DeInit.
    /// </summary>
    private HeroService? _subscribed;

    public AbilitySubpanel()
    {
        _onMetaDataChanged = UpdateButtons;
    }

    public string AbilityId => _abilityId;

    public int AbilityLevel => AbilityData.Level(_abilityId);

    public int AbilityLockLevel => AbilityData.UnlockLevel(_abilityId);

    public bool ButtonEnabledIsActive => _buttonEnabledObj.SceneObject.ActiveSelf;

    public UpgradeAbilityEnabledButtonSubpanel ButtonEnabled => _buttonEnabled;

    public UpgradeAbilityDisabledButtonSubpanel ButtonDisabled => _buttonDisabled;

    public AbilityInfoSubpanel Info => _infoSubpanel;

    public ActionBind InfoButton => _infoButton;

    public void Init(Panel panel)
    {
        panel.Bind<LocalisedLabelBind>("EffectText").Text = string.Empty;
        _buttonEnabledObj = panel.Bind<SceneObjectBind>("ButtonEnabled");
        _buttonDisabledObj = panel.Bind<SceneObjectBind>("ButtonDisabled");
        _buttonEnabled = new UpgradeAbilityEnabledButtonSubpanel();
        _buttonEnabled.Init(UiUtils.PanelOf(_buttonEnabledObj));
        _buttonDisabled = new UpgradeAbilityDisabledButtonSubpanel();
        _buttonDisabled.Init(UiUtils.PanelOf(_buttonDisabledObj));
        _infoButton = UiUtils.CreateActionBind(panel, "PanelObject", InfoButtonId, true);
        _infoButton.Triggered += OnInfoButton;
        _infoSubpanel = UiUtils.BindSubpanel<AbilityInfoSubpanel>(panel, "PanelObject");
        _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
    }

    public void SetAbility(string heroId, string abilityId)
    {
        _heroId = heroId;
        _abilityId = abilityId;
        _infoSubpanel.SetAbility(abilityId, heroId);
        UpdateButtons();
        _buttonEnabled.SetAbility(heroId, abilityId);
        _buttonDisabled.SetAbility(abilityId);
    }

    public void UpdateButtons()
    {
        // Init subscribes before any ability is set, so a data change can arrive while the id is
        // still empty; there is no level or lock to look up then.
        if (_abilityId.Length == 0)
        {
            return;
        }

        _buttonDisabled.UpdateData();
        // A locked ability and one at its maximum level both get the disabled button; only an
        // unlocked ability with levels left gets the enabled one.
        bool enabled = !AbilityData.IsMaxLevel(_abilityId) && AbilityData.IsUnlocked(_heroId, _abilityId);
        UiUtils.SetActiveIfChanged(_buttonEnabledObj.SceneObject, enabled);
        UiUtils.SetActiveIfChanged(_buttonDisabledObj.SceneObject, !enabled);
    }

    public void DeInit()
    {
        AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
        _subscribed = null;
        _infoButton.Triggered -= OnInfoButton;
        _infoSubpanel.DeInit();
        _buttonEnabled.DeInit();
    }

    private void OnInfoButton() =>
        Service.UiManager.Show<HeroAbilityInfoPopup>(HeroAbilityInfoPopup.PanelName).Setup(_abilityId, _heroId);
}
