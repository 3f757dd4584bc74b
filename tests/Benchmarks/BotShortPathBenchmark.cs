using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One ShortPath planning of the automatic player on level 10 (the largest shipped level) with six warriors on the
/// field: the live targets up to the next gate, the flood fills from every goal tile, the path choice and the
/// ordered drag (taken back after each run, so every run plans from scratch).
/// </summary>
[MemoryDiagnoser]
public class BotShortPathBenchmark
{
    private readonly List<int> _ordered = new();
    private TestRuntime _test = null!;
    private ShortPathWarriorMoveStrategy _strategy = null!;
    private BotData _bot = null!;
    private EcsFilter _drags = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = LevelTenBattle.Boot();
        _bot = Data.Bot ??= new BotData();
        EcsWorld world = Data.Battle.Empty.World!;
        _drags = world.Filter<BotDragEmulationComponent>().End();
        _strategy = new ShortPathWarriorMoveStrategy();
        _strategy.OnInit(new EcsSystems(world));
        if (PlanOnce() == 0)
        {
            throw new InvalidOperationException("no attack path on level 10");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public int PlanOnce()
    {
        _bot.ShortAttackPath = null;
        _bot.WasFrameAction = false;
        _strategy.OnUpdate();
        _ordered.Clear();
        foreach (int entity in _drags)
        {
            _ordered.Add(entity);
        }

        foreach (int entity in _ordered)
        {
            Data.Battle.Pools.BotDragEmulationPool.Del(entity);
        }

        return _bot.ShortAttackPath?.Count ?? 0;
    }
}
