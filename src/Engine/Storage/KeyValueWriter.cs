namespace Halvorn.Engine;

/// <summary>
/// Commits a store's batches one after another, in the order they were handed over: on a thread of its own for a
/// store with a file, or at once on the calling thread.
/// </summary>
/// <remarks>
/// <para>Every hand-over is a request, numbered in order; serving one commits everything handed until then (the
/// batch waiting, with the later hand-overs merged into it) in one transaction. So batches reach the file whole and in
/// order, and a request is served only after every commit before it ended. A failed commit puts its batch back in
/// front of whatever was handed meanwhile; the next request retries them together.</para>
/// <para>What a commit has to log is kept here and logged by the store on its own thread (the log's listeners are
/// the game's), at its next flush.</para>
/// </remarks>
internal sealed class KeyValueWriter
{
    private readonly object _gate = new();
    private readonly Func<KeyValueBatch, bool> _commit;
    private readonly bool _background;
    private readonly Stack<KeyValueBatch> _free = new();
    private readonly List<(LogType Type, string Message)> _reports = new();
    private KeyValueBatch? _waiting;
    private KeyValueBatch? _writing;
    private long _requested;
    private long _served;
    private Thread? _thread;
    private EventHandler? _onExit;
    private bool _stopping;
    private volatile bool _retryWanted;
    private volatile bool _hasReports;
    private int _commitCount;
    private int _lastCommitRows;

    /// <param name="commit">Writes a batch in one transaction; false when nothing was committed.</param>
    /// <param name="background">Whether the commits run on a thread of their own.</param>
    public KeyValueWriter(Func<KeyValueBatch, bool> commit, bool background)
    {
        _commit = commit;
        _background = background;
    }

    /// <summary>The number of the last request: once it is served, everything handed over has been tried.</summary>
    public long Requested => Volatile.Read(ref _requested);

    /// <summary>Whether a batch whose commit failed waits for a request to try it again.</summary>
    public bool RetryWanted => _retryWanted;

    public int CommitCount => Volatile.Read(ref _commitCount);

    public int LastCommitRows => Volatile.Read(ref _lastCommitRows);

    /// <summary>Row operations handed over and not committed yet.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return (_waiting?.Count ?? 0) + (_writing?.Count ?? 0);
            }
        }
    }

    /// <summary>An empty batch to fill and hand over.</summary>
    public KeyValueBatch Rent()
    {
        lock (_gate)
        {
            return _free.Count > 0 ? _free.Pop() : new KeyValueBatch();
        }
    }

    /// <summary>
    /// Queues <paramref name="batch"/> (null: only a retry of what waits) behind everything handed before, and answers
    /// the request's number for <see cref="Wait"/>. Without a thread of its own the commit runs before this returns.
    /// </summary>
    public long Hand(KeyValueBatch? batch)
    {
        long request;
        lock (_gate)
        {
            if (batch != null)
            {
                if (_waiting == null)
                {
                    _waiting = batch;
                }
                else
                {
                    _waiting.Append(batch);
                    Recycle(batch);
                }
            }

            request = ++_requested;
            _retryWanted = false;
            if (_background && _thread == null)
            {
                StartThread();
            }

            Monitor.PulseAll(_gate);
        }

        if (!_background)
        {
            ServeOne();
        }

        return request;
    }

    /// <summary>Waits until the request <paramref name="request"/> has been served: its batch committed, or failed.</summary>
    public void Wait(long request)
    {
        lock (_gate)
        {
            while (_served < request)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Waits until no commit runs and every request has been served.</summary>
    public void WaitIdle() => Wait(Requested);

    /// <summary>Serves what is still requested, then ends the thread.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }

        thread?.Join();
        if (_onExit != null)
        {
            AppDomain.CurrentDomain.ProcessExit -= _onExit;
            _onExit = null;
        }
    }

    /// <summary>Keeps a line a commit has to log, for the store to log on its own thread.</summary>
    public void Report(LogType type, string message)
    {
        lock (_gate)
        {
            _reports.Add((type, message));
            _hasReports = true;
        }
    }

    /// <summary>Logs the lines the commits kept; called on the store's thread.</summary>
    public void LogReports()
    {
        if (!_hasReports)
        {
            return;
        }

        (LogType Type, string Message)[] reports;
        lock (_gate)
        {
            reports = _reports.ToArray();
            _reports.Clear();
            _hasReports = false;
        }

        foreach ((LogType type, string message) in reports)
        {
            EngineLog.Write(type, message, string.Empty);
        }
    }

    /// <summary>
    /// Starts the thread now (a store's opening), not in the frame of the first flush; so too two batches are filled
    /// and merged once, so that frame does not compile their code either (milliseconds, with the program's other
    /// compiling going on).
    /// </summary>
    public void Start()
    {
        var first = new KeyValueBatch();
        var second = new KeyValueBatch();
        second.Put(string.Empty, default);
        first.Append(second);
        first.Clear();
        lock (_gate)
        {
            Recycle(first);
            Recycle(second);
            if (_background && _thread == null)
            {
                StartThread();
            }
        }
    }

    private void StartThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Key-value store writer" };
        _thread.Start();

        // A program that ends without closing its store still gets what it handed over onto the disk.
        _onExit = (_, _) => WaitIdle();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    private void Run()
    {
        while (ServeOne())
        {
        }
    }

    /// <summary>Serves the latest request: commits the waiting batch, if any. False once stopped with nothing left.</summary>
    private bool ServeOne()
    {
        KeyValueBatch? batch;
        long request;
        lock (_gate)
        {
            while (_served == _requested)
            {
                if (_stopping || !_background)
                {
                    return false;
                }

                Monitor.Wait(_gate);
            }

            request = _requested;
            batch = _waiting;
            _waiting = null;
            _writing = batch;
        }

        bool committed = true;
        if (batch != null)
        {
            try
            {
                committed = _commit(batch);
            }
            catch (Exception e)
            {
                // The thread must outlive any fault: the batch stays for the next try.
                committed = false;
                Report(LogType.Error, "Key-value store: a commit of " + batch.Count + " changes failed (" + e.GetType().Name +
                    ": " + e.Message + "); they stay queued for the next flush.");
            }
        }

        lock (_gate)
        {
            if (batch != null)
            {
                if (committed)
                {
                    _commitCount++;
                    _lastCommitRows = batch.Count;
                    Recycle(batch);
                }
                else
                {
                    // In front of what was handed meanwhile, so the retry commits both in their order.
                    if (_waiting != null)
                    {
                        batch.Append(_waiting);
                        Recycle(_waiting);
                    }

                    _waiting = batch;
                }
            }

            _writing = null;
            _served = request;
            _retryWanted = _waiting != null && _served == _requested;
            Monitor.PulseAll(_gate);
        }

        return true;
    }

    private void Recycle(KeyValueBatch batch)
    {
        batch.Reset();
        _free.Push(batch);
    }
}
