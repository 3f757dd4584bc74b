using BenchmarkDotNet.Attributes;
using Halvorn.Engine.Ecs;

namespace Halvorn.Benchmarks;

/// <summary>
/// Walks of one filter: entity ids only, one component read per entity, one component written per entity, two
/// components per entity (half the entities match), the same writes as a step run by the plain filter (checked after
/// every run, and by a step that says it keeps the walked pools; each also as a step that is not handed its entity),
/// the same writes through packed filters (as a step and as a loop inside the walk's <c>using</c>), and the floor of
/// that work over plain arrays (for two components also in the layout the plain filter walks). Divide by the member
/// count for the cost of one visit. Also the look-up of an existing filter.
/// </summary>
[MemoryDiagnoser]
public class FilterWalkBenchmark
{
    private EcsWorld _world = null!;
    private EcsFilter _one = null!;
    private EcsFilter _two = null!;
    private EcsPool<BenchPosition> _positions = null!;
    private EcsPool<BenchVelocity> _velocities = null!;
    private EcsWorld _packedWorld = null!;
    private EcsFilter _packed = null!;
    private EcsPool<BenchPosition> _packedPositions = null!;
    private EcsPool<BenchVelocity> _packedVelocities = null!;
    private BenchPosition[] _plainPositions = [];
    private BenchVelocity[] _plainVelocities = [];
    private PositionPair[] _plainPairs = [];
    private EcsFilter _healthOne = null!;
    private EcsPool<BenchHealth> _health = null!;
    private EcsFilter _packedHealthOne = null!;
    private EcsPool<BenchHealth> _packedHealth = null!;
    private BenchHealth[] _plainHealth = [];

