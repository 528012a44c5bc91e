using GetawayGrid.Engine;
using GetawayGrid.Game.Pathfinding;
using GetawayGrid.Game.Progress;
using PathFinder = GetawayGrid.Game.Pathfinding.Pathfinding;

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
    /// <summary>Resource path of a sector sprite; nothing draws it.</summary>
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
    public Button? Next;
    public Button? Reset;
    private GameObject? player;
    public bool enemyIsMoving;
    public int levelType;
    public int fov;
    private LevelManager? levelM;

    /// <summary>The lookups every map user shares; swapped only by tests and benchmarks, before creation.</summary>
    public IMapSearch search = new SectorIndex();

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
    private readonly List<(List<string> record, int a, int b)> bridgeEnds = new();
    private readonly HashSet<List<string>> protectedBridges = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<List<string>> removedBridges = new(ReferenceEqualityComparer.Instance);
    // Candidates by their place in the shuffled list (removals never reorder it) and by their sector names.
    private readonly Dictionary<List<string>, int> candidateOrder = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string, string), List<string>> candidatesByNames = new();
    private readonly List<int> toRemoveOrder = new();
    // Each bridge's place in the full listing, and the places of those still listed.
    private readonly Dictionary<List<string>, int> bridgeListing = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> bridgesOrder = new();
    private IPlayerCell? playerCell;
    private long playerLookupFrame = -1;

    public override void Awake()
    {
        ReadLevelParameters();
        fov = Platform.Stores.ViewRange(World.Preferences.GetInt(PrefKeys.Fov));
        Generate();
    }

    public GameObject? FindSector(string name) => search.FindSector(name);

    private void ReadLevelParameters()
    {
        try
        {
            levelM = LevelManager.Lookup(World);
            if (levelM == null) return;
            mapX = levelM.mapX;
            mapY = levelM.mapY;
            levelType = levelM.mapType;
            enemyCount = levelM.enemyCount;
            specialEnemyCount = levelM.specCount;
            bridgeNo = levelM.bridge;
            chopperCount = levelM.chopper;
        }
        catch (Exception)
        {
            // A carrier that cannot be read leaves the scene's own level in place.
            levelM = null;
        }
    }

    private void Generate()
    {
        // A map needs at least one sector to start in.
        mapX = Math.Max(1, mapX);
        mapY = Math.Max(1, mapY);
        PrepareNames();

        // Generation itself cannot tell whether the end can still be reached. The maze is laid
        // out on names alone, before any object exists, and drawn again when the end is cut
        // off, so a level that starts can always be finished. The first layout that can be
        // finished draws exactly what a single pass would.
        var removals = bridgeNo;
        Attempts = 0;
        while (true)
        {
            Attempts++;
            if (LayOut(removals)) break;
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

        var pathf = Find("Pathfinder")?.GetComponent<PathFinder>()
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
    /// One draw of the maze on sector names: start and end, the bridge list, the shuffle and
    /// the removal passes. True when the end can be reached from the start.
    /// </summary>
    private bool LayOut(int removals)
    {
        bridges.Clear();
        bridgesToRemove.Clear();
        bridgesNotRemove.Clear();
        bridgesRemoved.Clear();
        protectedBridges.Clear();
        removedBridges.Clear();
        bridgeEnds.Clear();
        bridgeListing.Clear();
        bridgesOrder.Clear();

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
        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var j = Index(x, y);
                if (y + 1 < mapY) AddBridge("V", j, Index(x, y + 1));
                if (x + 1 < mapX) AddBridge("H", j, Index(x + 1, y));
            }
        }

        bridgesToRemove.Shuffle(Random);
        candidateOrder.Clear();
        candidatesByNames.Clear();
        toRemoveOrder.Clear();
        for (var i = 0; i < bridgesToRemove.Count; i++)
        {
            var record = bridgesToRemove[i];
            candidateOrder[record] = i;
            candidatesByNames[(record[1], record[2])] = record;
            toRemoveOrder.Add(i);
        }

        for (var pass = 0; pass < removals; pass++)
        {
            // Protected candidates already left the list when they were protected.
            if (bridgesToRemove.Count == 0) break; // later passes would find nothing either and draw nothing
            var pick = bridgesToRemove[Random.Range(0, bridgesToRemove.Count)];
            var first = SharedBridge(pick, true);
            var second = SharedBridge(pick, false);
            var parallel = ParallelBridge(pick, mapX, mapY);
            // Walking the candidates in order, each group protects its earliest matches: up to
            // two links of each end sector and one parallel link. The groups count apart, so
            // each takes its earliest candidates on its own.
            var forFirst = EarliestCandidates(first, 2);
            var forSecond = EarliestCandidates(second, 2);
            var forParallel = EarliestCandidates(parallel, 1);
            foreach (var record in forFirst) Protect(record);
            foreach (var record in forSecond) Protect(record);
            foreach (var record in forParallel) Protect(record);
            bridgesRemoved.Add(pick);
            removedBridges.Add(pick);
            DropCandidate(pick);
            RemoveBridge(pick);
        }

        return EndReachable();
    }

    private void AddBridge(string orientation, int a, int b)
    {
        var record = new List<string>(4) { orientation, names[a], names[b], "1" };
        bridgeListing[record] = bridges.Count;
        bridgesOrder.Add(bridges.Count);
        bridges.Add(record);
        bridgeEnds.Add((record, a, b));
        if (!IsCorner(plannedTypes[a]) && !IsCorner(plannedTypes[b]) && plannedSpecials[a] == "NA" && plannedSpecials[b] == "NA")
            bridgesToRemove.Add(record);
    }

    private static bool IsCorner(string type) => type is "UR" or "UL" or "DR" or "DL";

    private void Protect(List<string> record)
    {
        bridgesNotRemove.Add(record);
        if (protectedBridges.Add(record)) DropCandidate(record);
    }

    /// <summary>Takes a record out of the candidates; they keep their shuffled order, so its place is found by halving.</summary>
    private void DropCandidate(List<string> record)
    {
        var at = toRemoveOrder.BinarySearch(candidateOrder[record]);
        if (at < 0) return;
        bridgesToRemove.RemoveAt(at);
        toRemoveOrder.RemoveAt(at);
    }

    /// <summary>Takes a removed link out of the bridge list, found by its place in the listing.</summary>
    private void RemoveBridge(List<string> record)
    {
        var at = bridgesOrder.BinarySearch(bridgeListing[record]);
        if (at < 0) return;
        bridges.RemoveAt(at);
        bridgesOrder.RemoveAt(at);
    }

    /// <summary>The candidates still listed that match one of the links, earliest first, at most <paramref name="limit"/>.</summary>
    private List<List<string>> EarliestCandidates(List<List<string>> links, int limit)
    {
        var found = new List<List<string>>(3);
        foreach (var link in links)
        {
            if (!candidatesByNames.TryGetValue((link[1], link[2]), out var record)) continue;
            if (removedBridges.Contains(record) || protectedBridges.Contains(record) || found.Contains(record)) continue;
            found.Add(record);
        }
        found.Sort((a, b) => candidateOrder[a].CompareTo(candidateOrder[b]));
        if (found.Count > limit) found.RemoveRange(limit, found.Count - limit);
        return found;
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
        foreach (var (record, a, b) in bridgeEnds)
        {
            if (removedBridges.Contains(record)) continue;
            var ra = Root(a);
            var rb = Root(b);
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
        var (x, y) = SectorNames.Parse(isFirst ? bridge[1] : bridge[2]);
        var s = NameOf(x, y);
        List<List<string>> links;
        if (isFirst)
        {
            links = new List<List<string>>(3)
            {
                new() { "V", NameOf(x, y - 1), s },
                new() { "H", NameOf(x - 1, y), s },
                bridge[0] == "H" ? new() { "V", s, NameOf(x, y + 1) } : new() { "H", s, NameOf(x + 1, y) },
            };
        }
        else
        {
            links = new List<List<string>>(3)
            {
                new() { "V", s, NameOf(x, y + 1) },
                new() { "H", s, NameOf(x + 1, y) },
                bridge[0] == "H" ? new() { "V", NameOf(x, y - 1), s } : new() { "H", NameOf(x - 1, y), s },
            };
        }
        links.Shuffle(Random);
        return links;
    }

    /// <summary>The two links beside the bridge (one link twice next to an edge), in random order.</summary>
    public List<List<string>> ParallelBridge(List<string> bridge, int mapX, int mapY)
    {
        var (x1, y1) = SectorNames.Parse(bridge[1]);
        var (x2, y2) = SectorNames.Parse(bridge[2]);
        var links = new List<List<string>>(2);
        if (bridge[0] == "H")
        {
            var up = new List<string> { "H", NameOf(x1, y1 + 1), NameOf(x2, y2 + 1) };
            var down = new List<string> { "H", NameOf(x1, y1 - 1), NameOf(x2, y2 - 1) };
            if (y1 == mapY - 2) { links.Add(up); links.Add(up); }
            else if (y1 == 1) { links.Add(down); links.Add(down); }
            else { links.Add(up); links.Add(down); }
        }
        else if (bridge[0] == "V")
        {
            var right = new List<string> { "V", NameOf(x1 + 1, y1), NameOf(x2 + 1, y2) };
            var left = new List<string> { "V", NameOf(x1 - 1, y1), NameOf(x2 - 1, y2) };
            if (x1 == mapX - 2) { links.Add(right); links.Add(right); }
            else if (x1 == 1) { links.Add(left); links.Add(left); }
            else { links.Add(right); links.Add(left); }
        }
        links.Shuffle(Random);
        return links;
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
