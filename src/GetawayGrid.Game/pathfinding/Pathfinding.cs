using System.Numerics;
using System.Runtime.InteropServices;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Routes;

/// <summary>
/// The path finder on "Pathfinder". Once per level, while the map is created, it runs its
/// start-to-end search 30 times; each run raises the weight of every bridge between two
/// sectors it expanded one right after the other, so later runs wander elsewhere, and the
/// route with the most sectors is kept. That route sets a normal level's fuel budget.
/// </summary>
public sealed class Pathfinding : Component
{
    public const int Runs = 30;

    // The open list in insertion order, as the sectors' components, and the marks of its members and of the closed set.
    private readonly List<SectorManager> open = new();
    // The fCost of each open sector, at the same place: every expansion picks from them all, and
    // one array of numbers reads far quicker than a field of each sector.
    private int[] openCost = new int[16];
    private readonly SearchMarks marks = new();
    public List<List<string>> bridges = new();
    public List<int> pBridges = new();
    public List<GameObject> path = new();
    public List<List<GameObject>> paths = new();
    public List<GameObject> longest = new();
    private List<GameObject> sectors = new();
    /// <summary>How many of every three expansions pick the most expensive open sector.</summary>
    public int rank = 1;
    private int t;
    public GameObject? start;
    public GameObject? end;

    /// <summary>The map whose route is searched; the scene hands it over (found by name when it does not).</summary>
    public MapManager? mapM;
    private readonly List<SectorLink> links = new();
    private readonly List<List<string>> joining = new();
    // The neighbours of the sector being expanded, shuffled together with their link weights.
    private (SectorManager sector, int weight)[] steps = new (SectorManager, int)[8];
    private int stepCount;

    /// <summary>Expansions made so far, over all runs.</summary>
    public int Expansions => t;

    private MapManager Map => mapM ??= Find("Map")?.GetComponent<MapManager>()
        ?? throw new InvalidOperationException("The scene has no \"Map\" with a map.");

    public List<GameObject> CreateLongestPath()
    {
        sectors = Map.sectors;
        var managers = new SectorManager[sectors.Count];
        for (var i = 0; i < managers.Length; i++) managers[i] = Sm(sectors[i]);
        var grid = SectorArrays.Of(Map, managers);
        for (var run = 0; run < Runs; run++)
        {
            if (grid != null)
            {
                CreatePath(grid);
            }
            else
            {
                foreach (var sm in managers)
                {
                    sm.gCost = 0;
                    sm.fCost = 0;
                }
                CreatePath();
            }
            paths.Add(new List<GameObject>(path));
            path.Clear();
        }
        grid?.LeaveScores();

        longest = paths[0];
        for (var i = 1; i < paths.Count; i++)
            if (longest.Count < paths[i].Count) longest = paths[i];
        return longest;
    }

    public List<GameObject> CreatePath()
    {
        var map = Map;
        start = map.FindSector(map.startSector);
        end = map.FindSector(map.endSector);
        bridges = map.bridges;
        if (start == null || end == null) return path;

        marks.Begin(map.mapX, map.mapY);
        Open(Sm(start));
        SectorManager? prev = null;
        var reached = false;
        // The open list running empty means the end is cut off: no route, rather than a hang.
        while (open.Count > 0)
        {
            var at = 0;
            if (open.Count > 1)
            {
                at = Pick(openCost.AsSpan(0, open.Count), worstFirst: t % 3 < rank);
                if (prev != null) Raise(open[at], prev);
            }
            var cur = open[at];
            open.RemoveAt(at);
            Array.Copy(openCost, at + 1, openCost, at, open.Count - at);
            marks.Close(cur);

            var current = cur.gameObject;
            Neighbours(cur);
            for (var b = 0; b < stepCount; b++)
            {
                var (nm, weight) = steps[b];
                if (marks.IsClosed(nm)) continue;
                var isOpen = marks.IsOpen(nm);
                if (cur.fCost + weight >= nm.fCost && isOpen) continue;
                nm.gCost = cur.gCost + weight;
                nm.fCost = nm.hCost + nm.gCost;
                nm.previous = current.name;
                if (!isOpen) Open(nm);
                else openCost[OpenPlace(nm)] = nm.fCost;
            }
            pBridges.Clear();
            t++;

            if (current == end)
            {
                reached = true;
                break;
            }
            prev = cur;
        }

        if (reached) CheckPrevious(end);
        open.Clear();
        return path;
    }

    /// <summary>
    /// The map's sectors numbered by their place in the map's list, with each one's links as
    /// numbers and its scores in plain arrays: the thirty runs expand some five thousand
    /// sectors a level, and each expansion then reads no dictionary and no component field.
    /// The links' weights stay in the bridge records, which are raised as the runs go.
    /// </summary>
    private sealed class SectorArrays
    {
        public required SectorManager[] managers;
        public required (int to, List<string> bridge)[][] links;
        public required int[] hCost;
        public readonly int[] gCost, fCost, from, openRun, closedRun;
        public int start, end, run;

