/*
 * Summons a temporary hero on the box's tile and fills the box's analytics record. HeroId must be
 * set before GiveReward, since PrepareReward chooses no hero. The lifetime comes from the summon
 * service for that hero.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

public class HeroPortalRewardWrapper : HeroRewardWrapper, IPortalRewardWrapper
{
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        // An empty HeroId or a box without a position ends in the log entry; the record below is
        // filled in both cases.
        if (HeroId.Length > 0 && PortalBox.Tile(rewardBoxEntity) is { } tile)
        {
            HeroesSummonServiceComponent summon = Service.Get<HeroService>().Summon;
            summon.SummonTemporalHeroWithAnalytics(HeroId, summon.GetTemporalSummonLifetime(HeroId), tile, cost, sourceType, "portal_box");
        }
        else
        {
            ErrorLog.Write("HeroPortalRewardWrapper.GiveReward: no hero \"" + HeroId + "\" can be summoned for the box");
        }

        PortalBox.Fill(rewardBoxEntity, 1, 1, LargeNumber.Zero, LargeNumber.Zero, "hero", "hero_" + HeroId);
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source)
    {
    }
}
