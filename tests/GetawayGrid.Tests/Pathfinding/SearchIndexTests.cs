/*
 * Builds each level twice from one seed, with the default search and with the plain scans, and
 * compares the two as text. Describe, Pursue and Enumerate flatten a map or an answer into a
 * string, so a change of order shows as well as a change of content. Both fixtures must receive
 * the same calls in the same order, because searches leave scores and trails in the sectors and
 * route enumeration advances the generator.
 */
using System.Text;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;
using GetawayGrid.Tests.Reference;

namespace GetawayGrid.Tests.Routes;

/// <summary>
/// The sector index must be invisible: the same game code over the plain scans of
/// <see cref="LiteralMapSearch"/> has to make the same map, the same routes, the same weights
/// and the same draws, and the pursuit planner and route enumerator must answer alike.
/// </summary>
public class SearchIndexTests
{
    /// <summary>
    /// The last number is how many seeds to run, fewer for the larger grids. The grids one sector
    /// wide or high have neighbours along one axis only.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 6, 30)]
    [InlineData(6, 8, 12, 30)]
    [InlineData(12, 14, 40, 5)]
    [InlineData(20, 20, 150, 2)]
    [InlineData(3, 9, 40, 20)]
    [InlineData(9, 2, 40, 20)]
    [InlineData(1, 6, 5, 10)]
    [InlineData(6, 1, 5, 10)]
    public void The_index_changes_no_result_order_or_draw(int mapX, int mapY, int bridgeNo, int seeds)
    {
        for (var seed = 1; seed <= seeds; seed++)
        {
            // The rank cycles with the seed through 1, 2, 3 and 0, and must match in both
            // fixtures.
            using var fast = new MapFixture(seed, mapX, mapY, bridgeNo, rank: seed % 4);
            using var plain = new MapFixture(seed, mapX, mapY, bridgeNo, rank: seed % 4, search: new LiteralMapSearch());
            Assert.Equal(Describe(plain), Describe(fast));
            Assert.Equal(plain.Draws, fast.Draws);
            // A sector by its cell is the sector by the cell's name, on the map and just off it.
            for (var x = -1; x <= mapX; x++)
                for (var y = -1; y <= mapY; y++)
                {
                    Assert.Same(fast.Map.FindSector(SectorNames.Name(x, y)), fast.Map.FindSector(x, y));
                    // Across the two fixtures only names can be compared, since each has its own
                    // sector objects; off the map both sides must be null.
                    Assert.Equal(plain.Map.FindSector(SectorNames.Name(x, y))?.name, fast.Map.FindSector(x, y)?.name);
                }

            // A separate generator, so choosing sectors takes no draws from the worlds being
            // compared.
            var picks = new Random(seed);
            for (var k = 0; k < 6; k++)
            {
                var from = picks.Next(plain.Map.sectors.Count);
                // The sixth query starts and ends in the same sector, after five others have left
                // their trails in the map.
                var to = k == 5 ? from : picks.Next(plain.Map.sectors.Count);
                Assert.Equal(Pursue(plain, from, to), Pursue(fast, from, to));
            }
            // Keeps route enumeration to small grids: 3x9 has 27 sectors and is included, 6x8 has
            // 48 and is not.
            if (mapX * mapY <= 27)
            {
                Assert.Equal(Enumerate(plain), Enumerate(fast));
                Assert.Equal(plain.World.Random.Draws, fast.World.Random.Draws);
            }
        }
    }

    private static string Describe(MapFixture f)
    {
        var m = f.Map;
        var s = new StringBuilder();
        s.Append(m.startSector).Append(' ').Append(m.endSector).Append('\n');
        foreach (var b in m.bridges) s.Append(string.Join(",", b)).Append(';');
        s.Append('\n');
        foreach (var b in m.RemovedBridges) s.Append(string.Join(",", b)).Append(';');
        s.Append('\n');
        foreach (var sector in m.sectors)
        {
            // The scores the last run left, which later searches start from.
            var sm = sector.GetComponent<SectorManager>()!;
            s.Append(sector.name).Append(':').Append(sm.gCost).Append(',').Append(sm.fCost).Append(',').Append(sm.previous).Append(':');
            foreach (var child in sector.transform.Children)
            {
                var n = child.gameObject.GetComponent<NodeManager>()!;
                s.Append(child.gameObject.name).Append(n.nodeType).Append(n.isBridge ? '+' : '-');
            }
            s.Append(' ');
        }
        s.Append('\n');
        foreach (var route in f.Pathfinder.paths) s.Append(MapFixture.Names(route)).Append('|');
        // The expansion count is part of the text, so equal routes found with a different amount
        // of searching still count as a difference.
        s.Append('\n').Append(MapFixture.Names(m.path)).Append(' ').Append(f.Pathfinder.Expansions);
        return s.ToString();
    }

    private static string Pursue(MapFixture f, int from, int to)
    {
        var start = f.Map.sectors[from];
        var end = f.Map.sectors[to];
        var target = end.GetComponent<SectorManager>()!;
        foreach (var sector in f.Map.sectors)
        {
            var sm = sector.GetComponent<SectorManager>()!;
            // The estimate belongs to one target, so it is rewritten for each query before
            // CreatePath: a sector at (1,1) with the target at (3,4) gets 2 + 3 = 5.
            sm.hCostEnemy = Math.Abs(sm.sectorX - target.sectorX) + Math.Abs(sm.sectorY - target.sectorY);
        }
        var planner = f.Add<EnemyPathFind>("Enemy " + from + "-" + to);
        planner.CreatePath(start, end);
        // CheckPlayerInView judges the path just made, so it is called after CreatePath.
        return MapFixture.Names(planner.path) + " / " + string.Join("", planner.pathDirection) + " " + planner.CheckPlayerInView();
    }

    private static string Enumerate(MapFixture f)
    {
        var routes = f.Add<RouteManager>("Routes");
        routes.start = f.Map.FindSector(f.Map.startSector);
        routes.end = f.Map.FindSector(f.Map.endSector);
        var all = routes.CreateRoutes();
        return string.Join("|", all.Select(MapFixture.Names)) + " L " + MapFixture.Names(routes.longest) + " S " + MapFixture.Names(routes.shortest);
    }
}
