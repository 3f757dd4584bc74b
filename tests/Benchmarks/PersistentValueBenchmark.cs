using BenchmarkDotNet.Attributes;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>
/// Typed persistent values over the SQLite store (writes reach memory and the commit queue; the frame loop's flush
/// is not part of these figures): a changing integer assignment (one upsert), an unchanged assignment (no write),
/// and the whole-text write of a 50-entry hero map.
/// </summary>
[MemoryDiagnoser]
public class PersistentValueBenchmark
{
    private const int MapEntries = 50;

    private string _folder = string.Empty;
    private SqliteKeyValueStore _store = null!;
    private IDisposable _storeScope = null!;
    private PlayerPrefsInt _counter = null!;
    private PlayerPrefsDictionary<string, int> _heroes = null!;
    private string[] _heroIds = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "halvorn-values-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(_folder);
        _storeScope = PlayerPrefs.UseStore(_store);
        _counter = new PlayerPrefsInt("Meta.MergesCount", 0);
        _heroes = new PlayerPrefsDictionary<string, int>("Meta.HeroLevels", ":", ";");
        _heroIds = new string[MapEntries];
        for (int i = 0; i < MapEntries; i++)
        {
            _heroIds[i] = "hero_" + i;
            _heroes.RealtimeValue[_heroIds[i]] = i % 9 + 1;
        }

        _heroes.ForceSave();
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _storeScope.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A counter that changes on every assignment: the equality test, the cache and one store write.</summary>
    [Benchmark]
    public void SetChangingInt() => _counter.Value = ++_round;

    /// <summary>Assigning the value the counter already holds: nothing is written.</summary>
    [Benchmark]
    public void AssignUnchangedInt() => _counter.Value = _counter.RealtimeValue;

    /// <summary>One hero's level changes in place, then the whole 50-entry map text is rebuilt and written.</summary>
    [Benchmark]
    public void WriteDictionary50()
    {
        Dictionary<string, int> levels = _heroes.RealtimeValue;
        string id = _heroIds[++_round % MapEntries];
        levels[id] = levels[id] % 9 + 1;
        _heroes.ForceSave();
    }
}
