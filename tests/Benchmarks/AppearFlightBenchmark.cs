using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One engine frame with <see cref="Flights"/> warriors in the air out of the tent (the engine's time scale slowed so
/// that none lands during the run), against the same frame with none: the difference is what the flights cost per
/// frame. Budget: no allocation per frame beyond the tweening library's own.
/// </summary>
[MemoryDiagnoser]
public class AppearFlightBenchmark
{
    private TestRuntime _runtime = null!;

    [Params(0, 100)]
    public int Flights { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        GlobalService.Create();
        Service.Create();
        var world = new EcsWorld();
        Data.Battle.Pools.Init(world);
        Data.Battle.Empty.World = world;
        BenchmarkStatics.AnnounceWorld(world, "LevelMapService");
        Pools pools = Data.Battle.Pools;
        int tent = world.NewEntity();
        pools.SceneObjectPool.Add(tent).SceneObject = new SceneObject("Tent");
        for (int i = 0; i < Flights; i++)
        {
            var warrior = new SceneObject("Warrior");
            new SceneObject("Content").Transform.Parent = warrior.Transform;
            warrior.Transform.Position = new Vector3(i % 5, 0f, i / 5);
            int entity = world.NewEntity();
            pools.SceneObjectPool.Add(entity).SceneObject = warrior;
            pools.PositionPool.Add(entity).Position = new Vector2Int(i / 5, i % 5);
            new WarriorAppearAnimation(tent, entity).StartFly(0f);
        }

        _runtime.Runtime.Time.TimeScale = 0.000001f;
        _runtime.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void FrameWithFlights() => _runtime.RunFrames(1);
}
