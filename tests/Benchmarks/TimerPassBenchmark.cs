using BenchmarkDotNet.Attributes;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Tests.Support;
using Timer = Client.Scripts.Tools.Services.Timer;

namespace Halvorn.Benchmarks;

/// <summary>
/// The frame timer and the global events with 200 listeners each: one per-frame pass, one whole timer frame (200
/// per-frame listeners, 200 pending delays and 200 intervals that run every frame), and one event dispatch.
/// Budget: ≤ 5 µs and 0 B per pass or dispatch.
/// </summary>
[MemoryDiagnoser]
public class TimerPassBenchmark
{
    private const int Listeners = 200;

    private readonly GlobalEventDispatcher _dispatcher = new();
    private readonly TickEvent _event = new();
    private TestRuntime _runtime = null!;
    private Timer _timer = null!;
    private Timer _fullTimer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        _timer = new Timer();
        _fullTimer = new Timer();
        for (int i = 0; i < Listeners; i++)
        {
            var listener = new Listener();
            _timer.Update.AddListener(listener.Tick);
            _fullTimer.Update.AddListener(listener.Tick);
            _fullTimer.Delay.AddListener(listener.Tick, 1e9f);
            _fullTimer.Interval.AddListener(listener.Tick, 0f);
            _dispatcher.AddListener<TickEvent>(listener.On);
        }

        // One frame so the scaled frame time the delays and intervals count is set.
        _runtime.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PerFramePass() => _timer.Update.Invoke();

    [Benchmark]
    public void TimerFrame() => _fullTimer.OnUpdate();

    [Benchmark]
    public void EventDispatch() => _dispatcher.Dispatch(_event);

    private sealed class TickEvent : GlobalEvent
    {
    }

    private sealed class Listener
    {
        private int _count;

        public void Tick() => _count++;

        public void On(TickEvent e) => _count++;
    }
}
