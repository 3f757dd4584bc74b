using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>A gate reward popup closed (or the reward screen after a last gate); <see cref="CanGiveReward"/> when the reward is being given.</summary>
public sealed class GatesRewardPopupClosed : GlobalEvent
{
    public readonly bool CanGiveReward;

    public GatesRewardPopupClosed(bool canGiveReward)
    {
        CanGiveReward = canGiveReward;
    }
}

/// <summary>
/// The claim button over a beaten gate ("ClaimBuildingRewardSubpanel"). A press while the stretch before the gate is
/// not won shows the gate's popup with its conditions and keeps the button; otherwise the gate starts to fall. Once
/// it has fallen (<see cref="GatesUnlockStage.RewardPopup"/>) the subpanel opens the popup that lets the reward be
/// claimed, once while it stays open.
/// </summary>
public sealed class ClaimGatesRewardSubpanel : ISubpanelController
{
    public const string ClaimButtonId = "ClaimGatesRewardSubpanel_Claim";
    public const string ClaimRewardKey = "UI.Main.Button.ClaimReward";
    public const string EndLevelKey = "UI.Main.Button.EndLevel";

    private readonly Action _onUpdate;
    private readonly Action<GatesRewardPopupClosed> _onPopupClosed;
    private Panel? _panel;
    private ActionBind _claimRewardButton = null!;
    private SceneObjectBind _claimRewardButtonObj = null!;
    private SceneObjectBind _tutorialBox = null!;
    private SceneObjectBind? _tutorialBoxTop;
    private LocalisedLabelBind _claimRewardButtonText = null!;
    private EcsWorld? _world;
    private int _gatesEntity = -1;
    private bool _rewardPopupShown;
    private bool _listening;
    private bool _buttonListening;
    private bool _popupListening;

    public ClaimGatesRewardSubpanel()
    {
        _onUpdate = OnUpdate;
        _onPopupClosed = OnGatesRewardPopupClosed;
    }

    /// <summary>Raised every frame once the gate carries no field reward.</summary>
    public event Action? RewardClaimed;

    public ActionBind ClaimRewardButton => _claimRewardButton;

    public RectTransform? TutorialBoxTransform => _tutorialBox.SceneObject.Transform as RectTransform;

    public RectTransform? TutorialBoxTopTransform => (_tutorialBoxTop ?? _tutorialBox).SceneObject.Transform as RectTransform;

    /// <summary>True while a reward popup this subpanel opened is open.</summary>
    public bool IsRewardPopupShown => _rewardPopupShown;

    /// <summary>The button's caption key as set up.</summary>
    public string CaptionKey { get; private set; } = string.Empty;

