using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The big and small icons of each reward kind.</summary>
public sealed class RewardsViewConfig
{
    [Serialized] private List<RewardsViewInfo>? _rewardsViewInfos = null;

    public IReadOnlyList<RewardsViewInfo> RewardsViewInfos => _rewardsViewInfos ?? (IReadOnlyList<RewardsViewInfo>)Array.Empty<RewardsViewInfo>();

    /// <summary>The big sprite of the first entry of that kind, or null.</summary>
    public Sprite? GetBigSprite(RewardType rewardType) => Find(rewardType)?.BigSprite;

    /// <summary>The small sprite of the first entry of that kind, or null.</summary>
    public Sprite? GetSmallSprite(RewardType rewardType) => Find(rewardType)?.SmallSprite;

    private RewardsViewInfo? Find(RewardType rewardType)
    {
        if (_rewardsViewInfos == null)
        {
            return null;
        }

        foreach (RewardsViewInfo info in _rewardsViewInfos)
        {
            if (info != null && info.RewardType == rewardType)
            {
                return info;
            }
        }

        return null;
    }
}

/// <summary>The icons of one reward kind.</summary>
public sealed class RewardsViewInfo
{
    public RewardType RewardType;
    public Sprite? BigSprite;
    public Sprite? SmallSprite;
}
