/*
 * Plays drags on a PlacementField frame by frame: a press records the start tile, a move works out
 * the last available tile, and a release places the unit there and clears the drag components.
 * Each test builds its own field, and input takes effect only when a frame runs, so the pools,
 * occupancy maps and scene objects are read after it. Tiles are given as (row, column), while the
 * world has the column along X and the row along Z. Pools and maps are static, and the shared
 * xUnit collection keeps the tests in it from running in parallel.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>Picking up, carrying and putting down warriors: the drag, the warriors' drop rule and the placing.</summary>
[Collection("Runtime")]
public class DragAndPlaceTests
{
    [Fact]
    public void AWarriorDraggedToAFreeTileStaysThereAndItsMapsAndNeighboursFollow()
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 1);
        field.Frame();
        // Recording starts after the warrior was created and a frame has run, so the list holds
        // only what the drag itself raises.
        List<UnitMovedEvent> moves = field.Rig.Battle.Record<UnitMovedEvent>();

        field.Press(2, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(2, 1), PlacementField.Pools.DragStartPool.Get(warrior).Position);
        Assert.Equal(DragSystem.CarriedLayer, field.ContentOf(warrior).SceneObject.Layer);
        Assert.False(field.Has<DragJustStartedComponent>(warrior), "the one-frame marker is gone after the frame");

        field.Move(4, 3);
        field.Frame();
        // While the warrior is carried only its target changes. Its position and the occupancy map
        // keep the start tile until the release, so an abandoned drag has nothing to undo there.
        Assert.Equal(new Vector2Int(4, 3), field.LastTile(warrior));
        Assert.Equal(new Vector2Int(2, 1), field.Tile(warrior));
        Assert.Contains(warrior, field.At(2, 1));

        field.Release(4, 3);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 3), field.Tile(warrior));
        Assert.Equal(new[] { warrior }, field.At(4, 3));
        Assert.Empty(field.At(2, 1));
        Assert.False(field.Has<DragStartComponent>(warrior) || field.Has<DragEndComponent>(warrior) || field.Has<LastAvailableTileComponent>(warrior));
        // Tile (4, 3) has its corner at x = 3 and z = 4. The scene object stands on that corner,
        // and the content's local offset of half a tile brings the visual to the centre.
        Assert.Equal(new Vector3(3f, 0f, 4f), field.SceneObjectOf(warrior).Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), field.ContentOf(warrior).LocalPosition);
        Assert.Equal(DragSystem.RestingLayer, field.ContentOf(warrior).SceneObject.Layer);
        // A move to another tile asks for a save; a release on the start tile, tested below, does
        // not.
        Assert.True(Data.Battle.Empty.NeedSave);
        Assert.Equal(new[] { (warrior, "move") }, moves.Select(m => (m.MovedUnitEntity, m.Purpose)));

        // The neighbours were recomputed around the new tile, in the configured offset order, on the field only.
        NeighboursComponent neighbours = PlacementField.Pools.NeighboursPool.Get(warrior);
        Assert.False(field.Has<ShouldUpdateNeighboursComponent>(warrior));
        Assert.Equal(Expected(new Vector2Int(4, 3), 12, 5), neighbours.Neighbours!.Take(neighbours.NeighboursCount));
        Assert.Empty(field.Rig.Battle.Log.Errors);
    }

    [Fact]
    public void AReleaseOnTheStartTileOrWithoutATargetSnapsBackWithoutAMoveEvent()
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 1);
        List<UnitMovedEvent> moves = field.Rig.Battle.Record<UnitMovedEvent>();
        // The marker is gone once a frame is over, so it can only be seen from the hook that runs
        // after the placing. The hook adds one entry per frame: press, move and release.
        var justPlaced = new List<bool>();
        field.AfterPlacing = () => justPlaced.Add(field.Has<JustPlacedOnFieldComponent>(warrior));

        field.Press(2, 1);
        field.Frame();
        field.Move(5, 2);
        field.Frame();
        // The scene object is pushed out of place by hand, so its return to (1, 0, 2) shows that
        // the snap back writes the position even though the tile did not change.
        field.SceneObjectOf(warrior).Transform.Position = new Vector3(9f, 1f, 9f);
        field.Release(2, 1);
        field.Frame();

        Assert.Equal(new Vector2Int(2, 1), field.Tile(warrior));
        Assert.Equal(new Vector3(1f, 0f, 2f), field.SceneObjectOf(warrior).Transform.Position);
        Assert.Empty(moves);
        Assert.False(field.Has<DragStartComponent>(warrior));
        Assert.False(Data.Battle.Empty.NeedSave);
        // Only the third frame, the one with the release, places the warrior, even though the unit
        // ends where it began.
        Assert.Equal(new[] { false, false, true }, justPlaced);
        Assert.False(field.Has<JustPlacedOnFieldComponent>(warrior), "the clean-up takes the marker off at the end of the frame");
    }

    [Fact]
    public void ATouchOnAHeroALockedOrAShieldedTileOrWhileABlockerExistsStartsNoDrag()
    {
        using var field = new PlacementField();
        int hero = field.FieldObject(1, 1, "hero");
        // The hero is made draggable like a warrior, so it is its being a hero that keeps the drag
        // from starting.
        PlacementField.Pools.DraggablePool.Add(hero);
        PlacementField.Pools.HeroPool.Add(hero);
        int locked = field.Warrior(1, 2);
        PlacementField.Maps.TilesLockMap.LockPosition(new Vector2Int(1, 2));
        int shielded = field.Warrior(1, 3);
        PlacementField.Maps.ShieldMap.SwitchShield(new Vector2Int(1, 3), true);

        // Each press is followed by a release and a frame, so no touch carries over to the next
        // column. The lookup answers -1 when no draggable entity is found on the tile.
        foreach ((int entity, int column) in new[] { (hero, 1), (locked, 2), (shielded, 3) })
        {
            field.Press(1, column);
            field.Frame();
            Assert.False(field.Has<DragStartComponent>(entity), "column " + column);
            Assert.Equal(-1, field.Drag.FindDraggableEntityAtPos(new Vector2Int(1, column)));
            field.Release(1, column);
            field.Frame();
        }

        // A blocker stops everything, the release too: the drag begun before it ends at the first release after it.
        int warrior = field.Warrior(3, 0);
        field.Press(3, 0);
        field.Frame();
        int blocker = field.World.NewEntity();
        field.World.GetPool<DisableUnitDragComponent>().Add(blocker);
        field.Release(5, 0);
        field.Frame();
        Assert.True(field.Has<DragStartComponent>(warrior));
        Assert.Equal(new Vector2Int(3, 0), field.Tile(warrior));
        field.World.DelEntity(blocker);
        // The drag start outlived the block, so a second release is enough to finish the drag. No
        // move was played, which shows that the release works out the target tile by itself.
        field.Release(5, 0);
        field.Frame();
        Assert.Equal(new Vector2Int(5, 0), field.Tile(warrior));
    }

    public static TheoryData<float, float> PointerHeights => new()
    {
        // the pointer's screen y as a share of the screen height (no longer moving the visual), the tile's height
        { 0f, 0f },
        { 1f, 0f },
        { 0.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(PointerHeights))]
    public void ACarriedVisualFloatsOverTheTileUnderThePointerWhereThePointerShowsIt(float share, float tileHeight)
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 1);
        // A raised tile, as a tower's top is.
        var heights = (float[,])typeof(Client.Scripts.Korvath.Services.MappingComponents.HeightMapping)
            .GetField("_heightMap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(PlacementField.Maps.Height)!;
        // The array is the map's own, reached through a private field and indexed by row and
        // column, so this write raises the tile for the systems too. If the field is renamed, the
        // lookup gives null and the test fails here.
        heights[6, 3] = tileHeight;
        field.Press(2, 1);
        field.Frame();

        field.Move(6, 3, share * Screen.Height);
        field.Frame();

        // 0.2 over the point where the pointer's ray through the ground point (3.5, 0, 6.5) meets the tile's top; the
        // scene object under it at the tile's height.
        Camera camera = Data.Battle.Empty.MainCamera!;
        Vector3 visual = field.ContentOf(warrior).Position;
        Assert.Equal(tileHeight + 0.2f, visual.Y, 4);
        // Taking off the 0.2 of float gives the point on the tile's top. It must show within half
        // a pixel of the ground point at the centre of tile (6, 3). On a raised tile its X and Z
        // may differ from that centre, so the root below is derived from the visual and not from
        // the tile.
        Vector3 shown = camera.WorldToScreenPoint(visual - new Vector3(0f, 0.2f, 0f));
        Vector3 pointer = camera.WorldToScreenPoint(new Vector3(3.5f, 0f, 6.5f));
        Assert.True(MathF.Abs(shown.X - pointer.X) < 0.5f && MathF.Abs(shown.Y - pointer.Y) < 0.5f, $"the visual shows at {shown}, the pointer is at {pointer}");
        Vector3 root = field.SceneObjectOf(warrior).Transform.Position;
        Assert.Equal(new Vector3(visual.X - 0.5f, tileHeight, visual.Z - 0.5f), root);
    }

    [Fact]
    public void OverATileWithoutAUnitPlaceTheLastTileIsKeptWhileItIsNextToTheFinger()
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 1);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(3, 2));
        field.Press(2, 1);
        field.Frame();
        field.Move(3, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(3, 1), field.LastTile(warrior));

        // The finger is one column away from the last tile (3, 1), near enough to keep it. A
        // search around the finger would have begun with (2, 2), the tile toward the camp.
        field.Move(3, 2);
        field.Frame();
        Assert.Equal(new Vector2Int(3, 1), field.LastTile(warrior));
    }

    [Fact]
    public void OverAnotherWarriorTheTargetIsThatTileSoThatAMergeOrSwapCanFollow()
    {
        using var field = new PlacementField();
        // The levels differ, and the occupied tile is still taken as the target. A warrior
        // directly under the finger does not start a search, whereas a search passes over occupied
        // tiles.
        int warrior = field.Warrior(2, 1, level: 1);
        field.Warrior(4, 4, level: 3);
        field.Press(2, 1);
        field.Frame();

        field.Move(4, 4);
        field.Frame();

        Assert.Equal(new Vector2Int(4, 4), field.LastTile(warrior));
    }

    /// <summary>
    /// Each row after the first also blocks the tile that the row before it expected, so together
    /// they spell out the step order around (5, 2): (4, 2), (5, 1), (5, 3), (6, 2) and then (3, 2).
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int), (int, int)> Searches => new()
    {
        // label, tiles that are not unit places, finger tile, expected last tile (the warrior starts on (0, 0))
        { "toward the camp first", [(5, 2)], (5, 2), (4, 2) },
        { "then the lower column", [(5, 2), (4, 2)], (5, 2), (5, 1) },
        { "then the higher column", [(5, 2), (4, 2), (5, 1)], (5, 2), (5, 3) },
        { "then toward the enemy", [(5, 2), (4, 2), (5, 1), (5, 3)], (5, 2), (6, 2) },
        { "two steps away when the ring is blocked", [(5, 2), (4, 2), (5, 1), (5, 3), (6, 2)], (5, 2), (3, 2) },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void FarFromTheLastTileTheSearchTakesTheNearestFreeUnitPlaceInStepOrder(string label, (int, int)[] blocked, (int, int) finger, (int, int) expected)
    {
        using var field = new PlacementField();
        // The start tile is far from the finger at (5, 2), so the last tile is not kept for being
        // near and the search has to run.
        int warrior = field.Warrior(0, 0);
        foreach ((int r, int c) in blocked)
        {
            PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(r, c));
        }

        field.Press(0, 0);
        field.Frame();
        field.Move(finger.Item1, finger.Item2);
        field.Frame();

        Assert.True(new Vector2Int(expected.Item1, expected.Item2) == field.LastTile(warrior), label + ": " + field.LastTile(warrior));
    }

    [Fact]
    public void TheSearchSkipsOccupiedTilesAndTilesBeyondTheClosedGateAndKeepsTheLastTileWhenNothingIsFree()
    {
        // With the closed gate in row 4, rows 0 to 4 are open, which makes 15 tiles that a warrior
        // can be sent to.
        using var field = new PlacementField(rows: 8, columns: 3, closedGatesRow: 4);
        int warrior = field.Warrior(0, 0);

        // Rows 5 to 7 lie beyond the gate: a finger there finds nothing, the search does not even start.
        field.Press(0, 0);
        field.Frame();
        field.Move(6, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(0, 0), field.LastTile(warrior));

        // Next to the gate, over a tile that is no unit place, a warrior on the tile toward the camp: the next
        // free tile in step order (lower column) wins.
        int blocker = field.Warrior(3, 1);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(4, 1));
        field.Move(4, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 0), field.LastTile(warrior));
        // The finger is still over (4, 1), which is no unit place, so the warrior is put on the
        // last tile found and not on the tile of the release.
        field.Release(4, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 0), field.Tile(warrior));
        // The place is given back before the field is filled, as the loop below puts a warrior on
        // this tile as well.
        PlacementField.Maps.UnitPlaceMap.AddGroundUnitPlace(new Vector2Int(4, 1));
        Assert.Equal(new Vector2Int(3, 1), field.Tile(blocker));

        // Every other open tile taken, and the finger over a tile that is no unit place: nothing is free, the last
        // tile stays the warrior's own.
        for (int r = 0; r <= 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                // These two tiles already hold the dragged warrior and the blocker, so the loop
                // adds 13 warriors to fill the 15 open tiles.
                if ((r, c) != (4, 0) && (r, c) != (3, 1))
                {
                    field.Warrior(r, c);
                }
            }
        }

        // Without this the warrior on (2, 1) would itself become the target, as in a merge or
        // swap. With the unit place gone the search runs and finds every tile taken.
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(2, 1));
        field.Press(4, 0);
        field.Frame();
        field.Move(2, 1);
        field.Frame();
        Assert.Equal(new Vector2Int(4, 0), field.LastTile(warrior));
    }

    [Fact]
    public void AReleaseAwayFromTheTargetGlidesThereAndOneOverTheTargetJumps()
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(0, 0);
        PlacementField.Maps.UnitPlaceMap.RemoveUnitPlace(new Vector2Int(3, 0));

        // The finger ends on (3, 0), which is no unit place, so the target stays (2, 0) beside it.
        // Release tile and target differ, and that is what calls for a glide.
        field.DragAlong((0, 0), (2, 0), (3, 0));

        Assert.Equal(new Vector2Int(2, 0), field.Tile(warrior));
        (int entity, Vector3 to, TimeSpan time) = Assert.Single(field.TakeGlides());
        Assert.Equal(warrior, entity);
        Assert.Equal(new Vector3(0f, 0f, 2f), to);
        // The expected time comes from a newly made config, so the test follows the default value
        // instead of repeating a number.
        Assert.Equal(TimeSpan.FromSeconds(new Client.Scripts.Korvath.Configs.AnimationsConfig().UnitChangePlaceTime), time);

        // This time the finger ends on a free unit place, so release tile and target are both (4,
        // 0) and the warrior stands there at the end of the drag without a glide.
        field.DragAlong((2, 0), (4, 0));
        Assert.Empty(field.TakeGlides());
        Assert.Equal(new Vector3(0f, 0f, 4f), field.SceneObjectOf(warrior).Transform.Position);
    }

    [Fact]
    public void AReleaseOnATileWhoseUnitWasMovedAsideSwapsBothAtOnce()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1, level: 1);
        int other = field.Warrior(4, 1, level: 2);

        field.Press(2, 1);
        field.Frame();

        // The drag highlights move the unit under the finger aside to the dragged unit's start tile.
        PlacementField.Pools.TemporaryMovedPool.Add(other) = new TemporaryMovedComponent { TemporaryPosition = new Vector2Int(2, 1), MovedFrom = new Vector2Int(4, 1) };
        field.Move(4, 1);
        field.Frame();
        // The release falls on the tile the other warrior was moved from, so its temporary tile
        // (2, 1) becomes its real one. Both occupancy entries change in the same frame.
        field.Release(4, 1);
        field.Frame();

        Assert.Equal(new Vector2Int(4, 1), field.Tile(dragged));
        Assert.Equal(new Vector2Int(2, 1), field.Tile(other));
        Assert.Equal(new[] { dragged }, field.At(4, 1));
        Assert.Equal(new[] { other }, field.At(2, 1));
        Assert.False(field.Has<TemporaryMovedComponent>(other));
        Assert.Equal(new Vector3(1f, 0f, 2f), field.SceneObjectOf(other).Transform.Position);
        Assert.Empty(field.TakeGlides());
        // (1, 1) borders (2, 1) but not (4, 1), so finding it shows that the other warrior's
        // neighbours were rebuilt around its new tile, not only those of the dragged one.
        Assert.Contains(new Vector2Int(1, 1), PlacementField.Pools.NeighboursPool.Get(other).Neighbours!);
        Assert.Contains(new Vector2Int(3, 1), PlacementField.Pools.NeighboursPool.Get(dragged).Neighbours!);
    }

    [Fact]
    public void AUnitMovedAsideForADragThatEndedElsewhereGlidesBackToItsOwnTile()
    {
        using var field = new PlacementField();
        int dragged = field.Warrior(2, 1);
        int other = field.Warrior(4, 1);
        field.Press(2, 1);
        field.Frame();
        PlacementField.Pools.TemporaryMovedPool.Add(other) = new TemporaryMovedComponent { TemporaryPosition = new Vector2Int(2, 1), MovedFrom = new Vector2Int(4, 1) };

        field.Move(6, 3);
        field.Frame();
        // The drag ends on (6, 3) and not on the tile the other warrior was moved from, so there
        // is no swap: the temporary move is dropped, and the glide leads back to (4, 1), which is
        // x = 1 and z = 4.
        field.Release(6, 3);
        field.Frame();

        Assert.Equal(new Vector2Int(6, 3), field.Tile(dragged));
        Assert.Equal(new Vector2Int(4, 1), field.Tile(other));
        Assert.False(field.Has<TemporaryMovedComponent>(other));
        Assert.Equal(new[] { (other, new Vector3(1f, 0f, 4f)) }, field.TakeGlides().Select(g => (g.Entity, g.To)));
    }

    [Fact]
    public void AnUnexpectedOccupantAtTheTargetIsLoggedAndTheWarriorGoesBackToItsStartTile()
    {
        using var field = new PlacementField();
        int warrior = field.Warrior(2, 1);
        field.Press(2, 1);
        field.Frame();
        field.Move(5, 1);
        field.Frame();

        // Something lands on the target before the release (the drop rules would not choose such a tile).
        field.FieldObject(5, 1, "rock");
        field.Release(5, 1);
        field.Frame();

        // The placing names the tile in its message and still ends the drag, so a failed placing
        // does not leave the warrior being carried.
        Assert.Contains(field.Rig.Battle.Log.Errors, e => e.Contains("Place unit error: unsupported behaviour ((5, 1))", StringComparison.Ordinal));
        Assert.Equal(new Vector2Int(2, 1), field.Tile(warrior));
        Assert.False(field.Has<DragStartComponent>(warrior));
    }

    [Fact]
    public void NeighboursOfAMultiTileObjectAtTheFieldEdgeLeaveOutTheOutsideAndRepeatSharedTiles()
    {
        using var field = new PlacementField(rows: 6, columns: 4);
        int building = field.World.NewEntity();
        // The three tiles form a corner at the field's edge, so some offsets lead outside, some
        // lead to the building's own tiles, and some free tiles are reached from two sides.
        Vector2Int[] own = [new(0, 0), new(0, 1), new(1, 1)];
        foreach (Vector2Int tile in own)
        {
            PlacementField.Maps.OccupiedMap.CreateNewEntity(building, tile);
        }

        PlacementField.Pools.NeighboursPool.Add(building);
        PlacementField.Pools.ShouldUpdateNeighboursPool.Add(building);
        // This entity gets the request but no neighbours component, so there is nothing to fill in
        // and its request must survive the frame.
        int lonely = field.World.NewEntity();
        PlacementField.Pools.ShouldUpdateNeighboursPool.Add(lonely);

        field.Frame();

        // Built in the order the systems must keep: first by own tile, then by configured offset.
        // A tile reached twice is added twice, as nothing here removes repeats.
        var expected = new List<Vector2Int>();
        foreach (Vector2Int tile in own)
        {
            foreach (Vector2Int o in Data.Configs.GameConfig!.NeighboursOffsets)
            {
                Vector2Int n = tile + o;
                if (n.X >= 0 && n.X < 6 && n.Y >= 0 && n.Y < 4 && Array.IndexOf(own, n) < 0)
                {
                    expected.Add(n);
                }
            }
        }

        NeighboursComponent neighbours = PlacementField.Pools.NeighboursPool.Get(building);
        // The whole array is compared, not just its first NeighboursCount entries, so it may hold
        // no spare places at its end.
        Assert.Equal(expected, neighbours.Neighbours!);
        Assert.Equal(expected.Count, neighbours.NeighboursCount);
        // (1, 0) is reached once from (0, 0) and once from (1, 1). It touches (0, 1) only at a
        // corner, which adds no third entry.
        Assert.Equal(2, neighbours.Neighbours!.Count(n => n == new Vector2Int(1, 0)));
        Assert.True(field.Has<ShouldUpdateNeighboursComponent>(lonely), "an entity without neighbours keeps its request");
    }

    /// <summary>
    /// Gives the neighbours of a unit on a single tile, in offset order and without those off the
    /// field. With 5 columns, (4, 3) keeps a neighbour at (4, 4), while one at (4, 5) would be
    /// dropped.
    /// </summary>
    private static List<Vector2Int> Expected(Vector2Int tile, int rows, int columns)
    {
        var list = new List<Vector2Int>();
        foreach (Vector2Int o in Data.Configs.GameConfig!.NeighboursOffsets)
        {
            Vector2Int n = tile + o;
            if (n.X >= 0 && n.X < rows && n.Y >= 0 && n.Y < columns)
            {
                list.Add(n);
            }
        }

        return list;
    }
}
