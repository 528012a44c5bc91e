using GetawayGrid.Engine;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The maze of one map, drawn on grid places and listing numbers before any object exists:
/// the start and end, the bridge listing, the shuffle and the removal passes, and whether the
/// end can still be reached. The map keeps the bridge lists it fills (the same list objects
/// every user holds) and makes the sector objects from the layout it accepts.
///
/// Links are compared by their two sector names, which on the grid is the same as comparing
/// the two sectors' places; so the passes work on places and listing numbers and never compare
/// or build a name.
/// </summary>
public sealed class MapLayout
{
    private readonly int mapX;
    private readonly int mapY;
    private readonly RandomSource random;
    private readonly List<List<string>> bridges;
    private readonly List<List<string>> bridgesToRemove;
    private readonly List<List<string>> bridgesNotRemove;
    private readonly List<List<string>> bridgesRemoved;
    private readonly string[] names;
    private readonly string[] plannedTypes;
    private readonly string[] plannedSpecials;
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

    public MapLayout(int mapX, int mapY, RandomSource random, List<List<string>> bridges, List<List<string>> bridgesToRemove,
        List<List<string>> bridgesNotRemove, List<List<string>> bridgesRemoved)
    {
        this.mapX = mapX;
        this.mapY = mapY;
        this.random = random;
        this.bridges = bridges;
        this.bridgesToRemove = bridgesToRemove;
        this.bridgesNotRemove = bridgesNotRemove;
        this.bridgesRemoved = bridgesRemoved;
        var n = mapX * mapY;
        names = new string[n];
        plannedTypes = new string[n];
        plannedSpecials = new string[n];
        for (var x = 0; x < mapX; x++)
            for (var y = 0; y < mapY; y++)
                names[Index(x, y)] = SectorNames.Name(x, y);
    }

    /// <summary>Column of the start sector (bottom row) of the last draw.</summary>
    public int StartX { get; private set; }

    /// <summary>Column of the end sector (top row) of the last draw.</summary>
    public int EndX { get; private set; }

    public string StartSector { get; private set; } = "";
    public string EndSector { get; private set; } = "";

    // Sectors are created column by column, so this is also the creation order.
    public int Index(int x, int y) => x * mapY + y;

    /// <summary>A sector's name; names on the grid are made once, so equal names are the same string.</summary>
    public string NameOf(int x, int y) =>
        x >= 0 && y >= 0 && x < mapX && y < mapY ? names[Index(x, y)] : SectorNames.Name(x, y);

    /// <summary>The special code of the sector at (x, y) in the last draw.</summary>
    public string SpecialOf(int x, int y) =>
        y == 0 && x == StartX ? SpecialTypes.Start : y == mapY - 1 && x == EndX ? SpecialTypes.End : SpecialTypes.None;

    /// <summary>
    /// One draw of the maze, before any object exists: start and end, the bridge list, the
    /// shuffle and the removal passes. True when the end can be reached from the start.
    ///
    /// Links are compared by their two sector names, which on the grid is the same as
    /// comparing the two sectors' places; so the passes work on places and listing numbers
    /// and never compare or build a name.
    /// </summary>
    public bool LayOut(int removals)
    {
        bridges.Clear();
        bridgesToRemove.Clear();
        bridgesNotRemove.Clear();
        bridgesRemoved.Clear();

        StartX = random.Range(0, mapX);
        StartSector = names[Index(StartX, 0)];
        var half = mapX / 2;
        EndX = StartX <= half ? random.Range(half, mapX) : random.Range(0, half + 1);
        EndSector = names[Index(EndX, mapY - 1)];

        for (var x = 0; x < mapX; x++)
        {
            for (var y = 0; y < mapY; y++)
            {
                var j = Index(x, y);
                plannedTypes[j] = SectorTypes.Of(x, y, mapX, mapY);
                plannedSpecials[j] = SpecialOf(x, y);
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
                upLink[j] = y + 1 < mapY ? AddBridge(BridgeRecord.Vertical, j, Index(x, y + 1)) : -1;
                rightLink[j] = x + 1 < mapX ? AddBridge(BridgeRecord.Horizontal, j, Index(x + 1, y)) : -1;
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
        candidateIds.Shuffle(random);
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
            var pickId = candidateIds[random.Range(0, candidateIds.Count)];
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
        var record = new BridgeRecord(orientation, names[a], names[b]);
        var id = listed.Count;
        listed.Add((record, a, b));
        bridges.Add(record);
        if (!SectorTypes.IsCorner(plannedTypes[a]) && !SectorTypes.IsCorner(plannedTypes[b]) && plannedSpecials[a] == SpecialTypes.None && plannedSpecials[b] == SpecialTypes.None)
            candidateIds.Add(id);
        return id;
    }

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
    internal readonly record struct Link(int ax, int ay, int bx, int by, char orientation);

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

    internal void SharedLinks(string orientation, int a, int b, bool isFirst, Span<Link> into)
    {
        var j = isFirst ? a : b;
        int x = j / mapY, y = j % mapY;
        if (isFirst)
        {
            into[0] = new Link(x, y - 1, x, y, 'V');
            into[1] = new Link(x - 1, y, x, y, 'H');
            into[2] = orientation == BridgeRecord.Horizontal ? new Link(x, y, x, y + 1, 'V') : new Link(x, y, x + 1, y, 'H');
        }
        else
        {
            into[0] = new Link(x, y, x, y + 1, 'V');
            into[1] = new Link(x, y, x + 1, y, 'H');
            into[2] = orientation == BridgeRecord.Horizontal ? new Link(x, y - 1, x, y, 'V') : new Link(x - 1, y, x, y, 'H');
        }
        ShuffleLinks(into);
    }

    internal int ParallelLinks(string orientation, int a, int b, Span<Link> into)
    {
        int x1 = a / mapY, y1 = a % mapY, x2 = b / mapY, y2 = b % mapY;
        if (orientation == BridgeRecord.Horizontal)
        {
            var up = new Link(x1, y1 + 1, x2, y2 + 1, 'H');
            var down = new Link(x1, y1 - 1, x2, y2 - 1, 'H');
            (into[0], into[1]) = y1 == mapY - 2 ? (up, up) : y1 == 1 ? (down, down) : (up, down);
        }
        else if (orientation == BridgeRecord.Vertical)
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
            var j = random.Range(i, links.Length);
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
        return Root(Index(StartX, 0)) == Root(Index(EndX, mapY - 1));
    }

    internal (int a, int b) Places(List<string> bridge)
    {
        var (x1, y1) = SectorNames.Parse(bridge[1]);
        var (x2, y2) = SectorNames.Parse(bridge[2]);
        return (x1 * mapY + y1, x2 * mapY + y2);
    }

    internal List<List<string>> Named(ReadOnlySpan<Link> links)
    {
        var list = new List<List<string>>(links.Length);
        foreach (var l in links) list.Add(new List<string> { l.orientation == 'H' ? BridgeRecord.Horizontal : BridgeRecord.Vertical, NameOf(l.ax, l.ay), NameOf(l.bx, l.by) });
        return list;
    }
}
