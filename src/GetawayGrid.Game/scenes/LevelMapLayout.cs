using System.Numerics;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// Where the level buttons of the two maps stand. The road runs away from the viewer toward
/// −z in rows that turn back and forth; each level type has its own stretch of road, placed
/// so that the camera depth at which its levels fill the view is the depth at which the
/// music plays that type's group.
/// </summary>
public static class LevelMapLayout
{
    /// <summary>The ground point in the middle of the view lies this far ahead of the camera.</summary>
    public const float ViewAhead = MapMenuManager.PageDepth;

    /// <summary>Camera depths at which the normal map's music changes group (first entry: where the map opens).</summary>
    public static readonly float[] NormalBands = [-26f, -27f, -35f, -58f, -85f, -117f];

    /// <summary>The same for the greed map, which opens a little before its first change.</summary>
    public static readonly float[] GreedBands = [-25f, -26f, -31f, -39f, -45f, -50f];

    /// <summary>
    /// Where the greed map opens: a little past its first entry, so the nearest stop stands up
    /// clear of the help band in the bottom corner, and still before the music's first change.
    /// </summary>
    public const float GreedOpening = -25.5f;

    /// <summary>The first type's stretch begins this far above the middle of the opening view.</summary>
    public const float FirstStretchLead = 14f;

    public const float RowHalfWidth = 8f;
    /// <summary>
    /// The least depth between rows. Rows far up the screen are seen foreshortened; closer than
    /// this, the buttons of one row would stand over those of the next.
    /// </summary>
    public const float RowSpacing = 3.5f;
    public const int MaxPerRow = 5;

    /// <summary>World z range (top, bottom) of a type's stretch of road.</summary>
    public static (float top, float bottom) Stretch(float[] bands, int type)
    {
        var t = Math.Clamp(type, 0, bands.Length - 2);
        var top = bands[t] + ViewAhead + (t == 0 ? FirstStretchLead : 0f);
        var bottom = bands[t + 1] + ViewAhead;
        return (top, bottom);
    }

    /// <summary>Positions of the normal campaign's buttons, in table order.</summary>
    public static List<Vector3> Normal(IReadOnlyList<CampaignLevel> levels) => Lay(levels.Select(l => l.MapType).ToList(), NormalBands);

    /// <summary>Positions of the greed buttons, in table order.</summary>
    public static List<Vector3> Greed(IReadOnlyList<GreedButton> buttons) => Lay(buttons.Select(b => b.MapType).ToList(), GreedBands);

    private static List<Vector3> Lay(List<int> types, float[] bands)
    {
        var result = new Vector3[types.Count];
        var rowIndex = 0;
        foreach (var type in types.Distinct().OrderBy(t => t))
        {
            var members = Enumerable.Range(0, types.Count).Where(i => types[i] == type).ToList();
            var (top, bottom) = Stretch(bands, type);
            var length = top - bottom;
            var rows = Math.Max(1, Math.Min((int)Math.Ceiling(members.Count / (double)MaxPerRow) + (members.Count > 2 ? 1 : 0), Math.Max(1, (int)(length / RowSpacing))));
            var perRow = (int)Math.Ceiling(members.Count / (double)rows);
            for (var m = 0; m < members.Count; m++)
            {
                var row = m / perRow;
                var inRow = m % perRow;
                var count = Math.Min(perRow, members.Count - row * perRow);
                // A lone stop on its row stands off to the side its row turns to, so the road winds.
                var u = count == 1 ? 0.25f : inRow / (float)(count - 1);
                if ((rowIndex + row) % 2 == 1) u = 1 - u;
                var x = -RowHalfWidth + 2 * RowHalfWidth * u;
                var z = top - (row + 0.5f) * length / rows;
                result[members[m]] = new Vector3(x, 0, z);
            }
            rowIndex += rows;
        }
        return result.ToList();
    }
}
