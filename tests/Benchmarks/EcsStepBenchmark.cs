/*
 * Times 150 systems over one world, in five interchangeable ways of visiting filter members. Setup
 * fills the world, adds 50 rounds of a move, a health and an idle system of the form chosen by
 * Walk, then initialises them; the Step benchmark then only calls Run on the list. Three abstract
 * bases fetch the filters and pools in Init, and their subclasses differ just in Run, so a
 * difference in timing comes from the walk and not from the work. PlainArrays repeats the same
 * arithmetic without a world as a lower bound. Component values carry over from one run to the
 * next.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Halvorn.Engine.Ecs;

namespace Halvorn.Benchmarks;

/// <summary>
/// One run of a 150-system list: a third of the systems walk a two-component filter (half the entities), a third a
/// one-component filter (every entity), a third a filter that matches nothing. <see cref="Walk"/> picks how they walk:
/// <c>foreach</c> with pool look-ups, a step run by the plain filter (<see cref="EcsFilter.Run{TStep, T1}"/>), the same
/// steps saying they keep the walked pools (<see cref="IEcsStep{T1}.KeepsWalkedPools"/>), steps that are not handed
/// their entity (<see cref="IEcsComponentStep{T1}"/>, checked after every run), or packed
/// filters (their steps through <see cref="EcsFilter.RunPacked"/>); <see cref="PlainArrays"/> is the floor, the same
/// work over plain arrays. Budget at 1,000 entities: 0.2 ms, 0 B.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class EcsStepBenchmark
{
    private EcsWorld _world = null!;
    private EcsSystems _systems = null!;

    /// <summary>
    /// Filled at the end of Setup; positions and velocities have the same length, and entry i of
    /// one pairs with entry i of the other.
    /// </summary>
    private BenchPosition[] _plainPositions = [];
    private BenchVelocity[] _plainVelocities = [];
    private BenchHealth[] _plainHealth = [];

    [Params(100, 1_000, 10_000)]
    public int Entities { get; set; }

    /// <summary>
    /// Selects the system set in Setup; the members differ in what the walk hands to the body and
    /// in what it has to check.
    /// </summary>
    public enum WalkForm
    {
        Foreach,
        Step,
        KeepingStep,
        ComponentStep,
        Packed,
    }

    [Params(WalkForm.Foreach, WalkForm.Step, WalkForm.KeepingStep, WalkForm.ComponentStep, WalkForm.Packed)]
    public WalkForm Walk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new EcsWorld();
        EcsPool<BenchPosition> positions = _world.GetPool<BenchPosition>();
        EcsPool<BenchVelocity> velocities = _world.GetPool<BenchVelocity>();
        EcsPool<BenchHealth> health = _world.GetPool<BenchHealth>();
        for (int i = 0; i < Entities; i++)
        {
            int e = _world.NewEntity();
            positions.Add(e);
            health.Add(e).Value = i;
            // Even indices get a velocity, so half the entities move: 50 of 100. BenchAbsent is
            // added to none of them, which is what keeps the idle filter empty.
            if (i % 2 == 0)
            {
                velocities.Add(e) = new BenchVelocity { X = 1, Y = -1 };
            }
        }

        _systems = new EcsSystems(_world);
        // Fifty rounds of three systems give the 150. The kinds alternate, so consecutive systems
        // touch different pools.
        for (int i = 0; i < 50; i++)
        {
            switch (Walk)
            {
                case WalkForm.Packed:
                    _systems.Add(new PackedMoveSystem()).Add(new PackedHealthSystem()).Add(new PackedIdleSystem());
                    break;
                case WalkForm.Step:
                    _systems.Add(new StepMoveSystem()).Add(new StepHealthSystem()).Add(new StepIdleSystem());
                    break;
                case WalkForm.KeepingStep:
                    _systems.Add(new KeepingMoveSystem()).Add(new KeepingHealthSystem()).Add(new KeepingIdleSystem());
                    break;
                case WalkForm.ComponentStep:
                    _systems.Add(new ComponentMoveSystem()).Add(new ComponentHealthSystem()).Add(new ComponentIdleSystem());
                    break;
                // Foreach lands here, as would a form added to the enum without its own case.
                default:
                    _systems.Add(new MoveSystem()).Add(new HealthSystem()).Add(new IdleSystem());
                    break;
            }
        }

        _systems.Init();
        // One run outside the measurement; it shifts the entities that have a velocity by (50,
        // -50), as fifty move systems each add (1, -1).
        _systems.Run();
        // Rounded up to match the count of even indices: 5 entities give indices 0, 2 and 4, and
        // (5 + 1) / 2 = 3.
        _plainPositions = new BenchPosition[(Entities + 1) / 2];
        _plainVelocities = new BenchVelocity[_plainPositions.Length];
        Array.Fill(_plainVelocities, new BenchVelocity { X = 1, Y = -1 });
        _plainHealth = new BenchHealth[Entities];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _systems.Destroy();
        _world.Destroy();
    }

    [Benchmark]
    public void Step() => _systems.Run();

    /// <summary>The floor: the work of the 150 systems over plain arrays, without a world (the same in both rows).</summary>
    // Compiled optimised at once: under tiered compilation this loop's final code ran at 350 or 470 µs at 10,000
    // entities depending on what the process had compiled before it, which made the floor, not the walks, unstable.
    [Benchmark]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PlainArrays()
    {
        // Fifty passes stand for fifty move and fifty health systems; the idle systems have no
        // counterpart, since they visit nothing. Walk has no influence here, so its rows repeat
        // the same measurement.
        for (int s = 0; s < 50; s++)
        {
            BenchPosition[] positions = _plainPositions;
            BenchVelocity[] velocities = _plainVelocities;
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i].X += velocities[i].X;
                positions[i].Y += velocities[i].Y;
            }

            BenchHealth[] health = _plainHealth;
            for (int i = 0; i < health.Length; i++)
            {
                health[i].Value++;
            }
        }
    }

    /// <summary>Moves the entities that carry a velocity: the filter and pools every walk form shares.</summary>
    private abstract class MoveBase(bool packed) : IEcsInitSystem, IEcsRunSystem
    {
        /// <summary>
        /// Set in Init, so Run must not be called before the list is initialised.
        /// </summary>
        protected EcsFilter Filter { get; private set; } = null!;

        protected EcsPool<BenchPosition> Positions { get; private set; } = null!;

        protected EcsPool<BenchVelocity> Velocities { get; private set; } = null!;

        public void Init(EcsSystems systems)
        {
            EcsWorld world = systems.GetWorld();
            EcsWorld.Mask mask = world.Filter<BenchPosition>().Inc<BenchVelocity>();
            // The flag must agree with the subclass's Run: the packed systems call RunPacked, the
            // others walk an End filter with foreach or Run.
            Filter = packed ? mask.EndPacked() : mask.End();
            Positions = world.GetPool<BenchPosition>();
            Velocities = world.GetPool<BenchVelocity>();
        }

        public abstract void Run(EcsSystems systems);
    }

    /// <summary>Grows every entity's health.</summary>
    private abstract class HealthBase(bool packed) : IEcsInitSystem, IEcsRunSystem
    {
        protected EcsFilter Filter { get; private set; } = null!;

        protected EcsPool<BenchHealth> Health { get; private set; } = null!;

        public void Init(EcsSystems systems)
        {
            EcsWorld.Mask mask = systems.GetWorld().Filter<BenchHealth>();
            // Setup gives health to every entity, so this filter has as many members as Entities,
            // twice the move filter's count.
            Filter = packed ? mask.EndPacked() : mask.End();
            Health = systems.GetWorld().GetPool<BenchHealth>();
        }

        public abstract void Run(EcsSystems systems);
    }

    /// <summary>Walks a filter that matches nothing.</summary>
    private abstract class IdleBase(bool packed) : IEcsInitSystem, IEcsRunSystem
    {
        protected EcsFilter Filter { get; private set; } = null!;

        protected EcsPool<BenchAbsent> Absent { get; private set; } = null!;

        public void Init(EcsSystems systems)
        {
            // No entity in this benchmark receives BenchAbsent, so the walk body is not reached
            // and what is timed is the cost of starting and ending an empty walk.
            EcsWorld.Mask mask = systems.GetWorld().Filter<BenchAbsent>().Exc<BenchMarker>();
            Filter = packed ? mask.EndPacked() : mask.End();
            Absent = systems.GetWorld().GetPool<BenchAbsent>();
        }

        public abstract void Run(EcsSystems systems);
    }

    /// <summary>
    /// The baseline form: one pool look-up by entity id for each component on each visit.
    /// </summary>
    private sealed class MoveSystem() : MoveBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            foreach (int e in Filter)
            {
                // Both refs point into pool storage, so the sums are written in place; the walk
                // adds or removes nothing while they are held.
                ref BenchPosition p = ref Positions.Get(e);
                ref BenchVelocity v = ref Velocities.Get(e);
                p.X += v.X;
                p.Y += v.Y;
            }
        }
    }

    private sealed class HealthSystem() : HealthBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            foreach (int e in Filter)
            {
                Health.Get(e).Value++;
            }
        }
    }

    private sealed class IdleSystem() : IdleBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            foreach (int e in Filter)
            {
                Absent.Get(e).Value++;
            }
        }
    }

    private sealed class StepMoveSystem() : MoveBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            // The step is a struct passed by reference to a generic method, so it needs no boxing
            // or delegate, and the loop itself lives in the filter.
            var step = default(Move);
            Filter.Run(Positions, Velocities, ref step);
        }

        private struct Move : IEcsStep<BenchPosition, BenchVelocity>
        {
            /// <summary>
            /// The filter supplies refs to the components of the same entity, so the body makes no
            /// look-up; the entity id is received but not needed.
            /// </summary>
            public readonly void Run(int entity, ref BenchPosition position, ref BenchVelocity velocity)
            {
                position.X += velocity.X;
                position.Y += velocity.Y;
            }
        }
    }

    private sealed class StepHealthSystem() : HealthBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Grow);
            Filter.Run(Health, ref step);
        }

        private struct Grow : IEcsStep<BenchHealth>
        {
            public readonly void Run(int entity, ref BenchHealth health) => health.Value++;
        }
    }

    private sealed class StepIdleSystem() : IdleBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Count);
            Filter.Run(Absent, ref step);
        }

        private struct Count : IEcsStep<BenchAbsent>
        {
            public readonly void Run(int entity, ref BenchAbsent absent) => absent.Value++;
        }
    }

    private sealed class KeepingMoveSystem() : MoveBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Move);
            Filter.Run(Positions, Velocities, ref step);
        }

        private struct Move : IEcsStep<BenchPosition, BenchVelocity>
        {
            /// <summary>
            /// States that the step leaves the walked pools' membership alone, which lets the walk
            /// skip its check after each run. That holds because Run only writes component fields;
            /// adding or removing a position or velocity here would break the promise.
            /// </summary>
            public static bool KeepsWalkedPools => true;

            public readonly void Run(int entity, ref BenchPosition position, ref BenchVelocity velocity)
            {
                position.X += velocity.X;
                position.Y += velocity.Y;
            }
        }
    }

    private sealed class KeepingHealthSystem() : HealthBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Grow);
            Filter.Run(Health, ref step);
        }

        private struct Grow : IEcsStep<BenchHealth>
        {
            /// <summary>
            /// True for the same reason as in the move step: only the value changes, not which
            /// entities have health.
            /// </summary>
            public static bool KeepsWalkedPools => true;

            public readonly void Run(int entity, ref BenchHealth health) => health.Value++;
        }
    }

    private sealed class KeepingIdleSystem() : IdleBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Count);
            Filter.Run(Absent, ref step);
        }

        private struct Count : IEcsStep<BenchAbsent>
        {
            public static bool KeepsWalkedPools => true;

            public readonly void Run(int entity, ref BenchAbsent absent) => absent.Value++;
        }
    }

    private sealed class ComponentMoveSystem() : MoveBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Move);
            Filter.Run(Positions, Velocities, ref step);
        }

        /// <summary>
        /// Has no entity parameter, so the walk need not read member ids. It does not declare
        /// KeepsWalkedPools, so the check after each run stays.
        /// </summary>
        private struct Move : IEcsComponentStep<BenchPosition, BenchVelocity>
        {
            public readonly void Run(ref BenchPosition position, ref BenchVelocity velocity)
            {
                position.X += velocity.X;
                position.Y += velocity.Y;
            }
        }
    }

    private sealed class ComponentHealthSystem() : HealthBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Grow);
            Filter.Run(Health, ref step);
        }

        /// <summary>
        /// A step of this kind is handed only the component; work that needs the entity id belongs
        /// in an IEcsStep.
        /// </summary>
        private struct Grow : IEcsComponentStep<BenchHealth>
        {
            public readonly void Run(ref BenchHealth health) => health.Value++;
        }
    }

    private sealed class ComponentIdleSystem() : IdleBase(packed: false)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Count);
            Filter.Run(Absent, ref step);
        }

        private struct Count : IEcsComponentStep<BenchAbsent>
        {
            public readonly void Run(ref BenchAbsent absent) => absent.Value++;
        }
    }

    /// <summary>
    /// Passes true so that the base ends the mask with EndPacked, the kind of filter RunPacked
    /// walks.
    /// </summary>
    private sealed class PackedMoveSystem() : MoveBase(packed: true)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Move);
            Filter.RunPacked(Positions, Velocities, ref step);
        }

        private struct Move : IEcsPackedStep<BenchPosition, BenchVelocity>
        {
            /// <summary>
            /// Receives whole spans rather than one entity at a time, so the loop is here. Index i
            /// refers to the same entity in both spans, which is why the length of positions can
            /// bound both.
            /// </summary>
            public readonly void Run(ReadOnlySpan<int> entities, Span<BenchPosition> positions, Span<BenchVelocity> velocities)
            {
                for (int i = 0; i < positions.Length; i++)
                {
                    positions[i].X += velocities[i].X;
                    positions[i].Y += velocities[i].Y;
                }
            }
        }
    }

    private sealed class PackedHealthSystem() : HealthBase(packed: true)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Grow);
            Filter.RunPacked(Health, ref step);
        }

        private struct Grow : IEcsPackedStep<BenchHealth>
        {
            /// <summary>
            /// The span covers the health of the filter's members, so the loop has the same shape
            /// as the one over _plainHealth in PlainArrays.
            /// </summary>
            public readonly void Run(ReadOnlySpan<int> entities, Span<BenchHealth> health)
            {
                for (int i = 0; i < health.Length; i++)
                {
                    health[i].Value++;
                }
            }
        }
    }

    private sealed class PackedIdleSystem() : IdleBase(packed: true)
    {
        public override void Run(EcsSystems systems)
        {
            var step = default(Count);
            Filter.RunPacked(Absent, ref step);
        }

        private struct Count : IEcsPackedStep<BenchAbsent>
        {
            /// <summary>
            /// The idle filter has no members, so a span here would have length 0 and the loop body
            /// would not run.
            /// </summary>
            public readonly void Run(ReadOnlySpan<int> entities, Span<BenchAbsent> absent)
            {
                for (int i = 0; i < absent.Length; i++)
                {
                    absent[i].Value++;
                }
            }
        }
    }
}
