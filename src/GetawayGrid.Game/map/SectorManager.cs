using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>What a sector needs of the player's car: the grid cell the car last reported.</summary>
public interface IPlayerCell
{
    int currentX { get; }
    int currentY { get; }
}

/// <summary>
/// One road crossing of the map ("Sector-x-y", a child of "Map"): its place in the grid, its
/// type codes and the scores the searches leave on it.
/// </summary>
public sealed class SectorManager : Component
{
    public int sectorX;
    public int sectorY;
    public int mapX;
    public int mapY;
    public float midY;
    public string sectorType = "";
    public string nodeType = "E";
    public string specialType = "NA";
    public int gCost;
    public int hCost;
    public int fCost;
    public int gCostEnemy;
    public int hCostEnemy;
    public int fCostEnemy;
    public int penalty = 1;
    public string previous = "";
    public string previousD = "";

    // Search marks: a sector is in a search's open list or closed set when its mark holds that
    // search's number, so membership costs no lookup. Every search takes a number never used before.
    internal long pathOpen, pathClosed, pursuitOpen, pursuitClosed;
    // The map index's entry for this sector, so a search holding the component skips the lookup.
    internal object? indexOwner, indexEntry;
    private static long lastSearch;

    internal static long NextSearch() => Interlocked.Increment(ref lastSearch);

    /// <summary>The map that made this sector (set at creation; looked up when a scene made the sector itself).</summary>
    internal MapManager? mapM;

    private MapManager? Map => mapM ??= Find("Map")?.GetComponent<MapManager>();

    public override void Start()
    {
        var map = Map;
        if (map == null) return;
        mapX = map.mapX;
        mapY = map.mapY;
        midY = map.midY;
        hCost = Math.Abs(sectorX - map.endSectorNo) + Math.Abs(sectorY - (mapY - 1));
        transform.LocalPosition = new Vector3((sectorX - mapX / 2) * 3, 0, (sectorY - mapY / 2) * 3 + midY);
    }

    public override void Update()
    {
        if (Map is { } map && map.TryGetPlayerCell(out var cx, out var cy))
            hCostEnemy = Math.Abs(sectorX - cx) + Math.Abs(sectorY - cy);
    }
}
