using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The cloud copy's own work on the main thread: collecting and serialising a copy with every registered key and a
/// battle save of nine tenths of a mebibyte, and parsing and checking such a copy before it may be applied. Both go through the one shared
/// 1 MiB buffer, which the set-up checks is reused.
/// </summary>
[MemoryDiagnoser]
public class CloudCopyBenchmark
{
    private TestRuntime _test = null!;
    private string _copy = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        BenchmarkStatics.Clear();
        Data.Create();
        SavedWorld.RegisterServices();
        foreach (PlayerPrefsValueInfo info in Data.PlayerPrefsData.Infos)
        {
            switch (info.Type)
            {
                case PlayerPrefsBaseType.Int:
                    PlayerPrefs.SetInt(info.Key, 12345);
                    break;
                case PlayerPrefsBaseType.Float:
                    PlayerPrefs.SetFloat(info.Key, 12.5f);
                    break;
                default:
                    PlayerPrefs.SetString(info.Key, "value of " + info.Key);
                    break;
            }
        }

        // A battle save as the game writes it, of a world large enough to fill nine tenths of the buffer.
        byte[] written = new byte[CloudSaveDataLoader.SaveBufferSize];
        var writer = new SaveWriter(Service.SaveExtensionPool!, written);
        EcsWorld world = SavedWorld.Create(1000);
        writer.Collect(world, out int thousand);
        SavedWorld.Add(world, 1000, (int)(1000L * CloudSaveDataLoader.SaveBufferSize * 9 / 10 / thousand));
        if (!writer.Collect(world, out int length))
        {
            throw new InvalidOperationException("the save does not fit the buffer");
        }

        byte[] save = written.AsSpan(0, length).ToArray();
        File.WriteAllBytes(SaveLoadService.GetSavePath(), save);
        byte[] buffer = CloudSaveDataLoader.Buffer;
        _copy = CollectAndSerialize();
        if (ParseAndCheck() != save.Length || !ReferenceEquals(buffer, CloudSaveDataLoader.Buffer))
        {
            throw new InvalidOperationException("the copy does not check or the shared buffer was replaced");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchmarkStatics.Clear();
        _test.Dispose();
    }

    /// <summary>Collect and serialise: every registered key and the battle save as Base64.</summary>
    [Benchmark]
    public string CollectAndSerialize() => CloudSaveDataLoader.CollectCloudSaveData().Serialize();

    /// <summary>Parse a downloaded copy and check it whole (Base64 decode and a battle save read included).</summary>
    [Benchmark]
    public int ParseAndCheck()
    {
        var data = new CloudSaveData(_copy);
        return CloudSaveDataLoader.Validate(data, out int length, out string? error) ? length : throw new InvalidOperationException(error);
    }
}
