/*
 * Pays hammers, with a bonus when the player owns the hammer drop card. The total is fixed in
 * HummersCount by PrepareReward, so a card change between opening and payment does not alter it.
 * GiveReward then puts that amount on the box's tile and in its analytics record.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class HammersPortalRewardWrapper : HammersRewardWrapper, IPortalRewardWrapper
{
    public const string HammerDropCard = "card_increase_hammer_drop";

    /// <summary>A roll of the range, at least 1, plus the hammer card's percent of it rounded down.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        int n = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
        if (Data.Meta.Cards.IsCardUnlocked(HammerDropCard))
        {
            double percent = Service.Get<CardsService>().GetParameterValue(HammerDropCard);
            // With n at 7 and 20 percent, 1.4 rounds down to 1 and the total is 8; with n at 4,
            // 0.8 rounds down to 0 and nothing is added.
            double bonus = Math.Floor(percent / 100d * n);
            if (double.IsFinite(bonus) && bonus > 0d)
            {
                // The sum is made in double and capped before the cast, so a large bonus cannot
                // overflow int.
                n = (int)Math.Min(int.MaxValue, n + bonus);
            }
        }

        HummersCount = new LargeNumber(n);
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            PortalBox.FieldReward(Service.Get<FieldRewardService>().CreateHammerReward(tile, HummersCount), source, ClaimImmediately(rewardBoxEntity));
        }

        PortalBox.Fill(rewardBoxEntity, 0, 0, LargeNumber.Zero, HummersCount, "soft", "hammers");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("soft", HummersCount, source, "soft", sourceType);

    /// <summary>
    /// The box's first reward decides this, even when another reward of the group is paid.
    /// </summary>
    protected virtual bool ClaimImmediately(int box) => PortalBox.IsAdsBox(box);
}
