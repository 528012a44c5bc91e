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

    public override void Start()
    {
        var best = World.Results.Best(level);
        plate?.SetActive(best != null);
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
