using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// "ActivateBuildingPopup": what capturing a building gives (its chest). Opened from a locked building it only
/// informs; opened from a captured building's claim panel it lets the player claim the chest, which hands the reward
/// to the reward collection and shows the chest's content.
/// </summary>
public sealed class ActivateBuildingPopup : BasePopup
{
    public const string Name = Panels.ActivateBuildingPopup;
    public const string ClaimButtonId = "ActivateBuildingPopup_Claim";
    public const string InfoButtonId = "ActivateBuildingPopup_Info";

    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _claimButtonText = null!;
    private LocalisedLabelBind _cantActivateText = null!;
    private LocalisedLabelBind _canActivateText = null!;
    private SceneObjectBind _cantActivateObject = null!;
    private SceneObjectBind _canActivateObject = null!;
    private LocalisedLabelBind _rewardText = null!;
    private SceneObjectBind _markObject = null!;
    private ActionBind _claimButton = null!;
    private SceneObjectBind _claimButtonObject = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ImageBind _chestIcon = null!;
    private ActionBind _infoButton = null!;
    private int _buildingEntity = -1;
    private bool _canActivate;
    private RewardData? _reward;
    private int _seed = -1;

    public override string PopupName => Name;

    /// <summary>The claim button (the tutorial points at it).</summary>
    public ActionBind OkButton => _claimButton;

    /// <summary>The building the popup shows; −1 before <see cref="Setup"/>.</summary>
    public int BuildingEntity => _buildingEntity;

    /// <summary>True when the popup was opened to claim the chest.</summary>
    public bool CanActivate => _canActivate;

    /// <summary>The chest's content as last worked out, or null.</summary>
    public RewardData? Reward => _reward;

    /// <summary>True while the chest's content is shown.</summary>
    public bool IsRewardShown => _rewardRoot.SceneObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _claimButtonText = panel.Bind<LocalisedLabelBind>("ClaimButtonText");
        _cantActivateText = panel.Bind<LocalisedLabelBind>("CantActivateText");
        _canActivateText = panel.Bind<LocalisedLabelBind>("CanActivateText");
        _cantActivateObject = panel.Bind<SceneObjectBind>("CantActivateText");
        _canActivateObject = panel.Bind<SceneObjectBind>("CanActivateText");
        _rewardText = panel.Bind<LocalisedLabelBind>("RewardText");
        _markObject = panel.Bind<SceneObjectBind>("MarkObject");
        _claimButton = UiUtils.CreateActionBind(panel, "ClaimButton", ClaimButtonId, true);
        _claimButtonObject = panel.Bind<SceneObjectBind>("ClaimButton");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _chestIcon = panel.Bind<ImageBind>("ChestIcon");
        _infoButton = UiUtils.CreateActionBind(panel, "InfoButton", InfoButtonId, true);
        _claimButtonText.SetLocalisation("UI.Building.Button");
        _rewardText.SetLocalisation("UI.Gate.RewardTitle");
        _claimButton.Triggered += OnClaim;
        _infoButton.Triggered += OnInfo;
    }

    /// <summary>Shows the building's card title, whether it can be activated, its chest and the matching button.</summary>
    public void Setup(int buildingEntity, bool canActivate)
    {
        _buildingEntity = buildingEntity;
        _canActivate = canActivate;
        Pools pools = Data.Battle.Pools;
        string id = pools.IdPool.Has(buildingEntity) ? pools.IdPool.Get(buildingEntity).Id ?? string.Empty : string.Empty;
        _headerText.SetLocalisation(Data.Configs.CardsConfig?.GetCardInfoById(id)?.Title ?? id);

        _markObject.SceneObject.SetActive(canActivate);
        _canActivateObject.SceneObject.SetActive(canActivate);
        _cantActivateObject.SceneObject.SetActive(!canActivate);
        (canActivate ? _canActivateText : _cantActivateText).SetLocalisation("UI.Building.PopUp.Condition");

        // One seed for the preview, the screen and the grant, so the chest gives what the popup showed.
        string? chest = pools.ChestPool.Has(buildingEntity) ? pools.ChestPool.Get(buildingEntity).Chest : null;
        ChestService chests = Service.Get<ChestService>();
        _seed = pools.BankChestPool.Has(buildingEntity) ? pools.BankChestPool.Get(buildingEntity).RandomSeed : chests.GetRandomChestRewardsSeed();
        _reward = chests.CreateRewardFromChest(chest, buildingEntity, _seed);
        _rewardRoot.SceneObject.SetActive(false);

        _claimButtonObject.SceneObject.SetActive(canActivate);
        CloseButtonObject?.SceneObject.SetActive(!canActivate);
    }

    public override void DeInit()
    {
        _claimButton.Triggered -= OnClaim;
        _infoButton.Triggered -= OnInfo;
        base.DeInit();
    }

    /// <summary>Marks the building's reward claimed (the reward collection grants it) and shows the chest's content.</summary>
    public void OnClaim()
    {
        if (!_canActivate)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (_seed >= 0)
        {
            // The reward collection rolls a chest with a stored seed from that seed.
            pools.BankChestPool.GetOrAdd(_buildingEntity).RandomSeed = _seed;
        }

        if (pools.FieldRewardPool.Has(_buildingEntity))
        {
            pools.FieldRewardPool.Get(_buildingEntity).Claimed = true;
        }

        string? chestId = pools.ChestRewardPool.Has(_buildingEntity) ? pools.ChestRewardPool.Get(_buildingEntity).ChestId : null;
        RewardData reward = Service.Get<ChestService>().CreateRewardFromChest(chestId, _buildingEntity, _seed);
        Service.Require<UiManager>(nameof(ActivateBuildingPopup)).Show<RewardChestScreen>(Panels.RewardScreen).Setup(reward, false, Service.Get<VelbrinService>().InterstitialBuildingChest, false, false);
        _canActivate = false;
        CloseButtonOnTriggered();
    }

    /// <summary>Shows or hides the chest's content.</summary>
    public void OnInfo() => _rewardRoot.SceneObject.SetActive(!_rewardRoot.SceneObject.ActiveSelf);
}

