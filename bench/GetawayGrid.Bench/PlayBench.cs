using System.Diagnostics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Bench;

/// <summary>
/// Turn play: how long a level takes to start, and how many ticks a second the headless loop
/// plays on a large level.
/// </summary>
public static class PlayBench
{
    private static readonly Content Content = GameContent.Create();

    internal static HeadlessHost Level(int seed, int mapX, int mapY, int bridges, int enemies, int specials, int choppers, int mapType = 1,
        Engine.Storage.DataPaths? paths = null)
    {
        var host = new HeadlessHost(Content, seed, paths);
        var carrier = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
        host.Step();
        carrier.mapX = mapX;
        carrier.mapY = mapY;
        carrier.bridge = bridges;
        carrier.enemyCount = enemies;
        carrier.specCount = specials;
        carrier.chopper = choppers;
        carrier.coin = 3;
        carrier.multiplier = 1;
        carrier.pathRank = 1;
        carrier.nextLevel = "bench";
        carrier.mapType = mapType;
        return host;
    }

    /// <summary>
    /// level-start [iterations] [level type] [--parts]: generation with the longest route, then the
    /// enemy placement, for 6x8 with 4 enemies and 12x14 with 20; and the whole start up to the
    /// first drawn frame, scenery included (with --parts, also what the scenery's parts cost).
    /// </summary>
    public static int LevelStart(string[] args)
    {
        var n = args.Length > 0 && int.TryParse(args[0], out var k) ? k : 300;
        var mapType = args.Length > 1 && int.TryParse(args[1], out var t) ? t : 1;
        try { return LevelStart(n, mapType, args.Contains("--parts")); }
        finally { Directory.Delete(OnePlayer.DataDir, recursive: true); }
    }

    /// <summary>
    /// Every level here is started by the same player, in one data folder: what the game writes
    /// only on its very first run (preferences stored with their defaults) is on disk already,
    /// as it is for a player on any later level.
    /// </summary>
    private static readonly Engine.Storage.DataPaths OnePlayer = new(Path.Combine(Path.GetTempPath(), "getaway-grid-bench-" + Guid.NewGuid().ToString("N")));

    private static int LevelStart(int n, int mapType, bool parts)
    {
        foreach (var (mx, my, br, en) in new[] { (6, 8, 12, 4), (12, 14, 60, 20) })
        {
            var gen = new List<double>();
            var place = new List<double>();
            var frame = new List<double>();
            var placed = 0;
            for (var i = -50; i < n; i++)
            {
                using var host = Level(1000 + i, mx, my, br, en, 1, 1, mapType, OnePlayer);
                var sw = Stopwatch.StartNew();
                host.Load("NormalGameScene");
                var t1 = sw.Elapsed.TotalMilliseconds;
                var map = host.Get<MapManager>("Map");
                host.World.Enter(map.CheckEnemyPosition);
                var t2 = sw.Elapsed.TotalMilliseconds;
                // The real first frame places again (fresh twins) and makes cars, helicopters, coins and meshes.
                foreach (var twin in map.enemies) host.World.Destroy(twin);
                map.enemies.Clear();
                map.enemyLast = null;
                var t3 = sw.Elapsed.TotalMilliseconds;
                host.Step();
                var t4 = sw.Elapsed.TotalMilliseconds;
                if (i < 0) continue;
                gen.Add(t1);
                place.Add(t2 - t1);
                frame.Add(t4 - t3);
                placed += host.World.FindComponentsOfType<EnemyController>().Count;
            }
            var start = gen.Zip(place, (a, b) => a + b).ToList();
            Console.WriteLine($"{mx}x{my}, {en} enemies ({placed / (double)n:F1} placed on average), level type {mapType}, {n} levels:");
            Console.WriteLine($"  generation + longest route  {Stats(gen)}");
            Console.WriteLine($"  enemy placement             {Stats(place)}");
            Console.WriteLine($"  level start (both)          {Stats(start)}   target < 5 ms for 12x14");
            Console.WriteLine($"  whole first frame           {Stats(frame)}   (cars, helicopters, coins, map meshes, scenery, HUD)");
            Console.WriteLine($"  generation + first frame    {Stats(gen.Zip(frame, (a, b) => a + b).ToList())}   target < 10 ms for 12x14");
            Console.WriteLine($"  the same, level after level {Stats(LevelAfterLevel(n, mx, my, br, en, mapType))}   (one world, as the window plays them)");
            if (parts) FirstFrameParts(n, mx, my, br, en, mapType);
        }
        return 0;
    }

