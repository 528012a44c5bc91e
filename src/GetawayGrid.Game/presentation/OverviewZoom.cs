using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Zooms the game camera out from the follow view to a view of the whole map and back: the
/// mouse wheel and = / - step through the way between them, the overview key (M unless the
/// player chose another) jumps to one end or the other.
/// The camera glides there; <see cref="CameraDrag"/> keeps following and panning underneath, so
/// coming back lands where the follow view has moved on to.
/// </summary>
public sealed class OverviewZoom : Component
{
    public const float KeyStep = 0.25f;
    public const float WheelStep = 0.2f;
    public const float Ease = 0.15f;
    /// <summary>How steeply the whole-map view looks down.</summary>
    public const float Pitch = 62f;

    public MapManager? mapM;
    public Camera? cam;

    /// <summary>Where the zoom is heading: 0 the follow view, 1 the whole map.</summary>
    public float zoom;

    /// <summary>Where it stands now, easing toward <see cref="zoom"/>.</summary>
    public float Shown { get; private set; }

    public bool WholeMap => zoom >= 0.5f;

    private sealed class StartWholeMapMark;

    /// <summary>Every game scene of this world opens on the whole-map view (the launcher's --overview, for looking and timing).</summary>
    public static void StartWholeMap(World world) => world.SetSingleton(typeof(StartWholeMapMark), new StartWholeMapMark());

    public override void Start()
    {
        mapM ??= Find("Map")?.GetComponent<MapManager>();
        cam ??= GetComponent<Camera>();
        if (World.GetSingleton<StartWholeMapMark>(typeof(StartWholeMapMark)) != null) zoom = Shown = 1;
    }

    public override void Update()
    {
        if (Platform.InputHolds.Active(World)) return;
        if (Input.Wheel != 0) zoom -= Input.Wheel * WheelStep;
        // Most frames no key goes down at all.
        if (Input.AnyKeyPressed)
        {
            if (Input.GetKeyDown(Key.Equal)) zoom -= KeyStep;
            if (Input.GetKeyDown(Key.Minus)) zoom += KeyStep;
            if (Play.KeyBindings.Of(World).Pressed(Input, Play.GameAction.Overview)) zoom = WholeMap ? 0 : 1;
        }
        zoom = Math.Clamp(zoom, 0, 1);
        if (Shown == zoom)
        {
            Shown = zoom;
            return;
        }
        Shown = Accessibility.ReducedMotion(World) ? zoom : Shown + (zoom - Shown) * Ease;
        if (MathF.Abs(zoom - Shown) < 0.001f) Shown = zoom;
    }

    /// <summary>The camera's placement between the follow view and the whole-map view.</summary>
    public (Vector3 position, Quaternion rotation) Blend(Vector3 follow, Quaternion followRotation)
    {
        if (Shown <= 0f || mapM == null) return (follow, followRotation);
        var (p, r) = WholeMapView();
        // Ease in and out, so the start and end of a zoom are gentle.
        var t = Shown * Shown * (3 - 2 * Shown);
        return (Vector3.Lerp(follow, p, t), Quaternion.Slerp(followRotation, r, t));
    }

    /// <summary>A view looking down on the whole map, the road in and the tunnel out included, with room for the HUD.</summary>
    public (Vector3 position, Quaternion rotation) WholeMapView()
    {
        var m = mapM!;
        var a = Vector3.Transform(SectorGrid.Centre(m.mapX, m.mapY, m.midY, 0, 0) - new Vector3(1.5f, 0, 3.5f), m.transform.WorldMatrix);
        var b = Vector3.Transform(SectorGrid.Centre(m.mapX, m.mapY, m.midY, m.mapX - 1, m.mapY - 1) + new Vector3(1.5f, 0, 3.5f), m.transform.WorldMatrix);
        var centre = (a + b) / 2;
        var width = MathF.Abs(b.X - a.X);
        var depth = MathF.Abs(b.Z - a.Z);
        var fov = (cam?.fieldOfView ?? 50f) * MathUtil.Deg2Rad;
        var aspect = Input.ScreenWidth / (float)Math.Max(1, Input.ScreenHeight);
        var tan = MathF.Tan(fov / 2);
        var pitch = Pitch * MathUtil.Deg2Rad;
        // Far enough that the map's depth (foreshortened by the pitch) and its width both fit,
        // with a margin for the HUD panels along the edges.
        var dist = MathF.Max(depth * MathF.Sin(pitch) / (2 * tan), width / (2 * tan * aspect)) * 1.3f + 1f;
        var rotation = MathUtil.Euler(Pitch, 0, 0);
        var forward = MathUtil.Forward(rotation);
        return (centre - forward * dist, rotation);
    }
}
