namespace GetawayGrid.Engine.Storage;

/// <summary>
/// Where the stores' writes are made. At once, on the caller's thread; or in the background, on
/// one writer thread of this writer's own, so that a frame never waits for the disk: writes are
/// made in the order they were asked for, and a file asked for again before its turn is written
/// once, with the newest snapshot, keeping its place in the line.
///
/// The caller hands over a snapshot it never touches again, so the writer never reads live state.
/// How each write ended (with the lines it logged) comes back only through <see cref="Deliver"/>,
/// on the caller's thread, so that everything a store keeps stays on that thread. Until a write
/// has ended, <see cref="TryGetPending"/> gives its snapshot: a store that reads its file again
/// gets what it last saved, never the older file still on disk.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    /// <summary>How long closing waits for the writes in hand before giving up on them.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    private sealed class Job(string file, object snapshot, Action<Action<string>> write, Action<string> log, Action<Exception?> done)
    {
        public readonly string File = file;
        public object Snapshot = snapshot;
        public Action<Action<string>> Write = write;
        public Action<string> Log = log;
        public Action<Exception?> Done = done;
        public readonly List<string> Lines = new();
        public Exception? Error;
    }

    private readonly object _gate = new();
    private readonly Queue<Job> _line = new();
    private readonly Dictionary<string, Job> _waiting = new(StringComparer.Ordinal);
    private readonly List<Job> _ended = new();
    private readonly Action<string> _log;
    private Job? _writing;
    private Thread? _thread;
    private bool _closed;

    /// <param name="background">Write on a thread of its own; otherwise each write is made at once, in <see cref="Submit"/>.</param>
    /// <param name="log">Where the writer's own lines go (writes still in hand when it closes).</param>
    public SaveWriter(bool background, Action<string>? log = null)
    {
        Background = background;
        _log = log ?? (_ => { });
        if (background) AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public bool Background { get; }

    /// <summary>Writes asked for so far (a coalesced one counts each time it was asked).</summary>
    public long Submitted { get; private set; }

    /// <summary>Writes asked for that have not ended yet.</summary>
    public int InHand
    {
        get { lock (_gate) return _waiting.Count + (_writing is null ? 0 : 1); }
    }

    /// <summary>
    /// Writes <paramref name="file"/> by calling <paramref name="write"/>, which throws on failure
    /// and logs through the function it is given. <paramref name="done"/> learns how it ended (null
    /// when it went through) and <paramref name="log"/> receives what it logged, both on the
    /// caller's thread. At once, only <see cref="IOException"/> and <see cref="UnauthorizedAccessException"/>
    /// count as a failed write and anything else is thrown as it was; in the background anything
    /// thrown is a failed write, since there is nobody to throw it to.
    /// </summary>
    public void Submit(string file, object snapshot, Action<Action<string>> write, Action<string> log, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(snapshot);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(done);
        Submitted++;
        var key = Path.GetFullPath(file);
        lock (_gate)
        {
            if (Background && !_closed)
            {
                if (_waiting.TryGetValue(key, out var queued))
                {
                    // Its turn has not come: the newest snapshot takes its place, and the superseded
                    // one is never written or reported.
                    (queued.Snapshot, queued.Write, queued.Log, queued.Done) = (snapshot, write, log, done);
                    return;
                }
                var job = new Job(key, snapshot, write, log, done);
                _waiting[key] = job;
                _line.Enqueue(job);
                if (_thread is null)
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                    _thread.Start();
                }
                else Monitor.PulseAll(_gate);
                return;
            }
        }
        // At once (also after closing: a save that comes late is still kept, once the writer
        // thread has let go of the files).
        if (Background) WaitIdle(CloseWait);
        Exception? error = null;
        try
        {
            write(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }
        done(error);
    }

    /// <summary>The newest snapshot of <paramref name="file"/> whose write has not ended yet.</summary>
    public bool TryGetPending(string file, out object snapshot)
    {
        var key = Path.GetFullPath(file);
        lock (_gate)
        {
            if (_waiting.TryGetValue(key, out var job) || (_writing is { } w && w.File == key && (job = w) is not null))
            {
                snapshot = job.Snapshot;
                return true;
            }
        }
        snapshot = null!;
        return false;
    }

    /// <summary>Reports the writes that ended since the last call, in the order they ended. Call on the thread that submits.</summary>
    public void Deliver()
    {
        Job[] ended;
        lock (_gate)
        {
            if (_ended.Count == 0) return;
            ended = _ended.ToArray();
            _ended.Clear();
        }
        foreach (var job in ended)
        {
            foreach (var line in job.Lines) job.Log(line);
            job.Done(job.Error);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for every write in hand to end, then reports them
    /// (<see cref="Deliver"/>). False when some had not ended; those are named in the log.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var idle = WaitIdle(timeout);
        Deliver();
        if (!idle)
        {
            var files = new List<string>();
            lock (_gate)
            {
                if (_writing is { } w) files.Add(Path.GetFileName(w.File));
                files.AddRange(_line.Select(j => Path.GetFileName(j.File)));
            }
            if (files.Count > 0) _log($"still being saved after {timeout.TotalMilliseconds:0} ms: {string.Join(", ", files)}");
        }
        return idle;
    }

    /// <summary>Writes what is in hand (waiting at most <see cref="CloseWait"/>) and from then on writes at once.</summary>
    public void Dispose()
    {
        if (Background) AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush(CloseWait);
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    private bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_waiting.Count > 0 || _writing is not null)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    // The process is ending without the game closing its world (a signal, an unhandled
    // exception): what was asked for still goes to disk. The stores are not told, as their
    // thread may be gone, but a write that failed still reaches the log.
    private void OnProcessExit(object? sender, EventArgs e)
    {
        WaitIdle(CloseWait);
        Job[] ended;
        lock (_gate)
        {
            ended = _ended.ToArray();
            _ended.Clear();
        }
        foreach (var job in ended)
            if (job.Error is { } error) _log($"{Path.GetFileName(job.File)}: could not be saved: {error.Message}");
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_line.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_line.Count == 0) return;
                job = _line.Dequeue();
                _waiting.Remove(job.File);
                _writing = job;
            }
            try
            {
                job.Write(job.Lines.Add);
            }
            catch (Exception e)
            {
                job.Error = e;
            }
            lock (_gate)
            {
                _writing = null;
                _ended.Add(job);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