    public Panel? Panel => _panel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _claimRewardButton = UiUtils.CreateActionBind(panel, "ClaimRewardButton", ClaimButtonId, true);
        _claimRewardButtonObj = panel.Bind<SceneObjectBind>("ClaimRewardButton");
        _tutorialBox = panel.Bind<SceneObjectBind>("TutorialBox");
        _tutorialBoxTop = panel.HasObjectToBind("TutorialBoxTop") ? panel.Bind<SceneObjectBind>("TutorialBoxTop") : null;
        _claimRewardButtonText = panel.Bind<LocalisedLabelBind>("ClaimRewardButtonText");
    }

    public void SetupWithData(int gatesEntity, bool isFinalGates)
    {
        _world = Data.Battle.Empty.World;
        _gatesEntity = gatesEntity;
        if (!_buttonListening)
        {
            _buttonListening = true;
            _claimRewardButton.Triggered += OnClaimRewardButton;
        }

        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }

        CaptionKey = isFinalGates ? EndLevelKey : ClaimRewardKey;
        _claimRewardButtonText.SetLocalisation(CaptionKey);
    }

    /// <summary>Conditions unmet: the information popup, the button stays. Met: the gate starts to fall.</summary>
    public void OnClaimRewardButton()
    {
        // Only a gate still waiting for its claim; a late press on a falling gate must not restart its fall.
        if (!IsGateAlive() || Data.Battle.Pools.GatesPool.Get(_gatesEntity).UnlockStage != GatesUnlockStage.RewardGiven)
        {
            return;
        }

        if (!Service.GatesService.CanOpenGates(_gatesEntity))
        {
            ShowRewardPopup(false);
            return;
        }

        RemoveButtonListener();
        Pools pools = Data.Battle.Pools;
        pools.GatesPool.Get(_gatesEntity).UnlockStage = GatesUnlockStage.UnlockAnimationStart;
        pools.GatesUnlockAnimationStartedPool.GetOrAdd(_gatesEntity);
        _claimRewardButtonObj.SceneObject.SetActive(false);
    }

    public void DeInit()
    {
        RemoveButtonListener();
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        RemovePopupListener();
        _rewardPopupShown = false;
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
        _world = null;
    }

    /// <summary>More than one gate still standing: the frontier popup; the last one: the final popup.</summary>
    public void ShowRewardPopup(bool canTakeReward)
    {
        if (_world == null)
        {
            return;
        }

        UiManager ui = Service.UiManager;
        if (CountGatesLeft(_world) > 1)
        {
            ui.Show<FrontierGatesRewardPopup>(FrontierGatesRewardPopup.Name).SetupWithData(_gatesEntity, canTakeReward);
        }
        else
        {
            ui.Show<FinalGatesRewardPopup>(FinalGatesRewardPopup.Name).SetupWithData(_gatesEntity, canTakeReward);
        }

        _rewardPopupShown = true;
        if (!_popupListening)
        {
            _popupListening = true;
            Service.GlobalEvent.AddListener(_onPopupClosed);
        }
    }

    /// <summary>The gates in the world that are not opened yet.</summary>
    public static int CountGatesLeft(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int count = 0;
        foreach (int _ in world.Filter<GatesComponent>().Exc<DestroyedComponent>().End())
        {
            count++;
        }

        return count;
    }

    private void OnGatesRewardPopupClosed(GatesRewardPopupClosed closed)
    {
        RemovePopupListener();
        _rewardPopupShown = false;
    }

    private void OnUpdate()
    {
        if (!IsGateAlive())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (pools.GatesPool.Get(_gatesEntity).UnlockStage == GatesUnlockStage.RewardPopup && !_rewardPopupShown)
        {
            ShowRewardPopup(true);
        }

        if (!pools.FieldRewardPool.Has(_gatesEntity))
        {
            RewardClaimed?.Invoke();
        }
    }

    private bool IsGateAlive()
    {
        EcsWorld? world = _world;
        return world != null && world.IsAlive() && _gatesEntity >= 0 && world.IsEntityAlive(_gatesEntity) && Data.Battle.Pools.GatesPool.Has(_gatesEntity);
    }

    private void RemoveButtonListener()
    {
        if (_buttonListening)
        {
            _buttonListening = false;
            _claimRewardButton.Triggered -= OnClaimRewardButton;
        }
    }

    private void RemovePopupListener()
    {
        if (_popupListening)
        {
            _popupListening = false;
            Service.GlobalEvent.RemoveListener(_onPopupClosed);
        }
    }
}

/// <summary>
/// The two conditions of a gate inside its popups: the stretch's buildings captured (first) and the gate's defender
/// beaten (second), each a green line with a mark when it holds and a red line when it does not.
/// </summary>
public sealed class FrontierConditionAppearance : ISubpanelController
{
    public const string FirstConditionKey = "UI.FrontierFinal.Condition.First";

    private SceneObjectBind _condition1Green = null!;
    private SceneObjectBind _condition2Green = null!;
    private SceneObjectBind _condition1Red = null!;
    private SceneObjectBind _condition2Red = null!;
    private LocalisedLabelBind _condition1GreenText = null!;
    private LocalisedLabelBind _condition2GreenText = null!;
    private LocalisedLabelBind _condition1RedText = null!;
    private LocalisedLabelBind _condition2RedText = null!;
    private SceneObjectBind _condition1Marker = null!;
    private SceneObjectBind _condition2Marker = null!;
    private bool _isBossDefeated;
    private bool _isBuildingActivated;
    private string _gateSecondConditionKey = string.Empty;

