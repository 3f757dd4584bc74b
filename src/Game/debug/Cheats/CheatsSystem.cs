/*
 * Turns request components placed on battle-world entities into direct edits of pools, services
 * and saved data. Init looks up the services, builds the reusable filters and seeds the startup
 * switches, so it must come before Run. Run then calls one handler per kind of request in a fixed
 * order; a handler walks its filter, applies the change and deletes the request once it is done.
 * Requests that need several frames keep their progress in their own component, and the level
 * cheat also shares the chosen gate through a field. The stage, level and building cheats rely on
 * NearestGate for the row limit, on KillBefore for the kills and on ClaimReward for the rewards.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Client.Scripts.Korvath.LevelObjects;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Carries out the debug menu's requests: each is a fresh entity of the battle world with one cheat component, applied
/// here and deleted (most of them in their first run; "Complete stage" and "Complete level" advance a step a frame).
/// Also applies the auto-collect, kill-immediately and debug-widget switches. Runs only in the development tail of the
/// battle frame, after the systems that write the requests' effects are read.
/// </summary>
public sealed class CheatsSystem : IEcsRunSystem, IEcsInitSystem
{
    private const string UnsupportedStep = "Unsupported cheat step";

    /// <summary>
    /// Filled and emptied inside KillBefore; holding it as a field spares a new list for each call,
    /// and nothing in it is meant to outlive that call.
    /// </summary>
    private readonly List<int> _scratch = new();
    private readonly List<ChestReward> _chests = new();
    private readonly List<Enemy> _enemies = new();
    private EcsWorld _world = null!;
    /// <summary>
    /// Gate picked in the DestroyGateBuildings step and used two runs later in MoveToNextGate; -1
    /// means none. It belongs to the system and not to the request, so level requests that are open
    /// together share it.
    /// </summary>
    private int _nearestGates = -1;
    /// <summary>
    /// These filters are built once in Init and reused. Filters that combine or exclude components
    /// are built where they are used.
    /// </summary>
    private EcsFilter _speedRequests = null!;
    private EcsFilter _produceSpeed = null!;
    private EcsFilter _warriorUiRequests = null!;
    private EcsFilter _destroyableUi = null!;
    private EcsFilter _warriorUi = null!;
    private EcsFilter _gatesUi = null!;
    private EcsFilter _buildingUi = null!;
    private EcsFilter _debugUiRequests = null!;
    private EcsFilter _debugUi = null!;
    private EcsFilter _gates = null!;
    private EcsFilter _levelRequests = null!;
    private EcsFilter _bafferRequests = null!;
    private EcsFilter _baffers = null!;
    private EcsFilter _collectRequests = null!;
    private EcsFilter _stageRequests = null!;
    private EcsFilter _killSwitches = null!;
    private EcsFilter _stageBuildingsRequests = null!;
    private EcsFilter _buildingLevelRequests = null!;
    private EcsFilter _removeStagesRequests = null!;
    /// <summary>
    /// Sampled once in Init and cleared by the first Run, so the production reset happens at most
    /// once per battle world.
    /// </summary>
    private bool _gameLoaded;
    private ChestService _chestService = null!;
    private BuildingIncomeService _buildingIncome = null!;
    private TimestampService _timestamps = null!;
    private LevelService _levels = null!;
    private UiManager _ui = null!;

    /// <summary>
    /// The world has to be set before the two startup helpers at the end, since both create
    /// entities in it or capture it.
    /// </summary>
    public void Init(EcsSystems systems)
    {
        _chestService = Service.Require<ChestService>(nameof(CheatsSystem));
        _buildingIncome = Service.Require<BuildingIncomeService>(nameof(CheatsSystem));
        _timestamps = Service.Require<TimestampService>(nameof(CheatsSystem));
        _levels = Service.Require<LevelService>(nameof(CheatsSystem));
        _ui = Service.Require<UiManager>(nameof(CheatsSystem));
        _world = systems.GetWorld();
        _speedRequests = _world.Filter<IncreaseBuildingProduceSpeedCheatComponent>().End();
        _produceSpeed = _world.Filter<BuildingProduceSpeedComponent>().End();
        _warriorUiRequests = _world.Filter<DisableDamageUiComponent>().End();
        _destroyableUi = _world.Filter<DestroyableUiComponent>().End();
        _warriorUi = _world.Filter<WarriorUIComponent>().End();
        _gatesUi = _world.Filter<GatesUIComponent>().End();
        _buildingUi = _world.Filter<BuildingUIComponent>().End();
        _debugUiRequests = _world.Filter<EnableDebugUiComponent>().End();
        _debugUi = _world.Filter<DebugUiComponent>().End();
        _gates = _world.Filter<GatesComponent>().End();
        _levelRequests = _world.Filter<UnlockNextLevelCheatComponent>().End();
        _bafferRequests = _world.Filter<BafferCheatComponent>().End();
        _baffers = _world.Filter<BafferComponent>().End();
        _collectRequests = _world.Filter<CollectAllCardsCheatCompnent>().End();
        _stageRequests = _world.Filter<UnlockNextStageCheatComponent>().End();
        _killSwitches = _world.Filter<KillImmediatelyCheatComponent>().End();
        _stageBuildingsRequests = _world.Filter<GetAllBuildingsOnStageCheatComponent>().End();
        _buildingLevelRequests = _world.Filter<ChangeBuildingLevelCheatComponent>().End();
        _removeStagesRequests = _world.Filter<RemoveNextStagesCheatComponent>().End();
        // Only a GameLoadedComponent that is present at this moment counts; one added later does
        // not trigger the production reset.
        _gameLoaded = _world.Filter<GameLoadedComponent>().End().Count > 0;
        InitKillImmediatelyCheat();
        InitDebugUiCheat();
    }

    public void Run(EcsSystems systems)
    {
        // The reset waits for the first Run, so it takes in the producing buildings that exist by
        // then and not only those present during Init.
        if (_gameLoaded)
        {
            InitSpeedCheat();
            _gameLoaded = false;
        }

        // Auto-collect comes first, so rewards that the cheats below bring about are picked up by
        // it in the next run at the earliest.
        HandleAutoCollectSystem();
        HandleCollectCheat();
        HandleUnlockNextStageCheat();
        HandleBafferCheat();
        HandleUnlockNewLevelCheat();
        HandleSpeedCheat();
        HandleKillImmediatelyCheat();
        HandleGetStageBuildingsCheat();
        HandleChangeBuildingsLevelCheat();
        HandleWarriorUiCheat();
        HandleDebugUiCheat();
        HandleRemoveNextStagesCheat();
    }

    /// <summary>
    /// Creates the one long-lived switch entity that HandleKillImmediatelyCheat reads in each run.
    /// The debug setting is read only here; after this the handler follows the component's Enabled
    /// flag, so a change during the battle has to be written there.
    /// </summary>
    private void InitKillImmediatelyCheat()
    {
        int entity = _world.NewEntity();
        Data.Battle.Pools.KillImmediatelyCheatPool.Add(entity).Enabled = Data.Debug.KillImmidiately.Value;
    }

    private void InitDebugUiCheat()
    {
        if (!Data.Debug.EnableDebugUi)
        {
            return;
        }

        // The world is captured in a local because the call fires 0.1 seconds later, in unscaled
        // time, when the battle may already be over. The IsAlive check then keeps the request from
        // being added to a dead world.
        EcsWorld world = _world;
        Tweens.DelayedCall(0.1f, () =>
        {
            if (world.IsAlive())
            {
                Data.Battle.Pools.EnableDebugUiPool.Add(world.NewEntity()).Enable = true;
            }
        }, unscaled: true);
    }

    /// <summary>
    /// Puts the divider of each producing building back to 1 and starts its production cycle
    /// afresh, which drops a divider carried in by a loaded game.
    /// </summary>
    private void InitSpeedCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _produceSpeed)
        {
            if (pools.BuildingProducePool.Has(building))
            {
                pools.BuildingProduceSpeedPool.Get(building).TimestampDivider = 1f;
                RestartProduction(building);
            }
        }
    }

    /// <summary>
    /// Recomputes the interval and sets the start of the cycle to the current game time, so
    /// progress made in the running cycle is lost. Both callers write TimestampDivider before
    /// calling this; keep that order, so the interval is computed with the new divider already in
    /// place. The building must have a BuildingProduceComponent.
    /// </summary>
    private void RestartProduction(int building)
    {
        ref BuildingProduceComponent produce = ref Data.Battle.Pools.BuildingProducePool.Get(building);
        produce.ProduceInterval = BuildingIncomeSystem.ProduceInterval(building, _buildingIncome);
        produce.StartProduceTimestamp = _timestamps.GetGameTimestamp();
    }

    private void HandleAutoCollectSystem()
    {
        if (!Data.Debug.AutoCollect.Value)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        // Confirms waiting income only for buildings that lack AutomatedProduceComponent; the
        // automated ones are left to their own handling.
        foreach (int entity in _world.Filter<BuildingProduceComponent>().Inc<ConfirmRewardComponent>().Exc<AutomatedProduceComponent>().End())
        {
            pools.ConfirmRewardPool.Get(entity).Confirmed = true;
        }

        // Buildings and gates are left out: building income is confirmed above, and a gate's
        // reward is claimed by the level cheat when it moves past that gate.
        foreach (int entity in _world.Filter<FieldRewardComponent>().Exc<BuildingComponent>().Exc<GatesComponent>().End())
        {
            ClaimReward(entity);
        }

        // Excluding AutoOpenEntity keeps a box from being given the component twice, as this loop
        // runs again each frame while the switch is on.
        foreach (int entity in _world.Filter<PortalRewardBoxComponent>().Exc<AnimationInProgressComponent>().Exc<AutoOpenEntity>().End())
        {
            pools.AutoOpenEntityPool.Add(entity);
        }

        foreach (int entity in _world.Filter<StagecoachRewardComponent>().Exc<AnimationInProgressComponent>().End())
        {
            ref StagecoachRewardComponent box = ref pools.StagecoachRewardPool.Get(entity);
            // A stagecoach reward at level 0 is left closed; other levels open once no animation
            // is in progress.
            if (box.Level != 0)
            {
                box.Opened = true;
            }
        }

        // Towers are excluded, so auto-collect spends no gold on them. Buildings are served in
        // filter order from the same purse, so an earlier one can leave too little for a later one
        // in the same frame.
        foreach (int entity in _world.Filter<BuildingComponent>().Exc<TowerComponent>().End())
        {
            TryUpgradeBuilding(entity, _buildingIncome);
        }
    }

    /// <summary>
    /// Buys as many local levels towards the building's next income step as the battle's gold strictly exceeds, all at
    /// once; reaching a final upgrade level pays the building's hammers.
    /// </summary>
    internal static void TryUpgradeBuilding(int building, BuildingIncomeService income)
    {
        Pools pools = Data.Battle.Pools;
        ref BuildingComponent component = ref pools.BuildingPool.Get(building);
        // An upgrade needs an owned building with a local level, an id and a loaded building
        // config; if one is missing, nothing is spent.
        if (!component.Owned || component.LocalLevel == null || !pools.IdPool.Has(building) || Data.Configs.BuildingConfig is not { } config)
        {
            return;
        }

        if (pools.IdPool.Get(building).Id is not { } id)
        {
            return;
        }

        int level = component.LocalLevel.Value;
        // The next income step caps the purchase, so one call does not go past it. A target at or
        // below the current level means there is nothing left to buy.
        int target = config.GetNextFinalMultiplierLevel(id, level);
        if (target < level + 1)
        {
            return;
        }

        LargeNumber gold = Data.Battle.Empty.MoneyCount.Value;
        LargeNumber total = LargeNumber.Zero;
        int n = 0;
        // Adds up the cost level by level and stops before the total would reach the gold held.
        // With 100 gold at level 4 and costs of 30, 40 and 30, the sums 30 and 70 pass but 100 <
        // 100 fails, so n is 2, the building goes to level 6 and 30 gold remains.
        while (level + n + 1 <= target)
        {
            LargeNumber cost = config.GetBuildingLocalUpgradeCost(id, level + n + 1);
            if (!(total + cost < gold))
            {
                break;
            }

            total += cost;
            n++;
        }

        if (n == 0 || !(total < gold))
        {
            return;
        }

        // Gold and level change together, after the whole price is known, so a purchase is never
        // half paid. Hammers follow only if the level reached is a final upgrade level; stopping
        // short of one for lack of gold pays none.
        Data.Battle.Empty.MoneyCount.Value = gold - total;
        component.LocalLevel.Value = level + n;
        if (config.IsFinalUpgradeLevel(id, level + n))
        {
            Data.Meta.HammersCount.Value += new LargeNumber(income.GetHammerAmount(building));
        }
    }

    private void HandleCollectCheat()
    {
        Pools pools = Data.Battle.Pools;
        // Handles one level per request and run, which spreads the cost of building levels over
        // frames. The target is exclusive: from CurrentLevel 2 to target 5, levels 2, 3 and 4 are
        // collected in three runs and the fourth deletes the request.
        foreach (int request in _collectRequests)
        {
            ref CollectAllCardsCheatCompnent collect = ref pools.CollectAllCardsCheatCompnentPool.Get(request);
            if (collect.CurrentLevel >= collect.TargetCollectLevel)
            {
                _world.DelEntity(request);
                continue;
            }

            string[] names = Data.Configs.LevelConfig?.GetLevelsList() ?? Array.Empty<string>();
            if (names.Length == 0)
            {
                // Nothing to collect from: the request would otherwise stay for the whole battle.
                ErrorLog.Write("CheatsSystem: no level list to collect rewards from; the request is dropped");
                _world.DelEntity(request);
                continue;
            }

            int index = _levels.GetLevelIndex(collect.CurrentLevel, names.Length);
            // The component is held by ref, so this moves the stored request on. It happens before
            // the collecting, so a level that cannot be built is skipped instead of being tried
            // again in each run.
            collect.CurrentLevel++;
            if (index >= 0 && index < names.Length)
            {
                CollectLevelReward(names[index]);
            }
        }
    }

    /// <summary>
    /// Builds the named level only to read its rewards, then destroys it. Without a level storage
    /// service it pays nothing, and a level that fails to build is logged and skipped, so the
    /// request can go on to the next one.
    /// </summary>
    private void CollectLevelReward(string levelName)
    {
        if (Service.TryGet<LevelStorageService>() is not { } storage)
        {
            return;
        }

        SceneObject level;
        try
        {
            level = storage.InstantiateLevelByName(levelName);
        }
        catch (Exception e)
        {
            ErrorLog.Write("CheatsSystem: level " + levelName + " could not be built to collect its rewards: " + e.Message);
            return;
        }

        // Moves the temporary level 1000 units out on each axis while it exists. The finally block
        // removes it even when paying the rewards throws, so no stray level stays in the scene.
        level.Transform.Position = new Vector3(1000f, 1000f, 1000f);
        try
        {
            CollectRewards(level);
        }
        finally
        {
            SceneObject.Destroy(level);
        }
    }

    private void CollectRewards(SceneObject level)
    {
        _chests.Clear();
        level.GetComponentsInChildren(_chests);
        // Remembers the scene objects already paid through a chest, so an enemy sitting on the
        // same object is not paid a second time below.
        var seenOwners = new HashSet<SceneObject>();
        ChestService chests = _chestService;
        CardsMeta cards = Data.Meta.Cards;
        foreach (ChestReward chest in _chests)
        {
            // Objects that are inactive in the level's hierarchy pay nothing; the enemy loop keeps
            // the same rule.
            if (!chest.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            seenOwners.Add(chest.SceneObject);

            RewardData reward = chests.CreateRewardFromChest(chest.Chest, 123, -1);
            Data.Meta.HammersCount.Value += reward.Hammer;
            foreach (KeyValuePair<string, int> card in reward.Cards)
            {
                // A locked card is unlocked before its copies are added, so the cards from a chest
                // always go to an unlocked card.
                if (!cards.IsCardUnlocked(card.Key))
                {
                    cards.UnlockCard(card.Key);
                }

                cards.AddCards(card.Key, card.Value);
            }
        }

        _enemies.Clear();
        level.GetComponentsInChildren(_enemies);
        // Chest rewards are already paid at this point; a missing enemy config only leaves out the
        // enemy rewards.
        if (Data.Configs.EnemyConfig is not { } enemies)
        {
            return;
        }

        foreach (Enemy enemy in _enemies)
        {
            if (!enemy.SceneObject.ActiveInHierarchy || seenOwners.Contains(enemy.SceneObject))
            {
                continue;
            }

            // Only crystals and hammers are paid here; other reward types add nothing. The hammer
            // amount also depends on the enemy's level, the crystal amount only on its id.
            switch (enemies.GetEnemyRewardType(enemy.Id))
            {
                case Configs.FieldRewardType.Crystals:
                    Data.Meta.Crystals.CrystalsCount.Value += enemies.GetCrystalsReward(enemy.Id);
                    break;
                case Configs.FieldRewardType.Hammers:
                    Data.Meta.HammersCount.Value += enemies.GetHammerReward(enemy.Id, enemy.Level);
                    break;
            }
        }
    }

    private void HandleUnlockNextStageCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _stageRequests)
        {
            ref UnlockNextStageCheatComponent stage = ref pools.UnlockNextStageCheatPool.Get(request);
            switch (stage.Step)
            {
                case UnlockNextStageSteps.DestroyEverythnig:
                    // NearestGate skips destroyed gates but not defeated ones, so a second request
                    // made while the same gate is still falling finds it already in DefeatedPool
                    // and is dropped without a log entry.
                    int gate = NearestGate(out int row);
                    if (gate < 0 || pools.DefeatedPool.Has(gate))
                    {
                        if (gate < 0)
                        {
                            ErrorLog.Write("CheatsSystem: no standing gate to complete the stage at; the request is dropped");
                        }

                        _world.DelEntity(request);
                        return;
                    }

                    // Marking the gate first is what makes a repeated request stop. The gate
                    // stands at row itself, and KillBefore takes only smaller rows, so the gate is
                    // not hit by it; -1 spares no entity, and plants fall too.
                    pools.DefeatedPool.Add(gate);
                    KillBefore(row, -1, sparePlants: false);
                    // Claiming waits for the next run, so it also takes in rewards that other
                    // systems put on the field in between.
                    stage.Step = UnlockNextStageSteps.CollectReward;
                    break;
                case UnlockNextStageSteps.CollectReward:
                    ClaimEveryReward();
                    _world.DelEntity(request);
                    break;
                default:
                    ErrorLog.Write(UnsupportedStep);
                    break;
            }
        }
    }

    private void HandleBafferCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _bafferRequests)
        {
            // All baffers receive the same array instance, null included, so changing it in place
            // later would show on each of them. With several requests in one run, the last one
            // handled wins.
            Vector2Int[]? mask = pools.BafferCheatPool.Get(request).BaffMask;
            foreach (int baffer in _baffers)
            {
                pools.BafferPool.Get(baffer).BaffMask = mask;
            }

            _world.DelEntity(request);
        }
    }

    /// <summary>
    /// Clears the level gate by gate, one step per run. The panel step runs once, then kill, claim
    /// and move repeat for each gate. With three gates, run 1 removes panels, runs 2 to 4 and 5 to
    /// 7 pass two gates, and run 10 defeats the last one and ends the request, with GateNumber up
    /// by 3.
    /// </summary>
    private void HandleUnlockNewLevelCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _levelRequests)
        {
            ref UnlockNextLevelCheatComponent level = ref pools.UnlockNextLevelCheatPool.Get(request);
            switch (level.Step)
            {
                case UnlockLevelCheatSteps.DestroyGatesUi:
                    // Only gates that already hold a reward lose their panel here. The reference
                    // is cleared after the panel is shut down, so the component does not keep
                    // pointing at it.
                    foreach (int gate in _world.Filter<GatesUIComponent>().Inc<FieldRewardComponent>().End())
                    {
                        ref GatesUIComponent panel = ref pools.GatesUIPool.Get(gate);
                        _ui.DeInitWorldPanel(panel.UI);
                        panel.UI = null;
                    }

                    level.Step = UnlockLevelCheatSteps.DestroyGateBuildings;
                    break;
                case UnlockLevelCheatSteps.DestroyGateBuildings:
                    _nearestGates = -1;
                    // The gate is remembered for MoveToNextGate and spared from the kill, because
                    // that step still needs it alive with its GatesComponent. Unlike the stage
                    // cheat, enemy plants are spared as well.
                    _nearestGates = NearestGate(out int row);
                    KillBefore(row, _nearestGates, sparePlants: true);
                    level.Step = UnlockLevelCheatSteps.CollectRewardFromGate;
                    break;
                case UnlockLevelCheatSteps.CollectRewardFromGate:
                    ClaimEveryReward();
                    level.Step = UnlockLevelCheatSteps.MoveToNextGate;
                    break;
                case UnlockLevelCheatSteps.MoveToNextGate:
                    // The gate was chosen two runs earlier and may have gone since, so it is
                    // checked again before its pools are touched.
                    if (!_world.IsEntityAlive(_nearestGates) || !pools.GatesPool.Has(_nearestGates))
                    {
                        ErrorLog.Write("CheatsSystem: no standing gate to complete the level at; the request is dropped");
                        _world.DelEntity(request);
                        break;
                    }

                    // The last gate gets DefeatedComponent and the request ends. It is deleted
                    // without another write to level, which is a ref into the request's own
                    // component.
                    if (_gates.Count == 1)
                    {
                        _world.DelEntity(request);
                        pools.DefeatedPool.GetOrAdd(_nearestGates);
                    }
                    else
                    {
                        // Passing a gate that is not the last claims its reward by hand, since
                        // ClaimEveryReward leaves gates out. A gate without a reward gets one that
                        // is already claimed, with the chest id copied from its chest, or null if
                        // it has none.
                        if (!pools.FieldRewardPool.Has(_nearestGates))
                        {
                            pools.FieldRewardPool.Add(_nearestGates).Claimed = true;
                            pools.ChestRewardPool.GetOrAdd(_nearestGates).ChestId = pools.ChestPool.Has(_nearestGates) ? pools.ChestPool.Get(_nearestGates).Chest : null;
                        }
                        else
                        {
                            pools.FieldRewardPool.Get(_nearestGates).Claimed = true;
                        }

                        // Removing GatesComponent takes the gate out of NearestGate and of the
                        // count above, which is how the next round reaches the following gate and
                        // how the loop comes to an end.
                        pools.GatesPool.Del(_nearestGates);
                        level.Step = UnlockLevelCheatSteps.DestroyGateBuildings;
                    }

                    Data.Meta.GateNumber.Value += 1;
                    Data.Battle.Empty.NeedSave = true;
                    break;
                default:
                    ErrorLog.Write(UnsupportedStep);
                    break;
            }
        }
    }

    private void HandleSpeedCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _speedRequests)
        {
            float speed = pools.IncreaseBuildingProduceSpeedCheatPool.Get(request).Speed;
            // The speed is used as a divider, so a value near zero is not applied; the request is
            // still deleted.
            if (!Mathf.Approximately(speed, 0f))
            {
                foreach (int building in _produceSpeed)
                {
                    if (pools.BuildingProducePool.Has(building))
                    {
                        pools.BuildingProduceSpeedPool.Get(building).TimestampDivider = speed;
                        RestartProduction(building);
                    }
                }
            }

            _world.DelEntity(request);
        }
    }

    private void HandleKillImmediatelyCheat()
    {
        Pools pools = Data.Battle.Pools;
        // The switch entity is kept, unlike a request, and applied again in each run. While it is
        // on, attackers that appear later are marked too; while it is off, the mark is removed
        // from each entity that has it, whoever set it.
        foreach (int entity in _killSwitches)
        {
            if (pools.KillImmediatelyCheatPool.Get(entity).Enabled)
            {
                foreach (int attacker in _world.Filter<AttackerComponent>().Exc<KillImmediatelyComponent>().End())
                {
                    pools.KillImmediatelyPool.Add(attacker);
                }
            }
            else
            {
                foreach (int marked in _world.Filter<KillImmediatelyComponent>().End())
                {
                    pools.KillImmediatelyPool.Del(marked);
                }
            }
        }
    }

    private void HandleGetStageBuildingsCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _stageBuildingsRequests)
        {
            // Only the row matters here. Buildings strictly before the nearest standing gate
            // become owned; with no gate the row is int.MaxValue, so the limit holds none of them
            // back.
            NearestGate(out int row);
            foreach (int building in _world.Filter<BuildingComponent>().Inc<PositionComponent>().End())
            {
                if (pools.PositionPool.Get(building).Position.X < row)
                {
                    pools.BuildingPool.Get(building).Owned = true;
                }
            }

            _world.DelEntity(request);
        }
    }

    private void HandleChangeBuildingsLevelCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _buildingLevelRequests)
        {
            ChangeBuildingLevelCheatComponent change = pools.ChangeBuildingLevelCheatPool.Get(request);
            if (change.Local)
            {
                // Reaches only buildings that can produce and have a local level; a null
                // LocalLevel is skipped.
                foreach (int building in _world.Filter<BuildingComponent>().Inc<CanProduceComponent>().End())
                {
                    if (pools.BuildingPool.Get(building).LocalLevel is { } level)
                    {
                        level.Value = change.Level;
                    }
                }
            }

            _world.DelEntity(request);
        }
    }

    private void HandleWarriorUiCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _warriorUiRequests)
        {
            // Despite the component's name, true shows the panels and false hides them. The flag
            // is applied once, to the panels that exist in this run.
            bool enable = pools.DisableDamageUiPool.Get(request).Enable;
            foreach (int entity in _destroyableUi)
            {
                SetActive(pools.DestroyableUiPool.Get(entity).Ui?.Panel, enable);
            }

            foreach (int entity in _warriorUi)
            {
                SetActive(pools.WarriorUIPool.Get(entity).WarriorUI?.Panel, enable);
            }

            foreach (int entity in _gatesUi)
            {
                SetActive(pools.GatesUIPool.Get(entity).UI?.Panel, enable);
            }

            foreach (int entity in _buildingUi)
            {
                SetActive(pools.BuildingUIPool.Get(entity).OwnedBuildingUi?.Panel, enable);
            }

            _world.DelEntity(request);
        }
    }

    private static void SetActive(Panel? panel, bool active)
    {
        // Callers pass null when an entity has no panel, and a panel can outlive its scene object,
        // so both are checked before the object is switched.
        if (panel.IsAlive() && panel!.SceneObject.IsAlive())
        {
            panel.SceneObject.SetActive(active);
        }
    }

    private void HandleDebugUiCheat()
    {
        Pools pools = Data.Battle.Pools;
        foreach (int request in _debugUiRequests)
        {
            if (pools.EnableDebugUiPool.Get(request).Enable)
            {
                foreach (int entity in _destroyableUi)
                {
                    // GetOrAdd keeps a debug component that is already there, so enabling twice
                    // does not lose its panel.
                    pools.DebugUiPool.GetOrAdd(entity);
                }

                foreach (int entity in _buildingUi)
                {
                    pools.DebugUiPool.GetOrAdd(entity);
                }
            }
            else
            {
                foreach (int entity in _debugUi)
                {
                    // The panel has to be shut down before the component goes, because the
                    // reference to it is read from that component.
                    _ui.DeInitWorldPanel(pools.DebugUiPool.Get(entity).Ui);
                    pools.DebugUiPool.Del(entity);
                }
            }

            _world.DelEntity(request);
        }
    }

    private void HandleRemoveNextStagesCheat()
    {
        if (_removeStagesRequests.Count == 0)
        {
            return;
        }

        // Takes one request per run and deletes it before the work, so further requests wait for
        // later runs.
        _world.DelEntity(_removeStagesRequests.First());
        Pools pools = Data.Battle.Pools;
        // Finds the smallest gate row, counting destroyed gates too, unlike NearestGate. Objects
        // at that row stay: with the gate at row 40, one at 40 is kept and one at 41 is removed.
        // Without a gate the limit is int.MaxValue and nothing is removed.
        int row = int.MaxValue;
        foreach (int gate in _gates)
        {
            if (pools.PositionPool.Has(gate))
            {
                row = Math.Min(row, pools.PositionPool.Get(gate).Position.X);
            }
        }

        foreach (int entity in _world.Filter<HealthComponent>().Inc<PositionComponent>().Inc<SceneObjectComponent>().End())
        {
            if (pools.PositionPool.Get(entity).Position.X <= row)
            {
                continue;
            }

            // Panels and the scene object are released while the entity still exists, since their
            // references are read from its components; deleting the entity has to stay last.
            if (pools.BuildingUIPool.Has(entity))
            {
                _ui.DeInitWorldPanel(pools.BuildingUIPool.Get(entity).LockedBuildingUi);
            }

            if (pools.DestroyableUiPool.Has(entity))
            {
                _ui.DeInitWorldPanel(pools.DestroyableUiPool.Get(entity).Ui);
            }

            SceneObject.Destroy(pools.SceneObjectPool.Get(entity).SceneObject);
            _world.DelEntity(entity);
        }
    }

    /// <summary>The standing gate with the smallest row (the first of equals), or -1 with the largest row when none stands.</summary>
    private int NearestGate(out int row)
    {
        Pools pools = Data.Battle.Pools;
        int nearest = -1;
        row = int.MaxValue;
        foreach (int gate in _gates)
        {
            // Destroyed gates and gates without a position are passed over, while a defeated gate
            // still counts until it is destroyed. For gates at rows 40, 25 and 25, the first one
            // at 25 is returned.
            if (pools.DestroyedPool.Has(gate) || !pools.PositionPool.Has(gate))
            {
                continue;
            }

            int at = pools.PositionPool.Get(gate).Position.X;
            if (nearest < 0 || at < row)
            {
                nearest = gate;
                row = at;
            }
        }

        return nearest;
    }

    /// <summary>Every standing object with health before <paramref name="row"/> falls; buildings keep standing at zero health for the battle rules.</summary>
    private void KillBefore(int row, int spare, bool sparePlants)
    {
        Pools pools = Data.Battle.Pools;
        // Targets are gathered first and changed afterwards, because adding DestroyedComponent
        // takes an entity out of the very filter being walked.
        _scratch.Clear();
        foreach (int entity in _world.Filter<HealthComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            if (entity != spare && !(sparePlants && pools.EnemyPlantPool.Has(entity)) && pools.PositionPool.Get(entity).Position.X < row)
            {
                _scratch.Add(entity);
            }
        }

        foreach (int entity in _scratch)
        {
            pools.HealthPool.Get(entity).CurrentHealth = LargeNumber.Zero;
            // Health is written straight into the pool, so the change has to be announced here for
            // readers of HealthAndLevelChanges to learn of it.
            Data.Battle.HealthAndLevelChanges.Changed(entity);
            if (!pools.BuildingPool.Has(entity))
            {
                pools.JustDefeatedPool.GetOrAdd(entity);
                pools.DestroyedPool.GetOrAdd(entity);
            }
        }
    }

    /// <summary>
    /// Takes in building rewards, unlike auto-collect, but leaves gates out, as MoveToNextGate
    /// settles those itself.
    /// </summary>
    private void ClaimEveryReward()
    {
        foreach (int entity in _world.Filter<FieldRewardComponent>().Exc<GatesComponent>().End())
        {
            ClaimReward(entity);
        }
    }

    /// <summary>
    /// Only sets flags and pays nothing itself, so calling it again on the same entity does no
    /// harm. A reward with a chest also gets the cheat marker. The entity must have a
    /// FieldRewardComponent.
    /// </summary>
    private static void ClaimReward(int entity)
    {
        Pools pools = Data.Battle.Pools;
        pools.FieldRewardPool.Get(entity).Claimed = true;
        if (pools.ChestRewardPool.Has(entity))
        {
            pools.CheatChestMarkerPool.GetOrAdd(entity);
        }
    }
}
