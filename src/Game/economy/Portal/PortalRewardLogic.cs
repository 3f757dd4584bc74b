using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.RewardWrappers;
using Client.Scripts.Korvath.Services.Portal;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The plain portal reward logic: the selector picks a configured group, the wrappers of its kinds roll the amounts
/// when the box is opened and create the rewards on the box's tile when it is paid; an ad group asks for its ad popup.
/// </summary>
/// <remarks>
/// One wrapper per kind and reward position is made on first use and reused by every box: a free box is paid in the
/// frame it opens and an ad box waits behind its modal popup, so no two boxes hold a wrapper at once.
/// </remarks>
public class PortalRewardLogic
{
    private static readonly Dictionary<RewardType, Func<IPortalRewardWrapper>> _defaultRewardTypes = new()
    {
        [RewardType.Warrior] = static () => new WarriorsPortalRewardWrapper(),
        [RewardType.Baffer] = static () => new BafferPortalRewardWrapper(),
        [RewardType.Dynamite] = static () => new DynamitePortalRewardWrapper(),
        [RewardType.Hammer] = static () => new HammersPortalRewardWrapper(),
        [RewardType.Gold] = static () => new GoldPortalRewardWrapper(),
        [RewardType.Timeskip] = static () => new TimeskipPortalRewardWrapper(),
    };

    private readonly Dictionary<RewardType, Dictionary<int, IPortalRewardWrapper>> _rewardWrappers = new();
    private readonly HashSet<string> _refusedGroups = new(StringComparer.Ordinal);
    private readonly PortalRewardSelector _rewardSelector;

    public PortalRewardLogic(EcsWorld world)
        : this(world, new PortalRewardSelector(world))
    {
    }

    internal PortalRewardLogic(EcsWorld world, PortalRewardSelector selector)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(selector);
        World = world;
        _rewardSelector = selector;
    }

    /// <summary>The kinds the plain logic can pay.</summary>
    public static IReadOnlyDictionary<RewardType, Func<IPortalRewardWrapper>> DefaultRewardTypes => _defaultRewardTypes;

    public EcsWorld World { get; }

    public PortalRewardSelector RewardSelector => _rewardSelector;

    public void UpdateLogic() => _rewardSelector.Update();

    /// <summary>
    /// The selector's group for the box, each reward's wrapper prepared; null when no group could be had or the group
    /// cannot be paid (a reward of a kind without a wrapper, logged once per group): the box stays closed then.
    /// </summary>
    public PortalRewardsGroup? ChooseBoxReward(int boxEntity)
    {
        _rewardSelector.AssignRewardToBox(boxEntity);
        Pools pools = Data.Battle.Pools;
        PortalRewardsGroup? group = pools.PortalRewardBoxPool.Get(boxEntity).RewardGroupData;
        if (group == null)
        {
            return null;
        }

        if (!CanPay(group))
        {
            pools.PortalRewardBoxPool.Get(boxEntity).RewardGroupData = null;
            return null;
        }

        for (int i = 0; i < group.Rewards.Count; i++)
        {
            PrepareBox(boxEntity, i);
        }

        return group;
    }

    public void PrepareBox(int boxEntity, int rewardIndex)
    {
        PortalRewardData? reward = PortalBox.Reward(boxEntity, rewardIndex);
        if (reward != null)
        {
            Wrapper(reward.Type, rewardIndex)?.PrepareReward(boxEntity, rewardIndex);
        }
    }

    /// <summary>The cached wrapper of a kind at a reward position (made on first use); null for a kind without one.</summary>
    public IPortalRewardWrapper? Wrapper(RewardType type, int rewardIndex)
    {
        if (!_rewardWrappers.TryGetValue(type, out Dictionary<int, IPortalRewardWrapper>? byIndex))
        {
            byIndex = new Dictionary<int, IPortalRewardWrapper>();
            _rewardWrappers[type] = byIndex;
        }

        if (byIndex.TryGetValue(rewardIndex, out IPortalRewardWrapper? wrapper))
        {
            return wrapper;
        }

        if (!_defaultRewardTypes.TryGetValue(type, out Func<IPortalRewardWrapper>? create))
        {
            return null;
        }

        wrapper = create();
        byIndex[rewardIndex] = wrapper;
        return wrapper;
    }

    /// <summary>An ad group's popup: the single popup for one reward, the double popup with a cell per reward otherwise.</summary>
    public virtual void GenerateNoFreeReward(int boxEntity, PortalRewardsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        UiManager ui = Service.UiManager;
        if (group.Rewards.Count == 1)
        {
            ui.Show<PortalAdsRewardPopup>(Panels.PortalAdsPopup).Setup(World, boxEntity, group.GroupId, Wrapper(group.Rewards[0].Type, 0)!);
            return;
        }

        var wrappers = new IPortalRewardWrapper[group.Rewards.Count];
        for (int i = 0; i < wrappers.Length; i++)
        {
            wrappers[i] = Wrapper(group.Rewards[i].Type, i)!;
        }

        ui.Show<PortalAdsDoubleRewardsPopup>(Panels.PortalAdsDoubleRewardsPopup).Setup(World, boxEntity, group.GroupId, wrappers);
    }

    /// <summary>Pays the box's reward at that index with the prepared wrapper, fills its analytics record and destroys it.</summary>
    public virtual void GiveBoxReward(int boxEntity, int rewardIndex)
    {
        Pools pools = Data.Battle.Pools;
        PortalRewardsGroup? group = pools.PortalRewardBoxPool.Has(boxEntity) ? pools.PortalRewardBoxPool.Get(boxEntity).RewardGroupData : null;
        PortalRewardData? reward = PortalBox.Reward(boxEntity, rewardIndex);
        IPortalRewardWrapper? wrapper = reward == null ? null : Wrapper(reward.Type, rewardIndex);
        if (group != null && reward != null && wrapper != null)
        {
            SourceType sourceType = reward.GetSourceType();
            wrapper.GiveReward(World, boxEntity, sourceType, 1, reward.IsForAds ? "portal_box" : group.GroupId);
            ref PortalBoxAnalyticsComponent record = ref pools.PortalBoxAnalyticsPool.GetOrAdd(boxEntity);
            record.IsBonus = 0;
            record.Currency = AnalyticsService.ToAnalyticsCurrency(sourceType);
            record.Price = 1;
        }
        else
        {
            ErrorLog.Write("PortalRewardLogic.GiveBoxReward: the box has no payable reward " + rewardIndex + "; it goes without one");
        }

        PortalService.Destroy(boxEntity);
    }

    private bool CanPay(PortalRewardsGroup group)
    {
        bool payable = group.Rewards is { Count: > 0 };
        if (payable)
        {
            foreach (PortalRewardData reward in group.Rewards)
            {
                if (reward == null || !_defaultRewardTypes.ContainsKey(reward.Type))
                {
                    payable = false;
                    break;
                }
            }
        }

        if (!payable && _refusedGroups.Add(group.GroupId))
        {
            ErrorLog.Write("PortalRewardLogic: the portal group " + group.GroupId + " holds a reward the portal cannot pay; its boxes stay closed");
        }

        return payable;
    }
}

