using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The chest and card rules on the shipped tables at level 10: rolling the largest generated chest (the golden chest,
/// 40 cards and its hammers, from a stored seed); the library's sorted cards over every shipped card; and one frame of
/// the bank's free-chest production while its timer runs (it should allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class ChestsBenchmark
{
    private TestRuntime _test = null!;
    private ChestService _chests = null!;
    private CardsService _cards = null!;
    private BankChestProduceSystem _produce = null!;
    private EcsSystems _systems = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        Data.Create();
        GlobalService.Create();
        Service.Create();
        GameTables.RegisterServices("GlobalEventDispatcher", "TimestampService");
        Data.Configs.BuildingConfig = new BuildingConfig(Text(BuildingConfig.Key));
        Data.Configs.CardsConfig = new CardsConfig(Text(CardsConfig.Key));
        Data.Configs.ChestsConfig = new ChestsConfig(Text(ChestsConfig.Key));
        Data.Configs.ChestTypesConfig = new ChestTypesConfig(Text(ChestTypesConfig.Key));
        Data.Configs.BankConfig = new BankConfig(Text(BankConfig.Key));
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 10;
        Data.Meta.Cards.UnlockCard("house");
        Data.Meta.Cards.UnlockCard("card_gold_skeleton");

        GameTables.RegisterServices("ChestService", "CardsService", "TimeService", "FreeChestService");
        _chests = Service.Get<ChestService>();
        _cards = Service.Get<CardsService>();
        FreeChestService free = Service.Get<FreeChestService>();
        // An online frame: both clocks stand at the same moment, the timer runs.
        TimeData clock = Data.Battle.Time;
        DateTime now = DateTime.UtcNow;
        clock.StartFrameTimestamp = clock.LastGameTimestamp = clock.CurrGameTimestamp = clock.LastSimulationTimestamp = clock.CurrSimulationTimestamp = now;
        Data.Meta.BankFreeChest.FreeChestCount.Value = 0;
        free.ResetTimer();

        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        _systems = new EcsSystems(world);
        _produce = new BankChestProduceSystem();
        _produce.Init(_systems);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchmarkStatics.Clear();
        _test.Dispose();
    }

    /// <summary>The golden chest at level 10 from a stored seed.</summary>
    [Benchmark]
    public int RollGoldenChest() => _chests.CreateRewardFromChest("golden_chest", -1, 12345).Cards.Count;

    /// <summary>Every shipped card grouped by rarity and sorted in library order.</summary>
    [Benchmark]
    public int SortedCards() => _cards.GetSortedCards().Count;

    /// <summary>One frame of free-chest production with the timer running.</summary>
    [Benchmark]
    public void ProduceFrame() => _produce.Run(_systems);

    private static string Text(string key) => File.ReadAllText(Path.Combine(TestRuntime.DefaultContentPath, "Configs", key + ".json"));
}
