using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Routes;

/// <summary>
/// The pursuit planner on each enemy car: a shortest route over the remaining bridges from the
/// enemy's sector to the player's, with the direction letter of every step, and the line-of-
/// sight test (the player is in view when that route runs straight).
/// </summary>
public sealed class EnemyPathFind : Component
{
    private readonly List<GameObject> open = new();
    // The open list's sector components beside it; membership of open and closed is in the search's own marks.
    private readonly List<SectorManager> openSm = new();
    private readonly SearchMarks marks = new();
    public GameObject? player;
    public bool playerInView;
    public List<string> neighboursD = new();
    public List<List<string>> bridges = new();
    public List<int> pBridges = new();
    public List<GameObject> path = new();
    public List<List<GameObject>> paths = new();
    public List<string> pathDirection = new();
#pragma warning disable CS0414, CS0169 // kept with the planner's other fields; no search reads them
    private List<GameObject> sectors = new();
    public int rank = 1;
    private int t;
#pragma warning restore CS0414, CS0169

    private MapManager? mapM;
    private GameObject? searchStart;
    private readonly List<SectorLink> links = new();

    // Twenty cars start in one frame among thousands of scenery objects: the scene's own
    // lookups, made once, spare each of them a walk over every object by name.
    private MapManager Map => mapM ??= Play.PlayScene.Map(World) ?? Find("Map")?.GetComponent<MapManager>()
        ?? throw new InvalidOperationException("The scene has no \"Map\" with a map.");

    public override void Start()
    {
        player = Play.PlayScene.Player(World)?.gameObject ?? Find("Player");
    }

    /// <summary>
    /// Appends the route from <paramref name="start"/> to <paramref name="end"/> to <see cref="path"/>
    /// and its step letters to <see cref="pathDirection"/> (the caller empties both first). When
    /// the end cannot be reached, nothing is appended: no route, so no pursuit.
    /// </summary>
    public List<GameObject> CreatePath(GameObject start, GameObject end)
    {
        var map = Map;
        bridges = map.bridges;
        // Costs of earlier searches would only shift every score of this one by the same amount.
        var s0 = Sm(start);
        s0.gCostEnemy = 0;
        s0.fCostEnemy = s0.hCostEnemy;
        searchStart = start;
        var graph = map.PlayGraph;
        var reached = graph.EveryRoadKept && graph.Node(start) is { } from
            ? SearchGraph(graph, from, s0, end)
            : SearchLinks(map, start, s0, end);

        if (reached && CheckPrevious(end))
        {
            path.Reverse();
            pathDirection.Reverse();
        }
        return path;
    }

    // The search over the map's lookups, sector by sector: for a scene whose sectors the play
    // graph does not hold.
    private bool SearchLinks(MapManager map, GameObject start, SectorManager s0, GameObject end)
    {
        marks.Begin(map.mapX, map.mapY);
        AddOpen(start, s0);

        var reached = false;
        while (open.Count > 0)
        {
            var at = 0;
            var cur = openSm[0];
            for (var i = 1; i < openSm.Count; i++)
            {
                if (openSm[i].fCostEnemy <= cur.fCostEnemy)
                {
                    at = i;
                    cur = openSm[i];
                }
            }
            var current = open[at];
            open.RemoveAt(at);
            openSm.RemoveAt(at);
            marks.Close(cur);

            neighboursD.Clear();
            var found = Links(cur);
            for (var i = 0; i < found.Length; i++)
            {
                var (n, letter, _, nm) = found[i];
                neighboursD.Add(letter);
                if (marks.IsClosed(nm)) continue;
                var isOpen = marks.IsOpen(nm);
                if (cur.fCostEnemy + 1 >= nm.fCostEnemy && isOpen) continue;
                nm.gCostEnemy = cur.gCostEnemy + 1;
                nm.fCostEnemy = nm.hCostEnemy + nm.gCostEnemy;
                nm.previous = current.name;
                nm.previousD = letter;
                nm.previousSector = current;
                nm.previousManager = cur;
                if (!isOpen) AddOpen(n, nm);
            }

            if (current == end)
            {
                reached = true;
                break;
            }
        }
        open.Clear();
        openSm.Clear();
        return reached;
    }

