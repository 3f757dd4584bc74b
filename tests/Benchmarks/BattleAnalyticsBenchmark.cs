/*
 * Measures what battle analytics costs on a quiet frame and on a single gold gain. Setup registers
 * the event dispatcher and services, builds one world of targets, attacking warriors and linked
 * effects, then initialises the two analytics systems and primes the gold sums. The two benchmarks
 * share that state but drive it differently: one runs the systems, the other dispatches an event
 * straight through the dispatcher.
 */
using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The battle's analytics work per frame: the damage statistics and the analytics handlers over 200 running attacks
/// (all reported already) on 50 targets, with 20 knight bottle effects, when no event fires; and one gold gain with
/// its write-through of the per-source sums (12 sources) to the store.
/// Budget: ≤ 50 µs and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class BattleAnalyticsBenchmark
{
    private const int Attacks = 200;
    private const int Targets = 50;
    private const int KnightEffects = 20;

    private TestRuntime _test = null!;
    private EcsSystems _systems = null!;
    private GlobalEventDispatcher _events = null!;
    /// <summary>
    /// Built once and dispatched again on each call, so creating the event is not part of the
    /// measurement.
    /// </summary>
    private GoldIncomeEvent _gain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        BenchmarkStatics.Clear();
        Data.Create();
        GlobalService.Create();
        Service.Create();
        // The dispatcher is registered ahead of the named services, and those ahead of the
        // systems' Init, so each can be looked up by what starts after it.
        _events = new GlobalEventDispatcher();
        Service.Register(_events);
        GameTables.RegisterServices("TimestampService", "DoubleIncomeService", "DamageService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService");
        Data.Configs.WarriorConfig = new WarriorConfig("{\"config\":[{\"Id\":\"warrior\",\"BaseDamage\":10,\"DamageTime\":2,\"DamageLevelMultiplier\":1.2}]}");

        var world = new EcsWorld();
        Pools pools = Data.Battle.Pools;
        pools.Init(world);
        Data.Battle.Empty.World = world;
        // The static entity is stored in the shared battle data and also marked in its pool; both
        // are set before the systems start.
        Data.Battle.Empty.StaticEntity = world.NewEntity();
        pools.StaticPool.Add(Data.Battle.Empty.StaticEntity);
        var targets = new int[Targets];
        for (int i = 0; i < Targets; i++)
        {
            targets[i] = world.NewEntity();
            // Targets carry the damage statistics component from the start, so the measured frames
            // need not add it.
            pools.DamageAnalyticsPool.Add(targets[i]);
            pools.HealthPool.Add(targets[i]) = new HealthComponent { MaxHealth = new LargeNumber(1000), CurrentHealth = new LargeNumber(1000) };
        }

        // Attacks are dealt out round-robin: warriors 0, 50, 100 and 150 share target 0, giving
        // four attackers per target.
        for (int i = 0; i < Attacks; i++)
        {
            int warrior = world.NewEntity();
            pools.IdPool.Add(warrior).Id = "warrior";
            pools.LevelPool.Add(warrior).Level = 1 + (i % 9);
            pools.AttackerPool.Add(warrior).DamageTimeout = TimeSpan.FromSeconds(1.5);
            // Every third warrior, starting with the first, is off the ground: 67 of the 200.
            pools.ShapeshifterPool.Add(warrior).OnGround = i % 3 != 0;
            // The attack component sits on the warrior's own entity, which is therefore also its
            // AttackerEntity.
            pools.AttackPool.Add(warrior) = new AttackComponent { AttackerEntity = warrior, TargetEntity = targets[i % Targets] };
            // Marks the attack as already reported; without it the first frame would have 200
            // attack starts to handle.
            world.GetPool<StartAttackAnalyticsComponent>().Add(warrior);
            // The first 20 warriors each get a separate effect entity that points back to them
            // through the persistent link.
            if (i < KnightEffects)
            {
                int effect = world.NewEntity();
                pools.SplashDamagePool.Add(effect);
                pools.PersistentEntityLinkPool.Add(effect).LinkedEntity = warrior;
            }
        }

        _systems = new EcsSystems(world);
        _systems.Add(new AnalyticsUpdateSystem());
        _systems.Add(new AnalyticsSystem());
        _systems.Init();
        // Creates the sums for source_0 to source_11 before measuring, so the map keeps its size
        // of 12 during the run.
        for (int i = 0; i < 12; i++)
        {
            _events.Dispatch(new GoldIncomeEvent { Reason = "source_" + i, IncomeAmount = new LargeNumber(100) });
        }

        // source_5 is one of the twelve primed sources, so the gain raises an existing sum, by 25
        // per call, instead of adding a key.
        _gain = new GoldIncomeEvent { Reason = "source_5", IncomeAmount = new LargeNumber(25) };
        // One unmeasured frame takes first-run work out of the results.
        _systems.Run();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Teardown runs against the setup order: the systems go while their services still exist,
        // and the runtime goes last.
        _systems.Destroy();
        Service.Reset();
        _test.Dispose();
    }

    /// <summary>Systems 137 and 142 over the field's attacks; nothing is sent.</summary>
    [Benchmark]
    public void AnalyticsFrame() => _systems.Run();

    /// <summary>One gold gain: its source's sum and the whole map written through.</summary>
    [Benchmark]
    public void GoldIncomeEvent() => _events.Dispatch(_gain);
}
