using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services.HudBonus;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Ends bonuses that were taken, refused or expired; nothing ends while its popup or ad is open or during a pause.</summary>
public sealed class HudBonusFinishRewardSystem : BaseHudBonusSystem
{
    private readonly List<int> _frame = [];

    protected override bool IsRunLogicAvailable() =>
        (BaseTest || (RemoteConfigWrapper.IsHudBonusPortal && WorldReady)) && !IsSkippingTime && !Meta.IsTutorPause && !Meta.IsUnfocusPause && HasLiveBonus;

    protected override void Run()
    {
        HudBonusService service = Bonus;

        // Ending a bonus takes it out of the filter: the frame's entities are gathered first.
        _frame.Clear();
        foreach (int entity in HudBonusRewardComponentFilter!)
        {
            _frame.Add(entity);
        }

        foreach (int entity in _frame)
        {
            HudBonusRewardComponent bonus = Pools.HudBonusRewardPool.Get(entity);
            if (!bonus.PopupOpened && !bonus.AdsStarted && !Meta.IsUnfocusPause && !Meta.LastIsUnfocusPause && !Pools.DelayedPool.Has(entity))
            {
                service.TryFinishBonusReward(entity);
            }
        }
    }
}
