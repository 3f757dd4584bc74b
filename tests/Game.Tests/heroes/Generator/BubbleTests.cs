/*
 * Checks the life of bubbled reward pieces: when a merge spawns one, how long it lasts, what it
 * leaves behind and how its popup frees it. The spawn tests start a generator and merge two
 * level-1 gold piles through MergeWithOthers, then count bubbles or read the generator's bubble
 * state. The lifetime and popup tests need no generator and place a bubbled piece directly. Time
 * moves only through the kit's frames, so the seconds passed to Frame decide what has expired.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using static Halvorn.Game.Tests.Heroes.Generator.GeneratorKit;

namespace Halvorn.Game.Tests.Heroes.Generator;

/// <summary>Bubbles over the kit's generator, which offers its bubbles from its first set (gold piles bubble at level 2).</summary>
[Collection("Runtime")]
public class BubbleTests
{
    /// <summary>
    /// Edits the config as text, so the searched string must match DefaultPieces exactly; otherwise
    /// the replacement silently changes nothing.
    /// </summary>
    private static string Pieces(int maxCount = 3) => DefaultPieces.Replace("\"BubbleItemsMaxCount\": 3", "\"BubbleItemsMaxCount\": " + maxCount, StringComparison.Ordinal);

    /// <summary>Two level-1 gold piles merged into a level-2 one while <paramref name="others"/> unbubbled level-2 piles lie about.</summary>
    private static int MergeWithOthers(GeneratorKit kit, int others, bool othersBubbled = false)
    {
        for (int i = 0; i < others; i++)
        {
            // The others fill column 0 from row 0 upwards, clear of the two piles merged in column
            // 5.
            kit.Piece("gold_pile", 0, i, level: 2, bubbled: othersBubbled);
        }

        int dragged = kit.Piece("gold_pile", 5, 0);
        int target = kit.Piece("gold_pile", 5, 4);
        kit.Merge(dragged, target);
        kit.Frame();
        // The target entity is returned because it survives the merge as the level-2 pile, and its
        // position is what the bubble is measured against.
        return target;
    }

    private static int Bubbles(GeneratorKit kit) => kit.PieceEntities().Count(Fields.RewardPieceBubblePool.Has);

    /// <summary>
    /// With the merged pile included, a bubble appears when the number of unbubbled level-2 piles
    /// is odd. With no others there is 1 and it spawns, with one there are 2 that can pair up, and
    /// with two there are 3, leaving one over. A bubbled pile does not count as a partner.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 1)]
    [InlineData(1, true, 1)]
    public void AMergedPieceWithoutAPartnerGetsABubbledCopyNextToIt(int others, bool othersBubbled, int spawned)
    {
        using var kit = new GeneratorKit(pieces: Pieces());
        kit.StartGenerating();
        int before = Bubbles(kit);

        int target = MergeWithOthers(kit, others, othersBubbled);

        kit.Frame();
        // Bubbles placed by the test itself are subtracted: in the last case 2 are counted, 0 were
        // there before and 1 was placed, which leaves 1 spawned.
        Assert.Equal(spawned, Bubbles(kit) - before - (othersBubbled ? others : 0));
        if (spawned == 1)
        {
            // The newest piece is taken to be the last one listed.
            int bubble = kit.PieceEntities().Last();
            Assert.Equal(("gold_pile", 2), (Fields.IdPool.Get(bubble).Id, Fields.LevelPool.Get(bubble).Level));
            Vector2Int offset = Fields.PositionPool.Get(bubble).Position - Fields.PositionPool.Get(target).Position;
            // At most one cell away on each axis, so diagonal neighbours are accepted.
            Assert.True(Math.Abs(offset.X) <= 1 && Math.Abs(offset.Y) <= 1);
            // While bubbled, a piece can neither be dragged nor does it occupy its ground cell.
            Assert.False(Fields.DraggablePool.Has(bubble));
            Assert.False(Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(Fields.PositionPool.Get(bubble).Position));
        }
    }

    [Fact]
    public void AfterASpawnTheNextBubbleWaitsForTheCooldownAndTheLimitHolds()
    {
        using var kit = new GeneratorKit(pieces: Pieces(maxCount: 2));
        kit.StartGenerating();
        MergeWithOthers(kit, 0);
        Assert.Equal(1, kit.BubbleState.BubblesDropped);

        // Merged again without waiting, so the counter stays at 1. After five seconds it reaches
        // 2, and five seconds later the maximum of 2 holds it there.
        MergeWithOthers(kit, 0);
        Assert.Equal(1, kit.BubbleState.BubblesDropped);

        kit.Frame(5);
        MergeWithOthers(kit, 0);
        Assert.Equal(2, kit.BubbleState.BubblesDropped);

        kit.Frame(5);
        MergeWithOthers(kit, 0);
        Assert.Equal(2, kit.BubbleState.BubblesDropped);
    }

    [Fact]
    public void WithAMaximumOfZeroNoBubbleEverSpawns()
    {
        using var kit = new GeneratorKit(pieces: Pieces(maxCount: 0));
        kit.StartGenerating();

        MergeWithOthers(kit, 0);

        Assert.Equal(0, Bubbles(kit));
    }

    [Fact]
    public void BubblesWaitForTheGeneratorsStartSet()
    {
        // Bubbles are set to start at set 2, but no piece is taken here, so the generator does not
        // move on from its first set.
        using var kit = new GeneratorKit(Generators(Set(10, ("gold_pile", 1, 2, 1)), bubblesStartSet: 2), pieces: Pieces());
        kit.StartGenerating();

        MergeWithOthers(kit, 0);

        Assert.False(kit.BubbleState.IsActive);
        Assert.Equal(0, Bubbles(kit));
    }

    [Theory]
    [InlineData(0d, 1d)]
    [InlineData(10d, 200d)]
    public void AnExpiredBubbleLeavesItsLifetimesIncomeTimesItsMultiplierAtLeastOneGold(double goldPerSecond, double expected)
    {
        using var kit = new GeneratorKit(withGenerator: false);
        // The income of 10 is not passed to the kit; it is what the kit's buildings already
        // produce. For the zero case that production is removed, and the payout of 0 is raised to
        // 1.
        if (goldPerSecond == 0d)
        {
            foreach (int building in kit.World.Filter<BuildingComponent>().End())
            {
                Fields.AutomatedProducePool.Del(building);
            }
        }

        var expired = new List<int>();
        Service.GlobalEvent!.AddListener<BubbledPieceExpiredEvent>(e => expired.Add(e.RewardPieceEntity));
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        // The two steps bracket the ten-second lifetime: at 9.9 the piece is still there, at 10.1
        // it is gone. Ten seconds at 10 gold are 100, so the expected 200 means a multiplier of 2.
        kit.Frame(9.9);
        Assert.Single(kit.PieceEntities());

        kit.Frame(0.2);

        Assert.Empty(kit.PieceEntities());
        Assert.Equal([piece], expired);
        int reward = kit.Rewards.RewardEntities().Single();
        Assert.Equal(expected, Fields.GoldRewardPool.Get(reward).Amount.Value, 3);
        Assert.Equal(RewardPiecesService.AnalyticsSource, Fields.ItemSourceAnalyticsPool.Get(reward).Source);
    }

    [Fact]
    public void ARunningAdAndATutorialHintHoldTheLifetime()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        TimeSpan start = Fields.RewardPieceBubblePool.Get(piece).TimeLeft;

        // Thirty seconds is three times the lifetime, so the bubble would be gone if the clock
        // were not held.
        Fields.RewardPieceBubblePool.Get(piece).WaitingForRewarded = true;
        kit.Frame(30);
        Assert.Equal(start, Fields.RewardPieceBubblePool.Get(piece).TimeLeft);

        // The ad flag is cleared first, so that the tutorial hint alone holds the clock in the
        // next step.
        Fields.RewardPieceBubblePool.Get(piece).WaitingForRewarded = false;
        Halvorn.Game.Tests.Tutorial.TutorialKit.ShowFinger(Service.TryGet<TutorialService>()!);
        kit.Frame(30);
        Assert.Equal(start, Fields.RewardPieceBubblePool.Get(piece).TimeLeft);

        Service.TryGet<TutorialService>()!.Reset();
        kit.Frame(4);
        // Exactly four seconds are taken off, so the held time is not caught up afterwards.
        Assert.Equal(start - TimeSpan.FromSeconds(4), Fields.RewardPieceBubblePool.Get(piece).TimeLeft);
    }

    [Fact]
    public void ATapOnALandedBubbleOpensItsPopupWhichFreesThePieceForCrystals()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        // Ten crystals now and 7 at the end: freeing this piece costs 3.
        Data.Meta.Crystals.CrystalsCount.Value = 10;
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        UiManager ui = kit.Rewards.Ui;

        // Still flying in, and while dragging is blocked: nothing.
        Fields.AnimationInProgressPool.Add(piece);
        kit.Rewards.Click(2, 2);
        kit.Frame();
        Assert.False(ui.IsShown(Panels.RewardUnbubblePopup));
        Fields.AnimationInProgressPool.Del(piece);
        // The block sits on an unrelated entity: its mere presence in the world stops the tap, not
        // a mark on the piece.
        int blocker = kit.World.NewEntity();
        Fields.DisableUnitDragPool.Add(blocker);
        kit.Rewards.Click(2, 2);
        kit.Frame();
        Assert.False(ui.IsShown(Panels.RewardUnbubblePopup));
        kit.World.DelEntity(blocker);

        kit.Rewards.Click(2, 2);
        kit.Frame();
        RewardUnbubblePopup popup = ui.TryGet<RewardUnbubblePopup>(Panels.RewardUnbubblePopup)!;
        Assert.Equal((true, true, false), (popup.IsCrystalsOffered, popup.IsAdsOffered, popup.IsFreeOffered));
        Assert.NotNull(Fields.RewardPieceUiPool.Get(piece).RewardPieceUi);

        popup.CrystalsButton!.ButtonAction.InvokeButtonClick();
        kit.Frame();
        kit.Rewards.Attack.Kit.Test.RunFrames(40);

        Assert.Equal(7, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.False(ui.IsShown(Panels.RewardUnbubblePopup));
        // Freeing reverses the bubbled state: the piece becomes draggable and takes its ground
        // cell. Its UI component stays, but the UI object it held is gone.
        Assert.False(Fields.RewardPieceBubblePool.Has(piece));
        Assert.True(Fields.DraggablePool.Has(piece));
        Assert.True(Service.Mappings!.UnitPlaceMap.HasGroundUnitPlace(new Vector2Int(2, 2)));
        Assert.Null(Fields.RewardPieceUiPool.Get(piece).RewardPieceUi);
    }

    [Fact]
    public void ABubbleThatExpiresWhileItsPopupIsOpenClosesIt()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        // Opens the popup through the service, without a tap, since only the closing matters here.
        kit.Pieces.BubbledPieceClicked(piece);
        Assert.True(kit.Rewards.Ui.IsShown(Panels.RewardUnbubblePopup));

        kit.Frame(11);
        kit.Rewards.Attack.Kit.Test.RunFrames(40);

        Assert.False(kit.Rewards.Ui.IsShown(Panels.RewardUnbubblePopup));
    }

    [Fact]
    public void AfterOneOfItsLastTwoSetsTheGeneratorStopsBubbles()
    {
        using var kit = new GeneratorKit(Generators(Set(1, ("chest_key", 1, 1, 1)) + "," + Set(1, ("chest_key", 1, 1, 1)) + "," + Set(1, ("chest_key", 1, 1, 1))), pieces: Pieces());
        kit.StartGenerating();
        kit.TakePiece();
        kit.Frame(1);

        Assert.Equal(1, kit.State.CurrentSetIndex);
        // Nothing was merged, yet the counter stands at 3, the configured maximum. Filling it up
        // is how further bubbles are stopped once the generator has moved on to the second of its
        // three sets.
        Assert.Equal(3, kit.BubbleState.BubblesDropped);
    }
}
