/*
 * Creates a baffer on the box's tile, reports it and fills the box's analytics record. Nothing is
 * rolled, so Minutes must already hold the wanted lifetime when GiveReward runs; the bonus logic
 * sets it through SetRewardValue just before.
 */
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class BafferPortalRewardWrapper : BafferRewardWrapper, IPortalRewardWrapper
{
    /// <summary>A baffer keeps the value it was made with (0: the default lifetime) unless the bonus logic sets one.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // A box without a position gets no baffer, but the event and the record below are written
        // either way.
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            Service.Get<CreateUnitService>().CreateBafferAtPos(tile, Minutes);
        }

        PortalBox.Analytics.SendItemAnalytics("buffer", 1, PortalBox.BafferCount, 1, source, "unit", sourceType, string.Empty);
        PortalBox.Fill(rewardBoxEntity, 1, 1, LargeNumber.Zero, LargeNumber.Zero, "unit", "buffer");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("buffer", 1, PortalBox.BafferCount, 1, source, "unit", sourceType, string.Empty);
}
