using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// Where the frame of <see cref="LevelTenFrameBenchmark"/> goes: the same level-10 battle with a frame profile
/// attached to the runtime and to the battle's systems. Its own time is the profiled frame (a little slower than the
/// plain one for the timing); when the run ends it prints to the benchmark's log the mean microseconds per frame of
/// every frame step, engine hook (tweens, animators, the interface's layout and draw lists), behaviour update and
/// late update by class, frame-timer listener by class, battle system by class and canvas by name, over every frame the run measured.
/// With <see cref="Fight"/> the profiled battle is <see cref="LevelTenFightFrameBenchmark"/>'s, where warriors fight.
/// </summary>
public class LevelTenFrameProfileBenchmark
{
    private const int WindowFrames = 600;

    private TestRuntime _test = null!;
    private FrameProfile _profile = null!;

    /// <summary>The battle where warriors fight in place of the one where they stand idle.</summary>
    [Params(false, true)]
    public bool Fight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = Fight ? LevelTenBattle.BootFight(warmUpFrames: 600) : LevelTenBattle.Boot();
        _profile = LevelTenBattle.AttachProfile(_test);

        // The first profiled frames meet every part once; the table covers only what the run measures after them. The
        // fight's paths (attacks, hits, damaged panels) reach their optimised code only after some ten thousand frames,
        // which the few iterations of a short run would otherwise spend measuring.
        _test.RunFrames(Fight ? 50 * WindowFrames : WindowFrames);
        _profile.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (string line in _profile.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Console.WriteLine("// profile: " + line);
        }

        _test.Dispose();
    }

    [Benchmark(OperationsPerInvoke = WindowFrames)]
    public void ProfiledFrame() => _test.RunFrames(WindowFrames);
}
