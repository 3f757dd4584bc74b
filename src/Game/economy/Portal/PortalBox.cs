using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>What the portal wrappers share: the box's reward, tile and analytics record, and the random roll of a range.</summary>
internal static class PortalBox
{
    public static PortalRewardData? Reward(int box, int rewardIndex)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.PortalRewardBoxPool.Has(box))
        {
            return null;
        }

        List<PortalRewardData>? rewards = pools.PortalRewardBoxPool.Get(box).RewardGroupData?.Rewards;
        return rewards != null && rewardIndex >= 0 && rewardIndex < rewards.Count ? rewards[rewardIndex] : null;
    }

    /// <summary>The group's first reward is paid with an advert.</summary>
    public static bool IsAdsBox(int box) => Reward(box, 0)?.IsForAds == true;

    public static Vector2Int? Tile(int box) => Data.Battle.Pools.PositionPool.Has(box) ? Data.Battle.Pools.PositionPool.Get(box).Position : null;

    public static ref PortalBoxAnalyticsComponent Record(int box) => ref Data.Battle.Pools.PortalBoxAnalyticsPool.GetOrAdd(box);

    public static void Fill(int box, int unitCount, int unitLevel, LargeNumber gold, LargeNumber hammers, string itemType, string itemId)
    {
        ref PortalBoxAnalyticsComponent record = ref Record(box);
        record.UnitCount = unitCount;
        record.UnitLevel = unitLevel;
        record.Gold = gold;
        record.Hammers = hammers;
        record.ItemType = itemType;
        record.ItemId = itemId;
    }

    /// <summary>A whole number drawn uniformly from the reward's range, both ends included (a reversed range is read low to high).</summary>
    public static int Roll(PortalRewardData? reward)
    {
        if (reward == null)
        {
            return 0;
        }

        int min = Math.Min(reward.MinValue, reward.MaxValue);
        int max = Math.Max(reward.MinValue, reward.MaxValue);
        long upper = (long)max + 1;
        return upper > int.MaxValue
            ? max
            : Runtime.Current?.Random.Range(min, (int)upper) ?? Random.Shared.Next(min, (int)upper);
    }

    public static AnalyticsService Analytics => Service.Get<AnalyticsService>();

    public static int WarriorCount => Service.Get<UnitService>().GetCurrentWarriorCount();

    public static int BafferCount => Service.Get<UnitService>().GetBafferCount();

    /// <summary>A gold, hammer or crystal reward on the tile, attributed to the source and collected at once when asked.</summary>
    public static void FieldReward(int entity, string source, bool claimImmediately)
    {
        if (entity < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        pools.ItemSourceAnalyticsPool.GetOrAdd(entity).Source = source;
        if (claimImmediately)
        {
            pools.ClaimImmediatePool.GetOrAdd(entity);
        }
    }
}
