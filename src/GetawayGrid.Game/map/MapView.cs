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

    // The roads are the largest mesh of a level start and need nothing of the scene once their
    // plan is read, so a worker builds them from the moment the map's nodes exist (the map
    // tells this view, or this view wakes after the map on its object) while the longest route
    // is searched and the scene is built, set up and dressed, and the first frame's own
    // handlers put them in place (their object is made then, so the drawing order stays).
    // Whoever asks first builds them: if no worker has taken them up by then, this thread does.
    private Lazy<Mesh>? roads;
    private MeshRenderer? roadsRenderer;
    private ThemeLook? look;

    public override void Awake()
    {
        if (mapM == null && GetComponent<MapManager>() is { sectors.Count: > 0 } map) BeginRoads(map);
    }

    /// <summary>Starts the roads of a map whose sectors and nodes are made (once; a later call is ignored).</summary>
    public void BeginRoads(MapManager map)
    {
        if (mapM != null) return;
        mapM = map;
        var theme = look = ThemeLook.For(map.levelType);
        var plan = MapMeshes.RoadPlan.Of(map);
        // Built in the memory of the last level's roads, which nothing draws any more.
        var into = KeptMeshes.Of(World).Take(MapMeshes.RoadsMesh);
        into.OnlyDrawn = true;
        var build = new Lazy<Mesh>(() => theme.Recolour(MapMeshes.BuildRoads(plan, into)), LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static b =>
        {
            // A failure is kept by the lazy value and raised where the frame asks for it.
            try { _ = b.Value; }
            catch (Exception) { }
        }, build, preferLocal: false);
        roads = build;
    }

    public override void Start()
    {
        if (mapM == null && (GetComponent<MapManager>() ?? Find("Map")?.GetComponent<MapManager>()) is { } map) BeginRoads(map);
        if (mapM == null || look == null) return;
        roadsRenderer = World.CreateObject(RoadsObject, mapM.transform).AddComponent<MeshRenderer>();
        roadsRenderer.material = new Material(Color.White);
        roadsRenderer.still = true;
        if (FindComponent<Camera>() is { } camera) camera.backgroundColor = look.Sky;
    }

    public override void OnDestroy() => KeptMeshes.Of(World).Give(roadsRenderer);

    public override void Update()
    {
        // Once the roads are in, nothing is left to do here for the rest of the level.
        enabled = false;
        if (roads == null) return;
        var mesh = roads.Value;
        roads = null;
        if (roadsRenderer.IsNullOrDestroyed()) return;
        if (mesh.Indices.Count > 0) roadsRenderer!.mesh = mesh;
        else Destroy(roadsRenderer!.gameObject);
    }
}
