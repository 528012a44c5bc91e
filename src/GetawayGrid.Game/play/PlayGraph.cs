using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>One sector as the turn play sees it: its grid cell and its roads, with the onward roads per heading worked out once.</summary>
public sealed class SectorNode
{
    internal SectorNode(GameObject sector, int index, int x, int y)
    {
        this.sector = sector;
        Index = index;
        X = x;
        Y = y;
    }

    public readonly GameObject sector;

    /// <summary>Position in the map's sector list.</summary>
    public int Index { get; }
    public int X { get; }
    public int Y { get; }

    /// <summary>Every road out of the sector, in bridge-list order.</summary>
    public IReadOnlyList<SectorLink> Links => links;

    // The same roads as an array, walked without an enumerator, and the node each one leads to.
    internal SectorLink[] links = [];
    internal int[] linkNodes = [];

    // Per heading slot (U, D, L, R, none): the roads that do not reverse it.
    internal GameObject[][] onward = new GameObject[5][];
    internal string[][] onwardD = new string[5][];
    internal SectorNode[][] onwardNodes = new SectorNode[5][];

    /// <summary>The sectors enterable without reversing <paramref name="heading"/>, in bridge-list order.</summary>
    public IReadOnlyList<GameObject> Onward(string heading) => onward[Directions.Slot(heading)];

    /// <summary>Their direction letters, position for position.</summary>
    public IReadOnlyList<string> OnwardD(string heading) => onwardD[Directions.Slot(heading)];

    public IReadOnlyList<SectorNode> OnwardNodes(string heading) => onwardNodes[Directions.Slot(heading)];

    /// <summary>The neighbour in direction <paramref name="letter"/>, or null.</summary>
    public SectorNode? Toward(string letter)
    {
        var all = onwardNodes[4];
        var d = onwardD[4];
        for (var i = 0; i < d.Length; i++)
            if (d[i] == letter) return all[i];
        return null;
    }

    public override string ToString() => sector.name;
}

/// <summary>
/// The map's sectors and roads arranged for the enemies, their look-ahead twins and the solver:
/// the neighbour rule's answers (from the map's own lookups, so in the same order) kept per
/// sector and per heading, because the same few questions are asked many thousand times while
/// enemies are placed. Rebuilt when the map's bridge list is replaced or changes its length.
/// </summary>
public sealed class PlayGraph
{
    private readonly Dictionary<GameObject, SectorNode> byObject = new(ReferenceEqualityComparer.Instance);
    private readonly SectorNode?[,] byCell;
    private readonly List<List<string>> bridges;
    private readonly int bridgeCount;
    private readonly int sectorCount;

    public PlayGraph(MapManager map)
    {
        MapX = map.mapX;
        MapY = map.mapY;
        bridges = map.bridges;
        bridgeCount = map.bridges.Count;
        sectorCount = map.sectors.Count;
        var nodes = new List<SectorNode>(map.sectors.Count);
        var maxX = Math.Max(1, map.mapX);
        var maxY = Math.Max(1, map.mapY);
        foreach (var s in map.sectors)
        {
            if (!SectorNames.TryParse(s.name, out var x, out var y)) continue;
            var node = new SectorNode(s, nodes.Count, x, y);
            nodes.Add(node);
            byObject[s] = node;
            maxX = Math.Max(maxX, x + 1);
            maxY = Math.Max(maxY, y + 1);
        }
        Nodes = nodes;
        byCell = new SectorNode?[maxX, maxY];
        foreach (var n in nodes)
            if (n.X >= 0 && n.Y >= 0) byCell[n.X, n.Y] ??= n;

        var links = new List<SectorLink>();
        var kept = new List<SectorLink>(4);
        foreach (var n in nodes)
        {
            links.Clear();
            map.search.Neighbours(n.sector, links);
            kept.Clear();
            foreach (var l in links)
                if (byObject.ContainsKey(l.sector)) kept.Add(l);
            n.links = kept.ToArray();
            n.linkNodes = Array.ConvertAll(n.links, l => byObject[l.sector].Index);
            if (kept.Count != links.Count) EveryRoadKept = false;
            for (var slot = 0; slot < 5; slot++)
            {
                var reverse = slot < 4 ? Directions.Reverse(Directions.All[slot]) : null;
                var count = 0;
                foreach (var l in n.links)
                    if (l.letter != reverse) count++;
                var sectorsOn = new GameObject[count];
                var lettersOn = new string[count];
                var nodesOn = new SectorNode[count];
                var i = 0;
                foreach (var l in n.links)
                {
                    if (l.letter == reverse) continue;
                    sectorsOn[i] = l.sector;
                    lettersOn[i] = l.letter;
                    nodesOn[i] = byObject[l.sector];
                    i++;
                }
                n.onward[slot] = sectorsOn;
                n.onwardD[slot] = lettersOn;
                n.onwardNodes[slot] = nodesOn;
            }
        }
    }

    public int MapX { get; }
    public int MapY { get; }

    /// <summary>Every road the map's lookups give leads to a sector of this graph: the nodes' roads are the lookups' own, in their order.</summary>
    internal bool EveryRoadKept { get; } = true;

    /// <summary>All sectors in the map's list order.</summary>
    public IReadOnlyList<SectorNode> Nodes { get; }

    public SectorNode? Node(GameObject? sector) =>
        sector != null && byObject.TryGetValue(sector, out var n) ? n : null;

    public SectorNode? At(int x, int y) =>
        x >= 0 && y >= 0 && x < byCell.GetLength(0) && y < byCell.GetLength(1) ? byCell[x, y] : null;

    /// <summary>Still describes the map: the same bridge list with the same number of bridges.</summary>
    public bool Describes(MapManager map) => ReferenceEquals(map.bridges, bridges) && map.bridges.Count == bridgeCount && map.sectors.Count == sectorCount;
}
