using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Microsoft.Win32.SafeHandles;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// Writes the battle save so that a crash or a kill mid-save keeps the previous file: the bytes go to "save.bin.tmp",
/// are flushed to the disk, then the temporary file is renamed over "save.bin". IO failures keep the previous file; a
/// save that keeps failing (a read-only folder, a full disk) is logged at its 1st, 10th, 100th, ... failure in a row,
/// and once when a write succeeds again.
/// </summary>
/// <remarks>
/// The battle's saves are handed to a writer thread (<see cref="Write"/>), so the write and its flush to the disk stay
/// off the frame. The last complete save wins: a save handed over while an earlier one waits replaces it, and one
/// being written finishes before the next begins. Whatever else touches the file waits for the writer first: a
/// delete or a direct write drops the save still waiting (it is older) and waits for the one being written;
/// <see cref="Flush"/> waits for both, for readers and for the end of the process.
/// </remarks>
public static class BattleSaveFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>What <see cref="Reserve"/> makes room for: many times a large level's save.</summary>
    public const int ReservedBytes = 64 * 1024;

    private static readonly BackgroundWriter _writer = new();

    /// <summary>
    /// Hands a copy of <paramref name="data"/> to the writer thread, which replaces <paramref name="path"/> with it;
    /// the failures it meets are logged on the main thread of the runtime current now.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data) => Write(path, data, null, 0);

    /// <summary>
    /// As <see cref="Write(string, ReadOnlySpan{byte})"/>, and the writer replaces the file only once the store's
    /// flush numbered <paramref name="flush"/> has ended: what the save records is then never on the disk before what
    /// the store holds for it.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data, IKeyValueStore? after, long flush)
    {
        ArgumentNullException.ThrowIfNull(path);
        _writer.Hand(path, data, Runtime.Current?.Dispatcher, after, flush);
    }

    /// <summary>
    /// Gives the writer's two buffers of <paramref name="path"/> room for saves of up to <see cref="ReservedBytes"/>
    /// now (a battle's start), so the battle's saves do not grow them on the frame, and starts the writer thread.
    /// </summary>
    public static void Reserve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _writer.Reserve(path, ReservedBytes);
    }

    /// <summary>Waits until every save handed to the writer is on the disk (or failed).</summary>
    public static void Flush() => _writer.WaitUntilIdle(drop: null);

    /// <summary>
    /// Replaces <paramref name="path"/> with exactly <paramref name="data"/> now, after the writer's current save (a
    /// waiting one is dropped: this one is newer); false (logged) when it could not.
    /// </summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(path);
        RepeatedFailures failures = _writer.WaitUntilIdle(drop: path)!;
        string? failure = WriteNow(path, path + TemporarySuffix, data, failures, out int recovered);
        Report(failure, recovered, path);
        return failure == null;
    }

    /// <summary>
    /// Deletes the save (and a temporary file left by an interrupted save) after the writer's current save, dropping
    /// a waiting one; a missing file is no error.
    /// </summary>
    public static void Delete(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _writer.WaitUntilIdle(drop: path);
        TryDelete(path, "Delete");
        TryDelete(path + TemporarySuffix, "Delete");
    }

    /// <summary>
    /// Writes the file and answers the failure to log (empty: one not logged), or null; <paramref name="recovered"/>
    /// counts the failures in a row a success ended.
    /// </summary>
    private static string? WriteNow(string path, string temporary, ReadOnlySpan<byte> data, RepeatedFailures failures, out int recovered)
    {
        recovered = 0;
        try
        {
            // One write into a handle: no stream, no buffer of its own per save.
            using (SafeFileHandle file = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, data, 0);
                RandomAccess.FlushToDisk(file);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string? failure = failures.Fail()
                ? "BattleSaveFile.WriteAtomic: the save could not be written to " + path + ": " + e.Message + failures.SoFar
                : string.Empty;
            TryDelete(temporary, "WriteAtomic");
            return failure;
        }

        recovered = failures.Succeed();
        return null;
    }

    /// <summary>Logs what a write ended with: its failure (when it is one to log) or a success after failures.</summary>
    private static void Report(string? failure, int recovered, string path)
    {
        if (!string.IsNullOrEmpty(failure))
        {
            ErrorLog.Write(failure);
        }
        else if (recovered > 0)
        {
            EngineLog.Log("BattleSaveFile.WriteAtomic: the save was written to " + path + " after " + recovered + " failed attempts");
        }
    }

    private static void TryDelete(string path, string operation)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Write("BattleSaveFile." + operation + ": " + path + " could not be deleted: " + e.Message);
        }
    }

    /// <summary>
    /// The writer thread and, per file, the one save waiting for it. The bytes are copied into a buffer of the file's
    /// (kept and grown as needed, swapped with the one being written), so a save allocates nothing once the buffers fit.
    /// </summary>
    private sealed class BackgroundWriter
    {
        private readonly object _gate = new();
        private readonly List<WaitingSave> _slots = new();
        private Thread? _thread;

        public void Hand(string path, ReadOnlySpan<byte> data, MainThreadDispatcher? report, IKeyValueStore? after, long flush)
        {
            lock (_gate)
            {
                WaitingSave slot = WaitingSaveOf(path);
                if (slot.Waiting.Length < data.Length)
                {
                    slot.Waiting = new byte[Math.Max(data.Length, slot.Waiting.Length) * 2];
                }

                data.CopyTo(slot.Waiting);
                slot.WaitingLength = data.Length;
                slot.Report = report;
                slot.After = after;
                slot.AfterFlush = flush;
                slot.HasWaiting = true;
                if (_thread == null)
                {
                    Start();
                }

                Monitor.PulseAll(_gate);
            }
        }

        public void Reserve(string path, int bytes)
        {
            lock (_gate)
            {
                WaitingSave slot = WaitingSaveOf(path);
                if (slot.Waiting.Length < bytes)
                {
                    // The waiting save's bytes are kept: the writer may take it any moment.
                    byte[] waiting = new byte[bytes];
                    slot.Waiting.AsSpan(0, slot.HasWaiting ? slot.WaitingLength : 0).CopyTo(waiting);
                    slot.Waiting = waiting;
                }

                // The buffer being written is the writer's until it is done with it.
                if (!slot.Busy && slot.Writing.Length < bytes)
                {
                    slot.Writing = new byte[bytes];
                }

                // The thread too is made here, with the battle, not by its first save.
                if (_thread == null)
                {
                    Start();
                }
            }
        }

        /// <summary>
        /// Waits until no save waits or is being written; the save waiting for <paramref name="drop"/> is dropped first
        /// and the failures of that file's writes are answered.
        /// </summary>
        public RepeatedFailures? WaitUntilIdle(string? drop)
        {
            lock (_gate)
            {
                RepeatedFailures? failures = null;
                if (drop != null)
                {
                    WaitingSave save = WaitingSaveOf(drop);
                    save.HasWaiting = false;
                    failures = save.Failures;
                }

                while (Active())
                {
                    Monitor.Wait(_gate);
                }

                return failures;
            }
        }

        private bool Active()
        {
            for (int i = 0; i < _slots.Count; i++)
            {
                if (_slots[i].HasWaiting || _slots[i].Busy)
                {
                    return true;
                }
            }

            return false;
        }

        private WaitingSave WaitingSaveOf(string path)
        {
            for (int i = 0; i < _slots.Count; i++)
            {
                if (string.Equals(_slots[i].Path, path, StringComparison.Ordinal))
                {
                    return _slots[i];
                }
            }

            // A new file (a test's data folder, as a rule): the files no save waits for are forgotten, with their failures.
            _slots.RemoveAll(static s => !s.HasWaiting && !s.Busy);
            var slot = new WaitingSave(path);
            _slots.Add(slot);
            return slot;
        }

        private void Start()
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Battle save writer" };
            _thread.Start();

            // A save handed over just before the program ends is still written.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitUntilIdle(drop: null);
        }

        private void Run()
        {
            while (true)
            {
                WaitingSave slot;
                int length;
                IKeyValueStore? after;
                long flush;
                lock (_gate)
                {
                    WaitingSave? next;
                    while ((next = _slots.Find(static s => s.HasWaiting)) == null)
                    {
                        Monitor.Wait(_gate);
                    }

                    slot = next;
                    (slot.Waiting, slot.Writing) = (slot.Writing, slot.Waiting);
                    length = slot.WaitingLength;
                    after = slot.After;
                    flush = slot.AfterFlush;
                    slot.After = null;
                    slot.HasWaiting = false;
                    slot.Busy = true;
                }

                string? failure = null;
                int recovered = 0;
                try
                {
                    after?.WaitForFlush(flush);
                    failure = WriteNow(slot.Path, slot.Temporary, slot.Writing.AsSpan(0, length), slot.Failures, out recovered);
                }
                catch (Exception e)
                {
                    failure = "BattleSaveFile.WriteAtomic: the save could not be written to " + slot.Path + ": " + e;
                }

                try
                {
                    if (!string.IsNullOrEmpty(failure) || recovered > 0)
                    {
                        // Logged where the game logs, on its main thread (directly when there is none any more).
                        // Handed over before the save stops counting as busy, so whoever waits for the writer
                        // finds the report already posted.
                        string? text = failure;
                        int count = recovered;
                        string path = slot.Path;
                        MainThreadDispatcher? report = slot.Report;
                        if (report != null)
                        {
                            report.Post(() => Report(text, count, path));
                        }
                        else
                        {
                            Report(text, count, path);
                        }
                    }
                }
                finally
                {
                    lock (_gate)
                    {
                        slot.Busy = false;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }

        /// <summary>One save file: the save waiting for it and the one being written.</summary>
        private sealed class WaitingSave
        {
            public WaitingSave(string path)
            {
                Path = path;
                Temporary = path + TemporarySuffix;
            }

            public string Path { get; }

            public string Temporary { get; }

            public byte[] Waiting { get; set; } = [];

            public byte[] Writing { get; set; } = [];

            public int WaitingLength { get; set; }

            public MainThreadDispatcher? Report { get; set; }

            /// <summary>The store whose flush <see cref="AfterFlush"/> the waiting save is written after, or null.</summary>
            public IKeyValueStore? After { get; set; }

            public long AfterFlush { get; set; }

            public bool HasWaiting { get; set; }

            public bool Busy { get; set; }

            /// <summary>The file's failed writes in a row (the writer's and the direct ones).</summary>
            public RepeatedFailures Failures { get; } = new();
        }
    }
}
