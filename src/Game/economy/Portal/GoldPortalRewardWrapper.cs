/*
 * Pays gold scaled to the player's passive income. PrepareReward stores the amount in SoftReward,
 * and GiveReward or LoseReward reads it later, so preparation must come first unless the value is
 * set directly. The field reward carries the source, while the box's record keeps the amount.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class GoldPortalRewardWrapper : GoldRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The automated buildings' income over the box's income time, times a roll of the range; at least 1.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        float seconds = Data.Configs.PortalConfig?.ConfigData.PassiveIncomeTimeBox ?? 0f;
        // TimeSpan.FromSeconds throws on NaN and infinity, so these, like a missing, zero or
        // negative setting, become an empty span.
        TimeSpan span = float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        LargeNumber income = Service.Get<BuildingIncomeService>().GetSoftPassiveIncome(span);
        // An income of 500 over the span and a roll of 3 give 1500; a missing reward rolls 0,
        // which the next line raises to 1.
        LargeNumber gold = income * PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex));
        SoftReward = gold < 1d ? new LargeNumber(1d) : gold;
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateSoftReward(tile, SoftReward), source, ClaimImmediately(rewardBoxEntity));
        }

        PortalBox.Fill(rewardBoxEntity, 0, 0, SoftReward, LargeNumber.Zero, "gold", "gold");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("gold", SoftReward, source, "gold", sourceType);

    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}
