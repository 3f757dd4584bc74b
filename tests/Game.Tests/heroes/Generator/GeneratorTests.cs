/*
 * Runs a generator on a small test field from its first offer to its departure, checking the order
 * in which it dispenses pieces, its cooldowns, refill prices, custom sets, restored saves, panel
 * and analytics. A test builds a GeneratorKit with the sets it needs, calls StartGenerating to
 * reach the ready state, then repeats TakePiece, which presses the button and runs the frame that
 * serves the request. Results are read from the generator's component, the shared component pools
 * and the errors the kit collects. The pools and services are global, so a kit has to exist before
 * they are touched and is disposed when its test ends.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Client.Scripts.Korvath;
using static Halvorn.Game.Tests.Heroes.Generator.GeneratorKit;

namespace Halvorn.Game.Tests.Heroes.Generator;

[Collection("Runtime")]
public class GeneratorTests
{
    /// <summary>
    /// With total 3 in each case, the first entry that still has pieces, has not been used this
    /// round and has reached its minimum index comes out. In the second case chest_key needs index
    /// 2, so gold_pile goes first, chest_key second, and gold_pile again once the round is over. In
    /// the third, index 9 lies beyond the 3 pieces of the set, so chest_key is let out when nothing
    /// else is left; otherwise the set could never finish.
    /// </summary>
    public static TheoryData<string, string, string[]> Orders => new()
    {
        { "a round lets every entry out once", Set(10, ("gold_pile", 1, 2, 1), ("chest_key", 1, 1, 1)), ["gold_pile", "chest_key", "gold_pile"] },
        { "an entry waits for its minimum index", Set(10, ("chest_key", 1, 1, 2), ("gold_pile", 1, 2, 1)), ["gold_pile", "chest_key", "gold_pile"] },
        { "an index out of reach still comes out in the end", Set(10, ("gold_pile", 1, 1, 1), ("chest_key", 1, 2, 9)), ["gold_pile", "chest_key", "chest_key"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void PiecesComeOutFirstFitByRoundAndMinimumIndex(string because, string set, string[] expected)
    {
        using var kit = new GeneratorKit(Generators(set));
        kit.StartGenerating();

        // ToArray runs the presses here, one after another with a frame each; a lazy sequence
        // would press again whenever it was enumerated.
        var taken = expected.Select(_ => kit.TakePiece()).ToArray();

        Assert.True(expected.SequenceEqual(taken), because + ": " + string.Join(", ", taken));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void PressesBeforeTheSystemRunsLeaveOneRequestAndOnePiece()
    {
        using var kit = new GeneratorKit();
        kit.StartGenerating();

        // Both presses succeed because the request is a component on the generator, which an
        // entity holds at most once, and nothing consumes it before the frame.
        Assert.True(kit.Generator.TryGenerate(kit.GeneratorEntity));
        Assert.True(kit.Generator.TryGenerate(kit.GeneratorEntity));
        kit.Frame();

        Assert.Single(kit.PieceEntities());
        // EntriesUsage holds what is left per entry, not what was used: the default set has 2 gold
        // piles, so one piece leaves 1.
        Assert.Equal([1], kit.State.EntriesUsage!);
        Assert.Equal(1, kit.State.GenerationIndex);
        Assert.False(Fields.GenerateRequestPool.Has(kit.GeneratorEntity));
    }

    [Fact]
    public void RepeatingSetsCycleFromTheirStartAndCountNoConfiguredSets()
    {
        // RepeatFromSet counts from 1, so 2 means index 1: after indexes 0, 1, 2 the cycle returns
        // to 1 and leaves index 0 out. That is why any index, even 40, has a set.
        var data = new GeneratorData { RepeatFromSet = 2, Sets = [new(), new(), new()] };

        Assert.Equal([0, 1, 2, 1, 2, 1], Enumerable.Range(0, 6).Select(data.GetRepeatedSetIndex));
        Assert.True(data.HasSet(40));
        using var kit = new GeneratorKit(Generators(Set(1, ("gold_pile", 1, 1, 1)) + "," + Set(1, ("chest_key", 1, 1, 1)) + "," + Set(1, ("gold_pile", 1, 1, 1)), repeatFromSet: 2));
        // A repeating generator has no end, so its count is reported as 0 although three sets are
        // configured.
        Assert.Equal(0, kit.Generator.GetGeneratorSetsCount(1));
    }

    [Fact]
    public void TheConfigurationVersionMatchesTheWorkedExampleAndIgnoresCooldowns()
    {
        GeneratorData One(int cooldown, int count) => new()
        {
            Sets = [new GeneratorSetData { Cooldown = cooldown, Entries = [new GenerationEntryData { EntryName = "abc", Level = 1, Count = count, MinIndex = 1 }] }],
        };

        // These numbers pin the hash. A restored generator is compared by this version, so a
        // change in the calculation would make unchanged configurations look changed and restart
        // saved generators.
        Assert.Equal(1099313834, GeneratorService.NameHash("abc"));
        Assert.Equal(63223376, GeneratorService.CalcConfigVersion(One(30, 2)));
        // A cooldown of 0 instead of 30 keeps the version, so retiming a set does not restart
        // saved generators, while a count of 3 instead of 2 does change it.
        Assert.Equal(63223376, GeneratorService.CalcConfigVersion(One(0, 2)));
        Assert.NotEqual(63223376, GeneratorService.CalcConfigVersion(One(30, 3)));
    }

    [Fact]
    public void TheCustomSetMakesUpWhatIsMissingMergedDownToTheLastSetsSize()
    {
        // With 4 levels and two pieces per merge, a final pile is worth 8 level-1 pieces. The
        // field below holds 2 + 1 = 3, so 5 are missing.
        string pieces = """{"config": [{"Id": "gold_pile", "Levels": 4, "Reward": [{"MinLevel": 1, "Type": "Soft", "Count": 5}]}]}""";
        using var kit = new GeneratorKit(pieces: pieces, withGenerator: false);
        kit.Piece("gold_pile", 1, 0, level: 2);
        kit.Piece("gold_pile", 1, 1, level: 1);

        GenerationEntryData[] set = kit.Generator.CreateCustomSet(3)!;

        // Five level-1 pieces exceed the limit of 3, so pairs are merged: 5 becomes 1 of level 1
        // and 2 of level 2, which is 3 pieces still worth 1 + 4 = 5.
        Assert.Equal(new[] { ("gold_pile", 1, 1, 1), ("gold_pile", 2, 2, 1) }, set.Select(e => (e.EntryName, e.Level, e.Count, e.MinIndex)));
        // A limit of 10 already fits the five level-1 pieces, so nothing is merged and a single
        // entry remains.
        Assert.Equal(5, kit.Generator.CreateCustomSet(10)!.Single().Count);
    }

    [Fact]
    public void AGeneratorWhoseFieldHoldsWholePiecesDrainsInsteadOfResting()
    {
        // A one-level kind is complete the moment it lands, so nothing is missing after the last set.
        using var kit = new GeneratorKit(Generators(Set(10, ("chest_key", 1, 1, 1))));
        kit.StartGenerating();

        kit.TakePiece();

        // The entity may already be removed by the end of the frame or still carry the destroyed
        // mark; both count as gone. Aliveness is tested first so that the pool is not asked about
        // a removed entity.
        Assert.True(!kit.World.IsEntityAlive(kit.GeneratorEntity) || Fields.DestroyedPool.Has(kit.GeneratorEntity));
    }

    [Fact]
    public void ADrainedGeneratorGoesAtItsLeaveAnimationsMarkersAndStopsListeningWithTheBattle()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("chest_key", 1, 1, 1))), leaveAnimation: true);
        kit.StartGenerating();
        kit.TakePiece();
        Assert.Equal(GeneratorState.Drained, kit.State.State);
        // With a leave animation the drained generator stays on the field, and the system holds
        // one listener until the markers arrive.
        Assert.Equal(1, kit.GeneratorSystem.PendingLeaveListeners);

        // The first marker only flags the generator as just gone away; the entity is marked
        // destroyed, and the listener released, at the finish marker.
        kit.Marker!.TriggerWithId(GeneratorSystem.GoAwayMarker);
        Assert.True(Fields.JustGoneAwayGeneratorPool.Has(kit.GeneratorEntity));
        kit.Marker.TriggerWithId(GeneratorSystem.FinishMarker);
        Assert.True(Fields.DestroyedPool.Has(kit.GeneratorEntity));
        Assert.Equal(0, kit.GeneratorSystem.PendingLeaveListeners);
    }

    [Fact]
    public void LeaveMarkersAfterTheBattleEndedAreIgnored()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("chest_key", 1, 1, 1))), leaveAnimation: true);
        kit.StartGenerating();
        kit.TakePiece();

        // Destroying the system has to drop its listeners, because the marker trigger lives on the
        // scene object and can still fire after the battle, when the entity must not be touched.
        kit.GeneratorSystem.Destroy(kit.Rewards.Attack.Systems);
        kit.Marker!.TriggerWithId(GeneratorSystem.FinishMarker);

        Assert.Equal(0, kit.GeneratorSystem.PendingLeaveListeners);
        Assert.False(Fields.DestroyedPool.Has(kit.GeneratorEntity));
    }

    [Fact]
    public void APressWithoutAFreeTileSaysSoOnThePanelAndChangesNothing()
    {
        using var kit = new GeneratorKit();
        kit.StartGenerating();
        GeneratorUi panel = Fields.GeneratorUIPool.Get(kit.GeneratorEntity).OwnedGeneratorUi!;
        // Rows 0 to 5 are locked in full; the gate stands on row 6, which ends the stretch, so the
        // search finds nothing.
        for (int row = 0; row < 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                Service.Mappings!.TilesLockMap.LockPosition(new Vector2Int(row, column));
            }
        }

        // The panel's subpanels are driven by the engine's frame timer, not by the battle systems,
        // so this frame comes before the click.
        kit.PanelFrame();
        panel.ReadyUi!.OnGenerateButtonClicked();
        kit.Frame();

        Assert.True(panel.ReadyUi!.IsNoPlaceMessageShown);
        Assert.Empty(kit.PieceEntities());
        // The count of 2 is untouched, so a press that finds no place costs the player no piece.
        Assert.Equal([2], kit.State.EntriesUsage!);
    }

    [Fact]
    public void ALastSetLeavingHalfPiecesRestsThenOffersExactlyTheMissingOnesAndDrainsWhenDone()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 3, 1))));
        kit.StartGenerating();
        for (int i = 0; i < 3; i++)
        {
            kit.TakePiece();
        }

        // A final gold pile is worth 4 level-1 pieces and 3 have come out, so one is missing: the
        // generator rests and carries a custom set instead of draining.
        Assert.Equal(GeneratorState.Cooldown, kit.State.State);
        Assert.True(Fields.GeneratorCustomSetPool.Has(kit.GeneratorEntity));
        // A single frame of 10 seconds uses up the whole cooldown of the set.
        kit.Frame(10);

        Assert.Equal(GeneratorState.ReadyToGenerate, kit.State.State);
        Assert.Equal(new[] { ("gold_pile", 1, 1) }, kit.Generator.GetGeneratorEntries(kit.GeneratorEntity, kit.State).Select(e => (e.EntryName, e.Level, e.Count)));
        // The fourth piece brings the field's value to 4. The pieces need not be merged for the
        // generator to find nothing missing and leave.
        kit.TakePiece();
        Assert.True(!kit.World.IsEntityAlive(kit.GeneratorEntity) || Fields.DestroyedPool.Has(kit.GeneratorEntity));
    }

    [Fact]
    public void ASetWithoutCooldownWaitsForAPaidRefillAndTheNextFrameOffersTheNextSet()
    {
        using var kit = new GeneratorKit(Generators(Set(0, ("chest_key", 1, 1, 1)) + "," + Set(5, ("gold_pile", 1, 2, 1))));
        kit.StartGenerating();
        kit.TakePiece();
        Assert.Equal(GeneratorState.ReadyToSkip, kit.State.State);
        // A cooldown of 0 means no timer at all, so passing frames never move the generator on; it
        // takes a paid skip.
        kit.Frames(3);
        Assert.Equal(GeneratorState.ReadyToSkip, kit.State.State);

        // With no skips paid so far the first refill price, 5, applies.
        Assert.Equal(5, kit.Generator.GetSkipCrystalsPrice(kit.State));
        kit.Generator.SkipGeneratorCooldown(kit.GeneratorEntity, ref kit.State);
        kit.Frame();

        // The skip itself only releases the wait; the frame after it moves to set index 1, whose 2
        // gold piles become the total.
        Assert.Equal((GeneratorState.ReadyToGenerate, 1, 1, 2), (kit.State.State, kit.State.CurrentSetIndex, kit.State.SkipsForCrystals, kit.State.TotalCount));
    }

    [Fact]
    public void TheSkipPriceFollowsTheState()
    {
        using var kit = new GeneratorKit();
        // Seven skips run past the two refill prices, so the last one, 9, keeps applying.
        var generator = new GeneratorComponent { State = GeneratorState.ReadyToSkip, SkipsForCrystals = 7 };
        Assert.Equal(9, kit.Generator.GetSkipCrystalsPrice(generator));
        // During a cooldown the price follows the time left: 3.2 seconds at 0.5 per second is 1.6,
        // charged as 2.
        generator = new GeneratorComponent { State = GeneratorState.Cooldown, Cooldown = TimeSpan.FromSeconds(3.2) };
        Assert.Equal(2, kit.Generator.GetSkipCrystalsPrice(generator));
        generator = new GeneratorComponent { State = GeneratorState.ReadyToGenerate };
        Assert.Equal(0, kit.Generator.GetSkipCrystalsPrice(generator));
        Assert.Contains(kit.Errors, e => e.Contains("skip price cannot be calculated in state ReadyToGenerate", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GeneratorState.ReadyToGenerate, true, GeneratorState.NotProtected)]
    [InlineData(GeneratorState.Cooldown, true, GeneratorState.NotProtected)]
    [InlineData(GeneratorState.ReadyToSkip, true, GeneratorState.NotProtected)]
    [InlineData(GeneratorState.Cooldown, false, GeneratorState.Cooldown)]
    [InlineData(GeneratorState.UnderProtection, true, GeneratorState.UnderProtection)]
    public void ARestoredGeneratorRestartsOnlyWhenItsConfigurationChanged(GeneratorState saved, bool changed, GeneratorState expected)
    {
        // The saved state is written before the systems start and no frame is run afterwards, so
        // the result comes from the start-up alone. Adding 1 to the current version makes it
        // differ. A protected generator keeps its state either way, since it has not offered
        // anything yet.
        using var kit = new GeneratorKit(populate: (k, world) =>
        {
            ref GeneratorComponent g = ref Fields.GeneratorPool.Get(k.GeneratorEntity);
            g.State = saved;
            g.ConfigVersion = k.Generator.CalcConfigVersion(1) + (changed ? 1 : 0);
            g.Cooldown = TimeSpan.FromSeconds(30);
        });

        Assert.Equal(expected, kit.State.State);
        Assert.Equal(0, kit.State.TotalCount);
    }

    [Fact]
    public void ARestoredOfferRebuildsItsCountsFromTheSavedUsage()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 3, 1), ("chest_key", 1, 2, 1))), populate: (k, world) =>
        {
            ref GeneratorComponent g = ref Fields.GeneratorPool.Get(k.GeneratorEntity);
            g.State = GeneratorState.ReadyToGenerate;
            g.ConfigVersion = k.Generator.CalcConfigVersion(1);
            g.EntriesUsage = [1, 2];
        });

        // The total 3 + 2 = 5 comes from the configuration; 1 + 2 = 3 pieces are left, so 2 were
        // already generated. The round's usage gets one slot per entry.
        Assert.Equal((5, 2, 2), (kit.State.TotalCount, kit.State.GenerationIndex, kit.State.EntriesUsedLastRound!.Length));
    }

    [Fact]
    public void TheSpiralVisitsTheNeighboursThenRingAfterRing()
    {
        // X is the row offset and Y the column offset. After the eight neighbours the walk passes
        // (0, 1) and (-1, 1) again on its way out to the second ring, so a caller may be offered
        // the same tile twice.
        var spiral = new SpiralOutGenerator();
        var offsets = Enumerable.Range(0, 28).Select(_ => spiral.Next()).Select(v => (v.X, v.Y)).ToArray();

        Assert.Equal(
            new[]
            {
                (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1),
                (0, 1), (-1, 1), (-2, 1), (-2, 0), (-2, -1), (-2, -2), (-1, -2), (0, -2), (1, -2), (2, -2), (2, -1), (2, 0), (2, 1), (2, 2),
                (1, 2), (0, 2), (-1, 2), (-2, 2), (-3, 2), (-3, 1),
            },
            offsets);
    }

    [Fact]
    public void TheFreeTileSearchStaysInItsStretchAndSkipsTakenTiles()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        var start = new Vector2Int(5, 2);
        LevelMapService maps = Service.Mappings!;
        Assert.True(kit.Pieces.TryFindEmptyPositionAround(start, out Vector2Int first));
        Assert.Equal(new Vector2Int(5, 3), first);

        maps.TilesLockMap.LockPosition(new Vector2Int(5, 3));
        kit.Rewards.Rewards.CreateSoftReward(new Vector2Int(4, 3), new LargeNumber(1));
        kit.Piece("gold_pile", 4, 2);
        Assert.True(kit.Pieces.TryFindEmptyPositionAround(start, out Vector2Int second));
        // Following the spiral from (5, 2), (5, 3) is locked, (4, 3) holds a reward and (4, 2) a
        // piece, so (4, 1) is the first free tile.
        Assert.Equal(new Vector2Int(4, 1), second);

        // Everything of the stretch taken but the tiles beyond the gate: no tile.
        for (int row = 0; row <= 6; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                maps.TilesLockMap.LockPosition(new Vector2Int(row, column));
            }
        }

        Assert.False(kit.Pieces.TryFindEmptyPositionAround(start, out _));
    }

    [Fact]
    public void ThePanelComesWhenTheGeneratorIsFreedAndGoesWithIt()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("chest_key", 1, 1, 1))), populate: (k, world) =>
            Fields.ProtectedBuildingPool.Add(k.GeneratorEntity).Protected = true);
        kit.Frames(3);
        Assert.Equal(GeneratorState.UnderProtection, kit.State.State);
        Assert.Null(Fields.GeneratorUIPool.Get(kit.GeneratorEntity).OwnedGeneratorUi);

        // Get returns a reference into the pool, so this assignment changes the stored component
        // and frees the generator.
        Fields.ProtectedBuildingPool.Get(kit.GeneratorEntity).Protected = false;
        kit.Frames(2);
        // The panel is kept in a local because the generator's entity, and its pool entry with it,
        // may be gone by the last check.
        GeneratorUi panel = Fields.GeneratorUIPool.Get(kit.GeneratorEntity).OwnedGeneratorUi!;
        Assert.NotNull(panel);
        kit.PanelFrame();
        Assert.Equal("1/1", panel.ReadyUi!.CounterText);

        panel.ReadyUi.OnGenerateButtonClicked();
        kit.Frames(2);
        Assert.Null(panel.Panel);
    }
}

[Collection("Runtime")]
public class GeneratorAnalyticsTests
{
    [Fact]
    public void GeneratorReportsCarryTheConfigurationIdAndTheSetCounters()
    {
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 2, 1), ("chest_key", 1, 1, 1)) + "," + Set(5, ("gold_pile", 1, 1, 1))));
        using var recorder = new AnalyticsRecorder();
        // The service is registered after the kit is built and before the first offer, so the
        // capture report reaches the recorder.
        Service.Register(new Client.Scripts.Korvath.Analytics.AnalyticsService());
        kit.StartGenerating();
        kit.TakePiece();
        kit.TakePiece();
        kit.TakePiece();

        object?[] captured = Assert.Single(recorder.Tagged("gen_captured"));
        // The 2 matches the two configured sets and the 0 the index of the first one; the 3 pieces
        // in total are 2 gold piles and 1 chest key.
        Assert.Equal((2, 0), ((int)captured[2]!, (int)captured[3]!));
        Assert.Contains("\"gen_id\":\"gen_test\"", (string)captured[^1]!, StringComparison.Ordinal);
        Assert.Contains("\"pcs_total\":3", (string)captured[^1]!, StringComparison.Ordinal);
        object?[] lastDrop = recorder.Tagged("gen_drop").Last();
        Assert.Equal((2, 0, 0), ((int)lastDrop[2]!, (int)lastDrop[3]!, (int)lastDrop[4]!));
        Assert.Contains("\"pcs_left\":0", (string)lastDrop[^1]!, StringComparison.Ordinal);
        Assert.Single(recorder.Tagged("gen_cooldown"));
    }
}
