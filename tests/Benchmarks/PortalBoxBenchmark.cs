/*
 * A call creates a box entity, has the portal service open it and pay its reward, then deletes the
 * box and the resulting warrior request. The set-up builds the world, pools, services and warriors
 * that those calls share, and runs one call itself before measuring starts. Since both created
 * entities are deleted, each call begins with the same 250 warriors and no request left over.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One portal box on a full 30 × 10 field (250 warriors of levels 1 to 5 in pairs or more, so no lone warrior is
/// answered, under a cap of 1,000): the tap's opening (missing-warrior count, offer check, group draw from the pools,
/// the wrapper's roll) and the payment (the warrior request on the box's tile), the box and request removed again.
/// </summary>
[MemoryDiagnoser]
public class PortalBoxBenchmark
{
    private const int Rows = 30;
    private const int Columns = 10;

    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private PortalService _portal = null!;
    private EcsFilter _requests = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        GlobalEventDispatcher events = BenchmarkStatics.Reset();
        // The cap of 1000 stays well above the 250 warriors placed below, so the field's size does
        // not hold back a warrior reward.
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { MaxUnits = 1000, PortalLevelStartFreeBoxCount = 0 };
        GameTables.RegisterServices("TimestampService", "FieldService", "LevelMapService", "CreateUnitService", "UnitService");
        Data.Meta.CurrentLevel.Value = 3;
        Data.Meta.PortalLevelStartFreeBoxCountLeft.Value = 0;
        Data.Configs.WarriorShopConfig = new WarriorShopConfig("""{"PriceFirst": 100, "Levels": [{"Level": 6, "BuyCountToNextLevel": 1000}]}""");
        Data.Configs.PortalConfig = new PortalConfig("""
            {"BoxCreatePeriodMin": 30, "BoxCreatePeriodMax": 30, "PoolRestorePeriod": 600, "RewardsByLevels": [{"StartLevel": 1, "RewardsGroups": [
              {"GroupId": "warrior_free", "Weight": 6, "Rewards": [{"Id": "warrior_free", "Type": "Warrior", "MinValue": 0, "MaxValue": 1}]},
              {"GroupId": "warrior_more", "Weight": 2, "Rewards": [{"Id": "warrior_more", "Type": "Warrior", "MinValue": 1, "MaxValue": 2}]},
              {"GroupId": "warrior_ads", "Weight": 2, "Rewards": [{"Id": "warrior_ads", "Type": "Warrior", "MinValue": 1, "MaxValue": 2, "IsForAds": true}]}]}]}
            """);
        Data.Battle.Empty.MapRows = Rows;
        Data.Battle.Empty.MapColumns = Columns;
        // Rows count from zero, so this is the last one, 29.
        Data.Battle.ClosedGatesRow = Rows - 1;

        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        // The pools and the shared world reference are set before the portal service is
        // initialised and before entities are added through those pools.
        Data.Battle.Empty.World = _world;
        BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        GameTables.RegisterServices("AnalyticsService", "VelbrinService", "PurchasesHistoryService", "PurchasesCohortService", "PortalService", "HeroService", "OffersService");
        _portal = Service.Get<PortalService>();
        _portal.Init();
        events.Dispatch(new WorldCreatedEvent(_world));
        Pools pools = Data.Battle.Pools;
        for (int i = 0; i < 250; i++)
        {
            int warrior = _world.NewEntity();
            // Ten warriors to a row: index 0 stands at (3, 0) and index 249 at (27, 9), so rows 3
            // to 27 are full and the box's tile at (1, 4) stays free.
            pools.PositionPool.Add(warrior).Position = new Vector2Int(3 + (i / Columns), i % Columns);
            pools.AttackerPool.Add(warrior);
            // The levels cycle through 1 to 5, which gives 50 warriors of each; index 7, for
            // example, gets level 3.
            pools.LevelPool.Add(warrior).Level = 1 + (i % 5);
        }

        // The ad group is never drawn: every box is an ad-free one.
        RemoteConfigWrapper.RemoteConfig.PortalNoAdsRewardsCount = 1000;
        // Must follow the config change above, so that the pool is rebuilt with the new count.
        _portal.RewardLogic!.RewardSelector.UpdateRewardPool();
        // Built once and kept, so the measured calls only iterate it.
        _requests = _world.Filter<CreateUnitRequestComponent>().End();
        // The first call's one-time work happens here, outside the measurement.
        OpenAndPayAFreeBox();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The portal service is shut down while the world and the static services still exist; the
        // runtime goes last.
        _portal.DeInit();
        _world.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public int OpenAndPayAFreeBox()
    {
        Pools pools = Data.Battle.Pools;
        int box = _world.NewEntity();
        pools.PortalRewardBoxPool.Add(box);
        pools.PositionPool.Add(box).Position = new Vector2Int(1, 4);
        _portal.OpenBox(box);
        // The reward index is read from the box's component only after OpenBox, which makes the
        // roll that is paid here.
        _portal.GiveReward(box, pools.PortalRewardBoxPool.Get(box).RewardIndex);

        // Stays -1 when the filter holds no entity; otherwise the loop keeps the last one, which
        // is the only one when a single request was made.
        int request = -1;
        foreach (int entity in _requests)
        {
            request = entity;
        }

        // Deleted once the loop over the filter has ended, and unanswered, so no warrior joins the
        // field between calls.
        _world.DelEntity(request);
        _world.DelEntity(box);
        return request;
    }
}
