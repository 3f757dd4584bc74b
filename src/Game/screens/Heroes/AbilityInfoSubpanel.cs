/*
 * Keeps an ability's description block in step with the game data. Init binds the labels and
 * subscribes UpdatePanel to hero level and ability changes; SetAbility stores the ids and draws at
 * once, and later changes redraw through the same method. UpdatePanel reads its values afresh from
 * config and services, with fallbacks for a missing config. DeInit ends the subscription.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;

/// <summary>The ability's name, kind, level, description, icon and lock notice.</summary>
public sealed class AbilityInfoSubpanel : ISubpanelController
{
    private const string _activeAbilityTypeFormat = "<color=#F8A52A>{0}</color>";
    private const string _passiveAbilityTypeFormat = "<color=#51B40D>{0}</color>";

    private readonly Action _onMetaDataChanged;
    private Panel _panel = null!;
    private LocalisedLabelBind _nameText = null!;
    private LocalisedLabelBind _abilityTypeText = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _lockedText = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _panelLockedObj = null!;
    private string _abilityId = string.Empty;
    private string _heroId = string.Empty;
    /// <summary>
    /// The service instance Init subscribed to, kept so that DeInit unsubscribes from that same
    /// instance.
    /// </summary>
    private HeroService? _subscribed;

    public AbilityInfoSubpanel()
    {
        _onMetaDataChanged = UpdatePanel;
    }

    public int AbilityLevel => AbilityData.Level(_abilityId);

    public int AbilityLockLevel => AbilityData.UnlockLevel(_abilityId);

    public bool IsLockedShown => _panelLockedObj.SceneObject.ActiveSelf;

    public string LevelText => _levelText.Text;

    public string LockedText => _lockedText.Text;

    public void Init(Panel panel)
    {
        _panel = panel;
        _nameText = panel.Bind<LocalisedLabelBind>("NameText");
        _abilityTypeText = panel.Bind<LocalisedLabelBind>("AbilityTypeText");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _lockedText = panel.Bind<LocalisedLabelBind>("LockedText");
        _icon = panel.Bind<ImageBind>("Icon");
        _panelLockedObj = panel.Bind<SceneObjectBind>("LockedPanel");
        _subscribed = AbilityData.Subscribe(_onMetaDataChanged);
    }

    /// <summary>
    /// The ability id comes first here, while the upgrade button takes the hero id first. Both are
    /// strings, so the compiler does not catch a swap.
    /// </summary>
    public void SetAbility(string abilityId, string heroId)
    {
        _abilityId = abilityId;
        _heroId = heroId;
        UpdatePanel();
    }

    public void UpdatePanel()
    {
        // Init subscribes before SetAbility names an ability, so a data change can arrive while
        // the id is still empty; there is nothing to draw then.
        if (_abilityId.Length == 0)
        {
            return;
        }

        HeroAbilitiesConfig.HeroAbilityConfigItem? config = Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(_abilityId);
        _nameText.SetLocalisation(config?.Name ?? _abilityId);
        // Without a config the ability counts as passive, which selects both the passive word and
        // the passive colour below.
        bool active = config?.IsActive ?? false;
        string kind = LocalisedTextSource.Get(active ? "UI.HeroesScreen.ActiveAbility" : "UI.HeroesScreen.PassiveAbility");
        _abilityTypeText.Text = string.Format(CultureInfo.InvariantCulture, active ? _activeAbilityTypeFormat : _passiveAbilityTypeFormat, kind);
        _levelText.SetLocalisation("UI.HeroesScreen.AbilityLevel", AbilityData.Number(AbilityLevel));
        // An ability without a handler gets an empty description, which also clears the text of
        // the ability shown before.
        _descriptionText.Text = AbilityData.Heroes.AbilitiesServiceComponent.CreateAbilityHandler(_abilityId)?.GetAbilityDescriptionText() ?? string.Empty;
        _lockedText.SetLocalisation("UI.HeroesScreen.AbilityLockLevel", AbilityData.Number(AbilityLockLevel));
        _icon.Sprite = Data.Configs.HeroesObjectsConfig?.GetHeroScreenAbilityIcon(_abilityId);
        UiUtils.SetActiveIfChanged(_panelLockedObj.SceneObject, !AbilityData.IsUnlocked(_heroId, _abilityId));
    }

    public void DeInit()
    {
        AbilityData.Unsubscribe(_subscribed, _onMetaDataChanged);
        _subscribed = null;
    }
}
