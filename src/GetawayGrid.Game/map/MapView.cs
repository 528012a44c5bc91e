using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Draws the generated map as it stands after creation: one merged mesh for all ground and
/// roads and one for the roadblocks, children of "Map" so they follow the map's scale. The
/// nodes themselves carry no renderer.
/// </summary>
public sealed class MapView : Component
{
    public const string RoadsObject = "Map Roads";
    public const string BarriersObject = "Map Barriers";

    private MapManager? mapM;

    public override void Start()
    {
        mapM = GetComponent<MapManager>() ?? Find("Map")?.GetComponent<MapManager>();
        if (mapM == null) return;
        AddMesh(RoadsObject, MapMeshes.BuildRoads(mapM));
        AddMesh(BarriersObject, MapMeshes.BuildBarriers(mapM));
    }

    private void AddMesh(string objectName, Mesh mesh)
    {
        if (mesh.Indices.Count == 0) return;
        var go = World.CreateObject(objectName, mapM!.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(Color.White);
    }
}
