namespace GetawayGrid.Engine;

/// <summary>
/// Progress lines ("game over", "you win", ...) and engine diagnostics. Lines go to standard
/// error, to a log file when one is set, and into a bounded in-memory list for tests.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _recent = new();
    private StreamWriter? _file;

    public const int RecentCapacity = 2000;

    public bool WriteToStdErr { get; set; } = true;

    /// <summary>Lines logged so far (the last <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _recent.ToArray(); } }

    public event Action<string>? LineWritten;

    /// <summary>Also write every line to this file (appending). Failures to open are reported and ignored.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate) { _file?.Dispose(); _file = new StreamWriter(stream) { AutoFlush = true }; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Info($"log file unavailable: {e.Message}");
        }
    }

    public void Info(string line)
    {
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > RecentCapacity) _recent.RemoveRange(0, _recent.Count - RecentCapacity);
            if (WriteToStdErr) Console.Error.WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { }
        }
        LineWritten?.Invoke(line);
    }

    public void Error(string line) => Info("error: " + line);

    public bool Contains(string line) { lock (_gate) return _recent.Contains(line); }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
