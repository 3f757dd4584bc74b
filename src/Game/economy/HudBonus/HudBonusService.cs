using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus;

/// <summary>
/// The level service of the HUD bonus: the bonus entities of the battle world, their start, finish, pause and
/// restart, the player's choice and its bookkeeping, the cache of bonus prices and the two band lookups of the
/// settings. The ten HUD bonus systems decide when; this service does the work.
/// </summary>
/// <remarks>
/// The band tables are read as consecutive level bands: the first covers every level up to its bound, each next one
/// the levels above the previous bound up to its own. The scan stops at the first band holding the level.
/// </remarks>
public sealed class HudBonusService : IService
{
    /// <summary>The prefix of a bonus entity's persistent id.</summary>
    public const string PersistentIdPrefix = "hbonus_";

    private readonly Dictionary<string, BasePriceWrapper> _prices = new(StringComparer.Ordinal);
    private EcsWorld? _world;
    private EcsFilter? _currentHud;
    private EcsFilter? _currentPortal;
    private EcsFilter? _allBonuses;
    private bool[]? _typesMask;
    private DateTime _lastFinish;
    private bool _subscribed;
    private GlobalEventDispatcher _events = null!;
    private AnalyticsService _analytics = null!;

    public HudBonusRewardSelector? RewardSelector { get; private set; }

    public HudBonusRewardApplyLogic? RewardApplyLogic { get; private set; }

