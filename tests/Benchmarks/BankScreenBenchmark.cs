using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The bank over the shipped templates and tables: opening it with every shelf (an active offer, the chests, the time
/// skippers, the hammers and the crystals) and closing it again; and one frame of the open bank while the free chest
/// card counts down, whose texts are written only when they change, so the bank adds no allocation to the frame.
/// </summary>
[MemoryDiagnoser]
public class BankScreenBenchmark
{
    private TestRuntime _runtime = null!;
    private UiManager _ui = null!;
    private EcsWorld _world = null!;

    [GlobalSetup(Target = nameof(OpenBankWithEveryShelf))]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        var resources = _runtime.Runtime.Resources;
        Data.Configs.CardsConfig = new CardsConfig(resources.Load<TextAsset>("Configs/cards_config")!.Text);
        Data.Configs.ChestsConfig = new ChestsConfig(resources.Load<TextAsset>("Configs/chests_config")!.Text);
        Data.Configs.ChestTypesConfig = new ChestTypesConfig(resources.Load<TextAsset>("Configs/chest_types_config")!.Text);
        Data.Configs.BankConfig = new BankConfig(resources.Load<TextAsset>("Configs/bank_config")!.Text);
        Data.Configs.ChestVisualConfig = resources.Load<ChestVisualConfig>("Configs/ChestVisualConfig");
        Data.Configs.AnimationsConfig = resources.Load<AnimationsConfig>("Configs/AnimationsConfig");
        Data.Configs.OfferConfig = new OfferConfig(resources.Load<TextAsset>("Configs/offers_config")!.Text);
        Data.Configs.OffersVisualConfig = resources.Load<OffersVisualConfig>("Configs/OffersVisualConfig");
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 10;
        Data.Meta.BankFreeChest.FreeChestCount.Value = 1;
        Data.Battle.Time.CurrSimulationTimestamp = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Data.Meta.BankFreeChest.FreeChestReadyTime.Value = Data.Battle.Time.CurrSimulationTimestamp.AddHours(3);
        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        Service.Register(new TimestampService());
        Service.Register(new TimeService());
        Service.Register(new ChestService());
        Service.Register(new FreeChestService());
        Service.Register(new TimeSkipperService());
        Service.Register(new OffersService());
        Data.Meta.Offers.ActiveOffers.Add(new ActiveOfferData { OfferId = "starter_pack" });
        Data.Meta.Offers.ActivatedOffersCount["0"] = 1;
        _ui = BenchmarkStatics.RegisterShippedUi(resources);
        // The bank reports its openings, and its time skips show the buildings' income.
        GameTables.RegisterServices("BuildingIncomeService", "AnalyticsService");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.DestroyAllPanels();
        _world.Destroy();
        _runtime.Dispose();
    }

    [IterationCleanup(Target = nameof(OpenBankWithEveryShelf))]
    public void RunFrame() => _runtime.RunFrames(1);

    [Benchmark]
    public int OpenBankWithEveryShelf()
    {
        BankScreen bank = BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton)
            ?? throw new InvalidOperationException("the bank is locked");
        int shelves = bank.Shelves.Count;
        _ui.Hide(BankScreen.PanelName);
        return shelves;
    }

    [GlobalSetup(Target = nameof(FrameWithOpenBank))]
    public void SetupOpenBank()
    {
        Setup();
        BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton);

        // Past the scroll; the measured frames then only count the free chest down.
        _runtime.RunFrames(60);
    }

    [Benchmark]
    public void FrameWithOpenBank() => _runtime.RunFrames(1);
}
