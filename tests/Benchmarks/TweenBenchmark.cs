/*
 * Steps a tween manager by one sixtieth of a second while endless float, move and scale tweens run
 * on it. Setup creates the runtime, fills its manager and calls the benchmarked Step itself to
 * warm up, so _manager must be set before that loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>One tween step with 1,000 running tweens: float tweens, transform moves and sequences of scale tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private static float _sink;
    /// <summary>
    /// The lambda captures nothing, so one delegate serves all 500 float tweens, and the static sum
    /// keeps their values in use.
    /// </summary>
    private static readonly Action<float> Sink = v => _sink += v;

    private TestRuntime _runtime = null!;
    private TweenManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _manager = _runtime.Runtime.TweenManager;
        for (int i = 0; i < 500; i++)
        {
            // Durations run from 0.5 to 0.999 seconds, so the turning points spread over many
            // frames.
            _manager.Float(0f, 1f, 0.5f + i * 0.001f, Sink).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 250; i++)
        {
            var obj = new SceneObject("mover" + i);
            _manager.LocalMove(obj.Transform, new Vector3(i, 1, 0), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        // 50 endless sequences of five scale tweens each: 250 nested tweens.
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("pulse" + i);
            Sequence s = _manager.Sequence();
            for (int k = 0; k < 5; k++)
            {
                s.Append(_manager.Scale(obj.Transform, 1f + k * 0.1f, 0.2f));
            }

            s.AppendCallback(() => _sink += 1f).SetLoops(-1);
        }

        // 120 steps are two seconds, longer than one pass of the slowest tween (0.999 s).
        for (int i = 0; i < 120; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => _manager.Update(1f / 60f, 1f / 60f);
}
