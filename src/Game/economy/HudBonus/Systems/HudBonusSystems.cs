/*
 * Runs the life of a HUD bonus, from restoring saved ones through starting, pausing and resuming
 * to ending them. The base class resolves services, builds the filter of live bonuses and calls a
 * system's Run only when its IsRunLogicAvailable allows it. The systems do not call each other:
 * they communicate through the pause flags and times in Meta and through the bonus components in
 * Pools. The idle and offline systems only move times that the start system reads, and the pause
 * systems set flags that hold back the start and finish systems.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>
/// The base of the ten HUD bonus systems: the world, the filter of every live bonus (portal ones included) and the
/// common availability test. Everything stays inert while both remote switches are off.
/// </summary>
public abstract class BaseHudBonusSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>
    /// Filled by Init, so the accessors below must not be used before base.Init has run.
    /// </summary>
    private HudBonusService _bonus = null!;
    private TimestampService _clock = null!;
    private UiManager _ui = null!;

    protected EcsWorld? World { get; private set; }

    protected EcsFilter? HudBonusRewardComponentFilter { get; private set; }

    /// <summary>The HUD bonus is switched on, its tutorial is behind the player and the level gate of its settings holds.</summary>
    public static bool IsHudBonusAvailable
    {
        // Static, and built only on global data, so it can be asked without a system instance or a
        // world.
        get
        {
            if (!RemoteConfigWrapper.IsHudBonusActive)
            {
                return false;
            }

            if (!Data.Meta.CompletedTutorials.Value.Contains("PortalTutorial") && !Data.Debug.DisableTutorial.Value)
            {
                return false;
            }

            HudBonusConfigData? settings = Settings;
            if (settings == null)
            {
                return false;
            }

            int level = Data.Meta.CurrentLevel.Value;
            // A player past the required level passes without a gate check. For a requirement of
            // level 8 and chunk 2, level 9 passes, while level 8 with gate 1 does not.
            return settings.LevelRequired < level
                || (settings.LevelRequired == level && Service.Get<GatesService>().GetCurrentGateNumber() >= settings.ChunkRequired);
        }
    }

    protected static HudBonusConfigData? Settings => Data.Configs.HudBonusConfig?.ConfigData;

    protected static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    protected static Pools Pools => Data.Battle.Pools;

    protected HudBonusService Bonus => _bonus;

    protected DateTime Now => _clock.GetSimulationTimestamp();

    protected bool IsSkippingTime => _clock.IsSkippingTime();

    protected IPanelController? TopPanel => _ui.TopPanelController;

    protected bool HasLiveBonus => HudBonusRewardComponentFilter != null && HudBonusRewardComponentFilter.Count > 0;

    public virtual void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        // Resolved even when both switches are off, because overrides go on to use these services
        // after the base call. The concrete type's name is passed along with each request.
        _bonus = Service.Require<HudBonusService>(GetType().Name);
        _clock = Service.Require<TimestampService>(GetType().Name);
        _ui = Service.Require<UiManager>(GetType().Name);
        if (!RemoteConfigWrapper.IsHudBonusActive && !RemoteConfigWrapper.IsHudBonusPortal)
        {
            return;
        }

        // World and the filter are set together, so a null World tells an override that the
        // feature is off.
        World = systems.GetWorld();
        HudBonusRewardComponentFilter = World.Filter<HudBonusRewardComponent>().Exc<DestroyedComponent>().End();
    }

    /// <summary>
    /// The single entry point for all the systems; a gate may also update state, so it should be
    /// evaluated once per pass.
    /// </summary>
    public void Run(EcsSystems systems)
    {
        if (IsRunLogicAvailable())
        {
            Run();
        }
    }

    protected abstract void Run();

    protected virtual bool IsRunLogicAvailable() => BaseTest;

    /// <summary>
    /// False whenever the HUD switch is off, even if the portal switch is on and the world is
    /// ready.
    /// </summary>
    protected bool BaseTest => IsHudBonusAvailable && World != null && World.IsAlive();

    /// <summary>
    /// Used next to the portal switch, so that portal bonuses can end without the tutorial and
    /// level conditions.
    /// </summary>
    protected bool WorldReady => World != null && World.IsAlive() && HudBonusRewardComponentFilter != null;

    /// <summary>
    /// Systems check for a value of zero or more before using it as an entity.
    /// </summary>
    protected int CurrentBonus => Bonus.TryGetCurrentHudBonusRewardEntity();
}

/// <summary>Restores the prices of saved bonuses and brings them back closed and without a running ad.</summary>
public sealed class HudBonusInitSystem : BaseHudBonusSystem
{
    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        // The base also builds the filter for the portal switch alone, so the HUD switch has to be
        // tested again here.
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null || HudBonusRewardComponentFilter == null)
        {
            return;
        }

        Bonus.LoadPriceWrappers(World);
        foreach (int entity in HudBonusRewardComponentFilter)
        {
            // A popup or ad flag left set would keep the finish system from ever ending the bonus,
            // so both are cleared through the reference.
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(entity);
            bonus.PopupOpened = false;
            bonus.AdsStarted = false;
        }
    }

    /// <summary>
    /// All the work is done in Init.
    /// </summary>
    protected override bool IsRunLogicAvailable() => false;

    protected override void Run()
    {
    }
}

/// <summary>After the app came back, a paused bonus waits the ad pause and then resumes with a fresh window.</summary>
public sealed class HudBonusUnfocusResumeRewardSystem : BaseHudBonusSystem
{
    /// <summary>
    /// Handed from the gate to Run within one pass, so both work on the same entity.
    /// </summary>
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
        // Detects the pass on which focus returned: the last flag is still true while the current
        // one is already false. A bonus whose ad has started is not restarted.
        if (!Pools.HudBonusRewardPool.Get(_bonus).AdsStarted && Meta.LastIsUnfocusPause && !Meta.IsUnfocusPause)
        {
            Bonus.TryRestartHudBonus(_bonus, Settings?.AdShowPause ?? 0);
        }

        // Must follow the comparison above, or the change would never be seen. It also happens
        // during an ad, and it releases the finish system, which waits while the last flag is
        // true.
        Meta.LastIsUnfocusPause = Meta.IsUnfocusPause;
    }
}

/// <summary>Holds the next bonus back for the start cooldown after a long absence, unless the field has many free tiles.</summary>
public sealed class HudBonusOfflineCooldownSystem : BaseHudBonusSystem
{
    /// <summary>
    /// Set once from the load entity; cleared after the load has been judged or when a live bonus
    /// is found.
    /// </summary>
    private bool _loaded;
    private DateTime _loadTime;
    /// <summary>
    /// Keeps the gate open after an absence was noticed, even if the first passes are spent
    /// skipping time.
    /// </summary>
    private bool _gameOpened;
    private CreateUnitService _createUnits = null!;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _createUnits = Service.Require<CreateUnitService>(nameof(HudBonusOfflineCooldownSystem));
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        EcsFilter loaded = World.Filter<GameLoadedComponent>().End();
        int entity = loaded.First();
        // Without a load entity the load check stays off and only focus returns are considered.
        if (entity >= 0)
        {
            _loaded = true;
            _loadTime = World.GetPool<GameLoadedComponent>().Get(entity).SaveTimestamp;
        }
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        if (HasLiveBonus)
        {
            // A bonus that is already live makes the load absence irrelevant, so it is not judged
            // after that bonus ends.
            _loaded = false;
            return false;
        }

        if (FocusedSaveTime(out _) || _loaded || _gameOpened)
        {
            _gameOpened = true;
            // Skipped time would distort the measured absence, so judging waits until the skipping
            // is over.
            return !IsSkippingTime;
        }

        return false;
    }

    protected override void Run()
    {
        HudBonusConfigData? settings = Settings;
        if (settings == null)
        {
            return;
        }

        // Strictly more than the limit counts as many: with a limit of 10, ten free tiles still
        // allow the delay and eleven cancel it.
        bool manyFreeTiles = _createUnits.GetFreePlacesCount() > settings.CooldownMaxFreeTilesCount;
        DateTime now = Now;
        if (_loaded)
        {
            // The limit is inclusive. With 300 idle seconds and a start cooldown of 45, a save 300
            // seconds old holds bonuses back until 45 seconds from now.
            if (!manyFreeTiles && (now - _loadTime).TotalSeconds >= settings.IdleCooldownSeconds)
            {
                Meta.FocusCooldownDateTime = now.AddSeconds(settings.StartCooldownSeconds);
            }

            _loaded = false;
            // Leaves here so that one pass does not judge both the load and a focus return.
            return;
        }

        // Read again because the gate discarded the time and may have opened for another reason.
        if (!FocusedSaveTime(out DateTime away) || manyFreeTiles)
        {
            return;
        }

        if ((now - away).TotalSeconds >= settings.IdleCooldownSeconds)
        {
            Meta.FocusCooldownDateTime = now.AddSeconds(settings.StartCooldownSeconds);
        }

        _gameOpened = false;
    }

    /// <summary>
    /// Returns false with a default date unless the static entity is alive and carries the focus
    /// component; the order of the tests keeps a negative or dead entity out of the pool lookup.
    /// </summary>
    private bool FocusedSaveTime(out DateTime saveTime)
    {
        saveTime = default;
        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (World == null || staticEntity < 0 || !World.IsEntityAlive(staticEntity) || !Pools.GameFocusedPool.Has(staticEntity))
        {
            return false;
        }

        saveTime = Pools.GameFocusedPool.Get(staticEntity).SaveTime;
        return true;
    }
}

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
        // A bonus already delayed is not paused a second time, and the tutorial flag keeps this
        // from repeating while the message stays on top.
        return _bonus >= 0 && !Pools.DelayedPool.Has(_bonus) && TopPanel is TutorialMessage && !Meta.IsTutorPause && !Meta.IsUnfocusPause;
    }

    /// <summary>
    /// The service's answer decides: true means the bonus was stopped and no pause is needed, false
    /// turns the tutorial pause on.
    /// </summary>
    protected override void Run() => Meta.IsTutorPause = !Bonus.TryStopHudBonusByRemainDuration(_bonus);
}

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
        // Needs a current bonus as well as the flag, because the restart works on that entity.
        return _bonus >= 0 && TopPanel is not TutorialMessage && Meta.IsTutorPause;
    }

    protected override void Run()
    {
        Bonus.TryRestartHudBonus(_bonus, Settings?.TutorStepsPauseSeconds ?? 0);
        // Lets the start, finish and fading systems work again; until then their gates stay
        // closed.
        Meta.IsTutorPause = false;
    }
}

/// <summary>An idle player on the main screen gets the next bonus as soon as the no-input time has passed.</summary>
public sealed class HudBonusNoInputResetCooldownSystem : BaseHudBonusSystem
{
    private const double CameraDragSeconds = 0.2;
    private EcsFilter? _cameraDragged;
    private bool _touchStarted;
    /// <summary>
    /// Set by a camera drag so that scrolling does not count as activity when the scroll exception
    /// is on.
    /// </summary>
    private bool _ignoreCameraDrag;
    private DateTime _touchStart;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        _cameraDragged = World.Filter<CameraDraggedEventComponent>().End();
        Meta.LastTouchDateTime = Now;
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest || Meta.IsTutorPause)
        {
            return false;
        }

        if (!Meta.IsUnfocusPause && !Meta.LastIsUnfocusPause)
        {
            // Idle time matters only while the player is waiting, so nothing is measured while a
            // bonus exists.
            if (CurrentBonus >= 0)
            {
                return false;
            }

            if (TopPanel is MainScreen)
            {
                return true;
            }
        }

        // Time on other screens or in the background is not idle time.
        Meta.LastTouchDateTime = Now;
        return false;
    }

    /// <summary>
    /// Takes a touch or a held left mouse button as a finger; Step receives all of this as
    /// arguments and does not read the input itself.
    /// </summary>
    protected override void Run() => Step(Input.TouchCount > 0 || Input.GetMouseButton(0), _cameraDragged != null && _cameraDragged.Count > 0, Now);

    /// <summary>One frame of the rule, with whether a finger is down and whether the camera was dragged this frame.</summary>
    public void Step(bool fingerDown, bool cameraDragged, DateTime now)
    {
        HudBonusConfigData? settings = Settings;
        if (settings == null)
        {
            return;
        }

        if (fingerDown && !_ignoreCameraDrag)
        {
            if (!_touchStarted)
            {
                _touchStarted = true;
                _touchStart = now;
            }

            if (!settings.NoInputScrollIgnore)
            {
                Meta.LastTouchDateTime = now;
                return;
            }

            if (!cameraDragged)
            {
                // Until 0.2 seconds have passed the touch may still become a camera drag, so the
                // idle time is not renewed yet.
                if ((now - _touchStart).TotalSeconds > CameraDragSeconds)
                {
                    Meta.LastTouchDateTime = now;
                    return;
                }
            }
            else
            {
                _ignoreCameraDrag = true;
            }
        }
        else if (_touchStarted)
        {
            _touchStarted = false;
            if (_ignoreCameraDrag)
            {
                // The touch was a scroll, so the idle time keeps running from its earlier start.
                _ignoreCameraDrag = false;
            }
            else
            {
                Meta.LastTouchDateTime = now;
            }
        }

        // Strictly greater: with a 20-second limit, 20.0 seconds do nothing and 20.1 make the next
        // bonus due now.
        if ((now - Meta.LastTouchDateTime).TotalSeconds > settings.NoInputCooldownSeconds)
        {
            Meta.NextAvailableBonusDateTime.Value = now;
            Meta.LastTouchDateTime = now;
        }
    }
}

/// <summary>Starts the next bonus, or resumes a delayed one with its full window, when the player is free to see it.</summary>
public sealed class HudBonusStartRewardSystem : BaseHudBonusSystem
{
    private const double RecheckSeconds = 1;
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

        // Two filters split the live bonuses by the delayed mark: the first blocks a new start,
        // the second offers a bonus to resume.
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
        // Cheap time checks come first. Each of the conditions must hold, and a delayed bonus has
        // to wait for them just like a new one.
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
            // Removing the mark moves the bonus to the running filter, which closes the gate on
            // the next pass.
            Pools.DelayedPool.Del(delayed);
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(delayed);
            // Taken before the start changes, so the full length survives: 40 seconds stay 40
            // seconds, counted from now.
            TimeSpan window = bonus.FinishBonusDateTime - bonus.StartBonusDateTime;
            bonus.StartBonusDateTime = now;
            bonus.FinishBonusDateTime = now + window;
            return;
        }

        HudBonusRewardItem? item = Bonus.RewardSelector?.TryCreateReward();
        if (item == null)
        {
            // Only a failed creation sets this wait; a successful start is held back by the
            // running filter instead.
            _nextRecheck = now.AddSeconds(RecheckSeconds);
            return;
        }

        Bonus.StartBonusReward(item);
        _analytics.SendHudBonusAvailable();
    }
}

/// <summary>Ends a bonus early when its reward stopped making sense (a hero bonus once a hero stands on the field).</summary>
public sealed class HudBonusFinishPrematureRewardSystem : BaseHudBonusSystem
{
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
            ref HudBonusRewardComponent bonus = ref Pools.HudBonusRewardPool.Get(entity);
            // An open popup or a decision already made takes precedence, so such a bonus is left
            // as it is.
            if (string.IsNullOrEmpty(bonus.Id) || bonus.PopupOpened || bonus.Accepted || bonus.Refused)
            {
                continue;
            }

            HudBonusRewardConfig? row = config.TryGetRewardConfig(bonus.Id);
            if (row != null && selector.GetBonusRewardOptionItem(row)?.Logic.IsFinishPremature() == true)
            {
                // Expiry and refusal are both recorded here; the entity itself is left for the
                // finish system.
                bonus.FinishBonusDateTime = now;
                bonus.Refused = true;
            }
        }
    }
}

/// <summary>Ends bonuses that were taken, refused or expired; nothing ends while its popup or ad is open or during a pause.</summary>
public sealed class HudBonusFinishRewardSystem : BaseHudBonusSystem
{
    /// <summary>
    /// Reused between passes to avoid a new list each time; its contents are valid only within one
    /// Run.
    /// </summary>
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
            // The last unfocus flag is tested too, so a bonus that ran out in the background is
            // kept until the resume system has handled the return. Delayed bonuses wait for the
            // start system.
            if (!bonus.PopupOpened && !bonus.AdsStarted && !Meta.IsUnfocusPause && !Meta.LastIsUnfocusPause && !Pools.DelayedPool.Has(entity))
            {
                service.TryFinishBonusReward(entity);
            }
        }
    }
}

/// <summary>Fades the button while a dragged finger is over it.</summary>
public sealed class HudBonusFadingSystem : BaseHudBonusSystem
{
    private EcsFilter? _touches;
    private EcsFilter? _drags;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        _touches = World.Filter<DragTouchComponent>().End();
        _drags = World.Filter<DragStartComponent>().End();
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        // Reset on each available pass, so fading needs a fresh hit from Run and ends with the
        // drag.
        Meta.IsFade = false;
        return !Meta.IsTutorPause && !Meta.IsUnfocusPause && HasLiveBonus && _drags != null && _drags.Count > 0;
    }

    protected override void Run()
    {
        int touch = _touches?.Last() ?? -1;
        if (touch < 0)
        {
            return;
        }

        Vector3 screen = Pools.DragTouchPool.Get(touch).ScreenPosition;
        // Only X and Y take part in the hit test; the button rectangle is in the same screen
        // space.
        Meta.IsFade = Meta.ButtonScreenRect.Contains(new Vector2(screen.X, screen.Y));
    }
}
