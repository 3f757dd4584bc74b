/*
 * Measures the heroes screen and the hero timers, with a separate setup for each benchmark. Each
 * setup first calls Common, which loads the hero tables, puts two heroes into a new world and
 * registers the services and the interface. The setups for the two frame benchmarks then show
 * their own screen and run a few updates. Those benchmarks drive the interface only by invoking
 * the shared timer's Update, so what they measure depends on what their setup left open.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The heroes screen over the shipped templates and hero tables, with a timed mage and a gifted knight on the field:
/// opening it (from show to hide), one frame while it is open, and one frame of the main screen's hero timers between
/// two game seconds. Budget for the frames: 0 B (labels are written only when their text changes).
/// </summary>
[MemoryDiagnoser]
public class HeroesScreenBenchmark
{
    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;
    private Client.Scripts.Tools.Services.Timer _timer = null!;
    /// <summary>
    /// Set only by SetupTimers, and null while the other two benchmarks run.
    /// </summary>
    private HeroTimersSubpanel? _timers;

    private void Common()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Service.Register(new TimestampService());
        Service.Register(new TimeService());
        ResourceSystem resources = _runtime.Runtime.Resources;
        Data.Configs.HeroesConfig = new HeroesConfig(resources.Load<TextAsset>("Configs/" + HeroesConfig.Key)!.Text);
        Data.Configs.HeroAbilitiesConfig = new HeroAbilitiesConfig(resources.Load<TextAsset>("Configs/" + HeroAbilitiesConfig.Key)!.Text);
        Data.Configs.HeroesObjectsConfig = resources.Load<HeroObjectsConfig>(ConfigPath.HeroObjectsConfig);
        Data.Meta.CurrentLevel.Value = 8;
        Data.Meta.Heroes.UnlockedHeroes.Value = new List<string> { "knight", "merchant", "mage" };
        Data.Meta.Heroes.PermanentlySummonedHeroes.Value = new List<string> { "knight" };
        var world = new EcsWorld();
        Data.Battle.Empty.World = world;
        Data.Battle.Pools.Init(world);
        // A fixed start time makes the remaining times the same in each run; it moves only where a
        // setup advances it.
        Data.Battle.Time.CurrGameTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Hero(world, "knight", null);
        Hero(world, "mage", TimeSpan.FromMinutes(10));
        // Created once the tables, the unlocked heroes and the world with its two heroes are in
        // place, so that it can find them from the start.
        var heroes = new HeroService();
        Service.Register(heroes);
        _ui = BenchmarkStatics.RegisterShippedUi(resources);
        // The summon area looks for a free tile; the screen reports its clicks and reads its texts from the SDK.
        GameTables.RegisterServices("CreateUnitService", "AnalyticsService", "VelbrinService");

        _timer = GlobalService.Timer;
    }

    /// <summary>
    /// Without a lifetime the hero gets no DelayedDestroyComponent, which is how the knight differs
    /// from the mage. With one, the time left and the initial value start equal, so none of the ten
    /// minutes has passed yet.
    /// </summary>
    private static void Hero(EcsWorld world, string id, TimeSpan? lifetime)
    {
        int hero = world.NewEntity();
        world.GetPool<HeroComponent>().Add(hero);
        world.GetPool<IdComponent>().Add(hero).Id = id;
        if (lifetime is TimeSpan left)
        {
            ref DelayedDestroyComponent delayed = ref world.GetPool<DelayedDestroyComponent>().Add(hero);
            delayed.TimeLeft = left;
            delayed.InitialValue = left;
        }
    }

    [GlobalSetup(Target = nameof(OpenHeroesScreen))]
    public void SetupOpen() => Common();

    [GlobalSetup(Target = nameof(HeroesScreenFrame))]
    public void SetupScreen()
    {
        Common();
        _ui.Show<HeroesScreen>(HeroesScreen.PanelName).HeroesSubpanel.SelectorSubpanel.ButtonLeft.InvokeButtonClick();
        // Lets the work caused by opening the screen and by the click finish before measuring,
        // leaving only the steady frame.
        for (int i = 0; i < 3; i++)
        {
            _timer.Update.Invoke();
        }
    }

    [GlobalSetup(Target = nameof(HeroTimersFrame))]
    public void SetupTimers()
    {
        Common();
        MainScreen screen = _ui.Show<MainScreen>(MainScreen.PanelName);
        _timers = screen.AddSubpanel<MainRightBottomSubpanel>(MainRightBottomSubpanel.TemplateName, screen.BottomParent).Timers;
        _timer.Update.Invoke();
        // The clock steps one second between two updates, so the timers have handled a change of
        // second. It then stands still, so the measured frames all fall within the same second.
        Data.Battle.Time.CurrGameTimestamp += TimeSpan.FromSeconds(1);
        _timer.Update.Invoke();
        // Expects one item each for the knight and the mage; with fewer, the benchmark would time
        // a list that is partly or wholly empty.
        if (_timers.Items.Count != 2)
        {
            throw new InvalidOperationException("the timers did not list both heroes: " + _timers.Items.Count);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void OpenHeroesScreen()
    {
        _ui.Show<HeroesScreen>(HeroesScreen.PanelName);
        // Hiding the screen in the same call makes the next call a real opening again.
        _ui.Hide(HeroesScreen.PanelName);
    }

    [Benchmark]
    public void HeroesScreenFrame() => _timer.Update.Invoke();

    /// <summary>
    /// Has the same body as HeroesScreenFrame; only the setup differs, with the main screen shown
    /// here instead of the heroes screen.
    /// </summary>
    [Benchmark]
    public void HeroTimersFrame() => _timer.Update.Invoke();
}