    [Params(1_000, 10_000, 100_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new EcsWorld();
        _positions = _world.GetPool<BenchPosition>();
        _velocities = _world.GetPool<BenchVelocity>();
        Fill(_world, _positions, _velocities);

        // The same entities in a world whose two-component filter keeps both pools packed.
        _packedWorld = new EcsWorld();
        _packedPositions = _packedWorld.GetPool<BenchPosition>();
        _packedVelocities = _packedWorld.GetPool<BenchVelocity>();
        _packed = _packedWorld.Filter<BenchPosition>().Inc<BenchVelocity>().EndPacked();
        Fill(_packedWorld, _packedPositions, _packedVelocities);

        // One component on every entity, walked plainly and packed.
        _health = _world.GetPool<BenchHealth>();
        _packedHealth = _packedWorld.GetPool<BenchHealth>();
        _packedHealthOne = _packedWorld.Filter<BenchHealth>().EndPacked();
        for (int e = 0; e < Entities; e++)
        {
            _health.Add(e).Value = e;
            _packedHealth.Add(e).Value = e;
        }

        _healthOne = _world.Filter<BenchHealth>().End();
        _plainHealth = new BenchHealth[Entities];

        _one = _world.Filter<BenchPosition>().End();
        LookUpExisting();
        _two = _world.Filter<BenchPosition>().Inc<BenchVelocity>().End();
        _plainPositions = new BenchPosition[_two.Count];
        _plainVelocities = new BenchVelocity[_two.Count];
        int k = 0;
        foreach (int e in _two)
        {
            _plainPositions[k] = _positions.Get(e);
            _plainVelocities[k] = _velocities.Get(e);
            k++;
        }

        _plainPairs = new PositionPair[_two.Count];
        k = 0;
        foreach (int e in _two)
        {
            _plainPairs[k].Other = _positions.Get(e - 1);
            _plainPairs[k].Member = _positions.Get(e);
            k++;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Destroy();
        _packedWorld.Destroy();
    }

    [Benchmark]
    public int IdsOnly()
    {
        int sum = 0;
        foreach (int e in _one)
        {
            sum += e;
        }

        return sum;
    }

    [Benchmark]
    public int OneComponent()
    {
        int sum = 0;
        foreach (int e in _one)
        {
            sum += _positions.Get(e).X;
        }

        return sum;
    }

    [Benchmark]
    public void OneComponentWritten()
    {
        foreach (int e in _healthOne)
        {
            _health.Get(e).Value++;
        }
    }

    /// <summary>The same writes as a step run by the plain filter, in its order.</summary>
    [Benchmark]
    public void OneComponentWrittenStep()
    {
        var step = default(GrowEach);
        _healthOne.Run(_health, ref step);
    }

    /// <summary>The same writes by a step that says it keeps the walked pool: no check after each run.</summary>
    [Benchmark]
    public void OneComponentWrittenKeepingStep()
    {
        var step = default(GrowKeeping);
        _healthOne.Run(_health, ref step);
    }

    /// <summary>The same writes by a step that is not handed its entity: the walk reads no member ids.</summary>
    [Benchmark]
    public void OneComponentWrittenComponentStep()
    {
        var step = default(GrowComponent);
        _healthOne.Run(_health, ref step);
    }

    /// <summary>The same writes as a step over a one-pool packed filter's span.</summary>
    [Benchmark]
    public void OneComponentWrittenPacked()
    {
        var step = default(GrowStep);
        _packedHealthOne.RunPacked(_packedHealth, ref step);
    }

    /// <summary>The same span, the loop written inside the walk's <c>using</c>.</summary>
    [Benchmark]
    public void OneComponentWrittenPackedWalk()
    {
        using EcsFilter.PackedWalk walk = _packedHealthOne.WalkPacked();
        Span<BenchHealth> health = walk.Of(_packedHealth);
        for (int i = 0; i < health.Length; i++)
        {
            health[i].Value++;
        }
    }

    /// <summary>The floor of a one-component write walk: one plain array.</summary>
    [Benchmark]
    public void OnePlainArray()
    {
        BenchHealth[] health = _plainHealth;
        for (int i = 0; i < health.Length; i++)
        {
            health[i].Value++;
        }
    }

    [Benchmark]
    public void TwoComponents()
    {
        foreach (int e in _two)
        {
            ref BenchPosition p = ref _positions.Get(e);
            p.X += _velocities.Get(e).X;
        }
    }

    /// <summary>The same work as a step run by the plain filter, in its order.</summary>
    [Benchmark]
    public void TwoComponentsStep()
    {
        var step = default(MoveEach);
        _two.Run(_positions, _velocities, ref step);
    }

    /// <summary>The same work by a step that says it keeps the walked pools: no check after each run.</summary>
    [Benchmark]
    public void TwoComponentsKeepingStep()
    {
        var step = default(MoveKeeping);
        _two.Run(_positions, _velocities, ref step);
    }

    /// <summary>The same work by a step that is not handed its entity, checked after every run.</summary>
    [Benchmark]
    public void TwoComponentsComponentStep()
    {
        var step = default(MoveComponents);
        _two.Run(_positions, _velocities, ref step);
    }

    /// <summary>The same work by a step that is not handed its entity and says it keeps the walked pools.</summary>
    [Benchmark]
    public void TwoComponentsKeepingComponentStep()
    {
        var step = default(MoveComponentsKeeping);
        _two.Run(_positions, _velocities, ref step);
    }

    /// <summary>The same work as a step over a packed filter's spans.</summary>
    [Benchmark]
    public void TwoComponentsPacked()
    {
        var step = default(MoveStep);
        _packed.RunPacked(_packedPositions, _packedVelocities, ref step);
    }

    /// <summary>The same spans, the loop written inside the walk's <c>using</c>.</summary>
    [Benchmark]
    public void TwoComponentsPackedWalk()
    {
        using EcsFilter.PackedWalk walk = _packed.WalkPacked();
        Span<BenchPosition> positions = walk.Of(_packedPositions);
        Span<BenchVelocity> velocities = walk.Of(_packedVelocities);
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i].X += velocities[i].X;
        }
    }

