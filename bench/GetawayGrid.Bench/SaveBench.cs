/*
 * Measures what the frames that end a level cost when saves run on the frame's thread and when a
 * writer thread takes them. LevelEnd reads the options, runs Play in both modes each round and
 * prints the results. Play steps a fresh world and sorts each frame into one of three lists by
 * which of the world's counters moved. Those lists belong to LevelEnd and grow over the rounds, so
 * Line's percentiles cover a mode's frames from the whole run.
 */
using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Bench;

/// <summary>
/// The frames that end a level, which save the results, the inventory and the settings: the
/// computer goes round the campaign through the menus in one data folder on the real disk, once
/// with every save made on the frame's thread and once with the saves handed to the writer
/// thread, the two taking turns so that a busy machine weighs on both alike.
/// </summary>
public static class SaveBench
{
    private static readonly Content Content = GameContent.Create();

    /// <summary>level-end [rounds] [frames] [--profile]: level-end frames, at once against in the background.</summary>
    public static int LevelEnd(string[] args)
    {
        // Flags are dropped before parsing and may stand anywhere: "5 --profile 1000" gives 5
        // rounds of 1000 frames. Other text that is not a whole number makes int.Parse throw.
        var numbers = args.Where(a => !a.StartsWith("--")).Select(int.Parse).ToArray();
        var rounds = numbers.Length > 0 ? numbers[0] : 3;
        var frames = numbers.Length > 1 ? numbers[1] : 20000;
        var profile = args.Contains("--profile");
        // The key is the save mode: true for the writer thread, false for the frame's thread.
        var ends = new Dictionary<bool, List<double>> { [false] = [], [true] = [] };
        var saving = new Dictionary<bool, List<double>> { [false] = [], [true] = [] };
        var others = new Dictionary<bool, List<double>> { [false] = [], [true] = [] };
        var rows = new Dictionary<bool, Dictionary<string, HandlerTime>> { [false] = [], [true] = [] };
        Console.WriteLine($"level-end: {rounds} rounds of {frames} frames each way, the campaign played through the menus, data on {Path.GetTempPath()}");
        // Even rounds start with false and odd ones with true, so three rounds run false, true,
        // true, false, false, true.
        for (var round = 0; round < rounds; round++)
            foreach (var background in round % 2 == 0 ? new[] { false, true } : [true, false])
                Play(background, frames, ends[background], saving[background], others[background], profile ? rows[background] : null);
        foreach (var background in new[] { false, true })
        {
            Console.WriteLine(background ? "  saves on the writer thread:" : "  saves on the frame's thread:");
            Console.WriteLine($"    level-end frames: {Line(ends[background])}");
            Console.WriteLine($"    other frames that saved: {Line(saving[background])}");
            Console.WriteLine($"    frames that saved nothing: {Line(others[background])}");
            if (!profile) continue;
            // The rows hold time from level-end frames alone, so their count is the divisor for
            // the mean; Max keeps it from being zero.
            var n = Math.Max(1, ends[background].Count);
            foreach (var (row, t) in rows[background].OrderByDescending(r => r.Value.Ticks).Take(10))
                Console.WriteLine($"      {row,-40} {1e3 * t.Ticks / Stopwatch.Frequency / n,8:F3} ms per level end");
        }
        return 0;
    }

    private static void Play(bool background, int frames, List<double> ends, List<double> saving, List<double> others, Dictionary<string, HandlerTime>? rows)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(Content, 7, new Engine.Storage.DataPaths(dir), throwOnHandlerException: false, backgroundSaves: background);
            GameHooks.EnableDemo(host.World, paced: false);
            host.Load(Content.FirstScene!);
            var frame = new Dictionary<string, HandlerTime>();
            for (var i = 0; i < frames; i++)
            {
                // Read before the step, so a changed value afterwards belongs to this frame.
                var (saves, tries) = (host.World.Saves.Submitted, host.World.Results.Recorded);
                if (rows != null)
                {
                    // Whether a frame ends a level is known only after it has run, so each frame
                    // is timed into an emptied table and merged into the rows later if it counts.
                    frame.Clear();
                    host.World.HandlerTimes = frame;
                }
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Tested before the saves, so a frame that both records a result and submits a
                // save counts as a level end only.
                if (host.World.Results.Recorded != tries)
                {
                    ends.Add(ms);
                    if (rows != null)
                        foreach (var (row, t) in frame)
                            rows[row] = rows.TryGetValue(row, out var sum) ? new HandlerTime(sum.Calls + t.Calls, sum.Ticks + t.Ticks) : t;
                }
                else (host.World.Saves.Submitted != saves ? saving : others).Add(ms);
            }
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs. A folder that
            // cannot be deleted is left behind, and the measurements are still printed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Line(List<double> ms)
    {
        if (ms.Count == 0) return "none";
        var sorted = ms.Order().ToArray();
        // Takes the nearest rank: of 4 frames, 0.5 gives rank 2 (index 1) and 0.9 gives 3.6,
        // rounded up to rank 4 (index 3).
        double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return $"{sorted.Length} frames, median {P(0.5):F2} ms, p90 {P(0.9):F2} ms, max {sorted[^1]:F2} ms";
    }
}
