using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>
/// What the end-of-frame flush of the file-backed store costs the frame when the frame wrote something: a few keys
/// changed (as a played frame changes a gold count, a timer, a record), then the flush the frame loop makes. Each
/// measured flush starts as in the game, the store's earlier commits done and a few milliseconds since (the rest of a
/// frame, the wait for the display). The figure is the frame's own; on the writer thread the commit happens beside it.
/// A warm commit costs about what the hand-over does (some 10 µs: the log is not synced at a commit); what the writer
/// takes off the frame are the log's checkpoints into the file (milliseconds, every thousand pages or so, which the
/// maximum shows) and a session's first commits (their code's first run, the log's files made), which only the
/// program shows. Budget: 0.2 ms at most.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 1000, invocationCount: 1)]
[MaxColumn]
public class KeyValueFrameFlushBenchmark
{
    private readonly string[] _keys = Enumerable.Range(0, 40).Select(i => "Meta.Progress.Key" + i).ToArray();
    private string _folder = string.Empty;
    private SqliteKeyValueStore _store = null!;
    private int _round;

    /// <summary>Keys the frame changed.</summary>
    [Params(1, 3, 20)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "halvorn-kv-frame-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(_folder);
        foreach (string key in _keys)
        {
            _store.SetString(key, "1500;2500;3500");
        }

        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The store's earlier commits end before the frame, as they do in the 16 ms between two frames.</summary>
    [IterationSetup]
    public void EarlierCommitsDone()
    {
        _store.Flush();
        Thread.Sleep(4);
    }

    /// <summary>The writes alone: what the measurement of one cold call costs without the flush.</summary>
    [Benchmark(Baseline = true)]
    public void Writes()
    {
        int value = ++_round;
        for (int i = 0; i < Rows; i++)
        {
            _store.SetInt(_keys[i], value);
        }
    }

    [Benchmark]
    public void WritesAndEndOfFrameFlush()
    {
        int value = ++_round;
        for (int i = 0; i < Rows; i++)
        {
            _store.SetInt(_keys[i], value);
        }

        _store.BeginFlush();
    }
}
