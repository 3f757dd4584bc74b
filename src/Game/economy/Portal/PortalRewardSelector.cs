using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services.Portal;

/// <summary>
/// Decides which reward group a tapped portal box gets. The ad chain is limited ads → unlimited ads → limited no-ads →
/// unlimited no-ads, the no-ads chain limited no-ads → unlimited no-ads. A level starts with a run of ad-free boxes;
/// after it, every ad box is followed by <see cref="RemoteConfigWrapper.PortalNoAdsRewardsCount"/> ad-free ones.
/// All pools are refilled once the game clock is strictly more than the restore period past the last refill.
/// </summary>
/// <remarks>Made for one battle world; the limited pools' contents and the refill clock live in the key-value store.</remarks>
public sealed class PortalRewardSelector
{
    public const string TutorialRewardId = "portal_warrior_2";

    private readonly EcsWorld _world;
    private readonly int _level;
    private readonly TimeSpan _poolRestorePeriod;
    private readonly EcsFilter _tutorialRewards;
    private readonly LimitedPortalRewardPool _limitedAdsPool;
    private readonly LimitedPortalRewardPool _limitedNoAdsPool;
    private readonly UnlimitedPortalRewardPool _unlimitedAdsPool;
    private readonly UnlimitedPortalRewardPool _unlimitedNoAdsPool;
    private int _rewardsToNextAdsReward;
    private bool _noGroupsLogged;
    private bool _noTutorialLogged;

    public PortalRewardSelector(EcsWorld world)
        : this(world, new PortalRewardAvailability(world).IsAvailable)
    {
    }

    /// <summary>A selector whose availability test is given (tests, benchmarks).</summary>
    internal PortalRewardSelector(EcsWorld world, Func<PortalRewardsGroup, bool> isAvailable)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _level = Data.Meta.CurrentLevel.Value;
        PortalConfig? config = Data.Configs.PortalConfig;
        float seconds = config?.ConfigData.PoolRestorePeriod ?? 0f;
        _poolRestorePeriod = float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        List<PortalRewardsGroup>? groups = config?.GetPortalRewardsByLevel(_level);
        if (groups == null)
        {
            _noGroupsLogged = true;
            ErrorLog.Write("PortalRewardSelector: the portal configuration has no reward groups for level " + _level + "; boxes stay closed");
        }

        Battle battle = Data.Battle;
        _unlimitedNoAdsPool = new UnlimitedPortalRewardPoolNoAds(groups, null, isAvailable);
        _limitedNoAdsPool = new LimitedPortalRewardsPoolNoAds(battle.LimitedPortalPoolNoAds, groups, _unlimitedNoAdsPool, isAvailable);
        _unlimitedAdsPool = new UnlimitedPortalRewardPoolAds(groups, _limitedNoAdsPool, isAvailable);
        _limitedAdsPool = new LimitedPortalRewardsPoolAds(battle.LimitedPortalPoolAds, groups, _unlimitedAdsPool, isAvailable);
        _tutorialRewards = world.Filter<TutorialPortalRewardComponent>().End();
    }

    public LimitedPortalRewardPool LimitedAdsPool => _limitedAdsPool;

    public LimitedPortalRewardPool LimitedNoAdsPool => _limitedNoAdsPool;

    public UnlimitedPortalRewardPool UnlimitedAdsPool => _unlimitedAdsPool;

    public UnlimitedPortalRewardPool UnlimitedNoAdsPool => _unlimitedNoAdsPool;

    /// <summary>Ad-free boxes still to hand out before the next ad box.</summary>
    public int RewardsToNextAdsReward => _rewardsToNextAdsReward;

    /// <summary>The periodic refill: all four pools once the restore period has passed on the game clock.</summary>
    public void Update()
    {
        DateTime now = TimestampService.Resolve(nameof(PortalRewardSelector)).GetGameTimestamp();
        if (now - Data.Battle.LastPortalPoolUpdate.Value > _poolRestorePeriod)
        {
            UpdateRewardPool();
            Data.Battle.LastPortalPoolUpdate.Value = now;
            PortalService.Info("Portal rewards pool updated");
        }
    }

    public void UpdateRewardPool()
    {
        _limitedAdsPool.RestorePool();
        _limitedNoAdsPool.RestorePool();
        _unlimitedAdsPool.RestorePool();
        _unlimitedNoAdsPool.RestorePool();
    }

    /// <summary>Picks the box's group (null when none can be had: the tap then does nothing) and moves the ad counters.</summary>
    public void AssignRewardToBox(int boxEntity)
    {
        Pools pools = Data.Battle.Pools;
        bool tutorial = _tutorialRewards.Count > 0;
        PortalRewardsGroup? group = tutorial ? GetTutorialReward() ?? TutorialFallback() : GetCurrentReward();
        if (pools.PortalRewardBoxPool.Has(boxEntity))
        {
            pools.PortalRewardBoxPool.Get(boxEntity).RewardGroupData = group;
        }

        if (group != null)
        {
            PortalService.Info("Portal reward group selected: " + group.GroupId);
        }

        // The counter moves also for a box left without a group, so that one chain running dry cannot hold the other back.
        if (_rewardsToNextAdsReward != 0)
        {
            _rewardsToNextAdsReward--;
        }
        else
        {
            _rewardsToNextAdsReward = RemoteConfigWrapper.PortalNoAdsRewardsCount;
        }

        if (group == null)
        {
            LogNoGroups();
            return;
        }

        Meta meta = Data.Meta;
        if (!tutorial && meta.PortalLevelStartFreeBoxCountLeft.Value >= 1)
        {
            meta.PortalLevelStartFreeBoxCountLeft.Value--;
            if (meta.PortalLevelStartFreeBoxCountLeft.Value == 0)
            {
                _rewardsToNextAdsReward = 0;
            }
        }
    }

    /// <summary>Development: the next box draws from the ad chain (no ad-free box is due any more).</summary>
    public void MakeNextBoxAnAdBox()
    {
        _rewardsToNextAdsReward = 0;
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 0;
    }

    /// <summary>The ad-free chain while ad-free boxes are due, the ad chain otherwise.</summary>
    public PortalRewardsGroup? GetCurrentReward() =>
        _rewardsToNextAdsReward != 0 || Data.Meta.PortalLevelStartFreeBoxCountLeft.Value != 0 ? _limitedNoAdsPool.GiveReward() : _limitedAdsPool.GiveReward();

    public PortalRewardsGroup? GetTutorialReward() => Data.Configs.PortalConfig?.GetRewardById(TutorialRewardId, _level);

    private PortalRewardsGroup? TutorialFallback()
    {
        if (!_noTutorialLogged)
        {
            _noTutorialLogged = true;
            ErrorLog.Write("PortalRewardSelector: level " + _level + " has no tutorial group " + TutorialRewardId + "; the box draws a normal reward");
        }

        return GetCurrentReward();
    }

    private void LogNoGroups()
    {
        if (_noGroupsLogged)
        {
            return;
        }

        _noGroupsLogged = true;
        EngineLog.Warning("PortalRewardSelector: no portal reward group is available at level " + _level + "; the box stays closed");
    }

    /// <summary>The world the selector was made for.</summary>
    public EcsWorld World => _world;
}
