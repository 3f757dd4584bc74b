using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The chest roll entities of the bank: a chest shown before it is claimed gets an entity with a seed, and its
/// reward is rolled from that seed, so that the claim (which pays the entity) gives what was shown. The entities live
/// with the battle world; the one that is claimed goes with its claim.
/// </summary>
public static class BankChestRoll
{
    /// <summary>A new roll entity with a fresh seed; -1 without a battle world.</summary>
    public static int NewEntity()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return -1;
        }

        int entity = world.NewEntity();
        Data.Battle.Pools.BankChestPool.Add(entity) = new BankChestComponent { RandomSeed = Seed() };
        return entity;
    }

    /// <summary>The chest's reward rolled from the entity's seed (a draw without reseeding without one).</summary>
    public static RewardData Roll(string chestId, int entity)
    {
        EcsPool<BankChestComponent>? pool = Data.Battle.Pools.BankChestPool;
        int seed = entity >= 0 && pool != null && pool.Has(entity) ? pool.Get(entity).RandomSeed : -1;
        return Service.Get<ChestService>().CreateRewardFromChest(chestId, entity, seed);
    }

    private static int Seed() => Service.Get<ChestService>().GetRandomChestRewardsSeed();

    /// <summary>The chest's look; null (the screens show no icon) for an unknown chest.</summary>
    public static ChestVisualData? Visual(string? chestId) => Data.Configs.ChestVisualConfig?.GetVisualForChest(chestId);
}

/// <summary>A chest card of a premium or unavailable row.</summary>
public abstract class BankChestCardBase : BaseBankCardAppearance
{
    protected LocalisedLabelBind HeaderText { get; private set; } = null!;

    protected SceneObjectBind NextInTextSceneObjectBind { get; private set; } = null!;

    protected LabelBind DescriptionText { get; private set; } = null!;

    protected ImageBind Icon { get; private set; } = null!;

    public BankChestsData? ChestConfigData { get; private set; }

    public string Description => DescriptionText.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        HeaderText = panel.Bind<LocalisedLabelBind>("HeaderText");
        DescriptionText = panel.Bind<LabelBind>("PriceText");
        Icon = panel.Bind<ImageBind>("Icon");
        NextInTextSceneObjectBind = panel.Bind<SceneObjectBind>("TextNext");
    }

    public virtual void Setup(BankChestsData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        ChestConfigData = row;
        ChestVisualData? visual = BankChestRoll.Visual(row.ChestId);
        HeaderText.SetLocalisation(visual?.LocalisationKey ?? string.Empty);
        Icon.Sprite = visual?.UiSprite;
        SetupDescriptionText();
    }

    protected abstract void SetupDescriptionText();
}

/// <summary>A chest bought with crystals; its reward is rolled in advance and rolled anew after every chest screen.</summary>
public sealed class PremiumChestCard : BankChestCardBase
{
    private readonly Action<IPanelController> _onPanelHidden;
    private RewardData? _rewardData;
    private int _bankEntity = -1;
    private UiManager _ui = null!;

    public PremiumChestCard()
    {
        _onPanelHidden = OnChestScreenHide;
    }

    public RewardData? RewardData => _rewardData;

    public int BankEntity => _bankEntity;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _ui = Service.Require<UiManager>(nameof(PremiumChestCard));
        _ui.EventPanelHidden += _onPanelHidden;
    }

    public override void DeInit()
    {
        _ui.EventPanelHidden -= _onPanelHidden;
        base.DeInit();
    }

    public override void Setup(BankChestsData row)
    {
        base.Setup(row);
        CreateReward();
    }

    public void CreateReward()
    {
        _bankEntity = BankChestRoll.NewEntity();
        _rewardData = BankChestRoll.Roll(ChestConfigData?.ChestId ?? string.Empty, _bankEntity);
    }

    public override void OnClick()
    {
        BankChestsData? row = ChestConfigData;
        if (row == null || _rewardData == null)
        {
            return;
        }

        _ui.Show<BankPremiumChestPopup>(BankPremiumChestPopup.PanelName)
            .Setup(row.ChestId, row, _rewardData, _bankEntity, false);
    }

    protected override void SetupDescriptionText()
    {
        NextInTextSceneObjectBind.SceneObject.SetActive(false);
        DescriptionText.Text = CrystalPrice(ChestConfigData!.CrystalsCost);
    }

    private void OnChestScreenHide(IPanelController controller)
    {
        if (controller is RewardChestScreen)
        {
            CreateReward();
        }
    }
}

