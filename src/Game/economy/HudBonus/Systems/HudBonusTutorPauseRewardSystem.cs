using Client.Scripts.DataStorage;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>A tutorial message on top hides the bonus, or ends it when little time is left.</summary>
public sealed class HudBonusTutorPauseRewardSystem : BaseHudBonusSystem
{
    private int _bonus = -1;

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        _bonus = CurrentBonus;
        return _bonus >= 0 && !Pools.DelayedPool.Has(_bonus) && TopPanel is TutorialMessage && !Meta.IsTutorPause && !Meta.IsUnfocusPause;
    }

    protected override void Run() => Meta.IsTutorPause = !Bonus.TryStopHudBonusByRemainDuration(_bonus);
}
