using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>
/// A portal box's reward of one kind: rolls its amount when the box is opened, creates it on the box's tile when the
/// box is paid, and reports a reward the player let go.
/// </summary>
public interface IPortalRewardWrapper : IRewardWrapper
{
    void PrepareReward(int rewardBoxEntity, int rewardIndex);

    void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source);

    void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source);
}