    public bool IsBossDefeated => _isBossDefeated;

    public bool IsBuildingActivated => _isBuildingActivated;

    public string SecondConditionKey => _gateSecondConditionKey;

    /// <summary>True while the first condition's red line shows.</summary>
    public bool IsFirstRed => _condition1Red.SceneObject.ActiveSelf;

    /// <summary>True while the second condition's red line shows.</summary>
    public bool IsSecondRed => _condition2Red.SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _condition1Green = panel.Bind<SceneObjectBind>("Condition1GreenText");
        _condition2Green = panel.Bind<SceneObjectBind>("Condition2GreenText");
        _condition1Red = panel.Bind<SceneObjectBind>("Condition1RedText");
        _condition2Red = panel.Bind<SceneObjectBind>("Condition2RedText");
        _condition1GreenText = panel.Bind<LocalisedLabelBind>("Condition1GreenText");
        _condition2GreenText = panel.Bind<LocalisedLabelBind>("Condition2GreenText");
        _condition1RedText = panel.Bind<LocalisedLabelBind>("Condition1RedText");
        _condition2RedText = panel.Bind<LocalisedLabelBind>("Condition2RedText");
        _condition1Marker = panel.Bind<SceneObjectBind>("Condition1Marker");
        _condition2Marker = panel.Bind<SceneObjectBind>("Condition2Marker");
    }

    public void Setup(bool isBossDefeated, bool isBuildingActivated, string gateSecondConditionKey)
    {
        _isBossDefeated = isBossDefeated;
        _isBuildingActivated = isBuildingActivated;
        _gateSecondConditionKey = gateSecondConditionKey ?? string.Empty;
        _condition1Marker.SceneObject.SetActive(isBuildingActivated);
        _condition2Marker.SceneObject.SetActive(isBossDefeated);
        _condition1GreenText.SetLocalisation(FirstConditionKey);
        _condition1RedText.SetLocalisation(FirstConditionKey);
        _condition2GreenText.SetLocalisation(_gateSecondConditionKey);
        _condition2RedText.SetLocalisation(_gateSecondConditionKey);
        _condition1Green.SceneObject.SetActive(isBuildingActivated);
        _condition1Red.SceneObject.SetActive(!isBuildingActivated);
        _condition2Green.SceneObject.SetActive(isBossDefeated);
        _condition2Red.SceneObject.SetActive(!isBossDefeated);
    }

    public void DeInit()
    {
    }
}

/// <summary>
/// What the two gate popups share: the conditions, the chest with its info view and the claim or close button. With
/// the reward claimable the claim button shows; without it the popup only informs. Closing raises
/// <see cref="GatesRewardPopupClosed"/> with whether the reward is being given.
/// </summary>
public abstract class GatesRewardPopupBase : BasePopup
{
    public const string ClaimButtonId = "FinalGatesRewardPopup_Claim";
    public const string InfoButtonId = "ActivateBuildingPopup_Info";

    private ActionBind _claimButton = null!;
    private SceneObjectBind _claimButtonObj = null!;
    private SceneObjectBind _conditionsRoot = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ImageBind _chestIcon = null!;
    private ActionBind _infoButton = null!;
    private FrontierConditionAppearance? _frontierConditionAppearance;
    private ChestRewardInfoSubpanel? _chestInfo;
    private bool _claimListening;
    private bool _closedRaised;

    protected int _gatesEntity = -1;
    protected bool _canTakeReward;

    /// <summary>The claim button.</summary>
    public ActionBind OkButton => _claimButton;

    public int GatesEntity => _gatesEntity;

    public bool CanTakeReward => _canTakeReward;

    public bool IsClaimButtonShown => _claimButtonObj.SceneObject.ActiveSelf;

