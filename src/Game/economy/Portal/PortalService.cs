using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services.Portal;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The portal's economy for the portal systems: the random interval to the next box, whether a tutorial or the
/// fortune wheel holds the portal, and what a tapped box gives. A tap first hands out the missing partner of a lone
/// warrior, then lets a waiting offer show (the box is then lost), and otherwise asks the reward logic: the plain
/// logic draws a configured group, the HUD-bonus logic (remote switch) offers a HUD bonus reward.
/// </summary>
/// <remarks>A level service; the reward logic, its selector and its wrappers are made anew with every battle world. Main thread only.</remarks>
public sealed class PortalService : IService
{
    /// <summary>The card whose parameter takes seconds off every box interval.</summary>
    public const string TimerCardId = "card_decrease_portal_timer";

    /// <summary>The shortest box interval, whatever the timer card takes off.</summary>
    public static readonly TimeSpan MinRewardTimeout = TimeSpan.FromSeconds(1);

    private readonly Action<WorldCreatedEvent> _onWorldCreated;
    private readonly Action _onUpdate;
    private readonly Dictionary<int, int> _warriorCounts = new();
    private EcsWorld? _world;
    private EcsFilter? _tutorialBlockers;
    private EcsFilter? _portalRewardsFilter;
    private EcsFilter? _portalBlockers;
    private EcsFilter? _portals;
    private EcsFilter? _warriors;
    private PortalRewardLogic? _portalRewardLogic;
    private bool _missingWarriorGiven;
    private bool _subscribed;
    private bool _updating;
    private bool _clampLogged;
    private GlobalEventDispatcher _events = null!;
    private AnalyticsService _analytics = null!;
    private UnitService _units = null!;
    private CreateUnitService _createUnits = null!;

    public PortalService()
    {
        _onWorldCreated = OnWorldCreated;
        _onUpdate = OnUpdate;
    }

    /// <summary>The active reward logic; null before a battle world was announced.</summary>
    public PortalRewardLogic? RewardLogic => World() != null ? _portalRewardLogic : null;

    /// <summary>A missing warrior was handed out and no box reward was paid since.</summary>
    public bool MissingWarriorGiven => _missingWarriorGiven;

