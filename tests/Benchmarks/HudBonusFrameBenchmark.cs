/*
 * Measures a steady frame of the HUD bonus in two halves: the systems that drive the bonus and the
 * button that shows it. Setup registers the services and tables, creates the world, initialises
 * the ten systems, shows the button on the main screen and then starts a bonus. It runs three full
 * frames through Frame before checking that the button is visible. After that nothing moves the
 * simulation time, so each half can be repeated alone without the bonus running out.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems.HudBonus;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the ten HUD bonus systems and of the HUD bonus button with a running bonus and nothing changing,
/// over the shipped tables and templates: the button is shown, its price set up and its bar running. Budget: 0 B per
/// frame and a small share of the battle frame (well under 10 µs).
/// </summary>
[MemoryDiagnoser]
public class HudBonusFrameBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsSystems _systems = null!;
    private HudBonusButton _button = null!;

    [GlobalSetup]
    public void Setup()
    {
        Halvorn.Game.GameTypes.RegisterAll();
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        GlobalService.Create();
        Service.Create();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = 60, MaxDynamite = 3, HudBonusActive = 1 };
        var events = new GlobalEventDispatcher();
        Service.Register(events);
        Service.Register(new TimestampService());
        Service.Register(new VelbrinService());
        // Text reads through _runtime, so the runtime must exist by now. The table is stored
        // before HudBonusService is created below.
        Data.Configs.HudBonusConfig = new HudBonusConfig(Text(HudBonusConfig.ConfigKey), Text(HudBonusConfig.RewardsKey));
        Data.Debug.DisableTutorial.Value = true;
        Data.Meta.CurrentLevel.Value = 5;
        var bonus = new HudBonusService();
        Service.Register(bonus);

        var ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        // The button reports its clicks.
        GameTables.RegisterServices("AnalyticsService");

        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        // Sent only after the pools are initialised and the world is stored, so a listener can use
        // both at once.
        events.Dispatch(new WorldCreatedEvent(world));
        _systems = new EcsSystems(world);
        // The systems are added in the order of this array, so moving an entry changes the order
        // in which they are handed to EcsSystems.
        foreach (BaseHudBonusSystem system in new BaseHudBonusSystem[]
        {
            new HudBonusInitSystem(), new HudBonusUnfocusResumeRewardSystem(), new HudBonusOfflineCooldownSystem(),
            new HudBonusTutorPauseRewardSystem(), new HudBonusTutorResumeRewardSystem(), new HudBonusNoInputResetCooldownSystem(),
            new HudBonusStartRewardSystem(), new HudBonusFinishPrematureRewardSystem(), new HudBonusFinishRewardSystem(),
            new HudBonusFadingSystem(),
        })
        {
            _systems.Add(system);
        }

        _systems.Init();
        MainScreen screen = ui.Show<MainScreen>(MainScreen.PanelName);
        _button = screen.AddSubpanel<HudBonusButton>(HudBonusButton.TemplateName, screen.BottomParent);
        // Started after the systems are initialised and the button exists, so the frames below
        // carry the start through both.
        bonus.StartBonusReward(new HudBonusRewardItem("gold_free", new LargeNumber(250)));
        // Moves the simulation one second past the start, so the bonus has some elapsed time to
        // show.
        Data.Battle.Time.CurrSimulationTimestamp = Data.Battle.Time.CurrSimulationTimestamp.AddSeconds(1);
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }

        // A hidden button would have less to do, and its benchmark would then report a time for
        // the wrong case.
        if (!_button.IsShown)
        {
            throw new InvalidOperationException("the bonus button is not shown");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void HudBonusSystemsFrame() => _systems.Run();

    [Benchmark]
    public void HudBonusButtonFrame() => _button.OnUpdate();

    /// <summary>
    /// Used only by Setup. The systems run first, so the button updates from the state they left in
    /// the same frame.
    /// </summary>
    private void Frame()
    {
        _systems.Run();
        _button.OnUpdate();
    }

    /// <summary>
    /// The key is a name under Configs/. The null-forgiving operator checks nothing at run time, so
    /// the key must name an existing text asset.
    /// </summary>
    private string Text(string key) => _runtime.Runtime.Resources.Load<TextAsset>("Configs/" + key)!.Text;
}
