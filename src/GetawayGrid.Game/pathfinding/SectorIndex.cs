using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Routes;

/// <summary>
/// The map's lookups from indexes built once the bridges are settled: sectors by name, and per
/// sector the bridges that name it in bridge-list order with the neighbour each one leads to.
/// A search then costs a dictionary lookup instead of a scan of the whole bridge list.
///
/// The bridge records are shared, so raised link weights show through at once. Should anyone
/// replace the map's bridge list or add or remove a bridge after generation, the index notices
/// the changed list or count and rebuilds before answering.
/// </summary>
public sealed class SectorIndex : IMapSearch
{
    private const int RightStub = 1, TopStub = 2, LeftStub = 4, BottomStub = 8;

    private sealed class Entry
    {
        public string name = "";
        public int version;
        public GameObject? sector;
        public SectorManager? manager;
        public readonly List<SectorLink> links = new();
        public SectorLink[] linkArray = Array.Empty<SectorLink>();
        public readonly List<(List<string> bridge, Entry first, Entry second)> bridges = new();
        // Set when the name is a sector name in its one written form, "Sector-" x "-" y.
        public bool placed;
        public int x, y;
        public int blockedStubs;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, Entry> bySector = new();
    // The entries whose names are the written form of a cell, by that cell.
    private readonly Dictionary<(int x, int y), Entry> byCell = new();
    private MapManager? map;
    private List<List<string>>? indexedBridges;
    private int indexedCount;
    private int version;

    public void Attach(MapManager map)
    {
        this.map = map;
        Rebuild();
    }

    public GameObject? FindSector(string name)
    {
        EnsureCurrent();
        return entries.TryGetValue(name, out var e) ? e.sector : null;
    }

    // A helicopter asks for the sector of its cell every tick: no name need be written for it.
    public GameObject? FindSector(int x, int y)
    {
        EnsureCurrent();
        return byCell.TryGetValue((x, y), out var e) ? e.sector : null;
    }

    public void Neighbours(GameObject current, List<SectorLink> into)
    {
        EnsureCurrent();
        // The rule reads only the name; the sector object is a quicker key for the same entry.
        var name = current.name;
        if ((bySector.TryGetValue(current, out var e) && (object)e.name == name) || entries.TryGetValue(name, out e)) into.AddRange(e.links);
    }

    public void BridgesJoining(GameObject a, GameObject b, List<List<string>> into)
    {
        EnsureCurrent();
        if (TryEntry(a, a.name, out var e)) Joining(e, TryEntry(b, b.name, out var other) ? other : null, into);
    }

    /// <summary>The component of the sector of that name, or null.</summary>
    internal SectorManager? ManagerOf(string name)
    {
        EnsureCurrent();
        return entries.TryGetValue(name, out var e) ? e.manager : null;
    }

    /// <summary>The neighbour rule for a sector the search already holds the component of; the same answer as <see cref="Neighbours"/>.</summary>
    internal ReadOnlySpan<SectorLink> LinksOf(SectorManager sector)
    {
        EnsureCurrent();
        return EntryOf(sector) is { } e ? e.linkArray : ReadOnlySpan<SectorLink>.Empty;
    }

    /// <summary><see cref="BridgesJoining(GameObject, GameObject, List{List{string}})"/> for components at hand.</summary>
    internal void BridgesJoining(SectorManager a, SectorManager b, List<List<string>> into)
    {
        EnsureCurrent();
        if (EntryOf(a) is { } e) Joining(e, EntryOf(b), into);
    }

    private Entry? EntryOf(SectorManager sector)
    {
        var name = sector.gameObject.name;
        var slot = Slot(sector);
        if (slot >= 0 && bySlot[slot] is { } cached && ReferenceEquals(cached.manager, sector) && cached.version == version && (object)cached.name == name) return cached;
        return TryEntry(sector.gameObject, name, out var e) ? e : null;
    }

    private static bool At(Entry e, int x, int y) => e.placed && e.x == x && e.y == y;

    private static void Joining(Entry a, Entry? b, List<List<string>> into)
    {
        if (b == null) return;
        foreach (var (bridge, first, second) in a.bridges)
        {
            if ((first == a && second == b) || (first == b && second == a)) into.Add(bridge);
        }
    }

