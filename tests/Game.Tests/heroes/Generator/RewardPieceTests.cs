/*
 * Follows reward pieces from creation or restore, through the sync that gives them a model, to the
 * merge or final level that turns them into a reward. Tests create pieces through the service or
 * the save loader and then run a kit frame, because a new piece is bare data until the sync system
 * has seen it. GeneratorKit is used without a generator, so the pieces on the field are those a
 * test puts there. Levels, ids and positions are read and changed in the shared component pools.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Heroes.Generator.GeneratorKit;

namespace Halvorn.Game.Tests.Heroes.Generator;

[Collection("Runtime")]
public class RewardPieceTests
{
    [Fact]
    public void PiecesShareOneRunningNumberAndARestoreKeepsItAboveTheRestoredOnes()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int a = kit.Piece("gold_pile", 1, 0);
        int b = kit.Piece("gold_pile", 1, 1);
        // The number is shared by all kinds and starts at 1, and it makes the saved id unique.
        Assert.Equal("piece_gold_pile_1", Fields.PersistentIdPool.Get(a).Id);

        int restored = kit.Pieces.CreatePieceFromPersistentId("piece_gold_pile_7");
        int next = kit.Pieces.CreatePieceAtPos("gold_pile", new Vector2Int(2, 0), 1, false);

        Assert.Equal("gold_pile", Fields.IdPool.Get(restored).Id);
        // Restoring number 7 moves the counter to 8, and a new piece raises it before use, so it
        // gets 9. Without that step a new piece could take the id of a restored one.
        Assert.Equal("piece_gold_pile_9", Fields.PersistentIdPool.Get(next).Id);
        Assert.Equal("piece_gold_pile_2", Fields.PersistentIdPool.Get(b).Id);
    }

    [Fact]
    public void TheSaveLoaderMakesAPieceAgainFromItsIdAndItsSyncBuildsItsLook()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        var loader = new SaveLoadService();

        // The id carries the kind and the number but neither tile nor level, so those are filled
        // in separately before the frame that builds the model.
        int piece = loader.TryCreateWorldObjectWithPersistentId("piece_gold_pile_4", kit.World);
        Fields.PositionPool.Get(piece).Position = new Vector2Int(2, 3);
        Fields.LevelPool.Get(piece).Level = 2;
        kit.Frame();

        // The restored number 4 leaves the counter at 5, one above it.
        Assert.Equal(("gold_pile", "piece_gold_pile_4", 5), (Fields.IdPool.Get(piece).Id, Fields.PersistentIdPool.Get(piece).Id, kit.Pieces.ObjectsCounter));
        Assert.StartsWith("GoldPile_2", Fields.RewardPiecePool.Get(piece).PieceVisual!.Name, StringComparison.Ordinal);
        Assert.Empty(kit.Errors);
    }

    /// <summary>
    /// The broken parts are, in turn, a number that is no number, a missing number, an empty kind
    /// and a negative number.
    /// </summary>
    [Theory]
    [InlineData("piece_gold_pile_x")]
    [InlineData("piece_gold_pile")]
    [InlineData("piece__3")]
    [InlineData("piece_gold_pile_-1")]
    public void ADamagedSavedIdIsLoggedAndSkipped(string id)
    {
        using var kit = new GeneratorKit(withGenerator: false);
        var loader = new SaveLoadService();

        // The loader answers -1 instead of throwing, so one bad entry does not stop the rest of a
        // load, and it leaves no half-made piece behind.
        Assert.Equal(-1, loader.TryCreateWorldObjectWithPersistentId(id, kit.World));
        Assert.Contains(kit.Errors, e => e == SaveLoadService.CannotLoadMessage + id);
        Assert.Empty(kit.PieceEntities());
    }

    [Fact]
    public void ANewPieceHasItsModelAfterTheNextSyncAndNeighboursForEveryOffset()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Pieces.CreatePieceAtPos("gold_pile", new Vector2Int(2, 2), 2, false);
        // Creation only sets up the components; the model waits for the sync.
        Assert.Null(Fields.RewardPiecePool.Get(piece).PieceVisual);

        kit.Frame();

        // An instantiated model may carry the engine's clone suffix, which is stripped before
        // comparing.
        Assert.Equal("GoldPile_2", Fields.RewardPiecePool.Get(piece).PieceVisual!.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        Assert.True(Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(2, 2)));
        int offsets = Client.Scripts.Korvath.LevelObjects.LevelObjectSupport.NeighbourOffsets.Count;
        // The array has a slot for every offset, whatever stands on the neighbouring tiles.
        Assert.Equal(offsets, Fields.NeighboursPool.Get(piece).Neighbours!.Length);
    }

    [Fact]
    public void AOneLevelKindTurnsIntoItsRewardAtTheFirstSyncWithoutAModel()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Pieces.CreatePieceAtPos("chest_key", new Vector2Int(2, 1), 1, false);

        kit.Frame();

        // Either outcome is accepted: the piece is already removed, or it still exists with the
        // destroyed mark.
        Assert.False(kit.World.IsEntityAlive(piece) && !Fields.DestroyedPool.Has(piece));
        int reward = kit.Rewards.RewardEntities().Single();
        Assert.Equal(new Vector2Int(2, 1), Fields.PositionPool.Get(reward).Position);
        Assert.Equal(RewardPiecesService.AnalyticsSource, Fields.ItemSourceAnalyticsPool.Get(reward).Source);
    }

    [Fact]
    public void AMergeIntoTheFinalLevelIsReplacedByItsRewardInTheSameFrame()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        // Gold piles have 3 levels, so two of level 2 merge into the final one.
        int dragged = kit.Piece("gold_pile", 1, 0, level: 2);
        int target = kit.Piece("gold_pile", 1, 1, level: 2);

        kit.Merge(dragged, target);
        kit.Frame();

        Assert.Empty(kit.PieceEntities());
        int reward = kit.Rewards.RewardEntities().Single();
        // The reward lands on the target's tile (1, 1), not on the tile the dragged piece came
        // from.
        Assert.Equal(new Vector2Int(1, 1), Fields.PositionPool.Get(reward).Position);
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void AMergeBelowTheFinalLevelSwapsTheModel()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int dragged = kit.Piece("gold_pile", 1, 0);
        int target = kit.Piece("gold_pile", 1, 1);
        SceneObject before = Fields.RewardPiecePool.Get(target).PieceVisual!;

        kit.Merge(dragged, target);
        kit.Frame();

        SceneObject after = Fields.RewardPiecePool.Get(target).PieceVisual!;
        // Level 1 + 1 gives 2, below the final 3, so the piece survives as the same entity and
        // gets a different model object.
        Assert.NotSame(before, after);
        Assert.StartsWith("GoldPile_2", after.Name, StringComparison.Ordinal);
        Assert.Single(kit.PieceEntities());
    }

    [Fact]
    public void APlayerBelowEveryRewardLevelGetsTheLowestAndAKindWithoutRewardsKeepsItsPiece()
    {
        // Every kind has a single level, so each piece is final at its first sync and tries to
        // become a reward at once.
        string pieces = """
            {"config": [
              {"Id": "gold_pile", "Levels": 1, "Reward": [{"MinLevel": 40, "Type": "Soft", "Count": 9}, {"MinLevel": 30, "Type": "Hammers", "Count": 4}]},
              {"Id": "chest_key", "Levels": 1, "Reward": []},
              {"Id": "card_box", "Levels": 1, "Reward": [{"MinLevel": 1, "Type": "Dynamite", "Count": 1}]}]}
            """;
        using var kit = new GeneratorKit(pieces: pieces, withGenerator: false);
        // Player level 2 is below both 40 and 30, so the entry with the lowest minimum, 30, is
        // used. The level is set first because the reward is chosen during the sync.
        Data.Meta.CurrentLevel.Value = 2;

        kit.Piece("gold_pile", 1, 0);
        int kept = kit.Piece("chest_key", 1, 1);
        int odd = kit.Piece("card_box", 1, 2);
        // This syncs the piece without a reward a second time; the check below still expects one
        // message for it.
        kit.Pieces.SyncProperties(kept, false);

        int reward = kit.Rewards.RewardEntities().Single();
        Assert.True(Fields.FieldRewardPool.Has(reward));
        Assert.Equal(new Vector2Int(1, 0), Fields.PositionPool.Get(reward).Position);
        // An empty reward list and an unsupported reward type both leave the piece on the field,
        // so the player does not lose it for nothing.
        Assert.Equal(new[] { kept, odd }.Order(), kit.PieceEntities().Order());
        Assert.Single(kit.Errors, e => e.Contains("chest_key has no reward", StringComparison.Ordinal));
        Assert.Single(kit.Errors, e => e == "Method not implemented for reward type: Dynamite");
    }

    [Fact]
    public void TheValueNotYetMakingAWholePieceIsCountedPerKind()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        kit.Piece("gold_pile", 1, 0, level: 2);
        kit.Piece("gold_pile", 1, 1, level: 1);
        kit.Piece("gold_pile", 1, 2, level: 1);
        kit.Piece("gold_pile", 1, 3, level: 1);

        // 2 + 1 + 1 + 1 = 5 level-1 pieces; a final gold pile is worth 4.
        Assert.Equal(new Dictionary<string, int> { ["gold_pile"] = 1 }, kit.Pieces.GetNoncollectablePiecesLeft());
    }
}