/// <summary>
/// The HUD-bonus portal logic: an ad box offers a HUD bonus reward in the HUD bonus popup instead of the ad popups;
/// the popup takes the price and the portal pays the reward with a wrapper made for that box.
/// </summary>
public sealed class PortalBonusRewardLogic : PortalRewardLogic
{
    private static readonly Dictionary<RewardType, Func<IPortalRewardWrapper>> _bonusRewardTypes = new()
    {
        [RewardType.Hammer] = static () => new HammersPortalBonusRewardWrapper(),
        [RewardType.Gold] = static () => new GoldPortalBonusRewardWrapper(),
        [RewardType.Crystal] = static () => new CrystalPortalBonusRewardWrapper(),
        [RewardType.Hero] = static () => new HeroPortalRewardWrapper(),
    };

    private readonly Action<IPanelController> _onHudBonusPopupClosed;
    private int _lastBonusBoxEntity = -1;
    private bool _listening;

    public PortalBonusRewardLogic(EcsWorld world)
        : base(world)
    {
        _onHudBonusPopupClosed = OnHudBonusPopupClosed;
    }

    internal PortalBonusRewardLogic(EcsWorld world, PortalRewardSelector selector)
        : base(world, selector)
    {
        _onHudBonusPopupClosed = OnHudBonusPopupClosed;
    }

    /// <summary>The box whose HUD bonus popup is open; -1 when none is.</summary>
    public int LastBonusBoxEntity => _lastBonusBoxEntity;

