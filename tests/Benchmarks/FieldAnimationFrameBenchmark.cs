using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the field's animation systems (rows 59 to 67) and sound systems (rows 106 to 113) over 1,000
/// entities with their markers: 200 straight moves and 100 chains of legs that never end, 200 attackers with their
/// attacks and blows (hit events staying from frame to frame, no clean-up runs), 200 dying enemies whose death has not
/// played through, 100 explosion targets, and the sound markers (merges, drops, defeats, swings) that make every sound
/// system play each frame through a live audio manager. Budget: 0 B per frame in the systems.
/// </summary>
[MemoryDiagnoser]
public class FieldAnimationFrameBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private EcsSystems _systems = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        Halvorn.Game.GameTypes.RegisterAll();
        GlobalService.Create();
        Service.Create();
        _world = new EcsWorld();
        Data.Battle.Pools.Init(_world);
        Data.Battle.Empty.World = _world;
        BenchmarkStatics.AnnounceWorld(
            _world, "Pool", "TimestampService", "AudioManager", "ProcedureAnimationService", "GatesService", "AttackService", "LevelMapService", "AttackAnimationService", "ProtectedBuildingService");
        Pools pools = Data.Battle.Pools;
        var far = new Vector3(1000f, 0f, 1000f);
        for (int i = 0; i < 200; i++)
        {
            int e = WithObject(pools);
            pools.DirectMovementAnimationPool.Add(e) = new DirectMovementAnimationComponent { To = far, Time = TimeSpan.FromDays(1) };
        }

        for (int i = 0; i < 100; i++)
        {
            int e = WithObject(pools);
            pools.DirectSequenceAnimationPool.Add(e) = new DirectSequenceAnimationComponent
            {
                Steps = [new DirectSequenceAnimationStep { To = far, Time = TimeSpan.FromDays(1) }, new DirectSequenceAnimationStep { From = far, Time = TimeSpan.FromDays(1) }],
            };
        }

        var targets = new int[100];
        for (int i = 0; i < 200; i++)
        {
            int warrior = _world.NewEntity();
            pools.AttackerPool.Add(warrior);
            pools.ShapeshifterPool.Add(warrior).OnGround = true;
            pools.AnimatorPool.Add(warrior).Animator = NewAnimator();
            pools.MergedPool.Add(warrior);
            int target = _world.NewEntity();
            pools.AnimatorPool.Add(target).Animator = NewAnimator();
            if (i < targets.Length)
            {
                targets[i] = target;
            }

            int attack = _world.NewEntity();
            pools.AttackPool.Add(attack) = new AttackComponent { AttackerEntity = warrior, TargetEntity = target };
            pools.WarriorHitEventPool.Add(_world.NewEntity()) = new WarriorHitEventComponent { WarriorEntity = warrior };
            pools.WarriorStartHitEventPool.Add(_world.NewEntity()).WarriorEntity = warrior;
        }

        for (int i = 0; i < 200; i++)
        {
            int enemy = _world.NewEntity();
            pools.EnemyPool.Add(enemy);
            pools.JustDefeatedPool.Add(enemy);
            pools.DefeatedPool.Add(enemy);
            pools.DeathAnimationPool.Add(enemy);
            pools.DamageAnimationsPool.Add(enemy).DestroyAfterDeathAnimation = true;
            pools.AnimatorPool.Add(enemy).Animator = NewAnimator();
        }

        pools.ExplodeEventPool.Add(_world.NewEntity()) = new ExplodeEventComponent { TargetEntities = targets };
        _systems = new EcsSystems(_world);
        foreach (BattleSystemRow row in BattleSystemOrder.Rows)
        {
            if (row.IsPresent && row.Number is (>= 59 and <= 67 and not 62 and not 63 and not 66) or (>= 106 and <= 113))
            {
                _systems.Add(row.Create!(null!)!);
            }
        }

        _systems.Init();

        // One engine frame gives the moves their frame time; the benchmark runs the systems alone.
        _runtime.RunFrames(1);
        _systems.Run();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _systems.Destroy();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void FieldAnimationFrame() => _systems.Run();

    private int WithObject(Pools pools)
    {
        int e = _world.NewEntity();
        pools.SceneObjectPool.Add(e).SceneObject = new SceneObject("Moving");
        return e;
    }

    private static Animator NewAnimator()
    {
        var animator = new SceneObject("Model").AddComponent<Animator>();
        animator.Controller = "Animations/FieldUnit";
        return animator;
    }
}
