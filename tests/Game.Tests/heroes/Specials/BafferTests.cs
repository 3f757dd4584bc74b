/*
 * Checks how a baffer raises warriors around it by one level, how long it lasts, how it is created
 * and which markers it shows. Apart from the locale check, a test builds a SpecialsKit, calls
 * Start to create the systems, places units and calls Step, which moves the clocks and runs one
 * frame; results are then read from the pools or the systems. BafferSystem runs last in the frame,
 * so systems before it see a boost one frame later. Pools, config and clock are static, so the
 * shared Runtime collection keeps these tests from running in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Heroes.Specials;

/// <summary>The baffer's boost, its lifetime on the simulation clock, its creation and its markers.</summary>
[Collection("Runtime")]
public class BafferTests
{
    /// <summary>
    /// Far below the lifetimes used here, so a step of this size runs the systems without using up
    /// a fresh baffer.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(0.1);

    /// <summary>
    /// The warrior's tile (5, 2) is diagonal to both (4, 1) and (4, 3). Its level must go from 3 to
    /// 4 and not to 5, because one baffer at a time holds a warrior.
    /// </summary>
    [Fact]
    public void OverlappingBaffersRaiseAWarriorOnceAndTheSecondTakesOverWhenTheFirstExpires()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int warrior = kit.Warrior(new Vector2Int(5, 2), 3);
        int first = kit.Baffer(new Vector2Int(4, 1), durationMinutes: 1);
        int second = kit.Baffer(new Vector2Int(4, 3));
        kit.Step(Frame);

        Assert.Equal(4, SpecialsKit.Level(warrior));
        Assert.Equal(3, SpecialsKit.Pools.BaffedEntityPool.Get(warrior).RealLevel);
        // Frame removes these markers before the systems run, so finding one here means the boost
        // was given in this step.
        Assert.True(SpecialsKit.Pools.JustBuffedPool.Has(warrior));
        // ActiveBaffers lists the warriors a baffer boosts itself; the second covers the warrior
        // too, but its list stays empty while the first holds it.
        Assert.Equal(new[] { warrior }, kit.BafferSystem.ActiveBaffers[first]);
        Assert.Empty(kit.BafferSystem.ActiveBaffers[second]);

        // The first one's minute runs out: it goes, and the second one boosts the warrior by the next frame.
        kit.Step(TimeSpan.FromMinutes(1));
        // The first baffer has now lived 60.1 seconds of its 60.
        Assert.True(SpecialsKit.Pools.DestroyedPool.Has(first));
        Assert.False(SpecialsKit.Pools.BafferPool.Has(first));
        kit.Step(Frame);
        Assert.Equal(4, SpecialsKit.Level(warrior));
        Assert.Equal(new[] { warrior }, kit.BafferSystem.ActiveBaffers[second]);
    }

    /// <summary>
    /// The level follows both drag state and tile: 3 beside the baffer, 2 while dragged, 3 again at
    /// (4, 0), and 2 at (4, 4), three columns away from the baffer.
    /// </summary>
    [Fact]
    public void APickedUpWarriorLosesItsBoostAtOnceAndGetsItBackWhenDroppedOnACoveredCell()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int warrior = kit.Warrior(new Vector2Int(5, 1), 2);
        kit.Baffer(new Vector2Int(4, 1));
        kit.Step(Frame);
        Assert.Equal(3, SpecialsKit.Level(warrior));

        // The DragStart record marks the unit as carried. Its tile stays (5, 1), which is still
        // covered, so the boost is lost through the drag and not through a move.
        SpecialsKit.Pools.DragStartPool.Add(warrior).Position = new Vector2Int(5, 1);
        kit.Step(Frame);
        Assert.Equal(2, SpecialsKit.Level(warrior));
        Assert.False(SpecialsKit.Pools.BaffedEntityPool.Has(warrior));

        SpecialsKit.Pools.DragStartPool.Del(warrior);
        SpecialsKit.MoveTo(warrior, new Vector2Int(4, 0));
        kit.Step(Frame);
        Assert.Equal(3, SpecialsKit.Level(warrior));
        Assert.True(SpecialsKit.Pools.JustBuffedPool.Has(warrior));

        // Off the covered cells it is its own level again.
        SpecialsKit.MoveTo(warrior, new Vector2Int(4, 4));
        kit.Step(Frame);
        Assert.Equal(2, SpecialsKit.Level(warrior));
    }

    /// <summary>
    /// CurrentTime counts up toward TimeUntil by the simulation step, so the time left is their
    /// difference: 30 minutes at creation, 29:59.9 after one frame and 29:59.8 after the time skip.
    /// </summary>
    [Fact]
    public void TheLifetimeRunsOnTheSimulationClockSoATimeSkipKeepsItAndAnAbsenceUsesItUp()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int warrior = kit.Warrior(new Vector2Int(5, 1), 2);
        int baffer = kit.Baffer(new Vector2Int(4, 1));
        kit.Step(Frame);
        TimeSpan left = SpecialsKit.Pools.BafferPool.Get(baffer).TimeUntil - SpecialsKit.Pools.BafferPool.Get(baffer).CurrentTime;
        Assert.Equal(TimeSpan.FromMinutes(30) - Frame, left);

        // A time skip jumps the game clock only.
        Data.Battle.Time.Timeskip = TimeSpan.FromHours(2);
        // The game clock moves an hour and the simulation clock 0.1 seconds. A lifetime tied to
        // the game clock would be used up here.
        kit.Step(TimeSpan.FromHours(1), Frame);
        Assert.Equal(left - Frame, SpecialsKit.Pools.BafferPool.Get(baffer).TimeUntil - SpecialsKit.Pools.BafferPool.Get(baffer).CurrentTime);
        Assert.Equal(3, SpecialsKit.Level(warrior));

        // While time is skipped the baffer asks the clock to stop where it runs out.
        Assert.Equal(Data.Battle.Time.CurrGameTimestamp + left - Frame, Data.Battle.Time.NextImportantUpdateTimestamp);
        Data.Battle.Time.Timeskip = TimeSpan.Zero;

        // The catch-up of an absence moves both clocks.
        Data.Battle.Time.IsOffline = true;
        // Without a second argument both clocks move 40 minutes, more than what is left, so the
        // baffer expires and the warrior is back at level 2 within this one frame.
        kit.Step(TimeSpan.FromMinutes(40));
        Data.Battle.Time.IsOffline = false;
        Assert.True(SpecialsKit.Pools.DestroyedPool.Has(baffer));
        Assert.Equal(2, SpecialsKit.Level(warrior));
        Assert.False(SpecialsKit.Pools.BaffedEntityPool.Has(warrior));
    }

    /// <summary>
    /// Expiry waits while the baffer is carried: after 2 minutes of a 1-minute lifetime its record
    /// is still there, though it boosts nobody.
    /// </summary>
    [Fact]
    public void ABafferThatExpiresWhileCarriedGoesInTheFrameOfItsDrop()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int warrior = kit.Warrior(new Vector2Int(5, 1), 2);
        int baffer = kit.Baffer(new Vector2Int(4, 1), durationMinutes: 1);
        kit.Step(Frame);
        SpecialsKit.Pools.DragStartPool.Add(baffer).Position = new Vector2Int(4, 1);
        kit.Step(TimeSpan.FromMinutes(2));
        Assert.True(SpecialsKit.Pools.BafferPool.Has(baffer));
        Assert.False(SpecialsKit.Pools.DestroyedPool.Has(baffer));
        Assert.Equal(2, SpecialsKit.Level(warrior));

        SpecialsKit.Pools.DragStartPool.Del(baffer);
        // It is dropped beside the warrior, yet the overdue baffer goes without leaving a boost at
        // the end of this frame.
        kit.Step(Frame);
        Assert.True(SpecialsKit.Pools.DestroyedPool.Has(baffer));
        Assert.Equal(2, SpecialsKit.Level(warrior));
    }

    [Fact]
    public void AReloadMakesEverySavedBoostAgainExactlyOnce()
    {
        using var kit = new SpecialsKit();
        // The ids are assigned inside the callback, which the compiler cannot count as an
        // assignment, so they need a starting value here.
        int shared = -1;
        int alone = -1;
        // The callback runs after the units kit has started and before the special systems are
        // created, so Init finds these units and records in place.
        kit.Start(beforeInit: () =>
        {
            // As the loader leaves them: real levels back, the saved boost records still there.
            shared = kit.Warrior(new Vector2Int(5, 2), 3);
            alone = kit.Warrior(new Vector2Int(5, 0), 5);
            // If Init took a saved record as proof that the boost is already applied, the levels
            // would stay at 3 and 5.
            SpecialsKit.Pools.BaffedEntityPool.Add(shared).RealLevel = 3;
            SpecialsKit.Pools.BaffedEntityPool.Add(alone).RealLevel = 5;
            kit.Baffer(new Vector2Int(4, 1));
            kit.Baffer(new Vector2Int(4, 3));
        });

        // No Step has run yet, so these boosts come from Init; the frame after it must not raise
        // them again to 5 and 7.
        Assert.Equal(4, SpecialsKit.Level(shared));
        Assert.Equal(6, SpecialsKit.Level(alone));
        kit.Step(Frame);
        Assert.Equal(4, SpecialsKit.Level(shared));
        Assert.Equal(6, SpecialsKit.Level(alone));
        Assert.Equal(3, SpecialsKit.Pools.BaffedEntityPool.Get(shared).RealLevel);
    }

    /// <summary>
    /// A duration of 0, the default, leaves the configured lifetime, which the kit sets to 30
    /// minutes.
    /// </summary>
    [Fact]
    public void ABafferIsMadeOnTheGroundWithItsTemplateAndADurationCutsItsLifetime()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int full = kit.Baffer(new Vector2Int(4, 0));
        int limited = kit.Baffer(new Vector2Int(5, 4), durationMinutes: 5);
        BafferComponent record = SpecialsKit.Pools.BafferPool.Get(limited);
        Assert.Equal(TimeSpan.FromMinutes(5), record.TimeUntil - record.CurrentTime);
        Assert.Equal(TimeSpan.FromMinutes(30), SpecialsKit.Pools.BafferPool.Get(full).TimeUntil);
        Assert.Equal(TimeSpan.Zero, SpecialsKit.Pools.BafferPool.Get(full).CurrentTime);
        Assert.Equal(8, record.BaffMask!.Length);
        Assert.True(SpecialsKit.Pools.JustSpawnedPool.Has(full) && SpecialsKit.Pools.UnitUiPool.Has(full) && SpecialsKit.Pools.DraggablePool.Has(full));
        Assert.StartsWith("baffer_", SpecialsKit.Pools.PersistentIdPool.Get(full).Id, StringComparison.Ordinal);
        Assert.Equal("CageDeath", SpecialsKit.Pools.SpawnOnDestroyPool.Get(full).PoolItem);
        // World x is the column and z the row, so tile (5, 4) stands at (4, 0, 5).
        Assert.Equal(new Vector3(4f, 0f, 5f), SpecialsKit.Pools.SceneObjectPool.Get(limited).SceneObject!.Transform.Position);
        Assert.Equal(2, kit.Counts.GetBafferCount());
    }

    /// <summary>
    /// One request carries a position and the other has none, so the second falls to (4, 0), the
    /// first tile of creation rows 4 and 5.
    /// </summary>
    [Fact]
    public void BafferRequestsBecomeBaffersOnTheirTileOrTheFirstFreeCreationTile()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        foreach (Vector2Int? tile in new Vector2Int?[] { new Vector2Int(5, 3), null })
        {
            int request = kit.Create.CreateUnitRequest(1);
            SpecialsKit.Pools.BafferRequestFlagPool.Add(request);
            if (tile != null)
            {
                SpecialsKit.Pools.PositionPool.Add(request).Position = tile.Value;
            }
        }

        // Requests count before a frame has turned them into units: both as baffers, neither as a
        // warrior.
        Assert.Equal(0, kit.Counts.GetCurrentWarriorCount());
        Assert.Equal(2, kit.Counts.GetBafferCount());
        kit.Step(Frame);
        List<Vector2Int> tiles = kit.All<BafferComponent>().Select(b => SpecialsKit.Pools.PositionPool.Get(b).Position).ToList();
        Assert.Equal(new[] { new Vector2Int(5, 3), new Vector2Int(4, 0) }, tiles);
        Assert.Empty(kit.All<BafferRequestFlag>());
    }

    [Fact]
    public void CellMarkersShowWhereAWarriorCouldBeBoostedAndFollowACarriedBaffersLanding()
    {
        using var kit = new SpecialsKit();
        kit.Start();
        int warrior = kit.Warrior(new Vector2Int(5, 1), 2);
        int baffer = kit.Baffer(new Vector2Int(4, 0));
        kit.Step(Frame);

        // Around (4, 0) the five cells of the mask on the field: four free ones and the warrior's.
        List<Vector3> cells = kit.CellHighlights.CellMarkers.Select(m => m.Transform.Position).ToList();
        // The baffer stands on column 0, so three of its eight mask cells fall off the field.
        // Markers sit in the middle of a tile: (5, 1) gives x 1.5 and z 5.5.
        Assert.Equal(5, cells.Count);
        Assert.Contains(new Vector3(1.5f, 0.15f, 5.5f), cells);
        Assert.Contains(new Vector3(0.5f, 0.15f, 3.5f), cells);

        // The hearts run before the boost in the frame, so they show from the next frame on.
        Assert.Empty(kit.Hearts.Hearts);
        kit.Step(Frame);
        Assert.Single(kit.Hearts.Hearts);
        Assert.Equal(new Vector3(1.5f, 0f, 5.5f), kit.Hearts.Hearts[0].Transform.Position);
        Assert.Null(kit.CellHighlights.PositionMarker);

        // Carried toward (5, 4): it boosts nobody, and the landing tile and its cells are marked.
        SpecialsKit.Pools.DragStartPool.Add(baffer).Position = new Vector2Int(4, 0);
        // The landing markers follow this tile; the baffer's own position is still (4, 0).
        SpecialsKit.Pools.LastAvailableTilePool.Add(baffer).TilePosition = new Vector2Int(5, 4);
        kit.Step(Frame);
        Assert.Equal(2, SpecialsKit.Level(warrior));
        // The hearts need this second frame: in the first they ran before BafferSystem had taken
        // the boost away.
        kit.Step(Frame);
        Assert.Empty(kit.Hearts.Hearts);
        Assert.Equal(new Vector3(4.5f, 0f, 5.5f), kit.CellHighlights.PositionMarker!.Transform.Position);
        Assert.Contains(new Vector3(3.5f, 0.15f, 5.5f), kit.CellHighlights.CellMarkers.Select(m => m.Transform.Position));
        Assert.Contains(new Vector3(3.5f, 0.15f, 6.5f), kit.CellHighlights.CellMarkers.Select(m => m.Transform.Position));

        // Gone: every marker goes back.
        SpecialsKit.Pools.DragStartPool.Del(baffer);
        // Only the record is removed, not the entity, so a missing record has to be enough for the
        // markers to go.
        SpecialsKit.Pools.BafferPool.Del(baffer);
        kit.Step(Frame);
        Assert.Empty(kit.CellHighlights.CellMarkers);
        Assert.Null(kit.CellHighlights.PositionMarker);
    }

    /// <summary>
    /// Hours are rounded down: 150 minutes give 2, while 59 still counts as minutes.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(59, "59")]
    [InlineData(60, "1")]
    [InlineData(150, "2")]
    public void TheShortLocaleGivesWholeHoursFromAnHourOnElseMinutes(int minutes, string value)
    {
        using var kit = new SpecialsKit();
        Service.Register(new VelbrinService());
        string text = kit.Baffers.GetShortLocale(minutes);
        string expected = new VelbrinService().GetLocalisedString(minutes >= 60 ? BafferService.HoursKey : BafferService.MinutesKey, value);
        Assert.Equal(expected, text);
        // Equality alone would also pass if the lookup lost the number on both sides.
        Assert.Contains(value, text, StringComparison.Ordinal);
    }
}
