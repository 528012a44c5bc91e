/*
 * Checks the three-by-three tiles of a sector: first the rule that turns sector type, special
 * mark, tile position and link flag into a tile letter, then that rule's outcome on generated
 * maps. MapFixture builds the map from a seed, and Nodes turns one sector's tiles into a lookup by
 * position. Expected values come from the map's own lists of remaining and removed links, so the
 * tiles are tested against the layout they should show.
 */
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Tests.Map;

public class NodeGridTests
{
    /// <summary>
    /// Keys come from the tile's own nodeX and nodeY, not its name. ToDictionary throws on a
    /// repeated key, so two tiles claiming one position fail the test here.
    /// </summary>
    private static Dictionary<(int, int), NodeManager> Nodes(MapFixture f, int x, int y) =>
        f.Sector(x, y).transform.Children.Select(c => c.gameObject.GetComponent<NodeManager>()!).ToDictionary(n => (n.nodeX, n.nodeY));

    /// <summary>
    /// Tile (1, 1) is the centre, and (0, 1), (2, 1), (1, 0) and (1, 2) are the left, right, bottom
    /// and top stubs. A type letter closes its own side: "D" with "NA" gives "E" at (1, 0), while
    /// "ST" reopens that tile as "D". With isBridge false even the centre row expects "E".
    /// </summary>
    [Theory]
    [InlineData("M", "NA", 1, 1, true, "M")]
    [InlineData("M", "NA", 0, 1, true, "L")]
    [InlineData("M", "NA", 2, 1, true, "R")]
    [InlineData("M", "NA", 1, 0, true, "D")]
    [InlineData("M", "NA", 1, 2, true, "U")]
    [InlineData("M", "NA", 0, 0, true, "E")]
    [InlineData("M", "NA", 2, 2, true, "E")]
    [InlineData("M", "NA", 1, 1, false, "E")]
    [InlineData("M", "NA", 0, 1, false, "E")]
    [InlineData("L", "NA", 0, 1, true, "E")]
    [InlineData("UL", "NA", 0, 1, true, "E")]
    [InlineData("DR", "NA", 2, 1, true, "E")]
    [InlineData("D", "NA", 1, 0, true, "E")]
    [InlineData("D", "ST", 1, 0, true, "D")]
    [InlineData("DL", "ST", 1, 0, true, "D")]
    [InlineData("U", "NA", 1, 2, true, "E")]
    [InlineData("UR", "ED", 1, 2, true, "U")]
    [InlineData("D", "ED", 1, 2, true, "U")]
    [InlineData("D", "ST", 1, 2, true, "U")]
    [InlineData("UL", "ST", 1, 0, true, "D")]
    public void A_tile_carries_road_where_its_link_exists_and_out_of_the_map_at_start_and_end(string sectorType, string special, int nodeX, int nodeY, bool isBridge, string expected)
    {
        using var f = new MapFixture(1, 2, 2, 0);
        Assert.Equal(expected, f.Map.GetNodeType(sectorType, special, nodeX, nodeY, isBridge));
    }

    [Fact]
    public void Every_sector_has_its_nine_tiles_in_order_and_a_removed_link_blocks_exactly_its_two_ends()
    {
        for (var seed = 1; seed <= 15; seed++)
        {
            using var f = new MapFixture(seed, 7, 6, 30);
            var m = f.Map;
            // Holds the tile positions whose link was removed, as sector name, nodeX, nodeY.
            var blocked = new HashSet<(string, int, int)>();
            foreach (var b in m.RemovedBridges)
            {
                // An "H" record runs from the left sector to the right one, so it closes the first
                // one's right stub and the second one's left stub. Any other record runs upwards
                // and closes top, then bottom.
                if (b[0] == "H") { blocked.Add((b[1], 2, 1)); blocked.Add((b[2], 0, 1)); }
                else { blocked.Add((b[1], 1, 2)); blocked.Add((b[2], 1, 0)); }
            }
            // The set swallows duplicates, so a full count proves that no link was removed twice.
            Assert.Equal(2 * m.RemovedBridges.Count, blocked.Count);
            foreach (var sector in m.sectors)
            {
                var sm = sector.GetComponent<SectorManager>()!;
                var children = sector.transform.Children.Select(c => c.gameObject).ToList();
                Assert.Equal(["Node-0-0", "Node-0-1", "Node-0-2", "Node-1-0", "Node-1-1", "Node-1-2", "Node-2-0", "Node-2-1", "Node-2-2"], children.Select(c => c.name));
                foreach (var c in children)
                {
                    var n = c.GetComponent<NodeManager>()!;
                    // Corners and centres never enter the blocked set, so their flag must stay
                    // true.
                    Assert.Equal(!blocked.Contains((sector.name, n.nodeX, n.nodeY)), n.isBridge);
                    Assert.Equal(sm.sectorType, n.sectorType);
                    Assert.Null(c.GetComponent<GetawayGrid.Engine.MeshRenderer>());
                }
                // A stub shows road exactly when its link is still there, or it leads out at start or end.
                var nodes = Nodes(f, sm.sectorX, sm.sectorY);
                // Records name their ends in a fixed order, so both orders are tried. A neighbour
                // beyond the edge matches no record and gives false.
                bool Linked(int dx, int dy) => m.bridges.Any(b =>
                    (b[1] == sector.name && b[2] == SectorNames.Name(sm.sectorX + dx, sm.sectorY + dy)) ||
                    (b[2] == sector.name && b[1] == SectorNames.Name(sm.sectorX + dx, sm.sectorY + dy)));
                Assert.Equal(Linked(-1, 0), nodes[(0, 1)].nodeType == "L");
                Assert.Equal(Linked(1, 0), nodes[(2, 1)].nodeType == "R");
                // The start lies in the bottom row and the end in the top row, where no link leads
                // outwards, so the special mark alone has to open that stub.
                Assert.Equal(Linked(0, -1) || sm.specialType == "ST", nodes[(1, 0)].nodeType == "D");
                Assert.Equal(Linked(0, 1) || sm.specialType == "ED", nodes[(1, 2)].nodeType == "U");
                Assert.Equal("M", nodes[(1, 1)].nodeType);
                foreach (var corner in new[] { (0, 0), (0, 2), (2, 0), (2, 2) }) Assert.Equal("E", nodes[corner].nodeType);
            }
        }
    }

    [Fact]
    public void One_row_maps_have_every_top_stub_as_road_and_one_column_maps_every_right_stub()
    {
        // With a height of one, the same row is both bottom and top. The top stub is still
        // expected to be road although no sector lies above; the single column below expects the
        // same on its right side.
        using var row = new MapFixture(2, 5, 1, 0);
        Assert.All(row.Map.sectors, s => Assert.Equal("U", s.transform.Find("Node-1-2")!.gameObject.GetComponent<NodeManager>()!.nodeType));
        using var column = new MapFixture(2, 1, 5, 0);
        Assert.All(column.Map.sectors, s => Assert.Equal("R", s.transform.Find("Node-2-1")!.gameObject.GetComponent<NodeManager>()!.nodeType));
    }
}
