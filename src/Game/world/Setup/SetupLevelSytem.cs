using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The battle's first system: turns the level object tree just built from the level file into the battle world. It
/// makes the static entity, sets the map size, drops objects of the other game mode, makes every level tile and
/// height marker an entity, builds the field maps, marks the unit places up to the nearest gate and the archer places
/// of the buildings the player owns from the start, switches the mage shields on, locks the armoured sector cells,
/// numbers the buildings by their distance from the tent with their ids, automation and health, and lets every tile
/// finish its set-up. It has no per-frame work.
/// </summary>
public sealed class SetupLevelSytem : IEcsInitSystem, IEcsDestroySystem
{
    private readonly DataErrorLog _errors = new();
    private EcsWorld? _world;
    private EcsFilter? _gatesFilter;
    private EcsFilter? _magesFilter;
    private EcsFilter? _sectorsFilter;
    private EcsFilter? _buildingsFilter;
    private EcsFilter? _allBuildingsFilter;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        EcsWorld world = systems.GetWorld();
        _world = world;
        _gatesFilter = world.Filter<GatesComponent>().End();
        _magesFilter = world.Filter<EnemyMageComponent>().End();
        _sectorsFilter = world.Filter<EnemySectorComponent>().End();
        _buildingsFilter = world.Filter<BuildingComponent>().Exc<TentComponent>().Exc<TowerComponent>().Exc<GeneratorComponent>().End();
        _allBuildingsFilter = world.Filter<BuildingComponent>().End();

        GameLevel? level = FindLevel();
        if (level == null)
        {
            ErrorLog.Write("Game level not found!!!");
            return;
        }

