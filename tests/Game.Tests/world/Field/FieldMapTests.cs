/*
 * Checks the maps that LevelMapService keeps over the field: heights and attack masks, floors per
 * stage, the generated collider, occupants, locks, shields and unit places. Some tests set up a
 * whole level through FieldTestKit; the others write field size and gate rows into the shared
 * battle data and use StandaloneMaps. Either way that data must be in place before a map is built
 * or initialised, and only then can tiles be changed and queried. Tiles outside the field must be
 * ignored and logged without stopping the work.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class FieldMapTests
{
    [Fact]
    public void WithoutHeightMarkersEveryTileIsGroundAndATowersArcherPlaceIsRaisedAndReachesTheGround()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        // The obstacle item at offset zero marks the building's own tile as the raised archer
        // place.
        FieldTestKit.Place<Building>(level, 2, 1, TileType.Building, b => b.ObstacleMask = new[] { new ObstacleMapItem(Vector2Int.Zero, false) });
        kit.RunSetup(level);
        HeightMapping heights = FieldTestKit.Maps.Height;
        float tower = kit.Configs.GameConfig!.TowerHeight;
        Assert.True(tower > 0f);

        Assert.Equal(0f, heights.GetTileHeight(new Vector2Int(3, 3)));
        Assert.Equal(1, heights.GetTileAttackerMask(new Vector2Int(3, 3)));
        Assert.Equal(1, heights.GetTileTargetMask(new Vector2Int(3, 3)));
        Assert.Equal(tower, heights.GetTileHeight(2, 1));
        // The attacker mask 7 is 1 + 2 + 4, while the target mask stays 1: the place reaches
        // targets on each of the three floors but is itself hit like ground. An attack is possible
        // when attacker and target masks share a bit, and 7 & 1 is 1.
        Assert.Equal(7, heights.GetTileAttackerMask(new Vector2Int(2, 1)));
        Assert.Equal(1, heights.GetTileTargetMask(new Vector2Int(2, 1)));
        Assert.NotEqual(0, heights.GetTileAttackerMask(new Vector2Int(2, 1)) & heights.GetTileTargetMask(new Vector2Int(0, 0)));
    }

    /// <summary>
    /// Floor index 3 stands two steps above the ground, so the mask is 1 shifted left twice, which
    /// is 4, and the height is 2 * 0.4 = 0.8. Unlike the tower's place, this tile does not reach
    /// the ground: 4 &amp; 1 is 0.
    /// </summary>
    [Fact]
    public void AThirdFloorMarkerSetsBothMasksToFourAndRaisesTheTileByTwoFloors()
    {
        using var kit = new FieldTestKit();
        FieldTestKit.SetField(kit.Configs.GameConfig!, "_floorHeight", 0.4f);
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        var marker = new SceneObject("High", null, level.Transform);
        // The column comes from x and the row from z, so this marker belongs to tile (1, 2). It
        // has to be in the level before setup, which builds the height map.
        marker.Transform.Position = new Vector3(2f, 0f, 1f);
        FieldTestKit.SetField(marker.AddComponent<TileHeight>(), "_heightIndex", 3);
        kit.RunSetup(level);
        HeightMapping heights = FieldTestKit.Maps.Height;

        Assert.Equal(4, heights.GetTileAttackerMask(new Vector2Int(1, 2)));
        Assert.Equal(4, heights.GetTileTargetMask(new Vector2Int(1, 2)));
        Assert.Equal(0.8f, heights.GetTileHeight(new Vector2Int(1, 2)), 5);
        Assert.Equal(0, heights.GetTileAttackerMask(new Vector2Int(1, 2)) & heights.GetTileTargetMask(new Vector2Int(0, 0)));
    }

    /// <summary>
    /// With gates at rows 0, 5 and 9, row 4 counts for the first stage and rows 5 and 9 for the
    /// second: the last gate's row still belongs to the stage before it. Row 10 lies past the last
    /// gate and counts for none, so the stages keep floor 1. With a single gate only its own row
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 9 }, 4, 3, new[] { 3, 1, 1 })]
    [InlineData(new[] { 0, 5, 9 }, 5, 3, new[] { 1, 3, 1 })]
    [InlineData(new[] { 0, 5, 9 }, 9, 3, new[] { 1, 3, 1 })]
    [InlineData(new[] { 0, 5, 9 }, 10, 3, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0 }, 0, 2, new[] { 2 })]
    [InlineData(new[] { 0 }, 1, 2, new[] { 1 })]
    public void TheFloorsOfAStageAreTheHighestMarkerOnItsRows(int[] gateRows, int markerRow, int floor, int[] expected)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(12, 3);
        var marker = new SceneObject("Floor", null, level.Transform);
        marker.Transform.Position = new Vector3(1f, 0f, markerRow);
        FieldTestKit.SetField(marker.AddComponent<TileHeight>(), "_heightIndex", floor);
        // No level setup runs here to fill these values, so they are set by hand before
        // BuildHeightMap reads them.
        Data.Battle.Empty.MapRows = 12;
        Data.Battle.Empty.MapColumns = 3;
        Data.Battle.GatesPos = gateRows.ToList();
        using var world = new StandaloneMaps(kit, marker.GetComponent<TileHeight>()!);

        world.Maps.Height.BuildHeightMap();

        Assert.Equal(expected, Data.Battle.FloorsByChunk);
    }

    /// <summary>
    /// The field's last row is 5, so the gates 0, 3 and 40 act as 0, 3 and 5. The marker in row 5
    /// then falls into the second stage, whose floor becomes 2.
    /// </summary>
    [Fact]
    public void AGateRowBeyondTheFieldIsTakenAsTheLastRowWhenTheStagesAreFilled()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 3);
        var marker = new SceneObject("Floor", null, level.Transform);
        marker.Transform.Position = new Vector3(0f, 0f, 5f);
        FieldTestKit.SetField(marker.AddComponent<TileHeight>(), "_heightIndex", 2);
        Data.Battle.Empty.MapRows = 6;
        Data.Battle.Empty.MapColumns = 3;
        Data.Battle.GatesPos = new List<int> { 0, 3, 40 };
        using var world = new StandaloneMaps(kit, marker.GetComponent<TileHeight>()!);

        world.Maps.Height.BuildHeightMap();

        Assert.Equal(new[] { 1, 2, 1 }, Data.Battle.FloorsByChunk);
        Assert.Single(kit.Log.Errors, e => e.Contains("gate row 40 is beyond the field's last row 5", StringComparison.Ordinal));
    }

    [Fact]
    public void AOneTileFieldMakesOneQuadAndTheIndexCountFollowsTheFieldSize()
    {
        using var kit = new FieldTestKit();
        foreach ((int rows, int columns) in new[] { (1, 1), (1, 4), (3, 1), (13, 5), (20, 7) })
        {
            Data.Battle.Empty.MapRows = rows;
            Data.Battle.Empty.MapColumns = columns;
            // A single gate is enough, as the stages have no influence on the mesh; the entry only
            // gives the height map a valid list.
            Data.Battle.GatesPos = new List<int> { 0 };
            using var world = new StandaloneMaps(kit);
            world.Maps.Height.BuildHeightMap();
            MeshCollider collider = LevelColliderGenerator.GenerateCollider(world.Maps.Height)!;

            Assert.Equal(4 * rows * columns, collider.Vertices.Length);
            // Each tile has its own four corners, which makes a grid of 2 * rows by 2 * columns
            // points. Between them lie (2 * rows - 1) * (2 * columns - 1) quads, tiles and bridges
            // together, at six indices each. For 13 by 5 that is 25 * 9 * 6 = 1350.
            Assert.Equal(((12 * rows) - 6) * ((2 * columns) - 1), collider.Triangles.Length);
            Assert.All(collider.Triangles, i => Assert.InRange(i, 0, collider.Vertices.Length - 1));
            Assert.Equal(Layer.Level, collider.SceneObject.Layer);
            Assert.Equal(LevelColliderGenerator.ObjectName, collider.SceneObject.Name);
            // The object exists only to be hit by rays, so it must bring nothing that would be
            // drawn.
            Assert.Null(collider.SceneObject.GetComponent<Renderer>());
            // Removed at once, so that the collider of one size is gone before the next is made.
            SceneObject.DestroyImmediate(collider.SceneObject);
        }

        Data.Battle.Empty.MapRows = 1;
        Data.Battle.Empty.MapColumns = 1;
        using var single = new StandaloneMaps(kit);
        single.Maps.Height.BuildHeightMap();
        MeshCollider quad = LevelColliderGenerator.GenerateCollider(single.Maps.Height)!;
        // Two triangles that share the edge between corners 1 and 2; corner 0 is the low corner
        // and corner 3 lies opposite.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, quad.Triangles);
        // The quad keeps 0.05 away from each tile edge. Neighbouring tiles are thus 0.1 apart, and
        // the bridges fill that strip, also where the heights differ.
        Assert.Equal(new Vector3(0.05f, 0f, 0.05f), quad.Vertices[0]);
        Assert.Equal(new Vector3(0.95f, 0f, 0.95f), quad.Vertices[3]);
    }

    [Fact]
    public void ARayOnTheLevelLayerHitsTheRaisedTileItPointsAtAndTheGapsBetweenTilesAreBridged()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        FieldTestKit.Place<Building>(level, 2, 1, TileType.Building, b => b.ObstacleMask = new[] { new ObstacleMapItem(Vector2Int.Zero, false) });
        kit.RunSetup(level);
        MeshCollider field = FieldTestKit.Maps.FieldCollider!;
        float tower = kit.Configs.GameConfig!.TowerHeight;

        // Straight down on x 1.5 and z 2.5, the centre of tile (2, 1), where the tower raises the
        // field.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.5f, 10f, 2.5f), -Vector3.UnitY), out RaycastHit raised, 100f, LayerMasks.Level));
        Assert.Same(field, raised.Collider);
        Assert.Equal(tower, raised.Point.Y, 4);

        Assert.True(Physics.Raycast(new Ray(new Vector3(3.5f, 10f, 0.5f), -Vector3.UnitY), out RaycastHit ground, 100f, LayerMasks.Level));
        Assert.Equal(0f, ground.Point.Y, 4);

        // Between two ground tiles (x = 3.0) the bridge is hit too.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3f, 10f, 0.5f), -Vector3.UnitY), out RaycastHit bridge, 100f, LayerMasks.Level));
        Assert.Same(field, bridge.Collider);
        // The same ray on another layer finds nothing, so callers must pass the level layer to hit
        // the field.
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.5f, 10f, 2.5f), -Vector3.UnitY), out _, 100f, LayerMasks.Default));
    }

    [Fact]
    public void TheOccupiedMapListsArrivalsInOrderKeepsEmptiedTilesAndMovesAndRemovesRecords()
    {
        using var kit = new FieldTestKit();
        Data.Battle.Empty.MapRows = 5;
        Data.Battle.Empty.MapColumns = 5;
        using var world = new StandaloneMaps(kit);
        OccupiedMap map = world.Maps.OccupiedMap;
        map.ForceOccupiedMapRebuild();
        // Each forced rebuild adds one event for the systems that depend on the map; the second
        // rebuild below brings the count to 2.
        Assert.Equal(1, FieldTestKit.Pools.MapRebuildedEventPool.Count);

        var a = new Vector2Int(1, 1);
        var b = new Vector2Int(2, 3);
        List<int> never = map.GetEntitiesAtPosition(new Vector2Int(4, 4));
        Assert.Empty(never);
        // Unoccupied tiles share one empty list. A caller must therefore only read the result: an
        // entry added to it would appear on other empty tiles as well.
        Assert.Same(never, map.GetEntitiesAtPosition(new Vector2Int(0, 4)));

        map.CreateNewEntity(10, a);
        map.CreateNewEntity(11, a);
        // An entity may stand on several tiles, with one record for each; entity 10 now has two.
        map.CreateNewEntity(10, b);
        Assert.Equal(new[] { 10, 11 }, map.GetEntitiesAtPosition(a));
        Assert.True(map.HasEntityAtPosition(b, 10));
        Assert.Equal(2, map.GetOccupiedTilesForEntity(10).Count);

        // Moving collapses every record of the entity onto the one tile.
        map.MoveEntityToPosition(10, new Vector2Int(3, 3));
        Assert.Equal(new[] { 11 }, map.GetEntitiesAtPosition(a));
        Assert.Empty(map.GetEntitiesAtPosition(b));
        // Both records of entity 10 are kept and point to the new tile, so it is listed there
        // twice.
        Assert.Equal(new[] { 10, 10 }, map.GetEntitiesAtPosition(new Vector2Int(3, 3)));
        // An emptied tile stays among the keys until the next rebuild, so a position listed here
        // does not prove that someone stands on it.
        Assert.Contains(b, map.OccupiedPositions);

        map.RemoveEntity(10);
        Assert.Empty(map.GetEntitiesAtPosition(new Vector2Int(3, 3)));
        Assert.Empty(map.GetOccupiedTilesForEntity(10));
        Assert.Equal(new[] { 11 }, map.GetEntitiesAtPosition(a));

        // A rebuild reads the records that are left.
        map.ForceOccupiedMapRebuild();
        Assert.Equal(new[] { 11 }, map.GetEntitiesAtPosition(a));
        Assert.DoesNotContain(b, map.OccupiedPositions);
        Assert.Equal(2, FieldTestKit.Pools.MapRebuildedEventPool.Count);
    }

    [Fact]
    public void EveryTileReadsItsOwnOccupantsWhereverItLiesAsTheMapGrowsAndIsRebuilt()
    {
        using var kit = new FieldTestKit();
        Data.Battle.Empty.MapRows = 5;
        Data.Battle.Empty.MapColumns = 5;
        using var world = new StandaloneMaps(kit);
        OccupiedMap map = world.Maps.OccupiedMap;
        map.ForceOccupiedMapRebuild();

        // Tiles near the origin, then far along both axes (the kept grid grows), below zero and past any grid.
        Vector2Int[] tiles = { new(0, 0), new(1, 2), new(40, 3), new(2, 63), new(3, 64), new(1023, 1), new(1024, 1), new(-1, 2), new(2, -1) };
        // After each addition the earlier tiles are read again, so a growth step that loses or
        // shifts older contents fails at the very tile that caused it.
        for (int i = 0; i < tiles.Length; i++)
        {
            map.CreateNewEntity(100 + i, tiles[i]);
            for (int j = 0; j <= i; j++)
            {
                Assert.Equal(new[] { 100 + j }, map.GetEntitiesAtPosition(tiles[j]));
            }
        }

        // Both tiles lie next to occupied ones, (40, 3) and (1, 2); a wrongly computed index would
        // show a neighbour's entity here.
        Assert.Empty(map.GetEntitiesAtPosition(new Vector2Int(40, 2)));
        Assert.Empty(map.GetEntitiesAtPosition(new Vector2Int(1, 1)));

        // A rebuild reads only the records left: a removed occupant's tile is empty and no longer a key.
        map.RemoveEntity(101);
        map.RemoveEntity(102);
        map.ForceOccupiedMapRebuild();
        Assert.Empty(map.GetEntitiesAtPosition(tiles[1]));
        Assert.Empty(map.GetEntitiesAtPosition(tiles[2]));
        Assert.DoesNotContain(tiles[2], map.OccupiedPositions);
        Assert.Equal(new[] { 100 }, map.GetEntitiesAtPosition(tiles[0]));
        // Index 5 is the far tile (1023, 1) and index 8 the one with a negative column, so the
        // rebuild must bring back both kinds.
        Assert.Equal(new[] { 105 }, map.GetEntitiesAtPosition(tiles[5]));
        Assert.Equal(new[] { 108 }, map.GetEntitiesAtPosition(tiles[8]));
        // A tile that dropped out in the rebuild must take a new occupant, without the old one
        // coming back.
        map.CreateNewEntity(200, tiles[2]);
        Assert.Equal(new[] { 200 }, map.GetEntitiesAtPosition(tiles[2]));
    }

    [Fact]
    public void LockCountersAndTutorialLocksReleaseExactlyWhatTheyTook()
    {
        using var kit = new FieldTestKit();
        Data.Battle.Empty.MapRows = 4;
        Data.Battle.Empty.MapColumns = 4;
        using var world = new StandaloneMaps(kit);
        TilesLockMap locks = world.Maps.TilesLockMap;
        locks.BuildMap();
        var tile = new Vector2Int(1, 2);

        // Unlocking a free tile must leave the counter at zero. If it fell to -1, the two locks
        // and one unlock that follow would end at 0 and the tile would wrongly be free; from zero
        // they end at 1.
        locks.TryUnlockPosition(tile);
        Assert.False(locks.IsTileBlocked(tile));
        locks.LockPosition(tile);
        locks.LockPosition(tile);
        locks.TryUnlockPosition(tile);
        Assert.True(locks.IsTileBlocked(tile));

        // The tutorial locks the tile twice more and another once, then releases all it recorded.
        locks.LockTileByTutorial(tile);
        locks.LockTileByTutorial(tile);
        locks.LockTileByTutorial(new Vector2Int(0, 0));
        Assert.True(locks.IsTileBlockedByTutorial(tile));
        // The counter stands at 3, one ordinary lock and two from the tutorial. Releasing takes
        // off exactly the two recorded ones, so the tile stays locked until the ordinary lock is
        // undone as well.
        locks.UnlockTutorialsPosition();
        Assert.False(locks.IsTileBlockedByTutorial(tile));
        Assert.False(locks.IsTileBlocked(new Vector2Int(0, 0)));
        Assert.True(locks.IsTileBlocked(tile));
        locks.TryUnlockPosition(tile);
        Assert.False(locks.IsTileBlocked(tile));

        // Releasing a tutorial tile that was never recorded still unlocks once.
        locks.LockPosition(tile);
        locks.UnlockTutorialPosition(tile);
        Assert.False(locks.IsTileBlocked(tile));
    }

    [Fact]
    public void ShieldsAndUnitPlacesListEachTileOnce()
    {
        using var kit = new FieldTestKit();
        Data.Battle.Empty.MapRows = 4;
        Data.Battle.Empty.MapColumns = 4;
        using var world = new StandaloneMaps(kit);
        ShieldMap shields = world.Maps.ShieldMap;
        UnitPlaceMap places = world.Maps.UnitPlaceMap;
        shields.InitMap();
        places.InitMap();
        var tile = new Vector2Int(2, 1);

        // A shield is a switch and not a counter like the locks: turned on twice, it is gone after
        // being turned off once.
        shields.SwitchShield(tile, true);
        shields.SwitchShield(tile, true);
        Assert.Equal(new[] { tile }, shields.ShieldPositions);
        shields.SwitchShield(tile, false);
        Assert.False(shields.IsPointShielded(tile));
        Assert.Empty(shields.ShieldPositions);

        places.AddGroundUnitPlace(tile);
        places.AddGroundUnitPlace(tile);
        // The tile is now both a ground and a building place, but the combined list names it only
        // once. Removing it later clears both kinds together.
        places.AddBuildingUnitPlace(tile);
        places.AddBuildingUnitPlace(new Vector2Int(0, 0));
        Assert.Equal(new[] { tile }, places.GroundUnitPlaces);
        Assert.Equal(new[] { tile, new Vector2Int(0, 0) }, places.AllUnitPlaces);
        Assert.True(places.HasGroundUnitPlace(tile) && places.HasBuildingUnitPlace(tile));
        places.RemoveUnitPlace(tile);
        Assert.False(places.HasAnyUnitPlace(tile));
        Assert.Equal(new[] { new Vector2Int(0, 0) }, places.AllUnitPlaces);
        Assert.Empty(places.GroundUnitPlaces);
    }

    [Fact]
    public void ChangesForTilesOutsideTheFieldAreIgnoredAndLoggedOnceAndQueriesAnswerNo()
    {
        using var kit = new FieldTestKit();
        Data.Battle.Empty.MapRows = 3;
        Data.Battle.Empty.MapColumns = 3;
        using var world = new StandaloneMaps(kit);
        world.Maps.Height.BuildHeightMap();
        world.Maps.ShieldMap.InitMap();
        world.Maps.TilesLockMap.BuildMap();
        world.Maps.UnitPlaceMap.InitMap();
        Vector2Int[] outside = { new(-1, 0), new(0, 3), new(3, 0), new(5, -2) };

        // Each tile is tried twice to show that a repeated call adds no second line.
        foreach (Vector2Int tile in outside.Concat(outside))
        {
            world.Maps.ShieldMap.SwitchShield(tile, true);
            world.Maps.TilesLockMap.LockPosition(tile);
            world.Maps.TilesLockMap.LockTileByTutorial(tile);
            world.Maps.UnitPlaceMap.AddGroundUnitPlace(tile);
            world.Maps.UnitPlaceMap.RemoveUnitPlace(tile);
        }

        // Outside the field the answers are false or zero, and the asking itself is not logged:
        // the line count below leaves no room for it.
        foreach (Vector2Int tile in outside)
        {
            Assert.False(world.Maps.ShieldMap.IsPointShielded(tile));
            Assert.False(world.Maps.TilesLockMap.IsTileBlocked(tile));
            Assert.False(world.Maps.TilesLockMap.IsTileBlockedByTutorial(tile));
            Assert.False(world.Maps.UnitPlaceMap.HasAnyUnitPlace(tile));
            Assert.Equal(0f, world.Maps.Height.GetTileHeight(tile));
            Assert.Equal(0, world.Maps.Height.GetTileAttackerMask(tile));
            Assert.Equal(0, world.Maps.Height.GetTileTargetMask(tile));
        }

        Assert.Empty(world.Maps.ShieldMap.ShieldPositions);
        Assert.Empty(world.Maps.UnitPlaceMap.AllUnitPlaces);

        // One line per map, operation and tile, however often it was asked.
        string[] errors = kit.Log.Errors.ToArray();
        Assert.Equal(errors.Length, errors.Distinct().Count());
        // Four tiles and five changing operations give 20 lines, although 40 calls were made.
        Assert.Equal(outside.Length * 5, errors.Length);
        Assert.Contains(errors, e => e == "ShieldMap.SwitchShield: tile (-1, 0) is outside the 3x3 field; ignored");
    }

    [Fact]
    public void LevelDataNamingTilesPastTheEdgeSetsUpTheRestOfTheField()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        FieldTestKit.PlaceGate(level, 5);
        // The offset's first part steps along the columns: from (2, 3) it leads to (2, 4), one
        // past the last column, 3.
        FieldTestKit.Place<Building>(level, 2, 3, TileType.Building, b => b.ObstacleMask = new[] { new ObstacleMapItem(new Vector2Int(1, 0), false) });
        EnemyMage mage = FieldTestKit.Place<EnemyMage>(level, 3, 0, TileType.Enemy, m => m.Id = "mage");
        mage.SceneObject.AddComponent<Animator>();
        // The mage stands in column 0, so a shield one unit to the left falls on column -1.
        mage.Shields = new[] { Shield(mage, x: -1f, z: 0f) };
        kit.RunSetup(level);

        // One line for each bad entry and no others; the unit places checked last show that setup
        // went on after them.
        Assert.Equal(2, kit.Log.Errors.Count());
        Assert.Contains(kit.Log.Errors, e => e.StartsWith("HeightMapping.AddTowersHeight: tile (2, 4)", StringComparison.Ordinal));
        Assert.Contains(kit.Log.Errors, e => e.StartsWith("ShieldMap.SwitchShield: tile (3, -1)", StringComparison.Ordinal));
        Assert.NotEmpty(FieldTestKit.Maps.UnitPlaceMap.GroundUnitPlaces);
    }

    /// <summary>
    /// The shield hangs below its owner, so x and z count from the owner's position: x moves it
    /// along the columns, z along the rows.
    /// </summary>
    private static Transform Shield(Component owner, float x, float z)
    {
        var shield = new SceneObject("Shield", null, owner.Transform);
        shield.Transform.LocalPosition = new Vector3(x, 0f, z);
        return shield.Transform;
    }

    /// <summary>A world announced to the map service alone, its pools bound, for map tests without a level.</summary>
    private sealed class StandaloneMaps : IDisposable
    {
        public StandaloneMaps(FieldTestKit kit, params TileHeight[] markers)
        {
            // The kit is not used here, but asking for it means a caller must have created one
            // first.
            _ = kit;
            World = new Halvorn.Engine.Ecs.EcsWorld();
            // The pools sit in shared battle data and must be bound before the markers create
            // their entities. Each new instance binds them to its own world, so the latest one is
            // in effect.
            Data.Battle.Pools.Init(World);
            Maps = new LevelMapService();
            Maps.OnWorldCreated(new Client.Scripts.Korvath.Events.WorldCreatedEvent(World));
            foreach (TileHeight marker in markers)
            {
                // The markers enter the world before the constructor returns, so a BuildHeightMap
                // called by the test finds them. The maps themselves are not built here; each test
                // builds those it needs.
                marker.CreateEntity(World);
            }
        }

        public Halvorn.Engine.Ecs.EcsWorld World { get; }

        public LevelMapService Maps { get; }

        /// <summary>
        /// Ends only the world; field size and gate rows in the shared battle data are left as the
        /// test set them.
        /// </summary>
        public void Dispose() => World.Destroy();
    }
}
