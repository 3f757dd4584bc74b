using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The cloud copy's own work on the main thread: collecting and serialising a copy with every registered key and a
/// 1 MiB battle save, and parsing and checking such a copy before it may be applied. Both go through the one shared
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
        Data.Create();
        GlobalService.Create();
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

        // A full-size save that the battle save reader reads completely: no root records, then filler.
        byte[] save = new byte[CloudSaveDataLoader.SaveBufferSize];
        new Random(7).NextBytes(save);
        save[0] = save[1] = save[2] = save[3] = 0;
        File.WriteAllBytes(SaveLoadService.GetSavePath(), save);
        byte[] buffer = CloudSaveDataLoader.Buffer;
        _copy = CollectAndSerialize();
        if (ParseAndCheck() != save.Length || !ReferenceEquals(buffer, CloudSaveDataLoader.Buffer))
        {
            throw new InvalidOperationException("the copy does not check or the shared buffer was replaced");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _test.Dispose();

    /// <summary>Collect and serialise: 114 keys and 1 MiB of battle save as Base64.</summary>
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
