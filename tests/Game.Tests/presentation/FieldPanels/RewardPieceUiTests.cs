/*
 * Checks which of its two displays a reward piece's panel chooses. The first test lets a
 * GeneratorKit frame create the panel for a bubbled piece; the second shows a panel by hand and
 * calls Setup on a bare entity. Both go through the static Data.Battle pools, so the kit has to be
 * created first and outlive the pool accesses.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Generator;

namespace Halvorn.Game.Tests.Presentation.FieldPanels;

/// <summary>The reward piece's panel: a countdown while bubbled, the reward count of a final piece otherwise.</summary>
[Collection("Runtime")]
public class RewardPieceUiTests
{
    [Fact]
    public void ABubbledPieceShowsOnlyItsCountdownAndLeavesTimerModeWithItsBubble()
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.Piece("gold_pile", 2, 2, level: 2, bubbled: true);
        kit.Frame();

        RewardPieceUi panel = Data.Battle.Pools.RewardPieceUiPool.Get(piece).RewardPieceUi!;
        Assert.True(panel.IsTimerShown);
        Assert.False(panel.IsCountShown);
        Assert.NotEqual(string.Empty, panel.TimerText);

        // Updated once the bubble is gone, it turns to count mode (a piece below its final level shows nothing).
        Data.Battle.Pools.RewardPieceBubblePool.Del(piece);
        // Update is called directly with no frame in between, so the switch has to come from the
        // panel's own look at its piece.
        panel.Update();
        Assert.False(panel.IsTimerShown);
        Assert.False(panel.IsCountShown);
    }

    /// <summary>
    /// A null text means no count is shown. The gold_pile rows differ only in level: level 3 shows
    /// 50 while level 2 shows nothing, which pins the final-level condition.
    /// </summary>
    public static TheoryData<string, int, string?> Counts => new()
    {
        { "chest_key", 1, "2" },
        { "gold_pile", 3, "50" },
        { "gold_pile", 2, null },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void APieceOutsideABubbleShowsItsRewardCountOnlyAtItsFinalLevelFromTwoOn(string id, int level, string? count)
    {
        using var kit = new GeneratorKit(withGenerator: false);
        int piece = kit.World.NewEntity();
        Data.Battle.Pools.IdPool.Add(piece).Id = id;
        Data.Battle.Pools.LevelPool.Add(piece).Level = level;
        RewardPieceUi panel = kit.Rewards.Ui.ShowWorld<RewardPieceUi>(Panels.RewardPieceUI, kit.Rewards.Ui.RootTransform, Vector3.Zero)!;

        panel.Setup(piece);

        Assert.False(panel.IsTimerShown);
        Assert.Equal(count != null, panel.IsCountShown);
        if (count != null)
        {
            Assert.Equal(count, panel.CountText);
        }

        kit.Rewards.Ui.DeInitWorldPanel(panel);
    }
}