    public PortalConfigData? Config => Data.Configs.PortalConfig?.ConfigData;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(PortalService));
        _analytics = Service.Require<AnalyticsService>(nameof(PortalService));
        _units = Service.Require<UnitService>(nameof(PortalService));
        _createUnits = Service.Require<CreateUnitService>(nameof(PortalService));
        _events.AddListener(_onWorldCreated);
        _subscribed = true;
    }

    public void DeInit()
    {
        if (_subscribed)
        {
            _events.RemoveListener(_onWorldCreated);
            _subscribed = false;
        }

        StopUpdating();
        _world = null;
        _portalRewardLogic = null;
    }

    /// <summary>Takes the battle world: its filters, the frame listener and a new reward logic.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        Bind(worldCreated.World);
        if (!_updating && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _updating = true;
        }

        InitRewardLogic();
    }

    /// <summary>The level's run of ad-free boxes starts on the first start of a level; a restart keeps what was left.</summary>
    public void TryInitStartFreeBoxCountLeft()
    {
        EcsWorld? world = World();
        if (world != null && world.Filter<NewLevelStartedComponent>().End().Count > 0)
        {
            Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = RemoteConfigWrapper.PortalLevelStartFreeBoxCount;
        }
    }

    /// <summary>The periodic pool refill, held while a tutorial holds the portal.</summary>
    public void OnUpdate()
    {
        if (World() != null && !IsDisabledByTutorial)
        {
            _portalRewardLogic?.UpdateLogic();
        }
    }

    /// <summary>A tutorial step holds the portal.</summary>
    public bool IsDisabledByTutorial => World() != null && _tutorialBlockers!.Count > 0;

    /// <summary>The fortune wheel holds the portal: no box interval runs while a <see cref="PortalDisabledComponent"/> exists.</summary>
    public bool IsBlocked => World() != null && _portalBlockers!.Count > 0;

    /// <summary>A box stands on the field and the portal waits for its collection.</summary>
    public bool ShouldWaitForBoxClick() => RemoteConfigWrapper.ShouldPortalWaitForBoxCollection && World() != null && _portalRewardsFilter!.Count > 0;

    public void UpdateNextRewardTimeouts()
    {
        if (World() == null)
        {
            return;
        }

        foreach (int portal in _portals!)
        {
            UpdateNextRewardTimeout(portal);
        }
    }

    /// <summary>
    /// A random interval between the shortest and longest period, less the timer card's seconds while it is unlocked,
    /// never below <see cref="MinRewardTimeout"/> (logged once when the card takes the whole period); the timer back to zero.
    /// </summary>
    public void UpdateNextRewardTimeout(int portalEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (World() == null || !pools.PortalPool.Has(portalEntity))
        {
            return;
        }

        PortalConfigData? config = Config;
        float min = config?.BoxCreatePeriodMin ?? 0f;
        float max = config?.BoxCreatePeriodMax ?? 0f;
        double period = Runtime.Current?.Random.Range(min, max) ?? min + ((max - min) * Random.Shared.NextSingle());
        double card = CardsService.UnlockedParameterValue(TimerCardId) ?? 0d;
        double seconds = period - card;
        if (!double.IsFinite(seconds) || seconds < MinRewardTimeout.TotalSeconds)
        {
            if (!_clampLogged && card > 0d)
            {
                _clampLogged = true;
                ErrorLog.Write("PortalService.UpdateNextRewardTimeout: the portal timer card (" + card + " s) leaves less than a second of the period (" + period + " s); the box comes after one second");
            }

            seconds = MinRewardTimeout.TotalSeconds;
        }

        ref PortalComponent record = ref pools.PortalPool.Get(portalEntity);
        record.NextRewardTimeout = TimeSpan.FromSeconds(seconds);
        record.RewardTimer = TimeSpan.Zero;
    }

    /// <summary>A tapped (or self-opening) box: the missing warrior, a waiting offer, or the logic's reward.</summary>
    public void OpenBox(int boxEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (World() == null || !pools.PortalRewardBoxPool.Has(boxEntity))
        {
            return;
        }

        PortalRewardBoxComponent box = pools.PortalRewardBoxPool.Get(boxEntity);
        if (box.RewardGroupData != null || box.Opened)
        {
            return;
        }

        Data.Battle.Empty.BoxCount++;
        if (ShouldGiveMissingWarrior())
        {
            OpenMissingWarriorBox(boxEntity);
            Destroy(boxEntity);
            return;
        }

        // The offers are registered after the portal, so they are looked up at the tap.
        if (Service.OffersService.Activator.TryActivateAndShowOffer(OfferTrigger.OpenPortalBox, true, false, false))
        {
            // The offer takes the box's place: its reward is lost.
            Destroy(boxEntity);
            return;
        }

        ShowBoxReward(boxEntity);
    }

    /// <summary>Pays an opened box through the logic; the next tap may hand out a missing warrior again.</summary>
    public void GiveReward(int boxEntity, int rewardIndex)
    {
        _portalRewardLogic?.GiveBoxReward(boxEntity, rewardIndex);
        if (_portalRewardLogic == null)
        {
            Destroy(boxEntity);
        }

        _missingWarriorGiven = false;
    }

    /// <summary>Level → number of warriors on the field; the map is reused.</summary>
    public Dictionary<int, int> GetWarriorCountByLevel()
    {
        _warriorCounts.Clear();
        if (World() == null)
        {
            return _warriorCounts;
        }

        EcsPool<LevelComponent> levels = Data.Battle.Pools.LevelPool;
        foreach (int warrior in _warriors!)
        {
            int level = levels.Get(warrior).Level;
            _warriorCounts[level] = _warriorCounts.TryGetValue(level, out int count) ? count + 1 : 1;
        }

        return _warriorCounts;
    }

    public bool ShouldGiveMissingWarrior() => !_missingWarriorGiven && GetMissingWarriorLevel() > 0;

    /// <summary>The lowest level below the shop's level with exactly one warrior; 0 when there is none.</summary>
    public int GetMissingWarriorLevel()
    {
        int shopLevel = Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1;
        int found = 999;
        foreach (KeyValuePair<int, int> pair in GetWarriorCountByLevel())
        {
            if (pair.Value == 1 && pair.Key < shopLevel && pair.Key < found)
            {
                found = pair.Key;
            }
        }

        return found == 999 ? 0 : found;
    }

    public void OpenMissingWarriorBox(int boxEntity)
    {
        Info("Portal reward selected: missing warrior");
        _missingWarriorGiven = true;
        int level = GetMissingWarriorLevel();
        _analytics.SendItemAnalytics("warrior", 1, _units.GetCurrentWarriorCount(), level, "portal_box", "unit", SourceType.Free, string.Empty);
        Pools pools = Data.Battle.Pools;
        if (pools.PositionPool.Has(boxEntity))
        {
            _createUnits.CreateUnitRequest(level, pools.PositionPool.Get(boxEntity).Position);
        }

        ref PortalBoxAnalyticsComponent record = ref pools.PortalBoxAnalyticsPool.GetOrAdd(boxEntity);
        record.UnitCount = 1;
        record.UnitLevel = level;
        record.Gold = LargeNumber.Zero;
        record.Hammers = LargeNumber.Zero;
        record.ItemType = "unit";
        record.ItemId = "warrior";
        record.Currency = AnalyticsService.ToAnalyticsCurrency(SourceType.Free);
    }

    /// <summary>
    /// The logic chooses the group; an ad group shows its popup (unless the box opens by itself), any other group
    /// opens the box for the paying system. A box left without a group stays closed and the tap does nothing.
    /// </summary>
    public void ShowBoxReward(int boxEntity)
    {
        if (_portalRewardLogic == null)
        {
            return;
        }

        PortalRewardsGroup? group = _portalRewardLogic.ChooseBoxReward(boxEntity);
        if (group == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (group.Rewards[0].IsForAds && !pools.AutoOpenEntityPool.Has(boxEntity))
        {
            _portalRewardLogic.GenerateNoFreeReward(boxEntity, group);
            return;
        }

        pools.PortalRewardBoxPool.Get(boxEntity).Opened = true;
    }

    internal static void Destroy(int boxEntity)
    {
        Data.Battle.Pools.DestroyedPool.GetOrAdd(boxEntity);
        Data.Battle.Empty.NeedSave = true;
    }

    internal static void Info(string message)
    {
        if (GlobalService.IsCreated)
        {
            GlobalService.Debug.Log(message, DebugLogType.Portal);
        }
    }

    private void InitRewardLogic()
    {
        _portalRewardLogic = RemoteConfigWrapper.IsHudBonusPortal ? new PortalBonusRewardLogic(_world!) : new PortalRewardLogic(_world!);
    }

    private void StopUpdating()
    {
        if (_updating && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _updating = false;
    }

    // The announced world while it lives, else the battle's live world (a world not announced to this service: tests, tools).
    private EcsWorld? World()
    {
        EcsWorld? world = _world != null && _world.IsAlive() ? _world : Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return null;
        }

        if (!ReferenceEquals(world, _world) || _portals == null)
        {
            Bind(world);
            InitRewardLogic();
        }

        return world;
    }

    private void Bind(EcsWorld world)
    {
        _world = world;
        _tutorialBlockers = world.Filter<TutorialDisablePortalComponent>().End();
        _portalRewardsFilter = world.Filter<PortalRewardBoxComponent>().End();
        _portalBlockers = world.Filter<PortalDisabledComponent>().End();
        _portals = world.Filter<PortalComponent>().End();
        _warriors = world.Filter<AttackerComponent>().Inc<LevelComponent>().Exc<DestroyedComponent>().End();
    }
}