/// <summary>
/// "BuildingInfoPopup": a building's card, its effect now and at the next level, and the card level that automates
/// the building. Below that level it upgrades the card with cards and hammers; at it, it automates the building for
/// free, so that its income no longer waits for taps.
/// </summary>
public sealed class BuildingInfoPopup : BasePopup
{
    public const string Name = Panels.BuildingInfoPopup;
    public const string AutomateButtonId = "BuildingInfoPopup_Automate";
    public const string UpgradeButtonId = "BuildingInfoPopup_Upgrade";

    /// <summary>The marks around the next level's effect: text icon 11, the green colour and the outlined style.</summary>
    public const string NextLevelOpening = " <sprite=11> <color=#A5E046><font=\"MainSDF\" material=\"MainSDF 22\">";
    public const string NextLevelClosing = " </font>";

    private ActionBind _automateButton = null!;
    private ActionBind _upgradeButton = null!;
    private SceneObjectBind _closeButtonObject = null!;
    private SceneObjectBind _completeState = null!;
    private SceneObjectBind _nonCompleteState = null!;
    private LocalisedLabelBind _buildingIdText = null!;
    private LabelBind _textEffect = null!;
    private LocalisedLabelBind _parameterValue = null!;
    private SceneObjectBind _textRoot = null!;
    private LocalisedLabelBind _automationLevelText = null!;
    private LocalisedLabelBind _automationLevelTextCompleted = null!;
    private SceneObjectBind _completedState = null!;
    private SceneObjectBind _card = null!;
    private SceneObjectBind _upgradeButtonTutorBox = null!;
    private SceneObjectBind _automateButtonTutorBox = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _requirementsText = null!;
    private LocalisedLabelBind _automateButtonText = null!;
    private AnimatedMessage _notEnoughResourcesAnimatedMessage = null!;
    private CardInfo? _config;
    private int _buildingEntity = -1;
    private string _buildingId = string.Empty;
    private bool _automationOffered;

    public override string PopupName => Name;

    public ActionBind UpgradeButton => _upgradeButton;

    public ActionBind AutomateButton => _automateButton;

    /// <summary>The rectangle the tutorial highlights around the upgrade button.</summary>
    public RectTransform? UpgradeButtonTutorBox => _upgradeButtonTutorBox.SceneObject.Transform as RectTransform;

