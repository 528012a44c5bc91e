namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class SaveProblemWindowTests
{
    [WindowFact]
    public void An_unwritable_data_folder_shows_the_banner_and_the_game_runs_on()
    {
        var dir = Launcher.TempDir();
        // A file where the folder should be stops every write, whoever runs the tests.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var shot = Path.Combine(dir, "banner.png");

        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "StartScene", "--frames", "90", "--screenshot", shot, "--data-dir", blocked);

        Assert.True(exit == 0, err);
        Assert.Contains($"progress cannot be saved in {blocked}", err);
        var png = Png.Read(shot);
        // The banner's deep red band across the top of the screen.
        static bool BannerRed((byte r, byte g, byte b) c) => c.r is > 100 and < 160 && c.g < 50 && c.b < 45;
        var red = 0;
        for (var y = 92; y < 148; y += 3)
            for (var x = 60; x < 1220; x += 5)
                if (BannerRed(png[x, y])) red++;
        Assert.True(red > 2000, $"only {red} banner pixels");
        // Its text is drawn: many light strokes inside the band.
        static bool Light((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
        Assert.True(png.CountBlobs(60, 92, 1220, 148, Light) > 20);
    }
}
