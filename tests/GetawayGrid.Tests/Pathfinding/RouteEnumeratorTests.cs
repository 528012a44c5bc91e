/*
 * Compares RouteManager with a second enumeration that works on sector names and bridge records
 * alone. Both draw from generators seeded with 99, so the routes, their order and the number of
 * draws must agree, and one draw too many would shift what follows. Routes sets the start and end,
 * which has to happen before CreateRoutes. The remaining tests cover a start that is also the end,
 * a single way, no way at all, and the bound on an open map.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;

namespace GetawayGrid.Tests.Routes;

public class RouteEnumeratorTests
{
    private static RouteManager Routes(MapFixture f, (int x, int y) from, (int x, int y) to)
    {
        var r = f.Add<RouteManager>("Routes");
        r.start = f.Sector(from.x, from.y);
        r.end = f.Sector(to.x, to.y);
        return r;
    }

    /// <summary>
    /// The enumeration worked out on names with its own draws: 50 passes, free branching for
    /// six of them, then at most k - 1 of k fresh neighbours, copies taken before growing.
    /// </summary>
    private static List<string> Enumerate(List<List<string>> bridges, string start, string end, RandomSource rs)
    {
        var all = new List<List<string>> { new() { start } };
        for (var pass = 0; pass < 50; pass++)
        {
            // Branches wait here until the pass is over: the loop cannot add to the list it walks,
            // and a new branch must not grow before the next pass.
            var added = new List<List<string>>();
            foreach (var r in all)
            {
                var last = r[^1];
                // A finished route is passed over before the shuffle, so it costs no draws.
                if (last == end) continue;
                var p = last.Split('-');
                int x = int.Parse(p[1]), y = int.Parse(p[2]);
                var ns = new List<string>();
                foreach (var b in bridges)
                {
                    // Neighbours are gathered in the order of the bridge list, and the lower cell
                    // is expected first in a record. From Sector-1-1, the record 1-0, 1-1 gives
                    // the sector below and 1-1, 1-2 the one above.
                    if (b[1] == $"Sector-{x}-{y - 1}" && b[2] == last) ns.Add(b[1]);
                    else if (b[1] == last && b[2] == $"Sector-{x}-{y + 1}") ns.Add(b[2]);
                    else if (b[1] == $"Sector-{x - 1}-{y}" && b[2] == last) ns.Add(b[1]);
                    else if (b[1] == last && b[2] == $"Sector-{x + 1}-{y}") ns.Add(b[2]);
                }
                // Stops one short of the end, so n neighbours cost n - 1 draws: four cost three,
                // and one or none cost nothing.
                for (var i = 0; i < ns.Count - 1; i++)
                {
                    var j = rs.Range(i, ns.Count);
                    (ns[i], ns[j]) = (ns[j], ns[i]);
                }
                // Visited sectors are dropped only after the shuffle, since they take part in its
                // draws; filtering first would change the draw count.
                var fresh = ns.Where(n => !r.Contains(n)).ToList();
                // Three are enough: a sector has at most four neighbours, and the first fresh one
                // extends the route itself.
                var copies = new[] { r.ToList(), r.ToList(), r.ToList() };
                var k = fresh.Count;
                // From the seventh pass on, three fresh neighbours yield one or two continuations.
                // A dead end has k = 0, makes no draw and keeps its route unchanged until the
                // final filter drops it.
                if (pass >= 6 && k != 0) k = rs.Range(1, k);
                for (var v = 0; v < k; v++)
                {
                    if (v == 0) r.Add(fresh[0]);
                    else { copies[v - 1].Add(fresh[v]); added.Add(copies[v - 1]); }
                }
            }
            all.AddRange(added);
        }
        return all.Where(r => r[^1] == end).Select(r => string.Join(" ", r)).ToList();
    }

    [Theory]
    [InlineData(3, 3, 0, 11)]
    [InlineData(3, 4, 3, 12)]
    [InlineData(4, 3, 4, 13)]
    [InlineData(2, 6, 2, 14)]
    public void Routes_grow_branch_and_prune_in_their_fixed_order(int mapX, int mapY, int bridgeNo, int seed)
    {
        using var f = new MapFixture(seed, mapX, mapY, bridgeNo);
        // A copy of each record, so the expected routes rest on data that the manager does not
        // share.
        var weights = f.Map.bridges.Select(b => b.ToList()).ToList();
        var rs = new RandomSource(99);
        var expected = Enumerate(weights, f.Map.startSector, f.Map.endSector, rs);

        // Brings the world's generator to the same state as rs, whatever the fixture drew before.
        f.World.Random.Reseed(99);
        var routes = Routes(f, SectorNames.Parse(f.Map.startSector), SectorNames.Parse(f.Map.endSector));
        var complete = routes.CreateRoutes();
        Assert.Equal(expected, complete.Select(r => string.Join(" ", r.Select(s => s.name))));
        Assert.Equal(rs.Draws, f.World.Random.Draws);
        Assert.Equal(complete.Count, routes.plCount);
        foreach (var r in complete) MapFixture.AssertValidRoute(f.Map, r, f.Map.startSector, f.Map.endSector);
        Assert.Same(complete.First(r => r.Count == complete.Max(c => c.Count)), routes.longest);
        // Chosen by position and not by length: 5 routes give index 5 / 2 + 1 = 3, while 1 route
        // gives 1, which is capped to 0.
        Assert.Same(complete[Math.Min(complete.Count / 2 + 1, complete.Count - 1)], routes.shortest);
    }

    [Fact]
    public void Start_equal_to_end_is_one_complete_route_of_one_sector()
    {
        using var f = new MapFixture(1, 4, 4, 0);
        var routes = Routes(f, (1, 1), (1, 1));
        var complete = routes.CreateRoutes();
        Assert.Equal("1-1", MapFixture.Names(Assert.Single(complete)));
        Assert.Same(complete[0], routes.longest);
        Assert.Same(complete[0], routes.shortest);
    }

    [Fact]
    public void Few_or_no_complete_routes_still_give_defined_results()
    {
        // One column: exactly one way.
        using (var f = new MapFixture(1, 1, 5, 0))
        {
            var routes = Routes(f, (0, 0), (0, 4));
            Assert.Single(routes.CreateRoutes());
            Assert.Equal("0-0 0-1 0-2 0-3 0-4", MapFixture.Names(routes.shortest));
            Assert.Same(routes.longest, routes.shortest);
        }
        // The end cut off: nothing complete, empty answers, no failure.
        using (var f = new MapFixture(1, 4, 4, 0))
        {
            // The corner has two bridges, so these two cuts isolate it.
            f.Cut(3, 3, 2, 3);
            f.Cut(3, 3, 3, 2);
            var routes = Routes(f, (0, 0), (3, 3));
            Assert.Empty(routes.CreateRoutes());
            Assert.Equal(0, routes.plCount);
            Assert.Empty(routes.longest);
            Assert.Empty(routes.shortest);
        }
    }

    [Fact]
    public void On_an_open_map_the_number_of_routes_kept_is_bounded()
    {
        using var f = new MapFixture(3, 9, 9, 0);
        var routes = Routes(f, (0, 0), (8, 8));
        var complete = routes.CreateRoutes();
        Assert.InRange(routes.pathList.Count, 1, RouteManager.MaxRoutes);
        Assert.NotEmpty(complete);
        foreach (var r in complete) MapFixture.AssertValidRoute(f.Map, r, "Sector-0-0", "Sector-8-8");
        // A route begins with one sector and gains at most one per pass, hence Passes + 1. The
        // list checked here also holds unfinished routes.
        Assert.All(routes.pathList, r => Assert.InRange(r.Count, 1, RouteManager.Passes + 1));
    }
}