    public FrontierConditionAppearance? Conditions => _frontierConditionAppearance;

    public ChestRewardInfoSubpanel? ChestInfo => _chestInfo;

    /// <summary>The chest reward the popup shows.</summary>
    public RewardData? ShownReward { get; private set; }

    protected abstract string SecondConditionKey { get; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _conditionsRoot = panel.Bind<SceneObjectBind>("ConditionsRoot");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _claimButton = UiUtils.CreateActionBind(panel, "ClaimButton", ClaimButtonId, true);
        _claimButtonObj = panel.Bind<SceneObjectBind>("ClaimButton");
        _chestIcon = panel.Bind<ImageBind>("ChestIcon");
        _infoButton = UiUtils.CreateActionBind(panel, "InfoButton", InfoButtonId, true);
        _infoButton.Triggered += OnChestInfoButton;
        panel.Bind<LocalisedLabelBind>("ButtonText").SetLocalisation("UI.Gate.RewardButton");
        panel.Bind<LocalisedLabelBind>("RewardText").SetLocalisation("UI.Gate.RewardTitle");
    }

    public override void DeInit()
    {
        if (!_closedRaised)
        {
            _closedRaised = true;
            Service.GlobalEvent.Dispatch(new GatesRewardPopupClosed(_canTakeReward));
        }

        RemoveClaimListener();
        _infoButton.Triggered -= OnChestInfoButton;
        _frontierConditionAppearance?.DeInit();
        _chestInfo?.DeInit();
        base.DeInit();
    }

    /// <summary>Toggles the chest's info view (closing any other open view first).</summary>
    public virtual void OnChestInfoButton()
    {
        if (_chestInfo == null)
        {
            return;
        }

        if (_chestInfo.IsOpen)
        {
            _chestInfo.Hide();
        }
        else
        {
            HideOtherInfo();
            _chestInfo.Show();
        }
    }

    /// <summary>
    /// The claim (only with the reward claimable): marks the gate's reward claimed, starts the reward screen and moves
    /// the gate past its claim at once. The reward is granted in this frame and saved with the gate's new stage, so a
    /// game closed before the popup or the reward screen has gone never offers the claim again.
    /// </summary>
    public void OnClaimButton()
    {
        if (!_canTakeReward || !IsGateAlive())
        {
            return;
        }

        RemoveClaimListener();
        Pools pools = Data.Battle.Pools;
        if (pools.FieldRewardPool.Has(_gatesEntity))
        {
            pools.FieldRewardPool.Get(_gatesEntity).Claimed = true;
        }

        OpenRewardScreen(Service.UiManager);
        pools.GatesPool.Get(_gatesEntity).UnlockStage = GatesUnlockStage.RewardWillBeClaimed;
        Data.Battle.Empty.NeedSave = true;
        CloseButtonOnTriggered();
    }

    protected abstract void OpenRewardScreen(UiManager ui);

    protected virtual void HideOtherInfo()
    {
    }