    // The rules read only names; the sector object is a quicker key for the same entry.
    private bool TryEntry(GameObject sector, string name, out Entry e) =>
        (bySector.TryGetValue(sector, out e!) && (object)e.name == name) || entries.TryGetValue(name, out e!);

    public bool IsBridge(string sectorName, int nodeX, int nodeY)
    {
        EnsureCurrent();
        if (!entries.TryGetValue(sectorName, out var e)) return true;
        var stub = StubBit(nodeX, nodeY);
        return stub == 0 || (e.blockedStubs & stub) == 0;
    }

    private static int StubBit(int nodeX, int nodeY) => (nodeX, nodeY) switch
    {
        (2, 1) => RightStub,
        (1, 2) => TopStub,
        (0, 1) => LeftStub,
        (1, 0) => BottomStub,
        _ => 0,
    };

    private void EnsureCurrent()
    {
        if (map == null) return;
        if (!ReferenceEquals(map.bridges, indexedBridges) || map.bridges.Count != indexedCount) Rebuild();
    }

    private Entry EntryOf(string name)
    {
        if (!entries.TryGetValue(name, out var e))
        {
            e = new Entry { name = name, version = version };
            e.placed = SectorNames.TryParse(name, out e.x, out e.y);
            entries.Add(name, e);
            if (e.placed) byCell[(e.x, e.y)] = e;
        }
        return e;
    }

    // The entry of each grid cell's sector, so a search holding the component skips the name lookup.
    private Entry?[] bySlot = Array.Empty<Entry?>();
    private int slotColumns, slotRows;

    private int Slot(SectorManager s) =>
        (uint)s.sectorX < (uint)slotColumns && (uint)s.sectorY < (uint)slotRows ? s.sectorX * slotRows + s.sectorY : -1;

    private void Rebuild()
    {
        entries.Clear();
        bySector.Clear();
        byCell.Clear();
        version++;
        var m = map!;
        (slotColumns, slotRows) = (Math.Max(0, m.mapX), Math.Max(0, m.mapY));
        if (bySlot.Length < slotColumns * slotRows) bySlot = new Entry?[slotColumns * slotRows];
        else Array.Clear(bySlot);
        indexedBridges = m.bridges;
        indexedCount = m.bridges.Count;
        foreach (var s in m.sectors)
        {
            var e = EntryOf(s.name);
            if (e.sector != null) continue;
            e.sector = s;
            e.manager = s.GetComponent<SectorManager>();
            bySector[s] = e;
        }
        foreach (var bridge in m.bridges)
        {
            var first = EntryOf(bridge[1]);
            var second = EntryOf(bridge[2]);
            first.bridges.Add((bridge, first, second));
            if (second != first) second.bridges.Add((bridge, first, second));
        }
        // The neighbour rule, evaluated once per sector over the bridges that name it: the
        // same four tests in the same order as a scan of the whole list would make. Names are
        // equal exactly when they lead to the same entry, and a sector's neighbour names are
        // the written forms of its neighbours' places.
        foreach (var e in entries.Values)
        {
            if (e.sector == null || !e.placed) continue;
            int x = e.x, y = e.y;
            foreach (var (bridge, first, second) in e.bridges)
            {
                Entry? other = null;
                string? letter = null;
                if (second == e && At(first, x, y - 1)) (other, letter) = (first, Directions.Down);
                else if (first == e && At(second, x, y + 1)) (other, letter) = (second, Directions.Up);
                else if (second == e && At(first, x - 1, y)) (other, letter) = (first, Directions.Left);
                else if (first == e && At(second, x + 1, y)) (other, letter) = (second, Directions.Right);
                if (other?.manager is { } manager) e.links.Add(new SectorLink(other.sector!, letter!, bridge, manager));
            }
            e.linkArray = e.links.ToArray();
            if (e.manager is { } own && Slot(own) is var slot and >= 0) bySlot[slot] = e;
        }
        foreach (var removed in m.RemovedBridges)
        {
            if (removed[BridgeRecord.OrientationSlot] == BridgeRecord.Horizontal)
            {
                EntryOf(removed[1]).blockedStubs |= RightStub;
                EntryOf(removed[2]).blockedStubs |= LeftStub;
            }
            else if (removed[BridgeRecord.OrientationSlot] == BridgeRecord.Vertical)
            {
                EntryOf(removed[1]).blockedStubs |= TopStub;
                EntryOf(removed[2]).blockedStubs |= BottomStub;
            }
        }
    }
}
