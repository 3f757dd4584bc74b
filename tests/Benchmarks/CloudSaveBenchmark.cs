using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Platform.Backend;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;
using Halvorn.Tools.BackendEmulator;
using Nakama;
using BackendHost = Client.Scripts.Korvath.Services.BackendHost;

namespace Halvorn.Benchmarks;

/// <summary>
/// The cloud copy against the backend emulator on loopback: one sign-in by custom id, the download of a 1.4 MB copy
/// and its upload with a backup, through the game's backend client and the backend client library (gzip both ways);
/// and the cloud-save manager's per-frame work while nothing changes, which must not allocate.
/// </summary>
[MemoryDiagnoser]
public class CloudSaveBenchmark
{
    private TestRuntime _test = null!;
    private BackendEmulator _emulator = null!;
    private CloudSaveManager _manager = null!;
    private string _copy = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _test = TestRuntime.Create();
        _emulator = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = "benchmark-server-key" });
        var host = new Halvorn.Platform.Settings.BackendHost { Scheme = "http", Host = _emulator.Host, Port = _emulator.Port, ServerKey = "benchmark-server-key" };
        CloudSavePlatform.Use(new CloudSaveServices { Backend = new BackendSettings { Production = host, Dev = host }, Credentials = new MemoryCredentialStore() });
        Data.Create();
        GlobalService.Create();
        _manager = GlobalService.CloudSaveManager;

        // A copy the size of a late game's: a 1 MiB battle save as Base64 beside its header and preferences.
        var random = new Random(7);
        byte[] battle = new byte[1_048_576];
        random.NextBytes(battle);
        _copy = "{\"Header\":{\"CurrentLevel\":42,\"MoneyCount\":\"1.5E+12\",\"HammersCount\":\"900\",\"CrystalsCount\":12,\"SaveTimestamp\":638000000000000000,\"DeviceId\":\"bench\"},\"PlayerPrefs\":{\"Meta.CurrentLevel\":\"42\"},\"LevelSaveData\":\"" + Convert.ToBase64String(battle) + "\"}";
        RoundTrip();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _emulator.Dispose();
        CloudSavePlatform.Reset();
        _test.Dispose();
    }

    /// <summary>Sign-in, download and upload with a backup of a 1.4 MB copy.</summary>
    [Benchmark]
    public int SignInDownloadUpload() => RoundTrip();

    /// <summary>A frame of the manager with no session change: one flag test.</summary>
    [Benchmark]
    public void IdleFrame() => _manager.OnUpdate();

    private int RoundTrip()
    {
        var client = new CloudSaveClient(null, BackendHost.Production, false);
        if (!client.TrySetupCloudConnection("benchmark-player", "Bench", string.Empty).GetAwaiter().GetResult())
        {
            throw new InvalidOperationException("sign-in failed");
        }

        IReadOnlyList<IApiStorageObject>? found = client.GetObjects(new StorageObjectId { Collection = "Save", Key = "Save", UserId = client.UserId }).GetAwaiter().GetResult();
        string backup = found is { Count: > 0 } ? found[0].Value : "{}";
        bool sent = client.SendObjects(new[]
        {
            new WriteStorageObject { Collection = "Save", Key = "Save", Value = _copy },
            new WriteStorageObject { Collection = "Backup", Key = "Save", Value = backup },
        }).GetAwaiter().GetResult();
        return sent ? backup.Length : throw new InvalidOperationException("upload failed");
    }
}
