using System.Diagnostics;
using GetawayGrid.Game;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Bench;

/// <summary>
/// hint [levels]: how long the hint takes to answer, from the press to the lit button, on 12x14
/// with 20 enemies and on 20x20 with 60, asked at the level's start and after each hinted move
/// while the game's frames go on; and the longest frame while a search ran (the search is on a
/// worker, so frames should stay short), with what those frames cost the frame thread itself; and
/// the frame thread's time per frame while the computer driver plays, planning on a worker as in
/// the window. Each level starts as in the window, with a full collection once its scene is built;
/// the collections that still fall in measured frames are counted with their longest pause.
/// </summary>
public static class HintBench
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 12;
        Measure("12x14, 20 enemies (5 special), 2 helicopters", levels, 12, 14, 40, 20, 5, 2, target: "answer within 100 ms");
        Measure("20x20, 60 enemies (15 special), 2 helicopters", Math.Max(2, levels / 3), 20, 20, 100, 60, 15, 2, target: "frames a few ms");
        DriverFrames(Math.Max(2, levels / 4));
        return 0;
    }

    /// <summary>The computer driver as in the window (planning on a worker): what each frame cost the frame thread.</summary>
    private static void DriverFrames(int levels)
    {
        var cpu = new List<double>();
        var presses = 0;
        var ending = 0.0;
        var collected = new Collections();
        for (var i = 0; i < levels; i++)
        {
            using var host = PlayBench.Level(900 + i, 12, 14, 40, 20, 5, 2);
            GameHooks.EnableAutoPlay(host.World, planOnWorker: true);
            host.Load("NormalGameScene");
            SceneChanged();
            host.Step();
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            var auto = host.Get<AutoPlayer>(GameManager.ObjectName);
            for (var frame = 0; frame < 6000 && !gm.LevelOver; frame++)
            {
                var before = ThreadCpu.Milliseconds();
                var gcBefore = Collections.Now;
                host.Step();
                // The frame that decides the level does the win's or the loss's work, not the driver's.
                if (gm.LevelOver) ending = Math.Max(ending, ThreadCpu.Milliseconds() - before);
                else
                {
                    cpu.Add(ThreadCpu.Milliseconds() - before);
                    collected.Saw(gcBefore);
                }
                // Frames here take microseconds: the worker gets the time real frames would leave it.
                Thread.Sleep(1);
            }
            presses += auto.Presses.Count;
        }
        if (cpu.Count == 0 || cpu.Any(c => c < 0)) return;
        cpu.Sort();
        double P(double q) => cpu[Math.Min(cpu.Count - 1, (int)(q * cpu.Count))];
        Console.WriteLine($"computer driver on a worker, 12x14, 20 enemies: {cpu.Count} frames, {presses} presses   target no frame over 4 ms");
        Console.WriteLine($"  frame thread's own time: median {P(0.5),5:F2} ms  p99 {P(0.99),5:F2} ms  max {cpu[^1],5:F2} ms  (the frames that end a level: max {ending:F2} ms)");
        Console.WriteLine($"  {collected}");
    }

    /// <summary>
    /// What the window does when a scene has been built, before its first frame: a full collection
    /// (the old scene's garbage goes, what the new one keeps moves to the old generation). Without
    /// it the first collection in play would move the whole level and stop every thread for it,
    /// a cost the window never sees in play.
    /// </summary>
    private static void SceneChanged() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>The collections that fell in measured frames: they stop every thread, the frame's among them.</summary>
    private sealed class Collections
    {
        private int frames;
        private double longest;

        public static (int count, TimeSpan paused) Now => (GC.CollectionCount(0), GC.GetTotalPauseDuration());

        public void Saw((int count, TimeSpan paused) before)
        {
            var (count, paused) = Now;
            if (count == before.count) return;
            frames++;
            longest = Math.Max(longest, (paused - before.paused).TotalMilliseconds);
        }

        public override string ToString() => $"frames with a collection in them: {frames}, longest pause {longest:F2} ms";
    }

    private static void Measure(string what, int levels, int mx, int my, int bridges, int enemies, int specials, int choppers, string target)
    {
        const int hintsPerLevel = 6;
        var answers = new List<double>();
        var frames = new List<double>();
        var frameCpu = new List<double>();
        var collected = new Collections();
        for (var i = -2; i < levels; i++)
        {
            using var host = PlayBench.Level(700 + i, mx, my, bridges, enemies, specials, choppers);
            host.Load("NormalGameScene");
            SceneChanged();
            host.Step();
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            var car = host.Get<PlayerController>(PlayerController.ObjectName);
            var hint = gm.GetComponent<MoveHint>()!;
            hint.left = int.MaxValue;
            for (var k = 0; k < hintsPerLevel && !gm.LevelOver; k++)
            {
                if (!host.StepUntil(() => hint.CanAsk && car.Buttons().Any(b => b is { CanClick: true }), 600)) break;
                var sw = Stopwatch.StartNew();
                host.Click(hint.button!);
                while (hint.Searching || (hint.Shown == null && !hint.NoWay))
                {
                    var f = Stopwatch.StartNew();
                    var cpu = ThreadCpu.Milliseconds();
                    var gcBefore = Collections.Now;
                    host.Step();
                    if (i >= 0)
                    {
                        frames.Add(f.Elapsed.TotalMilliseconds);
                        frameCpu.Add(ThreadCpu.Milliseconds() - cpu);
                        collected.Saw(gcBefore);
                    }
                    if (sw.Elapsed.TotalSeconds > 30) break;
                }
                if (i >= 0) answers.Add(sw.Elapsed.TotalMilliseconds);
                if (hint.Shown is not { } m || car.ButtonFor(m) is not { CanClick: true } b) break;
                host.Click(b);
            }
        }
        if (answers.Count == 0) { Console.WriteLine($"{what}: no hints"); return; }
        answers.Sort();
        frames.Sort();
        double P(List<double> v, double q) => v[Math.Min(v.Count - 1, (int)(q * v.Count))];
        Console.WriteLine($"{what}: {answers.Count} hints   target {target}");
        Console.WriteLine($"  answer    median {P(answers, 0.5),7:F1} ms  p99 {P(answers, 0.99),7:F1} ms  max {answers[^1],7:F1} ms");
        Console.WriteLine($"  frames while searching: median {P(frames, 0.5),5:F2} ms  p99 {P(frames, 0.99),5:F2} ms  max {frames[^1],5:F2} ms");
        if (frameCpu.All(c => c >= 0))
        {
            frameCpu.Sort();
            // What the frame thread itself spent, which a busy machine's waits do not inflate.
            Console.WriteLine($"  frame thread's own time: median {P(frameCpu, 0.5),5:F2} ms  p99 {P(frameCpu, 0.99),5:F2} ms  max {frameCpu[^1],5:F2} ms");
        }
        Console.WriteLine($"  {collected}");
    }
}

/// <summary>The calling thread's processor time, where the system tells it (Linux); -1 elsewhere.</summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1e3 + t.nanoseconds / 1e6 : -1;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
    }
}
