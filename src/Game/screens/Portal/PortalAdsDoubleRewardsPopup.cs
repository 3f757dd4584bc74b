/*
 * Offers the rewards of one portal box side by side and settles the box by the way the popup ends.
 * Init finds the panel's parts and hides the cells; Setup stores the box and its wrappers, builds
 * a PortalRewardCell per reward and reports the offer. A paid cell calls OnRewardApplied, which
 * marks the box opened with the chosen reward and leaves through the base close. The overridden
 * close instead loses the rewards of an unopened box and destroys it. DeInit releases the cells
 * and the bank listener.
 */
using System.Globalization;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Purchases;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// "PortalAdsDoubleRewardsPopup": a portal group of several rewards, one cell per reward, each with its own price (an
/// advert, crystals, hammers or gold). Taking one opens the box with that reward; closing without taking loses them all.
/// </summary>
public sealed class PortalAdsDoubleRewardsPopup : BasePopup
{
    /// <summary>
    /// Cell numbers start at 1 while rewards start at 0, so RewardCell1 shows the reward at index
    /// 0.
    /// </summary>
    public const string RewardCellFormat = "RewardCell{0}";
    public const string AnalyticsSource = "popup";

    private readonly Action<PortalRewardCell> _onRewardApplied;
    private readonly Action<IPanelController> _onBankPanelShown;
    private readonly List<PortalRewardCell> _rewardCells = new();
    private LocalisedLabelBind? _header;
    private LocalisedLabelBind? _description;
    private EcsWorld? _world;
    private int _boxEntity = -1;
    private IPortalRewardWrapper[] _portalRewardWrappers = [];
    private string _rewardsGroupId = string.Empty;
    /// <summary>
    /// The last priced reward met while the cells were built. It gives the offer events their
    /// currency and price.
    /// </summary>
    private PortalRewardData? _noAdsRewardData;
    /// <summary>
    /// Set once Init has subscribed; it keeps DeInit away from _ui, which is null until then.
    /// </summary>
    private bool _bankListening;
    private UiManager _ui = null!;

    public PortalAdsDoubleRewardsPopup()
    {
        _onRewardApplied = OnRewardApplied;
        _onBankPanelShown = OnBankPanelShown;
    }

    public override string PopupName => Panels.PortalAdsDoubleRewardsPopup;

    public IReadOnlyList<PortalRewardCell> RewardCells => _rewardCells;

    public int BoxEntity => _boxEntity;

    /// <summary>The box still carries its portal record (it has been neither paid nor given up).</summary>
    public bool IsBoxAlive => PortalPopupSupport.IsBoxAlive(_world, _boxEntity);

    public string Header => _header?.Text ?? string.Empty;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _header = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Header");
        _description = PortalPopupSupport.Optional<LocalisedLabelBind>(panel, "Description");
        _ui = Service.Require<UiManager>(nameof(PortalAdsDoubleRewardsPopup));
        _ui.EventPanelShown += _onBankPanelShown;
        _bankListening = true;

