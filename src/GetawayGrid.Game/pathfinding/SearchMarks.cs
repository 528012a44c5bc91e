using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Routes;

/// <summary>
/// A search's open-list and closed-set membership, kept by the search itself: one mark per grid
/// cell, holding the number of the search that put the sector there, so every new search starts
/// with nothing marked and membership costs no lookup. A sector off its map's grid (only a
/// hand-made scene has one) is marked in a small side table.
/// </summary>
internal sealed class SearchMarks
{
    private long[] open = Array.Empty<long>();
    private long[] closed = Array.Empty<long>();
    private Dictionary<SectorManager, (long open, long closed)>? offGrid;
    private int mapX, mapY;
    private long search;

    /// <summary>Starts a new search over a map of that size.</summary>
    public void Begin(int columns, int rows)
    {
        (mapX, mapY) = (Math.Max(0, columns), Math.Max(0, rows));
        var n = mapX * mapY;
        if (open.Length < n)
        {
            open = new long[n];
            closed = new long[n];
        }
        search++;
    }

    private int Slot(SectorManager s) =>
        (uint)s.sectorX < (uint)mapX && (uint)s.sectorY < (uint)mapY ? s.sectorX * mapY + s.sectorY : -1;

    public bool IsOpen(SectorManager s)
    {
        var i = Slot(s);
        return i >= 0 ? open[i] == search : offGrid != null && offGrid.TryGetValue(s, out var m) && m.open == search;
    }

    public bool IsClosed(SectorManager s)
    {
        var i = Slot(s);
        return i >= 0 ? closed[i] == search : offGrid != null && offGrid.TryGetValue(s, out var m) && m.closed == search;
    }

    public void Open(SectorManager s) => Set(s, true, search);

    /// <summary>Takes the sector off the open list and into the closed set.</summary>
    public void Close(SectorManager s)
    {
        Set(s, true, 0);
        Set(s, false, search);
    }

    private void Set(SectorManager s, bool isOpen, long value)
    {
        var i = Slot(s);
        if (i >= 0)
        {
            (isOpen ? open : closed)[i] = value;
            return;
        }
        offGrid ??= new Dictionary<SectorManager, (long, long)>();
        offGrid.TryGetValue(s, out var m);
        offGrid[s] = isOpen ? (value, m.closed) : (m.open, value);
    }
}
