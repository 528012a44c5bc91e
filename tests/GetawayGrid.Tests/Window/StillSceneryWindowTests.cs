using System.Globalization;
using System.Text.RegularExpressions;

namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class StillSceneryWindowTests
{
    /// <summary>
    /// While the camera rests, frames start from the kept picture of the map and its scenery; the
    /// last frame, drawn again in the same frame without the picture, must look the same: cars
    /// hidden by buildings as before, see-through marks over the road, nothing missing. What may
    /// differ is a pixel row along some edges (the picture is rasterised upside down).
    /// </summary>
    [WindowFact]
    public void Frames_drawn_from_the_kept_picture_match_frames_drawn_whole_at_both_views()
    {
        var dir = Launcher.TempDir();
        var runs = new[] { ("follow", "4"), ("overview", "0"), ("overview", "2") }.Select(v => Task.Run(() =>
        {
            var (view, theme) = v;
            var args = new List<string> { "--scene", "NormalGameScene", "--seed", "7", "--level", "12x14:40:20:5:2:3", "--theme", theme,
                "--frames", "40", "--frame-stats", "--still-scenery", "check", "--data-dir", Path.Combine(dir, view + theme) };
            if (view == "overview") args.Add("--overview");
            var (exit, stdout, err) = Launcher.Run(TimeSpan.FromMinutes(2), args.ToArray());
            Assert.True(exit == 0, err);
            return (view, theme, stdout);
        })).ToArray();
        foreach (var (view, theme, stdout) in runs.Select(r => r.Result))
        {
            var check = Regex.Match(stdout, @"still scenery check: (\d+) of (\d+) pixels differ \(last frame from the picture\)");
            Assert.True(check.Success, $"{view} {theme}: " + stdout);
            var share = int.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(check.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.True(share < 0.002, $"{view} theme {theme}: {share:P2} of the pixels differ");
            // The camera rests from the first frames on: nearly every frame comes from one picture.
            var kept = Regex.Match(stdout, @"frames from the picture: (\d+) of (\d+)  pictures made: (\d+)");
            Assert.True(kept.Success, stdout);
            Assert.True(int.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture) >= 30, $"{view} {theme}: " + kept.Value);
            Assert.Equal("1", kept.Groups[3].Value);
        }
    }
}