    private static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    private static DateTime Now => TimestampService.Resolve(nameof(HudBonusService)).GetSimulationTimestamp();

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(HudBonusService));
        _analytics = Service.Require<AnalyticsService>(nameof(HudBonusService));
        if (!RemoteConfigWrapper.IsHudBonusActive && !RemoteConfigWrapper.IsHudBonusPortal)
        {
            return;
        }

        _events.AddListener<WorldCreatedEvent>(OnWorldCreated);
        _events.AddListener<ApplicationPauseChangedEvent>(OnApplicationPauseChanged);
        _subscribed = true;

        TryInitSourceTypeQueue();
        InitOffersWeight();
    }

    public void DeInit()
    {
        if (_subscribed)
        {
            _events.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
            _events.RemoveListener<ApplicationPauseChangedEvent>(OnApplicationPauseChanged);
            _subscribed = false;
        }
    }

    /// <summary>Takes the battle world: a new selector and apply logic for it, and the bonus filters.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        _world = worldCreated.World;
        RewardSelector = new HudBonusRewardSelector(_world);
        RewardApplyLogic = new HudBonusRewardApplyLogic(_world);
        _currentHud = _world.Filter<HudBonusRewardComponent>().Exc<PortalBonusRewardComponent>().Exc<DestroyedComponent>().End();
        _currentPortal = _world.Filter<HudBonusRewardComponent>().Inc<PortalBonusRewardComponent>().Exc<DestroyedComponent>().End();
        if (_allBonuses == null || _allBonuses.GetWorld() != _world)
        {
            _allBonuses = _world.Filter<HudBonusRewardComponent>().Exc<DestroyedComponent>().End();
        }
    }

    // ----- Queries -----

    public int TryGetCurrentHudBonusRewardEntity() => First(_currentHud);

    public int TryGetCurrentPortalBonusRewardEntity() => First(_currentPortal);

    public int[] TryGetAllBonusRewardEntity()
    {
        if (!IsWorldLive || _allBonuses == null || _allBonuses.Count == 0)
        {
            return [];
        }

        var entities = new int[_allBonuses.Count];
        int i = 0;
        foreach (int entity in _allBonuses)
        {
            entities[i++] = entity;
        }

        return entities;
    }

    /// <summary>The number of live bonuses, HUD and portal; allocation-free for the per-frame rules.</summary>
    public int AllBonusCount => IsWorldLive && _allBonuses != null ? _allBonuses.Count : 0;

    public bool ExistCurrentBonus() => TryGetCurrentHudBonusRewardEntity() >= 0;

    public int GetCurrentHudBonusRewardDuration()
    {
        int entity = TryGetCurrentHudBonusRewardEntity();
        if (entity < 0)
        {
            ErrorLog.Write("GetCurrentHudBonusRewardDuration: Current bonus entity does not exist.");
            return 0;
        }

        ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        return (int)(bonus.FinishBonusDateTime - bonus.StartBonusDateTime).TotalSeconds;
    }

    public DateTime GetCurrentHudBonusRewardStartDateTime() =>
        StartOf(TryGetCurrentHudBonusRewardEntity(), "GetCurrentHudBonusRewardStartDateTime: Current bonus entity does not exist.");

    public DateTime GetCurrentPortalBonusRewardStartDateTime() =>
        StartOf(TryGetCurrentPortalBonusRewardEntity(), "GetCurrentPortalBonusRewardStartDateTime: Current bonus entity does not exist.");

    /// <summary>Whether the button may show the bonus now.</summary>
    public bool IsShowReward(int entity)
    {
        if (entity < 0 || Meta.IsTutorPause || Meta.IsUnfocusPause || Meta.LastIsUnfocusPause || !IsWorldLive)
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        if (pools.DelayedPool.Has(entity))
        {
            return false;
        }

        ref HudBonusRewardComponent bonus = ref pools.HudBonusRewardPool.Get(entity);
        DateTime now = Now;
        return !bonus.PopupOpened && !bonus.Accepted && !bonus.Refused && bonus.StartBonusDateTime <= now && now <= bonus.FinishBonusDateTime;
    }

    /// <summary>True once for each new finish time of the shown bonus.</summary>
    public bool IsChangedReward(int entity)
    {
        if (Meta.IsTutorPause || entity < 0 || !IsWorldLive)
        {
            return false;
        }

        DateTime finish = Data.Battle.Pools.HudBonusRewardPool.Get(entity).FinishBonusDateTime;
        if (finish == _lastFinish)
        {
            return false;
        }

        _lastFinish = finish;
        return true;
    }

    /// <summary>
    /// The cached price of a reward id; built from the row and the value on first use. Keyed by id alone: a later
    /// value gets the first price until a start or a load replaces it. Null for an id without a row.
    /// </summary>
    public BasePriceWrapper? GetPriceWrapper(string rewardId, LargeNumber value)
    {
        if (_prices.TryGetValue(rewardId, out BasePriceWrapper? price))
        {
            return price;
        }

        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardId);
        if (row == null)
        {
            return null;
        }

        price = BasePriceWrapper.ToPriceWrapper(row, value);
        _prices[rewardId] = price;
        return price;
    }

    /// <summary>The analytics place of a grant: "hudbonus_" with the currency and, for ads and crystals, the amount.</summary>
    public string CreateAnalyticSource(HudBonusRewardConfig rewardConfig, LargeNumber value)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        BasePriceWrapper price = GetPriceWrapper(rewardConfig.Id, value) ?? BasePriceWrapper.ToPriceWrapper(rewardConfig, value);
        string text = "hudbonus_" + AnalyticsService.ToAnalyticsCurrency(price.SourceType);
        if (price.SourceType is SourceType.Ads or SourceType.HardCurrency)
        {
            text += "_" + (price.Amount == 0 ? 1 : price.Amount).ToString(CultureInfo.InvariantCulture);
        }

        return text;
    }

    // ----- Commands -----

    public int CreateHudBonusRewardEntity(string rewardId) => _world == null ? -1 : CreateHudBonusRewardEntity(_world, rewardId);

    /// <summary>A new bonus entity with its persistent id; the save loader uses it to bring saved bonuses back.</summary>
    public int CreateHudBonusRewardEntity(EcsWorld world, string rewardId)
    {
        ArgumentNullException.ThrowIfNull(world);
        _typesMask ??= PersistentTypeService.GetMask(typeof(HudBonusRewardComponent));
        int entity = world.NewEntity();
        ref PersistentIdComponent id = ref world.GetPool<PersistentIdComponent>().Add(entity);
        id.Id = PersistentIdPrefix + rewardId;
        id.TypesMask = _typesMask;
        return entity;
    }

    public int StartBonusReward(HudBonusRewardItem rewardItem)
    {
        ArgumentNullException.ThrowIfNull(rewardItem);
        if (_world == null)
        {
            return -1;
        }

        Meta.LastBonusNumber.Value = Meta.LastBonusNumber.Value + 1;
        int entity = CreateHudBonusRewardEntity(_world, rewardItem.Id);
        DateTime now = Now;
        int duration = Data.Configs.HudBonusConfig?.ConfigData?.DurationSeconds ?? 0;
        ref HudBonusRewardComponent bonus = ref _world.GetPool<HudBonusRewardComponent>().Add(entity);
        bonus.Id = rewardItem.Id;
        bonus.Value = rewardItem.Value;
        bonus.StartBonusDateTime = now;
        bonus.FinishBonusDateTime = now.AddSeconds(duration);

        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(rewardItem.Id);
        if (row != null)
        {
            BasePriceWrapper price = BasePriceWrapper.ToPriceWrapper(row, rewardItem.Value);
            _prices[rewardItem.Id] = price;
            Meta.RewardsSourceTypesList.Add(rewardItem.Id, price.SourceType);
            Meta.RewardsCostsList.Add(rewardItem.Id, price.Amount);
            Meta.LastOfferedRewardType = row.RewardType;
        }

        return entity;
    }

    public void HandleHudBonusChoice(int entity)
    {
        if (entity < 0 || !IsWorldLive)
        {
            ErrorLog.Write("HandleHudBonusChoice: Current bonus entity does not exist.");
            return;
        }

        HudBonusRewardComponent bonus = Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        string id = bonus.Id ?? string.Empty;
        if (bonus.Accepted)
        {
            RewardSelector?.HandleAcceptCurrentHudBonusReward(id, bonus.Value);
            return;
        }

        RewardSelector?.HandleRefuseCurrentHudBonus(id, bonus.Value);
        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(id);
        if (row != null)
        {
            _analytics.SendLoseHudBonusReward(row, bonus.Value);
        }
    }

    public void HandlePortalBonusChoice(int entity)
    {
        if (entity < 0 || !IsWorldLive)
        {
            ErrorLog.Write("HandlePortalBonusChoice: Current bonus entity does not exist.");
            return;
        }

        HudBonusRewardComponent bonus = Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        if (bonus.Accepted)
        {
            RewardSelector?.HandleAcceptCurrentPortalBonusReward(bonus.Id ?? string.Empty, bonus.Value);
        }
        else
        {
            RewardSelector?.HandleRefuseCurrentPortalBonus(bonus.Id ?? string.Empty, bonus.Value);
        }
    }

    public void DestroyReward(int entity, bool isRecalculateNextAvailableBonusTime)
    {
        if (entity < 0 || !IsWorldLive)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        HudBonusRewardComponent bonus = pools.HudBonusRewardPool.Get(entity);
        if (!string.IsNullOrEmpty(bonus.Id))
        {
            HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(bonus.Id);
            BasePriceWrapper? price = row == null ? null : GetPriceWrapper(row.Id, bonus.Value);
            if (price != null)
            {
                Meta.SourceTypesPrevId.AddRewardId(price.SourceType, bonus.Id);
            }

            Meta.PrevRewardId.Value = bonus.Id;
        }

        if (!pools.DestroyedPool.Has(entity))
        {
            pools.DestroyedPool.Add(entity);
        }

        if (isRecalculateNextAvailableBonusTime)
        {
            Meta.NextAvailableBonusDateTime.Value = Now.AddSeconds(Data.Configs.HudBonusConfig?.ConfigData?.CooldownSeconds ?? 0);
        }
    }

    public void TryFinishBonusReward(int entity)
    {
        if (entity < 0 || !IsWorldLive)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        HudBonusRewardComponent bonus = pools.HudBonusRewardPool.Get(entity);
        if (pools.PortalBonusRewardPool.Has(entity))
        {
            if (bonus.Accepted || bonus.Refused)
            {
                HandlePortalBonusChoice(entity);
                DestroyReward(entity, false);
            }

            return;
        }

        DateTime now = Now;
        if (bonus.Accepted || bonus.Refused || now >= bonus.FinishBonusDateTime)
        {
            HandleHudBonusChoice(entity);
            DestroyReward(entity, true);
            Meta.LastTouchDateTime = now;
        }
    }

    /// <summary>The current HUD bonus's stop by remaining time; true also when there is none.</summary>
    public bool TryStopHudBonusByRemainDuration()
    {
        int entity = TryGetCurrentHudBonusRewardEntity();
        return entity < 0 || TryStopHudBonusByRemainDuration(entity);
    }

    /// <summary>
    /// Ends a bonus as refused when fewer than the tutorial finish seconds are left. True when it counts as stopped:
    /// ended here, or its ad is running (which is left alone).
    /// </summary>
    public bool TryStopHudBonusByRemainDuration(int entity)
    {
        if (entity < 0 || !IsWorldLive)
        {
            return true;
        }

        ref HudBonusRewardComponent bonus = ref Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        if (bonus.AdsStarted)
        {
            return true;
        }

        double left = (bonus.FinishBonusDateTime - Now).TotalSeconds;
        if (left >= (Data.Configs.HudBonusConfig?.ConfigData?.TutorFinishRewardSeconds ?? 0))
        {
            return false;
        }

        bonus.Refused = true;
        HandleHudBonusChoice(entity);
        DestroyReward(entity, true);
        return true;
    }

    /// <summary>Delays a bonus once: the next start is pushed by the pause and the bonus waits to be resumed.</summary>
    public void TryRestartHudBonus(int entity, int pauseSeconds)
    {
        if (entity < 0 || !IsWorldLive)
        {
            return;
        }

        EcsPool<DelayedComponent> delayed = Data.Battle.Pools.DelayedPool;
        if (delayed.Has(entity))
        {
            return;
        }

        Meta.NextAvailableBonusDateTime.Value = Now.AddSeconds(pauseSeconds);
        delayed.Add(entity);
    }

    /// <summary>Restores the prices every live bonus had when it started, from the stored kinds and amounts.</summary>
    public void LoadPriceWrappers(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_allBonuses == null || !world.IsAlive())
        {
            return;
        }

        EcsPool<HudBonusRewardComponent> pool = world.GetPool<HudBonusRewardComponent>();
        foreach (int entity in _allBonuses)
        {
            string id = pool.Get(entity).Id ?? string.Empty;
            HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(id);
            if (row == null)
            {
                continue;
            }

            SourceType kind = Meta.RewardsSourceTypesList.RealtimeValue.Find(e => string.Equals(e.Id, id, StringComparison.Ordinal))?.SourceType ?? SourceType.Ads;
            int amount = Meta.RewardsCostsList.RealtimeValue.Find(e => string.Equals(e.Id, id, StringComparison.Ordinal))?.Cost ?? 0;
            _prices[id] = BasePriceWrapper.ToPriceWrapper(row.RewardType, kind, amount);
        }
    }

    /// <summary>
    /// The app went to the background or came back. A bonus with little time left ends at once; any other is paused
    /// and resumed later with a fresh window. A bonus whose ad is playing, or no bonus, changes nothing.
    /// </summary>
    public void OnApplicationPauseChanged(ApplicationPauseChangedEvent pauseChanged)
    {
        ArgumentNullException.ThrowIfNull(pauseChanged);
        int entity = TryGetCurrentHudBonusRewardEntity();
        if (entity < 0 || Data.Battle.Pools.HudBonusRewardPool.Get(entity).AdsStarted)
        {
            return;
        }

        if (pauseChanged.Paused)
        {
            bool paused = !TryStopHudBonusByRemainDuration();
            Meta.IsUnfocusPause = paused;
            Meta.LastIsUnfocusPause = paused;
        }
        else
        {
            Meta.IsUnfocusPause = false;
        }

        Meta.LastTouchDateTime = Now;
    }

    // ----- Band lookups -----

    /// <summary><see cref="IsAvailableHammersBonus(int, LargeNumber)"/> for the current level and the hammers held.</summary>
    public bool IsAvailableHammersBonus() => IsAvailableHammersBonus(Data.Meta.CurrentLevel.Value, Data.Meta.HammersCount.Value);

    /// <summary>
    /// True when the hammers held are at most the limit of the level's band; a level beyond the last band, or a band
    /// whose limit is 0, uses the largest limit of the table. False without settings.
    /// </summary>
    public bool IsAvailableHammersBonus(int level, LargeNumber hammers)
    {
        LevelLimitFactor[]? bands = Data.Configs.HudBonusConfig?.ConfigData?.HammersShowLimit;
        if (bands == null || bands.Length == 0)
        {
            return false;
        }

        int band = FindBand(bands, level, static b => b.Level);
        if (band >= 0 && bands[band].Limit != 0)
        {
            return hammers <= bands[band].Limit;
        }

        long largest = long.MinValue;
        foreach (LevelLimitFactor entry in bands)
        {
            largest = Math.Max(largest, entry.Limit);
        }

        return hammers <= largest;
    }

    /// <summary>
    /// How many warriors the gold bonus for some warriors pays for at a shop level: the count of the level's band; a
    /// level beyond the last band, or a band whose count is 0, takes the count of the table's last entry. 0 without settings.
    /// </summary>
    public int GetWarriorsCountForGoldReward(int warriorLevel)
    {
        WarriorCountFactor[]? bands = Data.Configs.HudBonusConfig?.ConfigData?.GoldWarriorsCountArray;
        if (bands == null || bands.Length == 0)
        {
            return 0;
        }

        int band = FindBand(bands, warriorLevel, static b => b.WarriorLevel);
        return band >= 0 && bands[band].Count != 0 ? bands[band].Count : bands[^1].Count;
    }

    /// <summary>When the stored queue of price kinds is empty, it takes the configured one.</summary>
    private static void TryInitSourceTypeQueue()
    {
        SourceType[]? queue = Data.Configs.HudBonusConfig?.ConfigData?.TypesQueue;
        if (Meta.SourceTypeQueue.Count == 0 && queue != null)
        {
            Meta.SourceTypeQueue.Add(queue);
        }
    }

    /// <summary>Every row gets its default weight unless it already has one.</summary>
    private static void InitOffersWeight()
    {
        List<HudBonusRewardConfig>? rows = Data.Configs.HudBonusConfig?.RewardsData?.Rewards;
        if (rows == null)
        {
            return;
        }

        foreach (HudBonusRewardConfig row in rows)
        {
            Meta.RewardsWeight.Init(row.Id, row.DefaultWeight);
        }
    }

    private bool IsWorldLive => _world != null && _world.IsAlive();

    private int First(EcsFilter? filter) => IsWorldLive && filter != null ? filter.First() : -1;

    private DateTime StartOf(int entity, string missing)
    {
        if (entity < 0)
        {
            ErrorLog.Write(missing);
            return default;
        }

        return Data.Battle.Pools.HudBonusRewardPool.Get(entity).StartBonusDateTime;
    }

    /// <summary>The index of the first band holding <paramref name="level"/>, or -1.</summary>
    private static int FindBand<T>(T[] bands, int level, Func<T, int> bound)
    {
        for (int i = 0; i < bands.Length; i++)
        {
            int upper = bound(bands[i]);
            if (level <= upper && (i == 0 || level > bound(bands[i - 1])))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The locator's typed getter for the HUD bonus service.</summary>
public static class HudBonusServiceAccess
{
    extension(Service)
    {
        public static HudBonusService HudBonusService => Service.Get<HudBonusService>();
    }
}
