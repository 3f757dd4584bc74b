using BenchmarkDotNet.Attributes;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One headless frame of the booted game in the running battle of level 10 (the largest shipped level), with six
/// warriors on the field where nothing is in their reach, so no attack runs (<see cref="LevelTenFightFrameBenchmark"/>
/// is the frame where they fight): every engine step, the battle's systems and the interface.
/// Budget: ≤ 2 ms per frame. <see cref="AveragedOverSixThousandFrames"/> reports the frame averaged over 6,000 frames,
/// so that work done every few seconds (the autosave every 600 frames, the enemies' look-around) shows in its
/// time and Allocated columns.
/// </summary>
[MemoryDiagnoser]
public class LevelTenFrameBenchmark
{
    private const int WindowFrames = 6000;

    private TestRuntime _test = null!;

    [GlobalSetup]
    public void Setup()
    {
        _test = LevelTenBattle.Boot();
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    [Benchmark]
    public void OneFrame() => _test.RunFrames(1);

    [Benchmark(OperationsPerInvoke = WindowFrames)]
    public void AveragedOverSixThousandFrames() => _test.RunFrames(WindowFrames);
}
