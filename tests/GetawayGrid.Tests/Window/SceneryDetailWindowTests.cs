using System.Globalization;
using System.Text.RegularExpressions;

namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class SceneryDetailWindowTests
{
    /// <summary>
    /// At the follow view the scenery squares near the camera come from the full meshes and those
    /// far up the screen from the plainer copies made on the level's second frame; drawn in full,
    /// the follow view then sends fewer triangles than the whole-map view. Without the plainer
    /// copies (not made, not handed to the near meshes, or picked the wrong way round) theme 2's
    /// follow view sends some 8,000 more than its whole-map view.
    /// </summary>
    [WindowFact]
    public void Far_squares_of_the_follow_view_are_drawn_from_the_plainer_copies()
    {
        var dir = Launcher.TempDir();
        var runs = new[] { "follow", "overview" }.Select(view => Task.Run(() =>
        {
            var args = new List<string> { "--scene", "NormalGameScene", "--seed", "7", "--level", "12x14:40:20:5:2:3", "--theme", "2",
                "--frames", "20", "--frame-stats", "--still-scenery", "off", "--data-dir", Path.Combine(dir, view) };
            if (view == "overview") args.Add("--overview");
            var (exit, stdout, err) = Launcher.Run(TimeSpan.FromMinutes(2), args.ToArray());
            Assert.True(exit == 0, err);
            var line = Regex.Match(stdout, @"triangles: (\d+) sent in the last frame, (\d+) of them from plainer copies  scenery squares: (\d+) full, (\d+) plain");
            Assert.True(line.Success, $"{view}: " + stdout);
            int At(int group) => int.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
            return (view, line: line.Value, triangles: At(1), plainTriangles: At(2), full: At(3), plain: At(4));
        })).ToArray();
        var follow = runs[0].Result;
        var overview = runs[1].Result;
        Assert.True(follow.full > 0 && follow.plain > 0, follow.line);
        Assert.InRange(follow.plainTriangles, 1, follow.triangles / 2);
        Assert.True(follow.triangles < overview.triangles, $"follow: {follow.line}; overview: {overview.line}");
    }
}
