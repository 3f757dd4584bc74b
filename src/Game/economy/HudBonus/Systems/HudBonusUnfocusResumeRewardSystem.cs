using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>After the app came back, a paused bonus waits the ad pause and then resumes with a fresh window.</summary>
public sealed class HudBonusUnfocusResumeRewardSystem : BaseHudBonusSystem
{
    private int _bonus = -1;

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest || IsSkippingTime)
        {
            return false;
        }

        _bonus = CurrentBonus;
        return _bonus >= 0;
    }

    protected override void Run()
    {
        if (!Pools.HudBonusRewardPool.Get(_bonus).AdsStarted && Meta.LastIsUnfocusPause && !Meta.IsUnfocusPause)
        {
            Bonus.TryRestartHudBonus(_bonus, Settings?.AdShowPause ?? 0);
        }

        Meta.LastIsUnfocusPause = Meta.IsUnfocusPause;
    }
}
