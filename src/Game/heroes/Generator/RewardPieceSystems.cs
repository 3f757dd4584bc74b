using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Brings reward pieces up to date: first the pieces that asked for it (new, restored, unbubbled), then the pieces
/// merged in this frame, which get their next model with the "Merge" animation, or their field reward at the top level.
/// </summary>
public sealed class RewardPiecesSyncSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _justUpdated = null!;
    private EcsFilter _merged = null!;
    private RewardPiecesService _service = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _justUpdated = world.Filter<RewardPieceJustUpdatedComponent>().End();
        _merged = world.Filter<MergedComponent>().Inc<RewardPieceComponent>().End();
        _service = Service.Require<RewardPiecesService>(nameof(RewardPiecesSyncSystem));
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int entity in _justUpdated)
        {
            if (pools.RewardPiecePool.Has(entity) && !pools.DestroyedPool.Has(entity))
            {
                _service.SyncProperties(entity, false);
            }

            pools.RewardPieceJustUpdatedPool.Del(entity);
        }

        foreach (int entity in _merged)
        {
            if (!pools.DestroyedPool.Has(entity))
            {
                _service.SyncProperties(entity, true);
            }
        }
    }
}

/// <summary>A tap on a bubbled piece that has landed, on a tile that is neither locked nor shielded, opens its popup; not while dragging is blocked.</summary>
public sealed class RewardPiecesBubbleTouchSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _clicks = null!;
    private EcsFilter _dragBlockers = null!;
    private RewardPiecesService _service = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _clicks = world.Filter<TileClickComponent>().End();
        _dragBlockers = world.Filter<DisableUnitDragComponent>().End();
        _service = Service.Require<RewardPiecesService>(nameof(RewardPiecesBubbleTouchSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (_clicks.Count == 0 || _dragBlockers.Count > 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int click in _clicks)
        {
            int piece = FindBubbleEntityAtPos(pools.TileClickPool.Get(click).TilePosition);
            if (piece >= 0)
            {
                _service.BubbledPieceClicked(piece);
            }
        }
    }

    /// <summary>The bubbled piece that has landed on the tile; -1 on a locked or shielded tile, or when the first piece there is free or still flying in.</summary>
    public static int FindBubbleEntityAtPos(Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        if (!maps.HasMaps || maps.TilesLockMap.IsTileBlocked(tile) || maps.ShieldMap.IsPointShielded(tile))
        {
            return -1;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in maps.OccupiedMap.GetEntitiesAtPosition(tile))
        {
            if (!pools.RewardPiecePool.Has(entity))
            {
                continue;
            }

            return pools.RewardPieceBubblePool.Has(entity) && !pools.AnimationInProgressPool.Has(entity) ? entity : -1;
        }

        return -1;
    }
}

/// <summary>
/// The bubbles: their lifetime on the simulation clock (paused while a tutorial hint blocks input and while a rewarded
/// ad for the bubble runs), expiry into gold, and the spawn of a bubbled copy for a merged piece without a partner,
/// once a generator has reached its bubble start set, at most one a frame, spaced by the cooldown and limited per level.
/// </summary>
public sealed class RewardPiecesBubbleSystem : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem
{
    public const string StatePersistentId = "level_reward_piece_bubble_state";

    private static bool[]? _persistentTypesMask;

    private EcsWorld _world = null!;
    private int _stateEntity = -1;
    private EcsFilter _unbubbled = null!;
    private EcsFilter _bubbled = null!;
    private EcsFilter _merged = null!;
    private EcsFilter _generators = null!;
    private RewardPiecesService _service = null!;
    private TutorialService _tutorialService = null!;
    private TimestampService _timestampService = null!;
    private FieldRewardService _fieldRewardService = null!;
    private AnalyticsService _analyticsService = null!;
    private GlobalEventDispatcher _globalEventDispatcher = null!;

    /// <summary>The level's bubble-state entity, made before any system's initialisation so the battle save can restore it.</summary>
    public int StateEntity => _stateEntity;

