using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Puts the game camera where play begins: at its height, behind the start sector towards the
/// bottom rows, looking up the map. The camera's follow and pan behaviour takes over from here.
/// </summary>
public sealed class MapCameraStart : Component
{
    public float height = 6.5f;
    public float behind = 5f;
    public float pitch = 50f;
    public MapManager? mapM;

    public override void Start()
    {
        var map = mapM ??= Find("Map")?.GetComponent<MapManager>();
        if (map == null || map.FindSector(map.startSector)?.GetComponent<SectorManager>() is not { } start) return;
        var local = MapMeshes.SectorCentre(map, start.sectorX, start.sectorY);
        var world = Vector3.Transform(local, map.transform.WorldMatrix);
        transform.Position = new Vector3(world.X, height, world.Z - behind);
        transform.Rotation = MathUtil.Euler(pitch, 0, 0);
    }
}
