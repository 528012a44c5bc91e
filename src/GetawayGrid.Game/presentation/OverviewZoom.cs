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
    public float zoom
    {
        get;
        set
        {
            field = value;
            Wake();
        }
    }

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
        ShowClouds();
    }

    /// <summary>The clouds over the map; seen from high above they would hide whole sectors, the player's car among them.</summary>
    public GameObject? clouds;

    /// <summary>From this much zoom out the clouds are left out.</summary>
    public const float CloudlessZoom = 0.3f;

    private void ShowClouds()
    {
        var show = Shown < CloudlessZoom;
        if (clouds != null && clouds.activeSelf != show) clouds.SetActive(show);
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
            // Settled: only the player's wheel or keys, or a new heading, start it again.
            RestUntilInput();
            return;
        }
        Shown = Accessibility.ReducedMotion(World) ? zoom : Shown + (zoom - Shown) * Ease;
        if (MathF.Abs(zoom - Shown) < 0.001f) Shown = zoom;
        ShowClouds();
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

    /// <summary>
    /// The HUD's panels and buttons that stay on screen over the board; the whole-map view keeps
    /// the map out from under those shown. Passing panels and messages (the hints, a hint's
    /// line, the last-move warning) are left out, so opening one never moves the view.
    /// </summary>
    public readonly List<GameObject> covers = new();

    /// <summary>Room left between the map and the screen's edges and the HUD, in pixels.</summary>
    public const float Gap = 8f;

    /// <summary>A view looking down on the whole map, the road in and the tunnel out included, framed in the screen's free area.</summary>
    public (Vector3 position, Quaternion rotation) WholeMapView()
    {
        var m = mapM!;
        var a = Vector3.Transform(SectorGrid.Centre(m.mapX, m.mapY, m.midY, 0, 0) - new Vector3(1.5f, 0, 3.5f), m.transform.WorldMatrix);
        var b = Vector3.Transform(SectorGrid.Centre(m.mapX, m.mapY, m.midY, m.mapX - 1, m.mapY - 1) + new Vector3(1.5f, 0, 3.5f), m.transform.WorldMatrix);
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var key = (a, b, w, h, World.UiScale, cam?.fieldOfView ?? 50f, ActiveCovers());
        if (viewFor == key) return view;
        viewFor = key;
        var corners = new[] { a, new Vector3(b.X, a.Y, a.Z), new Vector3(a.X, b.Y, b.Z), b };
        var fov = (cam?.fieldOfView ?? 50f) * MathUtil.Deg2Rad;
        var free = FreeArea(w, h, MathF.Abs(b.X - a.X), MathF.Abs(b.Z - a.Z) * MathF.Sin(Pitch * MathUtil.Deg2Rad));
        view = Frame(corners, free, w, h, fov);
        return view;
    }

    private (Vector3, Vector3, int, int, float, float, int)? viewFor;
    private (Vector3 position, Quaternion rotation) view;

    // Which covers are shown, as bits: a cover that comes or goes (the sponsor button) re-frames the map.
    private int ActiveCovers()
    {
        var bits = 0;
        for (var i = 0; i < covers.Count && i < 31; i++)
            if (covers[i] is { IsDestroyed: false, activeInHierarchy: true }) bits |= 1 << i;
        return bits;
    }

    /// <summary>
    /// The largest rectangle of the screen that no shown cover overlaps, judged by how large a
    /// map of <paramref name="mapWidth"/> by <paramref name="mapDepth"/> would show in it.
    /// </summary>
    public ScreenRect FreeArea(int w, int h, float mapWidth, float mapDepth)
    {
        var rects = new List<ScreenRect>();
        if (covers.Count > 0)
        {
            var shown = new HashSet<GameObject>();
            foreach (var c in covers) if (c is { IsDestroyed: false, activeInHierarchy: true }) shown.Add(c);
            foreach (var p in UiLayout.Layout(World, w, h))
                if (shown.Contains(p.Widget.gameObject))
                    rects.Add(new ScreenRect(p.Rect.X - Gap, p.Rect.Y - Gap, p.Rect.Width + 2 * Gap, p.Rect.Height + 2 * Gap));
        }
        return LargestFree(rects, new ScreenRect(Gap, Gap, w - 2 * Gap, h - 2 * Gap), mapWidth, mapDepth);
    }

    /// <summary>The rectangle inside <paramref name="screen"/> clear of every one of <paramref name="taken"/> that holds the largest map of this shape.</summary>
    public static ScreenRect LargestFree(IReadOnlyList<ScreenRect> taken, ScreenRect screen, float mapWidth, float mapDepth)
    {
        var xs = new List<float> { screen.X, screen.X + screen.Width };
        foreach (var r in taken) { xs.Add(r.X); xs.Add(r.X + r.Width); }
        xs = xs.Select(x => Math.Clamp(x, screen.X, screen.X + screen.Width)).Distinct().Order().ToList();
        var best = screen with { Width = 0, Height = 0 };
        var bestScale = -1f;
        var blocked = new List<(float top, float bottom)>();
        for (var i = 0; i < xs.Count; i++)
            for (var j = i + 1; j < xs.Count; j++)
            {
                var (x0, x1) = (xs[i], xs[j]);
                // For this span across, the tallest run down the screen that nothing covers.
                blocked.Clear();
                foreach (var r in taken)
                    if (r.X < x1 && r.X + r.Width > x0) blocked.Add((r.Y, r.Y + r.Height));
                blocked.Sort();
                var top = screen.Y;
                void Try(float y0, float y1)
                {
                    if (y1 <= y0) return;
                    var scale = MathF.Min((x1 - x0) / Math.Max(mapWidth, 1e-3f), (y1 - y0) / Math.Max(mapDepth, 1e-3f));
                    if (scale > bestScale) (bestScale, best) = (scale, new ScreenRect(x0, y0, x1 - x0, y1 - y0));
                }
                foreach (var (t, bottom) in blocked)
                {
                    Try(top, Math.Min(t, screen.Y + screen.Height));
                    top = Math.Max(top, bottom);
                }
                Try(top, screen.Y + screen.Height);
            }
        return best;
    }

    /// <summary>The camera, looking down at <see cref="Pitch"/>, placed so the map's corners fill <paramref name="free"/> and stay inside it.</summary>
    private static (Vector3 position, Quaternion rotation) Frame(Vector3[] corners, ScreenRect free, int w, int h, float fov)
    {
        var rotation = MathUtil.Euler(Pitch, 0, 0);
        var forward = MathUtil.Forward(rotation);
        var right = MathUtil.Right(rotation);
        var up = MathUtil.Up(rotation);
        var tan = MathF.Tan(fov / 2);
        var aspect = w / (float)h;
        var aim = (corners[0] + corners[3]) / 2;
        var dist = 40f;
        // The map is nearer at its bottom edge than at its top, so the fit is found by a few
        // rounds of looking through the camera and correcting its distance and aim.
        for (var round = 0; round < 40; round++)
        {
            var pos = aim - forward * dist;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                var rel = c - pos;
                var z = MathF.Max(Vector3.Dot(rel, forward), 1e-3f);
                var sx = (Vector3.Dot(rel, right) / (z * tan * aspect) + 1f) * 0.5f * w;
                var sy = (1f - Vector3.Dot(rel, up) / (z * tan)) * 0.5f * h;
                (minX, maxX, minY, maxY) = (MathF.Min(minX, sx), MathF.Max(maxX, sx), MathF.Min(minY, sy), MathF.Max(maxY, sy));
            }
            var grow = MathF.Max((maxX - minX) / Math.Max(free.Width, 1f), (maxY - minY) / Math.Max(free.Height, 1f));
            // A pixel's width in the world at the aim's depth, for moving the picture across.
            var perPixel = 2 * dist * tan / h;
            var shift = free.Center - new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
            aim += -right * shift.X * perPixel + up * shift.Y * perPixel;
            dist *= grow;
            if (MathF.Abs(grow - 1) < 1e-4f && shift.Length() < 0.25f) break;
        }
        return (aim - forward * dist, rotation);
    }
}
