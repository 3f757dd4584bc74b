/*
 * Creates a crystal reward on the box's tile and notes the amount in the box's analytics record.
 * PrepareReward rolls nothing, so CrystalReward must be set before GiveReward, as the bonus logic
 * does through SetRewardValue.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class CrystalPortalRewardWrapper : CrystalRewardWrapper, IPortalRewardWrapper
{
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // The fraction is dropped and the result held within int, so 12.9 gives 12, -3 gives 0 and
        // 3,000,000,000 gives 2,147,483,647.
        int crystals = (int)Math.Clamp(Math.Truncate(CrystalReward.Value), 0d, int.MaxValue);
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateCrystalReward(tile, crystals), source, ClaimImmediately(rewardBoxEntity));
        }

        // Fill takes no crystal amount, so the fields are set here, with CrystalReward as it was
        // before truncation.
        ref PortalBoxAnalyticsComponent record = ref PortalBox.Record(rewardBoxEntity);
        record.Crystals = CrystalReward;
        record.ItemType = "hard";
        record.ItemId = "crystalls";
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("hard", CrystalReward, source, "hard", sourceType);

    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}
