using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.Sectors;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Restores the battle from the battle save right after the level set-up has built the level's entities: the save is
/// read only when it was made under the current balance (at or past the reset level), and applied only when the level
/// it names (level number, template and level version) is the one being played; a file that cannot be read completely
/// is not applied at all and the level starts from its clean set-up with one log line, one analytics report and the
/// corrupted-save marker. The version marks are stored on every path, so a skipped or corrupted save is never
/// retried. The first frame of every battle saves.
/// </summary>
public sealed class LoadGameSystem : IEcsInitSystem
{
    public const string CorruptedMessage = "Save was corrupted. Starting from clear save";

    private EcsWorld _world = null!;
    private EcsFilter _sceneObjects = null!;
    private EcsFilter _baffedWarriors = null!;
    private EcsFilter _neighbours = null!;
    private EcsFilter _buildings = null!;
    private EcsFilter _moveOnStageUnlockComponentEntities = null!;
    private EcsFilter _bombs = null!;
    private EcsFilter _occupiedTiles = null!;
    private EcsFilter _plantBossWithLoadedHealth = null!;
    private EcsFilter _sectors = null!;
    private EcsFilter _persistentIdFilter = null!;
    private EcsFilter _persistentLinkFilter = null!;
    private readonly Dictionary<int, Vector2Int> _initialMovedOnUnlockPositions = new();
    private SectorsService _sectorsService = null!;
    private LevelMapService _levelMapService = null!;
    private AnalyticsService _analytics = null!;

    /// <summary>How the last init ended (tests and diagnostics).</summary>
    public LoadOutcome Outcome { get; private set; }

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _sectorsService = Service.Require<SectorsService>(nameof(LoadGameSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(LoadGameSystem));
        _analytics = Service.Require<AnalyticsService>(nameof(LoadGameSystem));
        _world = systems.GetWorld();
        _sceneObjects = _world.Filter<SceneObjectComponent>().End();
        _baffedWarriors = _world.Filter<BaffedEntityComponent>().End();
        _neighbours = _world.Filter<NeighboursComponent>().Exc<ShouldUpdateNeighboursComponent>().End();
        _buildings = _world.Filter<BuildingComponent>().End();
        _moveOnStageUnlockComponentEntities = _world.Filter<MoveOnStageUnlockComponent>().Inc<PositionComponent>().End();
        _bombs = _world.Filter<BombComponent>().End();
        _occupiedTiles = _world.Filter<OccupiedTileComponent>().End();
        _plantBossWithLoadedHealth = _world.Filter<PlantBossComponent>().Inc<PlantBossLoadHealthComponent>().End();
        _sectors = _world.Filter<EnemySectorComponent>().Inc<DestroyedComponent>().End();
        _persistentIdFilter = _world.Filter<PersistentIdComponent>().End();
        _persistentLinkFilter = _world.Filter<PersistentEntityLinkComponent>().End();

        Data.Battle.Empty.NeedSave = true;
        try
        {
            Outcome = Load();
        }
        finally
        {
            Finish();
        }
    }

    /// <summary>Stores the balance version, level template and level version the battle runs under.</summary>
    public static void Finish()
    {
        Meta meta = Data.Meta;
        meta.CurrentBalanceVersion.Value = RemoteConfigWrapper.BalanceVersion;
        meta.CurrentLevelTemplate.Value = Data.Battle.LoadedLevelName ?? string.Empty;
        meta.CurrentLevelVersion.Value = Data.Battle.LoadedLevelVersion;
    }

    /// <summary>The JSON text of the level facts that go with a save report: "levelNumber" and "levelName".</summary>
    public static string LevelJson() =>
        new JObject
        {
            ["levelNumber"] = Data.Meta.CurrentLevel.Value,
            ["levelName"] = Data.Battle.LoadedLevelName ?? string.Empty,
        }.ToString(Newtonsoft.Json.Formatting.None);

    private LoadOutcome Load()
    {
        string path = SaveLoadService.GetSavePath();
        if (!SaveLoadService.SaveExists())
        {
            return LoadOutcome.NoSave;
        }

        Meta meta = Data.Meta;
        if (meta.CurrentBalanceVersion.Value != RemoteConfigWrapper.BalanceVersion && meta.CurrentLevel.Value >= RemoteConfigWrapper.BalanceResetLevel)
        {
            return LoadOutcome.Skipped;
        }

        SaveExtensionPoolService? pool = Service.SaveExtensionPool;
        if (pool == null)
        {
            ErrorLog.Write("LoadGameSystem: there is no codec pool service; the save is not read");
            return LoadOutcome.Skipped;
        }

        pool.SetWorld(_world);
        var root = new RootExtension(pool);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > SaveGameStateSystem.BufferSize)
            {
                // No save of ours is larger than the save buffer; reading one would only let its counts grow.
                ErrorLog.Write("LoadGameSystem: the save has " + stream.Length + " bytes, more than a save can have");
            }
            else
            {
                using var reader = new BinaryReader(stream, SavePrimitives.Utf8);
                root.ReadData(reader);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Write("LoadGameSystem: the save could not be opened: " + e.Message);
        }

