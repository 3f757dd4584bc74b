using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Opens the level gate by gate. Every beaten gate (<see cref="DefeatedComponent"/>) goes through the unlock stages
/// of <see cref="GatesUnlockStage"/>: its world panel appears, the player claims it, it falls for the fall delay
/// (field input and the interface buttons blocked meanwhile), its reward is claimed, and then its stage opens: the
/// gate is destroyed, the tent, portal and catapult move up to its row, the rows up to the next gate become unit
/// places, reward boxes follow the tent and <see cref="GameStageCompleteEvent"/> is raised. Opening the last gate
/// raises the event and calls the win callback instead. At start it gives every gate its chest reward and re-opens
/// the stages of a restored battle's destroyed gates, in row order.
/// </summary>
/// <remarks>
/// One fall timer serves every gate: it is reset whenever a gate starts to fall and advanced by every falling gate
/// each frame, on the game clock. The panel and claim stages (<see cref="GatesUnlockStage.RewardGiven"/>,
/// <see cref="GatesUnlockStage.RewardPopup"/>) are left by the gate's world panel, never by this system.
/// </remarks>
public sealed class GameStagesSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The gate's animator trigger when it falls after the claim.</summary>
    public const string DeathForButtonTrigger = "DeathForButton";

    /// <summary>The decoration animators' trigger when their gate's stage completes.</summary>
    public const string DecorDeathTrigger = "Death";

    private readonly int _deathAfterButtonTrigger;
    private readonly int _decorDeathTrigger;
    private readonly Action _winCallback;
    private readonly List<int> _openedGates = new();
    private EcsWorld _world = null!;
    private EcsFilter _gates = null!;
    private EcsFilter _finallyDestroyedGates = null!;
    private EcsFilter _occupiedTiles = null!;
    private EcsFilter _gatesLeftEntities = null!;
    private EcsFilter _moveOnNextStageEntities = null!;
    private EcsFilter _portalRewards = null!;
    private EcsFilter _warriorsInBoxes = null!;
    private EcsFilter _tent = null!;
    private EcsFilter _destroyedGates = null!;
    private AnalyticsService _analytics = null!;
    private GlobalEventDispatcher _events = null!;
    private UiManager _ui = null!;
    private LevelMapService _maps = null!;
    private CreateUnitService _createUnit = null!;
    private TutorialService _tutorial = null!;
    private TimestampService _timestamp = null!;
    private TimeSpan _gatesFallTimer;
    private TimeSpan _gatesFallDelay;

    /// <param name="winCallback">Tells the battle controller that the level is won (called during this system's run).</param>
    public GameStagesSystem(Action winCallback)
    {
        _winCallback = winCallback ?? throw new ArgumentNullException(nameof(winCallback));
        _deathAfterButtonTrigger = Animator.StringToHash(DeathForButtonTrigger);
        _decorDeathTrigger = Animator.StringToHash(DecorDeathTrigger);
    }

    /// <summary>The shared fall timer (diagnostics and tests).</summary>
    internal TimeSpan GatesFallTimer => _gatesFallTimer;

    /// <summary>The fall delay read at initialisation.</summary>
    internal TimeSpan GatesFallDelay => _gatesFallDelay;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _analytics = Service.Require<AnalyticsService>(nameof(GameStagesSystem));
        _events = Service.Require<GlobalEventDispatcher>(nameof(GameStagesSystem));
        _ui = Service.Require<UiManager>(nameof(GameStagesSystem));
        _maps = Service.Require<LevelMapService>(nameof(GameStagesSystem));
        _createUnit = Service.Require<CreateUnitService>(nameof(GameStagesSystem));
        _tutorial = Service.Require<TutorialService>(nameof(GameStagesSystem));
        _timestamp = Service.Require<TimestampService>(nameof(GameStagesSystem));
        _world = systems.GetWorld();
        _gates = _world.Filter<GatesComponent>().End();
        _finallyDestroyedGates = _world.Filter<GatesComponent>().Inc<DefeatedComponent>().End();
        _occupiedTiles = _world.Filter<OccupiedTileComponent>().End();
        _gatesLeftEntities = _world.Filter<GatesComponent>().Exc<DestroyedComponent>().End();
        _moveOnNextStageEntities = _world.Filter<MoveOnStageUnlockComponent>().End();
        _portalRewards = _world.Filter<PortalRewardBoxComponent>().End();
        _warriorsInBoxes = _world.Filter<StagecoachRewardComponent>().End();
        _tent = _world.Filter<TentComponent>().End();
        _destroyedGates = _world.Filter<GatesComponent>().Inc<DestroyedComponent>().End();

        foreach (int gate in _gates)
        {
            CreateGatesReward(gate);
        }

        _gatesFallDelay = TimeSpan.FromSeconds(FallDelaySeconds(_gates.Count > 0));
        InitialStagesUnlock();
    }

    public void Run(EcsSystems systems)
    {
        if (_finallyDestroyedGates.Count == 0)
        {
            return;
        }

        foreach (int gate in _finallyDestroyedGates)
        {
            HandleDefeatedGates(gate);
        }
    }

    /// <summary>The gate's chest as a field reward, with its analytics data.</summary>
    private void CreateGatesReward(int gate)
    {
        Pools pools = Pools;
        ref FieldRewardComponent reward = ref pools.FieldRewardPool.GetOrAdd(gate);
        reward.Claimed = false;
        reward.DestroyEntityOnClaim = false;

        string chestId = pools.ChestPool.Has(gate) ? pools.ChestPool.Get(gate).Chest ?? string.Empty : string.Empty;
        pools.ChestRewardPool.GetOrAdd(gate).ChestId = chestId;

        string analyticsId = ChestService.ChestAnalyticsId(chestId, string.Empty);
        ref ChestAnalyticsDataComponent analytics = ref pools.ChestAnalyticsDataPool.GetOrAdd(gate);
        analytics.Source = pools.IdPool.Has(gate) ? pools.IdPool.Get(gate).Id : null;
        analytics.CurrencyIncomePlace = analyticsId;
        analytics.ItemSource = analyticsId;
        analytics.ItemSourceType = SourceType.Free;
    }

    /// <summary>
    /// A restored battle: the stages of its destroyed gates open again in row order (only while a gate still stands),
    /// then every standing gate gets back its panel and decoration state for its stage.
    /// </summary>
    private void InitialStagesUnlock()
    {
        if (_gatesLeftEntities.Count > 0)
        {
            _openedGates.Clear();
            foreach (int gate in _destroyedGates)
            {
                _openedGates.Add(gate);
            }

            _openedGates.Sort(CompareByRow);
            for (int i = 0; i < _openedGates.Count; i++)
            {
                UnlockNextStage(_openedGates[i]);
            }

            _openedGates.Clear();
        }

        foreach (int gate in _gatesLeftEntities)
        {
            switch (Pools.GatesPool.Get(gate).UnlockStage)
            {
                case GatesUnlockStage.RewardGiven:
                    CreateGatesUi(gate);
                    break;
                case GatesUnlockStage.UnlockAnimationStart:
                case GatesUnlockStage.UnlockAnimationInProgress:
                case GatesUnlockStage.RewardPopup:
                case GatesUnlockStage.RewardClaimed:
                    CreateGatesUi(gate);
                    StartDecorDeathAnimations(gate);
                    break;
                case GatesUnlockStage.RewardWillBeClaimed:
                    StartDecorDeathAnimations(gate);
                    break;
            }
        }
    }

    /// <summary>One beaten gate's step through its unlock stages, as far as this frame takes it.</summary>
    private void HandleDefeatedGates(int gate)
    {
        Pools pools = Pools;
        if (!_world.IsEntityAlive(gate) || !pools.GatesPool.Has(gate) || pools.DestroyedPool.Has(gate))
        {
            // Opened already (it goes at the end of this frame).
            return;
        }

        GatesUnlockStage stage = pools.GatesPool.Get(gate).UnlockStage;
        if (stage == GatesUnlockStage.RewardGiven)
        {
            CreateGatesUi(gate);
        }
        else if (stage == GatesUnlockStage.Locked)
        {
            stage = SetStage(gate, GatesUnlockStage.RewardGiven);
            CreateGatesUi(gate);
        }

        if (stage == GatesUnlockStage.UnlockAnimationStart)
        {
            stage = SetStage(gate, GatesUnlockStage.UnlockAnimationInProgress);
            _gatesFallTimer = TimeSpan.Zero;
            _tutorial.DisableFieldInput();
            SetUiButtonsDisabled(true);
            StartDecorDeathAnimations(gate);
            if (pools.AnimatorPool.Has(gate))
            {
                Animator? animator = pools.AnimatorPool.Get(gate).Animator;
                if (animator.IsAlive())
                {
                    animator!.SetTrigger(_deathAfterButtonTrigger);
                }
            }

            Data.Battle.Empty.NeedSave = true;
        }

        if (stage == GatesUnlockStage.UnlockAnimationInProgress)
        {
            _gatesFallTimer += _timestamp.GetGameDeltaTime();
            if (_gatesFallTimer >= _gatesFallDelay)
            {
                _tutorial.EnableFieldInput();
                SetUiButtonsDisabled(false);
                SetStage(gate, GatesUnlockStage.RewardPopup);
                return;
            }
        }

        if (stage == GatesUnlockStage.RewardWillBeClaimed)
        {
            if (_ui.TryGet<IPanelController>(Panels.RewardScreen) != null)
            {
                return;
            }

            stage = SetStage(gate, GatesUnlockStage.RewardClaimed);
            Data.Battle.StartChunkDateTime.Value = _timestamp.GetSimulationTimestamp();
        }

        if (stage == GatesUnlockStage.RewardClaimed)
        {
            OpenStage(gate);
        }
    }

    /// <summary>The claimed gate's stage opens: reports, counters, the gate's destruction, then the next stage or the win.</summary>
    private void OpenStage(int gate)
    {
        _analytics.SendLevelCompleted();
        _analytics.Heroes.HandleCompletedLevel();
        Data.Meta.GateNumber.Value += 1;
        Data.Battle.Empty.BoxCount = 0;
        Pools.DestroyedPool.GetOrAdd(gate);
        _analytics.Generator.SendGeneratorSpawn();

        if (_gatesLeftEntities.Count > 0)
        {
            _analytics.SendLevelStartedEvent();
            UnlockNextStage(gate);
            MovePortalBoxes();
            _events.Dispatch(new GameStageCompleteEvent());
            Data.Battle.Empty.NeedSave = true;
            return;
        }

        _events.Dispatch(new GameStageCompleteEvent());
        _winCallback();
    }

    /// <summary>The gate's world panel over it, unless it has one; set up with whether it is the last gate.</summary>
    private void CreateGatesUi(int gate)
    {
        Pools pools = Pools;
        if (pools.GatesUIPool.Has(gate))
        {
            return;
        }

        GatesUI? panel = null;
        SceneObject? gateObject = pools.SceneObjectPool.Has(gate) ? pools.SceneObjectPool.Get(gate).SceneObject : null;
        if (!gateObject.IsAlive())
        {
            ErrorLog.Write("GameStagesSystem.CreateGatesUi: gate " + GateName(gate) + " gets no panel (it has no scene object)");
        }
        else
        {
            Vector2 offset = pools.UiOffsetPool.Has(gate) ? pools.UiOffsetPool.Get(gate).Offset : Vector2.Zero;
            panel = _ui.ShowWorld<GatesUI>(Panels.GatesUi, gateObject!.Transform, new Vector3(offset.X, 0f, offset.Y));
            panel?.SetupWithData(_world, gate, _gatesLeftEntities.Count < 2);
        }

        pools.GatesUIPool.Add(gate).UI = panel;
        Data.Battle.Empty.NeedSave = true;
    }

    /// <summary>Plays "Death" on the decoration the gate's stage clears.</summary>
    private void StartDecorDeathAnimations(int gate)
    {
        if (!Pools.ClearOnStageCompletePool.Has(gate))
        {
            return;
        }

        Animator[]? animators = Pools.ClearOnStageCompletePool.Get(gate).DeathAnimators;
        if (animators == null)
        {
            return;
        }

        for (int i = 0; i < animators.Length; i++)
        {
            if (animators[i].IsAlive())
            {
                animators[i].SetTrigger(_decorDeathTrigger);
            }
        }
    }

    /// <summary>The field behind the opened gate becomes the next stage.</summary>
    private void UnlockNextStage(int gate)
    {
        LevelMapService maps = _maps;
        if (!maps.HasMaps || !Pools.PositionPool.Has(gate))
        {
            ErrorLog.Write("GameStagesSystem.UnlockNextStage: gate " + GateName(gate) + " opens without field maps or a tile; the field stays as it is");
            return;
        }

        FreeGatesSpace(maps, gate);
        ClearDecorSceneObjects(gate);
        Vector2Int gatePosition = Pools.PositionPool.Get(gate).Position;
        foreach (int entity in _moveOnNextStageEntities)
        {
            MoveObjectToUnlockedGates(maps, entity, gatePosition);
        }

        UnlockNextStageUnitPlaces(maps, gatePosition.X);
        Data.Battle.StartChunkDateTime.Value = _timestamp.GetSimulationTimestamp();
    }

    /// <summary>The gate's own tiles leave the occupied map, and so do the tiles its stage clears, whoever holds them.</summary>
    private void FreeGatesSpace(LevelMapService maps, int gate)
    {
        Pools pools = Pools;
        Vector2Int[]? cleared = pools.ClearOnStageCompletePool.Has(gate) ? pools.ClearOnStageCompletePool.Get(gate).TilePositions : null;
        EcsPool<OccupiedTileComponent> records = pools.OccupiedTilePool;
        foreach (int record in _occupiedTiles)
        {
            if (!_world.IsEntityAlive(record) || !records.Has(record))
            {
                continue;
            }

            OccupiedTileComponent entry = records.Get(record);
            if (entry.Entity == gate || (cleared != null && Array.IndexOf(cleared, entry.Position) >= 0))
            {
                maps.OccupiedMap.RemoveOccupiedEntity(record);
            }
        }
    }

    private static void ClearDecorSceneObjects(int gate)
    {
        if (!Pools.ClearOnStageCompletePool.Has(gate))
        {
            return;
        }

        SceneObject[]? decor = Pools.ClearOnStageCompletePool.Get(gate).DecorObjects;
        if (decor == null)
        {
            return;
        }

        for (int i = 0; i < decor.Length; i++)
        {
            if (decor[i].IsAlive())
            {
                SceneObject.Destroy(decor[i]);
            }
        }
    }

    /// <summary>Moves a tent, portal or catapult up to the opened gate's row, keeping its column and its shape.</summary>
    private void MoveObjectToUnlockedGates(LevelMapService maps, int entity, Vector2Int gatePosition)
    {
        Pools pools = Pools;
        if (!pools.PositionPool.Has(entity))
        {
            return;
        }

        ref PositionComponent position = ref pools.PositionPool.Get(entity);
        int shift = gatePosition.X - position.Position.X;
        EcsPool<OccupiedTileComponent> records = pools.OccupiedTilePool;
        foreach (int record in _occupiedTiles)
        {
            if (!_world.IsEntityAlive(record) || !records.Has(record) || records.Get(record).Entity != entity)
            {
                continue;
            }

            Vector2Int tile = records.Get(record).Position;
            var moved = new Vector2Int(tile.X + shift, tile.Y);
            maps.UnitPlaceMap.RemoveUnitPlace(moved);
            maps.OccupiedMap.MoveOccupiedTile(record, moved);
        }

        position.Position = new Vector2Int(gatePosition.X, position.Position.Y);
        Data.Battle.FightChanges.Changed(entity);
        Vector2Int newPosition = position.Position;
        SceneObject? sceneObject = pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;
        if (sceneObject.IsAlive())
        {
            sceneObject!.Transform.Position = new Vector3(newPosition.Y, maps.Height.GetTileHeight(newPosition), newPosition.X);
        }

        pools.ShouldUpdateNeighboursPool.GetOrAdd(entity);
        if (pools.BuildingUIPool.Has(entity) && !pools.UiUpdatePositionRequestPool.Has(entity))
        {
            pools.UiUpdatePositionRequestPool.Add(entity);
        }
    }

    /// <summary>
    /// The nearest standing gate closes the field again; every tile from the opened row up to its row becomes a ground
    /// unit place unless something that is not draggable stands on it.
    /// </summary>
    private void UnlockNextStageUnitPlaces(LevelMapService maps, int openedRow)
    {
        Pools pools = Pools;
        int closed = int.MaxValue;
        foreach (int gate in _gatesLeftEntities)
        {
            if (pools.PositionPool.Has(gate))
            {
                closed = Math.Min(closed, pools.PositionPool.Get(gate).Position.X);
            }
        }

        if (closed == int.MaxValue)
        {
            return;
        }

        Data.Battle.ClosedGatesRow = closed;
        int lastRow = Math.Min(closed, Data.Battle.Empty.MapRows - 1);
        int columns = Data.Battle.Empty.MapColumns;
        EcsPool<DraggableComponent> draggables = pools.DraggablePool;
        for (int row = Math.Max(openedRow, 0); row <= lastRow; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new Vector2Int(row, column);
                List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
                bool blocked = false;
                for (int i = 0; i < occupants.Count && !blocked; i++)
                {
                    blocked = !draggables.Has(occupants[i]);
                }

                if (!blocked)
                {
                    maps.UnitPlaceMap.AddGroundUnitPlace(tile);
                }
            }
        }
    }

    /// <summary>Portal boxes, then stagecoach boxes, move into the rows in front of the tent.</summary>
    private void MovePortalBoxes()
    {
        if (_portalRewards.Count == 0 && _warriorsInBoxes.Count == 0)
        {
            return;
        }

        foreach (int box in _portalRewards)
        {
            MoveObjectToNextChunk(_createUnit, box);
        }

        foreach (int box in _warriorsInBoxes)
        {
            MoveObjectToNextChunk(_createUnit, box);
        }
    }

    /// <summary>The box goes to the first free tile of the two rows in front of the tent; it stays when there is none.</summary>
    private void MoveObjectToNextChunk(CreateUnitService createUnit, int entity)
    {
        int frontRow = TentFrontRow();
        if (!createUnit.FindPlaceForUnit(frontRow + 1, frontRow + 1 + CreateUnitService.RowsToCreateWarriors, out Vector2Int tile, null))
        {
            return;
        }

        Pools pools = Pools;
        pools.PositionPool.GetOrAdd(entity).Position = tile;
        Data.Battle.FightChanges.Changed(entity);
        SceneObject? sceneObject = pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;
        if (sceneObject.IsAlive())
        {
            sceneObject!.GetComponent<ISyncPosition>()?.SyncPosition();
        }
    }

    /// <summary>The largest row the first tent occupies; 0 without a tent.</summary>
    private int TentFrontRow()
    {
        int tent = _tent.First();
        if (tent < 0)
        {
            return 0;
        }

        int front = 0;
        bool any = false;
        EcsPool<OccupiedTileComponent> records = Pools.OccupiedTilePool;
        foreach (int record in _occupiedTiles)
        {
            if (!_world.IsEntityAlive(record) || !records.Has(record) || records.Get(record).Entity != tent)
            {
                continue;
            }

            int row = records.Get(record).Position.X;
            front = any ? Math.Max(front, row) : row;
            any = true;
        }

        return any ? front : 0;
    }

    private static GatesUnlockStage SetStage(int gate, GatesUnlockStage stage)
    {
        Pools.GatesPool.Get(gate).UnlockStage = stage;
        return stage;
    }

    private static void SetUiButtonsDisabled(bool disabled)
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        if (buttons != null)
        {
            buttons.UiButtonsDisabled = disabled;
        }
    }

    private static string GateName(int gate) =>
        Pools.IdPool.Has(gate) ? Pools.IdPool.Get(gate).Id ?? gate.ToString(CultureInfo.InvariantCulture) : gate.ToString(CultureInfo.InvariantCulture);

    /// <summary>The configured fall delay; without the configuration its default, logged when the level has gates.</summary>
    private static float FallDelaySeconds(bool levelHasGates)
    {
        AnimationsConfig? config = Data.Configs.AnimationsConfig;
        if (config != null)
        {
            return config.GatesFallDelay;
        }

        var defaults = new AnimationsConfig();
        if (!levelHasGates)
        {
            return defaults.GatesFallDelay;
        }

        ErrorLog.Write(string.Format(
            CultureInfo.InvariantCulture,
            "GameStagesSystem.Init: the animations configuration is not loaded; gates fall for {0} s",
            defaults.GatesFallDelay));
        return defaults.GatesFallDelay;
    }

    private static int CompareByRow(int a, int b)
    {
        EcsPool<PositionComponent> positions = Pools.PositionPool;
        int rowA = positions.Has(a) ? positions.Get(a).Position.X : 0;
        int rowB = positions.Has(b) ? positions.Get(b).Position.X : 0;
        int byRow = rowA.CompareTo(rowB);
        return byRow != 0 ? byRow : a.CompareTo(b);
    }
}
