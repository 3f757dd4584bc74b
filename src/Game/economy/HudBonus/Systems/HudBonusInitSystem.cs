/*
 * Prepares the bonus entities already in the world once, in Init; the run gate stays closed, so
 * later passes do nothing.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Restores the prices of saved bonuses and brings them back closed and without a running ad.</summary>
public sealed class HudBonusInitSystem : BaseHudBonusSystem
{
    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        // With only the portal switch on, the base has built the filter, but this method still
        // leaves the bonuses untouched.
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null || HudBonusRewardComponentFilter == null)
        {
            return;
        }

        Bonus.LoadPriceWrappers(World);
        foreach (int entity in HudBonusRewardComponentFilter)
        {
            // The reference makes the resets land in the pool.
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(entity);
            bonus.PopupOpened = false;
            bonus.AdsStarted = false;
        }
    }

    protected override bool IsRunLogicAvailable() => false;

    protected override void Run()
    {
    }
}