    /// <summary>The rectangle the tutorial highlights around the automate button.</summary>
    public RectTransform? AutomateButtonTutorBox => _automateButtonTutorBox.SceneObject.Transform as RectTransform;

    /// <summary>The card of the building shown; null before <see cref="SetBuildingEntity"/> or for an unknown card.</summary>
    public CardInfo? Config => _config;

    public int BuildingEntity => _buildingEntity;

    /// <summary>True while the popup offers automation rather than the card upgrade.</summary>
    public bool IsAutomationOffered => _automationOffered;

    /// <summary>The effect text as last filled in.</summary>
    public string EffectText => _textEffect.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _automateButton = UiUtils.CreateActionBind(panel, "AutomateButton", AutomateButtonId, true);
        _upgradeButton = UiUtils.CreateActionBind(panel, "UpgradeButton", UpgradeButtonId, true);
        _closeButtonObject = panel.Bind<SceneObjectBind>("CloseButton");
        _completeState = panel.Bind<SceneObjectBind>("CompleteState");
        _nonCompleteState = panel.Bind<SceneObjectBind>("NonCompleteState");
        _buildingIdText = panel.Bind<LocalisedLabelBind>("BuildingIdText");
        _textEffect = panel.Bind<LabelBind>("TextEffect");
        _parameterValue = panel.Bind<LocalisedLabelBind>("ParametrValue");
        _textRoot = panel.Bind<SceneObjectBind>("TextRoot");
        _automationLevelText = panel.Bind<LocalisedLabelBind>("AutomationLevelText");
        _automationLevelTextCompleted = panel.Bind<LocalisedLabelBind>("AutomationLevelTextCompleted");
        _completedState = panel.Bind<SceneObjectBind>("CompletedState");
        _card = panel.Bind<SceneObjectBind>("Card");
        _upgradeButtonTutorBox = panel.Bind<SceneObjectBind>("UpgradeButtonTutorBox");
        _automateButtonTutorBox = panel.Bind<SceneObjectBind>("AutomateButtonTutorBox");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _requirementsText = panel.Bind<LocalisedLabelBind>("RequirementsText");
        _automateButtonText = panel.Bind<LocalisedLabelBind>("AutomateButtonText");
        panel.Bind<SceneObjectBind>("RequirementsFailedText").SceneObject.SetActive(false);
        Panel messagePanel = panel.Bind<SubpanelBind>("NotEnoughResources").Panel;
        _notEnoughResourcesAnimatedMessage = new AnimatedMessage();
        _notEnoughResourcesAnimatedMessage.Init(messagePanel);

