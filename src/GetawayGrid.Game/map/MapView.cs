using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Assets.Themes;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Draws the generated map's ground and roads as one merged mesh in the colours of the level
/// type, a child of "Map" so it follows the map's scale, and gives the sky the theme's colour.
/// The scenery the nodes place is merged by <see cref="DressingBatch"/>.
/// </summary>
public sealed class MapView : Component
{
    public const string RoadsObject = "Map Roads";

    private MapManager? mapM;

    public override void Start()
    {
        mapM = GetComponent<MapManager>() ?? Find("Map")?.GetComponent<MapManager>();
        if (mapM == null) return;
        var look = ThemeLook.For(mapM.levelType);
        AddMesh(RoadsObject, look.Recolour(MapMeshes.BuildRoads(mapM)));
        if (FindComponent<Camera>() is { } camera) camera.backgroundColor = look.Sky;
    }

    private void AddMesh(string objectName, Mesh mesh)
    {
        if (mesh.Indices.Count == 0) return;
        var go = World.CreateObject(objectName, mapM!.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(Color.White);
        r.still = true;
    }
}
