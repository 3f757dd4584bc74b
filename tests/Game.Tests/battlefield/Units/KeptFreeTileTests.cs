/*
 * Checks that HasPlaceForUnit, which remembers a free tile, never gives an outdated answer. The
 * theory fills every creation tile but one, asks once so that this tile is remembered, performs
 * one named write through OccupiedMapWrites and compares the answer with the expected one and with
 * the free places count. The fact covers the opposite start, where the rows are full and one tile
 * is then freed. Occupy sets up the occupants for both.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>
/// The buy button's "is a creation tile free" answer, asked every frame, starts from the free tile the last search
/// found: after every kind of write that fills or frees a tile of the creation rows it answers as a fresh search does.
/// </summary>
[Collection("Runtime")]
public class KeptFreeTileTests
{
    /// <summary>
    /// Row 5, column 4: the last of the ten tiles that the fill loops visit.
    /// </summary>
    private static readonly Vector2Int Kept = new(5, 4);

    /// <summary>
    /// Each name selects a case in OccupiedMapWrites, and the bool tells whether a creation tile is
    /// free afterwards. A name without a case writes nothing, which "nothing" relies on, so a name
    /// has to be changed in both places.
    /// </summary>
    public static TheoryData<string, bool> Writers => new()
    {
        { "a warrior bought onto the kept tile", false },
        { "a warrior moved onto it from beyond the rows", false },
        { "a warrior moved from the rows onto it", true },
        { "a box delivered onto it", false },
        { "a warrior landing on it (the tile locked)", false },
        { "a shield over it", false },
        { "a warrior of the rows merged into another", true },
        { "a warrior of the rows destroyed", true },
        { "a destroyed warrior's id taken by a warrior on the kept tile", false },
        { "the tent's front row moving on", true },
        { "nothing", true },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void TheKeptAnswerFollowsEveryWriterOfTheCreationRows(string writer, bool free)
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        using (KeptResultsChecking.On())
        {
            // Every creation tile but the kept one holds a live occupant, and one more stands beyond the rows.
            var occupants = new Dictionary<Vector2Int, int>();
            for (int row = 4; row <= 5; row++)
            {
                for (int column = 0; column < 5; column++)
                {
                    var tile = new Vector2Int(row, column);
                    if (tile != Kept)
                    {
                        occupants[tile] = Occupy(kit, tile);
                    }
                }
            }

            int beyond = Occupy(kit, new Vector2Int(7, 1));
            // This call has to come before the write: it makes the service find the kept tile, and
            // only a remembered answer can go out of date.
            Assert.True(kit.Units.HasPlaceForUnit());

            OccupiedMapWrites(kit, writer, occupants, beyond);

            Assert.Equal(free, kit.Units.GetFreePlacesCount() > 0);
            Assert.Equal(free, kit.Units.HasPlaceForUnit());
            // Asked a second time with no write in between, since the first call may itself have
            // changed what is remembered.
            Assert.Equal(free, kit.Units.HasPlaceForUnit());
            Assert.Empty(kit.Kit.Log.Errors);
        }
    }

    [Fact]
    public void RowsFoundFullAreSearchedAgainOnceATileIsFreed()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        var occupants = new List<int>();
        for (int row = 4; row <= 5; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                occupants.Add(Occupy(kit, new Vector2Int(row, column)));
            }
        }

        Assert.False(kit.Units.HasPlaceForUnit());
        // Index 7 is tile (5, 2): row 4 holds indexes 0 to 4 and row 5 starts at 5. The entity
        // stays alive, so leaving the map is enough to free its tile.
        Service.Mappings!.OccupiedMap.RemoveEntity(occupants[7]);
        Assert.True(kit.Units.HasPlaceForUnit());
        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int tile));
        Assert.Equal(new Vector2Int(5, 2), tile);
    }

    /// <summary>
    /// An occupant needs both steps: the entity made for the tile and its entry in the occupied
    /// map.
    /// </summary>
    private static int Occupy(UnitsTestKit kit, Vector2Int tile)
    {
        int occupant = kit.NewEntity<AttackerComponent>(tile);
        Service.Mappings!.OccupiedMap.CreateNewEntity(occupant, tile);
        return occupant;
    }

    private static void OccupiedMapWrites(UnitsTestKit kit, string writer, Dictionary<Vector2Int, int> occupants, int beyond)
    {
        var map = Service.Mappings!;
        switch (writer)
        {
            case "a warrior bought onto the kept tile":
                kit.Units.CreateUnitRequestFromShop(Kept);
                break;
            case "a warrior moved onto it from beyond the rows":
                map.OccupiedMap.MoveEntityToPosition(beyond, Kept);
                break;
            case "a warrior moved from the rows onto it":
                // Fills the kept tile but empties (4, 3), so a place is still free, only not the
                // remembered one.
                map.OccupiedMap.MoveEntityToPosition(occupants[new Vector2Int(4, 3)], Kept);
                break;
            case "a box delivered onto it":
                // The box gets no entry in the occupied map here; the entity alone has to make the
                // tile count as taken.
                kit.NewEntity<PortalRewardBoxComponent>(Kept);
                break;
            case "a warrior landing on it (the tile locked)":
                map.TilesLockMap.LockPosition(Kept);
                break;
            case "a shield over it":
                map.ShieldMap.SwitchShield(Kept, true);
                break;
            case "a warrior of the rows merged into another":
                int merged = occupants[new Vector2Int(4, 1)];
                map.OccupiedMap.RemoveEntity(merged);
                kit.World.DelEntity(merged);
                break;
            case "a warrior of the rows destroyed":
                UnitsTestKit.Pools.DestroyedPool.Add(occupants[new Vector2Int(5, 0)]);
                break;
            case "a destroyed warrior's id taken by a warrior on the kept tile":
                // The warrior stood on (7, 1), outside the creation rows, so its removal frees no
                // place there. What counts is that its id comes back on the kept tile.
                kit.World.DelEntity(beyond);
                map.OccupiedMap.RemoveEntity(beyond);

                // Ids freed in a frame are handed out again from the next one, the oldest first.
                kit.Frame();
                int next = kit.World.NewEntity();
                // Draws new entities until the freed id returns, at most 64 more; the assert below
                // stops the test if it does not.
                for (int i = 0; i < 64 && next != beyond; i++)
                {
                    next = kit.World.NewEntity();
                }

                Assert.Equal(beyond, next);
                UnitsTestKit.Pools.AttackerPool.Add(next);
                UnitsTestKit.Pools.PositionPool.Add(next).Position = Kept;
                map.OccupiedMap.CreateNewEntity(next, Kept);
                break;
            case "the tent's front row moving on":
                // Creation rows start at MaxRow + 1, so they now begin at row 6 and the kept tile
                // on row 5 drops out. The answer must come from the new rows, where this test has
                // filled only (7, 1).
                UnitsTestKit.Pools.TentMaxRowPool.Get(kit.Tent.Entity).MaxRow = 5;
                break;
        }
    }
}
