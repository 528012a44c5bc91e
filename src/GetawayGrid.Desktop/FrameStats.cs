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
    private long _seen;

    public int Count => _frameMs.Count;

    public void Add(double frameMs, double gameMs)
    {
        if (++_seen <= WarmUpFrames) return;
        _frameMs.Add(frameMs);
        _gameMs.Add(gameMs);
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

    private static (double median, double p99, double max) Summary(List<double> values)
    {
        if (values.Count == 0) return (0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (P(0.5), P(0.99), sorted[^1]);
    }
}
