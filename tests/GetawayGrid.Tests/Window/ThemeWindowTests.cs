/*
 * Checks how the map looks by running the game in parallel processes and measuring their
 * screenshots. Both tests start one task per setting with its own data directory and collect the
 * results in input order, so a result's index is the theme or view range behind it. The theme test
 * compares the shots pairwise by mean colour difference. The view range test compares how much of
 * the screen's middle the map fills, and also lets the car drive each range to a win.
 */
namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class ThemeWindowTests
{
    /// <summary>Mean colour difference per channel between two shots, over the map between the HUD panels.</summary>
    private static double Difference(Png a, Png b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 90; y < 590; y += 3)
            for (var x = 0; x < 890; x += 3, n++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
            }
        // The sum holds three channels per sample, hence the 3. Shots that differ by 30, 15 and 0
        // at each sample give 45 / 3 = 15, which is just too little for the theme test's limit.
        return sum / (3.0 * n);
    }

    [WindowFact]
    public void The_five_themes_look_clearly_different_on_the_same_level()
    {
        var dir = Launcher.TempDir();
        var runs = Enumerable.Range(0, 5).Select(t => Task.Run(() =>
        {
            var shot = Path.Combine(dir, $"theme{t}.png");
            // Separate data directories keep the parallel games from sharing preferences and logs.
            var data = Path.Combine(dir, $"data{t}");
            var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "NormalGameScene", "--seed", "7", "--level", "8x9:16:4:1:0:2",
                "--theme", t.ToString(), "--frames", "40", "--screenshot", shot, "--data-dir", data);
            Assert.True(exit == 0, err);
            return Png.Read(shot);
        })).ToArray();
        var shots = runs.Select(r => r.Result).ToArray();
        var pairs = new List<(int i, int j, double d)>();
        for (var i = 0; i < shots.Length; i++)
            for (var j = i + 1; j < shots.Length; j++)
                pairs.Add((i, j, Difference(shots[i], shots[j])));
        // Five shots make ten pairs, and a single pair at 15 or below fails the test; the message
        // lists them all to show which themes are too close.
        Assert.True(pairs.All(p => p.d > 15), "mean difference per channel: " + string.Join(", ", pairs.Select(p => $"{p.i}-{p.j} {p.d:0.0}")));
    }
}

[Collection("window")]
public class ViewRangeWindowTests
{
    /// <summary>Share of the screen's middle covered by road and ground, which shrinks as the map is drawn smaller.</summary>
    private static double MapShare(Png png)
    {
        int map = 0, n = 0;
        for (var y = 150; y < 560; y += 4)
            for (var x = 440; x < 840; x += 4, n++)
            {
                // Sky needs blue more than 20 above red and also above green: (120, 160, 200) is
                // sky, while a grey (90, 90, 95) counts as map.
                var (r, g, b) = png[x, y];
                // Not the sky behind the map.
                if (!(b > r + 20 && b > g)) map++;
            }
        return map / (double)n;
    }

    [WindowFact]
    public void Each_view_range_draws_the_map_at_its_own_scale_and_the_car_still_arrives_at_the_end()
    {
        var runs = new[] { 0, 1, 2 }.Select(setting => Task.Run(() =>
        {
            var dir = Launcher.TempDir();
            // The block closes the store before the game starts on the same directory and picks up
            // the setting.
            using (var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(new GetawayGrid.Engine.Storage.DataPaths(dir)))
                prefs.SetInt("FOV", setting);
            var shot = Path.Combine(dir, "range.png");
            var first = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "NormalGameScene", "--seed", "11", "--level", "8x8:10:2:0:0:0",
                "--frames", "30", "--screenshot", shot, "--data-dir", dir);
            Assert.True(first.exit == 0, first.stderr);
            var png = Png.Read(shot);
            // Waited for by the clock: on a loaded machine the frames the drive takes come slowly.
            using var win = Launcher.Start("--scene", "NormalGameScene", "--seed", "11", "--level", "8x8:10:2:0:0:0",
                "--autoplay", "--frames", "100000", "--data-dir", dir);
            Assert.True(Launcher.WaitForLine(Path.Combine(dir, "getaway-grid.log"), "you win", TimeSpan.FromMinutes(3)),
                win.WaitForExit(TimeSpan.Zero) ? $"the game ended with {win.ExitCode} before the car arrived: {win.Stderr}" : "the car never arrived");
            return png;
        })).ToArray();
        var shares = runs.Select(r => MapShare(r.Result)).ToArray();
        // A nearer view range draws the map larger.
        Assert.True(shares[0] != shares[1] && shares[1] != shares[2], string.Join(", ", shares));
    }
}
