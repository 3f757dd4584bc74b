using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One frame of the attack and damage systems (target checks, start, hits, damage, fall checks, priorities, deaths,
/// enemy specials) with the clock before and the clean-up after, on a field of 20 rows by 5 columns: 50 warriors,
/// each with the three tiles in front of it in reach, attack 50 enemies that never fall; every frame is 1/60 s of
/// game time, so every warrior hits once a second. With <see cref="ProtectedBuildings"/> two protected buildings are
/// guarded by six of those enemies (three each), and the protected-buildings system runs after the attack systems:
/// every hit on a protector plays the building's hit reaction. Budget: 0 B per frame; the protected buildings add at
/// most 5 µs.
/// </summary>
[MemoryDiagnoser]
public class AttackFrameBenchmark
{
    private ManualSystemClock _device = null!;
    private TestRuntime _runtime = null!;
    private FieldSetup _setup = null!;
    private EcsSystems _systems = null!;

    private readonly List<Animator> _buildingAnimators = new();

    [Params(false, true)]
    public bool ProtectedBuildings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _device = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        _runtime = TestRuntime.Create(systemClock: _device);
        _setup = AttackField.Create(_runtime, 50);
        EcsWorld world = _setup.World;

        if (ProtectedBuildings)
        {
            // Three protectors in a row ahead of the first two rows of warriors for each building.
            ProtectedBuilding(world, new[] { new Vector2Int(1, 0), new Vector2Int(1, 1), new Vector2Int(1, 2) });
            ProtectedBuilding(world, new[] { new Vector2Int(3, 2), new Vector2Int(3, 3), new Vector2Int(3, 4) });
        }

        _systems = AttackField.Systems(world, ProtectedBuildings ? new ProtectedBuildingsSystem() : null);

        // Warm up: the attacks start and every warrior has hit a few times.
        for (int i = 0; i < 300; i++)
        {
            AttackFrame();
        }

        if (world.Filter<AttackComponent>().Exc<DestroyedComponent>().End().Count != 50)
        {
            throw new InvalidOperationException("not every warrior attacks");
        }

        if (ProtectedBuildings && !_buildingAnimators.TrueForAll(a => a.GetBool(ProtectedBuildingsSystem.HitTrigger)))
        {
            throw new InvalidOperationException("a protected building never played its hit reaction");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _systems.Destroy();
        _setup.Dispose();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void AttackFrame()
    {
        _device.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        _systems.Run();
    }

    /// <summary>A building off the field with a chain to each of the enemies on <paramref name="protectorTiles"/>.</summary>
    private void ProtectedBuilding(EcsWorld world, Vector2Int[] protectorTiles)
    {
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        var obj = new SceneObject("ProtectedBuilding");
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = "Animations/ProtectedHall";
        var links = new SceneObject[protectorTiles.Length];
        for (int i = 0; i < links.Length; i++)
        {
            links[i] = new SceneObject("Link", null, obj.Transform);
        }

        pools.ProtectedBuildingPool.Add(entity).ProtectorTiles = protectorTiles;
        ref ProtectedBuildingVisualComponent visual = ref pools.ProtectedBuildingVisualPool.Add(entity);
        visual.CentralObject = new SceneObject("Central", null, obj.Transform);
        visual.Animator = animator;
        _buildingAnimators.Add(animator);
        visual.ProtectorPositions = protectorTiles;
        visual.LinkObjects = links;
        visual.AttachedObjects = new SceneObject[protectorTiles.Length];
    }
}
