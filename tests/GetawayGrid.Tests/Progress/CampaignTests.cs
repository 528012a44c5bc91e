/*
 * Guards the campaign's data: the order and difficulty of the levels, the greed buttons, the shop
 * prices, and whether each level can be won. The first three tests compare table rows with one
 * another and need no world. The last plays every level on ten seeds through CampaignTrial, so a
 * change to a row can pass the table checks and still fail there.
 */
using System.Collections.Concurrent;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class CampaignTests
{
    [Fact]
    public void The_campaign_is_one_chain_easiest_first_with_the_regions_in_order()
    {
        var levels = Campaign.Levels;
        Assert.InRange(levels.Count, 40, 60);
        Assert.Equal(levels.Count, levels.Select(l => l.Button).Distinct().Count());
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            Assert.Equal(i + 1, l.Number);
            Assert.Equal(i + 1 < levels.Count ? levels[i + 1].Button : "", l.NextLevel);
            Assert.InRange(l.SpecCount, 0, l.EnemyCount);
            Assert.True(l.MapX >= 3 && l.MapY > l.MapX, $"{l.Button}: a map is taller than wide so the drive runs up the screen");
            if (i == 0) continue;
            var p = levels[i - 1];
            Assert.True(l.Region >= p.Region && l.MapType >= p.MapType, $"{l.Button} goes back a region or a type");
            // No measure may fall from one level to the next, though it may stay equal. Size is
            // compared by area, so 4 by 6 may follow 3 by 8, both being 24.
            Assert.True(l.MapX * l.MapY >= p.MapX * p.MapY && l.Bridge >= p.Bridge && l.EnemyCount >= p.EnemyCount
                && l.SpecCount >= p.SpecCount && l.Chopper >= p.Chopper && l.Multiplier >= p.Multiplier,
                $"{l.Button} is easier than {p.Button} in some respect");
        }
        Assert.Equal(1, levels[0].Region);
        // Distinct keeps the order of first appearance, so this also proves that no region is
        // skipped.
        Assert.Equal([1, 2, 3, 4], levels.Select(l => l.Region).Distinct());
        Assert.Equal([0, 1, 2, 3, 4], levels.Select(l => l.MapType).Distinct());
    }

    [Fact]
    public void There_is_one_greed_button_per_level_type_in_the_region_of_that_type()
    {
        Assert.Equal([0, 1, 2, 3, 4], Campaign.GreedButtons.Select(g => g.MapType));
        Assert.Equal(5, Campaign.GreedButtons.Select(g => g.Button).Distinct().Count());
        // Where a type spans several regions, the region of its first level counts.
        foreach (var g in Campaign.GreedButtons)
            Assert.Equal(Campaign.Levels.First(l => l.MapType == g.MapType).Region, g.Region);
    }

    [Fact]
    public void Every_shop_asks_more_for_each_better_car_and_each_later_region()
    {
        foreach (var p in new[] { Prices.Normal, Prices.Greed })
        {
            Assert.Equal(0, p.Car1);
            Assert.True(p.Car1 < p.Car2 && p.Car2 < p.Car3 && p.Car3 < p.Car4, p.ToString());
            Assert.True(0 < p.Level2 && p.Level2 < p.Level3 && p.Level3 < p.Level4, p.ToString());
        }
    }

    // The computer plays every level with the first car (no double moves), as a player who
    // never bought one would; a level it cannot win on one of these seeds needs a gentler row.
    [Fact]
    public void The_computer_wins_every_campaign_level_with_the_first_car()
    {
        var seeds = Enumerable.Range(1, 10).ToList();
        var jobs = Campaign.Levels.SelectMany(l => seeds.Select(s => (l, s))).ToList();
        // Jobs finish on several threads in no fixed order, hence a concurrent bag here and
        // sorting before the message is built.
        var lost = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, job =>
        {
            var r = CampaignTrial.Play(job.l, job.s);
            // A win must also pay exactly: 12 fuel left at multiplier 3 with 2 coins gives 36 +
            // 500 = 536 points.
            if (!r.Won) lost.Add($"{r.Button} seed {r.Seed} ({(r.Planned ? "planned, lost in play" : "no plan")})");
            else Assert.Equal(r.FuelLeft * job.l.Multiplier + 250 * r.CoinsGot, r.Points);
        });
        Assert.True(lost.IsEmpty, "lost: " + string.Join("; ", lost.OrderBy(x => x)));
    }
}
