namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class LevelMapWindowTests
{
    /// <summary>
    /// The normal map as a new player first sees it: the page name in gold at the top, the
    /// first level's blue button and the grey buttons of the locked ones along the road.
    /// </summary>
    [WindowFact]
    public void The_level_map_shows_its_page_name_and_the_open_and_locked_levels()
    {
        var dir = Launcher.TempDir();
        var shot = Path.Combine(dir, "map.png");
        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "NormalLevelSelectScene", "--frames", "90", "--screenshot", shot, "--data-dir", dir);
        Assert.True(exit == 0, err);
        var png = Png.Read(shot);

        static bool Gold((byte r, byte g, byte b) c) => c.r > 200 && c.g is > 140 and < 215 && c.b < 110;
        Assert.True(png.CountBlobs(560, 8, 720, 52, Gold) >= 3, "no page name at the top");

        // The open level's button is the game's blue; locked ones solid slate grey.
        static bool Blue((byte r, byte g, byte b) c) => c.b > 150 && c.r < 90 && c.g is > 90 and < 150;
        static bool Grey((byte r, byte g, byte b) c) => Math.Abs(c.r - c.g) < 12 && Math.Abs(c.g - c.b) < 12 && c.r is > 70 and < 125;
        Assert.True(png.CountBlobs(0, 90, 1280, 720, Blue, minSize: 200) >= 1, "no open level");
        Assert.True(png.CountBlobs(0, 90, 1280, 720, Grey, minSize: 150) >= 3, "no locked levels");
    }
}
