using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The portal's timer on the game clock. It stands still while the clock catches up offline time, while a tutorial
/// or the fortune wheel holds the portal, while a box waits for its collection in waiting mode, and while no creation
/// tile is free. A due timer decides how many boxes the portal spawns this frame and starts a new random interval.
/// </summary>
public sealed class PortalUpdateBoxTimerSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The most boxes one due interval spawns, however long the wait was.</summary>
    public const int MaxBoxesAtOnce = 20;

    private EcsFilter _portals = null!;
    private PortalService _portalService = null!;
    private CreateUnitService _createUnitService = null!;
    private TimestampService _timestampService = null!;

    public void Init(EcsSystems systems)
    {
        _portalService = Service.Require<PortalService>(nameof(PortalUpdateBoxTimerSystem));
        _createUnitService = Service.Require<CreateUnitService>(nameof(PortalUpdateBoxTimerSystem));
        _timestampService = Service.Require<TimestampService>(nameof(PortalUpdateBoxTimerSystem));
        _portals = systems.GetWorld().Filter<PortalComponent>().End();

        // The timer does not survive a restart or a reload: every portal starts with a fresh interval.
        _portalService.UpdateNextRewardTimeouts();
    }

    public void Run(EcsSystems systems)
    {
        if (_portals.Count == 0 || Data.Battle.Time.IsOffline)
        {
            return;
        }

        PortalService portalService = _portalService;
        CreateUnitService units = _createUnitService;
        if (portalService.IsDisabledByTutorial || portalService.ShouldWaitForBoxClick() || portalService.IsBlocked)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        if (!units.HasPlaceForUnit())
        {
            foreach (int portal in _portals)
            {
                ref PortalComponent record = ref pools.PortalPool.Get(portal);
                if (record.RewardTimer >= record.NextRewardTimeout)
                {
                    record.RewardTimer = TimeSpan.Zero;
                }
            }

            return;
        }

        TimestampService clock = _timestampService;
        TimeSpan step = clock.GetGameDeltaTime();
        foreach (int portal in _portals)
        {
            ref PortalComponent record = ref pools.PortalPool.Get(portal);
            record.RewardTimer += step;
            if (record.RewardTimer >= record.NextRewardTimeout)
            {
                int boxes = BoxesFor(record.RewardTimer, record.NextRewardTimeout);
                portalService.UpdateNextRewardTimeout(portal);
                record = ref pools.PortalPool.Get(portal);
                record.BoxToGenerate = boxes;
                DeliveredBoxes.CountForTimeSkip(boxes);

                // Only a delivery changes what is saved; a zero interval falls due every frame and must not save each time.
                if (boxes > 0)
                {
                    Data.Battle.Empty.NeedSave = true;
                }
            }
            else
            {
                clock.TrySetNextImportantUpdateTimestamp(record.NextRewardTimeout - record.RewardTimer, false);
            }
        }
    }

    /// <summary>
    /// One box in waiting mode; otherwise the whole intervals that fit into the timer, 0 to <see cref="MaxBoxesAtOnce"/>
    /// (an interval of zero or less gives none).
    /// </summary>
    public static int BoxesFor(TimeSpan timer, TimeSpan interval)
    {
        if (RemoteConfigWrapper.ShouldPortalWaitForBoxCollection)
        {
            return 1;
        }

        double quotient = timer / interval;
        if (double.IsNaN(quotient) || double.IsInfinity(quotient) || interval <= TimeSpan.Zero)
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Truncate(quotient), 0d, MaxBoxesAtOnce);
    }
}

/// <summary>
/// Opens portal boxes by a tap: down and up on the box's tile, however long, but not while the box still flies in
/// (its tile is locked). Nothing opens while the clock catches up offline time or a tutorial holds the portal or the loot.
/// </summary>
public sealed class PortalHandleBoxClicksSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly List<int> _toOpen = new();
    private EcsFilter _boxes = null!;
    private EcsFilter _lootBlockers = null!;
    private EcsFilter _touches = null!;
    private Vector2Int _touchStartTile = new(int.MinValue, int.MinValue);
    private PortalService _portalService = null!;
    private LevelMapService _levelMapService = null!;

    public void Init(EcsSystems systems)
    {
        _portalService = Service.Require<PortalService>(nameof(PortalHandleBoxClicksSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(PortalHandleBoxClicksSystem));
        EcsWorld world = systems.GetWorld();
        _boxes = world.Filter<PortalRewardBoxComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End();
        _lootBlockers = world.Filter<TutorialDisableLootCollectionComponent>().End();
        _touches = world.Filter<TileTouchComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_boxes.Count == 0 || Data.Battle.Time.IsOffline || _lootBlockers.Count > 0)
        {
            return;
        }

        PortalService portalService = _portalService;
        if (portalService.IsDisabledByTutorial)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        LevelMapService maps = _levelMapService;
        _toOpen.Clear();
        foreach (int box in _boxes)
        {
            if (pools.AutoOpenEntityPool.Has(box))
            {
                _toOpen.Add(box);
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(box).Position;
            foreach (int touch in _touches)
            {
                TileTouchComponent record = pools.TileTouchPool.Get(touch);
                if (record.TouchStarted)
                {
                    _touchStartTile = record.TilePosition;
                }
                else if (record.TilePosition == tile && record.TilePosition == _touchStartTile && !(maps.HasMaps && maps.TilesLockMap.IsTileBlocked(tile)))
                {
                    _toOpen.Add(box);
                }
            }
        }

        foreach (int box in _toOpen)
        {
            portalService.OpenBox(box);
        }
    }
}

