using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The map on "Map": at creation it reads the level, draws the start and end sectors, lists
/// the bridges of the sector grid, removes some of them to make a maze, creates the sector and
/// node objects and asks the path finder for the longest route. At the first frame it has the
/// enemies placed, their cars made and the helicopters sent up (<see cref="EnemyPlacement"/>).
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Draws of a whole new map with the same removals before fewer removals are tried.</summary>
    public const int AttemptsPerRemovalCount = 8;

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
    private string nodeType = NodeTypes.Empty;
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

    /// <summary>What draws the map's roads; told as soon as the nodes exist (the scene hands it over).</summary>
    public MapView? view;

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

    private MapLayout? layout;
    private IPlayerCell? playerCell;
    private long playerLookupFrame = -1;

    public override void Awake()
    {
        fov = ViewRange.FromSetting(World.Preferences.GetInt(PrefKeys.Fov));
        Generate();
    }

    public GameObject? FindSector(string name) => search.FindSector(name);

    /// <summary>The sector of cell (<paramref name="x"/>, <paramref name="y"/>): the one named for it.</summary>
    public GameObject? FindSector(int x, int y) => search.FindSector(x, y);

    private MapLayout Layout => layout ?? throw new InvalidOperationException("The map has not been generated.");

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
        layout = new MapLayout(mapX, mapY, Random, bridges, bridgesToRemove, bridgesNotRemove, bridgesRemoved);

        // Generation itself cannot tell whether the end can still be reached. The maze is laid
        // out on the grid alone, before any object exists, and drawn again when the end is cut
        // off, so a level that starts can always be finished. The first layout that can be
        // finished draws exactly what a single pass would.
        var removals = bridgeNo;
        Attempts = 0;
        while (true)
        {
            Attempts++;
            var reachable = layout.LayOut(removals);
            (startSector, endSector, endSectorNo) = (layout.StartSector, layout.EndSector, layout.EndX);
            if (reachable && (removals <= 0 || acceptLayout?.Invoke(this) != false)) break;
            if (Attempts % AttemptsPerRemovalCount == 0) removals = removals <= 1 ? 0 : removals * 3 / 4;
        }
        RemovalsUsed = Math.Max(0, removals);
        if (Attempts > AttemptsPerRemovalCount)
            Log.Info($"map {mapX}x{mapY}: no finishable maze with {bridgeNo} removals, made one with {RemovalsUsed}");

        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var special = layout.SpecialOf(x, y) switch
                {
                    SpecialTypes.Start => SpecialTypes.StartWord,
                    SpecialTypes.End => SpecialTypes.EndWord,
                    _ => SpecialTypes.None,
                };
                CreateSector(x, y, special);
            }
        }
        var s = ViewRange.MapScale(fov, mapX);
        transform.LocalScale = new System.Numerics.Vector3(s, s, s);

        search.Attach(this);
        CreateAllNodes();
        // The roads need only the nodes' types: their worker builds them during the longest
        // route's search, which is the longest part of generation.
        view?.BeginRoads(this);

        pathf ??= Find("Pathfinder")?.GetComponent<Pathfinding>()
            ?? throw new InvalidOperationException("The scene has no \"Pathfinder\" with a path finder.");
        path = pathf.CreateLongestPath();
        enemyCurrent = new List<GameObject>(sectors);
    }

    /// <summary>A sector's name; names on the grid are made once, so equal names are the same string.</summary>
    private string NameOf(int x, int y) => layout?.NameOf(x, y) ?? SectorNames.Name(x, y);

    public string GetSectorType(int sectorX, int sectorY)
    {
        var type = SectorTypes.Of(sectorX, sectorY, mapX, mapY);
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
        if (special == SpecialTypes.StartWord) sm.specialType = SpecialTypes.Start;
        else if (special == SpecialTypes.EndWord) sm.specialType = SpecialTypes.End;
        sm.sectorType = GetSectorType(sectorX, sectorY);
        go.transform.SetParent(transform, false);
        sectors.Add(go);
    }

    /// <summary>The three other links of the bridge's first sector (or second), in random order; they may name sectors off the grid.</summary>
    public List<List<string>> SharedBridge(List<string> bridge, bool isFirst)
    {
        var l = Layout;
        var (a, b) = l.Places(bridge);
        Span<MapLayout.Link> links = stackalloc MapLayout.Link[3];
        l.SharedLinks(bridge[BridgeRecord.OrientationSlot], a, b, isFirst, links);
        return l.Named(links);
    }

    /// <summary>The two links beside the bridge (one link twice next to an edge), in random order.</summary>
    public List<List<string>> ParallelBridge(List<string> bridge, int mapX, int mapY)
    {
        var l = Layout;
        var (a, b) = l.Places(bridge);
        Span<MapLayout.Link> links = stackalloc MapLayout.Link[2];
        return l.Named(links[..l.ParallelLinks(bridge[BridgeRecord.OrientationSlot], a, b, links)]);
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
        var type = NodeTypes.Empty;
        if (isBridge)
        {
            switch (nodeX, nodeY)
            {
                case (1, 1):
                    type = NodeTypes.Middle;
                    break;
                case (0, 1):
                    if (sectorType is not (SectorTypes.Left or SectorTypes.UpLeft or SectorTypes.DownLeft)) type = NodeTypes.Left;
                    break;
                case (2, 1):
                    if (sectorType is not (SectorTypes.Right or SectorTypes.UpRight or SectorTypes.DownRight)) type = NodeTypes.Right;
                    break;
                case (1, 0):
                    if (sectorType is not (SectorTypes.Down or SectorTypes.DownLeft or SectorTypes.DownRight) || specialType == SpecialTypes.Start) type = NodeTypes.Down;
                    break;
                case (1, 2):
                    if (sectorType is not (SectorTypes.Up or SectorTypes.UpLeft or SectorTypes.UpRight) || specialType == SpecialTypes.End) type = NodeTypes.Up;
                    break;
            }
        }
        nodeType = type;
        return type;
    }

    public static readonly string[,] EnemyTemplates =
    {
        { "Prefab/EnemyBike", "Prefab/SpecBike" },
        { "Prefab/EnemyCar", "Prefab/SpecCar" },
        { "Prefab/EnemyTruck", "Prefab/SpecTruck" },
    };

    private PlayGraph? playGraph;
    private readonly List<ChopperManager> choppers = new();

    /// <summary>The sectors and roads as the turn play asks about them, built when first needed.</summary>
    public PlayGraph PlayGraph
    {
        get
        {
            if (playGraph == null || !playGraph.Describes(this)) playGraph = new PlayGraph(this);
            return playGraph;
        }
    }

    private readonly List<EnemyController> cars = new();

    /// <summary>The enemy cars on this map, in the order they were made; each car joins and leaves it itself.</summary>
    public IReadOnlyList<EnemyController> Cars => cars;

    /// <summary>Moves on each time a car joins or leaves <see cref="Cars"/>.</summary>
    public int CarsVersion { get; private set; }

    /// <summary>Moves on each time the <see cref="EnemyController.PlanVersion"/> of one of <see cref="Cars"/> does.</summary>
    public int PlansVersion { get; internal set; }

    /// <summary>Steps the cars of <see cref="Cars"/>; made with the first of them.</summary>
    public EnemyFleet? Fleet { get; internal set; }

    internal void AddCar(EnemyController car)
    {
        cars.Add(car);
        CarsVersion++;
    }

    internal void RemoveCar(EnemyController car)
    {
        if (cars.Remove(car)) CarsVersion++;
    }

    /// <summary>The helicopters this map sent up, in creation order (the order their frames run in).</summary>
    public IReadOnlyList<ChopperManager> Choppers => choppers;

    /// <summary>How many enemies the last placement settled on (the twins it kept).</summary>
    public int EnemiesPlaced { get; private set; }

    // The car's cell as the frame handlers saw it, numbered: the sectors' pursuit estimates
    // are worked out from it when read (see SectorManager.hCostEnemy).
    internal long cellNote;
    internal int cellNoteX, cellNoteY;

    public override void Update()
    {
        if (!TryGetPlayerCell(out var x, out var y)) return;
        cellNoteX = x;
        cellNoteY = y;
        cellNote++;
    }

    public override void Start()
    {
        CheckEnemyPosition();
        CreateEnemies();
        // The twins go only now that the enemy cars have been made from them.
        foreach (var twin in enemies) Destroy(twin);
        enemies.Clear();
        enemyLast = null;
        CreateChopper();
    }

    public void ResetTest()
    {
        Log.Info("reset");
        enemyStart.Clear();
        enemyCurrent = new List<GameObject>(sectors);
    }

    /// <summary>Places every twin: a random start for each, redrawn while it would meet a player driving the longest route.</summary>
    public void CheckEnemyPosition() => EnemiesPlaced = EnemyPlacement.Place(this);

    /// <summary>One enemy car per twin; the last <see cref="specialEnemyCount"/> of them special (all of them when fewer were placed).</summary>
    public void CreateEnemies() => EnemyPlacement.CreateEnemies(this);

    /// <summary>Helicopters on rings 1, 3, 5 and so on; a ring the map is too small for gets none, nor does any ring beyond it.</summary>
    public void CreateChopper() => EnemyPlacement.CreateChoppers(this, choppers);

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
