using Halvorn.Engine.Ecs;

namespace Halvorn.Engine.Tests.Ecs;

public class EcsSystemsTests
{
    private sealed class Recorder(string name, List<string> log)
    {
        public string Name { get; } = name;

        public void Note(string step) => log.Add(Name + "." + step);
    }

    private sealed class AllSteps(string name, List<string> log)
        : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem, IEcsPostDestroySystem
    {
        private readonly Recorder _recorder = new(name, log);

        public void PreInit(EcsSystems systems) => _recorder.Note("PreInit");

        public void Init(EcsSystems systems) => _recorder.Note("Init");

        public void Run(EcsSystems systems) => _recorder.Note("Run");

        public void Destroy(EcsSystems systems) => _recorder.Note("Destroy");

        public void PostDestroy(EcsSystems systems) => _recorder.Note("PostDestroy");
    }

    private sealed class InitAndRun(string name, List<string> log) : IEcsInitSystem, IEcsRunSystem
    {
        private readonly Recorder _recorder = new(name, log);

        public void Init(EcsSystems systems) => _recorder.Note("Init");

        public void Run(EcsSystems systems) => _recorder.Note("Run");
    }

    private sealed class EdgesOnly(string name, List<string> log)
        : IEcsPreInitSystem, IEcsDestroySystem, IEcsPostDestroySystem
    {
        private readonly Recorder _recorder = new(name, log);

        public void PreInit(EcsSystems systems) => _recorder.Note("PreInit");

        public void Destroy(EcsSystems systems) => _recorder.Note("Destroy");

        public void PostDestroy(EcsSystems systems) => _recorder.Note("PostDestroy");
    }

    private sealed class RunAndDestroy(string name, List<string> log) : IEcsRunSystem, IEcsDestroySystem
    {
        private readonly Recorder _recorder = new(name, log);

        public void Run(EcsSystems systems) => _recorder.Note("Run");

        public void Destroy(EcsSystems systems) => _recorder.Note("Destroy");
    }

    private static EcsSystems FourSystems(List<string> log) =>
        new EcsSystems(new EcsWorld())
            .Add(new AllSteps("a", log))
            .Add(new InitAndRun("b", log))
            .Add(new EdgesOnly("c", log))
            .Add(new RunAndDestroy("d", log));

    [Theory]
    [InlineData("Init", "a.PreInit c.PreInit a.Init b.Init")]
    [InlineData("Run", "a.Run b.Run d.Run")]
    [InlineData("Destroy", "d.Destroy c.Destroy a.Destroy c.PostDestroy a.PostDestroy")]
    public void Steps_run_in_list_order_and_tear_down_in_reverse(string phase, string expected)
    {
        var log = new List<string>();
        EcsSystems systems = FourSystems(log);

        systems.Init();
        if (phase != "Init")
        {
            log.Clear();
            systems.Run();
        }

        if (phase == "Destroy")
        {
            log.Clear();
            systems.Destroy();
        }

        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void Destroy_forgets_the_systems_and_the_world_is_destroyed_after_them()
    {
        var log = new List<string>();
        EcsSystems systems = FourSystems(log);
        EcsWorld world = systems.GetWorld();
        systems.Init();

        systems.Destroy();
        world.Destroy();

        Assert.Equal(0, systems.Count);
        Assert.False(world.IsAlive());
        Assert.Throws<InvalidOperationException>(systems.Run);
    }

    [Fact]
    public void An_exception_in_a_run_step_skips_the_rest_of_that_run_only()
    {
        var log = new List<string>();
        bool fail = true;
        var systems = new EcsSystems(new EcsWorld())
            .Add(new InitAndRun("a", log))
            .Add(new Step(_ =>
            {
                if (fail)
                {
                    throw new FormatException("bad rule");
                }
            }))
            .Add(new InitAndRun("c", log));
        systems.Init();
        log.Clear();

        Assert.Throws<FormatException>(systems.Run);
        fail = false;
        systems.Run();

        Assert.Equal(new[] { "a.Run", "a.Run", "c.Run" }, log);
    }

    [Fact]
    public void Systems_reach_the_world_and_the_shared_object()
    {
        var world = new EcsWorld();
        var shared = new List<string>();
        EcsSystems? seen = null;
        var systems = new EcsSystems(world, shared).Add(new Step(s => seen = s));
        systems.Init();
        systems.Run();

        Assert.Same(systems, seen);
        Assert.Same(world, seen!.GetWorld());
        Assert.Same(shared, seen.GetShared<List<string>>());
        Assert.Null(seen.GetShared<string>());
        Assert.Null(new EcsSystems(world).GetShared<object>());
    }

    private static readonly Dictionary<string, Action<EcsSystems>> OutOfOrderCalls = new()
    {
        ["Run before Init"] = s => s.Run(),
        ["Add after Init"] = s =>
        {
            s.Init();
            s.Add(new Step(_ => { }));
        },
        ["Init twice"] = s =>
        {
            s.Init();
            s.Init();
        },
        ["Run inside Run"] = s =>
        {
            s.Add(new Step(inner => inner.Run()));
            s.Init();
            s.Run();
        },
        ["Destroy inside Run"] = s =>
        {
            s.Add(new Step(inner => inner.Destroy()));
            s.Init();
            s.Run();
        },
        ["Add inside Init"] = s =>
        {
            s.Add(new InitAdds());
            s.Init();
        },
        ["Run after Destroy"] = s =>
        {
            s.Init();
            s.Destroy();
            s.Run();
        },
        ["Destroy twice"] = s =>
        {
            s.Destroy();
            s.Destroy();
        },
    };

    private sealed class InitAdds : IEcsInitSystem
    {
        public void Init(EcsSystems systems) => systems.Add(new Step(_ => { }));
    }

    public static TheoryData<string> OutOfOrderCallNames => new(OutOfOrderCalls.Keys);

    [Theory]
    [MemberData(nameof(OutOfOrderCallNames))]
    public void Calls_out_of_the_list_lifecycle_are_refused(string name)
    {
        var systems = new EcsSystems(new EcsWorld());

        Assert.Throws<InvalidOperationException>(() => OutOfOrderCalls[name](systems));
    }
}

#if DEBUG
[Collection("Runtime")]
public class EcsSystemsDebugChecksTests
{
    private sealed class LeavesEmptyEntity : IEcsRunSystem
    {
        public void Run(EcsSystems systems) => systems.GetWorld().NewEntity();
    }