        _parameterValue.SetLocalisation("UI.CardsUpgrade.Effect");
        _descriptionText.SetLocalisation("UI.Automation.Description");
        _requirementsText.SetLocalisation("UI.Automation.RequirementsTitle");
        _automateButtonText.SetLocalisation("UI.Automation.Button");
        Service.GlobalEvent.AddListener<NotEnoughResourcesPopupClosed>(OnNotEnoughResourcesPopupClosed);
        Service.GlobalEvent.AddListener<BankScreenShownEvent>(OnBankScreenShown);
    }

    /// <summary>Shows the building's card and what its next level or its automation gives.</summary>
    public void SetBuildingEntity(int buildingEntity)
    {
        _buildingEntity = buildingEntity;
        Pools pools = Data.Battle.Pools;
        _buildingId = pools.IdPool.Has(buildingEntity) ? pools.IdPool.Get(buildingEntity).Id ?? string.Empty : string.Empty;
        _config = Data.Configs.CardsConfig?.GetCardInfoById(_buildingId);
        _buildingIdText.SetLocalisation(_config?.Title ?? _buildingId);
        FillData();
    }

    public override void DeInit()
    {
        _automateButton.Triggered -= OnAutomate;
        _upgradeButton.Triggered -= OnUpgrade;
        Service.GlobalEvent.RemoveListener<NotEnoughResourcesPopupClosed>(OnNotEnoughResourcesPopupClosed);
        Service.GlobalEvent.RemoveListener<BankScreenShownEvent>(OnBankScreenShown);
        _notEnoughResourcesAnimatedMessage.DeInit();
        base.DeInit();
    }

    /// <summary>Pays the next card level with cards and hammers when the player has them; otherwise says what is missing.</summary>
    public void OnUpgrade()
    {
        int level = CardLevel();
        CardLevelData? next = _config?.GetLevel(level + 1);
        if (_config == null || next == null)
        {
            return;
        }

        int cards = next.CostCards;
        double hammers = next.CostBottles;
        if (Data.Meta.Cards.GetCardsCount(_config.Id) >= cards && Data.Meta.HammersCount.Value.Value >= hammers)
        {
            new SoftChangeCommand(new LargeNumber(hammers), _config.Id, CurrencyActionType.Decrease).Execute();
            new IncreaseCardLevelCommand(_config, cards).Execute();
            Service.TryGet<AudioManager>()?.Play(Sounds.CardUpgrade);
            FillData();
            return;
        }

        if (!BankScreen.IsBankEnabled)
        {
            _notEnoughResourcesAnimatedMessage.Show(Localised("UI.Popup.Title.NotEnoughResources"), false);
            return;
        }

        Service.UiManager.Show<NotEnoughResourcesPopup>(NotEnoughResourcesPopup.PanelName).Setup(_config.Id, cards, (int)Math.Ceiling(hammers));
    }

    /// <summary>Automates the building for free: its waiting cycle is dropped and its income comes without taps.</summary>
    public void OnAutomate()
    {
        Pools pools = Data.Battle.Pools;
        int level = CardLevel();
        CardLevelData? next = _config?.GetLevel(level + 1);
        BuildingUpgradeReport.Send(_buildingEntity, _buildingId, level, level, next?.CostCards ?? 0);
        pools.AutomatedProducePool.GetOrAdd(_buildingEntity);
        if (pools.ConfirmRewardPool.Has(_buildingEntity))
        {
            pools.ConfirmRewardPool.Del(_buildingEntity);
        }

        Service.TryGet<AudioManager>()?.Play(Sounds.BuildingAutomate);
        CloseButtonOnTriggered();
    }

    private void FillData()
    {
        int level = CardLevel();
        string format = _config?.ValueFormat ?? string.Empty;
        _textEffect.Text = Localised(format, _config?.GetFormattedValue(level)) + NextLevelOpening + Localised(format, _config?.GetFormattedValue(level + 1)) + NextLevelClosing;

        Pools pools = Data.Battle.Pools;
        int automationLevel = pools.BuildingIncomeSettingsPool.Has(_buildingEntity) ? pools.BuildingIncomeSettingsPool.Get(_buildingEntity).AutomationLevel : 0;
        _automationOffered = level >= automationLevel && !pools.AutomatedProducePool.Has(_buildingEntity);
        _completeState.SceneObject.SetActive(_automationOffered);
        _nonCompleteState.SceneObject.SetActive(!_automationOffered);

        string levelText = automationLevel.ToString(CultureInfo.InvariantCulture);
        _automationLevelText.SetLocalisation("UI.Automation.Level", levelText);
        _automationLevelTextCompleted.SetLocalisation("UI.Automation.Level", levelText);
        _completedState.SceneObject.SetActive(level >= automationLevel);

        _automateButton.Triggered -= OnAutomate;
        _upgradeButton.Triggered -= OnUpgrade;
        if (_automationOffered)
        {
            _automateButton.Triggered += OnAutomate;
            _closeButtonObject.SceneObject.SetActive(false);
        }
        else
        {
            _upgradeButton.Triggered += OnUpgrade;
            _closeButtonObject.SceneObject.SetActive(true);
        }
    }

    /// <summary>The card's global level; 1 for a card the player has no entry for.</summary>
    private int CardLevel() => _config != null ? Data.Meta.Cards.GetCardLevelOrFirst(_config.Id) : 1;

    private static string Localised(string key, string? value = null)
    {
        return Service.Get<VelbrinService>().GetLocalisedString(key, value);
    }

    // Resources may have been bought meanwhile: the card is shown again.
    private void OnNotEnoughResourcesPopupClosed(NotEnoughResourcesPopupClosed closed) => FillData();

    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(Name);
}
