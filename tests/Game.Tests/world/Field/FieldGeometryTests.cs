/*
 * Checks how FieldService turns world positions into tiles and back, and how it searches for empty
 * tiles and finds occupants. A tile is (row, column), with the row along world z and the column
 * along world x, which makes swapped axes the easiest mistake here. The searches need a level that
 * FieldTestKit has set up first, since they read the field size, the closed gate row and the
 * occupied map from shared battle data.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.World.Field;

[Collection("Runtime")]
public sealed class FieldGeometryTests
{
    /// <summary>
    /// Steps as (row, column). Their order matters: it decides which of several equally near tiles
    /// is found.
    /// </summary>
    private static readonly Vector2Int[] _orthogonal = { new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    /// <summary>
    /// Height plays no part. Halves go to the even number: x 2.5 gives column 2 while z 3.5 gives
    /// row 4, and x -2.5 gives column -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, 3.5f, 4, 2)]
    [InlineData(-0.5f, 0f, 0.4f, 0, 0)]
    [InlineData(3.5f, 7f, 2.5f, 2, 4)]
    [InlineData(-2.5f, 0f, -1.6f, -2, -2)]
    [InlineData(4f, 0f, 12f, 12, 4)]
    public void WorldToTileTakesTheRowFromDepthAndTheColumnFromXRoundingHalvesToEven(float x, float y, float z, int row, int column)
    {
        Assert.Equal(new Vector2Int(row, column), FieldService.WorldToTile(new Vector3(x, y, z)));
    }

    /// <summary>
    /// For row 3 and column 1 the centre is x = 1 + 0.5 and z = 3 + 0.5. The own-frame offset puts
    /// the row on x and the column on z instead, so the two results must not be exchanged.
    /// </summary>
    [Fact]
    public void ATileCentreAndAnOwnFrameOffsetPutTheirPartsOnDifferentAxes()
    {
        var tile = new Vector2Int(3, 1);
        Assert.Equal(new Vector3(1.5f, 0f, 3.5f), FieldService.TileToCenterWorldPosition(tile));
        Assert.Equal(new Vector3(3.5f, 0f, 1.5f), FieldService.TileToWorldOffset(tile));

        // A centre does not round back to its own tile: 3.5 goes to 4 and 1.5 to 2.
        Assert.Equal(new Vector2Int(4, 2), FieldService.WorldToTile(FieldService.TileToCenterWorldPosition(tile)));
    }

    [Fact]
    public void TheNearestEmptyTileSkipsOccupiedTilesAndFieldRewardsAndBreaksTiesByTheOffsetOrder()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 5);
        FieldTestKit.PlaceGate(level, 5);
        FieldTestKit.Place<LevelTile>(level, 2, 2, TileType.Blocked);
        kit.RunSetup(level);
        FieldService field = FieldTestKit.Field;

        // The start holds the rock: of its four free neighbours the first offset, (0, 1), wins.
        Assert.True(field.FindNearestEmptyTile(new Vector2Int(2, 2), _orthogonal, out Vector2Int found));
        Assert.Equal(new Vector2Int(2, 3), found);
        // Reversed, the list begins with (-1, 0), so the tile one row lower, (1, 2), is found
        // first.
        Assert.True(field.FindNearestEmptyTile(new Vector2Int(2, 2), _orthogonal.Reverse().ToArray(), out found));
        Assert.Equal(new Vector2Int(1, 2), found);

        // An unclaimed field reward counts as occupied although the occupied map lists nothing there.
        int reward = kit.Setup.World.NewEntity();
        FieldTestKit.Pools.FieldRewardPool.Add(reward);
        FieldTestKit.Pools.PositionPool.Add(reward).Position = new Vector2Int(2, 3);
        Assert.Empty(FieldTestKit.Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(2, 3)));
        // With (2, 3) taken by the reward, the second offset (1, 0) decides and gives (3, 2).
        Assert.True(field.FindNearestEmptyTile(new Vector2Int(2, 2), _orthogonal, out found));
        Assert.Equal(new Vector2Int(3, 2), found);

        // Only the start is looked at without offsets.
        Assert.False(field.FindNearestEmptyTile(new Vector2Int(2, 2), Array.Empty<Vector2Int>(), out found));
        Assert.Equal(Vector2Int.Zero, found);
        Assert.True(field.FindNearestEmptyTile(new Vector2Int(1, 1), Array.Empty<Vector2Int>(), out found));
        Assert.Equal(new Vector2Int(1, 1), found);
    }

    /// <summary>
    /// The first two starts lie off the 8 by 5 field; the other two are on it but behind the closed
    /// gate in row 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(4, 2)]
    public void AStartOffTheFieldOrBeyondTheClosedGateFindsNothing(int row, int column)
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(8, 5);
        FieldTestKit.PlaceGate(level, 3);
        kit.RunSetup(level);
        Assert.Equal(3, Data.Battle.ClosedGatesRow);

        Assert.False(FieldTestKit.Field.FindNearestEmptyTile(new Vector2Int(row, column), _orthogonal, out Vector2Int found));
        Assert.Equal(Vector2Int.Zero, found);
    }

    [Fact]
    public void TheSearchDoesNotCrossTheClosedGateRow()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(8, 2);
        FieldTestKit.PlaceGate(level, 2);
        FieldTestKit.Place<LevelTile>(level, 0, 0, TileType.Blocked);
        FieldTestKit.Place<LevelTile>(level, 0, 1, TileType.Blocked);
        FieldTestKit.Place<LevelTile>(level, 1, 0, TileType.Blocked);
        FieldTestKit.Place<LevelTile>(level, 1, 1, TileType.Blocked);
        kit.RunSetup(level);

        // Rows 0 and 1 are full and row 2 is the gate's; the free rows behind it are not reachable.
        Assert.False(FieldTestKit.Field.FindNearestEmptyTile(Vector2Int.Zero, _orthogonal, out _));
    }

    [Fact]
    public void TheEntityAtATileIsTheFirstOccupantAndABuildingIsFoundAmongThem()
    {
        using var kit = new FieldTestKit();
        GameLevel level = FieldTestKit.NewLevel(6, 5);
        FieldTestKit.PlaceGate(level, 5);
        Building house = FieldTestKit.Place<Building>(level, 2, 1, TileType.Building);
        kit.RunSetup(level);
        FieldService field = FieldTestKit.Field;

        // The second entity is entered by hand after setup, so it comes behind the house in the
        // tile's list.
        int other = kit.Setup.World.NewEntity();
        FieldTestKit.Pools.PositionPool.Add(other).Position = new Vector2Int(2, 1);
        FieldTestKit.Maps.OccupiedMap.CreateNewEntity(other, new Vector2Int(2, 1));

        Assert.True(field.GetEntityAtPos(new Vector2Int(2, 1), out int first));
        Assert.Equal(house.Entity, first);
        Assert.True(field.IsBuildingAtPosition(new Vector2Int(2, 1)));
        Assert.False(field.IsBuildingAtPosition(new Vector2Int(2, 2)));
        Assert.False(field.GetEntityAtPos(new Vector2Int(2, 2), out int none));
        Assert.Equal(-1, none);
        // The pivot is the tile's corner, x = column and z = row, without the half tile that a
        // centre adds.
        Assert.Equal(new Vector3(1f, 0f, 2f), field.TileToPivotWorldPositionWithHeight(new Vector2Int(2, 1)));
    }
}
