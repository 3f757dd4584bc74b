using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The audio manager once enough sources exist: playing a cached effect (32 plays, then the pause step releases
/// them), and one per-frame check of 32 busy sources. Budget: 0 B per play and per check.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    private const int Sources = 32;

    private TestRuntime _runtime = null!;
    private AudioManager _manager = null!;
    private AudioManager _busyManager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        GlobalService.Create();
        Data.Configs.Audio = new AudioConfig("Audio/MasterMixer", "MusicVolume", "SoundVolume", AudioMixer.SilentDb, "DefaultSounds", "DefaultMusic", "NoFieldSounds", "FadedMusic");
        _manager = AudioManager.Create();
        _manager.AddEffect(new SoundEffect("Hit", new[] { AudioClip.CreateEffect("Hit_0", 0.3f), AudioClip.CreateEffect("Hit_1", 0.3f), AudioClip.CreateEffect("Hit_2", 0.3f) }, "Field"));
        PlayMany();

        // A second manager object whose 32 sources all still play (a long clip): the per-frame check requeues them all.
        AudioManager.ForgetInstance();
        _busyManager = AudioManager.Create();
        _busyManager.AddEffect(new SoundEffect("Loop", new[] { AudioClip.CreateEffect("Loop", 1e6f) }, "Field"));
        for (int i = 0; i < Sources; i++)
        {
            _busyManager.Play("Loop");
        }

        _runtime.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioManager.ForgetInstance();
        GlobalService.Reset();
        Data.Reset();
        _runtime.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Sources)]
    public void PlayCachedEffect() => PlayMany();

    [Benchmark]
    public void CheckBusySources() => _busyManager.OnUpdate();

    private void PlayMany()
    {
        for (int i = 0; i < Sources; i++)
        {
            _manager.Play("Hit");
        }

        _manager.ReleaseAllSounds();
    }
}
