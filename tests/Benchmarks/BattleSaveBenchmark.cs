using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The battle save of the largest shipped level, booted as the game boots: <see cref="CollectAndWrite"/> is the save
/// system's work before the file (collect every saved entity, write into the 1 MiB buffer), <see cref="ReadAndApply"/>
/// the load system's (read the bytes, apply them to the level's world). <see cref="SaveOnTheFrame"/> is what a save
/// costs the frame (collect, the store's changes and the bytes handed to their writer threads), beside
/// <see cref="SaveWrittenOnTheFrame"/>, the same save with the store's commit and the file written and flushed to the
/// disk on the frame's thread. Budget: collect and write 0 B once the pools are warm; a save on the frame at most 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class BattleSaveLevelBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private SaveWriter _writer = null!;
    private byte[] _save = null!;
    private byte[] _buffer = null!;
    private SaveGameStateSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(TestRuntime.DefaultContentPath, "Storage", "Levels");
        string largest = Path.GetFileNameWithoutExtension(new DirectoryInfo(folder).GetFiles("*.bytes").MaxBy(f => f.Length)!.Name);
        int number = int.Parse(largest["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        _runtime = TestRuntime.Create();
        GameEntry.Boot(_runtime.Runtime, new GameBootOptions { Settings = DeploymentSettings.FromJson("""{ "sdk": { "framesPerStage": 0 } }""", "benchmark"), StartLevel = number });
        if (!_runtime.RunUntil(() => _runtime.Runtime.Scenes.ActiveScene.FindFirst<DefaultGameLevelController>()?.BattleController is DefaultBattleController { IsRunning: true }, 2000))
        {
            throw new InvalidOperationException("The battle never started.");
        }

        _world = Data.Battle.Empty.World!;
        byte[] buffer = new byte[SaveGameStateSystem.BufferSize];
        _buffer = buffer;
        _writer = new SaveWriter(Service.SaveExtensionPool!, buffer);
        var battle = (DefaultBattleController)_runtime.Runtime.Scenes.ActiveScene.FindFirst<DefaultGameLevelController>()!.BattleController!;
        _system = battle.AddedSystems.OfType<SaveGameStateSystem>().Single();
        _writer.Collect(_world, out int length);
        _save = buffer.AsSpan(0, length).ToArray();
        Console.WriteLine($"// {Data.Battle.LoadedLevelName}: {_world.Filter<PersistentIdComponent>().End().Count} saved entities, {length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BattleSaveFile.Flush();
        _runtime.Dispose();
    }

    [Benchmark]
    public void SaveOnTheFrame() => _system.Save();

    [Benchmark]
    public bool SaveWrittenOnTheFrame()
    {
        _writer.Collect(_world, out int length);
        Client.Scripts.Tools.PlayerPrefsWrapper.PlayerPrefs.Store.Flush();
        return BattleSaveFile.WriteAtomic(SaveLoadService.GetSavePath(), _buffer.AsSpan(0, length));
    }

    [Benchmark]
    public int CollectAndWrite()
    {
        _writer.Collect(_world, out int length);
        return length;
    }

    [Benchmark]
    public bool ReadAndApply()
    {
        SaveExtensionPoolService pool = Service.SaveExtensionPool!;
        pool.SetWorld(_world);
        var root = new RootExtension(pool);
        using var reader = new BinaryReader(new MemoryStream(_save, writable: false), SavePrimitives.Utf8);
        root.ReadData(reader);
        root.ApplyData(_world);
        foreach (int loaded in _world.Filter<GameLoadedComponent>().End())
        {
            _world.DelEntity(loaded);
            break;
        }

        return root.IsDataReadComplete;
    }
}

/// <summary>
/// The battle save of a 1,000-entity world (warriors with tile, level and collection time; buildings with health,
/// level, ownership and production), and the atomic replace of a 1 MiB file. Budget: collect and write 0 B once the
/// pools are warm.
/// </summary>
[MemoryDiagnoser]
public class BattleSaveWorldBenchmark
{
    private TestRuntime _runtime = null!;
    private EcsWorld _world = null!;
    private SaveWriter _writer = null!;
    private byte[] _file = null!;
    private string _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        BenchmarkStatics.Clear();
        SavedWorld.RegisterServices();
        _world = SavedWorld.Create(1000);
        _writer = new SaveWriter(Service.SaveExtensionPool!, new byte[SaveGameStateSystem.BufferSize]);
        _writer.Collect(_world, out int length);
        Console.WriteLine($"// 1,000 entities: {length} bytes");
        _file = new byte[SaveGameStateSystem.BufferSize];
        new Random(7).NextBytes(_file);
        _path = Path.Combine(_runtime.DataDir, "save.bin");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int CollectAndWrite()
    {
        _writer.Collect(_world, out int length);
        return length;
    }

    [Benchmark]
    public bool WriteOneMebibyteAtomically() => BattleSaveFile.WriteAtomic(_path, _file);
}
