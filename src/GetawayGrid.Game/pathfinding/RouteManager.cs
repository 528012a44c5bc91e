using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Routes;

/// <summary>
/// The route enumerator: grows start-to-end routes by extending partial routes one sector per
/// pass, branching freely in the first passes and pruning at random after them, and keeps a
/// longest complete one. Nothing in the game calls it; it serves tools and tests that want
/// many different routes through a map.
/// </summary>
public sealed class RouteManager : Component
{
    public const int Passes = 50;

    /// <summary>Passes that follow every fresh neighbour; later ones follow fewer.</summary>
    public const int FreePasses = 6;

    /// <summary>
    /// Routes kept at most. On an open map the number of partial routes grows with the number
    /// of walks through the maze; past this many, routes still grow but no longer branch.
    /// </summary>
    public const int MaxRoutes = 10_000;

    public List<List<string>> bridges = new();
    public List<List<GameObject>> finalPathList = new();
    public List<List<GameObject>> pathList = new();
    public List<List<GameObject>> pathListToReplace = new();
    public List<GameObject> pathInit = new();
    public List<GameObject> longest = new();
    public List<GameObject> shortest = new();
    public GameObject? start;
    public GameObject? end;
    public int plCount;

    private MapManager? mapM;
    private readonly List<SectorLink> links = new();

    private MapManager Map => mapM ??= Find("Map")?.GetComponent<MapManager>()
        ?? throw new InvalidOperationException("The scene has no \"Map\" with a map.");

    /// <summary>
    /// Enumerates afresh from <see cref="start"/> to <see cref="end"/>. Without complete routes
    /// <see cref="longest"/> and <see cref="shortest"/> are empty; with fewer than three,
    /// <see cref="shortest"/> is the last complete route.
    /// </summary>
    public List<List<GameObject>> CreateRoutes()
    {
        bridges = Map.bridges;
        finalPathList = new List<List<GameObject>>();
        pathList = new List<List<GameObject>>();
        pathListToReplace = new List<List<GameObject>>();
        pathInit = new List<GameObject>();
        longest = new List<GameObject>();
        shortest = new List<GameObject>();
        plCount = 0;
        if (start == null || end == null) return finalPathList;

        pathInit.Add(start);
        pathList.Add(pathInit);
        var fresh = new List<GameObject>(4);
        for (var pass = 0; pass < Passes; pass++)
        {
            pathListToReplace.Clear();
            foreach (var route in pathList)
            {
                var last = route[^1];
                if (last == end) continue;
                var neighbours = GetNeighbour(last);
                fresh.Clear();
                foreach (var n in neighbours)
                    if (!route.Contains(n)) fresh.Add(n);

                var k = fresh.Count;
                if (pass >= FreePasses && k != 0) k = Random.Range(1, k);

                // The copies are of the route before it grows; made only when a branch takes one.
                var before = route.Count;
                for (var v = 0; v < k; v++)
                {
                    if (v == 0)
                    {
                        route.Add(fresh[0]);
                        continue;
                    }
                    if (pathList.Count + pathListToReplace.Count >= MaxRoutes) break;
                    var copy = new List<GameObject>(before + 1);
                    for (var i = 0; i < before; i++) copy.Add(route[i]);
                    copy.Add(fresh[v]);
                    pathListToReplace.Add(copy);
                }
            }
            pathList.AddRange(pathListToReplace);
        }
        pathListToReplace.Clear();

        foreach (var route in pathList)
            if (route[^1] == end) finalPathList.Add(route);
        plCount = finalPathList.Count;
        if (plCount == 0) return finalPathList;

        longest = finalPathList[0];
        for (var i = 1; i < plCount; i++)
            if (longest.Count < finalPathList[i].Count) longest = finalPathList[i];
        shortest = finalPathList[Math.Min(plCount / 2 + 1, plCount - 1)];
        return finalPathList;
    }

    /// <summary>The sectors one bridge away, in random order.</summary>
    public List<GameObject> GetNeighbour(GameObject current)
    {
        links.Clear();
        Map.search.Neighbours(current, links);
        var result = new List<GameObject>(links.Count);
        foreach (var link in links) result.Add(link.sector);
        result.Shuffle(Random);
        return result;
    }
}
