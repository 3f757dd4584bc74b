/*
 * Pays a portal box with one warrior. PrepareReward draws the level into WarriorLevel, so it has
 * to run on the same instance before GiveReward or LoseReward. A super box is marked on the box's
 * analytics record, which both read to report the card as the source.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class WarriorsPortalRewardWrapper : WarriorsRewardWrapper, IPortalRewardWrapper
{
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        PortalRewardData? reward = PortalBox.Reward(rewardBoxEntity, rewardIndex);
        int shopLevel = Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1;
        // The roll is an offset from the shop's level: 5 with a roll of -2 gives 3, while 1 with
        // -2 gives -1, raised to 1.
        WarriorLevel = Math.Max(1, shopLevel + PortalBox.Roll(reward));
        if (reward == null || reward.GetSourceType() != SourceType.Free || !Data.Meta.Cards.IsCardUnlocked(PerkCards.CardSuperBox))
        {
            return;
        }

        // The debug flag skips the chance draw, yet still needs a free reward and the unlocked
        // card.
        bool super = Data.Debug.IsPortalSuperBox || Service.Get<CardsService>().IsProbabilisticCardSuccess(PerkCards.CardSuperBox);
        if (!super)
        {
            return;
        }

        // Added after the floor of 1, so the bonus counts in full.
        WarriorLevel += CardsConfig.SuperBoxWarriorLevelBonus;
        PortalBox.Record(rewardBoxEntity).IsSuper = 1;
        Data.Battle.Pools.SpawnOnDestroyPool.GetOrAdd(rewardBoxEntity).PoolItem = PoolItemType.PortalSuperBoxClick;
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        PortalBox.Fill(rewardBoxEntity, 1, WarriorLevel, LargeNumber.Zero, LargeNumber.Zero, "unit", "warrior");
        if (PortalBox.Record(rewardBoxEntity).IsSuper == 1)
        {
            source = ItemsSourcesNames.CardSuperBox;
        }

        PortalBox.Analytics.SendItemAnalytics("warrior", 1, PortalBox.WarriorCount, WarriorLevel, source, "unit", sourceType, string.Empty);
        if (PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            Service.Get<CreateUnitService>().CreateUnitRequest(WarriorLevel, tile);
        }
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
        // Has is tested first: a box without a record keeps the caller's source.
        if (Data.Battle.Pools.PortalBoxAnalyticsPool.Has(rewardBoxEntity) && PortalBox.Record(rewardBoxEntity).IsSuper == 1)
        {
            source = ItemsSourcesNames.CardSuperBox;
        }

        PortalBox.Analytics.SendItemLossAnalytics("warrior", 1, PortalBox.WarriorCount, WarriorLevel, source, "unit", sourceType, string.Empty);
    }
}
