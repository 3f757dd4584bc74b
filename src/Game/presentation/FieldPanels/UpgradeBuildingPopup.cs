/*
 * Raises one card's level by one per successful press and redraws itself from the stored card data
 * afterwards. Init binds the widgets and registers the global listeners, so it must come first;
 * Setup then picks the building and its config, builds the card and cost subpanels and attaches
 * the press handler. A press goes through OnUpgradeButton, which either calls UpgradeCard or
 * reports the shortage. The level is not kept here: CardLevel reads it afresh for each check and
 * redraw. DeInit takes down the listeners and subpanels again.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// "UpgradeBuildingTemplate": raises the card level of an automated building with cards and hammers. It shows the
/// card, its effect now and at the next level and the costs; when something is missing it opens the
/// not-enough-resources popup once the bank is open, and only says so before. It closes when the bank opens.
/// </summary>
/// <remarks>
/// Card level changes made elsewhere while it is open show when the not-enough-resources popup closes or at the
/// next press. Main thread only.
/// </remarks>
public sealed class UpgradeBuildingPopup : BasePopup
{
    public const string Name = Panels.UpgradeBuildingTemplate;
    public const string UpgradeButtonId = "BuildingInfoPopup_Upgrade";
    public const string NotEnoughKey = "UI.Popup.Title.NotEnoughResources";

    private ActionBind _upgradeButton = null!;
    private LocalisedLabelBind _titleText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _requirementsText = null!;
    private LocalisedLabelBind _automationLevelCompletedText = null!;
    private LocalisedLabelBind _cardDescription = null!;
    private LocalisedLabelBind _maxText = null!;
    private LabelBind _effectText = null!;
    private SceneObjectBind _card = null!;
    private SceneObjectBind _textRoot = null!;
    private SceneObjectBind _maxStateObj = null!;
    private SceneObjectBind _upgradeStateObj = null!;
    private CardInfo? _config;
    /// <summary>
    /// Stays -1 until Setup stores an entity.
    /// </summary>
    private int _buildingEntity = -1;
    private BuildingCard? _cardSubpanel;
    private BuyTextAppearance? _appearance;
    private AnimatedMessage _notEnoughResourcesAnimatedMessage = null!;
    /// <summary>
    /// True while OnUpgradeButton is attached to the button. The handler must be attached at most
    /// once, since a second attachment would run the purchase twice for one press.
    /// </summary>
    private bool _upgradeListening;

    public override string PopupName => Name;

    public ActionBind UpgradeButton => _upgradeButton;

    public CardInfo? Config => _config;

    public int BuildingEntity => _buildingEntity;

    public string EffectText => _effectText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _upgradeButton = UiUtils.CreateActionBind(panel, "UpgradeButton", UpgradeButtonId, true);
        _titleText = panel.Bind<LocalisedLabelBind>("BuildingIdText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _requirementsText = panel.Bind<LocalisedLabelBind>("RequirementsText");
        _automationLevelCompletedText = panel.Bind<LocalisedLabelBind>("AutomationLevelTextCompleted");
        _cardDescription = panel.Bind<LocalisedLabelBind>("ParametrValue");
        _maxText = panel.Bind<LocalisedLabelBind>("MaxText");
        _effectText = panel.Bind<LabelBind>("TextEffect");
        _card = panel.Bind<SceneObjectBind>("Card");
        _textRoot = panel.Bind<SceneObjectBind>("TextRoot");
        _maxStateObj = panel.Bind<SceneObjectBind>("MaxButton");
        _upgradeStateObj = panel.Bind<SceneObjectBind>("UpgradeButtonState");

        _descriptionText.SetLocalisation("UI.BuldingAutomate.Description");
        _requirementsText.SetLocalisation("UI.BuldingAutomate.Subtitle");
        _automationLevelCompletedText.SetLocalisation("UI.BuldingAutomate.Automation");
        _maxText.SetLocalisation("UI.CardsUpgrade.MaxLevel");

        _notEnoughResourcesAnimatedMessage = new AnimatedMessage();
        _notEnoughResourcesAnimatedMessage.Init(panel.Bind<SubpanelBind>("NotEnoughResources").Panel);
        // The global event keeps a reference to this popup from here on, so each Init needs its
        // DeInit; otherwise a discarded popup would go on reacting to these events.
        Service.GlobalEvent.AddListener<NotEnoughResourcesPopupClosed>(OnNotEnoughResourcesPopupClosed);
        Service.GlobalEvent.AddListener<BankScreenShownEvent>(OnBankScreenShown);
    }

    /// <summary>Targets the popup at a building's card.</summary>
    public void Setup(int buildingEntity)
    {
        _buildingEntity = buildingEntity;
        Pools pools = Data.Battle.Pools;
        // An entity without an id component, or with a null id, yields an empty string, so the
        // lookup, the log line and the title below still get a non-null value.
        string id = pools.IdPool.Has(buildingEntity) ? pools.IdPool.Get(buildingEntity).Id ?? string.Empty : string.Empty;
        _config = Data.Configs.CardsConfig?.GetCardInfoById(id);
        // A missing card is logged but does not stop the setup. With _config null, CardLevel
        // answers 1, no press handler is attached and the max-level object is shown in place of
        // the upgrade one.
        if (_config == null)
        {
            ErrorLog.Write("UpgradeBuildingPopup.Setup: " + CardsConfig.Key + " has no card \"" + id + "\"");
        }

        _titleText.SetLocalisation(_config?.Title ?? id);
        SetupData();
    }

    /// <summary>
    /// Needs an earlier Init, because the message and the button are used unchecked, but not an
    /// earlier Setup, because the subpanels may still be null. The listeners go first, so that no
    /// event or press reaches subpanels that are already taken down.
    /// </summary>
    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener<NotEnoughResourcesPopupClosed>(OnNotEnoughResourcesPopupClosed);
        Service.GlobalEvent.RemoveListener<BankScreenShownEvent>(OnBankScreenShown);
        RemoveUpgradeListener();
        _cardSubpanel?.DeInit();
        _cardSubpanel = null;
        _appearance?.DeInit();
        _appearance = null;
        _notEnoughResourcesAnimatedMessage.DeInit();
        base.DeInit();
    }

    /// <summary>The upgrade when the cards and hammers are there (at-least tests), else what is missing.</summary>
    public void OnUpgradeButton()
    {
        if (_config == null)
        {
            return;
        }

        int level = CardLevel();
        // The handler stays attached after the last level is bought, so the limit is tested again
        // here. With a MaxLevel of 10, a press at level 9 can buy level 10, and a press at 10 only
        // redraws the button.
        if (level >= _config.MaxLevel)
        {
            UpdateButtonState();
            return;
        }

        // The costs are stored with the level being reached, not the one being left: going from 3
        // to 4 reads the entry for 4.
        CardLevelData? next = _config.GetLevelDataForLevel(level + 1);
        int cards = next?.CostCards ?? 0;
        double hammers = next?.CostBottles ?? 0d;
        if (Data.Meta.Cards.GetCardsCount(_config.Id) >= cards && Data.Meta.HammersCount.Value.Value >= hammers)
        {
            UpgradeCard(cards, hammers);
        }
        else if (BankScreen.IsBankEnabled)
        {
            // The popup takes a whole number of hammers, so a cost of 12.5 is passed as 13;
            // rounding down would name too small a sum. The test above compares the unrounded
            // cost.
            Service.UiManager.Show<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName).Setup(_config.Id, cards, (int)Math.Ceiling(hammers));
        }
        else
        {
            _notEnoughResourcesAnimatedMessage.Show(Localised(NotEnoughKey), false);
        }

        // Runs after a shortage or a refused payment too, where nothing else has refreshed the
        // cost texts.
        _appearance?.Setup(_config.Id, this);
    }

    private static string Localised(string key, string? value = null) => Client.Scripts.Korvath.Sdk.Velbrin.GetLocalizedString(key, value);

    private int CardLevel() => _config != null ? Data.Meta.Cards.GetCardLevelOrFirst(_config.Id) : 1;

    /// <summary>
    /// The first two calls create the subpanels that UpdateState fills. UpdateState skips a null
    /// subpanel silently, so running it earlier would leave them without that refresh.
    /// </summary>
    private void SetupData()
    {
        SetupCard();
        SetupButtons();
        UpdateState();
    }

    private void SetupCard()
    {
        // Setup can run again for another building, so the former subpanel is released before its
        // replacement is made.
        _cardSubpanel?.DeInit();
        _cardSubpanel = new BuildingCard();
        // The Panel on the card object is preferred; the popup's own Panel serves when that object
        // has none.
        _cardSubpanel.Init(_card.SceneObject.GetComponent<Panel>() ?? Panel);
        _cardSubpanel.SetupCard(_config?.Id ?? string.Empty, true);
    }

    private void SetupButtons()
    {
        _appearance?.DeInit();
        _appearance = new BuyTextAppearance();
        _appearance.Init(_textRoot.SceneObject.GetComponent<Panel>() ?? Panel);
        _appearance.Setup(_config?.Id ?? string.Empty, this);
        // Detaching first lets the choice below start from a clean state on a repeated Setup: a
        // card already at its maximum, or a missing config, ends up with no handler even if the
        // former card had one.
        RemoveUpgradeListener();
        if (_config != null && CardLevel() < _config.MaxLevel)
        {
            _upgradeListening = true;
            _upgradeButton.Triggered += OnUpgradeButton;
        }
    }

    private void RemoveUpgradeListener()
    {
        if (_upgradeListening)
        {
            _upgradeListening = false;
            _upgradeButton.Triggered -= OnUpgradeButton;
        }
    }

    private void UpdateState()
    {
        UpdateText();
        UpdateButtonState();
        _cardSubpanel?.SetupCard(_config?.Id ?? string.Empty, true);
    }

    private void UpdateText()
    {
        int level = CardLevel();
        string format = _config?.ValueFormat ?? string.Empty;
        // ValueFormat is passed as the localisation key and the formatted value as its argument.
        // At level 3 the text is the value for 3, then the value for 4 between the opening and
        // closing pieces.
        _effectText.Text = Localised(format, _config?.GetFormattedValue(level)) + BuildingInfoPopup.NextLevelOpening
            + Localised(format, _config?.GetFormattedValue(level + 1)) + BuildingInfoPopup.NextLevelClosing;
        _cardDescription.SetLocalisation("UI.CardsUpgrade.Effect");
    }

    private void UpdateButtonState()
    {
        // A null config counts as not below the maximum. The two objects get opposite states from
        // this one flag, so they are never both switched on here.
        bool belowMax = _config != null && CardLevel() < _config.MaxLevel;
        _upgradeStateObj.SceneObject.SetActive(belowMax);
        _maxStateObj.SceneObject.SetActive(!belowMax);
        _appearance?.Setup(_config?.Id ?? string.Empty, this);
    }

    /// <summary>
    /// OnUpgradeButton is the only caller and has already ruled out a null _config. Payment comes
    /// before the level increase, so a refused payment returns with the level unchanged and no
    /// sound. The redraw has to follow the increase command, because it reads the level anew.
    /// </summary>
    private void UpgradeCard(int cards, double hammers)
    {
        var pay = new SoftChangeCommand(new LargeNumber(hammers), _config!.Id, CurrencyActionType.Decrease);
        pay.Execute();
        if (!pay.Result)
        {
            return;
        }

        new IncreaseCardLevelCommand(_config, cards).Execute();
        UpdateState();
        Service.TryGet<AudioManager>()?.Play(Sounds.CardUpgrade);
    }

    private void OnNotEnoughResourcesPopupClosed(NotEnoughResourcesPopupClosed closed)
    {
        UpdateState();
        UpdateButtonState();
    }

    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(PopupName);
}