        Setup(world, level);
    }

    public void Destroy(EcsSystems systems)
    {
        if (Data.IsCreated)
        {
            Data.Battle.Empty.World = null;
        }
    }

    /// <summary>The active level object of the current scene, or null.</summary>
    private static GameLevel? FindLevel()
    {
        Runtime? runtime = Runtime.Current;
        return runtime?.Scenes.ActiveScene.FindFirst<GameLevel>();
    }

    private void Setup(EcsWorld world, GameLevel level)
    {
        Pools pools = Data.Battle.Pools;
        EmptyBattle battle = Data.Battle.Empty;
        battle.World = world;
        battle.StaticEntity = world.NewEntity();
        pools.StaticPool.Add(battle.StaticEntity);
        battle.MapRows = level.Height;
        battle.MapColumns = level.Width;

        RemoveObjectsOfOtherMode(level);

        var tiles = new List<LevelTile>();
        level.GetComponentsInChildren(tiles);
        foreach (LevelTile tile in tiles)
        {
            tile.CreateTileData(world);
        }

        var heights = new List<TileHeight>();
        level.GetComponentsInChildren(heights);
        foreach (TileHeight height in heights)
        {
            height.CreateEntity(world);
        }

        LevelMapService maps = Service.Require<LevelMapService>(nameof(SetupLevelSytem));
        if (!maps.HasMaps)
        {
            ErrorLog.Write("SetupLevelSytem: the field maps are missing (the level maps never got the battle's world); unit places, shields and locks are not set up");
        }
        else
        {
            maps.InitMappings();
            SetupUnitPlaces(maps);
            SetupOwnedArcherPlaces(maps.UnitPlaceMap);
            SetupShields(maps.ShieldMap);
            SetupSectorLocks(maps.TilesLockMap);
        }

        SetupBuildings();

        foreach (LevelTile tile in tiles)
        {
            if (tile.IsDestroyed)
            {
                continue;
            }

            tile.CacheNeighborTowers(world);
            tile.LateSetup();
        }
    }

    /// <summary>Destroys at once every active conditional object whose modes leave out the current one.</summary>
    private static void RemoveObjectsOfOtherMode(GameLevel level)
    {
        GameLevelModeFlags mode = GeneratorService.GeneratorsEnabled ? GameLevelModeFlags.WithGenerators : GameLevelModeFlags.Normal;
        var conditions = new List<ConditionalAppearance>();
        level.GetComponentsInChildren(conditions);
        foreach (ConditionalAppearance condition in conditions)
        {
            if (!condition.IsDestroyed && (condition.GameModeCondition & mode) == 0)
            {
                SceneObject.DestroyImmediate(condition.SceneObject);
            }
        }
    }

    /// <summary>
    /// The nearest gate's row bounds the unit places: every free tile from row 0 up to it. A level without gates (or
    /// with its nearest gate past the field) is bounded by the field's last row instead.
    /// </summary>
    private void SetupUnitPlaces(LevelMapService maps)
    {
        Pools pools = Data.Battle.Pools;
        int rows = Data.Battle.Empty.MapRows;
        int columns = Data.Battle.Empty.MapColumns;
        int closed = int.MaxValue;
        foreach (int gate in _gatesFilter!)
        {
            if (pools.PositionPool.Has(gate))
            {
                closed = Math.Min(closed, pools.PositionPool.Get(gate).Position.X);
            }
        }

        if (closed == int.MaxValue)
        {
            ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "SetupLevelSytem: the level has no gates; unit places stop at the last field row {0}", rows - 1));
            closed = rows - 1;
        }

        Data.Battle.ClosedGatesRow = closed;
        int lastRow = Math.Min(closed, rows - 1);
        OccupiedMap occupied = maps.OccupiedMap;
        UnitPlaceMap places = maps.UnitPlaceMap;
        for (int row = 0; row <= lastRow; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new Vector2Int(row, column);
                if (occupied.GetEntitiesAtPosition(tile).Count == 0)
                {
                    places.AddGroundUnitPlace(tile);
                }
            }
        }
    }

    /// <summary>
    /// A building the player owns from the start opens its archer places at once, as a captured one does and as a
    /// restored save does; without this a starting tower could not take a warrior until the level was reloaded.
    /// </summary>
    private void SetupOwnedArcherPlaces(UnitPlaceMap places)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _allBuildingsFilter!)
        {
            if (pools.BuildingPool.Get(building).Owned && pools.TileArcherPlacesPool.Has(building) && pools.PositionPool.Has(building))
            {
                places.AddArcherPlaces(pools.PositionPool.Get(building).Position, pools.TileArcherPlacesPool.Get(building).Places);
            }
        }
    }

    private void SetupShields(ShieldMap shields)
    {
        EcsPool<EnemyMageComponent> mages = Data.Battle.Pools.EnemyMagePool;
        foreach (int mage in _magesFilter!)
        {
            foreach (Vector2Int tile in mages.Get(mage).ShieldedTiles ?? Array.Empty<Vector2Int>())
            {
                shields.SwitchShield(tile, true);
            }
        }
    }

    private void SetupSectorLocks(TilesLockMap locks)
    {
        EcsPool<EnemySectorComponent> sectors = Data.Battle.Pools.EnemySectorPool;
        foreach (int entity in _sectorsFilter!)
        {
            ref EnemySectorComponent sector = ref sectors.Get(entity);
            Vector2Int[] positions = sector.Positions ?? Array.Empty<Vector2Int>();
            foreach (int index in sector.BlockedIndexes ?? Array.Empty<int>())
            {
                if (index >= 0 && index < positions.Length)
                {
                    locks.LockPosition(positions[index]);
                }
            }
        }
    }

    /// <summary>Numbers the buildings from the tent outward with their ids and automation levels, then gives every unowned building its health.</summary>
    private void SetupBuildings()
    {
        Pools pools = Data.Battle.Pools;
        var numbered = new List<int>();
        foreach (int entity in _buildingsFilter!)
        {
            numbered.Add(entity);
        }

        numbered.Sort(new BuildingEntityFromTentDistanceComparer());

        LevelService levels = Service.Require<LevelService>(nameof(SetupLevelSytem));
        int usedFallbackIds = 0;
        int currentLevel = Data.Meta.CurrentLevel.Value;
        for (int i = 0; i < numbered.Count; i++)
        {
            int entity = numbered[i];
            int order = i + 1;
            string id = levels.GetBuildingIdByOrder(order, ref usedFallbackIds);
            pools.IdPool.GetOrAdd(entity).Id = id;
            Data.Battle.FightChanges.Changed(entity);
            ref BuildingIncomeSettingsComponent settings = ref pools.BuildingIncomeSettingsPool.GetOrAdd(entity);
            settings.AutomationLevel = AutomationLevel(id, currentLevel);
            settings.BuildingDistanceFromTentOrder = order;
        }

        foreach (int entity in _allBuildingsFilter!)
        {
            if (pools.BuildingPool.Get(entity).Owned)
            {
                continue;
            }

            string id = pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id ?? string.Empty : string.Empty;
            int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 1;
            var health = new LargeNumber(BuildingHealth(id, level));
            ref HealthComponent healthComponent = ref pools.HealthPool.GetOrAdd(entity);
            healthComponent.MaxHealth = health;
            healthComponent.CurrentHealth = health;
            Data.Battle.HealthAndLevelChanges.Changed(entity);
            Data.Battle.FightChanges.Changed(entity);
            pools.DamageAnalyticsPool.GetOrAdd(entity);
        }
    }

    /// <summary>
    /// The automation card level of the building at the player's level, capped by the highest level of its card. A
    /// missing table or card row is logged and gives 0 (no automation).
    /// </summary>
    private int AutomationLevel(string buildingId, int currentLevel)
    {
        BuildingsAutomationConfig? automation = Data.Configs.BuildingsAutomationConfig;
        CardsConfig? cards = Data.Configs.CardsConfig;
        if (automation == null || cards == null)
        {
            _errors.Write("SetupLevelSytem: the table " + (automation == null ? BuildingsAutomationConfig.Key : CardsConfig.Key) + " is not built; building " + RemoteResourceName.Quote(buildingId) + " gets automation level 0");
            return 0;
        }

        CardInfo? card = cards.GetCardInfoById(buildingId);
        if (card == null)
        {
            _errors.Write("SetupLevelSytem: " + CardsConfig.Key + " has no card for building " + RemoteResourceName.Quote(buildingId) + "; its automation level is 0");
            return 0;
        }

        return Math.Min(automation.GetAutomationCardLevel(buildingId, currentLevel), card.MaxLevel);
    }

    private double BuildingHealth(string buildingId, int level)
    {
        BuildingConfig? table = Data.Configs.BuildingConfig;
        if (table == null)
        {
            _errors.Write("SetupLevelSytem: the table " + BuildingConfig.Key + " is not built; building " + RemoteResourceName.Quote(buildingId) + " gets health 1");
            return 1d;
        }

        return table.GetBuildingHealth(buildingId, level);
    }

    /// <summary>Buildings nearer the tent first: by row, then by column (then by entity, for a stable order).</summary>
    public sealed class BuildingEntityFromTentDistanceComparer : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
            Vector2Int a = positions.Has(x) ? positions.Get(x).Position : Vector2Int.Zero;
            Vector2Int b = positions.Has(y) ? positions.Get(y).Position : Vector2Int.Zero;
            int byRow = a.X.CompareTo(b.X);
            if (byRow != 0)
            {
                return byRow;
            }

            int byColumn = a.Y.CompareTo(b.Y);
            return byColumn != 0 ? byColumn : x.CompareTo(y);
        }
    }
}
