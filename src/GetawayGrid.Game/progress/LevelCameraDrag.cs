using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// Pans the level-select camera in depth by a vertical drag (or the mouse wheel), between
/// −26 and the far end of the map of its mode, and remembers the depth per mode.
/// </summary>
public sealed class LevelCameraDrag : Component
{
    public const float NearLimit = -26f;
    public const float NormalFarLimit = -117f;
    public const float GreedFarLimit = -50f;
    /// <summary>Depth moved by one notch of the mouse wheel.</summary>
    public const float WheelStep = 3f;

    public float panSpeed = 2f;
    public bool greed;
    private Vector3 panOrigin;
    private Vector3 oldPos;
    private float zStart;
    private bool dragging;

    public string Key => greed ? PrefKeys.GreedCameraPos : PrefKeys.CameraPos;

    public float FarLimit => greed ? GreedFarLimit : NormalFarLimit;

    public override void Start()
    {
        var p = transform.Position;
        zStart = World.Preferences.FloatWithDefault(Key, p.Z);
        transform.Position = new Vector3(p.X, p.Y, zStart);
    }

    /// <summary>Depth moved per frame while the keyboard's focus sits near an edge of the map.</summary>
    public const float FocusFollowStep = 0.5f;

    private Camera? cam;

    /// <summary>
    /// Keyboard play: a level button focused near the top or bottom of the window brings the
    /// map along, so the arrow keys can walk the whole road.
    /// </summary>
    private void FollowFocus()
    {
        if (!World.FocusVisible || World.FocusedWidget is not Button b || b.GetComponent<Map.LevelSelect>() == null) return;
        cam ??= GetComponent<Camera>();
        var anchor = b.transform.Parent?.gameObject.GetComponent<Presentation.ScreenAnchor>();
        if (cam == null || anchor?.target == null) return;
        var h = Input.ScreenHeight;
        var (px, inFront) = cam.WorldToScreenPoint(anchor.target.Position, Input.ScreenWidth, h);
        if (!inFront) return;
        var p = transform.Position;
        var z = p.Z;
        if (px.Y > h * 0.72f) z = Math.Max(FarLimit, z - FocusFollowStep);
        else if (px.Y < h * 0.25f) z = Math.Min(Math.Max(NearLimit, p.Z), z + FocusFollowStep);
        if (z == p.Z) return;
        transform.Position = new Vector3(p.X, p.Y, z);
        World.Preferences.SetFloat(Key, z);
    }

    public override void Update()
    {
        var input = Input;
        // Only the map page scrolls: a drag on a slider of the options page or across the shop
        // must not move the map behind it.
        var onMap = transform.Position.X == 0f;
        if (input.GetMouseButtonDown(0))
        {
            dragging = onMap;
            oldPos = transform.Position;
            var v = input.ScreenToViewport(input.PointerPosition);
            panOrigin = new Vector3(v.X, v.Y, 0);
        }
        if (dragging && input.GetMouseButton(0))
        {
            var d = input.ScreenToViewport(input.PointerPosition).Y - panOrigin.Y;
            var z = transform.Position.Z;
            if ((d > 0 && z >= FarLimit) || (d < 0 && z <= NearLimit))
                transform.Position = oldPos - new Vector3(0, 0, d * 20f) * panSpeed;
        }
        if (dragging && input.GetMouseButtonUp(0))
        {
            dragging = false;
            World.Preferences.SetFloat(Key, transform.Position.Z);
        }
        if (onMap && !dragging) FollowFocus();
        if (onMap && input.Wheel != 0f && !input.GetMouseButton(0))
        {
            var p = transform.Position;
            // Wheel up shows the map further back (toward the start), as dragging down does.
            var z = Math.Clamp(p.Z + input.Wheel * WheelStep, FarLimit, Math.Max(NearLimit, p.Z));
            transform.Position = new Vector3(p.X, p.Y, z);
            World.Preferences.SetFloat(Key, z);
        }
    }
}
