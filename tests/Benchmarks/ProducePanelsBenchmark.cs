using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of 30 produce panels (the shipped template, the shipped building and card tables) refreshing with
/// nothing changing: period progress, automation badges, state groups, boost tint and the period's gold. Budget:
/// 0 B per frame. A second benchmark times one level-up recount that runs to the per-purchase cap (a building whose
/// levels all cost one coin, past its last band, with more gold than it could ever spend).
/// </summary>
[MemoryDiagnoser]
public class ProducePanelsBenchmark
{
    private const string CheapRow = """
        {"Id": "cheap_bench", "Income": {"HammersPerUpgradeMultiplier": 1, "BaseIncomeTimer": 10,
          "BaseIncomeTimerBuildingMultiplier": 1, "BaseIncomeCoefficientA": 0, "BaseIncomeCoefficientB": 10,
          "BaseLocalLevelUpgradeCost": 1, "LocalLevelUpgradeCostMultiplier": 1, "Upgrades": [
            {"Level": 1, "MinUpgradeLevel": 1, "MaxUpgradeLevel": 10, "LocalLevelUpgradeIncomeMultiplier": 1, "LocalLevelUpgradeIncomeMultiplierFinal": 1.5}]}}
        """;

    private TestRuntime _runtime = null!;
    private Client.Scripts.Tools.Services.Timer _timer = null!;
    private BuildingConfig _buildings = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        // A panel's income counts the doubled-income boost and rounds as the game does.
        GameTables.RegisterServices("TimestampService", "DoubleIncomeService", "BuildingIncomeService", "CardsService", "ValueTypeService");
        ResourceSystem resources = _runtime.Runtime.Resources;
        JsonNode table = JsonNode.Parse(resources.Load<TextAsset>("Configs/" + BuildingConfig.Key)!.Text)!;
        table["config"]!.AsArray().Add(JsonNode.Parse(CheapRow));
        _buildings = new BuildingConfig(table.ToJsonString());
        Data.Configs.BuildingConfig = _buildings;
        Data.Configs.CardsConfig = new CardsConfig(resources.Load<TextAsset>("Configs/" + CardsConfig.Key)!.Text);
        Data.Configs.BuildingsVisualConfig = resources.Load<BuildingsVisualConfig>(ConfigPath.BuildingVisualConfig);
        Data.Meta.Cards.Setup();
        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1234);
        var ui = BenchmarkStatics.RegisterShippedUi(resources);

        Pools pools = Data.Battle.Pools;
        string[] ids = { "house", "farm", "mill", "bakery", "smithy" };
        for (int i = 0; i < 30; i++)
        {
            int building = world.NewEntity();
            ref BuildingComponent component = ref pools.BuildingPool.Add(building);
            component.Owned = true;
            component.LocalLevel = new Observable<int>(1 + i);
            pools.IdPool.Add(building).Id = ids[i % ids.Length];
            pools.CanProducePool.Add(building);
            ref BuildingProduceComponent produce = ref pools.BuildingProducePool.Add(building);
            produce.StartProduceTimestamp = Data.Battle.Time.CurrGameTimestamp;
            produce.ProduceInterval = TimeSpan.FromDays(1);
            pools.BuildingIncomeSettingsPool.Add(building).AutomationLevel = 3;
            if (i % 3 == 0)
            {
                pools.AutomatedProducePool.Add(building);
            }

            ui.CreateSubpanel<ProduceBuildingUI>(BuildingUI.ProduceSubpanelName, ui.RootTransform).SetupWithData(building);
        }

        _timer = GlobalService.Timer;
        if (_timer.Update.GetListenersCount() < 30)
        {
            throw new InvalidOperationException("the panels' listeners are missing: " + _timer.Update.GetListenersCount());
        }

        // Settle every text once, as the first frames of a level do.
        for (int i = 0; i < 3; i++)
        {
            _timer.Update.Invoke();
        }

        if (ProduceBuildingUI.CountLevels(_buildings, "cheap_bench", 10, int.MaxValue, 1e300).Levels != ProduceBuildingUI.MaxLevelsPerPurchase)
        {
            throw new InvalidOperationException("the recount does not reach the cap");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void ThirtyPanelsFrame() => _timer.Update.Invoke();

    [Benchmark]
    public int RecountAtTheCap() => ProduceBuildingUI.CountLevels(_buildings, "cheap_bench", 10, int.MaxValue, 1e300).Levels;
}
