/*
 * Runs the built game in a process of its own and judges it from outside, by its exit code, error
 * output, log and the colours in its screenshots. The first two tests give Launcher.Run a frame
 * count and look at the results after exit. The crash test has to act while the game runs, so it
 * starts the process itself, waits for the window, then for a log line, and takes two screenshots
 * by key press.
 */
namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class GameWindowTests
{
    /// <summary>
    /// Near-neutral mid grey, with a little more room between green and blue: (80, 85, 95) passes,
    /// while (80, 85, 105) fails on the blue gap of 20.
    /// </summary>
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
        // Every fourth pixel each way gives 120 rows of 225 samples, 27,000 in all, so the lower
        // bound of 0.08 asks for 2,160 asphalt samples.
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

    [WindowFact]
    public void A_crash_stays_in_view_a_moment_before_the_loss_panel_comes()
    {
        var dir = Launcher.TempDir();
        var pictures = Launcher.TempDir();
        // Launcher.Run returns only once the game has exited, and Launcher.Start takes no
        // environment variables, so the process is set up here.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["XDG_PICTURES_DIR"] = pictures;
        psi.Environment[Game.Scenes.NormalGameScene.AutoPlayModeVariable] = "crash";
        foreach (var a in new[] { Launcher.Dll, "--scene", "NormalGameScene", "--seed", "3", "--level", "6x8:8:6:1:0:0", "--autoplay", "--frames", "100000", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained in the background, because a full one would block the game on its
        // next write.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var window = Launcher.WaitForWindow(p.Id);
            Assert.True(window != "", p.HasExited ? $"the game ended with {p.ExitCode} before its window showed" : "no window");
            var log = Path.Combine(dir, "getaway-grid.log");
            Assert.True(SpinWait.SpinUntil(() => Lines(log).Any(l => l.StartsWith("level lost:") && l.Contains(" caught ")), TimeSpan.FromSeconds(60)), "no crash");
            // Taken as soon as the log reports the crash: any delay before this shot eats into the
            // hold it has to catch.
            var justAfter = Shot(window, pictures, 1);
            // Well inside the hold, well before the computer starts the level again.
            Thread.Sleep(2200);
            var later = Shot(window, pictures, 2);

            Assert.True(PanelShare(justAfter) < 0.05, $"the loss panel covers the crash at once ({PanelShare(justAfter):P0} of the middle)");
            Assert.True(PanelShare(later) > 0.4, $"no loss panel after the hold ({PanelShare(later):P0} of the middle)");
            // The camera is on the crash: the player's ring stands near the middle of the screen.
            static bool Ring((byte r, byte g, byte b) c) => c.r < 90 && c.g > 190 && c.b > 200;
            Assert.True(justAfter.CountBlobs(440, 200, 840, 560, Ring, minSize: 4) >= 1, "the player's car is not in the middle of the crash frame");
        }
        finally
        {
            // Also reached when an assertion fails, so the game, told to run 100,000 frames, does
            // not outlive the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private static IEnumerable<string> Lines(string path)
    {
        // No log yet counts as no lines, so the caller's polling just goes on.
        if (!File.Exists(path)) return [];
        // The sharing flags let the log be read while the game still has it open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    /// <summary>Presses F12 and waits for the screenshot it saves (the count-th in the folder).</summary>
    private static Png Shot(string window, string pictures, int count)
    {
        Launcher.Xdotool("key", "--window", window, "F12");
        // The count covers the whole folder, so it must start out empty and the caller must pass
        // 1, then 2.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(pictures, "*.png").Length >= count, TimeSpan.FromSeconds(10)), "no screenshot");
        var file = Directory.GetFiles(pictures, "*.png").OrderBy(File.GetCreationTimeUtc).ThenBy(f => f).Last();
        // The file is written while the frame is drawn: wait until it reads whole.
        for (var i = 0; i < 50; i++)
        {
            // A half-written file throws and is tried again after 100 ms; on the fiftieth try the
            // filter lets the exception out, so the throw below is not reached.
            try { return Png.Read(file); }
            catch (Exception) when (i < 49) { Thread.Sleep(100); }
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>How much of the screen where the loss panel comes to rest is the panels' dark blue.</summary>
    private static double PanelShare(Png png)
    {
        int panel = 0, total = 0;
        for (var y = 90; y < 520; y += 3)
            for (var x = 460; x < 820; x += 3, total++)
            {
                var (r, g, b) = png[x, y];
                if (Math.Abs(r - 20) < 8 && Math.Abs(g - 26) < 8 && Math.Abs(b - 41) < 8) panel++;
            }
        return panel / (double)total;
    }
}