        // Cells the group does not use stay hidden.
        for (int i = 1; panel.HasObjectToBind(CellName(i)); i++)
        {
            // The loop stops at the first missing number: with RewardCell1, RewardCell2 and
            // RewardCell4 in a template, RewardCell4 is left as it is.
            panel.Bind<SceneObjectBind>(CellName(i)).SceneObject.SetActive(false);
        }
    }

    public void Setup(EcsWorld world, int boxEntity, string rewardsGroupId, IPortalRewardWrapper[] portalRewardWrappers)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(portalRewardWrappers);
        _world = world;
        _boxEntity = boxEntity;
        _rewardsGroupId = rewardsGroupId ?? string.Empty;
        _portalRewardWrappers = portalRewardWrappers;
        // Runs before the event is sent, because building the cells finds the priced reward that
        // the event reports.
        SetupAppearance();
        SendOfferEvent("offer_popup_show");
    }

    public void SetupAppearance()
    {
        _header?.SetLocalisation("UI.PortalBox.SpecialWarriorTitle");
        _description?.SetLocalisation("UI.PortalBox.SpecialWarriorDescription");
        // Cells from an earlier call are released first, or their buttons would stay subscribed
        // beside the new ones.
        ReleaseCells();
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        // The group is null once the box has gone, and the popup then stays without cells.
        if (rewards == null)
        {
            return;
        }

        // Wrappers and rewards are paired by index and the shorter list sets the limit: 2 wrappers
        // and 3 rewards give 2 cells.
        for (int i = 0; i < _portalRewardWrappers.Length && i < rewards.Count; i++)
        {
            string name = CellName(i + 1);
            if (!Panel.HasObjectToBind(name))
            {
                ErrorLog(name);
                // Later rewards are still tried, so after a skipped one a cell's position in
                // _rewardCells no longer equals its reward's index.
                continue;
            }

            SceneObjectBind cellObject = Panel.Bind<SceneObjectBind>(name);
            cellObject.SceneObject.SetActive(true);
            var cell = new PortalRewardCell();
            cell.Init(UiUtils.PanelOf(cellObject));
            // The cell needs its box before SetupAppearance, because an advert button takes its
            // placement from the box's group.
            cell.Setup(_world!, _boxEntity);
            cell.SetupAppearance(rewards[i], _portalRewardWrappers[i]);
            // With two priced rewards the later one replaces the earlier.
            if (!rewards[i].IsForAds)
            {
                _noAdsRewardData = rewards[i];
            }

            cell.EventRewardApplied += _onRewardApplied;
            _rewardCells.Add(cell);
        }
    }

    /// <summary>The box opens with the first reward of the group whose id is the cell's; a paid reward is reported as bought.</summary>
    public void OnRewardApplied(PortalRewardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        List<PortalRewardData>? rewards = PortalPopupSupport.Group(_world, _boxEntity)?.Rewards;
        PortalRewardData? data = cell.PortalRewardData;
        if (rewards == null || data == null)
        {
            return;
        }

        // The lookup goes by id, as the cell does not know its index. FindIndex gives -1 when no
        // id matches, and Math.Max turns that into 0, the group's first reward.
        int index = rewards.FindIndex(r => r != null && string.Equals(r.Id, data.Id, StringComparison.Ordinal));
        PortalPopupSupport.Open(_world, _boxEntity, Math.Max(0, index));
        if (!data.IsForAds)
        {
            Service.AnalyticsService.SendOfferBuyEvent(_rewardsGroupId, PurchasesCohortService.CurrentCohort, AnalyticsSource, data.GetCurrencyName(), data.GetPrice());
        }

        // Takes the base close, because the override would also report offer_popup_close for a
        // reward that was taken.
        base.CloseButtonOnTriggered();
    }

    /// <summary>The crystal button sent the player to the bank.</summary>
    public void OnBankPanelShown(IPanelController panel)
    {
        // The event also reports panels other than the bank, hence the type test.
        if (panel is BankScreen)
        {
            SendOfferEvent("offer_bank_click");
        }
    }

    public override void CloseButtonOnTriggered()
    {
        SendOfferEvent("offer_popup_close");
        // IsOpened is false for a box that has gone as well as for one still closed, so both tests
        // are needed to pick out a box that is there and unopened. An opened box is left for the
        // paying system.
        if (!PortalPopupSupport.IsOpened(_world, _boxEntity) && PortalPopupSupport.IsBoxAlive(_world, _boxEntity))
        {
            foreach (IPortalRewardWrapper wrapper in _portalRewardWrappers)
            {
                // The wrappers are given the box entity, so they run before the box is destroyed.
                wrapper.LoseReward(_world!, _boxEntity, SourceType.Ads, _rewardsGroupId);
            }

            PortalPopupSupport.Destroy(_world, _boxEntity);
        }

        base.CloseButtonOnTriggered();
    }

    public override void DeInit()
    {
        if (_bankListening)
        {
            _ui.EventPanelShown -= _onBankPanelShown;
        }

        _bankListening = false;
        ReleaseCells();
        base.DeInit();
    }

    private static string CellName(int number) => string.Format(CultureInfo.InvariantCulture, RewardCellFormat, number);

    private static void ErrorLog(string name) =>
        Client.Scripts.Tools.Services.ErrorLog.Write("PortalAdsDoubleRewardsPopup: the template has no cell " + name + "; that reward is not offered");

    private void ReleaseCells()
    {
        foreach (PortalRewardCell cell in _rewardCells)
        {
            cell.EventRewardApplied -= _onRewardApplied;
            cell.DeInit();
        }

        _rewardCells.Clear();
    }

    // Every multi-reward ad group is expected to carry one priced reward; without one there is nothing to report.
    private void SendOfferEvent(string eventName)
    {
        if (_noAdsRewardData != null)
        {
            Service.AnalyticsService.SendOfferEvent(eventName, _rewardsGroupId, PurchasesCohortService.CurrentCohort, AnalyticsSource, _noAdsRewardData.GetCurrencyName(), _noAdsRewardData.GetPrice());
        }
    }
}
