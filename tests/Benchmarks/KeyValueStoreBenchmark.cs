/*
 * Times single operations and whole commits of the SQLite-backed key-value store, with an
 * in-memory store beside it for comparison. Setup writes the shared keys and flushes them, then
 * fills a second file that only the opening benchmark uses. The write benchmarks advance a shared
 * round counter to vary their values and leave the keys queued, while Commit100Keys also waits for
 * the flush. Both files live under one temporary folder, which Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>
/// The key-value store: a write (memory only, queued), a read, the commit of 100 queued keys of mixed kinds, and
/// opening a file of 500 keys. Budgets: write ≤ 2 µs, commit of ≤ 100 keys ≤ 1 ms, open with 500 keys ≤ 20 ms.
/// </summary>
[MemoryDiagnoser]
public class KeyValueStoreBenchmark
{
    /// <summary>
    /// A constant because attribute arguments need one: it is the number of keys and also the
    /// divisor that turns a loop's time into the time of one operation.
    /// </summary>
    private const int KeyCount = 100;
    private const int OpenKeyCount = 500;

    private readonly string[] _keys = Enumerable.Range(0, KeyCount).Select(i => "Meta.Progress.Key" + i).ToArray();
    private readonly string[] _texts = { "1500;2500;3500;4500", "1E+16;0.333333333333333;7" };
    private string _folder = string.Empty;
    private string _openFile = string.Empty;
    private SqliteKeyValueStore _store = null!;
    private MemoryKeyValueStore _memory = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "halvorn-kv-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "write"));
        _memory = new MemoryKeyValueStore();
        foreach (string key in _keys)
        {
            _store.SetInt(key, 0);
            _memory.SetInt(key, 0);
        }

        // Commits the initial values, so measuring starts with nothing queued.
        _store.Flush();

        _openFile = Path.Combine(_folder, "open", SqliteKeyValueStore.FileName);
        // Disposed when Setup returns, so the file is closed before a benchmark opens it.
        using var fixture = SqliteKeyValueStore.OpenFile(_openFile);
        for (int i = 0; i < OpenKeyCount; i++)
        {
            // Gives 167 ints, 167 floats and 166 texts. Names carry the index, as in Open.Int.0,
            // Open.Float.1 and Open.Text.2, whose text is id2:1;id3:0;id4:1;
            switch (i % 3)
            {
                case 0:
                    fixture.SetInt("Open.Int." + i, i);
                    break;
                case 1:
                    fixture.SetFloat("Open.Float." + i, i * 0.37f);
                    break;
                default:
                    fixture.SetString("Open.Text." + i, "id" + i + ":1;id" + (i + 1) + ":0;id" + (i + 2) + ":1;");
                    break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The stores are closed before the folder goes, since a file still open can make the
        // deletion fail.
        _store.Dispose();
        _memory.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = KeyCount)]
    public void WriteInt()
    {
        int value = ++_round;
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            _store.SetInt(keys[i], value);
        }
    }

    [Benchmark(OperationsPerInvoke = KeyCount)]
    public void WriteFloat()
    {
        float value = ++_round * 0.5f;
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            _store.SetFloat(keys[i], value);
        }
    }

    [Benchmark(OperationsPerInvoke = KeyCount)]
    public void WriteString()
    {
        // The lowest bit of the round picks the text, so consecutive calls alternate: round 1
        // writes the second text, round 2 the first.
        string value = _texts[++_round & 1];
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            _store.SetString(keys[i], value);
        }
    }

    /// <summary>
    /// The same loop as WriteInt, so the difference between the two figures is what the file-backed
    /// store adds to a write.
    /// </summary>
    [Benchmark(OperationsPerInvoke = KeyCount)]
    public void WriteIntMemoryStore()
    {
        int value = ++_round;
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            _memory.SetInt(keys[i], value);
        }
    }

    [Benchmark(OperationsPerInvoke = KeyCount)]
    public int ReadInt()
    {
        int sum = 0;
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            // Setup stored every key, so -1 is only the fallback for a missing one. Summing and
            // returning keeps the reads from being optimised away.
            sum += _store.GetInt(keys[i], -1);
        }

        return sum;
    }

    /// <summary>100 keys changed in one frame (a third each int, float and text), then a flush that waits for their commit.</summary>
    [Benchmark]
    public void Commit100Keys()
    {
        int value = ++_round;
        string[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            // The kind depends on the index alone, so a key keeps its kind from call to call: 34
            // ints, 33 floats and 33 texts. The reported time covers all 100 keys, not one.
            switch (i % 3)
            {
                case 0:
                    _store.SetInt(keys[i], value);
                    break;
                case 1:
                    _store.SetFloat(keys[i], value * 0.25f);
                    break;
                default:
                    _store.SetString(keys[i], _texts[value & 1]);
                    break;
            }
        }

        _store.Flush();
    }

    /// <summary>A flush with nothing queued, as most frames make.</summary>
    [Benchmark]
    public void FlushNothing() => _store.Flush();

    [Benchmark]
    public int Open500Keys()
    {
        // Disposal happens inside the measured method, so the figure covers opening, one read and
        // closing.
        using var store = SqliteKeyValueStore.OpenFile(_openFile);
        return store.GetInt("Open.Int.0");
    }
}
