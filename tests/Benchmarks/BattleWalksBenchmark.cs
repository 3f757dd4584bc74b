using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The battle's hot walks on the attack field of <see cref="AttackField"/> with every warrior attacking: the whole
/// attack frame, and single systems run alone in a still frame (no game time passes, so nothing hits or falls): the
/// fall checks over every entity with health, the attack timers, the checks of the attacks' targets, the attack starts
/// and the warriors' facing. Each walk of fixed work has a floor beside it: the same work over plain arrays that hold
/// the walked members and components in walk order. <see cref="Pairs"/> 6 is level 10's six warriors; 1,000 shows
/// how a walk grows.
/// </summary>
[MemoryDiagnoser]
public class BattleWalksBenchmark
{
    private ManualSystemClock _device = null!;
    private TestRuntime _runtime = null!;
    private FieldSetup _setup = null!;
    private EcsSystems _systems = null!;
    private EcsSystems _still = null!;
    private FinishAttackSystem _falls = null!;
    private WarriorAttacksDamageSystem _timers = null!;
    private CancelAttacksOnDestroyedEnemiesSystem _targets = null!;
    private StartAttackSystem _starts = null!;
    private WarriorOrientationSystem _facing = null!;

    private TimestampService _clock = null!;
    private HealthComponent[] _health = [];
    private int[] _attacks = [];
    private AttackComponent[] _attackRecords = [];

    [Params(6, 1_000)]
    public int Pairs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _device = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        _runtime = TestRuntime.Create(systemClock: _device);
        _setup = AttackField.Create(_runtime, Pairs);
        EcsWorld world = _setup.World;
        Pools pools = Data.Battle.Pools;
        foreach (int warrior in world.Filter<AttackerComponent>().End())
        {
            pools.ContentTransformPool.Add(warrior).Content = new SceneObject("Warrior").Transform;
        }

        _systems = AttackField.Systems(world);
        for (int i = 0; i < 300; i++)
        {
            AttackFrame();
        }

        EcsFilter attacks = world.Filter<AttackComponent>().Exc<DestroyedComponent>().End();
        if (attacks.Count != Pairs)
        {
            throw new InvalidOperationException("not every warrior attacks");
        }

        // The single systems run in a frame where no game time passes.
        _falls = new FinishAttackSystem();
        _timers = new WarriorAttacksDamageSystem();
        _targets = new CancelAttacksOnDestroyedEnemiesSystem();
        _starts = new StartAttackSystem();
        _facing = new WarriorOrientationSystem();
        _still = new EcsSystems(world).Add(_falls).Add(_timers).Add(_targets).Add(_starts).Add(_facing);
        _still.Init();
        Data.Battle.Time.LastGameTimestamp = Data.Battle.Time.CurrGameTimestamp;
        _clock = Service.Require<TimestampService>(nameof(BattleWalksBenchmark));

        EcsFilter health = world.Filter<HealthComponent>().Exc<CageComponent>().Exc<BuildingComponent>().End();
        _health = [.. Members(health).Select(e => pools.HealthPool.Get(e))];
        _attacks = [.. Members(attacks)];
        _attackRecords = [.. _attacks.Select(e => pools.AttackPool.Get(e))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _still.Destroy();
        _systems.Destroy();
        _setup.Dispose();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    /// <summary>One frame of 1/60 s of the attack and damage systems with the clock and the clean-up.</summary>
    [Benchmark]
    public void AttackFrame()
    {
        _device.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        _systems.Run();
    }

    /// <summary>The fall checks: every entity with health, none at zero.</summary>
    [Benchmark]
    public void FallChecks() => _falls.Run(_still);

    [Benchmark]
    public int FallChecksFloor()
    {
        int fallen = 0;
        HealthComponent[] health = _health;
        for (int i = 0; i < health.Length; i++)
        {
            if (health[i].CurrentHealth <= 0d)
            {
                fallen++;
            }
        }

        return fallen;
    }

    /// <summary>The attack timers: every attack's attacker checked and its timer advanced by a zero step.</summary>
    [Benchmark]
    public void AttackTimers() => _timers.Run(_still);

    /// <summary>
    /// The timers' floor reads the clock's step once as the system does (a constant zero would let the compiler drop
    /// the timer's add) and tests the timeout as the system's step does.
    /// </summary>
    [Benchmark]
    public int AttackTimersFloor()
    {
        EcsWorld world = _setup.World;
        EcsPool<AttackerComponent> attackers = Data.Battle.Pools.AttackerPool;
        TimeSpan step = _clock.GetGameDeltaTime();
        int due = 0;
        AttackComponent[] records = _attackRecords;
        for (int i = 0; i < records.Length; i++)
        {
            ref AttackComponent record = ref records[i];
            int attacker = record.AttackerEntity;
            if (!world.IsEntityAlive(attacker) || !attackers.Has(attacker))
            {
                continue;
            }

            record.DamageTimer += step;
            TimeSpan timeout = attackers.Get(attacker).DamageTimeout;
            if (record.DamageTimer >= timeout || timeout <= TimeSpan.Zero)
            {
                due++;
            }
        }

        return due;
    }

    /// <summary>The checks that every attack's target still stands.</summary>
    [Benchmark]
    public void TargetChecks() => _targets.Run(_still);

    [Benchmark]
    public int TargetChecksFloor()
    {
        EcsWorld world = _setup.World;
        EcsPool<HealthComponent> health = Data.Battle.Pools.HealthPool;
        int fallen = 0;
        AttackComponent[] records = _attackRecords;
        for (int i = 0; i < records.Length; i++)
        {
            int target = records[i].TargetEntity;
            if (!(world.IsEntityAlive(target) && health.Has(target) && health.Get(target).CurrentHealth > 0d))
            {
                fallen++;
            }
        }

        return fallen;
    }

    /// <summary>The attack starts: every attack checked against its attacker's choice, every warrior's attack found.</summary>
    [Benchmark]
    public void AttackStarts() => _starts.Run(_still);

    /// <summary>The warriors' facing toward their attacks' tiles.</summary>
    [Benchmark]
    public void Facing() => _facing.Run(_still);

    private static List<int> Members(EcsFilter filter)
    {
        var members = new List<int>();
        foreach (int e in filter)
        {
            members.Add(e);
        }

        return members;
    }
}
