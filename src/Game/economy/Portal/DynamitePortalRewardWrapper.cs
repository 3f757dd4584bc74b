/*
 * Pays a box's reward as a bomb by adding a unit request entity to the battle world. PrepareReward
 * keeps the rolled level in Level, and GiveReward later reads it for the request, the event and
 * the box's record. LoseReward takes its numbers from that record instead of from Level.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class DynamitePortalRewardWrapper : DynamiteRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The bomb's level is rolled from the range like the other kinds' amounts, at least 1 (the bonus logic sets its value instead).</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        // A missing reward rolls 0 and becomes level 1; a range of 3 to 5 gives 3, 4 or 5.
        Level = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile && world.IsAlive())
        {
            Pools pools = Data.Battle.Pools;
            // The request, the bomb's details and the tile go on one new entity, separate from the
            // box, which the portal logic destroys right after payment.
            int request = world.NewEntity();
            pools.CreateUnitRequestPool.Add(request);
            ref DynamiteRewardComponent dynamite = ref pools.DynamiteRewardPool.Add(request);
            dynamite.DynamiteLevel = Level;
            dynamite.BombId = "dynamite";
            pools.PositionPool.Add(request).Position = tile;
        }

        PortalBox.Analytics.SendItemAnalytics("dynamite", 1, AnalyticsService.LiveBombCount(), Level, source, "dynamite", sourceType, string.Empty);
        PortalBox.Fill(rewardBoxEntity, 1, Level, LargeNumber.Zero, LargeNumber.Zero, "dynamite", "dynamite");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
        // Has is checked first because Record would add a record to a box that has none; such a
        // box reports a count and level of 0.
        PortalBoxAnalyticsComponent record = Data.Battle.Pools.PortalBoxAnalyticsPool.Has(rewardBoxEntity) ? PortalBox.Record(rewardBoxEntity) : default;
        PortalBox.Analytics.SendItemLossAnalytics("dynamite", record.UnitCount, AnalyticsService.LiveBombCount(), record.UnitLevel, source, "dynamite", sourceType, string.Empty);
    }
}
