using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The level-10 battle of <see cref="LevelTenFrameBenchmark"/> run for 30,000 frames (over eight minutes of play, the
/// game's clock moving with the frames) from a fresh boot, so the work of every few seconds or minutes (gold income,
/// the analytics' reports and flushes, the battle save) shows in the Allocated column. Each run prints to the benchmark's log the bytes the main thread
/// allocated over its frames; <see cref="ThirtyThousandFramesProfiled"/> also attaches a frame profile to the runtime,
/// the battle's systems and the frame timers and prints every part of the frame that allocated (a nested part's
/// bytes count in its parents too; the profile's own look-ups are left out).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 2)]
public class LevelTenLongRunBenchmark
{
    private const int Frames = 30000;

    private TestRuntime _test = null!;
    private FrameProfile? _profile;
    private long _mainThreadBytes;

    [IterationSetup(Target = nameof(ThirtyThousandFrames))]
    public void Boot() => _test = LevelTenBattle.Boot(clockFollowsFrames: true);

    [IterationSetup(Target = nameof(ThirtyThousandFramesProfiled))]
    public void BootProfiled()
    {
        Boot();
        _profile = LevelTenBattle.AttachProfile(_test);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ThirtyThousandFrames() => Run();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ThirtyThousandFramesProfiled() => Run();

    [IterationCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// long run: {_mainThreadBytes} B on the main thread over {Frames} frames ({(double)_mainThreadBytes / Frames:0.000} B a frame)");
        if (_profile != null)
        {
            foreach (string line in _profile.AllocationReport().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                Console.WriteLine("// allocated: " + line);
            }

            GlobalService.Timer.Update.Profile = null;
            GlobalService.Timer.LateUpdate.Profile = null;
            _profile = null;
        }

        _test.Dispose();
    }

    private void Run()
    {
        // The profile's stamps leave out what the profile itself allocates.
        long before = FrameProfile.Now().Bytes;
        _test.RunFrames(Frames);
        _mainThreadBytes = FrameProfile.Now().Bytes - before;
    }
}
