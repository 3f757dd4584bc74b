using BenchmarkDotNet.Attributes;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The fortune wheel screen over the shipped template: the per-frame tick check while the wheel turns, fed a new
/// angle each call so that every call crosses into the next cell (the worst case: a tick each frame). It should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FortuneWheelBenchmark
{
    private TestRuntime _runtime = null!;
    private FortuneWheelAnimations _wheel = null!;
    private Transform _turning = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Reset();
        var ui = BenchmarkStatics.RegisterShippedUi(_runtime.Runtime.Resources);
        // The wheel's services, the texts' SDK, and what its prize cells show.
        GameTables.RegisterServices("TimestampService", "BuildingIncomeService", "FortuneWheelService", "TimeService", "AnalyticsService", "VelbrinService", "TimeSkipperService");

        FortuneWheelScreen screen = ui.Show<FortuneWheelScreen>(FortuneWheelScreen.PanelName);
        _runtime.RunFrames(2);
        _wheel = screen.Animations!;
        _wheel.SpinToSlot(new FortuneWheelSlot { Type = "Gems", Value1 = 10 });
        _turning = _wheel.Wheel;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public bool SectionCheckWhileTheWheelTurns()
    {
        _angle = (_angle - 45f) % 360f;
        _turning.LocalEulerAngles = new Vector3(0f, 0f, _angle);
        _wheel.CheckClickSection();
        return _wheel.WheelIsRotating;
    }
}
