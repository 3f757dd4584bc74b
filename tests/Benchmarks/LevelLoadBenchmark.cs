using BenchmarkDotNet.Attributes;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// Building the largest shipped level from its binary file: <see cref="InstantiateLevel"/> is the level service's
/// whole call (decode every record, instantiate every object from its template, apply the records) followed by
/// destroying the tree; <see cref="DecodeOnly"/> is the decoding part alone. The templates are parsed once in the
/// set-up, as they are after the first level of a session.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(16)]
public class LevelLoadBenchmark
{
    private TestRuntime _runtime = null!;
    private LevelTemplatesConfig _config = null!;
    private LevelStorageService _service = null!;
    private string _level = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = TestRuntime.Create();
        WorldComponents.Register();
        new SceneObject("Sun").AddComponent<Light>();
        _config = _runtime.Runtime.Resources.Load<LevelTemplatesConfig>("Configs/LevelTemplatesConfig") ?? throw new InvalidOperationException("No level templates configuration.");
        _config.Init();
        _service = new LevelStorageService(_config);

        string folder = Path.Combine(TestRuntime.DefaultContentPath, "Storage", "Levels");
        FileInfo largest = new DirectoryInfo(folder).GetFiles("*.bytes").MaxBy(f => f.Length) ?? throw new InvalidOperationException("No shipped levels.");
        _level = Path.GetFileNameWithoutExtension(largest.Name);
        _bytes = File.ReadAllBytes(largest.FullName);

        SceneObject warm = _service.InstantiateLevelByName(_level);
        var objects = new List<Transform>();
        warm.GetComponentsInChildren(objects, includeInactive: true);
        Console.WriteLine($"// {_level}: {_bytes.Length} bytes, {warm.Transform.ChildCount} level objects, {objects.Count} scene objects");
        SceneObject.DestroyImmediate(warm);
    }

    [IterationCleanup]
    public void RunFrame() => _runtime.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public int InstantiateLevel()
    {
        SceneObject root = _service.InstantiateLevelByName(_level);
        int count = root.Transform.ChildCount;
        SceneObject.DestroyImmediate(root);
        return count;
    }

    [Benchmark]
    public int DecodeOnly()
    {
        var manager = new LevelStorageManager(_config);
        using (BinaryReader reader = LevelBinary.CreateReader(new MemoryStream(_bytes, writable: false)))
        {
            manager.LoadData(reader);
        }

        return manager.ActiveExtensions.Count;
    }
}