        if (!root.IsDataReadComplete)
        {
            ErrorLog.Write(CorruptedMessage);
            _analytics.SendEngineCustomException(CorruptedMessage, LevelJson());
            Data.Battle.Pools.SaveCorruptedEventPool.Add(_world.NewEntity());
            return LoadOutcome.Corrupted;
        }

        if (!IsFromThisLevel(root))
        {
            root.Discard();
            return LoadOutcome.Skipped;
        }

        try
        {
            ApplySave(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A save that read completely but does not fit this level's objects: what was applied stays, the rest
            // is dropped, and the first frame saves the battle as it now stands.
            ErrorLog.Write("LoadGameSystem: the save could not be applied completely: " + e);
            _analytics.SendEngineCustomException(CorruptedMessage, LevelJson());
            return LoadOutcome.Corrupted;
        }

        return LoadOutcome.Loaded;
    }

    /// <summary>
    /// Whether the save was made on the level being played. A save names its level; one written by an earlier
    /// version does not and is taken as made on the level the store recorded at its battle's start.
    /// </summary>
    private static bool IsFromThisLevel(RootExtension root)
    {
        string template = Data.Battle.LoadedLevelName ?? string.Empty;
        int version = Data.Battle.LoadedLevelVersion;
        int level = Data.Meta.CurrentLevel.Value;
        string running = LevelExtension.Describe(level, template, version);
        if (root.HasLevel)
        {
            if (root.Level.IsOf(level, template, version))
            {
                return true;
            }

            EngineLog.Log("LoadGameSystem: the battle save is from " + root.Level + ", not from " + running + "; it is discarded");
            return false;
        }

        Meta meta = Data.Meta;
        bool recorded = string.Equals(meta.CurrentLevelTemplate.Value, template, StringComparison.Ordinal) && meta.CurrentLevelVersion.Value == version;
        EngineLog.Log("LoadGameSystem: the battle save names no level (an earlier version wrote it); the store recorded "
            + meta.CurrentLevelTemplate.Value + " version " + meta.CurrentLevelVersion.Value + (recorded ? ", so it is loaded on " : ", so it is discarded on ") + running);
        return recorded;
    }

    private void ApplySave(RootExtension root)
    {
        Pools pools = Data.Battle.Pools;
        _initialMovedOnUnlockPositions.Clear();
        foreach (int mover in _moveOnStageUnlockComponentEntities)
        {
            _initialMovedOnUnlockPositions[mover] = pools.PositionPool.Get(mover).Position;
        }

        root.ApplyData(_world);

        // Restored objects move their scene objects onto their restored tiles.
        foreach (int entity in _sceneObjects)
        {
            SceneObject? sceneObject = pools.SceneObjectPool.Get(entity).SceneObject;
            if (sceneObject == null)
            {
                continue;
            }

            sceneObject.GetComponent<ISyncPosition>()?.SyncPosition();
            sceneObject.GetComponent<FieldReward>()?.SetupPosition();
        }

        // The baffer's raise is not restored: the warrior comes back at its own level.
        foreach (int warrior in _baffedWarriors)
        {
            pools.LevelPool.GetOrAdd(warrior).Level = pools.BaffedEntityPool.Get(warrior).RealLevel;
            Data.Battle.HealthAndLevelChanges.Changed(warrior);
            Data.Battle.FightChanges.Changed(warrior);
        }

        foreach (int entity in _neighbours)
        {
            pools.ShouldUpdateNeighboursPool.Add(entity);
        }

        MoveOccupiedTilesOfMovers(pools);
        RegisterOwnedBuildingPlaces(pools);
        RescalePlantBosses(pools);

        foreach (int sector in _sectors)
        {
            _sectorsService.CleanupTiles(sector);
        }

        PlaceBombs(pools);
        RelinkPersistentLinks(pools);
        RestoreAbilityEffects(pools);
        LevelMapService maps = _levelMapService;
        if (maps.HasMaps)
        {
            maps.OccupiedMap.ForceOccupiedMapRebuild();
        }
    }

    // Discounts are saved by level only; a lightning ability made after the mage's passive gets its kill bonus here.
    private void RestoreAbilityEffects(Pools pools)
    {
        var discount = new Abilities.WarriorDiscountAbilityEffect();
        foreach (int effect in _world.Filter<WarriorDiscountComponent>().End())
        {
            discount.RestoreFromSave(effect);
        }

        if (_world.Filter<ReloadOnKillPassiveAbilityComponent>().End().Count == 0)
        {
            return;
        }

        TimeSpan decrease = Abilities.ReloadOnKillPassiveHeroAbility.CurrentDecrease();
        foreach (int ability in _world.Filter<ChainLightningAbilityComponent>().Exc<ReloadAbilityOnEnemyKillComponent>().End())
        {
            pools.ReloadAbilityOnEnemyKillPool.Add(ability).TimeToDecreaseReload = decrease;
        }
    }

