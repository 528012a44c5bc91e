/*
 * Computes a level as plain lists of strings, for comparison with the game's result. Make repeats
 * FirstHalf until Reachable finds the end from the start, and only then runs LongestPath on the
 * links that are left. These steps share one RandomSource, so the order and number of Range calls
 * are part of the result: an added, dropped or moved call shifts what follows. They also share the
 * link records themselves, whose weights LongestPath raises in place.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Reference;

/// <summary>
/// A level worked out on sector names alone, one step after another, with no
/// scene objects and none of the game's code: start and end, the quadratic bridge listing, the
/// shuffle, the removal passes with their list removals, and the 30 path-finder runs with
/// their pick schedule and raises. The game must draw the same numbers in the same order and
/// arrive at the same map and routes. Where the game redraws a map whose end is cut off, so
/// does this model.
/// </summary>
public sealed class LiteralLevel
{
    public string StartSector = "";
    public string EndSector = "";
    public int EndSectorNo;
    /// <summary>
    /// A record is direction, first sector, second sector and weight as text. "H" leads from x to x
    /// + 1 and "V" from y to y + 1, so the first name is the left or lower one.
    /// </summary>
    public List<List<string>> Bridges = new();
    public List<List<string>> Removed = new();
    public List<List<string>> Paths = new();
    public List<string> Longest = new();
    public int Attempts;
    /// <summary>
    /// The number of removal passes asked for in the accepted attempt, not the number of links that
    /// were removed; that is Removed.Count.
    /// </summary>
    public int RemovalsUsed;

    private readonly RandomSource rs;
    private readonly int mapX, mapY;
    private readonly List<(int x, int y, string name, string type, string special)> sectors = new();

    private LiteralLevel(RandomSource rs, int mapX, int mapY)
    {
        this.rs = rs;
        this.mapX = mapX;
        this.mapY = mapY;
    }

    /// <param name="reject">Turns down a finishable layout, as the map's extra layout condition may (attempt number in, true to redraw).</param>
    public static LiteralLevel Make(RandomSource rs, int mapX, int mapY, int bridgeNo, int rank, bool withPaths = true, Func<int, bool>? reject = null)
    {
        var level = new LiteralLevel(rs, mapX, mapY);
        var removals = bridgeNo;
        while (true)
        {
            level.Attempts++;
            level.FirstHalf(removals);
            // Once removals reach zero the grid is whole and therefore connected, and reject is no
            // longer asked, so the loop ends.
            if (level.Reachable() && (removals <= 0 || reject?.Invoke(level.Attempts) != true)) break;
            // After each eighth failed attempt the passes shrink by a quarter, rounded down: 12,
            // 9, 6, 4, 3, 2, 1, 0.
            if (level.Attempts % 8 == 0) removals = removals <= 1 ? 0 : removals * 3 / 4;
        }
        level.RemovalsUsed = Math.Max(0, removals);
        if (withPaths) level.LongestPath(rank);
        return level;
    }

    private static string Name(int x, int y) => "Sector-" + x + "-" + y;

    /// <summary>
    /// Calls Range once per position except the last: three items take two calls, and an empty or
    /// single-item list takes none.
    /// </summary>
    private void Shuffle<T>(List<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = rs.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void FirstHalf(int bridgeNo)
    {
        sectors.Clear();
        Bridges = new List<List<string>>();
        Removed = new List<List<string>>();
        var startX = rs.Range(0, mapX);
        StartSector = "Sector-" + startX + "-0";
        var half = mapX / 2;
        // The end is drawn from the half of the row across from the start, with the middle in
        // both. For width 7, half is 3: start 2 gives an end in 3 to 6, start 5 one in 0 to 3.
        EndSectorNo = startX <= half ? rs.Range(half, mapX) : rs.Range(0, half + 1);
        EndSector = "Sector-" + EndSectorNo + "-" + (mapY - 1);

        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var special = y == 0 && x == startX ? "ST" : y == mapY - 1 && x == EndSectorNo ? "ED" : "NA";
                string type;
                // The x == 0 test comes first, so in a one-column map the types are "DL", "UL" or
                // "L", never one with "R". Likewise y == 0 wins over the top row in a one-row map.
                if (x == 0) type = y == 0 ? "DL" : y == mapY - 1 ? "UL" : "L";
                else if (y == 0) type = x == mapX - 1 ? "DR" : "D";
                else if (x == mapX - 1) type = y == mapY - 1 ? "UR" : "R";
                else type = y == mapY - 1 ? "U" : "M";
                sectors.Add((x, y, Name(x, y), type, special));
            }
        }

        var toRemove = new List<List<string>>();
        var notRemove = new List<List<string>>();
        string[] corners = ["UR", "UL", "DR", "DL"];
        // Sectors are listed column by column, so a sector's upward link is recorded before its
        // rightward one. This order feeds the shuffle and the neighbour lists and must not change.
        for (var j = 0; j < sectors.Count; j++)
        {
            for (var k = 0; k < sectors.Count; k++)
            {
                List<string>? record = null;
                if (sectors[k].x == sectors[j].x + 1 && sectors[k].y == sectors[j].y) record = ["H", sectors[j].name, sectors[k].name, "1"];
                if (sectors[k].x == sectors[j].x && sectors[k].y == sectors[j].y + 1) record = ["V", sectors[j].name, sectors[k].name, "1"];
                if (record == null) continue;
                Bridges.Add(record);
                var a = sectors[j];
                var b = sectors[k];
                // Links touching a corner, the start or the end are never candidates for removal.
                // In a 2 by 2 map that leaves no candidates at all.
                if (!corners.Contains(a.type) && !corners.Contains(b.type) && a.special is not ("ST" or "ED") && b.special is not ("ST" or "ED"))
                    toRemove.Add(record);
            }
        }

        Shuffle(toRemove);
        for (var pass = 0; pass < bridgeNo; pass++)
        {
            // Links spared in earlier passes leave the candidates only here, before the next pick.
            // Records are compared by reference, and removing one that is already gone does
            // nothing.
            foreach (var r in notRemove) toRemove.Remove(r);
            if (toRemove.Count == 0) continue;
            var pick = toRemove[rs.Range(0, toRemove.Count)];
            // A pass with a pick makes six Range calls: one for the pick, two for each Shared and
            // one for Parallel. The three calls must keep this order.
            var first = Shared(pick, true);
            var second = Shared(pick, false);
            var parallel = Parallel(pick);
            int c1 = 0, c2 = 0, c3 = 0;
            foreach (var r in toRemove)
            {
                // Spares up to two links at each end of the pick and one parallel link. Which ones
                // is decided by the order of toRemove, since Any ignores the order of the shuffled
                // lists; their shuffles matter only for the draws.
                if (first.Any(l => l[1] == r[1] && l[2] == r[2]) && c1 < 2) { notRemove.Add(r); c1++; }
                if (second.Any(l => l[1] == r[1] && l[2] == r[2]) && c2 < 2) { notRemove.Add(r); c2++; }
                if (parallel.Any(l => l[1] == r[1] && l[2] == r[2]) && c3 < 1) { notRemove.Add(r); c3++; }
            }
            Removed.Add(pick);
            toRemove.Remove(pick);
            Bridges.Remove(pick);
        }
    }

    /// <summary>
    /// Names the three other links at one end of the bridge. For "H" from Sector-2-3 to Sector-3-3,
    /// the first end gives the links to Sector-2-2, Sector-1-3 and Sector-2-4. Names beyond the map
    /// are harmless, as they match no candidate.
    /// </summary>
    private List<List<string>> Shared(List<string> bridge, bool isFirst)
    {
        var p = (isFirst ? bridge[1] : bridge[2]).Split('-');
        int x = int.Parse(p[1]), y = int.Parse(p[2]);
        var s = Name(x, y);
        List<List<string>> links = isFirst
            ? [["V", Name(x, y - 1), s], ["H", Name(x - 1, y), s], bridge[0] == "H" ? ["V", s, Name(x, y + 1)] : ["H", s, Name(x + 1, y)]]
            : [["V", s, Name(x, y + 1)], ["H", s, Name(x + 1, y)], bridge[0] == "H" ? ["V", Name(x, y - 1), s] : ["H", Name(x - 1, y), s]];
        Shuffle(links);
        return links;
    }

    private List<List<string>> Parallel(List<string> bridge)
    {
        var p1 = bridge[1].Split('-');
        var p2 = bridge[2].Split('-');
        int x1 = int.Parse(p1[1]), y1 = int.Parse(p1[2]), x2 = int.Parse(p2[1]), y2 = int.Parse(p2[2]);
        var links = new List<List<string>>();
        if (bridge[0] == "H")
        {
            List<string> up = ["H", Name(x1, y1 + 1), Name(x2, y2 + 1)], down = ["H", Name(x1, y1 - 1), Name(x2, y2 - 1)];
            // Next to the outer row only the link on that row counts, and it is listed twice so
            // that the shuffle still makes one call. With height 8, row 6 gives row 7 twice, row 1
            // gives row 0 twice, and row 4 gives rows 5 and 3. At height 3 the first test wins.
            if (y1 == mapY - 2) links.AddRange([up, up]);
            else if (y1 == 1) links.AddRange([down, down]);
            else links.AddRange([up, down]);
        }
        else if (bridge[0] == "V")
        {
            List<string> right = ["V", Name(x1 + 1, y1), Name(x2 + 1, y2)], left = ["V", Name(x1 - 1, y1), Name(x2 - 1, y2)];
            if (x1 == mapX - 2) links.AddRange([right, right]);
            else if (x1 == 1) links.AddRange([left, left]);
            else links.AddRange([right, left]);
        }
        Shuffle(links);
        return links;
    }

    private bool Reachable()
    {
        var seen = new HashSet<string> { StartSector };
        var queue = new Queue<string>([StartSector]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var b in Bridges)
            {
                var other = b[1] == s ? b[2] : b[2] == s ? b[1] : null;
                if (other != null && seen.Add(other)) queue.Enqueue(other);
            }
        }
        return seen.Contains(EndSector);
    }

    private void LongestPath(int rank)
    {
        var g = new Dictionary<string, int>();
        var f = new Dictionary<string, int>();
        var previous = new Dictionary<string, string>();
        // Counts expanded sectors across the 30 runs and is not reset, so the pick schedule
        // continues from one run into the next.
        var t = 0;
        for (var run = 0; run < 30; run++)
        {
            foreach (var s in sectors) { g[s.name] = 0; f[s.name] = 0; }
            var open = new List<string> { StartSector };
            var closed = new HashSet<string>();
            string? prev = null;
            var reached = false;
            while (open.Count > 0)
            {
                var current = open[0];
                if (open.Count > 1)
                {
                    for (var i = 1; i < open.Count; i++)
                    {
                        // In rank of every three steps the largest f is picked, otherwise the
                        // smallest: rank 0 always takes the smallest, rank 3 or more the largest.
                        // Ties go to the later entry.
                        if (t % 3 < rank ? f[open[i]] >= f[current] : f[open[i]] <= f[current]) current = open[i];
                    }
                    foreach (var b in Bridges)
                    {
                        // Raises the link between this sector and the one expanded just before, if
                        // they are joined, by 5 to 9. The record keeps the new weight, which
                        // steers later runs elsewhere. With a single open sector this is skipped,
                        // draw included.
                        if ((b[1] == current && b[2] == prev) || (b[1] == prev && b[2] == current))
                            b[3] = (int.Parse(b[3]) + rs.Range(5, 10)).ToString();
                    }
                }
                open.Remove(current);
                closed.Add(current);

                var p = current.Split('-');
                int x = int.Parse(p[1]), y = int.Parse(p[2]);
                var neighbours = new List<(string name, int weight)>();
                // Collected in the order of Bridges, which fixes what the shuffle starts from, and
                // with weights read after the raise above.
                foreach (var b in Bridges)
                {
                    if (b[1] == Name(x, y - 1) && b[2] == current) neighbours.Add((b[1], int.Parse(b[3])));
                    else if (b[1] == current && b[2] == Name(x, y + 1)) neighbours.Add((b[2], int.Parse(b[3])));
                    else if (b[1] == Name(x - 1, y) && b[2] == current) neighbours.Add((b[1], int.Parse(b[3])));
                    else if (b[1] == current && b[2] == Name(x + 1, y)) neighbours.Add((b[2], int.Parse(b[3])));
                }
                Shuffle(neighbours);
                foreach (var (n, w) in neighbours)
                {
                    if (closed.Contains(n)) continue;
                    // A sector not yet open still has f at 0, so the open check is needed to let
                    // it in. An open one is updated only by a strictly smaller value.
                    if (f[current] + w >= f[n] && open.Contains(n)) continue;
                    g[n] = g[current] + w;
                    f[n] = 0 + g[n];
                    previous[n] = current;
                    if (!open.Contains(n)) open.Add(n);
                }
                // Counted before the end test, so the step that reaches the end also advances the
                // schedule.
                t++;
                if (current == EndSector) { reached = true; break; }
                prev = current;
            }

            var route = new List<string>();
            if (reached)
            {
                // Walks back from the end and then reverses. Entries in previous survive from
                // earlier runs, but each sector on this walk was rewritten when it was opened in
                // this run.
                route.Add(EndSector);
                if (EndSector != StartSector)
                {
                    while (previous[route[^1]] != StartSector) route.Add(previous[route[^1]]);
                    route.Add(StartSector);
                }
                route.Reverse();
            }
            Paths.Add(route);
        }
        // Length is the number of sectors, not the weight, and the strict comparison keeps the
        // earliest of equally long routes.
        Longest = Paths[0];
        foreach (var route in Paths.Skip(1))
            if (Longest.Count < route.Count) Longest = route;
    }
}