    // The same search over the play graph's nodes, its bookkeeping in arrays by node: the roads
    // are the lookups' own in their order, the open list keeps its order and takes the last of
    // the cheapest, and every sector reached is left with the costs and trail it would have been
    // given, so the answer and what the sectors hold afterwards are the same.
    private bool SearchGraph(PlayGraph graph, SectorNode from, SectorManager s0, GameObject end)
    {
        var nodes = graph.Nodes;
        if (stamp.Length < nodes.Count)
        {
            stamp = new int[nodes.Count];
            g = new int[nodes.Count];
            f = new int[nodes.Count];
            managers = new SectorManager[nodes.Count];
        }
        // Marks of this search: open is search * 2 - 1, closed search * 2.
        var openMark = ++searches * 2 - 1;
        var closedMark = openMark + 1;
        if (closedMark < 0)
        {
            Array.Clear(stamp);
            searches = 1;
            openMark = 1;
            closedMark = 2;
        }

        openNodes.Clear();
        g[from.Index] = 0;
        f[from.Index] = s0.fCostEnemy;
        stamp[from.Index] = openMark;
        openNodes.Add(from.Index);
        var last = from;
        var reached = false;
        while (openNodes.Count > 0)
        {
            var at = 0;
            var best = f[openNodes[0]];
            for (var i = 1; i < openNodes.Count; i++)
            {
                var fi = f[openNodes[i]];
                if (fi <= best)
                {
                    at = i;
                    best = fi;
                }
            }
            var ci = openNodes[at];
            openNodes.RemoveAt(at);
            stamp[ci] = closedMark;
            var node = nodes[ci];
            var current = node.sector;
            var cur = ReferenceEquals(node, from) ? s0 : managers[ci];
            last = node;

            var links = node.links;
            var to = node.linkNodes;
            var cg = g[ci];
            var cf = f[ci];
            for (var i = 0; i < links.Length; i++)
            {
                var ni = to[i];
                var mark = stamp[ni];
                if (mark == closedMark) continue;
                var isOpen = mark == openMark;
                if (isOpen && cf + 1 >= f[ni]) continue;
                ref readonly var link = ref links[i];
                var nm = link.manager;
                nm.gCostEnemy = g[ni] = cg + 1;
                nm.fCostEnemy = f[ni] = nm.hCostEnemy + nm.gCostEnemy;
                nm.previous = current.name;
                nm.previousD = link.letter;
                nm.previousSector = current;
                nm.previousManager = cur;
                if (isOpen) continue;
                managers[ni] = nm;
                stamp[ni] = openMark;
                openNodes.Add(ni);
            }

            if (current == end)
            {
                reached = true;
                break;
            }
        }
        // The letters of the roads out of the last sector taken, as the search by the lookups leaves them.
        neighboursD.Clear();
        foreach (var link in last.links) neighboursD.Add(link.letter);
        return reached;
    }

    // Per node of the graph: the search that last marked it (open or closed), its costs and its
    // component as the road it was reached by gives it.
    private int[] stamp = [], g = [], f = [];
    private SectorManager[] managers = [];
    private readonly List<int> openNodes = new();
    private int searches;

    private void AddOpen(GameObject sector, SectorManager sm)
    {
        open.Add(sector);
        openSm.Add(sm);
        marks.Open(sm);
    }

    /// <summary>
    /// Rebuilds the route back from <paramref name="end"/> along the sectors' predecessors until
    /// the one whose predecessor is the search's start, then appends the start. False (and
    /// nothing appended) when the trail leads nowhere: a search from a sector to itself that no
    /// earlier search ever reached.
    /// </summary>
    public bool CheckPrevious(GameObject end)
    {
        var start = searchStart ?? throw new InvalidOperationException("CheckPrevious follows a search; no search has run.");
        int fromPath = path.Count, fromDirection = pathDirection.Count;
        var startName = start.name;
        var s = end;
        var sm = Sm(s);
        var guard = Map.sectors.Count + 1;
        while (true)
        {
            path.Add(s);
            pathDirection.Add(sm.previousD);
            if (sm.previous == startName) break;
            // The sector the trail names as this search left it beside the name; a name another
            // search wrote there is looked up.
            var trail = sm.previousSector;
            var kept = trail != null && !trail.IsDestroyed && sm.previousManager != null && (object)trail.name == sm.previous;
            var next = kept ? trail : Map.FindSector(sm.previous);
            if (next == null || --guard < 0)
            {
                path.RemoveRange(fromPath, path.Count - fromPath);
                pathDirection.RemoveRange(fromDirection, pathDirection.Count - fromDirection);
                return false;
            }
            sm = kept ? sm.previousManager! : Sm(next);
            s = next;
        }
        path.Add(start);
        return true;
    }

    /// <summary>
    /// True when every step of the planned route goes the same way: one straight run along a row
    /// or column. No route (the player cut off) means no sight.
    /// </summary>
    public bool CheckPlayerInView()
    {
        var inView = pathDirection.Count > 0;
        for (var i = 1; i < pathDirection.Count && inView; i++)
            if (pathDirection[i] != pathDirection[0]) inView = false;
        playerInView = inView;
        return inView;
    }

    /// <summary>The sectors one bridge away, in bridge-list order; <see cref="neighboursD"/> receives their letters.</summary>
    public List<GameObject> GetNeighbour(GameObject current)
    {
        var found = Links(Sm(current));
        var result = new List<GameObject>(found.Length);
        foreach (var link in found)
        {
            result.Add(link.sector);
            neighboursD.Add(link.letter);
        }
        return result;
    }

    private ReadOnlySpan<SectorLink> Links(SectorManager current)
    {
        var search = Map.search;
        if (search is SectorIndex index) return index.LinksOf(current);
        links.Clear();
        search.Neighbours(current.gameObject, links);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(links);
    }

    private static SectorManager Sm(GameObject sector) => sector.GetComponent<SectorManager>()!;
}