/// <summary>A locked chest: it shows that it is not available and does nothing.</summary>
public sealed class LockedChestCard : BankChestCardBase
{
    public override void OnClick()
    {
    }

    protected override void SetupDescriptionText()
    {
        NextInTextSceneObjectBind.SceneObject.SetActive(false);
        DescriptionText.Text = LocalisedTextSource.Get("UI.Bank.ChestUnaviableButton");
    }
}

/// <summary>
/// The free chest card: the free state while the bank holds a chest, the rewarded state (one ad chest per
/// production cycle) while it holds none. It re-evaluates its state, with a fresh roll, whenever a chest is added,
/// a chest screen opens or the bank is shown.
/// </summary>
public sealed class FreeChestCard : BaseBankCardAppearance
{
    private readonly Action<ChestScreenShown> _onChestScreen;
    private readonly Action<BankScreenShownEvent> _onBankShown;
    private readonly Action<AddFreeChestEvent> _onChestAdded;
    private SceneObjectBind _freeState = null!;
    private SceneObjectBind _rewardedState = null!;
    private BaseFreeChestCardState? _currentState;
    private BankChestsData? _chestConfigData;

    public FreeChestCard()
    {
        _onChestScreen = _ => UpdateState();
        _onBankShown = _ => UpdateState();
        _onChestAdded = _ => UpdateState();
    }

    public BaseFreeChestCardState? CurrentState => _currentState;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _freeState = panel.Bind<SceneObjectBind>("FreeState");
        _rewardedState = panel.Bind<SceneObjectBind>("RewardedState");
        GlobalEventDispatcher events = Service.GlobalEvent;
        events.AddListener(_onChestScreen);
        events.AddListener(_onBankShown);
        events.AddListener(_onChestAdded);
    }

    public void Setup(BankChestsData row)
    {
        _chestConfigData = row ?? throw new ArgumentNullException(nameof(row));
        UpdateState();
    }

    public void UpdateState()
    {
        if (_chestConfigData == null || Panel == null)
        {
            return;
        }

        _currentState?.DeInit();
        _freeState.SceneObject.SetActive(false);
        _rewardedState.SceneObject.SetActive(false);
        SceneObjectBind root;
        if (Data.Meta.BankFreeChest.FreeChestCount.Value <= 0)
        {
            root = _rewardedState;
            _currentState = new FreeChestCardRewardedState();
        }
        else
        {
            root = _freeState;
            _currentState = new ChestCardFreeState();
        }

        root.SceneObject.SetActive(true);
        _currentState.Init(UiUtils.PanelOf(root));
        _currentState.Setup(_chestConfigData);
    }

    public override void OnClick() => _currentState?.OnClick();

    public override void DeInit()
    {
        GlobalEventDispatcher events = Service.GlobalEvent;
        events.RemoveListener(_onChestScreen);
        events.RemoveListener(_onBankShown);
        events.RemoveListener(_onChestAdded);
        _currentState?.DeInit();
        _currentState = null;
        if (Panel.IsAlive() && Panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }
}

/// <summary>
/// A look of the free chest card with its own roll. Its per-frame texts are rebuilt only when what they show changes
/// (the chest count or the whole seconds left), so an open bank writes and allocates nothing on most frames.
/// </summary>
public abstract class BaseFreeChestCardState : ISubpanelController
{
    private readonly Action _onUpdate;
    private bool _listening;

    protected BaseFreeChestCardState()
    {
        _onUpdate = OnUpdate;
    }

    public Panel Panel { get; private set; } = null!;

    protected LocalisedLabelBind HeaderText { get; private set; } = null!;

    protected FreeChestService FreeChests { get; private set; } = null!;

    protected LocalisedLabelBind NextInText { get; private set; } = null!;

    protected LabelBind DescriptionText { get; private set; } = null!;

    protected ImageBind Icon { get; private set; } = null!;

    public BankChestsData? ChestConfigData { get; private set; }

    public int BankEntity { get; private set; } = -1;

    public RewardData? RewardData { get; private set; }

    public string NextText => NextInText.Text;

    public string Description => DescriptionText.Text;

    /// <summary>The key of what the texts show now; they are rebuilt only when it changes.</summary>
    protected long ShownKey { get; set; } = long.MinValue;

