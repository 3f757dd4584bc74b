using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// Builds the render lists of one frame: 2,000 shape renderers seen by two cameras (the field camera and an
/// interface camera that culls them). Budget ≤ 1 ms and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderListBenchmark
{
    private TestRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("r" + i) { Layer = 3 };
            o.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            ShapeRenderer r = o.AddComponent<ShapeRenderer>();
            r.Shape = (Shape)(i % 7);
            r.Color = new Color(i % 3 / 2f, 0.5f, 0.5f);
        }

        var field = new SceneObject("field").AddComponent<Camera>();
        field.CullingMask = 1 << 3;
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.CullingMask = 1 << 5;
        ui.Depth = 1;
        _runtime.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameWithRenderLists() => _runtime.Runtime.RunFrame();
}
