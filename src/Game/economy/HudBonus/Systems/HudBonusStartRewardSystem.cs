/*
 * Decides when a bonus may appear and then either resumes a delayed one or creates a new one. The
 * gate requires that no undelayed bonus exists, that the cooldowns are over and that the main
 * screen is on top. Run gives a delayed bonus priority and asks the reward selector only when
 * there is none. Analytics is told about new bonuses only.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Starts the next bonus, or resumes a delayed one with its full window, when the player is free to see it.</summary>
public sealed class HudBonusStartRewardSystem : BaseHudBonusSystem
{
    private const double RecheckSeconds = 1;
    /// <summary>
    /// Starts at the minimum date, so the first attempt is not held back.
    /// </summary>
    private DateTime _nextRecheck;
    private EcsFilter? _running;
    private EcsFilter? _delayed;
    private AnalyticsService _analytics = null!;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _analytics = Service.Require<AnalyticsService>(nameof(HudBonusStartRewardSystem));
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        // Delayed bonuses are left out, since counting them would keep the gate closed and they
        // could not resume.
        _running = World.Filter<HudBonusRewardComponent>().Exc<DestroyedComponent>().Exc<DelayedComponent>().End();
        _delayed = World.Filter<HudBonusRewardComponent>().Inc<DelayedComponent>().Exc<DestroyedComponent>().End();
    }

    protected override bool IsRunLogicAvailable()
    {
        HudBonusConfigData? settings = Settings;
        if (!BaseTest || settings == null || _running == null || Meta.IsTutorPause || Meta.IsUnfocusPause)
        {
            return false;
        }

        DateTime now = Now;
        // The start cooldown is measured from the level start; the focus cooldown is a separate
        // moment that must also have passed.
        return now >= _nextRecheck
            && (now - Data.Battle.StartLevelDateTime.Value).TotalSeconds >= settings.StartCooldownSeconds
            && now >= Meta.FocusCooldownDateTime
            && TopPanel is MainScreen
            && _running.Count == 0
            && now >= Meta.NextAvailableBonusDateTime.Value;
    }

    protected override void Run()
    {
        DateTime now = Now;
        int delayed = _delayed?.First() ?? -1;
        if (delayed >= 0)
        {
            Pools.DelayedPool.Del(delayed);
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(delayed);
            // The length must be read before the start is overwritten. A window from 10:00:00 to
            // 10:00:30 resumed at 10:05:00 ends at 10:05:30.
            TimeSpan window = bonus.FinishBonusDateTime - bonus.StartBonusDateTime;
            bonus.StartBonusDateTime = now;
            bonus.FinishBonusDateTime = now + window;
            return;
        }

        HudBonusRewardItem? item = Bonus.RewardSelector?.TryCreateReward();
        if (item == null)
        {
            // With no reward to offer, the selector is left alone for one second instead of being
            // asked on each pass.
            _nextRecheck = now.AddSeconds(RecheckSeconds);
            return;
        }

        Bonus.StartBonusReward(item);
        _analytics.SendHudBonusAvailable();
    }
}