    /// <summary>
    /// The same work over two plain arrays holding the filter's members' components in walk order: the floor a
    /// two-component walk is measured against.
    /// </summary>
    [Benchmark]
    public void TwoPlainArrays()
    {
        BenchPosition[] positions = _plainPositions;
        BenchVelocity[] velocities = _plainVelocities;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i].X += velocities[i].X;
        }
    }

    /// <summary>
    /// The same work over plain arrays in the layout the plain filter's walk reads: every entity's position (the
    /// members' every second one, as half the entities match) beside the members' velocities packed.
    /// </summary>
    [Benchmark]
    public void TwoPlainArraysInWalkLayout()
    {
        PositionPair[] pairs = _plainPairs;
        BenchVelocity[] velocities = _plainVelocities;
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i].Member.X += velocities[i].X;
        }
    }

    [Benchmark]
    public bool AnyCarries() => _two.Count > 0 && _velocities.Count > 0;

    /// <summary>Asking the world again for a filter that exists (as code that builds its filters when it runs does).</summary>
    [Benchmark]
    public EcsFilter LookUpExisting() => _world.Filter<BenchPosition>().Inc<BenchVelocity>().Exc<BenchMarker>().End();

    private void Fill(EcsWorld world, EcsPool<BenchPosition> positions, EcsPool<BenchVelocity> velocities)
    {
        for (int i = 0; i < Entities; i++)
        {
            int e = world.NewEntity();
            positions.Add(e).X = i;
            if (i % 2 == 1)
            {
                velocities.Add(e).X = 1;
            }
        }
    }

    private struct GrowEach : IEcsStep<BenchHealth>
    {
        public readonly void Run(int entity, ref BenchHealth health) => health.Value++;
    }

    private struct MoveEach : IEcsStep<BenchPosition, BenchVelocity>
    {
        public readonly void Run(int entity, ref BenchPosition position, ref BenchVelocity velocity) =>
            position.X += velocity.X;
    }

    private struct GrowKeeping : IEcsStep<BenchHealth>
    {
        public static bool KeepsWalkedPools => true;

        public readonly void Run(int entity, ref BenchHealth health) => health.Value++;
    }

    private struct MoveKeeping : IEcsStep<BenchPosition, BenchVelocity>
    {
        public static bool KeepsWalkedPools => true;

        public readonly void Run(int entity, ref BenchPosition position, ref BenchVelocity velocity) =>
            position.X += velocity.X;
    }

    private struct GrowComponent : IEcsComponentStep<BenchHealth>
    {
        public readonly void Run(ref BenchHealth health) => health.Value++;
    }

    private struct MoveComponents : IEcsComponentStep<BenchPosition, BenchVelocity>
    {
        public readonly void Run(ref BenchPosition position, ref BenchVelocity velocity) => position.X += velocity.X;
    }

    private struct MoveComponentsKeeping : IEcsComponentStep<BenchPosition, BenchVelocity>
    {
        public static bool KeepsWalkedPools => true;

        public readonly void Run(ref BenchPosition position, ref BenchVelocity velocity) => position.X += velocity.X;
    }

    /// <summary>The positions of an entity that does not match and of the member after it.</summary>
    private struct PositionPair
    {
        public BenchPosition Other;
        public BenchPosition Member;
    }

    private struct GrowStep : IEcsPackedStep<BenchHealth>
    {
        public readonly void Run(ReadOnlySpan<int> entities, Span<BenchHealth> components)
        {
            for (int i = 0; i < components.Length; i++)
            {
                components[i].Value++;
            }
        }
    }

    private struct MoveStep : IEcsPackedStep<BenchPosition, BenchVelocity>
    {
        public readonly void Run(ReadOnlySpan<int> entities, Span<BenchPosition> first, Span<BenchVelocity> second)
        {
            for (int i = 0; i < first.Length; i++)
            {
                first[i].X += second[i].X;
            }
        }
    }
}