    private void MoveOccupiedTilesOfMovers(Pools pools)
    {
        foreach (int mover in _moveOnStageUnlockComponentEntities)
        {
            if (!_initialMovedOnUnlockPositions.TryGetValue(mover, out Vector2Int before))
            {
                continue;
            }

            Vector2Int shift = pools.PositionPool.Get(mover).Position - before;
            if (shift == default)
            {
                continue;
            }

            foreach (int record in _occupiedTiles)
            {
                ref OccupiedTileComponent tile = ref pools.OccupiedTilePool.Get(record);
                if (tile.Entity == mover)
                {
                    tile.Position += shift;
                    Data.Battle.FightChanges.Changed(mover);
                }
            }
        }
    }

    private void RegisterOwnedBuildingPlaces(Pools pools)
    {
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        foreach (int building in _buildings)
        {
            if (!pools.BuildingPool.Get(building).Owned || !pools.TileArcherPlacesPool.Has(building) || !pools.PositionPool.Has(building))
            {
                continue;
            }

            ObstacleMapItem[]? places = pools.TileArcherPlacesPool.Get(building).Places;
            if (places == null)
            {
                continue;
            }

            Vector2Int origin = pools.PositionPool.Get(building).Position;
            foreach (ObstacleMapItem place in places)
            {
                if (place != null && !place.IsObstacle)
                {
                    maps.UnitPlaceMap.AddBuildingUnitPlace(origin + place.Offset);
                }
            }
        }
    }

    // The saved fraction of a plant boss's health carries over to its gate health of today.
    private void RescalePlantBosses(Pools pools)
    {
        GatesConfig? gates = Data.Configs.GatesConfig;
        foreach (int boss in _plantBossWithLoadedHealth)
        {
            ref PlantBossLoadHealthComponent saved = ref pools.PlantBossLoadHealthPool.Get(boss);
            if (gates == null || !pools.HealthPool.Has(boss))
            {
                continue;
            }

            int level = pools.LevelPool.Has(boss) ? pools.LevelPool.Get(boss).Level : 1;
            ref HealthComponent health = ref pools.HealthPool.Get(boss);
            var maximum = new LargeNumber(gates.GetGatesHealth(level));
            double fraction = saved.MaxHealth.Value > 0d ? saved.CurrentHealth.Value / saved.MaxHealth.Value : 1d;
            health.MaxHealth = maximum;
            health.CurrentHealth = new LargeNumber(maximum.Value * fraction);
            if (health.CurrentHealth.Value > maximum.Value || double.IsNaN(health.CurrentHealth.Value))
            {
                health.CurrentHealth = maximum;
            }

            Data.Battle.HealthAndLevelChanges.Changed(boss);
            Data.Battle.FightChanges.Changed(boss);
        }
    }

    private void PlaceBombs(Pools pools)
    {
        LevelMapService maps = _levelMapService;
        foreach (int bomb in _bombs)
        {
            if (!pools.PositionPool.Has(bomb))
            {
                continue;
            }

            Vector2Int tile = pools.PositionPool.Get(bomb).Position;
            SceneObject? sceneObject = pools.SceneObjectPool.Has(bomb) ? pools.SceneObjectPool.Get(bomb).SceneObject : null;
            if (sceneObject != null)
            {
                float height = maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
                sceneObject.Transform.Position = new Vector3(tile.Y, height, tile.X);
            }

            foreach (int record in _occupiedTiles)
            {
                ref OccupiedTileComponent occupied = ref pools.OccupiedTilePool.Get(record);
                if (occupied.Entity == bomb)
                {
                    occupied.Position = tile;
                }
            }
        }
    }

    private void RelinkPersistentLinks(Pools pools)
    {
        foreach (int entity in _persistentLinkFilter)
        {
            ref PersistentEntityLinkComponent link = ref pools.PersistentEntityLinkPool.Get(entity);
            foreach (int candidate in _persistentIdFilter)
            {
                if (string.Equals(pools.PersistentIdPool.Get(candidate).Id, link.LinkedPersistentId, StringComparison.Ordinal))
                {
                    link.LinkedEntity = candidate;
                    Data.Battle.FightChanges.Changed(entity);
                    break;
                }
            }
        }
    }
}

/// <summary>How a battle start treated the battle save.</summary>
public enum LoadOutcome
{
    NoSave,
    Skipped,
    Corrupted,
    Loaded,
}
