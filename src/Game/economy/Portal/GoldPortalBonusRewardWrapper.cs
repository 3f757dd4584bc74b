
namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>The HUD-bonus variant: the gold is always collected at once.</summary>
public sealed class GoldPortalBonusRewardWrapper : GoldPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}
