namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class GameWindowTests
{
    private static bool Asphalt((byte r, byte g, byte b) c) =>
        Math.Abs(c.r - c.g) < 12 && Math.Abs(c.g - c.b) < 16 && c.r is > 45 and < 120;

    [WindowFact]
    public void A_level_reads_as_a_road_maze_with_the_hud_over_it()
    {
        var dir = Launcher.TempDir();
        var shot = Path.Combine(dir, "level.png");
        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "NormalGameScene", "--seed", "7", "--frames", "60", "--screenshot", shot, "--data-dir", dir);
        Assert.True(exit == 0, err);
        var png = Png.Read(shot);

        var road = 0;
        var total = 0;
        for (var y = 120; y < 600; y += 4)
            for (var x = 0; x < 900; x += 4, total++)
                if (Asphalt(png[x, y])) road++;
        var share = road / (double)total;
        Assert.InRange(share, 0.08, 0.7); // roads, but not a grey screen

        // The fuel gauge's fill is drawn green at the start of a level.
        static bool Green((byte r, byte g, byte b) c) => c.g > 200 && c.r < 60 && c.b < 60;
        Assert.True(png.CountBlobs(90, 20, 320, 70, Green, minSize: 200) >= 1, "no fuel gauge");
    }

    [WindowFact]
    public void The_computer_driver_can_win_a_level_in_the_window()
    {
        var dir = Launcher.TempDir();
        var shot = Path.Combine(dir, "win.png");
        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "NormalGameScene", "--seed", "11", "--autoplay", "--frames", "900", "--screenshot", shot, "--data-dir", dir);
        Assert.True(exit == 0, err);
        Assert.Contains("you win", err);
        Assert.True(File.Exists(shot));
    }
}
