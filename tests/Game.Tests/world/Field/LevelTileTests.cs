/*
 * Checks what level objects leave behind in the entity pools and maps once they are set up:
 * covered tiles, neighbours, archer places, blocked tiles, height markers, effect offsets,
 * warriors and their ids. Most tests build a small GameLevel, place objects on it, call RunSetup
 * and then read pools through the entity the setup assigned. Warriors are added after RunSetup,
 * directly through SetupEntity. Tiles are (row, column) pairs, while authored offsets are (column,
 * row) and world positions hold the column in x and the row in z, so many expected values look
 * swapped.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

/// <summary>
/// The tests share static pools, maps and Data through FieldTestKit, so they belong to the
/// collection whose tests do not run in parallel with each other.
/// </summary>
[Collection("Runtime")]
public sealed class LevelTileTests
{
    /// <summary>
    /// Dimensions are one more than the largest offset on each axis, whether or not the tiles
    /// between are covered: an authored (0, 2) becomes (2, 0) and gives 3 rows, although the row
    /// between stays free. A negative offset does not enlarge them, so (-1, 0) covers a second tile
    /// and still gives 1 by 1.
    /// </summary>
    public static TheoryData<int[][], int[][], int[][], int, int> Footprints() => new()
    {
        // authored (column, row) offsets; covered tiles of an origin at (4, 2) in record order; tile-order offsets; dimensions
        { Array.Empty<int[]>(), new[] { new[] { 4, 2 } }, new[] { new[] { 0, 0 } }, 1, 1 },
        {
            new[] { new[] { 1, 0 }, new[] { 0, 1 }, new[] { 1, 1 } },
            new[] { new[] { 4, 3 }, new[] { 5, 2 }, new[] { 5, 3 }, new[] { 4, 2 } },
            new[] { new[] { 0, 1 }, new[] { 1, 0 }, new[] { 1, 1 }, new[] { 0, 0 } },
            2, 2
        },
        { new[] { new[] { -1, 0 } }, new[] { new[] { 4, 1 }, new[] { 4, 2 } }, new[] { new[] { 0, -1 }, new[] { 0, 0 } }, 1, 1 },
        { new[] { new[] { 0, 2 } }, new[] { new[] { 6, 2 }, new[] { 4, 2 } }, new[] { new[] { 2, 0 }, new[] { 0, 0 } }, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void ATileCoversItsOffsetsInTileOrderWithTheOriginLast(int[][] authored, int[][] covered, int[][] offsets, int rows, int columns)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(10, 6);
        LevelTile tile = FieldTestKit.Place<LevelTile>(level, 4, 2, TileType.Blocked, t => t.AdditionalTilesOffsets = Pairs(authored));
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        // Each covered tile has a record entity of its own that points back to the tile's entity.
        // The comparison below includes order, so the origin has to come last.
        var records = kit.With<OccupiedTileComponent>().Select(r => pools.OccupiedTilePool.Get(r)).Where(r => r.Entity == tile.Entity).ToList();
        Assert.Equal(Pairs(covered), records.Select(r => r.Position));
        Assert.Equal(Pairs(offsets), pools.AdditionalTilesOffsetsPool.Get(tile.Entity).Values);
        Assert.Equal(new Vector2Int(rows, columns), pools.DimensionsPool.Get(tile.Entity).Dimensions);
        Assert.True(pools.ShouldUpdateNeighboursPool.Has(tile.Entity));
        // The occupied map is a separate lookup from the records, so each covered cell is checked
        // there as well.
        foreach (Vector2Int cell in Pairs(covered))
        {
            Assert.Contains(tile.Entity, FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(cell));
        }
    }

    /// <summary>
    /// Around a covered tile the order is column + 1, row + 1, column - 1, row - 1, leaving out
    /// cells off the field or covered by the tile itself. For (3, 2) that gives (3, 3), (4, 2),
    /// then (2, 2), as (3, 1) is its own.
    /// </summary>
    [Fact]
    public void NeighboursAreTheOnFieldTilesBesideEveryCoveredTileCountedOncePerCoveredTileTheyTouch()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        LevelTile corner = FieldTestKit.Place<LevelTile>(level, 0, 0, TileType.Blocked);
        // The authored (1, 0) is one column to the right, so the tile covers (3, 2) and its origin
        // (3, 1).
        LevelTile wide = FieldTestKit.Place<LevelTile>(level, 3, 1, TileType.Blocked, t => t.AdditionalTilesOffsets = new[] { new Vector2Int(1, 0) });
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        NeighboursComponent cornerNeighbours = pools.NeighboursPool.Get(corner.Entity);
        Assert.Equal(2, cornerNeighbours.NeighboursCount);
        // The array is exactly as long as the count here, whereas a warrior's array has four slots
        // whatever the count.
        Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(1, 0) }, cornerNeighbours.Neighbours);

        // (3, 2) and (3, 1) cover each other's sides; the rest is listed per covered tile, in the offsets' order.
        NeighboursComponent wideNeighbours = pools.NeighboursPool.Get(wide.Entity);
        Assert.Equal(
            new[] { new Vector2Int(3, 3), new Vector2Int(4, 2), new Vector2Int(2, 2), new Vector2Int(4, 1), new Vector2Int(3, 0), new Vector2Int(2, 1) },
            wideNeighbours.Neighbours);
        Assert.Equal(6, wideNeighbours.NeighboursCount);
    }

    [Fact]
    public void ArcherPlacesSwapTheAuthoredOffsetAndABlockedTileLocksOnlyOnTheField()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        // The mask mixes one obstacle with two free places. The obstacle at (0, 0) is dropped, and
        // the others keep their order with swapped axes: (1, 0) becomes (0, 1) and (0, 1) becomes
        // (1, 0).
        LevelTile tower = FieldTestKit.Place<LevelTile>(level, 2, 1, TileType.Building, t => t.ObstacleMask = new[]
        {
            new ObstacleMapItem(new Vector2Int(0, 0), true),
            new ObstacleMapItem(new Vector2Int(1, 0), false),
            new ObstacleMapItem(new Vector2Int(0, 1), false),
        });
        LevelTile rock = FieldTestKit.Place<LevelTile>(level, 1, 1, TileType.Blocked);
        // Column -1 is off the field, so this tile gets no permanent block although its type is
        // Blocked. The Enemy tile below is on the field but has another type, so it gets none
        // either.
        LevelTile outside = FieldTestKit.Place<LevelTile>(level, 2, -1, TileType.Blocked);
        LevelTile plain = FieldTestKit.Place<LevelTile>(level, 4, 3, TileType.Enemy);
        FieldTestKit.PlaceGate(level, 5);
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        ObstacleMapItem[] places = pools.TileArcherPlacesPool.Get(tower.Entity).Places!;
        Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(1, 0) }, places.Select(p => p.Offset));
        Assert.All(places, p => Assert.False(p.IsObstacle));
        // The rock was placed without an obstacle mask and has no archer component at all, so code
        // must ask Has before Get.
        Assert.False(pools.TileArcherPlacesPool.Has(rock.Entity));

        Assert.True(pools.PermanentlyBlockedTilePool.Has(rock.Entity));
        Assert.True(FieldTestKit.Maps.TilesLockMap.IsTileBlocked(new Vector2Int(1, 1)));
        Assert.False(pools.PermanentlyBlockedTilePool.Has(outside.Entity));
        Assert.False(pools.PermanentlyBlockedTilePool.Has(plain.Entity));
        Assert.True(!kit.Log.Errors.Any(), kit.ErrorText);
    }

    [Fact]
    public void HeightMarkersAndEffectOffsetsBecomeTheirComponents()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        LevelTile tile = FieldTestKit.Place<LevelTile>(level, 2, 2, TileType.Blocked);
        EffectOffsets offsets = tile.SceneObject.AddComponent<EffectOffsets>();
        // SetField finds the field by its name in a string, so renaming the field is not caught by
        // the compiler and shows up when the test runs.
        FieldTestKit.SetField(offsets, "_dynamiteExplosionOffset", new Vector3(0f, 1f, 0f));
        FieldTestKit.SetField(offsets, "_heroAbilityMarkerOffset", new Vector3(0.5f, 2f, 0f));
        var marker = new SceneObject("Raised", null, level.Transform);
        // World x is the column and z the row, so (3, 0, 1) must end up as tile (1, 3).
        marker.Transform.Position = new Vector3(3f, 0f, 1f);
        FieldTestKit.SetField(marker.AddComponent<TileHeight>(), "_heightIndex", 2);
        kit.RunSetup(level);
        Pools pools = FieldTestKit.Pools;

        EffectsOffsetsComponent effect = pools.EffectsOffsetsPool.Get(tile.Entity);
        Assert.Equal((new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0f)), (effect.DynamiteExplosionOffset, effect.HeroAbilityMarkerOffset));
        // Single also proves that one marker creates exactly one height entity.
        int heightEntity = kit.With<TileHeightComponent>().Single();
        Assert.Equal(new Vector2Int(1, 3), pools.PositionPool.Get(heightEntity).Position);
        Assert.Equal(2, pools.TileHeightPool.Get(heightEntity).HeightIndex);
    }

    [Fact]
    public void TheLevelRootStartsWithItsTriggerPlaneOnTheLevelLayer()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(13, 5);
        // RunSetup is not called here; running one frame is what lets the level root start and
        // prepare its collider.
        kit.Test.RunFrames(1);

        BoxCollider plane = level.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(plane.IsTrigger);
        // For 13 rows and 5 columns the plane is 4 units wider than the columns and 10 longer than
        // the rows, so it reaches beyond the field. With a height of 0.1 and a centre at -0.06,
        // its top lies at -0.01, just under zero.
        Assert.Equal(new Vector3(9f, 0.1f, 23f), plane.Size);
        Assert.Equal(new Vector3(2.5f, -0.06f, 6.5f), plane.Center);
        Assert.Equal(Client.Scripts.Tools.Layer.Level, level.SceneObject.Layer);
    }

    [Fact]
    public void AWarriorOnACornerHasTwoNeighboursAndFourSlots()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        kit.RunSetup(level);

        int entity = NewWarrior(kit, new Vector2Int(5, 3));

        NeighboursComponent neighbours = FieldTestKit.Pools.NeighboursPool.Get(entity);
        Assert.Equal(2, neighbours.NeighboursCount);
        // Unused slots hold (0, 0), which is also a real tile, so readers must stop at
        // NeighboursCount. The order is the one used for tiles, with (5, 4) and (6, 3) left out as
        // off the field.
        Assert.Equal(new[] { new Vector2Int(5, 2), new Vector2Int(4, 3), Vector2Int.Zero, Vector2Int.Zero }, neighbours.Neighbours);
        Assert.Equal(new[] { entity }, FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(5, 3)));
    }

    /// <summary>
    /// An id is the prefix, the game time in binary form and a counter that tells apart warriors
    /// made at the same time. The time must therefore be set before a warrior is created.
    /// </summary>
    [Fact]
    public void DraggableIdsMadeAtOneGameTimeCountUpAndANewTimeOrANewBattleStartsAgain()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        kit.RunSetup(level);
        // ToBinary also stores the Kind, so the same clock time with another Kind would give a
        // different stamp in the id.
        var first = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        Data.Battle.Time.CurrGameTimestamp = first;

        string[] ids = Enumerable.Range(0, 3).Select(i => Id(NewWarrior(kit, new Vector2Int(i, 0)))).ToArray();
        // A tick is 100 nanoseconds, so the time moves on by about 16.7 milliseconds, enough to
        // start the counter at 0 again.
        Data.Battle.Time.CurrGameTimestamp = first.AddTicks(166_667);
        string next = Id(NewWarrior(kit, new Vector2Int(3, 0)));
        Data.Battle.Empty = new Client.Scripts.DataStorage.BattleData.EmptyBattle(); // as a level start renews it
        Data.Battle.Time.CurrGameTimestamp = first;
        // The time is back at its first value, yet the id ends in _0 and not _3, so it equals the
        // first id of the earlier battle. Ids are unique within a battle, not across battles.
        string nextBattle = Id(NewWarrior(kit, new Vector2Int(4, 0)));

        string stamp = first.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { "warrior_" + stamp + "_0", "warrior_" + stamp + "_1", "warrior_" + stamp + "_2" }, ids);
        Assert.True((first.ToBinary() & (1L << 62)) != 0, "a UTC time sets bit 62 of its binary form");
        Assert.Equal("warrior_" + first.AddTicks(166_667).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture) + "_0", next);
        Assert.Equal("warrior_" + stamp + "_0", nextBattle);
    }

    [Fact]
    public void SyncPositionMovesTheObjectAndItsRecordOnlyWhenTheTileChanged()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 4);
        // A building whose own tile is a free place, not an obstacle; a warrior moved there stands
        // at TowerHeight.
        FieldTestKit.Place<LevelTile>(level, 3, 2, TileType.Building, t => t.ObstacleMask = new[] { new ObstacleMapItem(Vector2Int.Zero, false) });
        kit.RunSetup(level);
        var obj = new SceneObject("Warrior");
        Shapeshifter warrior = obj.AddComponent<Shapeshifter>();
        int entity = warrior.SetupEntity(kit.Setup.World, new Vector2Int(1, 1));
        // Moves just the scene object, to a spot matching no tile of its entity. If the first sync
        // wrote the position regardless of the tile, this value would be lost.
        obj.Transform.Position = new Vector3(7f, 7f, 7f);

        warrior.SyncPosition();
        Assert.Equal(new Vector3(7f, 7f, 7f), obj.Transform.Position);

        // The position component is written first and SyncPosition then brings the object,
        // CurrentPosition and the occupied map into line with it. Tile (3, 2) becomes x = 2 and z
        // = 3.
        FieldTestKit.Pools.PositionPool.Get(entity).Position = new Vector2Int(3, 2);
        warrior.SyncPosition();
        Assert.Equal(new Vector3(2f, kit.Configs.GameConfig!.TowerHeight, 3f), obj.Transform.Position);
        Assert.Equal(new Vector2Int(3, 2), warrior.CurrentPosition);
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(1, 1)));
        // Contains and not Equal, because the building occupies this tile too.
        Assert.Contains(entity, FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(3, 2)));
    }

    /// <summary>
    /// Creates a new scene object per call and returns its entity. RunSetup has to come first in
    /// the tests, and SetupEntity itself fills in the neighbours, the occupied map and the
    /// persistent id.
    /// </summary>
    internal static int NewWarrior(FieldTestKit kit, Vector2Int tile) =>
        new SceneObject("Warrior").AddComponent<Shapeshifter>().SetupEntity(kit.Setup.World, tile);

    internal static string Id(int entity) => FieldTestKit.Pools.PersistentIdPool.Get(entity).Id!;

    /// <summary>
    /// Keeps the order of the two numbers, so swapping between (column, row) and (row, column) is
    /// left to the code under test.
    /// </summary>
    private static Vector2Int[] Pairs(int[][] pairs) => pairs.Select(p => new Vector2Int(p[0], p[1])).ToArray();
}
