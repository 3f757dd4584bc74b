using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Every enemy destroyed in this frame drops one reward on each tile it occupied (the enemies service's drop rule);
/// enemies restored as destroyed from the save drop nothing.
/// </summary>
public sealed class EnemyRewardsSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private EcsFilter _destroyedEnemies = null!;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(EnemyRewardsSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _destroyedEnemies = systems.GetWorld().Filter<EnemyComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_destroyedEnemies.Count == 0)
        {
            return;
        }

        EnemiesService enemies = Service.Require<EnemiesService>(nameof(EnemyRewardsSystem));
        LevelMapService maps = _levelMapService;
        Pools pools = Data.Battle.Pools;
        foreach (int enemy in _destroyedEnemies)
        {
            if (maps.HasMaps)
            {
                List<int> records = maps.OccupiedMap.GetOccupiedTilesForEntity(enemy);
                for (int i = 0; i < records.Count; i++)
                {
                    enemies.CreateReward(enemy, pools.OccupiedTilePool.Get(records[i]).Position);
                }
            }

            Data.Battle.Empty.NeedSave = true;
        }
    }
}

/// <summary>
/// A building that becomes the player's while it carries a chest turns into a chest reward in place, once: the flags
/// seen at initialisation (after the set-up and the save) count as already handled.
/// </summary>
public sealed class BuildingRewardsSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly Dictionary<int, bool> _owned = new();
    private EcsFilter _buildings = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _buildings = systems.GetWorld().Filter<BuildingComponent>().End();
        EcsPool<BuildingComponent> pool = Data.Battle.Pools.BuildingPool;
        foreach (int building in _buildings)
        {
            _owned[building] = pool.Get(building).Owned;
        }
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        EcsPool<BuildingComponent> pool = pools.BuildingPool;
        foreach (int building in _buildings)
        {
            // A building made after the start has no stored flag: it counts as not owned before.
            if (!pool.Get(building).Owned || (_owned.TryGetValue(building, out bool wasOwned) && wasOwned))
            {
                continue;
            }

            CreateBuildingReward(building);
            _owned[building] = true;
            Data.Battle.Empty.NeedSave = true;
        }
    }

    /// <summary>A building with a chest carries it as an unclaimed reward that its own panel claims.</summary>
    public static void CreateBuildingReward(int building)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.ChestPool.Has(building))
        {
            return;
        }

        string? chestId = pools.ChestPool.Get(building).Chest;
        ref FieldRewardComponent reward = ref pools.FieldRewardPool.GetOrAdd(building);
        reward.Claimed = false;
        reward.DestroyEntityOnClaim = false;
        pools.ChestRewardPool.GetOrAdd(building).ChestId = chestId;
        string analyticsId = ChestService.ChestAnalyticsId(chestId, string.Empty);
        ref ChestAnalyticsDataComponent data = ref pools.ChestAnalyticsDataPool.GetOrAdd(building);
        data.Source = pools.IdPool.Has(building) ? pools.IdPool.Get(building).Id : null;
        data.CurrencyIncomePlace = analyticsId;
        data.ItemSource = analyticsId;
        data.ItemSourceType = SourceType.Free;
    }
}

/// <summary>
/// Claims field rewards (a tap on the tile, a draggable object standing on it, or the creator's immediate mark) and
/// collects the claimed ones: the kind's collector grants the content, a stand-alone reward is destroyed and a carried
/// chest's owner simply stops being a reward.
/// </summary>
public sealed class CollectRewardsSystem : IEcsInitSystem, IEcsRunSystem
{
    private static readonly Vector3 FlyStartOffset = new(0f, 0.6f, 0f);

    private const float HalfTile = 0.5f;

    private InputService _inputService = null!;
    private EcsFilter _fieldTouches = null!;
    private EcsFilter _fieldClicks = null!;
    private EcsFilter _rewards = null!;
    private EcsFilter _draggableObjects = null!;
    private EcsFilter _tutorialFilter = null!;

    public void Init(EcsSystems systems)
    {
        _inputService = Service.Require<InputService>(nameof(CollectRewardsSystem));
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _fieldTouches = world.Filter<TileTouchComponent>().End();
        _fieldClicks = world.Filter<TileClickComponent>().End();
        _rewards = world.Filter<FieldRewardComponent>().End();
        _draggableObjects = world.Filter<DraggableComponent>().End();
        _tutorialFilter = world.Filter<TutorialDisableLootCollectionComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_rewards.Count == 0)
        {
            return;
        }