    /// <summary>
    /// Generation and first frame of levels played one after the other in one world, as the
    /// window plays them: each load replaces the level before (its removal counts), and what a
    /// world keeps from level to level (meshes made once, preferences already written) is kept.
    /// </summary>
    private static List<double> LevelAfterLevel(int n, int mx, int my, int br, int en, int mapType)
    {
        var times = new List<double>();
        using var host = Level(1000, mx, my, br, en, 1, 1, mapType, OnePlayer);
        for (var i = -50; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Load("NormalGameScene");
            host.Step();
            if (i >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>The first frame handler by handler, with what it allocates and how often it collects.</summary>
    private static void HandlerTable(int n, int mx, int my, int br, int en, int mapType, bool oneWorld)
    {
        var times = new Dictionary<string, HandlerTime>();
        long allocated = 0;
        var collections = 0;
        var pauses = 0.0;
        var shared = oneWorld ? Level(1000, mx, my, br, en, 1, 1, mapType, OnePlayer) : null;
        long awakeSoFar = 0, awakeBytesSoFar = 0;
        for (var i = -20; i < n; i++)
        {
            var host = shared ?? Level(1000 + i, mx, my, br, en, 1, 1, mapType, OnePlayer);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            host.World.HandlerTimes = i >= 0 ? times : null;
            var sw = Stopwatch.StartNew();
            host.Load("NormalGameScene");
            var load = Stopwatch.GetTimestamp();
            var loadBytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (i >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                collections += GC.CollectionCount(0) - gcs;
                pauses += (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                // What the load spent beside the creation handlers timed on their own rows.
                long awake = 0, awakeBytes = 0;
                foreach (var (row, a) in times)
                    if (row.StartsWith("Awake ", StringComparison.Ordinal)) { awake += a.Ticks; awakeBytes += a.Bytes; }
                ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(times, "(scene load: removal, building)", out _);
                t = new HandlerTime(t.Calls + 1, t.Ticks + (long)(sw.Elapsed.TotalSeconds * Stopwatch.Frequency) - (Stopwatch.GetTimestamp() - load) - (awake - awakeSoFar),
                    t.Bytes + loadBytes - before - (awakeBytes - awakeBytesSoFar));
                (awakeSoFar, awakeBytesSoFar) = (awake, awakeBytes);
            }
            if (shared == null) host.Dispose();
        }
        shared?.Dispose();
        Console.WriteLine($"    {(oneWorld ? "level after level in one world" : "each level in a fresh world")}: load and first frame allocate {allocated / n / 1e6:F2} MB, " +
            $"{collections / (double)n:F2} collections (gen 0) per level, pausing {pauses / n:F2} ms; ms per level:");
        foreach (var (row, t) in times.OrderByDescending(r => r.Value.Ticks).Take(16))
            Console.WriteLine($"      {row,-40} {1e3 * t.Ticks / Stopwatch.Frequency / n,8:F3} {t.Calls / (double)n,8:F1} calls {t.Bytes / 1e6 / n,7:F2} MB");
    }

    /// <summary>What the first frame spends its time on: the same levels started again with the scenery's parts left out one by one.</summary>
    private static void FirstFrameParts(int n, int mx, int my, int br, int en, int mapType)
    {
        var without = new (string name, Action<HeadlessHost> leaveOut)[]
        {
            ("whole first frame", _ => { }),
            ("without merging the scenery", h => { foreach (var c in h.World.FindComponentsOfType<DressingBatch>()) c.enabled = false; }),
            ("without node dressing", h => { foreach (var c in h.World.FindComponentsOfType<NodeManager>()) c.enabled = false; }),
            ("without dressing and roads", h =>
            {
                foreach (var c in h.World.FindComponentsOfType<NodeManager>()) c.enabled = false;
                foreach (var c in h.World.FindComponentsOfType<MapView>()) c.enabled = false;
            }),
        };
        foreach (var (name, leaveOut) in without)
        {
            var frame = new List<double>();
            for (var i = -20; i < n; i++)
            {
                using var host = Level(1000 + i, mx, my, br, en, 1, 1, mapType, OnePlayer);
                host.Load("NormalGameScene");
                leaveOut(host);
                var sw = Stopwatch.StartNew();
                host.Step();
                if (i >= 0) frame.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"    {name,-32} {Stats(frame)}");
        }
        var roads = new List<double>();
        for (var i = -20; i < n; i++)
        {
            using var host = Level(1000 + i, mx, my, br, en, 1, 1, mapType, OnePlayer);
            host.Load("NormalGameScene");
            var map = host.Get<MapManager>("Map");
            var sw = Stopwatch.StartNew();
            Game.Assets.MapMeshes.BuildRoads(map);
            if (i >= 0) roads.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"    {"roads mesh alone",-32} {Stats(roads)}");

        HandlerTable(n, mx, my, br, en, mapType, oneWorld: false);
        HandlerTable(n, mx, my, br, en, mapType, oneWorld: true);
    }

    /// <summary>
    /// play-ticks [seconds] [--profile] [--listen]: presses on a 12x14 level with 20 enemies and 2 helicopters,
    /// each press followed by frames until the buttons come back. The car cannot be touched and
    /// never enters the end, and the probe's collider is off (it would clear the map of enemies
    /// over thousands of ticks), so the level goes on with its full load. With --listen a box on
    /// the car hears contacts without acting on them, so the contacts cost what they do in play.
    /// </summary>
    public static int PlayTicks(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 5;
        var profile = args.Contains("--profile");
        // --listen: every run as real play has it, with contacts worked out for the car.
        Action<World> play = args.Contains("--listen") ? ListenOnCar : _ => { };
        // The loop's code runs unoptimised at first; the warm-up lets the runtime finish compiling it.
        (long, double) Play(string what, Action<World> strip, Dictionary<string, HandlerTime>? times = null) =>
            Run(what, seconds, w => { play(w); strip(w); }, times);
        Run("warm-up", seconds * 2, play);
        Play("the real loop", _ => { });
        if (!profile) return 0;
        // Real play has the car's collider on, and then the contacts work out every box each
        // step. A box that rides on the car and hears contacts without acting on them costs the
        // same, and the level goes on.
        if (!args.Contains("--listen")) Play("with a listening box on the car", ListenOnCar);
        Play("without the sectors' per-frame estimate", w => { foreach (var c in w.FindComponentsOfType<SectorManager>()) c.enabled = false; });
        Play("without contacts", w => { foreach (var c in w.FindComponentsOfType<Collider>()) c.enabled = false; });
        Play("without the presentation's per-frame handlers", w =>
        {
            foreach (var o in w.Objects)
                foreach (var c in o.Components)
                    if (c.GetType().Namespace?.EndsWith("Presentation") == true || c is MapDevOverlay || c is FuelReadout || c is LevelManager) c.enabled = false;
        });
        Play("without the enemies' glide and tick reaction (frames only)", w => { foreach (var c in w.FindComponentsOfType<EnemyController>()) c.enabled = false; });
        Play("the real loop, again", _ => { });
        var times = new Dictionary<string, HandlerTime>();
        var (frames, spent) = Play("the real loop, each handler timed", _ => { }, times);
        Console.WriteLine($"  {"handler (timed apart; the timing itself adds a little to each)",-56} {"µs/frame",9} {"calls/frame",12}");
        var shown = 0.0;
        foreach (var (row, t) in times.OrderByDescending(r => r.Value.Ticks))
        {
            var us = 1e6 * t.Ticks / Stopwatch.Frequency / frames;
            shown += us;
            if (us >= 0.005) Console.WriteLine($"  {row,-56} {us,9:F3} {t.Calls / (double)frames,12:F2}");
        }
        Console.WriteLine($"  {"the rest (input, widgets, focus, the loop itself, the bench's presses)",-56} {1e6 * spent / frames - shown,9:F3}");
        return 0;
    }

    // A loop rather than a query: the bench's own look at the buttons each frame should cost next to nothing.
    private static bool AnyOffered((PadMove, Button)[] moves)
    {
        foreach (var (_, button) in moves)
            if (button.CanClick) return true;
        return false;
    }

    private static void ListenOnCar(World w)
    {
        var listener = w.CreateObject("Bench Listener", w.FindComponentOfType<PlayerController>()!.transform);
        listener.AddComponent<BoxCollider>().size = Game.Assets.EnemyTemplates.ColliderSize;
        listener.AddComponent<HearsContacts>();
    }

    private sealed class HearsContacts : Component
    {
        public int Heard;
        public override void OnTriggerEnter(Collider other) => Heard++;
    }

    private static (long frames, double seconds) Run(string what, double seconds, Action<World> strip, Dictionary<string, HandlerTime>? times = null)
    {
        long ticks = 0, frames = 0, allocated = 0;
        var enemies = 0;
        var rng = new Random(1);
        var sw = new Stopwatch();
        double cpu = 0;
        // The level ends in a win after about 1,200 ticks (well under a second of play); the
        // next one starts with the clock stopped, so that every run plays for its full time.
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            using var host = Level(7, 12, 14, 60, 20, 2, 2);
            host.Load("NormalGameScene");
            host.Step();
            var w = host.World;
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            var car = host.Get<PlayerController>(PlayerController.ObjectName);
            var map = host.Get<MapManager>("Map");
            car.GetComponent<BoxCollider>()!.enabled = false;
            host.Get<playerCheck>(playerCheck.ObjectName).GetComponent<BoxCollider>()!.enabled = false;
            gm.fuel = int.MaxValue / 2;
            strip(w);
            w.HandlerTimes = times;
            enemies = w.FindComponentsOfType<EnemyController>().Count;
            var end = map.FindSector(map.endSector);
            var moves = new[] { (PadMove.Front, car.front!), (PadMove.Back, car.back!), (PadMove.Left, car.left!), (PadMove.Right, car.right!) };
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadCpuSeconds();
            sw.Start();
            while (sw.Elapsed.TotalSeconds < seconds && !gm.LevelOver)
            {
                var here = map.PlayGraph.Node(car.transform.Parent!.gameObject)!;
                var offered = moves.Where(m => m.Item2.CanClick && Solver.Apply(here, car.direction, m.Item1) is { } st && st.to.sector != end).ToArray();
                if (offered.Length == 0)
                {
                    host.Step();
                    frames++;
                    continue;
                }
                host.Click(offered[rng.Next(offered.Length)].Item2);
                ticks++;
                do
                {
                    host.Step();
                    frames++;
                } while (!AnyOffered(moves) && !gm.LevelOver);
            }
            sw.Stop();
            cpu += ThreadCpuSeconds() - cpuBefore;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        var t = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"{what,-58} {ticks / t,8:F0} ticks/s  {frames / (double)Math.Max(1, ticks),5:F1} frames/tick  {frames / t / 1000,6:F1}k frames/s  {1e6 * t / Math.Max(1, frames),5:F2} µs/frame  {allocated / (double)Math.Max(1, frames),6:F0} B/frame  ({enemies} enemies)  cpu {1e6 * cpu / Math.Max(1, frames),5:F2} µs/frame");
        return (frames, t);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The CPU time this thread has used: on a shared machine the wall clock also counts the time
    /// other programs hold the core, this only the loop's own work.
    /// </summary>
    private static double ThreadCpuSeconds()
    {
        const int threadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(threadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    private static string Stats(List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        return $"median {P(0.5),6:F2} ms  p90 {P(0.9),6:F2} ms  max {sorted[^1],6:F2} ms";
    }
}
