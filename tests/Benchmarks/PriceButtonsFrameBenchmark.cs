/*
 * Measures what a batch of UI refresh listeners costs when the data they read does not change.
 * Setup fills the static Data state, creates buttons and world panels that listen to the shared
 * global timer, and keeps that timer in a field. The benchmark raises only the timer's Update
 * event and runs no engine frame, so the listeners alone are measured. Balances and pools are
 * filled before the widgets that depend on them are set up.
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
/// One frame of refreshes with nothing changing: 50 price buttons (gold, hammers, crystals and advert buttons, ten of
/// each, and ten free ones that have no refresh) and 20 world panels: ten reward-piece panels counting down bubbles
/// whose time stands still and ten generator panels (five offering a set, five resting with the time left), all from
/// the shipped templates. Budget: 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class PriceButtonsFrameBenchmark
{
    private TestRuntime _runtime = null!;
    private Client.Scripts.Tools.Services.Timer _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        GameTables.RegisterServices("TimestampService");
        var ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        GameTables.RegisterServices("AnalyticsService", "VelbrinService");

        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(500);
        Data.Meta.HammersCount.Value = new LargeNumber(5);
        Data.Meta.Crystals.CrystalsCount.Value = 20;
        for (int i = 0; i < 10; i++)
        {
            // Gold prices are 0, 100 or 200 and stay under the 500 held. Hammer prices run from 0
            // to 9 against a balance of 5, and crystal prices from 0 to 45 against 20, so those
            // two groups have buttons on both sides of their balance.
            Create<SoftPriceButton>(ui, "SoftPriceButton").Setup(100 * (i % 3), "100", "100");
            Create<HammersPriceButton>(ui, "HammersPriceButton").Setup(i, "Generator", "h", "h");
            Create<CrystalsPriceButton>(ui, "CrystalsPriceButton").Setup(5 * i, "Generator", BankOpenReason.NotEnoughCrystals, "c", "c");
            Create<AdsPriceButton>(ui, "AdsPriceButton").Setup("ad_rewarded_generator", "on", "off");
            Create<FreePriceButton>(ui, "FreePriceButton").Setup("Free");
        }

        GameTables.RegisterServices("TimeService");
        for (int i = 0; i < 10; i++)
        {
            int piece = world.NewEntity();
            Data.Battle.Pools.RewardPieceBubblePool.Add(piece).TimeLeft = TimeSpan.FromSeconds(30 + i);
            RewardPieceUi panel = ui.ShowWorld<RewardPieceUi>(Panels.RewardPieceUI, ui.RootTransform, Vector3.Zero)!;
            panel.Setup(piece);
        }

        for (int i = 0; i < 10; i++)
        {
            int generator = world.NewEntity();
            // Filled through the ref, so the values are in the pool before the panel is handed the
            // entity. Indices 5 to 9 rest, with 70.2 to 74.2 seconds left.
            ref GeneratorComponent state = ref Data.Battle.Pools.GeneratorPool.Add(generator);
            state.State = i < 5 ? GeneratorState.ReadyToGenerate : GeneratorState.Cooldown;
            state.Cooldown = TimeSpan.FromSeconds(65.2 + i);
            state.EntriesUsage = [2, 1];
            state.TotalCount = 4;
            GeneratorUi panel = ui.ShowWorld<GeneratorUi>(Panels.GeneratorPanel, ui.RootTransform, Vector3.Zero)!;
            panel.Setup(generator);
        }

        _timer = GlobalService.Timer;
        // A lost subscription would make the frame look cheaper than it is, so setup fails when
        // fewer than 70 listeners are attached.
        if (_timer.Update.GetListenersCount() < 70)
        {
            throw new InvalidOperationException("the refreshes are missing: " + _timer.Update.GetListenersCount());
        }

        // Settle every state once, as the first frames do.
        for (int i = 0; i < 3; i++)
        {
            _timer.Update.Invoke();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PriceButtonsAndWorldPanelsFrame() => _timer.Update.Invoke();

    /// <summary>
    /// Binds a new button to its own panel instance under the UI root; the caller still has to give
    /// it a price through Setup. A missing template or panel throws, so the load cannot shrink
    /// unnoticed.
    /// </summary>
    private static T Create<T>(UiManager ui, string template)
        where T : BasePriceButton, new()
    {
        Template? t = Resources.Load<Template>("Templates/Ui/" + template) ?? throw new InvalidOperationException("no template " + template);
        Panel panel = t.Instantiate(ui.RootTransform).GetComponent<Panel>() ?? throw new InvalidOperationException(template + " has no panel");
        var button = new T();
        button.Init(panel);
        return button;
    }
}
