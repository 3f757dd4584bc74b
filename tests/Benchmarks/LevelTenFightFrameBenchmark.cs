using BenchmarkDotNet.Attributes;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One headless frame of level 10 while warriors fight (<see cref="LevelTenBattle.BootFight"/>): warriors on the
/// free tiles in front of the enemies of the open stages, every attack live, a hit about once a second per warrior at
/// 1/60 s of game time a frame, the hit enemies' health panels in their damaged look, and no enemy falling for the
/// whole run. Otherwise the same frame as <see cref="LevelTenFrameBenchmark"/>'s: every engine step, the battle's
/// systems and the interface. <see cref="AveragedOverSixThousandFightFrames"/> takes 100 s of the fight, so the hits,
/// the autosave and the enemies' look-around show in its time and Allocated columns.
/// </summary>
[MemoryDiagnoser]
public class LevelTenFightFrameBenchmark
{
    private const int WindowFrames = 6000;

    private TestRuntime _test = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = LevelTenBattle.BootFight(warmUpFrames: 600);
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public void OneFightFrame() => _test.RunFrames(1);

    [Benchmark(OperationsPerInvoke = WindowFrames)]
    public void AveragedOverSixThousandFightFrames() => _test.RunFrames(WindowFrames);
}