    public override void GenerateNoFreeReward(int boxEntity, PortalRewardsGroup group)
    {
        HudBonusService bonus = Service.HudBonusService;
        HudBonusRewardItem? item = null;
        HudBonusRewardSelector? selector = bonus.RewardSelector;
        if (selector != null)
        {
            string? forced = Data.Debug.PortalHudBonusId;
            if (string.IsNullOrWhiteSpace(forced))
            {
                item = selector.TryCreateReward();
                if (item == null)
                {
                    HudBonusRewardSelector.ResetRewardCooldowns();
                    item = selector.TryCreateReward();
                }
            }
            else
            {
                item = selector.TryForceCreateReward(forced);
            }
        }

        if (item == null)
        {
            ErrorLog.Write("ShowBoxReward: hudBonusRewardItem is NULL!");
            base.GenerateNoFreeReward(boxEntity, group);
            return;
        }

        HudBonusRewardConfig? config = Data.Configs.HudBonusConfig?.TryGetRewardConfig(item.Id);
        if (config == null)
        {
            return;
        }

        UiManager ui = Service.UiManager;
        _lastBonusBoxEntity = boxEntity;
        int bonusEntity = bonus.StartBonusReward(item);
        Pools pools = Data.Battle.Pools;
        pools.PortalBonusRewardPool.GetOrAdd(bonusEntity);
        pools.PortalBonusBoxPool.GetOrAdd(boxEntity).BonusRewardEntity = bonusEntity;
        AnalyticsService analytics = Service.Get<AnalyticsService>();
        analytics.SendPortalBonusAvailable();
        analytics.SendPortalBonusClick();
        BaseRewardWrapper display = BaseRewardWrapper.ToRewardWrapper(config.RewardType, item.Value);
        pools.HudBonusRewardPool.Get(bonusEntity).PopupOpened = true;
        if (!_listening)
        {
            ui.EventPanelHidden += _onHudBonusPopupClosed;
            _listening = true;
        }

        ResourcesTopPanel? top = ui.TryGet<MainScreen>(Panels.MainScreen)?.TryGetSubpanel<ResourcesTopPanel>();
        ui.Show<HudBonusPopup>(Panels.HudBonusPopup).Setup(bonusEntity, display, top, false);
    }

    /// <summary>The HUD bonus popup closed: an accepted bonus opens the box for payment, a refused one loses it.</summary>
    public void OnHudBonusPopupClosed(IPanelController panel)
    {
        if (panel is not HudBonusPopup popup)
        {
            return;
        }

        if (_listening)
        {
            Service.UiManager.EventPanelHidden -= _onHudBonusPopupClosed;
        }

        _listening = false;
        int box = _lastBonusBoxEntity;
        _lastBonusBoxEntity = -1;
        Pools pools = Data.Battle.Pools;
        if (box < 0 || !World.IsAlive() || !World.IsEntityAlive(box) || !pools.PortalRewardBoxPool.Has(box))
        {
            return;
        }

        if (popup.WasAccepted)
        {
            pools.PortalRewardBoxPool.Get(box).Opened = true;
        }
        else
        {
            PortalService.Destroy(box);
        }
    }

    public override void GiveBoxReward(int boxEntity, int rewardIndex)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalBonusBoxPool.Has(boxEntity))
        {
            base.GiveBoxReward(boxEntity, rewardIndex);
            return;
        }

        HudBonusService bonus = Service.HudBonusService;
        int bonusEntity = bonus.TryGetCurrentPortalBonusRewardEntity();
        if (bonusEntity < 0)
        {
            ErrorLog.Write("PortalBonusRewardLogic.GiveBoxReward: the box's portal bonus is gone; it goes without a reward");
            PortalService.Destroy(boxEntity);
            return;
        }

        HudBonusRewardComponent reward = pools.HudBonusRewardPool.Get(bonusEntity);
        HudBonusRewardConfig? config = Data.Configs.HudBonusConfig?.TryGetRewardConfig(reward.Id ?? string.Empty);
        if (config == null)
        {
            // Left standing it would be offered for payment every frame.
            ErrorLog.Write("PortalBonusRewardLogic.GiveBoxReward: the bonus " + reward.Id + " has no configuration; the box goes without a reward");
            PortalService.Destroy(boxEntity);
            return;
        }

        Func<IPortalRewardWrapper>? create = _bonusRewardTypes.TryGetValue(config.RewardType, out Func<IPortalRewardWrapper>? bonusWrapper)
            ? bonusWrapper
            : DefaultRewardTypes.TryGetValue(config.RewardType, out Func<IPortalRewardWrapper>? plain) ? plain : null;
        BasePriceWrapper? price = bonus.GetPriceWrapper(config.Id, reward.Value);
        if (create != null)
        {
            IPortalRewardWrapper wrapper = create();
            wrapper.SetRewardValue(reward.Value);
            wrapper.GiveReward(World, boxEntity, price?.SourceType ?? SourceType.Free, price?.Amount ?? 0, "portal_box");
        }
        else
        {
            ErrorLog.Write("PortalBonusRewardLogic.GiveBoxReward: the bonus kind " + config.RewardType + " has no portal wrapper");
        }

        ref PortalBoxAnalyticsComponent record = ref pools.PortalBoxAnalyticsPool.GetOrAdd(boxEntity);
        record.IsBonus = 1;
        record.Currency = AnalyticsService.ToAnalyticsCurrency(price?.SourceType ?? SourceType.Free);
        record.Price = Math.Max(1, price?.Amount ?? 1);
        PortalService.Destroy(boxEntity);
    }
}
