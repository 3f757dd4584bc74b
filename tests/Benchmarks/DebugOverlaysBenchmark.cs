using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DebugMenu;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The frame-rate counter and the temperature list from the shipped templates, both switched on over a running
/// battle, with the machine's own sensor files. <see cref="FrameBetweenTexts"/> is a frame that adds no time, so
/// neither overlay reaches its second: budget 0 B. <see cref="OneSecond"/> is 60 frames of 1/60 s, one text of each
/// overlay and one sensor reading among them; <see cref="CollectTemperature"/> is that reading alone.
/// </summary>
[MemoryDiagnoser]
public class DebugOverlaysBenchmark
{
    private TestRuntime _runtime = null!;
    private AndroidTemperatureInfo _reader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        Data.Settings.FpsCounterEnabled.Value = true;
        Data.Settings.TemperatureSensorEnabled.Value = true;
        Data.Battle.Empty.GameStarted.Value = true;
        ResourceSystem resources = _runtime.Runtime.Resources;
        resources.Load<Template>("Templates/Debug/FpsCounter")!.Instantiate(null);
        resources.Load<Template>("Templates/Debug/TemperatureSensor")!.Instantiate(null);
        _runtime.Clock.Delta = 1f / 60f;
        _runtime.RunFrames(180);
        _reader = new AndroidTemperatureInfo();
        _reader.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader.Dispose();
        BenchmarkStatics.Clear();
        _runtime.Dispose();
    }

    [Benchmark]
    public void FrameBetweenTexts()
    {
        _runtime.Clock.Delta = 0f;
        _runtime.Runtime.RunFrame();
    }

    [Benchmark]
    public void OneSecond()
    {
        _runtime.Clock.Delta = 1f / 60f;
        _runtime.RunFrames(60);
    }

    [Benchmark]
    public int CollectTemperature()
    {
        _reader.CollectTemperatureInfo();
        return _reader.Readings.Count;
    }
}
