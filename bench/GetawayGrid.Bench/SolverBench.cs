using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Bench;

/// <summary>
/// solver [levels]: how long the solver takes to plan from the level as it stands, on 12x14
/// with 20 enemies (5 special, 2 helicopters) and on 20x20 with 60: each level is planned at
/// its start and again after each of the plan's first presses, as the computer driver does.
/// Prints a digest of every plan, so that two builds can be checked to plan alike, and how long
/// the snapshot of the level takes, the part that runs on the frame thread.
/// </summary>
public static class SolverBench
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 12;
        Measure("12x14, 20 enemies (5 special), 2 helicopters", levels, 12, 14, 40, 20, 5, 2, target: "median < 60 ms, max < 200 ms");
        Measure("20x20, 60 enemies (15 special), 2 helicopters", Math.Max(2, levels / 3), 20, 20, 100, 60, 15, 2, target: "max < 300 ms");
        return 0;
    }

    private static void Measure(string what, int levels, int mx, int my, int bridges, int enemies, int specials, int choppers, string target)
    {
        const int pressesPerLevel = 4;
        var ms = new List<double>();
        var bytes = new List<double>();
        var snapshots = new List<double>();
        var collected = 0.0;
        ulong digest = 1469598103934665603UL;
        for (var i = -2; i < levels; i++)
        {
            using var host = PlayBench.Level(500 + i, mx, my, bridges, enemies, specials, choppers);
            host.Load("NormalGameScene");
            host.Step();
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            var car = host.Get<PlayerController>(PlayerController.ObjectName);
            bool Settled() => !car.stop && !car.start && car.gameTimeBefore == gm.gameTime && !gm.LevelOver;
            for (var press = 0; press < pressesPerLevel && !gm.LevelOver; press++)
            {
                if (!host.StepUntil(Settled, 600)) break;
                var collections = GC.CollectionCount(0);
                var snap = ThreadCpu.Milliseconds();
                var solver = Solver.FromScene(host.World)!;
                if (i >= 0 && snap >= 0)
                {
                    // A collection that happens to fall in the snapshot is the whole program's, not the snapshot's.
                    if (GC.CollectionCount(0) == collections) snapshots.Add(ThreadCpu.Milliseconds() - snap);
                    else collected = Math.Max(collected, ThreadCpu.Milliseconds() - snap);
                }
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                var plan = solver.BestEffort();
                var t = sw.Elapsed.TotalMilliseconds;
                var a1 = GC.GetAllocatedBytesForCurrentThread();
                foreach (var m in plan) digest = (digest ^ (ulong)m) * 1099511628211UL;
                digest = (digest ^ (ulong)plan.Count) * 1099511628211UL;
                if (i >= 0) { ms.Add(t); bytes.Add((a1 - a0) / 1e6); }
                if (plan.Count == 0 || Button(car, plan[0]) is not { CanClick: true } b) break;
                host.Click(b);
            }
        }
        if (ms.Count == 0) { Console.WriteLine($"{what}: no plans"); return; }
        ms.Sort();
        bytes.Sort();
        double P(List<double> v, double q) => v[Math.Min(v.Count - 1, (int)(q * v.Count))];
        Console.WriteLine($"{what}: {ms.Count} plans   target {target}");
        Console.WriteLine($"  time      median {P(ms, 0.5),7:F1} ms  p90 {P(ms, 0.9),7:F1} ms  max {ms[^1],7:F1} ms");
        Console.WriteLine($"  allocated median {P(bytes, 0.5),7:F1} MB  max {bytes[^1],7:F1} MB");
        snapshots.Sort();
        if (snapshots.Count > 0)
            Console.WriteLine($"  snapshot  median {P(snapshots, 0.5),7:F2} ms  max {snapshots[^1],7:F2} ms  (the frame thread's own time for it; the plan runs on a worker; with a collection in it: max {collected:F2} ms)");
        Console.WriteLine($"  plans digest {digest:X16}");
    }

    private static Button? Button(PlayerController car, PadMove m) => m switch
    {
        PadMove.Front => car.front,
        PadMove.Front2 => car.front2,
        PadMove.Back => car.back,
        PadMove.Back2 => car.back2,
        PadMove.Left => car.left,
        PadMove.Left2 => car.left2,
        PadMove.Right => car.right,
        _ => car.right2,
    };
}
