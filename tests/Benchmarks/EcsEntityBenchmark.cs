using BenchmarkDotNet.Attributes;
using Halvorn.Engine.Ecs;

namespace Halvorn.Benchmarks;

/// <summary>
/// Single entity operations in a world with a realistic number of filters on the pools involved. Each figure is per
/// entity (1,000 per invocation).
/// </summary>
[MemoryDiagnoser]
public class EcsEntityBenchmark
{
    private const int Batch = 1_000;

    private EcsWorld _world = null!;
    private EcsPool<BenchPosition> _positions = null!;
    private EcsPool<BenchHealth> _health = null!;
    private EcsPool<BenchMarker> _markers = null!;
    private readonly int[] _existing = new int[Batch];

    [GlobalSetup]
    public void Setup()
    {
        _world = new EcsWorld();
        _positions = _world.GetPool<BenchPosition>();
        _health = _world.GetPool<BenchHealth>();
        _markers = _world.GetPool<BenchMarker>();

        // Filters that the pools below must keep up to date, as systems of a battle would have them.
        _world.Filter<BenchPosition>().End();
        _world.Filter<BenchPosition>().Inc<BenchHealth>().End();
        _world.Filter<BenchPosition>().Exc<BenchMarker>().End();
        _world.Filter<BenchHealth>().Inc<BenchMarker>().End();
        _world.Filter<BenchMarker>().End();
        _world.Filter<BenchHealth>().Exc<BenchVelocity>().End();

        for (int i = 0; i < Batch; i++)
        {
            _existing[i] = _world.NewEntity();
            _health.Add(_existing[i]);
        }

        CreateAddDelete();
        AddAndRemoveMarker();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Destroy();

    /// <summary>New entity, two components, delete entity (the ids recycle on the next tick).</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void CreateAddDelete()
    {
        _world.AdvanceTick();
        for (int i = 0; i < Batch; i++)
        {
            int e = _world.NewEntity();
            _positions.Add(e).X = i;
            _health.Add(e).Value = i;
            _world.DelEntity(e);
        }
    }

    /// <summary>Add and remove a marker on an existing entity.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void AddAndRemoveMarker()
    {
        int[] entities = _existing;
        for (int i = 0; i < entities.Length; i++)
        {
            _markers.Add(entities[i]);
            _markers.Del(entities[i]);
        }
    }

    /// <summary>A Has and a Get on an existing entity.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int HasAndGet()
    {
        int sum = 0;
        int[] entities = _existing;
        for (int i = 0; i < entities.Length; i++)
        {
            if (_health.Has(entities[i]))
            {
                sum += _health.Get(entities[i]).Value;
            }
        }

        return sum;
    }
}
