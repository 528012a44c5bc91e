using GetawayGrid.Engine;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The map on "Map": at creation it reads the level, draws the start and end sectors, lists
/// the bridges of the sector grid, removes some of them to make a maze, creates the sector and
/// node objects and asks the path finder for the longest route.
///
/// The first-frame handler (enemy placement and helicopters) lives in the play half of this
/// class; this half defines no Start on purpose.
/// </summary>
public sealed partial class MapManager : Component
{
    /// <summary>Draws of a whole new map with the same removals before fewer removals are tried.</summary>
    public const int AttemptsPerRemovalCount = 8;

    public const float SmallMapScale = 0.5299417f;
    public const float MediumMapScale = 0.3974563f;
    public const float LargeMapScale = 0.31796503f;

    private static readonly string[] NodeNames =
    {
        "Node-0-0", "Node-0-1", "Node-0-2", "Node-1-0", "Node-1-1", "Node-1-2", "Node-2-0", "Node-2-1", "Node-2-2",
    };

    public int mapX;
    public int mapY;
    public float midY;
    public int bridgeNo;
    public int enemyType;
    public int enemyCount;
    public int specialEnemyCount;
    public int chopperCount;
    // Kept among the map's fields; nothing reads it (the map view draws the sectors).
    public string? sectorSprite;
    private string sectorType = "";
    private string nodeType = "E";
    public List<GameObject> sectors = new();
    public List<GameObject>? enemyCurrent;
    public GameObject? enemyLast;
    public List<string> enemyStart = new();
    public HashSet<string> enemyStartHS = new();
    public string startSector = "";
    public string endSector = "";
    public int endSectorNo;
    public List<List<string>> bridges = new();
    private List<List<string>> bridgesToRemove = new();
    private List<List<string>> bridgesNotRemove = new();
    private List<List<string>> bridgesRemoved = new();
    public List<List<GameObject>>? paths;
    public List<GameObject> path = new();
    public List<GameObject> enemies = new();
    public int pathNo;
    // Kept among the map's fields; no operation reads them and no scene binds them.
    public Button? Next;
    public Button? Reset;
    private GameObject? player;
    public bool enemyIsMoving;
    public int levelType;
    public int fov;
    private LevelManager? levelM;
    /// <summary>The path finder the map asks for the longest route; the scene hands it over (found by name when it does not).</summary>
    public Pathfinding? pathf;

    /// <summary>The lookups every map user shares; swapped only by tests and benchmarks, before creation.</summary>
    public IMapSearch search = new SectorIndex();

    /// <summary>
    /// A further condition a drawn maze must meet before it is built, besides an end that can
    /// be reached (for tools and tests; set before creation). It is not asked once the
    /// removals have come down to none, so generation always ends.
    /// </summary>
    public Func<MapManager, bool>? acceptLayout;

    /// <summary>The links generation removed, in removal order.</summary>
    public IReadOnlyList<List<string>> RemovedBridges => bridgesRemoved;

    /// <summary>The removal passes the map was finally drawn with (fewer than <see cref="bridgeNo"/> only when no maze of that many could be finished).</summary>
    public int RemovalsUsed { get; private set; }

    /// <summary>Whole maps drawn before one could be finished (1 for nearly every level).</summary>
    public int Attempts { get; private set; }

    /// <summary>The level carrier this map read, if there was one.</summary>
    public LevelManager? LevelM => levelM;

    private int startX;
    private string[] names = Array.Empty<string>();
    private string[] plannedTypes = Array.Empty<string>();
    private string[] plannedSpecials = Array.Empty<string>();
    // The layout's bookkeeping by listing number (a bridge's place in the full listing): its
    // record and its two sectors, each sector's up and right link, each candidate's place in
    // the shuffled candidates, and whether it left the candidates or was removed.
    private readonly List<(List<string> record, int a, int b)> listed = new();
    private int[] upLink = Array.Empty<int>();
    private int[] rightLink = Array.Empty<int>();
    private int[] candidatePlace = Array.Empty<int>();
    private bool[] gone = Array.Empty<bool>();
    private bool[] removed = Array.Empty<bool>();
    // The candidates still listed (parallel to bridgesToRemove) and their shuffled places; the
    // listing numbers of the bridges still listed (parallel to bridges).
    private readonly List<int> candidateIds = new();
    private readonly List<int> candidatePlaces = new();
    private readonly List<int> listedPlaces = new();
    private IPlayerCell? playerCell;
    private long playerLookupFrame = -1;

