using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// One headless frame of an idle scene: objects with transforms and no per-frame work, one camera and a few
/// renderers. Budget: 1,000 objects ≤ 20 µs, 2,000 objects well under 0.1 ms, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private TestRuntime _runtime = null!;

    [Params(1000, 2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        var root = new SceneObject("root");
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("o" + i, null, i % 10 == 0 ? null : root.Transform);
            o.Transform.LocalPosition = new Vector3(i % 30, 0f, i / 30);
        }

        new SceneObject("camera").AddComponent<Camera>();
        _runtime.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Runtime.RunFrame();
}