    protected bool IsGateAlive()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() && _gatesEntity >= 0 && world.IsEntityAlive(_gatesEntity) && Data.Battle.Pools.GatesPool.Has(_gatesEntity);
    }

    /// <summary>The chest of the gate's chest component (fixed chest first).</summary>
    protected string? GateChest() => Data.Battle.Pools.ChestPool.Has(_gatesEntity) ? Data.Battle.Pools.ChestPool.Get(_gatesEntity).Chest : null;

    /// <summary>The chest the gate hands out: the one it got when it was beaten, else its chest component's.</summary>
    protected string? RewardChest() =>
        Data.Battle.Pools.ChestRewardPool.Has(_gatesEntity) ? Data.Battle.Pools.ChestRewardPool.Get(_gatesEntity).ChestId : GateChest();

    /// <summary>
    /// The gate's chest rolled from the gate's one seed: made and kept with the gate at the first roll, so the
    /// popup's preview, the reward screen and the reward collection's grant (which rolls a chest with a stored seed
    /// from that seed) are the same reward.
    /// </summary>
    protected RewardData CreateReward(string? chest)
    {
        ChestService chests = Service.Get<ChestService>();
        Pools pools = Data.Battle.Pools;
        if (!pools.BankChestPool.Has(_gatesEntity))
        {
            pools.BankChestPool.Add(_gatesEntity).RandomSeed = chests.GetRandomChestRewardsSeed();
        }

        return chests.CreateRewardFromChest(chest, _gatesEntity, pools.BankChestPool.Get(_gatesEntity).RandomSeed);
    }

    protected void SetupConditions()
    {
        _frontierConditionAppearance = new FrontierConditionAppearance();
        _frontierConditionAppearance.Init(PanelOfChild(_conditionsRoot));
        bool defeated = Data.Battle.Pools.DefeatedPool.Has(_gatesEntity);
        bool canOpen = Service.GatesService.CanOpenGates(_gatesEntity);
        _frontierConditionAppearance.Setup(defeated, canOpen, SecondConditionKey);
    }

    protected void SetupReward()
    {
        string? chest = GateChest();
        RewardData reward = CreateReward(chest);
        ShownReward = reward;
        Sprite? sprite = Data.Configs.ChestVisualConfig?.GetVisual(reward.ChestVisualId)?.UiSprite;
        if (sprite != null)
        {
            _chestIcon.Sprite = sprite;
        }

        _chestInfo?.DeInit();
        _chestInfo = new ChestRewardInfoSubpanel();
        _chestInfo.Init(PanelOfChild(_rewardRoot));
        _chestInfo.Setup(chest ?? string.Empty, reward);
    }

    protected void SetupButtons()
    {
        CloseButtonObject?.SceneObject.SetActive(!_canTakeReward);
        _claimButtonObj.SceneObject.SetActive(_canTakeReward);
        RemoveClaimListener();
        if (_canTakeReward)
        {
            _claimListening = true;
            _claimButton.Triggered += OnClaimButton;
        }
    }

    /// <summary>The panel of a child that holds a view of its own (its template gives it one).</summary>
    protected internal static Panel PanelOfChild(SceneObjectBind child) =>
        child.SceneObject.GetComponent<Panel>() ?? throw new InvalidOperationException("the child " + child.SceneObject.Name + " has no panel");

    private void RemoveClaimListener()
    {
        if (_claimListening)
        {
            _claimListening = false;
            _claimButton.Triggered -= OnClaimButton;
        }
    }
}

/// <summary>"FrontierPopup": a gate with more gates behind it; its chest brings two frontier perks.</summary>
public class FrontierGatesRewardPopup : GatesRewardPopupBase
{
    public const string Name = Panels.FrontierPopup;

    private ActionBind _infoButton2 = null!;
    private ActionBind _infoButton3 = null!;
    private SceneObjectBind _perk1Root = null!;
    private SceneObjectBind _perk2Root = null!;
    private SceneObjectBind _perkInfoRoot = null!;
    private PerkInfoSubpanel? _perkInfoSubpanel;
    private FrontierPerkAppearance? _incomePerkAppearance;
    private FrontierPerkAppearance? _warriorPerkAppearance;
    private string? _chestId;
    private RewardData _chestReward = new();

    public override string PopupName => Name;

    protected override string SecondConditionKey => "UI.Frontier.Condition.Second";

    /// <summary>The chest the claim hands out.</summary>
    public string? ChestId => _chestId;

    /// <summary>The reward the claim hands to the reward screen.</summary>
    public RewardData ChestReward => _chestReward;

    public FrontierPerkAppearance? IncomePerk => _incomePerkAppearance;

    public FrontierPerkAppearance? WarriorPerk => _warriorPerkAppearance;