    public virtual void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Panel = panel;
        FreeChests = Service.Require<FreeChestService>(nameof(BaseFreeChestCardState));
        HeaderText = panel.Bind<LocalisedLabelBind>("HeaderText");
        DescriptionText = panel.Bind<LabelBind>("PriceText");
        Icon = panel.Bind<ImageBind>("Icon");
        NextInText = panel.Bind<LocalisedLabelBind>("TextNext");
        panel.SceneObject.SetActive(true);
        BankEntity = BankChestRoll.NewEntity();
    }

    public virtual void Setup(BankChestsData row)
    {
        ChestConfigData = row ?? throw new ArgumentNullException(nameof(row));
        string chestId = FreeChests.GetCurrentChestId();
        ChestVisualData? visual = BankChestRoll.Visual(chestId);
        HeaderText.SetLocalisation(visual?.LocalisationKey ?? string.Empty);
        Icon.Sprite = visual?.UiSprite;
        if (GlobalService.IsCreated && !_listening)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        RewardData = BankChestRoll.Roll(chestId, BankEntity);
        OnUpdate();
    }

    public virtual void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        if (Panel.IsAlive() && Panel.SceneObject.IsAlive())
        {
            Panel.SceneObject.SetActive(false);
        }
    }

    public abstract void OnClick();

    public abstract void OnUpdate();

    /// <summary>What the timer texts show: the full bank's count, or the whole seconds to the next chest.</summary>
    internal static long TimerKey(FreeChestService chests, out bool full, out int count)
    {
        count = Data.Meta.BankFreeChest.FreeChestCount.Value;
        full = count == RemoteConfigWrapper.MaxChestInBank;
        if (full)
        {
            return -1L - count;
        }

        double seconds = chests.GetLeftTime().TotalSeconds;
        return (long)Math.Ceiling(Math.Max(0d, seconds));
    }

    /// <summary>The "chests ready" text of a full bank.</summary>
    internal static string ReadyText(int count) => LocalisedTextSource.Get("UI.Popup.ChestReady", count.ToString(CultureInfo.InvariantCulture));

    protected void ShowFreeChestPopup(bool canShowInterstitial)
    {
        BankChestsData? row = ChestConfigData;
        if (row == null || RewardData == null)
        {
            return;
        }

        string chestId = FreeChests.GetCurrentChestId();
        Service.Require<UiManager>(nameof(BaseFreeChestCardState)).Show<BankFreeChestPopup>(BankFreeChestPopup.PanelName)
            .Setup(chestId, row, RewardData, BankEntity, canShowInterstitial);
    }
}

/// <summary>The free chest card while the bank holds at least one free chest.</summary>
public sealed class ChestCardFreeState : BaseFreeChestCardState
{
    public override void Setup(BankChestsData row)
    {
        base.Setup(row);
        DescriptionText.Text = LocalisedTextSource.Get("UI.Bank.FreeButton");
    }

    public override void OnUpdate()
    {
        long key = TimerKey(FreeChests, out bool full, out int count);
        if (key == ShownKey)
        {
            return;
        }

        ShownKey = key;
        NextInText.Text = full ? ReadyText(count) : FreeChests.GetBankCardText();
    }

    public override void OnClick() => ShowFreeChestPopup(true);
}

/// <summary>The free chest card while the bank holds none: one chest per production cycle for a rewarded ad.</summary>
public sealed class FreeChestCardRewardedState : BaseFreeChestCardState
{
    private LabelBind _notReadyPrice = null!;
    private SceneObjectBind _readyState = null!;
    private SceneObjectBind _notReadyState = null!;
    private bool? _shownDisabled;

    public bool IsReadyShown => _readyState.SceneObject.ActiveSelf;

    public string NotReadyPrice => _notReadyPrice.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        bool rewardShown = Data.Meta.BankFreeChest.RewardShown.Value;
        _readyState = panel.Bind<SceneObjectBind>("ReadyState");
        _notReadyState = panel.Bind<SceneObjectBind>("NotReadyState");
        _readyState.SceneObject.SetActive(!rewardShown);
        _notReadyState.SceneObject.SetActive(rewardShown);
        _notReadyPrice = panel.Bind<LabelBind>("NotReadyPrice");
    }

    public override void OnUpdate()
    {
        long key = TimerKey(FreeChests, out _, out _);
        bool rewardShown = Data.Meta.BankFreeChest.RewardShown.Value;
        if (key == ShownKey && _shownDisabled == rewardShown)
        {
            return;
        }

        ShownKey = key;
        NextInText.Text = FreeChests.GetBankCardText();
        if (_shownDisabled != rewardShown)
        {
            _shownDisabled = rewardShown;
            string text = rewardShown ? LocalisedTextSource.Get("UI.Bank.Disable") : LocalisedTextSource.Get("UI.Popup.OpenNow", "<sprite=8>");
            DescriptionText.Text = text;
            _notReadyPrice.Text = text;
        }
    }

    public override void OnClick() => ShowFreeChestPopup(false);
}
