/*
 * Supplies the HUD bonus systems with their services, a world filter over bonuses not yet
 * destroyed, and a gate around their work. Init resolves the services and then builds the filter
 * if either remote switch is on. On each pass the public Run asks IsRunLogicAvailable and calls
 * the protected Run only on true, so subclasses put conditions in the former and work in the
 * latter. What the systems share with each other goes through Meta and Pools, not through fields
 * here.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>
/// The base of the ten HUD bonus systems: the world, the filter of every live bonus (portal ones included) and the
/// common availability test. Everything stays inert while both remote switches are off.
/// </summary>
public abstract class BaseHudBonusSystem : IEcsInitSystem, IEcsRunSystem
{
    private HudBonusService _bonus = null!;
    private TimestampService _clock = null!;
    private UiManager _ui = null!;

    protected EcsWorld? World { get; private set; }

    protected EcsFilter? HudBonusRewardComponentFilter { get; private set; }

    /// <summary>The HUD bonus is switched on, its tutorial is behind the player and the level gate of its settings holds.</summary>
    public static bool IsHudBonusAvailable
    {
        // The gate number matters only on exactly the required level. With LevelRequired 5 and
        // ChunkRequired 3, level 4 fails, level 5 needs gate 3 or higher, and level 6 passes at
        // any gate.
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
        // Services are resolved before the switch test, so Bonus, Now and TopPanel work in a
        // subclass even when World stays null.
        _bonus = Service.Require<HudBonusService>(GetType().Name);
        _clock = Service.Require<TimestampService>(GetType().Name);
        _ui = Service.Require<UiManager>(GetType().Name);
        if (!RemoteConfigWrapper.IsHudBonusActive && !RemoteConfigWrapper.IsHudBonusPortal)
        {
            return;
        }

        World = systems.GetWorld();
        HudBonusRewardComponentFilter = World.Filter<HudBonusRewardComponent>().Exc<DestroyedComponent>().End();
    }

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
    /// Needs the HUD switch itself, so a setup with only the portal switch on fails here.
    /// </summary>
    protected bool BaseTest => IsHudBonusAvailable && World != null && World.IsAlive();

    /// <summary>
    /// Skips the tutorial and level tests, for work that must also cover portal bonuses.
    /// </summary>
    protected bool WorldReady => World != null && World.IsAlive() && HudBonusRewardComponentFilter != null;

    /// <summary>
    /// Callers treat a negative value as no current bonus.
    /// </summary>
    protected int CurrentBonus => Bonus.TryGetCurrentHudBonusRewardEntity();
}
