using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.Battle;

/// <summary>
/// A headless engine with a settable device clock (starting at <see cref="Start"/>), the process-wide services, the
/// player-data container over a memory store and a level locator holding the event dispatcher and the clock service.
/// <see cref="StartSystems"/> builds a battle world the way the battle controller does (pools bound, static entity
/// first) around the systems under test; <see cref="Frame"/> advances the device clock and runs them once.
/// Disposing forgets every static the level and battle keep.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <param name="content">Resources that replace the shipped content tree.</param>
    /// <param name="services">Further rows of the level's service order, registered with the clock and the dispatcher in the game's order.</param>
    /// <param name="prepare">What is put in place (tables, data, settings) before the services are registered.</param>
    /// <param name="given">Services registered in their rows' places instead of the rows' own builds.</param>
    public BattleWorld(MemoryResources? content = null, string[]? services = null, Action<BattleWorld>? prepare = null, IService[]? given = null)
    {
        ForgetStatics();
        GameTypes.RegisterAll();
        Device = new ManualSystemClock(Start);
        Input = new ScriptedInput();
        Test = TestRuntime.Create(input: Input, systemClock: Device);
        if (content != null)
        {
            Test.Runtime.Resources.UseSource(content);
        }

        Log = new ThreadLog();
        GlobalService.Create();
        Service.Create();
        prepare?.Invoke(this);
        GameTables.RegisterServices(["TimestampService", "GlobalEventDispatcher", .. services ?? []], given ?? []);
        Events = Service.Require<GlobalEventDispatcher>(nameof(BattleWorld));
        Clock = Service.Require<TimestampService>(nameof(BattleWorld));
    }

    public TestRuntime Test { get; }

    public ScriptedInput Input { get; }

    public ManualSystemClock Device { get; }

    public ThreadLog Log { get; }

    public GlobalEventDispatcher Events { get; }

    public TimestampService Clock { get; }

    public TimeData Time => Data.Battle.Time;

    public EcsWorld World { get; private set; } = null!;

    public EcsSystems Systems { get; private set; } = null!;

    public int StaticEntity => Data.Battle.Empty.StaticEntity;

    public string ErrorText => string.Join("\n", Log.Errors);

    /// <summary>A world with the pools bound, the static entity created first, then <paramref name="systems"/>; initialised.</summary>
    public EcsSystems StartSystems(params IEcsSystem[] systems) => StartSystems(null, systems);

    /// <summary>As <see cref="StartSystems(IEcsSystem[])"/>, with <paramref name="beforeInit"/> run on the new world before the systems initialise.</summary>
    public EcsSystems StartSystems(Action<EcsWorld>? beforeInit, params IEcsSystem[] systems)
    {
        World = new EcsWorld();
        Data.Battle.Pools.Init(World);
        Systems = new EcsSystems(World);
        Systems.Add(new BattleWorldStandInSystem());
        foreach (IEcsSystem system in systems)
        {
            Systems.Add(system);
        }

        beforeInit?.Invoke(World);
        Systems.Init();
        return Systems;
    }

    /// <summary>Moves the device clock on by <paramref name="step"/> (default one 60th of a second), then runs the systems once.</summary>
    public void Frame(TimeSpan? step = null)
    {
        Device.Advance(step ?? TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        Systems.Run();
    }

    public int NewEntity<T>()
        where T : struct
    {
        int entity = World.NewEntity();
        World.GetPool<T>().Add(entity);
        return entity;
    }

    public ref T Add<T>(int entity)
        where T : struct => ref World.GetPool<T>().Add(entity);

    public bool Has<T>(int entity)
        where T : struct => World.IsEntityAlive(entity) && World.GetPool<T>().Has(entity);

    /// <summary>Records every dispatch of <typeparamref name="T"/> from now on.</summary>
    public List<T> Record<T>()
        where T : Client.Scripts.Korvath.Events.GlobalEvent
    {
        var list = new List<T>();
        Events.AddListener<T>(list.Add);
        return list;
    }

    /// <summary>Copies of the gold gains raised from now on: the game raises its one gain event again and again.</summary>
    public List<Client.Scripts.Korvath.Events.GoldIncomeEvent> RecordGold()
    {
        var list = new List<Client.Scripts.Korvath.Events.GoldIncomeEvent>();
        Events.AddListener<Client.Scripts.Korvath.Events.GoldIncomeEvent>(e => list.Add(new() { IncomeAmount = e.IncomeAmount, Reason = e.Reason }));
        return list;
    }

    public void Dispose()
    {
        Log.Dispose();
        ForgetStatics();
        Test.Dispose();
    }

    internal static void ForgetStatics() => GameStatics.Forget();
}

/// <summary>A system that records each of its steps as "step:name" and may run an action in its run step.</summary>
internal sealed class RecordingSystem : IEcsPreInitSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem, IEcsPostDestroySystem
{
    private readonly string _name;
    private readonly List<string> _log;

    public RecordingSystem(string name, List<string> log, Action? onRun = null)
    {
        _name = name;
        _log = log;
        OnRun = onRun;
    }

    public Action? OnRun { get; set; }

    public void PreInit(EcsSystems systems) => _log.Add("preinit:" + _name);

    public void Init(EcsSystems systems) => _log.Add("init:" + _name);

    public void Run(EcsSystems systems)
    {
        _log.Add("run:" + _name);
        OnRun?.Invoke();
    }

    public void Destroy(EcsSystems systems) => _log.Add("destroy:" + _name);

    public void PostDestroy(EcsSystems systems) => _log.Add("postdestroy:" + _name);
}
