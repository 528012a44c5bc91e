/*
 * Tries 3000 seeds on each of fifteen grid sizes and prints the levels that took LiteralLevel.Make
 * more than one attempt.
 */
using GetawayGrid.Engine;
using GetawayGrid.Tests.Reference;
using Xunit.Abstractions;
namespace GetawayGrid.Tests.Pathfinding;
public class ScratchSearch(ITestOutputHelper o)
{
    [Fact]
    public void Find()
    {
        var hits = 0;
        foreach (var (x, y) in new[] { (3, 3), (3, 4), (4, 3), (4, 4), (3, 6), (6, 3), (5, 5), (4, 7), (7, 4), (6, 6), (5, 8), (8, 8), (3, 12), (12, 3), (10, 10) })
            for (var seed = 0; seed < 3000; seed++)
            {
                var l = LiteralLevel.Make(new RandomSource(seed), x, y, 10000, 1, withPaths: false);
                // The count goes up before the test, so 29 levels are printed at most while the
                // total still covers all hits.
                if (l.Attempts > 1) { hits++; if (hits < 30) o.WriteLine($"{x}x{y} seed {seed} attempts {l.Attempts} used {l.RemovalsUsed}"); }
            }
        o.WriteLine($"hits {hits}");
    }
}
