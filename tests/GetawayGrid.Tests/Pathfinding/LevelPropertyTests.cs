/*
 * Builds levels through the real scene and checks the routes found in them. A LevelManager
 * carrying the wanted size is created first, then the scene is loaded and stepped once, and only
 * then are the map and path finder read. Besides the level's own routes, an EnemyPathFind is asked
 * for routes between random sectors, with Connected as an independent answer to whether one
 * exists.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;

namespace GetawayGrid.Tests.Routes;

/// <summary>Over many seeds and sizes, played through the game scene: every level can be finished and every route is a route.</summary>
public class LevelPropertyTests
{
    [Theory]
    [InlineData(3, 3, 40)]
    [InlineData(4, 6, 15)]
    [InlineData(6, 8, 12)]
    [InlineData(6, 8, 400)]
    [InlineData(9, 4, 60)]
    [InlineData(12, 14, 90)]
    [InlineData(2, 9, 30)]
    [InlineData(1, 7, 5)]
    [InlineData(7, 1, 5)]
    public void Every_level_can_be_finished_and_every_route_is_valid(int mapX, int mapY, int bridgeNo)
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            // Mixing in mapX gives the widths different seeds: seed 1 with width 3 becomes 7922.
            // The two 6 by 8 cases share seeds and differ only in the number of removals asked
            // for.
            using var host = new HeadlessHost(GameContent.Create(), seed * 7919 + mapX);
            host.World.Enter(() =>
            {
                var carrier = host.World.CreateObject(LevelManager.ObjectName);
                var levelM = carrier.AddComponent<LevelManager>();
                // The carrier has to outlive the scene change below, since the map takes its size
                // from it; the size assertion after loading confirms that it did.
                host.World.DontDestroyOnLoad(carrier);
                (levelM.mapX, levelM.mapY, levelM.bridge, levelM.pathRank) = (mapX, mapY, bridgeNo, seed % 3);
            });
            host.Load("NormalGameScene");
            host.Step();
            var map = host.Get<MapManager>("Map");
            Assert.Equal((mapX, mapY), (map.mapX, map.mapY));

            MapFixture.AssertValidRoute(map, map.path, map.startSector, map.endSector);
            foreach (var route in host.Get<Pathfinding>("Pathfinder").paths)
                MapFixture.AssertValidRoute(map, route, map.startSector, map.endSector);

            var planner = host.World.Enter(() => host.World.CreateObject("Test Planner").AddComponent<EnemyPathFind>());
            // A separate generator chooses the sector pairs, so these picks take no numbers from
            // the world's own random source.
            var picks = new Random(seed);
            for (var k = 0; k < 8; k++)
            {
                var from = map.sectors[picks.Next(map.sectors.Count)];
                var to = map.sectors[picks.Next(map.sectors.Count)];
                // The planner is reused, so both lists are emptied before the next request;
                // otherwise the direction count below could include earlier steps.
                planner.path.Clear();
                planner.pathDirection.Clear();
                var route = planner.CreatePath(from, to);
                if (from == to) continue;
                // A one-row map may fall apart beyond start and end; then there is no route.
                Assert.Equal(Connected(map, from.name, to.name), route.Count > 0);
                if (route.Count == 0) continue;
                MapFixture.AssertValidRoute(map, route, from.name, to.name);
                // A route of n sectors has n - 1 steps, and direction i belongs to the step from
                // sector i to sector i + 1.
                Assert.Equal(route.Count - 1, planner.pathDirection.Count);
                for (var i = 0; i + 1 < route.Count; i++)
                {
                    var a = route[i].GetComponent<SectorManager>()!;
                    var b = route[i + 1].GetComponent<SectorManager>()!;
                    // The letter follows from the coordinate difference: from (2, 3) to (2, 4) is
                    // (0, 1), hence "U". The last arm stands for (1, 0).
                    var letter = (b.sectorX - a.sectorX, b.sectorY - a.sectorY) switch { (0, 1) => "U", (0, -1) => "D", (-1, 0) => "L", _ => "R" };
                    Assert.Equal(letter, planner.pathDirection[i]);
                }
            }
        }
    }

    /// <summary>
    /// Breadth-first search over the remaining links, usable in both directions. HashSet.Add
    /// returns false for a known sector, which keeps loops in the map from queueing it again.
    /// </summary>
    private static bool Connected(MapManager map, string a, string b)
    {
        var seen = new HashSet<string> { a };
        var queue = new Queue<string>([a]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var r in map.bridges)
            {
                var other = r[1] == s ? r[2] : r[2] == s ? r[1] : null;
                if (other != null && seen.Add(other)) queue.Enqueue(other);
            }
        }
        return seen.Contains(b);
    }
}