    public PerkInfoSubpanel? PerkInfo => _perkInfoSubpanel;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Frontier.Title");
        panel.Bind<LocalisedLabelBind>("BuffsText").SetLocalisation("UI.Frontier.Reinforcments");
        _infoButton2 = UiUtils.CreateActionBind(panel, "InfoButton2", InfoButtonId, true);
        _infoButton3 = UiUtils.CreateActionBind(panel, "InfoButton3", InfoButtonId, true);
        _infoButton2.Triggered += OnChestInfoButton;
        _infoButton3.Triggered += OnPerkInfoButton;
        _perk1Root = panel.Bind<SceneObjectBind>("Perk1Root");
        _perk2Root = panel.Bind<SceneObjectBind>("Perk2Root");
        _perkInfoRoot = panel.Bind<SceneObjectBind>("PerkInfoRoot");
    }

    public virtual void SetupWithData(int gatesEntity, bool canTakeReward)
    {
        _gatesEntity = gatesEntity;
        _canTakeReward = canTakeReward;
        SetupData();
        SetupPerks();
        SetupConditions();
        SetupReward();
        SetupButtons();
    }

    public override void DeInit()
    {
        _infoButton2.Triggered -= OnChestInfoButton;
        _infoButton3.Triggered -= OnPerkInfoButton;
        _perkInfoSubpanel?.DeInit();
        base.DeInit();
    }

    /// <summary>Toggles the perk info view (closing the chest's first).</summary>
    public void OnPerkInfoButton()
    {
        if (_perkInfoSubpanel == null)
        {
            return;
        }

        if (_perkInfoSubpanel.IsOpen)
        {
            _perkInfoSubpanel.Hide();
        }
        else
        {
            ChestInfo?.Hide();
            _perkInfoSubpanel.Show();
        }
    }

    protected override void HideOtherInfo() => _perkInfoSubpanel?.Hide();

    protected override void OpenRewardScreen(UiManager ui) =>
        ui.Show<RewardChestScreen>(Panels.RewardScreen).Setup(_chestReward, false, Service.VelbrinService.InterstitialFrontierChest, true, true);

    private void SetupData()
    {
        _chestId = RewardChest();
        _chestReward = CreateReward(_chestId);
    }

    private void SetupPerks()
    {
        _incomePerkAppearance = new FrontierPerkAppearance();
        _incomePerkAppearance.Init(PanelOfChild(_perk1Root));
        _warriorPerkAppearance = new FrontierPerkAppearance();
        _warriorPerkAppearance.Init(PanelOfChild(_perk2Root));
        FrontierPerkAppearance.ShowPerks(_chestReward, _chestId, _incomePerkAppearance, _perk1Root, _warriorPerkAppearance, _perk2Root);
        _perkInfoSubpanel = new PerkInfoSubpanel();
        _perkInfoSubpanel.Init(PanelOfChild(_perkInfoRoot));
    }
}

/// <summary>"FinalGatesPopup": the last gate of the level; its claim ends the level through the reward screen.</summary>
public sealed class FinalGatesRewardPopup : GatesRewardPopupBase
{
    public const string Name = Panels.FinalGatesPopup;

    public override string PopupName => Name;

    protected override string SecondConditionKey => "UI.FrontierFinal.Condition.Second";

    /// <summary>The reward handed to the reward screen at the claim; null before it.</summary>
    public RewardData? ClaimedReward { get; private set; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.GateTitle.New");
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation("UI.Gate.RewardDescription");
    }

    public void SetupWithData(int gatesEntity, bool canTakeReward)
    {
        _gatesEntity = gatesEntity;
        _canTakeReward = canTakeReward;
        Panel.Bind<LocalisedLabelBind>("HeaderText2").SetLocalisation(
            "UI.GateSubTitle.New",
            (Data.Meta.CurrentLevel.Value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetupConditions();
        SetupReward();
        SetupButtons();
    }

    protected override void OpenRewardScreen(UiManager ui)
    {
        ClaimedReward = CreateReward(RewardChest());
        ui.Show<RewardChestScreen>(Panels.RewardScreen).Setup(ClaimedReward, true, Service.VelbrinService.InterstitialLevelChest, true, false);
    }
}