        private SectorArrays(int n)
        {
            gCost = new int[n];
            fCost = new int[n];
            from = new int[n];
            openRun = new int[n];
            closedRun = new int[n];
        }

        /// <summary>The arrays of a map searched through its sector index, or null when a sector lies outside what they can hold.</summary>
        public static SectorArrays? Of(MapManager map, SectorManager[] managers)
        {
            if (map.search is not SectorIndex index) return null;
            var number = new Dictionary<SectorManager, int>(managers.Length, ReferenceEqualityComparer.Instance);
            for (var i = 0; i < managers.Length; i++)
                if (managers[i] is null || !number.TryAdd(managers[i], i)) return null;
            if (map.FindSector(map.startSector)?.GetComponent<SectorManager>() is not { } start || !number.TryGetValue(start, out var s)) return null;
            if (map.FindSector(map.endSector)?.GetComponent<SectorManager>() is not { } end || !number.TryGetValue(end, out var e)) return null;
            var links = new (int, List<string>)[managers.Length][];
            var h = new int[managers.Length];
            for (var i = 0; i < managers.Length; i++)
            {
                var found = index.LinksOf(managers[i]);
                var own = links[i] = new (int, List<string>)[found.Length];
                for (var k = 0; k < found.Length; k++)
                {
                    if (!number.TryGetValue(found[k].manager, out var to)) return null;
                    own[k] = (to, found[k].bridge);
                }
                h[i] = managers[i].hCost;
            }
            return new SectorArrays(managers.Length) { managers = managers, links = links, hCost = h, start = s, end = e };
        }

        /// <summary>The last run's scores on the sectors, where a search over the components would have left them.</summary>
        public void LeaveScores()
        {
            for (var i = 0; i < managers.Length; i++)
            {
                managers[i].gCost = gCost[i];
                managers[i].fCost = fCost[i];
            }
        }
    }

    // The open list by sector number beside the costs; the same order and the same picks as the list of components.
    private int[] openAt = new int[16];
    // The neighbours of the sector being expanded, by number, shuffled together with their link weights.
    private (int to, int weight)[] numbered = new (int, int)[8];

    /// <summary>One run of <see cref="CreatePath()"/> over the numbered sectors: the same picks, raises, draws and route.</summary>
    private void CreatePath(SectorArrays g)
    {
        var map = Map;
        start = g.managers[g.start].gameObject;
        end = g.managers[g.end].gameObject;
        bridges = map.bridges;
        var run = ++g.run;
        Array.Clear(g.gCost);
        Array.Clear(g.fCost);
        var count = 0;
        void OpenAt(int i)
        {
            if (count == openCost.Length)
            {
                Array.Resize(ref openCost, count * 2);
                Array.Resize(ref openAt, count * 2);
            }
            else if (count == openAt.Length) Array.Resize(ref openAt, openCost.Length);
            openCost[count] = g.fCost[i];
            openAt[count++] = i;
            g.openRun[i] = run;
        }
        OpenAt(g.start);
        var prev = -1;
        var reached = false;
        var random = Random;
        while (count > 0)
        {
            var at = 0;
            if (count > 1)
            {
                at = Pick(openCost.AsSpan(0, count), worstFirst: t % 3 < rank);
                if (prev >= 0) Raise(g.managers[openAt[at]], g.managers[prev]);
            }
            var cur = openAt[at];
            count--;
            Array.Copy(openCost, at + 1, openCost, at, count - at);
            Array.Copy(openAt, at + 1, openAt, at, count - at);
            g.closedRun[cur] = run;

            var links = g.links[cur];
            var n = links.Length;
            if (numbered.Length < n) numbered = new (int, int)[n];
            var next = numbered.AsSpan(0, n);
            for (var i = 0; i < n; i++) next[i] = (links[i].to, BridgeRecord.WeightOf(links[i].bridge));
            for (var i = 0; i < n - 1; i++)
            {
                var j = random.Range(i, n);
                (next[i], next[j]) = (next[j], next[i]);
            }
            var name = g.managers[cur].gameObject.name;
            foreach (var (to, weight) in next)
            {
                if (g.closedRun[to] == run) continue;
                var isOpen = g.openRun[to] == run;
                if (g.fCost[cur] + weight >= g.fCost[to] && isOpen) continue;
                g.gCost[to] = g.gCost[cur] + weight;
                g.fCost[to] = g.hCost[to] + g.gCost[to];
                g.managers[to].previous = name;
                g.from[to] = cur;
                if (!isOpen) OpenAt(to);
                else openCost[Array.IndexOf(openAt, to, 0, count)] = g.fCost[to];
            }
            t++;

            if (cur == g.end)
            {
                reached = true;
                break;
            }
            prev = cur;
        }

        if (!reached) return;
        path.Add(end);
        if (g.end == g.start) return;
        var guard = sectors.Count + 1;
        for (var i = g.from[g.end]; i != g.start; i = g.from[i])
        {
            if (--guard < 0)
            {
                path.Clear();
                return;
            }
            path.Add(g.managers[i].gameObject);
        }
        path.Add(start);
        path.Reverse();
    }