/// <summary>Hands over the reward of every opened portal box, which then goes; not while offline time is caught up or a tutorial holds the portal.</summary>
public sealed class PortalGiveOpenedBoxRewardsSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly List<int> _opened = new();
    private EcsFilter _boxes = null!;
    private PortalService _portalService = null!;

    public void Init(EcsSystems systems)
    {
        _portalService = Service.Require<PortalService>(nameof(PortalGiveOpenedBoxRewardsSystem));
        _boxes = systems.GetWorld().Filter<PortalRewardBoxComponent>().Exc<DestroyedComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_boxes.Count == 0 || Data.Battle.Time.IsOffline)
        {
            return;
        }

        PortalService portalService = _portalService;
        if (portalService.IsDisabledByTutorial)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        _opened.Clear();
        foreach (int box in _boxes)
        {
            if (pools.PortalRewardBoxPool.Get(box).Opened)
            {
                _opened.Add(box);
            }
        }

        foreach (int box in _opened)
        {
            portalService.GiveReward(box, pools.PortalRewardBoxPool.Get(box).RewardIndex);
        }
    }
}

/// <summary>
/// Spawns the boxes a due portal counted, each on the first free creation tile (with one "Spawn" per frame), and
/// shows the portal enabled or disabled.
/// </summary>
public sealed class PortalAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    private static readonly int _spawn = Animator.StringToHash("Spawn");
    private static readonly int _disable = Animator.StringToHash("Disable");
    private static readonly int _enable = Animator.StringToHash("Enable");

    private EcsWorld _world = null!;
    private EcsFilter _portals = null!;
    private EcsFilter _tutorialBlockers = null!;
    private EcsFilter _boxes = null!;
    private bool _shownDisabled;
    private CreateUnitService _createUnitService = null!;

    /// <summary>Whether the portal is shown disabled now.</summary>
    public bool ShownDisabled => _shownDisabled;

    public void Init(EcsSystems systems)
    {
        _createUnitService = Service.Require<CreateUnitService>(nameof(PortalAnimationSystem));
        _world = systems.GetWorld();
        _portals = _world.Filter<PortalComponent>().Inc<AnimatorComponent>().End();
        _tutorialBlockers = _world.Filter<TutorialDisablePortalComponent>().End();
        _boxes = _world.Filter<PortalRewardBoxComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_portals.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        CreateUnitService units = _createUnitService;
        foreach (int portal in _portals)
        {
            Animator? animator = pools.AnimatorPool.Get(portal).Animator;
            int count = pools.PortalPool.Get(portal).BoxToGenerate;
            if (count > 0)
            {
                bool spawned = false;
                for (int i = 0; i < count; i++)
                {
                    if (!units.FindPlaceForUnit(out Vector2Int tile))
                    {
                        continue;
                    }

                    if (!spawned)
                    {
                        spawned = true;
                        Trigger(animator, _spawn);
                    }

                    CreateBox(portal, tile);
                }
            }

            pools.PortalPool.Get(portal).BoxToGenerate = 0;

            bool disabled = _tutorialBlockers.Count > 0 || (RemoteConfigWrapper.ShouldPortalWaitForBoxCollection && _boxes.Count > 0) || !units.HasPlaceForUnit();
            if (disabled != _shownDisabled)
            {
                _shownDisabled = disabled;
                if (animator.IsAlive() && animator!.RuntimeController != null)
                {
                    animator.ResetTrigger(disabled ? _enable : _disable);
                    animator.SetTrigger(disabled ? _disable : _enable);
                }
            }
        }
    }

    private void CreateBox(int portal, Vector2Int tile)
    {
        Template? template = Data.Configs.GameConfig?.PortalBoxTemplate;
        if (template == null)
        {
            ErrorLog.Write("PortalAnimationSystem: the game configuration has no portal box template; no box is spawned");
            return;
        }

        PortalRewardBox? box = LevelObjectSupport.InstantiateWith<PortalRewardBox>(template, RewardBoxObject.PivotWithHeight(tile));
        if (box == null)
        {
            ErrorLog.Write("PortalAnimationSystem: the portal box template " + template.Path + " has no PortalRewardBox; no box is spawned");
            return;
        }

        Pools pools = Data.Battle.Pools;
        int entity = box.SetupEntity(_world, tile, pools.PortalPool.Get(portal).NextRewardTimeout);
        pools.JustSpawnedPool.GetOrAdd(entity);
        new PortalBoxAppearAnimation(portal, entity).StartFly();
    }

    private static void Trigger(Animator? animator, int hash)
    {
        if (animator.IsAlive() && animator!.RuntimeController != null)
        {
            animator.SetTrigger(hash);
        }
    }
}
