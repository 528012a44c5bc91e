using System.Diagnostics;
using System.Text;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Reference;

namespace GetawayGrid.Bench;

/// <summary>
/// Times what a level costs at scene load: the map's creation handler (sectors, bridges,
/// removals, nodes) with the path finder's 30 runs, once over the game's sector index and once
/// over the plain scans, on the same seeds, and checks that both made the same level.
/// Options: <c>--quick</c> for fewer levels per size.
/// </summary>
public static class MapBench
{
    private static readonly (int x, int y)[] Sizes = [(4, 4), (6, 8), (8, 8), (12, 14), (16, 16), (20, 20)];

    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var content = GameContent.Create();
        Console.WriteLine("Level generation + longest path (30 runs), ms per level: median (mean)");
        Console.WriteLine($"{"size",-7}{"removals",9}{"levels",8}{"index",18}{"plain scans",20}{"ratio",9}  same level");
        // Let the runtime finish compiling the hot code at full optimisation before anything is timed.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < (quick ? 0.5 : 2))
            foreach (var (x, y) in Sizes.Take(4))
            {
                Measure(content, x, y, x * y / 4, 2, plain: false, out _);
                Measure(content, x, y, x * y / 4, 1, plain: true, out _);
            }
        var ok = true;
        double? target12 = null, ratio20 = null;
        foreach (var (x, y) in Sizes)
        {
            var removals = x * y / 4;
            var levels = quick ? 20 : (x * y <= 100 ? 400 : x * y <= 200 ? 200 : 60);
            var plainLevels = Math.Max(10, levels / (x * y > 200 ? 6 : 2));

            var fast = Measure(content, x, y, removals, levels, plain: false, out var fastLevels);
            var slow = Measure(content, x, y, removals, plainLevels, plain: true, out var slowLevels);
            var same = true;
            for (var i = 0; i < slowLevels.Count; i++) same &= slowLevels[i] == fastLevels[i];
            ok &= same;
            var ratio = slow.median / fast.median;
            if ((x, y) == (12, 14)) target12 = fast.median;
            if ((x, y) == (20, 20)) ratio20 = ratio;
            Console.WriteLine($"{x + "x" + y,-7}{removals,9}{levels,8}{$"{fast.median:F3} ({fast.mean:F3})",18}{$"{slow.median:F3} ({slow.mean:F3})",20}{ratio,8:F1}x  {(same ? "yes" : "NO")}");
        }
        Console.WriteLine();
        Console.WriteLine($"12x14 with the index: {target12:F3} ms (target under 2 ms): {(target12 < 2 ? "met" : "MISSED")}");
        Console.WriteLine($"20x20 index against plain scans: {ratio20:F1}x (target at least 10x): {(ratio20 >= 10 ? "met" : "MISSED")}");
        Console.WriteLine($"identical levels: {(ok ? "yes" : "NO")}");
        return ok ? 0 : 1;
    }

    private static (double median, double mean) Measure(Content content, int x, int y, int removals, int levels, bool plain, out List<string> described)
    {
        described = new List<string>(levels);
        var times = new double[levels];
        for (var i = 0; i < levels; i++)
        {
            // Each level starts, like a scene load, with the last one's garbage collected.
            GC.Collect();
            using var world = new World(content, new WorldOptions { Seed = 1000 + i, Log = new GameLog { WriteToStdErr = false } });
            MapManager? map = null;
            Pathfinding? pathf = null;
            var watch = new Stopwatch();
            world.Enter(() =>
            {
                var scope = world.DeferAwake();
                pathf = world.CreateObject("Pathfinder").AddComponent<Pathfinding>();
                map = world.CreateObject("Map").AddComponent<MapManager>();
                map.mapX = x;
                map.mapY = y;
                map.bridgeNo = removals;
                if (plain) map.search = new LiteralMapSearch();
                // Creation handlers run when the scope closes: that is the level being made.
                watch.Start();
                scope.Dispose();
                watch.Stop();
            });
            times[i] = watch.Elapsed.TotalMilliseconds;
            described.Add(Describe(map!, pathf!, world.Random.Draws));
        }
        Array.Sort(times);
        return (times[levels / 2], times.Average());
    }

    private static string Describe(MapManager m, Pathfinding p, long draws)
    {
        var s = new StringBuilder();
        s.Append(draws).Append(' ').Append(m.startSector).Append(' ').Append(m.endSector).Append('\n');
        foreach (var b in m.bridges) s.Append(string.Join(",", b)).Append(';');
        foreach (var sector in m.sectors)
            foreach (var child in sector.transform.Children)
                if (child.gameObject.GetComponent<NodeManager>() is { } n) s.Append(n.nodeType).Append(n.isBridge ? '+' : '-');
        foreach (var route in p.paths) s.Append('|').Append(string.Join(" ", route.Select(r => r.name)));
        return s.ToString();
    }
}
