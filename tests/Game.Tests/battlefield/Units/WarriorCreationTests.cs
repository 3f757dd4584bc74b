/*
 * Follows a warrior from the search for a free tile, through the request, to the landed unit.
 * TentMaxRowSystem stores the tent's deepest row, the create service searches the two rows behind
 * it, and CreateWarriorSystem turns requests into warriors on those tiles. Both systems run inside
 * the kit's Frame, so a test calls Start and then Frame before it expects a free tile. Flights
 * advance with engine frames alone, which is why the landing checks use RunUntil. Locks, shields
 * and occupancy live in the shared Service.Mappings and decide which tiles the search skips.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Units;

/// <summary>The creation rows in front of the tent, warrior requests and the warriors they become.</summary>
[Collection("Runtime")]
public class WarriorCreationTests
{
    /// <summary>
    /// The tile that the search hands out when it returns false; it lies outside the field, so it
    /// cannot be mistaken for a real place.
    /// </summary>
    private static readonly Vector2Int None = new(-1, -1);

    [Fact]
    public void TheSearchWalksTheTwoRowsAfterTheTentColumnByColumnAndNeverTheThird()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        // Start adds the systems but does not run them, so the creation rows are still unknown and
        // the search has to fail cleanly.
        Assert.False(kit.Units.IsRowsInitialized);
        Assert.False(kit.Units.FindPlaceForUnit(out Vector2Int before));
        Assert.Equal(None, before);
        Assert.Equal(0, kit.Units.GetFreePlacesCount());

        kit.Frame();
        Assert.True(kit.Units.IsRowsInitialized);
        // The tent starts at row 0 and is 4 rows deep, so its last row is 0 + 4 - 1 = 3. Creation
        // rows are then 4 and 5, with 5 columns each.
        Assert.Equal(3, UnitsTestKit.Pools.TentMaxRowPool.Get(kit.Tent.Entity).MaxRow);
        Assert.Equal(2 * 5, kit.Units.GetFreePlacesCount());

        var seen = new List<Vector2Int>();
        while (kit.Units.FindPlaceForUnit(out Vector2Int tile))
        {
            seen.Add(tile);
            // The lock is what moves the search on. Without it the same tile would be found again
            // and the loop would not end.
            Service.Mappings!.TilesLockMap.LockPosition(tile);
        }

        Assert.Equal(
            new[] { new Vector2Int(4, 0), new(4, 1), new(4, 2), new(4, 3), new(4, 4), new(5, 0), new(5, 1), new(5, 2), new(5, 3), new(5, 4) },
            seen);
        Assert.Equal(0, kit.Units.GetFreePlacesCount());
        // This wider search is not held to the two creation rows: with rows 4 and 5 locked it goes
        // on to row 6.
        Assert.True(kit.Units.FindEmptyPlaceForUnit(out Vector2Int anywhere));
        Assert.Equal(new Vector2Int(6, 0), anywhere);
    }

    /// <summary>
    /// Pairs a situation with whether it blocks the tile. The names must match the case labels in
    /// the test below, since an unmatched name would leave the tile untouched.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "destroyed occupant", false },
        { "live occupant", true },
        { "field reward", true },
        { "portal box", true },
        { "stagecoach box", true },
        { "positioned request", true },
        { "shield", true },
        { "lock", true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void WhatStandsOnATileDecidesWhetherItIsFree(string blocker, bool blocks)
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        var tile = new Vector2Int(4, 0);
        switch (blocker)
        {
            case "destroyed occupant":
            case "live occupant":
                int occupant = kit.NewEntity<EnemyComponent>(tile);
                // An occupant needs its entry in the occupancy map as well as its position. The
                // two occupant cases differ only in the destroyed mark, which frees the tile
                // although the entry is still there.
                Service.Mappings!.OccupiedMap.CreateNewEntity(occupant, tile);
                if (blocker == "destroyed occupant")
                {
                    UnitsTestKit.Pools.DestroyedPool.Add(occupant);
                }

                break;
            case "field reward":
                kit.NewEntity<FieldRewardComponent>(tile);
                break;
            case "portal box":
                kit.NewEntity<PortalRewardBoxComponent>(tile);
                break;
            case "stagecoach box":
                kit.NewEntity<StagecoachRewardComponent>(tile);
                break;
            case "positioned request":
                kit.Units.CreateUnitRequest(1, tile);
                break;
            case "shield":
                Service.Mappings!.ShieldMap.SwitchShield(tile, true);
                break;
            case "lock":
                Service.Mappings!.TilesLockMap.LockPosition(tile);
                break;
        }

        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int found));
        // A blocked (4, 0) sends the search to the next column of the same row, (4, 1).
        Assert.Equal(blocks ? new Vector2Int(4, 1) : tile, found);
    }

    [Fact]
    public void TwoShopPurchasesInOneFrameBecomeTwoWarriorsOnTwoTilesThatFlyOutOfTheTent()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int first));
        // The request has to exist before the second search, because it reserves its tile; that is
        // how both purchases get different tiles within one frame.
        int firstRequest = kit.Units.CreateUnitRequestFromShop(first);
        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int second));
        kit.Units.CreateUnitRequestFromShop(second);
        Assert.Equal(new Vector2Int(4, 0), first);
        Assert.Equal(new Vector2Int(4, 1), second);
        Assert.True(UnitsTestKit.Pools.CreateUnitRequestPool.Get(firstRequest).FromShop);
        // The analytics reports go out when the request is made, before any warrior exists, and
        // the owned number already includes the new one.
        Assert.Equal(new[] { 1, 2 }, kit.Reports.Select(r => r.Owned));
        Assert.All(kit.Reports, r => Assert.Equal("hire", r.Source));
        Assert.Equal(2, kit.Counts.GetCurrentWarriorCount());

        kit.Frame();

        Assert.Equal(0, kit.World.Filter<CreateUnitRequestComponent>().End().Count);
        Assert.Equal(new[] { first, second }, kit.WarriorTiles());
        // The count was 2 while these were requests and stays 2 now, so the change from request to
        // warrior neither loses nor doubles a unit.
        Assert.Equal(2, kit.Counts.GetCurrentWarriorCount());
        foreach (int warrior in kit.World.Filter<AttackerComponent>().End())
        {
            Vector2Int tile = UnitsTestKit.Pools.PositionPool.Get(warrior).Position;
            Assert.Equal(1, UnitsTestKit.Pools.LevelPool.Get(warrior).Level);
            Assert.True(UnitsTestKit.Pools.AnimationInProgressPool.Has(warrior));
            Assert.False(UnitsTestKit.Pools.InstantWarriorUiCreationPool.Has(warrior));
            // The tile stays locked while its warrior is in the air, so nothing else can be placed
            // there before it lands.
            Assert.True(Service.Mappings!.TilesLockMap.IsTileBlocked(tile));
            Assert.True(Data.Battle.Empty.NeedSave);
        }

        Assert.True(kit.Kit.Test.RunUntil(() => !Service.Mappings!.TilesLockMap.IsTileBlocked(first), 200), "the warrior never landed");
        // Both flights began in the same frame, so the second tile must be free by the time the
        // first one is.
        Assert.False(Service.Mappings!.TilesLockMap.IsTileBlocked(second));
        Assert.All(kit.Warriors(), w => Assert.True(UnitsTestKit.Pools.AnimationFinishedPool.Has(w)));
        Assert.Empty(kit.Kit.Log.Errors);
    }

    [Fact]
    public void ADelayedShopWarriorWaitsAtTheTentBeforeItFlies()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int now = kit.Units.CreateWarriorImmediately(kit.World, new Vector2Int(4, 0), 1, true);
        int later = kit.Units.CreateWarriorAfterDelay(kit.World, new Vector2Int(4, 1), 1, true, 2f);
        // The flight moves the Content child, so its position is the one to follow.
        Transform content = UnitsTestKit.Pools.SceneObjectPool.Get(later).SceneObject!.Transform.Find("Content")!;
        Vector3 tent = UnitsTestKit.Pools.SceneObjectPool.Get(kit.Tent.Entity).SceneObject!.Transform.Position;
        Assert.Equal(tent.X, content.Position.X, 3);
        Assert.Equal(tent.Z, content.Position.Z, 3);

        Assert.True(kit.Kit.Test.RunUntil(() => UnitsTestKit.Pools.AnimationFinishedPool.Has(now), 200), "the first warrior never landed");
        // A waiting warrior already counts as being in animation, although it has not left the
        // tent. The first one lands within the 2 second delay, which makes this check possible.
        Assert.True(UnitsTestKit.Pools.AnimationInProgressPool.Has(later));
        Assert.Equal(tent.X, content.Position.X, 3);
        Assert.True(kit.Kit.Test.RunUntil(() => UnitsTestKit.Pools.AnimationFinishedPool.Has(later), 400), "the delayed warrior never landed");
        // It lands on its tile's centre.
        Assert.Equal(1.5f, content.Position.X, 3);
        Assert.Equal(4.5f, content.Position.Z, 3);
    }

    [Fact]
    public void RequestsWithoutATileTakeTheFirstFreeOneOrAreDroppedAndOthersAreLeftToTheirOwnSystems()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int placed = kit.Units.CreateUnitRequest(3);
        // This request and the dynamite one carry a marker component, and CreateWarriorSystem must
        // pass over them. They are expected to be alive after the frame, while the plain request
        // is used up.
        int baffer = kit.Units.CreateUnitRequest(1);
        UnitsTestKit.Pools.BafferRequestFlagPool.Add(baffer);
        int dynamite = kit.NewEntity<CreateUnitRequestComponent>(new Vector2Int(6, 0));
        UnitsTestKit.Pools.DynamiteRewardPool.Add(dynamite);

        kit.Frame();

        Assert.False(kit.World.IsEntityAlive(placed));
        Assert.True(kit.World.IsEntityAlive(baffer));
        Assert.True(kit.World.IsEntityAlive(dynamite));
        int warrior = kit.Warriors().Single();
        Assert.Equal(new Vector2Int(4, 0), UnitsTestKit.Pools.PositionPool.Get(warrior).Position);
        Assert.Equal(3, UnitsTestKit.Pools.LevelPool.Get(warrior).Level);
        // A warrior from a plain request appears on its tile without a flight, so it gets the
        // instant UI mark in place of the animation one.
        Assert.True(UnitsTestKit.Pools.InstantWarriorUiCreationPool.Has(warrior));
        Assert.False(UnitsTestKit.Pools.AnimationInProgressPool.Has(warrior));
        Assert.Equal(3, kit.Units.GetMaxUnitLevel());

        // Locks all ten creation tiles, so the next request finds no place. It is then deleted
        // without a warrior or a logged error, and does not wait for a tile to come free.
        for (int row = 4; row < 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                Service.Mappings!.TilesLockMap.LockPosition(new Vector2Int(row, column));
            }
        }

        int dropped = kit.Units.CreateUnitRequest(2);
        kit.Frame();
        Assert.False(kit.World.IsEntityAlive(dropped));
        Assert.Single(kit.WarriorTiles());
        Assert.Empty(kit.Kit.Log.Errors);
    }

    [Fact]
    public void MovingTheTentMovesTheCreationRowsInTheNextRun()
    {
        using var kit = new UnitsTestKit();
        kit.Start();
        kit.Frame();
        int tent = kit.Tent.Entity;
        UnitsTestKit.Pools.PositionPool.Get(tent).Position = new Vector2Int(4, 2);
        // The tent's depth is read from the tiles it covers, so moving its position alone is not
        // enough. Each covered tile shifts by the same 4 rows, and the ref is needed to write into
        // the pool's struct.
        foreach (int covered in kit.World.Filter<OccupiedTileComponent>().End())
        {
            ref OccupiedTileComponent occupied = ref UnitsTestKit.Pools.OccupiedTilePool.Get(covered);
            if (occupied.Entity == tent)
            {
                occupied.Position = new Vector2Int(occupied.Position.X + 4, occupied.Position.Y);
            }
        }

        // The rows are cached from the last system run, so the search still answers with the old
        // place until the next Frame.
        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int stale));
        Assert.Equal(new Vector2Int(4, 0), stale);
        kit.Frame();
        // The last row moves from 3 to 3 + 4 = 7, which makes row 8 the first creation row.
        Assert.Equal(7, UnitsTestKit.Pools.TentMaxRowPool.Get(tent).MaxRow);
        Assert.True(kit.Units.FindPlaceForUnit(out Vector2Int moved));
        Assert.Equal(new Vector2Int(8, 0), moved);
    }
}