    public void PreInit(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _stateEntity = _world.NewEntity();
        Pools pools = Data.Battle.Pools;
        ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(_stateEntity);
        id.Id = StatePersistentId;
        id.TypesMask = _persistentTypesMask ??= Client.Scripts.Korvath.LevelObjects.LevelObjectSupport.PersistentMask(PersistentObjectTypes.LevelRewardPieceBubbleState);
        pools.LevelRewardPieceBubblePool.Add(_stateEntity) = default;
    }

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _tutorialService = Service.Require<TutorialService>(nameof(RewardPiecesBubbleSystem));
        _timestampService = Service.Require<TimestampService>(nameof(RewardPiecesBubbleSystem));
        _fieldRewardService = Service.Require<FieldRewardService>(nameof(RewardPiecesBubbleSystem));
        _analyticsService = Service.Require<AnalyticsService>(nameof(RewardPiecesBubbleSystem));
        _globalEventDispatcher = Service.Require<GlobalEventDispatcher>(nameof(RewardPiecesBubbleSystem));
        _world = systems.GetWorld();
        _unbubbled = _world.Filter<RewardPieceComponent>().Exc<RewardPieceBubbleComponent>().End();
        _bubbled = _world.Filter<RewardPieceComponent>().Inc<RewardPieceBubbleComponent>().End();
        _merged = _world.Filter<MergedComponent>().Inc<RewardPieceComponent>().End();
        _generators = _world.Filter<GeneratorComponent>().End();
        _service = Service.Require<RewardPiecesService>(nameof(RewardPiecesBubbleSystem));
    }

    public void Run(EcsSystems systems)
    {
        RunLifetimes();
        RunSpawn();
    }

    private void RunLifetimes()
    {
        if (_bubbled.Count == 0 || _tutorialService.IsCanvasInputBlocked())
        {
            return;
        }

        TimestampService clock = _timestampService;
        TimeSpan step = clock.GetSimulationDeltaTime();
        Pools pools = Data.Battle.Pools;
        foreach (int piece in _bubbled)
        {
            ref RewardPieceBubbleComponent bubble = ref pools.RewardPieceBubblePool.Get(piece);
            if (bubble.WaitingForRewarded || pools.DestroyedPool.Has(piece))
            {
                continue;
            }

            if (bubble.TimeLeft <= step)
            {
                Expire(piece);
                continue;
            }

            bubble.TimeLeft -= step;
            clock.TrySetNextImportantUpdateTimestamp(bubble.TimeLeft, false);
        }
    }

    /// <summary>The bubble goes: gold worth its lifetime's income on its tile, reported, the piece destroyed, the popup told.</summary>
    private void Expire(int piece)
    {
        Pools pools = Data.Battle.Pools;
        string id = pools.IdPool.Get(piece).Id ?? string.Empty;
        int level = pools.LevelPool.Get(piece).Level;
        Vector2Int tile = pools.PositionPool.Get(piece).Position;
        LargeNumber soft = _service.GetBubbleExpireReward(id, level);
        int reward = _fieldRewardService.CreateSoftReward(tile, soft);
        if (reward >= 0)
        {
            pools.ItemSourceAnalyticsPool.GetOrAdd(reward).Source = RewardPiecesService.AnalyticsSource;
        }

        _analyticsService.SendRewardPieceBubbleExpiredEvent(id, level, soft.CeilToInt());
        pools.DestroyedPool.GetOrAdd(piece);
        Data.Battle.Empty.NeedSave = true;
        _globalEventDispatcher.Dispatch(new BubbledPieceExpiredEvent(piece));
    }

    private void RunSpawn()
    {
        if (_stateEntity < 0 || !_world.IsEntityAlive(_stateEntity))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        ref LevelRewardPieceBubbleComponent state = ref pools.LevelRewardPieceBubblePool.Get(_stateEntity);
        if (!state.IsActive)
        {
            foreach (int generator in _generators)
            {
                GeneratorComponent component = pools.GeneratorPool.Get(generator);
                int startSet = Data.Configs.GeneratorConfig?.GetBubbleStartSet(component.Id) ?? 0;
                if (component.CurrentSetIndex >= startSet - 1)
                {
                    state.IsActive = true;
                    break;
                }
            }

            if (!state.IsActive)
            {
                return;
            }
        }

        TimestampService clock = _timestampService;
        TimeSpan step = clock.GetSimulationDeltaTime();
        int max = Data.Configs.RewardPiecesConfig?.BubbleItemsMaxCount ?? 0;
        if (state.TimeToNextBubble <= step)
        {
            state.TimeToNextBubble = TimeSpan.Zero;
            state.ReadyToSpawnBubble = state.BubblesDropped < max;
            if (!state.ReadyToSpawnBubble)
            {
                return;
            }
        }
        else
        {
            state.TimeToNextBubble -= step;
            clock.TrySetNextImportantUpdateTimestamp(state.TimeToNextBubble, false);
            if (!state.ReadyToSpawnBubble)
            {
                return;
            }
        }

        foreach (int piece in _merged)
        {
            if (pools.DestroyedPool.Has(piece) || pools.RewardPieceBubblePool.Has(piece))
            {
                continue;
            }

            if (_service.TrySpawnBubbledPieceFor(piece, _unbubbled))
            {
                state = ref pools.LevelRewardPieceBubblePool.Get(_stateEntity);
                state.BubblesDropped++;
                state.ReadyToSpawnBubble = false;
                state.TimeToNextBubble = TimeSpan.FromSeconds(Data.Configs.RewardPiecesConfig?.BubbleItemsCooldown ?? 0);
                Data.Battle.Empty.NeedSave = true;
                return;
            }
        }
    }
}