    private void Open(SectorManager sm)
    {
        if (open.Count == openCost.Length) Array.Resize(ref openCost, openCost.Length * 2);
        openCost[open.Count] = sm.fCost;
        open.Add(sm);
        marks.Open(sm);
    }

    private int OpenPlace(SectorManager sm)
    {
        var i = 0;
        while (!ReferenceEquals(open[i], sm)) i++;
        return i;
    }

    /// <summary>The place of the last highest cost (<paramref name="worstFirst"/>) or of the last lowest.</summary>
    internal static int Pick(ReadOnlySpan<int> costs, bool worstFirst)
    {
        // The open list runs to dozens of sectors, and a scan that keeps the place as it goes
        // guesses wrong at about every other one: the extreme first, then its last place.
        return costs.LastIndexOf(Extreme(costs, worstFirst));
    }

    private static int Extreme(ReadOnlySpan<int> costs, bool highest)
    {
        var i = 0;
        var best = costs[0];
        if (Vector.IsHardwareAccelerated && costs.Length >= 2 * Vector<int>.Count)
        {
            var acc = new Vector<int>(costs);
            for (i = Vector<int>.Count; i + Vector<int>.Count <= costs.Length; i += Vector<int>.Count)
            {
                var v = new Vector<int>(costs[i..]);
                acc = highest ? Vector.Max(acc, v) : Vector.Min(acc, v);
            }
            best = acc[0];
            for (var k = 1; k < Vector<int>.Count; k++) best = highest ? Math.Max(best, acc[k]) : Math.Min(best, acc[k]);
        }
        for (; i < costs.Length; i++) best = highest ? Math.Max(best, costs[i]) : Math.Min(best, costs[i]);
        return best;
    }

    /// <summary>Appends the route from <paramref name="current"/> back to the start, then turns it to run from the start.</summary>
    public void CheckPrevious(GameObject current)
    {
        var from = path.Count;
        path.Add(current);
        // A start that is its own end (a one-row map) is a route of one sector.
        if (current == start) return;
        var startName = start!.name;
        var last = Sm(current);
        var guard = sectors.Count + 1;
        while (last.previous != startName)
        {
            var next = SectorNamed(last.previous);
            if (next == null || --guard < 0)
            {
                path.RemoveRange(from, path.Count - from);
                return;
            }
            path.Add(next.gameObject);
            last = next;
        }
        path.Add(start);
        path.Reverse();
    }

    private SectorManager? SectorNamed(string name)
    {
        var search = Map.search;
        if (search is SectorIndex index) return index.ManagerOf(name);
        return search.FindSector(name)?.GetComponent<SectorManager>();
    }

    /// <summary>
    /// The sectors one bridge away, in random order; <see cref="pBridges"/> receives their link
    /// weights, each shuffled together with its sector.
    /// </summary>
    public List<GameObject> GetNeighbour(GameObject current)
    {
        Neighbours(Sm(current));
        var result = new List<GameObject>(stepCount);
        for (var i = 0; i < stepCount; i++) result.Add(steps[i].sector.gameObject);
        return result;
    }

    /// <summary>The neighbour rule into <see cref="steps"/>, shuffled, with the weights appended to <see cref="pBridges"/>.</summary>
    private void Neighbours(SectorManager current)
    {
        var search = Map.search;
        ReadOnlySpan<SectorLink> found;
        if (search is SectorIndex index)
        {
            found = index.LinksOf(current);
        }
        else
        {
            links.Clear();
            search.Neighbours(current.gameObject, links);
            found = CollectionsMarshal.AsSpan(links);
        }
        var n = found.Length;
        if (steps.Length < n) steps = new (SectorManager, int)[n];
        for (var i = 0; i < n; i++) steps[i] = (found[i].manager, BridgeRecord.WeightOf(found[i].bridge));
        // The list shuffle, on the pairs: each swap draws from [i, n).
        var random = Random;
        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (steps[i], steps[j]) = (steps[j], steps[i]);
        }
        stepCount = n;
        for (var i = 0; i < n; i++) pBridges.Add(steps[i].weight);
    }

    private void Raise(SectorManager current, SectorManager prev)
    {
        joining.Clear();
        var search = Map.search;
        if (search is SectorIndex index) index.BridgesJoining(current, prev, joining);
        else search.BridgesJoining(current.gameObject, prev.gameObject, joining);
        foreach (var bridge in joining)
        {
            BridgeRecord.SetWeight(bridge, BridgeRecord.WeightOf(bridge) + Random.Range(5, 10));
        }
    }

    private static SectorManager Sm(GameObject sector) => sector.GetComponent<SectorManager>()!;
}