    public override void Awake()
    {
        fov = Platform.Stores.ViewRange(World.Preferences.GetInt(PrefKeys.Fov));
        Generate();
    }

    public GameObject? FindSector(string name) => search.FindSector(name);

    /// <summary>Takes the level's grid, maze and enemy numbers (before creation, when the map is generated).</summary>
    public void Use(LevelDescription level)
    {
        levelM = level.Carrier;
        mapX = level.MapX;
        mapY = level.MapY;
        levelType = level.LevelType;
        enemyCount = level.Enemies;
        specialEnemyCount = level.Specials;
        bridgeNo = level.Removals;
        chopperCount = level.Helicopters;
    }

    private void Generate()
    {
        // A map needs at least one sector to start in.
        mapX = Math.Max(1, mapX);
        mapY = Math.Max(1, mapY);
        PrepareNames();

        // Generation itself cannot tell whether the end can still be reached. The maze is laid
        // out on the grid alone, before any object exists, and drawn again when the end is cut
        // off, so a level that starts can always be finished. The first layout that can be
        // finished draws exactly what a single pass would.
        var removals = bridgeNo;
        Attempts = 0;
        while (true)
        {
            Attempts++;
            if (LayOut(removals) && (removals <= 0 || acceptLayout?.Invoke(this) != false)) break;
            if (Attempts % AttemptsPerRemovalCount == 0) removals = removals <= 1 ? 0 : removals * 3 / 4;
        }
        RemovalsUsed = Math.Max(0, removals);
        if (Attempts > AttemptsPerRemovalCount)
            Log.Info($"map {mapX}x{mapY}: no finishable maze with {bridgeNo} removals, made one with {RemovalsUsed}");

        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var special = y == 0 && x == startX ? "start" : y == mapY - 1 && x == endSectorNo ? "end" : "NA";
                CreateSector(x, y, special);
            }
        }
        var s = mapX < 4 || fov == 3 ? SmallMapScale : mapX < 6 || fov == 5 ? MediumMapScale : LargeMapScale;
        transform.LocalScale = new System.Numerics.Vector3(s, s, s);

        search.Attach(this);
        CreateAllNodes();

        pathf ??= Find("Pathfinder")?.GetComponent<Pathfinding>()
            ?? throw new InvalidOperationException("The scene has no \"Pathfinder\" with a path finder.");
        path = pathf.CreateLongestPath();
        enemyCurrent = new List<GameObject>(sectors);
    }

    private void PrepareNames()
    {
        var n = mapX * mapY;
        names = new string[n];
        plannedTypes = new string[n];
        plannedSpecials = new string[n];
        for (var x = 0; x < mapX; x++)
            for (var y = 0; y < mapY; y++)
                names[Index(x, y)] = SectorNames.Name(x, y);
    }

    // Sectors are created column by column, so this is also the creation order.
    private int Index(int x, int y) => x * mapY + y;

    /// <summary>A sector's name; names on the grid are made once, so equal names are the same string.</summary>
    private string NameOf(int x, int y) =>
        x >= 0 && y >= 0 && x < mapX && y < mapY && names.Length == mapX * mapY ? names[Index(x, y)] : SectorNames.Name(x, y);

    /// <summary>
    /// One draw of the maze, before any object exists: start and end, the bridge list, the
    /// shuffle and the removal passes. True when the end can be reached from the start.
    ///
    /// Links are compared by their two sector names, which on the grid is the same as
    /// comparing the two sectors' places; so the passes work on places and listing numbers
    /// and never compare or build a name.
    /// </summary>
    private bool LayOut(int removals)
    {
        bridges.Clear();
        bridgesToRemove.Clear();
        bridgesNotRemove.Clear();
        bridgesRemoved.Clear();

        startX = Random.Range(0, mapX);
        startSector = names[Index(startX, 0)];
        var half = mapX / 2;
        endSectorNo = startX <= half ? Random.Range(half, mapX) : Random.Range(0, half + 1);
        endSector = names[Index(endSectorNo, mapY - 1)];

        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var j = Index(x, y);
                plannedTypes[j] = GetSectorType(x, y);
                plannedSpecials[j] = y == 0 && x == startX ? "ST" : y == mapY - 1 && x == endSectorNo ? "ED" : "NA";
            }
        }

        // For each sector in creation order, its upward link and then its rightward link: the
        // upper neighbour comes right after it in creation order, the right one a column later.
        var n = mapX * mapY;
        Array.Resize(ref upLink, n);
        Array.Resize(ref rightLink, n);
        listed.Clear();
        candidateIds.Clear();
        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var j = Index(x, y);
                upLink[j] = y + 1 < mapY ? AddBridge("V", j, Index(x, y + 1)) : -1;
                rightLink[j] = x + 1 < mapX ? AddBridge("H", j, Index(x + 1, y)) : -1;
            }
        }
        var count = listed.Count;
        Array.Resize(ref candidatePlace, count);
        Array.Resize(ref gone, count);
        Array.Resize(ref removed, count);
        Array.Fill(candidatePlace, -1);
        Array.Clear(gone);
        Array.Clear(removed);

        // The candidates' shuffle, made on their listing numbers with the same draws.
        candidateIds.Shuffle(Random);
        candidatePlaces.Clear();
        for (var i = 0; i < candidateIds.Count; i++)
        {
            candidatePlace[candidateIds[i]] = i;
            candidatePlaces.Add(i);
            bridgesToRemove.Add(listed[candidateIds[i]].record);
        }
        listedPlaces.Clear();
        for (var i = 0; i < count; i++) listedPlaces.Add(i);

        Span<Link> first = stackalloc Link[3];
        Span<Link> second = stackalloc Link[3];
        Span<Link> parallel = stackalloc Link[2];
        Span<int> found = stackalloc int[3];
        Span<int> forFirst = stackalloc int[3];
        Span<int> forSecond = stackalloc int[3];
        for (var pass = 0; pass < removals; pass++)
        {
            // Protected candidates left the list when they were protected.
            if (candidateIds.Count == 0) break; // later passes would find nothing either and draw nothing
            var pickId = candidateIds[Random.Range(0, candidateIds.Count)];
            var (pa, pb, orientation) = (listed[pickId].a, listed[pickId].b, listed[pickId].record[0]);
            SharedLinks(orientation, pa, pb, true, first);
            SharedLinks(orientation, pa, pb, false, second);
            var parallelCount = ParallelLinks(orientation, pa, pb, parallel);
            // Walking the candidates in order, each group protects its earliest matches: up to
            // two links of each end sector and one parallel link. The groups count apart, so
            // each takes its earliest candidates on its own.
            var k1 = EarliestCandidates(first, 2, forFirst);
            var k2 = EarliestCandidates(second, 2, forSecond);
            var k3 = EarliestCandidates(parallel[..parallelCount], 1, found);
            for (var i = 0; i < k1; i++) Protect(forFirst[i]);
            for (var i = 0; i < k2; i++) Protect(forSecond[i]);
            for (var i = 0; i < k3; i++) Protect(found[i]);

            var pick = listed[pickId].record;
            bridgesRemoved.Add(pick);
            removed[pickId] = true;
            DropCandidate(pickId);
            var at = listedPlaces.BinarySearch(pickId);
            bridges.RemoveAt(at);
            listedPlaces.RemoveAt(at);
        }

        return EndReachable();
    }

    private int AddBridge(string orientation, int a, int b)
    {
        var record = new List<string>(4) { orientation, names[a], names[b], "1" };
        var id = listed.Count;
        listed.Add((record, a, b));
        bridges.Add(record);
        if (!IsCorner(plannedTypes[a]) && !IsCorner(plannedTypes[b]) && plannedSpecials[a] == "NA" && plannedSpecials[b] == "NA")
            candidateIds.Add(id);
        return id;
    }

    private static bool IsCorner(string type) => type is "UR" or "UL" or "DR" or "DL";

    private void Protect(int id)
    {
        bridgesNotRemove.Add(listed[id].record);
        if (gone[id]) return;
        DropCandidate(id);
    }

    /// <summary>Takes a link out of the candidates; they keep their shuffled order, so its place is found by halving.</summary>
    private void DropCandidate(int id)
    {
        gone[id] = true;
        var at = candidatePlaces.BinarySearch(candidatePlace[id]);
        if (at < 0) return;
        candidateIds.RemoveAt(at);
        candidatePlaces.RemoveAt(at);
        bridgesToRemove.RemoveAt(at);
    }

    /// <summary>A link between two places, as the protection rules name it; places may lie off the grid.</summary>
    private readonly record struct Link(int ax, int ay, int bx, int by, char orientation);

    /// <summary>The listing number of the bridge a link names, or -1 when it names none.</summary>
    private int BridgeAt(in Link link)
    {
        if (link.ax < 0 || link.ay < 0 || link.ax >= mapX || link.ay >= mapY) return -1;
        var j = Index(link.ax, link.ay);
        if (link.bx == link.ax && link.by == link.ay + 1) return upLink[j];
        if (link.by == link.ay && link.bx == link.ax + 1) return rightLink[j];
        return -1;
    }

    /// <summary>The candidates still listed that match one of the links, earliest first, at most <paramref name="limit"/>.</summary>
    private int EarliestCandidates(ReadOnlySpan<Link> links, int limit, Span<int> found)
    {
        var k = 0;
        foreach (var link in links)
        {
            var id = BridgeAt(link);
            if (id < 0 || candidatePlace[id] < 0 || gone[id] || found[..k].Contains(id)) continue;
            // Keep them in candidate order (insertion into at most three).
            var at = k++;
            while (at > 0 && candidatePlace[found[at - 1]] > candidatePlace[id])
            {
                found[at] = found[at - 1];
                at--;
            }
            found[at] = id;
        }
        return Math.Min(k, limit);
    }

    private void SharedLinks(string orientation, int a, int b, bool isFirst, Span<Link> into)
    {
        var j = isFirst ? a : b;
        int x = j / mapY, y = j % mapY;
        if (isFirst)
        {
            into[0] = new Link(x, y - 1, x, y, 'V');
            into[1] = new Link(x - 1, y, x, y, 'H');
            into[2] = orientation == "H" ? new Link(x, y, x, y + 1, 'V') : new Link(x, y, x + 1, y, 'H');
        }
        else
        {
            into[0] = new Link(x, y, x, y + 1, 'V');
            into[1] = new Link(x, y, x + 1, y, 'H');
            into[2] = orientation == "H" ? new Link(x, y - 1, x, y, 'V') : new Link(x - 1, y, x, y, 'H');
        }
        ShuffleLinks(into);
    }

    private int ParallelLinks(string orientation, int a, int b, Span<Link> into)
    {
        int x1 = a / mapY, y1 = a % mapY, x2 = b / mapY, y2 = b % mapY;
        if (orientation == "H")
        {
            var up = new Link(x1, y1 + 1, x2, y2 + 1, 'H');
            var down = new Link(x1, y1 - 1, x2, y2 - 1, 'H');
            (into[0], into[1]) = y1 == mapY - 2 ? (up, up) : y1 == 1 ? (down, down) : (up, down);
        }
        else if (orientation == "V")
        {
            var right = new Link(x1 + 1, y1, x2 + 1, y2, 'V');
            var left = new Link(x1 - 1, y1, x2 - 1, y2, 'V');
            (into[0], into[1]) = x1 == mapX - 2 ? (right, right) : x1 == 1 ? (left, left) : (right, left);
        }
        else
        {
            return 0;
        }
        ShuffleLinks(into[..2]);
        return 2;
    }

    /// <summary>The list shuffle on a few links: each swap draws from [i, count).</summary>
    private void ShuffleLinks(Span<Link> links)
    {
        for (var i = 0; i < links.Length - 1; i++)
        {
            var j = Random.Range(i, links.Length);
            (links[i], links[j]) = (links[j], links[i]);
        }
    }

    private bool EndReachable()
    {
        // Union-find over the links that are left.
        var parent = new int[mapX * mapY];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        for (var id = 0; id < listed.Count; id++)
        {
            if (removed[id]) continue;
            var ra = Root(listed[id].a);
            var rb = Root(listed[id].b);
            if (ra != rb) parent[ra] = rb;
        }
        return Root(Index(startX, 0)) == Root(Index(endSectorNo, mapY - 1));
    }

    public string GetSectorType(int sectorX, int sectorY)
    {
        string type;
        if (sectorX == 0)
            type = sectorY == 0 ? "DL" : sectorY == mapY - 1 ? "UL" : "L";
        else if (sectorY == 0)
            type = sectorX == mapX - 1 ? "DR" : "D";
        else if (sectorX == mapX - 1)
            type = sectorY == mapY - 1 ? "UR" : "R";
        else
            type = sectorY == mapY - 1 ? "U" : "M";
        sectorType = type;
        return type;
    }

    public void CreateSector(int sectorX, int sectorY, string special)
    {
        // The same name strings as the bridge records, so name comparisons meet the same instances.
        var go = World.CreateObject(NameOf(sectorX, sectorY));
        var sm = new SectorManager { sectorX = sectorX, sectorY = sectorY, mapM = this };
        go.AddComponent(sm);
        go.tag = "Sector";
        if (special == "start") sm.specialType = "ST";
        else if (special == "end") sm.specialType = "ED";
        sm.sectorType = GetSectorType(sectorX, sectorY);
        go.transform.SetParent(transform, false);
        sectors.Add(go);
    }

    /// <summary>The three other links of the bridge's first sector (or second), in random order; they may name sectors off the grid.</summary>
    public List<List<string>> SharedBridge(List<string> bridge, bool isFirst)
    {
        var (a, b) = Places(bridge);
        Span<Link> links = stackalloc Link[3];
        SharedLinks(bridge[0], a, b, isFirst, links);
        return Named(links);
    }

    /// <summary>The two links beside the bridge (one link twice next to an edge), in random order.</summary>
    public List<List<string>> ParallelBridge(List<string> bridge, int mapX, int mapY)
    {
        var (a, b) = Places(bridge);
        Span<Link> links = stackalloc Link[2];
        return Named(links[..ParallelLinks(bridge[0], a, b, links)]);
    }

    private (int a, int b) Places(List<string> bridge)
    {
        var (x1, y1) = SectorNames.Parse(bridge[1]);
        var (x2, y2) = SectorNames.Parse(bridge[2]);
        return (x1 * mapY + y1, x2 * mapY + y2);
    }

    private List<List<string>> Named(ReadOnlySpan<Link> links)
    {
        var list = new List<List<string>>(links.Length);
        foreach (var l in links) list.Add(new List<string> { l.orientation == 'H' ? "H" : "V", NameOf(l.ax, l.ay), NameOf(l.bx, l.by) });
        return list;
    }

    private void CreateAllNodes()
    {
        foreach (var sector in sectors)
        {
            var sm = sector.GetComponent<SectorManager>()!;
            for (var nodeX = 0; nodeX < 3; nodeX++)
            {
                for (var nodeY = 0; nodeY < 3; nodeY++)
                {
                    // Only the four stubs can meet a removed bridge.
                    var isBridge = (nodeX == 1) == (nodeY == 1) || search.IsBridge(sector.name, nodeX, nodeY);
                    CreateNodes(sector, sm.sectorType, sm.specialType, nodeX, nodeY, isBridge);
                }
            }
        }
    }

    public void CreateNodes(GameObject sector, string sectorType, string specialType, int nodeX, int nodeY, bool isBridge)
    {
        var type = GetNodeType(sectorType, specialType, nodeX, nodeY, isBridge);
        var go = World.CreateObject(NodeNames[nodeX * 3 + nodeY]);
        go.AddComponent(new NodeManager
        {
            nodeX = nodeX,
            nodeY = nodeY,
            nodeType = type,
            sectorType = sectorType,
            isBridge = isBridge,
            levelType = levelType,
        });
        go.transform.SetParent(sector.transform, false);
    }

    public string GetNodeType(string sectorType, string specialType, int nodeX, int nodeY, bool isBridge)
    {
        var type = "E";
        if (isBridge)
        {
            switch (nodeX, nodeY)
            {
                case (1, 1):
                    type = "M";
                    break;
                case (0, 1):
                    if (sectorType is not ("L" or "UL" or "DL")) type = "L";
                    break;
                case (2, 1):
                    if (sectorType is not ("R" or "UR" or "DR")) type = "R";
                    break;
                case (1, 0):
                    if (sectorType is not ("D" or "DL" or "DR") || specialType == "ST") type = "D";
                    break;
                case (1, 2):
                    if (sectorType is not ("U" or "UL" or "UR") || specialType == "ED") type = "U";
                    break;
            }
        }
        nodeType = type;
        return type;
    }

    /// <summary>
    /// The grid cell the player's car last reported, for the sectors' pursuit estimate. The car
    /// is looked for at most once a frame while it is missing.
    /// </summary>
    internal bool TryGetPlayerCell(out int x, out int y)
    {
        if (playerCell is Component c && c.IsDestroyed) playerCell = null;
        if (playerCell == null && playerLookupFrame != Time.frameCount)
        {
            playerLookupFrame = Time.frameCount;
            player = Find("Player");
            playerCell = player?.GetComponent<IPlayerCell>();
        }
        if (playerCell == null)
        {
            x = y = 0;
            return false;
        }
        x = playerCell.currentX;
        y = playerCell.currentY;
        return true;
    }
}
