using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The confirmation popup of a bank chest: the chest's name, icon and reward view (the pre-rolled reward), and a
/// claim. Claiming turns the roll entity into a claimed chest reward, which the battle's reward collection pays from
/// the same seed in the next frame, and opens the reward chest screen on the shown reward. The popup hides itself when
/// a chest screen or the bank is shown.
/// </summary>
public abstract class BankChestPopupBase : BasePopup
{
    /// <summary>The tile outside every field where claimed bank chests stand until they are paid.</summary>
    public static readonly Vector2Int OffFieldTile = new(999, 999);

    private readonly Action<ChestScreenShown> _onChestScreenShown;
    private readonly Action<BankScreenShownEvent> _onBankScreenShown;
    private LocalisedLabelBind _title = null!;
    private LocalisedLabelBind _header = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ChestRewardAppearance? _chestRewardAppearance;
    private bool _canShowInterstitial;
    private string _chestId = string.Empty;

    protected BankChestPopupBase()
    {
        _onChestScreenShown = _ => Service.UiManager.Hide(PopupName);
        _onBankScreenShown = _ => Service.UiManager.Hide(PopupName);
    }

    public BankChestsData? BankChestsData { get; private set; }

    public ChestVisualData? ChestVisual { get; private set; }

    public RewardData? Reward { get; private set; }

    public int BankEntity { get; private set; } = -1;

    public bool CanShowInterstitial => _canShowInterstitial;

    public ChestRewardAppearance? RewardView => _chestRewardAppearance;

    public string TitleText => _title.Text;

    /// <summary>The header's text key.</summary>
    public virtual string HeaderLocale => string.Empty;

    /// <summary>The chest shown and claimed.</summary>
    public virtual string ChestId => _chestId;

    protected string StoredChestId
    {
        get => _chestId;
        set => _chestId = value;
    }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _icon = panel.Bind<ImageBind>("Icon");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _title = panel.Bind<LocalisedLabelBind>("Title");
        _header = panel.Bind<LocalisedLabelBind>("Header");
        Service.GlobalEvent.AddListener(_onChestScreenShown);
        Service.GlobalEvent.AddListener(_onBankScreenShown);
    }

    public virtual void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(rewardData);
        _chestId = chestId ?? string.Empty;
        BankChestsData = row;
        Reward = rewardData;
        BankEntity = bankEntity;
        _canShowInterstitial = canShowInterstitial;
        ChestVisual = BankChestRoll.Visual(ChestId);
        SetupText();
        _icon.Sprite = ChestVisual?.UiSprite;
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = new ChestRewardAppearance();
        _chestRewardAppearance.Init(UiUtils.PanelOf(_rewardRoot));
        _chestRewardAppearance.Setup(ChestId, rewardData);
    }

    protected virtual void SetupText()
    {
        _title.SetLocalisation(ChestVisual?.LocalisationKey ?? string.Empty);
        _header.SetLocalisation(HeaderLocale);
    }

    /// <summary>Claims the shown chest, paid by <paramref name="sourceType"/>, and opens the reward chest screen on it.</summary>
    protected void ApplyChestReward(SourceType sourceType)
    {
        RewardData? reward = Reward;
        BankChestsData? row = BankChestsData;
        if (reward == null || row == null)
        {
            return;
        }

        int entity = BankEntity;
        EcsWorld? world = Data.Battle.Empty.World;
        if (entity >= 0 && world != null && world.IsAlive() && world.IsEntityAlive(entity))
        {
            Pools pools = Data.Battle.Pools;
            pools.FieldRewardPool.GetOrAdd(entity) = new FieldRewardComponent { Claimed = true, DestroyEntityOnClaim = true };
            pools.ChestRewardPool.GetOrAdd(entity) = new ChestRewardComponent { ChestId = ChestId };
            pools.PositionPool.GetOrAdd(entity) = new PositionComponent { Position = OffFieldTile };
            string analyticsId = ChestService.ChestAnalyticsId(ChestId, row.AnalyticsPlace);
            pools.ChestAnalyticsDataPool.GetOrAdd(entity) = new ChestAnalyticsDataComponent
            {
                Source = ItemsSourcesNames.Bank,
                CurrencyIncomePlace = analyticsId,
                ItemSource = analyticsId,
                ItemSourceType = sourceType,
            };
        }

        string placement = _canShowInterstitial ? Service.VelbrinService.InterstitialBankChest : string.Empty;
        Service.Require<UiManager>(nameof(BankChestPopupBase)).Show<RewardChestScreen>(Panels.RewardScreen).Setup(reward, false, placement, false, false);
    }

    public override void DeInit()
    {
        Service.GlobalEvent.RemoveListener(_onChestScreenShown);
        Service.GlobalEvent.RemoveListener(_onBankScreenShown);
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = null;
        base.DeInit();
    }
}
