using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One headless frame of the booted game in the running battle of level 10 (the largest shipped level), with six
/// warriors on the field attacking what is in reach: every engine step, the battle's systems and the interface.
/// Budget: ≤ 2 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelTenFrameBenchmark
{
    private TestRuntime _test = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        DeploymentSettings settings = DeploymentSettings.FromJson("""{ "sdk": { "framesPerStage": 0 } }""", "benchmark");
        GameEntry.Boot(_test.Runtime, new GameBootOptions { Settings = settings, StartLevel = 10 });
        if (!_test.RunUntil(() => Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World != null, 3000))
        {
            throw new InvalidOperationException("the level 10 battle never started");
        }

        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        for (int i = 0; i < 6 && units.FindEmptyPlaceForUnit(out Vector2Int tile); i++)
        {
            units.CreateWarriorImmediately(Data.Battle.Empty.World!, tile, 1 + (i % 3), fromShop: false);
        }

        _test.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public void OneFrame() => _test.RunFrames(1);
}
