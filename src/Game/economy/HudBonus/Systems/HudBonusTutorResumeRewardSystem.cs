using Client.Scripts.DataStorage;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>When the tutorial message is gone, the hidden bonus comes back after the tutorial pause.</summary>
public sealed class HudBonusTutorResumeRewardSystem : BaseHudBonusSystem
{
    private int _bonus = -1;

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        _bonus = CurrentBonus;
        return _bonus >= 0 && TopPanel is not TutorialMessage && Meta.IsTutorPause;
    }

    protected override void Run()
    {
        Bonus.TryRestartHudBonus(_bonus, Settings?.TutorStepsPauseSeconds ?? 0);
        Meta.IsTutorPause = false;
    }
}
