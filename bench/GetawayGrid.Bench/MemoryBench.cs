using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Bench;

/// <summary>
/// memory [levels]: one headless world plays level after level on 12x14 with 20 enemies (each
/// level started afresh and played for a few seconds of frames); the resident size and the
/// managed heap are printed every tenth of the way, and should stay flat.
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        using var host = PlayBench.Level(1, 12, 14, 40, 20, 5, 2);
        var sw = Stopwatch.StartNew();
        for (var i = 1; i <= levels; i++)
        {
            host.Load("NormalGameScene");
            host.Step(120);
            if (i % Math.Max(1, levels / 10) == 0 || i == 1)
            {
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"level {i,5}: resident {self.WorkingSet64 / 1048576.0,6:F0} MiB  managed heap {GC.GetTotalMemory(false) / 1048576.0,6:F0} MiB  objects {host.World.Objects.Count,5}  ({sw.Elapsed.TotalSeconds:F0} s)");
            }
        }
        return 0;
    }
}
