using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Map;

/// <summary>
/// A developer's check of a generated map: unlit markers on the start (green), the end (gold)
/// and along the longest route, drawn over everything. F3 shows and hides it; the environment
/// variable GETAWAY_GRID_OVERLAY=1 shows it from the start (for screenshots).
/// </summary>
public sealed class MapDevOverlay : Component
{
    public const string OverlayObject = "Dev Overlay";
    public const string EnvironmentVariable = "GETAWAY_GRID_OVERLAY";

    /// <summary>Whether the markers show; set from outside, they follow in the frame's handler as after F3.</summary>
    public bool visible
    {
        get;
        set
        {
            field = value;
            Wake();
        }
    }

    private GameObject? overlay;

    public override void Awake()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "1") visible = true;
    }

    public override void Start()
    {
        var map = GetComponent<MapManager>() ?? Find("Map")?.GetComponent<MapManager>();
        if (map == null) return;
        overlay = World.CreateObject(OverlayObject, map.transform);
        var r = overlay.AddComponent<MeshRenderer>();
        // Built only if it is ever drawn: players never open it, and a level start has no time to spare.
        var mesh = new Mesh("map overlay");
        mesh.FillWhenRead(() => MapMeshes.BuildOverlay(map, mesh));
        r.mesh = mesh;
        // Blended, so the pads' see-through middles let the road and the cars show.
        r.material = new Material(new Color(1f, 1f, 1f, 0.98f), lit: false);
        r.overlay = true;
        overlay.SetActive(visible);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) visible = !visible;
        if (overlay != null && overlay.activeSelf != visible) overlay.SetActive(visible);
        // Only a key press can change what it shows (or a caller setting visible).
        RestUntilInput();
    }
}
