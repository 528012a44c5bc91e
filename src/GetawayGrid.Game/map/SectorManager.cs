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
    /// <summary>Enemy cars standing in this sector (kept by the cars as they come and go).</summary>
    internal int enemyCars;
    public int sectorY;
    public int mapX;
    public int mapY;
    public float midY;
    public string sectorType = "";
    public string nodeType = NodeTypes.Empty;
    public string specialType = SpecialTypes.None;
    public int gCost;
    public int hCost;
    public int fCost;
    public int gCostEnemy;
    public int fCostEnemy;

    /// <summary>
    /// Pursuit estimate: grid steps from this sector to the cell the player's car reported at
    /// the last frame's handlers while this sector was live. Worked out when read rather than
    /// every frame: the map notes the car's cell once a frame, and a sector catches up from that
    /// note, so a read sees what a per-frame refresh would have left.
    /// </summary>
    public int hCostEnemy
    {
        get
        {
            CatchUp();
            return _hCostEnemy;
        }
        set
        {
            CatchUp();
            _hCostEnemy = value;
        }
    }

    private int _hCostEnemy;
    // The map's note the value is as of, and whether this sector has had its first frame (before
    // it, no frame of its own would have refreshed it).
    private long _hCostNote;
    private bool _started;
    public int penalty = 1;
    public string previous = "";
    public string previousD = "";
    // The sector previous names and its component, as the pursuit search wrote them: the route
    // back follows them instead of looking each name up.
    internal GameObject? previousSector;
    internal SectorManager? previousManager;

    /// <summary>The map that made this sector (set at creation; looked up when a scene made the sector itself).</summary>
    internal MapManager? mapM;

    private MapManager? Map => mapM ??= Find("Map")?.GetComponent<MapManager>();

    public override void Start()
    {
        CatchUp();
        _started = true;
        var map = Map;
        if (map == null) return;
        mapX = map.mapX;
        mapY = map.mapY;
        midY = map.midY;
        hCost = Math.Abs(sectorX - map.endSectorNo) + Math.Abs(sectorY - (mapY - 1));
        transform.LocalPosition = SectorGrid.Centre(mapX, mapY, midY, sectorX, sectorY);
    }

    /// <summary>
    /// Takes the notes made since the value was last brought up to date. Liveness cannot have
    /// changed since then without a call to <see cref="OnLiveChanging"/> (which catches up
    /// first), so a sector live now was live at every one of those frames and the newest note is
    /// the one its own refresh would have left; a sector not live now took none of them.
    /// </summary>
    private void CatchUp()
    {
        // A sector not yet on an object has no frames and no map to look for.
        var map = mapM ?? (gameObject is null ? null : Map);
        if (map == null || map.cellNote == _hCostNote) return;
        if (_started && IsLive) _hCostEnemy = Math.Abs(sectorX - map.cellNoteX) + Math.Abs(sectorY - map.cellNoteY);
        _hCostNote = map.cellNote;
    }

    protected override void OnLiveChanging() => CatchUp();
}
