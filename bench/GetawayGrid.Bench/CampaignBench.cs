using System.Collections.Concurrent;
using System.Diagnostics;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Bench;

/// <summary>
/// The campaign's economy as the computer plays it: every level of the table over many seeds,
/// each in its own headless world (in parallel), with the win rate, the fuel left, the points a
/// win pays and what the shops' prices cost in wins.
/// </summary>
public static class CampaignBench
{
    /// <summary>campaign [seeds] [--car N] [--coins] [--first-seed N] [--threads N] [--levels A-B]: win rate, fuel left and points per win of every campaign level.</summary>
    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var car = Option(args, "--car", 0);
        var firstSeed = Option(args, "--first-seed", 1);
        var coins = args.Contains("--coins");
        var threads = Option(args, "--threads", Math.Max(1, Environment.ProcessorCount / 2));
        var levels = Campaign.Levels.ToList();
        if (OptionText(args, "--levels") is { } range && range.Split('-') is [var a, var b])
            levels = levels.Where(l => l.Number >= int.Parse(a) && l.Number <= int.Parse(b)).ToList();

        var jobs = levels.SelectMany(l => Enumerable.Range(firstSeed, seeds).Select(s => (l, s))).ToList();
        var results = new ConcurrentBag<TrialResult>();
        var sw = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
            results.Add(CampaignTrial.Play(job.l, job.s, car, coins)));
        Console.WriteLine($"{jobs.Count} levels played with car {car}{(coins ? ", driving by the coins" : ", the shortest drive")} in {sw.Elapsed.TotalSeconds:F0} s on {threads} threads");
        Console.WriteLine();

        var byButton = results.GroupBy(r => r.Button).ToDictionary(g => g.Key, g => g.ToList());
        Console.WriteLine("level          region type size   fuel  won    fuel left (min/med/max)  coins got  points/win (mean)  plan ms (max)");
        foreach (var l in levels)
        {
            var rs = byButton[l.Button];
            var wins = rs.Where(r => r.Won).ToList();
            Console.WriteLine($"{l.Button,-14} {l.Region,6} {l.MapType,4} {l.MapX,2}x{l.MapY,-3} {Median(rs.Select(r => r.MaxFuel)),4} {wins.Count,3}/{rs.Count,-3} " +
                $"{Spread(wins.Select(r => r.FuelLeft)),24}  {(wins.Count == 0 ? 0 : wins.Average(r => r.CoinsGot)),9:F2}  {Mean(wins.Select(r => r.Points)),17:F0}  {rs.Max(r => r.PlanMilliseconds),12:F0}" +
                (rs.Any(r => !r.Won) ? "  lost: seeds " + string.Join(",", rs.Where(r => !r.Won).Select(r => $"{r.Seed}({(r.Planned ? "" : "no plan, ")}{r.Ending})").OrderBy(x => x)) : ""));
        }
        Console.WriteLine();

        Console.WriteLine("region  levels  win rate  fuel left (min/med/max)  points/win mean  per level (min..max of means)  points for the whole region");
        foreach (var region in levels.GroupBy(l => l.Region).OrderBy(g => g.Key))
        {
            var rs = region.SelectMany(l => byButton[l.Button]).ToList();
            var wins = rs.Where(r => r.Won).ToList();
            var means = region.Select(l => Mean(byButton[l.Button].Where(r => r.Won).Select(r => r.Points))).ToList();
            Console.WriteLine($"{region.Key,6}  {region.Count(),6}  {100.0 * wins.Count / rs.Count,7:F1}%  {Spread(wins.Select(r => r.FuelLeft)),23}  {Mean(wins.Select(r => r.Points)),15:F0}  {means.Min(),12:F0}..{means.Max(),-15:F0}  {means.Sum(),10:F0}");
        }
        Console.WriteLine();
        PriceReport(levels, byButton);
        return 0;
    }

    // Walks the campaign in order, paying each level's mean points per win, and says after
    // which level each unlock and car of the normal shop can first be bought when the player
    // buys everything in order of price as soon as the points allow.
    private static void PriceReport(List<CampaignLevel> levels, Dictionary<string, List<TrialResult>> byButton)
    {
        var p = Prices.Normal;
        var goods = new List<(string what, int price)>
        {
            ("car 2", p.Car2), ("car 3", p.Car3), ("car 4", p.Car4), ("LVL2", p.Level2), ("LVL3", p.Level3), ("LVL4", p.Level4),
        };
        Console.WriteLine("normal shop, buying in the campaign's order (an unlock when its region comes next, else the cheapest car):");
        double points = 0;
        var bought = new HashSet<string>();
        var lastLevel = 0;
        foreach (var l in levels)
        {
            // A region's first level needs its unlock before it can be played.
            if (l.Region > 1 && bought.Add("LVL" + l.Region))
            {
                var price = goods.First(g => g.what == "LVL" + l.Region).price;
                Console.WriteLine($"  LVL{l.Region} ({price}) bought with {points:F0} points after level {lastLevel}" + (points < price ? $"  SHORT by {price - points:F0}" : ""));
                points -= price;
            }
            points += Mean(byButton[l.Button].Where(r => r.Won).Select(r => r.Points));
            lastLevel = l.Number;
            foreach (var (what, price) in goods.Where(g => g.what.StartsWith("car") && !bought.Contains(g.what)).OrderBy(g => g.price))
            {
                var reserve = levels.Where(x => x.Number > l.Number && x.Region > l.Region).Select(x => x.Region).Distinct()
                    .Where(r => !bought.Contains("LVL" + r)).Select(r => goods.First(g => g.what == "LVL" + r).price).FirstOrDefault();
                if (points - reserve < price) break;
                bought.Add(what);
                points -= price;
                Console.WriteLine($"  {what} ({price}) bought after level {l.Number}");
            }
        }
        Console.WriteLine($"  left at the end: {points:F0} points; not bought: {string.Join(", ", goods.Where(g => !bought.Contains(g.what)).Select(g => g.what))}");
    }

    private static double Mean(IEnumerable<int> xs)
    {
        var l = xs.ToList();
        return l.Count == 0 ? 0 : l.Average();
    }

    private static int Median(IEnumerable<int> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? 0 : l[l.Count / 2];
    }

    private static string Spread(IEnumerable<int> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l.Count == 0 ? "-" : $"{l[0]}/{l[l.Count / 2]}/{l[^1]}";
    }

    private static int Option(string[] args, string name, int fallback) =>
        OptionText(args, name) is { } s && int.TryParse(s, out var v) ? v : fallback;

    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>
