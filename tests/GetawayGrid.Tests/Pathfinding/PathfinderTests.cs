/*
 * Checks the path finder's repeated runs by the requests it sends to the map search, the bridge
 * weights it leaves and the routes it keeps. RecordingSearch stands between the path finder and a
 * SectorIndex and logs expansions and raises as text lines, which the first test replays in order.
 * The other tests judge finished routes over a range of seeds, with Hops as an independent measure
 * of the shortest one. Building a fixture or loading the scene already runs the path finder, so
 * the tests only read what it left.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;

namespace GetawayGrid.Tests.Routes;

/// <summary>Passes every question on to the index and writes down what the path finder asked.</summary>
public sealed class RecordingSearch : IMapSearch
{
    private readonly SectorIndex inner = new();
    public readonly List<string> calls = new();

    public void Attach(MapManager map) => inner.Attach(map);
    /// <summary>
    /// Forwarded without a log line, as is IsBridge, because the replay looks at the lines directly
    /// before and after an entry and expects only expand and raise lines there.
    /// </summary>
    public GameObject? FindSector(string name) => inner.FindSector(name);
    public bool IsBridge(string sectorName, int nodeX, int nodeY) => inner.IsBridge(sectorName, nodeX, nodeY);

    public void Neighbours(GameObject current, List<SectorLink> into)
    {
        calls.Add("expand " + current.name);
        inner.Neighbours(current, into);
    }

    public void BridgesJoining(GameObject a, GameObject b, List<List<string>> into)
    {
        // The list may already hold records from the caller, so the log takes its growth: 3 before
        // and 4 after is logged as 1.
        var before = into.Count;
        inner.BridgesJoining(a, b, into);
        calls.Add($"raise {a.name} {b.name} {into.Count - before}");
    }
}

public class PathfinderTests
{
    [Fact]
    public void Each_run_opens_with_the_start_alone_and_raises_only_between_consecutive_picks()
    {
        var spy = new RecordingSearch();
        using var f = new MapFixture(17, 6, 8, 12, search: spy);
        var start = f.Map.startSector;
        var runs = 0;
        string? previous = null;
        var raisedTimes = new Dictionary<string, int>();
        for (var i = 0; i < spy.calls.Count; i++)
        {
            var call = spy.calls[i].Split(' ');
            if (call[0] == "expand")
            {
                // Runs have no marker of their own in the log, so each expansion of the start
                // sector counts as the opening of one; the total is held against Pathfinding.Runs
                // below.
                if (call[1] == start)
                {
                    // A run begins: no pick and no raise before its first expansion.
                    runs++;
                    Assert.True(i == 0 || spy.calls[i - 1].StartsWith("expand"), "a raise came before a run's first expansion");
                    previous = null;
                }
                previous = call[1];
                continue;
            }
            // A raise names the sector about to be expanded and the one expanded just before.
            Assert.NotNull(previous);
            Assert.Equal(previous, call[2]);
            // In "expand A", "raise B A 1", "expand B", the raise names the coming pick first and
            // the last one second. A raise at the very end of the log would fail here too, as no
            // line follows it.
            Assert.Equal("expand " + call[1], spy.calls[i + 1]);
            // Two consecutive picks need not be adjacent: 0 means no bridge joins them, 1 means
            // the one that does had its weight raised.
            Assert.InRange(int.Parse(call[3]), 0, 1);
            if (call[3] == "1")
            {
                // Sorting the two names gives one key for both directions of travel, and the
                // bridge records are looked up by the same sorted key.
                var key = string.Join(" ", new[] { call[1], call[2] }.Order());
                raisedTimes[key] = raisedTimes.GetValueOrDefault(key) + 1;
            }
        }
        Assert.Equal(Pathfinding.Runs, runs);
        Assert.NotEmpty(raisedTimes);

        // Each raise adds 5 to 9; a link never raised keeps its weight of 1.
        foreach (var b in f.Map.bridges)
        {
            var times = raisedTimes.GetValueOrDefault(string.Join(" ", new[] { b[1], b[2] }.Order()));
            // A link raised twice must weigh between 1 + 10 = 11 and 1 + 18 = 19.
            Assert.InRange(int.Parse(b[3]), 1 + 5 * times, 1 + 9 * times);
        }
    }

    [Fact]
    public void The_thirty_routes_are_valid_and_the_longest_is_the_earliest_of_the_longest()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            using var f = new MapFixture(seed, 7, 9, 25);
            var p = f.Pathfinder;
            Assert.Equal(Pathfinding.Runs, p.paths.Count);
            foreach (var route in p.paths) MapFixture.AssertValidRoute(f.Map, route, f.Map.startSector, f.Map.endSector);
            var most = p.paths.Max(r => r.Count);
            // Compared by reference, so a later route of the same length would not pass.
            Assert.Same(p.paths.First(r => r.Count == most), p.longest);
            Assert.Same(p.longest, f.Map.path);
            Assert.Empty(p.path);
            Assert.Equal(f.Map.sectors, f.Map.enemyCurrent);
            // The enemies' list has the same sectors but is a list of its own, so adding to or
            // removing from one leaves the other alone.
            Assert.NotSame(f.Map.sectors, f.Map.enemyCurrent);
        }
    }

    [Fact]
    public void With_rank_zero_the_first_run_finds_a_route_with_the_fewest_bridges()
    {
        for (var seed = 1; seed <= 25; seed++)
        {
            using var f = new MapFixture(seed, 6, 8, 20, rank: 0);
            // Hops counts bridges while a route counts sectors, hence the one more: 3 bridges join
            // 4 sectors.
            Assert.Equal(Hops(f.Map) + 1, f.Pathfinder.paths[0].Count);
        }
    }

    [Fact]
    public void The_carriers_path_rank_governs_the_computation()
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            using var host = new HeadlessHost(GameContent.Create(), seed);
            host.World.Enter(() =>
            {
                // The carrier has to exist with its values filled in before the scene loads, and
                // DontDestroyOnLoad keeps it through the load. Rank 0 then has to reach the path
                // finder for the shortest-route check to apply.
                var carrier = host.World.CreateObject(LevelManager.ObjectName);
                var levelM = carrier.AddComponent<LevelManager>();
                host.World.DontDestroyOnLoad(carrier);
                (levelM.mapX, levelM.mapY, levelM.bridge, levelM.pathRank) = (6, 8, 20, 0);
            });
            host.Load("NormalGameScene");
            var map = host.Get<MapManager>("Map");
            var pathf = host.Get<Pathfinding>("Pathfinder");
            Assert.Equal(0, pathf.rank);
            Assert.Equal(Hops(map) + 1, pathf.paths[0].Count);
        }
    }

    /// <summary>Fewest bridges from start to end, by breadth-first search.</summary>
    private static int Hops(MapManager map)
    {
        var dist = new Dictionary<string, int> { [map.startSector] = 0 };
        var queue = new Queue<string>([map.startSector]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var b in map.bridges)
            {
                var other = b[1] == s ? b[2] : b[2] == s ? b[1] : null;
                // The queue hands out sectors in order of distance, so the first distance a sector
                // gets is its smallest; dist therefore also serves as the visited set.
                if (other == null || dist.ContainsKey(other)) continue;
                dist[other] = dist[s] + 1;
                queue.Enqueue(other);
            }
        }
        // Throws if the end was never reached, so a map without a route fails the test.
        return dist[map.endSector];
    }
}