        EcsPool<FieldRewardComponent> rewards = Data.Battle.Pools.FieldRewardPool;
        foreach (int reward in _rewards)
        {
            ClaimClickedReward(reward);
            ClaimWarriorReward(reward);
            ClaimImmediateReward(reward);
            if (rewards.Get(reward).Claimed)
            {
                CollectReward(reward);
                Data.Battle.Empty.NeedSave = true;
            }
        }
    }

    private void ClaimClickedReward(int reward)
    {
        Pools pools = Data.Battle.Pools;
        if (_tutorialFilter.Count > 0 || pools.BuildingPool.Has(reward) || pools.GatesPool.Has(reward) || !pools.PositionPool.Has(reward))
        {
            return;
        }

        InputService input = _inputService;
        Vector2Int tile = pools.PositionPool.Get(reward).Position;
        foreach (int touch in _fieldTouches)
        {
            TileTouchComponent record = pools.TileTouchPool.Get(touch);
            if (!record.TouchStarted && (record.TilePosition == tile || IsOverDrawnReward(reward, record.ScreenPosition)) && IsTapFree(input))
            {
                input.AddClickConsumer(this);
                ClaimWithFlyAnimations(reward);
                return;
            }
        }

        foreach (int click in _fieldClicks)
        {
            if (pools.TileClickPool.Get(click).TilePosition == tile && IsTapFree(input))
            {
                input.AddClickConsumer(this);
                ClaimWithFlyAnimations(reward);
                return;
            }
        }
    }

    private static bool IsTapFree(InputService? input) => input == null || input.GetClickConsumersCount() == 0;

    /// <summary>
    /// True when <paramref name="screen"/> lies within half a tile of where the reward is drawn now. Loot still on its
    /// drop flight is drawn away from the tile it will land on (and a piece standing on its tile is drawn above the
    /// ground the finger's ray meets), so a tap on what the player sees counts as well as a tap on its tile.
    /// </summary>
    private static bool IsOverDrawnReward(int reward, Vector3 screen)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.SceneObjectPool.Has(reward) || pools.SceneObjectPool.Get(reward).SceneObject is not { ActiveInHierarchy: true } view
            || Data.Battle.Empty.MainCamera is not { } camera)
        {
            return false;
        }

        Vector3 at = view.Transform.Position;
        Vector3 centre = camera.WorldToScreenPoint(at);
        if (centre.Z <= 0f)
        {
            return false;
        }

        Vector3 edge = camera.WorldToScreenPoint(at + new Vector3(HalfTile, 0f, 0f));
        float radius = new Vector2(edge.X - centre.X, edge.Y - centre.Y).Length();
        return new Vector2(screen.X - centre.X, screen.Y - centre.Y).Length() <= radius;
    }

    private void ClaimWarriorReward(int reward)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PositionPool.Has(reward))
        {
            return;
        }

        Vector2Int tile = pools.PositionPool.Get(reward).Position;
        foreach (int draggable in _draggableObjects)
        {
            if (draggable != reward && pools.PositionPool.Has(draggable) && pools.PositionPool.Get(draggable).Position == tile)
            {
                ClaimWithFlyAnimations(reward);
            }
        }
    }

    private static void ClaimImmediateReward(int reward)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.ClaimImmediatePool.Has(reward))
        {
            return;
        }

        pools.FieldRewardPool.Get(reward).Claimed = true;
        StartCoinFly(reward);
        pools.ClaimImmediatePool.Del(reward);
    }

    private static void ClaimWithFlyAnimations(int reward)
    {
        ref FieldRewardComponent record = ref Data.Battle.Pools.FieldRewardPool.Get(reward);
        if (record.Claimed)
        {
            return;
        }

        record.Claimed = true;
        StartCoinFly(reward);
        CreateAdsRequest(reward);
    }

    /// <summary>
    /// The picture of a claim: icons of the kind fly from the reward's tile to the counter, continuing the model's idle
    /// animation. The wallet does not wait for them.
    /// </summary>
    private static void StartCoinFly(int reward)
    {
        BaseRewardCollector? collector = GetRewardCollector(reward, false);
        if (collector == null || !collector.ShouldFlyToUi)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        Vector3 from = pools.PositionPool.Has(reward) ? FieldService.TileToCenterWorldPosition(pools.PositionPool.Get(reward).Position) : Vector3.Zero;
        Transform? target = collector.FlyTarget;
        if (target == null)
        {
            return;
        }

        float phase = 0f;
        SceneObject? sceneObject = pools.SceneObjectPool.Has(reward) ? pools.SceneObjectPool.Get(reward).SceneObject : null;
        if (sceneObject.IsAlive())
        {
            Animator? animator = sceneObject!.GetComponentInChildren<Animator>();
            if (animator != null)
            {
                phase = animator.GetCurrentStateInfo(0).NormalizedTime;
            }
        }

        new FlyingMoney(collector.PoolItem, from, target.Position, phase, FlyStartOffset).StartFly(null);
    }

    private static void CreateAdsRequest(int reward)
    {
        BaseRewardCollector? collector = GetRewardCollector(reward, false);
        if (collector == null || collector.PreventInterstitial)
        {
            return;
        }

        VelbrinService velbrin = Service.Get<VelbrinService>();

        velbrin.CreateDelayedInterstitialRequest(velbrin.InterstitialFieldObject, false);
        velbrin.TryShowRateUs();
    }

    private static void CollectReward(int reward)
    {
        Pools pools = Data.Battle.Pools;
        BaseRewardCollector? collector = GetRewardCollector(reward, true);
        collector?.GiveReward(reward);
        if (pools.FieldRewardPool.Get(reward).DestroyEntityOnClaim)
        {
            pools.DestroyedPool.GetOrAdd(reward);
        }

        pools.FieldRewardPool.Del(reward);
    }

    /// <summary>A new collector of the first kind the entity carries (gold, hammers, crystals, chest, card); null, logged when asked, for none.</summary>
    private static BaseRewardCollector? GetRewardCollector(int reward, bool logUnknown)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.GoldRewardPool.Has(reward))
        {
            return new GoldRewardCollector();
        }

        if (pools.HammersRewardPool.Has(reward))
        {
            return new HammersRewardCollector();
        }

        if (pools.CrystalsRewardPool.Has(reward))
        {
            return new CrystalRewardCollector();
        }

        if (pools.ChestRewardPool.Has(reward))
        {
            return new ChestRewardCollector();
        }

        if (pools.CardRewardPool.Has(reward))
        {
            return new CardRewardCollector();
        }

        if (logUnknown)
        {
            ErrorLog.Write("CollectRewardsSystem.GetRewardCollector: Unknown reward type on entity " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return null;
    }
}