    private sealed class LeavesFilterLocked : IEcsRunSystem
    {
        public void Run(EcsSystems systems) => systems.GetWorld().Filter<Health>().End().GetEnumerator();
    }

    private sealed class AddsTwice : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            EcsWorld world = systems.GetWorld();
            int e = world.Filter<Health>().End().First();
            world.GetPool<Health>().Add(e);
        }
    }

    private sealed class UsesStaleEntity : IEcsRunSystem
    {
        public void Run(EcsSystems systems) => systems.GetWorld().GetPool<Health>().Get(-1);
    }

    private sealed class Tidy : IEcsRunSystem
    {
        public void Run(EcsSystems systems)
        {
            EcsWorld world = systems.GetWorld();
            world.GetPool<Marker>().Add(world.NewEntity());
            foreach (int e in world.Filter<Marker>().End())
            {
                world.DelEntity(e);
            }
        }
    }

    [Theory]
    [InlineData(typeof(LeavesEmptyEntity), "ECS: LeavesEmptyEntity.Run left entity 2 without components.")]
    [InlineData(typeof(LeavesFilterLocked), "ECS: LeavesFilterLocked.Run left the filter Inc<Health> locked")]
    public void Leftovers_of_a_run_step_are_logged_once_naming_the_system(Type systemType, string message)
    {
        var world = new EcsWorld();
        world.GetPool<Health>().Add(world.NewEntity());
        var systems = new EcsSystems(world).Add(new Tidy()).Add((IEcsSystem)Activator.CreateInstance(systemType)!).Add(new Tidy());
        systems.Init();
        using var log = new MemoryLog();

        systems.Run();
        systems.Run();

        // The empty entity is a new fault in every run; the filter stays locked and is reported once.
        string[] errors = log.Errors.Where(m => m.StartsWith("ECS: " + systemType.Name, StringComparison.Ordinal)).ToArray();
        Assert.Single(errors, m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(systemType == typeof(LeavesEmptyEntity) ? 2 : 1, errors.Length);
        Assert.DoesNotContain(log.Errors, m => m.StartsWith("ECS: Tidy", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(AddsTwice), "already has Health (in AddsTwice)")]
    [InlineData(typeof(UsesStaleEntity), "entity -1 is not alive (in UsesStaleEntity)")]
    public void Pool_errors_inside_a_step_name_the_system(Type systemType, string fragment)
    {
        var world = new EcsWorld();
        world.GetPool<Health>().Add(world.NewEntity());
        var systems = new EcsSystems(world).Add((IEcsSystem)Activator.CreateInstance(systemType)!);
        systems.Init();

        var error = Assert.Throws<InvalidOperationException>(systems.Run);

        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clean_run_logs_nothing()
    {
        var world = new EcsWorld();
        var systems = new EcsSystems(world).Add(new Tidy()).Add(new Tidy());
        systems.Init();
        using var log = new MemoryLog();

        for (int i = 0; i < 3; i++)
        {
            systems.Run();
        }

        Assert.DoesNotContain(log.Errors, m => m.StartsWith("ECS:", StringComparison.Ordinal));
    }
}
#endif
