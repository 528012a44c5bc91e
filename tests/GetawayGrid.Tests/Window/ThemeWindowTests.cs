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
        return sum / (3.0 * n);
    }

    [WindowFact]
    public void The_five_themes_look_clearly_different_on_the_same_level()
    {
        var dir = Launcher.TempDir();
        var runs = Enumerable.Range(0, 5).Select(t => Task.Run(() =>
        {
            var shot = Path.Combine(dir, $"theme{t}.png");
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
        Assert.True(pairs.All(p => p.d > 15), "mean difference per channel: " + string.Join(", ", pairs.Select(p => $"{p.i}-{p.j} {p.d:0.0}")));
    }
}
