/*
 * Times one pass that asks a reward logic per configured row whether its reward is available and,
 * if so, what it is worth. Setup fills the static game state (Data, Service, GlobalService) by
 * hand instead of booting the game, then creates the entity world, lets Populate put units on the
 * field, and builds one logic per row against that world. The steps build on each other: pools are
 * initialised before entities are added, and the maps before tiles are occupied. TestEveryRow is
 * both the measured pass and Setup's final check, and Cleanup takes the world and the static state
 * down again.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One selection pass of the HUD bonus: every shipped reward row tested by its option logic (and valued when it is
/// available) against a 30 × 10 field holding 40 warriors and 15 producing buildings, with the shipped card, hero and
/// building tables. Budget: 50 µs for the whole pass.
/// </summary>
[MemoryDiagnoser]
public class HudBonusOptionsBenchmark
{
    private const int Rows = 30;
    private const int Columns = 10;

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private List<HudBonusRewardConfig> _rows = null!;
    /// <summary>
    /// Parallel to _rows: the logic at index i was created from row i's reward type and option, so
    /// the two must keep the same order and length.
    /// </summary>
    private BaseOptionLogic[] _logics = null!;

    [GlobalSetup]
    public void Setup()
    {
        Halvorn.Game.GameTypes.RegisterAll();
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        GlobalService.Create();
        Service.Create();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = 60, MaxDynamite = 3 };
        var events = new GlobalEventDispatcher();
        Service.Register(events);
        GameTables.RegisterServices("FieldService", "LevelMapService", "TimestampService");
        Client.Scripts.DataStorage.Configs configs = Data.Configs;
        configs.WarriorShopConfig = new WarriorShopConfig(Text(WarriorShopConfig.Key));
        configs.BuildingConfig = new BuildingConfig(Text(BuildingConfig.Key));
        configs.CardsConfig = new CardsConfig(Text(CardsConfig.Key));
        configs.HeroesConfig = new HeroesConfig(Text(HeroesConfig.Key));
        configs.HudBonusConfig = new HudBonusConfig(Text(HudBonusConfig.ConfigKey), Text(HudBonusConfig.RewardsKey));
        Data.Meta.Cards.Setup();
        Data.Meta.CurrentLevel.Value = 8;
        Data.Meta.HammersCount.Value = new LargeNumber(300);
        Data.Meta.CompletedTutorials.Value = new List<string> { BafferRandomOptionLogic.TutorialName };
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        // Index 29 for 30 rows, the last row counted from zero.
        Data.Battle.ClosedGatesRow = Rows - 1;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(50);
        // With 50 gold against a cost of 400, the field is one where the next warrior cannot be
        // paid for.
        Data.Battle.Empty.WarriorCost = new LargeNumber(400);

        GameTables.RegisterServices(
            "DoubleIncomeService", "CreateUnitService", "BuildingIncomeService", "UnitService", "AnalyticsService", "WarriorPriceService",
            "PurchasesHistoryService", "PurchasesCohortService", "HudBonusService", "HeroService");
        BuildingIncomeService income = Service.Get<BuildingIncomeService>();

        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        // Sent after the pools are bound to the world and the world is stored in Data, so a
        // listener that reads either finds them ready.
        events.Dispatch(new WorldCreatedEvent(_world));
        LevelMapService maps = Service.Require<LevelMapService>(nameof(HudBonusOptionsBenchmark));
        // Has to precede Populate, which enters every warrior and building in OccupiedMap.
        maps.InitMappings();
        Populate(maps);

        _rows = configs.HudBonusConfig.RewardsData!.Rewards!;
        // Created once here, so the measured pass holds no construction cost.
        _logics = _rows.Select(row => BaseOptionLogic.Create(row.RewardType, row.Option, _world)!).ToArray();
        // Guards against a meaningless figure: with no available row, GetRewardValue would never
        // run and the pass would time only the refusals.
        if (TestEveryRow() == 0)
        {
            throw new InvalidOperationException("no shipped row is available on the benchmark's field");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    /// <summary>How many rows were available; their values are asked for as the selector does.</summary>
    [Benchmark]
    public int TestEveryRow()
    {
        // Returned so that the benchmark runner consumes the result and the loop cannot be
        // optimised away.
        int available = 0;
        for (int i = 0; i < _rows.Count; i++)
        {
            HudBonusRewardConfig row = _rows[i];
            if (_logics[i].IsRewardAvailable(row.Parameters))
            {
                available++;
                _ = _logics[i].GetRewardValue(row.Parameters);
            }
        }

        return available;
    }

    /// <summary>
    /// The configuration keys double as resource names under Configs/. A resource that does not
    /// load makes the set-up throw here.
    /// </summary>
    private string Text(string key) => _runtime.Runtime.Resources.Load<TextAsset>("Configs/" + key)!.Text;

    /// <summary>The tent's rows 0 to 3, 40 warriors of levels 1 to 8 from row 5 on (leaving row 4 free) and 15 buildings.</summary>
    private void Populate(LevelMapService maps)
    {
        Pools pools = Data.Battle.Pools;
        int tent = _world.NewEntity();
        pools.TentMaxRowPool.Add(tent).MaxRow = 3;

        for (int i = 0; i < 40; i++)
        {
            // Ten warriors to a row: i = 0 stands at (5, 0), i = 39 at (8, 9), which fills rows 5
            // to 8 completely.
            var tile = new Vector2Int(5 + i / Columns, i % Columns);
            int warrior = _world.NewEntity();
            pools.AttackerPool.Add(warrior);
            pools.ShapeshifterPool.Add(warrior);
            // 7 and 8 share no factor, so any eight warriors in a row get eight different levels
            // (1, 8, 7, 6 and so on), five warriors of each level in all.
            pools.LevelPool.Add(warrior).Level = 1 + (i * 7 % 8);
            pools.PositionPool.Add(warrior).Position = tile;
            maps.OccupiedMap.CreateNewEntity(warrior, tile);
        }

        for (int i = 0; i < 15; i++)
        {
            // Three rows of five on columns 5 to 9, from (10, 5) to (12, 9), clear of the
            // warriors' last row, 8.
            var tile = new Vector2Int(10 + i / 5, 5 + i % 5);
            int building = _world.NewEntity();
            // Held by reference so that the two assignments below reach the component in the pool
            // and not a local copy.
            ref BuildingComponent component = ref pools.BuildingPool.Add(building);
            // Buildings 0, 4, 8 and 12 stay unowned, leaving 11 owned, so the logics meet both
            // kinds.
            component.Owned = i % 4 != 0;
            component.LocalLevel = new Observable<int>(1 + i % 5);
            pools.CanProducePool.Add(building);
            pools.IdPool.Add(building).Id = "house";
            pools.PositionPool.Add(building).Position = tile;
            pools.BuildingProducePool.Add(building).ProduceInterval = TimeSpan.FromSeconds(10 + i);
            // Orders run from 1 to 15 without gaps or repeats, following the creation order.
            pools.BuildingIncomeSettingsPool.Add(building).BuildingDistanceFromTentOrder = i + 1;
            maps.OccupiedMap.CreateNewEntity(building, tile);
        }
    }
}
