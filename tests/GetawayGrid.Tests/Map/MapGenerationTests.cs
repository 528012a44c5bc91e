/*
 * Checks how MapManager lays out sectors, picks start and end, lists links and removes some of
 * them. Most tests build a MapFixture, whose constructor generates the whole map from a seed, and
 * then inspect the finished lists. A link is a list of strings: orientation, the names of its two
 * sectors and a fourth entry that comparisons leave out. Several tests also count random draws,
 * because one draw more or less changes everything that follows for the same seed. The last test
 * loads the full game scene to see what waits for the first frame.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Reference;

namespace GetawayGrid.Tests.Map;

public class MapGenerationTests
{
    /// <summary>
    /// Width, height and removal passes. Five of the seven ask for more passes than the grid has
    /// links: 3 by 3 has 2 * 3 + 3 * 2 = 12 links against 50 passes, so the protection rules have
    /// to end the removal.
    /// </summary>
    private static readonly (int x, int y, int b)[] Sizes = [(3, 3, 50), (4, 4, 8), (5, 7, 200), (6, 8, 12), (8, 3, 60), (3, 9, 60), (10, 10, 500)];

    /// <summary>
    /// The maps are built one at a time as the loop asks for them, and whoever takes one must
    /// dispose it.
    /// </summary>
    private static IEnumerable<MapFixture> Maps(int seeds = 20)
    {
        foreach (var (x, y, b) in Sizes)
            for (var seed = 1; seed <= seeds; seed++)
                yield return new MapFixture(seed, x, y, b);
    }

    /// <summary>
    /// When a sector lies on two opposite edges, left wins over right and bottom over top. A single
    /// column therefore reads UL, L, DL, and a single sector is DL.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "UL U UR|L M R|DL D DR")]
    [InlineData(2, 2, "UL UR|DL DR")]
    [InlineData(4, 1, "DL D D DR")]
    [InlineData(1, 3, "UL|L|DL")]
    [InlineData(1, 1, "DL")]
    public void Sector_types_follow_the_grid_with_the_column_first_precedence(int mapX, int mapY, string rowsFromTop)
    {
        using var f = new MapFixture(1, mapX, mapY, 0);
        // Row 0 is the bottom row, so the rows are reversed to match text written from the top
        // down.
        var rows = Enumerable.Range(0, mapY).Reverse()
            .Select(y => string.Join(" ", Enumerable.Range(0, mapX).Select(x => f.Sm(x, y).sectorType)));
        Assert.Equal(rowsFromTop, string.Join("|", rows));
        foreach (var sector in f.Map.sectors)
        {
            Assert.Equal("Sector", sector.tag);
            Assert.Same(f.Map.transform, sector.transform.Parent);
        }
    }

    [Fact]
    public void The_end_column_lies_in_the_other_half_from_the_start()
    {
        for (var mapX = 1; mapX <= 9; mapX++)
        {
            for (var seed = 1; seed <= 40; seed++)
            {
                using var f = new MapFixture(seed, mapX, 3, 0);
                var startX = f.Map.sectors.Single(s => s.GetComponent<SectorManager>()!.specialType == "ST").GetComponent<SectorManager>()!.sectorX;
                // Integer division puts the middle column in both ranges. With mapX = 5, half is
                // 2: a start in columns 0 to 2 allows an end in 2 to 4, and a start in 3 or 4 an
                // end in 0 to 2.
                var half = mapX / 2;
                if (startX <= half) Assert.InRange(f.Map.endSectorNo, half, mapX - 1);
                else Assert.InRange(f.Map.endSectorNo, 0, half);
                Assert.Equal(SectorNames.Name(f.Map.endSectorNo, 2), f.Map.endSector);
                Assert.Equal("ED", f.Sm(f.Map.endSectorNo, 2).specialType);
            }
        }
    }

    /// <summary>
    /// Width and view setting decide together: at width 5 the scale goes from small to medium
    /// between settings 0 and 2, at width 8 setting 2 gives the large-map scale, and width 3 keeps
    /// the small one even at 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, ViewRange.SmallMapScale)]
    [InlineData(3, 1, ViewRange.SmallMapScale)]
    [InlineData(5, 0, ViewRange.SmallMapScale)]
    [InlineData(5, 2, ViewRange.MediumMapScale)]
    [InlineData(8, 1, ViewRange.MediumMapScale)]
    [InlineData(8, 2, ViewRange.LargeMapScale)]
    [InlineData(6, 7, ViewRange.MediumMapScale)]
    public void Larger_maps_with_a_wider_view_are_drawn_smaller(int mapX, int fovSetting, float scale)
    {
        using var f = new MapFixture(1, mapX, 4, 0, fovSetting: fovSetting);
        Assert.Equal(new System.Numerics.Vector3(scale), f.Map.transform.LocalScale);
    }

    [Fact]
    public void Links_at_corners_start_and_end_are_never_removed_and_every_sector_keeps_two()
    {
        foreach (var f in Maps())
        {
            // The foreach disposes the enumerator but not the maps it yields, so each is disposed
            // here before the next is built.
            using (f)
            {
                var m = f.Map;
                foreach (var b in m.RemovedBridges)
                {
                    // Both ends are checked, since one protected end is enough to keep a link.
                    foreach (var end in new[] { b[1], b[2] })
                    {
                        var sm = m.FindSector(end)!.GetComponent<SectorManager>()!;
                        Assert.DoesNotContain(sm.sectorType, new[] { "UR", "UL", "DR", "DL" });
                        Assert.Equal("NA", sm.specialType);
                    }
                }
                foreach (var sector in m.sectors)
                    Assert.True(m.bridges.Count(b => b[1] == sector.name || b[2] == sector.name) >= 2, $"{sector.name} lost too many links");
            }
        }
    }

    [Fact]
    public void Removal_keeps_the_listing_order_and_never_invents_a_link()
    {
        // With no removal passes the map keeps its full listing, which serves as the yardstick for
        // the map below with the same size and seed.
        using var full = new MapFixture(5, 6, 8, 0);
        var listing = full.Map.bridges.Select(b => string.Join(",", b.Take(3))).ToList();
        // For each sector in creation order, its upward link, then its rightward link.
        Assert.Equal(["V,Sector-0-0,Sector-0-1", "H,Sector-0-0,Sector-1-0", "V,Sector-0-1,Sector-0-2"], listing.Take(3));
        // Six columns of 7 upward links and 5 rightward links in each of 8 rows make 42 + 40 = 82.
        Assert.Equal(6 * 7 + 5 * 8, listing.Count);

        using var f = new MapFixture(5, 6, 8, 20);
        var left = f.Map.bridges.Select(b => string.Join(",", b.Take(3))).ToList();
        var removed = f.Map.RemovedBridges.Select(b => string.Join(",", b.Take(3))).ToList();
        // Taking the removed links out of the full listing must give the remaining ones in the
        // same order. The sum of the counts then fails if a removed link was recorded twice or was
        // never in the listing.
        Assert.Equal(listing.Where(l => !removed.Contains(l)), left);
        Assert.Equal(listing.Count, left.Count + removed.Count);
    }

    /// <summary>
    /// A negative number of passes has to behave like zero and leave all 20 + 20 links of the 5 by
    /// 5 grid.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void No_removal_passes_remove_nothing(int bridgeNo)
    {
        using var f = new MapFixture(3, 5, 5, bridgeNo);
        Assert.Empty(f.Map.RemovedBridges);
        Assert.Equal(4 * 5 + 4 * 5, f.Map.bridges.Count);
        Assert.All(f.Map.bridges, b => Assert.Equal(4, b.Count));
    }

    [Fact]
    public void Far_more_passes_than_candidates_stop_where_the_protection_rules_do()
    {
        using var f = new MapFixture(9, 7, 7, 100_000);
        var removed = f.Map.RemovedBridges.Count;
        // A 7 by 7 grid has 2 * 6 * 7 = 84 links; at least one must go and at least one must stay.
        Assert.InRange(removed, 1, 2 * 6 * 7 - 1);
        // The same seed with just enough passes removes the very same links.
        using var g = new MapFixture(9, 7, 7, removed);
        // The first map's removal count becomes the second map's number of passes. Equal results
        // show that no pass was wasted before the candidates ran out.
        Assert.Equal(f.Map.RemovedBridges.Select(b => b[1] + b[2]), g.Map.RemovedBridges.Select(b => b[1] + b[2]));
    }

    /// <summary>
    /// Two links come back even where one rule applies, and then they are the same link twice. In a
    /// map three rows high, row 1 lies next to both edges, and the rule for the top row decides.
    /// </summary>
    [Theory]
    // Horizontal: next to the top row only the top-row link, in row 1 only row 0, else one each way.
    [InlineData("H", 1, 3, 6, 5, "H,Sector-1-4,Sector-2-4|H,Sector-1-4,Sector-2-4")]
    [InlineData("H", 1, 1, 6, 5, "H,Sector-1-0,Sector-2-0|H,Sector-1-0,Sector-2-0")]
    [InlineData("H", 1, 2, 6, 5, "H,Sector-1-1,Sector-2-1|H,Sector-1-3,Sector-2-3")]
    [InlineData("H", 1, 1, 6, 3, "H,Sector-1-2,Sector-2-2|H,Sector-1-2,Sector-2-2")]
    // Vertical: the same with columns.
    [InlineData("V", 4, 2, 6, 5, "V,Sector-5-2,Sector-5-3|V,Sector-5-2,Sector-5-3")]
    [InlineData("V", 1, 2, 6, 5, "V,Sector-0-2,Sector-0-3|V,Sector-0-2,Sector-0-3")]
    [InlineData("V", 2, 2, 6, 5, "V,Sector-1-2,Sector-1-3|V,Sector-3-2,Sector-3-3")]
    public void The_parallel_links_look_only_toward_the_edge_next_to_a_bridge(string orientation, int x, int y, int mapX, int mapY, string expected)
    {
        using var f = new MapFixture(1, mapX, mapY, 0);
        var second = orientation == "H" ? SectorNames.Name(x + 1, y) : SectorNames.Name(x, y + 1);
        List<string> bridge = [orientation, SectorNames.Name(x, y), second, "1"];
        var before = f.World.Random.Draws;
        var links = f.Enter(() => f.Map.ParallelBridge(bridge, mapX, mapY));
        // One draw is spent whichever rule applies, so the rest of the generation does not shift.
        // Both sides are sorted below, which leaves the order of the pair out of the comparison.
        Assert.Equal(1, f.World.Random.Draws - before);
        Assert.Equal(expected.Split('|').Order(), links.Select(l => string.Join(",", l)).Order());
    }

    /// <summary>
    /// With isFirst the links belong to the bridge's first sector, otherwise to its second, and the
    /// bridge itself is left out. A name such as Sector-2--1 means row -1, which matches no sector
    /// of the map.
    /// </summary>
    [Theory]
    [InlineData("H", true, "H,Sector-1-0,Sector-2-0|V,Sector-2--1,Sector-2-0|V,Sector-2-0,Sector-2-1")]
    [InlineData("H", false, "H,Sector-3-0,Sector-4-0|V,Sector-3--1,Sector-3-0|V,Sector-3-0,Sector-3-1")]
    [InlineData("V", true, "H,Sector-1-0,Sector-2-0|H,Sector-2-0,Sector-3-0|V,Sector-2--1,Sector-2-0")]
    [InlineData("V", false, "H,Sector-1-1,Sector-2-1|H,Sector-2-1,Sector-3-1|V,Sector-2-1,Sector-2-2")]
    public void The_shared_links_are_the_three_others_of_one_end_even_off_the_grid(string orientation, bool isFirst, string expected)
    {
        using var f = new MapFixture(1, 6, 5, 0);
        List<string> bridge = orientation == "H" ? ["H", "Sector-2-0", "Sector-3-0", "1"] : ["V", "Sector-2-0", "Sector-2-1", "1"];
        var before = f.World.Random.Draws;
        var links = f.Enter(() => f.Map.SharedBridge(bridge, isFirst));
        Assert.Equal(2, f.World.Random.Draws - before);
        // Just the result is sorted here, so the expected rows have to be written in sorted order.
        Assert.Equal(expected.Split('|'), links.Select(l => string.Join(",", l)).Order());
    }

    [Fact]
    public void The_shuffle_draws_once_per_swap_and_can_give_every_order()
    {
        var rs = new RandomSource(4);
        var empty = new List<int>();
        var one = new List<int> { 7 };
        empty.Shuffle(rs);
        one.Shuffle(rs);
        // Lists of zero or one item need no swap and must not use up a draw.
        Assert.Equal(0, rs.Draws);
        Assert.Equal([7], one);

        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle(rs);
            Assert.Equal([1, 2, 3], list.Order());
            seen.Add(string.Join("", list));
        }
        // Three items take two swaps, so 200 shuffles make 400 draws, and all 3! = 6 orders must
        // have turned up among them.
        Assert.Equal(400, rs.Draws);
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void A_one_row_map_can_start_on_its_own_end_and_is_finished_at_once()
    {
        var seen = 0;
        for (var seed = 1; seed <= 60; seed++)
        {
            using var f = new MapFixture(seed, 5, 1, 3);
            // Seeds whose start and end differ are passed over. For width 5 the two can meet in
            // column 2 alone, the one shared by both halves, and the sector is then marked as the
            // start.
            if (f.Map.startSector != f.Map.endSector) continue;
            seen++;
            Assert.Equal("ST", f.Map.FindSector(f.Map.startSector)!.GetComponent<SectorManager>()!.specialType);
            Assert.Equal(2, f.Map.endSectorNo);
            Assert.Equal([f.Map.startSector], f.Map.path.Select(s => s.name));
            Assert.All(f.Pathfinder.paths, p => Assert.Single(p));
        }
        // Guards against an empty pass: without a seed that hits the case, the loop would have
        // checked nothing.
        Assert.True(seen > 0);
    }

    [Fact]
    public void A_turned_down_layout_is_drawn_again_with_new_draws_and_the_removals_fall_only_after_many()
    {
        const int seed = 12;
        // Turn the first finishable layout down: the map is the one the model draws second.
        using (var f = new MapFixture(seed, 6, 8, 12, setUp: m => m.acceptLayout = map => map.Attempts > 1))
        {
            // The model in LiteralLevel draws from the same seed and also rejects its first
            // attempt. Equal removals and an equal longest path therefore show that the retry goes
            // on drawing where the first attempt stopped, with the full 12 removals.
            var expected = LiteralLevel.Make(new RandomSource(seed), 6, 8, 12, 1, reject: a => a == 1);
            Assert.Equal(2, f.Map.Attempts);
            Assert.Equal(expected.Removed.Select(b => b[1] + b[2]), f.Map.RemovedBridges.Select(b => b[1] + b[2]));
            Assert.Equal(expected.Longest, f.Map.path.Select(s => s.name));
            Assert.Equal(12, f.Map.RemovalsUsed);
        }

        // Nothing is ever good enough: fewer and fewer removals, down to the open grid, which always stands.
        using (var f = new MapFixture(seed, 6, 8, 12, setUp: m => m.acceptLayout = _ => false))
        {
            Assert.Equal(0, f.Map.RemovalsUsed);
            Assert.Empty(f.Map.RemovedBridges);
            // More attempts than one removal count is allowed prove that the number was lowered
            // step by step. The open grid is taken although acceptLayout refuses it, so the search
            // ends and still yields a valid route.
            Assert.True(f.Map.Attempts > MapManager.AttemptsPerRemovalCount);
            Assert.Contains(f.World.Log.Lines, l => l.Contains("no finishable maze with 12 removals"));
            MapFixture.AssertValidRoute(f.Map, f.Map.path, f.Map.startSector, f.Map.endSector);
        }
    }

    [Fact]
    public void Sectors_take_their_place_and_distance_at_the_first_frame()
    {
        using var host = new HeadlessHost(GetawayGrid.Game.GameContent.Create(), 21);
        host.Load("NormalGameScene");
        var m = host.Get<MapManager>("Map");
        // During creation (and so during the path search) no distance is known yet.
        Assert.All(m.sectors, s => Assert.Equal(0, s.GetComponent<SectorManager>()!.hCost));
        // The first frame fills in what creation left open, so the same sectors are read again
        // after it.
        host.Step();
        foreach (var s in m.sectors)
        {
            var sm = s.GetComponent<SectorManager>()!;
            // The distance is columns plus rows to the end sector in the top row: from (0, 0) to
            // an end at (4, 7) it is 4 + 7 = 11.
            Assert.Equal(Math.Abs(sm.sectorX - m.endSectorNo) + Math.Abs(sm.sectorY - (m.mapY - 1)), sm.hCost);
            // Sectors stand 3 units apart and the halves are whole numbers, so with mapX = 6
            // column 3 lies at x = 0 and column 0 at -9.
            Assert.Equal(new System.Numerics.Vector3((sm.sectorX - m.mapX / 2) * 3, 0, (sm.sectorY - m.mapY / 2) * 3 + m.midY), s.transform.LocalPosition);
            Assert.Equal((m.mapX, m.mapY), (sm.mapX, sm.mapY));
        }
    }
}
