/*
 * Marks a bonus as refused and finished now when its reward logic reports IsFinishPremature; it
 * only edits the component and leaves the entity in the world.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus.Selector;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Ends a bonus early when its reward stopped making sense (a hero bonus once a hero stands on the field).</summary>
public sealed class HudBonusFinishPrematureRewardSystem : BaseHudBonusSystem
{
    /// <summary>
    /// The portal switch with a ready world is enough, so bonuses are checked even when the
    /// tutorial or level gate fails.
    /// </summary>
    protected override bool IsRunLogicAvailable() =>
        (BaseTest || (RemoteConfigWrapper.IsHudBonusPortal && WorldReady)) && !Meta.IsTutorPause && !Meta.IsUnfocusPause && HasLiveBonus;

    protected override void Run()
    {
        HudBonusRewardSelector? selector = Bonus.RewardSelector;
        HudBonusConfig? config = Data.Configs.HudBonusConfig;
        if (selector == null || config == null)
        {
            return;
        }

        DateTime now = Now;
        foreach (int entity in HudBonusRewardComponentFilter!)
        {
            // Taken by reference so that the two writes below reach the pool.
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(entity);
            if (string.IsNullOrEmpty(bonus.Id) || bonus.PopupOpened || bonus.Accepted || bonus.Refused)
            {
                continue;
            }

            HudBonusRewardConfig? row = config.TryGetRewardConfig(bonus.Id);
            // A missing option gives null, which does not equal true, so that bonus simply keeps
            // running.
            if (row != null && selector.GetBonusRewardOptionItem(row)?.Logic.IsFinishPremature() == true)
            {
                bonus.FinishBonusDateTime = now;
                bonus.Refused = true;
            }
        }
    }
}