/// The greed economy as the computer plays it: runs from a fresh store on each greed button,
/// driving by the coins, until the first loss; how long runs last and how many greed points
/// they hold after so many wins, against the greed shop's prices.
/// </summary>
public static class GreedBench
{
    /// <summary>greed [runs] [--car N] [--max N] [--no-refuel] [--threads N]: greed runs per greed button.</summary>
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        int Option(string name, int fallback) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback; }
        var car = Option("--car", 0);
        var max = Option("--max", 15);
        var threads = Option("--threads", Math.Max(1, Environment.ProcessorCount / 2));
        var refuel = !args.Contains("--no-refuel");
        var jobs = Campaign.GreedButtons.SelectMany(g => Enumerable.Range(1, runs).Select(s => (g, s))).ToList();
        var results = new ConcurrentBag<GreedRunResult>();
        var sw = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, j => results.Add(CampaignTrial.PlayGreedRun(j.g, j.s, car, max, refuel)));
        Console.WriteLine($"{jobs.Count} greed runs with car {car} (tank {ShopTexts.TankSizes[car]}, at most {max} wins, {(refuel ? "refuelling with the points after each win" : "no refuelling")}) in {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine();
        var p = Prices.Greed;
        Console.WriteLine($"greed prices: LVL2 {p.Level2}, LVL3 {p.Level3}, LVL4 {p.Level4}; cars {p.Car2}/{p.Car3}/{p.Car4}");
        Console.WriteLine("button    wins (min/med/max)  ended by              points held after 1 / 3 / 5 / 10 wins (mean, runs that got there)   runs reaching LVL2 / LVL3 / LVL4 price");
        foreach (var g in Campaign.GreedButtons)
        {
            var rs = results.Where(r => r.Button == g.Button).OrderBy(r => r.LevelsWon).ToList();
            string After(int k) { var got = rs.Where(r => r.LevelsWon >= k).Select(r => r.PointsAfterWin[k - 1]).ToList(); return got.Count == 0 ? "-" : $"{got.Average():F0} ({got.Count})"; }
            int Reach(int price) => rs.Count(r => r.PointsAfterWin.Any(x => x >= price));
            var endings = string.Join(",", rs.GroupBy(r => r.Ending).Select(e => $"{e.Key} {e.Count()}"));
            Console.WriteLine($"{g.Button,-9} {rs[0].LevelsWon,4}/{rs[rs.Count / 2].LevelsWon}/{rs[^1].LevelsWon,-10} {endings,-21} {After(1),12} {After(3),12} {After(5),12} {After(10),12}   {Reach(p.Level2),8} / {Reach(p.Level3)} / {Reach(p.Level4)} of {rs.Count}");
        }
        return 0;
    }
}
