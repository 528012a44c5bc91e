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
        for (var run = 0; run < Runs; run++)
        {
            foreach (var sm in managers)
            {
                sm.gCost = 0;
                sm.fCost = 0;
            }
            var route = CreatePath();
            paths.Add(new List<GameObject>(route));
            path.Clear();
        }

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
    private static int Pick(ReadOnlySpan<int> costs, bool worstFirst)
    {
        var at = 0;
        var best = costs[0];
        if (worstFirst)
        {
            for (var i = 1; i < costs.Length; i++)
                if (costs[i] >= best) (at, best) = (i, costs[i]);
        }
        else
        {
            for (var i = 1; i < costs.Length; i++)
                if (costs[i] <= best) (at, best) = (i, costs[i]);
        }
        return at;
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