/// <summary>
/// The world panel of a bubbled piece (its remaining time), made when the bubble is there and the piece has landed,
/// removed when the bubble is opened or the piece goes. A piece still flying in holds up the pieces after it.
/// </summary>
public sealed class RewardPiecesUiSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The panel's place from the piece's pivot: the tile's centre.</summary>
    public static readonly Vector3 PanelOffset = new(0.5f, 0f, 0.5f);

    private EcsFilter _pieces = null!;
    private UiManager _uiManager = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _uiManager = Service.Require<UiManager>(nameof(RewardPiecesUiSystem));
        _pieces = systems.GetWorld().Filter<RewardPieceComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_pieces.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        UiManager ui = _uiManager;
        foreach (int piece in _pieces)
        {
            if (pools.AnimationInProgressPool.Has(piece))
            {
                return;
            }

            ref RewardPieceUiComponent slot = ref pools.RewardPieceUiPool.GetOrAdd(piece);
            bool show = !pools.DestroyedPool.Has(piece) && pools.RewardPieceBubblePool.Has(piece);
            if (!show)
            {
                if (slot.RewardPieceUi != null)
                {
                    ui.DeInitWorldPanel(slot.RewardPieceUi);
                    slot.RewardPieceUi = null;
                }

                continue;
            }

            SceneObject? obj = pools.SceneObjectPool.Has(piece) ? pools.SceneObjectPool.Get(piece).SceneObject : null;
            if (!obj.IsAlive())
            {
                continue;
            }

            if (slot.RewardPieceUi == null)
            {
                Transform parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : obj!.Transform;
                slot.RewardPieceUi = ui.ShowWorld<RewardPieceUi>(Panels.RewardPieceUI, parent, PanelOffset);
                slot.RewardPieceUi?.Setup(piece);
            }

            if (slot.RewardPieceUi?.Panel is { } panel && panel.IsAlive())
            {
                // The panel follows the bubble's time by itself; the service asks it to update when the piece changes.
                panel.Transform.Position = obj!.Transform.Position + PanelOffset;
            }
        }
    }
}
