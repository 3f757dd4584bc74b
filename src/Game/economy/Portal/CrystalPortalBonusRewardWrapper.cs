
/*
 * Collects the crystals at once, whether or not the box is an ad box.
 */
namespace Client.Scripts.Korvath.RewardWrappers;

public sealed class CrystalPortalBonusRewardWrapper : CrystalPortalRewardWrapper
{
    protected override bool ClaimImmediately(int box) => true;
}
