/*
 * Checks the neighbour lists that a route planner and the path finder get for a sector, through
 * the fixture's default search and through the plain scans. Each test builds a fixture, edits its
 * bridge list where needed and queries the result, mostly through the string that Rule makes. The
 * planner's order is expected to be fixed, while the path finder's is drawn at random and must
 * keep its weights in step.
 */
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;
using GetawayGrid.Tests.Reference;

namespace GetawayGrid.Tests.Routes;

/// <summary>The neighbour rule, in both the index and the plain scans, on an open 4x4 grid.</summary>
public class NeighbourRuleTests
{
    public static TheoryData<bool> Searches => new() { false, true };

    private static MapFixture Open(bool plain) => new(3, 4, 4, 0, search: plain ? new LiteralMapSearch() : null);

    private static string Rule(MapFixture f, int x, int y)
    {
        // A new planner is added for each query, so the letters read below belong to that query.
        // Zip pairs sector i with letter i, and [7..] drops the seven characters of "Sector-":
        // Sector-0-1 with L becomes L0-1.
        var planner = f.Add<EnemyPathFind>("Planner");
        var found = planner.GetNeighbour(f.Sector(x, y));
        return string.Join(" ", found.Zip(planner.neighboursD, (s, d) => d + s.name[7..]));
    }

    [Theory]
    [MemberData(nameof(Searches))]
    public void Unshuffled_the_neighbours_come_left_below_above_right_and_the_border_has_none_beyond(bool plain)
    {
        using var f = Open(plain);
        Assert.Equal("L0-1 D1-0 U1-2 R2-1", Rule(f, 1, 1));
        Assert.Equal("U0-1 R1-0", Rule(f, 0, 0));
        Assert.Equal("L2-3 D3-2", Rule(f, 3, 3));
    }

    [Theory]
    [MemberData(nameof(Searches))]
    public void A_cut_off_sector_has_no_neighbours_and_the_orientation_item_is_never_read(bool plain)
    {
        using var f = Open(plain);
        f.Cut(1, 1, 0, 1);
        f.Cut(1, 1, 1, 0);
        f.Cut(1, 1, 1, 2);
        f.Cut(1, 1, 2, 1);
        Assert.Equal("", Rule(f, 1, 1));
        var pathf = f.Pathfinder;
        Assert.Empty(f.Enter(() => pathf.GetNeighbour(f.Sector(1, 1))));
        Assert.Empty(pathf.pBridges);

        // A record whose names match counts whatever its first item says.
        f.Map.bridges.First(b => b[1] == "Sector-2-2" && b[2] == "Sector-2-3")[0] = "X";
        f.Map.bridges.Add(["?", "Sector-2-2", "Sector-3-2", "1"]);
        // With the H record gone, the "?" record is the only link between 2-2 and 3-2, so R3-2
        // below can come from nothing else.
        f.Map.bridges.RemoveAll(b => b[0] == "H" && b[1] == "Sector-2-2" && b[2] == "Sector-3-2");
        Assert.Equal("L1-2 D2-1 U2-3 R3-2", Rule(f, 2, 2));
    }

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_path_finder_shuffles_each_neighbour_together_with_its_weight(bool plain)
    {
        using var f = Open(plain);
        var weights = new Dictionary<string, int> { ["Sector-0-1"] = 11, ["Sector-1-0"] = 22, ["Sector-1-2"] = 33, ["Sector-2-1"] = 44 };
        foreach (var b in f.Map.bridges)
        {
            // The far end of a bridge that touches 1-1, or null for a bridge elsewhere, whose
            // weight stays as it was.
            var other = b[1] == "Sector-1-1" ? b[2] : b[2] == "Sector-1-1" ? b[1] : null;
            if (other != null) b[3] = weights[other].ToString();
        }
        var orders = new HashSet<string>();
        for (var i = 0; i < 150; i++)
        {
            var before = f.World.Random.Draws;
            var found = f.Enter(() => f.Pathfinder.GetNeighbour(f.Sector(1, 1)));
            // Shuffling four neighbours takes three draws, as the last place leaves no choice.
            Assert.Equal(3, f.World.Random.Draws - before);
            Assert.Equal(found.Select(s => weights[s.name]), f.Pathfinder.pBridges);
            orders.Add(string.Join(",", found.Select(s => s.name)));
            // Emptied so that the next pass compares the weights of one call only.
            f.Pathfinder.pBridges.Clear();
        }
        // Four neighbours have 4 x 3 x 2 x 1 = 24 orders, and the fixture's fixed seed makes the
        // outcome of the 150 shuffles repeatable.
        Assert.Equal(24, orders.Count);
    }

    [Fact]
    public void The_index_follows_a_changed_bridge_list()
    {
        using var f = Open(plain: false);
        Assert.Equal("L0-1 D1-0 U1-2 R2-1", Rule(f, 1, 1));
        f.Cut(1, 1, 1, 2);
        Assert.Equal("L0-1 D1-0 R2-1", Rule(f, 1, 1));
        // Swaps in a whole new list after the single cut above; the answer must follow both kinds
        // of change without the test attaching the search again.
        f.Map.bridges = [["V", "Sector-1-1", "Sector-1-2", "1"]];
        Assert.Equal("U1-2", Rule(f, 1, 1));
    }
}
