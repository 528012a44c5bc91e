using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Under a level button of the map, on a dark plate of its own so it reads over road, grass and
/// barrier alike: the stars of the level's best win and its best points, from the results store.
/// A level tried but never won shows empty stars and how many tries it took so far; a level
/// never played shows no plate.
/// </summary>
public sealed class LevelStars : Component
{
    public static readonly Color StarGold = new(1f, 0.82f, 0.2f);

    /// <summary>The level button's name, the key of its best.</summary>
    public string level = "";
    public Text? stars, points;
    public GameObject? plate;

    /// <summary>The level has been played: its plate is shown wherever there is room for it.</summary>
    public bool HasBest { get; private set; }

    public override void Start()
    {
        var best = World.Results.Best(level);
        HasBest = best != null;
        plate?.SetActive(HasBest);
        if (stars != null) stars.text = Line(best?.Stars ?? 0);
        if (points == null) return;
        if (best is { Won: true } b) points.text = b.Points.ToString();
        else if (best is { Tries: > 0 } t) Strings.Bind(points, t.Tries == 1 ? "select.oneTry" : "select.tries", t.Tries);
        else points.text = "";
    }

    public static string Line(int count)
    {
        count = Math.Clamp(count, 0, 3);
        return new string('★', count) + new string('☆', 3 - count);
    }
}

/// <summary>
/// Far up the level map the rows of buttons come close together, and a level's plate would lie
/// half under the buttons of the row in front: a plate that another level's button covers is put
/// away until the rows spread out again, as the map is dragged toward them.
/// </summary>
public sealed class PlateClearance : Component
{
    public readonly List<LevelStars> levels = new();
    public Camera? cam;

    private (System.Numerics.Vector3 at, int w, int h, float ui)? doneFor;
    private bool settled;

    public override void Update()
    {
        if (cam == null || levels.Count == 0) return;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var key = (cam.transform.Position, w, h, World.UiScale);
        // The buttons' anchors follow the camera in their own update, after this one: once the
        // camera rests, one more look sees them where they came to rest.
        if (doneFor == key)
        {
            if (settled) return;
            settled = true;
        }
        else settled = false;
        doneFor = key;
        foreach (var l in levels) l.plate?.SetActive(l.HasBest);
        var placed = UiLayout.Layout(World, w, h);
        var buttons = new List<(GameObject owner, ScreenRect rect)>();
        var plates = new Dictionary<GameObject, ScreenRect>();
        var owners = levels.Select(l => l.gameObject).ToHashSet();
        foreach (var p in placed)
        {
            if (p.Widget is Button && owners.Contains(p.Widget.gameObject)) buttons.Add((p.Widget.gameObject, p.Rect));
            else if (p.Widget.transform.Parent?.gameObject is { } parent && owners.Contains(parent) && p.Widget.gameObject.name == PlateName)
                plates[parent] = p.Rect;
        }
        foreach (var l in levels)
        {
            if (l.plate == null || !plates.TryGetValue(l.gameObject, out var r)) continue;
            foreach (var (owner, b) in buttons)
                if (owner != l.gameObject && r.X < b.X + b.Width - 1 && b.X < r.X + r.Width - 1 && r.Y < b.Y + b.Height - 1 && b.Y < r.Y + r.Height - 1)
                {
                    l.plate.SetActive(false);
                    break;
                }
        }
    }

    public const string PlateName = "Best Plate";
}
