using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Under a level button of the map: the stars of the level's best win and its best points, from
/// the results store. A level never won shows three empty stars and no points.
/// </summary>
public sealed class LevelStars : Component
{
    public static readonly Color StarGold = new(1f, 0.82f, 0.2f);

    /// <summary>The level button's name, the key of its best.</summary>
    public string level = "";
    public Text? stars, points;

    public override void Start()
    {
        var best = World.Results.Best(level);
        if (stars != null) stars.text = Line(best?.Stars ?? 0);
        if (points != null) points.text = best is { Stars: > 0 } b ? b.Points.ToString() : "";
    }

    public static string Line(int count)
    {
        count = Math.Clamp(count, 0, 3);
        return new string('★', count) + new string('☆', 3 - count);
    }
}
