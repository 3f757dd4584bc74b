/*
 * Checks what the level setup makes out of placed level objects: ids, order numbers, health,
 * automation levels, unit places, tile locks and the battle's shared data. A test usually creates
 * a FieldTestKit, changes configs or player data, places objects on a new level, calls RunSetup,
 * and then reads the pools, maps and logged errors. Configs and Data values must be set before
 * RunSetup, which reads them. Two further tests cover the marker for a newly reached level and the
 * disposal of the battle's world.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class SetupLevelTests
{
    /// <summary>
    /// Buildings are placed in a different order from the expected one, so a pass cannot come from
    /// creation order. Sorted by row and then column they are (2, 4), (3, 1), (3, 3) and (6, 4),
    /// which receive 1 to 4.
    /// </summary>
    [Fact]
    public void BuildingsAreNumberedFromTheTentByRowThenColumnAndTakeTheLevelsIdsInThatOrder()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building tent = PlaceBuilding(level, 0, 2, owned: true);
        tent.SceneObject.AddComponent<TentExtension>();
        // Stands on row 1, nearer than the numbered buildings, yet takes neither a number nor an
        // id from the level's list.
        Building tower = PlaceBuilding(level, 1, 0);
        tower.SceneObject.AddComponent<TowerExtension>();
        Building farFirst = PlaceBuilding(level, 6, 4);
        Building sameRowRight = PlaceBuilding(level, 3, 3);
        Building owned = PlaceBuilding(level, 3, 1, owned: true);
        Building nearest = PlaceBuilding(level, 2, 4);
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Level_1 lists house and farm; the third and fourth come from the fall-back list without those two.
        (Building Building, int Order, string Id)[] expected =
        {
            (nearest, 1, "house"), (owned, 2, "farm"), (sameRowRight, 3, "mill"), (farFirst, 4, "bakery"),
        };
        foreach ((Building building, int order, string id) in expected)
        {
            Assert.Equal(id, pools.IdPool.Get(building.Entity).Id);
            Assert.Equal(order, pools.BuildingIncomeSettingsPool.Get(building.Entity).BuildingDistanceFromTentOrder);
        }

        Assert.Equal("tent", pools.IdPool.Get(tent.Entity).Id);
        Assert.Equal("tower", pools.IdPool.Get(tower.Entity).Id);
        // The tent has an income component with order 0, so counting starts at 1 for the others;
        // the tower has no such component.
        Assert.Equal(0, pools.BuildingIncomeSettingsPool.Get(tent.Entity).BuildingDistanceFromTentOrder);
        Assert.False(pools.BuildingIncomeSettingsPool.Has(tower.Entity));
        // One line for each building past the end of the level's two-item list, here the third and
        // the fourth.
        Assert.Equal(2, kit.Log.Errors.Count(e => e == "Trying to get building out of BuildingList length!"));
    }

    [Fact]
    public void UnownedBuildingsTakeTheirHealthByTheIdJustGivenAndOwnedOnesGetNone()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        // Health level 2 sets it apart from the farm's default 1, so the health below has to come
        // from the row for that level.
        Building house = PlaceBuilding(level, 2, 0, healthLevel: 2);
        Building farm = PlaceBuilding(level, 4, 0);
        Building owned = PlaceBuilding(level, 5, 0, owned: true);
        Building tower = PlaceBuilding(level, 6, 0);
        tower.SceneObject.AddComponent<TowerExtension>();
        Building tent = PlaceBuilding(level, 0, 0, owned: true);
        tent.SceneObject.AddComponent<TentExtension>();
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;
        BuildingConfig table = kit.Configs.BuildingConfig!;

        // Level_1's first stage has no building modifiers: the house keeps its base level 2.
        Assert.Equal(2, pools.LevelPool.Get(house.Entity).Level);
        // The expected value is read from the same table under the id "house", which the building
        // only gets during this setup. Health looked up before the id was given would not match.
        Assert.Equal(table.GetBuildingHealth("house", 2), pools.HealthPool.Get(house.Entity).MaxHealth.Value);
        Assert.Equal(pools.HealthPool.Get(house.Entity).MaxHealth.Value, pools.HealthPool.Get(house.Entity).CurrentHealth.Value);
        Assert.Equal(table.GetBuildingHealth("farm", 1), pools.HealthPool.Get(farm.Entity).MaxHealth.Value);
        Assert.Equal(table.GetBuildingHealth("tower", 1), pools.HealthPool.Get(tower.Entity).MaxHealth.Value);
        Assert.True(pools.DamageAnalyticsPool.Has(farm.Entity) && pools.DamageAnalyticsPool.Has(tower.Entity));

        // Ownership decides this: an owned building gets income settings but no health and no
        // damage analytics.
        Assert.False(pools.HealthPool.Has(owned.Entity));
        Assert.False(pools.DamageAnalyticsPool.Has(owned.Entity));
        Assert.True(pools.BuildingIncomeSettingsPool.Has(owned.Entity));
        Assert.False(pools.HealthPool.Has(tent.Entity));
    }

    /// <summary>
    /// The rows give the player's level and the automation level it leads to. Level 4 gives 3, and
    /// 7 and 50 both give 4, so the value stops rising there.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    [InlineData(7, 4)]
    [InlineData(50, 4)]
    public void AutomationFollowsTheThresholdsOfThePlayersLevel(int currentLevel, int automation)
    {
        using var kit = new FieldTestKit();
        Data.Meta.CurrentLevel.Value = currentLevel;
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building house = PlaceBuilding(level, 2, 0);
        kit.RunSetup(level);

        Assert.Equal(automation, FieldTestKit.Pools.BuildingIncomeSettingsPool.Get(house.Entity).AutomationLevel);
    }

    [Fact]
    public void AutomationIsCappedByTheCardsHighestLevelAndABuildingWithoutACardIsLoggedWithAutomationZero()
    {
        using var kit = new FieldTestKit();
        // The house card has two levels, while the player's level 9 lies between 7 and 50, which
        // both give 4 in the test above. The card's top level wins, giving 2. The farm is left
        // without a card on purpose.
        kit.Configs.CardsConfig = new CardsConfig("""{"CardInfos":[{"Id":"house","CardLevels":[{"Level":1},{"Level":2}]}]}""");
        // Lists both ids and leaves the fall-back empty, so no list error is logged and the
        // missing card is the single line in the log.
        kit.Configs.LevelConfig = new LevelConfig("""{"LevelList":[{"LevelTemplate":"Level_1","BuildingsList":["house","farm"]}],"BuildingsFallbackList":[]}""");
        Data.Meta.CurrentLevel.Value = 9;
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building house = PlaceBuilding(level, 2, 0);
        Building farm = PlaceBuilding(level, 3, 0);
        kit.RunSetup(level);

        Assert.Equal(2, FieldTestKit.Pools.BuildingIncomeSettingsPool.Get(house.Entity).AutomationLevel);
        Assert.Equal(0, FieldTestKit.Pools.BuildingIncomeSettingsPool.Get(farm.Entity).AutomationLevel);
        Assert.Equal("SetupLevelSytem: cards_config has no card for building \"farm\"; its automation level is 0", Assert.Single(kit.Log.Errors));
    }

    [Fact]
    public void IdsWithoutTableRowsAreLoggedWithTheirTableAndGetNeutralValues()
    {
        using var kit = new FieldTestKit();
        // An id that is in the level's list but in no table, so the building gets its id normally
        // and only the later lookups fail.
        kit.Configs.LevelConfig = new LevelConfig("""{"LevelList":[{"LevelTemplate":"Level_1","BuildingsList":["castle"]}],"BuildingsFallbackList":[]}""");
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building castle = PlaceBuilding(level, 2, 0);
        Enemy ghost = FieldTestKit.Place<Enemy>(level, 3, 0, TileType.Enemy, e => e.Id = "ghost");
        ghost.SceneObject.AddComponent<Animator>();
        // A cage's health is looked up in the enemy table by its cage id, which is why the error
        // for "crate" below comes from EnemyConfig.
        UnitInCage cage = FieldTestKit.Place<UnitInCage>(level, 4, 0, TileType.Enemy);
        FieldTestKit.SetField(cage, "_cageId", "crate");
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        Assert.Equal("castle", pools.IdPool.Get(castle.Entity).Id);
        // Health falls back to 1 rather than 0 when the table has no row, and automation to 0.
        Assert.Equal(1d, pools.HealthPool.Get(castle.Entity).MaxHealth.Value);
        Assert.Equal(0, pools.BuildingIncomeSettingsPool.Get(castle.Entity).AutomationLevel);
        Assert.Equal(1d, pools.HealthPool.Get(ghost.Entity).MaxHealth.Value);
        Assert.Equal(1d, pools.HealthPool.Get(cage.Entity).MaxHealth.Value);
        // Several errors are logged in this run, so each is searched for in the joined text
        // instead of being compared as a single line.
        string errors = kit.ErrorText;
        Assert.Contains("BuildingConfig.GetBuildingHealth: unknown building id \"castle\"", errors, StringComparison.Ordinal);
        Assert.Contains("cards_config has no card for building \"castle\"", errors, StringComparison.Ordinal);
        Assert.Contains("EnemyConfig.GetEnemyHealth: unknown enemy id \"ghost\"", errors, StringComparison.Ordinal);
        Assert.Contains("EnemyConfig.GetEnemyHealth: unknown enemy id \"crate\"", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTheTablesTheSetUpNamesEachMissingTableAndGoesOn()
    {
        using var kit = new FieldTestKit(shippedTables: false);
        // The one config still supplied; the tables named at the end of the test stay missing.
        kit.Configs.GameConfig = new GameConfig();
        GameLevel level = FieldTestKit.NewLevel(10, 5);
        FieldTestKit.PlaceGate(level, 9);
        Building house = PlaceBuilding(level, 2, 0);
        Enemy skeleton = FieldTestKit.Place<Enemy>(level, 3, 0, TileType.Enemy, e => e.Id = "skeleton");
        skeleton.SceneObject.AddComponent<Animator>();
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Even with no level table the building ends up with the id "house", and the setup carries
        // on to the enemy placed after it.
        Assert.Equal("house", pools.IdPool.Get(house.Entity).Id);
        Assert.Equal(1d, pools.HealthPool.Get(house.Entity).MaxHealth.Value);
        Assert.Equal(1d, pools.HealthPool.Get(skeleton.Entity).MaxHealth.Value);
        Assert.Equal(1, pools.LevelPool.Get(skeleton.Entity).Level);
        // A missing table must be named in the log, so that a reader can tell which one to
        // restore.
        foreach (string table in new[] { "levels_config", "enemy_config", "gates_config", "building_config", "buildings_automation_config" })
        {
            Assert.Contains(table, kit.ErrorText, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void UnitPlacesAreTheFreeTilesUpToTheNearestGateAndShieldsAndSectorLocksAreSwitchedOn()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 3);
        // The farther gate is placed first, so taking the first gate found would give row 8
        // instead of the nearest, row 4.
        FieldTestKit.PlaceGate(level, 8, 2);
        FieldTestKit.PlaceGate(level, 4, 1);
        FieldTestKit.Place<LevelTile>(level, 1, 1, TileType.Blocked);
        EnemyMage mage = FieldTestKit.Place<EnemyMage>(level, 6, 1, TileType.Enemy, m => m.Id = "mage");
        mage.SceneObject.AddComponent<Animator>();
        var shield = new SceneObject("Shield", null, mage.Transform);
        // The mage is on row 6, column 1. Adding 1 on x moves the shield to column 2 and adding 1
        // on z moves it to row 7, hence the expected (7, 2).
        shield.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        mage.Shields = new[] { shield.Transform };
        EnemySector sector = FieldTestKit.Place<EnemySector>(level, 10, 0, TileType.Enemy, s => s.Id = "tentacle");
        sector.SceneObject.AddComponent<Animator>();
        // Item offsets are column first, so (1, 0) from the sector's tile (10, 0) is tile (10, 1).
        // Its flag is true and it is locked; the item at zero offset has false and stays unlocked.
        FieldTestKit.SetField(sector, "_items", new SectorItem?[] { new(Vector2Int.Zero, false), new(new Vector2Int(1, 0), true) });
        kit.RunSetup(level);
        LevelMapService maps = FieldTestKit.Maps;

        Assert.Equal(4, Data.Battle.ClosedGatesRow);
        // Rows 0 to 3 with 3 columns make 12 tiles, less the blocked (1, 1), so 11 remain. The
        // list is compared in sequence, so the places must come row by row, with columns rising
        // inside a row.
        var expected = new List<Vector2Int>();
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row != 1 || column != 1)
                {
                    expected.Add(new Vector2Int(row, column));
                }
            }
        }

        Assert.Equal(expected, maps.UnitPlaceMap.GroundUnitPlaces);
        Assert.Equal(new[] { new Vector2Int(7, 2) }, maps.ShieldMap.ShieldPositions);
        Assert.True(maps.TilesLockMap.IsTileBlocked(new Vector2Int(10, 1)));
        Assert.False(maps.TilesLockMap.IsTileBlocked(new Vector2Int(10, 0)));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    [Fact]
    public void TheOpenArcherPlacesOfBuildingsOwnedFromTheStartAreBuildingUnitPlacesAndThoseOfEnemyBuildingsAreNot()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(8, 4);
        FieldTestKit.PlaceGate(level, 6);
        Building tower = PlaceBuilding(level, 2, 0, owned: true);
        // False in the mask marks an open place, here on the tower's own tile (2, 0).
        tower.ObstacleMask = [new ObstacleMapItem(Vector2Int.Zero, false)];
        // Authored as (column, row): the open place lies one column to the right of the building's tile.
        Building wide = PlaceBuilding(level, 1, 1, owned: true);
        wide.ObstacleMask = [new ObstacleMapItem(Vector2Int.Zero, true), new ObstacleMapItem(new Vector2Int(1, 0), false)];
        // Has the same open mask as the tower but is not owned, so its tile (3, 3) must be absent
        // from the list.
        Building enemy = PlaceBuilding(level, 3, 3);
        enemy.CanProduce = false;
        enemy.ObstacleMask = [new ObstacleMapItem(Vector2Int.Zero, false)];

        kit.RunSetup(level);

        // Positions are (row, column), unlike the mask. The wide building on (1, 1) opens its
        // right neighbour (1, 2). The comparison depends on order, and here the tower, placed
        // first, comes first although its row is higher.
        Assert.Equal(new[] { new Vector2Int(2, 0), new Vector2Int(1, 2) }, FieldTestKit.Maps.UnitPlaceMap.BuildingUnitPlaces);
        Assert.False(FieldTestKit.Maps.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(2, 0)));
    }

    [Fact]
    public void ALevelWithoutGatesStopsItsUnitPlacesAtTheLastFieldRowWithALogLine()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(4, 2);
        kit.RunSetup(level);

        Assert.Equal(3, Data.Battle.ClosedGatesRow);
        // With no gate the last row is itself included: rows 0 to 3 times 2 columns make 8 places.
        Assert.Equal(8, FieldTestKit.Maps.UnitPlaceMap.GroundUnitPlaces.Count);
        Assert.Equal("SetupLevelSytem: the level has no gates; unit places stop at the last field row 3", Assert.Single(kit.Log.Errors));
    }

    [Fact]
    public void WithoutALevelObjectTheErrorIsLoggedAndNothingIsBuilt()
    {
        using var kit = new FieldTestKit();
        // Preset to a known value so that the later check can show the failed setup did not write
        // to it.
        Data.Battle.Empty.StaticEntity = -1;
        // The cast picks the overload that takes a scene object; a bare null could also mean the
        // one that takes a level.
        FieldSetup setup = kit.RunSetup((SceneObject?)null);

        Assert.Equal("Game level not found!!!", Assert.Single(kit.Log.Errors));
        Assert.Equal(-1, Data.Battle.Empty.StaticEntity);
        Assert.Null(Data.Battle.Empty.World);
        Assert.Equal((0, 0), (Data.Battle.Empty.MapRows, Data.Battle.Empty.MapColumns));
        Assert.Null(FieldTestKit.Maps.FieldCollider);
        Assert.Empty(kit.With<StaticComponent>());
        Assert.Empty(kit.With<PositionComponent>());
        // The ECS world itself exists even though the battle data never received it, so the caller
        // can still dispose of the setup.
        Assert.True(setup.World.IsAlive());
    }

    /// <summary>
    /// Any is kept in both modes, Normal only with generators off, and WithGenerators only with
    /// them on.
    /// </summary>
    [Theory]
    [InlineData(GameLevelModeFlags.Any, false, true)]
    [InlineData(GameLevelModeFlags.Any, true, true)]
    [InlineData(GameLevelModeFlags.Normal, false, true)]
    [InlineData(GameLevelModeFlags.Normal, true, false)]
    [InlineData(GameLevelModeFlags.WithGenerators, false, false)]
    [InlineData(GameLevelModeFlags.WithGenerators, true, true)]
    public void ConditionalObjectsOfTheOtherModeAreDestroyedBeforeAnyEntityIsMade(GameLevelModeFlags flags, bool generators, bool kept)
    {
        using var kit = new FieldTestKit();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { GeneratorsEnabledFromLevel = generators ? 1 : 0 };
        GameLevel level = FieldTestKit.NewLevel(6, 3);
        FieldTestKit.PlaceGate(level, 5);
        var group = new SceneObject("Group", null, level.Transform);
        group.AddComponent<ConditionalAppearance>().GameModeCondition = flags;
        // The condition sits on the parent, so the rock shows that a whole subtree goes with its
        // group. At x 1 and z 2 it covers row 2, column 1.
        var rock = new SceneObject("Rock", null, group.Transform);
        rock.Transform.Position = new Vector3(1f, 0f, 2f);
        rock.AddComponent<LevelTile>();
        kit.RunSetup(level);

        Assert.Equal(kept, rock.IsAlive());
        Assert.Equal(kept, FieldTestKit.Maps.TilesLockMap.IsTileBlocked(new Vector2Int(2, 1)));
        // Besides the tile lock, the entity count is checked: a removed rock must leave no
        // blocked-tile entity behind.
        Assert.Equal(kept ? 1 : 0, kit.With<PermanentlyBlockedTileComponent>().Count);
    }

    [Fact]
    public void TheFirstBattleOfANewLevelIsMarkedOnceAndARestartIsNot()
    {
        using var kit = new FieldTestKit();
        Data.Meta.CurrentLevel.Value = 3;
        Data.Meta.LastPlayedLevel.Value = 2;

        // Level 3 differs from the last played level 2, so a marker is made and the last played
        // level becomes 3. The next call finds them equal and makes none, until the level moves on
        // to 4.
        Assert.Equal(1, NewLevelMarkers());
        Assert.Equal(3, Data.Meta.LastPlayedLevel.Value);
        Assert.Equal(0, NewLevelMarkers());
        Data.Meta.CurrentLevel.Value = 4;
        Assert.Equal(1, NewLevelMarkers());
    }

    [Fact]
    public void DestroyingTheSystemsDropsTheBattlesWorld()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 3);
        FieldTestKit.PlaceGate(level, 5);
        FieldSetup setup = kit.RunSetup(level);
        // Confirms that the battle data holds this world first; otherwise the null check after
        // Dispose would prove nothing.
        Assert.Same(setup.World, Data.Battle.Empty.World);

        setup.Dispose();

        Assert.Null(Data.Battle.Empty.World);
        Assert.False(setup.World.IsAlive());
    }

    /// <summary>
    /// Shared with PooledMarkerTests. Call it before RunSetup, since the setup turns the placed
    /// object into an entity and reads its owner flag and health level then.
    /// </summary>
    internal static Building PlaceBuilding(GameLevel level, int row, int column, bool owned = false, int healthLevel = 1)
    {
        Building building = FieldTestKit.Place<Building>(level, row, column, TileType.Building);
        FieldTestKit.SetField(building, "_ownedByPlayer", owned);
        building.HealthLevel = healthLevel;
        return building;
    }

    /// <summary>
    /// Runs only NewLevelStartSystem in a fresh world, so the count comes from this call alone,
    /// while the player's data carries over between calls. The pools must be bound to the world
    /// before Init, as the result is read through them.
    /// </summary>
    private static int NewLevelMarkers()
    {
        var world = new EcsWorld();
        try
        {
            Data.Battle.Pools.Init(world);
            var systems = new EcsSystems(world);
            systems.Add(new NewLevelStartSystem());
            systems.Init();
            return Data.Battle.Pools.NewLevelStartedPool.Count;
        }
        finally
        {
            world.Destroy();
        }
    }
}
