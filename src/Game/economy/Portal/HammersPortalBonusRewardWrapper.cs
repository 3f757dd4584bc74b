
/*
 * Collects the hammers at once, whether or not the box is an ad box.
 */
namespace Client.Scripts.Korvath.RewardWrappers;

public sealed class HammersPortalBonusRewardWrapper : HammersPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}
