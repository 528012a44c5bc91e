using System.Globalization;

namespace GetawayGrid.Desktop;

/// <summary>
/// Frame times for <c>--frame-stats</c>. A frame's time runs from its start to the end of its
/// buffer swap (everything a player waits for); the frame-rate limiter's idle wait is left out,
/// so a frame that fits its budget shows what it cost rather than the budget. The game's own
/// work (input, handlers, fixed steps) is kept separately.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The first frames load the scene and fill caches; they say nothing of play.</summary>
    public const int WarmUpFrames = 10;

    private readonly List<double> _frameMs = new();
    private readonly List<double> _gameMs = new();
    private readonly List<long> _garbage = new();
    private readonly List<(double Frame, double Game)> _saving = new();
    private readonly List<(double Frame, double Game)> _levelEnds = new();
    private long _seen;
    private int _gen0, _gen1, _gen2;
    private TimeSpan _paused;
    private double _threadCpu0, _processCpu0;

    public int Count => _frameMs.Count;

    private readonly List<double> _loadingMs = new();
    private readonly List<double> _firstMs = new();
    private bool _afterLoad;
    // A level's loading frame, its first and its second (which makes the scenery's far copies).
    private readonly List<double>[] _levelMs = [new(), new(), new()];
    private int _levelFrame = -1;

    /// <param name="garbageBytes">What the frame's thread allocated during the frame.</param>
    /// <param name="saved">The frame saved something (a win, a purchase, a changed setting).</param>
    /// <param name="loaded">The frame loaded a scene (built its objects and drew the map); its next frame is the scene's first.</param>
    /// <param name="levelEnd">The frame ended a level (and so saved the results, the inventory and mostly the settings).</param>
    /// <param name="level">The scene the frame loaded is a level.</param>
    public void Add(double frameMs, double gameMs, long garbageBytes = 0, bool saved = false, bool loaded = false, bool levelEnd = false, bool level = false)
    {
        // A scene's first frame counts with the frame that loaded it, or not at all.
        var first = _afterLoad;
        _afterLoad = loaded && _seen >= WarmUpFrames;
        var levelFrame = loaded ? (level && _seen >= WarmUpFrames ? 0 : -1) : _levelFrame is >= 0 and < 2 ? _levelFrame + 1 : -1;
        _levelFrame = levelFrame;
        if (++_seen <= WarmUpFrames) return;
        if (loaded) _loadingMs.Add(frameMs);
        if (first) _firstMs.Add(frameMs);
        if (levelFrame >= 0) _levelMs[levelFrame].Add(frameMs);
        if (_seen == WarmUpFrames + 1)
        {
            _gen0 = GC.CollectionCount(0);
            _gen1 = GC.CollectionCount(1);
            _gen2 = GC.CollectionCount(2);
            _paused = GC.GetTotalPauseDuration();
            _threadCpu0 = ThreadCpuMs();
            _processCpu0 = ProcessCpuMs();
        }
        _frameMs.Add(frameMs);
        _gameMs.Add(gameMs);
        _garbage.Add(garbageBytes);
        if (saved) _saving.Add((frameMs, gameMs));
        if (levelEnd) _levelEnds.Add((frameMs, gameMs));
    }

    /// <summary>The line benchmarks read: <c>frames: N  median: X ms  p99: Y ms  max: Z ms  draw calls: K</c>.</summary>
    public string FrameLine(int drawCalls)
    {
        var (median, p99, max) = Summary(_frameMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {_frameMs.Count}  median: {median:F2} ms  p99: {p99:F2} ms  max: {max:F2} ms  draw calls: {drawCalls}");
    }

    public string GameLine()
    {
        var (median, p99, max) = Summary(_gameMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"game work: median: {median:F2} ms  p99: {p99:F2} ms  max: {max:F2} ms");
    }

    /// <summary>The frames that saved, which used to wait for the disk: their whole time and the game's work in them.</summary>
    public string SavingLine() => TimesLine("saving frames", _saving);

    /// <summary>The frames on which a level was won or lost, a subset of the saving ones.</summary>
    public string LevelEndLine() => TimesLine("level-end frames", _levelEnds);

    private static string TimesLine(string what, List<(double Frame, double Game)> frames)
    {
        var (median, _, max) = Summary(frames.ConvertAll(f => f.Frame));
        var (gameMedian, _, gameMax) = Summary(frames.ConvertAll(f => f.Game));
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: {frames.Count}  median: {median:F2} ms  max: {max:F2} ms  game work median: {gameMedian:F2} ms  max: {gameMax:F2} ms");
    }

    /// <summary>
    /// The frames that start a scene, a level after a level among them: the one that loads it
    /// (the last scene removed, the new one built, its map laid out) and the scene's first frame
    /// (everything set up, the scenery dressed and merged, the new meshes sent up).
    /// </summary>
    public string SceneStartLine()
    {
        var (loading, _, loadingMax) = Summary(_loadingMs);
        var (first, _, firstMax) = Summary(_firstMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene starts: {_loadingMs.Count}  loading frame median: {loading:F2} ms  max: {loadingMax:F2} ms  first frame median: {first:F2} ms  max: {firstMax:F2} ms");
    }

    /// <summary>
    /// The three frames that start a level: the one that loads it, its first (set up, dressed,
    /// merged, sent up) and its second (the scenery's far copies made).
    /// </summary>
    public string LevelStartLine()
    {
        var (loading, _, loadingMax) = Summary(_levelMs[0]);
        var (first, _, firstMax) = Summary(_levelMs[1]);
        var (second, _, secondMax) = Summary(_levelMs[2]);
        return string.Create(CultureInfo.InvariantCulture,
            $"level starts: {_levelMs[0].Count}  loading frame median: {loading:F2} ms  max: {loadingMax:F2} ms  first frame median: {first:F2} ms  max: {firstMax:F2} ms  second frame median: {second:F2} ms  max: {secondMax:F2} ms");
    }

    /// <summary>Allocations on the frame's thread, and the collections (and their pauses) they cost over the timed frames.</summary>
    public string GarbageLine()
    {
        var (median, p99, max) = Summary(_garbage.ConvertAll(b => (double)b));
        return string.Create(CultureInfo.InvariantCulture,
            $"garbage: median: {median:F0} B/frame  p99: {p99:F0} B  max: {max:F0} B  collections: gen0 {GC.CollectionCount(0) - _gen0}, gen1 {GC.CollectionCount(1) - _gen1}, gen2 {GC.CollectionCount(2) - _gen2}  paused: {(GC.GetTotalPauseDuration() - _paused).TotalMilliseconds:F1} ms");
    }

    /// <summary>
    /// Processor time per timed frame: on the frame's thread, and on all other threads (a software
    /// renderer's rasterisers). Unlike the frame's wall time it hardly moves when other programs
    /// share the processors, so it compares two builds on a busy machine. Call on the frame's thread.
    /// </summary>
    public string CpuLine()
    {
        var frames = Math.Max(1, _frameMs.Count);
        var thread = ThreadCpuMs() - _threadCpu0;
        var others = ProcessCpuMs() - _processCpu0 - thread;
        return string.Create(CultureInfo.InvariantCulture,
            $"cpu: frame thread {thread / frames:F2} ms/frame  other threads {others / frames:F2} ms/frame");
    }

    private static double ProcessCpuMs() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>The calling thread's user and system time (Linux; 0 elsewhere).</summary>
    private static double ThreadCpuMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The fields after the command name (which may hold spaces) start at its closing bracket.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            return ticks * 1000.0 / 100;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private static (double median, double p99, double max) Summary(List<double> values)
    {
        if (values.Count == 0) return (0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (P(0.5), P(0.99), sorted[^1]);
    }
}
