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
    private string? _path;
    private long _fileBytes;

    public const int RecentCapacity = 2000;

    /// <summary>A log file that reaches this size is renamed to <c>.1</c> (replacing the older one) and begun afresh.</summary>
    public const long MaxFileBytes = 4L << 20;

    public static string OldFileOf(string path) => path + ".1";

    public bool WriteToStdErr { get; set; } = true;

    /// <summary>Lines logged so far (the last <see cref="RecentCapacity"/>).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _recent.ToArray(); } }

    public event Action<string>? LineWritten;

    /// <summary>
    /// Also write every line to this file (appending). The file never grows past about
    /// <see cref="MaxFileBytes"/>: it is rotated, keeping one older file. Failures to open are
    /// reported and ignored.
    /// </summary>
    public void OpenFile(string path)
    {
        string? why = null;
        lock (_gate)
        {
            _path = path;
            if (!Reopen(out var problem)) (_path, why) = (null, problem);
        }
        if (why != null) Info($"log file unavailable: {why}");
    }

    private bool Reopen(out string why)
    {
        why = "";
        var path = _path!;
        try
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) File.Move(path, OldFileOf(path), overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    public void Info(string line)
    {
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > RecentCapacity) _recent.RemoveRange(0, _recent.Count - RecentCapacity);
            if (WriteToStdErr) Console.Error.WriteLine(line);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                }
                catch (IOException) { }
                // A long session, or a fault that logs every frame, must not fill the disk.
                if (_fileBytes >= MaxFileBytes && !Reopen(out _)) _path = null;
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Error(string line) => Info("error: " + line);

    public bool Contains(string line) { lock (_gate) return _recent.Contains(line); }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; _path = null; }
    }
}
